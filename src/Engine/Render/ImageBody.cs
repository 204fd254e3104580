using System.Buffers.Binary;
using System.IO.Hashing;

namespace Engine2D;

/// <summary>
/// Checks that an image file's coded body is intact, which the decoder does not: it skips PNG checksums and fills a
/// JPEG whose data breaks off, or is garbled, with grey rather than fail. For content checks, not for each load.
/// </summary>
public static class ImageBody
{
    /// <summary>What is damaged in a PNG or JPEG file's body, or null when nothing is found.</summary>
    public static string? Problem(ReadOnlySpan<byte> bytes) => ImageBytes.Format(bytes) switch
    {
        ImageFormat.Png => PngProblem(bytes),
        ImageFormat.Jpeg => JpegProblem(bytes),
        _ => "not a PNG or JPEG image",
    };

    // Chunks from the signature on: each one's length within the file and its checksum right, IHDR first, IEND last.
    private static string? PngProblem(ReadOnlySpan<byte> b)
    {
        int at = 8;
        bool first = true, data = false;
        while (true)
        {
            if (at + 12 > b.Length) return "the PNG file is cut short";
            uint length = BinaryPrimitives.ReadUInt32BigEndian(b[at..]);
            var type = b.Slice(at + 4, 4);
            string name = ChunkName(type);
            if (length > int.MaxValue || at + 12L + length > b.Length) return $"the PNG file is cut short (in its {name} chunk at byte {at})";
            var typed = b.Slice(at + 4, 4 + (int)length);
            if (Crc32.HashToUInt32(typed) != BinaryPrimitives.ReadUInt32BigEndian(b[(at + 8 + (int)length)..]))
                return $"the PNG file is damaged: its {name} chunk at byte {at} does not match its checksum";
            if (first && !type.SequenceEqual("IHDR"u8)) return "the PNG file does not start with its header chunk";
            first = false;
            if (type.SequenceEqual("IDAT"u8)) data = true;
            at += 12 + (int)length;
            if (type.SequenceEqual("IEND"u8))
            {
                if (!data) return "the PNG file has no image data";
                return at == b.Length ? null : $"the PNG file has {b.Length - at} bytes after its end";
            }
        }
    }

    private static string ChunkName(ReadOnlySpan<byte> type)
    {
        foreach (byte c in type) if (c is not (>= (byte)'A' and <= (byte)'Z' or >= (byte)'a' and <= (byte)'z')) return "unnamed";
        return System.Text.Encoding.ASCII.GetString(type);
    }

    private sealed class Component
    {
        public int Id, H, V, Dc, Ac, Pred;
    }

    /// <summary>A Huffman table as its canonical codes: the largest code and the first value of each length.</summary>
    private sealed class Huffman
    {
        public readonly int[] MaxCode = new int[18];
        public readonly int[] ValPtr = new int[17];
        public readonly int[] MinCode = new int[17];
        public byte[] Values = [];
    }

    private sealed class JpegDamage(string message, bool cut = false) : Exception(message)
    {
        public bool Cut { get; } = cut;
    }

    // Walks the segments; each baseline or extended scan's coded data is decoded down to its coefficients (not its
    // pixels): every code must be in its table, every block must fit in 64 coefficients of sizes a block can have,
    // and the data must hold exactly the blocks the frame needs, its restart markers in order and its last byte
    // filled out with ones. Progressive and arithmetic-coded scans are checked only for their markers.
    private static string? JpegProblem(ReadOnlySpan<byte> b)
    {
        try { return JpegWalk(b); }
        catch (JpegDamage d) { return d.Cut ? "the JPEG file is cut short" : "the JPEG file is damaged: " + d.Message; }
        // A field pointing past its segment that no check above names.
        catch (Exception e) when (e is IndexOutOfRangeException or ArgumentOutOfRangeException) { return "the JPEG file is damaged"; }
    }

