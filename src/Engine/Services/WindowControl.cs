namespace Engine2D;

/// <summary>
/// What the game may ask of the window it runs in: full screen on or off. The desktop host carries the request out
/// at the start of the next frame; headless there is no window, and the state only records what was asked.
/// </summary>
public sealed class WindowControl
{
    private bool? _pending;

    /// <summary>The window is in full screen.</summary>
    public bool IsFullscreen { get; private set; }

    /// <summary>Asks for full screen on or off.</summary>
    public void RequestFullscreen(bool on) => _pending = on;

    /// <summary>The host takes the pending request, if any (null when nothing changes).</summary>
    public bool? TakeRequest()
    {
        var p = _pending;
        _pending = null;
        return p == IsFullscreen ? null : p;
    }

    /// <summary>The host reports the window's state.</summary>
    public void ReportFullscreen(bool on) => IsFullscreen = on;
}
