using Engine2D;
using Quiz.Desktop;

namespace Quiz.Tests.Desktop;

public class CommandLineTests
{
    private static (RunOptions? Options, IReadOnlyList<string> Errors) Parse(params string[] args)
    {
        RunOptions? seen = null;
        var cli = new QuizCommandLine(o => { seen = o; return 0; });
        var result = cli.Parse(args);
        if (result.Errors.Count > 0) return (null, result.Errors.Select(e => e.Message).ToList());
        result.Invoke();
        return (seen, []);
    }

    private static string SingleError(params string[] args)
    {
        var (options, errors) = Parse(args);
        Assert.Null(options);
        return Assert.Single(errors);
    }

    [Fact]
    public void Every_option_of_the_contract_is_read_under_its_name()
    {
        var (o, errors) = Parse(
            "--scene", "Game", "--picture", "7", "--assets", "/content", "--prefs", "/p.json",
            "--set", "isManualMode=0", "--set", "isTextMode=1", "--seed", "42", "--lang", "ru",
            "--headless", "--seconds", "30", "--trace", "--input", "2.5 click buttonYes", "--input", "4 key Escape",
            "--screenshot", "1.5:shot.png", "--fullscreen", "--kiosk", "--font", "/f.ttf");
        Assert.Empty(errors);
        Assert.NotNull(o);
        Assert.Equal("Game", o.Scene);
        Assert.Equal(7, o.Picture);
        Assert.Equal("/content", o.AssetsDir);
        Assert.Equal("/p.json", o.PrefsPath);
        Assert.False(o.AssetsDirIsDefault || o.PrefsPathIsDefault);
        Assert.Equal([new PreferenceSetting("isManualMode", 0), new PreferenceSetting("isTextMode", 1)], o.Settings);
        Assert.Equal(42, o.Seed);
        Assert.Equal("ru", o.Language);
        Assert.True(o.Headless);
        Assert.Equal(30, o.Seconds);
        Assert.True(o.Trace);
        Assert.Equal([ScriptedKind.Click, ScriptedKind.Key], o.Inputs.Select(i => i.Kind));
        Assert.Equal("buttonYes", o.Inputs[0].Target);
        Assert.Equal([new ScreenshotRequest(1.5, "shot.png")], o.Screenshots);
        Assert.True(o.Fullscreen);
        Assert.True(o.Kiosk);
        Assert.Equal("/f.ttf", o.FontPath);
    }

    [Fact]
    public void Without_options_the_game_runs_windowed_with_the_default_folders()
    {
        var (o, errors) = Parse();
        Assert.Empty(errors);
        Assert.NotNull(o);
        Assert.False(o.Headless);
        Assert.Null(o.Scene);
        Assert.Equal(Path.Combine(AppContext.BaseDirectory, "assets"), o.AssetsDir);
        Assert.EndsWith(Path.Combine("picture-quiz", "prefs.json"), o.PrefsPath);
        Assert.EndsWith(Path.Combine("picture-quiz", "analytics.log"), o.AnalyticsPath);
        Assert.NotEqual(Path.GetDirectoryName(o.PrefsPath), Path.GetDirectoryName(o.AssetsDir));        Assert.True(o.AssetsDirIsDefault && o.PrefsPathIsDefault);
    }

    [Theory]
    [InlineData("isManualMode=0", "isManualMode", 0)]
    [InlineData("NeedEventsUntilPrompt=-5", "NeedEventsUntilPrompt", -5)]
    [InlineData(" UsesUntilPrompt = 12 ", "UsesUntilPrompt", 12)]
    public void Set_takes_a_key_and_an_integer(string text, string key, int value)
    {
        var (o, _) = Parse("--set", text);
        Assert.Equal(new PreferenceSetting(key, value), Assert.Single(o!.Settings));
    }

    [Theory]
    [InlineData("isManualMode", "expected KEY=INT")]
    [InlineData("=1", "the key before '=' is empty")]
    [InlineData("isTextMode=yes", "'yes' is not an integer")]
    [InlineData("isTextMode=1.5", "'1.5' is not an integer")]
    [InlineData("isTextMode=", "'' is not an integer")]
    [InlineData("isTextMode=99999999999", "'99999999999' is not an integer")]
    [InlineData("odd=key=3", "'key=3' is not an integer")]
    public void Set_rejects_bad_values_naming_them(string text, string message)
    {
        string error = SingleError("--set", text);
        Assert.Contains($"--set '{text}'", error);
        Assert.Contains(message, error);
    }

    [Fact]
    public void Set_reports_each_bad_value_of_a_repeated_option()
    {
        var (o, errors) = Parse("--set", "isTextMode=1", "--set", "b=x", "--set", "c");
        Assert.Null(o);
        Assert.Equal(2, errors.Count);
        Assert.Contains(errors, e => e.Contains("'b=x'"));
        Assert.Contains(errors, e => e.Contains("'c'"));
    }

