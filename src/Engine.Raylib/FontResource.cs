using Raylib_cs;
using static Raylib_cs.Raylib;
using RlTexture = Raylib_cs.Texture2D;

namespace Engine2D.Raylib;

/// <summary>
/// The font the text is drawn with: its atlas texture and its glyph metrics. Loading has two halves: the
/// glyphs are rasterized on a worker thread (<see cref="Prepare"/>, which may run while the window opens) and
/// the atlas is uploaded on the window's thread (<see cref="Finish"/>).
/// </summary>
internal sealed class FontResource : IDisposable
{
    /// <summary>Atlas size in pixels: about the largest text drawn, so that bilinear filtering suffices without mipmaps.</summary>
    public const int AtlasSize = 64;
    private const int GlyphPadding = 4;

    private readonly RlTexture _texture;
    private readonly bool _owned;

    private FontResource(RlTexture texture, bool owned, GlyphSet glyphs, string? path)
    {
        _texture = texture;
        _owned = owned;
        Glyphs = glyphs;
        Path = path;
    }

    public GlyphSet Glyphs { get; }
    public uint TextureId => _texture.Id;
    public int AtlasWidth => _texture.Width;
    public int AtlasHeight => _texture.Height;
    /// <summary>The font file, or null for raylib's own font.</summary>
    public string? Path { get; }

    /// <summary>The worker's half: the atlas image and metrics, and the warnings to log once on the window's thread.</summary>
    internal sealed class Rasterized
    {
        public Image Atlas;
        /// <summary>True while <see cref="Atlas"/> holds an image not yet uploaded or freed.</summary>
        public bool HasAtlas;
        public GlyphSet? Glyphs;
        public string? Path;
        public readonly List<string> Warnings = new();
    }

    /// <summary>
    /// Starts rasterizing <paramref name="requested"/> (from --font) or the fontconfig match on a worker thread.
    /// Needs no window.
    /// </summary>
    public static Task<Rasterized> Prepare(string? requested) => Task.Run(() => Rasterize(requested));

    /// <summary>Loads at once (tests, tools).</summary>
    public static FontResource Load(string? requested, Log log) => Finish(Task.FromResult(Rasterize(requested)), log);

    /// <summary>
    /// Uploads the prepared atlas; on the window's thread. Without a usable font, one warning and raylib's own
    /// font, which has no Cyrillic.
    /// </summary>
    public static FontResource Finish(Task<Rasterized> job, Log log)
    {
        var r = job.GetAwaiter().GetResult();
        foreach (var w in r.Warnings) log.Warning(w);
        if (r.HasAtlas && r.Glyphs is not null)
        {
            var texture = LoadTextureFromImage(r.Atlas);
            UnloadImage(r.Atlas);
            r.HasAtlas = false;
            if (texture.Id != 0)
            {
                SetTextureFilter(texture, TextureFilter.Bilinear);
                return new FontResource(texture, owned: true, r.Glyphs, r.Path);
            }
            log.Warning($"Font '{r.Path}' could not be loaded; text uses raylib's own font (no Cyrillic)");
        }
        var fallback = GetFontDefault();
        return new FontResource(fallback.Texture, owned: false, Copy(fallback, 0.1f), null);
    }

    /// <summary>Frees a prepared atlas that was never uploaded.</summary>
    public static void Discard(Task<Rasterized> job)
    {
        if (!job.IsCompletedSuccessfully || !job.Result.HasAtlas) return;
        UnloadImage(job.Result.Atlas);
        job.Result.HasAtlas = false;
    }

    private static unsafe Rasterized Rasterize(string? requested)
    {
        var r = new Rasterized();
        string? path = requested;
        if (path is not null && !File.Exists(path))
        {
            r.Warnings.Add($"Font file '{path}' not found; looking for a system font");
            path = null;
        }
        path ??= FontLocator.FindSystemFont();
        if (path is null)
        {
            r.Warnings.Add("No font with Cyrillic glyphs found (fc-match, --font); text uses raylib's own font (no Cyrillic)");
            return r;
        }
        r.Path = path;
        byte[] data;
        try { data = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { data = []; }
        var codepoints = FontLocator.Codepoints();
        if (data.Length > 0)
        {
            fixed (byte* d = data)
            fixed (int* cps = codepoints)
            {
                GlyphInfo* glyphs = LoadFontData(d, data.Length, AtlasSize, cps, codepoints.Length, FontType.Default);
                if (glyphs is not null)
                {
                    Rectangle* recs = null;
                    var atlas = GenImageFontAtlas(glyphs, &recs, codepoints.Length, AtlasSize, GlyphPadding, 0);
                    if (atlas.Data is not null && recs is not null)
                    {
                        var map = new Dictionary<int, Glyph>(codepoints.Length);
                        for (int i = 0; i < codepoints.Length; i++)
                        {
                            var info = glyphs[i];
                            var rec = recs[i];
                            map[info.Value] = new Glyph(rec.X, rec.Y, rec.Width, rec.Height, info.OffsetX, info.OffsetY, info.AdvanceX);
                        }
                        r.Atlas = atlas;
                        r.Glyphs = new GlyphSet(AtlasSize, map, GlyphPadding, 0);
                        r.HasAtlas = true;
                    }
                    else if (atlas.Data is not null)
                    {
                        UnloadImage(atlas);
                    }
                    if (recs is not null) MemFree(recs);
                    UnloadFontData(glyphs, codepoints.Length);
                }
            }
        }
        if (r.Glyphs is null)
            r.Warnings.Add($"Font '{path}' could not be loaded; text uses raylib's own font (no Cyrillic)");
        return r;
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
        if (_owned) UnloadTexture(_texture);
    }
}
