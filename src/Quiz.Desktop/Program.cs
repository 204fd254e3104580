using Engine2D.Raylib;
using Quiz.Desktop;

var commandLine = new QuizCommandLine(options => GameRunner.Run(options, GameHooks.ForQuiz, Console.Out, Console.Error));
if (!EarlyWindow.Applies(args)) return commandLine.Run(args, Console.Out, Console.Error);
// The window opens here while the rest of start-up runs beside it; a run that needs none closes it unseen.
try
{
    return MainThread.Serve(() => commandLine.Run(args, Console.Out, Console.Error),
        () => EarlyWindow.Open(GameRunner.WindowTitle, GameRunner.NativeLogLevel));
}
finally
{
    EarlyWindow.CloseIfUnused();
}
