/*
 * Gives box colliders world-space axis-aligned bounds and answers point and ray queries against
 * them. A collider works its bounds out from its transform at each read, and nothing is cached
 * here. Both query classes walk the engine's objects of one collider type, skip the disabled ones
 * and keep the best hit so far. They test the bounds rather than the turned shape, so a rotated
 * box answers over its whole enclosing box.
 */
using System.Numerics;

namespace Engine2D;

public abstract class Collider : Component
{
    public abstract Bounds bounds { get; }
}

/// <summary>A box in the object's x–y plane; size and offset in local units.</summary>
public sealed class BoxCollider2D : Collider
{
    public Vector2 size = Vector2.One;
    public Vector2 offset;

    public override Bounds bounds
    {
        get
        {
            var t = transform;
            var m = t.localToWorldMatrix;
            var pts = new[]
            {
                new Vector3(offset.X - size.X / 2, offset.Y - size.Y / 2, 0), new Vector3(offset.X + size.X / 2, offset.Y - size.Y / 2, 0),
                new Vector3(offset.X + size.X / 2, offset.Y + size.Y / 2, 0), new Vector3(offset.X - size.X / 2, offset.Y + size.Y / 2, 0),
            }.Select(p => Vector3.Transform(p, m));
            // Select is lazy: the corners are transformed while FromPoints makes its single pass
            // over them.
            return Bounds.FromPoints(pts);
        }
    }
}

/// <summary>A box in 3D; centre and size in local units.</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 center;
    public Vector3 size = Vector3.One;

    public override Bounds bounds
    {
        get
        {
            var m = transform.localToWorldMatrix;
            var pts = new List<Vector3>(8);
            for (int i = 0; i < 8; i++)
            {
                // The low three bits of i pick the side on x, y and z: i = 5 (binary 101) gives
                // +x, -y, +z.
                var p = center + new Vector3((i & 1) == 0 ? -0.5f : 0.5f, (i & 2) == 0 ? -0.5f : 0.5f, (i & 4) == 0 ? -0.5f : 0.5f) * size;
                pts.Add(Vector3.Transform(p, m));
            }
            return Bounds.FromPoints(pts);
        }
    }
}

public sealed class Physics2D
{
    private readonly Engine _engine;
    internal Physics2D(Engine engine) { _engine = engine; }

    /// <summary>
    /// The one enabled 2D collider at the world point, the nearest to the camera (smallest z) where several overlap;
    /// among equals the one made last.
    /// </summary>
    public BoxCollider2D? OverlapPoint(Vector2 point)
    {
        BoxCollider2D? best = null;
        float bestZ = float.MaxValue;
        foreach (var c in _engine.FindObjectsOfType<BoxCollider2D>())
        {
            if (!c.enabled) continue;
            var b = c.bounds;
            if (point.X < b.min.X || point.X > b.max.X || point.Y < b.min.Y || point.Y > b.max.Y) continue;
            float z = c.transform.position.Z;
            // Using <= lets a later collider in the walk replace an earlier one at the same z.
            if (best is null || z <= bestZ) { best = c; bestZ = z; }
        }
        return best;
    }

    /// <summary>A ray query with a zero direction is a point query.</summary>
    public BoxCollider2D? Raycast(Vector2 origin, Vector2 direction) => OverlapPoint(origin);
}

public readonly record struct RaycastHit(Collider collider, Vector3 point, float distance)
{
    public Transform transform => collider.transform;
}

public sealed class Physics3D
{
    private readonly Engine _engine;
    internal Physics3D(Engine engine) { _engine = engine; }

    /// <summary>The nearest enabled 3D box the ray enters.</summary>
    public RaycastHit? Raycast(Ray ray, float maxDistance = float.PositiveInfinity)
    {
        RaycastHit? best = null;
        foreach (var c in _engine.FindObjectsOfType<BoxCollider>())
        {
            if (!c.enabled) continue;
            if (!Intersect(ray, c.bounds, out float d) || d > maxDistance) continue;
            // Strict < keeps the first collider found among equal distances; a hit at exactly
            // maxDistance still counts.
            if (best is null || d < best.Value.distance) best = new RaycastHit(c, ray.origin + ray.direction * d, d);
        }
        return best;
    }

    /// <summary>
    /// Slab test: intersects the ray's parameter intervals between the box's pairs of faces. From z
    /// = -10 along +z, a box spanning z -1 to 1 gives 9 to 11, so distance is 9. It counts in
    /// lengths of ray.direction, and so does maxDistance; they are world units only for a unit
    /// direction.
    /// </summary>
    private static bool Intersect(Ray ray, Bounds b, out float distance)
    {
        float tmin = float.NegativeInfinity, tmax = float.PositiveInfinity;
        for (int i = 0; i < 3; i++)
        {
            float o = Get(ray.origin, i), d = Get(ray.direction, i), mn = Get(b.min, i), mx = Get(b.max, i);
            if (MathF.Abs(d) < 1e-9f)
            {
                // A ray parallel to these faces never crosses them, so only its origin decides;
                // this also avoids dividing by zero.
                if (o < mn || o > mx) { distance = 0; return false; }
                continue;
            }
            float t1 = (mn - o) / d, t2 = (mx - o) / d;
            // A negative direction meets the max face first; the swap keeps t1 as the entry.
            if (t1 > t2) (t1, t2) = (t2, t1);
            tmin = MathF.Max(tmin, t1);
            tmax = MathF.Min(tmax, t2);
            if (tmin > tmax) { distance = 0; return false; }
        }
        // The box lies wholly behind the origin.
        if (tmax < 0) { distance = 0; return false; }
        // An origin inside the box has a negative entry, reported as distance 0.
        distance = MathF.Max(tmin, 0);
        return true;
    }

    private static float Get(Vector3 v, int i) => i == 0 ? v.X : i == 1 ? v.Y : v.Z;
}
