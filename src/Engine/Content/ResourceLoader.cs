using System.Text;
using System.Text.Json;

namespace Engine2D;

/// <summary>
/// Loads assets by path without extension from one content folder, and never from outside it.
/// Clips and atlases are cached by path; text and bytes are read afresh.
/// </summary>
public sealed class ResourceLoader
{
    /// <summary>The file kinds each load accepts, in the order they are tried.</summary>
    public static readonly IReadOnlyList<string> AudioExt = new[] { ".ogg", ".wav" };
    public static readonly IReadOnlyList<string> TextExt = new[] { ".json", ".txt" };
    public static readonly IReadOnlyList<string> ImageExt = new[] { ".png", ".jpg", ".jpeg" };

    private readonly Engine _engine;
    private readonly Dictionary<string, AudioClip?> _clips = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Atlas?> _atlases = new(StringComparer.Ordinal);

    internal ResourceLoader(Engine engine, string root)
    {
        _engine = engine;
        Root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(root));
    }

    public string Root { get; }

    /// <summary>
    /// The file for a resource path: the first known extension that exists. A file that a link leads
    /// out of the folder to, or that is not a regular file, is refused with an error and counts as missing.
    /// </summary>
    public string? Resolve(string path, IEnumerable<string> extensions) => Resolve(path, extensions, out _);

    /// <inheritdoc cref="Resolve(string, IEnumerable{string})"/>
    /// <param name="refused">Why a file that exists was not taken; null when none was refused.</param>
    public string? Resolve(string path, IEnumerable<string> extensions, out string? refused)
    {
        refused = null;
        var baseFile = SafeFullPath(path);
        if (baseFile is null) { refused = "outside the content folder"; return null; }
        foreach (var ext in extensions)
        {
            var f = baseFile + ext;
            if (!File.Exists(f) && !IsLink(f)) continue;
            string? why = RefusalOf(f);
            if (why is null) return f;
            refused = why;
            _engine.Log.Error($"Resource {path}{ext} refused: {why}");
        }
        return null;
    }

    /// <summary>Why a file below the folder may not be read: a link out of the folder, or not a regular file.</summary>
    private string? RefusalOf(string file)
    {
        string? real = RealPath(file, 0);
        if (real is null) return "a broken or looping link";
        string? realRoot = RealPath(Root, 0);
        if (realRoot is null || !real.StartsWith(Path.TrimEndingDirectorySeparator(realRoot) + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            return "a link that leads outside the content folder";
        return SafeFile.KindProblem(real);
    }

    private static bool IsLink(string path)
    {
        try { return new FileInfo(path).LinkTarget is not null; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
    }

    /// <summary>The path with every link along it resolved, or null for a broken or looping link.</summary>
    internal static string? RealPath(string path, int depth)
    {
        if (depth > 40) return null;
        string full = Path.GetFullPath(path);
        string root = Path.GetPathRoot(full) ?? "";
        string current = root;
        foreach (var seg in full[root.Length..].Split(Path.DirectorySeparatorChar, StringSplitOptions.RemoveEmptyEntries))
        {
            string next = Path.Combine(current, seg);
            try
            {
                var info = new FileInfo(next);
                if (info.LinkTarget is { } target)
                {
                    // A relative target counts from the link's own folder, which is already real.
                    string resolved = Path.IsPathRooted(target) ? target : Path.Combine(current, target);
                    var real = RealPath(resolved, depth + 1);
                    if (real is null) return null;
                    next = real;
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return null;
            }
            current = next;
        }
        return current;
    }

    /// <summary>Null, with an error in the log, when the path could leave the content folder.</summary>
    public string? SafeFullPath(string path)
    {
        if (string.IsNullOrEmpty(path)) return null;
        bool bad = Path.IsPathRooted(path) || path.Contains('\\') || path.Contains('\0')
                   || path.Split('/').Any(seg => seg == ".." || seg == ".");
        string full = bad ? "" : Path.GetFullPath(Path.Combine(Root, path));
        if (bad || !full.StartsWith(Root + Path.DirectorySeparatorChar, StringComparison.Ordinal))
        {
            _engine.Log.Error($"Resource path refused (outside the content folder): {path}");
            return null;
        }
        return full;
    }

    /// <summary>The bytes of a file that <see cref="Resolve(string, IEnumerable{string})"/> gave, at most <paramref name="limit"/> of them; null, with an error logged, otherwise.</summary>
    public byte[]? ReadFile(string file, long limit)
    {
        var bytes = SafeFile.Read(file, limit, out string? problem);
        if (bytes is null) _engine.Log.Error($"Cannot read {file}: {problem}");
        return bytes;
    }

    public AudioClip? LoadAudioClip(string path)
    {
        if (_clips.TryGetValue(path, out var cached)) return cached;
        AudioClip? clip = null;
        var file = Resolve(path, AudioExt);
        if (file is not null)
        {
            var fmt = file.EndsWith(".ogg", StringComparison.Ordinal) ? AudioFormat.Ogg : AudioFormat.Wav;
            var bytes = ReadFile(file, SafeFile.AudioLimit);
            clip = bytes is null ? null : AudioClip.FromBytes(path, bytes, fmt);
            if (bytes is not null && clip is null) _engine.Log.Error($"Audio clip does not decode: {path}");
        }
        if (file is not null || clip is not null) _clips[path] = clip;
        return clip;
    }

    /// <summary>A text asset (.json or .txt), UTF-8.</summary>
    public string? LoadText(string path)
    {
        var file = Resolve(path, TextExt);
        var bytes = file is null ? null : ReadFile(file, SafeFile.TextLimit);
        if (bytes is null) return null;
        return new UTF8Encoding(false).GetString(bytes).TrimStart('\uFEFF');
    }

    /// <summary>The raw bytes of an image or data file (.png, .jpg, .jpeg, .bytes).</summary>
    public byte[]? LoadBytes(string path)
    {
        var file = Resolve(path, ImageExt.Append(".bytes"));
        return file is null ? null : ReadFile(file, SafeFile.ImageLimit);
    }

    /// <summary>Atlases/NAME.png with Atlases/NAME.json: {"sprites":[{name,x,y,w,h}], "animations":[{name,frames,fps,loop}]}.</summary>
    public Atlas? LoadAtlas(string name)
    {
        if (_atlases.TryGetValue(name, out var cached)) return cached;
        Atlas? atlas = null;
        var json = Resolve("Atlases/" + name, new[] { ".json" });
        var jsonBytes = json is null ? null : ReadFile(json, SafeFile.TextLimit);
        var bytes = LoadBytes("Atlases/" + name);
        if (jsonBytes is null || bytes is null)
        {
            _engine.Log.Error($"Atlas not found: {name}");
        }
        else
        {
            try
            {
                var tex = _engine.Textures.Create(4, 4, name);
                if (!tex.LoadImage(bytes)) throw new InvalidDataException("image does not decode");
                tex.IsPersistent = true;
                using var doc = JsonDocument.Parse(jsonBytes);
                var sprites = doc.RootElement.GetProperty("sprites").EnumerateArray().Select(s => new SpriteDef(
                    s.GetProperty("name").GetString()!, s.GetProperty("x").GetInt32(), s.GetProperty("y").GetInt32(),
                    s.GetProperty("w").GetInt32(), s.GetProperty("h").GetInt32())).ToList();
                var clips = new List<SpriteAnimationClip>();
                if (doc.RootElement.TryGetProperty("animations", out var anims))
                    foreach (var a in anims.EnumerateArray())
                        clips.Add(new SpriteAnimationClip(a.GetProperty("name").GetString()!,
                            a.GetProperty("frames").EnumerateArray().Select(f => f.GetString()!).ToList(),
                            a.TryGetProperty("fps", out var fps) ? fps.GetSingle() : 8f,
                            !a.TryGetProperty("loop", out var loop) || loop.GetBoolean()));
                foreach (var s in sprites)
                    if (s.x < 0 || s.y < 0 || s.w <= 0 || s.h <= 0 || s.x + s.w > tex.width || s.y + s.h > tex.height)
                        throw new InvalidDataException($"sprite '{s.name}' lies outside the image");
                atlas = new Atlas(name, tex, sprites, clips);
            }
            catch (Exception ex) when (ex is JsonException or InvalidDataException or KeyNotFoundException or InvalidOperationException or FormatException)
            {
                _engine.Log.Error($"Atlas '{name}' is broken: {ex.Message}");
            }
        }
        _atlases[name] = atlas;
        return atlas;
    }
}
