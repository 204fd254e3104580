namespace Engine2D;

/// <summary>Base of everything that can be destroyed: scene objects and components.</summary>
[System.Diagnostics.CodeAnalysis.DynamicallyAccessedMembers(Component.ReflectedMembers)]
public abstract class EngineObject
{
    private bool _destroyed;

    public bool IsDestroyed
    {
        get => _destroyed;
        internal set { if (_destroyed == value) return; _destroyed = value; DrawChanges.Touch(); }
    }
    /// <summary>Destroy was asked for; the object goes at the end of the frame.</summary>
    public bool IsDestroyPending { get; internal set; }
}

public static class EngineObjectExtensions
{
    /// <summary>True while the object exists: not null and not destroyed.</summary>
    public static bool Exists(this EngineObject? o) => o is not null && !o.IsDestroyed;
}
