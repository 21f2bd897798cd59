using Nokra.Engine.Ui;
using Xunit;

namespace Nokra.Tests.Engine;

/// <summary>A text revealed letter by letter keeps its letters where the whole text puts them.</summary>
public class RevealLayoutTests
{
    // five full-width letters fit a line of 50 at size 10
    private static readonly FixedWidth Measure = new();

    private static string[] Lines(List<LaidOutLine> lines) => lines.Select(l => l.Text).ToArray();

    [Fact]
    public void A_letter_before_a_closing_mark_is_on_its_final_line_before_the_mark_appears()
    {
        const string whole = "あいうえお。かき";
        // laid out alone, the shown part keeps お on the first line; the 。 that follows later pulls お
        // down with it, so the letter would jump
        Assert.Equal(new[] { "あいうえお" }, Lines(TextLayout.Layout("あいうえお", 10, 50, Measure)));
        Assert.Equal(new[] { "あいうえ", "お。かき" }, Lines(TextLayout.Layout(whole, 10, 50, Measure)));

        Assert.Equal(new[] { "あいうえ", "お" }, Lines(TextLayout.LayoutRevealed("あいうえお", whole, 10, 50, Measure)));
        Assert.Equal(new[] { "あいうえ", "" }, Lines(TextLayout.LayoutRevealed("あいうえ", whole, 10, 50, Measure)));
        Assert.Equal(Lines(TextLayout.Layout(whole, 10, 50, Measure)), Lines(TextLayout.LayoutRevealed(whole, whole, 10, 50, Measure)));
    }

    [Theory]
    // markup cut off mid-reveal counts no letters; an open colour tag colours what is shown
    [InlineData("あ<color=#FF00", 1)]
    [InlineData("あ<color=#FF0000FF>い", 2)]
    [InlineData("あ\nい", 2)]
    public void The_shown_part_keeps_as_many_letters_as_it_shows(string shown, int letters)
    {
        const string whole = "あ<color=#FF0000FF>いう</color>\nえ";
        var wholeWithBreak = shown.Contains('\n') ? "あ\nいう" : whole;
        var lines = TextLayout.LayoutRevealed(shown, wholeWithBreak, 10, 50, Measure);
        Assert.Equal(letters, lines.Sum(l => l.Chars.Count));
        if (shown.Contains("FF0000FF>い")) Assert.Equal(new Color(1, 0, 0, 1), lines[0].Chars[1].Color);
    }

    [Fact]
    public void A_text_that_is_not_the_start_of_the_whole_is_laid_out_on_its_own()
        => Assert.Equal(new[] { "かきく" }, Lines(TextLayout.LayoutRevealed("かきく", "あいうえおか。", 10, 50, Measure)));
}
