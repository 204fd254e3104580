using System.Buffers.Binary;
using System.Text;

namespace Engine2D.Raylib;

/// <summary>
/// Reads the symbol tables of a 64-bit little-endian ELF shared library. raylib's Linux library links GLFW in
/// without exporting it, but keeps its full symbol table, which gives the place of GLFW's functions relative
/// to the exported ones.
/// </summary>
public static class ElfSymbols
{
    private const uint SymTab = 2;
    private const uint DynSym = 11;

    /// <summary>The value (offset in the loaded image) of each wanted symbol found in the file; empty when it is no such ELF file.</summary>
    public static Dictionary<string, ulong> Find(string path, IReadOnlyCollection<string> names)
    {
        var found = new Dictionary<string, ulong>(StringComparer.Ordinal);
        byte[] file;
        try { file = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return found; }
        try
        {
            Scan(file, names, found);
        }
        catch (Exception e) when (e is ArgumentOutOfRangeException or OverflowException)
        {
            // A truncated or foreign file: what was found before the damage is still right.
        }
        return found;
    }

    private static void Scan(byte[] f, IReadOnlyCollection<string> names, Dictionary<string, ulong> found)
    {
        var span = f.AsSpan();
        // "\x7fELF", 64-bit (class 2), little-endian (data 1).
        if (f.Length < 64 || f[0] != 0x7F || f[1] != (byte)'E' || f[2] != (byte)'L' || f[3] != (byte)'F' || f[4] != 2 || f[5] != 1) return;
        ulong shoff = BinaryPrimitives.ReadUInt64LittleEndian(span[0x28..]);
        int shentsize = BinaryPrimitives.ReadUInt16LittleEndian(span[0x3A..]);
        int shnum = BinaryPrimitives.ReadUInt16LittleEndian(span[0x3C..]);
        if (shentsize < 64) return;
        // Compared as bytes: a library's table holds thousands of names, and only a few are wanted.
        var wanted = names.Select(n => (Name: n, Bytes: Encoding.ASCII.GetBytes(n))).ToArray();
        for (int i = 0; i < shnum; i++)
        {
            var sh = span.Slice(checked((int)shoff + i * shentsize), 64);
            uint type = BinaryPrimitives.ReadUInt32LittleEndian(sh[4..]);
            if (type is not (SymTab or DynSym)) continue;
            ulong offset = BinaryPrimitives.ReadUInt64LittleEndian(sh[0x18..]);
            ulong size = BinaryPrimitives.ReadUInt64LittleEndian(sh[0x20..]);
            uint link = BinaryPrimitives.ReadUInt32LittleEndian(sh[0x28..]);
            ulong entsize = BinaryPrimitives.ReadUInt64LittleEndian(sh[0x38..]);
            if (entsize < 24 || link >= shnum) continue;
            var strHeader = span.Slice(checked((int)shoff + (int)link * shentsize), 64);
            int strOffset = checked((int)BinaryPrimitives.ReadUInt64LittleEndian(strHeader[0x18..]));
            int strSize = checked((int)BinaryPrimitives.ReadUInt64LittleEndian(strHeader[0x20..]));
            var strings = span.Slice(strOffset, strSize);
            for (ulong at = 0; at + entsize <= size; at += entsize)
            {
                var sym = span.Slice(checked((int)(offset + at)), 24);
                int nameAt = (int)BinaryPrimitives.ReadUInt32LittleEndian(sym);
                ulong value = BinaryPrimitives.ReadUInt64LittleEndian(sym[8..]);
                if (value == 0 || nameAt <= 0 || nameAt >= strings.Length) continue;
                int end = strings[nameAt..].IndexOf((byte)0);
                if (end <= 0) continue;
                var name = strings.Slice(nameAt, end);
                foreach (var w in wanted)
                    if (name.SequenceEqual(w.Bytes)) { found.TryAdd(w.Name, value); break; }
            }
        }
    }
}
