/*
 * Checks how AudioController plays, lists and ends sound effects, on a simulated clock. A request
 * with a usable clip creates a container object with its own AudioSource and an entry in
 * listPlaySound; the clip starts after its delay, and a completion one clip length later drops the
 * entry and destroys the container. Tests build a Fixture, make requests, advance frames and
 * compare the list, the engine's play history and the number of objects that hold a source.
 * StopPlayAll ends listed sounds early and reports through SoundsCut, which the Fixture records in
 * Cuts.
 */
using Engine2D;
using Quiz.Tests.Support;

namespace Quiz.Tests.Audio;

public class AudioControllerTests
{
    // A binary fraction of a second, so clip lengths and delays fall exactly on frames.
    private const double Step = 1.0 / 64;

    /// <summary>
    /// The clips are written before the controller exists, and their lengths are whole numbers of
    /// frames: 0.25 s is 16 frames and 1.5 s is 96. One frame has already run when a test begins,
    /// so tests measure from Now instead of zero.
    /// </summary>
    private sealed class Fixture : IDisposable
    {
        public readonly TestWorld World = new(step: Step);
        public readonly AudioController Audio;
        /// <summary>
        /// Holds one number per StopPlayAll call, including 0 when nothing was left to cut.
        /// </summary>
        public readonly List<int> Cuts = new();

        public Fixture()
        {
            World.WriteWav("Sound/long", 1.5);
            World.WriteWav("Sound/short", 0.5);
            World.WriteWav("Sound/quarter", 0.25);
            World.WriteWav("Sound/ru/hello-ru", 0.75);
            Audio = World.Add<AudioController>("Audio");
            World.Engine.Audio.SoundsCut += Cuts.Add;
            World.Frame();
        }

        public Engine2D.Engine Engine => World.Engine;
        public double Now => World.Engine.Time.time;
        public IReadOnlyList<PlayRecord> Played => World.Engine.Audio.History;

        /// <summary>Runs frames until scaled time reaches <paramref name="t"/>.</summary>
        public void RunTo(double t) => Assert.True(World.RunUntil(() => Now >= t - 1e-9, 60), $"time {t} not reached");

        /// <summary>
        /// A destroyed object may still be counted until a frame has run, so tests run one before
        /// expecting the number to fall.
        /// </summary>
        public int SoundObjects => Engine.SceneObjects(true).Count(o => o.GetComponent<AudioSource>() is not null);

        public void Dispose() => World.Dispose();
    }

    [Fact]
    public void A_finished_sound_leaves_nothing_alive_that_holds_its_container()
    {
        using var f = new Fixture();
        // The play history is for tests and off in a real run; without it nothing may keep a finished sound.
        f.Engine.Audio.KeepHistory = false;
        // The plays happen in a separate method so that no local of this one refers to a container
        // during the collection.
        var containers = PlayAndFinish(f, 20);
        Assert.Empty(f.Audio.listPlaySound);
        // The first collection finds unreachable objects with finalizers, the wait lets those run,
        // and the second frees what they were still holding.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Assert.DoesNotContain(containers, c => c.TryGetTarget(out _));
        Assert.Empty(f.Engine.Audio.History);
    }

    private static List<WeakReference<GameObject>> PlayAndFinish(Fixture f, int count)
    {
        var containers = new List<WeakReference<GameObject>>();
        for (int i = 0; i < count; i++)
        {
            f.Audio.PlaySoundEffect("Sound/quarter", delay: i % 2 * 0.25f);
            containers.Add(new WeakReference<GameObject>(f.Audio.listPlaySound[^1].container));
        }
        f.RunTo(f.Now + 1);
        return containers;
    }

    [Theory]
    [InlineData(VOICE_TYPE.NONE)]
    [InlineData(VOICE_TYPE.MUSIC_MAIN)]
    public void A_kind_without_sound_returns_0_and_makes_nothing(VOICE_TYPE kind)
    {
        using var f = new Fixture();

        Assert.Equal(0f, f.Audio.PlaySoundEffect(kind));
        Assert.Equal(0f, f.Audio.PlaySoundEffect(kind, 1.0f));

        Assert.Empty(f.Audio.listPlaySound);
        Assert.Equal(0, f.SoundObjects);
        // A kind that maps to no path stays silent in the log, unlike a path whose clip cannot be
        // found, which warns.
        Assert.Empty(f.World.Engine.Log.Lines);
    }

