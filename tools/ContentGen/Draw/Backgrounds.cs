/*
 * Paints the two wide pictures that lie behind the game and the menu and returns them as images.
 * Game and Menu each make their own generator from the seed and a name, so changing the draws of
 * one leaves the other alone. Both paint from the sky forward and finish with Hills, which hides
 * whatever hangs too low; Menu then adds flowers on top.
 */
using System.Numerics;
using Quiz.ContentGen.Raster;

namespace Quiz.ContentGen.Draw;

/// <summary>The full-screen backdrops of the game and the menu.</summary>
public static class Backgrounds
{
    public const int Width = 1600, Height = 768;

    private static Rgba Hx(string s) => Rgba.Hex(s);

    public static RgbaImage Game(int seed)
    {
        var r = Rng.For(seed, "bg_game", 0);
        var c = new Canvas(Width, Height, 2);
        c.Clear(c.Linear(0, 0, 0, Height, new Stop(0, Hx("#BFE6FF")), new Stop(0.65f, Hx("#E9F5FF")), new Stop(1, Hx("#FFF3D9"))));
        for (int i = 0; i < 26; i++)
        {
            float x = r.Range(0f, Width), y = r.Range(0f, Height * 0.8f), rr = r.Range(25f, 90f);
            c.FillCircle(x, y, rr, Rgba.White.WithAlpha(r.Range(0.12f, 0.3f)));
        }
        string[] confetti = ["#FFB3C6", "#FFE08A", "#B8E6A0", "#B9D8FF", "#D9C2FF"];
        for (int i = 0; i < 40; i++)
        {
            float x = r.Range(0f, Width), y = r.Range(0f, Height * 0.85f);
            c.Fill(Shapes.Star(x, y, r.Range(6f, 13f), r.Range(2.5f, 5f), r.Chance(0.5f) ? 4 : 5, r.Range(0f, 1f)),
                Hx(r.Pick(confetti)).WithAlpha(0.7f));
        }
        // Comes after the bubbles and confetti so that those drifting below the ridge end up
        // behind it.
        Hills(c, r, Height - 150, Hx("#CDEFB2"), Hx("#B5E494"));
        return RgbaImage.From(c);
    }

    public static RgbaImage Menu(int seed)
    {
        var r = Rng.For(seed, "bg_menu", 0);
        var c = new Canvas(Width, Height, 2);
        c.Clear(c.Linear(0, 0, 0, Height, new Stop(0, Hx("#6CC7F7")), new Stop(1, Hx("#E2F6FF"))));
        // The centre lies 60 above the bottom edge, well under the ridge, so the hills cover the
        // feet of the bands.
        Backdrops.Rainbow(c, Width / 2f, Height - 60, 620);
        Backdrops.Sun(c, 150, 130, 70);
        // Clouds, sun and rainbow stand at fixed places; the seed changes just the hills and the
        // flowers.
        foreach ((float x, float y, float s) in new[] { (420f, 110f, 120f), (1180f, 90f, 140f), (1420f, 230f, 100f), (760f, 60f, 90f) })
        {
            Backdrops.Cloud(c, x, y, s, Rgba.White);
        }
        Hills(c, r, Height - 170, Hx("#A9E06C"), Hx("#80CB4C"));
        string[] petals = ["#F2514B", "#FFD531", "#FF8DBE", "#9A58D4", "#FFFFFF"];
        for (int i = 0; i < 28; i++)
        {
            float x = r.Range(20f, Width - 20), y = r.Range(Height - 110f, Height - 15f);
            Rgba p = Hx(r.Pick(petals));
            for (int k = 0; k < 5; k++)
            {
                float a = MathF.Tau * k / 5;
                // Five discs of radius 6 stand 7 from the middle, and the yellow dot drawn
                // afterwards closes the hole.
                c.FillCircle(x + MathF.Cos(a) * 7, y + MathF.Sin(a) * 7, 6, p);
            }
            c.FillCircle(x, y, 5, Hx("#FFB21E"));
        }
        return RgbaImage.From(c);
    }

    /// <summary>
    /// The far ridge dips to top + 25 at most and the near one rises to top + 40 at most, so a
    /// strip of at least 15 of the far hill stays visible.
    /// </summary>
    private static void Hills(Canvas c, Rng r, float top, Rgba back, Rgba front)
    {
        var far = new List<Vector2> { new(0, Height) };
        // Both outlines begin and end in the bottom corners, so they close along the lower edge.
        var near = new List<Vector2> { new(0, Height) };
        float p1 = r.Range(0f, 3f), p2 = r.Range(0f, 3f);
        for (int i = 0; i <= 64; i++)
        {
            float x = Width * i / 64f;
            far.Add(new Vector2(x, top + 25 * MathF.Sin(x / 230f + p1)));
            near.Add(new Vector2(x, top + 70 + 30 * MathF.Sin(x / 170f + p2)));
        }
        far.Add(new Vector2(Width, Height));
        near.Add(new Vector2(Width, Height));
        c.Fill(far, back);
        c.Fill(near, front);
    }
}
