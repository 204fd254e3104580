namespace Engine2D;

public enum BusyIndicatorStyle
{
    Large,
    LargeInverted,
    Small,
    SmallInverted,
}

/// <summary>
/// The platform's busy (activity) indicator as state: whether it runs and in which style. A backend
/// draws it from this state or from <see cref="Changed"/>.
/// </summary>
public sealed class BusyIndicator
{
    private readonly Log? _log;

    public BusyIndicator(Log? log = null) => _log = log;

    public bool IsRunning { get; private set; }

    public BusyIndicatorStyle Style { get; private set; } = BusyIndicatorStyle.Large;

    /// <summary>Raised after every change of running state or style, not for calls that change nothing.</summary>
    public event Action<BusyIndicator>? Changed;

    /// <summary>Chooses the style; a running indicator switches at once, a stopped one shows it at the next start.</summary>
    public void SetStyle(BusyIndicatorStyle style)
    {
        if (!Enum.IsDefined(style))
        {
            _log?.Warning($"BusyIndicator: unknown style {(int)style} ignored");
            return;
        }
        if (Style == style) return;
        Style = style;
        Changed?.Invoke(this);
    }

    public void Start()
    {
        if (IsRunning) return;
        IsRunning = true;
        Changed?.Invoke(this);
    }

    public void Stop()
    {
        if (!IsRunning) return;
        IsRunning = false;
        Changed?.Invoke(this);
    }
}
