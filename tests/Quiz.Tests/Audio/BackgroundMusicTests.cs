/*
 * Checks how AudioController fades and swaps the music on the one AudioSource that sits beside
 * backgroundMusic. The Fixture starts a looping piece at volume 0.15, and tests advance 0.02 s
 * frames, comparing the volume with Faded half-way and at the end. MusicStarts tells a piece that
 * kept playing from one that was started again. ChangeBgMusic fades out and leaves OnChangeBgMusic
 * pending to fade the new piece in; a later fade cancels that pending call and a later change
 * replaces it. ConfigMain.IsPlayMusic decides whether a fade in may start anything.
 */
using Engine2D;
using Quiz.Tests.Support;

namespace Quiz.Tests.Audio;

public class BackgroundMusicTests
{
    private const double Step = 0.02;

    private sealed class Fixture : IDisposable
    {
        public readonly TestWorld World = new(step: Step);
        public readonly AudioController Audio;
        public readonly backgroundMusic Music;
        public readonly AudioSource Source;
        public readonly AudioClip Main, PieceA, PieceB;

        public Fixture(bool withMusic = true)
        {
            World.WriteWav("Sound/main", 3.0);
            World.WriteWav("Sound/a", 2.0);
            World.WriteWav("Sound/b", 2.5);
            Main = World.Engine.Resources.LoadAudioClip("Sound/main")!;
            PieceA = World.Engine.Resources.LoadAudioClip("Sound/a")!;
            PieceB = World.Engine.Resources.LoadAudioClip("Sound/b")!;
            Audio = World.Add<AudioController>("Controllers");
            // Left null in the fixture without music, despite the non-nullable types, so a test
            // that asks for none must not use them.
            Music = null!;
            Source = null!;
            if (withMusic)
            {
                var go = new GameObject(World.Engine, "backgroundMusic");
                Source = go.AddComponent<AudioSource>();
                Source.clip = Main;
                Source.loop = true;
                Source.volume = 0.15f;
                Music = go.AddComponent<backgroundMusic>();
                Source.Play();
            }
            World.Frame();
        }

        public double Now => World.Engine.Time.time;
        /// <summary>
        /// 0.02 has no exact binary form, so the summed time can fall a hair short of t; the
        /// tolerance saves running one frame too many.
        /// </summary>
        public void RunTo(double t) => Assert.True(World.RunUntil(() => Now >= t - 1e-6, 60), $"time {t} not reached");

        /// <summary>
        /// The fixture's own Play is the first record, so a single entry means the music was not
        /// restarted.
        /// </summary>
        public IEnumerable<PlayRecord> MusicStarts => World.Engine.Audio.History.Where(p => p.Source == Source);

        public void Dispose() => World.Dispose();
    }

    /// <summary>
    /// easeOutExpo does most of its work early: half-way through it is at about 0.97, so a fade out
    /// from 0.15 is down to about 0.005, where a linear one would be at 0.075.
    /// </summary>
    private static float Faded(float from, float to, double fraction) => from + (to - from) * Ease.Evaluate(EaseType.easeOutExpo, (float)fraction);

    [Fact]
    public void The_music_object_survives_scene_loads_and_each_scenes_controller_finds_it_anew()
    {
        using var f = new Fixture();
        AudioController? next = null;
        f.World.Engine.Scenes.Register("Next", e => next = new GameObject(e, "Controllers").AddComponent<AudioController>());
        Assert.True(f.Music.gameObject.DontDestroyOnLoad);
        Assert.Same(f.Source, f.Music.script_Audio);
        // Leaves a fade out running when its controller is unloaded. The next controller must
        // still reach 0.15, not the volume the music happened to have at the load.
        f.Audio.bgMusicFadeOut(0.2f);

        f.World.Engine.Scenes.LoadScene("Next");
        f.World.Frame();

        Assert.False(f.Audio.Exists());
        Assert.True(f.Source.Exists());
        Assert.True(f.Source.isPlaying);
        double t0 = f.Now;
        next!.bgMusicFadeIn(0.4f);
        f.RunTo(t0 + 0.4);
        Assert.Equal(0.15f, f.Source.volume, 5);
        Assert.Same(f.Music, next.script_BgMusic);
        Assert.Single(f.MusicStarts);
    }

