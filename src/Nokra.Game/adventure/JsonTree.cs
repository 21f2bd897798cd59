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
    public IReadOnlyList<(string name, int line, JsonTree value)> Members => children as (string name, int line, JsonTree value)[] ?? NoMembers;
    /// <summary>A list's items (for any other value, none).</summary>
    public IReadOnlyList<JsonTree> Items => children as JsonTree[] ?? NoItems;

    // only objects and lists have children: an array of members or of items, of the size read
    private object? children;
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
        var parser = Parser.Start(lines);
        try
        {
            if (!reader.Read()) throw new FormatException("line 1: the file is empty");
            var tree = parser.ReadValue(ref reader);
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
        finally { parser.Done(); }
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

    /// <summary>One document's reading: its line starts, the member names and short texts met so far
    /// (a story file names the same few members, pictures and stats on every node, and each is kept
    /// once), and the members and items of the objects and lists still open, which are copied out at
    /// their end. Each thread keeps one for its next document.</summary>
    private sealed class Parser
    {
        [ThreadStatic] private static Parser? spare;
        private const int LongestName = 64, LongestShared = 16, MostKept = 4096;
        private List<long> lines = null!;
        private readonly Dictionary<string, string> texts = new(StringComparer.Ordinal);
        private readonly List<(string, int, JsonTree)> openMembers = new();
        private readonly List<JsonTree> openItems = new();

        public static Parser Start(List<long> lines)
        {
            var p = spare ?? new Parser();
            spare = null;
            p.lines = lines;
            return p;
        }

        /// <summary>Lets go of the document; the parser is kept for the next one unless it grew large.</summary>
        public void Done()
        {
            var keep = texts.Count <= MostKept;
            texts.Clear();
            openMembers.Clear();
            openItems.Clear();
            lines = null!;
            if (keep) spare = this;
        }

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
                    obj.children = openMembers.Count == first ? NoMembers : System.Runtime.InteropServices.CollectionsMarshal.AsSpan(openMembers)[first..].ToArray();
                    openMembers.RemoveRange(first, openMembers.Count - first);
                    return obj;
                }
                case JsonTokenType.StartArray:
                {
                    var arr = new JsonTree { Kind = JsonValueKind.Array, Line = line };
                    int first = openItems.Count;
                    while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
                        openItems.Add(ReadValue(ref reader));
                    arr.children = openItems.Count == first ? NoItems : System.Runtime.InteropServices.CollectionsMarshal.AsSpan(openItems)[first..].ToArray();
                    openItems.RemoveRange(first, openItems.Count - first);
                    return arr;
                }
                case JsonTokenType.String:
                    return new JsonTree { Kind = JsonValueKind.String, Line = line, Raw = Shared(ref reader, LongestShared) };
                case JsonTokenType.Number:
                    return new JsonTree { Kind = JsonValueKind.Number, Line = line, Raw = Shared(ref reader, LongestShared) };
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

        private string Name(ref Utf8JsonReader reader) => Shared(ref reader, LongestName);

        /// <summary>The text of a name, string or number token, the one kept when it is short and was met before.</summary>
        private string Shared(ref Utf8JsonReader reader, int longest)
        {
            var number = reader.TokenType == JsonTokenType.Number;
            // a token's text is never longer in characters than in bytes
            if (reader.ValueSpan.Length > longest) return number ? Encoding.UTF8.GetString(reader.ValueSpan) : reader.GetString() ?? "";
            Span<char> text = stackalloc char[LongestName];
            text = text[..(number ? Encoding.UTF8.GetChars(reader.ValueSpan, text) : reader.CopyString(text))];
            var known = texts.GetAlternateLookup<ReadOnlySpan<char>>();
            if (known.TryGetValue(text, out var shared)) return shared;
            shared = text.ToString();
            texts.Add(shared, shared);
            return shared;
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
