using System.Buffers.Binary;

namespace Engine2D;

public enum ImageFormat { Unknown, Png, Jpeg }

/// <summary>
/// Checks on encoded image bytes that come from outside (a download), made before and after decoding:
/// only PNG and JPEG, a size read from the header within bounds, and a file that is whole.
/// </summary>
public static class ImageBytes
{
    private static ReadOnlySpan<byte> PngSignature => [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];
    private static ReadOnlySpan<byte> PngEnd => [0, 0, 0, 0, 0x49, 0x45, 0x4E, 0x44, 0xAE, 0x42, 0x60, 0x82];

    /// <summary>The format by its signature; the decoder would try others too (TGA has none), which outside bytes must not reach.</summary>
    public static ImageFormat Format(ReadOnlySpan<byte> bytes)
    {
        if (bytes.StartsWith(PngSignature)) return ImageFormat.Png;
        if (bytes.Length >= 3 && bytes[0] == 0xFF && bytes[1] == 0xD8 && bytes[2] == 0xFF) return ImageFormat.Jpeg;
        return ImageFormat.Unknown;
    }

    /// <summary>
    /// Width and height from the header alone, without decoding any pixels (the decoder's own header reader gives up
    /// on pictures too large for it, which is what must be named); null when there is no readable header.
    /// </summary>
    public static (int Width, int Height)? HeaderSize(ReadOnlySpan<byte> bytes) => Format(bytes) switch
    {
        ImageFormat.Png => PngSize(bytes),
        ImageFormat.Jpeg => JpegSize(bytes),
        _ => null,
    };

    // The IHDR chunk comes first: length 13, "IHDR", width and height big-endian.
    private static (int, int)? PngSize(ReadOnlySpan<byte> b)
    {
        if (b.Length < 24 || !b[12..16].SequenceEqual("IHDR"u8)) return null;
        int w = BinaryPrimitives.ReadInt32BigEndian(b[16..]);
        int h = BinaryPrimitives.ReadInt32BigEndian(b[20..]);
        return w > 0 && h > 0 ? (w, h) : null;
    }

    // Walks the marker segments to the first start-of-frame, which holds the height and width.
    private static (int, int)? JpegSize(ReadOnlySpan<byte> b)
    {
        int i = 2;
        while (i + 4 <= b.Length)
        {
            if (b[i] != 0xFF) return null;
            byte marker = b[i + 1];
            if (marker == 0xFF) { i++; continue; }
            if (marker is 0xD8 or 0x01 or >= 0xD0 and <= 0xD7) { i += 2; continue; }
            int length = BinaryPrimitives.ReadUInt16BigEndian(b[(i + 2)..]);
            if (length < 2) return null;
            bool frame = marker is >= 0xC0 and <= 0xCF and not (0xC4 or 0xC8 or 0xCC);
            if (frame)
            {
                if (i + 9 > b.Length) return null;
                int h = BinaryPrimitives.ReadUInt16BigEndian(b[(i + 5)..]);
                int w = BinaryPrimitives.ReadUInt16BigEndian(b[(i + 7)..]);
                return w > 0 && h > 0 ? (w, h) : null;
            }
            i += 2 + length;
        }
        return null;
    }

    /// <summary>Whether the file runs to its own end: a PNG ends with its IEND chunk, a JPEG with its end-of-image marker.</summary>
    public static bool IsWhole(ReadOnlySpan<byte> bytes, ImageFormat format) => format switch
    {
        ImageFormat.Png => bytes.EndsWith(PngEnd),
        ImageFormat.Jpeg => bytes.Length >= 4 && bytes[^2] == 0xFF && bytes[^1] == 0xD9,
        _ => false,
    };

    /// <summary>
    /// Why these bytes must not be decoded into a texture, or null when they may: not PNG or JPEG, no readable
    /// header, a side larger than <paramref name="maxSide"/> pixels (refused before any pixel is decoded), or cut short.
    /// </summary>
    public static string? Problem(byte[]? bytes, int maxSide)
    {
        if (bytes is null || bytes.Length == 0) return "no bytes";
        ImageFormat format = Format(bytes);
        if (format == ImageFormat.Unknown) return "not a PNG or JPEG image";
        string kind = format.ToString().ToUpperInvariant();
        if (HeaderSize(bytes) is not var (w, h)) return $"no readable {kind} header";
        if (w > maxSide || h > maxSide) return $"{w} × {h} pixels is larger than {maxSide} on a side";
        if (!IsWhole(bytes, format)) return $"the {kind} file is cut short";
        return null;
    }
}
