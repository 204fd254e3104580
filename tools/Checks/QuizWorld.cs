using Engine2D;

namespace Quiz.Checks;

/// <summary>
/// The game on the headless engine with a real content folder, as the program starts it: settings written first,
/// the engine bound, the scenes registered, the picture chosen. Every file it writes goes to its own temporary folder.
/// </summary>
public sealed class QuizWorld : IDisposable
{
    public const double Step = 1.0 / 60.0;

    public QuizWorld(string assets, int seed, IReadOnlyDictionary<string, int> settings, string? language = null)
    {
        Folder = Directory.CreateTempSubdirectory("quiz-check-").FullName;
        Engine = new Engine2D.Engine(new EngineOptions
        {
            ContentRoot = assets,
            PreferencesPath = Path.Combine(Folder, "prefs.json"),
            AnalyticsPath = Path.Combine(Folder, "analytics.log"),
            Seed = seed,
            Language = language,
            LogToStderr = false,
        });
        foreach (var (k, v) in settings) Engine.Preferences.SetInt(k, v);
        Engine.Preferences.Save();
        Platform.Bind(Engine);
        // The menu asks the ad server from its second start on: a closed loopback port keeps every request on this machine.
        AdsController.SetServerUrl("http://127.0.0.1:9");
        QuizScenes.Register(Engine);
    }

    public string Folder { get; }
    public Engine2D.Engine Engine { get; }

    /// <summary>Loop seconds run so far (unscaled).</summary>
    public double Now { get; private set; }

    public void Start(string scene, int picture)
    {
        ConfigMain.ISelectImg = picture;
        Engine.Scenes.LoadScene(scene);
    }

    public void Frame(InputFrame? input = null)
    {
        double dt = Engine.Time.frameCount == 0 ? 0 : Step;
        Now += dt;
        Engine.Frame(dt, input);
    }

    /// <summary>The content pack of this repository: $QUIZ_ASSETS, else the assets folder of the nearest folder above that holds one.</summary>
    public static string FindAssets()
    {
        if (Environment.GetEnvironmentVariable("QUIZ_ASSETS") is { Length: > 0 } env) return env;
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            string candidate = Path.Combine(dir.FullName, "assets");
            if (File.Exists(Path.Combine(candidate, "Text", "Text.json"))) return candidate;
        }
        throw new DirectoryNotFoundException("No content folder found above " + AppContext.BaseDirectory + "; set QUIZ_ASSETS or pass --assets");
    }

    public void Dispose()
    {
        try { Directory.Delete(Folder, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
