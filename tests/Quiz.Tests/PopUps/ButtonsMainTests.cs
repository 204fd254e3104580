/*
 * Checks how buttons react to presses, releases, dialogs and time, and where corner buttons place
 * themselves. The tests put a button into a PopUpWorld, run a frame before using it, then press,
 * release and idle while reading its scale and counting its click callbacks. Scale is the visible
 * state: a press swells the button, a release brings it back, and a breathing button moves between
 * the two by itself. The last test uses PopUp_Buttons, which is positioned by its type and sprite
 * size.
 */
using System.Numerics;
using Engine2D;

namespace Quiz.Tests.PopUps;

public sealed class ButtonsMainTests : IDisposable
{
    private readonly PopUpWorld _w = new();

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// The box is 100 by 100 around (x, y), and touches are tested against that collider. By
    /// default the button does not breathe and ignores the time scale, so it animates even at time
    /// scale 0.
    /// </summary>
    private ButtonsMain Button(string name, float x = 0, float y = 0, bool breathe = false, bool realTime = true)
    {
        var go = new GameObject(_w.Engine, name);
        go.transform.position = new Vector3(x, y, 0);
        go.AddComponent<BoxCollider2D>().size = new Vector2(100, 100);
        var b = go.AddComponent<ButtonsMain>();
        b.useTouchBy = touchType.touchTestBy_collider;
        b.IsAnimation = breathe;
        b.IsIngnoreTimeScale = realTime;
        return b;
    }