    [Theory]
    [InlineData("click buttonYes", "is not a time in seconds")]
    [InlineData("-1 click buttonYes", "is not a time in seconds")]
    [InlineData("2", "expected \"T ACTION [TARGET]\"")]
    [InlineData("2 jump buttonYes", "unknown action 'jump'")]
    [InlineData("2 click", "missing argument")]
    [InlineData("2 key Spacebar", "unknown key 'Spacebar'")]
    [InlineData("2 key Digit5", "unknown key 'Digit5'")]
    [InlineData("2 key 10", "unknown key '10'")]
    [InlineData("2 drag tile 10 20", "missing argument")]
    [InlineData("2 drag tile ten 20 1", "'ten' is not a finite number")]
    [InlineData("NaN click buttonYes", "'NaN' is not a time in seconds")]
    [InlineData("Infinity click buttonYes", "'Infinity' is not a time in seconds")]
    [InlineData("2 drag tile NaN 20 1", "'NaN' is not a finite number")]
    [InlineData("2 drag tile 10 20 Infinity", "'Infinity' is not a finite number")]
    public void Input_rejects_malformed_actions(string text, string message)
    {
        string error = SingleError("--input", text);
        Assert.Contains($"'{text}'", error);
        Assert.Contains(message, error);
    }

    [Fact]
    public void Input_keeps_each_action_with_its_text()
    {
        var (o, _) = Parse("--input", "3 drag rectScrollConteiner -200 0 0.5", "--input", "1.25 press buttonNo");
        Assert.Equal(2, o!.Inputs.Count);
        var drag = o.Inputs[0];
        Assert.Equal((3.0, ScriptedKind.Drag, "rectScrollConteiner", -200f, 0f, 0.5f), (drag.Time, drag.Kind, drag.Target, drag.Dx, drag.Dy, drag.Duration));
        Assert.Equal("drag rectScrollConteiner -200 0 0.5", drag.Text);
        Assert.Equal((1.25, ScriptedKind.Press, "press buttonNo"), (o.Inputs[1].Time, o.Inputs[1].Kind, o.Inputs[1].Text));
    }

    [Theory]
    [InlineData("2.5:shot.png", 2.5, "shot.png")]
    [InlineData("0:/tmp/a b/first.PNG", 0, "/tmp/a b/first.PNG")]
    [InlineData("3:C:\\shots\\x.png", 3, "C:\\shots\\x.png")]
    public void Screenshot_splits_time_and_file_at_the_first_colon(string text, double time, string path)
    {
        var (o, _) = Parse("--screenshot", text);
        Assert.Equal([new ScreenshotRequest(time, path)], o!.Screenshots);
    }

    [Fact]
    public void Screenshot_is_repeatable_and_keeps_every_request()
    {
        var (o, errors) = Parse("--screenshot", "1:menu.png", "--screenshot", "4.5:dragged.png");
        Assert.Empty(errors);
        Assert.Equal([new ScreenshotRequest(1, "menu.png"), new ScreenshotRequest(4.5, "dragged.png")], o!.Screenshots);
    }

    [Theory]
    [InlineData("shot.png", "expected T:FILE")]
    [InlineData("soon:shot.png", "'soon' is not a time in seconds")]
    [InlineData("-1:shot.png", "'-1' is not a time in seconds")]
    [InlineData("2:", "the file name after ':' is empty")]
    [InlineData("2:shot.jpg", "must end in .png")]
    public void Screenshot_rejects_malformed_requests(string text, string message)
    {
        Assert.Contains(message, SingleError("--screenshot", text));
    }

    [Theory]
    [InlineData(new[] { "--headless" }, "--headless needs --seconds")]
    [InlineData(new[] { "--seconds", "0" }, "expected a positive number of seconds")]
    [InlineData(new[] { "--seconds", "2,5" }, "expected a positive number of seconds")]
    [InlineData(new[] { "--picture", "0" }, "from 1 to 100")]
    [InlineData(new[] { "--picture", "101" }, "from 1 to 100")]
    [InlineData(new[] { "--seed", "x" }, "x")]
    [InlineData(new[] { "--sceen", "Game" }, "--sceen")]
    public void Other_bad_command_lines_are_refused_before_the_run(string[] args, string message)
    {
        var (o, errors) = Parse(args);
        Assert.Null(o);
        Assert.Contains(errors, e => e.Contains(message));
    }

    [Theory]
    [InlineData("http://127.0.0.1:8080", "http://127.0.0.1:8080")]
    [InlineData("http://127.0.0.1:8080/", "http://127.0.0.1:8080")]
    [InlineData("https://ads.example.org/promo/", "https://ads.example.org/promo")]
    public void Ad_server_takes_a_base_address_without_its_last_slash(string text, string expected)
    {
        var (o, errors) = Parse("--ad-server", text);
        Assert.Empty(errors);
        Assert.Equal(expected, o!.AdServer);
    }

