using System.Buffers.Binary;

namespace Engine2D;

/// <summary>
/// Rate, channels and length of an Ogg Vorbis file read from its pages alone: the identification header of
/// the first Vorbis stream and the largest granule position of that stream's pages. Setting up a decoder
/// only to learn a length costs about a millisecond a clip (its codebooks), which a headless run never needs.
/// </summary>
internal static class OggHeader
{
    private static readonly uint[] CrcTable = MakeCrcTable();

    public readonly record struct Info(int SampleRate, int Channels, long Frames);

    /// <summary>The stream's facts, or null when the bytes do not begin a well-formed Ogg Vorbis stream with sound in it.</summary>
    /// <remarks>As a decoder would: a page whose checksum fails is passed over, and a cut-off last page ends the stream.</remarks>
    public static Info? Read(ReadOnlySpan<byte> data)
    {
        if (!TryPage(data, 0, out int length, out byte flags, out _, out uint serial, out int bodyStart, out int firstPacket, out bool whole) || !whole)
            return null;
        // The first page opens the stream with the identification header as a packet of its own.
        if ((flags & 0x02) == 0 || firstPacket != 30) return null;
        var id = data.Slice(bodyStart, 30);
        if (id[0] != 1 || !id.Slice(1, 6).SequenceEqual("vorbis"u8) || BinaryPrimitives.ReadUInt32LittleEndian(id[7..]) != 0) return null;
        int channels = id[11];
        int rate = BinaryPrimitives.ReadInt32LittleEndian(id[12..]);
        int small = id[28] & 0x0f, large = id[28] >> 4;
        if (channels == 0 || rate <= 0 || small < 6 || large > 13 || small > large || (id[29] & 1) == 0) return null;

        long maxGranule = 0;
        int pos = length;
        while (pos < data.Length)
        {
            if (!TryPage(data, pos, out length, out _, out long granule, out uint pageSerial, out _, out _, out whole))
            {
                // Not a page here: look for the next capture pattern.
                int next = data[(pos + 1)..].IndexOf("OggS"u8);
                if (next < 0) break;
                pos += 1 + next;
                continue;
            }
            if (whole && pageSerial == serial && granule > maxGranule) maxGranule = granule;
            pos += length;
        }
        if (maxGranule <= 0) return null;
        return new Info(rate, channels, maxGranule);
    }

    /// <summary>The page at <paramref name="pos"/>: false when no page header is there or the page runs past the end; <paramref name="whole"/> when its checksum holds.</summary>
    private static bool TryPage(ReadOnlySpan<byte> data, int pos, out int length, out byte flags, out long granule, out uint serial, out int bodyStart, out int firstPacketLength, out bool whole)
    {
        length = 0; flags = 0; granule = 0; serial = 0; bodyStart = 0; firstPacketLength = 0; whole = false;
        if (data.Length - pos < 27) return false;
        var h = data[pos..];
        if (!h[..4].SequenceEqual("OggS"u8) || h[4] != 0) return false;
        flags = h[5];
        granule = BinaryPrimitives.ReadInt64LittleEndian(h[6..]);
        serial = BinaryPrimitives.ReadUInt32LittleEndian(h[14..]);
        uint crc = BinaryPrimitives.ReadUInt32LittleEndian(h[22..]);
        int segments = h[26];
        bodyStart = 27 + segments;
        if (h.Length < bodyStart) return false;
        int body = 0;
        bool firstDone = false;
        for (int i = 0; i < segments; i++)
        {
            body += h[27 + i];
            if (!firstDone) { firstPacketLength += h[27 + i]; if (h[27 + i] < 255) firstDone = true; }
        }
        if (!firstDone) firstPacketLength = -1;
        length = bodyStart + body;
        if (h.Length < length) return false;
        whole = Crc(h[..length]) == crc;
        return true;
    }

    // The page checksum: CRC-32 with polynomial 0x04C11DB7, not reflected, over the page with its checksum field as zeros.
    private static uint Crc(ReadOnlySpan<byte> page)
    {
        uint crc = 0;
        for (int i = 0; i < page.Length; i++)
        {
            byte b = i is >= 22 and < 26 ? (byte)0 : page[i];
            crc = (crc << 8) ^ CrcTable[(byte)(crc >> 24) ^ b];
        }
        return crc;
    }

    private static uint[] MakeCrcTable()
    {
        var table = new uint[256];
        for (uint i = 0; i < 256; i++)
        {
            uint r = i << 24;
            for (int j = 0; j < 8; j++) r = (r & 0x80000000) != 0 ? (r << 1) ^ 0x04C11DB7 : r << 1;
            table[i] = r;
        }
        return table;
    }
}
