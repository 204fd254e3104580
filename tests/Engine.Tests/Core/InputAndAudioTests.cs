using System.Numerics;
using Engine2D;

namespace Quiz.Engine.Tests.Core;

public class InputAndAudioTests
{
    private sealed class PointerLog : Component
    {
        public readonly List<string> Events = new();
        protected override void Update()
        {
            var i = Engine.Input;
            if (i.GetMouseButtonDown(0)) Events.Add($"down {i.mousePosition.X:0} {i.mousePosition.Y:0} @{Time.frameCount}");
            if (i.GetMouseButtonUp(0)) Events.Add($"up {i.mousePosition.X:0} {i.mousePosition.Y:0} @{Time.frameCount}");
            if (i.GetKeyDown(KeyCode.Escape)) Events.Add("escape");
        }
    }

    [Theory]
    [InlineData("1 click", "missing argument")]
    [InlineData("x click a", "not a time")]
    [InlineData("1 poke a", "unknown action")]
    [InlineData("1 key Spacebar", "unknown key")]
    [InlineData("1 drag a 10 x 1", "not a number")]
    public void Malformed_scripted_input_is_rejected_with_a_reason(string text, string reason)
    {
        var ex = Assert.Throws<FormatException>(() => ScriptedAction.Parse(text));
        Assert.Contains(reason, ex.Message);
    }

    [Fact]
    public void Click_presses_over_the_named_object_and_releases_there_on_the_next_frame()
    {
        using var t = new TestEngine();
        var cam = t.Make("Main Camera").AddComponent<Camera>();
        cam.transform.position = new Vector3(0, 0, -10);
        var target = t.Make("buttonYes");
        target.transform.position = new Vector3(256, -192, 0);
        var log = t.Make("log").AddComponent<PointerLog>();
        var script = new InputScript(new[] { ScriptedAction.Parse("0.5 click buttonYes"), ScriptedAction.Parse("1 key Escape"), ScriptedAction.Parse("1.5 click nobody") });
        var applied = new List<string>();
        script.Applied += a => applied.Add(a.Text);
        t.Host.Script = script;
        t.Host.RunFor(2);
        Assert.Equal(2, log.Events.Count(e => e.StartsWith("down") || e.StartsWith("up")));
        Assert.StartsWith("down 768 192", log.Events[0]);
        int downFrame = int.Parse(log.Events[0].Split('@')[1]);
        Assert.Equal($"up 768 192 @{downFrame + 1}", log.Events[1]);
        Assert.Contains("escape", log.Events);
        Assert.Equal(new[] { "click buttonYes", "key Escape" }, applied);
        Assert.Contains(t.Errors, e => e.Contains("nobody"));
    }

    [Theory]
    [InlineData("Tab", KeyCode.Tab)]
    [InlineData("shift+tab", KeyCode.ShiftTab)]
    [InlineData("Enter", KeyCode.Enter)]
    [InlineData("space", KeyCode.Space)]
    [InlineData("Left", KeyCode.Left)]
    [InlineData("Backspace", KeyCode.Backspace)]
    [InlineData("0", KeyCode.Digit0)]
    [InlineData("7", KeyCode.Digit7)]
    [InlineData("Digit7", null)]
    [InlineData("77", null)]
    [InlineData("None", null)]
    [InlineData("", null)]
    public void Script_key_names(string name, KeyCode? expected) => Assert.Equal(expected, ScriptedAction.ParseKey(name));

    [Fact]
    public void A_tap_presses_at_its_point_holds_and_releases_there_whatever_the_pointer_does()
    {
        using var t = new TestEngine();
        var log = t.Make("log").AddComponent<PointerLog>();
        t.Host.RunFor(0.2);
        t.Engine.Input.Tap(new Vector2(100, 50));
        int start = t.Engine.Time.frameCount;
        // The real pointer moves and presses elsewhere while the tap is held: it must not read as a drag or a second press.
        for (int i = 0; i < 12; i++)
            t.Engine.Frame(1.0 / 60, new InputFrame { MouseDown = i == 2, MouseHeld = i >= 2, MousePosition = new Vector2(600, 400) });
        Assert.Equal(new[] { $"down 100 50 @{start + 1}", $"up 100 50 @{start + 7}" }, log.Events);
        Assert.False(t.Engine.Input.IsTapPending);
    }

    [Fact]
    public void Drag_moves_the_pointer_over_its_duration_then_releases()
    {
        using var t = new TestEngine();
        t.Make("Main Camera").AddComponent<Camera>();
        t.Make("grid");
        var log = t.Make("log").AddComponent<PointerLog>();
        t.Host.Script = new InputScript(new[] { ScriptedAction.Parse("0.1 drag grid -300 0 0.5") });
        t.Host.RunFor(1);
        Assert.StartsWith("down 512 384", log.Events[0]);
        Assert.StartsWith("up 212 384", log.Events[1]);
    }

    [Fact]
    public void One_shots_are_recorded_overlap_and_end_after_their_length()
    {
        using var t = new TestEngine();
        t.WriteFile("Sound/a.wav", Wav.Make(1.0));
        var clip = t.Engine.Resources.LoadAudioClip("Sound/a")!;
        var s1 = t.Make("s1").AddComponent<AudioSource>();
        var s2 = t.Make("s2").AddComponent<AudioSource>();
        s2.volume = 0.3f;
        t.Host.Frame();
        s1.PlayOneShot(clip);
        t.Host.RunFor(0.5);
        s2.PlayOneShot(clip);
        Assert.True(s1.isPlaying && s2.isPlaying);
        t.Host.RunFor(0.6);
        Assert.False(s1.isPlaying);
        Assert.True(s2.isPlaying);
        Assert.Equal(new[] { 1f, 0.3f }, t.Engine.Audio.History.Select(h => h.Volume));
        Assert.Equal(0.5, t.Engine.Audio.History[1].Time - t.Engine.Audio.History[0].Time, 3);
    }

    [Fact]
    public void Same_seed_and_input_give_the_same_run()
    {
        string Run()
        {
            using var t = new TestEngine(seed: 42);
            var go = t.Make("o");
            t.Host.Frame();
            var draws = Enumerable.Range(0, 5).Select(_ => t.Engine.Random.Range(0, 100)).ToList();
            Tween.MoveTo(go, new Vector3(draws[0], draws[1], 0), 1);
            t.Host.RunFor(0.77);
            return $"{string.Join(",", draws)} {go.transform.position} {t.Engine.Time.time}";
        }
        Assert.Equal(Run(), Run());
    }
}
