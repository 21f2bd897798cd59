using System.Globalization;
using System.Text;
using Nokra.Engine.Ui;

namespace Nokra.Game.Core;

/// <summary>Full-width digits: every number the player reads is written with them.</summary>
public static class Zenkaku
{
    /// <summary>Replaces the ASCII digits 0 … 9 by the full-width ０ … ９; nothing else changes.
    /// Colour tags are markup, not text: their digits stay as written.</summary>
    public static string toZenkaku(string str)
    {
        if (string.IsNullOrEmpty(str)) return str ?? "";
        var sb = new StringBuilder(str.Length);
        for (int i = 0; i < str.Length;)
        {
            int tag = str[i] == '<' ? RichText.ColourTagAt(str, i) : 0;
            if (tag > 0) { sb.Append(str, i, tag); i += tag; continue; }
            var c = str[i++];
            sb.Append(c is >= '0' and <= '9' ? (char)('０' + (c - '0')) : c);
        }
        return sb.ToString();
    }

    /// <summary>A number with full-width digits.</summary>
    public static string toZenkaku(long n) => toZenkaku(n.ToString(CultureInfo.InvariantCulture));
}
