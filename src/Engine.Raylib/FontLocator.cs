using System.Diagnostics;

namespace Engine2D.Raylib;

/// <summary>Finds a font file with Latin and Cyrillic glyphs through fontconfig.</summary>
public static class FontLocator
{
    /// <summary>The codepoints loaded into the font atlas: ASCII, Cyrillic and the punctuation of the texts.</summary>
    public static int[] Codepoints()
    {
        var list = new List<int>();
        for (int c = 0x20; c <= 0x7E; c++) list.Add(c);
        // The Cyrillic of the Slavic languages (with Ґ ґ); the historic and non-Slavic letters above 0x45F would
        // double the glyphs to rasterize at start for letters no text uses.
        for (int c = 0x400; c <= 0x45F; c++) list.Add(c);
        list.AddRange(new[] { 0x490, 0x491 });
        list.AddRange(new[] { 0xA0, 0xAB, 0xBB, 0x2013, 0x2014, 0x2026, 0x2018, 0x2019, 0x201C, 0x201D, 0x201E, 0x2116 });
        return list.ToArray();
    }

    /// <summary>
    /// Null when <paramref name="path"/> is a TrueType or OpenType file (by its first four bytes, as the
    /// font loader reads them); otherwise what is wrong with it.
    /// </summary>
    public static string? FontFileProblem(string path)
    {
        Span<byte> head = stackalloc byte[4];
        try
        {
            if (Directory.Exists(path)) return "is a folder, not a font file";
            if (!File.Exists(path)) return "no such file";
            using var f = File.OpenRead(path);
            if (f.ReadAtLeast(head, 4, throwOnEndOfStream: false) < 4) return "is not a font (too short for TrueType or OpenType)";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return "cannot be read: " + e.Message;
        }
        uint tag = (uint)(head[0] << 24 | head[1] << 16 | head[2] << 8 | head[3]);
        return tag switch
        {
            0x00010000 or 0x4F54544F /* OTTO */ or 0x74727565 /* true */ or 0x74746366 /* ttcf */ => null,
            _ => "is not a font (expected a TrueType or OpenType file, .ttf or .otf)",
        };
    }

    /// <summary>
    /// Asks fc-match for a sans-serif face that covers Russian. Null when fontconfig is missing,
    /// fails, or names a file that does not exist.
    /// </summary>
    public static string? FindSystemFont(TimeSpan? timeout = null)
    {
        try
        {
            var psi = new ProcessStartInfo("fc-match")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            psi.ArgumentList.Add("--format=%{file}");
            psi.ArgumentList.Add("sans-serif:lang=ru");
            using var p = Process.Start(psi);
            if (p is null) return null;
            string output = p.StandardOutput.ReadToEnd();
            if (!p.WaitForExit(timeout ?? TimeSpan.FromSeconds(5)))
            {
                p.Kill();
                return null;
            }
            return p.ExitCode == 0 ? ParseFcMatch(output) : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return null;
        }
    }

    /// <summary>The file named by fc-match's output, when it is a font file raylib reads and it exists.</summary>
    public static string? ParseFcMatch(string output)
    {
        string path = output.Trim();
        if (path.Length == 0 || !File.Exists(path)) return null;
        string ext = Path.GetExtension(path).ToLowerInvariant();
        return ext is ".ttf" or ".otf" ? path : null;
    }
}
