/*
 * Checks how a Game_Text object turns a question into what the player sees, touches and hears.
 * Text builds the object, Question builds the struct from JSON, and a test hands the struct to
 * SetText before calling Show. SetText settles the side and the randomly drawn false answer; Show
 * writes the text and size and moves the object into view. The sound path follows the same draw,
 * so clip and screen must agree. The last two tests add pointer input and the game scene.
 */
using System.Numerics;
using Engine2D;
using Quiz.Tests.Input;
using APP_VERSION = Quiz.ConfigMain.APP_VERSION;

namespace Quiz.Tests.Game;

public class TextObjectTests
{
    /// <summary>
    /// The extra text is pasted in after the last JSON member, so it has to begin with a comma.
    /// Group and question number go straight into the struct and are not read from the JSON.
    /// </summary>
    private static TextQuestionStruct Question(string extra = "", string tag = "", int group = 7, int question = 2)
    {
        var log = new Log { ToStderr = false };
        return new TextQuestionStruct(JsonReader.Parse(TextWorld.Question(tag, extra), log), group, question);
    }

    /// <summary>A text object as the game scene has it: text mesh, button and 2D collider on one object.</summary>
    private static Game_Text Text(Engine2D.Engine engine, string name = "text")
    {
        var go = new GameObject(engine, name);
        go.transform.position = new Vector3(150, 0, 5);
        go.transform.localScale = new Vector3(200, 60, 1);
        go.AddComponent<BoxCollider2D>();
        var mesh = go.AddComponent<TextMesh>();
        mesh.text = "before";
        mesh.topColor = mesh.bottomColor = Color.white;
        var button = go.AddComponent<buttonsController>();
        button.useTouchBy = touchType.touchTestBy_collider;
        var t = go.AddComponent<Game_Text>();
        t.script_TextMesh = mesh;
        t.script_buttonsController = button;
        return t;
    }

    /// <summary>
    /// A size of 0, written or missing, gives the default of 40. A false answer does not borrow the
    /// true one's size: with Answer_True_Size 50 alone it is still drawn at 40. Type 7 matches no
    /// text, so "before" stays.
    /// </summary>
    [Theory]
    [InlineData(Game_Text.TEXT_TYPE.info_question, true, "", "Q", 40)]
    [InlineData(Game_Text.TEXT_TYPE.info_question, true, ",\"Question_Size\":32", "Q", 32)]
    [InlineData(Game_Text.TEXT_TYPE.info_verdict, true, ",\"Verdict_Size\":0", "V", 40)]
    [InlineData(Game_Text.TEXT_TYPE.info_verdict, true, ",\"Verdict_Size\":27", "V", 27)]
    [InlineData(Game_Text.TEXT_TYPE.answer, true, ",\"Answer_True_Size\":50,\"Question_Size\":32", "T", 50)]
    [InlineData(Game_Text.TEXT_TYPE.answer, false, ",\"Answer_False1_Size\":30,\"Answer_False2_Size\":31", "F", 30)]
    [InlineData(Game_Text.TEXT_TYPE.answer, false, ",\"Answer_True_Size\":50", "F", 40)]
    [InlineData((Game_Text.TEXT_TYPE)7, true, ",\"Question_Size\":32", "before", 40)]
    public void Show_draws_the_chosen_text_at_its_size_or_the_default(Game_Text.TEXT_TYPE type, bool isRight, string sizes, string text, int size)
    {
        using var w = new TextWorld();
        var t = Text(w.Engine);
        t.SetText(Question(sizes), isRight);

        t.Show(type);

        // A false text shows the false answer drawn for it, at that answer's own size.
        int n = t.NumFalseQuestion;
        string expectedText = text == "F" ? "F" + (n + 1) : text;
        // The size 30 marks the row whose false answers have sizes 30 and 31, so 30 + n follows
        // the draw: n = 1 means F2 at 31. The other false row expects 40 for either answer.
        int expectedSize = text == "F" && size == 30 ? 30 + n : size;
        Assert.Equal(expectedText, t.script_TextMesh.text);
        Assert.Equal(expectedSize, t.script_TextMesh.characterSize);
    }

