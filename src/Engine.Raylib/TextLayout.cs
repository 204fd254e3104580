using System.Numerics;
using System.Text;

namespace Engine2D.Raylib;

/// <summary>One glyph of a font atlas, in the atlas's own pixels (its base size).</summary>
public readonly record struct Glyph(float AtlasX, float AtlasY, float Width, float Height, float OffsetX, float OffsetY, float Advance);

/// <summary>
/// The metrics of a loaded font, copied out of the native font once, so that measuring and wrapping
/// are plain C# and the drawing code only emits quads.
/// </summary>
public sealed class GlyphSet
{
    private readonly Dictionary<int, Glyph> _glyphs;
    private readonly Glyph _fallback;

    /// <param name="baseSize">The pixel size the atlas was rendered at.</param>
    /// <param name="glyphs">Glyphs by codepoint; '?' is used for codepoints the font lacks.</param>
    /// <param name="spacingPerPixel">Extra advance per pixel of font size (raylib's own font needs one tenth).</param>
    public GlyphSet(int baseSize, IReadOnlyDictionary<int, Glyph> glyphs, float padding = 0, float spacingPerPixel = 0)
    {
        if (baseSize <= 0) throw new ArgumentOutOfRangeException(nameof(baseSize));
        BaseSize = baseSize;
        Padding = padding;
        SpacingPerPixel = spacingPerPixel;
        _glyphs = new Dictionary<int, Glyph>(glyphs);
        _fallback = _glyphs.TryGetValue('?', out var q) ? q : new Glyph(0, 0, 0, 0, 0, 0, baseSize * 0.5f);
    }

    public int BaseSize { get; }
    /// <summary>Empty border the atlas keeps around each glyph.</summary>
    public float Padding { get; }
    public float SpacingPerPixel { get; }

    public bool Has(int codepoint) => _glyphs.ContainsKey(codepoint);

    public Glyph Get(int codepoint) => _glyphs.TryGetValue(codepoint, out var g) ? g : _fallback;

    /// <summary>Horizontal advance of one codepoint at <paramref name="size"/> pixels.</summary>
    public float AdvanceOf(int codepoint, float size)
    {
        var g = Get(codepoint);
        float scale = size / BaseSize;
        float adv = g.Advance > 0 ? g.Advance : g.Width;
        return adv * scale + SpacingPerPixel * size;
    }

    /// <summary>Width of one line in pixels at <paramref name="size"/>; the spacing after the last glyph is not counted.</summary>
    public float Measure(string line, float size)
    {
        float w = 0;
        int n = 0;
        foreach (var rune in line.EnumerateRunes())
        {
            w += AdvanceOf(rune.Value, size);
            n++;
        }
        return n == 0 ? 0 : w - SpacingPerPixel * size;
    }
}

/// <summary>A laid-out line: its text and the top-left corner where it starts, in screen pixels (y down).</summary>
public readonly record struct LaidLine(string Text, Vector2 TopLeft, float Width);

/// <summary>Wrapping and anchoring of a text block, in screen pixels with y pointing down.</summary>
public static class TextLayout
{
    /// <summary>
    /// Splits at line breaks, then wraps each paragraph at spaces so that no line is wider than
    /// <paramref name="maxWidth"/> (0 = no wrapping). A single word wider than that stays whole.
    /// </summary>
    public static List<string> Wrap(string text, float maxWidth, Func<string, float> measure)
    {
        var lines = new List<string>();
        foreach (var paragraph in text.Replace("\r\n", "\n").Split('\n'))
        {
            if (maxWidth <= 0 || measure(paragraph) <= maxWidth)
            {
                lines.Add(paragraph);
                continue;
            }
            var current = new StringBuilder();
            foreach (var word in paragraph.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                if (current.Length == 0) { current.Append(word); continue; }
                string candidate = current + " " + word;
                if (measure(candidate) <= maxWidth) current.Append(' ').Append(word);
                else
                {
                    lines.Add(current.ToString());
                    current.Clear().Append(word);
                }
            }
            lines.Add(current.ToString());
        }
        return lines;
    }

    /// <summary>
    /// The line height at which <paramref name="text"/>, wrapped at <paramref name="maxWidth"/>, fits a box of
    /// <paramref name="maxWidth"/> × <paramref name="maxHeight"/> (0 = no limit), and its lines at that height.
    /// A text that fits keeps <paramref name="size"/>; one that does not (too many lines, or a word wider than the
    /// box) gets the largest smaller height found that fits, to within a thousandth of <paramref name="size"/>.
    /// </summary>
    /// <param name="measure">Width of a line at a line height; it must grow in proportion to the height.</param>
    public static (float Size, List<string> Lines) Fit(string text, float size, float maxWidth, float maxHeight, Func<string, float, float> measure)
    {
        var lines = Wrap(text, maxWidth, s => measure(s, size));
        if (maxHeight <= 0 || Fits(lines, size, maxWidth, maxHeight, measure)) return (size, lines);

        // A smaller text wraps to no more lines and none wider, so the heights that fit form one interval from 0.
        float lo = 0, hi = size;
        List<string> best = [];
        while (hi - lo > size / 1024f)
        {
            float mid = (lo + hi) / 2;
            var wrapped = Wrap(text, maxWidth, s => measure(s, mid));
            if (Fits(wrapped, mid, maxWidth, maxHeight, measure)) { lo = mid; best = wrapped; }
            else hi = mid;
        }
        return (lo, best);
    }

    private static bool Fits(List<string> lines, float size, float maxWidth, float maxHeight, Func<string, float, float> measure)
    {
        if (lines.Count * size > maxHeight) return false;
        if (maxWidth <= 0) return true;
        foreach (var line in lines)
            if (measure(line, size) > maxWidth) return false;
        return true;
    }

    /// <summary>
    /// Places the lines of a block so that <paramref name="anchor"/> names the point of the block at
    /// <paramref name="anchorPoint"/>; each line is aligned left, centred or right by the same anchor.
    /// </summary>
    public static List<LaidLine> Place(IReadOnlyList<string> lines, Vector2 anchorPoint, float lineHeight, TextAnchor anchor, Func<string, float> measure)
    {
        float height = lines.Count * lineHeight;
        float top = anchor switch
        {
            TextAnchor.UpperLeft or TextAnchor.UpperCenter or TextAnchor.UpperRight => anchorPoint.Y,
            TextAnchor.MiddleLeft or TextAnchor.MiddleCenter or TextAnchor.MiddleRight => anchorPoint.Y - height / 2,
            _ => anchorPoint.Y - height,
        };
        var result = new List<LaidLine>(lines.Count);
        for (int i = 0; i < lines.Count; i++)
        {
            float w = measure(lines[i]);
            float x = anchor switch
            {
                TextAnchor.UpperLeft or TextAnchor.MiddleLeft or TextAnchor.LowerLeft => anchorPoint.X,
                TextAnchor.UpperCenter or TextAnchor.MiddleCenter or TextAnchor.LowerCenter => anchorPoint.X - w / 2,
                _ => anchorPoint.X - w,
            };
            result.Add(new LaidLine(lines[i], new Vector2(x, top + i * lineHeight), w));
        }
        return result;
    }
}