    [Theory]
    [InlineData("Sound/absent")]
    [InlineData("Sound/ru/7_1-ru")]
    [InlineData("")]
    public void A_missing_clip_is_a_warning_with_its_path_returns_0_and_is_not_listed(string path)
    {
        using var f = new Fixture();

        Assert.Equal(0f, f.Audio.PlaySoundEffect(path, false, 1f, 0.5f));

        Assert.True(f.World.Logged(LogLevel.Warning, path));
        Assert.Empty(f.Audio.listPlaySound);
        Assert.Equal(0, f.SoundObjects);
        f.World.RunFor(1.0);
        Assert.Empty(f.Played);
    }

    [Fact]
    public void A_missing_clip_by_kind_warns_with_the_path_of_the_kind()
    {
        using var f = new Fixture();

        Assert.Equal(0f, f.Audio.PlaySoundEffect(VOICE_TYPE.VOICE_SMILE_NO));

        Assert.True(f.World.Logged(LogLevel.Warning, "Sound/ru/no0-ru"));
    }

    /// <summary>
    /// The returned length leaves out the delay. For the short clip delayed by 0.25 s, nothing has
    /// played at 0.234375 s, the start falls on 0.25 s, the entry is still there at 0.734375 s and
    /// gone at 0.75 s. With no delay the play is recorded inside the call, before another frame
    /// runs.
    /// </summary>
    [Theory]
    [InlineData("Sound/long", 2.0, 1.5)]
    [InlineData("Sound/long", 0.0, 1.5)]
    [InlineData("Sound/short", 0.25, 0.5)]
    [InlineData("Sound/quarter", 1.0, 0.25)]
    public void The_length_comes_back_at_once_the_clip_starts_after_its_delay_and_is_listed_until_its_length_has_passed(
        string path, double delay, double length)
    {
        using var f = new Fixture();
        double t0 = f.Now;

        float result = f.Audio.PlaySoundEffect(path, false, 1f, (float)delay);

        Assert.Equal((float)length, result);
        Assert.Single(f.Audio.listPlaySound);
        if (delay > 0)
        {
            Assert.Empty(f.Played);
            f.RunTo(t0 + delay - Step);
            Assert.Empty(f.Played);
            f.RunTo(t0 + delay);
        }
        var start = Assert.Single(f.Played);
        Assert.Equal(t0 + delay, start.Time, 6);
        Assert.Equal(path, start.Clip.name);
        Assert.True(start.OneShot);

        f.RunTo(t0 + delay + length - Step);
        Assert.Single(f.Audio.listPlaySound);
        Assert.Equal(1, f.SoundObjects);
        f.RunTo(t0 + delay + length);
        Assert.Empty(f.Audio.listPlaySound);
        f.World.Frame();
        Assert.Equal(0, f.SoundObjects);
        Assert.Single(f.Played);
    }

    [Fact]
    public void A_sound_plays_on_its_own_source_at_the_volume_asked()
    {
        using var f = new Fixture();

        f.Audio.PlaySoundEffect(VOICE_TYPE.VOICE_HELLO, false, 0.3f);

        var start = Assert.Single(f.Played);
        Assert.Equal(0.3f, start.Volume, 5);
        Assert.Same(f.Audio.listPlaySound[0].container, start.Source.gameObject);
        Assert.NotSame(f.Audio.gameObject, start.Source.gameObject);
        Assert.Equal("Sound/ru/hello-ru", start.Clip.name);
    }

    [Fact]
    public void Overlapping_sounds_play_together_on_two_sources_and_each_is_listed_for_its_own_length()
    {
        using var f = new Fixture();
        double t0 = f.Now;

        f.Audio.PlaySoundEffect("Sound/long");
        f.Audio.PlaySoundEffect("Sound/short", false, 1f, 0.25f);
        f.RunTo(t0 + 0.5);

        Assert.Equal(2, f.Played.Count);
        Assert.NotSame(f.Played[0].Source, f.Played[1].Source);
        Assert.All(f.Played, p => Assert.True(p.Source.isPlaying));
        f.RunTo(t0 + 0.75);
        var left = Assert.Single(f.Audio.listPlaySound);
        Assert.Equal("Sound/long", left.clip!.name);
        f.RunTo(t0 + 1.5);
        Assert.Empty(f.Audio.listPlaySound);
    }

