/*
 * Checks when the rate prompt falls due and what each answer leaves in the preferences. DueAt
 * plays a run of menu starts, Shown brings the dialog up for an answer, and Stored reads the
 * counters back. Restart swaps the world for one that opens a prepared preferences file, so tests
 * call it first and the helpers go through the field instead of keeping an engine.
 */
using Engine2D;

namespace Quiz.Tests.PopUps;

public sealed class RateAppTests : IDisposable
{
    private PopUpWorld _w = new();

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// The default −99 marks a key that was never written, which tells it apart from a stored 0.
    /// </summary>
    private int Stored(string key) => _w.Engine.Preferences.GetInt(key, -99);

    private PopUp_RateApp Shown(Action<PopUp_Controller>? onRate = null)
    {
        var rate = PopUpScenes.BuildRateApp(_w.Engine);
        rate.OnPopUpRateApply = onRate is null ? null : p => onRate(p);
        _w.Frame();
        _w.ShowAndSettle(rate);
        return rate;
    }

    /// <summary>The menu's starts that find the prompt due, out of <paramref name="starts"/>.</summary>
    private static List<int> DueAt(int from, int starts)
    {
        // Asking IsRateNow is itself what counts a start, so each turn of the loop changes the
        // stored counter unless "never" is stored. The from value only labels the results and does
        // not set the counter: after two starts, DueAt(3, 4) plays starts 3 to 6.
        var due = new List<int>();
        for (int i = from; i < from + starts; i++) if (PopUp_RateApp.IsRateNow()) due.Add(i);
        return due;
    }

    [Fact]
    public void On_a_fresh_install_the_prompt_is_due_at_the_second_start_then_at_the_sixth_without_an_answer()
    {
        // The threshold begins at 2. Start 2 reaches it and raises it to 6, so starts 3 to 5 are
        // not due. Start 6 is due, and so is 7, because the counter stays at or above the
        // threshold until an answer resets it.
        Assert.Equal([2, 6, 7], DueAt(1, 7));
        Assert.Equal(7, Stored(PopUp_RateApp.EventsUntilPromptKey));
        Assert.Equal(6, Stored(PopUp_RateApp.NeedEventsUntilPromptKey));
    }

    [Theory]
    [InlineData("remindBtn")]
    [InlineData("buttonClose")]
    [InlineData("Escape")]
    public void After_remind_close_or_back_the_counter_restarts_and_the_prompt_is_due_at_the_sixth_start(string how)
    {
        Assert.Equal([2], DueAt(1, 2));
        bool rated = false;
        Shown(_ => rated = true);

        if (how == "Escape") _w.Key(KeyCode.Escape); else _w.Click(how);
        _w.Idle(0.6f);

        Assert.False(rated);
        Assert.Equal(0, Stored(PopUp_RateApp.EventsUntilPromptKey));
        Assert.Equal(0, Stored(PopUp_RateApp.UsesUntilPromptKey));
        // The answer set the counter to 0 but left the threshold at 6, so the count begins again
        // at 1 and there is no early prompt at the second start.
        Assert.Equal([6, 7], DueAt(1, 7));
    }

    [Fact]
    public void The_rate_answer_runs_the_owner_action_once_keeps_the_counter_and_stores_nothing_for_a_later_never()
    {
        Assert.Equal([2], DueAt(1, 2));
        int rated = 0;
        float scaleAtRate = -1;
        Shown(_ => { rated++; scaleAtRate = _w.Engine.Time.timeScale; });

        // The first click decides. The next two come in the following frames, while the dialog is
        // closing, and must neither store "never" nor run the action again.
        _w.Click("rateBtn");
        _w.Click("declideBtn");
        _w.Click("rateBtn");
        _w.Idle(0.6f);

        Assert.Equal(1, rated);
        // The time scale noted inside the callback is 1, so the owner's action runs after the
        // pause has been lifted.
        Assert.Equal(1f, scaleAtRate);
        Assert.Equal(-99, Stored(PopUp_RateApp.RateNotShowKey));
        Assert.Equal(2, Stored(PopUp_RateApp.EventsUntilPromptKey));
        // The counter was kept at 2, so four more starts bring it to 6 and only the last of them
        // is due.
        Assert.Equal([6], DueAt(3, 4));
    }