    private static string? JpegWalk(ReadOnlySpan<byte> b)
    {
        var dc = new Huffman?[4];
        var ac = new Huffman?[4];
        var components = new List<Component>();
        int width = 0, height = 0, restart = 0, precision = 8;
        bool huffmanFrame = false, frame = false, scanned = false;
        int at = 2;
        while (true)
        {
            if (at + 2 > b.Length) return "the JPEG file is cut short";
            if (b[at] != 0xFF) throw new JpegDamage($"no marker at byte {at}");
            byte marker = b[at + 1];
            if (marker == 0xFF) { at++; continue; }
            if (marker == 0xD9) return scanned ? null : "the JPEG file has no image data";
            // A restart marker after a scan's last block is harmless.
            if (marker is 0x01 or (>= 0xD0 and <= 0xD7)) { at += 2; continue; }
            if (marker == 0xD8) throw new JpegDamage($"a second start of image at byte {at}");
            if (at + 4 > b.Length) return "the JPEG file is cut short";
            int length = BinaryPrimitives.ReadUInt16BigEndian(b[(at + 2)..]);
            if (length < 2) throw new JpegDamage($"a segment of length {length} at byte {at}");
            if (at + 2 + length > b.Length) return "the JPEG file is cut short";
            var seg = b.Slice(at + 4, length - 2);
            at += 2 + length;
            switch (marker)
            {
                case 0xC4:
                    ReadHuffman(seg, dc, ac);
                    break;
                case 0xDD:
                    if (seg.Length < 2) throw new JpegDamage("a restart interval segment too short");
                    restart = BinaryPrimitives.ReadUInt16BigEndian(seg);
                    break;
                case >= 0xC0 and <= 0xCF when marker is not (0xC4 or 0xC8 or 0xCC):
                    if (frame) throw new JpegDamage("a second frame header");
                    frame = true;
                    huffmanFrame = marker is 0xC0 or 0xC1;
                    if (seg.Length < 6) throw new JpegDamage("a frame header too short");
                    precision = seg[0];
                    height = BinaryPrimitives.ReadUInt16BigEndian(seg[1..]);
                    width = BinaryPrimitives.ReadUInt16BigEndian(seg[3..]);
                    int n = seg[5];
                    if (n == 0 || seg.Length < 6 + 3 * n) throw new JpegDamage("a frame header too short");
                    for (int i = 0; i < n; i++)
                    {
                        int h = seg[7 + 3 * i] >> 4, v = seg[7 + 3 * i] & 15;
                        if (h is < 1 or > 4 || v is < 1 or > 4) throw new JpegDamage("a component with a sampling factor outside 1..4");
                        components.Add(new Component { Id = seg[6 + 3 * i], H = h, V = v });
                    }
                    if (width == 0 || height == 0) throw new JpegDamage("a frame of no size");
                    break;
                case 0xDA:
                    if (!frame) throw new JpegDamage("a scan before the frame header");
                    scanned = true;
                    at = huffmanFrame ? Scan(b, at, seg, components, dc, ac, width, height, restart, precision) : SkipScan(b, at);
                    break;
            }
        }
    }

    private static void ReadHuffman(ReadOnlySpan<byte> seg, Huffman?[] dc, Huffman?[] ac)
    {
        while (seg.Length > 0)
        {
            if (seg.Length < 17) throw new JpegDamage("a Huffman table segment too short");
            int cls = seg[0] >> 4, id = seg[0] & 15;
            if (cls > 1 || id > 3) throw new JpegDamage("a Huffman table of no known kind");
            var t = new Huffman();
            int code = 0, k = 0;
            for (int l = 1; l <= 16; l++)
            {
                int count = seg[l];
                t.ValPtr[l] = k;
                t.MinCode[l] = code;
                code += count;
                k += count;
                if (code > 1 << l) throw new JpegDamage("a Huffman table with more codes than fit");
                t.MaxCode[l] = count == 0 ? -1 : code - 1;
                code <<= 1;
            }
            t.MaxCode[17] = int.MaxValue;
            if (seg.Length < 17 + k) throw new JpegDamage("a Huffman table segment too short");
            t.Values = seg.Slice(17, k).ToArray();
            (cls == 0 ? dc : ac)[id] = t;
            seg = seg[(17 + k)..];
        }
    }

    // Entropy-coded bytes, bit by bit: 0xFF 0x00 is a 0xFF byte, any other 0xFF pair is a marker that ends them.
    private ref struct Bits(ReadOnlySpan<byte> b, int at)
    {
        private readonly ReadOnlySpan<byte> _b = b;
        public int At = at;
        private int _byte, _left;

        public int Bit()
        {
            if (_left == 0)
            {
                if (At >= _b.Length) throw new JpegDamage("the scan's data breaks off", cut: true);
                int v = _b[At];
                if (v == 0xFF)
                {
                    if (At + 1 >= _b.Length) throw new JpegDamage("the scan's data breaks off", cut: true);
                    if (_b[At + 1] != 0) throw new JpegDamage($"the scan's data ends early, at byte {At}");
                    At++;
                }
                At++;
                _byte = v;
                _left = 8;
            }
            _left--;
            return (_byte >> _left) & 1;
        }

        /// <summary>An n-bit coefficient, its sign in the first bit.</summary>
        public int Value(int n)
        {
            int v = 0;
            for (int i = 0; i < n; i++) v = (v << 1) | Bit();
            return n == 0 || v >= 1 << (n - 1) ? v : v - (1 << n) + 1;
        }

        public int Decode(Huffman t)
        {
            int code = Bit(), l = 1;
            while (code > t.MaxCode[l])
            {
                if (++l > 16) throw new JpegDamage($"a code that is in no table, near byte {At}");
                code = (code << 1) | Bit();
            }
            return t.Values[t.ValPtr[l] + code - t.MinCode[l]];
        }

        /// <summary>Drops the rest of the byte, which an encoder fills with ones; the bytes up to the next marker must be none.</summary>
        public int ToMarker()
        {
            if ((_byte & ((1 << _left) - 1)) != (1 << _left) - 1)
                throw new JpegDamage($"the scan's last byte is not filled out with ones, at byte {At - 1}");
            _left = 0;
            if (At + 1 >= _b.Length || _b[At] != 0xFF || _b[At + 1] == 0)
                throw new JpegDamage($"the scan's data runs on past the image's blocks, at byte {At}");
            return At;
        }
    }

