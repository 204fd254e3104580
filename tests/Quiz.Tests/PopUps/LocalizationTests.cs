/*
 * Checks how pop-up texts are parsed, how a language is chosen and how a missing text falls back
 * to English. Localization is static and reads files through the bound engine, so each test writes
 * its files into a TestWorld first and then asks for keys. The choice goes in steps: a culture
 * name gives a number, the number gives a code, and the code names the file. Loaded tables stay in
 * memory until an engine is bound again or the language is set, so the order of writing and
 * reading matters.
 */
using Engine2D;
using Quiz.Tests.Support;

namespace Quiz.Tests.PopUps;

public sealed class LocalizationTests : IDisposable
{
    private TestWorld _world = new();

    public void Dispose() => _world.Dispose();

    private TestWorld WorldIn(string? language)
    {
        // The old world goes before the new one is made, and the field keeps the new one so that
        // Dispose releases it.
        _world.Dispose();
        _world = new TestWorld(configure: o => o.Language = language);
        return _world;
    }

    /// <summary>
    /// The file is written with ".txt" but asked for without it. No engine is passed to
    /// FillDictionary, so the world given here must be the one bound at the time.
    /// </summary>
    private static Dictionary<string, string> Fill(TestWorld world, string text, string file = "Localization/xx/t-xx")
    {
        world.WriteText(file + ".txt", text);
        var dict = new Dictionary<string, string>(StringComparer.Ordinal);
        Localization.FillDictionary(file, dict);
        return dict;
    }

    /// <summary>
    /// The rows are C# literals: \\n in a row is a backslash and an n in the file, which the parser
    /// turns into a line feed. A line with a key but no properly quoted value still adds the key,
    /// with an empty value.
    /// </summary>
    [Theory]
    [InlineData("\"Key\" = \"Value\";", "Key", "Value")]
    [InlineData("\"Key\"=\"Value\"", "Key", "Value")]
    [InlineData("  \"Key\"   =    \"Value\"  ;  trailing words", "Key", "Value")]
    [InlineData("\"Two\" = \"first\\nsecond\";", "Two", "first\nsecond")]
    [InlineData("\"Tab\" = \"a\\tb\";", "Tab", "a\tb")]
    // Only \n and \t are escapes: the rest stays as written.
    [InlineData("\"Other\" = \"a\\\\b \\r \\q\";", "Other", "a\\\\b \\r \\q")]
    [InlineData("\"Key\" = \"Value\"; // a note", "Key", "Value")]
    // The comment is cut inside quotes too; with the closing quote gone the value is empty.
    [InlineData("\"Url\" = \"http://example.org\";", "Url", "")]
    [InlineData("\"Key\" = \"Value", "Key", "")]
    [InlineData("\"Key\" = Value", "Key", "")]
    [InlineData("\"Key\" \"Value\"", "Key", "")]
    [InlineData("\"Key\" = \"\";", "Key", "")]
    // The value is the quoted text after the first "=", wherever the key ends.
    [InlineData("\"A\" \"x\" = \"v\"", "A", "v")]
    [InlineData("\"A\" = \"B=C\"", "A", "B=C")]
    public void An_entry_line_gives_its_key_and_value(string line, string key, string value)
    {
        var dict = Fill(_world, line);

        // Compares the whole dictionary, so an extra entry fails the test as well as a wrong
        // value.
        Assert.Equal(new Dictionary<string, string> { [key] = value }, dict);
    }

    [Theory]
    [InlineData("// only a comment")]
    [InlineData("no quotes = at all")]
    [InlineData("\"\" = \"empty key\";")]
    [InlineData("// \"Key\" = \"Value\";")]
    [InlineData("")]
    public void A_line_without_a_key_adds_nothing(string line)
    {
        Assert.Empty(Fill(_world, line));
    }

    [Fact]
    public void Lines_end_with_LF_CR_LF_or_CR_and_a_repeated_key_is_logged_with_its_line_keeping_the_first_value()
    {
        var dict = Fill(_world, "\"A\" = \"1\";\r\n\"B\" = \"2\";\r\"C\" = \"3\";\n\"A\" = \"again\";\n", "Localization/xx/dup-xx");

        Assert.Equal(new Dictionary<string, string> { ["A"] = "1", ["B"] = "2", ["C"] = "3" }, dict);
        Assert.Single(_world.Lines(LogLevel.Error), l => l.Contains("Localization/xx/dup-xx", StringComparison.Ordinal)
            && l.Contains("line 4", StringComparison.Ordinal) && l.Contains("\"A\"", StringComparison.Ordinal));
    }

    /// <summary>
    /// Number 42 stands for a language that was not identified and gives an empty code, while
    /// numbers beyond the table give "en".
    /// </summary>
    [Theory]
    [InlineData(0, "af")]
    [InlineData(6, "zh")]
    [InlineData(10, "en")]
    [InlineData(17, "he")]
    [InlineData(30, "ru")]
    [InlineData(31, "hr")]
    [InlineData(39, "vi")]
    [InlineData(40, "en")]
    [InlineData(41, "en")]
    [InlineData(42, "")]
    [InlineData(43, "en")]
    [InlineData(500, "en")]
    public void The_system_language_number_gives_its_code(int number, string code)
    {
        Assert.Equal(code, Localization.LanguageCode(number));
    }