    [Fact]
    public void A_backslash_before_a_double_quote_is_dropped_when_shown()
    {
        using var w = new TextWorld();
        var t = Text(w.Engine);
        var q = Question();
        // Set on the struct directly, so no JSON parser removes the escapes first. The backslash
        // and the letter n are two characters here and must not become a line break.
        q.strQuestion = "Where is \\\"Bobik\\\"? \\n stays";
        t.SetText(q, true);

        t.Show(Game_Text.TEXT_TYPE.info_question);

        Assert.Equal("Where is \"Bobik\"? \\n stays", t.script_TextMesh.text);
    }

    [Fact]
    public void Show_and_hide_move_only_the_height()
    {
        using var w = new TextWorld();
        var t = Text(w.Engine);
        t.SetText(Question(), true);

        t.Show(Game_Text.TEXT_TYPE.answer);
        Assert.True(t.IsShow);
        Assert.Equal(new Vector3(150, -312, 5), t.transform.position);

        t.Hide();
        Assert.False(t.IsShow);
        Assert.Equal(new Vector3(150, -1000, 5), t.transform.position);
    }

    [Fact]
    public void The_same_question_again_keeps_its_side_and_false_answer()
    {
        using var w = new TextWorld();
        var t = Text(w.Engine);
        t.SetText(Question(tag: "a"), false);
        int n = t.NumFalseQuestion;

        // Question builds a new struct on each pass, so sameness must come from the content and
        // not the reference. The true passed here is ignored. With a fresh draw per call, n would
        // survive all ten calls about once in 1024 runs.
        for (int i = 0; i < 10; i++) t.SetText(Question(tag: "a"), true);

        Assert.False(t.IsRight);
        Assert.Equal(n, t.NumFalseQuestion);
    }

    [Fact]
    public void Each_new_question_shows_either_false_answer_with_equal_chances()
    {
        using var w = new TextWorld(seed: 5);
        var t = Text(w.Engine);
        var counts = new int[2];
        for (int i = 0; i < 400; i++)
        {
            // The numbers stay 7 and 2; the changed texts alone make this a new question, for
            // which SetText draws again.
            t.SetText(Question(tag: i.ToString(System.Globalization.CultureInfo.InvariantCulture)), false);
            t.Show(Game_Text.TEXT_TYPE.answer);
            // The text on screen and the clip said for it agree on which false answer it is.
            bool first = t.script_TextMesh.text.StartsWith("F1", StringComparison.Ordinal);
            Assert.Equal(first ? 0 : 1, t.NumFalseQuestion);
            counts[t.NumFalseQuestion]++;
        }
        // 400 fair draws average 200 with a standard deviation of 10, so the limits lie four
        // deviations out.
        Assert.InRange(counts[0], 160, 240);
    }

    [Fact]
    public void The_answer_clip_is_1_for_the_true_text_and_2_or_3_for_the_false_one_shown()
    {
        using var w = new TextWorld();
        string L = ConfigMain.CurrentLanguages;
        var right = Text(w.Engine, "right");
        right.SetText(Question(group: 12, question: 3), true);
        // The path joins group, question and answer number, with the language as folder and
        // suffix: for ru it is Sound/ru/12_3_1-ru.
        Assert.Equal($"Sound/{L}/12_3_1-{L}", right.GetAnswerSoundString());

        var wrong = Text(w.Engine, "wrong");
        var seen = new HashSet<string>();
        // Twenty even draws would all fall on the same answer about once in 524,288 runs, so both
        // clips can be expected.
        for (int i = 0; i < 20; i++)
        {
            wrong.SetText(Question(tag: i.ToString(System.Globalization.CultureInfo.InvariantCulture), group: 12, question: 3), false);
            wrong.Show(Game_Text.TEXT_TYPE.answer);
            string clip = wrong.GetAnswerSoundString();
            // The clip names the false answer on screen: F1 is answer 2, F2 is answer 3.
            Assert.Equal(wrong.script_TextMesh.text == "F1" + i ? $"Sound/{L}/12_3_2-{L}" : $"Sound/{L}/12_3_3-{L}", clip);
            seen.Add(clip);
        }
        Assert.Equal(2, seen.Count);
    }

