using System.Numerics;

namespace Engine2D;

/// <summary>An orthographic camera looking along +z. Screen points are pixels from the bottom-left corner.</summary>
public sealed class Camera : Component
{
    /// <summary>Half the view height in world units.</summary>
    public float orthographicSize = 384f;
    public Color backgroundColor = Color.black;

    public float aspect => Engine.Screen.height == 0 ? 1f : (float)Engine.Screen.width / Engine.Screen.height;
    public float pixelWidth => Engine.Screen.width;
    public float pixelHeight => Engine.Screen.height;

    public float viewHeight => orthographicSize * 2f;
    public float viewWidth => viewHeight * aspect;

    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var c = transform.position;
        float x = c.X + (screen.X / pixelWidth - 0.5f) * viewWidth;
        float y = c.Y + (screen.Y / pixelHeight - 0.5f) * viewHeight;
        return new Vector3(x, y, c.Z + screen.Z);
    }

    public Vector3 WorldToScreenPoint(Vector3 world) => Mapping().WorldToScreenPoint(world);

    /// <summary>The mapping from world to screen as it is now, for mapping many points at once.</summary>
    public CameraMapping Mapping() => new(transform.position, viewWidth, viewHeight, pixelWidth, pixelHeight);

    public Ray ScreenPointToRay(Vector3 screen)
    {
        var p = ScreenToWorldPoint(new Vector3(screen.X, screen.Y, 0));
        return new Ray(p, Vector3.UnitZ);
    }
}

public readonly record struct Ray(Vector3 origin, Vector3 direction);

/// <summary>A camera's world-to-screen mapping taken at one moment: the same arithmetic, without asking the camera again.</summary>
public readonly struct CameraMapping(Vector3 position, float viewWidth, float viewHeight, float pixelWidth, float pixelHeight)
{
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        float sx = ((world.X - position.X) / viewWidth + 0.5f) * pixelWidth;
        float sy = ((world.Y - position.Y) / viewHeight + 0.5f) * pixelHeight;
        return new Vector3(sx, sy, world.Z - position.Z);
    }
}
