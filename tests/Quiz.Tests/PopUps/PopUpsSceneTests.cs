using System.Globalization;
using Engine2D;
using Quiz.Desktop;

namespace Quiz.Tests.PopUps;

/// <summary>The "PopUps" scene on the committed content pack, in process and through the program's runner.</summary>
public sealed class PopUpsSceneTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("quiz-popups-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { }
    }

    private static string Assets()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Quiz.slnx"))) return Path.Combine(d.FullName, "assets");
        throw new DirectoryNotFoundException("repository root (Quiz.slnx) not found above " + AppContext.BaseDirectory);
    }

    private (int Code, string[] Trace) Run(string language, params string[] inputs)
    {
        var stdout = new StringWriter();
        var options = new RunOptions
        {
            AssetsDir = Assets(),
            PrefsPath = Path.Combine(_folder, "prefs.json"),
            AnalyticsPath = Path.Combine(_folder, "analytics.log"),
            Scene = "PopUps",
            Language = language,
            Headless = true,
            Seconds = 3,
            Trace = true,
            Seed = 2,
            LogToStderr = false,
            Inputs = inputs.Select(ScriptedAction.Parse).ToList(),
        };
        int code = GameRunner.Run(options, GameHooks.ForQuiz, stdout, new StringWriter());
        return (code, stdout.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l.TrimEnd('\r')).ToArray());
    }

    [Theory]
    [InlineData("ru", "Выйти из игры?", "Да")]
    [InlineData("en", "Leave the game?", "Yes")]
    [InlineData("zh-Hans", "Leave the game?", "Yes")]
    [InlineData("de", "Leave the game?", "Yes")]
    public void The_language_option_chooses_the_dialog_texts_at_run_time(string language, string caption, string yes)
    {
        var (code, trace) = Run(language, "0.5 click openExit", "1.5 click yesBtn");

        Assert.Equal(0, code);
        var details = trace.Select(l => l[(l.IndexOf(' ') + 1)..]).ToList();
        Assert.Contains("text descriptionTxt " + caption, details);
        Assert.Contains("text yesBtnTxt " + yes, details);
        int shown = details.IndexOf("popup PopUp_Exit shown");
        int hidden = details.IndexOf("popup PopUp_Exit hidden");
        Assert.True(shown >= 0 && hidden > shown, string.Join("\n", trace));
        Assert.Equal(hidden + 1, details.IndexOf("text lastAction exit: yes"));
    }

    [Fact]
    public void Rate_then_the_gate_with_the_right_sum_runs_the_action_and_the_openers_ignore_presses_meanwhile()
    {
        using var w = new PopUpWorld(configure: o => o.ContentRoot = Assets());
        QuizScenes.Register(w.Engine);
        w.Engine.Scenes.LoadScene(PopUpsScene.Name);
        w.Frame();
        w.Frame();
        var gate = w.Engine.FindObjectOfType<PopUp_ParentLock>(includeInactive: true)!;
        var exit = w.Engine.FindObjectOfType<PopUp_Exit>(includeInactive: true)!;
        Assert.Equal("Do you like the game?\nPlease rate it!", w.Engine.FindObjectOfType<PopUp_RateApp>(includeInactive: true)!.descriptionTxt!.text);

        w.Click("openRateApp");
        w.Idle(0.7f);
        w.Click("openExit");
        w.Click("rateBtn");
        w.Idle(0.7f);
        Assert.True(gate.gameObject.activeSelf);
        Assert.False(exit.gameObject.activeSelf);
        Assert.Equal(0f, w.Engine.Time.timeScale);

        foreach (char d in gate.Sum.ToString(CultureInfo.InvariantCulture)) w.Click(d.ToString());
        w.Click("applyBtn");
        w.Idle(0.7f);

        Assert.Equal("rate: gate passed", w.Engine.Find("lastAction")!.GetComponent<TextLabel>()!.text);
        Assert.Equal(1f, w.Engine.Time.timeScale);
        Assert.False(PopUp_Controller.isPopUpOpen);
        Assert.DoesNotContain(w.World.Lines(LogLevel.Error), _ => true);
    }
}
