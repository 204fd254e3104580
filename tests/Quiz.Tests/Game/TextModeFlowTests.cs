using Engine2D;

namespace Quiz.Tests.Game;

/// <summary>Text mode played through the scene: readings, prompts, touches, the automatic choice and repeats.</summary>
public class TextModeFlowTests
{
    private const double F = GameWorld.Frame;
    // Opening fade, then "look" and "think": the first question starts here.
    private const double FirstQuestion = 0.6 + 1.0 + 1.5;

    private static void Near(double expected, double actual, int frames, string what)
    {
        double tol = frames * F + 1e-4;
        Assert.True(Math.Abs(expected - actual) <= tol, $"{what}: expected {expected:0.000} ± {tol:0.000}, got {actual:0.000}");
    }

    private static Game_Text TrueSide(GameWorld w) => w.Game.textGameLeft.IsRight ? w.Game.textGameLeft : w.Game.textGameRight;
    private static Game_Text FalseSide(GameWorld w) => w.Game.textGameLeft.IsRight ? w.Game.textGameRight : w.Game.textGameLeft;
    private static string Shown(Game_Text t) => t.GetComponent<TextMesh>()!.text;
    private static int Count(GameWorld w, string path, double after = -1) => w.Sounds.Count(s => s.Path == path && s.Time > after + 1e-9);

    private static double Length(string answerClip) => GameWorld.AnswerLength(answerClip[^4] - '0');

    [Fact]
    public void Automatic_choice_armed_before_a_repeat_does_not_survive_it_and_each_question_is_judged_once()
    {
        using var w = new GameWorld(manual: false, text: true);
        Assert.True(w.RunUntil(() => w.Game.buttonRepeat.IsEnable, 10));
        double shown = w.Engine.Time.time;
        // The repeat comes less than a question's length before the automatic choice is due.
        w.RunFor(7.0 - GameWorld.Question / 2 - (w.Engine.Time.time - shown));
        double repeatAt = w.Engine.Time.time;
        w.Click("buttonRepeat");
        Assert.True(w.RunUntil(() => w.Sounds.Any(s => s.Path == "Sound/ru/1_3_4-ru"), 120));
        w.RunFor(10);

        // The question is said again in full, and the choice comes 7 s after its answers are back.
        double again = w.StartOf("Sound/ru/1_1-ru", 1);
        Near(repeatAt, again, 2, "question repeated at the press");
        double chosen = w.StartOfPrefix("Sound/answer", again);
        Near(again + GameWorld.Question + 7.0, chosen, 2, "choice 7 s after the repeated question ends");
        Assert.Equal(3, Count(w, "Sound/answer"));
        for (int q = 1; q <= 3; q++) Assert.Equal(1, Count(w, $"Sound/ru/1_{q}_4-ru"));
        // Each later question is chosen only once its answers are in view, 7 s after its question ends.
        foreach (int q in new[] { 2, 3 })
        {
            double question = w.StartOf($"Sound/ru/1_{q}-ru");
            Near(question + GameWorld.Question + 7.0, w.StartOfPrefix("Sound/answer", question), 2, $"choice of question {q}");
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
        Assert.Equal(0, Count(w, "Sound/wrong"));
        foreach (int q in new[] { 2, 3 })
        {
            double question = w.StartOf($"Sound/ru/1_{q}-ru");
            Near(question + GameWorld.Question + 7.0, w.StartOfPrefix("Sound/answer", question), 2, $"choice of question {q}");
        }
    }
}
