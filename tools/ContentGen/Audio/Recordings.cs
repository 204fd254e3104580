using System.Text;

namespace Quiz.ContentGen.Audio;

/// <summary>
/// A folder of recorded voice clips, each named by the text it says. A recording serves every clip with that
/// text; the rest is synthesised. Names are compared by their key: lower case, «ё» as «е», and every run of
/// characters other than letters and digits as one «_», so "Сколько кошек на картинке?.wav",
/// "сколько кошек на картинке.wav" and "сколько_кошек_на_картинке.wav" all name the same line.
/// </summary>
public sealed class Recordings
{
    public static readonly string[] Extensions = [".wav", ".flac", ".ogg"];

    private readonly Dictionary<string, string> _byKey = new(StringComparer.Ordinal);
    private readonly HashSet<string> _used = [];

    public string Folder { get; }

    /// <summary>Recordings whose names could not be told apart, each with the files that clash.</summary>
    public IReadOnlyList<string> Clashes { get; }

    public Recordings(string folder)
    {
        Folder = folder;
        var clashes = new List<string>();
        var files = Directory.EnumerateFiles(folder)
            .Where(f => Extensions.Contains(Path.GetExtension(f).ToLowerInvariant()))
            .Order(StringComparer.Ordinal);
        foreach (string f in files)
        {
            string key = KeyFor(Path.GetFileNameWithoutExtension(f));
            if (key.Length == 0)
            {
                continue;
            }
            if (!_byKey.TryAdd(key, f))
            {
                clashes.Add($"{Path.GetFileName(_byKey[key])} and {Path.GetFileName(f)} both say \"{key}\"");
            }
        }
        Clashes = clashes;
    }

    public static string KeyFor(string text)
    {
        var sb = new StringBuilder();
        bool gap = false;
        foreach (char raw in text.ToLowerInvariant())
        {
            char ch = raw == 'ё' ? 'е' : raw;
            if (char.IsLetterOrDigit(ch))
            {
                if (gap && sb.Length > 0)
                {
                    sb.Append('_');
                }
                sb.Append(ch);
                gap = false;
            }
            else
            {
                gap = true;
            }
        }
        return sb.ToString();
    }

    /// <summary>The recording of this text, or null when there is none.</summary>
    public string? Find(string text)
    {
        string key = KeyFor(text);
        if (!_byKey.TryGetValue(key, out string? file))
        {
            return null;
        }
        lock (_used)
        {
            _used.Add(key);
        }
        return file;
    }

    public int Count => _byKey.Count;

    /// <summary>Recordings that no clip asked for (usually a typo in the name).</summary>
    public IEnumerable<string> Unused()
    {
        lock (_used)
        {
            return _byKey.Where(p => !_used.Contains(p.Key)).Select(p => Path.GetFileName(p.Value)).Order(StringComparer.Ordinal).ToList();
        }
    }
}
