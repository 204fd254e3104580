using System.Runtime.InteropServices;
using StbImageSharp;

namespace Engine2D;

public enum FilterMode { Point, Bilinear, Trilinear }

/// <summary>
/// An RGBA image. Pixels stay on the CPU until <see cref="Apply"/> with makeNoLongerReadable: then the copy goes
/// at once without a drawing backend, or as soon as the backend has uploaded it (<see cref="PixelsUploaded"/>).
/// A loaded image takes its size from the file's header; its pixels are decoded the first time something reads
/// them (headless runs never do), or ahead on a worker thread when the registry asks for that (a window).
/// </summary>
public sealed class Texture2D
{
    private byte[]? _pixels;
    private readonly TextureRegistry? _registry;
    // Image bytes whose pixels are not decoded yet, and the decode started ahead of need.
    private byte[]? _encoded;
    private Task<NativePixels?>? _decoding;
    // Whether the not yet decoded pixels stay readable once decoded.
    private bool _encodedReadable;
    private byte[]? _uploaded;
    // An unreadable image's pixels, decoded outside the managed heap: they go the moment the backend has its copy.
    private NativePixels? _uploadedNative;
    // An unreadable image's bytes, kept for a backend until it holds the texture at its own size: one that shows only
    // a resized copy lets the full-size pixels go and decodes them again if it needs them.
    private byte[]? _image;
    // These bytes were found not to decode: told once, and never decoded again.
    private bool _decodeFailed;

