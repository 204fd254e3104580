using System.Text;
using System.Text.Json;

namespace Engine2D;

/// <summary>
/// Parses a JSON document (RFC 8259, strict) into a <see cref="JSONNode"/> tree on top of the
/// standard library's tokenizer. Never throws: a malformed document gives null and one error in
/// the log with the problem and where it is.
/// </summary>
/// <remarks>
/// Decisions beyond the RFC: one leading byte order mark is skipped; nesting deeper than
/// <see cref="MaxDepth"/> is rejected; a string holding a lone surrogate escape or invalid UTF-8
/// is rejected; a number beyond the range of a double is rejected (one that underflows reads as 0).
/// </remarks>
public static class JsonReader
{
    public const int MaxDepth = 256;

    private static readonly JsonReaderOptions Options = new()
    {
        MaxDepth = MaxDepth,
        CommentHandling = JsonCommentHandling.Disallow,
        AllowTrailingCommas = false,
    };

    public static JSONNode? Parse(string text, Log log) => Parse(text, log, null);

    /// <summary>Parses <paramref name="text"/>; an error names <paramref name="source"/> (a resource path) first.</summary>
    public static JSONNode? Parse(string text, Log log, string? source)
    {
        if (text is null)
        {
            log.Error(Prefix(source) + "JSON parse error: no text");
            return null;
        }
        ReadOnlySpan<char> chars = text.AsSpan();
        if (chars.Length > 0 && chars[0] == '\uFEFF') chars = chars[1..];
        // A lone surrogate in the text becomes U+FFFD here, as any text decoder would do.
        byte[] utf8 = new byte[Encoding.UTF8.GetByteCount(chars)];
        Encoding.UTF8.GetBytes(chars, utf8);
        return ParseUtf8(utf8, log, source);
    }

    private static string Prefix(string? source) => string.IsNullOrEmpty(source) ? "" : source + ": ";

    /// <summary>Parses UTF-8 bytes as read from a file; invalid UTF-8 inside a string is an error.</summary>
    public static JSONNode? Parse(ReadOnlySpan<byte> utf8, Log log)
    {
        ReadOnlySpan<byte> bom = [0xEF, 0xBB, 0xBF];
        if (utf8.StartsWith(bom)) utf8 = utf8[3..];
        return ParseUtf8(utf8, log, null);
    }

    private static JSONNode? ParseUtf8(ReadOnlySpan<byte> utf8, Log log, string? source)
    {
        var reader = new Utf8JsonReader(utf8, Options);
        try
        {
            return Build(ref reader, utf8, log, source);
        }
        catch (JsonException e)
        {
            // The tokenizer appends its own position text; ours is 1-based and uniform.
            string reason = e.Message;
            int cut = reason.IndexOf(" LineNumber:", StringComparison.Ordinal);
            if (cut >= 0) reason = reason[..cut];
            log.Error($"{Prefix(source)}JSON parse error at line {(e.LineNumber ?? 0) + 1}, byte {(e.BytePositionInLine ?? 0) + 1}: {reason}");
            return null;
        }
        catch (Exception e) when (e is InvalidOperationException or FormatException)
        {
            Fail(utf8, reader.TokenStartIndex, e.Message, log, source);
            return null;
        }
    }

    private static JSONNode? Build(ref Utf8JsonReader reader, ReadOnlySpan<byte> utf8, Log log, string? source)
    {
        // An explicit stack: the tokenizer bounds the depth, and no recursion means no stack overflow.
        var open = new Stack<JSONNode>();
        string? pendingKey = null;
        JSONNode? root = null;

        while (reader.Read())
        {
            JSONNode node;
            switch (reader.TokenType)
            {
                case JsonTokenType.PropertyName:
                    pendingKey = reader.GetString()!;
                    continue;
                case JsonTokenType.EndObject:
                case JsonTokenType.EndArray:
                    open.Pop();
                    continue;
                case JsonTokenType.StartObject:
                    node = new JSONNode(JSONNodeType.OBJECT);
                    break;
                case JsonTokenType.StartArray:
                    node = new JSONNode(JSONNodeType.ARRAY);
                    break;
                case JsonTokenType.String:
                    node = JSONNode.String(reader.GetString()!);
                    break;
                case JsonTokenType.Number:
                    if (!reader.TryGetDouble(out double value) || !double.IsFinite(value))
                    {
                        Fail(utf8, reader.TokenStartIndex, "number out of range", log, source);
                        return null;
                    }
                    node = JSONNode.Number(value);
                    break;
                case JsonTokenType.True:
                    node = JSONNode.Bool(true);
                    break;
                case JsonTokenType.False:
                    node = JSONNode.Bool(false);
                    break;
                case JsonTokenType.Null:
                    node = JSONNode.Null();
                    break;
                default:
                    Fail(utf8, reader.TokenStartIndex, $"unexpected token {reader.TokenType}", log, source);
                    return null;
            }

            if (open.Count == 0)
            {
                root = node;
            }
            else
            {
                JSONNode parent = open.Peek();
                if (parent.type == JSONNodeType.OBJECT)
                {
                    parent.keys.Add(pendingKey!);
                    pendingKey = null;
                }
                parent.list.Add(node);
            }
            if (node.IsContainer) open.Push(node);
        }
        // The tokenizer, reading a final block, has already refused empty input and trailing data.
        return root;
    }

    private static void Fail(ReadOnlySpan<byte> utf8, long offset, string reason, Log log, string? source)
    {
        int end = (int)Math.Clamp(offset, 0, utf8.Length);
        ReadOnlySpan<byte> before = utf8[..end];
        int lastNewline = before.LastIndexOf((byte)'\n');
        int line = before.Count((byte)'\n') + 1;
        int column = end - lastNewline;
        log.Error($"{Prefix(source)}JSON parse error at line {line}, byte {column}: {reason}");
    }
}
