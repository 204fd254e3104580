/*
 * Checks scripted pointer and key input, taps, one-shot sounds and repeatable runs on an engine
 * stepped through simulated time. Most tests build objects through a TestEngine, hand its host an
 * InputScript or call the engine directly, advance with RunFor, then compare what was recorded.
 * PointerLog is the witness for input, turning button and key edges into strings. Expected pixels
 * follow from a view centred on (512, 384) with one world unit per pixel.
 */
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
            // The checks run press, release, key, which is also the order of entries made within
            // one frame. The frame number lets a test measure how far press and release lie apart.
            if (i.GetMouseButtonDown(0)) Events.Add($"down {i.mousePosition.X:0} {i.mousePosition.Y:0} @{Time.frameCount}");
            if (i.GetMouseButtonUp(0)) Events.Add($"up {i.mousePosition.X:0} {i.mousePosition.Y:0} @{Time.frameCount}");
            if (i.GetKeyDown(KeyCode.Escape)) Events.Add("escape");
        }
    }

    /// <summary>
    /// Each row pairs a script line with part of the expected message, which must also quote the
    /// whole line. Overflow counts as not finite: 1e400 is beyond double, and 1e39 beyond float,
    /// whose largest value is about 3.4e38. "Escape,Tab" matters because .NET enum parsing accepts
    /// comma-separated names.
    /// </summary>
    [Theory]
    [InlineData("1 click", "missing argument")]
    [InlineData("x click a", "not a time")]
    [InlineData("1 poke a", "unknown action")]
    [InlineData("1 key Spacebar", "unknown key")]
    [InlineData("1 drag a 10 x 1", "not a finite number")]
    [InlineData("NaN click a", "'NaN' is not a time")]
    [InlineData("Infinity click a", "'Infinity' is not a time")]
    [InlineData("-Infinity click a", "not a time")]
    [InlineData("1e400 click a", "'1e400' is not a time")]
    [InlineData("1 drag a NaN 0 1", "'NaN' is not a finite number")]
    [InlineData("1 drag a 0 -Infinity 1", "'-Infinity' is not a finite number")]
    [InlineData("1 drag a 1e39 0 1", "'1e39' is not a finite number")]
    [InlineData("1 drag a 10 0 Infinity", "'Infinity' is not a finite number")]
    [InlineData("1 drag a 10 0 NaN", "'NaN' is not a finite number")]
    [InlineData("1 key Escape,Tab", "unknown key")]
    public void Malformed_scripted_input_is_rejected_with_a_reason(string text, string reason)
    {
        var ex = Assert.Throws<FormatException>(() => ScriptedAction.Parse(text));
        Assert.Contains(reason, ex.Message);
        Assert.Contains($"'{text}'", ex.Message);
    }

    [Fact]
    public void An_action_at_time_0_applies_once_the_start_scene_exists()
    {
        using var t = new TestEngine();
        // Set only when the scene's builder runs, hence nullable here and log! at the end.
        PointerLog? log = null;
        t.Engine.Scenes.Register("Start", e =>
        {
            new GameObject(e, "Main Camera").AddComponent<Camera>().transform.position = new Vector3(0, 0, -10);
            new GameObject(e, "buttonYes").AddComponent<BoxCollider2D>().size = new Vector2(80, 80);
            log = new GameObject(e, "log").AddComponent<PointerLog>();
        });
        t.Engine.Scenes.LoadScene("Start");
        var script = new InputScript(new[] { ScriptedAction.Parse("0 click buttonYes"), ScriptedAction.Parse("0 key Escape") });
        var unresolved = new List<string>();
        script.Unresolved += (a, _) => unresolved.Add(a.Text);
        t.Host.Script = script;

        t.Host.RunFor(0.2);

        // Holds only if the click at time 0 waited for the button instead of failing to find it.
        Assert.Empty(unresolved);
        Assert.Empty(t.Errors);
        Assert.True(script.IsFinished);
        // Escape was seen on frame 2 along with the press: on frame 3 PointerLog would have
        // written "up" before it.
        Assert.Equal(["down 512 384 @2", "escape", "up 512 384 @3"], log!.Events);
    }

    /// <summary>
    /// The constructor does not go through Parse, so the script itself has to turn such actions
    /// down. A NaN or infinite time never comes due, and left waiting it could keep the script from
    /// finishing.
    /// </summary>
    [Fact]
    public void Actions_made_in_code_that_could_never_apply_are_refused_and_do_not_hold_up_the_others()
    {
        using var t = new TestEngine();
        t.Make("Main Camera").AddComponent<Camera>().transform.position = new Vector3(0, 0, -10);
        t.Make("buttonYes").AddComponent<BoxCollider2D>().size = new Vector2(80, 80);
        var log = t.Make("log").AddComponent<PointerLog>();
        var script = new InputScript(new[]
        {
            new ScriptedAction(double.NaN, ScriptedKind.Click, "buttonYes", Text: "click buttonYes"),
            new ScriptedAction(double.PositiveInfinity, ScriptedKind.Key, "Escape", Text: "key Escape"),
            new ScriptedAction(0.1, ScriptedKind.Drag, "buttonYes", float.NaN, 0, 1, Text: "drag buttonYes NaN 0 1"),
            new ScriptedAction(0.1, ScriptedKind.Key, "999", Text: "key 999"),
            ScriptedAction.Parse("0.3 click buttonYes"),
        });
        t.Host.Script = script;

        t.Host.RunFor(0.6);

        Assert.Equal(4, script.Refused.Count);
        Assert.Equal(4, t.Errors.Count(e => e.Contains("refused")));
        // These are the press and release of the valid click at 0.3; a third entry would mean a
        // refused action had been applied.
        Assert.Equal(2, log.Events.Count);
        Assert.StartsWith("down 512 384", log.Events[0]);
        Assert.True(script.IsFinished);
    }

    [Fact]
    public void Click_presses_over_the_named_object_and_releases_there_on_the_next_frame()
    {
        using var t = new TestEngine();
        var cam = t.Make("Main Camera").AddComponent<Camera>();
        cam.transform.position = new Vector3(0, 0, -10);
        var target = t.Make("buttonYes");
        // World (256, -192) shows at pixel (512 + 256, 384 - 192) = (768, 192), so y grows upward
        // in both. The object gets no collider; the click finds it by name.
        target.transform.position = new Vector3(256, -192, 0);
        var log = t.Make("log").AddComponent<PointerLog>();
        var script = new InputScript(new[] { ScriptedAction.Parse("0.5 click buttonYes"), ScriptedAction.Parse("1 key Escape"), ScriptedAction.Parse("1.5 click nobody") });
        var applied = new List<string>();
        // Text leaves out the leading time: "0.5 click buttonYes" is reported as "click
        // buttonYes".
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

    /// <summary>
    /// A null result means no such key. Digits are written as the bare character, so the enum's own
    /// name Digit7 is turned away, and so is 77, which enum parsing would take as a number.
    /// </summary>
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
        // Pass i of the loop is frame start + 1 + i, so the tap is pressed on pass 0 and released
        // on pass 6, 0.1 seconds later. The real press on pass 2 falls inside that hold, and the
        // real button staying down after the release adds no entry.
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
        // Runs from 0.1 to 0.6 and ends at x = 512 - 300 = 212. PointerLog records button edges
        // only, so the moves in between leave no entries.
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
        // Now 1.1 seconds after s1 started and 0.6 after s2, so the one-second clip has run out on
        // s1 alone.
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
            // ToList fixes the five draws; a lazy sequence would draw again when the string is
            // built.
            var draws = Enumerable.Range(0, 5).Select(_ => t.Engine.Random.Range(0, 100)).ToList();
            Tween.MoveTo(go, new Vector3(draws[0], draws[1], 0), 1);
            // Stops inside the one-second tween, so the position depends on the frame steps as
            // well as the draws.
            t.Host.RunFor(0.77);
            return $"{string.Join(",", draws)} {go.transform.position} {t.Engine.Time.time}";
        }
        Assert.Equal(Run(), Run());
    }
}
