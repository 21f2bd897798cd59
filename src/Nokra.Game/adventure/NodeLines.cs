using System.Text.Json;

namespace Nokra.Game.Adventure;

/// <summary>
/// Where the parts of one node are written in its file: the line of its "{", of each member's name, of
/// each choice in "btnList" and each key in "randomEvent", and of the stat check's two keys. This is
/// all the story tools point at, so a store read for them keeps this and lets the node's JSON go
/// (a tree of every value per node would stay in memory for the whole story).
/// </summary>
public sealed class NodeLines
{
    /// <summary>The members of a node, as the reader knows them (names match without regard to case).</summary>
    private const int Count = 17;
    private static readonly string[] Names =
    {
        "back", "sub", "chara", "text", "se", "bgm", "sudden", "loop", "btnList", "eventList",
        "Enemies", "getItem", "SpecialKey", "Flag", "randomEvent", "useHantei", "hantei",
    };
    private static readonly Dictionary<string, int> Index = Names.Length == Count
        ? Names.Select((n, i) => (n, i)).ToDictionary(x => x.n, x => x.i, StringComparer.OrdinalIgnoreCase)
        : throw new InvalidOperationException("a node's lines keep room for each of its members");
    private static readonly int BtnList = Index["btnList"], RandomEvent = Index["randomEvent"], Hantei = Index["hantei"];

    /// <summary>The line of the node's own "{".</summary>
    public int Line { get; }
    // the line of each member's name by its place in Names, 0 when it is not written
    private MemberLines names;
    // of lists only: the line of each item, nulls included, as written
    private readonly int[]? buttons, randoms;
    // of "hantei" when it is an object: its "{" and its two keys' names (0 when not written)
    private readonly int hantei, success, fail;

    private NodeLines(JsonTree node)
    {
        Line = node.Line;
        foreach (var (name, line, value) in node.Members)
        {
            if (!Index.TryGetValue(name, out var i) || names[i] != 0) continue;
            names[i] = line;
            if (i == BtnList) buttons = ItemLines(value);
            else if (i == RandomEvent) randoms = ItemLines(value);
            else if (i == Hantei && value.Kind == JsonValueKind.Object)
            {
                hantei = value.Line;
                foreach (var (inner, innerLine, _) in value.Members)
                {
                    if (success == 0 && string.Equals(inner, "successEvent", StringComparison.OrdinalIgnoreCase)) success = innerLine;
                    else if (fail == 0 && string.Equals(inner, "failEvent", StringComparison.OrdinalIgnoreCase)) fail = innerLine;
                }
            }
        }
    }

    [System.Runtime.CompilerServices.InlineArray(Count)]
    private struct MemberLines { private int first; }

    /// <summary>The lines of a node read from its JSON.</summary>
    public static NodeLines From(JsonTree node) => new(node);

    private static int[]? ItemLines(JsonTree value)
    {
        if (value.Kind != JsonValueKind.Array) return null;
        var items = value.Items;
        var lines = new int[items.Count];
        for (int i = 0; i < lines.Length; i++) lines[i] = items[i].Line;
        return lines;
    }

    private int At(string member) => Index.TryGetValue(member, out var i) ? names[i] : 0;

    /// <summary>Whether the node writes this member (null included).</summary>
    public bool Has(string member) => At(member) != 0;

    /// <summary>The line of a member's name, or the node's own line when it is not written.</summary>
    public int NameLine(string member) => At(member) is > 0 and var line ? line : Line;

    /// <summary>The line of an item of "btnList" or "randomEvent" (counting every item written); null when
    /// the member is no list or has no such item.</summary>
    public int? Item(string member, int index)
    {
        var items = Index.TryGetValue(member, out var i) ? i == BtnList ? buttons : i == RandomEvent ? randoms : null : null;
        return items != null && index >= 0 && index < items.Length ? items[index] : null;
    }

    /// <summary>The line of "successEvent" or "failEvent" in "hantei", the line of the "hantei" object
    /// when it does not write it; null when "hantei" is no object.</summary>
    public int? InCheck(string member)
    {
        if (hantei == 0) return null;
        var line = string.Equals(member, "successEvent", StringComparison.OrdinalIgnoreCase) ? success
            : string.Equals(member, "failEvent", StringComparison.OrdinalIgnoreCase) ? fail
            : throw new ArgumentException($"the stat check's lines are kept for its two keys only, not \"{member}\"", nameof(member));
        return line > 0 ? line : hantei;
    }
}
