using System.Reflection;

namespace Engine2D;

/// <summary>
/// One running game: the clock, scene objects, scheduler, routines, tweens, input, content and services.
/// Create a fresh one per test; backends plug in through <see cref="AudioBackend"/> and the draw list.
/// </summary>
public sealed class Engine
{
    private long _nextId;

    public Engine(EngineOptions? options = null)
    {
        Options = options ?? new EngineOptions();
        Log = new Log { ToStderr = Options.LogToStderr };
        Time = new Time();
        Objects = new ObjectRegistry();
        Lifecycle = new Lifecycle(this);
        Messages = new Messages(this);
        Scheduler = new Scheduler(this);
        Routines = new Routines(this);
        Scenes = new SceneManager(this);
        Input = new Input(Options.DeviceType);
        Screen = new Screen(Options.ScreenWidth, Options.ScreenHeight);
        Textures = new TextureRegistry(this);
        Resources = new ResourceLoader(this, Options.ContentRoot);
        Tweens = new TweenSystem(this);
        Physics2D = new Physics2D(this);
        Physics = new Physics3D(this);
        Audio = new AudioSystem(this);
        Random = new RandomSource(Options.Seed);
        Preferences = new Preferences(Options.PreferencesPath, Log);
        Busy = new BusyIndicator(Log);
        Language = new SystemLanguage { Override = Options.Language };
        Urls = new UrlOpener(Log);
        Web = new WebClient(Log, timeout: Options.WebTimeout);
        Analytics = new Analytics(Options.AnalyticsPath, Log, gameTime: () => Time.time);
    }

    public EngineOptions Options { get; }
    public Log Log { get; }
    public Time Time { get; }
    public Input Input { get; }
    public Screen Screen { get; }
    public SceneManager Scenes { get; }
    public ResourceLoader Resources { get; }
    public TextureRegistry Textures { get; }
    public TweenSystem Tweens { get; }
    public Physics2D Physics2D { get; }
    public Physics3D Physics { get; }
    public AudioSystem Audio { get; }
    public RandomSource Random { get; }
    public Preferences Preferences { get; }
    public BusyIndicator Busy { get; }
    public SystemLanguage Language { get; }
    public UrlOpener Urls { get; }
    public WebClient Web { get; }
    public Analytics Analytics { get; }
    public WindowControl Window { get; } = new();

    internal ObjectRegistry Objects { get; }
    internal Lifecycle Lifecycle { get; }
    internal Messages Messages { get; }
    internal Scheduler Scheduler { get; }
    internal Routines Routines { get; }

    /// <summary>Called after the frame's logic, before drawing (the trace, screenshots).</summary>
    public event Action? FrameEnded;

    /// <summary>Something the game reports for the trace: a kind ("popup", "text") and its detail.</summary>
    public event Action<string, string>? Reported;

    public void Report(string kind, string detail) => Reported?.Invoke(kind, detail);

    /// <summary>The game asked to end the program; the host stops after the frame under way.</summary>
    public bool IsQuitRequested { get; private set; }

    /// <summary>Ends the program normally after this frame, reported once as "quit" with the reason.</summary>
    public void Quit(string reason)
    {
        if (IsQuitRequested) return;
        IsQuitRequested = true;
        Report("quit", reason);
    }

    internal long NextObjectId() => _nextId++;

    /// <summary>How many of each kind of thing the engine holds now; a long run compares them between scenes.</summary>
    public EngineCounts Counts() => new(Objects.All.Count, Textures.Live.Count, Scheduler.Count, Routines.Count,
        Tweens.Active.Count, Audio.OneShotCount, Audio.PlayingCount);

    /// <summary>Components made but not yet started: a scene just built has not taken its first look yet.</summary>
    public bool StartsPending => Lifecycle.StartsPending;

    /// <summary>The camera that draws the view: the first enabled camera of the loaded objects.</summary>
    public Camera? MainCamera
    {
        get
        {
            foreach (var go in Objects.All)
            {
                if (go.IsDestroyed || !go.activeInHierarchy) continue;
                var c = go.GetComponent<Camera>();
                if (c is not null && c.enabled) return c;
            }
            return null;
        }
    }

    /// <summary>One frame: input, first-frame hooks, frame hooks, routines, delayed calls, tweens, destruction, scene load.</summary>
    public void Frame(double unscaledDelta, InputFrame? input = null)
    {
        Time.Advance(unscaledDelta);
        Input.BeginFrame(input ?? InputFrame.Empty, Time.UnscaledTimeExact);
        Lifecycle.RunStarts();
        // Objects and components normally only grow during the pass (removal waits for the end of the frame);
        // those made during the pass are not started and get their first frame next time. The pass walks the
        // components that have a frame hook, in object then component order, listed again only when objects or
        // components came or went: most of a scene's components have none.
        var updaters = Updaters();
        for (int i = 0; i < updaters.Length; i++)
        {
            var c = updaters[i];
            if (!c.Started || c.gameObject is not { } go || go.IsDestroyed || !c.isActiveAndEnabled) continue;
            // Called directly rather than through Guard: a delegate per component and frame is the pass's main cost.
            try { c.RunUpdate(); }
            catch (Exception ex) { LogHookError(c, "Update", ex); }
        }
        Routines.Run();
        Scheduler.Run();
        Tweens.Run();
        Audio.Update();
        FlushDestroy();
        Scenes.ProcessRequest();
        FrameEnded?.Invoke();
    }

