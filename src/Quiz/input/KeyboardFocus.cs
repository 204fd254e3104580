using System.Numerics;
using Engine2D;

namespace Quiz;

/// <summary>Something a keyboard focus can rest on and press as a touch would.</summary>
public interface IKeyboardFocusable
{
    /// <summary>A touch on it now would be taken.</summary>
    bool AcceptsKeyboardPress { get; }

    /// <summary>The focus may rest on it: a tile scrolled out of the grid's window may, as focusing scrolls it back.</summary>
    bool AcceptsKeyboardFocus => AcceptsKeyboardPress;

    /// <summary>Place in its group's own reading order (a grid's tile number), or -1 for screen order.</summary>
    int KeyboardGroupOrder => -1;

    /// <summary>Called when the focus comes to it (a tile scrolls itself into view).</summary>
    void OnKeyboardFocus() { }
}

/// <summary>A dialog while it is up: the focus stays among its buttons.</summary>
public interface IKeyboardScope
{
    bool IsKeyboardScopeActive { get; }
    Transform KeyboardScopeRoot { get; }

    /// <summary>A key the dialog takes for itself (the gate's digits); true when it was used.</summary>
    bool OnScopeKey(KeyCode key, bool nothingFocused) => false;
}

/// <summary>
/// Keyboard play: Tab, Shift+Tab and the arrows move a focus among what a touch could press right now, Enter or
/// Space press it through the ordinary touch path (press, then release over it). Nothing is focused until a key is
/// used; a pointer press takes the ring away. One object made with the first scene serves every scene.
/// </summary>
public sealed class KeyboardFocus : Component
{
    public const string ObjectName = "KeyboardFocus";
    public static readonly Color RingColor = Color.FromBytes(20, 50, 190);
    private const float RingWidth = 6f;
    private const float RimWidth = 2f;
    private const float Margin = 6f;

    private Component? _focused;
    private readonly List<Transform> _ringSides = new();

    /// <summary>What has the focus, or null.</summary>
    public Component? Focused => _focused is not null && _focused.gameObject.Exists() ? _focused : null;

    public static KeyboardFocus Ensure(Engine2D.Engine e)
    {
        var existing = e.FindObjectOfType<KeyboardFocus>(includeInactive: true);
        if (existing is not null) return existing;
        var go = new GameObject(e, ObjectName) { DontDestroyOnLoad = true };
        return go.AddComponent<KeyboardFocus>();
    }

    protected override void Awake()
    {
        // Larger than a placeholder, so the scenes' image swap never takes it for one.
        const int px = 64;
        var white = Engine.Textures.Create(px, px, "KeyboardFocusRing");
        white.SetPixels32(Enumerable.Repeat(new Color32(255, 255, 255, 255), px * px).ToArray());
        white.Apply();
        // A white rim outside and inside the blue band keeps the ring visible on dark and on blue pictures.
        for (int i = 0; i < 12; i++)
        {
            var side = new GameObject(Engine, "ring", transform);
            side.AddComponent<MeshFilter>().mesh = Mesh.Quad;
            var r = side.AddComponent<MeshRenderer>();
            r.material = new Material { mainTexture = white, color = i < 4 ? RingColor : Color.white };
            _ringSides.Add(side.transform);
        }
        ShowRing(null);
    }

    protected override void Update()
    {
        var input = Engine.Input;
        if (input.GetMouseButtonDown(0) && !input.IsSyntheticFrame) _focused = null;
        if (_focused is not null && !IsCandidate(_focused)) _focused = null;

        foreach (var key in input.KeysDownThisFrame)
            OnKey(key);
        ShowRing(Focused);
    }

    private void OnKey(KeyCode key)
    {
        var scope = ActiveScope();
        if (scope is not null && scope.OnScopeKey(key, Focused is null)) return;
        switch (key)
        {
            case KeyCode.Tab: Move(+1); break;
            case KeyCode.ShiftTab: Move(-1); break;
            case KeyCode.Left: MoveBy(new Vector2(-1, 0)); break;
            case KeyCode.Right: MoveBy(new Vector2(1, 0)); break;
            case KeyCode.Up: MoveBy(new Vector2(0, 1)); break;
            case KeyCode.Down: MoveBy(new Vector2(0, -1)); break;
            case KeyCode.Enter:
            case KeyCode.Space: Press(); break;
        }
    }

    /// <summary>Presses the focused object as a touch would, when it would take a touch now.</summary>
    public void Press()
    {
        var f = Focused;
        if (f is null || Engine.Input.IsTapPending) return;
        if (f is IKeyboardFocusable k && !k.AcceptsKeyboardPress) return;
        Tap(Engine, f);
    }

