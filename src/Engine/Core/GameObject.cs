/*
 * Holds a node of the scene tree: its components and its own active flag, with the effective
 * active state worked out through the transform's parents. A change of flag or parent goes through
 * RefreshActivation, which compares the effective state with the one last seen and tells Lifecycle
 * about the components of a node that flipped. Adding or removing a component drops the cached
 * renderer array and raises the registry version, which makes the engine list its updating
 * components again. Destruction is driven from Engine, which destroys the components first and
 * calls MarkDestroyed afterwards.
 */
using System.Numerics;

namespace Engine2D;

/// <summary>A scene object: a name, an active flag, a transform and components.</summary>
public sealed class GameObject : EngineObject
{
    private readonly List<Component> _components = new();
    private bool _activeSelf = true;
    /// <summary>
    /// Effective state at the last refresh. Only a difference from it reaches Lifecycle, so a child
    /// whose own flag is off hears nothing when its parent is toggled.
    /// </summary>
    private bool _wasActiveInHierarchy;

    public GameObject(Engine engine, string name = "GameObject", Transform? parent = null)
    {
        Engine = engine;
        this.name = name;
        transform = new Transform(this);
        Id = engine.NextObjectId();
        if (parent is not null) transform.SetParent(parent, false);
        // Read after parenting, so an object made under an inactive parent starts out as inactive
        // and its later activation counts as a flip.
        _wasActiveInHierarchy = activeInHierarchy;
        engine.Objects.Register(this);
    }

    public Engine Engine { get; }
    public string name { get; set; }
    public Transform transform { get; }
    /// <summary>Creation order; the stable order of every enumeration.</summary>
    public long Id { get; }
    /// <summary>Survives scene loads.</summary>
    public bool DontDestroyOnLoad { get; set; }
    public IReadOnlyList<Component> Components => _components;

    public bool activeSelf => _activeSelf;
    /// <summary>
    /// One inactive ancestor makes this false; a root has no parent and is treated as if it had an
    /// active one.
    /// </summary>
    public bool activeInHierarchy => _activeSelf && (transform.parent?.gameObject.activeInHierarchy ?? true) && !IsDestroyed;

    public void SetActive(bool value)
    {
        if (_activeSelf == value) return;
        _activeSelf = value;
        DrawChanges.Touch();
        RefreshActivation();
    }

    internal void OnParentChanged() => RefreshActivation();

    private void RefreshActivation()
    {
        bool now = activeInHierarchy;
        if (now != _wasActiveInHierarchy)
        {
            _wasActiveInHierarchy = now;
            if (now)
            {
                foreach (var c in _components.ToArray()) Engine.Lifecycle.OnActivated(c);
            }
            else
            {
                foreach (var c in _components.ToArray()) Engine.Lifecycle.OnDeactivated(c);
            }
        }
        // Children are visited after this node's own components, and even when this node did not
        // flip. The copy lets hooks add or move children during the walk.
        foreach (var child in transform.children.ToArray()) child.gameObject.RefreshActivation();
    }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Component c)
    {
        if (c.gameObject is not null) throw new InvalidOperationException("Component already attached.");
        c.Attach(this);
        _components.Add(c);
        _renderers = null;
        Engine.Objects.Changed();
        // Comes last because OnAdded may run Awake at once, and that hook must already find the
        // component attached and listed.
        Engine.Lifecycle.OnAdded(c);
        return c;
    }

    internal void RemoveComponentInternal(Component c)
    {
        if (!_components.Remove(c)) return;
        _renderers = null;
        Engine.Objects.Changed();
    }

    /// <summary>
    /// Null means the array must be built again; adding or removing a component resets it.
    /// </summary>
    private Renderer[]? _renderers;

    /// <summary>The renderers among the components, in their order (destroyed ones included until they are removed).</summary>
    internal Renderer[] Renderers
    {
        get
        {
            if (_renderers is null)
            {
                int n = 0;
                foreach (var c in _components) if (c is Renderer) n++;
                var found = n == 0 ? Array.Empty<Renderer>() : new Renderer[n];
                n = 0;
                foreach (var c in _components) if (c is Renderer r) found[n++] = r;
                _renderers = found;
            }
            return _renderers;
        }
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components) if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public IEnumerable<T> GetComponents<T>() where T : class
    {
        foreach (var c in _components) if (c is T t && !c.IsDestroyed) yield return t;
    }

    /// <summary>First component of the type on this object or its descendants, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        foreach (var t in GetComponentsInChildren<T>(includeInactive)) return t;
        return null;
    }

    public IEnumerable<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        // The recursive call repeats this check for each child, so an inactive child cuts off its
        // whole branch.
        if (!includeInactive && !activeInHierarchy) yield break;
        foreach (var c in GetComponents<T>()) yield return c;
        foreach (var child in transform.children.ToArray())
            foreach (var c in child.gameObject.GetComponentsInChildren<T>(includeInactive)) yield return c;
    }

    /// <summary>This object and every descendant, inactive ones included, depth first.</summary>
    public IEnumerable<GameObject> Subtree()
    {
        yield return this;
        foreach (var child in transform.children.ToArray())
            foreach (var o in child.gameObject.Subtree()) yield return o;
    }

    /// <summary>Calls the method of that name on every component that has one; an error in the log when none has.</summary>
    public void SendMessage(string methodName, object? argument = null) =>
        Engine.Messages.Send(this, methodName, argument);

    public Vector3 position { get => transform.position; set => transform.position = value; }

    public override string ToString() => name;

    internal void MarkDestroyed()
    {
        IsDestroyed = true;
        // Once destroyed, activeInHierarchy is false; matching it here keeps a later refresh from
        // reporting a deactivation.
        _wasActiveInHierarchy = false;
    }
}
