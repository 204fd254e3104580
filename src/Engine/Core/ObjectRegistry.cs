/*
 * Keeps the scene objects in registration order, along with a queue of requested destructions.
 * RequestDestroy only marks and queues; Engine.FlushDestroy takes the queue, destroys what it
 * holds and then calls Compact to drop the destroyed objects from the list.
 */
namespace Engine2D;

/// <summary>Every live scene object, in creation order.</summary>
internal sealed class ObjectRegistry
{
    private readonly List<GameObject> _all = new();
    private readonly List<EngineObject> _toDestroy = new();

    public IReadOnlyList<GameObject> All => _all;

    /// <summary>Changes whenever an object comes or goes, or a component is added to or removed from one.</summary>
    public int Version { get; private set; }

    public void Changed() => Version++;

    public void Register(GameObject go)
    {
        _all.Add(go);
        Version++;
    }

    public IEnumerable<GameObject> Roots()
    {
        foreach (var go in _all.ToArray())
            if (!go.IsDestroyed && go.transform.parent is null) yield return go;
    }

    public void RequestDestroy(EngineObject o)
    {
        if (o.IsDestroyed || o.IsDestroyPending) return;
        o.IsDestroyPending = true;
        _toDestroy.Add(o);
    }

    public bool HasPending => _toDestroy.Count > 0;

    public List<EngineObject> TakePending()
    {
        // The queue is emptied before the caller walks the copy, so an OnDestroy hook can request
        // further destructions; FlushDestroy loops until none are pending.
        var list = new List<EngineObject>(_toDestroy);
        _toDestroy.Clear();
        return list;
    }

    public void Remove(GameObject go)
    {
        if (_all.Remove(go)) Version++;
    }

    public void Compact()
    {
        if (_all.RemoveAll(g => g.IsDestroyed) > 0) Version++;
    }
}
