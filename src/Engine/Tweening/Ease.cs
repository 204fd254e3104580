/*
 * Turns linear progress into eased progress along a curve picked from an enum. Evaluate keeps no
 * state: it clamps its input, switches on the curve and computes the value directly. Tween calls
 * it at each step and uses the result as the blend factor between its start and end values.
 */
namespace Engine2D;

/// <summary>
/// In curves start slowly, Out curves end slowly, and InOut joins a half-size In to a half-size Out
/// at t = 0.5. A new member also needs a case in Evaluate, or it runs as linear.
/// </summary>
public enum EaseType
{
    linear,
    easeInQuad, easeOutQuad, easeInOutQuad,
    easeInCubic, easeOutCubic, easeInOutCubic,
    easeInQuart, easeOutQuart, easeInOutQuart,
    easeInQuint, easeOutQuint, easeInOutQuint,
    easeInSine, easeOutSine, easeInOutSine,
    easeInExpo, easeOutExpo, easeInOutExpo,
    easeInCirc, easeOutCirc, easeInOutCirc,
    easeInBack, easeOutBack, easeInOutBack,
}

/// <summary>The standard Penner curves on 0..1: f(0) = 0, f(1) = 1.</summary>
public static class Ease
{
    private const float Back = 1.70158f;
    private const float BackInOut = Back * 1.525f;

    public static float Evaluate(EaseType type, float t)
    {
        // Past 1 the circle curves would take the root of a negative number and return NaN.
        t = Math.Clamp(t, 0f, 1f);
        switch (type)
        {
            case EaseType.linear: return t;
            case EaseType.easeInQuad: return t * t;
            case EaseType.easeOutQuad: return 1 - (1 - t) * (1 - t);
            // The halves meet at 0.5 and mirror each other: t = 0.25 gives 0.125 and t = 0.75
            // gives 0.875.
            case EaseType.easeInOutQuad: return t < 0.5f ? 2 * t * t : 1 - MathF.Pow(-2 * t + 2, 2) / 2;
            case EaseType.easeInCubic: return t * t * t;
            case EaseType.easeOutCubic: return 1 - MathF.Pow(1 - t, 3);
            case EaseType.easeInOutCubic: return t < 0.5f ? 4 * t * t * t : 1 - MathF.Pow(-2 * t + 2, 3) / 2;
            case EaseType.easeInQuart: return t * t * t * t;
            case EaseType.easeOutQuart: return 1 - MathF.Pow(1 - t, 4);
            case EaseType.easeInOutQuart: return t < 0.5f ? 8 * t * t * t * t : 1 - MathF.Pow(-2 * t + 2, 4) / 2;
            case EaseType.easeInQuint: return t * t * t * t * t;
            case EaseType.easeOutQuint: return 1 - MathF.Pow(1 - t, 5);
            case EaseType.easeInOutQuint: return t < 0.5f ? 16 * MathF.Pow(t, 5) : 1 - MathF.Pow(-2 * t + 2, 5) / 2;
            case EaseType.easeInSine: return 1 - MathF.Cos(t * MathF.PI / 2);
            case EaseType.easeOutSine: return MathF.Sin(t * MathF.PI / 2);
            case EaseType.easeInOutSine: return -(MathF.Cos(MathF.PI * t) - 1) / 2;
            // The power alone gives 2^-10, about 0.001, at t = 0, so the exact end is returned
            // separately; the other Expo curves do likewise.
            case EaseType.easeInExpo: return t == 0 ? 0 : MathF.Pow(2, 10 * t - 10);
            case EaseType.easeOutExpo: return t == 1 ? 1 : 1 - MathF.Pow(2, -10 * t);
            case EaseType.easeInOutExpo:
                if (t == 0 || t == 1) return t;
                return t < 0.5f ? MathF.Pow(2, 20 * t - 10) / 2 : (2 - MathF.Pow(2, -20 * t + 10)) / 2;
            case EaseType.easeInCirc: return 1 - MathF.Sqrt(1 - t * t);
            case EaseType.easeOutCirc: return MathF.Sqrt(1 - (t - 1) * (t - 1));
            case EaseType.easeInOutCirc:
                return t < 0.5f ? (1 - MathF.Sqrt(1 - 4 * t * t)) / 2 : (MathF.Sqrt(1 - MathF.Pow(-2 * t + 2, 2)) + 1) / 2;
            // Dips below 0 before it rises: at t = 0.5 it is 2.70158 × 0.125 − 1.70158 × 0.25,
            // about −0.088. Callers must accept results outside 0..1 from the Back curves.
            case EaseType.easeInBack: return (Back + 1) * t * t * t - Back * t * t;
            case EaseType.easeOutBack: return 1 + (Back + 1) * MathF.Pow(t - 1, 3) + Back * MathF.Pow(t - 1, 2);
            case EaseType.easeInOutBack:
                return t < 0.5f
                    ? MathF.Pow(2 * t, 2) * ((BackInOut + 1) * 2 * t - BackInOut) / 2
                    : (MathF.Pow(2 * t - 2, 2) * ((BackInOut + 1) * (t * 2 - 2) + BackInOut) + 2) / 2;
            default: return t;
        }
    }
}
