using System.Numerics;
using Quiz.ContentGen.Raster;

namespace Quiz.ContentGen.Draw;

/// <summary>
/// Drawing helpers in a figure's own units (1 = the figure's height, origin at its bottom centre, y down),
/// with the cartoon outline that every figure shares.
/// </summary>
public sealed class Pen(Canvas canvas, Rgba line, float lineWidth)
{
    public Canvas C { get; } = canvas;
    public Rgba Line { get; } = line;
    /// <summary>Outline width in local units.</summary>
    public float Lw { get; } = lineWidth;

    public static readonly Rgba Ink = Rgba.Hex("#3B2C3F");
    public static readonly Rgba Blush = Rgba.Hex("#FF7FA0").WithAlpha(0.5f);
    public static readonly Rgba EyeDark = Rgba.Hex("#2A2233");

    public static Vector2 V(float x, float y) => new(x, y);

    /// <summary>A soft lit-from-top-left fill that gives shapes some roundness.</summary>
    public Paint Shade(Rgba baseColour, float cx, float cy, float r) =>
        C.Radial(cx - r * 0.4f, cy - r * 0.45f, r * 1.7f,
            new Stop(0, baseColour.Lighten(0.28f)), new Stop(0.45f, baseColour), new Stop(1, baseColour.Darken(0.16f)));

    public void Circle(float x, float y, float r, Rgba fill, bool shaded = true) =>
        C.OCircle(x, y, r, shaded ? Shade(fill, x, y, r) : fill, Line, Lw);

    public void Ellipse(float x, float y, float rx, float ry, Rgba fill, float rot = 0, bool shaded = true) =>
        C.OEllipse(x, y, rx, ry, shaded ? Shade(fill, x, y, Math.Max(rx, ry)) : fill, Line, Lw, rot);

    public void Shape(IEnumerable<Vector2> pts, Rgba fill, bool shaded = true)
    {
        Vector2[] p = pts.ToArray();
        Vector2 min = p[0], max = p[0];
        foreach (Vector2 q in p)
        {
            min = Vector2.Min(min, q);
            max = Vector2.Max(max, q);
        }
        Vector2 c = (min + max) / 2;
        float r = Math.Max(max.X - min.X, max.Y - min.Y) / 2;
        C.OShape(p, shaded ? Shade(fill, c.X, c.Y, r) : fill, Line, Lw);
    }

    public void RoundRect(float x, float y, float w, float h, float r, Rgba fill, bool shaded = true) =>
        C.ORoundRect(x, y, w, h, r, shaded ? Shade(fill, x + w / 2, y + h / 2, Math.Max(w, h) / 2) : fill, Line, Lw);

    /// <summary>A thick outlined curve (tails, trunks, stems).</summary>
    public void Tube(IReadOnlyList<Vector2> pts, float width, Rgba fill)
    {
        C.Stroke(pts, width + 2 * Lw, Line);
        C.Stroke(pts, width, fill);
    }

    public void Stroke(IReadOnlyList<Vector2> pts, float width, Rgba? colour = null) =>
        C.Stroke(pts, width, colour ?? Line);

    /// <summary>Eyes are drawn shut, as happy curved lids.</summary>
    public bool Asleep { get; init; }

    private void ClosedEye(float x, float y, float r) =>
        C.StrokeArc(x, y - r * 0.5f, r * 1.1f, MathF.PI * 0.15f, MathF.PI * 0.85f, Math.Max(Lw * 0.9f, r * 0.35f), EyeDark);

    /// <summary>Big glossy cartoon eye; a white rim keeps it visible on dark fur.</summary>
    public void Eye(float x, float y, float r, bool rim = false)
    {
        if (Asleep)
        {
            ClosedEye(x, y, r);
            return;
        }
        if (rim)
        {
            C.FillEllipse(x, y, r * 1.35f, r * 1.45f, Rgba.White);
        }
        C.FillEllipse(x, y, r, r * 1.18f, EyeDark);
        C.FillCircle(x - r * 0.3f, y - r * 0.42f, r * 0.38f, Rgba.White);
        C.FillCircle(x + r * 0.35f, y + r * 0.35f, r * 0.17f, Rgba.White.WithAlpha(0.85f));
    }

    /// <summary>Eye with a white and an outline, for side views (fish, bird, frog).</summary>
    public void BigEye(float x, float y, float r)
    {
        C.OCircle(x, y, r, Rgba.White, Line, Lw * 0.8f);
        if (Asleep)
        {
            ClosedEye(x, y + r * 0.1f, r * 0.6f);
            return;
        }
        Eye(x + r * 0.12f, y + r * 0.05f, r * 0.6f);
    }

    public void Smile(float x, float y, float w, float depth, float? width = null) =>
        Stroke(Shapes.Quad(V(x - w / 2, y), V(x, y + depth), V(x + w / 2, y), 16).ToArray(), width ?? Lw * 0.9f);

    public void Cheeks(float x, float y, float dx, float r)
    {
        C.FillEllipse(x - dx, y, r, r * 0.62f, Blush);
        C.FillEllipse(x + dx, y, r, r * 0.62f, Blush);
    }

    public void Highlight(float x, float y, float rx, float ry, float rot = -0.5f) =>
        C.FillEllipse(x, y, rx, ry, Rgba.White.WithAlpha(0.45f), rot);
}
