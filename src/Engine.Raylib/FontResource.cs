using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Engine2D.Raylib;

/// <summary>The font the text is drawn with: its atlas texture and its glyph metrics.</summary>
internal sealed class FontResource : IDisposable
{
    /// <summary>Atlas size in pixels: the largest text on a full-HD screen, drawn smaller with mipmaps.</summary>
    public const int AtlasSize = 96;

    private readonly Font _font;
    private readonly bool _owned;

    private FontResource(Font font, bool owned, GlyphSet glyphs, string? path)
    {
        _font = font;
        _owned = owned;
        Glyphs = glyphs;
        Path = path;
    }

    public GlyphSet Glyphs { get; }
    public uint TextureId => _font.Texture.Id;
    public int AtlasWidth => _font.Texture.Width;
    public int AtlasHeight => _font.Texture.Height;
    /// <summary>The font file, or null for raylib's own font.</summary>
    public string? Path { get; }

    /// <summary>
    /// Loads <paramref name="requested"/> (from --font) or the fontconfig match; with neither,
    /// one warning and raylib's own font, which has no Cyrillic.
    /// </summary>
    public static unsafe FontResource Load(string? requested, Log log)
    {
        string? path = requested;
        if (path is not null && !File.Exists(path))
        {
            log.Warning($"Font file '{path}' not found; looking for a system font");
            path = null;
        }
        path ??= FontLocator.FindSystemFont();
        if (path is not null)
        {
            var codepoints = FontLocator.Codepoints();
            var font = LoadFontEx(path, AtlasSize, codepoints, codepoints.Length);
            if (IsFontValid(font) && font.Texture.Id != 0 && font.GlyphCount > 0)
            {
                GenTextureMipmaps(&font.Texture);
                SetTextureFilter(font.Texture, TextureFilter.Trilinear);
                return new FontResource(font, owned: true, Copy(font, 0), path);
            }
            log.Warning($"Font '{path}' could not be loaded; text uses raylib's own font (no Cyrillic)");
        }
        else
        {
            log.Warning("No font with Cyrillic glyphs found (fc-match, --font); text uses raylib's own font (no Cyrillic)");
        }
        var fallback = GetFontDefault();
        return new FontResource(fallback, owned: false, Copy(fallback, 0.1f), null);
    }

    private static unsafe GlyphSet Copy(Font font, float spacing)
    {
        var map = new Dictionary<int, Glyph>(font.GlyphCount);
        for (int i = 0; i < font.GlyphCount; i++)
        {
            var info = font.Glyphs[i];
            var rec = font.Recs[i];
            map[info.Value] = new Glyph(rec.X, rec.Y, rec.Width, rec.Height, info.OffsetX, info.OffsetY, info.AdvanceX);
        }
        return new GlyphSet(font.BaseSize, map, font.GlyphPadding, spacing);
    }

    public void Dispose()
    {
        if (_owned) UnloadFont(_font);
    }
}
