namespace Engine2D;

/// <summary>The clocks: scaled game time, unscaled time, the fixed-step clock, the time scale.</summary>
public sealed class Time
{
    /// <summary>Tolerance for "at or past" comparisons against a clock built from summed steps.</summary>
    internal const double Epsilon = 1e-6;
    public const float FixedDeltaTime = 0.02f;

    private float _timeScale = 1f;

    internal double ScaledTimeExact { get; private set; }
    internal double UnscaledTimeExact { get; private set; }

    public float time => (float)ScaledTimeExact;
    public float unscaledTime => (float)UnscaledTimeExact;
    public float realtimeSinceStartup => (float)UnscaledTimeExact;
    public float deltaTime { get; private set; }
    public float unscaledDeltaTime { get; private set; }
    public int frameCount { get; private set; }

    /// <summary>Time of the latest fixed step, in scaled time.</summary>
    public float fixedTime => (float)(Math.Floor(ScaledTimeExact / FixedDeltaTime + Epsilon) * FixedDeltaTime);

    public event Action<float>? TimeScaleChanged;

    public float timeScale
    {
        get => _timeScale;
        set
        {
            float v = Math.Max(0f, value);
            if (v == _timeScale) return;
            _timeScale = v;
            TimeScaleChanged?.Invoke(v);
        }
    }

    internal void Advance(double unscaledDelta)
    {
        frameCount++;
        if (frameCount == 1) unscaledDelta = 0;
        unscaledDeltaTime = (float)unscaledDelta;
        double scaled = unscaledDelta * _timeScale;
        deltaTime = (float)scaled;
        UnscaledTimeExact += unscaledDelta;
        ScaledTimeExact += scaled;
    }
}
