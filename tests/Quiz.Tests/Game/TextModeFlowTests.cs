/*
 * Plays text mode through the scene and checks the order and times of readings, prompts, touches,
 * automatic choices and repeats. Each test starts a GameWorld in text mode, waits for a state or a
 * clip, touches objects by name and then compares recorded start times with sums of clip lengths.
 * The side of the true answer is not fixed, so TrueSide and FalseSide look it up from the scene as
 * it stands, and must be asked again for a later question. Automatic tests run on well past the
 * last verdict, so that a choice left pending would show up in the counts.
 */
using Engine2D;

namespace Quiz.Tests.Game;

/// <summary>Text mode played through the scene: readings, prompts, touches, the automatic choice and repeats.</summary>
public class TextModeFlowTests
{
    private const double F = GameWorld.Frame;
    // Opening fade, then "look" and "think": the first question starts here.
    private const double FirstQuestion = 0.6 + 1.0 + 1.5;

    /// <summary>
    /// IsRight tells that the text holds the true answer, not that it stands on the right-hand
    /// side.
    /// </summary>
    private static Game_Text TrueSide(GameWorld w) => w.Game.textGameLeft.IsRight ? w.Game.textGameLeft : w.Game.textGameRight;
    private static Game_Text FalseSide(GameWorld w) => w.Game.textGameLeft.IsRight ? w.Game.textGameRight : w.Game.textGameLeft;
    private static string Shown(Game_Text t) => t.GetComponent<TextMesh>()!.text;
    /// <summary>
    /// The time limit is exclusive, so a clip that started exactly at that moment is not counted.
    /// </summary>
    private static int Count(GameWorld w, string path, double after = -1) => w.Sounds.Count(s => s.Path == path && s.Time > after + 1e-9);

    /// <summary>
    /// The answer's digit is the fourth character from the end: "Sound/ru/1_1_2-ru" gives 2 and so
    /// 1.5 s. This relies on a one-digit answer and the "-ru" ending.
    /// </summary>
    private static double Length(string answerClip) => GameWorld.AnswerLength(answerClip[^4] - '0');

    [Fact]
    public void Automatic_choice_armed_before_a_repeat_does_not_survive_it_and_each_question_is_judged_once()
    {
        using var w = new GameWorld(manual: false, text: true);
        Assert.True(w.RunUntil(() => w.Game.buttonRepeat.IsEnable, 10));
        double shown = w.Engine.Time.time;
        // The repeat comes less than a question's length before the automatic choice is due.
        w.RunFor(7.0 - GameWorld.Question / 2 - (w.Engine.Time.time - shown));
        // Six seconds after the answers opened: the choice first armed would fall due at 7 s, in
        // the middle of the repeated question, which runs from 6 to 8 s.
        double repeatAt = w.Engine.Time.time;
        w.Click("buttonRepeat");
        Assert.True(w.RunUntil(() => w.Sounds.Any(s => s.Path == "Sound/ru/1_3_4-ru"), 120));
        w.RunFor(10);

        // The question is said again in full, and the choice comes 7 s after its answers are back.
        double again = w.StartOf("Sound/ru/1_1-ru", 1);
        GameWorld.Near(repeatAt, again, 2, "question repeated at the press");
        // Searching from the repeat on, the first answer sound must come 9 s later: 2 s of
        // question and the full 7 s of waiting.
        double chosen = w.StartOfPrefix("Sound/answer", again);
        GameWorld.Near(again + GameWorld.Question + 7.0, chosen, 2, "choice 7 s after the repeated question ends");
        // One answer sound for each of the three questions; a surviving choice would add another.
        Assert.Equal(3, Count(w, "Sound/answer"));
        for (int q = 1; q <= 3; q++) Assert.Equal(1, Count(w, $"Sound/ru/1_{q}_4-ru"));
        // Each later question is chosen only once its answers are in view, 7 s after its question ends.
        foreach (int q in new[] { 2, 3 })
        {
            double question = w.StartOf($"Sound/ru/1_{q}-ru");
            GameWorld.Near(question + GameWorld.Question + 7.0, w.StartOfPrefix("Sound/answer", question), 2, $"choice of question {q}");
        }
    }

