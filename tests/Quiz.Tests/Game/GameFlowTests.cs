/*
 * Plays the quiz scene in simulated time and checks what is said, when, and how answers lead on to
 * the next question, picture or scene. GameWorld builds the scene, RunFor and RunUntil advance it,
 * and the sounds it records with their start times serve as the timeline that the tests measure.
 * Sound paths carry the picture, question and answer numbers: 1_1-ru is a question, 1_1_2-ru its
 * second answer and 1_1_4-ru the verdict, while answer 1 is the true one. Timings are chained,
 * each expected start being worked out from an earlier sound's start and length, so one late step
 * shows up at its own check.
 */
using System.Numerics;
using Engine2D;
using Quiz.Tests.Support;

namespace Quiz.Tests.Game;

public class GameFlowTests
{
    /// <summary>
    /// The length of one simulated frame, used as slack where two events may fall in the same step.
    /// </summary>
    private const double F = GameWorld.Frame;

    [Fact]
    public void Manual_picture_mode_says_the_intro_question_and_answer_then_prompts_and_repeats()
    {
        using var w = new GameWorld(manual: true);
        // The first answer is drawn at random when the game starts. It is read here because the
        // sound file and its length depend on it.
        int a = w.Game._list_answer.Single();
        Assert.Equal(new[] { 1 }, w.Game._list_question);
        Assert.True(w.RunUntil(() => w.Game.buttonYes.IsEnable, 10));
        double enabledAt = w.Engine.Time.time;
        // The run has to be long enough to reach the second playing of the question, which follows
        // the intro, question, answer, prompt and their pauses.
        w.RunFor(25);

        double look = w.StartOfPrefix("Sound/ru/look");
        double think = w.StartOfPrefix("Sound/ru/think_");
        double q = w.StartOf("Sound/ru/1_1-ru");
        double ans = w.StartOf($"Sound/ru/1_1_{a}-ru");
        double prompt = w.StartOfPrefix("Sound/ru/yes_no");
        // The index 1 asks for the second time this sound was played.
        double again = w.StartOf("Sound/ru/1_1-ru", 1);
        GameWorld.Near(0.6, look, 2, "intro after the opening fade");
        GameWorld.Near(look + GameWorld.Generic["look"], think, 1, "think after look");
        GameWorld.Near(think + GameWorld.Generic["think_"], q, 2, "question after the intro");
        GameWorld.Near(q + GameWorld.Question, enabledAt, 1, "buttons alive when the question ends");
        GameWorld.Near(q + GameWorld.Question + 1, ans, 1, "answer one second after the question");
        GameWorld.Near(ans + GameWorld.AnswerLength(a) + 5, prompt, 2, "prompt five seconds after the answer");
        GameWorld.Near(prompt + 6, again, 2, "question repeated six seconds after the prompt");
        // Repeating the question must not draw another answer; the list still has the one from the
        // start.
        Assert.Equal(a, w.Game._list_answer.Single());
    }

    [Fact]
    public void The_three_answers_of_a_question_never_repeat_and_the_true_one_comes_first_second_or_third_alike()
    {
        // The game is built but not started, so nothing but this test draws from the lists.
        using var w = new GameWorld(manual: true, started: false);
        var g = w.Game;
        var place = new int[3];
        for (int i = 0; i < 600; i++)
        {
            g._list_answer = new List<int>();
            for (int k = 0; k < 3; k++) g.GenerateAnswer();
            Assert.Equal(new[] { 1, 2, 3 }, g._list_answer.Order());
            // Answer 1 is the true one, so its index is the position at which the child would hear
            // it.
            place[g._list_answer.IndexOf(1)]++;
        }
        // With 600 rounds and three places about 200 are expected in each. The standard deviation
        // is about 11.5, so a margin of 50 passes an even draw and fails a clearly biased one.
        Assert.All(place, n => Assert.InRange(n, 150, 250));
        g._list_question = new List<int>();
        for (int k = 0; k < 3; k++) g.GenerateQuestion();
        // Questions come in their numbered order, unlike the answers, which are shuffled.
        Assert.Equal(new[] { 1, 2, 3 }, g._list_question);
    }

