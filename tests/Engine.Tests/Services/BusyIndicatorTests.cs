/*
 * Tests BusyIndicator, which holds a running flag and a style and raises Changed only when one of
 * them takes a new value. The tests drive it through SetStyle, Start and Stop and compare the
 * sequence of states seen by a subscriber.
 */
namespace Engine2D.Tests.Services;

public class BusyIndicatorTests
{
    private readonly Log _log = new() { ToStderr = false, Capture = true };

    [Fact]
    public void StyleAndRunningStateChangeIndependently()
    {
        var busy = new BusyIndicator(_log);
        var seen = new List<(bool, BusyIndicatorStyle)>();
        // Copies both values at the moment of the event, since the indicator itself goes on
        // changing.
        busy.Changed += b => seen.Add((b.IsRunning, b.Style));

        // The game sets the style before starting, and also without starting at all.
        busy.SetStyle(BusyIndicatorStyle.LargeInverted);
        busy.Start();
        busy.Start();
        busy.SetStyle(BusyIndicatorStyle.LargeInverted);
        busy.SetStyle(BusyIndicatorStyle.Small);
        busy.Stop();
        busy.Stop();

        // Seven calls give four events: the second Start, the repeated LargeInverted and the
        // second Stop change nothing and stay silent.
        Assert.Equal(
            [
                (false, BusyIndicatorStyle.LargeInverted),
                (true, BusyIndicatorStyle.LargeInverted),
                (true, BusyIndicatorStyle.Small),
                (false, BusyIndicatorStyle.Small),
            ],
            seen);
        Assert.False(busy.IsRunning);
        Assert.Equal(BusyIndicatorStyle.Small, busy.Style);
    }

    [Fact]
    public void UnknownStyleIsIgnoredWithAWarning()
    {
        var busy = new BusyIndicator(_log);
        busy.SetStyle(BusyIndicatorStyle.SmallInverted);

        // C# lets any integer be cast to an enum, so the value has to be checked at run time.
        busy.SetStyle((BusyIndicatorStyle)42);

        Assert.Equal(BusyIndicatorStyle.SmallInverted, busy.Style);
        Assert.Equal(LogLevel.Warning, Assert.Single(_log.Lines).Level);
    }
}
