using Raylib_cs;
using static Raylib_cs.Raylib;
using RlTexture = Raylib_cs.Texture2D;

namespace Engine2D.Raylib;

/// <summary>GPU copies of engine textures: uploaded on first use and again when their content changes.</summary>
internal sealed class TextureCache : IDisposable
{
    private sealed class Entry
    {
        public RlTexture Texture;
        public int Version;
        public FilterMode Filter;
    }

    private readonly Dictionary<Engine2D.Texture2D, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    private readonly TextureRegistry _registry;

    public TextureCache(TextureRegistry registry)
    {
        _registry = registry;
        _registry.Released += Unload;
        _registry.KeepsPixelsForUpload = true;
    }

    public int Count => _entries.Count;

    /// <summary>The GPU texture id for <paramref name="t"/>, uploading when needed; 0 when it has no pixels.</summary>
    public unsafe uint Get(Engine2D.Texture2D t)
    {
        if (t.IsReleased) return 0;
        _entries.TryGetValue(t, out var e);
        if (e is not null && e.Version == t.Version && e.Texture.Width == t.width && e.Texture.Height == t.height)
        {
            if (e.Filter != t.filterMode) ApplyFilter(e, t.filterMode);
            return e.Texture.Id;
        }
        // Pixels never applied still show what the texture holds, as a just-created one would.
        byte[]? pixels = t.UploadedPixels ?? (t.isReadable ? t.GetRawPixels() : null);
        if (pixels is null || pixels.Length < t.width * t.height * 4) return e?.Texture.Id ?? 0;
        fixed (byte* p = pixels)
        {
            if (e is not null && e.Texture.Width == t.width && e.Texture.Height == t.height)
            {
                UpdateTexture(e.Texture, p);
            }
            else
            {
                if (e is not null) UnloadTexture(e.Texture);
                var image = new Image { Data = p, Width = t.width, Height = t.height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                e = new Entry { Texture = LoadTextureFromImage(image), Filter = (FilterMode)(-1) };
                // Clamp: atlas sprites and picture edges must not pick up pixels from the opposite side.
                SetTextureWrap(e.Texture, TextureWrap.Clamp);
                _entries[t] = e;
            }
        }
        e.Version = t.Version;
        t.PixelsUploaded();
        ApplyFilter(e, t.filterMode);
        return e.Texture.Id;
    }

    private static void ApplyFilter(Entry e, FilterMode mode)
    {
        // Trilinear needs mipmaps the engine never asks for; bilinear looks the same at these scales.
        SetTextureFilter(e.Texture, mode == FilterMode.Point ? TextureFilter.Point : TextureFilter.Bilinear);
        e.Filter = mode;
    }

    private void Unload(Engine2D.Texture2D t)
    {
        if (_entries.Remove(t, out var e)) UnloadTexture(e.Texture);
    }

    public void Dispose()
    {
        _registry.Released -= Unload;
        _registry.KeepsPixelsForUpload = false;
        foreach (var e in _entries.Values) UnloadTexture(e.Texture);
        _entries.Clear();
    }
}
