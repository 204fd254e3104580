using System.Numerics;
using Engine2D;

namespace Quiz;

/// <summary>
/// Turns a finger drag into motion of a grid of cells along one axis. It creates the cells and hands them to its
/// <see cref="UIScrollView"/>; each frame it reads the pointer, moves the view with the finger inside the window, and after
/// the release carries the view on by a fling (soft) or to the next cell edge (hard), kept within the grid's ends, in a
/// follow-up motion that slows towards its target. Where the view comes to rest is remembered for the whole process, so a
/// grid built again opens where it was left.
/// </summary>
/// <remarks>
/// A step s moves the view from P to P − s along the axis; a step is the previous pointer point minus the current one,
/// so the grid follows the finger. Times are the fixed-step clock.
/// </remarks>
public class UIScrollController : Component
{
    private const float DragThreshold = 10f;
    private const float RestStep = 0.25f;
    private const float CreepStep = 5f;
    private const float CreepRadius = 10f;
    private const float RestBeforeRelease = 0.1f;
    private const float FlingFactor = 0.15f;
    private const float MaxFling = 2000f;
    private const float SlowestStep = 5f;

    public UIScrollDirection scrollDirectionType = UIScrollDirection.horisontal;
    public UIScrollAlign scrollAlignType;
    public UIScrollingType scrollingType;
    public bool isSavePosition;
    public Rect rectScrollConteiner;
    public Rect rectScrollTouch;
    public Vector2 distanceBetweenItems;
    public Vector2 borderScrollSize;
    public UIScrollView UIScrollView = null!;
    public GameObject prefab_ScrollItem = null!;

    // The resting place outlives the scene: a grid built again in this process opens there.
    private static Vector3 savePosition;
    private static bool isPositionSave;

    private Vector2 itemsCountInPage;
    public bool isTouchDown;
    private bool isScrolling;
    private Vector2 beginTouchPosition;
    private float beginTouchTime;
    private float freezMoveTime = -1;
    private Vector2 freezTouchPosition;
    private Vector2 beginAutoscrollPos;
    private Vector2 endAutoscrollPos;
    private float scroll_direction;
    private Vector2 tapPosition;

    static UIScrollController()
    {
        Platform.OnBind(() =>
        {
            savePosition = Vector3.Zero;
            isPositionSave = false;
        });
    }

    public Rect RectScrollConteiner
    {
        get => rectScrollConteiner;
        set => rectScrollConteiner = value;
    }

    /// <summary>Where a press must land to start a drag; setting it also puts the view on the window's top-left corner.</summary>
    public Rect RectScrollTouch
    {
        get => rectScrollTouch;
        set
        {
            rectScrollTouch = value;
            UIScrollView.transform.position = new Vector3(rectScrollConteiner.x, rectScrollConteiner.y + rectScrollConteiner.height, 0);
        }
    }

    /// <summary>A drag or its follow-up motion is under way.</summary>
    public bool IsScrolling
    {
        get => isScrolling;
        set => isScrolling = value;
    }

    public Vector2 ItemsCountInPage
    {
        get => itemsCountInPage;
        set => itemsCountInPage = value;
    }

    internal static Vector3 SavePosition => savePosition;
    internal static bool IsPositionSave => isPositionSave;

    public List<UIScrollItem> GetItemsList() => UIScrollView.list_Items;

    private bool Horizontal => scrollDirectionType == UIScrollDirection.horisontal;
    private Vector3 ViewPosition
    {
        get => UIScrollView.transform.position;
        set => UIScrollView.transform.position = value;
    }

    protected override void Update()
    {
        var camera = Engine.MainCamera;
        if (camera is null) return;
        var pointer = Engine.Input.mousePosition;
        var m = camera.ScreenToWorldPoint(new Vector3(pointer.X, pointer.Y, transform.position.Z));
        if (isTouchDown) OnMove(m);
        bool down = Engine.Input.GetMouseButtonDown(0);
        bool up = Engine.Input.GetMouseButtonUp(0);
        // A tap whose press and release fall in one frame is a press followed by its release, not a press left held.
        if (down) OnTouchDown(m);
        if (up) OnTouchUp(m);
        if (!down && !up && isScrolling && !isTouchDown) OnAutoScroll();
    }

