using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace Engine2D;

/// <summary>Resolves method names to calls, once per type and name.</summary>
internal sealed class Messages
{
    private readonly Engine _engine;
    private readonly Dictionary<(Type, string, Type?), MethodInfo?> _cache = new();

    public Messages(Engine engine) { _engine = engine; }

    /// <summary>A method of that name taking no arguments, or one argument the given type fits.</summary>
    public MethodInfo? Resolve([DynamicallyAccessedMembers(Component.ReflectedMembers)] Type type, string name, Type? argType)
    {
        if (_cache.TryGetValue((type, name, argType), out var m)) return m;
        m = Find(type, name, argType);
        _cache[(type, name, argType)] = m;
        return m;
    }

    private MethodInfo? Resolve(Component c, string name, Type? argType) => Resolve(c.GetType(), name, argType);

    // Every kind from the component's own down to EngineObject carries the members annotation of its base.
    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = "Component and EngineObject keep the methods of every derived kind")]
    private static MethodInfo? Find([DynamicallyAccessedMembers(Component.ReflectedMembers)] Type type, string name, Type? argType)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        MethodInfo? noArg = null;
        for (Type? t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            foreach (var mi in t.GetMethods(flags))
            {
                if (mi.Name != name || mi.ContainsGenericParameters) continue;
                var ps = mi.GetParameters();
                if (argType is not null && ps.Length == 1 && ps[0].ParameterType.IsAssignableFrom(argType)) return mi;
                if (ps.Length == 0 && noArg is null) noArg = mi;
                if (argType is null && ps.Length == 1 && ps[0].HasDefaultValue && noArg is null) noArg = mi;
            }
        }
        return noArg;
    }

    public bool Invoke(Component c, MethodInfo m, object? arg)
    {
        var ps = m.GetParameters();
        object?[]? args = ps.Length == 0 ? null : new[] { ps.Length == 1 && arg is null && ps[0].HasDefaultValue ? ps[0].DefaultValue : arg };
        return _engine.Guard(c, m.Name, () => m.Invoke(c, args));
    }

    /// <summary>Calls the method on every component of the object that has it; logs an error when none has.</summary>
    public void Send(GameObject target, string methodName, object? arg)
    {
        if (!target.Exists()) return;
        bool any = false;
        foreach (var c in target.Components.ToArray())
        {
            if (c.IsDestroyed) continue;
            var m = Resolve(c, methodName, arg?.GetType());
            if (m is null) continue;
            any = true;
            Invoke(c, m, arg);
        }
        if (!any) _engine.Log.Error($"No component of '{target.name}' has a method '{methodName}'");
    }
}
