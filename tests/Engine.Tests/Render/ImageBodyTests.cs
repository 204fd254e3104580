/*
 * Checks that ImageBody.Problem accepts whole PNG and JPEG files and names what is wrong with
 * damaged ones. Each row of Cases cuts, extends or alters one of two shared fixtures and gives a
 * part of the message expected, or null for a file that must pass.
 */
using Quiz.Testing;

namespace Engine2D.Tests.Render;

public sealed class ImageBodyTests
{
    private static readonly byte[] Png = ImageFixtures.Png(64, 48);
    private static readonly byte[] Jpeg = ImageFixtures.Jpeg(64, 48);

    /// <summary>
    /// A PNG end chunk is 12 bytes (length, type and checksum of 4 each), hence [..^12]. Byte 33 is
    /// where the first chunk after the header starts: 8 bytes of signature plus 25 of IHDR.
    /// </summary>
    public static TheoryData<string, byte[], string?> Cases() => new()
    {
        { "PNG", Png, null },
        { "JPEG", Jpeg, null },
        { "PNG cut in its pixels", Png[..(Png.Length / 2)], "the PNG file is cut short (in its IDAT chunk" },
        { "PNG without its end chunk", Png[..^12], "the PNG file is cut short" },
        { "PNG with one byte changed in its pixels", ImageFixtures.Garbled(Png, 1), "its IDAT chunk at byte 33 does not match its checksum" },
        { "PNG with bytes after its end", [.. Png, 0, 0], "2 bytes after its end" },
        { "JPEG cut short", Jpeg[..(Jpeg.Length / 2)], "the JPEG file is cut short" },
        // The end marker put back after the cut: only the scan itself shows that blocks are missing.
        { "JPEG cut short, end marker kept", [.. Jpeg[..(Jpeg.Length / 2)], 0xFF, 0xD9], "the scan's data ends early" },
        { "JPEG with bytes changed in its scan", ImageFixtures.Garbled(Jpeg, 16), "the JPEG file is damaged" },
        { "JPEG without a scan", [0xFF, 0xD8, 0xFF, 0xD9], "no image data" },
        { "text", "not a picture"u8.ToArray(), "not a PNG or JPEG" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_body_cut_short_or_changed_is_named(string what, byte[] bytes, string? problem)
    {
        string? found = ImageBody.Problem(bytes);

        // A damaged file that slips through shows up as "(passed)" in the failure message.
        if (problem is null) Assert.True(found is null, $"{what}: {found}");
        else Assert.Contains(problem, found ?? "(passed)");
    }
}
