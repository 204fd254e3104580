using System.Buffers.Binary;
using System.Text;
using StbImageWriteSharp;

namespace Quiz.Testing;

/// <summary>Encoded pictures for tests: real PNG and JPEG files, and a PNG whose header claims any size.</summary>
public static class ImageFixtures
{
    public static byte[] Png(int w, int h) => Encode(w, h, (px, s) => new ImageWriter().WritePng(px, w, h, ColorComponents.RedGreenBlueAlpha, s));

    public static byte[] Jpeg(int w, int h) => Encode(w, h, (px, s) => new ImageWriter().WriteJpg(px, w, h, ColorComponents.RedGreenBlueAlpha, s, 90));

    /// <summary>
    /// A well-formed PNG of a few hundred bytes whose header says <paramref name="w"/> × <paramref name="h"/>: its one
    /// compressed row would decode only after the decoder had set aside memory for the whole claimed picture.
    /// </summary>
    public static byte[] PngClaiming(int w, int h)
    {
        var ihdr = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr, w);
        BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), h);
        ihdr[8] = 8;  // bit depth
        ihdr[9] = 6;  // RGBA
        using var ms = new MemoryStream();
        ms.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        Chunk(ms, "IHDR", ihdr);
        // A zlib stream of a single empty stored block: far too little data for the claimed size.
        Chunk(ms, "IDAT", [0x78, 0x01, 0x01, 0x00, 0x00, 0xFF, 0xFF, 0x00, 0x00, 0x00, 0x01]);
        Chunk(ms, "IEND", []);
        return ms.ToArray();
    }

    /// <summary>A whole PNG, header, end chunk and checksums in place, whose compressed pixels cannot be inflated.</summary>
    public static byte[] PngWithBrokenPixels(int w, int h)
    {
        byte[] png = Png(w, h);
        int idat = png.AsSpan().IndexOf("IDAT"u8);
        // The zlib stream's first two bytes: a method that does not exist.
        png[idat + 4] = 0x0F;
        png[idat + 5] = 0x00;
        int length = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(idat - 4));
        BinaryPrimitives.WriteUInt32BigEndian(png.AsSpan(idat + 4 + length), Crc32(png[idat..(idat + 4 + length)]));
        return png;
    }

    /// <summary>The file with <paramref name="count"/> bytes from its middle on changed, its length kept.</summary>
    public static byte[] Garbled(byte[] file, int count)
    {
        var copy = (byte[])file.Clone();
        for (int i = 0; i < count; i++) copy[copy.Length / 2 + i] ^= 0x5A;
        return copy;
    }

    private static byte[] Encode(int w, int h, Action<byte[], Stream> write)
    {
        var px = new byte[w * h * 4];
        for (int i = 0; i < px.Length; i += 4) { px[i] = (byte)(i % 251); px[i + 1] = 90; px[i + 2] = 200; px[i + 3] = 255; }
        using var ms = new MemoryStream();
        write(px, ms);
        return ms.ToArray();
    }

    private static void Chunk(Stream s, string type, byte[] data)
    {
        Span<byte> len = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(len, data.Length);
        s.Write(len);
        byte[] typed = [.. Encoding.ASCII.GetBytes(type), .. data];
        s.Write(typed);
        BinaryPrimitives.WriteUInt32BigEndian(len, Crc32(typed));
        s.Write(len);
    }

    private static uint Crc32(byte[] data)
    {
        uint crc = 0xFFFFFFFF;
        foreach (byte b in data)
        {
            crc ^= b;
            for (int k = 0; k < 8; k++) crc = (crc & 1) != 0 ? (crc >> 1) ^ 0xEDB88320u : crc >> 1;
        }
        return ~crc;
    }
}
