/*
 * Locates the command-line programs and the font that generation depends on, and starts those
 * programs as child processes. Locate gathers problems instead of stopping at the first, and hands
 * out an instance only when the list is empty, so a holder of one has a path for every tool. Run
 * reports failure through its exit code, while Check builds on it and turns a non-zero code into
 * an exception.
 */
using System.Diagnostics;

namespace Quiz.ContentGen;

/// <summary>Finds and runs the outside programs the pack needs; reports every missing one at once.</summary>
public sealed class ExternalTools
{
    public required string Espeak { get; init; }
    public required string Sox { get; init; }
    public required string OggEnc { get; init; }
    public required string Convert { get; init; }
    public required string Font { get; init; }

    /// <summary>
    /// Returns the first match in PATH order, or null. Only the file's existence is tested here;
    /// Locate goes on to run espeak, sox and convert.
    /// </summary>
    public static string? FindOnPath(string name)
    {
        foreach (string dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            if (dir.Length == 0)
            {
                continue;
            }
            string candidate = Path.Combine(dir, name);
            if (File.Exists(candidate))
            {
                return candidate;
            }
        }
        return null;
    }

    /// <summary>Locates every tool; on failure the list of problems says what to install.</summary>
    public static ExternalTools? Locate(string? fontOverride, List<string> problems)
    {
        // Returns null for a missing tool after recording the problem, so the search for the
        // others continues.
        string? Need(string exe, string why, string package)
        {
            string? path = FindOnPath(exe);
            if (path is null)
            {
                problems.Add($"'{exe}' not found on PATH ({why}); install the package {package}");
            }
            return path;
        }

        string? espeak = Need("espeak-ng", "Russian speech synthesis", "espeak-ng");
        string? sox = Need("sox", "trimming and normalising voice clips", "sox (with libsox-fmt-all)");
        string? ogg = Need("oggenc", "OGG Vorbis encoding", "vorbis-tools");
        string? convert = Need("convert", "rendering Cyrillic words and digits on sprites", "imagemagick");

        if (espeak is not null)
        {
            (int code, string output) = Run(espeak, ["--voices=ru"]);
            // The language code is the second space-separated field of a voice line. It must equal
            // "ru" exactly, so a longer code that starts with "ru" does not count, and a line with
            // fewer than two fields yields null and is passed over.
            if (code != 0 || !output.Split('\n').Any(l => l.Split(' ', StringSplitOptions.RemoveEmptyEntries).ElementAtOrDefault(1) == "ru"))
            {
                problems.Add("espeak-ng has no Russian voice ('ru'); install espeak-ng-data");
            }
        }
        if (sox is not null && Run(sox, ["--version"]).Code != 0)
        {
            problems.Add($"'{sox}' does not run");
        }
        if (convert is not null && !Run(convert, ["-version"]).Output.Contains("ImageMagick", StringComparison.Ordinal))
        {
            problems.Add($"'{convert}' is not ImageMagick's convert");
        }

        string? font = fontOverride;
        if (font is null)
        {
            string? fcMatch = FindOnPath("fc-match");
            if (fcMatch is not null)
            {
                // fc-match answers with the closest installed font even when the requested one is
                // absent, so the returned path must also contain the expected file name.
                string found = Run(fcMatch, ["-f", "%{file}", "DejaVu Sans:bold"]).Output.Trim();
                if (found.Contains("DejaVuSans-Bold", StringComparison.Ordinal) && File.Exists(found))
                {
                    font = found;
                }
            }
            const string usual = "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf";
            font ??= File.Exists(usual) ? usual : null;
        }
        // An override skips both searches above, so this is its only check.
        if (font is null || !File.Exists(font))
        {
            problems.Add("the DejaVu Sans Bold font was not found (install fonts-dejavu, or pass --font FILE)");
        }

        if (problems.Count > 0)
        {
            return null;
        }
        // The null-forgiving marks hold because each path that stayed null added a problem, and
        // any problem has already returned null.
        return new ExternalTools { Espeak = espeak!, Sox = sox!, OggEnc = ogg!, Convert = convert!, Font = font! };
    }

    /// <summary>
    /// Gives standard output followed by standard error as one string. Arguments go through
    /// ArgumentList, so spaces in them need no quoting.
    /// </summary>
    public static (int Code, string Output) Run(string exe, IEnumerable<string> args)
    {
        var psi = new ProcessStartInfo(exe)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (string a in args)
        {
            psi.ArgumentList.Add(a);
        }
        try
        {
            using Process p = Process.Start(psi)!;
            // Standard error is drained in the background while standard output is read; reading
            // them one after the other could hang once the child filled the unread pipe.
            Task<string> err = p.StandardError.ReadToEndAsync();
            string output = p.StandardOutput.ReadToEnd();
            p.WaitForExit();
            return (p.ExitCode, output + err.Result);
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            // A program that cannot be started looks like a failed run with code -1, so callers
            // need only test the code.
            return (-1, e.Message);
        }
    }

    /// <summary>Runs a step of the pipeline and throws with the tool's own message when it fails.</summary>
    public static void Check(string exe, IEnumerable<string> args)
    {
        // Copied to a list because the arguments are read twice, for the run and for the error
        // message.
        var list = args.ToList();
        (int code, string output) = Run(exe, list);
        if (code != 0)
        {
            throw new InvalidOperationException($"{Path.GetFileName(exe)} {string.Join(' ', list)} failed ({code}): {output.Trim()}");
        }
    }
}
