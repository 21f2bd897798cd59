using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;

namespace Nokra.Game.Core;

/// <summary>Full-width digits: every number the player reads is written with them.</summary>
public static class Zenkaku
{
    private static readonly Regex ColourTag = new(@"</?color(=#[0-9A-Fa-f]{6,8})?>", RegexOptions.Compiled);

    /// <summary>Replaces the ASCII digits 0 … 9 by the full-width ０ … ９; nothing else changes.
    /// Colour tags are markup, not text: their digits stay as written.</summary>
    public static string toZenkaku(string str)
    {
        if (string.IsNullOrEmpty(str)) return str ?? "";
        var sb = new StringBuilder(str.Length);
        int i = 0;
        foreach (Match m in ColourTag.Matches(str))
        {
            Convert(str, i, m.Index, sb);
            sb.Append(m.Value);
            i = m.Index + m.Length;
        }
        Convert(str, i, str.Length, sb);
        return sb.ToString();

        static void Convert(string s, int from, int to, StringBuilder sb)
        {
            for (int k = from; k < to; k++)
            {
                var c = s[k];
                sb.Append(c is >= '0' and <= '9' ? (char)('０' + (c - '0')) : c);
            }
        }
    }

    /// <summary>A number with full-width digits.</summary>
    public static string toZenkaku(long n) => toZenkaku(n.ToString(CultureInfo.InvariantCulture));
}
