/*
 * Runs routines written as enumerators: Start takes the first step at once, and Run, called once a
 * frame, steps those whose wait is over. A Routine keeps a stack of enumerators, so a yielded one
 * runs to its end before its parent goes on, and the conditions of its current wait, which Step
 * sets and Ready tests. IsDone is the common end mark: stopping a routine sets it, and the loops
 * skip or remove what is marked.
 */
using System.Collections;

namespace Engine2D;

/// <summary>Wait this many seconds of scaled time.</summary>
public sealed class WaitForSeconds(float seconds) { public float Seconds { get; } = seconds; }

/// <summary>Wait this many seconds of unscaled time.</summary>
public sealed class WaitForSecondsRealtime(float seconds) { public float Seconds { get; } = seconds; }

/// <summary>Wait until the condition holds (checked once per frame).</summary>
public sealed class WaitUntil(Func<bool> condition) { public Func<bool> Condition { get; } = condition; }

/// <summary>A running resumable routine; yield null to wait one frame.</summary>
public sealed class Routine
{
    internal readonly Stack<IEnumerator> Stack = new();
    internal Component Owner = null!;
    /// <summary>
    /// Negative infinity means no wait on that clock, as any time passes the comparison in Ready.
    /// </summary>
    internal double ResumeScaled = double.NegativeInfinity;
    internal double ResumeReal = double.NegativeInfinity;
    internal long ResumeFrame;
    internal Func<bool>? Until;
    internal Routine? Awaiting;
    public bool IsDone { get; internal set; }
}

internal sealed class Routines
{
    private readonly Engine _engine;
    private readonly List<Routine> _running = new();
    // The routines of the frame under way, reused from frame to frame; those started meanwhile wait for the next.
    private readonly List<Routine> _pass = new();

    public Routines(Engine engine) { _engine = engine; }

    public int Count => _running.Count;

    public Routine Start(Component owner, IEnumerator body)
    {
        var r = new Routine { Owner = owner };
        r.Stack.Push(body);
        if (!owner.Exists() || !owner.gameObject.activeInHierarchy)
        {
            _engine.Log.Error($"Routine not started: {owner.GetType().Name} on '{owner.gameObject?.name}' is inactive or gone");
            // Handed back as done, so a routine that awaits it goes on instead of waiting forever.
            r.IsDone = true;
            return r;
        }
        _running.Add(r);
        Step(r);
        return r;
    }

    public void Stop(Routine r) { r.IsDone = true; _running.Remove(r); }

    public void StopAll(Component owner)
    {
        foreach (var r in _running) if (r.Owner == owner) r.IsDone = true;
        _running.RemoveAll(r => r.IsDone);
    }

    public void Run()
    {
        if (_running.Count == 0) return;
        _pass.AddRange(_running);
        try
        {
            for (int i = 0; i < _pass.Count; i++)
            {
                var r = _pass[i];
                // A routine stepped earlier in this pass may have stopped this one after the copy
                // was taken.
                if (r.IsDone) continue;
                if (!r.Owner.Exists() || !r.Owner.gameObject.activeInHierarchy) { r.IsDone = true; continue; }
                if (Ready(r)) Step(r);
            }
        }
        finally { _pass.Clear(); }
        _running.RemoveAll(r => r.IsDone);
    }

    private bool Ready(Routine r)
    {
        var t = _engine.Time;
        if (t.frameCount < r.ResumeFrame) return false;
        if (t.ScaledTimeExact + Time.Epsilon < r.ResumeScaled) return false;
        if (t.UnscaledTimeExact + Time.Epsilon < r.ResumeReal) return false;
        if (r.Until is not null && !r.Until()) return false;
        if (r.Awaiting is not null && !r.Awaiting.IsDone) return false;
        return true;
    }

    private void Step(Routine r)
    {
        r.ResumeScaled = r.ResumeReal = double.NegativeInfinity;
        r.Until = null;
        r.Awaiting = null;
        var t = _engine.Time;
        while (r.Stack.Count > 0)
        {
            var top = r.Stack.Peek();
            bool moved = false;
            // If the body throws, Guard logs it and moved stays false, so that enumerator is
            // popped as if finished and its parent continues.
            _engine.Guard(r.Owner, "routine", () => moved = top.MoveNext());
            if (r.IsDone) return;
            if (!moved) { r.Stack.Pop(); continue; }
            // A plain yield in frame 10 resumes in frame 11 at the earliest, and so does a wait of
            // zero seconds.
            r.ResumeFrame = t.frameCount + 1;
            switch (top.Current)
            {
                case WaitForSeconds w: r.ResumeScaled = t.ScaledTimeExact + w.Seconds; return;
                case WaitForSecondsRealtime w: r.ResumeReal = t.UnscaledTimeExact + w.Seconds; return;
                // A condition that already holds costs no frame, as the loop moves straight on.
                // Otherwise ResumeFrame stays at the current frame, so a routine started before
                // this frame's Run can be checked again in it.
                case WaitUntil w: r.Until = w.Condition; r.ResumeFrame = t.frameCount; if (w.Condition()) continue; return;
                case Routine other: r.Awaiting = other; r.ResumeFrame = t.frameCount; if (other.IsDone) continue; return;
                // The nested body takes its first step at once, in the same frame.
                case IEnumerator nested: r.Stack.Push(nested); continue;
                default: return;
            }
        }
        r.IsDone = true;
    }
}
