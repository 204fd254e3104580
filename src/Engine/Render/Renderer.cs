using System.Numerics;

namespace Engine2D;

/// <summary>Anything drawn. Draw order is far to near by world z (larger z is farther).</summary>
public abstract class Renderer : Component
{
    public Material material = new();
    /// <summary>Breaks ties between renderers at the same depth: higher draws later.</summary>
    public int sortingOrder;

    public Material sharedMaterial { get => material; set => material = value; }

    public abstract Bounds bounds { get; }

    internal virtual IEnumerable<Texture2D?> ReferencedTextures() { yield return material.mainTexture; }

    /// <summary>Adds what this renderer draws to the list.</summary>
    internal abstract void Emit(DrawList list);

    protected override void OnCloned(Component original)
    {
        material = ((Renderer)original).material.Clone();
    }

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
        var corners = WorldCorners(transform, CurrentMesh.Corners, Vector2.One, Vector2.Zero);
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
