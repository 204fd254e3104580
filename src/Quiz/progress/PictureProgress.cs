using System.Globalization;

namespace Quiz;

/// <summary>
/// Which pictures the child has finished: "PicturesDone" and "PicturesPerfect" in the preferences, each a
/// comma-separated list of picture numbers, written at once. A value that does not read as such a list counts as
/// no progress; it is reported once and left as it is until new progress replaces it.
/// </summary>
public static class PictureProgress
{
    public const string DoneKey = "PicturesDone";
    public const string PerfectKey = "PicturesPerfect";
    public const int PictureCount = 100;

    private static readonly HashSet<string> _reported = new();

    static PictureProgress() => Platform.OnBind(() => _reported.Clear());

    public static IReadOnlySet<int> Done => Read(DoneKey);
    public static IReadOnlySet<int> Perfect => Read(PerfectKey);

    public static bool IsDone(int picture) => Done.Contains(picture);
    public static bool IsPerfect(int picture) => Perfect.Contains(picture);

    /// <summary>Stars a picture earns: 0, 1 when done, 2 when done with every answer right.</summary>
    public static int Stars(int picture) => IsDone(picture) ? (IsPerfect(picture) ? 2 : 1) : 0;

    /// <summary>Records a finished picture; a perfect one stays perfect even when played less well later.</summary>
    public static void Record(int picture, bool perfect)
    {
        if (picture < 1 || picture > PictureCount) return;
        Add(DoneKey, picture);
        if (perfect) Add(PerfectKey, picture);
    }

    private static void Add(string key, int picture)
    {
        var set = new SortedSet<int>(Read(key)) { picture };
        ConfigMain.SetString(key, string.Join(",", set.Select(n => n.ToString(CultureInfo.InvariantCulture))));
    }

    private static IReadOnlySet<int> Read(string key)
    {
        string raw = ConfigMain.GetString(key, "");
        var parsed = Parse(raw);
        if (parsed is null)
        {
            if (_reported.Add(key + "\n" + raw))
                Platform.Engine.Log.Warning($"Preferences: \"{key}\" is not a list of picture numbers; it counts as no progress");
            return new HashSet<int>();
        }
        return parsed;
    }

    /// <summary>"3,17,42" → {3, 17, 42}; "" → {}; anything else (other words, numbers outside 1–100) → null.</summary>
    public static HashSet<int>? Parse(string raw)
    {
        var set = new HashSet<int>();
        if (string.IsNullOrWhiteSpace(raw)) return set;
        foreach (var part in raw.Split(','))
        {
            if (!int.TryParse(part.Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n < 1 || n > PictureCount)
                return null;
            set.Add(n);
        }
        return set;
    }
}