    [Theory]
    [InlineData(0.6, 0.0)]
    [InlineData(0.4, 0.5)]
    public void A_fade_out_waits_for_its_delay_then_eases_the_volume_out_to_zero(double time, double delay)
    {
        using var f = new Fixture();
        double t0 = f.Now;

        f.Audio.bgMusicFadeOut((float)time, (float)delay);

        if (delay > 0)
        {
            f.RunTo(t0 + delay);
            Assert.Equal(0.15f, f.Source.volume, 5);
        }
        f.RunTo(t0 + delay + time / 2);
        Assert.Equal(Faded(0.15f, 0f, 0.5), f.Source.volume, 4);
        f.RunTo(t0 + delay + time);
        Assert.Equal(0f, f.Source.volume);
        // A faded-out piece keeps playing at volume 0, which lets a later fade in carry on without
        // a restart.
        Assert.True(f.Source.isPlaying);
    }

    [Fact]
    public void Fading_in_the_piece_that_already_plays_does_not_restart_it()
    {
        using var f = new Fixture();
        double t0 = f.Now;
        f.Audio.bgMusicFadeOut(0.2f);
        f.RunTo(t0 + 0.2);

        f.Audio.bgMusicFadeIn(0.4f, f.Main);
        f.RunTo(t0 + 0.4);
        Assert.Equal(Faded(0f, 0.15f, 0.5), f.Source.volume, 4);
        f.RunTo(t0 + 0.6);

        Assert.Equal(0.15f, f.Source.volume, 5);
        Assert.Single(f.MusicStarts);
        Assert.Same(f.Main, f.Source.clip);
    }

    [Fact]
    public void Fading_in_another_piece_plays_it_from_its_start_rising_from_silence()
    {
        using var f = new Fixture();
        double t0 = f.Now;

        f.Audio.bgMusicFadeIn(0.4f, f.PieceA);

        Assert.Same(f.PieceA, f.Source.clip);
        Assert.Equal(0f, f.Source.volume);
        var start = f.MusicStarts.Last();
        Assert.Same(f.PieceA, start.Clip);
        Assert.False(start.OneShot);
        f.RunTo(t0 + 0.2);
        Assert.Equal(Faded(0f, 0.15f, 0.5), f.Source.volume, 4);
        f.RunTo(t0 + 0.4);
        Assert.Equal(0.15f, f.Source.volume, 5);
    }

    /// <summary>
    /// Both halves take 0.4 s: the old piece is half-way out at 0.2 s, the swap comes at 0.4 s, the
    /// new piece is half-way in at 0.6 s and at full volume at 0.8 s.
    /// </summary>
    [Fact]
    public void A_change_fades_out_then_fades_the_new_piece_in_over_the_same_time()
    {
        using var f = new Fixture();
        double t0 = f.Now;

        f.Audio.ChangeBgMusic(0.4f, f.PieceA);

        f.RunTo(t0 + 0.2);
        Assert.Equal(Faded(0.15f, 0f, 0.5), f.Source.volume, 4);
        Assert.Same(f.Main, f.Source.clip);
        f.RunTo(t0 + 0.4);
        Assert.Same(f.PieceA, f.Source.clip);
        Assert.Equal(t0 + 0.4, f.MusicStarts.Last().Time, 5);
        f.RunTo(t0 + 0.6);
        Assert.Equal(Faded(0f, 0.15f, 0.5), f.Source.volume, 4);
        f.RunTo(t0 + 0.8);
        Assert.Equal(0.15f, f.Source.volume, 5);
    }

