using System.Numerics;

namespace Engine2D;

public sealed class Material
{
    public const string AlphaBlendedShader = "Sprite/AlphaBlended";
    /// <summary>A black overlay whose opacity is the float "_Opacity" (0 clear, 1 opaque), whatever the texture holds.</summary>
    public const string TransparentFadeShader = "MyShaders/TransparentFade";

    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);

    private string _shader;
    private Texture2D? _mainTexture;
    private Color _color = Color.white;

    public Material(string shader = AlphaBlendedShader) { _shader = shader; }

    public string shader { get => _shader; set { _shader = value; DrawChanges.Touch(); } }
    public Texture2D? mainTexture { get => _mainTexture; set { _mainTexture = value; DrawChanges.Touch(); } }
    public Color color { get => _color; set { _color = value; DrawChanges.Touch(); } }

    public bool HasProperty(string name) => _floats.ContainsKey(name);
    public void SetFloat(string name, float value) { _floats[name] = value; DrawChanges.Touch(); }
    public float GetFloat(string name) => _floats.TryGetValue(name, out var v) ? v : 0f;
    public bool TryGetFloat(string name, out float value) => _floats.TryGetValue(name, out value);

    public Material Clone()
    {
        var m = new Material(shader) { mainTexture = mainTexture, color = color };
        foreach (var (k, v) in _floats) m._floats[k] = v;
        return m;
    }
}

/// <summary>A flat mesh: four corners in local space with texture coordinates (v down from the top of the image).</summary>
public sealed class Mesh
{
    private Mesh(string name, Vector3[] corners) { this.name = name; Corners = corners; }

    public string name { get; }
    /// <summary>Bottom-left, bottom-right, top-right, top-left.</summary>
    public IReadOnlyList<Vector3> Corners { get; }

    public static readonly Vector2[] CornerUvs = { new(0, 1), new(1, 1), new(1, 0), new(0, 0) };

    /// <summary>The unit quad in x–y, centred on the origin.</summary>
    public static readonly Mesh Quad = new("Quad", new Vector3[] { new(-0.5f, -0.5f, 0), new(0.5f, -0.5f, 0), new(0.5f, 0.5f, 0), new(-0.5f, 0.5f, 0) });

    /// <summary>A 10 × 10 plane lying in x–z, facing +y, centred on the origin.</summary>
    public static readonly Mesh Plane = new("Plane", new Vector3[] { new(-5, 0, -5), new(5, 0, -5), new(5, 0, 5), new(-5, 0, 5) });

    public Bounds localBounds => Bounds.FromPoints(Corners);
}

public sealed class MeshFilter : Component
{
    private Mesh _mesh = Mesh.Quad;

    public Mesh mesh { get => _mesh; set { _mesh = value; DrawChanges.Touch(); } }
}
