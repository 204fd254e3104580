using Engine2D;

namespace Quiz.Tests.Scroll;

/// <summary>
/// A finger on the grid of known cells: the threshold, the fling and its cap, rest before the release, the border and
/// the return into the limits, hard mode, a press during the follow-up motion, and the resting place remembered.
/// Forward along the horizontal grid is left: the view starts at x = −400 and its smallest x is −880 (30 cells) or
/// −11680 (300 cells). Each frame is 0.02 s.
/// </summary>
public sealed class ScrollMotionTests : IDisposable
{
    private readonly ScrollWorld _w = new();

    public void Dispose() => _w.Dispose();

    private float X => _w.ViewPosition.X;

    /// <summary>Press at 0, pass the threshold with the first move, then <paramref name="frames"/> more moves and a release one move on.</summary>
    private void Fling(float perFrame, int frames = 3)
    {
        _w.Press(0, 0);
        _w.MoveTo(-perFrame, 0);
        _w.Drag(frames, -perFrame);
        _w.Release(_w.Pointer.X - perFrame);
    }

    [Theory]
    [InlineData(10f, false)]   // at most 10 units is a touch, not a drag
    [InlineData(10.5f, true)]
    public void A_drag_starts_past_ten_units_and_moves_nothing_in_that_frame(float distance, bool scrolling)
    {
        _w.Build(300);
        _w.Press(0, 0);
        _w.MoveTo(-distance, 0);

        Assert.Equal(scrolling, _w.Controller.IsScrolling);
        Assert.Equal(-400, X);

        _w.MoveTo(-distance - 20, 0);
        Assert.Equal(scrolling ? -420 : -400, X);
    }

    [Fact]
    public void A_short_touch_and_release_leaves_the_grid_and_the_tiles_free()
    {
        _w.Build(300);
        _w.Press(0, 0);
        _w.MoveTo(-8, 3);
        _w.Release();
        _w.Hold(5);

        Assert.False(_w.Controller.IsScrolling);
        Assert.Equal(-400, X);
    }

    [Fact]
    public void A_release_in_the_frame_the_drag_begins_flings_nothing_and_ends()
    {
        _w.Build(300);
        _w.Press(0, 0);
        _w.Release(-50);
        _w.Frame();

        Assert.False(_w.Controller.IsScrolling);
        Assert.Equal(-400, X);
    }

    [Fact]
    public void A_tap_within_one_frame_does_not_leave_the_grid_held()
    {
        _w.Build(300);
        _w.Frame(new InputFrame { MouseDown = true, MouseUp = true, MousePosition = new(512, 384) });
        // The pointer moves on with no button held: a hover must not drag the grid.
        _w.Frame(new InputFrame { MousePosition = new(300, 384) });
        _w.Frame(new InputFrame { MousePosition = new(100, 384) });

        Assert.False(_w.Controller.isTouchDown);
        Assert.Equal(-400, X);
    }

    [Fact]
    public void A_press_outside_the_touch_rectangle_does_not_hold_the_grid()
    {
        _w.Build(300);
        // The window's right and top edges are outside it.
        _w.Press(400, 0);
        _w.Drag(5, -30);
        Assert.Equal(-400, X);
        _w.Release();

        _w.Press(0, 200);
        _w.Drag(5, -30);
        Assert.Equal(-400, X);
    }

    [Theory]
    [InlineData(20f, 150f)]    // 80 units in 0.08 s: 1000 units/s × 0.15
    [InlineData(200f, 1500f)]
    [InlineData(400f, 2000f)]  // 3000 capped
    public void A_release_flings_on_by_the_capped_speed(float perFrame, float fling)
    {
        _w.Build(300);
        Fling(perFrame);
        float released = X;
        Assert.Equal(-400 - 4 * perFrame, released);
        Assert.True(_w.Controller.IsScrolling);

        Assert.True(_w.Settle());
        Assert.Equal(released - fling, X, 0.01f);
    }

    [Theory]
    [InlineData(20f, 20f)]   // the last drag step
    [InlineData(200f, 10f)]  // more than 1.5 cells a frame: a tenth of a cell
    [InlineData(5f, 10f)]    // less than a tenth of a cell: a tenth of a cell
    public void The_follow_up_motion_starts_at_the_drag_step_and_slows_towards_five_units(float perFrame, float first)
    {
        _w.Build(300);
        Fling(perFrame, frames: 6);
        var steps = new List<float>();
        float last = X;
        while (_w.Controller.IsScrolling && steps.Count < 1000)
        {
            _w.Frame();
            steps.Add(last - X);
            last = X;
        }

        Assert.InRange(steps.Count, 3, 999);
        Assert.Equal(first, steps[0], 0.001f);
        Assert.All(steps, s => Assert.True(s > 0));
        for (int i = 1; i < steps.Count - 1; i++) Assert.True(steps[i] <= steps[i - 1] + 0.001f, $"step {i}: {steps[i]} after {steps[i - 1]}");
        Assert.True(steps[^2] < 6f, $"step before the last {steps[^2]}");
    }

    [Theory]
    [InlineData(3, false)] // rested 0.06 s before the release: the fling stands
    [InlineData(8, true)]  // rested 0.16 s: no fling
    public void A_finger_resting_more_than_a_tenth_of_a_second_before_the_release_flings_nothing(int restFrames, bool still)
    {
        _w.Build(300);
        _w.Press(0, 0);
        _w.MoveTo(-20, 0);
        _w.Drag(3, -20);
        _w.Hold(restFrames);
        _w.Release();
        float released = X;
        Assert.Equal(-460, released);

        Assert.True(_w.Settle());
        // 60 units from the drag's start over the time since it began, × 0.15.
        float fling = still ? 0 : 60f / (0.06f + restFrames * 0.02f + 0.02f) * 0.15f;
        Assert.Equal(released - fling, X, 0.01f);
    }