    /// <summary>A touch on the object's centre, pressed and released as <see cref="Engine2D.Input.Tap"/> does.</summary>
    public static void Tap(Engine2D.Engine engine, Component target)
    {
        if (ScreenPoint(engine, target) is { } p) engine.Input.Tap(p);
    }

    /// <summary>Puts the focus on an object (null clears it).</summary>
    public void SetFocus(Component? target)
    {
        _focused = target;
        if (target is IKeyboardFocusable k) k.OnKeyboardFocus();
        ShowRing(Focused);
    }

    private void Move(int step)
    {
        var list = Candidates();
        if (Focused is null)
        {
            SetFocus(FirstChoice(list));
            return;
        }
        if (list.Count == 0) return;
        int i = list.IndexOf(Focused);
        int next = i < 0 ? 0 : ((i + step) % list.Count + list.Count) % list.Count;
        SetFocus(list[next]);
    }

    private void MoveBy(Vector2 dir)
    {
        var list = Candidates();
        if (Focused is null || WorldCentre(Focused) is not { } from)
        {
            SetFocus(FirstChoice(list));
            return;
        }
        Component? best = null;
        float bestScore = float.MaxValue;
        foreach (var c in list)
        {
            if (c == Focused || WorldCentre(c) is not { } to) continue;
            var d = new Vector2(to.X - from.X, to.Y - from.Y);
            float along = Vector2.Dot(d, dir);
            if (along <= 1f) continue;
            float across = MathF.Abs(dir.X != 0 ? d.Y : d.X);
            // Nearest in the direction, with straying sideways weighed heavier than going further.
            float score = along + 2f * across;
            if (score < bestScore) { bestScore = score; best = c; }
        }
        if (best is not null) SetFocus(best);
    }

    private Component? FirstChoice(List<Component> list)
    {
        if (ActiveScope() is null)
        {
            // The game's answer comes first (it may still be waiting for the question to end), then a grid's first
            // tile on screen.
            foreach (var name in new[] { "buttonYes", "textGameLeft", "textGameRight" })
            {
                var go = Engine.Find(name);
                var b = go?.GetComponent<buttonsController>();
                if (b is not null && IsShown(b)) return b;
            }
            var tile = list.Where(c => c is IKeyboardFocusable { KeyboardGroupOrder: >= 0, AcceptsKeyboardPress: true })
                .OrderBy(c => ((IKeyboardFocusable)c).KeyboardGroupOrder).FirstOrDefault();
            if (tile is not null) return tile;
        }
        return list.Count > 0 ? list[0] : null;
    }

    private IKeyboardScope? ActiveScope()
    {
        foreach (var go in Engine.SceneObjects())
            foreach (var c in go.Components)
                if (c is IKeyboardScope { IsKeyboardScopeActive: true } s && c.isActiveAndEnabled) return s;
        return null;
    }

    /// <summary>What a touch could press now, in reading order: rows top to bottom, left to right; a grid's tiles
    /// in the grid's own order where the grid begins.</summary>
    public List<Component> Candidates()
    {
        var scope = ActiveScope();
        var found = new List<Component>();
        foreach (var go in Engine.SceneObjects())
            foreach (var c in go.Components)
                if (c is IKeyboardFocusable && (scope is null || IsUnder(c.transform, scope.KeyboardScopeRoot)) && IsCandidate(c))
                    found.Add(c);
        return Order(found);
    }

    private List<Component> Order(List<Component> items)
    {
        var placed = items.Select(c => (c, p: WorldCentre(c) ?? Vector3.Zero, h: Height(c))).ToList();
        var singles = placed.Where(x => ((IKeyboardFocusable)x.c).KeyboardGroupOrder < 0).ToList();
        var group = placed.Where(x => ((IKeyboardFocusable)x.c).KeyboardGroupOrder >= 0)
            .OrderBy(x => ((IKeyboardFocusable)x.c).KeyboardGroupOrder).ToList();
        var entries = singles.Select(x => (top: x.p.Y, x.h, x: x.p.X, items: new List<Component> { x.c })).ToList();
        if (group.Count > 0)
        {
            // The grid reads as one block in the row of its top edge.
            entries.Add((group.Max(g => g.p.Y), group.Max(g => g.h), group.Min(g => g.p.X), group.Select(g => g.c).ToList()));
        }
        entries.Sort((a, b) => b.top.CompareTo(a.top));
        var rows = new List<List<(float top, float h, float x, List<Component> items)>>();
        foreach (var e in entries)
        {
            var row = rows.LastOrDefault();
            if (row is not null && row[0].top - e.top < 0.5f * Math.Max(1f, Math.Min(row[0].h, e.h))) row.Add(e);
            else rows.Add(new() { e });
        }
        return rows.SelectMany(r => r.OrderBy(e => e.x).SelectMany(e => e.items)).ToList();
    }

