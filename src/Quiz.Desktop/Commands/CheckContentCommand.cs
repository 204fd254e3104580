/*
 * Builds the check-content subcommand, which QuizCommandLine adds to its root command, and carries
 * it out. The action set in Create resolves the folder, edition and language and hands them to Run
 * with the invocation's writers. Run's return value becomes the exit code.
 */
using System.CommandLine;

namespace Quiz.Desktop.Commands;

/// <summary>"check-content [DIR]": checks a content folder against what the game asks for, before a pack ships.</summary>
public static class CheckContentCommand
{
    /// <summary>
    /// 1 means the check ran and its report failed; 2 means the folder was not there, so nothing
    /// was checked. The 2 equals GameRunner.UsageError, which a bad command line returns.
    /// </summary>
    public const int OkExitCode = 0;
    public const int FailedExitCode = 1;
    public const int UsageExitCode = 2;

    public static Command Create()
    {
        var dir = new Argument<string?>("DIR")
        {
            Description = "the content folder to check (default: the one that ships with the program)",
            Arity = ArgumentArity.ZeroOrOne,
        };
        var edition = new Option<ConfigMain.APP_VERSION>("--edition")
        {
            Description = "the edition to check for (default: this build's)",
            DefaultValueFactory = _ => ConfigMain.BuildEdition,
        };
        var lang = new Option<string>("--lang")
        {
            Description = "the voice language to check",
            DefaultValueFactory = _ => "ru",
        };
        var command = new Command("check-content", "check a content folder: images, sounds, texts, atlases and pop-up texts")
        {
            dir, edition, lang,
        };
        // DIR has no default factory, so leaving it out yields null and the fallback applies here;
        // --lang has one, hence the "!".
        command.SetAction(result => Run(result.GetValue(dir) ?? DefaultPaths.Assets, result.GetValue(edition), result.GetValue(lang)!,
            result.InvocationConfiguration.Output, result.InvocationConfiguration.Error));
        return command;
    }

    public static int Run(string folder, ConfigMain.APP_VERSION edition, string language, TextWriter output, TextWriter error)
    {
        // A mistyped folder is one line, not a report of every asset as missing.
        if (!Directory.Exists(folder))
        {
            string what = File.Exists(folder) ? "is a file" : "no such folder";
            error.WriteLine($"{QuizCommandLine.ProgramName}: check-content '{folder}': {what}; expected a content folder");
            return UsageExitCode;
        }
        // The report is written whether or not it failed; only the exit code tells a script which.
        var report = ContentChecker.Check(folder, edition, language);
        output.Write(report.Format());
        return report.Failed ? FailedExitCode : OkExitCode;
    }
}
