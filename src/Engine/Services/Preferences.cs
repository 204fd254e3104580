using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Engine2D;

/// <summary>
/// The preferences store: integers and strings by key, persisted as one JSON object whose
/// numbers are the integers and whose strings are the strings. Reads of a missing key, or of a key
/// holding the other kind, give the default. Main thread only.
/// </summary>
public sealed class Preferences
{
    private readonly string _filePath;
    private readonly Log _log;
    private readonly Dictionary<string, int> _ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _strings = new(StringComparer.Ordinal);
    // Members of kinds the store does not keep, as raw JSON, written back unchanged by a save.
    private readonly Dictionary<string, string> _foreign = new(StringComparer.Ordinal);

    public Preferences(string filePath, Log log)
    {
        ArgumentException.ThrowIfNullOrEmpty(filePath);
        _filePath = Path.GetFullPath(filePath);
        _log = log;
        Load();
    }

    public string FilePath => _filePath;

    // Saves of one process take turns: they share the process's temporary file.
    private static readonly object s_saveLock = new();

    /// <summary>How old a left temporary file must be to count as left by a save that never finished.</summary>
    internal static readonly TimeSpan StaleTemp = TimeSpan.FromMinutes(10);

    /// <summary>
    /// The temporary file a save writes before renaming it over <see cref="FilePath"/>: one of this process's own, so two
    /// copies of the game saving at once never write into each other's file.
    /// </summary>
    public string TempPath => $"{_filePath}.{Environment.ProcessId}.tmp";

    public int GetInt(string key, int defaultValue = -1) =>
        _ints.TryGetValue(key, out int value) ? value : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        _strings.TryGetValue(key, out string? value) ? value : defaultValue;

