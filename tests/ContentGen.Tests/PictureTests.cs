/*
 * Draws scenes and judges them by pixel differences. Copy makes a scene without chosen items,
 * Render draws both versions, and Changed collects the pixels that differ, which are those the
 * left-out items drew. Palette turns these pixels into a share per hue, which is held against the
 * true and false answers of the colour questions. The scenes are built once, on first use, and
 * only read afterwards, so the tests can share them.
 */
using Quiz.ContentGen.Draw;
using Quiz.ContentGen.Language;
using Quiz.ContentGen.Raster;
using Quiz.ContentGen.Scenes;

namespace Quiz.ContentGen.Tests;

/// <summary>The shipped pictures (seed 1) judged from their pixels, the way a child sees them.</summary>
public class PictureTests
{
    /// <summary>
    /// The test framework creates a new instance of the class for each case, so a static Lazy keeps
    /// a hundred cases from building the scenes a hundred times.
    /// </summary>
    private static readonly Lazy<List<Scene>> Shipped = new(() => SceneFactory.Build(1));

    /// <summary>
    /// The difference is only meaningful if everything but the items is drawn alike, so a new scene
    /// property that affects drawing must be copied here too. Questions are left out, and the Item
    /// objects are shared with the source scene.
    /// </summary>
    private static Scene Copy(Scene s, Func<Item, bool> keep)
    {
        var c = new Scene { Number = s.Number, Layout = s.Layout, Backdrop = s.Backdrop, Season = s.Season, Weather = s.Weather,
            Style = s.Style, Seed = s.Seed };
        c.Items.AddRange(s.Items.Where(keep));
        return c;
    }

    private static RgbaImage Render(Scene s) => SceneRenderer.Render(s, supersample: 1);

    /// <summary>
    /// Pixels where the two pictures differ clearly: what the left-out things drew. A shadow only darkens what
    /// is under it evenly, so with <paramref name="shadows"/> false those pixels are not counted.
    /// </summary>
    private static List<(byte, byte, byte)> Changed(RgbaImage with, RgbaImage without, bool shadows = true)
    {
        var px = new List<(byte, byte, byte)>();
        byte[] a = with.Pixels, b = without.Pixels;
        for (int i = 0; i < a.Length; i += 4)
        {
            int d = Math.Abs(a[i] - b[i]) + Math.Abs(a[i + 1] - b[i + 1]) + Math.Abs(a[i + 2] - b[i + 2]);
            // The sum runs over three channels, so a change of 8 in each still counts as no
            // change.
            if (d <= 24)
            {
                continue;
            }
            if (!shadows)
            {
                // Adding 1 avoids a division by zero. Example: (199, 159, 119) darkened to (169,
                // 135, 101) gives 0.85 three times, with no spread, and is taken for a shadow.
                var ratios = Enumerable.Range(0, 3).Select(k => (a[i + k] + 1f) / (b[i + k] + 1f)).ToArray();
                if (ratios.All(q => q is > 0.75f and < 0.95f) && ratios.Max() - ratios.Min() < 0.06f)
                {
                    continue;
                }
            }
            // The colour kept is the one from the picture that has the items.
            px.Add((a[i], a[i + 1], a[i + 2]));
        }
        return px;
    }

    public static TheoryData<int> Pictures => new(Enumerable.Range(1, 100));

    [Theory]
    [MemberData(nameof(Pictures))]
    public void Colour_answers_hold_for_the_drawn_pixels(int number)
    {
        Scene s = Shipped.Value[number - 1];
        foreach (Question q in s.Questions.Where(q => q.Topic == Topic.Colour))
        {
            var asked = s.Subjects.Where(i =>
            {
                Noun n = Catalog.Info(i.Kind).Noun;
                return q.Text == $"Какого цвета {n.Nom}?" || q.Text == $"Какого цвета {n.NomPl}?";
            }).ToList();
            Assert.NotEmpty(asked);
            // One hue stands for the whole group, so the items asked about must share it.
            Hue named = asked[0].Hue;
            Noun noun = Catalog.Info(asked[0].Kind).Noun;
            // Only the items asked about are removed; other things appear in both pictures and
            // cancel out.
            var shares = Palette.Shares(Changed(Render(s), Render(Copy(s, i => !asked.Contains(i))), shadows: false), named);
            Assert.True(Palette.Dominant(shares) == named,
                $"picture {number}: {q.True} is not the main colour of the figure ({string.Join(", ", shares.Select(p => $"{p.Key} {p.Value:0.00}"))})");
            foreach (string wrong in new[] { q.False1, q.False2 })
            {
                // Turns the answer back into a hue by building each colour name in the same gender
                // and number. Single throws if no name or more than one fits.
                Hue h = Colours.All.Values.Single(c => Russian.Cap(c.Name.For(noun, asked.Count > 1)) == wrong).Hue;
                Assert.True(shares.GetValueOrDefault(h) < 0.06f, $"picture {number}: the figure shows {wrong} ({shares.GetValueOrDefault(h):0.00})");
                // A patch a child would name takes some room; the foam under ducks on a pond reads light blue at 6 %.
                var like = shares.Where(p => p.Value >= 0.08f && Colours.AreClose(p.Key, h)).Select(p => $"{p.Key} ({p.Value:0.00})").ToList();
                Assert.True(like.Count == 0, $"picture {number}: {wrong} is easily taken for the {string.Join(", ", like)} the figure shows");
            }
        }
    }

    [Fact]
    public void A_white_dog_with_brown_ears_is_never_asked_against_brown()
    {
        var dog = new Item(Kind.Dog, Hue.White, 0, 0, 100, false, 1, true);
        var shares = Palette.OfFigure(dog, new FigureContext(false, false, Season.Summer));
        Assert.Equal(Hue.White, Palette.Dominant(shares));
        // White has to lead while brown still reaches the share that counts as shown, so "brown"
        // would be a partly true answer for this dog.
        Assert.True(shares[Hue.Brown] >= Palette.Shown, $"brown covers {shares[Hue.Brown]:0.00}");
    }

    [Theory]
    [MemberData(nameof(Pictures))]
    public void Pictures_are_not_mostly_empty_and_night_darkens_everything(int number)
    {
        Scene s = Shipped.Value[number - 1];
        RgbaImage full = Render(s);
        // Without any items only the backdrop remains, so this is the share of the picture that
        // items and their shadows cover.
        double drawn = Changed(full, Render(Copy(s, _ => false))).Count / (double)(Scene.Width * Scene.Height);
        Assert.True(drawn >= 0.07, $"picture {number}: things cover only {drawn:0.000} of it");
        if (s.Weather == Weather.Night)
        {
            // Reads the red byte of each pixel. A single pixel at 170 or more fails, so an item
            // drawn without the night light is noticed.
            int brightest = Enumerable.Range(0, full.Pixels.Length / 4).Max(i => (int)full.Pixels[i * 4]);
            Assert.True(brightest < 170, $"picture {number}: a red channel of {brightest} escaped the night light");
        }
    }
}
