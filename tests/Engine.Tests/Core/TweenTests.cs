/*
 * Checks the easing curves as pure functions, then the tweens that use them to move, scale, fade
 * and report values. The tween tests start a tween on an object, let the headless host run past
 * chosen moments and compare positions, values or the time at which a Probe was called. Most
 * choose the linear curve, so the expected value at a moment is simple proportion. Completion is
 * allowed to come up to one frame late, because tweens advance only on frames.
 */
using System.Numerics;
using Engine2D;

namespace Quiz.Engine.Tests.Core;

public class TweenTests
{
    /// <summary>
    /// Expected values are written as the formulas that produce them. For easeInBack at 0.5 that is
    /// 0.3377 - 0.4254 = -0.0877, already below the start, and easeOutBack mirrors it at 1.0877.
    /// Quint and expo agree at 0.5, since both leave 1/32 of the way. The in-out curves pass
    /// through 0.5 at half time by symmetry.
    /// </summary>
    public static TheoryData<EaseType, float, float> KnownPoints => new()
    {
        { EaseType.linear, 0.5f, 0.5f },
        { EaseType.easeInSine, 0.5f, 1 - MathF.Cos(MathF.PI / 4) },
        { EaseType.easeOutSine, 0.5f, MathF.Sin(MathF.PI / 4) },
        { EaseType.easeInOutSine, 0.5f, 0.5f },
        { EaseType.easeInOutSine, 0.25f, (1 - MathF.Cos(MathF.PI / 4)) / 2 },
        { EaseType.easeInCirc, 0.5f, 1 - MathF.Sqrt(0.75f) },
        { EaseType.easeOutCirc, 0.5f, MathF.Sqrt(0.75f) },
        { EaseType.easeInOutCirc, 0.5f, 0.5f },
        { EaseType.easeOutQuint, 0.5f, 1 - 1f / 32 },
        { EaseType.easeOutExpo, 0.5f, 1 - 1f / 32 },
        { EaseType.easeInBack, 0.5f, (2.70158f * 0.125f) - 1.70158f * 0.25f },
        { EaseType.easeOutBack, 0.5f, 1 + 2.70158f * -0.125f + 1.70158f * 0.25f },
        { EaseType.easeInOutBack, 0.5f, 0.5f },
    };

    [Theory]
    [MemberData(nameof(KnownPoints))]
    public void Ease_curves_match_their_standard_values(EaseType ease, float t, float expected)
    {
        Assert.Equal(expected, Ease.Evaluate(ease, t), 4);
        Assert.Equal(0f, Ease.Evaluate(ease, 0), 4);
        // Four decimals matter for easeOutExpo: the bare 1 - 2^(-10t) reaches only 0.9990 at t =
        // 1, so the curve has to land on 1 itself.
        Assert.Equal(1f, Ease.Evaluate(ease, 1), 4);
    }

    [Fact]
    public void Back_curves_overshoot_by_the_standard_amount()
    {
        // Steps of 0.001 are fine enough to find the turning points. easeInBack dips to about -0.1
        // near 0.42, and easeOutBack peaks at about 1.1 near 0.58.
        var samples = Enumerable.Range(0, 1001).Select(i => i / 1000f).ToList();
        Assert.Equal(-0.1002f, samples.Min(t => Ease.Evaluate(EaseType.easeInBack, t)), 3);
        Assert.Equal(1.1002f, samples.Max(t => Ease.Evaluate(EaseType.easeOutBack, t)), 3);
        Assert.True(samples.Max(t => Ease.Evaluate(EaseType.easeInOutBack, t)) > 1.09f);
    }

    [Fact]
    public void Move_of_one_axis_after_a_delay_ends_exactly_at_the_target_and_calls_completion_by_name()
    {
        using var t = new TestEngine();
        var go = t.Make("next");
        // X and Z are non-zero so that a move of Y alone can be seen to leave them as they were.
        go.transform.position = new Vector3(5, -400, 7);
        var p = go.AddComponent<Probe>();
        t.Host.Frame();
        Tween.MoveToY(go, -145, 0.5f).Delay(1).Ease(EaseType.easeInOutBack).OnComplete(go, nameof(Probe.Ping));
        t.Host.RunFor(0.9);
        // Still inside the one-second delay, so Y must not have changed at all.
        Assert.Equal(-400f, go.transform.position.Y);
        t.Host.RunFor(0.7);
        // Exact equality: the last frame has to set the target itself, whatever rounding or
        // overshoot came before it.
        Assert.Equal(new Vector3(5, -145, 7), go.transform.position);
        Assert.InRange(p.TimeOf("Ping"), 1.5f - 1e-4f, 1.5f + 1f / 60 + 1e-4f);
    }

    [Fact]
    public void Move_by_speed_takes_distance_over_speed()
    {
        using var t = new TestEngine();
        var go = t.Make("o");
        var p = go.AddComponent<Probe>();
        t.Host.Frame();
        // The zero duration gives way to the speed: 300 units at 100 a second take 3 s, so the
        // object is halfway at 1.5 s.
        Tween.MoveTo(go, new Vector3(300, 0, 0), 0).Speed(100).Ease(EaseType.linear).OnComplete(go, nameof(Probe.Ping));
        t.Host.RunFor(1.5);
        Assert.Equal(150f, go.transform.position.X, 0);
        t.Host.RunFor(2);
        Assert.InRange(p.TimeOf("Ping"), 3f - 1e-3f, 3f + 1f / 60 + 1e-3f);
    }

