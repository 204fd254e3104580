using System.CommandLine;
using System.CommandLine.Parsing;
using Engine2D;
using Quiz.Desktop.Commands;

namespace Quiz.Desktop;

/// <summary>The program's command line. The option names are fixed: scripts rely on them.</summary>
public sealed class QuizCommandLine
{
    public readonly Option<string?> Scene = new("--scene") { Description = "start scene: MainMenu or Game (default: MainMenu once it exists, else Game)", HelpName = "NAME" };
    public readonly Option<int?> Picture = new("--picture") { Description = "the chosen picture (1..100) before the first scene loads", HelpName = "N" };
    public readonly Option<string?> Assets = new("--assets") { Description = "the content folder (default: the assets folder next to the program)", HelpName = "DIR" };
    public readonly Option<string?> Prefs = new("--prefs") { Description = "the preferences file (default: in the user's configuration folder)", HelpName = "FILE" };
    public readonly Option<PreferenceSetting[]> Set = new("--set")
    {
        Description = "write an integer into the preferences before start; repeatable",
        HelpName = "KEY=INT",
        CustomParser = r => Each(r, OptionValues.ParseSetting),
    };
    public readonly Option<int?> Seed = new("--seed") { Description = "seed of the random source: same seed and input, same run", HelpName = "N" };
    public readonly Option<string?> Lang = new("--lang") { Description = "language code for the pop-up texts instead of the system's", HelpName = "CODE" };
    public readonly Option<bool> Headless = new("--headless") { Description = "no window and no sound: a simulated clock steps 1/60 s per frame, as fast as it can" };
    public readonly Option<double?> Seconds = new("--seconds")
    {
        Description = "quit after T seconds of game-loop time (simulated when headless)",
        HelpName = "T",
        CustomParser = r => One(r, OptionValues.ParseSeconds),
    };
    public readonly Option<bool> TraceOption = new("--trace") { Description = "print one line per event on standard output: T KIND DETAIL" };
    public readonly Option<ScriptedAction[]> Input = new("--input")
    {
        Description = "scripted input \"T ACTION [TARGET]\": click NAME, press NAME, release NAME, key Escape, drag NAME DX DY DURATION; repeatable",
        HelpName = "\"T ACTION [TARGET]\"",
        CustomParser = r => Each(r, ScriptedAction.Parse),
    };
    public readonly Option<ScreenshotRequest?> Screenshot = new("--screenshot")
    {
        Description = "write a PNG of the frame drawn at time T (window only)",
        HelpName = "T:FILE",
        CustomParser = r => One<ScreenshotRequest?>(r, OptionValues.ParseScreenshot),
    };
    public readonly Option<bool> Fullscreen = new("--fullscreen") { Description = "start in full screen (F11 switches)" };
    public readonly Option<string?> Font = new("--font") { Description = "a TTF/OTF font with Cyrillic glyphs (default: found through fontconfig)", HelpName = "FILE" };

    /// <param name="run">Gets the parsed options and returns the exit code.</param>
    public QuizCommandLine(Func<RunOptions, int> run)
    {
        Picture.Validators.Add(r =>
        {
            if (r.GetValueOrDefault<int?>() is int n && (n < 1 || n > 100)) r.AddError($"--picture {n}: expected a picture number from 1 to 100");
        });
        Root = new RootCommand("Picture quiz: a picture, a spoken question and a yes or no answer, for young children.")
        {
            Scene, Picture, Assets, Prefs, Set, Seed, Lang, Headless, Seconds, TraceOption, Input, Screenshot, Fullscreen, Font,
        };
        Root.Validators.Add(r =>
        {
            if (r.GetValue(Headless) && r.GetValue(Seconds) is null)
                r.AddError("--headless needs --seconds T: a run without a window has no other end");
        });
        Root.Subcommands.Add(CheckContentCommand.Create());
        Root.SetAction(result => run(Bind(result)));
    }

    public RootCommand Root { get; }

    public ParseResult Parse(params string[] args) => Root.Parse(args);

    /// <summary>The run described by a parse without errors.</summary>
    public RunOptions Bind(ParseResult r) => new()
    {
        Scene = r.GetValue(Scene),
        Picture = r.GetValue(Picture),
        AssetsDir = r.GetValue(Assets) ?? DefaultPaths.Assets,
        PrefsPath = r.GetValue(Prefs) ?? DefaultPaths.Preferences,
        AnalyticsPath = DefaultPaths.AnalyticsLog,
        Settings = r.GetValue(Set) ?? [],
        Seed = r.GetValue(Seed),
        Language = r.GetValue(Lang),
        Headless = r.GetValue(Headless),
        Seconds = r.GetValue(Seconds),
        Trace = r.GetValue(TraceOption),
        Inputs = r.GetValue(Input) ?? [],
        Screenshot = r.GetValue(Screenshot),
        Fullscreen = r.GetValue(Fullscreen),
        FontPath = r.GetValue(Font),
        FrameLogPath = Environment.GetEnvironmentVariable("QUIZ_FRAME_LOG") is { Length: > 0 } log ? log : null,
        Uncapped = Environment.GetEnvironmentVariable("QUIZ_UNCAPPED") == "1",
    };

    private static T[] Each<T>(ArgumentResult r, Func<string, T> parse)
    {
        var values = new List<T>();
        foreach (var token in r.Tokens)
        {
            try { values.Add(parse(token.Value)); }
            catch (FormatException e) { r.AddError(e.Message); }
        }
        return values.ToArray();
    }

    private static T? One<T>(ArgumentResult r, Func<string, T> parse)
    {
        if (r.Tokens.Count == 0) return default;
        try { return parse(r.Tokens[^1].Value); }
        catch (FormatException e)
        {
            r.AddError(e.Message);
            return default;
        }
    }
}