    [Fact]
    public void Automatic_picture_mode_reads_three_answers_then_praises_and_gives_the_verdict()
    {
        using var w = new GameWorld(manual: false);
        w.RunFor(30);
        // The verdict shares the prefix of the answers, so it is filtered out by its ending _4-ru.
        var answers = w.Sounds.Where(s => s.Path.StartsWith("Sound/ru/1_1_", StringComparison.Ordinal) && !s.Path.EndsWith("_4-ru", StringComparison.Ordinal)).ToList();
        Assert.Equal(3, answers.Count);
        // "Sound/ru/1_1_" is 13 characters long, so index 13 is the answer digit: for
        // Sound/ru/1_1_2-ru it is '2', and subtracting '0' gives 2.
        Assert.Equal(new[] { 1, 2, 3 }, answers.Select(s => s.Path[13] - '0').OrderBy(k => k));
        for (int i = 1; i < 3; i++)
        {
            int prev = answers[i - 1].Path[13] - '0';
            GameWorld.Near(answers[i - 1].Time + GameWorld.AnswerLength(prev) + 3, answers[i].Time, 2, $"answer {i + 1} three seconds after the previous one");
        }
        Assert.DoesNotContain(w.Sounds, s => s.Path.StartsWith("Sound/ru/yes_no", StringComparison.Ordinal));
        int last = answers[2].Path[13] - '0';
        // The prefix would also match the yes_no prompts, but the check above has shown that
        // automatic mode plays none.
        double praise = w.StartOfPrefix("Sound/ru/yes", answers[2].Time);
        GameWorld.Near(answers[2].Time + GameWorld.AnswerLength(last) + 3, praise, 2, "praise after the third answer's pause");
        double verdict = w.StartOf("Sound/ru/1_1_4-ru");
        GameWorld.Near(praise + GameWorld.Generic["yes"] + 0.5, verdict, 1, "verdict half a second after the praise");
        double next = w.StartOf("Sound/ru/1_2-ru");
        GameWorld.Near(verdict + GameWorld.Verdict + 0.5, next, 2, "next question half a second after the verdict");
    }

    [Fact]
    public void Automatic_mode_moves_to_the_next_picture_five_and_a_half_seconds_after_the_last_verdict()
    {
        // Starts at the last picture so that the move to the next one also covers the return from
        // 100 to 1.
        using var w = new GameWorld(picture: 100, manual: false);
        var loads = new List<(string Scene, double Time)>();
        w.Engine.Scenes.SceneLoaded += s => loads.Add((s, w.Engine.Time.time));
        Assert.True(w.RunUntil(() => w.Sounds.Any(s => s.Path == "Sound/ru/100_3_4-ru"), 120));
        double lastVerdict = w.StartOf("Sound/ru/100_3_4-ru");
        var next = w.Game.buttonNext.transform;
        // Stops 0.4 seconds after the verdict ends, just short of the half second at which the
        // button starts to slide in. The further 0.7 seconds bring it to 1.1, when the slide has
        // finished.
        w.RunFor(GameWorld.Verdict + 0.4);
        Assert.True(next.position.Y < -300, "next waits out of view until half a second after the verdict");
        w.RunFor(0.7);
        Assert.Equal(-145f, next.position.Y, 1);
        // The selected picture has not changed yet; the button's arrival comes before the move
        // itself.
        Assert.Equal(100, ConfigMain.ISelectImg);

        Assert.True(w.RunUntil(() => loads.Count > 0, 10));
        Assert.Equal(1, ConfigMain.ISelectImg);
        // Five seconds after the slide starts the closing fade begins; the next scene loads when it is black.
        GameWorld.Near(lastVerdict + GameWorld.Verdict + 5.5 + CameraFadeController.timeCameraFade, loads[0].Time, 4, "next picture");
        // Runs on well past the change to show that it loads one scene and that the new picture
        // starts its own first question.
        w.RunFor(5);
        Assert.Single(loads);
        Assert.Contains(w.Sounds, s => s.Path == "Sound/ru/1_1-ru");
    }

