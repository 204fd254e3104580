namespace Engine2D;

/// <summary>
/// Tells a window whether a frame must be drawn or may leave on screen what the last drawn frame showed:
/// the draw list compares equal and the busy spinner has not moved on a step.
/// </summary>
public sealed class RedrawGate
{
    /// <summary>How often the busy spinner's bright dot moves on; the drawer uses the same steps.</summary>
    public const int SpinnerStepsPerSecond = 12;

    private DrawList? _shown;
    private long _spinnerStep = -1;

    /// <summary>Frames drawn and frames skipped so far.</summary>
    public long Drawn { get; private set; }
    public long Skipped { get; private set; }

    /// <summary>True when <paramref name="list"/> must be drawn; it then counts as shown.</summary>
    public bool ShouldDraw(DrawList list, bool busyRunning, double now, bool forced = false)
    {
        long step = busyRunning ? (long)Math.Floor(now * SpinnerStepsPerSecond) : -1;
        if (!forced && step == _spinnerStep && list.SameAs(_shown))
        {
            Skipped++;
            return false;
        }
        _shown = list;
        _spinnerStep = step;
        Drawn++;
        return true;
    }

    /// <summary>The screen no longer shows the last frame (the window was uncovered, restored or refocused).</summary>
    public void Invalidate() => _shown = null;
}
