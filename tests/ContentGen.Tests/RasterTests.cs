/*
 * Checks the canvas by drawing shapes of known area and reading the finished image back as RGBA
 * bytes. Coverage adds up alpha, so the area can be compared in output pixels whatever the
 * supersampling, and small Alpha helpers look at single pixels where the position matters. The
 * last tests build their input by hand, to check averaging, resizing and the reading of grey
 * masks.
 */
using System.Numerics;
using Quiz.ContentGen.Raster;

namespace Quiz.ContentGen.Tests;

public class RasterTests
{
    /// <summary>
    /// Index 3 of each group of four is alpha. A solid pixel adds 1 and a half-covered edge pixel
    /// about 0.5, so the sum is an area.
    /// </summary>
    private static double Coverage(RgbaImage img) => img.Pixels.Where((_, i) => i % 4 == 3).Sum(a => a / 255.0);

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(4)]
    public void A_filled_circle_covers_its_area_at_any_supersampling(int scale)
    {
        // Size and radius are given in output pixels, so the area stays about 2827 at each scale,
        // with 1 % (about 28) allowed for the stepped edge.
        var c = new Canvas(100, 100, scale);
        c.FillCircle(50, 50, 30, Rgba.White);
        Assert.Equal(Math.PI * 30 * 30, Coverage(RgbaImage.From(c)), Math.PI * 30 * 30 * 0.01);
    }

    [Fact]
    public void Edges_are_smoothed_and_the_inside_is_solid()
    {
        var c = new Canvas(40, 40, 4);
        c.FillRect(10.5f, 0, 20, 40, Rgba.White); // the left edge cuts pixel column 10 in half
        RgbaImage img = RgbaImage.From(c);
        byte Alpha(int x, int y) => img.Pixels[(y * 40 + x) * 4 + 3];
        Assert.Equal(0, Alpha(9, 20));
        // Half of 255 is about 128; the range leaves room for how the samples fall.
        Assert.InRange((int)Alpha(10, 20), 100, 155);
        Assert.Equal(255, Alpha(20, 20));
    }

    public static TheoryData<string, bool, double> Fills => new()
    {
        // Two overlapping squares drawn in opposite directions still unite: 10×10 + 10×10 − 5×10.
        { "union", false, 150 },
        // Even-odd cuts the inner square out of the outer one.
        { "hole", true, 400 - 100 },
    };

    [Theory]
    [MemberData(nameof(Fills))]
    public void Contours_unite_or_cut_holes_as_asked(string name, bool evenOdd, double expectedArea)
    {
        var c = new Canvas(40, 40, 2);
        var path = new Outline { EvenOdd = evenOdd };
        if (name == "union")
        {
            // The second square runs the other way round. Simply adding up windings would cancel
            // to 0 in the overlap and leave an area of 100 instead of 150.
            path.Add([new Vector2(0, 0), new(10, 0), new(10, 10), new(0, 10)]);
            path.Add([new Vector2(5, 0), new(5, 10), new(15, 10), new(15, 0)]);
        }
        else
        {
            // Both squares run the same way, so only the even-odd rule can make the hole;
            // otherwise the area would be 400.
            path.Add([new Vector2(0, 0), new(20, 0), new(20, 20), new(0, 20)]);
            path.Add([new Vector2(5, 5), new(15, 5), new(15, 15), new(5, 15)]);
        }
        c.Fill(path, Rgba.White);
        Assert.Equal(expectedArea, Coverage(RgbaImage.From(c)), 0.5);
    }

    [Fact]
    public void A_clip_circle_keeps_a_fill_inside_it()
    {
        var c = new Canvas(100, 100, 3);
        // The clip must be set before the fill. It cuts the area from 10000 to about 1257.
        c.ClipCircle(50, 50, 20);
        c.FillRect(0, 0, 100, 100, Rgba.White);
        c.ClearClip();
        Assert.Equal(Math.PI * 400, Coverage(RgbaImage.From(c)), Math.PI * 400 * 0.02);
    }

    [Fact]
    public void Transforms_move_scale_and_mirror_drawings()
    {
        var c = new Canvas(100, 100, 2);
        // The order matters: a point (x, y) lands at (80 - 10x, 20 + 10y), so (2, 1) goes to (60,
        // 30). Scaling first would move the drawing off the canvas, to x -800.
        c.Translate(80, 20);
        c.ScaleBy(-10, 10);
        c.FillRect(0, 0, 2, 1, Rgba.White); // mirrored: covers x 60..80, y 20..30
        RgbaImage img = RgbaImage.From(c);
        byte Alpha(int x, int y) => img.Pixels[(y * 100 + x) * 4 + 3];
        Assert.Equal(255, Alpha(70, 25));
        Assert.Equal(0, Alpha(85, 25));
        Assert.Equal(200, Coverage(img), 0.5);
    }

    [Fact]
    public void Shrinking_averages_colour_and_placeholders_take_the_mean()
    {
        var px = new byte[2 * 2 * 4];
        // Both rows are red then blue, so halving the width alone mixes them. The mean of 255 and
        // 0 is 127.5, which has to come out as 128.
        byte[][] colours = [[255, 0, 0, 255], [0, 0, 255, 255], [255, 0, 0, 255], [0, 0, 255, 255]];
        for (int i = 0; i < 4; i++)
        {
            colours[i].CopyTo(px, i * 4);
        }
        var img = new RgbaImage(2, 2, px);
        Assert.Equal(((byte)128, (byte)0, (byte)128, (byte)255), img.Average());
        RgbaImage half = img.Resize(1, 2);
        Assert.Equal(new byte[] { 128, 0, 128, 255, 128, 0, 128, 255 }, half.Pixels);
    }

    [Fact]
    public void Grey_masks_are_read_from_binary_pgm_with_comments()
    {
        byte[] header = "P5\n# made by a tool\n3 2\n255\n"u8.ToArray();
        // The value 10 is also the code of a line break; after the header it must be kept as a
        // grey value.
        GrayMask m = TextRenderer.ParsePgm([.. header, 0, 10, 20, 30, 40, 255]);
        Assert.Equal((3, 2), (m.Width, m.Height));
        Assert.Equal(new byte[] { 0, 10, 20, 30, 40, 255 }, m.Data);
        // Two bytes are given where 3 by 2 needs six.
        Assert.Throws<InvalidDataException>(() => TextRenderer.ParsePgm([.. header, 1, 2]));
        // The data is long enough for one colour pixel, so it is the P6 mark that has to be
        // refused.
        Assert.Throws<InvalidDataException>(() => TextRenderer.ParsePgm("P6\n1 1\n255\n\0\0\0"u8.ToArray()));
    }
}
