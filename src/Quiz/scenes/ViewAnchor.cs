using System.Numerics;
using Engine2D;

namespace Quiz;

/// <summary>Which edge of the view an object keeps its distance to when the view grows taller than the design.</summary>
public enum VIEW_EDGE { bottom, top }

/// <summary>
/// Keeps a scene object at its designed distance from the bottom or top edge of the view. Scenes are placed
/// for a 768-unit-high view; a taller one (a portrait window) moves the object with its edge, at the start and
/// after every resize, so the control panel stays at the bottom and the corner buttons at the top.
/// </summary>
public class ViewAnchor : Component
{
    public VIEW_EDGE edge = VIEW_EDGE.bottom;

    // The view height the object's position was last placed for: the design height to begin with.
    private float placedFor = ConfigMain.DesignSize.Y;

    /// <summary>How far the edge has moved from where the design puts it, for a view <paramref name="height"/> high.</summary>
    public static float EdgeShift(VIEW_EDGE edge, float height)
    {
        float h = height > 0 ? height : ConfigMain.DesignSize.Y;
        float shift = (h - ConfigMain.DesignSize.Y) * 0.5f;
        return edge == VIEW_EDGE.top ? shift : -shift;
    }

    /// <summary>A designed vertical coordinate near the bottom edge, as it is in the current view.</summary>
    public static float FromBottom(float designY) => designY + EdgeShift(VIEW_EDGE.bottom, ConfigMain.CameraSize.Y);

    /// <summary>A designed vertical coordinate near the top edge, as it is in the current view.</summary>
    public static float FromTop(float designY) => designY + EdgeShift(VIEW_EDGE.top, ConfigMain.CameraSize.Y);

    protected override void Start()
    {
        Place(ConfigMain.CameraSize);
        ConfigMain.OnCameraSizeChanged += Place;
    }

    protected override void OnDestroy() => ConfigMain.OnCameraSizeChanged -= Place;

    private void Place(Vector2 view)
    {
        if (view.Y <= 0) return;
        float dy = EdgeShift(edge, view.Y) - EdgeShift(edge, placedFor);
        placedFor = view.Y;
        if (dy == 0) return;
        var p = transform.position;
        transform.position = new Vector3(p.X, p.Y + dy, p.Z);
    }
}
