using Nokra.Engine.Scene;
using Nokra.Engine.Ui;
using Xunit;

namespace Nokra.Tests.Engine;

/// <summary>Every character one font size wide, Latin letters and spaces half as wide.</summary>
internal sealed class FixedWidth : ITextMeasurer
{
    public float Advance(int cp, float fontSize) => cp < 0x80 ? fontSize / 2 : fontSize;
}

public class RichTextTests
{
    private static readonly Color Red = new(1, 0, 0, 1);
    private static readonly Color Blue = new(0, 0, 1, 1);

    [Theory]
    [InlineData("ＨＰ１２０", "ＨＰ１２０")]
    [InlineData("<color=#FF0000FF>赤</color>と白", "赤と白")]
    [InlineData("<color=#FF0000FF>赤<color=#0000FFFF>青</color>赤</color>", "赤青赤")]
    [InlineData("<color=#FF0000>短い形</color>", "短い形")]
    // a reveal that stops inside a tag draws nothing of it
    [InlineData("あ<", "あ")]
    [InlineData("あ<co", "あ")]
    [InlineData("あ<color=#FF00", "あ")]
    [InlineData("あ<color=#FF0000FF", "あ")]
    [InlineData("<color=#FF0000FF>あ</col", "あ")]
    // things that are not colour tags are text
    [InlineData("a < b", "a < b")]
    [InlineData("<b>太字</b>", "<b>太字</b>")]
    [InlineData("<color=red>x</color>", "<color=red>x")]
    [InlineData("<color=#GG0000FF>x", "<color=#GG0000FF>x")]
    public void Markup_never_shows_and_plain_text_is_kept(string text, string shown)
        => Assert.Equal(shown, RichText.Plain(text));

    [Fact]
    public void Colours_nest_and_an_unclosed_tag_colours_to_the_end()
    {
        var chars = RichText.Parse("白<color=#FF0000FF>赤<color=#0000FFFF>青</color>赤");
        Assert.Equal(new Color?[] { null, Red, Blue, Red }, chars.Select(c => c.Color).ToArray());
    }

    [Fact]
    public void A_stray_closing_tag_is_dropped_and_rich_text_off_shows_markup()
    {
        Assert.Equal("あい", RichText.Plain("あ</color>い"));
        Assert.Equal("<color=#FF0000FF>x</color>", string.Concat(RichText.Parse("<color=#FF0000FF>x</color>", richText: false).Select(c => (char)c.CodePoint)));
    }

    [Fact]
    public void Every_prefix_of_a_marked_up_text_shows_only_text()
    {
        // the letter-by-letter reveal cuts the text at every length
        const string text = "敵は<color=#FFC000FF>伝説の剣</color>を落とした！";
        for (int n = 0; n <= text.Length; n++)
        {
            var shown = RichText.Plain(text[..n]);
            Assert.DoesNotContain("<", shown);
            Assert.DoesNotContain(">", shown);
            Assert.StartsWith(shown, "敵は伝説の剣を落とした！");
        }
    }

    [Fact]
    public void Characters_outside_the_basic_plane_stay_whole()
    {
        var chars = RichText.Parse("𠮷野");
        Assert.Equal(new[] { 0x20BB7, (int)'野' }, chars.Select(c => c.CodePoint).ToArray());
        // a reveal that cut the pair shows nothing of it
        Assert.Equal("", RichText.Plain("𠮷"[..1]));
    }
}

public class TextLayoutTests
{
    private static readonly FixedWidth M = new();

    private static string[] Lines(string text, float width, float size = 10)
        => TextLayout.Layout(text, size, width, M).Select(l => l.Text).ToArray();

    [Theory]
    // five characters fit a line of 50 at size 10
    [InlineData("あいうえおかきくけこ", new[] { "あいうえお", "かきくけこ" })]
    // 。 would start line 2: the character before it goes down with it
    [InlineData("あいうえお。かきく", new[] { "あいうえ", "お。かきく" })]
    // a small kana and the prolonged sound mark do not start a line either
    [InlineData("あいうえおっか", new[] { "あいうえ", "おっか" })]
    [InlineData("アイウエオーカ", new[] { "アイウエ", "オーカ" })]
    // 「 never ends a line: it goes down with what it opens
    [InlineData("あいうえ「かき」", new[] { "あいうえ", "「かき」" })]
    // two in a row: 」 and 。 both stay off the line start
    [InlineData("あいう「え」。か", new[] { "あいう", "「え」。か" })]
    // the iteration mark belongs to its kanji; a doubled dash or ellipsis is one mark
    [InlineData("あいうえ人々が", new[] { "あいうえ", "人々が" })]
    [InlineData("あいうえ――か", new[] { "あいうえ", "――か" })]
    [InlineData("あいうえ……か", new[] { "あいうえ", "……か" })]
    public void Japanese_lines_break_by_the_rules(string text, string[] expected)
        => Assert.Equal(expected, Lines(text, 50));

