using Engine2D;

namespace Quiz.Tests.Game;

/// <summary>The game's music switching, back and next, and what a refused scene load leaves behind.</summary>
public class GameMusicAndNavigationTests
{
    private const double F = GameWorld.Frame;

    private static void Near(double expected, double actual, int frames, string what)
    {
        double tol = frames * F + 1e-4;
        Assert.True(Math.Abs(expected - actual) <= tol, $"{what}: expected {expected:0.000} ± {tol:0.000}, got {actual:0.000}");
    }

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
        Assert.True(w.RunUntil(() => w.Game.buttonRepeat.IsEnable, 10));
        double question = w.StartOf("Sound/ru/1_1-ru");
        var wait = Assert.Single(w.MusicStarts, m => m.Path == "Sound/wait");
        // The main piece fades out over 0.5 s, then the waiting one comes in.
        Near(question + 0.5, wait.Time, 1, "waiting music");
        Assert.True(w.Game.isWaitAudioPlay);

        double touched = w.Engine.Time.time;
        if (textMode) w.Click(yes ? "textGameLeft" : "textGameRight");
        else w.Click(yes ? "buttonYes" : "buttonNo");
        w.RunFor(0.3);
        var main = Assert.Single(w.MusicStarts, m => m.Path == "Sound/main" && m.Time > wait.Time);
        Near(touched + 0.2, main.Time, 2, "main music after the touch");
        Assert.False(w.Game.isWaitAudioPlay);
        Assert.True(w.MusicSource.volume > 0.1f, "the main music is up again");

        // The next question brings the waiting music back.
        Assert.True(w.RunUntil(() => w.Sounds.Any(s => s.Path == "Sound/ru/1_2-ru"), 20));
        w.RunFor(0.6);
        Near(w.StartOf("Sound/ru/1_2-ru") + 0.5, w.MusicStarts[^1].Time, 1, "waiting music of question 2");
        Assert.Equal("Sound/wait", w.MusicStarts[^1].Path);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(false, false)]
    public void With_the_music_off_no_piece_starts_or_rises_through_a_whole_picture(bool manual, bool textMode)
    {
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
}