    private static int Scan(ReadOnlySpan<byte> b, int at, ReadOnlySpan<byte> seg, List<Component> frame,
        Huffman?[] dc, Huffman?[] ac, int width, int height, int restart, int precision)
    {
        if (precision is not (8 or 12)) throw new JpegDamage($"a sample precision of {precision} bits");
        int ns = seg.Length > 0 ? seg[0] : 0;
        if (ns is < 1 or > 4 || seg.Length < 1 + 2 * ns + 3) throw new JpegDamage("a scan header too short");
        var scan = new List<Component>();
        for (int i = 0; i < ns; i++)
        {
            int id = seg[1 + 2 * i];
            var c = frame.Find(f => f.Id == id) ?? throw new JpegDamage("a scan of a component the frame does not have");
            c.Dc = seg[2 + 2 * i] >> 4;
            c.Ac = seg[2 + 2 * i] & 15;
            if (c.Dc > 3 || c.Ac > 3 || dc[c.Dc] is null || ac[c.Ac] is null) throw new JpegDamage("a scan that uses a Huffman table not given");
            scan.Add(c);
        }
        int hMax = frame.Max(c => c.H), vMax = frame.Max(c => c.V);
        long units;
        if (ns == 1)
        {
            // One component alone is coded block by block over its own size.
            var c = scan[0];
            long cw = (width * (long)c.H + hMax - 1) / hMax, ch = (height * (long)c.V + vMax - 1) / vMax;
            units = ((cw + 7) / 8) * ((ch + 7) / 8);
        }
        else units = (long)((width + 8 * hMax - 1) / (8 * hMax)) * ((height + 8 * vMax - 1) / (8 * vMax));

        var bits = new Bits(b, at);
        int expectRestart = 0;
        foreach (var c in scan) c.Pred = 0;
        for (long u = 0; u < units; u++)
        {
            if (restart > 0 && u > 0 && u % restart == 0)
            {
                int m = bits.ToMarker();
                if (b[m + 1] != 0xD0 + expectRestart) throw new JpegDamage($"a restart marker out of order at byte {m}");
                expectRestart = (expectRestart + 1) & 7;
                bits = new Bits(b, m + 2);
                foreach (var c in scan) c.Pred = 0;
            }
            foreach (var c in scan)
            {
                int blocks = ns == 1 ? 1 : c.H * c.V;
                for (int k = 0; k < blocks; k++) Block(ref bits, c, dc[c.Dc]!, ac[c.Ac]!, precision);
            }
        }
        return bits.ToMarker();
    }

    // A block's DC term is at most 8 times its largest sample (precision + 3 bits), an AC term one bit less.
    private static void Block(ref Bits bits, Component c, Huffman dc, Huffman ac, int precision)
    {
        int size = bits.Decode(dc);
        if (size > precision + 3) throw new JpegDamage($"a DC difference larger than any block's, near byte {bits.At}");
        c.Pred += bits.Value(size);
        if (Math.Abs(c.Pred) > 1 << (precision + 3)) throw new JpegDamage($"a DC term larger than any block's, near byte {bits.At}");
        for (int k = 1; k < 64;)
        {
            int rs = bits.Decode(ac);
            int run = rs >> 4, s = rs & 15;
            if (s == 0)
            {
                if (run != 15) return;
                k += 16;
                if (k > 64) throw new JpegDamage($"a block of more than 64 coefficients, near byte {bits.At}");
                continue;
            }
            k += run;
            if (k > 63) throw new JpegDamage($"a block of more than 64 coefficients, near byte {bits.At}");
            if (s > precision + 2) throw new JpegDamage($"an AC term larger than any block's, near byte {bits.At}");
            bits.Value(s);
            k++;
        }
    }

    // Coded data not checked: only that a marker other than a restart ends it.
    private static int SkipScan(ReadOnlySpan<byte> b, int at)
    {
        for (int i = at; i + 1 < b.Length; i++)
            if (b[i] == 0xFF && b[i + 1] != 0 && b[i + 1] is not (>= 0xD0 and <= 0xD7)) return i;
        throw new JpegDamage("the scan's data breaks off", cut: true);
    }
}