    /// <summary>Create through <see cref="TextureRegistry.Create"/> so that unloading can find it.</summary>
    internal Texture2D(int width, int height, TextureRegistry? registry = null)
    {
        _registry = registry;
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "Texture size must be positive");
        this.width = width;
        this.height = height;
        _pixels = new byte[width * height * 4];
    }

    public string name { get; set; } = "";
    public int width { get; private set; }
    public int height { get; private set; }
    private FilterMode _filterMode = FilterMode.Bilinear;
    private int _version;

    public FilterMode filterMode { get => _filterMode; set { _filterMode = value; DrawChanges.Touch(); } }
    public bool isReadable => (_pixels is not null || (_encoded is not null && _encodedReadable)) && !IsReleased;
    /// <summary>True while a loaded image's pixels have not been decoded.</summary>
    public bool IsDecodePending => _encoded is not null;
    public bool IsReleased { get => _released; private set { _released = value; DrawChanges.Touch(); } }
    private bool _released;
    /// <summary>Kept alive by its owner (atlases); never unloaded as unused.</summary>
    public bool IsPersistent { get; set; }
    /// <summary>Bumps on every content change, so a backend knows to upload again.</summary>
    public int Version { get => _version; private set { _version = value; DrawChanges.Touch(); } }
    /// <summary>The last applied pixels, kept for a backend until it has uploaded them, also after the texture
    /// stopped being readable; empty once an unreadable texture's copy has gone.</summary>
    internal ReadOnlySpan<byte> UploadedPixels
    {
        get { DecodeNow(); return _uploadedNative is { } native ? native.Span : _uploaded; }
    }

    /// <summary>
    /// Takes PNG or JPEG bytes as this texture's content, with the image's size from the header; the pixels are
    /// decoded when first read. False, changing nothing, when the bytes are not an image of a known kind.
    /// </summary>
    public bool LoadImage(byte[] bytes)
    {
        var size = ReadSize(bytes);
        if (size is null || !FitsLimit(size.Value)) return false;
        width = size.Value.Width;
        height = size.Value.Height;
        _pixels = null;
        DropUploaded();
        DropDecode();
        _image = null;
        _decodeFailed = false;
        _encoded = bytes;
        _encodedReadable = true;
        Version++;
        if (_registry is { DecodeAhead: true }) DecodeInBackground();
        return true;
    }

    /// <summary>
    /// The largest side an image may have. A few hundred kilobytes of PNG can claim 20000 × 20000 pixels, which
    /// decode to gigabytes; no picture of the game comes near this, and a GPU takes no larger texture anyway.
    /// </summary>
    public const int MaxSide = 8192;

    /// <summary>True when an image of that size may be decoded.</summary>
    public static bool FitsLimit((int Width, int Height) size) => size.Width <= MaxSide && size.Height <= MaxSide;

    /// <summary>An image's size from its header, without decoding it; null when the bytes are not an image.</summary>
    public static (int Width, int Height)? ReadSize(byte[] bytes)
    {
        try
        {
            using var stream = new MemoryStream(bytes, writable: false);
            var info = ImageInfo.FromStream(stream);
            return info is { Width: > 0, Height: > 0 } i ? (i.Width, i.Height) : null;
        }
        catch (Exception) { return null; }
    }

    // Pixels that do not decode show as the decoder left them: transparent.
    private void DecodeNow()
    {
        if (_encoded is null) return;
        var decoded = _decoding is not null ? _decoding.GetAwaiter().GetResult() : NativePixels.Decode(_encoded, width, height);
        bool failed = decoded is null;
        _encoded = null;
        _decoding = null;
        if (_encodedReadable || failed)
        {
            var rgba = decoded?.Span.ToArray() ?? new byte[width * height * 4];
            decoded?.Dispose();
            if (_encodedReadable) _pixels = rgba;
            _uploaded = rgba;
        }
        else _uploadedNative = decoded;
        if (failed && !_decodeFailed)
        {
            _decodeFailed = true;
            _registry?.ReportDecodeFailed(this);
        }
    }

    /// <summary>Starts decoding the image's pixels on a worker if they wait to be decoded; true once they can be read without waiting.</summary>
    internal bool DecodeInBackground()
    {
        if (_encoded is null) return true;
        if (_decoding is null)
        {
            var bytes = _encoded;
            int w = width, h = height;
            _decoding = Task.Run(() => NativePixels.Decode(bytes, w, h));
        }
        return _decoding.IsCompleted;
    }

    // A decode still running on a worker frees its pixels itself once nothing wants them.
    private void DropDecode()
    {
        _decoding?.ContinueWith(static d => d.Result?.Dispose(), TaskContinuationOptions.ExecuteSynchronously);
        _decoding = null;
    }

    private void DropUploaded()
    {
        _uploaded = null;
        _uploadedNative?.Dispose();
        _uploadedNative = null;
    }

    /// <summary>Reads an image's size and pixels without making a texture (content checks).</summary>
    public static (int Width, int Height, byte[] Rgba)? Decode(byte[] bytes)
    {
        if (ReadSize(bytes) is not { } size || !FitsLimit(size)) return null;
        try
        {
            var img = ImageResult.FromMemory(bytes, ColorComponents.RedGreenBlueAlpha);
            return (img.Width, img.Height, img.Data);
        }
        catch (Exception) { return null; }
    }

    public void SetPixels32(Color32[] colors)
    {
        var px = RequireReadable();
        if (colors.Length != width * height) throw new ArgumentException("Pixel count does not match the texture size");
        for (int i = 0; i < colors.Length; i++)
        {
            px[i * 4] = colors[i].r; px[i * 4 + 1] = colors[i].g; px[i * 4 + 2] = colors[i].b; px[i * 4 + 3] = colors[i].a;
        }
    }

    /// <summary>Pixel rows from the top, RGBA.</summary>
    public byte[] GetRawPixels() => RequireReadable();

    public Color32 GetPixel(int x, int y)
    {
        var px = UploadedPixels;
        if (px.IsEmpty) px = RequireReadable();
        int i = (y * width + x) * 4;
        return new Color32(px[i], px[i + 1], px[i + 2], px[i + 3]);
    }

    /// <summary>Marks the content as changed (upload); optionally drops the CPU copy.</summary>
    public void Apply(bool updateMipmaps = true, bool makeNoLongerReadable = false)
    {
        if (_encoded is not null && _encodedReadable)
        {
            // Still undecoded: the image bytes stand for the pixels, for the backend alone once unreadable.
            Version++;
            if (!makeNoLongerReadable) return;
            _encodedReadable = false;
            if (_registry is not { KeepsPixelsForUpload: true }) { _encoded = null; DropDecode(); }
            else _image = _encoded;
            return;
        }
        RequireReadable();
        DropUploaded();
        _image = null;
        _uploaded = _pixels;
        Version++;
        if (!makeNoLongerReadable) return;
        _pixels = null;
        // Without a backend nothing will ever upload it: the copy goes now.
        if (_registry is not { KeepsPixelsForUpload: true }) DropUploaded();
    }

    /// <summary>The backend has its own copy of the current content: an unreadable texture's CPU copy goes.</summary>
    public void PixelsUploaded()
    {
        if (_pixels is not null || _encoded is not null) return;
        DropUploaded();
        _image = null;
    }

    /// <summary>
    /// The backend keeps only a resized copy: an unreadable loaded image's pixels go, to be decoded again from its
    /// bytes when they are next read. False, keeping them, for pixels that could not be made again (or whose bytes
    /// did not decode: decoding them again would fail again).
    /// </summary>
    internal bool PixelsResized()
    {
        if (_image is null || _pixels is not null || IsReleased || _decodeFailed) return false;
        DropDecode();
        DropUploaded();
        _encoded = _image;
        return true;
    }

    private byte[] RequireReadable()
    {
        if (IsReleased) throw new InvalidOperationException($"Texture '{name}' was released");
        DecodeNow();
        return _pixels ?? throw new InvalidOperationException($"Texture '{name}' is not readable");
    }

    internal void Release()
    {
        IsReleased = true;
        _pixels = null;
        _encoded = null;
        _image = null;
        DropDecode();
        DropUploaded();
    }

    public override string ToString() => $"{name} {width}x{height}";
}

