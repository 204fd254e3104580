/*
 * Checks the way from the JSON question document to a TextQuestionStruct. Document and
 * TextWorld.Question write the JSON, TextWorld stores it as Text/Text.json, and
 * Game_TextController loads it at start or on first use and looks questions up by group and
 * number. Some tests skip the controller and build the struct from a parsed node, to look at sizes
 * and their warnings. The later tests cover a missing document, which is tried again, and a broken
 * one, which is remembered.
 */
using Engine2D;

namespace Quiz.Tests.Game;

public class TextQuestionTests
{
    /// <summary>
    /// Questions with the same group number are merged into one Group_ object, and groups keep the
    /// order of first appearance. The body is inserted as raw JSON, so it must be a complete value.
    /// </summary>
    private static string Document(params (int Group, int Question, string Body)[] questions) =>
        "{" + string.Join(",", questions.GroupBy(q => q.Group).Select(g =>
            $"\"Group_{g.Key}\":{{" + string.Join(",", g.Select(q => $"\"Question_{q.Question}\":{q.Body}")) + "}")) + "}";

    private static Game_TextController Controller(TextWorld w) =>
        new GameObject(w.Engine, "texts").AddComponent<Game_TextController>();

    [Fact]
    public void A_question_gives_its_texts_numbers_and_sizes()
    {
        string body = TextWorld.Question("", ",\"Question_Size\":50,\"Answer_True_Size\":44,\"Answer_False1_Size\":30,\"Answer_False2_Size\":31,\"Verdict_Size\":27.9");
        using var w = new TextWorld(Document((7, 1, TextWorld.Question("x")), (7, 2, body)));
        var c = Controller(w);
        w.Frame();

        var q = c.GetQuestion(7, 2)!;

        Assert.Equal(("Q", "T", "F1", "F2", "V"), (q.strQuestion, q.strAnswerTrue, q.strAnswerFalse[0], q.strAnswerFalse[1], q.strVerdict));
        Assert.Equal((50, 44, 30, 31, 27), (q.iQuestionSize, q.iAnswerTrueSize, q.iAnswerFalseSize[0], q.iAnswerFalseSize[1], q.iVerdictSize));
        Assert.Equal((7, 2), (q.GroupId, q.QuestionId));
        // A lookup builds a new struct, so code that receives one must compare contents and not
        // references.
        Assert.NotSame(q, c.GetQuestion(7, 2));
    }

    /// <summary>
    /// Zero means that no size was given, so it escapes the lower limit of 16 without a warning,
    /// and so do 0.9 and a quoted number. The cut comes before the range check: 120.5 becomes 120
    /// and is not reported.
    /// </summary>
    [Theory]
    [InlineData("", 0)]
    [InlineData(",\"Verdict_Size\":0", 0)]
    [InlineData(",\"Verdict_Size\":27.9", 27)]
    [InlineData(",\"Verdict_Size\":0.9", 0)]
    [InlineData(",\"Verdict_Size\":32", 32)]
    [InlineData(",\"Verdict_Size\":\"32\"", 0)]
    [InlineData(",\"Verdict_Size\":16", 16)]
    [InlineData(",\"Verdict_Size\":120.5", 120)]
    public void A_size_is_cut_toward_zero_and_a_missing_one_is_zero(string member, int expected)
    {
        var log = new Log { ToStderr = false, Capture = true };
        var node = JsonReader.Parse(TextWorld.Question("", member), log);

        Assert.Equal(expected, new TextQuestionStruct(node, 1, 1, log).iVerdictSize);
        Assert.Empty(log.Lines);
    }

    /// <summary>
    /// Sizes are kept within 16 to 120. The value 1e300 fits no int and must still end at 120, and
    /// a negative size goes to 16 rather than to the "not given" zero.
    /// </summary>
    [Theory]
    [InlineData("1e9", 120)]
    [InlineData("-1e9", 16)]
    [InlineData("200000", 120)]
    [InlineData("1e300", 120)]
    [InlineData("-3.7", 16)]
    [InlineData("15", 16)]
    public void A_size_outside_the_sane_range_is_clamped_with_a_warning_naming_the_question(string value, int expected)
    {
        var log = new Log { ToStderr = false, Capture = true };
        var node = JsonReader.Parse(TextWorld.Question("", ",\"Answer_True_Size\":" + value), log);

        var q = new TextQuestionStruct(node, 4, 2, log);

        Assert.Equal(expected, q.iAnswerTrueSize);
        var line = Assert.Single(log.Lines);
        Assert.Equal(LogLevel.Warning, line.Level);
        Assert.StartsWith("Text/Text Group_4/Question_2: Answer_True_Size", line.Text);
        Assert.EndsWith("clamped to " + expected, line.Text);

        // The same question looked up again is not reported again.
        Assert.Equal(expected, new TextQuestionStruct(node, 4, 2, log).iAnswerTrueSize);
        Assert.Single(log.Lines);
    }

