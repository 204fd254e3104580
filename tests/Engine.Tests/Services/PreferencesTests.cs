/*
 * Exercises a key/value store of integers and strings that lives in a JSON file. A typical test
 * builds a Preferences on a path in a temporary folder, sets values, calls Save, and then builds a
 * second Preferences on the same path, so that the asserted values come from disk and not from
 * memory. xUnit makes a new instance of the class for each test case, so folder and log start
 * fresh, and Dispose removes the folder. The captured log is part of what is checked: problems
 * with a file must show up as a known number of entries at a known level.
 */
using System.Text;

namespace Engine2D.Tests.Services;

public sealed class PreferencesTests : IDisposable
{
    private readonly TempFolder _dir = new();
    private readonly Log _log = new() { ToStderr = false, Capture = true };

    public void Dispose() => _dir.Dispose();

    /// <summary>
    /// The path alone creates nothing, so a store built on it starts from a missing file unless the
    /// test has written one first.
    /// </summary>
    private string PrefsPath => _dir.File("prefs.json");

    [Fact]
    public void ValuesSurviveSaveAndReload()
    {
        var prefs = new Preferences(PrefsPath, _log);
        prefs.SetInt("isPlayMusic", 1);
        // The two ends of the int range show that no digit or sign is lost on the way through the
        // file.
        prefs.SetInt("min", int.MinValue);
        prefs.SetInt("max", int.MaxValue);
        // Quotes, newline, tab and backslash need escaping in JSON, the braces must not be taken
        // for structure, and the Cyrillic letters must survive the encoding.
        prefs.SetString("name", "Привет \"мир\"\n\t\\ {}");
        prefs.SetString("empty", "");
        prefs.SetString("Ключ", "v");
        Assert.True(prefs.Save());

        var again = new Preferences(PrefsPath, _log);

        Assert.Equal(1, again.GetInt("isPlayMusic"));
        Assert.Equal(int.MinValue, again.GetInt("min"));
        Assert.Equal(int.MaxValue, again.GetInt("max"));
        Assert.Equal("Привет \"мир\"\n\t\\ {}", again.GetString("name"));
        // The non-empty default tells a stored empty string from a missing key: a store that
        // dropped empty values would answer "default" here.
        Assert.Equal("", again.GetString("empty", "default"));
        Assert.Equal("v", again.GetString("Ключ"));
        Assert.Empty(_log.Lines);
    }

    [Fact]
    public void NothingIsWrittenUntilSave()
    {
        new Preferences(PrefsPath, _log).SetInt("a", 1);

        Assert.Empty(_dir.Names());
        // A second store on the same path sees no key "a" and gives -1, the default of GetInt when
        // the caller passes none.
        Assert.Equal(-1, new Preferences(PrefsPath, _log).GetInt("a"));
    }

    [Fact]
    public void IntegersAndStringsAreDistinctKinds()
    {
        var prefs = new Preferences(PrefsPath, _log);
        prefs.SetInt("n", 5);
        prefs.SetString("s", "7");

        // Reading a key as the other kind gives the caller's default and converts nothing: the
        // string "7" does not become 7, although HasKey is true for it.
        Assert.Equal("dflt", prefs.GetString("n", "dflt"));
        Assert.Equal(-2, prefs.GetInt("s", -2));
        Assert.True(prefs.HasKey("n"));
        Assert.True(prefs.HasKey("s"));

        // A write of the other kind replaces the value and its kind, also on disk.
        prefs.SetString("n", "five");
        prefs.SetInt("s", 7);
        prefs.Save();
        var again = new Preferences(PrefsPath, _log);

        Assert.Equal("five", again.GetString("n"));
        // Only one kind is stored per key, so the earlier integer 5 must not come back once "five"
        // has replaced it.
        Assert.Equal(-1, again.GetInt("n"));
        Assert.Equal(7, again.GetInt("s"));
        Assert.Equal("", again.GetString("s"));
    }

    [Fact]
    public void MissingKeysGiveTheDefaultsAndDeleteForgetsKeys()
    {
        var prefs = new Preferences(PrefsPath, _log);
        Assert.Equal(-1, prefs.GetInt("none"));
        Assert.Equal(0, prefs.GetInt("none", 0));
        Assert.Equal("", prefs.GetString("none"));
        Assert.False(prefs.HasKey("none"));

        prefs.SetInt("a", 1);
        prefs.SetString("b", "x");
        prefs.Save();
        prefs.DeleteKey("a");
        // DeleteKey needs a Save of its own to reach the disk; without this one the reload below
        // would still find "a" from the first save.
        prefs.Save();
        var again = new Preferences(PrefsPath, _log);

        Assert.False(again.HasKey("a"));
        Assert.Equal(-1, again.GetInt("a"));
        Assert.Equal("x", again.GetString("b"));
    }

