/*
 * Plays the PopUps scene in two ways. The language test runs the whole program with timed input
 * lines and then searches the trace it returns. The other test loads the scene into a PopUpWorld
 * and clicks its way from the rate prompt through the sum gate to the final action, checking the
 * objects directly.
 */
using System.Globalization;
using Engine2D;
using Quiz.Tests.Support;

namespace Quiz.Tests.PopUps;

/// <summary>The "PopUps" scene on the committed content pack, in process and through the program's runner.</summary>
public sealed class PopUpsSceneTests : IDisposable
{
    private readonly PackRun _run = new();

    public void Dispose() => _run.Dispose();

    private (int Code, string[] Trace) Run(string language, params string[] inputs) =>
        PackRun.Run(_run.Options(3, language, inputs) with { Scene = "PopUps", Seed = 2 });

    /// <summary>
    /// The last two rows expect the English texts for languages other than English, so they cover
    /// the fallback.
    /// </summary>
    [Theory]
    [InlineData("ru", "Выйти из игры?", "Да")]
    [InlineData("en", "Leave the game?", "Yes")]
    [InlineData("zh-Hans", "Leave the game?", "Yes")]
    [InlineData("de", "Leave the game?", "Yes")]
    public void The_language_option_chooses_the_dialog_texts_at_run_time(string language, string caption, string yes)
    {
        // Each input line is a time, an action and an object name. The second between the two
        // clicks lets the dialog settle before its button is pressed.
        var (code, trace) = Run(language, "0.5 click openExit", "1.5 click yesBtn");

        Assert.Equal(0, code);
        // Cuts off the time stamp up to the first space, so lines can be compared without
        // depending on the exact frame.
        var details = trace.Select(l => l[(l.IndexOf(' ') + 1)..]).ToList();
        Assert.Contains("text descriptionTxt " + caption, details);
        Assert.Contains("text yesBtnTxt " + yes, details);
        int shown = details.IndexOf("popup PopUp_Exit shown");
        int hidden = details.IndexOf("popup PopUp_Exit hidden");
        Assert.True(shown >= 0 && hidden > shown, string.Join("\n", trace));
        // The action's text must come directly after the hidden report, which shows that the
        // answer is acted on only once the dialog has gone.
        Assert.Equal(hidden + 1, details.IndexOf("text lastAction exit: yes"));
    }

    [Fact]
    public void Rate_then_the_gate_with_the_right_sum_runs_the_action_and_the_openers_ignore_presses_meanwhile()
    {
        using var w = new PopUpWorld(configure: o => o.ContentRoot = PackRun.Assets());
        QuizScenes.Register(w.Engine);
        w.Engine.Scenes.LoadScene(PopUpsScene.Name);
        w.Frame();
        w.Frame();
        // The dialogs start out inactive, so the search finds them only with includeInactive.
        var gate = w.Engine.FindObjectOfType<PopUp_ParentLock>(includeInactive: true)!;
        var exit = w.Engine.FindObjectOfType<PopUp_Exit>(includeInactive: true)!;
        Assert.Equal("Do you like the game?\nPlease rate it!", w.Engine.FindObjectOfType<PopUp_RateApp>(includeInactive: true)!.descriptionTxt!.text);

        w.Click("openRateApp");
        w.Idle(0.7f);
        // This opener is pressed while the rate prompt is up and has to be ignored; the inactive
        // exit dialog below proves it.
        w.Click("openExit");
        w.Click("rateBtn");
        w.Idle(0.7f);
        Assert.True(gate.gameObject.activeSelf);
        Assert.False(exit.gameObject.activeSelf);
        Assert.Equal(0f, w.Engine.Time.timeScale);

        // The gate's number buttons are named after their digits, so a sum of 12 is entered by
        // clicking "1" and then "2".
        foreach (char d in gate.Sum.ToString(CultureInfo.InvariantCulture)) w.Click(d.ToString());
        w.Click("applyBtn");
        w.Idle(0.7f);

        Assert.Equal("rate: gate passed", w.Engine.Find("lastAction")!.GetComponent<TextLabel>()!.text);
        Assert.Equal(1f, w.Engine.Time.timeScale);
        Assert.False(PopUp_Controller.isPopUpOpen);
        // The predicate accepts any line, so this demands that no error at all was logged.
        Assert.DoesNotContain(w.World.Lines(LogLevel.Error), _ => true);
    }
}
