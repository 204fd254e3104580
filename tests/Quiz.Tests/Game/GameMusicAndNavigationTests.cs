/*
 * Plays the game scene on a headless engine and checks which music piece starts when, how back and
 * next leave the scene, and that a refused load leaves the scene's state unchanged. Each test
 * builds its own GameWorld, advances it with RunFor or RunUntil, presses objects by name and then
 * reads the recorded audio history or the list of scene loads. Expected times are sums of the clip
 * lengths and constants in GameWorld, compared with an allowance in frames. A press itself uses up
 * three frames, so times are noted before it.
 */
using Engine2D;

namespace Quiz.Tests.Game;

/// <summary>The game's music switching, back and next, and what a refused scene load leaves behind.</summary>
public class GameMusicAndNavigationTests
{
    [Theory]
    [InlineData(false, false)]
    [InlineData(false, true)]
    [InlineData(true, false)]
    [InlineData(true, true)]
    public void The_waiting_music_comes_in_half_a_second_after_each_question_and_the_main_music_a_fifth_after_the_answer(bool textMode, bool yes)
    {
        using var w = new GameWorld(manual: true, text: textMode);
        // The true answer is presented: yes and no both end the question.
        w.Game._list_answer = new List<int> { 1 };
        // The repeat button is the signal here because it comes alive in both modes, while what
        // the child touches differs between them.
        Assert.True(w.RunUntil(() => w.Game.buttonRepeat.IsEnable, 10));
        double question = w.StartOf("Sound/ru/1_1-ru");
        var wait = Assert.Single(w.MusicStarts, m => m.Path == "Sound/wait");
        // The main piece fades out over 0.5 s, then the waiting one comes in.
        GameWorld.Near(question + 0.5, wait.Time, 1, "waiting music");
        Assert.True(w.Game.isWaitAudioPlay);

        // Taken before the click, which runs three frames (0.05 s). With the 0.3 s that follow,
        // about 0.35 s have passed, enough for the main piece due at 0.2 s.
        double touched = w.Engine.Time.time;
        if (textMode) w.Click(yes ? "textGameLeft" : "textGameRight");
        else w.Click(yes ? "buttonYes" : "buttonNo");
        w.RunFor(0.3);
        // The time filter leaves out a main piece that played before the waiting music; exactly
        // one start may remain.
        var main = Assert.Single(w.MusicStarts, m => m.Path == "Sound/main" && m.Time > wait.Time);
        GameWorld.Near(touched + 0.2, main.Time, 2, "main music after the touch");
        Assert.False(w.Game.isWaitAudioPlay);
        Assert.True(w.MusicSource.volume > 0.1f, "the main music is up again");

        // The next question brings the waiting music back.
        Assert.True(w.RunUntil(() => w.Sounds.Any(s => s.Path == "Sound/ru/1_2-ru"), 20));
        // Runs 0.1 s past the half second at which the waiting piece is due, so that it is the
        // last entry of the history.
        w.RunFor(0.6);
        GameWorld.Near(w.StartOf("Sound/ru/1_2-ru") + 0.5, w.MusicStarts[^1].Time, 1, "waiting music of question 2");
        Assert.Equal("Sound/wait", w.MusicStarts[^1].Path);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(false, false)]
    public void With_the_music_off_no_piece_starts_or_rises_through_a_whole_picture(bool manual, bool textMode)
    {
        // Manual play stops at one answer and 30 s; automatic play goes on to the verdict clip of
        // question 3, so both paths pass the points where music would change.
        using var w = new GameWorld(picture: 100, manual: manual, text: textMode, music: false);
        if (manual)
        {
            Assert.True(w.RunUntil(() => w.Game.buttonYes.IsEnable, 10));
            w.Click("buttonYes");
            w.RunFor(30);
        }
        else
        {
            Assert.True(w.RunUntil(() => w.Sounds.Any(s => s.Path == "Sound/ru/100_3_4-ru"), 200));
            w.RunFor(2);
        }
        Assert.Empty(w.MusicStarts);
        Assert.Equal(0f, w.MusicSource.volume);
        Assert.False(w.MusicSource.isPlaying);
        // The steps of the chain still run as with music.
        Assert.Contains(w.World.Lines(LogLevel.Info), l => l == "ChangeToWaitSound = False");
    }

