/*
 * Turns a level's JSON text into a tree of nodes, each holding its value and the 1-based line
 * where it starts. LevelJson.Read turns the text into UTF-8 bytes, notes where each line begins,
 * then lets ReadValue walk one Utf8JsonReader through the document recursively. Positions are byte
 * offsets throughout, so the reader and the line table must work on the same byte array. A
 * JsonException from the reader becomes a JsonSyntaxError with its line.
 */
using System.Text;
using System.Text.Json;

namespace Vela.Levels;

/// <summary>
/// A small JSON tree that remembers the line each value starts on, so level errors can point at it.
/// Built with <see cref="Utf8JsonReader"/> (comments skipped, trailing commas allowed).
/// </summary>
internal abstract class JsonNode
{
    protected JsonNode(int line) => Line = line;

    public int Line { get; }

    public abstract string KindName { get; }
}

internal sealed class JsonObjectNode(int line) : JsonNode(line)
{
    /// <summary>
    /// A list, not a dictionary: members keep file order, and a repeated name stays as a second
    /// entry.
    /// </summary>
    public List<(string Name, JsonNode Value)> Members { get; } = [];

    public override string KindName => "an object";
}

internal sealed class JsonArrayNode(int line) : JsonNode(line)
{
    public List<JsonNode> Items { get; } = [];

    public override string KindName => "a list";
}

internal sealed class JsonNumberNode(int line, double value) : JsonNode(line)
{
    public double Value { get; } = value;

    public override string KindName => "a number";
}

internal sealed class JsonStringNode(int line, string value) : JsonNode(line)
{
    public string Value { get; } = value;

    public override string KindName => "a string";
}

internal sealed class JsonBoolNode(int line, bool value) : JsonNode(line)
{
    public bool Value { get; } = value;

    /// <summary>
    /// Gives the value itself, unlike the other kinds, which name their type.
    /// </summary>
    public override string KindName => Value ? "true" : "false";
}

internal sealed class JsonNullNode(int line) : JsonNode(line)
{
    public override string KindName => "null";
}

/// <summary>Bad JSON text: the reason and the 1-based line.</summary>
internal sealed class JsonSyntaxError(int line, string reason) : Exception(reason)
{
    public int Line { get; } = line;
}

internal static class LevelJson
{
    /// <summary>
    /// Nesting deeper than MaxDepth makes the reader throw, which also bounds the recursion of
    /// ReadValue.
    /// </summary>
    private static readonly JsonReaderOptions options = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        MaxDepth = 32,
    };

    /// <summary>Reads one JSON document. Throws <see cref="JsonSyntaxError"/> on bad text.</summary>
    public static JsonNode Read(string text)
    {
        // Utf8JsonReader rejects a byte order mark, so it is dropped before encoding; it adds no
        // line, so line numbers are unaffected.
        if (text.StartsWith('\uFEFF'))
        {
            text = text[1..];
        }
        // Without this check the reader would fail on text with no tokens, giving its own wording
        // instead of this plain reason.
        if (IsBlank(text))
        {
            throw new JsonSyntaxError(1, "the file is empty");
        }
        byte[] bytes = Encoding.UTF8.GetBytes(text);
        int[] lineStarts = LineStarts(bytes);
        var reader = new Utf8JsonReader(bytes, options);
        try
        {
            reader.Read();
            JsonNode root = ReadValue(ref reader, lineStarts);
            // Reading once more makes the reader check what follows the root: white space and
            // comments pass, anything else is an error.
            if (reader.Read())
            {
                throw new JsonSyntaxError(LineOf(lineStarts, reader.TokenStartIndex), "more text after the end of the level object");
            }
            return root;
        }
        catch (JsonException ex)
        {
            // The exception counts lines from zero, hence the + 1; when it has no line, the start
            // of the current token stands in.
            int line = ex.LineNumber.HasValue ? (int)ex.LineNumber.Value + 1 : LineOf(lineStarts, reader.TokenStartIndex);
            throw new JsonSyntaxError(line, "not valid JSON: " + TrimReason(ex.Message));
        }
    }

    /// <summary>
    /// Expects the reader on the value's first token and leaves it on the last, so the caller's
    /// next Read moves to what follows. The reader is a struct and must go by ref, or nested calls
    /// would advance only a copy.
    /// </summary>
    private static JsonNode ReadValue(ref Utf8JsonReader reader, int[] lineStarts)
    {
        // Taken before the loops below move the reader on, so an object or list reports its
        // opening bracket.
        int line = LineOf(lineStarts, reader.TokenStartIndex);
        switch (reader.TokenType)
        {
            case JsonTokenType.StartObject:
            {
                var node = new JsonObjectNode(line);
                while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
                {
                    string name = reader.GetString() ?? "";
                    // Steps from the property name to the first token of its value, where
                    // ReadValue must start.
                    reader.Read();
                    node.Members.Add((name, ReadValue(ref reader, lineStarts)));
                }
                return node;
            }
            case JsonTokenType.StartArray:
            {
                var node = new JsonArrayNode(line);
                while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
                {
                    node.Items.Add(ReadValue(ref reader, lineStarts));
                }
                return node;
            }
            case JsonTokenType.Number:
                // A number such as 1e999 can parse as infinity, so success alone is not enough.
                if (!reader.TryGetDouble(out double d) || !double.IsFinite(d))
                {
                    throw new JsonSyntaxError(line, "a number is out of range");
                }
                return new JsonNumberNode(line, d);
            case JsonTokenType.String:
                return new JsonStringNode(line, reader.GetString() ?? "");
            case JsonTokenType.True:
                return new JsonBoolNode(line, true);
            case JsonTokenType.False:
                return new JsonBoolNode(line, false);
            default:
                return new JsonNullNode(line);
        }
    }

    /// <summary>Nothing but white space and comments.</summary>
    private static bool IsBlank(string text)
    {
        int i = 0;
        while (i < text.Length)
        {
            if (char.IsWhiteSpace(text[i]))
            {
                i++;
            }
            else if (string.CompareOrdinal(text, i, "//", 0, 2) == 0)
            {
                int end = text.IndexOf('\n', i);
                i = end < 0 ? text.Length : end + 1;
            }
            else if (string.CompareOrdinal(text, i, "/*", 0, 2) == 0)
            {
                int end = text.IndexOf("*/", i + 2, StringComparison.Ordinal);
                if (end < 0)
                {
                    // An unclosed comment counts as content, so the reader gets to report it as
                    // bad JSON.
                    return false;
                }
                i = end + 2;
            }
            else
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>
    /// Byte offsets of the line beginnings, ascending as LineOf's binary search needs. "{\n}" gives
    /// 0 and 2; "\r\n" works too, since the line feed ends the line.
    /// </summary>
    private static int[] LineStarts(byte[] bytes)
    {
        var starts = new List<int> { 0 };
        for (int i = 0; i < bytes.Length; i++)
        {
            if (bytes[i] == (byte)'\n')
            {
                starts.Add(i + 1);
            }
        }
        return [.. starts];
    }

    private static int LineOf(int[] lineStarts, long offset)
    {
        int index = Array.BinarySearch(lineStarts, (int)offset);
        return (index >= 0 ? index : ~index - 1) + 1;
    }

    // The reader appends its own position ("LineNumber: 3 | BytePositionInLine: 7."), which we report our way.
    private static string TrimReason(string message)
    {
        int cut = message.IndexOf(" LineNumber:", StringComparison.Ordinal);
        return (cut >= 0 ? message[..cut] : message).Trim();
    }
}