    [Fact]
    public void No_line_starts_or_ends_with_a_forbidden_character_in_a_long_paragraph()
    {
        const string text = "「勇者よ、よく来た。」と王は言った。ーーその声は、城の石壁にこだまして（遠くまで）響いた。"
                            + "ちょっと待って！？「ここから先は、地図にない土地だ。」";
        foreach (var width in new[] { 40f, 50, 60, 70, 90, 130 })
        {
            var lines = TextLayout.Layout(text, 10, width, M);
            Assert.Equal(RichText.Plain(text), string.Concat(lines.Select(l => l.Text)));
            for (int i = 0; i < lines.Count; i++)
            {
                var l = lines[i];
                Assert.True(l.Width <= width + 0.01f, $"line {i} too wide at {width}: {l.Text}");
                if (i > 0) Assert.False(TextLayout.CannotStartLine(l.Chars[0].CodePoint), $"line {i} starts with {l.Text[0]} at {width}");
                if (i < lines.Count - 1) Assert.False(TextLayout.CannotEndLine(l.Chars[^1].CodePoint), $"line {i} ends with {l.Text[^1]} at {width}");
            }
        }
    }

    [Fact]
    public void Newlines_break_and_empty_lines_stay()
        => Assert.Equal(new[] { "あい", "", "う" }, Lines("あい\n\nう", 500));

    [Fact]
    public void Latin_words_break_at_spaces_and_the_space_is_dropped()
        => Assert.Equal(new[] { "HP 120", "MP 30" }, Lines("HP 120 MP 30", 35));

    [Fact]
    public void A_word_longer_than_the_line_is_cut()
        => Assert.Equal(new[] { "abcd", "efgh", "ij" }, Lines("abcdefghij", 20));

    [Fact]
    public void Without_a_width_nothing_wraps_and_widths_are_measured()
    {
        var lines = TextLayout.Layout("あいうえおかきくけこ a", 10, null, M);
        var line = Assert.Single(lines);
        Assert.Equal(110, line.Width);
        Assert.Equal(new[] { 0f, 10, 20 }, line.Chars.Take(3).Select(c => c.X).ToArray());
    }

    [Fact]
    public void Colours_follow_their_characters_across_lines()
    {
        var lines = TextLayout.Layout("あい<color=#FF0000FF>うえおか</color>き", 10, 30, M);
        Assert.Equal(new[] { "あいう", "えおか", "き" }, lines.Select(l => l.Text).ToArray());
        Assert.Equal(new Color?[] { null, null, Color.red }, lines[0].Chars.Select(c => c.Color).ToArray());
        Assert.All(lines[1].Chars, c => Assert.Equal(Color.red, c.Color));
        Assert.Null(lines[2].Chars[0].Color);
    }
}

public class BestFitTests
{
    private static readonly FixedWidth M = new();

    [Theory]
    // 10 characters at 20 in a 100 × 40 box: two lines of 5 need 20 px each → 40 fits at 20
    [InlineData(20, 100, 40, 20)]
    // at 20 it needs 2 lines × 24 (line height 1.2): one point smaller at a time until 2 lines fit 40
    [InlineData(24, 120, 40, 16)]
    // never below half its size, even when nothing fits
    [InlineData(20, 10, 5, 10)]
    public void A_best_fit_text_shrinks_until_it_fits_but_never_below_half(float size, float w, float h, float expected)
    {
        var lineHeight = size == 24 ? 1.2f : 1f;
        var (fitted, lines) = TextLayout.Fit("あいうえおかきくけこ", size, w, h, wrap: true, lineHeight, M);
        Assert.Equal(expected, fitted);
        if (expected > size / 2) Assert.True(lines.Count * lineHeight * fitted <= h + 0.5f);
    }

    [Fact]
    public void Without_wrapping_the_widest_line_decides()
    {
        var (fitted, lines) = TextLayout.Fit("あいうえお\nか", 20, 60, 500, wrap: false, 1, M);
        Assert.Equal(12, fitted);
        Assert.Equal(2, lines.Count);
    }
}

public class ScreenOverlayTests
{
    [Fact]
    public void An_overlay_stays_across_scene_loads_unless_its_owner_goes()
    {
        using var e = new EngineHost();
        var w = e.Host.World;
        Node? owner = null;
        w.RegisterScene("A", world => owner = world.CreateRoot("fader"));
        w.RegisterScene("B", world => world.CreateRoot("other"));
        w.LoadSceneNow("A");
        var free = w.AddOverlay(new ScreenOverlay { visible = true });
        var owned = w.AddOverlay(new ScreenOverlay { texture = "Sprites/white", Owner = owner });
        Assert.Equal(new[] { free, owned }, w.Overlays);

        w.LoadSceneNow("B");
        Assert.Equal(new[] { free }, w.Overlays);
        w.RemoveOverlay(free);
        Assert.Empty(w.Overlays);
    }
}