    /// <summary>Creates <paramref name="count"/> cells of <paramref name="size"/> from the template and lays them out.</summary>
    public void AddItems(int count, Vector2 size)
    {
        for (int i = 0; i < count; i++)
        {
            var copy = Engine.Instantiate(prefab_ScrollItem);
            copy.SetActive(true);
            var item = copy.GetComponent<UIScrollItem>()
                ?? throw new InvalidOperationException($"The cell template '{prefab_ScrollItem.name}' has no UIScrollItem");
            item.ItemSize = size;
            UIScrollView.AddItem(item);
        }
        UIScrollView.Align(scrollAlignType);
        itemsCountInPage = UIScrollView.GetItemsCountInPage();
        if (isSavePosition && isPositionSave) ViewPosition = WithinLimits(savePosition);
    }

    // A resting place remembered from a grid of another size or place (the window was resized) may lie past the ends
    // of this one, or off its window across the axis: it is brought within this grid's limits.
    private Vector3 WithinLimits(Vector3 p)
    {
        var c = CornerCoords();
        if (c.Y <= c.X) p.X = Math.Clamp(p.X, c.Y, c.X);
        if (c.Z <= c.W) p.Y = Math.Clamp(p.Y, c.Z, c.W);
        return p;
    }

    /// <summary>The limits of the view position: (largest x, smallest x, smallest y, largest y).</summary>
    public Vector4 CornerCoords()
    {
        var w = rectScrollConteiner;
        var item = UIScrollView.GetItemSize();
        var page = itemsCountInPage;
        var gaps = distanceBetweenItems;
        var content = UIScrollView.ScrollViewSize;
        float x0 = MathF.Ceiling(w.x);
        float x1 = MathF.Floor(page.X * item.X + w.x + (page.X - 1) * gaps.X - content.width);
        float y0 = MathF.Floor(w.y + w.height);
        float y1 = MathF.Ceiling(w.y + content.height + w.height - page.Y * item.Y - (page.Y - 1) * gaps.Y);
        return new Vector4(x0, x1, y0, y1);
    }

    /// <summary>Moves the view by one drag step, no further than the border past either end.</summary>
    public void SetOffset(Vector2 shiftMove)
    {
        var p = ViewPosition;
        var next = new Vector3(p.X - shiftMove.X, p.Y - shiftMove.Y, p.Z);
        var c = CornerCoords();
        var content = UIScrollView.ScrollViewSize;
        if (shiftMove.X != 0)
        {
            if (content.width <= rectScrollConteiner.width) return;
            if (next.X > c.X + borderScrollSize.X) next.X = c.X + borderScrollSize.X;
            else if (next.X < c.Y - borderScrollSize.X) next.X = c.Y - borderScrollSize.X;
        }
        else if (shiftMove.Y != 0)
        {
            if (content.height <= rectScrollConteiner.height) return;
            if (next.Y < c.Z - borderScrollSize.Y) next.Y = c.Z - borderScrollSize.Y;
            else if (next.Y > c.W + borderScrollSize.Y) next.Y = c.W + borderScrollSize.Y;
        }
        ViewPosition = next;
    }

