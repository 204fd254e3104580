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

    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var c = transform.position;
        float sx = ((world.X - c.X) / viewWidth + 0.5f) * pixelWidth;
        float sy = ((world.Y - c.Y) / viewHeight + 0.5f) * pixelHeight;
        return new Vector3(sx, sy, world.Z - c.Z);
    }

    public Ray ScreenPointToRay(Vector3 screen)
    {
        var p = ScreenToWorldPoint(new Vector3(screen.X, screen.Y, 0));
        return new Ray(p, Vector3.UnitZ);
    }
}

public readonly record struct Ray(Vector3 origin, Vector3 direction);