    [Fact]
    public void Completions_wait_on_game_time_so_a_paused_game_keeps_the_sound_listed()
    {
        using var f = new Fixture();
        f.Audio.PlaySoundEffect("Sound/short");

        f.Engine.Time.timeScale = 0;
        // Two seconds of frames, four times the clip's length, pass without moving game time.
        // After the pause, 0.5 s is enough to finish the sound.
        f.World.RunFor(2.0);
        Assert.Single(f.Audio.listPlaySound);

        f.Engine.Time.timeScale = 1;
        f.World.RunFor(0.5);
        Assert.Empty(f.Audio.listPlaySound);
    }

    /// <summary>
    /// The second row cuts one frame before the delay ends, at 0.984375 s, where a start left
    /// scheduled would fire on the very next frame. A sound still waiting counts as one cut.
    /// </summary>
    [Theory]
    [InlineData(0.5)]
    [InlineData(1.0 - Step)]
    public void A_cut_sound_that_is_still_waiting_for_its_delay_never_plays(double cutAt)
    {
        using var f = new Fixture();
        double t0 = f.Now;
        f.Audio.PlaySoundEffect("Sound/long", false, 1f, 1.0f);
        f.RunTo(t0 + cutAt);

        f.Audio.StopPlayAll();

        Assert.Empty(f.Audio.listPlaySound);
        f.RunTo(t0 + 3);
        Assert.Empty(f.Played);
        Assert.Equal(0, f.SoundObjects);
        Assert.Equal(new[] { 1 }, f.Cuts);
    }

    [Fact]
    public void StopPlayAll_cuts_waiting_and_playing_sounds_and_reports_how_many_it_cut()
    {
        using var f = new Fixture();
        double t0 = f.Now;
        f.Audio.PlaySoundEffect("Sound/long");
        f.Audio.PlaySoundEffect("Sound/short", false, 1f, 0.25f);
        f.Audio.PlaySoundEffect("Sound/quarter", false, 1f, 2.0f);
        // The long and short clips are playing here and the quarter one waits until 2.0 s, which
        // gives three cuts. The second StopPlayAll finds an empty list and still reports, with 0.
        f.RunTo(t0 + 0.5);
        var playing = f.Played.Select(p => p.Source).ToList();

        f.Audio.StopPlayAll();
        f.Audio.StopPlayAll();

        Assert.Empty(f.Audio.listPlaySound);
        Assert.Equal(new[] { 3, 0 }, f.Cuts);
        f.World.Frame();
        Assert.All(playing, s => Assert.False(s.Exists()));
        // Goes past the old completions at 0.75 s and 1.5 s and the old start at 2.0 s, which must
        // neither act nor log an error.
        f.RunTo(t0 + 3);
        Assert.Equal(2, f.Played.Count);
        Assert.Empty(f.World.Lines(LogLevel.Error));
    }

    [Fact]
    public void Sounds_asked_for_after_a_cut_play_and_complete_as_usual()
    {
        using var f = new Fixture();
        double t0 = f.Now;
        f.Audio.PlaySoundEffect("Sound/long");
        f.Audio.StopPlayAll();

        f.Audio.PlaySoundEffect("Sound/short", false, 1f, 0.25f);

        f.RunTo(t0 + 0.5);
        Assert.Equal(new[] { "Sound/long", "Sound/short" }, f.Played.Select(p => p.Clip.name));
        f.RunTo(t0 + 0.75);
        Assert.Empty(f.Audio.listPlaySound);
    }

    /// <summary>
    /// Exclusivity goes by the list, not by what can be heard: the first request blocks other
    /// exclusive ones during its 0.5 s delay and until it ends at 2.0 s. A refused request returns
    /// 0 and creates nothing, while an ordinary one is accepted beside it.
    /// </summary>
    [Fact]
    public void An_exclusive_request_is_refused_while_another_exclusive_one_is_listed()
    {
        using var f = new Fixture();
        double t0 = f.Now;
        Assert.False(f.Audio.IsPlay());

        Assert.Equal(1.5f, f.Audio.PlaySoundEffect("Sound/long", true, 1f, 0.5f));
        Assert.True(f.Audio.IsPlay());
        Assert.Equal(0f, f.Audio.PlaySoundEffect("Sound/short", true));
        Assert.Equal(0.5f, f.Audio.PlaySoundEffect("Sound/short"));

        Assert.Equal(2, f.Audio.listPlaySound.Count);
        Assert.Equal(2, f.SoundObjects);
        f.RunTo(t0 + 2.0);
        Assert.False(f.Audio.IsPlay());
        Assert.Equal(1.5f, f.Audio.PlaySoundEffect("Sound/long", true));
    }

