/*
 * Plays the menu by keyboard and checks the outcome, with and without kiosk mode. Each test builds
 * its own MenuWorld, feeds it key frames and idle time, then reads back what changed: the focused
 * object, the grid's position, the loaded scenes, the picked picture number or the reported
 * pop-ups. The waits matter, because focus moves, scrolling, dialogs and scene changes are checked
 * only after frames have run. The kiosk tests go through the parent gate, whose sum
 * MenuWorld.PassGate types in.
 */
using Engine2D;

namespace Quiz.Tests.Menu;

public class MenuKeyboardKioskTests
{
    /// <summary>
    /// One frame carries the key and 0.2 s of idle frames follow, 12 at 1/60 s, so a scroll set off
    /// by one key has time to act before the next.
    /// </summary>
    private static void Keys(MenuWorld w, params KeyCode[] keys)
    {
        foreach (var k in keys)
        {
            w.Key(k);
            w.Idle(0.2f);
        }
    }

    /// <summary>
    /// Gives null while nothing has the focus, so callers that look the object up by name rely on
    /// an earlier key having focused something.
    /// </summary>
    private static string? Focused(MenuWorld w) => KeyboardFocus.Ensure(w.Engine).Focused?.gameObject.name;

    /// <summary>
    /// Tests the collider's centre alone: a tile cut by the window's edge still counts as inside
    /// while its centre is.
    /// </summary>
    private static bool InWindow(MenuWorld w, string tile)
    {
        var c = w.Engine.Find(tile)!.GetComponent<BoxCollider2D>()!.bounds.center;
        return w.Scroll.RectScrollConteiner.Contains(c.X, c.Y);
    }

    [Fact]
    public void Tab_focuses_the_first_tile_on_screen_and_enter_starts_its_game()
    {
        using var w = new MenuWorld();
        Keys(w, KeyCode.Tab);
        Assert.Equal("tile1", Focused(w));
        Keys(w, KeyCode.Enter);
        w.Idle(1.5f);
        Assert.Equal(QuizScenes.Game, w.ScenesLoaded[^1]);
        Assert.Equal(1, ConfigMain.ISelectImg);
    }

    [Fact]
    public void Arrows_walk_the_grid_and_a_tile_out_of_the_window_scrolls_into_it()
    {
        using var w = new MenuWorld();
        Keys(w, KeyCode.Tab);
        // Read after Tab, so the comparison below measures only the scrolling that the arrows
        // cause.
        float before = w.GridX;
        var visited = new List<string>();
        for (int i = 0; i < 12; i++)
        {
            Keys(w, KeyCode.Right);
            visited.Add(Focused(w)!);
            Assert.True(InWindow(w, visited[^1]), $"{visited[^1]} is shown inside the grid's window");
        }
        // Twelve different names mean that no Right press got stuck on a tile or went back to an
        // earlier one.
        Assert.Equal(visited.Count, visited.Distinct().Count());
        Assert.True(w.GridX < before, "the grid moved left to show tiles further right");
        // Down stays in the column: the tile below has the next number in a grid filled column by column, or is further down.
        var from = w.Engine.Find(visited[^1])!.transform.position;
        // The old position was read before this key, so the X check below also needs the grid to
        // stay within 1 unit sideways while Down is handled.
        Keys(w, KeyCode.Down);
        var below = w.Engine.Find(Focused(w)!)!.transform.position;
        Assert.True(below.Y < from.Y);
        Assert.True(MathF.Abs(below.X - from.X) < 1f);

        // Enter on a scrolled-in tile starts that tile's picture.
        int picture = int.Parse(Focused(w)!["tile".Length..], System.Globalization.CultureInfo.InvariantCulture);
        // Space starts the focused tile just as Enter does in the first test. The expected number
        // comes from the tile's name: "tile14" would give 14.
        Keys(w, KeyCode.Space);
        w.Idle(1.5f);
        Assert.Equal(picture, ConfigMain.ISelectImg);
    }

    [Fact]
    public void Shift_tab_from_the_first_tile_reaches_the_buttons_above_the_grid()
    {
        using var w = new MenuWorld();
        Keys(w, KeyCode.Tab, KeyCode.ShiftTab);
        var name = Focused(w)!;
        Assert.StartsWith("button", name);
        // Y grows upwards, so a value beyond yMax lies above the top edge of the grid's window.
        Assert.True(w.Engine.Find(name)!.transform.position.Y > w.Scroll.RectScrollConteiner.yMax);
    }

    [Fact]
    public void Tiles_show_one_star_for_a_done_picture_and_two_for_a_perfect_one()
    {
        // The menu is not loaded yet, so both results are on record before the tiles are created.
        using var w = new MenuWorld(load: false);
        PictureProgress.Record(2, perfect: true);
        PictureProgress.Record(5, perfect: false);
        w.Load();
        int Stars(string tile) => w.Engine.Find(tile)!.GetComponent<TileStars>()!.Shown;
        Assert.Equal(2, Stars("tile2"));
        Assert.Equal(1, Stars("tile5"));
        Assert.Equal(0, Stars("tile1"));
        // The stars sit on the tile's top right corner, over the tile.
        var tile = w.Engine.Find("tile2")!.GetComponent<BoxCollider2D>()!.bounds;
        var star = w.Engine.Find("tile2")!.transform.Find("star1")!.position;
        Assert.InRange(star.X, tile.center.X, tile.max.X);
        Assert.InRange(star.Y, tile.center.Y, tile.max.Y);
        Assert.True(star.Z < tile.center.Z);
    }

    [Fact]
    public void In_kiosk_mode_yes_to_leaving_asks_the_gate_and_only_a_passed_gate_quits()
    {
        using var w = new MenuWorld(kiosk: true);
        w.Key(KeyCode.Escape);
        w.Idle(0.7f);
        w.Click("yesBtn");
        w.Idle(0.7f);
        Assert.False(w.Engine.IsQuitRequested);
        // Shown searches all reports so far and stays true once the gate has appeared. The later
        // steps therefore rely on IsQuitRequested instead.
        Assert.True(w.Shown("PopUp_ParentLock"));

        // Closing the gate keeps the child in.
        w.Click("buttonClose");
        w.Idle(0.7f);
        Assert.False(w.Engine.IsQuitRequested);

        w.Key(KeyCode.Escape);
        w.Idle(0.7f);
        w.Click("yesBtn");
        // PassGate starts with its own 0.7 s wait, which covers the exit dialog's hide, so no Idle
        // is needed after the click on yes.
        w.PassGate();
        Assert.True(w.Engine.IsQuitRequested);
    }

    [Fact]
    public void In_kiosk_mode_F11_leaves_full_screen_only_through_the_gate()
    {
        using var w = new MenuWorld(kiosk: true);
        w.Engine.Window.ReportFullscreen(true);
        w.Key(KeyCode.F11);
        w.Idle(0.1f);
        // Null means that no window request is waiting; false, as expected after the gate, is a
        // request to leave full screen. Assert.False fails on null, so a missing request cannot
        // pass for one.
        Assert.Null(w.Engine.Window.TakeRequest());
        w.PassGate();
        Assert.False(w.Engine.Window.TakeRequest());
    }

    [Fact]
    public void Without_kiosk_F11_is_left_to_the_window()
    {
        using var w = new MenuWorld();
        w.Key(KeyCode.F11);
        w.Idle(0.7f);
        Assert.False(w.Shown("PopUp_ParentLock"));
        Assert.Null(w.Engine.Window.TakeRequest());
    }
}
