/*
 * Checks that the game can be played from the keyboard: keys move a focus between the buttons, a
 * ring marks the focused one, and Enter presses it. Keys feeds scripted key presses through the
 * host, while FocusedName and RingShown read the result from the scene. Most tests first run the
 * game until the answer buttons are enabled, because a button may hold the focus before it can be
 * pressed. The last test does the same with text answers.
 */
using Engine2D;
using Quiz.Tests.Game;

namespace Quiz.Tests.Input;

public class KeyboardFocusTests
{
    private static void Keys(GameWorld w, params string[] keys)
    {
        // Each key gets a script of its own, so it is handled before the next one is timed. Half a
        // frame past Now puts the key safely between two frames, where rounding cannot shift it,
        // and it falls due in the first of the two frames run here.
        foreach (var k in keys)
        {
            w.Host.Script = new InputScript(new[] { ScriptedAction.Parse($"{w.Host.Now + GameWorld.Frame / 2:0.######} key {k}") });
            w.Host.Frame();
            w.Host.Frame();
            w.Host.Script = null;
        }
    }

    private static string? FocusedName(GameWorld w) => KeyboardFocus.Ensure(w.Engine).Focused?.gameObject.name;

    /// <summary>
    /// The focus object must already exist, because the result of Find is used unchecked; the tests
    /// call FocusedName, and with it Ensure, beforehand.
    /// </summary>
    private static bool RingShown(GameWorld w) =>
        w.Engine.Find(KeyboardFocus.ObjectName)!.transform.Find("ring")!.gameObject.activeInHierarchy;

    [Fact]
    public void Tab_then_enter_answers_yes_exactly_as_a_click_does()
    {
        // Both games share a seed and differ in the input alone, so their sounds can be compared.
        using var keyed = new GameWorld(manual: true, seed: 3);
        using var clicked = new GameWorld(manual: true, seed: 3);
        Assert.True(keyed.RunUntil(() => keyed.Game.buttonYes.IsEnable, 10));
        Assert.True(clicked.RunUntil(() => clicked.Game.buttonYes.IsEnable, 10));
        Assert.Null(FocusedName(keyed));
        Assert.False(RingShown(keyed));

        Keys(keyed, "Tab");
        Assert.Equal("buttonYes", FocusedName(keyed));
        Assert.True(RingShown(keyed));
        Keys(keyed, "Enter");
        clicked.Click("buttonYes");
        keyed.RunFor(8);
        clicked.RunFor(8);

        // The same clips, the press held a little longer than a click's one frame (voice variants are drawn at random).
        static List<string> After(GameWorld w, double t) => w.Sounds.Where(s => s.Time >= t)
            .Select(s => System.Text.RegularExpressions.Regex.Replace(s.Path, @"^(Sound/ru/[a-z_]+?)\d+-ru$", "$1-ru")).Order().ToList();
        // The run after the press lasted 8 seconds; the extra half second takes in the press
        // itself.
        double from = keyed.Engine.Time.time - 8.5;
        // After drops the variant number, so Sound/ru/yes02-ru counts as Sound/ru/yes-ru, while a
        // question clip such as 12_3_1-ru begins with a digit and keeps its numbers. The sorted
        // lists compare which clips played, not when.
        var keyedClips = After(keyed, from);
        Assert.Contains("Sound/ru/yes-ru", keyedClips);
        Assert.Contains("Sound/answer", keyedClips);
        Assert.Equal(After(clicked, from), keyedClips);
        // The ring's own texture is never taken for a picture's placeholder.
        Assert.DoesNotContain(keyed.Engine.Log.Lines, l => l.Level == LogLevel.Error);
    }

    [Theory]
    [InlineData("buttonYes")]
    [InlineData("buttonNo")]
    [InlineData("buttonBack")]
    public void The_ring_stays_whole_on_screen_around_a_button_at_the_views_edge(string target)
    {
        using var w = new GameWorld(manual: true);
        Assert.True(w.RunUntil(() => w.Game.buttonYes.IsEnable, 10));
        Keys(w, "Tab");
        if (target == "buttonNo") Keys(w, "Right");
        if (target == "buttonBack") Keys(w, "Up");
        Assert.Equal(target, FocusedName(w));

        var cam = w.Engine.MainCamera!;
        var c = cam.transform.position;
        float halfW = cam.viewWidth / 2, halfH = cam.viewHeight / 2;
        var sides = w.Engine.Find(KeyboardFocus.ObjectName)!.GetComponentsInChildren<Renderer>();
        // Without this check, a ring with no renderers would pass the loop below untested.
        Assert.NotEmpty(sides);
        foreach (var r in sides)
        {
            var b = r.bounds;
            Assert.True(b.min.X >= c.X - halfW - 0.01f && b.max.X <= c.X + halfW + 0.01f
                && b.min.Y >= c.Y - halfH - 0.01f && b.max.Y <= c.Y + halfH + 0.01f, $"ring side {b.min}..{b.max} leaves the view");
        }
    }

