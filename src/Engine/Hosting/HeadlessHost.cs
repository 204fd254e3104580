namespace Engine2D;

/// <summary>Runs frames at a fixed step on a simulated clock, as fast as the machine allows; never reads the wall clock.</summary>
public sealed class HeadlessHost
{
    public HeadlessHost(Engine engine, double step = 1.0 / 60.0)
    {
        Engine = engine;
        Step = step;
    }

    public Engine Engine { get; }
    public double Step { get; }
    public InputScript? Script { get; set; }
    /// <summary>
    /// While a web request runs, the simulated clock waits for it (at most the request's time limit), so a
    /// reply lands at the same simulated moment whatever the network's speed. Off only where a test
    /// plays a slow server out in simulated time.
    /// </summary>
    public bool HoldClockForWeb { get; set; } = true;
    /// <summary>Game-loop seconds run so far (unscaled).</summary>
    public double Now { get; private set; }

    /// <summary>One frame; the first frame of a run has a zero delta.</summary>
    public void Frame()
    {
        if (HoldClockForWeb) Engine.Web.WaitForRunning(Engine.Web.Timeout);
        double dt = Engine.Time.frameCount == 0 ? 0 : Step;
        Now += dt;
        var input = Script?.NextFrame(Engine, Now);
        Engine.Frame(dt, input);
    }

    /// <summary>Runs until <paramref name="seconds"/> of loop time have passed since the first frame, or the game quits.</summary>
    public void RunFor(double seconds)
    {
        double end = Now + seconds;
        if (Engine.Time.frameCount == 0) Frame();
        while (Now + Step <= end + 1e-9 && !Engine.IsQuitRequested) Frame();
    }

    /// <summary>Runs frames until the condition holds or the time is up; true if it held.</summary>
    public bool RunUntil(Func<bool> condition, double maxSeconds)
    {
        double end = Now + maxSeconds;
        if (Engine.Time.frameCount == 0) Frame();
        while (!condition())
        {
            if (Now + Step > end + 1e-9) return false;
            Frame();
        }
        return true;
    }
}
