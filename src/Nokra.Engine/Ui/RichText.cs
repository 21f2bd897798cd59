namespace Nokra.Engine.Ui;

/// <summary>One visible character of a label: its code point and the colour its tags give it
/// (null: the label's own colour).</summary>
public readonly record struct RichChar(int CodePoint, Color? Color);

/// <summary>
/// Reads the markup of a label's text: colour tags &lt;color=#RRGGBBAA&gt; (or #RRGGBB) … &lt;/color&gt;,
/// nested. A text being revealed letter by letter may stop anywhere, so an incomplete tag at the
/// very end draws nothing and an unclosed colour runs to the end: raw markup never shows. Anything
/// that is not a well-formed colour tag is ordinary text.
/// </summary>
public static class RichText
{
    private const string Open = "<color=";
    private const string Close = "</color>";

    public static List<RichChar> Parse(string text, bool richText = true)
    {
        var result = new List<RichChar>(text.Length);
        var stack = new Stack<Color>();
        int i = 0;
        while (i < text.Length)
        {
            if (richText && text[i] == '<')
            {
                var consumed = TryTag(text, i, stack, out var incompleteAtEnd);
                if (incompleteAtEnd) break;
                if (consumed > 0) { i += consumed; continue; }
            }
            int cp;
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                cp = char.ConvertToUtf32(text[i], text[i + 1]);
                i += 2;
            }
            else
            {
                // a lone surrogate (a reveal cut a pair in two) draws nothing
                if (char.IsSurrogate(text[i])) { i++; continue; }
                cp = text[i];
                i++;
            }
            result.Add(new RichChar(cp, stack.Count > 0 ? stack.Peek() : null));
        }
        return result;
    }

    /// <summary>The length of a colour tag's markup at <paramref name="at"/> as a caption writes it
    /// ("&lt;color&gt;", "&lt;color=#RRGGBB&gt;" with six to eight hex digits, "&lt;/color&gt;"), or 0 where
    /// none begins. Unlike <see cref="Parse"/> it reads whole tags only, and their case as written.</summary>
    public static int ColourTagAt(string s, int at)
    {
        int j = at;
        if (j >= s.Length || s[j] != '<') return 0;
        j++;
        if (j < s.Length && s[j] == '/') j++;
        if (j + 5 > s.Length || string.CompareOrdinal(s, j, "color", 0, 5) != 0) return 0;
        j += 5;
        if (j < s.Length && s[j] == '=')
        {
            if (++j >= s.Length || s[j] != '#') return 0;
            int digits = 0;
            while (++j < s.Length && digits < 8 && Uri.IsHexDigit(s[j])) digits++;
            if (digits < 6) return 0;
        }
        return j < s.Length && s[j] == '>' ? j + 1 - at : 0;
    }

    /// <summary>A caption without its colour tags (<see cref="ColourTagAt"/>), everything else as written.</summary>
    public static string WithoutColourTags(string s)
    {
        int first = s.IndexOf('<');
        if (first < 0) return s;
        var sb = new System.Text.StringBuilder(s.Length);
        sb.Append(s, 0, first);
        for (int i = first; i < s.Length;)
        {
            int tag = s[i] == '<' ? ColourTagAt(s, i) : 0;
            if (tag > 0) { i += tag; continue; }
            sb.Append(s[i++]);
        }
        return sb.ToString();
    }

    /// <summary>The text without its markup, as the player reads it.</summary>
    public static string Plain(string text)
    {
        var sb = new System.Text.StringBuilder(text.Length);
        foreach (var c in Parse(text)) sb.Append(char.ConvertFromUtf32(c.CodePoint));
        return sb.ToString();
    }

    /// <summary>Length of a complete tag at <paramref name="at"/> (applied to the stack), or 0 when the
    /// text there is not a tag. <paramref name="incompleteAtEnd"/> is set when the text ends inside
    /// what could still become a tag.</summary>
    private static int TryTag(string text, int at, Stack<Color> stack, out bool incompleteAtEnd)
    {
        incompleteAtEnd = false;
        var rest = text.AsSpan(at);

        if (IsPrefixAtEnd(rest, Close)) { incompleteAtEnd = true; return 0; }
        if (rest.StartsWith(Close, StringComparison.OrdinalIgnoreCase))
        {
            if (stack.Count > 0) stack.Pop();
            return Close.Length;
        }

        if (IsPrefixAtEnd(rest, Open)) { incompleteAtEnd = true; return 0; }
        if (!rest.StartsWith(Open, StringComparison.OrdinalIgnoreCase)) return 0;

        // <color=#RRGGBBAA> : the value runs to '>' and must be a hex colour
        int j = Open.Length;
        int max = Math.Min(rest.Length, Open.Length + 10);
        while (j < max && rest[j] != '>')
        {
            if (!IsColourValueChar(rest[j], j - Open.Length)) return 0;
            j++;
        }
        if (j >= rest.Length) { incompleteAtEnd = true; return 0; }
        if (rest[j] != '>') return 0;
        if (!Color.TryParseHex(rest[Open.Length..j].ToString(), out var colour) || rest[Open.Length] != '#') return 0;
        stack.Push(colour);
        return j + 1;
    }

    private static bool IsColourValueChar(char c, int index)
        => index == 0 ? c == '#' : Uri.IsHexDigit(c);

    /// <summary>Whether the whole rest of the text is a proper beginning of the tag.</summary>
    private static bool IsPrefixAtEnd(ReadOnlySpan<char> rest, string tag)
        => rest.Length < tag.Length && tag.AsSpan(0, rest.Length).Equals(rest, StringComparison.OrdinalIgnoreCase);
}