    /// <summary>Stores an integer; a string under the same key is replaced.</summary>
    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        _strings.Remove(key);
        _foreign.Remove(key);
        _ints[key] = value;
    }

    /// <summary>Stores a string; an integer under the same key is replaced.</summary>
    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(value);
        _ints.Remove(key);
        _foreign.Remove(key);
        _strings[key] = value;
    }

    public bool HasKey(string key) => _ints.ContainsKey(key) || _strings.ContainsKey(key);

    public void DeleteKey(string key)
    {
        _ints.Remove(key);
        _strings.Remove(key);
        _foreign.Remove(key);
    }

    public void DeleteAll()
    {
        _ints.Clear();
        _strings.Clear();
        _foreign.Clear();
    }

    /// <summary>
    /// Writes the whole store to a temporary file, flushes it to the disk and renames it over the
    /// old file, so a crash leaves either the old or the new file. Failures are logged; false then.
    /// </summary>
    public bool Save()
    {
        lock (s_saveLock) return SaveNow();
    }

    private bool SaveNow()
    {
        try
        {
            string? folder = Path.GetDirectoryName(_filePath);
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);

            using (var stream = new FileStream(TempPath, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                using (var writer = new Utf8JsonWriter(stream, new JsonWriterOptions
                {
                    Indented = true,
                    // Keeps Cyrillic readable in the file; nothing here is ever embedded in HTML.
                    Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
                }))
                {
                    writer.WriteStartObject();
                    foreach (var (key, value) in _ints.OrderBy(p => p.Key, StringComparer.Ordinal))
                        writer.WriteNumber(key, value);
                    foreach (var (key, value) in _strings.OrderBy(p => p.Key, StringComparer.Ordinal))
                        writer.WriteString(key, value);
                    foreach (var (key, raw) in _foreign.OrderBy(p => p.Key, StringComparer.Ordinal))
                    {
                        writer.WritePropertyName(key);
                        writer.WriteRawValue(raw, skipInputValidation: true);
                    }
                    writer.WriteEndObject();
                }
                stream.Flush(flushToDisk: true);
            }
            File.Move(TempPath, _filePath, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            _log.Error($"Preferences: could not save {_filePath}: {e.Message}");
            TryDelete(TempPath);
            return false;
        }
    }

    // A save killed before its rename leaves its temporary file; old ones go, a running save's stays.
    private void SweepStaleTemps()
    {
        try
        {
            string? folder = Path.GetDirectoryName(Path.GetFullPath(_filePath));
            if (folder is null || !Directory.Exists(folder)) return;
            var cutoff = DateTime.UtcNow - StaleTemp;
            foreach (var f in Directory.EnumerateFiles(folder, Path.GetFileName(_filePath) + ".*.tmp"))
                if (File.GetLastWriteTimeUtc(f) < cutoff && SafeFile.KindProblem(f) is null) TryDelete(f);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    private void Load()
    {
        SweepStaleTemps();
        if (!File.Exists(_filePath)) return;
        // A FIFO would hang the start and a link to a device never ends: neither is a preferences file.
        string? kind = SafeFile.KindProblem(_filePath);
        if (kind is not null)
        {
            _log.Error($"Preferences: {_filePath} is {kind}; not read, using defaults");
            return;
        }
        var bytes = SafeFile.Read(_filePath, SafeFile.TextLimit, out string? problem);
        if (bytes is not null)
        {
            problem = Read(bytes, out var skipped);
            if (skipped.Count > 0)
                _log.Warning($"Preferences: {_filePath}: skipped {string.Join(", ", skipped)} (only integers and strings are kept); the other settings are read");
        }
        if (problem is null) return;

        _ints.Clear();
        _strings.Clear();
        _foreign.Clear();
        string aside = MoveAside();
        _log.Error($"Preferences: {_filePath} is unreadable ({problem}); moved aside to {aside}, using defaults");
    }

    /// <summary>
    /// Fills the store from the file's bytes; returns what is wrong with them when they are not a JSON
    /// object at all, or null. Members of kinds the store does not keep are named in <paramref name="skipped"/>.
    /// </summary>
    private string? Read(byte[] bytes, out List<string> skipped)
    {
        skipped = new List<string>();
        ReadOnlySpan<byte> bom = [0xEF, 0xBB, 0xBF];
        var data = bytes.AsMemory();
        if (data.Span.StartsWith(bom)) data = data[3..];
        try
        {
            using JsonDocument doc = JsonDocument.Parse(data, new JsonDocumentOptions { MaxDepth = 64 });
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return "not a JSON object";
            foreach (JsonProperty member in doc.RootElement.EnumerateObject())
            {
                _ints.Remove(member.Name);
                _strings.Remove(member.Name);
                _foreign.Remove(member.Name);
                switch (member.Value.ValueKind)
                {
                    case JsonValueKind.Number when AsInt(member.Value) is int i:
                        _ints[member.Name] = i;
                        break;
                    case JsonValueKind.String:
                        _strings[member.Name] = member.Value.GetString()!;
                        break;
                    default:
                        // Kept as written, so that a save does not lose what another version may have stored.
                        _foreign[member.Name] = member.Value.GetRawText();
                        skipped.Add($"\"{member.Name}\" ({Describe(member.Value)})");
                        break;
                }
            }
            return null;
        }
        catch (JsonException e)
        {
            return e.Message;
        }
        catch (ArgumentException e)
        {
            return e.Message;
        }
    }

    /// <summary>An integral number within the range of an int (1, -3, 2.0, 1e2), or null.</summary>
    private static int? AsInt(JsonElement value)
    {
        if (value.TryGetInt32(out int i)) return i;
        if (value.TryGetDouble(out double d) && Math.Floor(d) == d && d >= int.MinValue && d <= int.MaxValue) return (int)d;
        return null;
    }

    private static string Describe(JsonElement value) => value.ValueKind switch
    {
        JsonValueKind.Number => "the number " + Shorten(value.GetRawText()) + " is not an integer in range",
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "an array",
        JsonValueKind.True or JsonValueKind.False => "a boolean",
        JsonValueKind.Null => "null",
        _ => value.ValueKind.ToString(),
    };

    private static string Shorten(string s) => s.Length <= 24 ? s : s[..24] + "…";

    private string MoveAside()
    {
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        string target = $"{_filePath}.broken-{stamp}";
        for (int i = 2; File.Exists(target); i++) target = $"{_filePath}.broken-{stamp}-{i}";
        try
        {
            File.Move(_filePath, target);
            return target;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Could not keep it aside; the next save replaces it.
            return $"nowhere ({e.Message})";
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }
}
