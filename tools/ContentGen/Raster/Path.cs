/*
 * Builds the point lists that the canvas fills. Shapes produces single contours as lazy or ready
 * sequences, and Outline gathers them into arrays with the rule for combining them. Contours are
 * closed implicitly, so builders of full loops do not repeat the first point. Curves become
 * straight segments, and where a detail argument is taken, their number follows the size in
 * samples.
 */
using System.Numerics;

namespace Quiz.ContentGen.Raster;

/// <summary>One or more closed contours. <see cref="EvenOdd"/> cuts holes; otherwise contours are united.</summary>
public sealed class Outline
{
    public List<Vector2[]> Contours { get; } = [];

    public bool EvenOdd { get; init; }

    /// <summary>
    /// Runs the sequence once into an array and silently drops anything under three points, which
    /// has no area.
    /// </summary>
    public Outline Add(IEnumerable<Vector2> contour)
    {
        Vector2[] pts = contour.ToArray();
        if (pts.Length >= 3)
        {
            Contours.Add(pts);
        }
        return this;
    }

    /// <summary>
    /// Shares the other outline's point arrays and ignores its EvenOdd setting.
    /// </summary>
    public Outline Add(Outline other)
    {
        Contours.AddRange(other.Contours);
        return this;
    }

    /// <summary>
    /// Shoelace formula. With y down, a positive result means clockwise on screen: (0,0), (1,0),
    /// (1,1), (0,1) gives 1.
    /// </summary>
    public static float SignedArea(ReadOnlySpan<Vector2> pts)
    {
        float a = 0;
        for (int i = 0, j = pts.Length - 1; i < pts.Length; j = i++)
        {
            a += (pts[j].X * pts[i].Y) - (pts[i].X * pts[j].Y);
        }
        return a / 2;
    }
}

/// <summary>Builders for contours; <c>detail</c> is device samples per local unit, so curves get enough segments.</summary>
public static class Shapes
{
    /// <summary>
    /// Aims at segments about 2.5 samples long, within 12 to 720 per circle. Radius 10 at detail 3
    /// has a circumference of 188.5 samples, so 76 segments.
    /// </summary>
    private static int Segments(float radius, float detail) =>
        Math.Clamp((int)MathF.Ceiling(MathF.Tau * radius * detail / 2.5f), 12, 720);

    public static IEnumerable<Vector2> Ellipse(float cx, float cy, float rx, float ry, float rot, float detail)
    {
        int n = Segments(Math.Max(rx, ry), detail);
        float cr = MathF.Cos(rot), sr = MathF.Sin(rot);
        for (int i = 0; i < n; i++)
        {
            float a = MathF.Tau * i / n;
            float x = rx * MathF.Cos(a), y = ry * MathF.Sin(a);
            // The radii are applied before the rotation, so rot turns the ellipse about its own
            // centre.
            yield return new Vector2(cx + x * cr - y * sr, cy + x * sr + y * cr);
        }
    }

    public static IEnumerable<Vector2> Arc(float cx, float cy, float r, float a0, float a1, float detail)
    {
        // Takes the arc's share of a full circle's segments. With 78 per circle, a quarter gives
        // 19 + 1 = 20 segments and 21 points, as both ends are included.
        int n = Math.Max(2, (int)(Segments(r, detail) * Math.Abs(a1 - a0) / MathF.Tau) + 1);
        for (int i = 0; i <= n; i++)
        {
            float a = a0 + (a1 - a0) * i / n;
            yield return new Vector2(cx + r * MathF.Cos(a), cy + r * MathF.Sin(a));
        }
    }

    public static IEnumerable<Vector2> RoundRect(float x, float y, float w, float h, float r, float detail)
    {
        // A radius over half the shorter side would make the corner arcs overlap.
        r = Math.Clamp(r, 0, Math.Min(w, h) / 2);
        if (r <= 0.01f)
        {
            return [new(x, y), new(x + w, y), new(x + w, y + h), new(x, y + h)];
        }
        const float q = MathF.PI / 2;
        // Corners run clockwise on screen from the top right; the straight sides arise from
        // joining one arc's end to the next one's start.
        return Arc(x + w - r, y + r, r, -q, 0, detail)
            .Concat(Arc(x + w - r, y + h - r, r, 0, q, detail))
            .Concat(Arc(x + r, y + h - r, r, q, 2 * q, detail))
            .Concat(Arc(x + r, y + r, r, 2 * q, 3 * q, detail));
    }

