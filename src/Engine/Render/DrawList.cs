using System.Buffers;
using System.Numerics;
using System.Runtime.InteropServices;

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
    /// <summary>Height the wrapped text must fit (world units, 0 = none): the drawer shrinks the lines until it does.</summary>
    public float MaxHeight;

    /// <summary>True when drawing this would put the same pixels on the screen as drawing <paramref name="o"/>.</summary>
    internal bool SameAs(DrawItem o)
    {
        if (Kind != o.Kind || Color != o.Color) return false;
        switch (Kind)
        {
            case DrawKind.Quad:
                return ReferenceEquals(Texture, o.Texture)
                       && (Texture is null || (Texture.Version == TextureVersion && o.TextureVersion == TextureVersion
                                               && Texture.filterMode == o.TextureFilter && TextureFilter == o.TextureFilter))
                       && Corners.AsSpan().SequenceEqual(o.Corners) && Uvs.AsSpan().SequenceEqual(o.Uvs);
            case DrawKind.Text:
                return Text == o.Text && Position == o.Position && LineHeight == o.LineHeight && BottomColor == o.BottomColor
                       && Anchor == o.Anchor && MaxWidth == o.MaxWidth && MaxHeight == o.MaxHeight;
            default:
                return true;
        }
    }

    // The texture's content and filter when the item was listed: the same texture object may change under it.
    internal int TextureVersion;
    internal FilterMode TextureFilter;
}

/// <summary>What the picture is seen through: the view size and the camera.</summary>
public readonly record struct DrawView(int ScreenWidth, int ScreenHeight, bool HasCamera, Vector3 CameraPosition, float OrthographicSize, Color Background);

/// <summary>What the camera sees, far to near; the covers last.</summary>
public sealed class DrawList
{
    private readonly List<DrawItem> _items = new();
    private int _seq;

    public IReadOnlyList<DrawItem> Items => _items;
    public DrawView View { get; private set; }

    /// <summary>
    /// True when this list draws exactly what <paramref name="other"/> drew: same view, same items in the same order,
    /// and every texture still holds the content it held then. A window can skip redrawing such a frame.
    /// </summary>
    public bool SameAs(DrawList? other)
    {
        // The same list again: built from the same state, textures included (their changes count as changes).
        if (ReferenceEquals(this, other)) return true;
        if (other is null || View != other.View || _items.Count != other._items.Count) return false;
        for (int i = 0; i < _items.Count; i++)
            if (!_items[i].SameAs(other._items[i])) return false;
        return true;
    }

    internal void AddQuad(Renderer source, Vector3[] corners, Vector2[] uvs, Texture2D? texture, Color color)
    {
        float z = (corners[0].Z + corners[1].Z + corners[2].Z + corners[3].Z) * 0.25f;
        _items.Add(new DrawItem
        {
            Kind = DrawKind.Quad, Source = source, Corners = corners, Uvs = uvs, Texture = texture, Color = color, Depth = z,
            SortingOrder = source.sortingOrder, Sequence = _seq++,
            TextureVersion = texture?.Version ?? 0, TextureFilter = texture?.filterMode ?? default,
        });
    }

    internal void AddText(Renderer source, string text, Vector3 position, float lineHeight, Color top, Color bottom, TextAnchor anchor, float maxWidth, float maxHeight)
    {
        _items.Add(new DrawItem { Kind = DrawKind.Text, Source = source, Text = text, Position = position, LineHeight = lineHeight, Color = top, BottomColor = bottom, Anchor = anchor, MaxWidth = maxWidth, MaxHeight = maxHeight, Depth = position.Z, SortingOrder = source.sortingOrder, Sequence = _seq++ });
    }

    internal void AddCover(Color color) =>
        _items.Add(new DrawItem { Kind = DrawKind.Cover, Color = color, Depth = float.NegativeInfinity, SortingOrder = int.MaxValue, Sequence = _seq++ });

    internal void Sort()
    {
        int n = _items.Count;
        if (n < 2) return;
        // Covers last, then far to near, then by sorting order, then in listing order: a total order, sorted on
        // keys held by value rather than through a comparison delegate over the items.
        var keys = ArrayPool<SortKey>.Shared.Rent(n);
        var copy = ArrayPool<DrawItem>.Shared.Rent(n);
        var items = CollectionsMarshal.AsSpan(_items);
        for (int i = 0; i < n; i++)
        {
            var it = items[i];
            keys[i] = new SortKey(it.Kind == DrawKind.Cover, it.Depth, it.SortingOrder, it.Sequence, i);
            copy[i] = it;
        }
        keys.AsSpan(0, n).Sort();
        for (int i = 0; i < n; i++) items[i] = copy[keys[i].Index];
        Array.Clear(copy, 0, n);
        ArrayPool<DrawItem>.Shared.Return(copy);
        ArrayPool<SortKey>.Shared.Return(keys);
    }

    private readonly struct SortKey(bool cover, float depth, int sortingOrder, int sequence, int index) : IComparable<SortKey>
    {
        private readonly bool _cover = cover;
        private readonly float _depth = depth;
        private readonly int _sortingOrder = sortingOrder;
        private readonly int _sequence = sequence;
        public readonly int Index = index;

        public int CompareTo(SortKey o)
        {
            int c = _cover.CompareTo(o._cover);
            if (c != 0) return c;
            c = o._depth.CompareTo(_depth);
            if (c != 0) return c;
            c = _sortingOrder.CompareTo(o._sortingOrder);
            return c != 0 ? c : _sequence.CompareTo(o._sequence);
        }
    }

    // What the list was built from: the counts of changes then.
    private long _changes = -1;
    private int _objects = -1;

    /// <summary>
    /// Everything the active, enabled renderers of the loaded objects draw. While nothing that a list is made of has
    /// changed since the last call, that list is given again: callers only read it.
    /// </summary>
    public static DrawList Build(Engine engine)
    {
        // Read before the walk: a change made while it runs shows in the next call.
        long changes = DrawChanges.Count;
        int objects = engine.Objects.Version;
        var view = ViewOf(engine);
        var kept = engine.LastDrawList;
        if (kept is not null && kept._changes == changes && kept._objects == objects && kept.View == view)
            return kept;
        var list = BuildAnew(engine, view);
        list._changes = changes;
        list._objects = objects;
        engine.LastDrawList = list;
        return list;
    }

    private static DrawView ViewOf(Engine engine)
    {
        var cam = engine.MainCamera;
        return new DrawView(engine.Screen.width, engine.Screen.height, cam is not null, cam?.transform.position ?? default,
            cam?.orthographicSize ?? 0, cam?.backgroundColor ?? Color.black);
    }

    /// <summary>The list built from the objects as they are now, whatever was built before.</summary>
    internal static DrawList BuildAnew(Engine engine) => BuildAnew(engine, ViewOf(engine));

    private static DrawList BuildAnew(Engine engine, DrawView view)
    {
        var list = new DrawList { View = view };
        // The order of SceneObjects() and GetComponents, walked without their snapshots: listing creates nothing.
        var all = engine.Objects.All;
        for (int i = 0; i < all.Count; i++)
            if (all[i].transform.parent is null) Emit(all[i], list);
        list.Sort();
        return list;
    }

    private static void Emit(GameObject go, DrawList list)
    {
        if (go.IsDestroyed || !go.activeSelf) return;
        foreach (var r in go.Renderers)
            if (!r.IsDestroyed && r.enabled) r.Emit(list);
        foreach (var child in go.transform.ChildList) Emit(child.gameObject, list);
    }
}