    [Fact]
    public void SaveCreatesTheFolderAndLeavesNoTemporaryFile()
    {
        // Neither "user" nor "data" exists yet, so Save has to create both levels before it can
        // write.
        string nested = _dir.File("user", "data", "prefs.json");
        var prefs = new Preferences(nested, _log);
        prefs.SetInt("a", 1);

        Assert.True(prefs.Save());
        // The second save meets an existing prefs.json, so replacing a file is covered as well as
        // creating one.
        prefs.SetInt("a", 2);
        Assert.True(prefs.Save());

        Assert.Equal(["prefs.json"], Directory.GetFiles(_dir.File("user", "data")).Select(Path.GetFileName));
        Assert.Equal(2, new Preferences(nested, _log).GetInt("a"));
    }

    [Fact]
    public void TemporaryFileLeftByACrashIsIgnoredAndReplaced()
    {
        var first = new Preferences(PrefsPath, _log);
        first.SetInt("a", 1);
        first.Save();
        // A crash in the middle of the next save leaves a half-written temporary file.
        File.WriteAllText(first.TempPath, "{\"a\": 2, \"b");

        // Loading reads prefs.json and ignores the temporary file, so the value of the last
        // complete save, 1, comes back and not the half-written 2.
        var prefs = new Preferences(PrefsPath, _log);
        Assert.Equal(1, prefs.GetInt("a"));

        prefs.SetInt("a", 3);
        Assert.True(prefs.Save());
        // The leftover is gone after the next successful save, and the empty log below shows that
        // it was not treated as an error.
        Assert.Equal(["prefs.json"], _dir.Names());
        Assert.Equal(3, new Preferences(PrefsPath, _log).GetInt("a"));
        Assert.Empty(_log.Lines);
    }

    [Fact]
    public void FailedSaveKeepsTheOldFileAndLeavesNoTemporaryFile()
    {
        var prefs = new Preferences(PrefsPath, _log);
        prefs.SetInt("a", 1);
        prefs.Save();
        string before = File.ReadAllText(PrefsPath);
        Directory.CreateDirectory(prefs.TempPath); // the temporary file cannot be made

        prefs.SetInt("a", 2);
        // Failure is reported by the return value and one logged error that names the file; no
        // exception reaches the caller.
        Assert.False(prefs.Save());

        // New content goes to the temporary file first and takes the real name only at the end, so
        // a failure at the first step leaves the previous settings untouched.
        Assert.Equal(before, File.ReadAllText(PrefsPath));
        Assert.Equal(LogLevel.Error, Assert.Single(_log.Lines).Level);
        Assert.Contains(PrefsPath, _log.Lines[0].Text);
    }

    [Fact]
    public void FailedRenameRemovesTheTemporaryFile()
    {
        Directory.CreateDirectory(PrefsPath); // the rename target is taken by a folder
        var prefs = new Preferences(PrefsPath, _log);
        prefs.SetInt("a", 1);

        Assert.False(prefs.Save());

        // Unlike in the test above, the temporary file can be written here and the later step
        // fails, so Save itself has to remove what it wrote.
        Assert.False(File.Exists(prefs.TempPath));
        Assert.Equal(LogLevel.Error, Assert.Single(_log.Lines).Level);
    }

    /// <summary>
    /// Pairs of a label and the raw file content. "truncated" and "trailing data" both begin with a
    /// readable "a": 1, which must not be used: the test expects -1 for "a", so a file is taken as
    /// a whole or not at all.
    /// </summary>
    public static TheoryData<string, byte[]> BrokenFiles() => new()
    {
        { "empty", [] },
        { "truncated", Encoding.UTF8.GetBytes("{\"a\": 1, \"b\"") },
        { "not JSON", Encoding.UTF8.GetBytes("isPlayMusic=1") },
        { "array root", Encoding.UTF8.GetBytes("[1, 2]") },
        { "trailing data", Encoding.UTF8.GetBytes("{\"a\": 1} {}") },
        { "binary", [0x00, 0xFF, 0xFE, 0x7B] },
    };

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void BrokenFileIsMovedAsideAndDefaultsUsed(string what, byte[] content)
    {
        File.WriteAllBytes(PrefsPath, content);

        var prefs = new Preferences(PrefsPath, _log);

        Assert.Equal(-1, prefs.GetInt("a"));
        Assert.False(prefs.HasKey("a"));
        // The name put aside has a varying suffix, hence the pattern; Single also proves that just
        // one copy was made.
        string aside = Assert.Single(Directory.GetFiles(_dir.Path, "prefs.json.broken-*"));
        // Comparing bytes shows that the content was moved as it stood, not decoded and written
        // again.
        Assert.Equal(content, File.ReadAllBytes(aside));
        // The label goes into the failure message, since the byte array alone would not tell which
        // case failed.
        Assert.False(File.Exists(PrefsPath), what);
        var line = Assert.Single(_log.Lines);
        Assert.Equal(LogLevel.Error, line.Level);
        Assert.Contains(PrefsPath, line.Text);
        Assert.Contains(aside, line.Text);

        // The store works on, and the broken file stays for inspection.
        prefs.SetInt("a", 4);
        Assert.True(prefs.Save());
        Assert.Equal(4, new Preferences(PrefsPath, _log).GetInt("a"));
        Assert.True(File.Exists(aside));
    }

