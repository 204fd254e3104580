/*
 * Runs the reliability checks from the command line and turns their outcome into an exit code. The
 * arguments are first split into valued options and flags, then each requested check is queued as
 * a delegate, and a single loop runs the queue in order, printing each result with its duration.
 * The same program also serves as the child process that the preferences check starts and kills.
 * Bad options surface as a FormatException, even from inside a queued check, and end in the usage
 * message with code 2.
 */
using System.Globalization;
using Quiz.Checks;

// The long forms of the reliability checks; the test run has their short forms.
if (args.Length == 0 || args[0] is "-h" or "--help")
{
    Console.WriteLine("""
        usage: checks CHECK [--N VALUE]...
          prefs-crash [--kills 1000] [--seed 1] [--lanes 4]   kill children while they save the preferences
          fuzz [--inputs 1000000] [--seed 1]                  mutated JSON, question documents and pop-up text lines
          monkey [--actions 100000] [--seed 1] [--segment N]  random clicks, drags and keys on every scene, headless
                                                              (--segment replays one segment of a run that failed)
          soak [--pictures 100] [--seed 1] [--text]           pictures in automatic mode; counts at every scene start
          all                                                 each of them in its long form
        --assets DIR chooses the content folder (default: the repository's assets, or $QUIZ_ASSETS).
        Exit code 0 when nothing failed, 1 when something did, 2 for a bad command line.
        """);
    return args.Length == 0 ? 2 : 0;
}
// Handled before option parsing, which would refuse the bare file path as an unexpected argument.
// The child saves in an endless loop, so it normally ends only by being killed.
if (args[0] == "prefs-child" && args.Length == 2) return PrefsCrash.Child(args[1]);

var options = new Dictionary<string, string>(StringComparer.Ordinal);
var flags = new HashSet<string>(StringComparer.Ordinal);
for (int i = 1; i < args.Length; i++)
{
    if (!args[i].StartsWith("--", StringComparison.Ordinal)) return Usage($"unexpected '{args[i]}'");
    string name = args[i][2..];
    if (name == "text") { flags.Add(name); continue; }
    if (i + 1 >= args.Length) return Usage($"--{name} needs a value");
    // Advancing i here consumes the value, so the loop continues with the next option; a repeated
    // option keeps its last value.
    options[name] = args[++i];
}
string[] known = ["kills", "seed", "lanes", "inputs", "actions", "pictures", "assets", "segment"];
if (options.Keys.FirstOrDefault(k => !known.Contains(k)) is { } unknown) return Usage($"unknown option --{unknown}");

// NumberStyles.None admits digits only, so "-5", "1,000" and " 7" are refused, as is 0. The
// int.MaxValue limit keeps the callers' casts to int lossless.
long Number(string name, long fallback)
{
    if (!options.TryGetValue(name, out var v)) return fallback;
    if (!long.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out long n) || n <= 0 || n > int.MaxValue)
        throw new FormatException($"--{name} '{v}': expected a whole number above 0");
    return n;
}

try
{
    int seed = (int)Number("seed", 1);
    // A function rather than a value, so the content folder is looked up only when a check that
    // uses it runs.
    string Assets() => options.TryGetValue("assets", out var a) ? Path.GetFullPath(a) : QuizWorld.FindAssets();
    var runs = new List<Func<CheckResult>>();
    void Add(string check)
    {
        switch (check)
        {
            case "prefs-crash":
                string folder = Directory.CreateTempSubdirectory("prefs-crash-").FullName;
                runs.Add(() =>
                {
                    try { return PrefsCrash.Run(new PrefsCrash.Options((int)Number("kills", 1000), seed, folder, (int)Number("lanes", 4))); }
                    finally { Directory.Delete(folder, recursive: true); }
                });
                break;
            case "fuzz": runs.Add(() => Fuzz.Run(new Fuzz.Options(Number("inputs", 1_000_000), seed))); break;
            case "monkey":
                int? only = null;
                // Segments count from 0, which Number would refuse, hence the separate parse.
                if (options.TryGetValue("segment", out var sv))
                    only = int.TryParse(sv, NumberStyles.None, CultureInfo.InvariantCulture, out int si) ? si
                        : throw new FormatException($"--segment '{sv}': expected a segment number from 0");
                // A replay defaults to 1500 actions, the length of a full segment. It needs the
                // failed run's seed too, since each segment's random source derives from both:
                // seed 1, segment 3 gives 1 * 7919 + 3 = 7922.
                runs.Add(() => Monkey.Run(new Monkey.Options(Number("actions", only is null ? 100_000 : 1500), seed, Assets(), OnlySegment: only)));
                break;
            case "soak": runs.Add(() => Soak.Run(new Soak.Options((int)Number("pictures", 100), seed, Assets(), flags.Contains("text")))); break;
            default: throw new FormatException($"unknown check '{check}'");
        }
    }
    if (args[0] == "all") foreach (var c in new[] { "prefs-crash", "fuzz", "monkey", "soak" }) Add(c);
    else Add(args[0]);

    bool passed = true;
    foreach (var run in runs)
    {
        var started = DateTime.UtcNow;
        var r = run();
        Console.Write(r.Format());
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  ({(DateTime.UtcNow - started).TotalSeconds:0.0} s)"));
        // A failure doesn't stop the later checks, but one is enough for exit code 1.
        passed &= r.Passed;
    }
    return passed ? 0 : 1;
}
catch (FormatException e)
{
    return Usage(e.Message);
}
catch (DirectoryNotFoundException e)
{
    Console.Error.WriteLine("checks: " + e.Message);
    return 2;
}

static int Usage(string problem)
{
    Console.Error.WriteLine($"checks: {problem} (checks --help for usage)");
    return 2;
}
