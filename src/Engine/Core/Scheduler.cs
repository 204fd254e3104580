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

    public void Cancel(Component owner, string name)
    {
        foreach (var e in _entries) if (e.Owner == owner && e.Name == name) e.Cancelled = true;
        _entries.RemoveAll(e => e.Cancelled);
    }

    public void CancelAll(Component owner)
    {
        foreach (var e in _entries) if (e.Owner == owner) e.Cancelled = true;
        _entries.RemoveAll(e => e.Cancelled);
    }

    public bool IsPending(Component owner, string name) => _entries.Any(e => e.Owner == owner && e.Name == name && !e.Cancelled);

    public double? DueTime(Component owner, string name) =>
        _entries.Where(e => e.Owner == owner && e.Name == name && !e.Cancelled).Select(e => (double?)e.Due).Min();

    /// <summary>Runs every call due by now, earliest first; calls made meanwhile wait for the next frame.</summary>
    public void Run()
    {
        if (_entries.Count == 0) return;
        double now = _engine.Time.ScaledTimeExact + Time.Epsilon;
        var due = _entries.Where(e => e.Due <= now).OrderBy(e => e.Due).ThenBy(e => e.Seq).ToList();
        if (due.Count == 0) return;
        foreach (var e in due) _entries.Remove(e);
        foreach (var e in due)
        {
            if (e.Cancelled || !e.Owner.Exists()) continue;
            _engine.Messages.Invoke(e.Owner, e.Method, null);
        }
    }

    public void Forget(Component owner) => _entries.RemoveAll(e => e.Owner == owner);
}
