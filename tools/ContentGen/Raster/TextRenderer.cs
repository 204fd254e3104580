using System.Diagnostics;
using System.Text;

namespace Quiz.ContentGen.Raster;

/// <summary>
/// Renders words (Cyrillic included) to coverage masks with ImageMagick and a DejaVu font. The output is
/// read as raw grey pixels, so only the glyph shapes (which are deterministic) reach the pictures.
/// </summary>
public sealed class TextRenderer(string convertTool, string fontFile)
{
    private readonly Dictionary<(string, int), GrayMask> _cache = [];
    private readonly Lock _lock = new();

    public string FontFile { get; } = fontFile;

    /// <summary>A tight mask of the text at the given pixel height of the font's em, times the supersample factor.</summary>
    public GrayMask Render(string text, float pointSize, int supersample)
    {
        int pts = (int)MathF.Round(pointSize * supersample);
        lock (_lock)
        {
            if (_cache.TryGetValue((text, pts), out GrayMask? hit))
            {
                return hit;
            }
        }
        var psi = new ProcessStartInfo(convertTool)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (string a in new[] { "-background", "black", "-fill", "white", "-font", FontFile, "-pointsize",
                     pts.ToString(System.Globalization.CultureInfo.InvariantCulture), "label:" + text, "-trim", "+repage",
                     "-depth", "8", "pgm:-" })
        {
            psi.ArgumentList.Add(a);
        }
        using Process p = Process.Start(psi) ?? throw new InvalidOperationException($"cannot start {convertTool}");
        using var ms = new MemoryStream();
        Task<string> err = p.StandardError.ReadToEndAsync();
        p.StandardOutput.BaseStream.CopyTo(ms);
        p.WaitForExit();
        if (p.ExitCode != 0)
        {
            throw new InvalidOperationException($"{convertTool} failed to render \"{text}\": {err.Result.Trim()}");
        }
        GrayMask mask = ParsePgm(ms.ToArray());
        lock (_lock)
        {
            _cache[(text, pts)] = mask;
        }
        return mask;
    }

    /// <summary>Reads a binary 8-bit PGM ("P5").</summary>
    public static GrayMask ParsePgm(byte[] data)
    {
        int pos = 0;
        string Token()
        {
            while (pos < data.Length && (char.IsWhiteSpace((char)data[pos]) || data[pos] == '#'))
            {
                if (data[pos] == '#')
                {
                    while (pos < data.Length && data[pos] != '\n')
                    {
                        pos++;
                    }
                }
                else
                {
                    pos++;
                }
            }
            int start = pos;
            while (pos < data.Length && !char.IsWhiteSpace((char)data[pos]))
            {
                pos++;
            }
            return Encoding.ASCII.GetString(data, start, pos - start);
        }
        if (Token() != "P5")
        {
            throw new InvalidDataException("not a binary PGM image");
        }
        int w = int.Parse(Token()), h = int.Parse(Token()), max = int.Parse(Token());
        if (max != 255)
        {
            throw new InvalidDataException("PGM must be 8-bit");
        }
        pos++; // the single whitespace after the header
        if (data.Length - pos < w * h)
        {
            throw new InvalidDataException("PGM data is short");
        }
        var px = new byte[w * h];
        Buffer.BlockCopy(data, pos, px, 0, w * h);
        return new GrayMask(w, h, px);
    }
}
