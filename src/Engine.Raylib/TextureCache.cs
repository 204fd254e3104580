using Raylib_cs;
using static Raylib_cs.Raylib;
using RlTexture = Raylib_cs.Texture2D;

namespace Engine2D.Raylib;

/// <summary>GPU copies of engine textures: uploaded on first use and again when their content changes.</summary>
internal sealed class TextureCache : IDisposable
{
    private sealed class Entry
    {
        // The texture at its own size; id 0 while only a resized copy is on the GPU.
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

    // Bytes of pixels put on the GPU since the last collection was asked for.
    private long _uploaded;
    private readonly Timer _collect = new(_ => GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true));

    /// <summary>The pixels uploaded above which a collection follows.</summary>
    public const long CollectAfterBytes = 1 << 20;
    /// <summary>How long after the last such frame the collection runs: once a scene's images are all up, and off the
    /// frame that took them, so that it does not hold that frame back (the window's thread waits for it only if it is
    /// running managed code meanwhile, a few milliseconds on a heap this small).</summary>
    public static readonly TimeSpan CollectDelay = TimeSpan.FromMilliseconds(250);

    /// <summary>
    /// After a frame that put images on the GPU (a scene's start, a new picture), one compacting collection hands the
    /// freed memory back: the images' file bytes and what the scene set up lie dead on the heap by then, and the
    /// collector would otherwise keep their pages until its budget runs out.
    /// </summary>
    public void CollectAfterUploads()
    {
        if (_uploaded < CollectAfterBytes) return;
        _uploaded = 0;
        _collect.Change(CollectDelay, Timeout.InfiniteTimeSpan);
    }

