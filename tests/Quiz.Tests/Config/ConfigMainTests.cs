/*
 * Tests the static ConfigMain: the stored switches, the chosen picture, the camera view size, the
 * edition ids and the parsing of the build configuration. ConfigMain keeps its state between
 * calls, so a test that touches that state first creates a TestWorld, whose new engine makes
 * ConfigMain begin a new run, and only then reads or writes. Tests of saving look at the
 * preferences file through Reread, a second Preferences object on the same path, because the
 * engine's own object would also return values that were never flushed.
 */
using System.Numerics;
using System.Text;
using Engine2D;
using Quiz.Tests.Support;
using APP_VERSION = Quiz.ConfigMain.APP_VERSION;

namespace Quiz.Tests.Config;

public class ConfigMainTests
{
    /// <summary>What a later run of the app would read from the preferences file on disk.</summary>
    private static Preferences Reread(TestWorld w) => new(w.Engine.Preferences.FilePath, new Log { ToStderr = false });

    [Fact]
    public void A_first_start_has_music_on_manual_mode_and_no_text_mode()
    {
        // The world starts with none of these keys stored, so the three values are the defaults
        // for absent keys.
        using var w = new TestWorld();

        Assert.True(ConfigMain.IsPlayMusic);
        Assert.True(ConfigMain.IsManualMode);
        Assert.False(ConfigMain.IsTextMode);
    }

    /// <summary>
    /// The rows with -4 and 7 pin the rule as "not zero": a test for "equals 1" or "greater than 0"
    /// would fail one of them.
    /// </summary>
    [Theory]
    [InlineData("isPlayMusic", 0, false)]
    [InlineData("isPlayMusic", 1, true)]
    [InlineData("isManualMode", 0, false)]
    [InlineData("isManualMode", -4, true)]
    [InlineData("isTextMode", 1, true)]
    [InlineData("isTextMode", 7, true)]
    [InlineData("isTextMode", 0, false)]
    public void A_stored_switch_reads_true_for_any_non_zero_value(string key, int stored, bool expected)
    {
        using var w = new TestWorld();
        // The value must be in the store before the first read below, because that read loads the
        // switches for the whole run.
        w.Engine.Preferences.SetInt(key, stored);

        // The last arm takes whatever is left, so a row with a new key would be read as text mode
        // unless it gets an arm of its own.
        bool read = key switch
        {
            "isPlayMusic" => ConfigMain.IsPlayMusic,
            "isManualMode" => ConfigMain.IsManualMode,
            _ => ConfigMain.IsTextMode,
        };

        Assert.Equal(expected, read);
    }

    [Fact]
    public void The_switches_load_once_per_run_so_later_store_changes_are_not_seen()
    {
        using var w = new TestWorld();
        // This read is a step of the test and not only a check: it triggers the load. Without it,
        // the 0 stored next would be what gets loaded.
        Assert.True(ConfigMain.IsPlayMusic);

        w.Engine.Preferences.SetInt("isPlayMusic", 0);

        Assert.True(ConfigMain.IsPlayMusic);
    }

    [Fact]
    public void A_switch_written_before_any_read_is_what_the_first_read_loads()
    {
        using var w = new TestWorld();

        // The setter runs while nothing is loaded yet. The load that follows must keep this false
        // and still give the untouched music switch its default of true.
        ConfigMain.IsManualMode = false;

        Assert.False(ConfigMain.IsManualMode);
        Assert.True(ConfigMain.IsPlayMusic);
    }

    [Theory]
    [InlineData(APP_VERSION.EditionA, false)]
    [InlineData(APP_VERSION.EditionB, false)]
    [InlineData(APP_VERSION.EditionC, true)]
    [InlineData(APP_VERSION.EditionD, true)]
    [InlineData(APP_VERSION.EditionE, true)]
    public void Text_mode_reads_off_in_the_editions_without_it_but_writes_are_stored_in_every_edition(APP_VERSION edition, bool offered)
    {
        using var w = new TestWorld();
        ConfigMain.VERSION_APP = edition;
        // Storing 1 first means that a false read in EditionA or EditionB can only come from the
        // edition and not from an absent value.
        w.Engine.Preferences.SetInt("isTextMode", 1);

        Assert.Equal(offered, ConfigMain.IsTextMode);

        // The store holds 1 here, so writing false first proves that a change reaches the disk.
        // Writing true afterwards leaves 1 stored, and the last check shows that the two editions
        // without text mode still read false over it.
        ConfigMain.IsTextMode = false;
        Assert.Equal(0, Reread(w).GetInt("isTextMode"));
        ConfigMain.IsTextMode = true;
        Assert.Equal(1, Reread(w).GetInt("isTextMode"));
        Assert.Equal(offered, ConfigMain.IsTextMode);
    }