    [Fact]
    public void Move_from_jumps_to_the_start_and_returns_to_the_current_position()
    {
        using var t = new TestEngine();
        var go = t.Make("popup");
        go.transform.position = new Vector3(0, 10, 0);
        t.Host.Frame();
        // The position held at this call becomes the end of the move, so it has to be set
        // beforehand.
        Tween.MoveFrom(go, new Vector3(0, 800, 0), 0.5f).Ease(EaseType.linear);
        t.Host.Frame();
        // One frame covers a thirtieth of the 790 units, about 26, which leaves Y near 774.
        Assert.True(go.transform.position.Y > 700);
        t.Host.RunFor(1);
        Assert.Equal(10f, go.transform.position.Y, 3);
    }

    [Fact]
    public void Value_tween_reports_to_a_method_by_name_and_to_a_delegate()
    {
        using var t = new TestEngine();
        var go = t.Make("o");
        var p = go.AddComponent<Probe>();
        var seen = new List<float>();
        t.Host.Frame();
        // Both listeners belong to the same tween, so adding the second must not replace the
        // first.
        Tween.ValueTo(go, 10, 20, 0.1f).Ease(EaseType.linear).OnUpdate(go, nameof(Probe.Value)).OnUpdate(seen.Add);
        t.Host.RunFor(0.5);
        Assert.Equal(20f, seen[^1]);
        Assert.Equal("Value 20.00", p.Names.Last(n => n.StartsWith("Value")));
        // Pairs each value with the one after it; on a linear curve from 10 to 20 none may fall.
        Assert.True(seen.Zip(seen.Skip(1)).All(x => x.Second >= x.First));
    }

    [Fact]
    public void Stop_pause_and_resume_act_on_every_tween_of_one_object_only()
    {
        using var t = new TestEngine();
        var a = t.Make("a");
        var b = t.Make("b");
        t.Host.Frame();
        Tween.MoveTo(a, new Vector3(100, 0, 0), 1).Ease(EaseType.linear);
        Tween.ScaleTo(a, new Vector3(2, 2, 2), 1).Ease(EaseType.linear);
        // The tween on b is the control: it has to keep running while those on a are paused, and
        // with 0.75 s of its 1 s used it still counts as one at the end.
        Tween.MoveTo(b, new Vector3(100, 0, 0), 1).Ease(EaseType.linear);
        t.Host.RunFor(0.25);
        t.Engine.Tweens.Pause(a);
        float x = a.transform.position.X;
        t.Host.RunFor(0.25);
        Assert.Equal(x, a.transform.position.X);
        Assert.True(b.transform.position.X > x);
        t.Engine.Tweens.Resume(a);
        t.Host.RunFor(0.25);
        Assert.True(a.transform.position.X > x);
        t.Engine.Tweens.StopAll(a);
        Assert.Equal(0, t.Engine.Tweens.Count(a));
        Assert.Equal(1, t.Engine.Tweens.Count(b));
    }

    [Fact]
    public void Game_time_tween_stands_still_at_time_scale_zero_and_ends_with_its_object()
    {
        using var t = new TestEngine();
        var a = t.Make("a");
        t.Host.Frame();
        Tween.ScaleTo(a, new Vector3(1.1f, 1.1f, 1), 0.05f).Ease(EaseType.easeInCirc);
        // Time is frozen before any frame has advanced the tween, so the scale must still be
        // exactly one after a second.
        t.Engine.Time.timeScale = 0;
        t.Host.RunFor(1);
        Assert.Equal(Vector3.One, a.transform.localScale);
        t.Engine.Destroy(a);
        t.Engine.Time.timeScale = 1;
        t.Host.RunFor(0.2);
        Assert.Empty(t.Engine.Tweens.Active);
    }

    [Fact]
    public void Volume_and_fade_tweens_start_from_the_current_value()
    {
        using var t = new TestEngine();
        var src = t.Make("music").AddComponent<AudioSource>();
        src.volume = 0.15f;
        var cover = t.Engine.Tweens.CameraFadeAdd();
        cover.opacity = 1;
        t.Host.Frame();
        // Neither tween is told where to begin. Half of 0.5 s brings the volume from 0.15 to
        // 0.075, and 0.25 of 0.6 s brings the cover from 1 to about 0.583.
        Tween.VolumeTo(src, 0, 0.5f).Ease(EaseType.linear);
        Tween.CameraFadeTo(cover, 0, 0.6f).Ease(EaseType.linear);
        t.Host.RunFor(0.25);
        Assert.Equal(0.075f, src.volume, 2);
        Assert.Equal(1 - 0.25f / 0.6f, cover.opacity, 2);
        // Another second takes both past their ends, where the values must be exactly zero and not
        // merely close.
        t.Host.RunFor(1);
        Assert.Equal(0f, src.volume);
        Assert.Equal(0f, cover.opacity);
    }
}
