using System.Numerics;

namespace Engine2D;

public enum DrawKind { Quad, Text, Cover }

/// <summary>One thing to draw. Quads carry their four world corners (bottom-left, bottom-right, top-right, top-left).</summary>
public sealed class DrawItem
{
    public DrawKind Kind;
    public Renderer? Source;
    public Vector3[] Corners = Array.Empty<Vector3>();
    public Vector2[] Uvs = Array.Empty<Vector2>();
    public Texture2D? Texture;
    public Color Color;
    public float Depth;
    public int SortingOrder;
    public int Sequence;
    public string Text = "";
    public Vector3 Position;
    public float LineHeight;
    public Color BottomColor;
    public TextAnchor Anchor;
    public float MaxWidth;
}

/// <summary>What the camera sees, far to near; the covers last.</summary>
public sealed class DrawList
{
    private readonly List<DrawItem> _items = new();
    private int _seq;

    public IReadOnlyList<DrawItem> Items => _items;

    internal void AddQuad(Renderer source, Vector3[] corners, Vector2[] uvs, Texture2D? texture, Color color)
    {
        float z = (corners[0].Z + corners[1].Z + corners[2].Z + corners[3].Z) * 0.25f;
        _items.Add(new DrawItem { Kind = DrawKind.Quad, Source = source, Corners = corners, Uvs = uvs, Texture = texture, Color = color, Depth = z, SortingOrder = source.sortingOrder, Sequence = _seq++ });
    }

    internal void AddText(Renderer source, string text, Vector3 position, float lineHeight, Color top, Color bottom, TextAnchor anchor, float maxWidth)
    {
        _items.Add(new DrawItem { Kind = DrawKind.Text, Source = source, Text = text, Position = position, LineHeight = lineHeight, Color = top, BottomColor = bottom, Anchor = anchor, MaxWidth = maxWidth, Depth = position.Z, SortingOrder = source.sortingOrder, Sequence = _seq++ });
    }

    internal void AddCover(Color color) =>
        _items.Add(new DrawItem { Kind = DrawKind.Cover, Color = color, Depth = float.NegativeInfinity, SortingOrder = int.MaxValue, Sequence = _seq++ });

    internal void Sort() =>
        _items.Sort((a, b) =>
        {
            int c = (a.Kind == DrawKind.Cover).CompareTo(b.Kind == DrawKind.Cover);
            if (c != 0) return c;
            c = b.Depth.CompareTo(a.Depth);
            if (c != 0) return c;
            c = a.SortingOrder.CompareTo(b.SortingOrder);
            return c != 0 ? c : a.Sequence.CompareTo(b.Sequence);
        });

    /// <summary>Everything the active, enabled renderers of the loaded objects draw.</summary>
    public static DrawList Build(Engine engine)
    {
        var list = new DrawList();
        foreach (var go in engine.SceneObjects())
            foreach (var r in go.GetComponents<Renderer>())
                if (r.enabled) r.Emit(list);
        list.Sort();
        return list;
    }
}