    /// <summary>The GPU texture id for <paramref name="t"/> at its own size, uploading when needed; 0 when it has no pixels.</summary>
    public unsafe uint Get(Engine2D.Texture2D t)
    {
        if (t.IsReleased) return 0;
        _entries.TryGetValue(t, out var e);
        if (e is not null && e.Texture.Id != 0 && e.Version == t.Version && e.Texture.Width == t.width && e.Texture.Height == t.height)
        {
            if (e.Filter != t.filterMode) ApplyFilter(e, t.filterMode);
            return e.Texture.Id;
        }
        var pixels = PixelsOf(t);
        if (pixels.IsEmpty) return e?.Texture.Id ?? 0;
        fixed (byte* p = pixels)
        {
            if (e is not null && e.Texture.Id != 0 && e.Texture.Width == t.width && e.Texture.Height == t.height)
            {
                UpdateTexture(e.Texture, p);
            }
            else
            {
                if (e is not null && e.Texture.Id != 0) UnloadTexture(e.Texture);
                e ??= _entries[t] = new Entry();
                var image = new Image { Data = p, Width = t.width, Height = t.height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                e.Texture = LoadTextureFromImage(image);
                e.Filter = (FilterMode)(-1);
                // Clamp: atlas sprites and picture edges must not pick up pixels from the opposite side.
                SetTextureWrap(e.Texture, TextureWrap.Clamp);
            }
        }
        e.Version = t.Version;
        _uploaded += pixels.Length;
        t.PixelsUploaded();
        ApplyFilter(e, t.filterMode);
        return e.Texture.Id;
    }

    // Pixels never applied still show what the texture holds, as a just-created one would; empty when there are none.
    private static ReadOnlySpan<byte> PixelsOf(Engine2D.Texture2D t)
    {
        var pixels = t.UploadedPixels;
        if (pixels.IsEmpty && t.isReadable) pixels = t.GetRawPixels();
        return pixels.Length < t.width * t.height * 4 ? default : pixels;
    }

    /// <summary>True when a frame drew a resized copy made for another size: the next frame must be drawn again.</summary>
    public bool DrewStale { get; set; }

    /// <summary>
    /// A copy of <paramref name="t"/> resampled once to <paramref name="width"/> × <paramref name="height"/> with a
    /// Mitchell/Catmull-Rom filter, to be drawn 1:1 without a filter. While the shown size changes from frame to frame
    /// (a zoom, a window being resized), and while the pixels for a new size are decoded, the copy made for the last
    /// size is given, filtered (<see cref="DrewStale"/>);
    /// 0 when there is none, where the texture itself is drawn filtered, or when the texture has no pixels.
    /// A loaded image that is only ever shown resized never goes to the GPU at its own size: its pixels are resized
    /// on the CPU and then let go (see <see cref="Engine2D.Texture2D.PixelsResized"/>).
    /// </summary>
    public unsafe uint GetScaled(Engine2D.Texture2D t, int width, int height, long frame)
    {
        if (t.IsReleased) return 0;
        _entries.TryGetValue(t, out var e);
        if (e is not null && e.Scaled.Id != 0 && e.Scaled.Width == width && e.Scaled.Height == height && e.ScaledVersion == t.Version)
            return e.Scaled.Id;
        if (e is not null)
        {
            bool changing = e.LastFrame == frame - 1 && (e.LastWidth != width || e.LastHeight != height);
            e.LastWidth = width; e.LastHeight = height; e.LastFrame = frame;
            // The copy of the last size, stretched for now: putting the image on the GPU at its own size would
            // keep it there, since its pixels then go for good.
            if (changing) return e.Scaled.Id != 0 && e.ScaledVersion == t.Version ? StandIn(e) : 0;
        }
        Image image;
        bool onGpu = e is not null && e.Texture.Id != 0 && e.Version == t.Version && e.Texture.Width == t.width && e.Texture.Height == t.height;
        // A picture shown before at another size: its pixels are decoded again on a worker while the copy of the
        // old size stands in, so that the window does not stop for the decode.
        if (!onGpu && e is not null && e.Scaled.Id != 0 && e.ScaledVersion == t.Version && !t.DecodeInBackground()) return StandIn(e);
        if (onGpu)
        {
            // Read back from the GPU: the engine's CPU copy of the pixels is gone once uploaded.
            image = LoadImageFromTexture(e!.Texture);
            if (image.Width != e.Texture.Width || image.Height != e.Texture.Height) { UnloadImage(image); return 0; }
        }
        else
        {
            var pixels = PixelsOf(t);
            if (pixels.IsEmpty) return 0;
            fixed (byte* p = pixels)
                image = ImageCopy(new Image { Data = p, Width = t.width, Height = t.height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 });
            if (image.Data is null) return 0;
        }
        ImageResize(ref image, width, height);
        e ??= _entries[t] = new Entry { LastWidth = width, LastHeight = height, LastFrame = frame };
        if (e.Scaled.Id != 0) UnloadTexture(e.Scaled);
        e.Scaled = LoadTextureFromImage(image);
        _uploaded += (long)width * height * 4;
        UnloadImage(image);
        e.ScaledVersion = t.Version;
        SetTextureWrap(e.Scaled, TextureWrap.Clamp);
        SetTextureFilter(e.Scaled, TextureFilter.Point);
        // Pixels that cannot be decoded again go to the GPU at their own size, so that their CPU copy goes.
        if (!onGpu && !t.PixelsResized()) Get(t);
        return e.Scaled.Id;
    }

    // The copy made for another size, drawn stretched (so filtered) until the one for the size shown is made.
    private uint StandIn(Entry e)
    {
        SetTextureFilter(e.Scaled, TextureFilter.Bilinear);
        DrewStale = true;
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
        if (e.Texture.Id != 0) UnloadTexture(e.Texture);
        if (e.Scaled.Id != 0) UnloadTexture(e.Scaled);
    }

    public void Dispose()
    {
        _collect.Dispose();
        _registry.Released -= Unload;
        _registry.KeepsPixelsForUpload = false;
        foreach (var e in _entries.Values) Unload(e);
        _entries.Clear();
    }
}