    [Fact]
    public void EachBrokenFileGetsItsOwnPlaceAside()
    {
        // Neither text is JSON, so both loads move the file aside. If the second move reused the
        // first name, "first" would be lost.
        File.WriteAllText(PrefsPath, "first");
        _ = new Preferences(PrefsPath, _log);
        File.WriteAllText(PrefsPath, "second");
        _ = new Preferences(PrefsPath, _log);

        string[] aside = Directory.GetFiles(_dir.Path, "prefs.json.broken-*");
        // The contents are sorted because Directory.GetFiles promises no order.
        Assert.Equal(["first", "second"], aside.Select(File.ReadAllText).Order());
        Assert.Equal(2, _log.Lines.Count);
    }

    /// <summary>
    /// Each value is valid JSON but not a string or an int: 4294967296 is 2^32, above int.MaxValue
    /// (2147483647), and 1.5 has a fraction. Such a value costs one warning and its own key, not
    /// the whole file.
    /// </summary>
    [Theory]
    [InlineData("fraction", "1.5")]
    [InlineData("out of int range", "4294967296")]
    [InlineData("huge", "1e400")]
    [InlineData("bool", "true")]
    [InlineData("null", "null")]
    [InlineData("nested object", "{\"x\": {\"y\": 1}}")]
    [InlineData("array", "[1, \"two\"]")]
    public void OneValueOfAnotherKindIsSkippedAndEveryOtherSettingKept(string what, string value)
    {
        // The odd value stands between good ones, so the loader must step over all of it, nested
        // objects and arrays included, to reach "isTextMode" and "name".
        string text = "{\"isPlayMusic\": 0, \"odd\": " + value + ", \"isTextMode\": 1, \"name\": \"Маша\"}";
        File.WriteAllText(PrefsPath, text);

        var prefs = new Preferences(PrefsPath, _log);

        // The default 1 differs from the stored 0, so a lost setting cannot pass for a kept one.
        Assert.Equal(0, prefs.GetInt("isPlayMusic", 1));
        Assert.Equal(1, prefs.GetInt("isTextMode"));
        Assert.Equal("Маша", prefs.GetString("name"));
        Assert.False(prefs.HasKey("odd"), what);
        Assert.Empty(Directory.GetFiles(_dir.Path, "prefs.json.broken-*"));
        var line = Assert.Single(_log.Lines);
        Assert.Equal(LogLevel.Warning, line.Level);
        Assert.Contains("\"odd\"", line.Text);

        // A save keeps the skipped value as it was written, until the key is set.
        prefs.SetInt("isPlayMusic", 1);
        Assert.True(prefs.Save());
        // GetRawText compares the spelling and not the value, so 1e400 or the spaces inside the
        // nested object must come through the save unchanged.
        using (var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllBytes(PrefsPath)))
            Assert.Equal(System.Text.Json.JsonDocument.Parse(value).RootElement.GetRawText(), doc.RootElement.GetProperty("odd").GetRawText());
        // Setting the key ends the keeping of the old value; the reload must find 3 under "odd".
        prefs.SetInt("odd", 3);
        prefs.Save();
        Assert.Equal(3, new Preferences(PrefsPath, _log).GetInt("odd"));
    }

    /// <summary>
    /// What counts is the numeric value and not the notation: 1e2 is 100 and 2.0 is 2, while 1.5 in
    /// the test above is skipped. The empty log shows that these forms bring no warning.
    /// </summary>
    [Theory]
    [InlineData("2.0", 2)]
    [InlineData("1e2", 100)]
    [InlineData("-0", 0)]
    public void IntegralNumbersWrittenAnotherWayReadAsIntegers(string value, int expected)
    {
        File.WriteAllText(PrefsPath, "{\"a\": " + value + "}");
        Assert.Equal(expected, new Preferences(PrefsPath, _log).GetInt("a"));
        Assert.Empty(_log.Lines);
    }

    [Fact]
    public void AFileThatStartsWithAByteOrderMarkIsRead()
    {
        // EF BB BF is the UTF-8 byte order mark. Were it read as part of the JSON, the file would
        // count as broken and be moved aside; the last assertion shows it still in place.
        File.WriteAllBytes(PrefsPath, [0xEF, 0xBB, 0xBF, .. Encoding.UTF8.GetBytes("{\"isManualMode\": 0, \"s\": \"x\"}")]);

        var prefs = new Preferences(PrefsPath, _log);

        Assert.Equal(0, prefs.GetInt("isManualMode", 1));
        Assert.Equal("x", prefs.GetString("s"));
        Assert.Empty(_log.Lines);
        Assert.Equal(["prefs.json"], _dir.Names());
    }

    /// <summary>
    /// Opening a FIFO for reading can block until a writer appears, and /dev/zero never ends, so a
    /// plain read of either could hang the program at start.
    /// </summary>
    [Fact]
    public async Task AFifoOrALinkToADeviceIsNotReadAndCountsAsMissing()
    {
        // On other systems the test passes without checking anything.
        if (!OperatingSystem.IsLinux()) return;
        string fifo = _dir.File("fifo.json");
        TempFolder.MakeFifo(fifo);
        string zero = _dir.File("zero.json");
        File.CreateSymbolicLink(zero, "/dev/zero");

        foreach (var path in new[] { fifo, zero })
        {
            // The constructor is synchronous, so it runs on a pool thread; WaitAsync then turns a
            // hang into a TimeoutException after 10 seconds instead of stalling the test run.
            var prefs = await Task.Run(() => new Preferences(path, _log)).WaitAsync(TimeSpan.FromSeconds(10));
            Assert.Equal(-1, prefs.GetInt("a"));
            // A save replaces the entry with a regular file and never writes into the device.
            prefs.SetInt("a", 5);
            Assert.True(prefs.Save());
            Assert.Equal(5, new Preferences(path, _log).GetInt("a"));
        }
        // One error for each of the two paths, from the first load; the save and the reload of the
        // now regular file add none.
        Assert.Equal(2, _log.Lines.Count(l => l.Level == LogLevel.Error));
        Assert.Contains(_log.Lines, l => l.Text.Contains("FIFO"));
        Assert.Contains(_log.Lines, l => l.Text.Contains("character device"));
        // A special file is not moved aside as a broken one would be.
        Assert.Empty(Directory.GetFiles(_dir.Path, "*.broken-*"));
    }

    [Fact]
    public void Another_copy_of_the_game_in_the_middle_of_a_save_does_not_make_this_one_fail()
    {
        var prefs = new Preferences(PrefsPath, _log);
        prefs.SetInt("a", 1);
        // The other copy holds its temporary file, under the old shared name or its own, open for writing.
        using var shared = new FileStream(PrefsPath + ".tmp", FileMode.Create, FileAccess.Write, FileShare.None);
        // The id of this process plus one stands for another copy, so the name differs from the
        // one this process uses. Both streams stay open until the test ends, and so during Save.
        using var own = new FileStream($"{PrefsPath}.{Environment.ProcessId + 1}.tmp", FileMode.Create, FileAccess.Write, FileShare.None);
        Assert.True(prefs.Save());
        Assert.Equal(1, new Preferences(PrefsPath, _log).GetInt("a"));
        Assert.DoesNotContain(_log.Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void A_temporary_file_left_by_a_killed_save_goes_when_it_is_old_and_stays_while_fresh()
    {
        // The first two names belong to prefs.json and differ only in age; the third belongs to
        // other.json.
        string old = PrefsPath + ".4242.tmp", fresh = PrefsPath + ".4343.tmp", other = _dir.File("other.json.1.tmp");
        foreach (var f in new[] { old, fresh, other }) File.WriteAllText(f, "{");
        // One minute past the limit, so the file is clearly stale whatever the value of StaleTemp.
        File.SetLastWriteTimeUtc(old, DateTime.UtcNow - Preferences.StaleTemp - TimeSpan.FromMinutes(1));
        // Backdated too, so that its survival depends on its name and not on a fresh time.
        File.SetLastWriteTimeUtc(other, DateTime.UtcNow - TimeSpan.FromDays(1));
        // Building the store does the clean-up; no Save is needed.
        _ = new Preferences(PrefsPath, _log);
        Assert.False(File.Exists(old));
        Assert.True(File.Exists(fresh));
        Assert.True(File.Exists(other));
    }
}
