using Quiz.Desktop;

var hooks = new GameHooks
{
    Bind = Quiz.Platform.Bind,
    RegisterScenes = Quiz.QuizScenes.Register,
};
var commandLine = new QuizCommandLine(options => GameRunner.Run(options, hooks, Console.Out, Console.Error));
return commandLine.Parse(args).Invoke();
