using System.Numerics;
using Engine2D;
using Quiz.Desktop;
using Quiz.Tests.Support;

namespace Quiz.Tests.Desktop;

/// <summary>Whole runs of the program's runner, headless, on a small scene of the test's own.</summary>
public sealed class HeadlessRunTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("quiz-run-").FullName;

    private string Content => Path.Combine(_folder, "content");

    public HeadlessRunTests()
    {
        Directory.CreateDirectory(Path.Combine(Content, "Sound"));
        // 2000 samples at 8 kHz: exactly 0.25 s.
        File.WriteAllBytes(Path.Combine(Content, "Sound", "beep.wav"), TestWorld.Wav(2000));
    }

    public void Dispose()
    {
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { }
    }

    /// <summary>Does one of each thing the trace reports, at known times.</summary>
    private sealed class Probe : Component
    {
        private AudioSource _voice = null!;
        private AudioSource _music = null!;

        protected override void Start()
        {
            _voice = gameObject.AddComponent<AudioSource>();
            _voice.volume = 0.8f;
            _music = gameObject.AddComponent<AudioSource>();
            _voice.PlayOneShot(Engine.Resources.LoadAudioClip("Sound/beep")!);
            Log.Info($"isTextMode={Engine.Preferences.GetInt("isTextMode")} roll={Engine.Random.Range(0, 1_000_000)}");
            Invoke(nameof(Later), 0.5f);
        }

        protected override void Update()
        {
            if (Engine.Input.GetMouseButtonDown(0)) Log.Info($"down at {Engine.Input.mousePosition.X},{Engine.Input.mousePosition.Y}");
        }

        public void Later()
        {
            _music.clip = Engine.Resources.LoadAudioClip("Sound/beep");
            _music.loop = true;
            _music.Play();
            Engine.Urls.Open("https://example.org/page");
            Engine.Analytics.Start("key");
            Engine.Analytics.LogEvent("MainMenu_FB");
            Engine.Audio.ReportSoundsCut(2);
            Time.timeScale = 0;
            Log.Warning("missing Sound/none");
        }
    }

    private static void TestScene(Engine engine)
    {
        var cam = new GameObject(engine, "Main Camera");
        cam.AddComponent<Camera>();
        new GameObject(engine, "probe").AddComponent<Probe>();
        var button = new GameObject(engine, "buttonYes");
        button.transform.position = new Vector3(100, 50, 0);
        button.AddComponent<BoxCollider2D>().size = new Vector2(80, 80);
    }

    /// <summary>The test scene with a drawn marker, a hidden object and a button past the window's right edge.</summary>
    private static void SceneWithExtras(Engine engine)
    {
        TestScene(engine);
        var marker = new GameObject(engine, "marker");
        marker.transform.position = new Vector3(-20.5f, 7, 3);
        marker.AddComponent<SpriteRenderer>().size = new Vector2(10, 10);
        var hidden = new GameObject(engine, "hidden");
        hidden.transform.position = new Vector3(1, 2, 0);
        hidden.AddComponent<SpriteRenderer>();
        hidden.SetActive(false);
        var far = new GameObject(engine, "farTile");
        far.transform.position = new Vector3(600, 0, 0);
        far.AddComponent<BoxCollider2D>().size = new Vector2(80, 80);
    }

    [Fact]
    public void A_dump_writes_the_named_object_or_every_drawn_active_one()
    {
        var (_, trace, errors) = Run(Options("0.1 dump buttonYes", "0.2 dump", "0.3 dump hidden", "0.4 dump ghost"), e => e.Scenes.Register("Game", SceneWithExtras));

        var objects = trace.Where(l => Kind(l) == "object").ToArray();
        Assert.Equal(
        [
            "0.100 object buttonYes x=100 y=50 z=0 active=1",
            // Only what draws: the camera, the probe, the button and the far object have no renderer, the hidden one is inactive.
            "0.200 object marker x=-20.5 y=7 z=3 active=1",
            "0.300 object hidden x=1 y=2 z=0 active=0",
        ], objects);
        Assert.Contains("0.400 error Scripted input 'dump ghost': no object named 'ghost'", trace);
        Assert.Contains("no object named 'ghost'", errors);
    }

    [Fact]
    public void A_dump_is_written_without_the_trace()
    {
        var (_, lines, _) = Run(Options("0.1 dump buttonYes") with { Trace = false }, e => e.Scenes.Register("Game", SceneWithExtras));
        Assert.Equal(["0.100 object buttonYes x=100 y=50 z=0 active=1"], lines);
    }

    [Theory]
    [InlineData("0.1 click farTile")]
    [InlineData("0.1 press farTile")]
    [InlineData("0.1 drag farTile -300 0 0.2")]
    public void A_touch_on_an_object_whose_centre_is_off_the_window_is_an_error_naming_it(string input)
    {
        var (code, trace, errors) = Run(Options(input), e => e.Scenes.Register("Game", SceneWithExtras));

        Assert.Equal(0, code);
        // The far object's centre is 1112 pixels from the left of a 1024-pixel window.
        Assert.Contains("the centre of 'farTile' is off the window (at 1112,384 in 1024×768)", errors);
        Assert.DoesNotContain(trace, l => Kind(l) == "input" || l.Contains("down at"));
    }

    private static string Kind(string traceLine) => traceLine.Split(' ')[1];

    private RunOptions Options(params string[] inputs) => new()
    {
        AssetsDir = Content,
        PrefsPath = Path.Combine(_folder, "prefs.json"),
        AnalyticsPath = Path.Combine(_folder, "analytics.log"),
        Headless = true,
        Seconds = 1,
        Trace = true,
        Seed = 5,
        LogToStderr = false,
        Settings = [new PreferenceSetting("isTextMode", 1)],
        Inputs = inputs.Select(ScriptedAction.Parse).ToList(),
        AdServer = TestWorld.NoAdServer,
    };

    private static (int Code, string[] Trace, string Errors) Run(RunOptions options, Action<Engine> register) =>
        Run(options, new GameHooks { RegisterScenes = register });

    private static (int Code, string[] Trace, string Errors) Run(RunOptions options, GameHooks hooks)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        var savedError = Console.Error;
        // The input script also reports a missing target on the process's stderr.
        Console.SetError(stderr);
        try
        {
            int code = GameRunner.Run(options, hooks, stdout, stderr);
            return (code, stdout.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries), stderr.ToString());
        }
        finally { Console.SetError(savedError); }
    }

    [Fact]
    public void A_run_traces_scene_sounds_input_log_and_platform_events_in_order()
    {
        var (code, trace, errors) = Run(Options("0.2 click buttonYes", "0.3 click ghost"), e => e.Scenes.Register("Game", TestScene));

        Assert.Equal(0, code);
        string roll = trace.Single(l => l.Contains("roll=")).Split("roll=")[1];
        Assert.Equal(
        [
            "0.000 scene Game",
            "0.017 sound Sound/beep len=0.250 vol=0.800",
            $"0.017 info isTextMode=1 roll={roll}",
            "0.200 input click buttonYes",
            // The centre of the button at (100, 50) on a 1024 × 768 view whose centre is the origin.
            "0.200 info down at 612,434",
            "0.300 error Scripted input 'click ghost': no active object named 'ghost'",
            "0.517 music Sound/beep",
            "0.517 url https://example.org/page",
            "0.517 event MainMenu_FB",
            "0.517 stop 2",
            "0.517 timescale 0",
            "0.517 warn missing Sound/none",
        ], trace);
        Assert.Contains("no active object named 'ghost'", errors);
    }

    [Theory]
    [InlineData(null, 1)]
    [InlineData(7, 7)]
    [InlineData(100, 100)]
    public void The_chosen_picture_is_set_after_binding_and_before_the_first_scene(int? picture, int seen)
    {
        // The game's own hooks: binding the engine resets the settings, so the picture must come after it.
        var hooks = GameHooks.ForQuiz with
        {
            // The test's folder holds a beep, not the game's content.
            ContentProblem = null,
            RegisterScenes = e => e.Scenes.Register("Game", engine =>
            {
                TestScene(engine);
                engine.Log.Info($"picture {ConfigMain.ISelectImg}");
            }),
        };
        var (_, trace, _) = Run(Options() with { Picture = picture, Seconds = 0.1 }, hooks);
        Assert.Contains($"0.000 info picture {seen}", trace);
    }

    [Fact]
    public void Settings_are_saved_to_the_preferences_file_before_the_run()
    {
        var options = Options() with { Settings = [new("isManualMode", 0), new("isTextMode", 1), new("isManualMode", 1)] };
        Run(options, e => e.Scenes.Register("Game", TestScene));
        var saved = new Preferences(options.PrefsPath, new Log { ToStderr = false });
        Assert.Equal((1, 1), (saved.GetInt("isManualMode"), saved.GetInt("isTextMode")));
    }

    [Fact]
    public void The_same_seed_and_input_give_the_same_trace_and_another_seed_another()
    {
        void Register(Engine e) => e.Scenes.Register("Game", TestScene);
        var first = Run(Options("0.2 click buttonYes"), Register).Trace;
        var again = Run(Options("0.2 click buttonYes"), Register).Trace;
        var other = Run(Options("0.2 click buttonYes") with { Seed = 6 }, Register).Trace;
        Assert.Equal(first, again);
        Assert.NotEqual(first, other);
    }

    [Theory]
    [InlineData(null, new[] { "Game" }, "Game")]
    [InlineData(null, new[] { "Game", "MainMenu" }, "MainMenu")]
    [InlineData("Game", new[] { "Game", "MainMenu" }, "Game")]
    public void The_start_scene_is_the_menu_once_it_exists(string? asked, string[] registered, string expected)
    {
        var (code, trace, _) = Run(Options() with { Scene = asked, Seconds = 0.1 }, e =>
        {
            foreach (var name in registered) e.Scenes.Register(name, TestScene);
        });
        Assert.Equal(0, code);
        Assert.Equal($"0.000 scene {expected}", trace[0]);
        Assert.Single(trace, l => l.Contains(" scene "));
    }

    [Fact]
    public void An_unknown_scene_is_refused_with_the_known_ones()
    {
        var (code, trace, errors) = Run(Options() with { Scene = "Menu" }, e => e.Scenes.Register("Game", TestScene));
        Assert.Equal(GameRunner.UsageError, code);
        Assert.DoesNotContain(trace, l => l.Contains(" scene "));
        Assert.Contains("--scene 'Menu': no such scene (known: Game)", errors);
    }

    [Fact]
    public void Seconds_bound_the_simulated_run()
    {
        var ticks = new List<double>();
        Run(Options() with { Seconds = 2 }, e =>
        {
            e.Scenes.Register("Game", TestScene);
            e.FrameEnded += () => ticks.Add(e.Time.unscaledTime);
        });
        Assert.Equal(121, ticks.Count);
        Assert.Equal(2.0, ticks[^1], 3);
    }

    public enum SetUp { MissingFolder, EmptyFolder, SoundOnly, FontNotAFont, FontMissing, PrefsAFolder, PrefsUnderAFile }

    [Theory]
    [InlineData(SetUp.MissingFolder, "--assets '{0}': no such folder")]
    [InlineData(SetUp.EmptyFolder, "--assets '{0}': holds no game content (no Images/, no Sound/, no Text/Text.json)")]
    [InlineData(SetUp.SoundOnly, "--assets '{0}': holds no game content (no Images/, no Text/Text.json)")]
    [InlineData(SetUp.FontNotAFont, "--font '{1}': is not a font")]
    [InlineData(SetUp.FontMissing, "--font '{1}': no such file")]
    [InlineData(SetUp.PrefsAFolder, "--prefs '{2}': is a folder; expected the preferences file")]
    [InlineData(SetUp.PrefsUnderAFile, "--prefs '{2}': its folder '{3}' is a file; the preferences could not be kept")]
    // Paths nobody typed are named as the defaults they are.
    [InlineData(SetUp.MissingFolder, "the content folder '{0}' (the default; another with --assets DIR): no such folder", true)]
    [InlineData(SetUp.PrefsAFolder, "the preferences file '{2}' (the default; another with --prefs FILE): is a folder; expected the preferences file", true)]
    public void A_bad_set_up_is_refused_at_start_naming_the_folder_or_file(SetUp setUp, string message, bool defaults = false)
    {
        string folder = setUp switch
        {
            SetUp.MissingFolder => Path.Combine(_folder, "nowhere"),
            SetUp.EmptyFolder => Directory.CreateDirectory(Path.Combine(_folder, "empty")).FullName,
            _ => Content,
        };
        string font = Path.Combine(_folder, "font.ttf");
        if (setUp == SetUp.FontNotAFont) File.WriteAllText(font, "<html>not a font</html>");
        bool withFont = setUp is SetUp.FontNotAFont or SetUp.FontMissing;
        string notAFolder = Path.Combine(_folder, "notes.txt");
        string prefs = setUp switch
        {
            SetUp.PrefsAFolder => Directory.CreateDirectory(Path.Combine(_folder, "prefs-folder")).FullName,
            SetUp.PrefsUnderAFile => Path.Combine(notAFolder, "prefs.json"),
            _ => Path.Combine(_folder, "prefs.json"),
        };
        if (setUp == SetUp.PrefsUnderAFile) File.WriteAllText(notAFolder, "a file, not a folder");
        if (withFont || setUp is SetUp.PrefsAFolder or SetUp.PrefsUnderAFile)
        {
            // A content folder the game accepts, so that the font or the preferences are what is refused.
            Directory.CreateDirectory(Path.Combine(Content, "Images"));
            Directory.CreateDirectory(Path.Combine(Content, "Text"));
            File.WriteAllText(Path.Combine(Content, "Text", "Text.json"), "{}");
        }
        var options = Options() with { AssetsDir = folder, FontPath = withFont ? font : null, PrefsPath = prefs, AssetsDirIsDefault = defaults, PrefsPathIsDefault = defaults };
        bool built = false;
        var hooks = GameHooks.ForQuiz with { RegisterScenes = e => { built = true; e.Scenes.Register("Game", TestScene); } };

        var (code, trace, errors) = Run(options, hooks);

        Assert.Equal(GameRunner.UsageError, code);
        Assert.False(built);
        Assert.Empty(trace);
        Assert.StartsWith("quiz: " + string.Format(message, folder, font, prefs, notAFolder), errors);
        Assert.Single(errors.Split('\n', StringSplitOptions.RemoveEmptyEntries));
    }

    [Fact]
    public void A_real_font_file_is_taken()
    {
        string font = Path.Combine(_folder, "tiny.ttf");
        File.WriteAllBytes(font, [0x00, 0x01, 0x00, 0x00, 0x00, 0x0A]);
        Assert.Null(Engine2D.Raylib.FontLocator.FontFileProblem(font));
    }

    [Fact]
    public void Without_a_display_the_window_run_says_so_and_names_headless()
    {
        if (!OperatingSystem.IsLinux()) return;
        string? saved = Environment.GetEnvironmentVariable("DISPLAY");
        Environment.SetEnvironmentVariable("DISPLAY", null);
        try
        {
            bool loaded = false;
            var options = Options() with { Headless = false };
            var (code, trace, errors) = Run(options, e => e.Scenes.Register("Game", engine => { loaded = true; TestScene(engine); }));

            Assert.Equal(GameRunner.NoDisplay, code);
            Assert.False(loaded);
            Assert.DoesNotContain(trace, l => l.Contains(" scene "));
            string line = Assert.Single(errors.Split('\n', StringSplitOptions.RemoveEmptyEntries));
            Assert.StartsWith("quiz: no display", line);
            Assert.Contains("--headless", line);
        }
        finally
        {
            Environment.SetEnvironmentVariable("DISPLAY", saved);
        }
    }
}
