using System.Numerics;

namespace Engine2D.Raylib;

/// <summary>
/// Maps world points to window pixels as raylib draws them (origin top-left, y down), through the
/// engine camera's own mapping (origin bottom-left), so hit tests and pixels agree.
/// </summary>
public readonly struct ScreenProjection
{
    // Taken once: a frame maps every corner of every quad through it.
    private readonly CameraMapping _camera;
    private readonly float _height;

    public ScreenProjection(Camera camera, int screenHeight)
    {
        _camera = camera.Mapping();
        _height = screenHeight;
        PixelsPerUnit = camera.viewHeight <= 0 ? 1 : screenHeight / camera.viewHeight;
    }

    /// <summary>Window pixels per world unit (the same horizontally, the view's width follows the aspect).</summary>
    public float PixelsPerUnit { get; }

    public Vector2 ToWindow(Vector3 world)
    {
        var s = _camera.WorldToScreenPoint(world);
        return new Vector2(s.X, _height - s.Y);
    }

    /// <summary>A pointer position from raylib (top-left origin) as the engine's screen point (bottom-left origin).</summary>
    public static Vector2 ToEngineScreen(Vector2 window, int screenHeight) => new(window.X, screenHeight - window.Y);
}
