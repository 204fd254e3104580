using System.Globalization;
using Engine2D;

namespace Quiz;

/// <summary>
/// The pop-up texts (captions and button labels) in the system language, with English as the fallback.
/// The tables load on the first lookup and stay for the run; a fresh engine starts with none.
/// </summary>
/// <remarks>
/// File format, one entry a line (LF, CR LF or CR): <c>"Key" = "Value";</c>. Everything from the first "//" on is a
/// comment, inside quotes too. In values, \n becomes a line feed and \t a tab; nothing else is an escape.
/// A key repeated in a file is logged with the file and line, and its first value is kept.
/// </remarks>
public static class Localization
{
    public static string[] filesName = { "popupsLocalizable" };
    public static string folderName = "Localization";

    public static List<Dictionary<string, string>>? list_currentLangDictionary;
    public static List<Dictionary<string, string>>? list_baseLangDictionary;

    private const string BaseLanguage = "en";
    private const string Missing = "[NULL]";

    /// <summary>Language code by the platform's system-language number; 40 and 41 are "en", 42 (not identified) is "".</summary>
    private static readonly string[] LanguageCodes =
    {
        "af", "ar", "eu", "be", "bg", "ca", "zh", "cs", "da", "nl",
        "en", "et", "fo", "fi", "fr", "de", "el", "he", "hu", "is",
        "id", "it", "ja", "ko", "lv", "lt", "no", "pl", "pt", "ro",
        "ru", "hr", "sk", "sl", "es", "sv", "th", "tr", "uk", "vi",
        "en", "en", "",
    };

    /// <summary>The platform's number of a language not identified.</summary>
    public const int UnknownLanguage = 42;

    static Localization()
    {
        Platform.OnBind(Reset);
    }

    /// <summary>The text for <paramref name="key"/>: the system language's, else English's (when allowed), else "[NULL]".</summary>
    public static string getLocalizedString(string key, bool useBaseLang = true)
    {
        if (list_currentLangDictionary is null) setLanguageCode("");
        var table = GetDictionaryByKey(key, list_currentLangDictionary!);
        if (table is not null) return table[key];
        if (useBaseLang)
        {
            table = GetDictionaryByKey(key, list_baseLangDictionary!);
            if (table is not null) return table[key];
        }
        return Missing;
    }

    /// <summary>(Re)loads the tables of <paramref name="lang"/>; "" means the system language. English loads once per run.</summary>
    public static void setLanguageCode(string lang = "")
    {
        if (lang == "") lang = GetSystemLanguages();
        if (list_baseLangDictionary is null)
        {
            list_baseLangDictionary = new List<Dictionary<string, string>>();
            foreach (var f in filesName)
            {
                var dict = new Dictionary<string, string>(StringComparer.Ordinal);
                FillDictionary(folderName + "/" + BaseLanguage + "/" + f + "-" + BaseLanguage, dict);
                list_baseLangDictionary.Add(dict);
            }
        }
        list_currentLangDictionary = new List<Dictionary<string, string>>();
        foreach (var f in filesName)
        {
            var dict = new Dictionary<string, string>(StringComparer.Ordinal);
            // A language not identified (the C or POSIX locale, for one) has no files of its own: English answers,
            // without a warning about a path made of the empty code.
            if (lang != "") FillDictionary(folderName + "/" + lang + "/" + f + "-" + lang, dict);
            list_currentLangDictionary.Add(dict);
        }
    }

    /// <summary>The code of the system language (the engine's, which --lang overrides) by the platform's language table.</summary>
    public static string GetSystemLanguages() => LanguageCode(SystemLanguageNumber(Platform.Engine.Language.CultureName));

    /// <summary>The code for a system-language number: the table's, and "en" for any number above it.</summary>
    public static string LanguageCode(int number) =>
        number >= 0 && number < LanguageCodes.Length ? LanguageCodes[number] : BaseLanguage;