    [Fact]
    public void Without_question_texts_the_object_keeps_what_it_had()
    {
        using var w = new TextWorld();
        var t = Text(w.Engine);
        Assert.Equal("", t.GetAnswerSoundString());

        t.SetText(null, true);
        t.Show(Game_Text.TEXT_TYPE.info_question);
        Assert.Equal("before", t.script_TextMesh.text);

        var q = Question(tag: "a");
        t.SetText(q, true);
        // A null after a real question is ignored as a whole: the false passed with it does not
        // replace the earlier true.
        t.SetText(null, false);
        Assert.True(t.IsRight);
        Assert.Same(q, t.TextStruct);
    }

    [Theory]
    [InlineData(APP_VERSION.EditionD, true)]
    [InlineData(APP_VERSION.EditionA, false)]
    [InlineData(APP_VERSION.EditionC, false)]
    public void EditionD_colours_the_text_before_the_first_frame(APP_VERSION edition, bool coloured)
    {
        using var w = new TextWorld();
        // The edition is static configuration, so it has to be set before the frame in which the
        // object picks its colours.
        ConfigMain.VERSION_APP = edition;
        var t = Text(w.Engine);

        w.Frame();

        var expected = coloured ? Color.FromBytes(48, 0, 79) : Color.white;
        Assert.Equal((expected, expected), (t.script_TextMesh.topColor, t.script_TextMesh.bottomColor));
    }

    [Fact]
    public void A_touch_reaches_the_answer_only_while_its_button_is_active()
    {
        using var w = new TouchWorld();
        var t = Text(w.Engine);
        var clicks = new List<buttonsController>();
        t.script_buttonsController.OnButtonClick = clicks.Add;
        w.Frame();

        t.IsButtonActive = false;
        w.Click(150, 0);
        // The button is switched off through its collider, which leaves the touch test nothing to
        // hit.
        Assert.False(t.GetComponent<BoxCollider2D>()!.enabled);
        Assert.Empty(clicks);

        t.IsButtonActive = true;
        w.Click(150, 0);
        Assert.True(t.IsButtonActive);
        Assert.Equal(new[] { t.script_buttonsController }, clicks);
    }

    [Fact]
    public void The_game_scene_keeps_each_written_text_inside_its_plate_with_room_for_two_lines_at_the_default_size()
    {
        using var w = new GameWorld(manual: true, text: true);
        Assert.True(w.RunUntil(() => w.Game.textGameLeft.IsShow && w.Game.textGameRight.IsShow, 10));
        var drawn = DrawList.Build(w.Engine).Items.Where(i => i.Kind == DrawKind.Text).ToDictionary(i => i.Source!.gameObject.name);

        // A text that is hidden may be missing from the draw list, where a lookup by name would
        // throw; hence the IsShow test below.
        foreach (var t in new[] { w.Game.textGameLeft, w.Game.textGameRight, w.Game.textInformation })
        {
            string name = t.gameObject.name;
            var mesh = t.script_TextMesh;
            var plate = t.transform.Find("plate")!.gameObject.GetComponent<SpriteRenderer>()!.bounds.size;
            // The lower bound of 1 proves that a width limit is set. The height limit must hold
            // two lines, so a default size of 40 needs at least 80.
            Assert.InRange(mesh.maxWidth, 1, plate.X);
            Assert.InRange(mesh.maxHeight, 2 * t.defSize, plate.Y);
            // The limit reaches the drawer, which shrinks only what would not fit; the size itself is left as given.
            if (t.IsShow) Assert.Equal((mesh.maxHeight, (float)t.defSize), (drawn[name].MaxHeight, drawn[name].LineHeight));
        }
    }
}
