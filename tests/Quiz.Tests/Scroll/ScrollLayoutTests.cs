using System.Numerics;
using Engine2D;

namespace Quiz.Tests.Scroll;

/// <summary>Where the cells go, the grid's size in cells and units, the limits, and the hard-mode travel to a cell edge.</summary>
public sealed class ScrollLayoutTests : IDisposable
{
    private readonly ScrollWorld _w = new();

    public void Dispose() => _w.Dispose();

    [Fact]
    public void Horizontal_grid_fills_columns_top_to_bottom_and_reports_its_size()
    {
        var c = _w.Build(30);

        Assert.Equal(new Vector3(-400, 200, 0), _w.ViewPosition);
        Assert.Equal(new Vector2(-350, 150), _w.CellCentre(0));
        Assert.Equal(new Vector2(-350, 30), _w.CellCentre(1));
        Assert.Equal(new Vector2(-350, -90), _w.CellCentre(2));
        Assert.Equal(new Vector2(-230, 150), _w.CellCentre(3));
        Assert.Equal(new Vector2(10, 3), _w.View.GetGridSize());
        Assert.Equal(new Vector2(6, 3), c.ItemsCountInPage);
        Assert.Equal(new Rect(0, 0, 1180, 340), _w.View.ScrollViewSize);
        // The last page ends on a full page's right edge: 6 columns of 120 from the window's left.
        Assert.Equal(new Vector4(-400, -880, 200, 200), c.CornerCoords());
    }

    [Fact]
    public void Vertical_grid_fills_rows_left_to_right_and_reports_its_size()
    {
        var c = _w.Build(30, UIScrollDirection.vertical);

        Assert.Equal(new Vector2(-350, 150), _w.CellCentre(0));
        Assert.Equal(new Vector2(-230, 150), _w.CellCentre(1));
        Assert.Equal(new Vector2(250, 150), _w.CellCentre(5));
        Assert.Equal(new Vector2(-350, 30), _w.CellCentre(6));
        Assert.Equal(new Vector2(6, 5), _w.View.GetGridSize());
        Assert.Equal(new Vector2(6, 3), c.ItemsCountInPage);
        Assert.Equal(new Rect(0, 0, 700, 580), _w.View.ScrollViewSize);
        Assert.Equal(new Vector4(-400, -400, 200, 440), c.CornerCoords());
    }

    [Theory]
    [InlineData(340f, 3)] // the third cell's bottom edge lands on the window's bottom edge: it stays in the column
    [InlineData(339f, 2)]
    public void A_cell_ending_exactly_on_the_window_edge_stays_in_its_column(float windowHeight, int rows)
    {
        _w.Build(12, window: new Rect(-400, 200 - windowHeight, 800, windowHeight));
        Assert.Equal(rows, (int)_w.View.GetGridSize().Y);
    }

    [Fact]
    public void Center_alignment_centres_the_grid_across_the_axis()
    {
        _w.Build(30, align: UIScrollAlign.center);
        // Three rows span 340 of the window's 400: 30 units above and below.
        Assert.Equal(new Vector2(-350, 120), _w.CellCentre(0));
        Assert.Equal(new Vector2(-350, -120), _w.CellCentre(2));
    }

    [Fact]
    public void Center_alignment_of_a_narrow_vertical_grid_leaves_equal_margins()
    {
        _w.Build(4, UIScrollDirection.vertical, UIScrollAlign.center);
        // One row of four spans 460 of 800: 170 on either side, kept as the start's offset from the view.
        Assert.Equal(new Vector2(-180, 150), _w.CellCentre(0));
        Assert.Equal(new Vector2(180, 150), _w.CellCentre(3));
        Assert.Equal(170, _w.View.ScrollViewSize.x);
    }

