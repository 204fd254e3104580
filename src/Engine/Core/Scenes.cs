namespace Engine2D;

/// <summary>Scenes registered by name as builders in code; a load runs at a fixed point of the frame.</summary>
public sealed class SceneManager
{
    private readonly Engine _engine;
    private readonly Dictionary<string, Action<Engine>> _builders = new(StringComparer.Ordinal);
    private string? _requested;

    internal SceneManager(Engine engine) { _engine = engine; }

    public string? ActiveScene { get; private set; }
    public event Action<string>? SceneLoaded;

    public void Register(string name, Action<Engine> builder) => _builders[name] = builder;
    public bool IsRegistered(string name) => _builders.ContainsKey(name);
    public IEnumerable<string> Names => _builders.Keys;

    /// <summary>Asks for the scene; it replaces the current one at the end of this frame. An unknown name is refused.</summary>
    public bool LoadScene(string name)
    {
        if (!_builders.ContainsKey(name))
        {
            _engine.Log.Error($"Scene '{name}' is not registered; load refused");
            return false;
        }
        _requested = name;
        return true;
    }

    internal bool HasRequest => _requested is not null;

    internal void ProcessRequest()
    {
        if (_requested is null) return;
        string name = _requested;
        _requested = null;
        LoadNow(name);
    }

    /// <summary>Replaces every object but the survivors with the scene's objects at once.</summary>
    internal void LoadNow(string name)
    {
        foreach (var root in _engine.Objects.Roots().ToList())
            if (!root.DontDestroyOnLoad) _engine.Destroy(root);
        _engine.FlushDestroy();
        ActiveScene = name;
        _engine.Lifecycle.BeginBatch();
        try { _builders[name](_engine); }
        catch (Exception ex) { _engine.Log.Error($"Building scene '{name}' failed: {ex}"); }
        finally { _engine.Lifecycle.EndBatch(); }
        SceneLoaded?.Invoke(name);
    }
}