    [Fact]
    public void Press_swells_to_1_15_in_0_15_s_and_release_over_it_clicks_at_once_and_settles_back_even_with_time_stopped()
    {
        var b = Button("b");
        int clicks = 0;
        b.OnButtonClick = _ => clicks++;
        _w.Frame();
        // From here scaled time stands still, so any further change of size must come from real
        // time.
        _w.Engine.Time.timeScale = 0f;

        _w.Press("b");
        _w.Idle(0.1f);
        // At an even pace, 0.1 s of the 0.15 s swell gives 1 + 0.15 * 2/3 = 1.1. The upper bound
        // makes sure the swell has not finished yet.
        Assert.InRange(b.transform.localScale.X, 1.1f, 1.1499f);
        _w.Idle(0.1f);
        Assert.Equal(new Vector3(1.15f, 1.15f, 1f), b.transform.localScale);

        _w.Release("b");
        // No frames are idled between the release and this check, so the click cannot wait for the
        // shrink. The second count at the end shows that settling adds no further click.
        Assert.Equal(1, clicks);
        _w.Idle(0.2f);
        Assert.Equal(Vector3.One, b.transform.localScale);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_quick_tap_ends_at_rest_size_not_swollen()
    {
        var b = Button("b");
        _w.Frame();

        // The release comes while the swell is still under way. The shrink has to win over it, or
        // the button would stay at 1.15.
        _w.Press("b");
        _w.Frame();
        _w.Release("b");
        _w.Idle(0.5f);

        Assert.Equal(Vector3.One, b.transform.localScale);
    }

    [Theory]
    // Pressed on it, released elsewhere: shrinks back, no click.
    [InlineData(true, false, 0)]
    // Pressed elsewhere, released on it: no click and no animation.
    [InlineData(false, true, 0)]
    [InlineData(true, true, 1)]
    public void Only_a_press_on_the_button_followed_by_a_release_on_it_clicks(bool pressOn, bool releaseOn, int clicks)
    {
        var b = Button("b");
        int n = 0;
        b.OnButtonClick = _ => n++;
        _w.Frame();
        // The point (300, 300) is well outside the button, whose box reaches from -50 to 50 on
        // both axes.
        var off = PopUpWorld.ScreenOf(300, 300);

        if (pressOn) _w.Press("b"); else _w.Frame(new InputFrame { MouseDown = true, MousePosition = off });
        _w.Frame();
        // Read before the release, while a press on the button would still show as a larger scale.
        bool swollen = b.transform.localScale.X > 1f;
        if (releaseOn) _w.Release("b"); else _w.ReleaseAt(off);
        _w.Idle(0.3f);

        Assert.Equal(clicks, n);
        Assert.Equal(pressOn, swollen);
        Assert.Equal(1f, b.transform.localScale.X, 4);
    }

    [Fact]
    public void A_disabled_button_ignores_a_press_but_one_disabled_while_held_still_clicks()
    {
        var b = Button("b");
        int n = 0;
        b.OnButtonClick = _ => n++;
        _w.Frame();

        b.IsDisable = true;
        _w.Click("b");
        Assert.Equal(0, n);

        b.IsDisable = false;
        // IsDisable counts at the moment of the press. Once the press is accepted, setting the
        // flag does not cancel the click at the release.
        _w.Press("b");
        b.IsDisable = true;
        _w.Release("b");
        Assert.Equal(1, n);
    }

    [Fact]
    public void While_a_dialog_is_active_only_its_own_buttons_accept_presses()
    {
        var outside = Button("outside", -400, -300);
        int outsideClicks = 0, noClicks = 0;
        outside.OnButtonClick = _ => outsideClicks++;
        var exit = PopUpScenes.BuildExit(_w.Engine);
        _w.Frame();
        _w.ShowAndSettle(exit);
        exit.OnPopUpExitYes = null;
        // Replacing the handler means that No only counts here and no longer hides the dialog, so
        // the test hides it itself further down.
        exit.noBtn!.OnButtonClick = _ => noClicks++;

        _w.Click("outside");
        _w.Click("noBtn");

        Assert.Equal(0, outsideClicks);
        Assert.Equal(1, noClicks);

        exit.Hide();
        // Waits out the half-second hide; after it the button outside the dialog takes presses
        // again.
        _w.Idle(0.6f);
        _w.Click("outside");
        Assert.Equal(1, outsideClicks);
    }

    [Fact]
    public void Breathing_moves_width_and_height_in_opposite_phase_between_0_95_and_1_in_real_time_when_asked()
    {
        var real = Button("real", breathe: true);
        var scaled = Button("scaled", 200, 0, breathe: true, realTime: false);
        _w.Frame();
        _w.Engine.Time.timeScale = 0f;
        // One more frame at time scale 0 before the sample, so that the scaled button's size is
        // read when time has already stopped.
        _w.Frame();
        var scaledAtStop = scaled.transform.localScale;

        _w.Idle(1f);

        // One half-cycle: x has gone down, y up; the scaled-time one has not moved.
        Assert.Equal(0.95f, real.transform.localScale.X, 2);
        Assert.Equal(1f, real.transform.localScale.Y, 2);
        Assert.Equal(scaledAtStop, scaled.transform.localScale);
        var samples = new List<Vector3>();
        // These frames must span a whole breath, about 2 s as the half-cycle above takes 1 s, or
        // the two extremes checked below would not both turn up.
        for (int i = 0; i < 120; i++) { _w.Frame(); samples.Add(real.transform.localScale); }
        Assert.InRange(samples.Min(s => s.X), 0.949f, 0.951f);
        Assert.InRange(samples.Max(s => s.X), 0.999f, 1.0001f);
        // Opposite phase: whenever the width grows the height shrinks, and the other way round.
        var steps = samples.Zip(samples.Skip(1), (a, b) => (dx: b.X - a.X, dy: b.Y - a.Y));
        // Opposite steps give a negative product: -0.001 and 0.001 make -1e-6. The small allowance
        // lets through turning points, where a step is almost zero, while two steps of 0.001 in
        // the same direction still fail.
        Assert.All(steps, d => Assert.True(d.dx * d.dy <= 1e-9f, $"{d.dx} {d.dy}"));
    }

    [Fact]
    public void A_breathing_button_pressed_at_its_low_point_takes_0_2_s_and_returns_to_the_breath_it_left()
    {
        var b = Button("b", breathe: true);
        _w.Frame();
        // After 1 s the breath is at its low point for width, 0.95, which makes the way up to 1.15
        // as long as it can be.
        _w.Idle(1f);
        var held = b.transform.localScale;
        Assert.Equal(0.95f, held.X, 2);

        _w.Press("b");
        // The swell keeps its speed of 0.15 in 0.15 s. From 0.95 the distance is 0.2, which takes
        // 0.2 s, so it is unfinished after 0.15 s and done after 0.22 s.
        _w.Idle(0.15f);
        Assert.True(b.transform.localScale.X < 1.15f - 1e-4f);
        _w.Idle(0.07f);
        Assert.Equal(1.15f, b.transform.localScale.X, 4);

        _w.Release("b");
        // The return goes to the scale held before the press, not to 1, so the breath goes on
        // without a jump. The last check shows that it does move on.
        _w.Idle(0.15f);
        Assert.Equal(held.X, b.transform.localScale.X, 2);
        Assert.Equal(held.Y, b.transform.localScale.Y, 2);
        _w.Idle(0.5f);
        Assert.NotEqual(held.X, b.transform.localScale.X, 3);
    }

    /// <summary>
    /// The view is 1024 by 768 units around the origin, so its edges lie at 512 and 384. The info
    /// button is 80 wide: its right edge is at 487 and its left edge at 407.
    /// </summary>
    [Theory]
    [InlineData(PopUp_Buttons.POPUP_BUTTONS_TYPE.back, -512f + 25f)]
    [InlineData(PopUp_Buttons.POPUP_BUTTONS_TYPE.info, 512f - 25f - 80f)]
    public void A_corner_button_takes_its_top_corner_with_a_25_unit_margin(PopUp_Buttons.POPUP_BUTTONS_TYPE type, float left)
    {
        var go = new GameObject(_w.Engine, "corner");
        go.AddComponent<SpriteRenderer>().size = new Vector2(80, 60);
        var b = go.AddComponent<PopUp_Buttons>();
        b.buttonType = type;

        // Placement happens when this frame runs, so the type and the sprite size must be set
        // before it.
        _w.Frame();

        var r = go.GetComponent<SpriteRenderer>()!.GetBounds();
        Assert.Equal(left, r.x, 3);
        Assert.Equal(384f - 25f, r.y + r.height, 3);
        Assert.Equal(-5f, go.transform.position.Z, 3);
    }
}
