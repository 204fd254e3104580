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

    public Preferences(string filePath, Log log)
    {
        ArgumentException.ThrowIfNullOrEmpty(filePath);
        _filePath = Path.GetFullPath(filePath);
        _log = log;
        Load();
    }

    public string FilePath => _filePath;

    /// <summary>The temporary file a save writes before renaming it over <see cref="FilePath"/>.</summary>
    public string TempPath => _filePath + ".tmp";

    public int GetInt(string key, int defaultValue = -1) =>
        _ints.TryGetValue(key, out int value) ? value : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        _strings.TryGetValue(key, out string? value) ? value : defaultValue;

    /// <summary>Stores an integer; a string under the same key is replaced.</summary>
    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        _strings.Remove(key);
        _ints[key] = value;
    }

    /// <summary>Stores a string; an integer under the same key is replaced.</summary>
    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(value);
        _ints.Remove(key);
        _strings[key] = value;
    }

    public bool HasKey(string key) => _ints.ContainsKey(key) || _strings.ContainsKey(key);

    public void DeleteKey(string key)
    {
        _ints.Remove(key);
        _strings.Remove(key);
    }

    public void DeleteAll()
    {
        _ints.Clear();
        _strings.Clear();
    }

    /// <summary>
    /// Writes the whole store to a temporary file, flushes it to the disk and renames it over the
    /// old file, so a crash leaves either the old or the new file. Failures are logged; false then.
    /// </summary>
    public bool Save()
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

    private void Load()
    {
        if (!File.Exists(_filePath)) return;
        string? problem;
        try
        {
            problem = Read(File.ReadAllBytes(_filePath));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
        }
        if (problem is null) return;

        _ints.Clear();
        _strings.Clear();
        string aside = MoveAside();
        _log.Error($"Preferences: {_filePath} is unreadable ({problem}); moved aside to {aside}, using defaults");
    }

    /// <summary>Fills the store from the file's bytes; returns what is wrong with them, or null.</summary>
    private string? Read(byte[] bytes)
    {
        try
        {
            using JsonDocument doc = JsonDocument.Parse(bytes);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return "not a JSON object";
            foreach (JsonProperty member in doc.RootElement.EnumerateObject())
            {
                switch (member.Value.ValueKind)
                {
                    case JsonValueKind.Number when member.Value.TryGetInt32(out int i):
                        _strings.Remove(member.Name);
                        _ints[member.Name] = i;
                        break;
                    case JsonValueKind.String:
                        _ints.Remove(member.Name);
                        _strings[member.Name] = member.Value.GetString()!;
                        break;
                    default:
                        return $"\"{member.Name}\" is neither an integer nor a string";
                }
            }
            return null;
        }
        catch (JsonException e)
        {
            return e.Message;
        }
    }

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
