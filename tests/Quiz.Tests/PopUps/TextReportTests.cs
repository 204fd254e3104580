/*
 * Checks how text changes and pop-up moves are reported and how Trace writes them out. The first
 * test reads the raw reports that PopUpWorld collects; the second attaches a Trace to the same
 * engine before the dialog is shown, so that both the show and the hide reach its output.
 */
using Engine2D;
using Quiz.Desktop;

namespace Quiz.Tests.PopUps;

public sealed class TextReportTests : IDisposable
{
    private readonly PopUpWorld _w = new();

    public void Dispose() => _w.Dispose();

    [Fact]
    public void A_text_is_reported_when_it_changes_on_an_active_object_only()
    {
        var label = new GameObject(_w.Engine, "label").AddComponent<TextLabel>();
        var hiddenGo = new GameObject(_w.Engine, "hidden");
        var mesh = hiddenGo.AddComponent<TextMesh>();
        hiddenGo.SetActive(false);

        label.text = "one\ntwo";
        // Setting the same text again adds no report, nor does the change on the inactive object
        // below. Clearing the label does count as a change and is reported with nothing after the
        // name.
        label.text = "one\ntwo";
        mesh.text = "unseen";
        label.text = "";

        Assert.Equal(["text label one\ntwo", "text label "], _w.Reports);
    }

    [Fact]
    public void The_trace_writes_pop_up_moves_and_texts_on_one_line_each()
    {
        var output = new StringWriter();
        // The clock is fixed at 1.5, so every line starts with 1.500 and can be compared whole.
        var trace = new Trace(output, () => 1.5);
        trace.Attach(_w.Engine);
        var exit = PopUpScenes.BuildExit(_w.Engine);
        _w.Frame();

        _w.ShowAndSettle(exit);
        var label = new GameObject(_w.Engine, "note").AddComponent<TextLabel>();
        label.text = "a\nb";
        exit.Hide();
        _w.Idle(0.6f);

        // The output is split at real line breaks, so a text written with its break intact would
        // fall into two lines here. The note is found only if the break was written as a backslash
        // and an n.
        var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l.TrimEnd('\r')).ToList();
        Assert.Contains("1.500 popup PopUp_Exit shown", lines);
        Assert.Contains("1.500 text note a\\nb", lines);
        Assert.Contains("1.500 popup PopUp_Exit hidden", lines);
        Assert.True(lines.IndexOf("1.500 popup PopUp_Exit shown") < lines.IndexOf("1.500 popup PopUp_Exit hidden"));
    }
}
