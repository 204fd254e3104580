/*
 * Pins down what JsonReader.Parse returns and logs for small inputs written in the tests. Valid
 * input goes through the Parse helper, which also insists on a silent log, and the tests then look
 * at the node's type, value, names and children. Malformed input calls the reader directly and
 * expects null plus a single error that gives a line and byte position. The depth test runs the
 * reader on a thread with a small stack, so recursion would show up as a crash.
 */
namespace Engine2D.Tests.Json;

public class JsonReaderTests
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so the log starts empty and line counts
    /// belong to one case alone.
    /// </summary>
    private readonly Log _log = new() { ToStderr = false, Capture = true };

    /// <summary>
    /// For valid input only: a log line of any level fails the test here, before the caller looks
    /// at the node. IsType also turns the nullable result into a non-null one.
    /// </summary>
    private JSONNode Parse(string text)
    {
        JSONNode? node = JsonReader.Parse(text, _log);
        Assert.Empty(_log.Lines);
        return Assert.IsType<JSONNode>(node);
    }

    [Fact]
    public void ObjectKeepsDocumentOrderAndRepeatedNames()
    {
        JSONNode root = Parse("""{"b": 1, "a": "x", "b": 3, "": null}""");

        Assert.Equal(JSONNodeType.OBJECT, root.type);
        // The second "b" neither replaces nor merges with the first. Values are checked by index
        // below, since a name does not identify one member.
        Assert.Equal(["b", "a", "b", ""], root.keys);
        Assert.Equal(
            [JSONNodeType.NUMBER, JSONNodeType.STRING, JSONNodeType.NUMBER, JSONNodeType.NULL],
            root.list.Select(n => n.type));
        Assert.Equal(1f, root.list[0].n);
        Assert.Equal("x", root.list[1].str);
        Assert.Equal(3f, root.list[2].n);
    }

    /// <summary>
    /// Expected shapes are in the notation of JsonTreeText: member names bare, string values
    /// quoted, whitespace gone.
    /// </summary>
    [Theory]
    [InlineData("""[[1,[2]],[],{"x":[true,false,null]}]""", "[[1,[2]],[],{x:[true,false,null]}]")]
    [InlineData("""{"Group_1":{"Question_1":{"Question":"q"}},"Group_1":{}}""", """{Group_1:{Question_1:{Question:"q"}},Group_1:{}}""")]
    [InlineData(""" [ ] """, "[]")]
    [InlineData("""{"a":{"a":{"a":[{}]}}}""", "{a:{a:{a:[{}]}}}")]
    public void NestingShape(string json, string shape) => Assert.Equal(shape, JsonTreeText.Of(Parse(json)));

    [Theory]
    [InlineData("true", JSONNodeType.BOOL)]
    [InlineData("false", JSONNodeType.BOOL)]
    [InlineData("null", JSONNodeType.NULL)]
    [InlineData("\"s\"", JSONNodeType.STRING)]
    [InlineData("-2.5", JSONNodeType.NUMBER)]
    public void LeavesHaveNoChildrenAndOnlyTheirOwnValue(string json, JSONNodeType type)
    {
        JSONNode node = Parse(json);

        Assert.Equal(type, node.type);
        // Callers may walk list and keys on a leaf without a null check, because both exist and
        // are empty.
        Assert.Empty(node.list);
        Assert.Empty(node.keys);
        Assert.Equal(type == JSONNodeType.STRING ? "s" : "", node.str);
        Assert.Equal(json == "true", node.b);
        Assert.Equal(type == JSONNodeType.NUMBER ? -2.5f : 0f, node.n);
    }

    /// <summary>
    /// Each row gives the text, the float in n and the double in d. The two can part: 16777217 is
    /// 2^24 + 1, which a float rounds to 16777216, and 1e39 is beyond the float maximum of about
    /// 3.4e38, so n becomes infinity while d stays finite.
    /// </summary>
    [Theory]
    [InlineData("0.1", 0.1f, 0.1)]
    [InlineData("27.9", 27.9f, 27.9)]
    [InlineData("-0", -0f, -0.0)]
    [InlineData("1E2", 100f, 100.0)]
    [InlineData("2e-3", 0.002f, 0.002)]
    [InlineData("123456789012", 123456789012f, 123456789012.0)]
    [InlineData("16777217", 16777216f, 16777217.0)] // first integer a float cannot hold; the double keeps it
    [InlineData("1e-400", 0f, 0.0)]                  // underflow reads as zero
    [InlineData("1e39", float.PositiveInfinity, 1e39)] // past float range, within double range
    public void NumbersAsFloatAndDouble(string json, float n, double d)
    {
        JSONNode node = Parse("[" + json + "]").list[0];

        Assert.Equal(JSONNodeType.NUMBER, node.type);
        Assert.Equal(n, node.n);
        Assert.Equal(d, node.d);
        // Equality treats -0.0 and 0.0 as the same, so the sign needs its own check. The top bit
        // of a double is its sign, which makes the bits negative as a long for "-0" too.
        Assert.Equal(BitConverter.DoubleToInt64Bits(d) < 0, double.IsNegative(node.d));
    }

    [Theory]
    [InlineData("""["\u0041\u00e9"]""", "Aé")]
    [InlineData("""["\u041f\u0440\u0438\u0432\u0435\u0442"]""", "Привет")]
    [InlineData("""["Привет, мир"]""", "Привет, мир")]
    [InlineData("""["\ud834\udd1e"]""", "\U0001D11E")]
    [InlineData("""["\"\\\/\b\f\n\r\t"]""", "\"\\/\b\f\n\r\t")]
    [InlineData("""["a\u0000b"]""", "a\0b")]
    [InlineData("""["\u00AB…\u00BB"]""", "«…»")]
    public void StringEscapesAreDecoded(string json, string expected) => Assert.Equal(expected, Parse(json).list[0].str);

    /// <summary>
    /// The name mixes an escaped first letter, plain Cyrillic and \n, so escaped and literal parts
    /// have to join in one key.
    /// </summary>
    [Fact]
    public void MemberNamesAreDecodedToo() => Assert.Equal("Вопрос\n", Parse("""{"\u0412опрос\n":1}""").keys[0]);

    [Theory]
    [InlineData("\uFEFF{}", "{}")]
    [InlineData("\uFEFF [1]", "[1]")]
    public void LeadingByteOrderMarkIsSkipped(string json, string shape) => Assert.Equal(shape, JsonTreeText.Of(Parse(json)));

    [Fact]
    public void ByteInputSkipsTheUtf8ByteOrderMark()
    {
        // The three mark bytes come before "[2]"; counting them as content would make the document
        // malformed.
        JSONNode? node = JsonReader.Parse([0xEF, 0xBB, 0xBF, (byte)'[', (byte)'2', (byte)']'], _log);

        Assert.Equal(2f, Assert.IsType<JSONNode>(node).list[0].n);
        Assert.Empty(_log.Lines);
    }

    /// <summary>
    /// Lines and bytes count from 1, and the byte count restarts on each line. In "[1,]" the
    /// bracket after the comma is byte 4. In the second line of the "b" case, two spaces, "b" in
    /// quotes, a colon and a space take bytes 1 to 7, so the brace is byte 8. A leading byte order
    /// mark is not counted. Lone surrogates and numbers out of range are reported where their token
    /// starts: 1e400 in "[0, 1e400]" is at byte 5.
    /// </summary>
    [Theory]
    [InlineData("[1,]", "line 1, byte 4", "trailing comma")]
    [InlineData("{\"a\":1,}", "line 1, byte 8", "trailing comma")]
    [InlineData("[1] // note", "line 1, byte 5", "")]
    [InlineData("/* c */ [1]", "line 1, byte 1", "")]
    [InlineData("{\"a\":1}x", "line 1, byte 8", "'x'")]
    [InlineData("[1] [2]", "line 1, byte 5", "'['")]
    [InlineData("{\"a\":1,\n  \"b\": }", "line 2, byte 8", "'}'")]
    [InlineData("[\"\\x\"]", "line 1, byte 4", "'x'")]
    [InlineData("['a']", "line 1, byte 2", "")]
    [InlineData("", "line 1, byte 1", "")]
    [InlineData("   \n ", "line 2, byte 2", "")]
    [InlineData("\uFEFF", "line 1, byte 1", "")]
    [InlineData("\uFEFF\uFEFF{}", "line 1, byte 1", "")]
    [InlineData("[\"\\ud800\"]", "line 1, byte 2", "surrogate")]
    [InlineData("{\"k\":\n[\"\\udd1e\\ud834\"]}", "line 2, byte 2", "surrogate")]
    [InlineData("[0, 1e400]", "line 1, byte 5", "number out of range")]
    [InlineData("[-1e400]", "line 1, byte 2", "number out of range")]
    [InlineData("{\"a\":[1,2}", "line 1, byte 10", "")]
    public void MalformedGivesNullAndOneErrorWithPosition(string json, string position, string reason)
    {
        JSONNode? node = JsonReader.Parse(json, _log);

        Assert.Null(node);
        var line = Assert.Single(_log.Lines);
        Assert.Equal(LogLevel.Error, line.Level);
        Assert.StartsWith("JSON parse error at " + position + ": ", line.Text);
        Assert.Contains(reason, line.Text, StringComparison.OrdinalIgnoreCase);
        // Exception messages of System.Text.Json carry a LineNumber of their own that counts from
        // zero; next to the position checked above it would contradict it.
        Assert.DoesNotContain("LineNumber", line.Text);
    }

    [Fact]
    public void InvalidUtf8InsideAStringIsRejected()
    {
        // 0xC3 opens a two-byte UTF-8 sequence, but a quote follows instead of a continuation
        // byte. The error points at the opening quote of the string, byte 2, not at the bad byte.
        JSONNode? node = JsonReader.Parse([(byte)'[', (byte)'"', 0xC3, (byte)'"', (byte)']'], _log);

        Assert.Null(node);
        Assert.StartsWith("JSON parse error at line 1, byte 2: ", Assert.Single(_log.Lines).Text);
    }

    /// <summary>
    /// MaxDepth itself is still accepted; one level more is refused. The million-level row shows
    /// that input far past the limit ends in the same logged error.
    /// </summary>
    [Theory]
    [InlineData(JsonReader.MaxDepth, true)]
    [InlineData(JsonReader.MaxDepth + 1, false)]
    [InlineData(1_000_000, false)]
    public void NestingIsBoundedWithoutRecursion(int depth, bool parses)
    {
        // Depth 3 gives "[[[]]]": balanced brackets, so depth is the sole reason for a refusal.
        string json = new string('[', depth) + new string(']', depth);
        JSONNode? node = null;
        // Far too small a stack for a recursive reader at these depths.
        var thread = new Thread(() => node = JsonReader.Parse(json, _log), maxStackSize: 128 * 1024);
        thread.Start();
        thread.Join();

        if (parses)
        {
            int levels = 0;
            // Every array but the innermost holds exactly one child. FirstOrDefault gives null on
            // the innermost empty list and ends the walk, so "[[[]]]" counts 3. A loop is used so
            // that the check needs no deep stack either.
            for (JSONNode? n = node; n is not null; n = n.list.FirstOrDefault()) levels++;
            Assert.Equal(depth, levels);
            Assert.Empty(_log.Lines);
        }
        else
        {
            Assert.Null(node);
            Assert.Contains("depth", Assert.Single(_log.Lines).Text);
        }
    }

    [Fact]
    public void NullTextIsAnErrorNotAnException()
    {
        // The cast picks the text overload for a null argument.
        Assert.Null(JsonReader.Parse((string)null!, _log));
        Assert.Equal(LogLevel.Error, Assert.Single(_log.Lines).Level);
    }
}
