/*
 * Reads the command line and carries out one of three jobs: listing the voice clips, measuring a
 * finished pack, or writing a new one. Options are parsed completely before any work starts.
 * Listing comes first because it needs only the seed, whereas the other two wait until the
 * external tools have been located. Errors go to standard error, and the exit code tells their
 * kind.
 */
using System.Globalization;
using Quiz.ContentGen;
using Quiz.ContentGen.Audio;
using Quiz.ContentGen.Scenes;

internal static class Cli
{
    private const string Usage = """
        contentgen: writes the demo content pack (pictures, texts, sprites, sounds, voice clips)

        usage: dotnet run --project tools/ContentGen -c Release -- --out assets --seed 1 [options]

          --out DIR      folder to write into (default: assets); existing files are overwritten
          --seed N       seed of everything random (default: 1); the same seed gives the same pack
          --jobs N       parallel jobs (default: the number of processors, at most 8)
          --only LIST    comma-separated stages to run: images,text,atlases,localization,sounds,voice,license
          --font FILE    the bold TrueType font for words on sprites (default: DejaVu Sans Bold)
          --recordings DIR  recorded voice clips keyed by their text, used instead of the synthetic voice
          --list-voice   print every voice clip: file, recording name, text (tab-separated), and stop
          --measure DIR  measure the voice of a finished pack (rate, loudness, peaks, pauses) and stop
          -h, --help     this text

        needs on PATH: espeak-ng (Russian voice), sox, oggenc (vorbis-tools), convert (ImageMagick)
        """;

    /// <summary>
    /// Returns 0 on success, 1 when generation fails, 3 when tools or the font are missing, and 64
    /// for a bad option or an unusable folder given to --recordings or --measure.
    /// </summary>
    public static int Main(string[] args)
    {
        string outDir = "assets";
        int seed = 1, jobs = Math.Min(8, Environment.ProcessorCount);
        string? font = null, recordings = null, measure = null;
        bool listVoice = false;
        var stages = new HashSet<string>(Pack.Stages);
        try
        {
            for (int i = 0; i < args.Length; i++)
            {
                // Moves the loop's own index onto the value, so the next round starts after it:
                // for "--out x" at index 0 it returns args[1], and parsing goes on at 2. The next
                // argument is taken whatever it looks like, even if it starts with dashes.
                string Value() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
                switch (args[i])
                {
                    case "--out": outDir = Value(); break;
                    case "--seed": seed = int.Parse(Value(), CultureInfo.InvariantCulture); break;
                    // Zero and negative numbers become 1, because ParallelOptions rejects 0 and
                    // reads -1 as no limit.
                    case "--jobs": jobs = Math.Max(1, int.Parse(Value(), CultureInfo.InvariantCulture)); break;
                    case "--font": font = Value(); break;
                    case "--recordings": recordings = Value(); break;
                    case "--measure": measure = Value(); break;
                    case "--list-voice": listVoice = true; break;
                    case "--only":
                        // Spaces around names and stray commas are ignored, and a repeated --only
                        // replaces the earlier list. The order typed has no effect, as Pack.Run
                        // follows its own.
                        stages = Value().Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).ToHashSet();
                        var unknown = stages.Except(Pack.Stages).ToList();
                        if (unknown.Count > 0)
                        {
                            throw new ArgumentException($"unknown stage(s): {string.Join(", ", unknown)}");
                        }
                        break;
                    case "-h" or "--help":
                        Console.WriteLine(Usage);
                        // Leaves at once, so options after it are not examined, while a bad option
                        // before it has already been reported.
                        return 0;
                    default: throw new ArgumentException($"unknown option {args[i]}");
                }
            }
        }
        catch (Exception e) when (e is ArgumentException or FormatException or OverflowException)
        {
            // Covers unknown options, missing values and numbers that int.Parse rejects as
            // malformed or too large; the usage text follows the message.
            Console.Error.WriteLine($"contentgen: {e.Message}");
            Console.Error.WriteLine(Usage);
            return 64;
        }

        if (listVoice)
        {
            // The scenes are rebuilt from the seed, so --seed must match the pack the list is
            // meant for.
            foreach ((string file, string text) in Pack.VoiceClips(SceneFactory.Build(seed)))
            {
                Console.WriteLine($"{file}\t{Recordings.KeyFor(text)}\t{text}");
            }
            return 0;
        }
        if (recordings is not null && !Directory.Exists(recordings))
        {
            Console.Error.WriteLine($"contentgen: the recordings folder {recordings} does not exist");
            return 64;
        }

        var problems = new List<string>();
        // All tools are required whichever stages were chosen, so even --only text stops here if
        // one is missing.
        ExternalTools? tools = ExternalTools.Locate(font, problems);
        if (tools is null)
        {
            Console.Error.WriteLine("contentgen: cannot make the content pack, required tools are missing:");
            foreach (string p in problems)
            {
                Console.Error.WriteLine($"  - {p}");
            }
            return 3;
        }

        if (measure is not null)
        {
            // Text/Text.json, which the text stage writes, serves as the sign that the folder is a
            // pack.
            if (!File.Exists(Path.Combine(measure, "Text", "Text.json")))
            {
                Console.Error.WriteLine($"contentgen: {measure} holds no Text/Text.json, so it is not a content pack");
                return 64;
            }
            Console.Write(VoiceReport.Measure(measure, tools.Sox, jobs));
            return 0;
        }

        var sw = System.Diagnostics.Stopwatch.StartNew();
        Console.WriteLine($"contentgen: seed {seed}, {jobs} jobs, writing to {Path.GetFullPath(outDir)}");
        try
        {
            // Recordings is created inside the try, so an I/O error while opening the folder is
            // reported like a failed stage. Without --recordings it stays null and every clip uses
            // the synthetic voice.
            new Pack(outDir, seed, jobs, tools, Console.WriteLine) { Recordings = recordings is null ? null : new Recordings(recordings) }
                .Run(stages);
        }
        catch (Exception e) when (e is InvalidOperationException or IOException or UnauthorizedAccessException)
        {
            // Only the message is shown; for a failed tool step it already holds the command, its
            // exit code and its output.
            Console.Error.WriteLine($"contentgen: failed: {e.Message}");
            return 1;
        }
        Console.WriteLine($"contentgen: finished in {sw.Elapsed.TotalSeconds:0} s");
        return 0;
    }
}