    /// <summary>
    /// The first change would swap at 0.5 s. The second, asked for at 0.2 s, fades out from
    /// whatever volume is left, swaps at 0.4 s and is full at 0.6 s; the first swap has to be
    /// dropped or PieceA would cut in at 0.5 s.
    /// </summary>
    [Fact]
    public void Of_two_overlapping_changes_only_the_last_piece_is_faded_in()
    {
        using var f = new Fixture();
        double t0 = f.Now;
        f.Audio.ChangeBgMusic(0.5f, f.PieceA);
        f.RunTo(t0 + 0.2);
        float atSecond = f.Source.volume;

        f.Audio.ChangeBgMusic(0.2f, f.PieceB);

        f.RunTo(t0 + 0.3);
        Assert.Equal(Faded(atSecond, 0f, 0.5), f.Source.volume, 4);
        f.RunTo(t0 + 0.4);
        Assert.Same(f.PieceB, f.Source.clip);
        Assert.Equal(t0 + 0.4, f.MusicStarts.Last().Time, 5);
        f.RunTo(t0 + 0.5);
        Assert.Equal(Faded(0f, 0.15f, 0.5), f.Source.volume, 4);
        f.RunTo(t0 + 2.0);
        Assert.Equal(0.15f, f.Source.volume, 5);
        Assert.Same(f.PieceB, f.Source.clip);
        Assert.DoesNotContain(f.MusicStarts, p => p.Clip == f.PieceA);
    }

    [Theory]
    [InlineData("fade in")]
    [InlineData("fade out")]
    public void A_fade_during_a_change_cancels_the_changes_fade_in(string fade)
    {
        using var f = new Fixture();
        double t0 = f.Now;
        f.Audio.ChangeBgMusic(0.5f, f.PieceA);
        f.RunTo(t0 + 0.1);

        if (fade == "fade in") f.Audio.bgMusicFadeIn(0.3f);
        else f.Audio.bgMusicFadeOut(0.3f);

        // Well past 0.5 s, when the cancelled change would have swapped the piece.
        f.RunTo(t0 + 2.0);
        Assert.Same(f.Main, f.Source.clip);
        Assert.Equal(fade == "fade in" ? 0.15f : 0f, f.Source.volume, 5);
        Assert.False(f.Audio.IsInvoking(nameof(AudioController.OnChangeBgMusic)));
    }

    [Fact]
    public void Without_a_music_object_fades_and_changes_do_nothing()
    {
        using var f = new Fixture(withMusic: false);

        f.Audio.ChangeBgMusic(0.2f, f.PieceA);
        f.Audio.bgMusicFadeOut(0.2f, 0.1f);
        f.Audio.ChangeBgMusic(0.2f, f.PieceB);
        f.World.RunFor(1.0);
        f.Audio.bgMusicFadeIn(0.2f, f.PieceA);

        Assert.Null(f.Audio.script_BgMusic);
        Assert.Empty(f.World.Engine.Audio.History);
        Assert.Empty(f.World.Lines(LogLevel.Error));
    }

    [Fact]
    public void SetPlay_pauses_and_resumes_at_the_music_volume()
    {
        using var f = new Fixture();
        // A level such as an unfinished fade could leave; resuming must go back to 0.15 instead of
        // keeping it.
        f.Source.volume = 0.02f;

        f.Music.SetPlay(false);
        Assert.False(f.Source.isPlaying);
        Assert.True(f.Source.isPaused);

        f.Music.SetPlay(true);
        Assert.True(f.Source.isPlaying);
        Assert.Equal(0.15f, f.Source.volume, 5);
    }

    [Fact]
    public void With_the_music_switched_off_a_fade_in_or_change_starts_nothing_and_switched_on_it_starts_the_piece()
    {
        using var f = new Fixture();
        f.Source.Stop();
        f.Source.volume = 0f;
        ConfigMain.IsPlayMusic = false;
        int before = f.MusicStarts.Count();

        f.Audio.bgMusicFadeIn(0.2f, f.PieceA);
        f.Audio.ChangeBgMusic(0.2f, f.PieceB);
        f.World.RunFor(1.0);
        Assert.Equal(before, f.MusicStarts.Count());
        Assert.Equal(0f, f.Source.volume);
        Assert.False(f.Source.isPlaying);

        // Switched on, a fade in to the current piece starts it from silence, as when nothing played yet.
        ConfigMain.IsPlayMusic = true;
        // The clip is already the current one, but its source is stopped, so the fade in has to
        // start it; with the source playing it would only raise the volume.
        f.Audio.bgMusicFadeIn(0.2f, f.Main);
        Assert.Equal(before + 1, f.MusicStarts.Count());
        f.World.RunFor(0.5);
        Assert.True(f.Source.isPlaying);
        Assert.Equal(0.15f, f.Source.volume, 3);
    }
}