    /// <summary>
    /// Moves the view at once so that the box (a focused tile) lies inside the window along the scroll axis, a half gap
    /// from its edge, within the grid's ends; the place is remembered as a resting place.
    /// </summary>
    public void ScrollToShow(Bounds box)
    {
        if (isTouchDown) return;
        var w = rectScrollConteiner;
        var p = ViewPosition;
        var c = CornerCoords();
        float shift = 0;
        if (Horizontal)
        {
            float margin = Math.Min(distanceBetweenItems.X / 2, Math.Max(0, (w.width - box.size.X) / 2));
            if (box.min.X < w.xMin + margin) shift = w.xMin + margin - box.min.X;
            else if (box.max.X > w.xMax - margin) shift = w.xMax - margin - box.max.X;
            if (shift == 0) return;
            float x = p.X + shift;
            if (UIScrollView.ScrollViewSize.width > w.width) x = Math.Clamp(x, Math.Min(c.X, c.Y), Math.Max(c.X, c.Y));
            p.X = x;
        }
        else
        {
            float margin = Math.Min(distanceBetweenItems.Y / 2, Math.Max(0, (w.height - box.size.Y) / 2));
            if (box.max.Y > w.yMax - margin) shift = w.yMax - margin - box.max.Y;
            else if (box.min.Y < w.yMin + margin) shift = w.yMin + margin - box.min.Y;
            if (shift == 0) return;
            float y = p.Y + shift;
            if (UIScrollView.ScrollViewSize.height > w.height) y = Math.Clamp(y, Math.Min(c.Z, c.W), Math.Max(c.Z, c.W));
            p.Y = y;
        }
        isScrolling = false;
        ViewPosition = p;
        OnScrollComplete();
    }

    /// <summary>A press: it holds the grid only inside the touch rectangle (left and bottom edges in, right and top out).</summary>
    public void OnTouchDown(Vector3 mousePositionInWorld)
    {
        var r = rectScrollTouch;
        float x = mousePositionInWorld.X, y = mousePositionInWorld.Y;
        if (!(x >= r.xMin && x < r.xMax && y >= r.yMin && y < r.yMax)) return;
        isTouchDown = true;
        tapPosition = new Vector2(x, y);
        // The follow-up motion, if any, stops where the grid stands: the held press keeps it from moving the view.
    }

    /// <summary>One drag step: past the threshold the grid follows the finger, holding still while the finger rests.</summary>
    public void OnMove(Vector3 mousePositionInWorld)
    {
        // While a dialog is open the grid stays where it is.
        if (PopUp_Controller.isPopUpOpen) return;
        var m = new Vector2(mousePositionInWorld.X, mousePositionInWorld.Y);
        float d = Horizontal ? tapPosition.X - m.X : tapPosition.Y - m.Y;
        if (!isScrolling)
        {
            if (Math.Abs(d) <= DragThreshold) return;
            // The drag starts here; the grid moves from the next frame on.
            isScrolling = true;
            tapPosition = m;
            beginTouchPosition = m;
            beginTouchTime = Time.fixedTime;
            return;
        }
        if (d != 0) scroll_direction = d;
        float step = d;
        if (Math.Abs(d) < RestStep)
        {
            if (freezMoveTime == -1)
            {
                freezMoveTime = Time.fixedTime;
                freezTouchPosition = m;
            }
            step = 0;
        }
        else if (Math.Abs(d) > CreepStep || freezMoveTime == -1 || Vector2.Distance(freezTouchPosition, m) > CreepRadius)
        {
            freezMoveTime = -1;
        }
        else
        {
            // The finger creeps near where it came to rest: the grid stays.
            step = 0;
        }
        tapPosition = m;
        SetOffset(Horizontal ? new Vector2(step, 0) : new Vector2(0, step));
    }

