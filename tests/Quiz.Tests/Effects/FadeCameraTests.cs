/*
 * Checks the camera fade, where `CameraFadeOut` clears a black cover and `CameraFadeIn` brings the
 * black back. Each test builds a world with a camera, starts a fade through the static controller,
 * runs frames up to a time counted from `t0`, and reads the opacity of the one `CameraFadeCover`
 * in the scene. The controller takes no world as argument, so the world has to exist before a fade
 * is called. The fade time is static too and is shared by both directions.
 */
using Engine2D;
using Quiz.Tests.Support;

namespace Quiz.Tests.Effects;

public class FadeCameraTests
{
    /// <summary>
    /// Seconds per frame. The checked times are multiples of it, so a frame lands on each of them,
    /// within the tolerance of `RunTo`.
    /// </summary>
    private const double Step = 0.02;

    /// <summary>Counts the completion calls it receives by name.</summary>
    private sealed class Listener : Component
    {
        /// <summary>
        /// Keeps the game time of each call as well as its name, so a test can check when a
        /// completion came and that it came once.
        /// </summary>
        public readonly List<(string Name, float Time)> Calls = new();
        public void StartVoice() => Calls.Add((nameof(StartVoice), Time.time));
        public void OnGameLoad() => Calls.Add((nameof(OnGameLoad), Time.time));
    }

    private static TestWorld World()
    {
        var w = new TestWorld(step: Step);
        w.AddCamera();
        w.Frame();
        return w;
    }

    private static List<CameraFadeCover> Covers(TestWorld w) => w.Engine.FindObjectsOfType<CameraFadeCover>(true).ToList();

    /// <summary>
    /// The small tolerance keeps a sum of steps that falls just short of `t` from costing one more
    /// frame, which would shift the opacity by 0.02 / 0.6. Not reaching the time within the limit
    /// of 30 fails the test.
    /// </summary>
    private static void RunTo(TestWorld w, double t) => Assert.True(w.RunUntil(() => w.Now >= t - 1e-6, 30));

    [Fact]
    public void A_scene_starts_black_and_clears_linearly_in_0_6_seconds()
    {
        using var w = World();
        double t0 = w.Now;

        CameraFadeController.CameraFadeOut();

        var cover = Assert.Single(Covers(w));
        Assert.Equal(1f, cover.opacity);
        // The tween is looked up by owner and name, so a second fade tween left running on the
        // same cover would fail here too.
        var tween = Assert.Single(w.Engine.Tweens.Active, t => t.Owner == cover.gameObject && t.Name == "CameraFade");
        Assert.Equal(EaseType.linear, tween.EaseCurve);
        RunTo(w, t0 + 0.3);
        Assert.Equal(0.5f, cover.opacity, 4);
        RunTo(w, t0 + 0.6);
        Assert.Equal(0f, cover.opacity);
    }

    [Theory]
    [InlineData(true, "StartVoice", true)]
    [InlineData(true, "", false)]
    [InlineData(false, "StartVoice", false)]
    public void The_completion_is_called_by_name_only_with_a_target_and_a_name(bool withTarget, string name, bool called)
    {
        using var w = World();
        var listener = w.Add<Listener>("Game");
        double t0 = w.Now;

        CameraFadeController.CameraFadeOut(withTarget ? listener.gameObject : null, name);
        // One second is longer than the 0.6 s fade, so the first completion is in before the
        // second fade starts.
        RunTo(w, t0 + 1.0);
        CameraFadeController.CameraFadeIn(withTarget ? listener.gameObject : null, name);
        RunTo(w, t0 + 2.0);

        // One call for each direction is expected, or none at all. A missing target or name must
        // also pass without a logged error.
        Assert.Equal(called ? new[] { "StartVoice", "StartVoice" } : Array.Empty<string>(), listener.Calls.Select(c => c.Name));
        if (called) Assert.Equal(t0 + 0.6, listener.Calls[0].Time, 4);
        Assert.Empty(w.Lines(LogLevel.Error));
    }

