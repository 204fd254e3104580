using System.CommandLine;

namespace Quiz.Desktop.Commands;

/// <summary>"check-content [DIR]": checks a content folder. Its checks come with the content pack.</summary>
public static class CheckContentCommand
{
    public const int NotAvailableExitCode = 2;

    public static Command Create()
    {
        var dir = new Argument<string?>("DIR")
        {
            Description = "the content folder to check (default: the one that ships with the program)",
            Arity = ArgumentArity.ZeroOrOne,
        };
        var command = new Command("check-content", "check a content folder: images, sounds, texts and atlases") { dir };
        command.SetAction(result =>
        {
            result.InvocationConfiguration.Error.WriteLine("check-content: not yet available");
            return NotAvailableExitCode;
        });
        return command;
    }
}
