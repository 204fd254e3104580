/*
 * Exercises the show and hide cycle of pop-up dialogs by feeding a headless engine fixed frames,
 * then reading the time scale, the static open flag, the dialog's position and its dimming plane.
 * Most tests build an exit dialog, run one frame so that it starts, show it, let it settle, and
 * then hide, destroy or show it again. xUnit creates a new instance of the class, and with it a
 * new world, for each test case; the tests about window size make a second world of their own.
 * Dialogs move while the time scale is 0, so waits are counted in unscaled time, 1/60 s a frame.
 */
using System.Numerics;
using Engine2D;

namespace Quiz.Tests.PopUps;

public sealed class PopUpBaseTests : IDisposable
{
    private readonly PopUpWorld _w = new();

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// Runs one frame after building, so the dialog's start is already over when a test gets it.
    /// With SetInactive the dialog is then inactive and waits for Show. A test about showing before
    /// the first frame has to build the dialog without this helper.
    /// </summary>
    private PopUp_Exit Exit(POPUP_HIDE_ACTION action = POPUP_HIDE_ACTION.SetInactive)
    {
        var exit = PopUpScenes.BuildExit(_w.Engine, action);
        _w.Frame();
        return exit;
    }

    /// <summary>
    /// Works only while a plane exists: it is null until a show has started and again after the
    /// hide.
    /// </summary>
    private static float Opacity(PopUp_FadeController f) => f.plane!.GetComponent<MeshRenderer>()!.material.GetFloat("_Opacity");