    /// <summary>
    /// Packs what a player could notice into one string, so two worlds compare in a single
    /// assertion whose message shows the difference. Volume is rounded to two decimals (0.304 and
    /// 0.296 both give 0.30), and a cover that is absent or under 0.01 opaque counts as clear.
    /// </summary>
    private static string StateOf(GameWorld w)
    {
        var g = w.Game;
        var music = w.MusicSource;
        var cover = w.Engine.FindObjectOfType<CameraFadeCover>();
        return string.Join(" ", $"yes={g.buttonYes.IsEnable} no={g.buttonNo.IsEnable} repeat={g.buttonRepeat.IsEnable}",
            $"repeatShown={g.buttonRepeat.gameObject.activeSelf} back={g.isButtonBackEnable} next={g.isButtonNextEnable}",
            $"wait={g.isWaitAudioPlay} piece={music.clip?.name} volume={music.volume:0.00}",
            $"left={g.textGameLeft.IsShow}/{g.textGameLeft.IsButtonActive} right={g.textGameRight.IsShow}/{g.textGameRight.IsButtonActive}",
            $"images={string.Join(",", SpriteTexturesController.Loaded.Select(c => c.name))} busy={w.Engine.Busy.IsRunning}",
            $"clear={cover is null || cover.opacity < 0.01f}");
    }

    // Seconds after the scene start: the intro, the question before the buttons come alive, the waiting answer clip.
    [Theory]
    [InlineData(false, 1.0)]
    [InlineData(false, 3.5)]
    [InlineData(false, 6.5)]
    [InlineData(true, 3.5)]
    [InlineData(true, 6.5)]
    public void A_refused_load_of_the_menu_leaves_the_scene_as_if_back_had_not_been_pressed(bool textMode, double pressAt)
    {
        // With menu false only the game scene is registered, so the load that back asks for is
        // refused.
        using var pressed = new GameWorld(manual: true, text: textMode, menu: false);
        // The press time counts from engine time zero, but RunFor takes a duration, so the time
        // already spent on set-up is subtracted.
        pressed.RunFor(pressAt - pressed.Engine.Time.time);
        pressed.Click("buttonBack");
        pressed.RunFor(3.0);
        Assert.Contains(pressed.World.Lines(LogLevel.Error), l => l.Contains("'MainMenu'") && l.Contains("refused"));
        // Must be read before the twin is built, because the loaded images come from a static
        // member and not from the world passed in.
        string after = StateOf(pressed);
        double at = pressed.Engine.Time.time;
        // The twin shares the seed; the game's random draws do not depend on the back press.
        using var twin = new GameWorld(manual: true, text: textMode, menu: false);
        // Brings the twin to the same engine time, including the frames that the click cost the
        // first world.
        twin.RunFor(at - twin.Engine.Time.time);
        Assert.Equal(StateOf(twin), after);

        // And it plays on as before: a touch once the answers are open is answered.
        Assert.True(pressed.RunUntil(() => pressed.Game.buttonRepeat.IsEnable, 10));
        pressed.Click(textMode ? "textGameLeft" : "buttonYes");
        pressed.RunFor(1);
        Assert.Contains(pressed.Sounds, s => s.Path == "Sound/answer" && s.Time > at);
    }

    [Fact]
    public void While_the_scene_is_left_the_answer_buttons_stay_off_and_the_main_music_plays()
    {
        using var w = new GameWorld(manual: true);
        w.Engine.Scenes.Register(QuizScenes.MainMenu, e => new GameObject(e, "menu"));
        // Back just before the buttons come alive: StartWait runs during the closing fade.
        Assert.True(w.RunUntil(() => w.Sounds.Any(s => s.Path == "Sound/ru/1_1-ru"), 10));
        // The press falls 1.8 s into the 2 s question. The click's 0.05 s and the 0.3 s after it
        // lead to about 2.15 s, just past the moment at which the buttons would open.
        w.RunFor(GameWorld.Question - 0.2);
        w.Click("buttonBack");
        w.RunFor(0.3);
        Assert.False(w.Game.buttonYes.IsEnable);
        Assert.False(w.Game.buttonRepeat.IsEnable);
        // The waiting piece came in half a second into the question, so a last start of the main
        // piece shows that leaving switched it back.
        Assert.Equal("Sound/main", w.MusicStarts[^1].Path);
    }

