using System.Text;
using System.Text.Json;

namespace Nokra.Game.Adventure;

/// <summary>
/// A small JSON tree that remembers the line of every value and every member name, so that a story
/// author's mistake can be reported where it is. Comments and trailing commas are allowed; member
/// names keep their spelling and order, duplicates included (the reader decides what they mean).
/// </summary>
public sealed class JsonTree
{
    public JsonValueKind Kind { get; private init; }
    public int Line { get; private init; }
    /// <summary>Strings: the text; numbers: the number as written; true/false/null: the literal.</summary>
    public string Raw { get; private init; } = "";
    /// <summary>An object's members (for any other value, none).</summary>
    public IReadOnlyList<(string name, int line, JsonTree value)> Members => (IReadOnlyList<(string name, int line, JsonTree value)>?)members ?? NoMembers;
    /// <summary>A list's items (for any other value, none).</summary>
    public IReadOnlyList<JsonTree> Items => (IReadOnlyList<JsonTree>?)items ?? NoItems;

    // only objects and lists own an array, of the size read
    private (string name, int line, JsonTree value)[]? members;
    private JsonTree[]? items;
    private static readonly (string, int, JsonTree)[] NoMembers = Array.Empty<(string, int, JsonTree)>();
    private static readonly JsonTree[] NoItems = Array.Empty<JsonTree>();

    private static readonly JsonReaderOptions ReaderOptions = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        MaxDepth = 64,
    };

    /// <summary>Parses a whole document; throws <see cref="FormatException"/> with "line N: what" on bad syntax.</summary>
    public static JsonTree Parse(byte[] utf8)
    {
        var start = utf8.AsSpan().StartsWith(Encoding.UTF8.Preamble) ? Encoding.UTF8.Preamble.Length : 0;
        var data = utf8.AsSpan(start);
        // the reader would only stumble on a broken text when it is read, and not as a syntax error
        if (Nokra.Engine.Content.ContentStore.InvalidUtf8(data) is { } bad)
            throw new FormatException($"line {bad.line}: the file is not valid UTF-8 (byte {bad.offset + start})");
        var lines = LineStarts(data);
        var reader = new Utf8JsonReader(data, ReaderOptions);
        try
        {
            if (!reader.Read()) throw new FormatException("line 1: the file is empty");
            var tree = new Parser(lines).ReadValue(ref reader);
            if (reader.Read()) throw new FormatException($"line {LineOf(lines, reader.TokenStartIndex)}: more text after the end of the document");
            return tree;
        }
        catch (JsonException e)
        {
            throw new FormatException($"line {(e.LineNumber ?? 0) + 1}: {Plain(e.Message)}");
        }
        catch (InvalidOperationException e)
        {
            throw new FormatException($"line {LineOf(lines, reader.TokenStartIndex)}: {e.Message}");
        }
    }

    private static string Plain(string message)
    {
        // the reader's message ends with its own position, which we already report as a line
        var cut = message.IndexOf(" LineNumber:", StringComparison.Ordinal);
        return (cut > 0 ? message[..cut] : message).TrimEnd();
    }

    private static List<long> LineStarts(ReadOnlySpan<byte> data)
    {
        var starts = new List<long> { 0 };
        for (int i = 0; i < data.Length; i++) if (data[i] == (byte)'\n') starts.Add(i + 1);
        return starts;
    }

    private static int LineOf(List<long> starts, long offset)
    {
        int i = starts.BinarySearch(offset);
        return (i >= 0 ? i : ~i - 1) + 1;
    }

    /// <summary>One document's reading: its line starts, the member names met so far (a story file
    /// names the same few members on every node, and each name is kept once), and the members and
    /// items of the objects and lists still open, which are copied out at their end.</summary>
    private sealed class Parser(List<long> lines)
    {
        private readonly Dictionary<string, string> names = new(StringComparer.Ordinal);
        private readonly List<(string, int, JsonTree)> openMembers = new();
        private readonly List<JsonTree> openItems = new();

        public JsonTree ReadValue(ref Utf8JsonReader reader)
        {
            var line = LineOf(lines, reader.TokenStartIndex);
            switch (reader.TokenType)
            {
                case JsonTokenType.StartObject:
                {
                    var obj = new JsonTree { Kind = JsonValueKind.Object, Line = line };
                    int first = openMembers.Count;
                    while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
                    {
                        var name = Name(ref reader);
                        var nameLine = LineOf(lines, reader.TokenStartIndex);
                        reader.Read();
                        openMembers.Add((name, nameLine, ReadValue(ref reader)));
                    }
                    obj.members = openMembers.Count == first ? NoMembers : System.Runtime.InteropServices.CollectionsMarshal.AsSpan(openMembers)[first..].ToArray();
                    openMembers.RemoveRange(first, openMembers.Count - first);
                    return obj;
                }
                case JsonTokenType.StartArray:
                {
                    var arr = new JsonTree { Kind = JsonValueKind.Array, Line = line };
                    int first = openItems.Count;
                    while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
                        openItems.Add(ReadValue(ref reader));
                    arr.items = openItems.Count == first ? NoItems : System.Runtime.InteropServices.CollectionsMarshal.AsSpan(openItems)[first..].ToArray();
                    openItems.RemoveRange(first, openItems.Count - first);
                    return arr;
                }
                case JsonTokenType.String:
                    return new JsonTree { Kind = JsonValueKind.String, Line = line, Raw = reader.GetString() ?? "" };
                case JsonTokenType.Number:
                    return new JsonTree { Kind = JsonValueKind.Number, Line = line, Raw = Encoding.UTF8.GetString(reader.ValueSpan) };
                case JsonTokenType.True:
                    return new JsonTree { Kind = JsonValueKind.True, Line = line, Raw = "true" };
                case JsonTokenType.False:
                    return new JsonTree { Kind = JsonValueKind.False, Line = line, Raw = "false" };
                case JsonTokenType.Null:
                    return new JsonTree { Kind = JsonValueKind.Null, Line = line, Raw = "null" };
                default:
                    throw new FormatException($"line {line}: unexpected {reader.TokenType}");
            }
        }

        private string Name(ref Utf8JsonReader reader)
        {
            // a name's text is never longer in characters than in bytes
            if (reader.ValueSpan.Length > 64) return reader.GetString() ?? "";
            Span<char> text = stackalloc char[64];
            text = text[..reader.CopyString(text)];
            var known = names.GetAlternateLookup<ReadOnlySpan<char>>();
            if (known.TryGetValue(text, out var name)) return name;
            name = text.ToString();
            names.Add(name, name);
            return name;
        }
    }

    public string KindName => Kind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "a list",
        JsonValueKind.String => "a text",
        JsonValueKind.Number => "a number",
        JsonValueKind.True or JsonValueKind.False => "true/false",
        JsonValueKind.Null => "null",
        _ => Kind.ToString(),
    };
}