    /// <summary>
    /// Each write is wrapped in an Action so that it runs inside the test, after the world exists.
    /// Building the table writes nothing.
    /// </summary>
    public static TheoryData<string, Action, string, int> SwitchWrites => new()
    {
        { "music off", () => ConfigMain.IsPlayMusic = false, "isPlayMusic", 0 },
        { "music on", () => ConfigMain.IsPlayMusic = true, "isPlayMusic", 1 },
        { "automatic", () => ConfigMain.IsManualMode = false, "isManualMode", 0 },
        { "text mode", () => ConfigMain.IsTextMode = true, "isTextMode", 1 },
        { "counter", () => ConfigMain.SetInt("OurAdsEventsCount", 42), "OurAdsEventsCount", 42 },
    };

    [Theory]
    [MemberData(nameof(SwitchWrites))]
    public void Every_integer_write_is_on_disk_at_once(string what, Action write, string key, int expected)
    {
        using var w = new TestWorld();

        write();

        // The fallback of int.MinValue matches no expected value, so a key missing from the disk
        // fails here instead of passing by chance. Assert.True is used for its message, which
        // names the failing row.
        Assert.True(Reread(w).GetInt(key, int.MinValue) == expected, what);
        Assert.Equal(expected, ConfigMain.GetInt(key));
    }

    [Fact]
    public void String_writes_are_on_disk_at_once_and_missing_keys_read_as_their_defaults()
    {
        using var w = new TestWorld();

        // The text is Cyrillic, so the way through the file and back has to keep characters
        // outside ASCII too.
        ConfigMain.SetString("RateNotShow", "да");

        Assert.Equal("да", Reread(w).GetString("RateNotShow"));
        Assert.Equal("да", ConfigMain.GetString("RateNotShow"));
        Assert.Equal(-1, ConfigMain.GetInt("absent"));
        Assert.Equal(9, ConfigMain.GetInt("absent", 9));
        Assert.Equal("", ConfigMain.GetString("absent"));
        Assert.Equal("x", ConfigMain.GetString("absent", "x"));
    }

    [Fact]
    public void SaveSettings_flushes_what_was_put_in_the_store_directly()
    {
        using var w = new TestWorld();
        w.Engine.Preferences.SetInt("UsesUntilPrompt", 3);
        // The -1 is the default for an absent key. It proves that SetInt alone leaves the value in
        // memory, so the 3 read at the end must come from SaveSettings.
        Assert.Equal(-1, Reread(w).GetInt("UsesUntilPrompt"));

        ConfigMain.SaveSettings();

        Assert.Equal(3, Reread(w).GetInt("UsesUntilPrompt"));
    }

    [Fact]
    public void OnInit_starts_analytics_once_with_the_editions_empty_key()
    {
        using var w = new TestWorld();

        // Two explicit starts and then a switch read, which loads the settings, must together
        // leave a single "start" line in the analytics file.
        ConfigMain.OnInit();
        ConfigMain.OnInit();
        _ = ConfigMain.IsPlayMusic;

        Assert.True(w.Engine.Analytics.IsStarted);
        Assert.Equal("", w.Engine.Analytics.Key);
        Assert.Empty(w.Lines(LogLevel.Warning));
        var lines = File.ReadAllLines(w.Engine.Analytics.FilePath);
        Assert.Single(lines, l => l.Contains("\"start\"", StringComparison.Ordinal));
    }

    [Fact]
    public void A_new_engine_is_a_new_run_that_loads_and_starts_again()
    {
        // The inner scope disposes the first world before the second is made. Each value set in it
        // differs from what a new run gives: music off against on, picture 40 against 1, EditionA
        // against the build's edition. Anything carried over would therefore show.
        using (var first = new TestWorld())
        {
            ConfigMain.IsPlayMusic = false;
            ConfigMain.ISelectImg = 40;
            ConfigMain.VERSION_APP = APP_VERSION.EditionA;
        }
        using var w = new TestWorld();

        Assert.True(ConfigMain.IsPlayMusic);
        Assert.Equal(1, ConfigMain.ISelectImg);
        Assert.Equal(ConfigMain.BuildEdition, ConfigMain.VERSION_APP);
        Assert.True(w.Engine.Analytics.IsStarted);
    }

    /// <summary>
    /// 250 reads as 1 and not as 50, so "wraps" means falling back to the first picture, not taking
    /// a remainder. There is no lower limit: 0 and -5 come back as written.
    /// </summary>
    [Theory]
    [InlineData(null, 1)]
    [InlineData(101, 1)]
    [InlineData(250, 1)]
    [InlineData(100, 100)]
    [InlineData(1, 1)]
    [InlineData(57, 57)]
    [InlineData(0, 0)]
    [InlineData(-5, -5)]
    public void The_chosen_picture_reads_1_while_unset_and_wraps_above_100(int? written, int expected)
    {
        using var w = new TestWorld();
        // The null row skips the write and so tests the unset state.
        if (written is { } v) ConfigMain.ISelectImg = v;

        // Read twice to show that reading does not change the answer. The key check after it shows
        // that the choice is not put in the preferences.
        Assert.Equal(expected, ConfigMain.ISelectImg);
        Assert.Equal(expected, ConfigMain.ISelectImg);
        Assert.False(w.Engine.Preferences.HasKey("iSelectImg"));
    }