    /// <summary>The draw list built last, given again while nothing it is made of changed.</summary>
    internal DrawList? LastDrawList;

    private Component[] _updaters = Array.Empty<Component>();
    private int _updatersVersion = -1;

    private Component[] Updaters()
    {
        if (_updatersVersion == Objects.Version) return _updaters;
        var list = new List<Component>(_updaters.Length);
        foreach (var go in Objects.All)
            foreach (var c in go.Components)
                if (c.HasUpdate) list.Add(c);
        _updaters = list.ToArray();
        _updatersVersion = Objects.Version;
        return _updaters;
    }

    public void Destroy(EngineObject? o)
    {
        if (o is null) return;
        Objects.RequestDestroy(o);
    }

    /// <summary>Destroys at once, hooks included (tests and scene loads).</summary>
    public void DestroyImmediate(EngineObject o)
    {
        Objects.RequestDestroy(o);
        FlushDestroy();
    }

    internal void FlushDestroy()
    {
        // Objects are marked destroyed only here: a frame that destroys nothing leaves the list as it is.
        if (!Objects.HasPending) return;
        while (Objects.HasPending)
        {
            foreach (var o in Objects.TakePending())
            {
                if (o.IsDestroyed) continue;
                if (o is GameObject go) DestroyObject(go);
                else if (o is Component c) DestroyComponent(c, detach: true);
            }
        }
        Objects.Compact();
    }

    private void DestroyObject(GameObject go)
    {
        var all = go.Subtree().ToList();
        foreach (var o in all)
            foreach (var c in o.Components.ToArray()) DestroyComponent(c, detach: false);
        foreach (var o in all) { o.MarkDestroyed(); Tweens.StopAll(o); }
        go.transform.DetachForDestroy();
    }

    private void DestroyComponent(Component c, bool detach)
    {
        if (c.IsDestroyed) return;
        if (c.Awoken) Guard(c, "OnDestroy", c.RunOnDestroy);
        c.IsDestroyed = true;
        Scheduler.Forget(c);
        Routines.StopAll(c);
        Lifecycle.Forget(c);
        if (detach) c.gameObject.RemoveComponentInternal(c);
    }

    /// <summary>Every loaded object, roots in creation order, each followed by its subtree.</summary>
    public IReadOnlyList<GameObject> SceneObjects(bool includeInactive = false)
    {
        var result = new List<GameObject>();
        var all = Objects.All;
        for (int i = 0; i < all.Count; i++)
        {
            var go = all[i];
            if (go.transform.parent is null) Collect(go, includeInactive, result);
        }
        return result;
    }

    // A snapshot, so that callers may create or destroy objects while they walk it.
    private static void Collect(GameObject go, bool includeInactive, List<GameObject> into)
    {
        if (go.IsDestroyed || (!includeInactive && !go.activeSelf)) return;
        into.Add(go);
        var children = go.transform.children;
        for (int i = 0; i < children.Count; i++) Collect(children[i].gameObject, includeInactive, into);
    }

    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        foreach (var o in SceneObjects(includeInactive))
            foreach (var c in o.GetComponents<T>())
                if (includeInactive || (c is not Component comp || comp.enabled)) return c;
        return null;
    }

    public IEnumerable<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        foreach (var o in SceneObjects(includeInactive))
            foreach (var c in o.GetComponents<T>()) yield return c;
    }

    /// <summary>The first active object of that name.</summary>
    public GameObject? Find(string name) => SceneObjects().FirstOrDefault(o => o.name == name);

    /// <summary>Copies an object template with its subtree; references inside the template point into the copy.</summary>
    public GameObject Instantiate(GameObject template, Transform? parent = null)
    {
        Lifecycle.BeginBatch();
        try { return Cloner.Clone(this, template, parent); }
        finally { Lifecycle.EndBatch(); }
    }

    /// <summary>Runs a component hook, turning an exception into an error in the log.</summary>
    internal bool Guard(Component c, string what, Action a)
    {
        try { a(); return true; }
        catch (Exception ex)
        {
            LogHookError(c, what, ex);
            return false;
        }
    }

    private void LogHookError(Component c, string what, Exception ex)
    {
        var inner = ex is TargetInvocationException { InnerException: { } ie } ? ie : ex;
        Log.Error($"{c.GetType().Name}.{what} on '{c.gameObject?.name}': {inner.GetType().Name}: {inner.Message}\n{inner.StackTrace}");
    }
}

/// <summary>A snapshot of what the engine holds: objects, textures, delayed calls, routines, tweens, one-shots and playing sources.</summary>
public readonly record struct EngineCounts(int Objects, int Textures, int DelayedCalls, int Routines, int Tweens, int OneShots, int PlayingSources);

/// <summary>The view size in pixels.</summary>
public sealed class Screen(int width, int height)
{
    private int _width = width;
    private int _height = height;

    public int width
    {
        get => _width;
        set { if (value == _width) return; _width = value; Resized?.Invoke(); }
    }

    public int height
    {
        get => _height;
        set { if (value == _height) return; _height = value; Resized?.Invoke(); }
    }

    /// <summary>Raised after a change of either side (the window was resized); a host sets both, so it may come twice.</summary>
    public event Action? Resized;

    /// <summary>Both sides at once: one <see cref="Resized"/> at most.</summary>
    public void Resize(int newWidth, int newHeight)
    {
        if (newWidth == _width && newHeight == _height) return;
        _width = newWidth;
        _height = newHeight;
        Resized?.Invoke();
    }
}
