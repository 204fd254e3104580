/*
 * Immutable value types for colours, rectangles and world-space boxes, compared by their fields.
 * Bounds stores centre and size and derives its corners at each read, while FromPoints goes the
 * other way, from points to the box that encloses them.
 */
namespace Engine2D;

public readonly record struct Color(float r, float g, float b, float a = 1f)
{
    public static readonly Color white = new(1, 1, 1);
    public static readonly Color black = new(0, 0, 0);
    public static readonly Color clear = new(0, 0, 0, 0);
    public static Color FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);
    public Color WithAlpha(float alpha) => this with { a = alpha };
}

public readonly record struct Color32(byte r, byte g, byte b, byte a);

public readonly record struct Rect(float x, float y, float width, float height)
{
    public float xMin => x;
    public float yMin => y;
    public float xMax => x + width;
    public float yMax => y + height;
    /// <summary>
    /// Edges count as inside, so two rectangles sharing an edge both contain its points.
    /// </summary>
    public bool Contains(float px, float py) => px >= xMin && px <= xMax && py >= yMin && py <= yMax;
}

/// <summary>An axis-aligned box in world space.</summary>
public readonly record struct Bounds(System.Numerics.Vector3 center, System.Numerics.Vector3 size)
{
    public System.Numerics.Vector3 extents => size * 0.5f;
    public System.Numerics.Vector3 min => center - extents;
    public System.Numerics.Vector3 max => center + extents;

    /// <summary>Points on the faces count as inside.</summary>
    public bool Contains(System.Numerics.Vector3 p) =>
        p.X >= min.X && p.X <= max.X && p.Y >= min.Y && p.Y <= max.Y && p.Z >= min.Z && p.Z <= max.Z;

    public static Bounds FromPoints(IEnumerable<System.Numerics.Vector3> pts)
    {
        // Seeded inside out so that the first point replaces both corners. Points at x = 1 and x =
        // 5 give centre 3 and size 4; no points give a negative infinite size, which contains
        // nothing.
        var mn = new System.Numerics.Vector3(float.MaxValue);
        var mx = new System.Numerics.Vector3(float.MinValue);
        foreach (var p in pts) { mn = System.Numerics.Vector3.Min(mn, p); mx = System.Numerics.Vector3.Max(mx, p); }
        return new Bounds((mn + mx) * 0.5f, mx - mn);
    }
}
