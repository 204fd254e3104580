/*
 * Checks the parent gate: its layout, its random sum, the rules of its keypad, and when the
 * protected action runs. The constructor builds the gate and shows it with an action that counts
 * in _passed; tests that need a known answer then call SetQuestion. Digits are entered by clicking
 * the keypad, and the apply button unlocks while the entry equals the sum. Applying starts the
 * hide and the action follows at its end, so tests check before and after idling.
 */
using Engine2D;

namespace Quiz.Tests.PopUps;

public sealed class ParentLockTests : IDisposable
{
    private readonly PopUpWorld _w = new();
    private readonly PopUp_ParentLock _gate;
    private int _passed;

    public ParentLockTests()
    {
        _gate = PopUpScenes.BuildParentLock(_w.Engine);
        _w.Frame();
        _gate.ShowWithAction(_ => _passed++);
        _w.Idle(0.6f);
    }

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// Clicks the buttons by object name, one per character, which works because the keypad's
    /// objects are named by their digits.
    /// </summary>
    private void Enter(string digits)
    {
        foreach (char d in digits) _w.Click(d.ToString());
    }

    private bool ApplyUsable => !_gate.applyBtn!.IsDisable;

    [Theory]
    [InlineData("For grown-ups only:\nsolve the sum")]
    [InlineData("Только для взрослых:\nрешите пример")]
    public void The_two_line_caption_stays_below_the_starred_band_and_above_the_sum(string caption)
    {
        _gate.captionTxt!.text = caption;
        var bg = _gate.selfBgSprite!.bounds;
        // The background's band with its stars is the top 80 of the picture's 420 pixels; it stretches with the dialog.
        float bandBottom = bg.max.Y - bg.size.Y * 80f / 420f;
        var text = _gate.captionTxt.bounds;

        Assert.True(text.max.Y <= bandBottom, $"caption top {text.max.Y} reaches into the band (down to {bandBottom})");
        Assert.True(text.min.Y >= _gate.sampleTxt!.bounds.max.Y, "caption overlaps the sum");
        // The ten digits, the clear button and the apply button must each fit completely between
        // the sum's lower edge and the dialog's.
        foreach (var b in _gate.numBtnArr!.Append(_gate.escBtn!).Append(_gate.applyBtn!))
        {
            var box = b.GetComponent<BoxCollider2D>()!.bounds;
            Assert.True(box.max.Y < _gate.sampleTxt.bounds.min.Y && box.min.Y > bg.min.Y, $"{b.gameObject.name} is not between the sum and the dialog's bottom edge");
        }
    }

    [Fact]
    public void The_sum_of_two_numbers_from_1_to_8_is_asked_anew_at_every_show_and_covers_2_to_16()
    {
        var sums = new HashSet<int>();
        var firsts = new HashSet<int>();
        for (int i = 0; i < 300; i++)
        {
            // Calls the show's first step directly, which draws a new question without 300 rounds
            // of animation.
            _gate.OnShowStart();
            var m = System.Text.RegularExpressions.Regex.Match(_gate.sampleTxt!.text, @"^([1-8])\+([1-8])=$");
            Assert.True(m.Success, _gate.sampleTxt.text);
            int a = int.Parse(m.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);
            int b = int.Parse(m.Groups[2].Value, System.Globalization.CultureInfo.InvariantCulture);
            Assert.Equal(a + b, _gate.Sum);
            firsts.Add(a);
            sums.Add(a + b);
        }
        Assert.Equal(Enumerable.Range(1, 8), firsts.Order());
        // The second argument of Range is a count, so this is 2 to 16. The sums 2 and 16 come from
        // one pair each, 1+1 and 8+8, hence the many rounds.
        Assert.Equal(Enumerable.Range(2, 15), sums.Order());
        Assert.Equal("Grown-ups:\nthe sum", _gate.captionTxt!.text);
    }

