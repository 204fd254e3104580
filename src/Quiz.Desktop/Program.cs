using Quiz.Desktop;

var commandLine = new QuizCommandLine(options => GameRunner.Run(options, GameHooks.ForQuiz, Console.Out, Console.Error));
return commandLine.Run(args, Console.Out, Console.Error);