    /// <summary>
    /// The region is dropped for most names, and both "-" and "_" part it from the language. For
    /// Chinese the script or region decides: Hans and CN give 40, Hant and TW give 41, and a bare
    /// "zh" gives 6. Text that names no known language gives 42.
    /// </summary>
    [Theory]
    [InlineData("ru", 30)]
    [InlineData("ru-RU", 30)]
    [InlineData("en_GB", 10)]
    [InlineData("zh", 6)]
    [InlineData("zh-Hans", 40)]
    [InlineData("zh-CN", 40)]
    [InlineData("zh-Hant-TW", 41)]
    [InlineData("zh-TW", 41)]
    [InlineData("nb-NO", 26)]
    [InlineData("sr-Latn", 31)]
    [InlineData("", 42)]
    [InlineData("ka-GE", 42)]
    [InlineData("../../etc", 42)]
    public void A_culture_name_gives_the_platform_language_number(string culture, int number)
    {
        Assert.Equal(number, Localization.SystemLanguageNumber(culture));
    }

    /// <summary>
    /// One key is in both files and one only in English, so a lookup shows which table answered.
    /// </summary>
    private static void WriteBoth(TestWorld w)
    {
        w.WriteText("Localization/en/popupsLocalizable-en.txt", "\"Both\" = \"english both\";\n\"OnlyEn\" = \"english only\";\n");
        w.WriteText("Localization/ru/popupsLocalizable-ru.txt", "\"Both\" = \"русский\";\n");
    }

    /// <summary>
    /// For example "ru-RU" gives number 30, then code "ru", then the Russian file. "de" is
    /// identified too but has no file here, so English answers.
    /// </summary>
    [Theory]
    [InlineData("ru", "русский")]
    [InlineData("ru-RU", "русский")]
    // Simplified Chinese is "en" by the table, so both lists hold the English file.
    [InlineData("zh-Hans", "english both")]
    // Not identified: the empty code's path does not exist; everything comes from English.
    [InlineData("", "english both")]
    [InlineData("de", "english both")]
    public void The_engine_language_chooses_the_tables_with_English_behind_them(string language, string both)
    {
        var w = WorldIn(language);
        WriteBoth(w);

        Assert.Equal(both, Localization.getLocalizedString("Both"));
        Assert.Equal("english only", Localization.getLocalizedString("OnlyEn"));
        // A key found in no table gives this marker text rather than null or an exception.
        Assert.Equal("[NULL]", Localization.getLocalizedString("Nowhere"));
    }

    [Fact]
    public void Without_the_base_language_a_key_only_English_has_is_NULL_and_tables_are_read_once_per_run()
    {
        var w = WorldIn("ru");
        WriteBoth(w);

        // Without the base language only the Russian table is searched, so a key that English has
        // is still reported as missing.
        Assert.Equal("[NULL]", Localization.getLocalizedString("OnlyEn", useBaseLang: false));
        Assert.Equal("русский", Localization.getLocalizedString("Both", useBaseLang: false));

        // Loaded once: a changed file is not read again, until a fresh engine starts a fresh run.
        w.WriteText("Localization/ru/popupsLocalizable-ru.txt", "\"Both\" = \"changed\";\n");
        Assert.Equal("русский", Localization.getLocalizedString("Both"));
        // Binding the same engine again is enough to drop the loaded tables, so the next lookup
        // reads the changed file.
        Platform.Bind(w.Engine);
        Assert.Equal("changed", Localization.getLocalizedString("Both"));
    }

    [Fact]
    public void Setting_another_language_replaces_the_current_tables_and_keeps_English()
    {
        var w = WorldIn("ru");
        WriteBoth(w);
        w.WriteText("Localization/de/popupsLocalizable-de.txt", "\"Both\" = \"deutsch\";\n");
        // This lookup loads the Russian and English tables, so the switch below has to replace
        // something already in memory.
        Assert.Equal("русский", Localization.getLocalizedString("Both"));

        Localization.setLanguageCode("de");

        Assert.Equal("deutsch", Localization.getLocalizedString("Both"));
        Assert.Equal("english only", Localization.getLocalizedString("OnlyEn"));
        // Still one base table: changing the language must not add English a second time.
        Assert.Single(Localization.list_baseLangDictionary!);
    }

    [Theory]
    // The C and POSIX locales give an empty culture name: English, and nothing to warn about.
    [InlineData("", false)]
    [InlineData("ka-GE", false)]
    // A language the platform knows whose files are missing is worth one warning naming them.
    [InlineData("de", true)]
    public void A_language_without_files_of_its_own_warns_only_when_it_was_identified(string language, bool warns)
    {
        var w = WorldIn(language);
        WriteBoth(w);

        // The lookup makes the tables load, and the warning comes with that, so the log is read
        // after it.
        Assert.Equal("english both", Localization.getLocalizedString("Both"));
        var warnings = w.Lines(LogLevel.Warning).Where(l => l.Contains("Pop-up texts", StringComparison.Ordinal)).ToList();
        // Assert.Single also fails on a repeated warning. The path in the message has no ".txt",
        // as in the calls to FillDictionary.
        if (warns) Assert.Equal("Pop-up texts 'Localization/de/popupsLocalizable-de' not found; their keys fall back to English", Assert.Single(warnings));
        else Assert.Empty(warnings);
    }
}
