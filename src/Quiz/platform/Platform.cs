using Engine2D;

namespace Quiz;

/// <summary>
/// The engine the system's static classes talk to. The host binds it once before the first scene;
/// each test binds a fresh engine, which also clears the process-wide state of the system.
/// </summary>
public static class Platform
{
    private static Engine2D.Engine? _engine;
    private static readonly List<Action> _resets = new();

    public static Engine2D.Engine Engine => _engine ?? throw new InvalidOperationException("No engine is bound; call Platform.Bind first");

    public static bool IsBound => _engine is not null;

    /// <summary>Makes <paramref name="engine"/> current and resets every registered process-wide state.</summary>
    public static void Bind(Engine2D.Engine engine)
    {
        _engine = engine;
        foreach (var reset in _resets.ToArray()) reset();
    }

    /// <summary>A static class of the system registers how to clear its state for a fresh engine.</summary>
    public static void OnBind(Action reset)
    {
        if (!_resets.Contains(reset)) _resets.Add(reset);
    }
}
