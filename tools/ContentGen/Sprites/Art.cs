/*
 * Draws the interface's buttons, icons, faces and outlined words as vector shapes on a
 * supersampled Canvas. A sprite begins with NewCanvas, is painted by one or more drawing calls and
 * ends with Done, which turns the canvas into an RgbaImage. Later shapes cover earlier ones, so
 * the order of calls is the order of layers, from back to front. Positions and sizes are in output
 * pixels with y growing downward, and most icons scale with a single size argument. Only Text and
 * Measure need an instance, because they use the TextRenderer; no drawing state is kept here
 * between calls.
 */
using System.Numerics;
using Quiz.ContentGen.Raster;

namespace Quiz.ContentGen.Sprites;

/// <summary>Building blocks of the interface sprites: glossy buttons, keys, icons and outlined words.</summary>
public sealed class Art(TextRenderer text)
{
    /// <summary>
    /// Shared by NewCanvas and Measure, so measured text agrees with what Text draws on such a
    /// canvas. A mask 100 samples wide measures 25 output pixels.
    /// </summary>
    public const int Supersample = 4;

    private static Rgba Hx(string s) => Rgba.Hex(s);

    public static Canvas NewCanvas(int w, int h) => new(w, h, Supersample);

    public static RgbaImage Done(Canvas c) => RgbaImage.From(c);

    /// <summary>Centred text with an optional outline drawn by stamping the mask around its position.</summary>
    public void Text(Canvas c, string s, float size, float cx, float cy, Paint fill, Rgba? outline = null, float ow = 0,
        Rgba? shadow = null)
    {
        GrayMask m = text.Render(s, size, c.Scale);
        // The mask is in canvas samples, so half its width in output pixels is Width / (2 *
        // Scale): 80 samples at scale 4 start 10 pixels left of cx.
        float x = cx - m.Width / (2f * c.Scale), y = cy - m.Height / (2f * c.Scale);
        // Drawn first so that outline and fill cover it. The offset grows with the outline: ow = 5
        // moves it 2 right and 6.5 down, and ow = 0 still leaves 2 down.
        if (shadow is { } sh)
        {
            c.FillMask(m, x + ow * 0.4f, y + ow * 0.9f + 2, sh);
        }
        if (outline is { } ol && ow > 0)
        {
            // The ring at half radius fills the gap that thin strokes would leave inside the outer
            // ring. With 24 stamps per ring, ow = 6 puts the outer ones about 1.6 pixels apart,
            // close enough to look continuous.
            foreach (float rr in new[] { ow * 0.5f, ow })
            {
                for (int k = 0; k < 24; k++)
                {
                    float a = MathF.Tau * k / 24;
                    c.FillMask(m, x + rr * MathF.Cos(a), y + rr * MathF.Sin(a), ol);
                }
            }
        }
        c.FillMask(m, x, y, fill);
    }

    /// <summary>The size of a text's mask in output pixels.</summary>
    public Vector2 Measure(string s, float size)
    {
        GrayMask m = text.Render(s, size, Supersample);
        return new Vector2(m.Width, m.Height) / Supersample;
    }

    /// <summary>A rounded button body with a soft shadow, a rim and a gloss on its upper half.</summary>
    public static void Pill(Canvas c, float x, float y, float w, float h, float r, Rgba top, Rgba bottom, Rgba rim,
        float rimW = 4, Rgba? glow = null)
    {
        if (glow is { } g)
        {
            // Widest and faintest layer first: i = 3 reaches 6.6 pixels out with alpha 0.3, i = 1
            // reaches 2.2 with 0.9. The radius grows by the same amount, which keeps the corners
            // concentric. Callers must leave this room around the button.
            for (int i = 3; i >= 1; i--)
            {
                c.FillRoundRect(x - i * 2.2f, y - i * 2.2f, w + i * 4.4f, h + i * 4.4f, r + i * 2.2f, g.WithAlpha(0.3f * (4 - i)));
            }
        }
        c.FillRoundRect(x + 1, y + 5, w, h, r, Rgba.Black.WithAlpha(0.2f));
        c.FillRoundRect(x, y, w, h, r, rim);
        // Inset over the rim shape, leaving a band rimW wide visible. Taking rimW off the radius
        // keeps that band even round the corners, and the floor of 1 covers radii no larger than
        // the rim.
        c.FillRoundRect(x + rimW, y + rimW, w - 2 * rimW, h - 2 * rimW, Math.Max(1, r - rimW),
            c.Linear(0, y, 0, y + h, new Stop(0, top), new Stop(1, bottom)));
        c.FillRoundRect(x + rimW + h * 0.12f, y + rimW + 2, w - 2 * rimW - h * 0.24f, (h - 2 * rimW) * 0.42f,
            Math.Max(1, r - rimW - 4), Rgba.White.WithAlpha(0.3f));
    }

