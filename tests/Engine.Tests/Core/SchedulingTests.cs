/*
 * Checks work that is put off to later frames: calls scheduled by method name, coroutines and
 * their waits, and the fixed clock. A Probe or Looper component records what ran, while the
 * headless host advances the engine frame by frame. Many tests run one frame before scheduling, so
 * that times are measured from an engine already under way. Time scale decides which of the delays
 * advance.
 */
using System.Collections;
using Engine2D;

namespace Quiz.Engine.Tests.Core;

public class SchedulingTests
{
    /// <summary>
    /// With a step of 0.3 the frames fall at 1.8 and 2.1, so a delay of 2.0 runs at 2.1, inside the
    /// allowed span from 2.0 to just under 2.3.
    /// </summary>
    [Theory]
    [InlineData(2.0, 1.0 / 60)]
    [InlineData(0.5, 1.0 / 60)]
    [InlineData(2.0, 0.3)]
    public void Delayed_call_runs_on_the_first_frame_at_or_past_its_time(double delay, double step)
    {
        using var t = new TestEngine();
        // A host of its own is needed because the one in TestEngine keeps its default step.
        var host = new HeadlessHost(t.Engine, step);
        var p = t.Make("probe").AddComponent<Probe>();
        host.Frame();
        p.Invoke(nameof(Probe.Ping), (float)delay);
        host.RunFor(delay + 1);
        float at = p.TimeOf("Ping");
        Assert.True(at >= delay - 1e-5, $"ran early at {at}");
        // Running a whole step after the due time would mean that a frame was missed, so the upper
        // bound is exclusive; the small margin absorbs float rounding.
        Assert.True(at < delay + step - 1e-5, $"ran late at {at}");
    }

    [Fact]
    public void Cancel_by_name_removes_only_that_name()
    {
        using var t = new TestEngine();
        var p = t.Make("probe").AddComponent<Probe>();
        var other = t.Make("other").AddComponent<Probe>();
        // Two calls wait under the same name and both must go, while another name on this object
        // and the same name on another object must stay.
        p.Invoke(nameof(Probe.Ping), 1);
        p.Invoke(nameof(Probe.Ping), 2);
        p.Invoke(nameof(Probe.Pong), 1);
        other.Invoke(nameof(Probe.Ping), 1);
        p.CancelInvoke(nameof(Probe.Ping));
        t.Host.RunFor(3);
        Assert.Equal(new[] { "Pong" }, p.Names.Where(n => n is "Ping" or "Pong"));
        Assert.Contains("Ping", other.Names);
    }

    /// <summary>
    /// Cancels a named call from inside a call that is itself being dispatched. It records itself
    /// before cancelling, so the log shows the order.
    /// </summary>
    private sealed class Canceller : Probe
    {
        public string Victim = "";
        public void CancelVictim() { Calls.Add(("CancelVictim", Time.time)); CancelInvoke(Victim); }
    }

    /// <summary>
    /// Frames come every 1/60 s, at 0.4833 and then 0.5, so a call due at 0.49 waits for the same
    /// frame as one due at 0.5.
    /// </summary>
    [Theory]
    [InlineData(0.5, 0.5)]   // due together: the canceller was scheduled first
    [InlineData(0.49, 0.5)]  // both fall due in the same frame, the canceller earlier
    public void A_call_cancelled_by_an_earlier_call_of_the_same_frame_does_not_run(double cancellerAt, double victimAt)
    {
        using var t = new TestEngine();
        var p = t.Make("probe").AddComponent<Canceller>();
        p.Victim = nameof(Probe.Ping);
        t.Host.Frame();
        p.Invoke(nameof(Canceller.CancelVictim), (float)cancellerAt);
        p.Invoke(nameof(Probe.Ping), (float)victimAt);
        // Pong shares the victim's due time and must still run, so cancelling one call may not
        // upset the rest of that frame.
        p.Invoke(nameof(Probe.Pong), (float)victimAt);
        t.Host.RunFor(1);
        Assert.Equal(new[] { "CancelVictim", "Pong" }, p.Names.Where(n => n is "CancelVictim" or "Ping" or "Pong"));
        Assert.False(p.IsInvoking(nameof(Probe.Ping)));
    }

    [Fact]
    public void Unknown_method_name_is_an_error_naming_type_and_method_and_nothing_runs()
    {
        using var t = new TestEngine();
        var p = t.Make("probe").AddComponent<Probe>();
        // A bad name does not throw at the caller; it shows up as an error in the log, which has
        // to name both the component type and the method.
        p.Invoke("NoSuchStep", 0.1f);
        t.Host.RunFor(1);
        Assert.Contains(t.Errors, e => e.Contains("Probe") && e.Contains("NoSuchStep"));
        Assert.False(p.IsInvoking("NoSuchStep"));
    }