    /// <summary>
    /// When the quarter clip completes at 0.25 s, the exclusive clip is started again on its own
    /// source at its own volume. Its first timer removes the entry at 1.5 s; the replay's timer,
    /// due at 1.75 s, must not start a further play.
    /// </summary>
    [Fact]
    public void After_each_completion_the_listed_exclusive_sound_is_played_once_more()
    {
        using var f = new Fixture();
        double t0 = f.Now;
        f.Audio.PlaySoundEffect("Sound/long", true, 0.4f);
        f.Audio.PlaySoundEffect("Sound/quarter");

        f.RunTo(t0 + 0.25);

        Assert.Equal(new[] { ("Sound/long", 0.0), ("Sound/quarter", 0.0), ("Sound/long", 0.25) },
            f.Played.Select(p => (p.Clip.name, Math.Round(p.Time - t0, 6))));
        Assert.Equal(0.4f, f.Played[2].Volume, 5);
        Assert.Same(f.Played[0].Source, f.Played[2].Source);
        // The first play's timer ends the entry; the replay's timer then finds its source gone.
        f.RunTo(t0 + 1.5);
        Assert.Empty(f.Audio.listPlaySound);
        f.RunTo(t0 + 3);
        Assert.Equal(3, f.Played.Count);
    }

    [Fact]
    public void A_completion_for_a_source_that_is_gone_does_nothing()
    {
        using var f = new Fixture();
        // The exclusive sound is the witness: if the completion were carried out, it would be
        // played again and the history would hold two records. The entry whose container is gone
        // also stays listed.
        f.Audio.PlaySoundEffect("Sound/long", true, 1f, 1f);
        f.Audio.PlaySoundEffect("Sound/short");
        var cut = f.Audio.listPlaySound[1].container.GetComponent<AudioSource>()!;
        f.Engine.Destroy(cut.gameObject);
        f.World.Frame();

        f.Audio.PlayFinish(cut);

        Assert.Equal(2, f.Audio.listPlaySound.Count);
        Assert.Single(f.Played);
    }

    /// <summary>
    /// PlayFinish works from the front of the list: entry 0 is dropped because its container is
    /// gone, entry 1 is alive and kept, entry 2 is removed as its own, and entry 3 stays although
    /// its container is gone too, since it lies beyond. The 5 s delays keep the sounds' own timers
    /// out of the way.
    /// </summary>
    [Fact]
    public void A_completion_drops_entries_whose_containers_are_gone_up_to_its_own()
    {
        using var f = new Fixture();
        f.Audio.PlaySoundEffect("Sound/long", false, 1f, 5f);
        f.Audio.PlaySoundEffect("Sound/short", false, 1f, 5f);
        f.Audio.PlaySoundEffect("Sound/quarter", false, 1f, 5f);
        f.Audio.PlaySoundEffect("Sound/long", false, 1f, 5f);
        var entries = f.Audio.listPlaySound.ToList();
        f.Engine.Destroy(entries[0].container);
        f.Engine.Destroy(entries[3].container);
        f.World.Frame();

        f.Audio.PlayFinish(entries[2].container.GetComponent<AudioSource>()!);

        Assert.Equal(new[] { entries[1], entries[3] }, f.Audio.listPlaySound);
        f.World.Frame();
        Assert.False(entries[2].container.Exists());
    }

    [Theory]
    [InlineData("", 0f)]
    [InlineData("Sound/absent", 0f)]
    [InlineData("Sound/long", 1.5f)]
    [InlineData("Sound/quarter", 0.25f)]
    public void GetClipLength_measures_without_playing(string path, float length)
    {
        using var f = new Fixture();

        Assert.Equal(length, f.Audio.GetClipLength(path));

        Assert.Empty(f.Played);
        Assert.Empty(f.Audio.listPlaySound);
    }

    [Fact]
    public void Chained_clips_follow_each_other_by_the_lengths_returned()
    {
        using var f = new Fixture();
        double t0 = f.Now;

        // The return values are the clips' own lengths, 0.75 and 0.5, so a caller has to add them
        // up: the third delay is 1.25 s.
        float a = f.Audio.PlaySoundEffect(VOICE_TYPE.VOICE_HELLO);
        float b = f.Audio.PlaySoundEffect("Sound/short", false, 1f, a);
        f.Audio.PlaySoundEffect("Sound/quarter", false, 1f, a + b);
        f.RunTo(t0 + 2);

        Assert.Equal(new[] { 0.0, 0.75, 1.25 }, f.Played.Select(p => Math.Round(p.Time - t0, 6)));
    }
}
