using System.Numerics;
using Engine2D;

namespace Quiz;

/// <summary>How a touchable decides that the pointer is over it. Stored as int in scene data.</summary>
public enum touchType
{
    touchTestBy_none = 0,
    touchTestBy_collider = 1,
    touchTestBy_mesh = 2,
    touchTestBy_skinnedmesh = 3,
    touchTestBy_objectSizeGetter = 4,
}

/// <summary>
/// Base of everything that reacts to a touch. Each touchable polls the pointer itself once per frame and turns
/// presses and releases into four events; a set callback replaces the overridable operation of its event.
/// </summary>
public class touchableItem : Component
{
    public delegate void actionTouches(GameObject go);

    public actionTouches? OnTouchUp;
    public actionTouches? OnTouchUpOutside;
    public actionTouches? OnTouchDown;
    public actionTouches? OnTouchDownOutside;

    public touchType useTouchBy;

    private Vector3 touchPosition;
    private Vector3 unTouchPosition;

    /// <summary>Screen position of the last press that hit the object.</summary>
    public Vector3 TouchPosition => touchPosition;

    /// <summary>Screen position of the last release, on or off the object.</summary>
    public Vector3 UnTouchPosition => unTouchPosition;

    protected override void Awake() { }

    // The engine calls this every frame whatever the time scale, so touches still work while a dialog pauses the game.
    protected override void Update()
    {
        var input = Engine.Input;
        bool press, release;
        Vector3 position;
        if (input.deviceType == DeviceType.Desktop)
        {
            press = input.GetMouseButtonDown(0);
            release = input.GetMouseButtonUp(0);
            var m = input.mousePosition;
            position = new Vector3(m.X, m.Y, 0);
        }
        else
        {
            if (input.touchCount == 0) return;
            var touch = input.GetTouch(0);
            press = touch.phase == TouchPhase.Began;
            release = touch.phase == TouchPhase.Ended;
            position = new Vector3(touch.position.X, touch.position.Y, 0);
        }

        if (press)
        {
            if (isTouched(position))
            {
                touchPosition = position;
                if (OnTouchDown is not null) OnTouchDown(gameObject);
                else touchDown();
            }
            else
            {
                if (OnTouchDownOutside is not null) OnTouchDownOutside(gameObject);
                else touchDownOutside();
            }
        }

        if (release)
        {
            unTouchPosition = position;
            if (isTouched(position))
            {
                if (OnTouchUp is not null) OnTouchUp(gameObject);
                else touchUp();
            }
            else
            {
                if (OnTouchUpOutside is not null) OnTouchUpOutside(gameObject);
                else touchUpOutside();
            }
        }
    }

    public virtual void touchUp() { }
    public virtual void touchDown() { }
    public virtual void touchUpOutside() { }
    public virtual void touchDownOutside() { }

    /// <summary>Whether the screen point (pixels from the bottom-left) is over this object, by <see cref="useTouchBy"/>.</summary>
    public bool isTouched(Vector3 v3Point)
    {
        switch (useTouchBy)
        {
            case touchType.touchTestBy_collider:
                return TouchedByCollider(v3Point);
            case touchType.touchTestBy_mesh:
                // A skinned mesh renderer is a kind of its own, found only by the skinned test.
                return TouchedByRenderer(gameObject.GetComponentsInChildren<MeshRenderer>().FirstOrDefault(r => r is not SkinnedMeshRenderer), v3Point);
            case touchType.touchTestBy_skinnedmesh:
                return TouchedByRenderer(gameObject.GetComponentInChildren<SkinnedMeshRenderer>(), v3Point);
            default:
                return false;
        }
    }

    private bool TouchedByCollider(Vector3 v3Point)
    {
        var camera = Engine.MainCamera;
        if (camera is null) return false;
        var collider2D = gameObject.GetComponent<BoxCollider2D>();
        if (collider2D is not null)
        {
            var world = camera.ScreenToWorldPoint(v3Point);
            if (Engine.Time.timeScale == 0f)
            {
                // The physics query is not trusted while the game is paused; the box itself decides, covered or not.
                // A switched-off collider stays untouchable here too, as it is for the query.
                return collider2D.enabled && collider2D.bounds.Contains(new Vector3(world.X, world.Y, transform.position.Z));
            }
            var hit = Engine.Physics2D.Raycast(new Vector2(world.X, world.Y), Vector2.Zero);
            return hit is not null && hit.transform == transform;
        }
        if (gameObject.GetComponent<BoxCollider>() is not null)
        {
            var hit = Engine.Physics.Raycast(camera.ScreenPointToRay(v3Point));
            return hit is { } h && h.transform == transform;
        }
        return false;
    }

    private bool TouchedByRenderer(Renderer? renderer, Vector3 v3Point)
    {
        if (renderer is null) return false;
        var camera = Engine.MainCamera;
        if (camera is null) return false;
        return MeshContains(renderer.bounds, camera.ScreenToWorldPoint(v3Point));
    }

    /// <summary>Whether the box holds the point in x–y; depth is ignored and the faces count as inside.</summary>
    public static bool MeshContains(Bounds bounds, Vector3 v3Point) =>
        bounds.Contains(new Vector3(v3Point.X, v3Point.Y, bounds.center.Z));

    /// <summary>The box collider's rectangle in world x–y; all zero for no collider.</summary>
    public static Rect CalculateBoxColliderRect(BoxCollider? bc)
    {
        if (bc is null) return new Rect(0, 0, 0, 0);
        var p = bc.transform.position;
        return new Rect(p.X + bc.center.X - 0.5f * bc.size.X, p.Y + bc.center.Y - 0.5f * bc.size.Y, bc.size.X, bc.size.Y);
    }
}
