using Engine2D;
using Quiz.Desktop;

namespace Quiz.Tests.Support;

/// <summary>The committed content pack, and whole headless runs of the program's runner on it, with preferences of their own.</summary>
internal sealed class PackRun : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("quiz-pack-run-").FullName;

    /// <summary>The repository's root: the folder above the test binaries that holds Quiz.slnx.</summary>
    public static string RepoRoot() => Quiz.Testing.Repository.Root();

    /// <summary>The committed content pack.</summary>
    public static string Assets() => Path.Combine(RepoRoot(), "assets");

    /// <summary>A traced headless run of <paramref name="seconds"/> on the pack, in <paramref name="language"/>, with the scripted inputs.</summary>
    public RunOptions Options(double seconds, string language, params string[] inputs) => new()
    {
        AssetsDir = Assets(),
        PrefsPath = Path.Combine(_folder, "prefs.json"),
        AnalyticsPath = Path.Combine(_folder, "analytics.log"),
        Language = language,
        Headless = true,
        Seconds = seconds,
        Trace = true,
        LogToStderr = false,
        Inputs = inputs.Select(ScriptedAction.Parse).ToList(),
        AdServer = TestWorld.NoAdServer,
    };

    /// <summary>The exit code and the trace's lines of one run of the game.</summary>
    public static (int Code, string[] Trace) Run(RunOptions options)
    {
        var stdout = new StringWriter();
        int code = GameRunner.Run(options, GameHooks.ForQuiz, stdout, new StringWriter());
        return (code, stdout.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l.TrimEnd('\r')).ToArray());
    }

    public void Dispose()
    {
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { }
    }
}
