/*
 * Feeds randomly damaged text to the game's parsers and records each broken rule as a failure. The
 * run takes the three formats in rotation, mutates a seed of the current format and passes the
 * bytes to that format's check, which either notes failures itself or throws and is caught by the
 * loop. JSON is judged against System.Text.Json, while the other two formats are judged by rules
 * that must hold for whatever the input has become. One random generator drives the whole run, so
 * the same options give the same inputs in the same order.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using Engine2D;

namespace Quiz.Checks;

/// <summary>
/// A seeded fuzz run of the three text formats the game reads: JSON (the reader), the question document (the
/// lookups and the question texts) and the pop-up text lines. Each input is a mutation of a small valid seed.
/// Nothing may escape as an exception; the reader's tree must match the standard library's reading of the same
/// bytes; a document it refuses gives exactly one error; question sizes stay 0 or within their range; the line
/// steps of the pop-up texts keep their own rules.
/// </summary>
public static class Fuzz
{
    public sealed record Options(long Inputs, int Seed);

    public static CheckResult Run(Options o)
    {
        var result = new CheckResult("fuzz");
        // Input i depends on all the draws before it. To repeat one failing input, run again from
        // the start with the same seed; adding or removing a draw anywhere changes the inputs that
        // follow.
        var random = new Random(o.Seed);
        var jsonSeeds = JsonSeeds.Select(s => Encoding.UTF8.GetBytes(s)).ToArray();
        var questionSeeds = new[] { Encoding.UTF8.GetBytes(QuestionSeed) };
        var lineSeeds = LineSeeds.Select(s => Encoding.UTF8.GetBytes(s)).ToArray();
        for (long i = 0; i < o.Inputs; i++)
        {
            // Rotates the formats, so 30,000 inputs give 10,000 of each.
            int kind = (int)(i % 3);
            var seeds = kind switch { 0 => jsonSeeds, 1 => questionSeeds, _ => lineSeeds };
            byte[] input = Mutate(random, seeds[random.Next(seeds.Length)], seeds);
            try
            {
                switch (kind)
                {
                    case 0: CheckJson(input, result, i); break;
                    case 1: CheckQuestions(input, result, i); break;
                    default: CheckLines(input, result, i); break;
                }
            }
            catch (Exception e)
            {
                // An exception is a finding about this input only, and the run goes on with the
                // next. The input is counted below either way.
                result.Fail($"input {i} ({Kinds[kind]}) threw {e.GetType().Name}: {e.Message} — {Show(input)}");
            }
            result.Add("inputs");
            result.Add(Kinds[kind] + " inputs");
        }
        return result;
    }

    /// <summary>
    /// Indexed by the kind in Run, so the order here must match the cases of its switches.
    /// </summary>
    private static readonly string[] Kinds = ["JSON", "question document", "pop-up text"];

    /// <summary>
    /// A new log for each parse, so that the lines counted afterwards belong to that one document.
    /// </summary>
    private static Log NewLog() => new() { ToStderr = false, Capture = true };

    private static void CheckJson(byte[] input, CheckResult result, long i)
    {
        var log = NewLog();
        var root = JsonReader.Parse(input, log);
        int errors = log.Lines.Count(l => l.Level == LogLevel.Error);
        result.Add(root is null ? "JSON refused" : "JSON read");
        // A refusal with one error passes; a refusal without an error fails, and so does a tree
        // that comes with one. Any line that is not an error fails in both cases.
        if (root is null != (errors == 1) || log.Lines.Count != errors)
        {
            result.Fail($"input {i}: {(root is null ? "refused" : "read")} with {log.Lines.Count} log lines — {Show(input)}");
            return;
        }
        // The same text through the string form gives the same outcome (invalid UTF-8 aside, which the string form repairs).
        if (IsValidUtf8(input))
        {
            var again = JsonReader.Parse(new UTF8Encoding(false).GetString(input), NewLog());
            if (again is null != root is null) result.Fail($"input {i}: the byte and string forms disagree — {Show(input)}");
        }
        JsonDocument? doc = null;
        try
        {
            var span = input.AsMemory();
            // JsonDocument does not accept a byte order mark in raw bytes, so the mark is cut off
            // before the comparison.
            if (span.Span.StartsWith(new byte[] { 0xEF, 0xBB, 0xBF })) span = span[3..];
            // Uses the reader's own depth limit, so that deep nesting is not reported as a
            // disagreement merely because the two limits differ.
            doc = JsonDocument.Parse(span, new JsonDocumentOptions { MaxDepth = JsonReader.MaxDepth });
        }
        catch (JsonException) { }
        // doc is null when the library refused the text; using accepts null. If both sides
        // refused, none of the branches below applies and the input passes.
        using (doc)
        {
            if (root is not null && doc is null) result.Fail($"input {i}: read, though it is not JSON — {Show(input)}");
            else if (root is null && doc is not null && Acceptable(doc.RootElement))
                result.Fail($"input {i}: refused, though it is JSON — {Show(input)}");
            else if (root is not null && doc is not null && Mismatch(root, doc.RootElement, "$") is { } where)
                result.Fail($"input {i}: the tree differs at {where} — {Show(input)}");
        }
    }

    private static void CheckQuestions(byte[] input, CheckResult result, long i)
    {
        var log = NewLog();
        var root = JsonReader.Parse(input, log);
        for (int g = 1; g <= 3; g++)
            for (int q = 1; q <= 3; q++)
            {
                // root is null for a refused document and is still passed in, so the lookup is
                // tried on a missing tree as well. An exception from it would be recorded by Run.
                var node = JSONOController.GetObject(root, new[] { "Group_" + g.ToString(CultureInfo.InvariantCulture), "Question_" + q.ToString(CultureInfo.InvariantCulture) });
                if (node is null) continue;
                var t = new TextQuestionStruct(node, g, q, log);
                result.Add("questions read");
                // Zero is let through as well as the range from MinSize to MaxSize. Anything else
                // means that a size from the document got past the limits.
                foreach (int size in new[] { t.iQuestionSize, t.iAnswerTrueSize, t.iAnswerFalseSize[0], t.iAnswerFalseSize[1], t.iVerdictSize })
                    if (size != 0 && (size < TextQuestionStruct.MinSize || size > TextQuestionStruct.MaxSize))
                        result.Fail($"input {i}: Group_{g}/Question_{q} has size {size} — {Show(input)}");
                if (t.strQuestion is null || t.strAnswerTrue is null || t.strVerdict is null || t.strAnswerFalse.Any(s => s is null))
                    result.Fail($"input {i}: Group_{g}/Question_{q} has a null text — {Show(input)}");
            }
        // The log holds lines from both the parse and the question texts. Errors are not judged
        // here, since a damaged document may well be refused; a warning must be about a clamped
        // value.
        if (log.Lines.Any(l => l.Level == LogLevel.Warning && !l.Text.Contains("clamped", StringComparison.Ordinal)))
            result.Fail($"input {i}: unexpected warning {log.Lines.First(l => l.Level == LogLevel.Warning).Text}");
    }

    private static void CheckLines(byte[] input, CheckResult result, long i)
    {
        // This lenient decoding replaces invalid bytes with U+FFFD instead of throwing, so every
        // mutation reaches the line steps.
        string text = new UTF8Encoding(false).GetString(input);
        foreach (var line in Localization.SplitLines(text))
        {
            if (line.Contains('\n') || line.Contains('\r')) { result.Fail($"input {i}: a split line holds a line break — {Show(input)}"); return; }
            string cut = Localization.RemoveComment(line);
            // The cut may only shorten the line from its end, and no "//" may be left, even
            // between quotes: for "key" = "value // cut here"; a result of "key" = "value passes.
            if (cut.Contains("//", StringComparison.Ordinal) || !line.StartsWith(cut, StringComparison.Ordinal))
            {
                result.Fail($"input {i}: the comment cut of {Show(line)} gives {Show(cut)}");
                return;
            }
            string key = Localization.GetKey(cut);
            string value = Localization.GetValue(cut);
            // Key and value must be unbroken pieces of the cut line without quotes. An empty
            // string passes, because every string contains it, so lines with no key or value are
            // allowed.
            if (key.Contains('"') || value.Contains('"') || !cut.Contains(key, StringComparison.Ordinal) || !cut.Contains(value, StringComparison.Ordinal))
            {
                result.Fail($"input {i}: {Show(cut)} gives key {Show(key)} and value {Show(value)}");
                return;
            }
            string shown = Localization.EditSpecCharacter(value);
            // The file writes a line break or tab as a backslash and a letter. After this step
            // neither pair may be left in the text.
            if (shown.Contains("\\n", StringComparison.Ordinal) || shown.Contains("\\t", StringComparison.Ordinal))
            {
                result.Fail($"input {i}: {Show(value)} keeps an escape: {Show(shown)}");
                return;
            }
            // Counts only lines that gave a key, so a caller can tell whether the mutations still
            // leave real entries to read.
            if (key.Length > 0) result.Add("entries read");
        }
    }

    private static bool IsValidUtf8(byte[] bytes)
    {
        // The second argument makes the decoder throw on invalid bytes, where the default would
        // replace them silently.
        try { _ = new UTF8Encoding(false, true).GetString(bytes); return true; }
        catch (DecoderFallbackException) { return false; }
    }

    /// <summary>JSON the reader promises to read: every number within a double's range, every string whole Unicode.</summary>
    private static bool Acceptable(JsonElement e)
    {
        // JsonDocument checks escapes only when a string is fetched: GetString and Name throw
        // InvalidOperationException for a lone surrogate, which is why the names are touched too.
        try
        {
            return e.ValueKind switch
            {
                JsonValueKind.Number => e.TryGetDouble(out double d) && double.IsFinite(d),
                JsonValueKind.String => e.GetString() is not null,
                JsonValueKind.Object => e.EnumerateObject().All(p => p.Name is not null && Acceptable(p.Value)),
                JsonValueKind.Array => e.EnumerateArray().All(Acceptable),
                _ => true,
            };
        }
        catch (InvalidOperationException) { return false; }
    }

    /// <summary>Where the reader's tree and the standard library's document differ, or null.</summary>
    private static string? Mismatch(JSONNode node, JsonElement e, string path)
    {
        // Walks both trees together and returns the path of the first difference, such as "$.b[2]
        // null". A string the library cannot decode throws here, and Run records that as a
        // failure.
        switch (e.ValueKind)
        {
            case JsonValueKind.Object:
                if (node.type != JSONNodeType.OBJECT) return path + " kind";
                var props = e.EnumerateObject().ToList();
                // Names and values are parallel lists, so both must have the full count. Members
                // are compared by position, which means that duplicates must be kept in order: the
                // first seed has "e" twice, and both have to be there.
                if (node.keys.Count != props.Count || node.list.Count != props.Count) return path + " member count";
                for (int k = 0; k < props.Count; k++)
                {
                    if (node.keys[k] != props[k].Name) return path + " member name " + k.ToString(CultureInfo.InvariantCulture);
                    if (Mismatch(node.list[k], props[k].Value, path + "." + props[k].Name) is { } m) return m;
                }
                return null;
            case JsonValueKind.Array:
                if (node.type != JSONNodeType.ARRAY || node.keys.Count != 0) return path + " kind";
                var items = e.EnumerateArray().ToList();
                if (node.list.Count != items.Count) return path + " length";
                for (int k = 0; k < items.Count; k++)
                    if (Mismatch(node.list[k], items[k], path + "[" + k.ToString(CultureInfo.InvariantCulture) + "]") is { } m) return m;
                return null;
            case JsonValueKind.String:
                return node.type == JSONNodeType.STRING && node.str == e.GetString() && node.list.Count == 0 ? null : path + " string";
            case JsonValueKind.Number:
                // n must be the double narrowed to a float: 0.1 is compared as the nearest float,
                // and 1e300 requires infinity in n while d stays finite.
                return node.type == JSONNodeType.NUMBER && node.d.Equals(e.GetDouble()) && node.n.Equals((float)e.GetDouble()) ? null : path + " number";
            case JsonValueKind.True:
            case JsonValueKind.False:
                return node.type == JSONNodeType.BOOL && node.b == (e.ValueKind == JsonValueKind.True) ? null : path + " bool";
            default:
                return node.type == JSONNodeType.NULL ? null : path + " null";
        }
    }

    // Pieces that make interesting JSON and pop-up lines when dropped in anywhere.
    private static readonly string[] Tokens =
    [
        "{", "}", "[", "]", "\"", ":", ",", "\\", "\\u", "\\uD800", "\\uDC00", "\\u0000", "\\n", "\\t", "//", "/*", "=", ";",
        "1e999", "-1e999", "1e-999", "-0", "0.5", "1e9", "-1e9", "200000", "2147483648", "NaN", "Infinity", "true", "false", "null",
        "\"Question_Size\":", "\"Group_1\":", "\"Question_1\":", "\"Verdict\":", "\uFEFF", "\u202E", "\u2028", "é", "\r", "\n", "\r\n",
        "[[[[[[[[[[[[[[[[[[[[", "]]]]]]]]]]", "{\"a\":{\"a\":{\"a\":", "\"PopUpExit_Yes\" = \"", "\";",
    ];

    /// <summary>
    /// ASCII only, because Mutate casts a character of this to a single byte.
    /// </summary>
    private const string Punctuation = "{}[]\":,\\0123456789-+.eE \t\n\r/=;";

    private static byte[] Mutate(Random r, byte[] seed, byte[][] all)
    {
        // Works on a copy, since the seed arrays are used again for later inputs.
        var b = new List<byte>(seed);
        // One to four changes are stacked, each working on the result of the one before.
        int steps = 1 + r.Next(4);
        for (int s = 0; s < steps; s++)
        {
            // at can equal the length, which means "append" for the insertions. The cases that
            // need an existing byte step back to the last one. On an empty buffer their guards
            // fail and the default case inserts a character, so no step indexes into nothing.
            int at = b.Count == 0 ? 0 : r.Next(b.Count + 1);
            switch (r.Next(8))
            {
                case 0 when b.Count > 0: b[Math.Min(at, b.Count - 1)] ^= (byte)(1 << r.Next(8)); break;
                case 1 when b.Count > 0: b[Math.Min(at, b.Count - 1)] = (byte)r.Next(256); break;
                case 2: b.InsertRange(at, Encoding.UTF8.GetBytes(Tokens[r.Next(Tokens.Length)])); break;
                case 3 when b.Count > 0:
                    // Removes 1 to 16 bytes but never past the end: with 10 bytes and at = 10 the
                    // start is 9, so one byte goes.
                    int len = Math.Min(b.Count - Math.Min(at, b.Count - 1), 1 + r.Next(16));
                    b.RemoveRange(Math.Min(at, b.Count - 1), len);
                    break;
                case 4 when b.Count > 0:
                    // Repeats a piece of up to 32 bytes somewhere else, which can double members
                    // or brackets. GetRange makes a separate list, so inserting it into b is
                    // sound.
                    int from = r.Next(b.Count), n = Math.Min(b.Count - from, 1 + r.Next(32));
                    b.InsertRange(at, b.GetRange(from, n));
                    break;
                case 5:
                    // Splices in up to 64 bytes from a seed of the same format. The question
                    // document has one seed, so its pieces come from itself.
                    var other = all[r.Next(all.Length)];
                    if (other.Length > 0)
                    {
                        int o = r.Next(other.Length), m = Math.Min(other.Length - o, 1 + r.Next(64));
                        b.InsertRange(at, other.AsSpan(o, m).ToArray());
                    }
                    break;
                // Cuts off everything from at on, as in a file that ends too early. At the very
                // end it removes the last byte; at 0 it leaves an empty input.
                case 6 when b.Count > 0: b.RemoveRange(at == b.Count ? at - 1 : at, b.Count - (at == b.Count ? at - 1 : at)); break;
                default: b.Insert(at, (byte)Punctuation[r.Next(Punctuation.Length)]); break;
            }
        }
        return b.ToArray();
    }

    private static string Show(byte[] input) => Show(Encoding.UTF8.GetString(input));

    private static string Show(string s)
    {
        var sb = new StringBuilder("\"");
        // Long inputs are shown up to 300 characters, so the bytes in a report may not be the
        // whole input.
        foreach (char c in s.Length > 300 ? s[..300] + "…" : s)
        {
            if (c == '"' || c == '\\') sb.Append('\\').Append(c);
            else if (c < ' ' || char.IsSurrogate(c) || c == '\u2028' || c == '\u2029' || c == '\u202E') sb.Append(CultureInfo.InvariantCulture, $"\\u{(int)c:X4}");
            else sb.Append(c);
        }
        return sb.Append('"').ToString();
    }

    /// <summary>
    /// Between them these hold the cases worth damaging: a duplicate name, an empty name, -0, empty
    /// containers, escapes, a surrogate pair, text outside ASCII and outer spaces.
    /// </summary>
    private static readonly string[] JsonSeeds =
    [
        "{\"a\":1,\"b\":[true,false,null],\"c\":\"x\\\"y\\u00e9\\n\",\"d\":{\"e\":-1.5e3,\"e\":2}}",
        "[1,2.5,-0,1e10,\"\",{},[],[[]],{\"\":\"\"}]",
        "{\"url\":\"https://example.org/a?b=c\",\"data\":\"iVBORw0KGgo=\"}",
        "\"just a string\"",
        "  {\"nested\":{\"deeper\":{\"deepest\":[{\"k\":\"v\"}]}}}  ",
        "{\"Привет\":\"мир\",\"emoji\":\"\\ud83d\\ude00\"}",
    ];

    /// <summary>
    /// Besides plain questions it has a whole size, a fractional one and a zero, a Note object with
    /// a Question of its own, and a third group that is an array instead of an object.
    /// </summary>
    private const string QuestionSeed =
        "{\"Group_1\":{\"Question_1\":{\"Question\":\"Кто это?\",\"Answer_True\":\"Кот\",\"Answer_False1\":\"Пёс\",\"Answer_False2\":\"Ёж\",\"Verdict\":\"Это кот\",\"Question_Size\":32,\"Verdict_Size\":27.9}," +
        "\"Question_2\":{\"Question\":\"q\",\"Answer_True\":\"t\",\"Answer_False1\":\"a\",\"Answer_False2\":\"b\",\"Verdict\":\"v\",\"Answer_True_Size\":40}}," +
        "\"Group_2\":{\"Note\":{\"Question\":\"nested\"},\"Question_1\":{\"Question\":\"\\\"quoted\\\"\",\"Answer_True\":\"t\",\"Answer_False1\":\"a\",\"Answer_False2\":\"b\",\"Verdict\":\"v\",\"Answer_False2_Size\":0}}," +
        "\"Group_3\":[{\"Question_3\":{\"Question\":\"in an array\",\"Answer_True\":\"t\",\"Answer_False1\":\"a\",\"Answer_False2\":\"b\",\"Verdict\":\"v\",\"Answer_False1_Size\":36}}]}";

    /// <summary>
    /// The first text mixes the line endings \n, \r\n and \r. The second holds the awkward lines: a
    /// comment mark inside quotes, an empty key, no quotes, a key without a value and an unclosed
    /// value.
    /// </summary>
    private static readonly string[] LineSeeds =
    [
        "// pop-up texts\n\"PopUpParentLock_Caption\" = \"Сколько будет\\nдва и два?\";\n\"PopUpExit_Yes\" = \"Да\";\r\n\"PopUpExit_No\"=\"Нет\"\r\"PopUpRate_Description\" = \"Tab\\there\"; // trailing\n",
        "\"key\" = \"value // cut here\";\n\"\" = \"empty key\";\nno quotes at all\n\"only key\"\n\"k\" = \"unterminated\n",
    ];
}
