/*
 * Runs each file of the JSON suite through JsonReader twice, once as raw bytes and once as decoded
 * text, and judges the outcome by the first letter of the file name. Cases lists the file names,
 * Case parses each one through Run, which gives it a fresh log and a thread with a small stack,
 * and JsonTreeText turns accepted trees into text so that both results can be compared.
 * SuiteFolder has to find the repository root first, so the tests run only inside a checkout.
 */
using System.Text;

namespace Engine2D.Tests.Json;

/// <summary>Every case of the public JSON parser suite, through both entry points of the reader.</summary>
public class JsonConformanceTests
{
    private static readonly Encoding LenientUtf8 = new UTF8Encoding(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: false);

    // Found from the repository root, so the test project needs no copy-to-output items.
    private static string SuiteFolder()
    {
        // Climbs one parent at a time from the build output; the parent of a drive root is null,
        // which ends the loop and leads to the throw.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Quiz.slnx")))
                return Path.Combine(dir.FullName, "tests", "Engine.Tests", "Json", "json-test-suite", "test_parsing");
        }
        throw new InvalidOperationException("Quiz.slnx not found above " + AppContext.BaseDirectory);
    }

    public static TheoryData<string> Cases()
    {
        var data = new TheoryData<string>();
        // Directory.GetFiles promises no order, so an ordinal sort keeps the case list the same on
        // every machine. Only bare file names are passed on, and Case joins them to the folder
        // again.
        foreach (string path in Directory.GetFiles(SuiteFolder(), "*.json").Order(StringComparer.Ordinal))
            data.Add(Path.GetFileName(path));
        return data;
    }

    [Fact]
    public void SuiteIsPresent()
    {
        // One known name per prefix guards against an incomplete suite, which would otherwise just
        // yield fewer cases and still pass.
        string[] names = Directory.GetFiles(SuiteFolder(), "*.json").Select(Path.GetFileName).ToArray()!;
        Assert.Contains("y_object_duplicated_key.json", names);
        Assert.Contains("n_structure_100000_opening_arrays.json", names);
        Assert.Contains("i_structure_500_nested_arrays.json", names);
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Case(string file)
    {
        byte[] bytes = File.ReadAllBytes(Path.Combine(SuiteFolder(), file));
        // The text entry point gets what a tolerant decoder makes of the file, BOM included.
        string text = LenientUtf8.GetString(bytes);

        var fromBytes = Run(log => JsonReader.Parse(bytes, log));
        var fromText = Run(log => JsonReader.Parse(text, log));

        foreach (var (node, log) in new[] { fromBytes, fromText })
        {
            switch (file[0])
            {
                case 'y':
                    Assert.NotNull(node);
                    Assert.Empty(log.Lines);
                    break;
                case 'n':
                    Assert.Null(node);
                    // The first check wants exactly one error; the second also forbids extra lines
                    // of other levels, such as a warning beside it.
                    Assert.Single(log.Lines, l => l.Level == LogLevel.Error);
                    Assert.Single(log.Lines);
                    break;
                default:
                    // Either outcome is allowed; a refusal must still be one logged error.
                    Assert.Equal(node is null ? 1 : 0, log.Lines.Count);
                    break;
            }
        }
        // Only accepted files are compared. For an 'i' file the outcomes may differ, because the
        // lenient decoder replaces invalid UTF-8 before the text overload sees it, while the byte
        // overload gets it raw.
        if (file[0] == 'y')
            Assert.Equal(JsonTreeText.Of(fromBytes.Node!), JsonTreeText.Of(fromText.Node!));
    }

    private static (JSONNode? Node, Log Log) Run(Func<Log, JSONNode?> parse)
    {
        var log = new Log { ToStderr = false, Capture = true };
        JSONNode? node = null;
        var thread = new Thread(() => node = parse(log), maxStackSize: 256 * 1024);
        // A small stack shows that deep input is not parsed by recursion.
        thread.Start();
        // Join has to come before the return: only then is node assigned and the log complete.
        thread.Join();
        return (node, log);
    }
}

/// <summary>A canonical text of a tree, to compare trees and state expected shapes compactly.</summary>
internal static class JsonTreeText
{
    public static string Of(JSONNode node)
    {
        var sb = new StringBuilder();
        Write(node, sb);
        return sb.ToString();
    }

    /// <summary>
    /// Recurses once per nesting level, on the caller's stack. Names are written bare and strings
    /// in quotes without escaping, so {"a":["x",true]} becomes {a:["x",true]}. The result is for
    /// comparison and is not valid JSON.
    /// </summary>
    private static void Write(JSONNode node, StringBuilder sb)
    {
        switch (node.type)
        {
            case JSONNodeType.OBJECT:
                sb.Append('{');
                // keys[i] names list[i]; the two lists run in parallel, which is what lets
                // repeated names survive.
                for (int i = 0; i < node.list.Count; i++)
                {
                    if (i > 0) sb.Append(',');
                    sb.Append(node.keys[i]).Append(':');
                    Write(node.list[i], sb);
                }
                sb.Append('}');
                break;
            case JSONNodeType.ARRAY:
                sb.Append('[');
                for (int i = 0; i < node.list.Count; i++)
                {
                    if (i > 0) sb.Append(',');
                    Write(node.list[i], sb);
                }
                sb.Append(']');
                break;
            case JSONNodeType.STRING:
                sb.Append('"').Append(node.str).Append('"');
                break;
            default:
                sb.Append(node.ToString());
                break;
        }
    }
}
