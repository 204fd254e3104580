/*
 * Decides when components get Awake and Start, with the Awoken and Started flags keeping either
 * hook from running twice. A component added to an active object, or whose object becomes active,
 * wakes at once or is parked while a batch is open. Waking puts an enabled component in the start
 * queue, which Engine.Frame empties through RunStarts before the updates.
 */
namespace Engine2D;

/// <summary>Calls the creation and first-frame hooks at the right moments.</summary>
internal sealed class Lifecycle
{
    private readonly Engine _engine;
    private readonly List<Component> _pendingAwake = new();
    private readonly List<Component> _pendingStart = new();
    private int _batchDepth;

    public Lifecycle(Engine engine) { _engine = engine; }

    /// <summary>While a scene or a copy is being built, creation hooks wait until every reference is set.</summary>
    public void BeginBatch() => _batchDepth++;

    public void EndBatch()
    {
        // Only the outermost EndBatch drains the queue. The depth is zero by then, so components
        // added by an Awake hook wake at once.
        if (--_batchDepth > 0) return;
        while (_pendingAwake.Count > 0)
        {
            var batch = _pendingAwake.ToArray();
            _pendingAwake.Clear();
            foreach (var c in batch) TryAwake(c);
        }
    }

    public void OnAdded(Component c)
    {
        if (!c.gameObject.activeInHierarchy) return;
        if (_batchDepth > 0) { _pendingAwake.Add(c); return; }
        TryAwake(c);
    }

    public void OnActivated(Component c)
    {
        if (!c.Awoken)
        {
            if (_batchDepth > 0) { if (!_pendingAwake.Contains(c)) _pendingAwake.Add(c); return; }
            TryAwake(c);
            return;
        }
        // RunStarts drops a component whose object was switched off before its first frame, so
        // reactivation queues it again; a double entry is skipped there by the Started check.
        if (!c.Started && c.enabled) _pendingStart.Add(c);
    }

    public void OnDeactivated(Component c) => _engine.Routines.StopAll(c);

    private void TryAwake(Component c)
    {
        if (c.Awoken || c.IsDestroyed || !c.gameObject.activeInHierarchy) return;
        c.Awoken = true;
        _engine.Guard(c, "Awake", c.RunAwake);
        if (!c.Started && c.enabled && !c.IsDestroyed) _pendingStart.Add(c);
    }

    /// <summary>Before-first-frame hooks of every component that became live since the last frame.</summary>
    public bool StartsPending => _pendingStart.Count > 0 || _pendingAwake.Count > 0;

    public void RunStarts()
    {
        while (_pendingStart.Count > 0)
        {
            var batch = _pendingStart.ToArray();
            _pendingStart.Clear();
            foreach (var c in batch)
            {
                if (c.Started || !c.isActiveAndEnabled) continue;
                // Set before the hook, so a Start that throws is logged and not tried again.
                c.Started = true;
                _engine.Guard(c, "Start", c.RunStart);
            }
        }
    }

    public void Forget(Component c)
    {
        _pendingAwake.Remove(c);
        _pendingStart.Remove(c);
    }
}