    [Theory]
    [InlineData(1.0)]   // the intro
    [InlineData(4.0)]   // the question clip
    [InlineData(6.5)]   // the answer clip, buttons alive
    public void Back_leaves_for_the_menu_at_any_time_once_and_releases_the_images(double pressAt)
    {
        using var w = new GameWorld(manual: true);
        var loads = new List<(string Scene, double Time)>();
        w.Engine.Scenes.Register(QuizScenes.MainMenu, e => new GameObject(e, "menu"));
        // Subscribed after the game scene was loaded, so the list holds just the loads that the
        // presses cause.
        w.Engine.Scenes.SceneLoaded += s => loads.Add((s, w.Engine.Time.time));
        // The reference is taken now because the loaded list is empty once the scene is left, and
        // IsReleased could then not be checked.
        var picture = SpriteTexturesController.GetLoadedTexture("Images/Img_1")!;
        w.RunFor(pressAt - w.Engine.Time.time);
        double pressed = w.Engine.Time.time;
        w.Click("buttonBack");
        w.Click("buttonBack");
        // Called directly after two back presses: of three requests to leave, the first alone may
        // count. The single load and the unchanged picture number below check this.
        w.Game.OnButtonNext(w.Game.buttonNext);
        w.RunFor(2);

        var load = Assert.Single(loads);
        Assert.Equal(QuizScenes.MainMenu, load.Scene);
        GameWorld.Near(pressed + CameraFadeController.timeCameraFade, load.Time, 4, "menu once the view is black");
        Assert.Empty(SpriteTexturesController.Loaded);
        Assert.True(picture.IsReleased);
        Assert.True(w.Engine.Busy.IsRunning);
        Assert.Equal(BusyIndicatorStyle.LargeInverted, w.Engine.Busy.Style);
        Assert.Equal(1, ConfigMain.ISelectImg);
    }

    [Fact]
    public void Next_pressed_in_automatic_mode_cancels_the_automatic_step_so_the_next_picture_loads_once()
    {
        using var w = new GameWorld(picture: 100, manual: false);
        var loads = new List<double>();
        w.Engine.Scenes.SceneLoaded += _ => loads.Add(w.Engine.Time.time);
        Assert.True(w.RunUntil(() => w.Sounds.Any(s => s.Path == "Sound/ru/100_3_4-ru"), 200));
        // The next button is in place; the automatic step would come 5 s after it started to slide.
        w.RunFor(GameWorld.Verdict + 2.0);
        // Makes sure that the automatic step is really pending; otherwise the single load below
        // would prove nothing about its cancelling.
        Assert.True(w.Game.IsInvoking(nameof(Game_General.OnButtonNextAuto)));
        double pressed = w.Engine.Time.time;
        w.Click("buttonNext");
        // Longer than the 5 s delay of the automatic step, so a step left pending would show up as
        // a second load.
        w.RunFor(8);

        var load = Assert.Single(loads);
        GameWorld.Near(pressed + CameraFadeController.timeCameraFade, load, 4, "next picture after the closing fade");
        // The selection wraps: one step on from picture 100 gives picture 1.
        Assert.Equal(1, ConfigMain.ISelectImg);
    }

    [Fact]
    public void Yes_while_the_answer_clip_still_plays_is_taken_and_the_clip_is_not_cut()
    {
        using var w = new GameWorld(manual: true);
        w.Game._list_answer = new List<int> { 1 };
        int cut = 0;
        w.Engine.Audio.SoundsCut += n => cut += n;
        Assert.True(w.RunUntil(() => w.Sounds.Any(s => s.Path == "Sound/ru/1_1_1-ru"), 10));
        double answer = w.StartOf("Sound/ru/1_1_1-ru");
        w.RunFor(0.5);
        w.Click("buttonYes");
        // Answer clip 1 lasts 1.25 s, and the press ends about 0.55 s into it.
        Assert.True(w.Engine.Time.time < answer + GameWorld.AnswerLength(1), "still within the answer clip");
        var entry = Assert.Single(w.Game.script_AudioController.listPlaySound, e => e.clip?.name == "Sound/ru/1_1_1-ru");
        Assert.True(entry.Source!.isPlaying);
        w.RunFor(3);
        // Checked after 3 s, so a cut made later by the yes voice or the right sound would be
        // counted too.
        Assert.Equal(0, cut);
        Assert.Contains(w.Sounds, s => s.Path == "Sound/ru/yes0-ru");
        Assert.Contains(w.Sounds, s => s.Path == "Sound/right");
    }
}
