using System.Text;
using System.Text.Json;

namespace Engine2D;

/// <summary>
/// Loads assets by path without extension from one content folder, and never from outside it.
/// Clips and atlases are cached by path (clips up to <see cref="CachedClips"/>, the least recently asked for going
/// first); text and bytes are read afresh.
/// </summary>
public sealed class ResourceLoader
{
    /// <summary>The file kinds each load accepts, in the order they are tried.</summary>
    public static readonly IReadOnlyList<string> AudioExt = new[] { ".ogg", ".wav" };
    public static readonly IReadOnlyList<string> TextExt = new[] { ".json", ".txt" };
    public static readonly IReadOnlyList<string> ImageExt = new[] { ".png", ".jpg", ".jpeg" };

    private readonly Engine _engine;
    /// <summary>Clips kept by path. The generic voice lines come back all the time; every picture brings fifteen of
    /// its own that a long automatic game never asks for again, so an unbounded cache would grow with every picture.</summary>
    public const int CachedClips = 256;

    private readonly Dictionary<string, (AudioClip? Clip, long Used)> _clips = new(StringComparer.Ordinal);
    private long _clipUses;
    private readonly Dictionary<string, Atlas?> _atlases = new(StringComparer.Ordinal);
    // What to log when a loaded image's pixels turn out not to decode (only the window ever decodes them).
    private readonly System.Runtime.CompilerServices.ConditionalWeakTable<Texture2D, string> _decodeMessages = new();