    /// <summary>A release: after a drag, the follow-up motion's target is the fling (or the next cell edge) within the ends.</summary>
    public void OnTouchUp(Vector3 mousePositionInWorld)
    {
        if (isScrolling)
        {
            var m = new Vector2(mousePositionInWorld.X, mousePositionInWorld.Y);
            var begin = beginTouchPosition;
            float a = MathF.Abs(MathF.Atan2(begin.Y - m.Y, begin.X - m.X)) * 180f / 3.1415927f;
            bool alongAxis = Horizontal ? a < 45 || a > 145 : a > 45 && a < 135;
            float b = alongAxis
                ? Vector2.Distance(begin, m) * Sign(scroll_direction)
                : Horizontal ? begin.X - m.X : begin.Y - m.Y;
            float v = b / (Time.fixedTime - beginTouchTime) * FlingFactor;
            // Released in the frame the drag began: no distance over no time is no fling.
            if (float.IsNaN(v)) v = 0;
            if (Math.Abs(v) > MaxFling) v = Sign(v) * MaxFling;

            Vector2 step;
            if (scrollingType == UIScrollingType.soft)
            {
                step = Horizontal ? new Vector2(v, 0) : new Vector2(0, v);
                if (freezMoveTime != -1 && Time.fixedTime - freezMoveTime > RestBeforeRelease) step = Vector2.Zero;
            }
            else
            {
                step = UIScrollView.GetDistanceToScroll(scroll_direction, v);
            }

            var p = ViewPosition;
            var target = new Vector2(p.X - step.X, p.Y - step.Y);
            var c = CornerCoords();
            if (target.X > c.X)
            {
                if (p.X > c.X) scroll_direction = -scroll_direction;
                target.X = c.X;
            }
            else if (target.X < c.Y)
            {
                if (p.X < c.Y) scroll_direction = -scroll_direction;
                target.X = c.Y;
            }
            else if (target.Y < c.Z)
            {
                if (p.Y < c.Z) scroll_direction = -scroll_direction;
                target.Y = c.Z;
            }
            else if (target.Y > c.W)
            {
                if (p.Y > c.W) scroll_direction = -scroll_direction;
                target.Y = c.W;
            }
            beginAutoscrollPos = new Vector2(p.X, p.Y);
            endAutoscrollPos = target;
        }
        isTouchDown = false;
    }

    /// <summary>One frame of the follow-up motion: it starts at the last step and slows to 5 units a frame near the target.</summary>
    public void OnAutoScroll()
    {
        var p = ViewPosition;
        var begin = beginAutoscrollPos;
        var end = endAutoscrollPos;
        float s = scroll_direction;
        var item = UIScrollView.GetItemSize();

        float travelled = (begin.X - p.X) + (begin.Y - p.Y);
        float total = (end.X - begin.X) + (end.Y - begin.Y);
        float T = Math.Abs(total);
        float f = Math.Abs(travelled) / T;
        if (travelled == 0 || total == 0 || float.IsNaN(f)) f = 0;

        if (Math.Abs(s) >= 0.75f * T) s = Sign(s) * 0.75f * T;
        if (Horizontal)
        {
            if (Math.Abs(s) > 1.5f * item.X || Math.Abs(s) < 0.1f * item.X) s = Sign(s) * item.X / 10;
            else if ((p.X - s < end.X && s > 0) || (p.X - s > end.X && s < 0)) s = (p.X - end.X) * 0.5f;
        }
        else
        {
            if (Math.Abs(s) > 1.5f * item.Y || Math.Abs(s) < 0.1f * item.Y) s = Sign(s) * item.Y * 0.2f;
            else if ((p.Y - s > end.Y && s < 0) || (p.Y - s < end.Y && s > 0)) s = (p.Y - end.Y) * 0.5f;
        }
        scroll_direction = s;

        float applied = Lerp(s, Sign(s) * SlowestStep, f);
        var next = Horizontal ? new Vector3(p.X - applied, p.Y, p.Z) : new Vector3(p.X, p.Y - applied, p.Z);
        float reached = Horizontal ? next.X : next.Y, goal = Horizontal ? end.X : end.Y;
        // A zero step (cells of no size) would never arrive: it ends the motion at the target instead.
        bool arrived = (applied < 0 && reached > goal) || (applied > 0 && reached < goal) || applied == 0;
        if (arrived) next = new Vector3(end.X, end.Y, p.Z);
        if (!isTouchDown) ViewPosition = next;
        // Remembered after the last move, so that the place kept is the one the grid rests at.
        if (arrived) OnScrollComplete();
    }

    /// <summary>The grid has come to rest: the place is remembered for the rest of the process.</summary>
    public void OnScrollComplete()
    {
        isScrolling = false;
        savePosition = ViewPosition;
        isPositionSave = true;
    }

    private static float Sign(float x) => x >= 0 ? 1f : -1f;

    private static float Lerp(float a, float b, float t) => a + (b - a) * Math.Clamp(t, 0f, 1f);
}
