/*
 * Checks how buttonsController turns pointer input into a held state, a size change and a click.
 * Setup makes a button 100 units wide at the world origin, and TouchWorld feeds presses and
 * releases one frame at a time. A press marks the button as held and starts a tween to 110; a
 * release over it clicks in that same frame and starts the way back. Since tweens need frames to
 * move, tests call Idle before they check a final size.
 */
using System.Numerics;
using Engine2D;

namespace Quiz.Tests.Input;

public class ButtonsControllerTests
{
    private sealed class CountingButton : buttonsController
    {
        public int Clicks;
        public override void buttonClick() => Clicks++;
    }

    /// <summary>A started button at the origin, 100 × 100, and the clicks it reports through its callback.</summary>
    private static (TouchWorld World, buttonsController Button, List<buttonsController> Clicks) Setup()
    {
        // The world goes to the caller undisposed, so a test that calls Setup must take it over
        // with a using.
        var w = new TouchWorld();
        var b = w.Box2D<buttonsController>("button");
        var clicks = new List<buttonsController>();
        b.OnButtonClick = clicks.Add;
        // Box2D runs no frame itself; this one starts the button before input arrives.
        w.Frame();
        return (w, b, clicks);
    }

    private static Vector3 Rest => new(100, 100, 1);
    private static Vector3 Held => new(110, 110, 1);

    private static void AssertScale(Vector3 expected, buttonsController b) =>
        Assert.True(Vector3.Distance(expected, b.transform.localScale) < 1e-3f, $"scale {b.transform.localScale}, expected {expected}");

    [Fact]
    public void A_press_grows_the_button_by_a_tenth_and_a_release_over_it_shrinks_it_and_clicks_at_once()
    {
        var (w, b, clicks) = Setup();
        using var _ = w;

        w.Press(0, 0);
        Assert.True(b.IsTouchDown);
        // Idle(0.1) runs six frames of 1/60 second, enough for a tween that lasts three.
        w.Idle(0.1f);
        AssertScale(Held, b);

        w.Release(10, 10);
        Assert.Equal(new[] { b }, clicks);
        // The click does not wait for the shrink: in the release frame the button still has its
        // held size.
        AssertScale(Held, b);
        w.Idle(0.1f);
        AssertScale(Rest, b);
        Assert.False(b.IsTouchDown);
    }

    [Fact]
    public void The_grow_eases_in_and_the_shrink_eases_out_over_a_twentieth_of_a_second()
    {
        var (w, b, _) = Setup();
        using var _w = w;

        // A tween moves from the frame after it is made; one frame is a third of its time.
        w.Press(0, 0);
        w.Frame();
        // easeInCirc is about 0.057 at a third of the time, so the scale has only reached about
        // 100.57.
        float grown = 100 + 10 * Ease.Evaluate(EaseType.easeInCirc, 1f / 3f);
        AssertScale(new Vector3(grown, grown, 1), b);
        w.Idle(0.1f);

        w.Release(0, 0);
        w.Frame();
        // easeOutCirc is already about 0.745 at the same point, so the scale has dropped to about
        // 102.55.
        float shrunk = 110 - 10 * Ease.Evaluate(EaseType.easeOutCirc, 1f / 3f);
        AssertScale(new Vector3(shrunk, shrunk, 1), b);
        w.Frame();
        w.Frame();
        AssertScale(Rest, b);
    }

    [Fact]
    public void A_press_elsewhere_then_a_release_over_the_button_gives_no_click()
    {
        var (w, b, clicks) = Setup();
        using var _ = w;

        w.Press(300, 0);
        w.Release(0, 0);
        w.Idle(0.1f);

        Assert.Empty(clicks);
        AssertScale(Rest, b);
    }

    [Fact]
    public void A_press_over_the_button_then_a_release_elsewhere_restores_the_size_without_a_click()
    {
        var (w, b, clicks) = Setup();
        using var _ = w;

        w.Press(0, 0);
        w.Idle(0.1f);
        w.Release(300, 0);
        w.Idle(0.1f);

        Assert.Empty(clicks);
        Assert.False(b.IsTouchDown);
        AssertScale(Rest, b);
    }

    [Fact]
    public void A_second_press_while_held_is_ignored()
    {
        var (w, b, clicks) = Setup();
        using var _ = w;
        w.Press(0, 0);
        w.Idle(0.1f);

        w.Press(0, 0);
        // The first grow has ended by now, so a second one started by this press would show up as
        // a live tween.
        Assert.Equal(0, w.Engine.Tweens.Count(b.gameObject));

        w.Release(0, 0);
        Assert.Single(clicks);
    }

    [Fact]
    public void A_switched_off_button_ignores_presses()
    {
        var (w, b, clicks) = Setup();
        using var _ = w;
        b.IsEnable = false;

        w.Press(0, 0);
        w.Release(0, 0);
        w.Idle(0.1f);

        Assert.False(b.IsEnable);
        Assert.Empty(clicks);
        AssertScale(Rest, b);
    }

    [Fact]
    public void A_button_switched_off_while_held_stays_held_until_switched_on_and_released()
    {
        var (w, b, clicks) = Setup();
        using var _ = w;
        w.Press(0, 0);
        w.Idle(0.1f);

        // While switched off, the button ignores releases both over it and elsewhere, so it keeps
        // its held state and size. Once it is on again, a release alone completes the click; no
        // new press is needed.
        b.IsEnable = false;
        w.Release(0, 0);
        w.Release(300, 0);
        w.Idle(0.1f);
        Assert.True(b.IsTouchDown);
        AssertScale(Held, b);
        Assert.Empty(clicks);

        b.IsEnable = true;
        w.Release(0, 0);
        w.Idle(0.1f);
        Assert.Single(clicks);
        AssertScale(Rest, b);
    }

    [Fact]
    public void The_click_operation_runs_only_while_no_click_callback_is_set()
    {
        // Setup is not used here because it sets a callback, which would take the place of
        // buttonClick.
        using var w = new TouchWorld();
        var b = w.Box2D<CountingButton>("button");
        w.Frame();

        w.Click(0, 0);
        Assert.Equal(1, b.Clicks);

        var got = new List<buttonsController>();
        b.OnButtonClick = got.Add;
        w.Click(0, 0);
        Assert.Equal(1, b.Clicks);
        Assert.Equal(new buttonsController[] { b }, got);
    }

    [Fact]
    public void While_time_stands_still_a_press_holds_the_button_but_the_grow_waits()
    {
        var (w, b, clicks) = Setup();
        using var _ = w;
        // A time scale of 0 stops tweens but not input, so the grow is kept waiting and runs once
        // time moves again.
        w.Engine.Time.timeScale = 0;

        w.Press(0, 0);
        w.Idle(0.5f);
        Assert.True(b.IsTouchDown);
        AssertScale(Rest, b);

        w.Engine.Time.timeScale = 1;
        w.Idle(0.1f);
        AssertScale(Held, b);
    }

    [Fact]
    public void A_press_before_the_first_frame_grows_from_the_current_size()
    {
        using var w = new TouchWorld();
        var b = w.Box2D<buttonsController>("button");
        b.transform.localScale = new Vector3(40, 20, 3);

        // Called directly, before any frame has started the button. A tenth is added to x and y,
        // 40 to 44 and 20 to 22, while z stays 3.
        b.touchDown();
        w.Idle(0.1f);

        AssertScale(new Vector3(44, 22, 3), b);
    }
}
