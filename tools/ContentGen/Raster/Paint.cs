/*
 * Supplies the colour of each sample the canvas covers. Canvas asks At for a colour in output
 * pixel coordinates, except for SolidPaint, whose Colour it reads once per fill. Gradients reduce
 * the position to a number t, and the shared Sample turns it into a colour between stops.
 */
using System.Numerics;

namespace Quiz.ContentGen.Raster;

/// <summary>What a filled shape is coloured with, evaluated in canvas pixel coordinates.</summary>
public abstract class Paint
{
    public abstract Rgba At(float x, float y);

    public static implicit operator Paint(Rgba c) => new SolidPaint(c);
}

public sealed class SolidPaint(Rgba colour) : Paint
{
    public Rgba Colour { get; } = colour;

    public override Rgba At(float x, float y) => Colour;
}

public readonly record struct Stop(float T, Rgba Colour);

public abstract class GradientPaint(Stop[] stops) : Paint
{
    /// <summary>
    /// Needs at least one stop, in rising T order. Values outside the range take the nearest end
    /// colour.
    /// </summary>
    protected Rgba Sample(float t)
    {
        if (t <= stops[0].T)
        {
            return stops[0].Colour;
        }
        for (int i = 1; i < stops.Length; i++)
        {
            if (t <= stops[i].T)
            {
                float span = stops[i].T - stops[i - 1].T;
                float u = span <= 0 ? 1 : (t - stops[i - 1].T) / span;
                // Smoothstep avoids visible banding corners between stops.
                u = u * u * (3 - 2 * u);
                return stops[i - 1].Colour.Mix(stops[i].Colour, u);
            }
        }
        return stops[^1].Colour;
    }
}

public sealed class LinearPaint(Vector2 p0, Vector2 p1, params Stop[] stops) : GradientPaint(stops)
{
    private readonly Vector2 _d = p1 - p0;
    /// <summary>
    /// The floor avoids dividing by zero when both points coincide; t is then 0.
    /// </summary>
    private readonly float _len2 = Math.Max(1e-6f, (p1 - p0).LengthSquared());

    /// <summary>
    /// Projects the point onto the line: from (0, 0) to (10, 0), x = 5 gives 50 / 100 = 0.5 at any
    /// y.
    /// </summary>
    public override Rgba At(float x, float y) =>
        Sample(Vector2.Dot(new Vector2(x, y) - p0, _d) / _len2);
}

public sealed class RadialPaint(Vector2 centre, float radius, params Stop[] stops) : GradientPaint(stops)
{
    public override Rgba At(float x, float y) =>
        Sample(Vector2.Distance(new Vector2(x, y), centre) / Math.Max(1e-6f, radius));
}