    /// <summary>
    /// The last number in a row is the answer being judged. With { 2, 3 } and "buttonNo", answer 3
    /// is false, so "no" is right and answer 1, the one left, follows. A right "yes" or a wrong
    /// judgement ends the question, and so does a right "no" once three answers have been given, as
    /// with { 2, 1, 3 }.
    /// </summary>
    public static TheoryData<int[], string, string, int?> Judgements => new()
    {
        // presented answers so far, button, judgement, the answer said next (null: the question ends)
        { new[] { 1 }, "buttonYes", "right", null },
        { new[] { 2 }, "buttonYes", "wrong", null },
        { new[] { 1 }, "buttonNo", "wrong", null },
        { new[] { 2, 3 }, "buttonNo", "right", 1 },
        { new[] { 3, 2 }, "buttonNo", "right", 1 },
        { new[] { 2, 1, 3 }, "buttonNo", "right", null },
        { new[] { 2, 3, 1 }, "buttonNo", "wrong", null },
    };

    [Theory]
    [MemberData(nameof(Judgements))]
    public void Picture_answers_are_judged_and_end_the_question_or_present_the_next(int[] presented, string button, string judgement, int? nextAnswer)
    {
        using var w = new GameWorld(manual: true);
        // Replaces the randomly drawn list before the buttons come alive, since the judgement goes
        // by the last entry in it.
        w.Game._list_answer = presented.ToList();
        Assert.True(w.RunUntil(() => w.Game.buttonYes.IsEnable, 10));
        double clickAt = w.Engine.Time.time;
        w.Click(button);
        // The button goes dead on the click itself, so a second press cannot be judged while the
        // first is still playing out.
        Assert.False(w.Game.buttonYes.IsEnable);
        w.RunFor(8);

        string own = button == "buttonYes" ? "Sound/ru/yes0-ru" : "Sound/ru/no0-ru";
        double ownAt = w.StartOf(own);
        double ownLen = button == "buttonYes" ? GameWorld.SmileYes : GameWorld.SmileNo;
        GameWorld.Near(w.StartOf("Sound/answer"), ownAt + ownLen, 1, "answer sound after the child's own word");
        double judged = w.StartOf(judgement == "right" ? "Sound/right" : "Sound/wrong");
        GameWorld.Near(ownAt + ownLen, judged, 1, "judgement with the answer sound");
        Assert.DoesNotContain(w.Sounds, s => s.Path == (judgement == "right" ? "Sound/wrong" : "Sound/right"));
        Assert.Equal(0, w.Game.wrongCount);
        // The child's word may be stamped with the same frame as the click, hence the one frame of
        // slack.
        Assert.True(clickAt < ownAt + F);

        bool ended = w.Sounds.Any(s => s.Path == "Sound/ru/1_1_4-ru");
        if (nextAnswer is int k)
        {
            Assert.False(ended);
            // The time is compared because the same answer may already have been spoken before the
            // click.
            Assert.Contains(w.Sounds, s => s.Path == $"Sound/ru/1_1_{k}-ru" && s.Time > judged);
            Assert.Equal(presented.Length + 1, w.Game._list_answer.Count);
        }
        else
        {
            Assert.True(ended, "the verdict should follow");
            // The search starts at the judgement because the child's own word, yes0-ru or no0-ru,
            // has the same prefix and was played earlier.
            double voice = w.StartOfPrefix(judgement == "right" ? "Sound/ru/yes" : "Sound/ru/no", judged);
            // Praise is followed by half a second of silence before the verdict; after a "no" the
            // verdict comes at once.
            double pause = judgement == "right" ? 0.5 : 0;
            GameWorld.Near(voice + GameWorld.Generic[judgement == "right" ? "yes" : "no"] + pause, w.StartOf("Sound/ru/1_1_4-ru"), 2, "verdict");
        }
    }