    [Fact]
    public void A_finger_creeping_near_its_rest_point_holds_the_grid()
    {
        _w.Build(300);
        _w.Press(0, 0);
        _w.MoveTo(-20, 0);
        _w.Drag(2, -20);
        _w.Hold(2);
        float rested = X;
        // Steps of 3 units stay within 10 of where the finger rested: the grid stays.
        _w.Drag(3, -3);
        Assert.Equal(rested, X);
        // A step of more than 5 units moves it again.
        _w.Drag(1, -6);
        Assert.Equal(rested - 6, X);
    }

    [Theory]
    [InlineData(30, 10, -350, -400)]   // pulled past the first cell: stops 50 beyond, returns to the start
    [InlineData(30, -20, -930, -880)]  // pulled past the last page: stops 50 beyond, returns to the end
    public void A_drag_past_an_end_stops_at_the_border_and_the_release_brings_the_grid_back(
        int cells, int frames, float peak, float rest)
    {
        _w.Build(cells);
        float dir = Math.Sign(frames);
        _w.Press(0, 0);
        _w.MoveTo(11 * dir, 0);
        _w.Drag(Math.Abs(frames), 30 * dir);
        Assert.Equal(peak, X);

        _w.Release();
        float farthest = X;
        while (_w.Controller.IsScrolling)
        {
            _w.Frame();
            farthest = dir > 0 ? Math.Max(farthest, X) : Math.Min(farthest, X);
        }
        Assert.Equal(peak, farthest);
        Assert.Equal(rest, X);
    }

    [Theory]
    [InlineData(UIScrollDirection.horisontal)]
    [InlineData(UIScrollDirection.vertical)]
    public void Content_no_larger_than_the_window_does_not_move(UIScrollDirection axis)
    {
        _w.Build(9, axis);
        var start = _w.ViewPosition;
        _w.Press(0, 0);
        _w.MoveTo(-20, -20);
        _w.Drag(5, -30, -30);
        _w.Release();
        _w.Settle();

        Assert.Equal(start, _w.ViewPosition);
    }

    [Fact]
    public void Hard_mode_comes_to_rest_with_a_cell_edge_on_the_window_edge()
    {
        _w.Build(300, mode: UIScrollingType.hard);
        Fling(20);
        Assert.Equal(-480, X);

        Assert.True(_w.Settle());
        // The soft fling would end at −630; the first left edge beyond it is the third column's, at −400 − 2 × 120.
        Assert.Equal(-640, X);
    }

    [Fact]
    public void A_press_during_the_follow_up_motion_stops_the_grid_and_the_finger_moves_it_at_once()
    {
        _w.Build(300);
        Fling(20);
        _w.Frame();
        float moving = X;
        Assert.True(moving < -480);

        _w.Press(0, 0);
        _w.Hold(1);
        Assert.Equal(moving, X);
        _w.MoveTo(-30, 0);
        Assert.Equal(moving - 30, X);

        // The release measures from the first drag's start (−20 at 0.04 s): 10 units over 0.18 s.
        _w.Release();
        float released = X;
        Assert.True(_w.Settle());
        Assert.Equal(released - 10f / 0.18f * 0.15f, X, 0.01f);
    }

    [Fact]
    public void While_a_dialog_is_open_dragging_does_nothing()
    {
        _w.Build(300);
        PopUp_Controller.isPopUpOpen = true;
        Fling(50);
        _w.Hold(10);

        Assert.Equal(-400, X);
        Assert.False(_w.Controller.IsScrolling);
    }

    [Fact]
    public void A_grid_built_again_opens_where_the_last_one_came_to_rest()
    {
        _w.Build(300, savePosition: true);
        Fling(200);
        Assert.True(_w.Settle());
        float rested = X;
        _w.DestroyGrid();

        _w.Build(300, savePosition: true);
        Assert.Equal(rested, X);

        // A motion that has not come to rest is not remembered.
        Fling(20);
        _w.Frame();
        _w.DestroyGrid();
        _w.Build(300, savePosition: true);
        Assert.Equal(rested, X);

        // A grid that does not keep its place opens at the window's corner.
        _w.DestroyGrid();
        _w.Build(300, savePosition: false);
        Assert.Equal(-400, X);
    }

    [Fact]
    public void A_remembered_place_beyond_a_smaller_grid_opens_at_its_end()
    {
        _w.Build(300, savePosition: true);
        Fling(400);
        Assert.True(_w.Settle());
        _w.DestroyGrid();

        _w.Build(30, savePosition: true);
        Assert.Equal(-880, X);
    }

    [Fact]
    public void A_remembered_place_from_a_window_placed_elsewhere_keeps_its_column_and_takes_the_new_windows_top()
    {
        _w.Build(300, savePosition: true);
        Fling(200);
        Assert.True(_w.Settle());
        float rested = X;
        _w.DestroyGrid();

        _w.Build(300, savePosition: true, window: new Rect(-400, -100, 800, 400));
        Assert.Equal(new System.Numerics.Vector3(rested, 300, 0), _w.ViewPosition);
    }

    [Fact]
    public void The_remembered_place_is_forgotten_by_a_new_run()
    {
        _w.Build(300, savePosition: true);
        Fling(200);
        Assert.True(_w.Settle());
        Assert.True(UIScrollController.IsPositionSave);

        using var next = new ScrollWorld();
        next.Build(300, savePosition: true);
        Assert.Equal(-400, next.ViewPosition.X);
    }
}
