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
        // A copy resampled to the size the texture is shown at, drawn 1:1.
        public RlTexture Scaled;
        public int ScaledVersion;
        // The size asked for at the last drawn frame, to tell a held size from one that changes every frame.
        public int LastWidth, LastHeight;
        public long LastFrame = long.MinValue;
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
        ReadOnlySpan<byte> pixels = t.UploadedPixels;
        if (pixels.IsEmpty && t.isReadable) pixels = t.GetRawPixels();
        if (pixels.Length < t.width * t.height * 4) return e?.Texture.Id ?? 0;
        fixed (byte* p = pixels)
        {
            if (e is not null && e.Texture.Width == t.width && e.Texture.Height == t.height)
            {
                UpdateTexture(e.Texture, p);
            }
            else
            {
                if (e is not null) Unload(e);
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

    /// <summary>
    /// A copy of <paramref name="t"/> resampled once to <paramref name="width"/> × <paramref name="height"/> with a
    /// Mitchell/Catmull-Rom filter, to be drawn 1:1 without a filter; 0 while the shown size changes from frame to
    /// frame (a zoom), where the texture itself is drawn filtered, or when the texture is not on the GPU.
    /// </summary>
    public uint GetScaled(Engine2D.Texture2D t, int width, int height, long frame)
    {
        if (Get(t) == 0 || !_entries.TryGetValue(t, out var e)) return 0;
        if (e.Scaled.Id != 0 && e.Scaled.Width == width && e.Scaled.Height == height && e.ScaledVersion == t.Version)
            return e.Scaled.Id;
        bool changing = e.LastFrame == frame - 1 && (e.LastWidth != width || e.LastHeight != height);
        e.LastWidth = width; e.LastHeight = height; e.LastFrame = frame;
        if (changing) return 0;
        if (e.Scaled.Id != 0) UnloadTexture(e.Scaled);
        // Read back from the GPU: the engine's CPU copy of the pixels is gone once uploaded.
        var image = LoadImageFromTexture(e.Texture);
        if (image.Width != e.Texture.Width || image.Height != e.Texture.Height) { UnloadImage(image); e.Scaled = default; return 0; }
        ImageResize(ref image, width, height);
        e.Scaled = LoadTextureFromImage(image);
        UnloadImage(image);
        e.ScaledVersion = t.Version;
        SetTextureWrap(e.Scaled, TextureWrap.Clamp);
        SetTextureFilter(e.Scaled, TextureFilter.Point);
        return e.Scaled.Id;
    }

    private static void ApplyFilter(Entry e, FilterMode mode)
    {
        // Trilinear needs mipmaps the engine never asks for; bilinear looks the same at these scales.
        SetTextureFilter(e.Texture, mode == FilterMode.Point ? TextureFilter.Point : TextureFilter.Bilinear);
        e.Filter = mode;
    }

    private void Unload(Engine2D.Texture2D t)
    {
        if (_entries.Remove(t, out var e)) Unload(e);
    }

    private static void Unload(Entry e)
    {
        UnloadTexture(e.Texture);
        if (e.Scaled.Id != 0) UnloadTexture(e.Scaled);
    }

    public void Dispose()
    {
        _registry.Released -= Unload;
        _registry.KeepsPixelsForUpload = false;
        foreach (var e in _entries.Values) Unload(e);
        _entries.Clear();
    }
}
