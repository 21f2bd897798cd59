/*
 * Holds the game's tag readers against a regular expression that serves as the reference.
 * Stripping is checked through RichText.WithoutColourTags and UiDriver.PlainText, full-width
 * digits through toZenkaku. Chosen captions cover the borderline forms, and random strings look
 * for disagreements nobody listed.
 */
using System.Text.RegularExpressions;
using Nokra.Engine.Ui;
using Nokra.Game.Core;
using Xunit;

namespace Nokra.Tests.Engine;

/// <summary>Captions are compared and numbers written full-width around their colour tags: a tag is
/// "&lt;color&gt;", "&lt;/color&gt;" or "&lt;color=#" and six to eight hex digits "&gt;", exactly as the
/// pattern below reads them; anything else is text.</summary>
public class ColourTagTests
{
    /// <summary>
    /// The slash and the colour part are independent, so "&lt;/color=#123456&gt;" is a tag too.
    /// Case matters in the word, and five or nine hex digits make plain text.
    /// </summary>
    private static readonly Regex Pattern = new("</?color(=#[0-9A-Fa-f]{6,8})?>");

    /// <summary>
    /// This method's name hides the game's class of the same name, which is why the tests call that
    /// one by its full namespace.
    /// </summary>
    private static string Zenkaku(string s)
    {
        // the reference: digits outside what the pattern matches become full-width
        var sb = new System.Text.StringBuilder();
        int i = 0;
        foreach (Match m in Pattern.Matches(s))
        {
            foreach (var c in s[i..m.Index]) sb.Append(c is >= '0' and <= '9' ? (char)('０' + (c - '0')) : c);
            sb.Append(m.Value);
            i = m.Index + m.Length;
        }
        // The text after the last tag, or the whole string when there is none.
        // "<color=#FF0000>3</color>" keeps the zeros in its tag and only the 3 becomes ３.
        foreach (var c in s[i..]) sb.Append(c is >= '0' and <= '9' ? (char)('０' + (c - '0')) : c);
        return sb.ToString();
    }

    public static TheoryData<string> Captions => new()
    {
        "", "12", "HP 120/300", "<color=#FF0000FF>12</color>のダメージ", "<color=#FF0000>3</color>", "<color=#1234567>7 digits</color>",
        "<color=#123456789>nine</color>", "<color=#12345>five</color>", "<color>1</color>", "</color=#123456>", "<Color=#123456>x</COLOR>",
        "<color=#12345G>x", "<color=#123456", "<color", "<<color=#00FF00FF>>9", "a<b>2</b>", "<color=123456>1</color>", "</color",
        "<color=#aabbccdd>0</color><color=#AABBCC>1</color>", "末尾<", "<color==#123456>x", "<colour=#123456>5",
    };

    [Theory]
    [MemberData(nameof(Captions))]
    public void Tags_are_read_as_the_pattern_reads_them(string caption)
    {
        Assert.Equal(Pattern.Replace(caption, ""), RichText.WithoutColourTags(caption));
        Assert.Equal(Pattern.Replace(caption, ""), UiDriver.PlainText(caption));
        Assert.Equal(Zenkaku(caption), Nokra.Game.Core.Zenkaku.toZenkaku(caption));
    }

    [Fact]
    public void Random_markup_is_read_as_the_pattern_reads_it()
    {
        // A fixed seed gives the same 3000 strings on each run under the same runtime, so a
        // failure can be repeated.
        var rng = new Random(11);
        // Fragments of tags rather than single random characters, so that whole tags and near
        // misses both come up often.
        string[] pieces = { "<", "/", "color", "=", "#", "1", "a", "F", "g", ">", "9", "赤", " ", "<color=#", "</color>", "123456", "AB" };
        for (int n = 0; n < 3000; n++)
        {
            var s = string.Concat(Enumerable.Range(0, rng.Next(1, 12)).Select(_ => pieces[rng.Next(pieces.Length)]));
            // The string itself is the failure message, since it would otherwise be unknown which
            // one failed.
            Assert.True(Pattern.Replace(s, "") == RichText.WithoutColourTags(s), s);
            Assert.True(Zenkaku(s) == Nokra.Game.Core.Zenkaku.toZenkaku(s), s);
        }
    }
}