    internal ResourceLoader(Engine engine, string root)
    {
        _engine = engine;
        Root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(root));
        engine.Textures.DecodeFailed += t =>
        {
            if (_decodeMessages.TryGetValue(t, out var message)) _engine.Log.Error(message);
        };
    }

    /// <summary>
    /// Logs <paramref name="message"/> as an error if the texture's pixels, loaded from a file, turn out not to
    /// decode when first needed; the registry raises that once per load, so the line is not repeated every frame.
    /// </summary>
    public void ReportIfUndecodable(Texture2D texture, string message) => _decodeMessages.AddOrUpdate(texture, message);

    /// <summary>A file's path below the content folder, with forward slashes, for messages.</summary>
    public string RelativePath(string file) => Path.GetRelativePath(Root, file).Replace('\\', '/');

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

    internal int CachedClipCount => _clips.Count;

    public AudioClip? LoadAudioClip(string path)
    {
        if (_clips.TryGetValue(path, out var cached))
        {
            _clips[path] = (cached.Clip, ++_clipUses);
            return cached.Clip;
        }
        AudioClip? clip = null;
        var file = Resolve(path, AudioExt);
        if (file is not null)
        {
            var fmt = file.EndsWith(".ogg", StringComparison.Ordinal) ? AudioFormat.Ogg : AudioFormat.Wav;
            var bytes = ReadFile(file, SafeFile.AudioLimit);
            clip = bytes is null ? null : AudioClip.FromBytes(path, bytes, fmt);
            if (bytes is not null && clip is null) _engine.Log.Error($"Audio clip does not decode: {path}");
        }
        if (file is not null || clip is not null) KeepClip(path, clip);
        return clip;
    }

    private void KeepClip(string path, AudioClip? clip)
    {
        if (_clips.Count >= CachedClips)
        {
            string oldest = "";
            long least = long.MaxValue;
            foreach (var (key, entry) in _clips)
                if (entry.Used < least) { least = entry.Used; oldest = key; }
            _clips.Remove(oldest);
        }
        _clips[path] = (clip, ++_clipUses);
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
    public byte[]? LoadBytes(string path) => LoadBytes(path, out _);

    /// <inheritdoc cref="LoadBytes(string)"/>
    /// <param name="file">The file read, or null when there was none.</param>
    public byte[]? LoadBytes(string path, out string? file)
    {
        file = Resolve(path, ImageExt.Append(".bytes"));
        return file is null ? null : ReadFile(file, SafeFile.ImageLimit);
    }

    /// <summary>Atlases/NAME.png with Atlases/NAME.json: {"sprites":[{name,x,y,w,h}], "animations":[{name,frames,fps,loop}]}.</summary>
    public Atlas? LoadAtlas(string name)
    {
        if (_atlases.TryGetValue(name, out var cached)) return cached;
        Atlas? atlas = null;
        var json = Resolve("Atlases/" + name, new[] { ".json" });
        var jsonBytes = json is null ? null : ReadFile(json, SafeFile.TextLimit);
        var bytes = LoadBytes("Atlases/" + name, out string? imageFile);
        if (jsonBytes is null || bytes is null)
        {
            _engine.Log.Error($"Atlas not found: {name}");
        }
        else
        {
            atlas = ParseAtlas(name, jsonBytes, bytes);
            if (atlas is not null)
                ReportIfUndecodable(atlas.texture, $"Atlas '{name}' is broken: the image {RelativePath(imageFile!)} does not decode and cannot be shown");
        }
        _atlases[name] = atlas;
        return atlas;
    }

    /// <summary>
    /// The atlas of a description and an image; null, with an error, when the description is not a JSON
    /// object with a "sprites" array or the image does not decode. An entry that is not a sound sprite or
    /// animation is skipped with a warning naming the atlas and the entry, and listed in <see cref="Atlas.Problems"/>.
    /// </summary>
    private Atlas? ParseAtlas(string name, byte[] jsonBytes, byte[] imageBytes)
    {
        JsonDocument doc;
        try { doc = JsonDocument.Parse(jsonBytes, new JsonDocumentOptions { MaxDepth = 64 }); }
        catch (JsonException ex)
        {
            _engine.Log.Error($"Atlas '{name}' is broken: {ex.Message}");
            return null;
        }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("sprites", out var spriteList) || spriteList.ValueKind != JsonValueKind.Array)
            {
                _engine.Log.Error($"Atlas '{name}' is broken: expected an object with a \"sprites\" array");
                return null;
            }
            // The sprites are checked against the image's size; its pixels are decoded when it is first drawn.
            var image = Texture2D.ReadSize(imageBytes);
            if (image is null)
            {
                _engine.Log.Error($"Atlas '{name}' is broken: image does not decode");
                return null;
            }
            int width = image.Value.Width, height = image.Value.Height;

            var problems = new List<string>();
            void Skip(string entry, string why)
            {
                string text = $"{entry}: {why}; skipped";
                problems.Add(text);
                _engine.Log.Warning($"Atlas '{name}': {text}");
            }

            var sprites = new List<SpriteDef>();
            var seen = new HashSet<string>(StringComparer.Ordinal);
            int index = 0;
            foreach (var e in spriteList.EnumerateArray())
            {
                string entry = Entry("sprite", index++, e);
                string? why = SpriteProblem(e, width, height, out var def);
                if (why is null && !seen.Add(def!.name)) why = "the name is used twice";
                if (why is not null) Skip(entry, why);
                else sprites.Add(def!);
            }

            var clips = new List<SpriteAnimationClip>();
            if (root.TryGetProperty("animations", out var anims))
            {
                if (anims.ValueKind != JsonValueKind.Array) Skip("\"animations\"", "not an array");
                else
                {
                    index = 0;
                    foreach (var a in anims.EnumerateArray())
                    {
                        string entry = Entry("animation", index++, a);
                        string? why = ClipProblem(a, seen, out var clip);
                        if (why is null && clips.Any(c => c.name == clip!.name)) why = "the name is used twice";
                        if (why is not null) Skip(entry, why);
                        else clips.Add(clip!);
                    }
                }
            }

            var tex = _engine.Textures.Create(4, 4, name);
            tex.LoadImage(imageBytes);
            // Only the GPU reads an atlas: its pixels go once uploaded (headless, they are never decoded).
            tex.Apply(updateMipmaps: false, makeNoLongerReadable: true);
            tex.IsPersistent = true;
            var atlas = new Atlas(name, tex, sprites, clips);
            atlas.Problems.AddRange(problems);
            return atlas;
        }
    }

    /// <summary>Names an entry for a message: its kind, its place and its name when it has one.</summary>
    private static string Entry(string kind, int index, JsonElement e)
    {
        string where = $"{kind} {index}";
        if (e.ValueKind == JsonValueKind.Object && e.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String && n.GetString()!.Length > 0)
        {
            string s = n.GetString()!;
            where += $" \"{(s.Length > 40 ? s[..40] + "…" : s)}\"";
        }
        return where;
    }

    private static string? SpriteProblem(JsonElement e, int width, int height, out SpriteDef? def)
    {
        def = null;
        if (e.ValueKind != JsonValueKind.Object) return "not an object";
        if (NameProblem(e, out string name) is { } bad) return bad;
        var v = new long[4];
        string[] fields = ["x", "y", "w", "h"];
        for (int i = 0; i < 4; i++)
        {
            if (!e.TryGetProperty(fields[i], out var f)) return $"no \"{fields[i]}\"";
            if (f.ValueKind != JsonValueKind.Number || !f.TryGetInt32(out int n)) return $"\"{fields[i]}\" is not a whole number";
            v[i] = n;
        }
        // In long arithmetic, so that a huge offset plus a huge size cannot wrap round into the image.
        if (v[0] < 0 || v[1] < 0 || v[2] <= 0 || v[3] <= 0 || v[0] + v[2] > width || v[1] + v[3] > height)
            return $"rectangle {v[0]},{v[1]} {v[2]}×{v[3]} lies outside the {width}×{height} image";
        def = new SpriteDef(name, (int)v[0], (int)v[1], (int)v[2], (int)v[3]);
        return null;
    }

    private static string? ClipProblem(JsonElement a, HashSet<string> sprites, out SpriteAnimationClip? clip)
    {
        clip = null;
        if (a.ValueKind != JsonValueKind.Object) return "not an object";
        if (NameProblem(a, out string name) is { } bad) return bad;
        if (!a.TryGetProperty("frames", out var framesEl) || framesEl.ValueKind != JsonValueKind.Array) return "no \"frames\" array";
        var frames = new List<string>();
        foreach (var f in framesEl.EnumerateArray())
        {
            if (f.ValueKind != JsonValueKind.String) return "a frame that is not a sprite name";
            string frame = f.GetString()!;
            if (!sprites.Contains(frame)) return $"frame \"{frame}\" is not a sprite of the atlas";
            frames.Add(frame);
        }
        if (frames.Count == 0) return "no frames";
        float fps = 8f;
        if (a.TryGetProperty("fps", out var fpsEl))
        {
            if (fpsEl.ValueKind != JsonValueKind.Number || !fpsEl.TryGetDouble(out double d) || !(d > 0) || d > SpriteAnimator.MaxFps)
                return $"\"fps\" is not a rate above 0 and at most {SpriteAnimator.MaxFps}";
            fps = (float)d;
        }
        bool loop = true;
        if (a.TryGetProperty("loop", out var loopEl))
        {
            if (loopEl.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) return "\"loop\" is not true or false";
            loop = loopEl.GetBoolean();
        }
        clip = new SpriteAnimationClip(name, frames, fps, loop);
        return null;
    }

    private static string? NameProblem(JsonElement e, out string name)
    {
        name = "";
        if (!e.TryGetProperty("name", out var n)) return "no name";
        if (n.ValueKind != JsonValueKind.String) return "the name is not a string";
        name = n.GetString()!;
        return name.Length == 0 ? "the name is empty" : null;
    }
}
