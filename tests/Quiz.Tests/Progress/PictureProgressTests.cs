/*
 * Plays pictures of the quiz and checks which progress is kept: one star for a finished picture,
 * two when every answer was right, none for automatic play. PlayPicture answers through the yes
 * and no buttons, while the text mode test clicks the two text answers. The remaining tests cover
 * reading the stored list back, including values that cannot be parsed.
 */
using Quiz.Tests.Game;

namespace Quiz.Tests.Progress;

public class PictureProgressTests
{
    // Answers every question of the picture, each one right or as the plan says, through the buttons.
    private static void PlayPicture(GameWorld w, Func<int, bool> rightAtQuestion)
    {
        // A picture has three questions. The guard ends the loop after 12 turns, so a game that
        // gets stuck fails the test's checks instead of hanging it.
        for (int guard = 0; guard < 12 && w.Game._list_question.Count <= 3; guard++)
        {
            if (!w.RunUntil(() => w.Game.buttonYes.IsEnable, 30)) break;
            // The number of questions so far serves as the number of the current one. It is read
            // before the click, because the game may move on during the wait that follows.
            int q = w.Game._list_question.Count;
            bool trueAnswer = w.Game._list_answer[^1] == 1;
            // For a planned mistake the true answer is turned round: if yes is right, the test
            // clicks no.
            bool sayYes = rightAtQuestion(q) ? trueAnswer : !trueAnswer;
            w.Click(sayYes ? "buttonYes" : "buttonNo");
            w.RunFor(0.5);
            // An answer list emptied after question 3 is taken as the end of the picture, so the
            // loop does not wait for another question.
            if (q == 3 && w.Game._list_answer.Count == 0) break;
        }
        w.RunFor(8);
    }

    [Theory]
    [InlineData(true, 2)]
    [InlineData(false, 1)]
    public void A_picture_answered_by_the_child_is_done_and_perfect_only_when_all_right(bool allRight, int stars)
    {
        using var w = new GameWorld(picture: 2, manual: true, seed: 5);
        // In the second case only question 2 is answered wrongly, which is enough to bring two
        // stars down to one.
        PlayPicture(w, q => allRight || q != 2);
        Assert.True(PictureProgress.IsDone(2));
        Assert.Equal(stars, PictureProgress.Stars(2));
        Assert.Equal(0, PictureProgress.Stars(1));
        // Written at once, so it survives a restart.
        string saved = File.ReadAllText(w.World.Engine.Options.PreferencesPath!);
        Assert.Contains("\"PicturesDone\"", saved);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Automatic_play_earns_nothing(bool text)
    {
        using var w = new GameWorld(picture: 2, manual: false, text: text);
        w.RunFor(120);
        // Shows that automatic play really got as far as this clip, so the missing stars are not
        // due to a game that never ran.
        Assert.Contains(w.Engine.Audio.History, h => h.Clip.name == "Sound/ru/2_3_4-ru");
        Assert.Equal(0, PictureProgress.Stars(2));
        Assert.Equal("", ConfigMain.GetString(PictureProgress.DoneKey, ""));
    }

    [Fact]
    public void Text_mode_answers_count_too()
    {
        using var w = new GameWorld(picture: 1, manual: true, text: true, seed: 2);
        for (int q = 1; q <= 3; q++)
        {
            Assert.True(w.RunUntil(() => w.Game.textGameLeft.IsButtonActive, 40), $"question {q} answers shown");
            w.Click(w.Game.textGameLeft.IsRight ? "textGameLeft" : "textGameRight");
            w.RunFor(1);
        }
        w.RunFor(5);
        Assert.Equal(2, PictureProgress.Stars(1));
    }

    /// <summary>
    /// Spaces around a number are accepted and duplicates collapse into one. A single bad entry,
    /// such as an empty one, a word, 0, 101 or a number too large for an int, makes the whole list
    /// count as broken.
    /// </summary>
    [Theory]
    [InlineData("", new int[0])]
    [InlineData("3,17, 42", new[] { 3, 17, 42 })]
    [InlineData("5,5", new[] { 5 })]
    [InlineData("1,abc", null)]
    [InlineData("0", null)]
    [InlineData("101", null)]
    [InlineData("-4", null)]
    [InlineData("1,,2", null)]
    [InlineData("99999999999", null)]
    public void Stored_lists_read_back_or_count_as_broken(string raw, int[]? expected)
    {
        var parsed = PictureProgress.Parse(raw);
        // Null stands for a broken value and differs from an empty list. Both sides are sorted, so
        // the order of the parsed numbers does not matter.
        if (expected is null) Assert.Null(parsed);
        else Assert.Equal(expected.Order(), parsed!.Order());
    }

    [Fact]
    public void A_broken_value_counts_as_none_is_reported_once_and_replaced_by_new_progress()
    {
        using var w = new GameWorld(picture: 2, manual: true, seed: 5);
        ConfigMain.SetString(PictureProgress.DoneKey, "1,banana");
        Assert.False(PictureProgress.IsDone(1));
        // The repeated read must not log again; the check below accepts exactly one line.
        Assert.False(PictureProgress.IsDone(1));
        Assert.Single(w.World.Engine.Log.Lines, l => l.Text.Contains("PicturesDone"));
        // Reading leaves the broken text in place. Only the next Record replaces it, and the 1
        // from the broken list is not carried over.
        Assert.Equal("1,banana", ConfigMain.GetString(PictureProgress.DoneKey));
        PictureProgress.Record(4, perfect: false);
        Assert.Equal("4", ConfigMain.GetString(PictureProgress.DoneKey));
    }
}