    [Theory]
    [InlineData("127.0.0.1:8080", "absolute http or https")]
    [InlineData("ftp://ads.example.org", "absolute http or https")]
    [InlineData("file:///tmp/ads", "absolute http or https")]
    [InlineData("javascript:alert(1)", "absolute http or https")]
    [InlineData("http://", "absolute http or https")]
    [InlineData("http://ads.example.org/?id=1", "before any '?' or '#'")]
    [InlineData("http://ads.example.org/#top", "before any '?' or '#'")]
    [InlineData("http://user:secret@ads.example.org", "user name or password")]
    public void Ad_server_refuses_what_is_not_a_base_address(string text, string message)
    {
        string error = SingleError("--ad-server", text);
        Assert.Contains($"--ad-server '{text}'", error);
        Assert.Contains(message, error);
    }

    [Fact]
    public void Seconds_are_read_in_the_invariant_culture()
    {
        var saved = System.Globalization.CultureInfo.CurrentCulture;
        System.Globalization.CultureInfo.CurrentCulture = new System.Globalization.CultureInfo("de-DE");
        try
        {
            var (o, _) = Parse("--seconds", "2.5", "--screenshot", "1.5:a.png");
            Assert.Equal(2.5, o!.Seconds);
            Assert.Equal(1.5, o.Screenshots[0].Time);
        }
        finally { System.Globalization.CultureInfo.CurrentCulture = saved; }
    }

    [Fact]
    public void Check_content_is_a_subcommand_that_does_not_start_the_game()
    {
        bool started = false;
        var cli = new QuizCommandLine(_ => { started = true; return 0; });
        string missing = Path.Combine(Path.GetTempPath(), "no-such-content-" + Guid.NewGuid().ToString("N"));
        int code = cli.Parse("check-content", missing).Invoke(new System.CommandLine.InvocationConfiguration { Error = TextWriter.Null, Output = TextWriter.Null });
        Assert.False(started);
        Assert.NotEqual(0, code);
    }

    /// <summary>The program as a user starts it: exit code, standard output, standard error.</summary>
    private static (int Code, string Out, string Err) Start(params string[] args)
    {
        bool started = false;
        var cli = new QuizCommandLine(_ => { started = true; return 0; });
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        int code = cli.Run(args, stdout, stderr);
        if (code == GameRunner.UsageError) Assert.False(started);
        return (code, stdout.ToString(), stderr.ToString());
    }

    [Theory]
    [InlineData(new[] { "--picture", "abc" }, "--picture 'abc': expected a picture number from 1 to 100")]
    [InlineData(new[] { "--seconds", "-1" }, "--seconds '-1': expected a positive number of seconds")]
    [InlineData(new[] { "--seconds", "abc" }, "--seconds 'abc': expected a positive number of seconds")]
    [InlineData(new[] { "--seed", "x" }, "--seed 'x': expected a whole number")]
    [InlineData(new[] { "--seed", "99999999999" }, "--seed '99999999999': expected a whole number")]
    [InlineData(new[] { "--picture", "3", "--picture", "4" }, "--picture given 2 times ('3', '4'): expected one value")]
    [InlineData(new[] { "--assets", "a", "--assets", "b" }, "--assets given 2 times")]
    [InlineData(new[] { "--seconds", "2", "--seconds", "3" }, "--seconds given 2 times")]
    [InlineData(new[] { "--headless", "--seconds", "2", "--seconds", "3" }, "--seconds given 2 times")]
    [InlineData(new[] { "--headless", "--seconds", "x" }, "--seconds 'x': expected a positive number of seconds")]
    [InlineData(new[] { "--set", "isManualmode=0" }, "the game stores no key 'isManualmode'; it stores isPlayMusic, isManualMode, isTextMode, OurAdsEventsCount, RateNotShow, EventsUntilPrompt, UsesUntilPrompt, NeedEventsUntilPrompt")]
    [InlineData(new[] { "--sceen", "Game" }, "'--sceen'")]
    [InlineData(new[] { "--prefs", "" }, "--prefs '': expected a file name")]
    [InlineData(new[] { "--prefs", "/" }, "--prefs '/': is a folder; expected a file")]
    public void A_bad_option_is_one_line_naming_it_and_exit_code_2(string[] args, string expected)
    {
        var (code, stdout, stderr) = Start(args);
        Assert.Equal(2, code);
        Assert.Equal("", stdout);
        string line = Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("quiz: ", line);
        Assert.Contains(expected, line);
        Assert.DoesNotContain("Exception", line);
    }

    [Fact]
    public void Help_is_the_quiz_program_s_and_lists_the_keys_set_may_write()
    {
        var (code, stdout, _) = Start("--help");
        Assert.Equal(0, code);
        Assert.Contains("Usage:\n  quiz [command] [options]", stdout.ReplaceLineEndings("\n"));
        foreach (var key in StoredKeys.All) Assert.Contains(key, stdout);
        // Every scene --scene accepts, and no word of one that is yet to come.
        string scene = stdout.Split('\n').Single(l => l.TrimStart().StartsWith("--scene", StringComparison.Ordinal));
        foreach (var name in new[] { "MainMenu", "Game", "PopUps" }) Assert.Contains(name, scene);
        Assert.DoesNotContain("once it exists", scene);
    }
}