/// <summary>Every texture the engine made; unloads those that nothing refers to any more.</summary>
public sealed class TextureRegistry
{
    private readonly Engine _engine;
    private readonly List<Texture2D> _live = new();
    private readonly List<Func<IEnumerable<Texture2D?>>> _roots = new();

    internal TextureRegistry(Engine engine) { _engine = engine; }

    public IReadOnlyList<Texture2D> Live => _live;

    /// <summary>Set by a drawing backend that uploads textures on first use: an unreadable texture keeps its pixels
    /// until <see cref="Texture2D.PixelsUploaded"/>.</summary>
    public bool KeepsPixelsForUpload { get; set; }

    /// <summary>Set by a window: loaded images start decoding on a worker thread at once, so that their pixels
    /// are ready when they are first drawn. Off headless, where nothing reads them.</summary>
    public bool DecodeAhead { get; set; }

    /// <summary>Raised when a texture is unloaded, so a backend frees its copy.</summary>
    public event Action<Texture2D>? Released;

    /// <summary>
    /// Raised when an image whose header was read turns out not to decode (its pixels are first needed, or
    /// the worker decoding ahead gave up); the texture keeps its size and shows transparent. Raised once for
    /// the bytes of one load, however often the pixels are read afterwards.
    /// </summary>
    public event Action<Texture2D>? DecodeFailed;

    internal void ReportDecodeFailed(Texture2D t) => DecodeFailed?.Invoke(t);

    public Texture2D Create(int width, int height, string name = "")
    {
        var t = new Texture2D(width, height, this) { name = name };
        _live.Add(t);
        return t;
    }

    /// <summary>Textures held outside scene objects (such as a process-wide image list) count as in use.</summary>
    public void AddRoot(Func<IEnumerable<Texture2D?>> provider) => _roots.Add(provider);
    public void RemoveRoot(Func<IEnumerable<Texture2D?>> provider) => _roots.Remove(provider);

    /// <summary>Every texture that a renderer of a scene object refers to, inactive objects included.</summary>
    public HashSet<Texture2D> TexturesInScene()
    {
        var used = new HashSet<Texture2D>(ReferenceEqualityComparer.Instance);
        foreach (var go in _engine.SceneObjects(includeInactive: true))
            foreach (var r in go.GetComponents<Renderer>())
                foreach (var t in r.ReferencedTextures()) if (t is not null) used.Add(t);
        return used;
    }

    /// <summary>Unloads every texture that no live material, root or persistent owner refers to. Returns how many.</summary>
    public int UnloadUnusedAssets()
    {
        var used = TexturesInScene();
        foreach (var root in _roots)
            foreach (var t in root()) if (t is not null) used.Add(t);
        int n = 0;
        foreach (var t in _live.ToArray())
        {
            if (t.IsPersistent || used.Contains(t)) continue;
            t.Release();
            _live.Remove(t);
            Released?.Invoke(t);
            n++;
        }
        return n;
    }

    public void Destroy(Texture2D t)
    {
        if (!_live.Remove(t)) return;
        t.Release();
        Released?.Invoke(t);
    }
}

/// <summary>
/// An image's RGBA pixels decoded into native memory, for a texture that only the GPU shows: freed the moment the
/// backend has its copy, where a managed array would lie on the large-object heap until a full collection.
/// </summary>
internal sealed unsafe class NativePixels : SafeHandle
{
    private NativePixels(byte* pixels, int length) : base(IntPtr.Zero, ownsHandle: true)
    {
        SetHandle((IntPtr)pixels);
        Length = length;
    }

    public int Length { get; }
    public override bool IsInvalid => handle == IntPtr.Zero;
    public ReadOnlySpan<byte> Span => IsClosed ? default : new ReadOnlySpan<byte>((void*)handle, Length);

    // The decoder allocates its result with Marshal.AllocHGlobal.
    protected override bool ReleaseHandle()
    {
        Marshal.FreeHGlobal(handle);
        return true;
    }

    /// <summary>PNG or JPEG bytes as RGBA pixels; null when they do not decode to an image of that size.</summary>
    public static NativePixels? Decode(byte[] bytes, int width, int height)
    {
        try
        {
            using var stream = new MemoryStream(bytes, writable: false);
            var context = new StbImage.stbi__context(stream);
            int x, y, comp;
            byte* p = StbImage.stbi__load_and_postprocess_8bit(context, &x, &y, &comp, (int)ColorComponents.RedGreenBlueAlpha);
            if (p == null) return null;
            if (x != width || y != height)
            {
                Marshal.FreeHGlobal((IntPtr)p);
                return null;
            }
            return new NativePixels(p, width * height * 4);
        }
        catch (Exception) { return null; }
    }
}
