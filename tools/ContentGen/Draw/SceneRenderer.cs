/*
 * Turns one scene into a finished picture by painting in stacking order: backdrop, each item with
 * any shadow or green ellipse beneath it, the front layer, and finally a night tint on the raw
 * pixels. One random generator, seeded from the scene, serves both backdrop passes, so changing
 * how many numbers the first one draws also changes the second.
 */
using Quiz.ContentGen.Raster;
using Quiz.ContentGen.Scenes;

namespace Quiz.ContentGen.Draw;

public static class SceneRenderer
{
    public static RgbaImage Render(Scene s, int supersample = 3)
    {
        var c = new Canvas(Scene.Width, Scene.Height, supersample);
        var r = new Rng((ulong)s.Seed);
        Backdrops.Back(c, s, r);
        foreach (Item item in s.Items)
        {
            var ctx = new FigureContext(s.InAir(item), s.OnWater(item), s.Season);
            if (!ctx.InAir && !ctx.OnWater && s.Backdrop is not (Backdrop.Underwater or Backdrop.Board))
            {
                float k = item.Pose == Pose.Jump ? 0.7f : 1f;
                c.FillEllipse(item.X, item.Y - 2, item.W * 0.42f * k, Math.Max(4, item.H * 0.045f * k), Rgba.Black.WithAlpha(0.15f));
            }
            if (ctx.OnWater && item.Kind == Kind.Frog)
            {
                c.FillEllipse(item.X, item.Y - 4, item.W * 0.55f, item.H * 0.09f, Rgba.Hex("#4FAE45"));
            }
            Figures.Draw(c, item, ctx);
        }
        Backdrops.Front(c, s, r);
        RgbaImage img = RgbaImage.From(c);
        if (s.Weather == Weather.Night)
        {
            NightLight(img);
        }
        return img;
    }

    /// <summary>Moonlight over everything, figures included: darker, and shifted towards blue.</summary>
    public static void NightLight(RgbaImage img)
    {
        byte[] px = img.Pixels;
        for (int i = 0; i < px.Length; i += 4)
        {
            // White (255, 255, 255) becomes (155, 175, 249) and black becomes (8, 12, 40); alpha
            // at i + 3 is left alone.
            px[i] = (byte)Math.Min(255, px[i] * 0.58f + 8);
            px[i + 1] = (byte)Math.Min(255, px[i + 1] * 0.64f + 12);
            px[i + 2] = (byte)Math.Min(255, px[i + 2] * 0.82f + 40);
        }
    }
}
