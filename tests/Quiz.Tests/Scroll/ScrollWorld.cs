using System.Numerics;
using Engine2D;
using Quiz.Tests.Support;

namespace Quiz.Tests.Scroll;

/// <summary>
/// A grid of known cells: 100 × 100 cells with 20-unit gaps in the window x −400…400, y −200…200, on a 1024 × 768
/// screen whose camera maps screen (512, 384) to world (0, 0) pixel for pixel. Frames step 0.02 s, the fixed-step
/// clock's own step, so the clock the controller reads is the frame time. The pointer is driven in world units.
/// </summary>
internal sealed class ScrollWorld : IDisposable
{
    public const float Step = 0.02f;
    public static readonly Rect Window = new(-400, -200, 800, 400);
    public static readonly Vector2 Cell = new(100, 100);

    private readonly TestWorld _world;
    private Vector2 _pointer;
    private bool _held;

    public ScrollWorld()
    {
        _world = new TestWorld();
        Engine = _world.Engine;
        _world.AddCamera(384f, new Vector3(0, 0, -10));
        Engine.Frame(0);
    }

    public Engine2D.Engine Engine { get; }
    public UIScrollController Controller { get; private set; } = null!;
    public UIScrollView View => Controller.UIScrollView;
    public Vector3 ViewPosition => View.transform.position;

    /// <summary>Builds a grid as the menu does: window, touch rectangle (which places the view), then the cells.</summary>
    public UIScrollController Build(int count, UIScrollDirection axis = UIScrollDirection.horisontal,
        UIScrollAlign align = UIScrollAlign.none, UIScrollingType mode = UIScrollingType.soft, bool savePosition = false,
        Rect? window = null, Vector2? gaps = null, Vector2? border = null)
    {
        var go = new GameObject(Engine, "Scroll");
        var c = go.AddComponent<UIScrollController>();
        var viewGo = new GameObject(Engine, "View", go.transform);
        c.UIScrollView = viewGo.AddComponent<UIScrollView>();
        var template = new GameObject(Engine, "Cell");
        template.SetActive(false);
        template.AddComponent<UIScrollItem>();
        c.prefab_ScrollItem = template;
        c.scrollDirectionType = axis;
        c.scrollAlignType = align;
        c.scrollingType = mode;
        c.isSavePosition = savePosition;
        c.distanceBetweenItems = gaps ?? new Vector2(20, 20);
        c.borderScrollSize = border ?? new Vector2(50, 50);
        c.RectScrollConteiner = window ?? Window;
        c.RectScrollTouch = window ?? Window;
        c.AddItems(count, Cell);
        Controller = c;
        return c;
    }

    /// <summary>Removes the grid at once, as leaving the scene does.</summary>
    public void DestroyGrid() => Engine.DestroyImmediate(Controller.gameObject);

    public Vector2 CellCentre(int index) => V2(View.list_Items[index].transform.position);

    public static Vector2 V2(Vector3 v) => new(v.X, v.Y);

    public void Frame(InputFrame? input = null) => Engine.Frame(Step, input ?? new InputFrame { MouseHeld = _held, MousePosition = Screen(_pointer) });

    public void Press(float x, float y)
    {
        _pointer = new Vector2(x, y);
        _held = true;
        Frame(new InputFrame { MouseDown = true, MousePosition = Screen(_pointer) });
    }

    /// <summary>One frame with the held pointer at (x, y).</summary>
    public void MoveTo(float x, float y)
    {
        _pointer = new Vector2(x, y);
        Frame();
    }

    /// <summary>Frames that move the held pointer by (dx, dy) each.</summary>
    public void Drag(int frames, float dx, float dy = 0)
    {
        for (int i = 0; i < frames; i++) MoveTo(_pointer.X + dx, _pointer.Y + dy);
    }

    public void Hold(int frames)
    {
        for (int i = 0; i < frames; i++) Frame();
    }

    public void Release(float? x = null, float? y = null)
    {
        _pointer = new Vector2(x ?? _pointer.X, y ?? _pointer.Y);
        _held = false;
        Frame(new InputFrame { MouseUp = true, MousePosition = Screen(_pointer) });
    }

    public Vector2 Pointer => _pointer;

    /// <summary>Idle frames until the follow-up motion ends; false if it was still moving after 30 s.</summary>
    public bool Settle()
    {
        for (int i = 0; i < 1500; i++)
        {
            if (!Controller.IsScrolling) return true;
            Frame();
        }
        return !Controller.IsScrolling;
    }

    private static Vector2 Screen(Vector2 world) => new(world.X + 512, world.Y + 384);

    public void Dispose() => _world.Dispose();
}
