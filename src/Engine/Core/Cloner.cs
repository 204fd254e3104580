/*
 * Duplicates an object with its components and children in two phases. A recursive walk first
 * builds the new tree and records each original with its copy in one shared map. Only when that
 * map is complete are component fields redirected through it, since a field may refer to an object
 * copied later in the walk. The components' clone hooks run last.
 */
using System.Collections;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace Engine2D;

/// <summary>Copies a subtree; fields that refer into the template are redirected to the copy.</summary>
internal static class Cloner
{
    public static GameObject Clone(Engine engine, GameObject template, Transform? parent)
    {
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var copy = CopyTree(engine, template, parent, map);
        foreach (var (orig, cl) in map.ToArray())
            if (cl is Component comp) Remap(comp, map);
        // A separate pass, so that a hook that looks at another copied component finds its fields
        // already redirected.
        foreach (var (orig, cl) in map.ToArray())
            if (cl is Component comp) comp.RunOnCloned((Component)orig);
        return copy;
    }

    private static GameObject CopyTree(Engine engine, GameObject src, Transform? parent, Dictionary<object, object> map)
    {
        var go = new GameObject(engine, src.name);
        // Kept inactive while it is filled; children get their own active state under a still
        // inactive parent, and this object gets its own last.
        go.SetActive(false);
        if (parent is not null) go.transform.SetParent(parent, false);
        go.transform.localPosition = src.transform.localPosition;
        go.transform.localEulerAngles = src.transform.localEulerAngles;
        go.transform.localScale = src.transform.localScale;
        map[src] = go;
        map[src.transform] = go.transform;
        foreach (var c in src.Components)
        {
            // A destroyed component gets no map entry, so a field that refers to it keeps the
            // original reference.
            if (c.IsDestroyed) continue;
            var cc = c.CloneShallow();
            // The memberwise copy carries over the original's owner and lifecycle flags, which
            // must be cleared before it is attached.
            cc.ResetForClone();
            map[c] = cc;
            go.AddComponent(cc);
        }
        foreach (var child in src.transform.children)
            CopyTree(engine, child.gameObject, go.transform, map);
        go.SetActive(src.activeSelf);
        return go;
    }

    // The list copy makes a List<T> of the field's own kind through its copying constructor, kept here for a trimmed build.
    [DynamicDependency(DynamicallyAccessedMemberTypes.PublicConstructors, typeof(List<>))]
    [UnconditionalSuppressMessage("Trimming", "IL2072", Justification = "List<T>'s constructors are kept by the dependency above")]
    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = "Component keeps the fields of every derived kind")]
    private static void Remap(Component c, Dictionary<object, object> map)
    {
        // Reflection on a derived type leaves out private fields of its bases, so each level is
        // visited; Component's own fields are left alone.
        for (Type? t = c.GetType(); t is not null && t != typeof(Component); t = t.BaseType)
        {
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                var v = f.GetValue(c);
                if (v is null) continue;
                if (map.TryGetValue(v, out var repl)) { f.SetValue(c, repl); continue; }
                // A copy owns its lists, as a freshly built object would; items inside the template are redirected.
                if (v is IList list && (v is Array || v.GetType().IsGenericType && v.GetType().GetGenericTypeDefinition() == typeof(List<>)))
                {
                    IList copy = v is Array arr ? (IList)arr.Clone() : (IList)Activator.CreateInstance(v.GetType(), list)!;
                    // With A in the template and B outside it, [A, B, null] becomes [copy of A, B,
                    // null]. Lists nested inside the items stay shared.
                    for (int i = 0; i < copy.Count; i++)
                        if (copy[i] is { } item && map.TryGetValue(item, out var r)) copy[i] = r;
                    f.SetValue(c, copy);
                }
            }
        }
    }
}