    [Fact]
    public void A_fade_in_reuses_the_scenes_cover_and_goes_from_its_current_opacity_to_black()
    {
        using var w = World();
        double t0 = w.Now;
        CameraFadeController.CameraFadeOut();
        // The fade out ended at 0.6, so the cover is fully clear here. The fade in then runs from
        // 0.9 to 1.5 and is half way at 1.2.
        RunTo(w, t0 + 0.9);
        var cover = Assert.Single(Covers(w));

        CameraFadeController.CameraFadeIn();

        Assert.Same(cover, Assert.Single(Covers(w)));
        RunTo(w, t0 + 1.2);
        Assert.Equal(0.5f, cover.opacity, 4);
        RunTo(w, t0 + 1.5);
        Assert.Equal(1f, cover.opacity);
    }

    [Fact]
    public void After_a_scene_change_a_fade_in_makes_a_new_clear_cover_first()
    {
        using var w = World();
        var listener = w.Add<Listener>("Menu");
        // The new scene holds only a camera, so the cover found after the load has to come from
        // the fade call.
        w.Engine.Scenes.Register("Game", e => new GameObject(e, "Main Camera").AddComponent<Camera>());
        CameraFadeController.CameraFadeOut();
        w.RunFor(1.0);
        var old = Assert.Single(Covers(w));
        w.Engine.Scenes.LoadScene("Game");
        w.Frame();
        Assert.False(old.Exists());
        double t0 = w.Now;

        // The number is a delay: the new cover stays clear until 0.2, is half dark at 0.2 + 0.3
        // and black at 0.2 + 0.6.
        CameraFadeController.CameraFadeIn(0.2f);

        var cover = Assert.Single(Covers(w));
        Assert.Equal(0f, cover.opacity);
        RunTo(w, t0 + 0.2);
        Assert.Equal(0f, cover.opacity);
        RunTo(w, t0 + 0.5);
        Assert.Equal(0.5f, cover.opacity, 4);
        RunTo(w, t0 + 0.8);
        Assert.Equal(1f, cover.opacity);
    }

    [Fact]
    public void The_delay_holds_the_fade_and_the_completion_comes_after_delay_and_fade()
    {
        using var w = World();
        var listener = w.Add<Listener>("Menu");
        double t0 = w.Now;

        CameraFadeController.CameraFadeOut(0.4f, listener.gameObject, "OnGameLoad");

        var cover = Assert.Single(Covers(w));
        // This is the last frame before the 0.4 s delay ends, so the cover must still be fully
        // black.
        RunTo(w, t0 + 0.38);
        Assert.Equal(1f, cover.opacity);
        RunTo(w, t0 + 0.7);
        Assert.Equal(0.5f, cover.opacity, 4);
        RunTo(w, t0 + 1.2);
        Assert.Equal(new[] { "OnGameLoad" }, listener.Calls.Select(c => c.Name));
        Assert.Equal(t0 + 1.0, listener.Calls[0].Time, 4);
    }

    [Fact]
    public void The_fade_time_is_the_shared_setting_and_a_new_run_starts_at_0_6()
    {
        // The first world is disposed before the next one is made; the changed static value must
        // not carry over into the second run.
        using (var w = World())
        {
            CameraFadeController.timeCameraFade = 1.0f;
            double t0 = w.Now;
            CameraFadeController.CameraFadeOut();
            RunTo(w, t0 + 0.5);
            Assert.Equal(0.5f, Assert.Single(Covers(w)).opacity, 4);
        }
        using var next = World();
        Assert.Equal(0.6f, CameraFadeController.timeCameraFade);
    }

    [Fact]
    public void Clearing_the_view_again_after_it_went_black_leaves_no_black_cover_behind()
    {
        using var w = World();
        double t0 = w.Now;
        CameraFadeController.CameraFadeOut();
        // Each wait of 0.7 s outlasts a 0.6 s fade, so the three fades run one after another and
        // never overlap.
        RunTo(w, t0 + 0.7);
        CameraFadeController.CameraFadeIn();
        RunTo(w, t0 + 1.4);

        CameraFadeController.CameraFadeOut();
        RunTo(w, t0 + 2.1);

        var cover = Assert.Single(Covers(w));
        Assert.Equal(0f, cover.opacity);
        // Opacity 0 alone is not enough: the clear cover must also add nothing to the draw list.
        Assert.DoesNotContain(DrawList.Build(w.Engine).Items, i => i.Kind == DrawKind.Cover);
    }
}