    [Fact]
    public void A_touch_during_a_repeated_question_decides_it_and_leaves_no_second_choice_behind()
    {
        using var w = new GameWorld(manual: false, text: true);
        // A long verdict: the next question is being asked when a left-over choice would fall due.
        w.World.WriteWav("Sound/ru/1_1_4-ru", 6.0);
        Assert.True(w.RunUntil(() => w.Game.buttonRepeat.IsEnable, 10));
        w.RunFor(1);
        w.Click("buttonRepeat");
        w.RunFor(0.5);
        // The answers stay in view while the question is said again, and may be touched.
        w.Click(TrueSide(w).gameObject.name);
        Assert.True(w.RunUntil(() => w.Sounds.Any(s => s.Path == "Sound/ru/1_3_4-ru"), 120));
        w.RunFor(10);

        Assert.Equal(3, Count(w, "Sound/answer"));
        // Also covers questions 2 and 3: the automatic choice takes the true answer.
        Assert.Equal(0, Count(w, "Sound/wrong"));
        foreach (int q in new[] { 2, 3 })
        {
            double question = w.StartOf($"Sound/ru/1_{q}-ru");
            GameWorld.Near(question + GameWorld.Question + 7.0, w.StartOfPrefix("Sound/answer", question), 2, $"choice of question {q}");
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_touch_keeps_the_touched_answer_judges_it_and_shows_the_verdict_as_it_is_said(bool touchTrue)
    {
        using var w = new GameWorld(manual: true, text: true);
        int cut = 0;
        w.Engine.Audio.SoundsCut += n => cut += n;
        Assert.True(w.RunUntil(() => w.Game.textGameLeft.IsButtonActive, 10));
        // The answers are being read when the child touches one.
        w.RunFor(1.5);
        var touched = touchTrue ? TrueSide(w) : FalseSide(w);
        var other = touchTrue ? FalseSide(w) : TrueSide(w);
        double at = w.Engine.Time.time;
        w.Click(touched.gameObject.name);

        // The reading begins 1 s after the question, so the touch comes about half a second into a
        // clip of at least 1.25 s.
        Assert.True(cut > 0, "the reading is cut");
        Assert.True(touched.IsShow);
        Assert.False(other.IsShow);
        Assert.False(touched.IsButtonActive || other.IsButtonActive);
        Assert.False(w.Game.buttonRepeat.gameObject.activeSelf);
        // A second touch, on the answer left in view, is ignored.
        w.Click(touched.gameObject.name);
        w.RunFor(8);

        string sound = touchTrue ? "Sound/right" : "Sound/wrong";
        double r = touchTrue ? GameWorld.Right : GameWorld.Wrong;
        string voice = touchTrue ? "Sound/ru/yes" : "Sound/ru/no";
        double y = GameWorld.Generic[touchTrue ? "yes" : "no"];
        double answerSound = w.StartOf("Sound/answer");
        // Click sets the press half a frame ahead, hence the added F / 2.
        GameWorld.Near(at + F / 2, answerSound, 2, "answer sound at the touch");
        Assert.Equal(1, Count(w, "Sound/answer"));
        double judged = w.StartOf(sound);
        // Each step overlaps the one before: the judging sound starts halfway through the answer
        // sound, and the voice halfway through the judging sound. For a true answer touched at 0
        // that gives 0.125 and 0.375 s.
        GameWorld.Near(answerSound + GameWorld.AnswerSound / 2, judged, 1, "right or wrong sound");
        Assert.Equal(0, Count(w, touchTrue ? "Sound/wrong" : "Sound/right"));
        GameWorld.Near(judged + r / 2, w.StartOfPrefix(voice, judged), 1, "yes or no voice");
        double verdict = w.StartOf("Sound/ru/1_1_4-ru");
        // The verdict waits for the full judging sound plus the full voice, although these
        // overlap: for a true answer 0.125 + 0.5 + 1.0 = 1.625 s. The next question then follows
        // at 1.625 + 2.5 + 0.5 = 4.625 s, within the 8 s run above.
        GameWorld.Near(judged + r + y, verdict, 1, "verdict clip");
        GameWorld.Near(verdict + GameWorld.Verdict + 0.5, w.StartOf("Sound/ru/1_2-ru"), 2, "next question");
        // Nothing of the cut reading starts after the touch.
        Assert.DoesNotContain(w.Sounds, s => s.Path.StartsWith("Sound/ru/1_1_", StringComparison.Ordinal) && s.Path != "Sound/ru/1_1_4-ru" && s.Time > at);
    }

    [Fact]
    public void The_verdict_text_replaces_the_answer_when_the_verdict_is_said()
    {
        using var w = new GameWorld(manual: true, text: true);
        Assert.True(w.RunUntil(() => w.Game.textGameLeft.IsButtonActive, 10));
        w.Click(TrueSide(w).gameObject.name);
        Assert.True(w.RunUntil(() => w.Sounds.Any(s => s.Path == "Sound/ru/1_1_4-ru"), 5));
        Assert.True(w.Game.textInformation.IsShow);
        // The text of picture 1, question 1, as GameWorld.Document writes it.
        Assert.Equal("V1.1", Shown(w.Game.textInformation));
        Assert.False(w.Game.textGameLeft.IsShow || w.Game.textGameRight.IsShow);
        // It stays until the next question's text replaces it.
        Assert.True(w.RunUntil(() => w.Sounds.Any(s => s.Path == "Sound/ru/1_2-ru"), 5));
        Assert.Equal("Q1.2", Shown(w.Game.textInformation));
    }

    [Fact]
    public void Unanswered_the_answers_are_read_left_first_then_the_prompt_and_the_repeat_keep_the_sides()
    {
        using var w = new GameWorld(manual: true, text: true);
        Assert.True(w.RunUntil(() => w.Game.textGameLeft.IsButtonActive, 10));
        Assert.Equal("Q1.1", Shown(w.Game.textInformation));
        Assert.False(w.Game.textInformation.IsShow);
        // Noted before time runs on, because the repeat must use these same clips and texts on the
        // same sides.
        string left = w.Game.textGameLeft.GetAnswerSoundString(), right = w.Game.textGameRight.GetAnswerSoundString();
        string leftText = Shown(w.Game.textGameLeft), rightText = Shown(w.Game.textGameRight);
        // Clip 1 belongs to the true answer, so it must be on the side that reports IsRight.
        Assert.Contains("1_1_1-ru", w.Game.textGameLeft.IsRight ? left : right);
        // Enough for the longest case: 1 s of pause, 1.25 + 0.5 + 1.75 s of reading and 11 s of
        // silence make 15.5 s.
        w.RunFor(18);

        double question = w.StartOf("Sound/ru/1_1-ru");
        GameWorld.Near(FirstQuestion, question, 2, "question");
        double a = w.StartOf(left);
        GameWorld.Near(question + GameWorld.Question + 1, a, 1, "left answer a second after the question");
        // The prefix also fits the or_text_ prompt, but that comes later, so the first match after
        // the left answer is the short "or".
        double or = w.StartOfPrefix("Sound/ru/or_", a);
        GameWorld.Near(a + Length(left), or, 1, "or after the left answer");
        double b = w.StartOf(right);
        GameWorld.Near(or + GameWorld.Generic["or_"], b, 1, "right answer after or");
        double end = b + Length(right);
        GameWorld.Near(end + 5, w.StartOfPrefix("Sound/ru/or_text_"), 2, "prompt five seconds after the reading");
        double again = w.StartOf("Sound/ru/1_1-ru", 1);
        GameWorld.Near(end + 11, again, 2, "question again eleven seconds after the reading");

        // The repeat says the same answers in the same order and keeps them in view; the question text stays away.
        Assert.True(w.RunUntil(() => w.Sounds.Count(s => s.Path == right) == 2, 10));
        Assert.True(w.StartOf(left, 1) > again && w.StartOf(left, 1) < w.StartOf(right, 1));
        Assert.Equal((leftText, rightText), (Shown(w.Game.textGameLeft), Shown(w.Game.textGameRight)));
        Assert.True(w.Game.textGameLeft.IsShow && w.Game.textGameRight.IsShow);
        Assert.False(w.Game.textInformation.IsShow);
        // In manual mode waiting through the prompt and the repeat decides nothing.
        Assert.Equal(0, Count(w, "Sound/answer"));
    }

    [Fact]
    public void Before_the_answers_appear_they_are_out_of_view_and_take_no_touch()
    {
        using var w = new GameWorld(manual: true, text: true);
        Assert.True(w.RunUntil(() => w.Sounds.Any(s => s.Path == "Sound/ru/1_1-ru"), 10));
        Assert.True(w.Game.textInformation.IsShow);
        foreach (var t in new[] { w.Game.textGameLeft, w.Game.textGameRight })
        {
            Assert.False(t.IsShow || t.IsButtonActive);
            // Being out of view is not enough; the collider must be off too, or a touch at that
            // place could still find the text.
            Assert.False(t.GetComponent<BoxCollider2D>()!.enabled);
            w.Click(t.gameObject.name);
        }
        Assert.False(w.Game.buttonRepeat.gameObject.activeSelf);
        // Two clicks and this second take about 1.1 s, so the 2 s question is still being said and
        // the answers are still closed.
        w.RunFor(1);
        Assert.Equal(0, Count(w, "Sound/answer"));
    }
}