    [Fact]
    public void The_smile_flies_up_with_the_judgement_and_comes_back_to_rest()
    {
        using var w = new GameWorld(manual: true);
        // Answer 1 is the true one, so "yes" is right whatever the game had drawn.
        w.Game._list_answer = new List<int> { 1 };
        Assert.True(w.RunUntil(() => w.Game.buttonYes.IsEnable, 10));
        w.Click("buttonYes");
        var smile = w.Game.flySmileSprite;
        Assert.True(w.RunUntil(() => smile.transform.position.Y > -101, 3));
        Assert.Equal("yes2", smile.spriteName);
        Assert.Equal("yes_on-ru", w.Engine.Find("buttonYes")!.transform.Find("text")!.gameObject.GetComponent<SpriteRenderer>()!.spriteName);
        w.RunFor(4);
        // Back at its resting height, below the -101 it passed on the way up, so the next
        // judgement can start the flight again.
        Assert.Equal(-450f, smile.transform.position.Y, 2);
    }

    [Fact]
    public void Automatic_text_mode_chooses_the_true_answer_seven_seconds_after_the_answers_appear_cutting_the_reading()
    {
        // Long answers make sure that a voice is still reading when the seven seconds are up;
        // otherwise there would be nothing to cut.
        using var w = new GameWorld(manual: false, text: true, longAnswers: true);
        int cut = 0;
        w.Engine.Audio.SoundsCut += n => cut += n;
        Assert.True(w.RunUntil(() => w.Game.textGameLeft.IsShow, 10));
        double shownAt = w.Engine.Time.time;
        Assert.False(w.Game.buttonYes.gameObject.activeSelf);
        Assert.True(w.Game.buttonRepeat.gameObject.activeSelf);
        Assert.False(w.Game.textInformation.IsShow);
        Assert.True(w.RunUntil(() => w.Sounds.Any(s => s.Path == "Sound/answer"), 10));
        double chosenAt = w.StartOf("Sound/answer");
        GameWorld.Near(shownAt + 7.0, chosenAt, 1, "automatic choice");
        Assert.True(cut > 0, "the reading still under way is cut");
        // The true answer may be on either side, so the sides are told apart by IsRight and not by
        // position.
        var trueSide = w.Game.textGameLeft.IsRight ? w.Game.textGameLeft : w.Game.textGameRight;
        var falseSide = trueSide == w.Game.textGameLeft ? w.Game.textGameRight : w.Game.textGameLeft;
        Assert.True(trueSide.IsShow);
        Assert.False(falseSide.IsShow);
        w.RunFor(4);
        Assert.Contains(w.Sounds, s => s.Path == "Sound/right");
        // The information text was hidden when the answers appeared and is shown after the choice.
        Assert.True(w.Game.textInformation.IsShow);
        Assert.Equal("V1.1", w.Engine.Find("textInformation")!.GetComponent<TextMesh>()!.text);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Missing_question_texts_are_logged_and_the_game_still_answers_the_buttons(bool textMode)
    {
        // Without written texts text mode has nothing to touch: the picture is played with yes and no.
        using var w = new GameWorld(picture: 5, manual: true, text: textMode, picturesWithTexts: new[] { 1, 2 });
        // Text mode normally hides this button. Here it is active in both rows, because without
        // texts the picture falls back to yes and no.
        Assert.True(w.Game.buttonYes.gameObject.activeSelf);
        Assert.True(w.RunUntil(() => w.Game.buttonYes.IsEnable, 10));
        Assert.Contains(w.World.Lines(LogLevel.Error), l => l.Contains("picture 5") && l.Contains("question 1"));
        w.Click("buttonYes");
        w.RunFor(6);
        Assert.Contains(w.Sounds, s => s.Path == "Sound/ru/yes0-ru");
        // "Yes" ends the question whether the drawn answer is true or false, so the verdict is
        // expected without knowing which one was drawn.
        Assert.Contains(w.Sounds, s => s.Path == "Sound/ru/5_1_4-ru");
    }

    [Fact]
    public void Back_fades_to_the_menu_once_and_a_second_press_is_ignored()
    {
        using var w = new GameWorld(manual: true);
        var loads = new List<string>();
        w.Engine.Scenes.SceneLoaded += loads.Add;
        Assert.True(w.RunUntil(() => w.Game.buttonYes.IsEnable, 10));
        w.Click("buttonBack");
        w.Click("buttonBack");
        // After 0.3 seconds the screen is still fading, so no scene may have loaded yet; one more
        // second is enough for the fade to finish.
        w.RunFor(0.3);
        Assert.Empty(loads);
        w.RunFor(1);
        Assert.Equal(new[] { "MainMenu" }, loads);
    }

    [Fact]
    public void Next_after_picture_100_leads_to_picture_1_and_a_second_press_is_ignored()
    {
        using var w = new GameWorld(picture: 100, manual: true);
        var loads = new List<string>();
        w.Engine.Scenes.SceneLoaded += loads.Add;
        w.RunFor(1);
        // The handlers are called directly, one after another in the same frame. If the second
        // call counted, the picture would become 2, and if Back counted, the menu would load.
        w.Game.OnButtonNext(w.Game.buttonNext);
        w.Game.OnButtonNext(w.Game.buttonNext);
        w.Game.OnButtonBack(w.Game.buttonBack);
        w.RunFor(2);
        Assert.Equal(new[] { "Game" }, loads);
        Assert.Equal(1, ConfigMain.ISelectImg);
        Assert.Equal("Img_1", w.Game.script_BackGround.pngName.Single());
    }

    [Fact]
    public void Next_releases_the_previous_picture_and_keeps_the_images_both_scenes_show()
    {
        using var w = new GameWorld(picture: 1, manual: true);
        // Gives picture 2 an image file, so that the scene after this one has something to load.
        w.World.WriteBytes("Images/Img_2.png", TestWorld.Png(80, 60));
        var first = SpriteTexturesController.GetLoadedTexture("Images/Img_1")!;
        var backdrop = SpriteTexturesController.GetLoadedTexture("Images/bg_game")!;
        Assert.NotNull(first);
        Assert.NotNull(backdrop);
        w.RunFor(1);
        w.Game.OnButtonNext(w.Game.buttonNext);
        // Waits until the new scene has taken over and its back button works again, so the checks
        // do not look at a transition still under way.
        Assert.True(w.RunUntil(() => w.Game.script_BackGround.pngName.Single() == "Img_2" && w.Game.isButtonBackEnable, 3));
        w.RunFor(0.1);

        Assert.Equal(new[] { "Images/Img_2", "Images/bg_game" }, SpriteTexturesController.Loaded.Select(c => c.name).Order(StringComparer.Ordinal));
        Assert.True(first.IsReleased, "the previous picture is unloaded");
        // The same instance shows that the backdrop was kept across the change and not freed and
        // loaded again.
        Assert.Same(backdrop, SpriteTexturesController.GetLoadedTexture("Images/bg_game"));
        Assert.False(backdrop.IsReleased);
        Assert.DoesNotContain(first, w.Engine.Textures.Live);
    }

    /// <summary>
    /// A larger view moves the picture up and makes it smaller: half-height 384 gives y 60 and
    /// height 650, while 400 gives 120 and 564.
    /// </summary>
    [Theory]
    [InlineData(384f, 60f, 650f)]
    [InlineData(400f, 120f, 564f)]
    public void The_picture_is_laid_out_by_the_view_height(float orthographicSize, float y, float height)
    {
        using var w = new GameWorld(started: false);
        // The scene is built; its first frame has not run yet.
        w.Engine.MainCamera!.orthographicSize = orthographicSize;
        // The view size has to be set before this first run, because the layout is worked out from
        // it when the game starts.
        w.RunFor(0.1);
        var picture = w.Game.script_BackGround;
        Assert.Equal(y, picture.transform.position.Y, 3);
        Assert.Equal(10f, picture.transform.position.Z, 3);
        Assert.Equal(-height, picture.transform.localScale.Y, 2);
        // The width follows from the height by the picture's 96 to 72 shape: 650 gives about 866.7
        // and 564 gives 752. Both scales are negative, and the signs belong to the expected
        // values.
        Assert.Equal(-96f / 72f * height, picture.transform.localScale.X, 1);
    }
}
