using Engine2D;

namespace Quiz.Tests.Game;

public class JsonSearchTests
{
    private static JSONNode Parse(string json)
    {
        var log = new Log { ToStderr = false };
        return JsonReader.Parse(json, log) ?? throw new InvalidOperationException("fixture does not parse");
    }

    private static string Show(JSONNode? node) => node is null ? "none" : node.type == JSONNodeType.STRING ? node.str : node.ToString();

    [Theory]
    // Direct children, one step after another.
    [InlineData("{\"Group_1\":{\"Question_1\":\"a\"}}", "Group_1,Question_1", "a")]
    // Group 3 lacks question 2: the walk goes on and finds question 2 of a later group.
    [InlineData("{\"Group_3\":{\"Question_1\":\"3-1\"},\"Group_4\":{\"Question_1\":\"4-1\",\"Question_2\":\"4-2\"}}", "Group_3,Question_2", "4-2")]
    [InlineData("{\"Group_3\":{\"Question_1\":\"3-1\"},\"Group_4\":{\"Question_1\":\"4-1\"}}", "Group_3,Question_2", "none")]
    // A name met before the first step is matched does not count.
    [InlineData("{\"Question_2\":\"early\",\"Group_3\":{\"Question_2\":\"3-2\"}}", "Group_3,Question_2", "3-2")]
    // Names are matched anywhere below, in document order, so a nested one comes first.
    [InlineData("{\"Other\":{\"x\":{\"Question\":\"nested\"}},\"Question\":\"own\"}", "Question", "nested")]
    [InlineData("{\"a\":[1,{\"b\":[{\"key\":\"in array\"}]}],\"key\":\"later\"}", "key", "in array")]
    [InlineData("[{\"x\":1},{\"key\":\"second element\"}]", "key", "second element")]
    // Case matters; a step never matched gives none.
    [InlineData("{\"question\":\"lower\"}", "Question", "none")]
    [InlineData("{\"Group_1\":{\"Question_1\":\"a\"}}", "Group_2", "none")]
    // The result is the value of the member that matched the last step, whatever its kind.
    [InlineData("{\"Group_1\":{\"Question_1\":{\"k\":1}}}", "Group_1,Question_1", "object(1)")]
    [InlineData("{\"Group_1\":{\"Question_1\":null}}", "Group_1,Question_1", "null")]
    // A repeated name is a further member; the first one matched wins.
    [InlineData("{\"k\":\"first\",\"k\":\"second\"}", "k", "first")]
    public void The_search_matches_names_depth_first_in_document_order(string json, string keys, string expected)
    {
        var root = Parse(json);

        Assert.Equal(expected, Show(JSONOController.GetObject(root, keys.Split(','))));
    }

    [Fact]
    public void No_steps_give_the_start_node()
    {
        var root = Parse("{\"a\":1}");

        Assert.Same(root, JSONOController.GetObject(root, Array.Empty<string>()));
        Assert.Same(root, JSONOController.GetObject(root, new List<JSONOControllerStruct>()));
        Assert.Null(JSONOController.GetObject(null, "a"));
    }

    [Fact]
    public void The_three_forms_search_alike()
    {
        var root = Parse("{\"url\":\"http://x\",\"data\":{\"url\":\"inner\"}}");

        Assert.Equal("http://x", JSONOController.GetObject(root, "url")!.str);
        Assert.Equal("inner", JSONOController.GetObject(root, new[] { "data", "url" })!.str);
        Assert.Equal("inner", JSONOController.GetObject(root, new List<JSONOControllerStruct>
        {
            new(JSONNodeType.OBJECT, "data"), new(JSONNodeType.OBJECT, "url"),
        })!.str);
    }

    [Fact]
    public void A_step_list_survives_its_search_and_can_be_used_again()
    {
        var root = Parse("{\"Group_1\":{\"Question_1\":\"a\"}}");
        var steps = new List<JSONOControllerStruct> { new(JSONNodeType.OBJECT, "Group_1"), new(JSONNodeType.OBJECT, "Question_1") };

        Assert.Equal("a", JSONOController.GetObject(root, steps)!.str);
        Assert.Equal(2, steps.Count);
        Assert.Equal("a", JSONOController.GetObject(root, steps)!.str);
    }

    [Fact]
    public void A_step_for_another_node_kind_never_matches_an_object_member()
    {
        var root = Parse("{\"k\":\"v\"}");

        Assert.Null(JSONOController.GetObject(root, new List<JSONOControllerStruct> { new(JSONNodeType.ARRAY, "k") }));
    }
}