    /// <summary>A round glossy button filling a size × size sprite (room left for its shadow).</summary>
    public static void Disc(Canvas c, float size, Rgba colour, Rgba? rim = null)
    {
        // For size 100 the radius is 44 and the centre (50, 48), so the disc ends at y = 92 and
        // its shadow at 96. Size must exceed 20, or the inner circle of radius r - 4 vanishes.
        float cx = size / 2, cy = size / 2 - 2, r = size / 2 - 6;
        c.FillCircle(cx + 1, cy + 4, r, Rgba.Black.WithAlpha(0.2f));
        c.FillCircle(cx, cy, r, rim ?? colour.Darken(0.3f));
        // The gradient centre lies 0.5r up and to the left, so the far edge of the disc is almost
        // 1.5r away, just where the darkest stop falls.
        c.FillCircle(cx, cy, r - 4, c.Radial(cx - r * 0.3f, cy - r * 0.4f, r * 1.5f,
            new Stop(0, colour.Lighten(0.3f)), new Stop(0.55f, colour), new Stop(1, colour.Darken(0.15f))));
        c.FillEllipse(cx, cy - r * 0.45f, r * 0.62f, r * 0.3f, Rgba.White.WithAlpha(0.25f));
    }

    public static void Arrow(Canvas c, float cx, float cy, float size, bool right, Rgba colour)
    {
        float d = right ? 1 : -1;
        // The shaft runs on to 0.1 of size while the head starts at 0.02, and this overlap hides
        // the seam. The factor d mirrors both for a left arrow.
        c.Line(cx - d * size * 0.42f, cy, cx + d * size * 0.1f, cy, size * 0.2f, colour);
        c.FillPolygon(colour, new Vector2(cx + d * size * 0.5f, cy), new Vector2(cx + d * size * 0.02f, cy - size * 0.42f),
            new Vector2(cx + d * size * 0.02f, cy + size * 0.42f));
    }

    /// <summary>A circular arrow (repeat).</summary>
    public static void Loop(Canvas c, float cx, float cy, float r, float width, Rgba colour)
    {
        // Runs from -63 to 252 degrees, leaving a 45 degree gap at the top for the arrowhead.
        c.StrokeArc(cx, cy, r, -MathF.PI * 0.35f, MathF.PI * 1.4f, width, colour);
        float a = -MathF.PI * 0.35f;
        var tip = new Vector2(cx + r * MathF.Cos(a), cy + r * MathF.Sin(a));
        // Points towards decreasing angles, so the head at the arc's start leads into the gap
        // rather than back along the stroke.
        var tangent = new Vector2(MathF.Sin(a), -MathF.Cos(a));
        var normal = new Vector2(MathF.Cos(a), MathF.Sin(a));
        c.FillPolygon(colour, tip + tangent * width * 1.5f, tip + normal * width * 1.3f, tip - normal * width * 1.3f);
    }

    public static void Note(Canvas c, float cx, float cy, float s, Rgba colour)
    {
        c.FillEllipse(cx - s * 0.32f, cy + s * 0.28f, s * 0.17f, s * 0.13f, colour, -0.4f);
        c.FillEllipse(cx + s * 0.28f, cy + s * 0.18f, s * 0.17f, s * 0.13f, colour, -0.4f);
        c.Line(cx - s * 0.17f, cy + s * 0.26f, cx - s * 0.17f, cy - s * 0.38f, s * 0.08f, colour);
        c.Line(cx + s * 0.43f, cy + s * 0.16f, cx + s * 0.43f, cy - s * 0.48f, s * 0.08f, colour);
        // The beam's ends at -0.21 and 0.47 match the outer edges of the stems, which are 0.08
        // wide and centred on -0.17 and 0.43.
        c.FillPolygon(colour, new Vector2(cx - s * 0.21f, cy - s * 0.38f), new Vector2(cx + s * 0.47f, cy - s * 0.48f),
            new Vector2(cx + s * 0.47f, cy - s * 0.3f), new Vector2(cx - s * 0.21f, cy - s * 0.2f));
    }

    public static void Slash(Canvas c, float size)
    {
        float m = size * 0.26f;
        // Ending 4 pixels higher puts the middle 2 above the sprite's centre, matching Disc. The
        // wider white line leaves a border of 0.02 of size on each side of the red one.
        c.Line(m, m, size - m, size - m - 4, size * 0.1f, Hx("#FFFFFF"));
        c.Line(m, m, size - m, size - m - 4, size * 0.06f, Hx("#E8403A"));
    }

    public static void Star(Canvas c, float cx, float cy, float r, Rgba fill, Rgba? line = null)
    {
        if (line is { } l)
        {
            // The stroke is centred on the edge and the fill then covers its inner half, so about
            // 0.07r of outline shows.
            c.Stroke(Shapes.Star(cx, cy, r, r * 0.45f, 5, 0).ToArray(), r * 0.14f, l, closed: true);
        }
        c.Fill(Shapes.Star(cx, cy, r, r * 0.45f, 5, 0), fill);
    }

    public static void Sparkle(Canvas c, float cx, float cy, float r, Rgba colour) =>
        c.Fill(Shapes.Star(cx, cy, r, r * 0.28f, 4, 0), colour);

