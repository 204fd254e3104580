using System.Collections.Concurrent;
using Quiz.ContentGen.Raster;
using Quiz.ContentGen.Scenes;

namespace Quiz.ContentGen.Draw;

/// <summary>
/// Which named colours a drawn figure shows, judged from its pixels: a white dog with brown ears shows brown,
/// so "brown" can never be a wrong answer about it.
/// </summary>
public static class Palette
{
    private static (double L, double A, double B) Lab(double r, double g, double b)
    {
        static double Lin(double c)
        {
            c /= 255;
            return c <= 0.04045 ? c / 12.92 : Math.Pow((c + 0.055) / 1.055, 2.4);
        }
        double lr = Lin(r), lg = Lin(g), lb = Lin(b);
        double x = (0.4124 * lr + 0.3576 * lg + 0.1805 * lb) / 0.95047;
        double y = 0.2126 * lr + 0.7152 * lg + 0.0722 * lb;
        double z = (0.0193 * lr + 0.1192 * lg + 0.9505 * lb) / 1.08883;
        static double F(double t) => t > 0.008856 ? Math.Cbrt(t) : 7.787 * t + 16.0 / 116;
        return (116 * F(y) - 16, 500 * (F(x) - F(y)), 200 * (F(y) - F(z)));
    }

    private static double Distance((double L, double A, double B) p, (double L, double A, double B) q) =>
        Math.Sqrt((p.L - q.L) * (p.L - q.L) + (p.A - q.A) * (p.A - q.A) + (p.B - q.B) * (p.B - q.B));

    private static readonly (Hue Hue, (double, double, double) Lab)[] Swatches = Colours.All.Values
        .Select(c => (c.Hue, Lab(c.Swatch.R * 255, c.Swatch.G * 255, c.Swatch.B * 255))).ToArray();

    private static readonly (double, double, double)[] Inks =
        [Lab(0x3B, 0x2C, 0x3F), Lab(0x2A, 0x22, 0x33)];

    public static Hue Nearest(byte r, byte g, byte b)
    {
        var lab = Lab(r, g, b);
        return Swatches.MinBy(s => Distance(lab, s.Lab)).Hue;
    }

    private static bool InkLike(byte r, byte g, byte b)
    {
        var lab = Lab(r, g, b);
        return Inks.Any(i => Distance(lab, i) < 9);
    }

    /// <summary>
    /// Shares of the named colours among the given pixels. Outline and pupils are not a colour of the figure
    /// (except for a black one); light and shade of the figure's own colour count as that colour.
    /// </summary>
    public static Dictionary<Hue, float> Shares(IEnumerable<(byte R, byte G, byte B)> pixels, Hue named)
    {
        var counts = new Dictionary<Hue, int>();
        int total = 0;
        foreach ((byte r, byte g, byte b) in pixels)
        {
            Hue h;
            if (InkLike(r, g, b))
            {
                if (named != Hue.Black)
                {
                    continue;
                }
                h = Hue.Black;
            }
            else
            {
                h = Nearest(r, g, b);
                if (Colours.AreClose(h, named))
                {
                    h = named;
                }
            }
            counts[h] = counts.GetValueOrDefault(h) + 1;
            total++;
        }
        return counts.ToDictionary(p => p.Key, p => total == 0 ? 0 : p.Value / (float)total);
    }

    private static readonly ConcurrentDictionary<(Kind, Hue, Pose, Part, FigureContext), Dictionary<Hue, float>> Cache = new();

    /// <summary>The colour shares of one figure drawn alone (about 150 px tall), as the picture shows it.</summary>
    public static Dictionary<Hue, float> OfFigure(Item item, FigureContext ctx) =>
        Cache.GetOrAdd((item.Kind, item.Hue, item.Pose, item.Missing, ctx), _ =>
        {
            const float h = 150;
            var alone = item with { H = h, Y = h * 1.45f, X = h * 1.3f, FaceLeft = false };
            var c = new Canvas((int)(h * 2.6f), (int)(h * 1.6f), 2);
            Figures.Draw(c, alone, ctx);
            RgbaImage img = RgbaImage.From(c);
            var px = new List<(byte, byte, byte)>();
            for (int i = 0; i < img.Pixels.Length; i += 4)
            {
                if (img.Pixels[i + 3] > 200)
                {
                    px.Add((img.Pixels[i], img.Pixels[i + 1], img.Pixels[i + 2]));
                }
            }
            return Shares(px, item.Hue);
        });

    private static readonly ConcurrentDictionary<Kind, float> Covers = new();

    /// <summary>How much of its box a figure of this kind covers (a balloon little, a square nearly all).</summary>
    public static float Coverage(Kind k) => Covers.GetOrAdd(k, _ =>
    {
        const float h = 100;
        var item = new Item(k, Catalog.Info(k).Hues[0], 0, 0, h, false, 1, true);
        item = item with { X = item.W / 2 + 4, Y = h + 4 };
        var c = new Canvas((int)(item.W + 8), (int)(h + 8), 1);
        Figures.Draw(c, item, new FigureContext(false, false, Season.Summer));
        RgbaImage img = RgbaImage.From(c);
        int n = 0;
        for (int i = 3; i < img.Pixels.Length; i += 4)
        {
            n += img.Pixels[i] > 127 ? 1 : 0;
        }
        return n / (item.W * h);
    });

    /// <summary>The colour with the largest share.</summary>
    public static Hue Dominant(Dictionary<Hue, float> shares) => shares.MaxBy(p => p.Value).Key;

    /// <summary>Share from which a colour counts as shown: a child sees a patch of this size.</summary>
    public const float Shown = 0.04f;
}
