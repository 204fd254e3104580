/*
 * Checks the test a picture's bytes must pass before use: ImageBytes.Problem returns null for a
 * whole PNG or JPEG within a size limit, and otherwise a text naming the problem. A second test
 * covers ImageBytes.HeaderSize, which needs just the start of the file and applies no limit.
 */
using Quiz.Testing;

namespace Engine2D.Tests.Render;

public sealed class ImageBytesTests
{
    /// <summary>
    /// The limit is inclusive and holds for each side on its own: 4096 × 1 passes, while 4097 × 1
    /// and 1 × 4097 are refused. The third column is a part of the message, or null for a pass.
    /// </summary>
    public static TheoryData<string, byte[], string?> Cases() => new()
    {
        { "PNG", ImageFixtures.Png(30, 20), null },
        { "JPEG", ImageFixtures.Jpeg(30, 20), null },
        { "PNG as large as allowed", ImageFixtures.Png(4096, 1), null },
        { "PNG one pixel too wide", ImageFixtures.Png(4097, 1), "4097 × 1 pixels is larger than 4096" },
        { "PNG one pixel too tall", ImageFixtures.Png(1, 4097), "1 × 4097 pixels is larger than 4096" },
        { "huge claimed size", ImageFixtures.PngClaiming(20000, 20000), "20000 × 20000 pixels is larger than 4096" },
        { "PNG cut in half", Half(ImageFixtures.Png(30, 20)), "cut short" },
        { "JPEG cut in half", Half(ImageFixtures.Jpeg(30, 20)), "cut short" },
        { "PNG without its end chunk", ImageFixtures.Png(30, 20)[..^12], "cut short" },
        { "JPEG cut short", ImageFixtures.Jpeg(30, 20)[..^40], "cut short" },
        { "PNG signature only", [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A], "no readable PNG header" },
        { "text", "this is not a picture"u8.ToArray(), "not a PNG or JPEG" },
        // Decoders take headerless TGA; outside bytes must never be read as one.
        { "TGA-like bytes", [0, 0, 2, 0, 0, 0, 0, 0, 0, 0, 0, 0, 2, 0, 2, 0, 32, 0, .. new byte[16]], "not a PNG or JPEG" },
        { "GIF", "GIF89a\x01\x00\x01\x00\x00\x00\x00;"u8.ToArray(), "not a PNG or JPEG" },
        { "nothing", [], "no bytes" },
    };

    private static byte[] Half(byte[] file) => file[..(file.Length / 2)];

    [Theory]
    [MemberData(nameof(Cases))]
    public void OnlyWholePngAndJpegWithinTheSizeLimitPass(string what, byte[] bytes, string? problem)
    {
        // 4096 is the limit the expected messages quote, so changing it here means changing those
        // rows.
        string? found = ImageBytes.Problem(bytes, 4096);

        if (problem is null) Assert.True(found is null, $"{what}: {found}");
        else Assert.Contains(problem, found ?? "(passed)");
    }

    [Fact]
    public void TheSizeComesFromTheHeaderAlone()
    {
        // Only the first bytes of a large picture: enough for its size, far from enough for its pixels.
        byte[] start = ImageFixtures.Png(3000, 2000)[..64];

        // A PNG keeps its width and height in bytes 16 to 23, well inside the 64 kept here.
        Assert.Equal((3000, 2000), ImageBytes.HeaderSize(start));
        Assert.Equal((20000, 20000), ImageBytes.HeaderSize(ImageFixtures.PngClaiming(20000, 20000)));
        // In a JPEG the size sits in a frame segment behind other segments, so a longer start is
        // needed.
        Assert.Equal((30, 20), ImageBytes.HeaderSize(ImageFixtures.Jpeg(30, 20)[..400]));
    }
}
