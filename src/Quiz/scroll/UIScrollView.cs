using System.Numerics;
using Engine2D;

namespace Quiz;

/// <summary>
/// Holds the cells of a scrolling grid and lays them out from its own position: right (+x) and down (−y), wrapping to a
/// new column (horizontal axis) or row (vertical axis) when the next cell would leave the controller's window. The
/// controller moves this object; the cells are its children and move with it. Positions are world positions, a cell's
/// position is its centre.
/// </summary>
public class UIScrollView : Component
{
    private Rect scrollViewSize;
    public List<UIScrollItem> list_Items = new();
    private UIScrollController? parentController;
    private bool isInit;

    /// <summary>x, y: the layout's start point from the view position; width, height: the laid-out extent. Only grows.</summary>
    public Rect ScrollViewSize
    {
        get => scrollViewSize;
        set => scrollViewSize = value;
    }

    private UIScrollController Controller =>
        parentController ?? throw new InvalidOperationException($"The scroll view '{gameObject.name}' has no UIScrollController on its parent");

    private bool IsVertical => Controller.scrollDirectionType == UIScrollDirection.vertical;

    protected override void Start() => OnInit();

    /// <summary>Looks up the controller on the parent object, once.</summary>
    public void OnInit()
    {
        if (isInit) return;
        parentController = transform.parent?.gameObject.GetComponent<UIScrollController>();
        isInit = true;
    }

    public void AddItem(UIScrollItem _item)
    {
        OnInit();
        _item.transform.SetParent(transform, true);
        Place(_item, ViewXY, Controller.distanceBetweenItems);
        list_Items.Add(_item);
    }

    /// <summary>Places every cell again from a start point and gaps chosen by <paramref name="alignType"/>.</summary>
    public void Align(UIScrollAlign alignType)
    {
        if (list_Items.Count == 0) return;
        OnInit();
        var item = GetItemSize();
        var grid = GetGridSize();
        var gaps = Controller.distanceBetweenItems;
        var window = Controller.rectScrollConteiner;
        var extent = new Vector2(grid.X * item.X + (grid.X - 1) * gaps.X, grid.Y * item.Y + (grid.Y - 1) * gaps.Y);
        var start = ViewXY;
        switch (alignType)
        {
            case UIScrollAlign.fill:
                // One column (row) has no gap to spread: the gap stays as it is rather than dividing by zero.
                if (IsVertical) { if (grid.X > 1) gaps.X = (window.width - grid.X * item.X) / (grid.X - 1); }
                else if (grid.Y > 1) gaps.Y = (window.height - grid.Y * item.Y) / (grid.Y - 1);
                break;
            case UIScrollAlign.center:
                if (IsVertical) start.X = window.x + window.width / 2 - extent.X / 2;
                else start.Y = window.y + window.height / 2 + extent.Y / 2;
                break;
        }
        var cells = list_Items.ToList();
        list_Items.Clear();
        foreach (var cell in cells)
        {
            Place(cell, start, gaps);
            list_Items.Add(cell);
        }
    }

    private void Place(UIScrollItem cell, Vector2 start, Vector2 gaps)
    {
        var centre = GetItemPosition(cell, start, gaps);
        cell.transform.position = new Vector3(centre.X, centre.Y, 0);
    }

    /// <summary>Where <paramref name="_item"/> goes after the current last cell; grows <see cref="ScrollViewSize"/>.</summary>
    public Vector2 GetItemPosition(UIScrollItem _item, Vector2 startPos, Vector2 distanceBetweenItems)
    {
        OnInit();
        var size = _item.ItemSize;
        float w = size.X, h = size.Y;
        float gx = distanceBetweenItems.X, gy = distanceBetweenItems.Y;
        var window = Controller.rectScrollConteiner;
        Vector2 centre;
        if (list_Items.Count == 0)
        {
            centre = new Vector2(startPos.X + w / 2, startPos.Y - h / 2);
        }
        else
        {
            var last = list_Items[^1];
            var l = last.transform.position;
            float lw = last.ItemSize.X, lh = last.ItemSize.Y;
            if (IsVertical)
            {
                bool fits = l.X + lw / 2 + gx + w <= window.x + window.width / 2 + window.width / 2;
                centre = fits
                    ? new Vector2(l.X + lw / 2 + gx + w / 2, l.Y)
                    : new Vector2(startPos.X + w / 2, l.Y - lh / 2 - gy - h / 2);
            }
            else
            {
                bool fits = l.Y - lh / 2 - gy - h >= window.y + window.height / 2 - window.height / 2;
                centre = fits
                    ? new Vector2(l.X, l.Y - lh / 2 - gy - h / 2)
                    : new Vector2(l.X + lw / 2 + gx + w / 2, startPos.Y - h / 2);
            }
        }
        var view = ViewXY;
        scrollViewSize = new Rect(
            startPos.X - view.X,
            startPos.Y - view.Y,
            Math.Max(scrollViewSize.width, centre.X - startPos.X + w / 2),
            Math.Max(scrollViewSize.height, Math.Abs(centre.Y - startPos.Y - h / 2)));
        return centre;
    }

