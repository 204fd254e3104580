using System.CommandLine;
using System.CommandLine.Parsing;
using Engine2D;
using Quiz.Desktop.Commands;

namespace Quiz.Desktop;

/// <summary>The program's command line. The option names are fixed: scripts rely on them.</summary>
public sealed class QuizCommandLine
{
    /// <summary>The program's name in help and messages, whatever the launcher is called.</summary>
    public const string ProgramName = "quiz";

    public readonly Option<string?> Scene = Text("--scene", "NAME", "start scene: MainMenu (the default) or Game; PopUps is a small scene to try the dialogs");
    public readonly Option<int?> Picture = Single<int?>("--picture", "N", "the chosen picture (1..100) before the first scene loads", t => OptionValues.ParsePicture(t));
    public readonly Option<string?> Assets = Text("--assets", "DIR", "the content folder (default: the assets folder next to the program)");
    public readonly Option<string?> Prefs = Single<string?>("--prefs", "FILE", "the preferences file (default: in the user's configuration folder)", t => OptionValues.ParsePrefsFile(t));
    public readonly Option<PreferenceSetting[]> Set = new("--set")
    {
        Description = "write an integer into the preferences before start; repeatable; KEY is one of " + string.Join(", ", StoredKeys.All),
        HelpName = "KEY=INT",
        CustomParser = r => Each(r, t => OptionValues.ParseSetting(t, StoredKeys.All)),
    };
    public readonly Option<int?> Seed = Single<int?>("--seed", "N", "seed of the random source: same seed and input, same run", t => OptionValues.ParseSeed(t));
    public readonly Option<string?> Lang = Text("--lang", "CODE", "language code for the pop-up texts instead of the system's");
    public readonly Option<bool> Headless = new("--headless") { Description = "no window and no sound: a simulated clock steps 1/60 s per frame, as fast as it can" };
    public readonly Option<double?> Seconds = Single<double?>("--seconds", "T", "quit after T seconds of game-loop time (simulated when headless)", t => OptionValues.ParseSeconds(t));
    public readonly Option<bool> TraceOption = new("--trace") { Description = "print one line per event on standard output: T KIND DETAIL" };
    public readonly Option<ScriptedAction[]> Input = new("--input")
    {
        Description = "scripted input \"T ACTION [TARGET]\": click NAME, press NAME, release NAME, key Escape, drag NAME DX DY DURATION, dump [NAME]; repeatable",
        HelpName = "\"T ACTION [TARGET]\"",
        CustomParser = r => Each(r, ScriptedAction.Parse),
    };
    public readonly Option<ScreenshotRequest[]> Screenshot = new("--screenshot")
    {
        Description = "write a PNG of the frame drawn at time T (window only); repeatable",
        HelpName = "T:FILE",
        CustomParser = r => Each(r, OptionValues.ParseScreenshot),
    };
    public readonly Option<bool> Fullscreen = new("--fullscreen") { Description = "start in full screen (F11 switches)" };
    public readonly Option<bool> Kiosk = new("--kiosk") { Description = "for a child alone: full screen; closing the window and F11 are ignored, and quitting asks the parental gate" };
    public readonly Option<string?> Font = Text("--font", "FILE", "a TTF/OTF font with Cyrillic glyphs (default: found through fontconfig)");
    public readonly Option<string?> AdServer = Single<string?>("--ad-server", "URL", "the ad server's base URL instead of the build's, e.g. http://127.0.0.1:8080 (the banner asks URL/ad.php?…)", OptionValues.ParseAdServer);

    /// <param name="run">Gets the parsed options and returns the exit code.</param>
    public QuizCommandLine(Func<RunOptions, int> run)
    {
        // A named command rather than RootCommand, which takes its name from the launcher (Quiz.Desktop under dotnet run).
        Root = new Command(ProgramName, "Picture quiz: a picture, a spoken question and a yes or no answer, for young children.")
        {
            new System.CommandLine.Help.HelpOption(), new VersionOption(),
            Scene, Picture, Assets, Prefs, Set, Seed, Lang, Headless, Seconds, TraceOption, Input, Screenshot, Fullscreen, Kiosk, Font, AdServer,
        };
        Root.Validators.Add(r =>
        {
            // Asked by tokens: the value of a --seconds already refused (repeated, malformed) cannot be read here.
            if (r.GetValue(Headless) && r.GetResult(Seconds) is not { Tokens.Count: > 0 })
                r.AddError("--headless needs --seconds T: a run without a window has no other end");
        });
        Root.Subcommands.Add(CheckContentCommand.Create());
        Root.SetAction(result => run(Bind(result)));
    }

