using Engine2D;
using Engine2D.Raylib;

namespace Quiz.Desktop;

/// <summary>Builds the engine for a run, wires the trace, and runs it headless or in the window.</summary>
public static class GameRunner
{
    public const int UsageError = 2;
    /// <summary>The window could not be opened.</summary>
    public const int NoDisplay = 1;
    public static readonly string WindowTitle = new RaylibHostOptions().Title;
    /// <summary>Below warnings raylib only tells how it set itself up.</summary>
    public const Raylib_cs.TraceLogLevel NativeLogLevel = Raylib_cs.TraceLogLevel.Warning;

    /// <summary>
    /// Why the preferences could never be saved at that path (a folder there, or a file where its folder should be),
    /// else null: such a run would lose every switch and all progress, one error line per save.
    /// </summary>
    public static string? PrefsProblem(string path)
    {
        string full = Path.GetFullPath(path);
        if (Directory.Exists(full)) return "is a folder; expected the preferences file";
        for (string? folder = Path.GetDirectoryName(full); !string.IsNullOrEmpty(folder); folder = Path.GetDirectoryName(folder))
        {
            if (Directory.Exists(folder)) return null;
            if (File.Exists(folder)) return $"its folder '{folder}' is a file; the preferences could not be kept";
        }
        return null;
    }

    public static int Run(RunOptions o, GameHooks hooks, TextWriter stdout, TextWriter stderr)
    {
        string name = QuizCommandLine.ProgramName;
        // A path nobody typed is named as the default it is, with the option that chooses another.
        string assets = o.AssetsDirIsDefault ? $"the content folder '{o.AssetsDir}' (the default; another with --assets DIR)" : $"--assets '{o.AssetsDir}'";
        string prefs = o.PrefsPathIsDefault ? $"the preferences file '{o.PrefsPath}' (the default; another with --prefs FILE)" : $"--prefs '{o.PrefsPath}'";
        if (!Directory.Exists(o.AssetsDir))
        {
            string what = File.Exists(o.AssetsDir) ? "is a file" : "no such folder";
            stderr.WriteLine($"{name}: {assets}: {what}; expected the game's content folder");
            return UsageError;
        }
        if (hooks.ContentProblem?.Invoke(o.AssetsDir) is { } lack)
        {
            stderr.WriteLine($"{name}: {assets}: {lack}");
            return UsageError;
        }
        if (o.FontPath is not null && FontLocator.FontFileProblem(o.FontPath) is { } fontProblem)
        {
            stderr.WriteLine($"{name}: --font '{o.FontPath}': {fontProblem}");
            return UsageError;
        }
        if (PrefsProblem(o.PrefsPath) is { } prefsProblem)
        {
            stderr.WriteLine($"{name}: {prefs}: {prefsProblem}");
            return UsageError;
        }
        if (!o.Headless && DisplayProbe.Problem() is { } noDisplay)
        {
            stderr.WriteLine($"{name}: {noDisplay}; to run without a window use --headless --seconds T");
            return NoDisplay;
        }

        var engine = new Engine(new EngineOptions
        {
            ContentRoot = o.AssetsDir,
            PreferencesPath = o.PrefsPath,
            AnalyticsPath = o.AnalyticsPath,
            Seed = o.Seed ?? Environment.TickCount,
            Language = o.Language,
            DeviceType = DeviceType.Desktop,
            LogToStderr = o.LogToStderr,
            Kiosk = o.Kiosk,
        });

        // Loop time of the frame being run; both hosts advance it before the frame's logic.
        Func<double> clock = () => 0;
        var trace = o.Trace ? new Trace(stdout, () => clock()) : null;
        trace?.Attach(engine);

        if (o.Settings.Count > 0)
        {
            foreach (var s in o.Settings) engine.Preferences.SetInt(s.Key, s.Value);
            engine.Preferences.Save();
        }

        using var memoryLog = o.MemoryLogPath is null ? null : MemoryLog.Open(o.MemoryLogPath, stderr);
        if (memoryLog is not null) engine.Scenes.SceneLoaded += name => memoryLog.Write(clock(), name);

        hooks.Bind?.Invoke(engine);
        hooks.RegisterScenes(engine);
        string start = o.Scene ?? QuizScenes.DefaultStart(engine);
        if (!engine.Scenes.IsRegistered(start))
        {
            string known = string.Join(", ", engine.Scenes.Names.OrderBy(n => n, StringComparer.Ordinal));
            stderr.WriteLine($"{name}: --scene '{start}': no such scene (known: {(known.Length > 0 ? known : "none")})");
            return UsageError;
        }
        if (o.Picture is int picture)
        {
            if (hooks.ChoosePicture is null) stderr.WriteLine("warning: --picture is not supported by this build; ignored");
            else hooks.ChoosePicture(picture);
        }

        if (o.AdServer is { } server)
        {
            if (hooks.SetAdServer is null) stderr.WriteLine("warning: --ad-server is not supported by this build; ignored");
            else hooks.SetAdServer(server);
        }

        InputScript? script = o.Inputs.Count > 0 ? new InputScript(o.Inputs) : null;
        // A scripted action that cannot be applied is reported on stderr even when the log is kept off it.
        if (script is not null && !o.LogToStderr)
            script.Unresolved += (a, reason) => stderr.WriteLine($"error: scripted input '{a.Text}': {reason}");
        if (script is not null && trace is not null) trace.Attach(script);
        // A dump is asked for by the script, so it is written with or without the trace.
        if (script is not null && trace is null)
        {
            var dumps = new Trace(stdout, () => clock());
            script.Dumped += (_, states) => dumps.WriteObjects(states);
        }

        if (o.Headless)
        {
            engine.Scenes.LoadScene(start);
            if (o.Screenshots.Count > 0) stderr.WriteLine("warning: --screenshot needs the window; ignored with --headless");
            var host = new HeadlessHost(engine) { Script = script };
            clock = () => host.Now;
            host.RunFor(o.Seconds ?? 0);
            stdout.Flush();
            return 0;
        }

        engine.Urls.Handler = DesktopUrlHandler.Create(engine.Log);
        engine.Urls.HandlerRefusal = DesktopUrlHandler.RefusalOf;
        var window = new RaylibHost(engine, new RaylibHostOptions
        {
            Fullscreen = o.Fullscreen,
            FontPath = o.FontPath,
            Seconds = o.Seconds,
            Screenshots = o.Screenshots.Select(shot => (shot.Time, shot.Path)).ToList(),
            NativeLogLevel = NativeLogLevel,
            FrameLogPath = o.FrameLogPath,
            TargetFps = o.Uncapped ? 0 : 60,
        })
        { Script = script, Starting = () => engine.Scenes.LoadScene(start) };
        clock = () => window.Now;
        // Off the main thread when the window opened there meanwhile; the window's own part runs there.
        window.Prepare();
        int code = MainThread.Invoke(window.Run);
        stdout.Flush();
        return code;
    }
}
