/*
 * Checks that the exit dialog runs its owner's action once for yes and not at all for other
 * answers. The constructor builds the dialog, attaches an action that counts in _left, and shows
 * it; xUnit makes a new instance per case, so the count starts at 0.
 */
namespace Quiz.Tests.PopUps;

public sealed class ExitTests : IDisposable
{
    private readonly PopUpWorld _w = new();
    private readonly PopUp_Exit _exit;
    private int _left;

    public ExitTests()
    {
        _exit = PopUpScenes.BuildExit(_w.Engine);
        _exit.OnPopUpExitYes = _ => _left++;
        _w.Frame();
        _w.ShowAndSettle(_exit);
    }

    public void Dispose() => _w.Dispose();

    [Theory]
    [InlineData(new[] { "yesBtn" }, 1)]
    [InlineData(new[] { "yesBtn", "yesBtn" }, 1)]
    [InlineData(new[] { "noBtn" }, 0)]
    [InlineData(new[] { "noBtn", "yesBtn" }, 0)]
    [InlineData(new[] { "buttonClose", "yesBtn" }, 0)]
    public void Yes_runs_the_owner_action_once_after_the_hide_and_nothing_else_runs_it(string[] clicks, int runs)
    {
        // The clicks follow each other without idle time, so a second one arrives during the hide.
        // The first answer decides: "noBtn" then "yesBtn" still runs nothing.
        foreach (var c in clicks) _w.Click(c);
        Assert.Equal(0, _left);
        _w.Idle(0.6f);

        Assert.Equal(runs, _left);
        Assert.False(_exit.gameObject.activeSelf);
        Assert.False(PopUp_Controller.isPopUpOpen);
    }

    [Fact]
    public void Yes_without_an_action_only_hides_and_the_next_show_answers_again()
    {
        _exit.OnPopUpExitYes = null;
        _w.Click("yesBtn");
        _w.Idle(0.6f);
        Assert.False(_exit.gameObject.activeSelf);

        // The dialog has already been answered once; this show must accept an answer again and use
        // the newly set action.
        _exit.OnPopUpExitYes = _ => _left++;
        _w.ShowAndSettle(_exit);
        _w.Click("yesBtn");
        _w.Idle(0.6f);

        Assert.Equal(1, _left);
        Assert.Equal(["Leave?", "Yes", "No"], new[] { _exit.descriptionTxt, _exit.yesBtnTxt, _exit.noBtnTxt }.Select(t => t!.text));
    }
}