    public Command Root { get; }

    public ParseResult Parse(params string[] args) => Root.Parse(args);

    /// <summary>
    /// Parses and runs. A bad command line prints one "quiz: ..." line per error on stderr and exits with
    /// <see cref="GameRunner.UsageError"/>, before anything starts.
    /// </summary>
    public int Run(string[] args, TextWriter stdout, TextWriter stderr)
    {
        var result = Parse(args);
        if (result.Errors.Count > 0)
        {
            // An unknown option's value comes out as a second unknown token: the first one is the news.
            bool unknownSeen = false;
            foreach (var e in result.Errors)
            {
                bool unknown = e.SymbolResult is null || e.Message.StartsWith("Unrecognized", StringComparison.Ordinal);
                if (unknown && unknownSeen) continue;
                unknownSeen |= unknown;
                stderr.WriteLine(ErrorLine(e));
            }
            return GameRunner.UsageError;
        }
        return result.Invoke(new InvocationConfiguration { Output = stdout, Error = stderr });
    }

    /// <summary>Our parsers' messages start with the option; the library's own get the pointer to the help.</summary>
    private static string ErrorLine(ParseError e)
    {
        string text = e.Message.ReplaceLineEndings(" ").Trim();
        return text.StartsWith("--", StringComparison.Ordinal)
            ? $"{ProgramName}: {text}"
            : $"{ProgramName}: {text} (see {ProgramName} --help)";
    }

    /// <summary>The run described by a parse without errors.</summary>
    public RunOptions Bind(ParseResult r) => new()
    {
        Scene = r.GetValue(Scene),
        Picture = r.GetValue(Picture),
        AssetsDir = r.GetValue(Assets) ?? DefaultPaths.Assets,
        AssetsDirIsDefault = r.GetValue(Assets) is null,
        PrefsPath = r.GetValue(Prefs) ?? DefaultPaths.Preferences,
        PrefsPathIsDefault = r.GetValue(Prefs) is null,
        AnalyticsPath = DefaultPaths.AnalyticsLog,
        Settings = r.GetValue(Set) ?? [],
        Seed = r.GetValue(Seed),
        Language = r.GetValue(Lang),
        Headless = r.GetValue(Headless),
        Seconds = r.GetValue(Seconds),
        Trace = r.GetValue(TraceOption),
        Inputs = r.GetValue(Input) ?? [],
        Screenshots = r.GetValue(Screenshot) ?? [],
        Fullscreen = r.GetValue(Fullscreen),
        Kiosk = r.GetValue(Kiosk),
        FontPath = r.GetValue(Font),
        AdServer = r.GetValue(AdServer),
        FrameLogPath = Environment.GetEnvironmentVariable("QUIZ_FRAME_LOG") is { Length: > 0 } log ? log : null,
        Uncapped = Environment.GetEnvironmentVariable("QUIZ_UNCAPPED") == "1",
        MemoryLogPath = Environment.GetEnvironmentVariable("QUIZ_MEMORY_LOG") is { Length: > 0 } mem ? mem : null,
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

    /// <summary>
    /// An option that takes one value. Its values are collected across repeats so that a second one is
    /// refused with our own message rather than silently replacing the first.
    /// </summary>
    private static Option<T> Single<T>(string name, string helpName, string description, Func<string, T> parse) => new(name)
    {
        Description = description,
        HelpName = helpName,
        Arity = ArgumentArity.OneOrMore,
        AllowMultipleArgumentsPerToken = false,
        CustomParser = r => One(r, parse),
    };

    private static Option<string?> Text(string name, string helpName, string description) =>
        Single<string?>(name, helpName, description, t => t);

    private static T? One<T>(ArgumentResult r, Func<string, T> parse)
    {
        if (r.Tokens.Count == 0) return default;
        if (r.Tokens.Count > 1)
        {
            string name = (r.Parent as OptionResult)?.Option.Name ?? "option";
            r.AddError($"{name} given {r.Tokens.Count} times ({string.Join(", ", r.Tokens.Select(t => $"'{t.Value}'"))}): expected one value");
            return default;
        }
        try { return parse(r.Tokens[0].Value); }
        catch (FormatException e)
        {
            r.AddError(e.Message);
            return default;
        }
    }
}