    [Fact]
    public void A_text_nested_in_another_member_before_the_questions_own_is_the_one_taken()
    {
        var log = new Log { ToStderr = false };
        // The search for a name goes down into members in document order, so the Question inside
        // Note is reached before the outer one. Moving Note to the end would change the result.
        var node = JsonReader.Parse("{\"Note\":{\"Question\":\"nested\"},\"Question\":\"own\",\"Answer_True\":\"t\"}", log);

        var q = new TextQuestionStruct(node, 1, 1);

        Assert.Equal("nested", q.strQuestion);
        // A required text the document lacks reads as empty rather than failing.
        Assert.Equal("", q.strVerdict);
    }

    [Fact]
    public void A_group_without_the_question_lends_it_from_a_later_group()
    {
        using var w = new TextWorld(Document((3, 1, TextWorld.Question("3-1")), (4, 1, TextWorld.Question("4-1")), (4, 2, TextWorld.Question("4-2"))));
        var c = Controller(w);

        var q = c.GetQuestion(3, 2)!;

        Assert.Equal("Q4-2", q.strQuestion);
        // The struct keeps the numbers asked for, not those of the lending group 4, so a sound
        // path built from it would name 3_2. Lending needs an existing group: group 5 gives null
        // although others have a question 1.
        Assert.Equal((3, 2), (q.GroupId, q.QuestionId));
        Assert.Null(c.GetQuestion(4, 3));
        Assert.Null(c.GetQuestion(5, 1));
    }

    [Fact]
    public void The_document_loads_before_the_first_frame_or_on_first_use()
    {
        using var w = new TextWorld(Document((1, 1, TextWorld.Question("a"))));
        var started = Controller(w);
        var lazy = new GameObject(w.Engine, "lazy").AddComponent<Game_TextController>();
        // A disabled controller is not started by the frame, so its document has to come from the
        // first read of JObject.
        lazy.enabled = false;
        w.Frame();

        Assert.NotNull(started.JObject);
        Assert.Equal(JSONNodeType.OBJECT, lazy.JObject!.type);
        Assert.Equal("Qa", lazy.GetQuestion(1, 1)!.strQuestion);
    }

    [Fact]
    public void A_missing_document_is_logged_at_start_and_at_every_lookup_and_gives_no_question()
    {
        using var w = new TextWorld();
        var c = Controller(w);
        w.Frame();
        Assert.Equal(1, w.Count(LogLevel.Error, "Load Error text"));

        Assert.Null(c.GetQuestion(1, 1));
        Assert.Null(c.GetQuestion(1, 2));
        // One error from the start plus one from each of the two lookups: a missing document is
        // looked for again on each call.
        Assert.Equal(3, w.Count(LogLevel.Error, "Load Error text"));

        // Once the document is there, the next lookup loads it.
        w.Write("Text/Text.json", Document((1, 2, TextWorld.Question("late"))));
        Assert.Equal("Qlate", c.GetQuestion(1, 2)!.strQuestion);
        Assert.Equal(3, w.Count(LogLevel.Error, "Load Error text"));
    }

    [Fact]
    public void An_asset_of_another_kind_at_the_path_counts_as_missing()
    {
        using var w = new TextWorld();
        // Asset paths carry no extension, so this file answers to Text/Text as well, but it is not
        // a text asset.
        w.Write("Text/Text.png", "not a text asset");
        var c = Controller(w);

        Assert.Null(c.JObject);
        Assert.Equal(1, w.Count(LogLevel.Error, "Load Error text"));
    }

    [Fact]
    public void A_document_that_does_not_parse_gives_no_question_and_is_parsed_and_reported_once_per_run()
    {
        using var w = new TextWorld("{\"Group_1\":");
        var c = Controller(w);
        w.Frame();

        Assert.Null(c.GetQuestion(1, 1));
        Assert.Null(c.GetQuestion(1, 2));
        Assert.Null(c.JObject);
        // The next game scene has a controller of its own; the same broken text is not parsed again.
        var next = Controller(w);
        w.Frame();
        Assert.Null(next.GetQuestion(1, 1));

        var error = Assert.Single(w.Engine.Log.Lines, l => l.Level == LogLevel.Error);
        Assert.StartsWith("Text/Text: JSON parse error at line 1", error.Text);

        // A mended document is read by the next scene.
        w.Write("Text/Text.json", Document((1, 1, TextWorld.Question("fixed"))));
        Assert.Equal("Qfixed", Controller(w).GetQuestion(1, 1)!.strQuestion);
    }
}