    public static void People(Canvas c, float cx, float cy, float s, Rgba colour)
    {
        // The smaller side figures come first so that the full-size middle one overlaps them.
        foreach ((float dx, float k) in new[] { (-0.24f, 0.8f), (0.24f, 0.8f), (0f, 1f) })
        {
            Rgba fill = k < 1 ? colour.WithAlpha(0.85f) : colour;
            c.FillCircle(cx + dx * s, cy - s * 0.2f * k, s * 0.16f * k, fill);
            c.FillEllipse(cx + dx * s, cy + s * 0.3f * k - s * 0.02f, s * 0.26f * k, s * 0.2f * k, fill);
        }
    }

    public static void Envelope(Canvas c, float cx, float cy, float s, Rgba colour, Rgba line)
    {
        float w = s, h = s * 0.66f, x = cx - w / 2, y = cy - h / 2;
        c.FillRoundRect(x, y, w, h, s * 0.06f, colour);
        c.Stroke([new(x + 3, y + 3), new(cx, cy + h * 0.1f), new(x + w - 3, y + 3)], s * 0.06f, line);
    }

    public static void Tick(Canvas c, float cx, float cy, float s, Rgba colour) =>
        c.Stroke([new(cx - s * 0.4f, cy), new(cx - s * 0.1f, cy + s * 0.3f), new(cx + s * 0.45f, cy - s * 0.35f)], s * 0.16f, colour);

    /// <summary>
    /// Here s is half the width: s = 20 spans 40 pixels between line ends, before the stroke's
    /// thickness.
    /// </summary>
    public static void Cross(Canvas c, float cx, float cy, float s, float width, Rgba colour)
    {
        c.Line(cx - s, cy - s, cx + s, cy + s, width, colour);
        c.Line(cx - s, cy + s, cx + s, cy - s, width, colour);
    }

    /// <summary>A cartoon face: happy, sad or neutral; dx, dy shift the features (nodding, shaking).</summary>
    public static void Face(Canvas c, float cx, float cy, float r, Rgba skin, float mood, float dx = 0, float dy = 0)
    {
        Rgba ink = Hx("#3B2C3F");
        c.FillCircle(cx + 1, cy + 4, r, Rgba.Black.WithAlpha(0.18f));
        // The outline is 5% of the radius but at least 2.5 pixels, a floor that applies below r =
        // 50.
        c.OCircle(cx, cy, r, c.Radial(cx - r * 0.35f, cy - r * 0.4f, r * 1.6f, new Stop(0, skin.Lighten(0.35f)),
            new Stop(0.5f, skin), new Stop(1, skin.Darken(0.12f))), ink, Math.Max(2.5f, r * 0.05f));
        float ex = r * 0.34f, ey = -r * 0.18f;
        // The sign s mirrors eye, brow and cheek about the middle of the face.
        foreach (float s in new[] { -1f, 1f })
        {
            float x = cx + dx + s * ex, y = cy + dy + ey;
            c.FillEllipse(x, y, r * 0.1f, r * 0.13f, ink);
            c.FillCircle(x - r * 0.03f, y - r * 0.05f, r * 0.04f, Rgba.White);
            if (mood < 0)
            {
                // Brows raised in the middle read as sad, not cross.
                c.Line(x - s * r * 0.13f, y - r * 0.33f, x + s * r * 0.12f, y - r * 0.24f, r * 0.05f, ink);
            }
            c.FillEllipse(cx + dx + s * r * 0.56f, cy + dy + r * 0.15f, r * 0.14f, r * 0.08f, Hx("#FF7FA0").WithAlpha(0.55f));
        }
        float my = cy + dy + r * 0.3f;
        // Mood selects one of four mouths: above 0.5 open, above 0 up to 0.5 a curved line, below
        // 0 a frown, and exactly 0 a small oval.
        if (mood > 0.5f)
        {
            // Wide open smile with a tongue.
            var mouth = Shapes.Arc(cx + dx, my - r * 0.12f, r * 0.42f, 0.15f, MathF.PI - 0.15f, c.Detail).ToArray();
            c.Fill(mouth, ink);
            c.FillEllipse(cx + dx, my + r * 0.18f, r * 0.18f, r * 0.1f, Hx("#FF6F8E"));
        }
        else if (mood > 0)
        {
            c.StrokeArc(cx + dx, my - r * 0.2f, r * 0.35f, 0.4f, MathF.PI - 0.4f, r * 0.07f, ink);
        }
        else if (mood < 0)
        {
            // Angles from pi to tau lie in the upper half on screen, so the arc bows upward. Its
            // centre is lowered by 0.2r to keep the curve near mouth level.
            c.StrokeArc(cx + dx, my + r * 0.2f, r * 0.26f, MathF.PI + 0.6f, MathF.Tau - 0.6f, r * 0.07f, ink);
        }
        else
        {
            c.FillEllipse(cx + dx, my, r * 0.1f, r * 0.08f, ink);
        }
    }
}