    public static IEnumerable<Vector2> Star(float cx, float cy, float rOut, float rIn, int points, float rot)
    {
        for (int i = 0; i < points * 2; i++)
        {
            // Outer and inner points alternate, and the quarter turn back puts the first at the
            // top when rot is 0. Five points give ten vertices 36 degrees apart.
            float a = rot - MathF.PI / 2 + MathF.PI * i / points;
            float r = i % 2 == 0 ? rOut : rIn;
            yield return new Vector2(cx + r * MathF.Cos(a), cy + r * MathF.Sin(a));
        }
    }

    /// <summary>A heart whose bounding box is about size × size around the centre.</summary>
    public static IEnumerable<Vector2> Heart(float cx, float cy, float size, float detail)
    {
        int n = Segments(size / 2, detail) * 2;
        for (int i = 0; i < n; i++)
        {
            float t = MathF.Tau * i / n;
            float x = 16 * MathF.Pow(MathF.Sin(t), 3);
            float y = 13 * MathF.Cos(t) - 5 * MathF.Cos(2 * t) - 2 * MathF.Cos(3 * t) - MathF.Cos(4 * t);
            // The curve's y points up, so it is subtracted. Adding 2.5 centres it vertically: the
            // lowest point, -17, becomes -14.5, or about 0.45 of size below cy.
            yield return new Vector2(cx + x / 34f * size, cy - (y + 2.5f) / 32f * size);
        }
    }

    /// <summary>
    /// Yields n + 1 points including both ends; n must be at least 1. The count is fixed and does
    /// not follow the drawing scale.
    /// </summary>
    public static IEnumerable<Vector2> Quad(Vector2 p0, Vector2 c, Vector2 p1, int n = 24)
    {
        for (int i = 0; i <= n; i++)
        {
            float t = i / (float)n, u = 1 - t;
            yield return u * u * p0 + 2 * u * t * c + t * t * p1;
        }
    }

    public static IEnumerable<Vector2> Cubic(Vector2 p0, Vector2 c0, Vector2 c1, Vector2 p1, int n = 32)
    {
        for (int i = 0; i <= n; i++)
        {
            float t = i / (float)n, u = 1 - t;
            yield return u * u * u * p0 + 3 * u * u * t * c0 + 3 * u * t * t * c1 + t * t * t * p1;
        }
    }

    /// <summary>The outline of a thick polyline as united quads and round joins.</summary>
    public static Outline Stroke(IReadOnlyList<Vector2> pts, float width, bool closed, float detail)
    {
        var path = new Outline();
        float hw = width / 2;
        // A closed line has one more segment, which the modulo below leads from the last point
        // back to the first.
        int segs = closed ? pts.Count : pts.Count - 1;
        for (int i = 0; i < segs; i++)
        {
            Vector2 a = pts[i], b = pts[(i + 1) % pts.Count];
            Vector2 d = b - a;
            float len = d.Length();
            // A near-zero length would spoil the normal; the circle drawn at each point still
            // covers the spot.
            if (len < 1e-5f)
            {
                continue;
            }
            Vector2 nrm = new Vector2(-d.Y, d.X) / len * hw;
            path.Add([a + nrm, b + nrm, b - nrm, a - nrm]);
        }
        int joinCount = Math.Max(8, Segments(hw, detail) / 2);
        // The circles fill the gaps between quads at corners and also give open lines round ends.
        // They overlap the quads, so the outline relies on EvenOdd staying false.
        foreach (Vector2 p in pts)
        {
            var circle = new Vector2[joinCount];
            for (int k = 0; k < joinCount; k++)
            {
                float ang = MathF.Tau * k / joinCount;
                circle[k] = p + new Vector2(MathF.Cos(ang), MathF.Sin(ang)) * hw;
            }
            path.Add(circle);
        }
        return path;
    }
}