    /// <summary>
    /// The platform's system-language number of a culture name ("ru-RU", "zh-Hans", "pt"): Chinese splits into simplified
    /// (40) and traditional (41) by script or region, and a language outside the platform's list is not identified (42).
    /// </summary>
    public static int SystemLanguageNumber(string cultureName)
    {
        var parts = cultureName.Trim().Replace('_', '-').ToLowerInvariant().Split('-', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length == 0) return UnknownLanguage;
        string language = parts[0];
        if (language == "zh")
        {
            if (parts.Length == 1) return 6;
            return parts.Skip(1).Any(p => p is "hant" or "tw" or "hk" or "mo") ? 41 : 40;
        }
        language = language switch
        {
            "iw" => "he",
            "nb" or "nn" => "no",
            "sr" or "bs" or "sh" => "hr",
            "in" => "id",
            _ => language,
        };
        // Only the first 40 rows name languages; the Chinese variants and "not identified" follow them.
        int n = Array.IndexOf(LanguageCodes, language, 0, 40);
        return n >= 0 ? n : UnknownLanguage;
    }

    /// <summary>Adds the entries of the text asset at <paramref name="path"/>; a missing asset leaves the table empty.</summary>
    public static void FillDictionary(string path, Dictionary<string, string> dict)
    {
        var text = Platform.Engine.Resources.LoadText(path);
        if (text is null)
        {
            Platform.Engine.Log.Warning($"Pop-up texts '{path}' not found; their keys fall back to English");
            return;
        }
        int lineNumber = 0;
        foreach (var strLine in SplitLines(text))
        {
            lineNumber++;
            string line = RemoveComment(strLine);
            string key = GetKey(line);
            if (key == "") continue;
            if (dict.ContainsKey(key))
            {
                Platform.Engine.Log.Error($"Pop-up texts '{path}' line {lineNumber.ToString(CultureInfo.InvariantCulture)}: key \"{key}\" repeats an earlier line; the first value is kept");
                continue;
            }
            dict[key] = EditSpecCharacter(GetValue(line));
        }
    }

    /// <summary>The first table of <paramref name="list"/> that holds <paramref name="key"/>.</summary>
    public static Dictionary<string, string>? GetDictionaryByKey(string key, List<Dictionary<string, string>> list)
    {
        foreach (var d in list)
            if (d.ContainsKey(key)) return d;
        return null;
    }

    /// <summary>The line without everything from its first "//" on.</summary>
    public static string RemoveComment(string strLine)
    {
        int cut = strLine.IndexOf("//", StringComparison.Ordinal);
        return cut < 0 ? strLine : strLine[..cut];
    }

    /// <summary>The text between the line's first double quote and the next; "" without such a pair.</summary>
    public static string GetKey(string strLine)
    {
        int open = strLine.IndexOf('"');
        if (open < 0) return "";
        int close = strLine.IndexOf('"', open + 1);
        return close < 0 ? "" : strLine[(open + 1)..close];
    }

    /// <summary>The text between the two double quotes that follow the line's first "="; "" when any of them is missing.</summary>
    public static string GetValue(string strLine)
    {
        int eq = strLine.IndexOf('=');
        if (eq < 0) return "";
        int open = strLine.IndexOf('"', eq + 1);
        if (open < 0) return "";
        int close = strLine.IndexOf('"', open + 1);
        return close < 0 ? "" : strLine[(open + 1)..close];
    }

    /// <summary>Backslash + n becomes a line feed, then backslash + t a tab.</summary>
    public static string EditSpecCharacter(string strLine) =>
        strLine.Replace("\\n", "\n", StringComparison.Ordinal).Replace("\\t", "\t", StringComparison.Ordinal);

    /// <summary>The lines of a text whose lines end with LF, CR LF or CR.</summary>
    public static IEnumerable<string> SplitLines(string text) =>
        text.Replace("\r\n", "\n", StringComparison.Ordinal).Replace('\r', '\n').Split('\n');

    internal static void Reset()
    {
        list_currentLangDictionary = null;
        list_baseLangDictionary = null;
    }
}