    [Fact]
    public void After_never_the_prompt_is_never_due_nothing_is_counted_and_close_leaves_the_second_counter()
    {
        Assert.Equal([2], DueAt(1, 2));
        var rate = Shown();
        _w.Click("declideBtn");
        _w.Idle(0.6f);
        Assert.Equal(1, Stored(PopUp_RateApp.RateNotShowKey));

        // Twenty more starts leave the counter at 2, since a stored "never" stops the counting as
        // well as the prompt.
        Assert.Empty(DueAt(3, 20));
        Assert.Equal(2, Stored(PopUp_RateApp.EventsUntilPromptKey));

        // The menu's own rate button still shows it; closing then resets the events but not the uses.
        _w.ShowAndSettle(rate);
        _w.Click("buttonClose");
        _w.Idle(0.6f);
        Assert.Equal(0, Stored(PopUp_RateApp.EventsUntilPromptKey));
        Assert.Equal(-99, Stored(PopUp_RateApp.UsesUntilPromptKey));
    }

    /// <summary>
    /// Imitates an app restart with chosen stored values. The file must be saved before the new
    /// world is built on it, and its random name keeps tests from sharing one. Objects taken from
    /// the old world are of no use after this call.
    /// </summary>
    private void Restart(Action<Preferences> stored)
    {
        string prefs = Path.Combine(Path.GetTempPath(), "quiz-rate-" + Guid.NewGuid().ToString("N") + ".json");
        var p = new Preferences(prefs, new Log { ToStderr = false });
        stored(p);
        p.Save();
        _w.Dispose();
        _w = new PopUpWorld(prefsFrom: prefs);
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(5, true)]
    [InlineData(-3, true)]
    [InlineData(0, false)]
    public void Any_stored_non_zero_never_counts_as_never(int stored, bool never)
    {
        Restart(p => { p.SetInt(PopUp_RateApp.RateNotShowKey, stored); p.SetInt(PopUp_RateApp.EventsUntilPromptKey, 10); });

        Assert.Equal(never, PopUp_RateApp.IsRateNotShow);
        Assert.Equal(!never, PopUp_RateApp.IsRateNow());
        // The counter is stored as 10, already past the threshold. Asking raises it to 11 and
        // finds the prompt due, unless "never" is stored, in which case it stays at 10.
        Assert.Equal(never ? 10 : 11, Stored(PopUp_RateApp.EventsUntilPromptKey));
    }

    [Fact]
    public void A_stored_threshold_other_than_2_is_kept_and_the_counters_survive_a_restart()
    {
        Restart(p => { p.SetInt(PopUp_RateApp.NeedEventsUntilPromptKey, 6); p.SetInt(PopUp_RateApp.EventsUntilPromptKey, 4); });

        // The counter goes on from the stored 4: start 5 is below the threshold of 6, while 6 and
        // 7 reach it. Being due raises only a threshold of 2, so 6 stays.
        Assert.Equal([6, 7], DueAt(5, 3));
        Assert.Equal(6, Stored(PopUp_RateApp.NeedEventsUntilPromptKey));
        Assert.Equal(6, PopUp_RateApp.NeedEventsUntilPrompt);
    }

    [Fact]
    public void The_texts_come_from_the_pop_up_tables()
    {
        var rate = Shown();

        // The expected words are the ones PopUpWorld writes into its English table.
        Assert.Equal(["Rate us?", "Rate", "Later", "Never"],
            new[] { rate.descriptionTxt, rate.rateBtnTxt, rate.remindBtnTxt, rate.declideBtnTxt }.Select(t => t!.text));
    }
}
