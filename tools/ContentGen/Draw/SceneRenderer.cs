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
                c.FillEllipse(item.X, item.Y - 2, item.W * 0.42f, Math.Max(4, item.H * 0.045f), Rgba.Black.WithAlpha(0.15f));
            }
            if (ctx.OnWater && item.Kind == Kind.Frog)
            {
                c.FillEllipse(item.X, item.Y - 4, item.W * 0.55f, item.H * 0.09f, Rgba.Hex("#4FAE45"));
            }
            Figures.Draw(c, item, ctx);
        }
        Backdrops.Front(c, s, r);
        return RgbaImage.From(c);
    }
}