    private bool IsCandidate(Component c)
    {
        if (!c.isActiveAndEnabled || !c.gameObject.activeInHierarchy) return false;
        if (c is IKeyboardFocusable k && !k.AcceptsKeyboardFocus) return IsWaitingAnswer(c);
        if (c is IKeyboardFocusable { KeyboardGroupOrder: >= 0 }) return true;
        return OnScreen(c);
    }

    // The game's yes button keeps the focus while the question is still being asked.
    private bool IsWaitingAnswer(Component c) => c == _focused && c.gameObject.name == "buttonYes" && IsShown(c);

    private bool IsShown(Component c) => c.gameObject.activeInHierarchy && OnScreen(c);

    private bool OnScreen(Component c)
    {
        if (ScreenPoint(c) is not { } p) return false;
        return p.X >= 0 && p.Y >= 0 && p.X <= Engine.Screen.width && p.Y <= Engine.Screen.height;
    }

    private static bool IsUnder(Transform t, Transform root)
    {
        for (var x = t; x is not null; x = x.parent) if (x == root) return true;
        return false;
    }

    private static Bounds? WorldBounds(Component c)
    {
        var go = c.gameObject;
        var col = go.GetComponent<BoxCollider2D>();
        if (col is not null) return col.bounds;
        if (go.GetComponent<Collider>() is { } any) return any.bounds;
        if (go.GetComponent<Renderer>() is { } r) return r.bounds;
        return null;
    }

    private static Vector3? WorldCentre(Component c) => WorldBounds(c)?.center;

    private static float Height(Component c) => WorldBounds(c)?.size.Y ?? 1f;

    private Vector2? ScreenPoint(Component c) => ScreenPoint(Engine, c);

    private static Vector2? ScreenPoint(Engine2D.Engine engine, Component c)
    {
        var cam = engine.MainCamera;
        if (cam is null || WorldCentre(c) is not { } centre) return null;
        var s = cam.WorldToScreenPoint(centre);
        return new Vector2(s.X, s.Y);
    }

    private void ShowRing(Component? target)
    {
        var b = target is null ? null : WorldBounds(target);
        foreach (var s in _ringSides) s.gameObject.SetActive(b is not null);
        if (b is not { } box) return;
        float z = box.min.Z - 1f;
        var (min, max) = WithinView(new Vector2(box.min.X, box.min.Y), new Vector2(box.max.X, box.max.Y));
        float w = max.X - min.X + 2 * Margin, h = max.Y - min.Y + 2 * Margin;
        var c = new Vector3((min.X + max.X) / 2, (min.Y + max.Y) / 2, box.center.Z);
        // Blue band, white rim outside it, white rim inside it.
        Frame(0, c, w + RingWidth, h + RingWidth, RingWidth, z);
        Frame(4, c, w + 2 * RingWidth + RimWidth, h + 2 * RingWidth + RimWidth, RimWidth, z);
        Frame(8, c, w - RimWidth, h - RimWidth, RimWidth, z);
    }

    // A button at the view's edge (yes and no on the bottom panel, the corner buttons) has its box reaching the
    // edge or past it: the ring is drawn inside the view, so that all of it shows.
    private (Vector2 Min, Vector2 Max) WithinView(Vector2 min, Vector2 max)
    {
        if (Engine.MainCamera is not { } cam) return (min, max);
        float reach = Margin + RingWidth + RimWidth;
        var p = cam.transform.position;
        var low = new Vector2(p.X - cam.viewWidth / 2 + reach, p.Y - cam.viewHeight / 2 + reach);
        var high = new Vector2(p.X + cam.viewWidth / 2 - reach, p.Y + cam.viewHeight / 2 - reach);
        var a = Vector2.Max(min, low);
        var b = Vector2.Min(max, high);
        // Something mostly off the view keeps its own box rather than a ring folded to nothing.
        return a.X < b.X && a.Y < b.Y ? (a, b) : (min, max);
    }

    // Four bars of a rectangle frame of outer size (w, h) centred at c.
    private void Frame(int first, Vector3 c, float w, float h, float thickness, float z)
    {
        Place(_ringSides[first], new Vector3(c.X, c.Y + (h - thickness) / 2, z), w, thickness);
        Place(_ringSides[first + 1], new Vector3(c.X, c.Y - (h - thickness) / 2, z), w, thickness);
        Place(_ringSides[first + 2], new Vector3(c.X - (w - thickness) / 2, c.Y, z), thickness, h - 2 * thickness);
        Place(_ringSides[first + 3], new Vector3(c.X + (w - thickness) / 2, c.Y, z), thickness, h - 2 * thickness);
    }

    private static void Place(Transform t, Vector3 position, float w, float h)
    {
        t.position = position;
        t.localScale = new Vector3(w, h, 1);
    }
}
