using Engine2D.Raylib;
using Quiz.Desktop;

StartLog.Mark("main");
NativeMemory.ReturnLargeBlocks();
int RunCommandLine() =>
    new QuizCommandLine(options => GameRunner.Run(options, GameHooks.ForQuiz, Console.Out, Console.Error)).Run(args, Console.Out, Console.Error);
if (!EarlyWindow.Applies(args)) return RunCommandLine();
// The window opens here while the rest of start-up runs beside it; a run that needs none closes it unseen.
try
{
    return MainThread.Serve(RunCommandLine, () =>
    {
        EarlyWindow.Open(GameRunner.WindowTitle, GameRunner.NativeLogLevel);
        StartLog.Mark("window open");
    });
}
finally
{
    EarlyWindow.CloseIfUnused();
}