    [Fact]
    public void The_next_picture_after_100_is_1_and_after_an_unset_choice_is_2()
    {
        using var w = new TestWorld();

        // Unset reads as 1, so this writes 2. Further down, 100 + 1 writes 101, which reads back
        // as 1.
        ConfigMain.ISelectImg = ConfigMain.ISelectImg + 1;
        Assert.Equal(2, ConfigMain.ISelectImg);

        ConfigMain.ISelectImg = 100;
        ConfigMain.ISelectImg = ConfigMain.ISelectImg + 1;
        Assert.Equal(1, ConfigMain.ISelectImg);
    }

    /// <summary>
    /// Height is 2 × size, and width is height × min(screenW / screenH, 1.8). For 100 on 3000 ×
    /// 1000, the height is 200, the shape 3 is capped at 1.8 and the width is 360. For 384 on 768 ×
    /// 1024, the width is 768 × 0.75 = 576, so without FitCamera a portrait window narrows the
    /// view.
    /// </summary>
    [Theory]
    [InlineData(384f, 1024, 768, 1024f, 768f)]
    [InlineData(384f, 1536, 768, 1.8f * 768f, 768f)]
    [InlineData(300f, 1800, 1000, 1080f, 600f)]
    [InlineData(384f, 768, 1024, 576f, 768f)]
    [InlineData(100f, 3000, 1000, 360f, 200f)]
    public void The_view_size_is_twice_the_orthographic_size_high_and_at_most_1_8_times_that_wide(
        float size, int screenW, int screenH, float width, float height)
    {
        using var w = new TestWorld(screenWidth: screenW, screenHeight: screenH);
        w.AddCamera(size);

        var v = ConfigMain.CameraSize;

        Assert.Equal(width, v.X, 3);
        Assert.Equal(height, v.Y, 3);
    }

    [Fact]
    public void The_view_size_is_measured_once_per_window_size_from_the_camera_asked()
    {
        using var w = new TestWorld();
        var cam = w.AddCamera(384);
        Assert.Equal(new Vector2(1024, 768), ConfigMain.CameraSize);

        // Only the camera changes and the window does not, so the size measured before must still
        // be returned.
        cam.orthographicSize = 100;
        Assert.Equal(new Vector2(1024, 768), ConfigMain.CameraSize);

        // A new window size measures again, from the camera as it is then (2000 : 768 is capped at 1.8).
        w.Engine.Screen.width = 2000;
        Assert.Equal(1.8f * 200, ConfigMain.CameraSize.X, 3);
        Assert.Equal(200f, ConfigMain.CameraSize.Y, 3);
    }

    [Fact]
    public void Without_a_camera_the_view_size_is_zero_and_measured_later_when_one_exists()
    {
        using var w = new TestWorld();

        // The zero must not be kept as the measured size. The window stays the same, so a kept
        // zero would also be returned after the camera is added.
        Assert.Equal(Vector2.Zero, ConfigMain.CameraSize);

        w.AddCamera(384);
        Assert.Equal(new Vector2(1024, 768), ConfigMain.CameraSize);
    }

    [Theory]
    [InlineData("en")]
    [InlineData("")]
    [InlineData("ru")]
    public void The_asset_language_always_reads_ru(string written)
    {
        using var w = new TestWorld();

        // The setter accepts the value without an error, but the getter does not reflect it.
        ConfigMain.CurrentLanguages = written;

        Assert.Equal("ru", ConfigMain.CurrentLanguages);
    }

    /// <summary>
    /// The last row casts 7, which is none of the five editions listed, and expects the same id as
    /// EditionA.
    /// </summary>
    public static TheoryData<APP_VERSION, string> EditionIds => new()
    {
        { APP_VERSION.EditionA, ConfigMain.APP_ID_FULL },
        { APP_VERSION.EditionB, ConfigMain.APP_ID_FULL_2 },
        { APP_VERSION.EditionC, ConfigMain.APP_ID_FULL_3 },
        { APP_VERSION.EditionD, ConfigMain.APP_ID_FULL_4 },
        { APP_VERSION.EditionE, ConfigMain.APP_ID_FULL_5 },
        { (APP_VERSION)7, ConfigMain.APP_ID_FULL },
    };

