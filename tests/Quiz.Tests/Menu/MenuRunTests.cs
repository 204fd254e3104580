/*
 * Runs the program from start to end with timed scripted inputs, then checks its exit code and its
 * trace. The Run helpers build the options through PackRun and hand back both results. A trace
 * line holds a time, a kind and details parted by spaces, so the tests pick lines by their second
 * word or by their ending.
 */
using Engine2D;
using Quiz.Desktop;
using Quiz.Tests.Support;

namespace Quiz.Tests.Menu;

/// <summary>The program's runner on the committed pack: the menu is where a run starts, and leaving it ends the run.</summary>
public sealed class MenuRunTests : IDisposable
{
    private readonly PackRun _run = new();

    public void Dispose() => _run.Dispose();

    private (int Code, string[] Trace) Run(double seconds, params string[] inputs) => Run(seconds, false, inputs);

    /// <summary>
    /// Seed and language are fixed so that runs are repeatable. Callers name the kiosk argument to
    /// keep it apart from the inputs that follow.
    /// </summary>
    private (int Code, string[] Trace) Run(double seconds, bool kiosk, params string[] inputs) =>
        PackRun.Run(_run.Options(seconds, "en", inputs) with { Seed = 3, Kiosk = kiosk });

    [Fact]
    public void A_run_starts_in_the_menu_and_the_exit_dialogs_yes_ends_it_with_code_0_and_a_quit_line()
    {
        var (code, trace) = Run(30, "1 key Escape", "2 click yesBtn");

        Assert.Equal(0, code);
        Assert.Equal("0.000 scene MainMenu", trace.First(l => l.Split(' ')[1] == "scene"));
        var quit = trace.Single(l => l.Split(' ')[1] == "quit");
        Assert.EndsWith(" quit PopUp_Exit", quit);
        // The yes runs after the dialog's half-second hide; the run ends with that frame, long before 30 s.
        double at = double.Parse(quit.Split(' ')[0], System.Globalization.CultureInfo.InvariantCulture);
        // The click comes at 2 s and the hide takes 0.5 s, so the quit is due near 2.5 s; the
        // range leaves room for whole frames.
        Assert.InRange(at, 2.4, 2.7);
        Assert.Equal(quit, trace[^1]);
    }

    [Fact]
    public void Tiles_are_named_for_scripts_and_a_tile_off_the_window_cannot_be_touched()
    {
        // The click on tile100 fails with an error line but does not stop the script: the click on
        // tile2 at 1.5 s still runs and opens the game within the 3 s.
        var (_, trace) = Run(3, "1 dump tile1", "1.2 click tile100", "1.5 click tile2");

        Assert.Contains(trace, l => l.StartsWith("1.000 object tile1 x=", StringComparison.Ordinal) && l.EndsWith(" active=1", StringComparison.Ordinal));
        Assert.Contains(trace, l => l.Contains("error Scripted input 'click tile100': the centre of 'tile100' is off the window"));
        Assert.Contains("1.500 input click tile2", trace);
        Assert.Contains(trace, l => l.EndsWith(" scene Game", StringComparison.Ordinal));
    }

    [Fact]
    public void With_kiosk_the_exit_dialogs_yes_asks_the_gate_and_the_run_goes_on()
    {
        // Nothing quits here, so the run lasts its full 6 s and still ends with code 0. The yes at
        // 2 s leaves ample time for the hide and for the gate to show.
        var (code, trace) = Run(6, kiosk: true, "1 key Escape", "2 click yesBtn");
        Assert.Equal(0, code);
        Assert.DoesNotContain(trace, l => l.Split(' ')[1] == "quit");
        Assert.Contains(trace, l => l.EndsWith(" popup PopUp_ParentLock shown", StringComparison.Ordinal));
    }
}
