/*
 * Compares NativePixels.Decode with the StbImageSharp decoder, and checks that it returns null for
 * input it cannot decode as asked.
 */
using Quiz.Testing;
using StbImageSharp;

namespace Engine2D.Tests.Render;

public class NativePixelsTests
{
    public static TheoryData<string, byte[]> Images => new()
    {
        { "PNG", ImageFixtures.Png(37, 21) },
        { "JPEG", ImageFixtures.Jpeg(37, 21) },
    };

    [Theory]
    [MemberData(nameof(Images))]
    public void Decodes_to_the_same_pixels_as_the_managed_decoder(string what, byte[] bytes)
    {
        using var native = NativePixels.Decode(bytes, 37, 21);
        Assert.NotNull(native);
        var managed = ImageResult.FromMemory(bytes, ColorComponents.RedGreenBlueAlpha).Data;
        // Exact equality of all 37 × 21 × 4 = 3108 RGBA bytes, with no tolerance even for JPEG.
        Assert.True(managed.AsSpan().SequenceEqual(native.Span), what);
    }

    [Fact]
    public void Gives_nothing_for_broken_bytes_or_a_size_other_than_the_header_read()
    {
        Assert.Null(NativePixels.Decode(ImageFixtures.PngWithBrokenPixels(8, 8), 8, 8));
        Assert.Null(NativePixels.Decode([1, 2, 3], 8, 8));
        // The picture is intact; one row too many in the expected height is enough for null.
        Assert.Null(NativePixels.Decode(ImageFixtures.Png(8, 8), 8, 9));
    }
}