    [Fact]
    public void Fill_spreads_the_rows_over_the_window_height()
    {
        _w.Build(30, align: UIScrollAlign.fill);
        Assert.Equal(new Vector2(-350, 150), _w.CellCentre(0));
        Assert.Equal(new Vector2(-350, 0), _w.CellCentre(1));
        Assert.Equal(new Vector2(-350, -150), _w.CellCentre(2));
    }

    [Theory]
    [InlineData(UIScrollDirection.horisontal)]
    [InlineData(UIScrollDirection.vertical)]
    public void Fill_on_a_single_row_or_column_keeps_the_gap(UIScrollDirection axis)
    {
        // A window one cell deep (horizontal) or one cell wide (vertical).
        var window = axis == UIScrollDirection.horisontal ? new Rect(-400, 50, 800, 150) : new Rect(-400, -200, 150, 400);
        _w.Build(5, axis, UIScrollAlign.fill, window: window);
        var second = _w.CellCentre(1);
        Assert.True(float.IsFinite(second.X) && float.IsFinite(second.Y));
        Assert.Equal(axis == UIScrollDirection.horisontal ? new Vector2(-230, 150) : new Vector2(-350, 30), second);
    }

    [Fact]
    public void Cells_of_unequal_size_are_placed_by_their_own_and_the_last_cells_size()
    {
        _w.Build(1);
        var big = new GameObject(_w.Engine, "Big").AddComponent<UIScrollItem>();
        big.ItemSize = new Vector2(200, 200);
        _w.View.AddItem(big);
        // Below the 100-unit first cell: its top 20 under the first cell's bottom.
        Assert.Equal(new Vector2(-350, -20), _w.CellCentre(1));
        Assert.Equal(new Vector2(100, 100), _w.View.GetItemSize());
    }

    public static TheoryData<UIScrollDirection, float, float, float, Vector2> HardTravel => new()
    {
        // axis, view offset along the axis from the start, scroll_direction, fling → step
        { UIScrollDirection.horisontal, 30, 1, 150, new Vector2(210, 0) },     // next left edge beyond the fling
        { UIScrollDirection.horisontal, 30, -1, -150, new Vector2(-30, 0) },   // a fling past the first cell brings it back
        { UIScrollDirection.horisontal, 300, -1, -50, new Vector2(-60, 0) },   // the nearest edge behind the fling
        { UIScrollDirection.horisontal, 10000, 1, 2000, new Vector2(1880, 0) }, // past the last cell: the last cell's edge
        { UIScrollDirection.horisontal, 0, 1, 150, Vector2.Zero },             // an edge exactly on the window's edge
        { UIScrollDirection.horisontal, 30, 0, 0, Vector2.Zero },              // no direction
        { UIScrollDirection.vertical, 30, 1, 150, new Vector2(0, 30) },        // back to the first row
        { UIScrollDirection.vertical, 30, -1, -150, new Vector2(0, -210) },    // on to the row top beyond the fling
    };

    [Theory]
    [MemberData(nameof(HardTravel))]
    public void Hard_mode_travel_ends_on_a_cell_edge(UIScrollDirection axis, float offset, float direction, float fling, Vector2 step)
    {
        _w.Build(300, axis, mode: UIScrollingType.hard);
        // Forward along the grid is left (horizontal) or up (vertical).
        _w.View.transform.position = axis == UIScrollDirection.horisontal
            ? new Vector3(-400 - offset, 200, 0)
            : new Vector3(-400, 200 + offset, 0);
        Assert.Equal(step, _w.View.GetDistanceToScroll(direction, fling));
    }

    [Fact]
    public void Without_cells_the_view_reports_nothing()
    {
        _w.Build(0);
        Assert.Equal(Vector2.Zero, _w.View.GetGridSize());
        Assert.Equal(Vector2.Zero, _w.View.GetItemsCountInPage());
        Assert.Equal(Vector2.Zero, _w.View.GetItemSize());
        Assert.Equal(Vector2.Zero, _w.View.GetDistanceToScroll(1, 100));
    }
}