    [Fact]
    public void Showing_pauses_the_game_dims_the_view_and_drops_the_dialog_in_from_above_in_real_time()
    {
        var exit = Exit();
        Assert.False(exit.gameObject.activeSelf);
        float bgHeight = exit.selfBgSprite!.bounds.size.Y;

        exit.Show();
        Assert.True(PopUp_Controller.isPopUpOpen);
        _w.Frame(); // ShowStart
        Assert.Equal(0f, _w.Engine.Time.timeScale);
        // The view is 768 high and centred on the origin, so its top edge is at y = 384. Half the
        // background's height above that, the dialog is just out of sight.
        Assert.Equal(384f + bgHeight / 2, exit.transform.position.Y, 0.01f);
        float paused = _w.Engine.Time.time;
        float lowest = float.MaxValue;
        // Thirty frames are 0.5 s, enough for the whole move, so the lowest point of the overshoot
        // is seen and the last frame finds the dialog at rest.
        for (int i = 0; i < 30; i++) { _w.Frame(); lowest = Math.Min(lowest, exit.transform.position.Y); }

        // Ease-out-back overshoots below its place before it settles, all while game time stands still.
        Assert.True(lowest < -1f, $"lowest y {lowest}");
        Assert.Equal(new Vector3(0, 0, -7), exit.transform.position);
        Assert.Equal(paused, _w.Engine.Time.time);
        var fade = exit.script_PopUp_FadeController!;
        Assert.Equal(200f / 255f, Opacity(fade), 3);
        // The camera stands at z −10, so a plane at −6.9 is slightly farther away than the dialog
        // at −7 and dims what lies behind it without covering it.
        Assert.Equal(-6.9f, fade.plane!.transform.position.Z, 3);
        // Text changes go to the same list of reports, so only the pop-up entries are compared.
        Assert.Equal(["popup PopUp_Exit shown"], _w.Reports.Where(r => r.StartsWith("popup", StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_dialog_destroyed_while_up_leaves_neither_the_flag_nor_the_pause_behind(bool settled)
    {
        var exit = Exit();
        exit.Show();
        // The settled case calls Show a second time before any frame has run, and the dialog still
        // has to come up as usual. The other case stops after one frame, when the pause is already
        // set but the dialog is still moving in.
        if (settled) _w.ShowAndSettle(exit);
        else _w.Frame();
        Assert.Equal(0f, _w.Engine.Time.timeScale);

        // As a scene change does to the dialogs of the scene it leaves.
        _w.Engine.DestroyImmediate(exit.gameObject);

        // The flag is static and the time scale belongs to the engine, so neither goes away with
        // the dialog object. The dialog has to reset both as it is destroyed.
        Assert.False(PopUp_Controller.isPopUpOpen);
        Assert.Equal(1f, _w.Engine.Time.timeScale);
    }

    [Fact]
    public void A_dialog_destroyed_after_it_closed_leaves_another_dialogs_pause_alone()
    {
        var exit = Exit();
        var gate = PopUpScenes.BuildParentLock(_w.Engine);
        _w.Frame();
        _w.ShowAndSettle(exit);
        exit.Hide();
        // One second is more than the hide needs, so exit has given up its pause before the gate
        // takes its own. From here on the flag and the zero time scale belong to the gate.
        for (int i = 0; i < 60; i++) _w.Frame();
        _w.ShowAndSettle(gate);

        _w.Engine.DestroyImmediate(exit.gameObject);

        Assert.True(PopUp_Controller.isPopUpOpen);
        Assert.Equal(0f, _w.Engine.Time.timeScale);
    }

    [Fact]
    public void A_window_resized_while_a_dialog_is_up_stays_dimmed_to_its_edges()
    {
        using var w = new PopUpWorld();
        var exit = PopUpScenes.BuildExit(w.Engine);
        w.Frame();
        w.ShowAndSettle(exit);

        w.Engine.Screen.Resize(768, 1024);
        w.Frame();

        var cam = w.Engine.MainCamera!;
        // The overlay's corners are measured against the camera's view after the resize, so the
        // plane has to follow the new size within the single frame run above.
        var overlay = Assert.Single(DrawList.Build(w.Engine).Items, i => i.Source?.gameObject == exit.script_PopUp_FadeController!.plane);
        Assert.Equal(cam.viewWidth, overlay.Corners.Max(c => c.X) - overlay.Corners.Min(c => c.X), 0.1f);
        Assert.Equal(cam.viewHeight, overlay.Corners.Max(c => c.Y) - overlay.Corners.Min(c => c.Y), 0.1f);
        // Keeping 1024 units of width at an aspect of 0.75 gives a height of 1024 / 0.75 = 1365. A
        // view still 768 high would fail here, which keeps the comparison above from passing on an
        // unchanged view.
        Assert.True(cam.viewHeight > 1300, "the portrait window's view is taller than the design");
    }

    /// <summary>
    /// The height stays at 768 units, so half the width is 384 × width / height: 384 × 1920 / 1080
    /// = 682.67 and 384 × 2560 / 1080 = 910.22.
    /// </summary>
    [Theory]
    [InlineData(1024, 768, 512f)]
    [InlineData(1920, 1080, 682.67f)]
    // Wider than the settings' view (aspect 1.8): the dimming still reaches the window's edges.
    [InlineData(2560, 1080, 910.22f)]
    public void The_dimming_plane_draws_as_a_black_overlay_over_the_whole_view_behind_the_dialog(int width, int height, float halfWidth)
    {
        using var w = new PopUpWorld(screenWidth: width, screenHeight: height);
        var exit = PopUpScenes.BuildExit(w.Engine);
        w.Frame();
        w.ShowAndSettle(exit);

        var items = DrawList.Build(w.Engine).Items;
        var overlay = Assert.Single(items, i => i.Source?.gameObject == exit.script_PopUp_FadeController!.plane);
        Assert.Null(overlay.Texture);
        Assert.Equal(Color.black with { a = 200f / 255f }, overlay.Color);
        var xs = overlay.Corners.Select(c => c.X).ToArray();
        var ys = overlay.Corners.Select(c => c.Y).ToArray();
        Assert.Equal(-halfWidth, xs.Min(), 0.1f);
        Assert.Equal(halfWidth, xs.Max(), 0.1f);
        Assert.Equal(-384f, ys.Min(), 0.1f);
        Assert.Equal(384f, ys.Max(), 0.1f);
        // Everything of the dialog draws after (in front of) the overlay.
        int at = items.ToList().IndexOf(overlay);
        Assert.All(items.Where(i => i.Source?.gameObject.transform.IsChildOf(exit.transform) == true),
            i => Assert.True(items.ToList().IndexOf(i) > at));
    }

    [Fact]
    public void Hiding_drops_the_dialog_below_the_view_then_restores_time_and_runs_the_action_once()
    {
        var exit = Exit();
        _w.ShowAndSettle(exit);
        var seen = new List<(float TimeScale, bool Open)>();
        // Records the state at the moment of the call. The single entry (1, false) then proves
        // that the callback ran once, and only after time was restored and the flag cleared.
        exit.OnPopUpHide = p => seen.Add((_w.Engine.Time.timeScale, PopUp_Controller.isPopUpOpen));

        exit.Hide();
        // The second call arrives while the first hide is pending and must not lead to a second
        // callback.
        exit.Hide();
        // After 0.25 s the dialog is still on its way out and the game still paused; after 0.55 s
        // in all the hide has to be complete.
        _w.Idle(0.25f);
        Assert.Empty(seen);
        Assert.Equal(0f, _w.Engine.Time.timeScale);
        _w.Idle(0.3f);

        Assert.Equal([(1f, false)], seen);
        Assert.False(exit.gameObject.activeSelf);
        float bgHeight = exit.selfBgSprite!.bounds.size.Y;
        // The resting place is half the background's height below the bottom edge at −384, and 30
        // units more.
        Assert.Equal(-384f - bgHeight / 2 - 30f, exit.transform.position.Y, 0.01f);
        Assert.Null(exit.script_PopUp_FadeController!.plane);
        Assert.Equal("popup PopUp_Exit hidden", _w.Reports.Last(r => r.StartsWith("popup", StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData(KeyCode.Escape)]
    [InlineData(KeyCode.Menu)]
    public void The_back_and_menu_keys_close_without_any_dialog_action(KeyCode key)
    {
        var exit = Exit();
        bool yes = false;
        exit.OnPopUpExitYes = _ => yes = true;
        _w.ShowAndSettle(exit);

        _w.Key(key);
        _w.Idle(0.6f);

        Assert.False(exit.gameObject.activeSelf);
        Assert.False(PopUp_Controller.isPopUpOpen);
        Assert.False(yes);
    }

    [Fact]
    public void A_hide_before_the_delayed_show_starts_cancels_it_and_the_game_keeps_running()
    {
        var exit = Exit();
        // At 0.5 s the show is still waiting. The second idle runs to 2 s, past the moment at
        // which a show that was not cancelled would have opened the dialog.
        exit.showDelay = 1f;
        exit.Show();
        _w.Idle(0.5f);

        exit.Hide();
        _w.Idle(1.5f);

        Assert.False(exit.gameObject.activeSelf);
        Assert.False(PopUp_Controller.isPopUpOpen);
        Assert.Equal(1f, _w.Engine.Time.timeScale);
        Assert.DoesNotContain(_w.Reports, r => r.StartsWith("popup", StringComparison.Ordinal));
        Assert.Null(exit.script_PopUp_FadeController!.plane);
    }

    [Fact]
    public void Showing_again_while_the_delay_runs_restarts_the_wait()
    {
        var exit = Exit();
        exit.showDelay = 1f;
        exit.Show();
        _w.Idle(0.7f);
        // The first wait would end at 1 s; this call at 0.7 s moves the end to 1.7 s. Time
        // therefore still runs at 1.4 s and is paused at 1.8 s.
        exit.Show();
        _w.Idle(0.7f);
        Assert.Equal(1f, _w.Engine.Time.timeScale);
        _w.Idle(0.4f);
        Assert.Equal(0f, _w.Engine.Time.timeScale);
    }

    [Fact]
    public void A_hide_callback_that_shows_another_dialog_leaves_the_game_paused_and_the_flag_set()
    {
        var exit = Exit();
        var gate = PopUpScenes.BuildParentLock(_w.Engine);
        _w.Frame();
        _w.ShowAndSettle(exit);
        // The gate is shown from inside the exit dialog's hide. If the hide restored time or
        // cleared the flag after its callback, it would wipe out what the gate has just set.
        exit.OnPopUpHide = _ => gate.Show();

        exit.Hide();
        _w.Idle(0.6f);

        Assert.True(PopUp_Controller.isPopUpOpen);
        Assert.Equal(0f, _w.Engine.Time.timeScale);
        Assert.True(gate.gameObject.activeSelf);
        Assert.False(exit.gameObject.activeSelf);
    }

    [Fact]
    public void Hiding_a_dialog_that_is_not_up_leaves_the_open_one_and_its_pause_alone()
    {
        var exit = Exit();
        var gate = PopUpScenes.BuildParentLock(_w.Engine);
        _w.Frame();
        _w.ShowAndSettle(gate);

        // The exit dialog was never shown, so its hide has nothing to undo and must not touch the
        // shared flag or the time scale.
        exit.Hide();
        _w.Idle(0.6f);

        Assert.True(PopUp_Controller.isPopUpOpen);
        Assert.Equal(0f, _w.Engine.Time.timeScale);
        Assert.False(exit.gameObject.activeSelf);
        Assert.Null(exit.script_PopUp_FadeController!.plane);
        Assert.True(gate.gameObject.activeSelf);
    }

    [Fact]
    public void A_second_show_of_a_reused_dialog_builds_a_new_dimming_plane()
    {
        var exit = Exit();
        _w.ShowAndSettle(exit);
        var first = exit.script_PopUp_FadeController!.plane;
        exit.Hide();
        _w.Idle(0.6f);
        // The variable still holds a reference after the object is destroyed, so the test asks
        // Exists instead of comparing with null.
        Assert.False(first.Exists());

        _w.ShowAndSettle(exit);

        var second = exit.script_PopUp_FadeController!.plane;
        Assert.True(second.Exists());
        Assert.NotSame(first, second);
        Assert.Equal(200f / 255f, Opacity(exit.script_PopUp_FadeController), 3);
    }

    [Fact]
    public void A_dialog_made_to_be_destroyed_shows_itself_and_goes_with_its_plane_after_the_hide()
    {
        var exit = Exit(POPUP_HIDE_ACTION.Destroy);
        // No Show is called here: with the Destroy action the dialog opens by itself once its
        // start has run.
        _w.Idle(0.6f);
        Assert.True(PopUp_Controller.isPopUpOpen);
        // Taken before the hide, because the dialog that holds the reference is destroyed along
        // with the plane.
        var plane = exit.script_PopUp_FadeController!.plane;

        exit.Hide();
        _w.Idle(0.6f);

        Assert.False(exit.gameObject.Exists());
        Assert.False(plane.Exists());
        Assert.Equal(1f, _w.Engine.Time.timeScale);
    }

    [Fact]
    public void A_show_asked_for_before_the_dialog_first_frame_is_not_undone_by_its_start()
    {
        // The menu shows the rate prompt from its own first frame, which may come before the dialog's.
        var exit = PopUpScenes.BuildExit(_w.Engine);
        exit.Show();
        // The dialog's first frame runs inside this wait, after Show was called. A start that
        // deactivated the dialog regardless would leave it hidden and fail the checks below.
        _w.Idle(0.6f);

        Assert.True(exit.gameObject.activeSelf);
        Assert.Equal(new Vector3(0, 0, -7), exit.transform.position);
    }
}