    [Fact]
    public void Enter_on_yes_while_the_question_is_asked_presses_nothing()
    {
        using var w = new GameWorld(manual: true);
        w.RunFor(0.5);
        Assert.False(w.Game.buttonYes.IsEnable);
        Keys(w, "Tab");
        Assert.Equal("buttonYes", FocusedName(w));
        // Earlier sounds are skipped by this count, so the check below sees just what followed the
        // keys.
        int before = w.Sounds.Count;
        Keys(w, "Enter", "Space");
        w.RunFor(0.3);
        Assert.DoesNotContain(w.Sounds.Skip(before), s => s.Path.StartsWith("Sound/ru/yes0", StringComparison.Ordinal));
        Assert.Equal("buttonYes", FocusedName(w));
    }

    /// <summary>
    /// The first key, Tab or an arrow, puts the focus on yes. From there Tab goes to no and then
    /// wraps round to back, and Shift+Tab steps back to repeat. Up picks the button above, back
    /// over yes and repeat over no; Down from yes finds nothing and leaves the focus in place.
    /// </summary>
    [Theory]
    [InlineData(new[] { "Tab", "Right" }, "buttonNo")]
    [InlineData(new[] { "Tab", "Right", "Left" }, "buttonYes")]
    [InlineData(new[] { "Tab", "Up" }, "buttonBack")]
    [InlineData(new[] { "Tab", "Right", "Up" }, "buttonRepeat")]
    [InlineData(new[] { "Tab", "Down" }, "buttonYes")]
    // Reading order: back and repeat on the top row, then yes and no.
    [InlineData(new[] { "Tab", "Tab" }, "buttonNo")]
    [InlineData(new[] { "Tab", "Tab", "Tab" }, "buttonBack")]
    [InlineData(new[] { "Tab", "Shift+Tab" }, "buttonRepeat")]
    [InlineData(new[] { "Down" }, "buttonYes")]
    public void Keys_move_the_focus_in_reading_order_and_by_direction(string[] keys, string expected)
    {
        using var w = new GameWorld(manual: true);
        Assert.True(w.RunUntil(() => w.Game.buttonYes.IsEnable, 10));
        Keys(w, keys);
        Assert.Equal(expected, FocusedName(w));
    }

    [Fact]
    public void A_pointer_press_takes_the_focus_away()
    {
        using var w = new GameWorld(manual: true);
        Assert.True(w.RunUntil(() => w.Game.buttonYes.IsEnable, 10));
        Keys(w, "Tab", "Right");
        Assert.Equal("buttonNo", FocusedName(w));
        double t = w.Host.Now + GameWorld.Frame / 2;
        // The press lands on the background, not on a button, and the 0.1 second run leaves room
        // for the release 0.05 later.
        w.Host.Script = new InputScript(new[] { ScriptedAction.Parse($"{t:0.######} press script_BackGround"), ScriptedAction.Parse($"{t + 0.05:0.######} release script_BackGround") });
        w.RunFor(0.1);
        w.Host.Script = null;
        Assert.Null(FocusedName(w));
        Assert.False(RingShown(w));
    }

    [Fact]
    public void Text_answers_take_the_focus_in_text_mode()
    {
        using var w = new GameWorld(manual: true, text: true);
        Assert.True(w.RunUntil(() => w.Game.textGameLeft.IsButtonActive, 20));
        Keys(w, "Tab");
        Assert.Equal("textGameLeft", FocusedName(w));
        Keys(w, "Right");
        Assert.Equal("textGameRight", FocusedName(w));
        Keys(w, "Enter");
        w.RunFor(0.5);
        // Enter was pressed on the right text, yet the left one is switched off too, so a second
        // answer cannot follow from it.
        Assert.False(w.Game.textGameLeft.IsButtonActive);
        Assert.Contains(w.Sounds, s => s.Path == "Sound/answer");
    }
}