    [Theory]
    [MemberData(nameof(EditionIds))]
    public void Each_edition_has_its_own_application_id_and_an_empty_analytics_key(APP_VERSION edition, string id)
    {
        using var w = new TestWorld();
        ConfigMain.VERSION_APP = edition;

        Assert.Equal(id, ConfigMain.GetCurrentAppID());
        Assert.Equal(id, ConfigMain.GetFullAppID());
        Assert.Equal("", ConfigMain.GetAnalyticsID());
    }

    [Fact]
    public void The_default_build_is_EditionD()
    {
        using var w = new TestWorld();

        Assert.Equal(APP_VERSION.EditionD, ConfigMain.VERSION_APP);
        // The number is pinned as well as the name, so reordering the enum's members fails here.
        Assert.Equal(3, (int)ConfigMain.VERSION_APP);
    }

    [Fact]
    public void The_shipped_configuration_has_the_forms_its_users_build_links_from()
    {
        string[] ids = { ConfigMain.APP_ID_FULL, ConfigMain.APP_ID_FULL_2, ConfigMain.APP_ID_FULL_3, ConfigMain.APP_ID_FULL_4, ConfigMain.APP_ID_FULL_5 };

        // The ids must differ from each other and have at least three lower-case parts joined by
        // dots: one part, then two or more of ".part".
        Assert.Equal(5, ids.Distinct().Count());
        Assert.All(ids, id => Assert.Matches(@"^[a-z][a-z0-9]*(\.[a-z][a-z0-9_]*){2,}$", id));
        var ads = new Uri(ConfigMain.ADS_SERVER_URL);
        // GetLeftPart with Authority returns the scheme, host and port with no slash at the end.
        // Equality therefore means that the address has no path and no trailing slash, and text
        // joined to it must bring its own slash.
        Assert.Equal(ConfigMain.ADS_SERVER_URL, ads.GetLeftPart(UriPartial.Authority));
        Assert.True(ConfigMain.STORE_APP_ID > 0);
        Assert.Matches(@"^[^@\s]+@[^@\s]+\.[a-z]+$", ConfigMain.SUPPORT_EMAIL);
        Assert.Equal("https", new Uri(ConfigMain.GROUP_PAGE_FB).Scheme);
        Assert.Equal("https", new Uri(ConfigMain.GROUP_PAGE_BK).Scheme);
        Assert.False(string.IsNullOrWhiteSpace(ConfigMain.STORE_PUBLISHER));
    }

    /// <summary>
    /// A complete configuration that each row below breaks in one place. The rows quote pieces of
    /// this text exactly, spaces included, so a change here needs the same change there.
    /// </summary>
    private const string GoodConfig = """
        { "appIds": ["a.b.c","a.b.d","a.b.e","a.b.f","a.b.g"], "analyticsKeys": ["","","","",""],
          "adsServerUrl": "https://ads.example.com", "storeAppId": 12, "supportEmail": "s@example.com",
          "groupPageFb": "https://example.org/1", "groupPageBk": "https://example.org/2", "storePublisher": "P" }
        """;

    /// <summary>
    /// In order: four ids instead of five, a missing key, a number given as a string, a null, and a
    /// number inside the list of strings.
    /// </summary>
    [Theory]
    [InlineData("\"appIds\": [\"a.b.c\",\"a.b.d\",\"a.b.e\",\"a.b.f\",\"a.b.g\"]", "\"appIds\": [\"a.b.c\",\"a.b.d\",\"a.b.e\",\"a.b.f\"]")]
    [InlineData("\"analyticsKeys\": [\"\",\"\",\"\",\"\",\"\"],", "")]
    [InlineData("\"storeAppId\": 12", "\"storeAppId\": \"12\"")]
    [InlineData("\"storePublisher\": \"P\"", "\"storePublisher\": null")]
    [InlineData("\"a.b.g\"", "5")]
    public void A_configuration_missing_a_value_or_with_a_wrong_kind_is_refused(string part, string replacement)
    {
        // Replace returns the text unchanged when the part is not found. This check makes such a
        // mismatch show as a wrong row and not as a parser that accepts too much.
        Assert.Contains(part, GoodConfig);
        var broken = GoodConfig.Replace(part, replacement, StringComparison.Ordinal);

        Assert.Throws<InvalidOperationException>(() => ConfigMain.BuildConfig.Parse(new MemoryStream(Encoding.UTF8.GetBytes(broken))));
        // Parsing the unbroken text in the same test shows that the exception came from the
        // replacement. Index 3 is the fourth id.
        var good = ConfigMain.BuildConfig.Parse(new MemoryStream(Encoding.UTF8.GetBytes(GoodConfig)));
        Assert.Equal(12, good.StoreAppId);
        Assert.Equal("a.b.f", good.AppIds[3]);
    }
}
