/*
 * Turns the raw text of an option into a checked value for QuizCommandLine's custom parsers. A
 * parser returns a usable value or throws FormatException, the one type that Each and One catch
 * and turn into a parse error. The messages start with the option's name because ErrorLine looks
 * for the leading "--" and otherwise adds a pointer to the help. Numbers are read in the invariant
 * culture, so 2.5 means the same under any locale.
 */
using System.Globalization;

namespace Quiz.Desktop;

/// <summary>Parsers of the option values that have a shape of their own; each error names the value and what was expected.</summary>
public static class OptionValues
{
    public const int PictureCount = PictureProgress.PictureCount;

    /// <param name="knownKeys">The keys the game stores; null takes any key.</param>
    public static PreferenceSetting ParseSetting(string text, IReadOnlyList<string>? knownKeys = null)
    {
        // The first '=' splits the text: "a=b=1" gives key "a" and value "b=1", which is then
        // refused as no integer.
        int eq = text.IndexOf('=');
        if (eq < 0) throw new FormatException($"--set '{text}': expected KEY=INT, e.g. isManualMode=0");
        string key = text[..eq].Trim();
        string value = text[(eq + 1)..].Trim();
        if (key.Length == 0) throw new FormatException($"--set '{text}': the key before '=' is empty");
        if (!int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int n))
            throw new FormatException($"--set '{text}': '{value}' is not an integer");
        // Keys are case-sensitive in the store: a near miss would write a key nothing ever reads.
        if (knownKeys is not null && !knownKeys.Contains(key, StringComparer.Ordinal))
            throw new FormatException($"--set '{text}': the game stores no key '{key}'; it stores {string.Join(", ", knownKeys)}");
        return new PreferenceSetting(key, n);
    }

    public static ScreenshotRequest ParseScreenshot(string text)
    {
        // The time comes first, so the first colon ends it and a path may hold colons of its own.
        int colon = text.IndexOf(':');
        if (colon < 0) throw new FormatException($"--screenshot '{text}': expected T:FILE, e.g. 2.5:shot.png");
        string time = text[..colon];
        string path = text[(colon + 1)..];
        // NaN compares false with everything, so "t < 0" alone would let it through; IsFinite
        // stops it and infinity. Zero is allowed here, unlike in ParseSeconds.
        if (!double.TryParse(time, NumberStyles.Float, CultureInfo.InvariantCulture, out double t) || !double.IsFinite(t) || t < 0)
            throw new FormatException($"--screenshot '{text}': '{time}' is not a time in seconds");
        if (path.Length == 0) throw new FormatException($"--screenshot '{text}': the file name after ':' is empty");
        if (!path.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
            throw new FormatException($"--screenshot '{text}': the file must end in .png");
        return new ScreenshotRequest(t, path);
    }

    public static string ParsePrefsFile(string text)
    {
        if (string.IsNullOrWhiteSpace(text)) throw new FormatException($"--prefs '{text}': expected a file name");
        // The file need not exist yet; GameRunner.PrefsProblem later examines the folders above
        // it.
        if (Directory.Exists(text)) throw new FormatException($"--prefs '{text}': is a folder; expected a file (e.g. {Path.Combine(text, "prefs.json")})");
        return text;
    }

    public static int ParsePicture(string text)
    {
        // Both ends are valid, and the style admits a sign but no surrounding spaces.
        if (!int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int n) || n < 1 || n > PictureCount)
            throw new FormatException($"--picture '{text}': expected a picture number from 1 to {PictureCount}");
        return n;
    }

    public static int ParseSeed(string text)
    {
        if (!int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int n))
            throw new FormatException($"--seed '{text}': expected a whole number from {int.MinValue} to {int.MaxValue}");
        return n;
    }

    public static double ParseSeconds(string text)
    {
        // Zero is refused too, since this is the length of the run.
        if (!double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out double t) || !double.IsFinite(t) || t <= 0)
            throw new FormatException($"--seconds '{text}': expected a positive number of seconds");
        return t;
    }

    public static string ParseAdServer(string text)
    {
        if (AdsController.CheckServerUrl(text) is { } problem) throw new FormatException($"--ad-server '{text}': {problem}");
        return text.TrimEnd('/');
    }
}
