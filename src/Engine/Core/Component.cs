using System.Collections;

namespace Engine2D;

/// <summary>
/// A behaviour attached to a scene object. Override the hooks that are needed.
/// <para>Order of one frame: input; <see cref="Start"/> of every component that became live since the last frame;
/// <see cref="Update"/> of every started, enabled component on an active object, in object then component order;
/// resumable routines, delayed calls and game-time tweens on the scaled clock, then real-time tweens; the
/// destructions asked for during the frame (<see cref="OnDestroy"/>); a requested scene load; drawing.</para>
/// <para><see cref="Awake"/> runs when the object is first active, once a whole scene or copy is built, so every
/// reference the scene data sets is there; <see cref="Start"/> runs once before the component's first frame.</para>
/// <para>Lifetime rules: the component's routines, delayed calls and tweens end with its object. Deactivating the
/// object (or a parent) stops its routines, but not its delayed calls or tweens, which still run while it is
/// inactive. <see cref="OnDestroy"/> runs only for a component whose <see cref="Awake"/> ran: one never activated
/// is destroyed without either.</para>
/// </summary>
// Kept whole by the trimmer: methods are called by name (delayed calls, messages, tween callbacks) and copies
// redirect fields found by reflection.
[System.Diagnostics.CodeAnalysis.DynamicallyAccessedMembers(Component.ReflectedMembers)]
public abstract class Component : EngineObject
{
    internal const System.Diagnostics.CodeAnalysis.DynamicallyAccessedMemberTypes ReflectedMembers =
        System.Diagnostics.CodeAnalysis.DynamicallyAccessedMemberTypes.PublicMethods | System.Diagnostics.CodeAnalysis.DynamicallyAccessedMemberTypes.NonPublicMethods |
        System.Diagnostics.CodeAnalysis.DynamicallyAccessedMemberTypes.PublicFields | System.Diagnostics.CodeAnalysis.DynamicallyAccessedMemberTypes.NonPublicFields;

    private bool _enabled = true;

    public GameObject gameObject { get; private set; } = null!;
    public Transform transform => gameObject.transform;
    public Engine Engine => gameObject.Engine;
    public Time Time => Engine.Time;
    public Log Log => Engine.Log;

    internal bool Awoken;
    internal bool Started;

    internal void Attach(GameObject go) => gameObject = go;

    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            DrawChanges.Touch();
            if (value && gameObject.activeInHierarchy) Engine.Lifecycle.OnActivated(this);
        }
    }

    /// <summary>Enabled and on an active object: gets frame calls.</summary>
    public bool isActiveAndEnabled => _enabled && !IsDestroyed && gameObject.activeInHierarchy;

    /// <summary>On creation (when the object is first active; after a whole scene or copy is built).</summary>
    protected virtual void Awake() { }
    /// <summary>Once, before the first frame in which the component is active.</summary>
    protected virtual void Start() { }
    /// <summary>Every frame while active and enabled.</summary>
    protected virtual void Update() { }
    protected virtual void OnDestroy() { }
    /// <summary>After a copy of a template is made: fix anything MemberwiseClone shares.</summary>
    protected virtual void OnCloned(Component original) { }

    internal void RunAwake() => Awake();
    internal void RunStart() => Start();
    internal void RunUpdate() => Update();

    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, bool> UpdatesByType = new();
    private sbyte _hasUpdate = -1;

    /// <summary>Whether the component's kind has a frame hook of its own; the frame pass skips those that have none.</summary>
    internal bool HasUpdate
    {
        get
        {
            if (_hasUpdate < 0)
            {
                var t = GetType();
                if (!UpdatesByType.TryGetValue(t, out var has))
                    UpdatesByType[t] = has = t.GetMethod(nameof(Update), System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic, Type.EmptyTypes)?.DeclaringType != typeof(Component);
                _hasUpdate = has ? (sbyte)1 : (sbyte)0;
            }
            return _hasUpdate == 1;
        }
    }
    internal void RunOnDestroy() => OnDestroy();
    internal void RunOnCloned(Component original) => OnCloned(original);

    internal Component CloneShallow() => (Component)MemberwiseClone();

    internal void ResetForClone()
    {
        gameObject = null!;
        Awoken = false;
        Started = false;
        IsDestroyed = false;
        IsDestroyPending = false;
    }

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);

    // Delayed calls by method name, in scaled time.
    public void Invoke(string methodName, float delay) => Engine.Scheduler.Schedule(this, methodName, delay);
    public void CancelInvoke(string methodName) => Engine.Scheduler.Cancel(this, methodName);
    public void CancelInvoke() => Engine.Scheduler.CancelAll(this);
    public bool IsInvoking(string methodName) => Engine.Scheduler.IsPending(this, methodName);

    // Resumable routines.
    public Routine StartCoroutine(IEnumerator routine) => Engine.Routines.Start(this, routine);
    public void StopCoroutine(Routine routine) => Engine.Routines.Stop(routine);
    public void StopAllCoroutines() => Engine.Routines.StopAll(this);

    public override string ToString() => $"{GetType().Name} on {gameObject?.name}";
}
