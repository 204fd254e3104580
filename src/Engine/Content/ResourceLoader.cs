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

    /// <summary>The file for a resource path: the path itself if it names a file, else the first known extension that exists.</summary>
    public string? Resolve(string path, IEnumerable<string> extensions)
    {
        var baseFile = SafeFullPath(path);
        if (baseFile is null) return null;
        foreach (var ext in extensions)
        {
            var f = baseFile + ext;
            if (File.Exists(f)) return f;
        }
        return null;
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

    public AudioClip? LoadAudioClip(string path)
    {
        if (_clips.TryGetValue(path, out var cached)) return cached;
        AudioClip? clip = null;
        var file = Resolve(path, AudioExt);
        if (file is not null)
        {
            var fmt = file.EndsWith(".ogg", StringComparison.Ordinal) ? AudioFormat.Ogg : AudioFormat.Wav;
            clip = AudioClip.FromBytes(path, ReadAll(file) ?? Array.Empty<byte>(), fmt);
            if (clip is null) _engine.Log.Error($"Audio clip does not decode: {path}");
        }
        if (file is not null || clip is not null) _clips[path] = clip;
        return clip;
    }

    /// <summary>A text asset (.json or .txt), UTF-8.</summary>
    public string? LoadText(string path)
    {
        var file = Resolve(path, TextExt);
        var bytes = file is null ? null : ReadAll(file);
        if (bytes is null) return null;
        return new UTF8Encoding(false).GetString(bytes).TrimStart('\uFEFF');
    }

    /// <summary>The raw bytes of an image or data file (.png, .jpg, .jpeg, .bytes).</summary>
    public byte[]? LoadBytes(string path)
    {
        var file = Resolve(path, ImageExt.Append(".bytes"));
        return file is null ? null : ReadAll(file);
    }

    /// <summary>Atlases/NAME.png with Atlases/NAME.json: {"sprites":[{name,x,y,w,h}], "animations":[{name,frames,fps,loop}]}.</summary>
    public Atlas? LoadAtlas(string name)
    {
        if (_atlases.TryGetValue(name, out var cached)) return cached;
        Atlas? atlas = null;
        var json = Resolve("Atlases/" + name, new[] { ".json" });
        var bytes = LoadBytes("Atlases/" + name);
        if (json is null || bytes is null)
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
                using var doc = JsonDocument.Parse(File.ReadAllBytes(json));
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

    private byte[]? ReadAll(string file)
    {
        try { return File.ReadAllBytes(file); }
        catch (IOException ex) { _engine.Log.Error($"Cannot read {file}: {ex.Message}"); return null; }
        catch (UnauthorizedAccessException ex) { _engine.Log.Error($"Cannot read {file}: {ex.Message}"); return null; }
    }
}
