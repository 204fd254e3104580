using System.Numerics;

namespace Engine2D;

/// <summary>Anything drawn. Draw order is far to near by world z (larger z is farther).</summary>
public abstract class Renderer : Component
{
    private Material _material = new();
    private int _sortingOrder;

    public Material material { get => _material; set { _material = value; DrawChanges.Touch(); } }
    /// <summary>Breaks ties between renderers at the same depth: higher draws later.</summary>
    public int sortingOrder { get => _sortingOrder; set { _sortingOrder = value; DrawChanges.Touch(); } }

    public Material sharedMaterial { get => material; set => material = value; }

    public abstract Bounds bounds { get; }

    internal virtual IEnumerable<Texture2D?> ReferencedTextures() { yield return material.mainTexture; }

    /// <summary>Adds what this renderer draws to the list.</summary>
    internal abstract void Emit(DrawList list);

    protected override void OnCloned(Component original)
    {
        material = ((Renderer)original).material.Clone();
    }

    // The corners listed last, and what they were made of: a renderer that holds still lists the same array again.
    private Vector3[]? _listedCorners;
    private long _listedStamp;
    private IReadOnlyList<Vector3>? _listedLocal;
    private Vector2 _listedSize, _listedOffset;

    /// <summary>
    /// <see cref="WorldCorners"/> of this renderer's transform for the draw list: the array of the last call while the
    /// world matrix, the local corners and the size are the same (draw lists only read it).
    /// </summary>
    private protected Vector3[] ListedCorners(IReadOnlyList<Vector3> local, Vector2 size, Vector2 offset)
    {
        var t = transform;
        _ = t.localToWorldMatrix;
        long stamp = t.WorldStamp;
        if (_listedCorners is null || stamp != _listedStamp || !ReferenceEquals(local, _listedLocal) || !SameBits(size, _listedSize) || !SameBits(offset, _listedOffset))
        {
            _listedCorners = WorldCorners(t, local, size, offset);
            _listedStamp = stamp;
            _listedLocal = local;
            _listedSize = size;
            _listedOffset = offset;
        }
        return _listedCorners;
    }

    // Bit for bit: -0 and 0 give corners of another sign.
    private protected static bool SameBits(Vector2 a, Vector2 b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X) && BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y);

    protected static Vector3[] WorldCorners(Transform t, IReadOnlyList<Vector3> local, Vector2 size, Vector2 offset)
    {
        var m = t.localToWorldMatrix;
        var result = new Vector3[4];
        for (int i = 0; i < 4; i++)
        {
            var p = local[i];
            result[i] = Vector3.Transform(new Vector3(p.X * size.X + offset.X, p.Y * size.Y + offset.Y, p.Z), m);
        }
        return result;
    }
}

/// <summary>Draws the mesh of the object's <see cref="MeshFilter"/> (the unit quad by default) with the material.</summary>
public class MeshRenderer : Renderer
{
    protected Mesh CurrentMesh => gameObject.GetComponent<MeshFilter>()?.mesh ?? Mesh.Quad;

    public override Bounds bounds => Bounds.FromPoints(WorldCorners(transform, CurrentMesh.Corners, Vector2.One, Vector2.Zero));

    internal override void Emit(DrawList list)
    {
        float opacity = material.TryGetFloat("_Opacity", out var o) ? o : 1f;
        var corners = ListedCorners(CurrentMesh.Corners, Vector2.One, Vector2.Zero);
        if (material.shader == Material.TransparentFadeShader)
        {
            // Untextured, so the backend draws plain black at that opacity.
            if (opacity > 0f) list.AddQuad(this, corners, Mesh.CornerUvs, null, Color.black with { a = Math.Clamp(opacity, 0f, 1f) });
            return;
        }
        var color = material.color;
        list.AddQuad(this, corners, Mesh.CornerUvs,
            material.mainTexture, color with { a = color.a * opacity });
    }
}

/// <summary>A mesh renderer kind of its own, for hit tests that look for it.</summary>
public sealed class SkinnedMeshRenderer : MeshRenderer { }