    /// <summary>The grid's size in cells: (columns, rows).</summary>
    public Vector2 GetGridSize()
    {
        if (list_Items.Count == 0) return Vector2.Zero;
        float viewY = transform.position.Y;
        float maxX = float.NegativeInfinity, maxDistance = float.NegativeInfinity;
        int columns = 0, rows = 0;
        foreach (var cell in list_Items)
        {
            var p = cell.transform.position;
            if (p.X > maxX) { maxX = p.X; columns++; }
            float distance = Math.Abs(viewY - p.Y);
            if (distance > maxDistance) { maxDistance = distance; rows++; }
        }
        return new Vector2(columns, rows);
    }

    /// <summary>How many whole columns and rows fit in the window, with the controller's gaps.</summary>
    public Vector2 GetItemsCountInPage()
    {
        if (list_Items.Count == 0) return Vector2.Zero;
        OnInit();
        var window = Controller.rectScrollConteiner;
        var gaps = Controller.distanceBetweenItems;
        float viewY = transform.position.Y;
        float maxX = float.NegativeInfinity, maxDistance = 0;
        float widthSum = 0, heightSum = 0;
        int columns = 0, rows = 0;
        foreach (var cell in list_Items)
        {
            var p = cell.transform.position;
            var size = cell.ItemSize;
            if (p.X > maxX)
            {
                maxX = p.X;
                widthSum += size.X + (columns > 0 ? gaps.X : 0);
                if (widthSum <= window.width) columns++;
            }
            float distance = Math.Abs(viewY - p.Y);
            if (distance > maxDistance)
            {
                maxDistance = distance;
                heightSum += size.Y + (rows > 0 ? gaps.Y : 0);
                if (heightSum <= window.height) rows++;
            }
        }
        return new Vector2(columns, rows);
    }

    /// <summary>The size of the first cell; zero without cells.</summary>
    public Vector2 GetItemSize() => list_Items.Count == 0 ? Vector2.Zero : list_Items[0].ItemSize;

    /// <summary>
    /// Hard mode: the step that brings the first cell edge beyond the fling distance <paramref name="velocity"/>, in the
    /// direction of <paramref name="scroll_direction"/>, onto the window's leading edge (left, or top). The controller
    /// moves the view by minus this step.
    /// </summary>
    public Vector2 GetDistanceToScroll(float scroll_direction, float velocity)
    {
        if (list_Items.Count == 0) return Vector2.Zero;
        OnInit();
        float s = scroll_direction, v = velocity;
        var window = Controller.rectScrollConteiner;
        float best = s > 0 ? float.MaxValue : s < 0 ? float.MinValue : 0;
        var first = list_Items[0];
        var last = list_Items[^1];
        bool horizontal = Controller.scrollDirectionType == UIScrollDirection.horisontal;
        if (horizontal)
        {
            float cx = window.x;
            float firstLeft = LeftEdge(first), lastLeft = LeftEdge(last);
            foreach (var cell in list_Items)
            {
                float x = cell.transform.position.X, lx = x - cell.ItemSize.X / 2, rx = x + cell.ItemSize.X / 2;
                if (rx == cx || lx == cx) return Vector2.Zero;
                if (s < 0)
                {
                    if (cx + v < firstLeft) { best = firstLeft - cx; break; }
                    if (lx < cx + v && lx - cx > best) best = lx - cx;
                }
                if (s > 0)
                {
                    if (lastLeft < cx + v) { best = lastLeft - cx; break; }
                    if (lx > cx + v && lx - cx < best) best = lx - cx;
                }
            }
        }
        else
        {
            float ct = window.y + window.height;
            float firstTop = TopEdge(first), lastTop = TopEdge(last);
            foreach (var cell in list_Items)
            {
                float y = cell.transform.position.Y, ty = y + cell.ItemSize.Y / 2, by = y - cell.ItemSize.Y / 2;
                if (by == ct || ty == ct) return Vector2.Zero;
                if (s > 0)
                {
                    if (firstTop < ct + v) { best = firstTop - ct; break; }
                    if (ty > ct + v && ty - ct < best) best = ty - ct;
                }
                if (s < 0)
                {
                    if (ct + v < lastTop) { best = lastTop - ct; break; }
                    if (ty < ct + v && ty - ct > best) best = ty - ct;
                }
            }
        }
        if (best == float.MaxValue || best == float.MinValue) best = 0;
        return horizontal ? new Vector2(best, 0) : new Vector2(0, best);
    }

    private static float LeftEdge(UIScrollItem cell) => cell.transform.position.X - cell.ItemSize.X / 2;
    private static float TopEdge(UIScrollItem cell) => cell.transform.position.Y + cell.ItemSize.Y / 2;

    private Vector2 ViewXY => new(transform.position.X, transform.position.Y);
}