    [Fact]
    public void Private_methods_are_reachable_by_name()
    {
        using var t = new TestEngine();
        var p = t.Make("probe").AddComponent<Probe>();
        // The name is a literal because nameof cannot reach a private method from here.
        p.Invoke("Hidden", 0);
        t.Host.RunFor(0.1);
        Assert.Contains("Hidden", p.Names);
    }

    [Fact]
    public void Time_scale_zero_holds_delayed_calls_while_a_real_time_tween_completes()
    {
        using var t = new TestEngine();
        var go = t.Make("probe");
        var p = go.AddComponent<Probe>();
        t.Host.Frame();
        p.Invoke(nameof(Probe.Ping), 0.5f);
        Tween.MoveTo(go, new(100, 0, 0), 1f).Ease(EaseType.linear).RealTime().OnComplete(go, nameof(Probe.Pong));
        // Two seconds pass with scaled time frozen: enough for the one-second real-time tween,
        // while the delayed call keeps its full 0.5 s. After the scale returns, 0.6 s is enough to
        // run it.
        t.Engine.Time.timeScale = 0;
        t.Host.RunFor(2);
        Assert.Contains("Pong", p.Names);
        Assert.DoesNotContain("Ping", p.Names);
        Assert.Equal(100f, go.transform.position.X, 3);
        t.Engine.Time.timeScale = 1;
        t.Host.RunFor(0.6);
        Assert.Contains("Ping", p.Names);
    }

    /// <summary>
    /// Run asks the delegate for a new wait on each pass and counts the tick only after that wait
    /// is over. Finished is set only if the loop reaches its end, so it stays false for a routine
    /// that was stopped.
    /// </summary>
    private sealed class Looper : Component
    {
        public int Ticks;
        public bool Finished;
        public IEnumerator Run(Func<object?> wait, int count)
        {
            for (int i = 0; i < count; i++) { yield return wait(); Ticks++; }
            Finished = true;
        }
    }

    [Fact]
    public void Routine_stops_with_its_object()
    {
        using var t = new TestEngine();
        var go = t.Make("routine");
        var l = go.AddComponent<Looper>();
        // A null wait lasts one frame, so 1000 passes take over 16 s and cannot end by themselves
        // within this test.
        l.StartCoroutine(l.Run(() => null, 1000));
        t.Host.RunFor(0.5);
        Assert.True(l.Ticks > 10);
        t.Engine.Destroy(go);
        // One frame lets the destruction take effect before the count is read; from then on it
        // must not rise.
        t.Host.Frame();
        int before = l.Ticks;
        t.Host.RunFor(0.5);
        Assert.Equal(before, l.Ticks);
        Assert.False(l.Finished);
    }

    [Theory]
    [InlineData("scaled", 1.0, 1.0)]
    [InlineData("scaled", 0.5, 2.0)]
    [InlineData("real", 0.5, 1.0)]
    public void Waits_count_scaled_or_real_seconds(string kind, double timeScale, double expectedUnscaled)
    {
        using var t = new TestEngine();
        var l = t.Make("routine").AddComponent<Looper>();
        t.Host.Frame();
        t.Engine.Time.timeScale = (float)timeScale;
        double start = t.Host.Now;
        l.StartCoroutine(l.Run(() => kind == "scaled" ? new WaitForSeconds(1) : new WaitForSecondsRealtime(1), 1));
        Assert.True(t.Host.RunUntil(() => l.Finished, 5));
        // At scale 0.5 one scaled second takes two unscaled ones, while the real-time wait still
        // takes one. Up to a frame is allowed on top, since a routine resumes only on a frame.
        Assert.InRange(t.Host.Now - start, expectedUnscaled - 1e-6, expectedUnscaled + 1.0 / 60 + 1e-6);
    }

    [Fact]
    public void Wait_one_frame_resumes_on_the_next_frame()
    {
        using var t = new TestEngine();
        var l = t.Make("routine").AddComponent<Looper>();
        t.Host.Frame();
        l.StartCoroutine(l.Run(() => null, 3));
        Assert.Equal(0, l.Ticks);
        t.Host.Frame();
        Assert.Equal(1, l.Ticks);
        t.Host.Frame();
        t.Host.Frame();
        // The third frame delivers the last tick and leaves the loop in the same resumption, so no
        // fourth frame is needed.
        Assert.True(l.Finished);
    }

    [Fact]
    public void Fixed_clock_is_the_latest_fixed_step_of_scaled_time()
    {
        using var t = new TestEngine();
        t.Host.RunFor(0.25);
        // 0.24 is the last whole fixed step before 0.25; the clock never shows the remainder. At
        // time scale zero it keeps that value.
        Assert.Equal(0.24f, t.Engine.Time.fixedTime, 4);
        t.Engine.Time.timeScale = 0;
        t.Host.RunFor(1);
        Assert.Equal(0.24f, t.Engine.Time.fixedTime, 4);
    }
}
