using System.Reflection;

namespace Engine2D;

/// <summary>Delayed calls by method name, due on the scaled clock.</summary>
internal sealed class Scheduler
{
    private sealed class Entry
    {
        public required Component Owner;
        public required string Name;
        public required MethodInfo Method;
        public double Due;
        public long Seq;
        public bool Cancelled;
    }

    private readonly Engine _engine;
    private readonly List<Entry> _entries = new();
    // The calls of the frame under way: taken out of _entries before any runs, so cancels must reach them here.
    private readonly List<Entry> _running = new();
    private long _seq;

    public Scheduler(Engine engine) { _engine = engine; }

    public int Count => _entries.Count;

    public void Schedule(Component owner, string name, float delay)
    {
        var m = _engine.Messages.Resolve(owner.GetType(), name, null);
        if (m is null)
        {
            _engine.Log.Error($"Delayed call: {owner.GetType().Name} has no method '{name}'");
            return;
        }
        _entries.Add(new Entry { Owner = owner, Name = name, Method = m, Due = _engine.Time.ScaledTimeExact + Math.Max(0, delay), Seq = _seq++ });
    }

    public void Cancel(Component owner, string name) => CancelWhere(e => e.Owner == owner && e.Name == name);

    public void CancelAll(Component owner) => CancelWhere(e => e.Owner == owner);

    private void CancelWhere(Predicate<Entry> match)
    {
        foreach (var e in _running) if (match(e)) e.Cancelled = true;
        _entries.RemoveAll(match);
    }

    public bool IsPending(Component owner, string name) => _entries.Any(e => e.Owner == owner && e.Name == name && !e.Cancelled);

    public double? DueTime(Component owner, string name) =>
        _entries.Where(e => e.Owner == owner && e.Name == name && !e.Cancelled).Select(e => (double?)e.Due).Min();

    /// <summary>Runs every call due by now, earliest first; calls made meanwhile wait for the next frame.</summary>
    public void Run()
    {
        if (_entries.Count == 0) return;
        double now = _engine.Time.ScaledTimeExact + Time.Epsilon;
        _running.Clear();
        foreach (var e in _entries) if (e.Due <= now) _running.Add(e);
        if (_running.Count == 0) return;
        _running.Sort((a, b) => a.Due != b.Due ? a.Due.CompareTo(b.Due) : a.Seq.CompareTo(b.Seq));
        _entries.RemoveAll(e => e.Due <= now);
        try
        {
            // By index: a call may cancel a later one of this frame, which then stays in the list marked.
            for (int i = 0; i < _running.Count; i++)
            {
                var e = _running[i];
                if (e.Cancelled || !e.Owner.Exists()) continue;
                _engine.Messages.Invoke(e.Owner, e.Method, null);
            }
        }
        finally { _running.Clear(); }
    }

    public void Forget(Component owner) => CancelAll(owner);
}