    /// <summary>
    /// With 6+6 the entry "12" unlocks apply, and a further 0 makes it "120", which locks apply
    /// again. The digits lock at that third digit: "70" is wrong for 3+4 but still leaves them
    /// open.
    /// </summary>
    [Theory]
    [InlineData(6, 6, "1", "1", false, false)]
    [InlineData(6, 6, "12", "12", true, false)]
    [InlineData(6, 6, "120", "120", false, true)]
    // Once locked, further digits do nothing.
    [InlineData(6, 6, "1205", "120", false, true)]
    [InlineData(3, 4, "7", "7", true, false)]
    [InlineData(3, 4, "70", "70", false, false)]
    // A first 0 cannot be entered.
    [InlineData(3, 4, "07", "7", true, false)]
    [InlineData(8, 8, "016", "16", true, false)]
    public void Apply_is_usable_exactly_while_the_entry_equals_the_sum(int a, int b, string typed, string shown, bool usable, bool locked)
    {
        _gate.SetQuestion(a, b);

        Enter(typed);

        Assert.Equal(shown, _gate.decisionTxt!.text);
        Assert.Equal(usable, ApplyUsable);
        Assert.Equal(usable ? PopUp_ParentLock.ApplyEnableSprite : PopUp_ParentLock.ApplyDisableSprite,
            _gate.applyBtn!.GetComponent<SpriteRenderer>()!.spriteName);
        // Zero is left out because it has a rule of its own: it is also locked while the entry is
        // empty.
        Assert.All(_gate.numBtnArr.Skip(1), d => Assert.Equal(locked, d.IsDisable));
    }

    [Fact]
    public void Clearing_restores_the_first_entry_state_and_keeps_the_question()
    {
        _gate.SetQuestion(6, 6);
        Enter("120");

        _w.Click("escBtn");

        Assert.Equal("", _gate.decisionTxt!.text);
        Assert.Equal("6+6=", _gate.sampleTxt!.text);
        Assert.False(ApplyUsable);
        // With the entry empty again, zero is locked as at the start, while the other digits,
        // locked by "120", are open.
        Assert.True(_gate.numBtnArr[0].IsDisable);
        Assert.All(_gate.numBtnArr.Skip(1), d => Assert.False(d.IsDisable));
        Enter("12");
        Assert.True(ApplyUsable);
    }

    [Fact]
    public void The_right_answer_applied_twice_runs_the_action_once_after_the_hide_with_time_running()
    {
        _gate.SetQuestion(2, 3);
        // Starts at a value the action would not record, so the final check also proves that the
        // action ran and stored the time scale.
        float scaleAtAction = -1;
        _gate.OnPopUpParentLockApply = _ => { _passed++; scaleAtAction = _w.Engine.Time.timeScale; };
        Enter("5");

        _w.Click("applyBtn");
        // The second click falls within the hide and must not queue another run; the action has
        // not run even once by the next line.
        _w.Click("applyBtn");
        Assert.Equal(0, _passed);
        _w.Idle(0.6f);

        Assert.Equal(1, _passed);
        Assert.Equal(1f, scaleAtAction);
        Assert.False(_gate.gameObject.activeSelf);
    }

    /// <summary>
    /// The right answer has been typed but not applied, so each of these ways of closing must drop
    /// the action. "Escape" and "Menu" are names of KeyCode values and are sent as keys.
    /// </summary>
    [Theory]
    [InlineData("buttonClose")]
    [InlineData("Escape")]
    [InlineData("Menu")]
    public void Closing_another_way_after_the_right_answer_runs_nothing(string how)
    {
        _gate.SetQuestion(2, 3);
        Enter("5");

        if (how == "buttonClose") _w.Click(how);
        else _w.Key(Enum.Parse<KeyCode>(how));
        _w.Idle(0.6f);

        Assert.False(_gate.gameObject.activeSelf);
        Assert.Equal(0, _passed);
    }

    [Fact]
    public void The_next_show_asks_a_new_question_with_an_empty_entry()
    {
        _gate.SetQuestion(2, 3);
        Enter("5");
        _w.Click("applyBtn");
        _w.Idle(0.6f);

        // The previous round ended with a right entry and an unlocked apply button; this show has
        // to reset both.
        _gate.ShowWithAction(_ => { });
        _w.Idle(0.6f);

        Assert.Equal("", _gate.decisionTxt!.text);
        Assert.False(ApplyUsable);
        // The sum is random here, so it is read from the gate; one of 10 or more is entered as two
        // clicks.
        Enter(_gate.Sum.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Assert.True(ApplyUsable);
    }

    [Fact]
    public void The_keypad_is_named_by_its_digits_with_zero_first()
    {
        // Index and digit agree, so numBtnArr[0] is zero. The tests above depend on this when they
        // skip the first element.
        Assert.Equal(Enumerable.Range(0, 10).Select(d => d.ToString(System.Globalization.CultureInfo.InvariantCulture)),
            _gate.numBtnArr.Select(b => b.gameObject.name));
        Assert.All(_gate.numBtnArr, b => Assert.Same(_gate.transform, b.transform.parent));
    }
}
