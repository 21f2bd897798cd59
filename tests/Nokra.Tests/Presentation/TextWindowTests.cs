/*
 * Covers the text window from digit conversion through the timed reveal to scrolling.
 * TextWindowManager.setText converts ASCII digits and passes the text to textController, which
 * shows a growing part of it at 0.02 s per letter, while layoutText on the label holds the whole
 * text for measuring. The second class checks that ScrollText decides on scrolling, bar and cue
 * from that whole text and the host's text measure.
 */
using Nokra.Game.Adventure;
using Xunit;
using Nokra.Game.Core;

namespace Nokra.Tests.Presentation;

public class TextWindowTests
{
    /// <summary>
    /// Digits inside a color tag must stay ASCII, or the colour code would change. The misspelt
    /// "colour" is not taken for a tag, so its 12 is converted like ordinary text.
    /// </summary>
    [Theory]
    [InlineData("HP 120/-5", "HP １２０/-５")]
    [InlineData("0123456789", "０１２３４５６７８９")]
    [InlineData("ＨＰ１２ abc +-.,", "ＨＰ１２ abc +-.,")]
    [InlineData("", "")]
    [InlineData("金貨3枚と<color=#FF0000FF>10</color>の傷", "金貨３枚と<color=#FF0000FF>１０</color>の傷")]
    [InlineData("<color=#00DD00>5</color> <colour=#12>", "<color=#00DD00>５</color> <colour=#１２>")]
    public void toZenkaku_turns_only_ascii_digits_full_width(string input, string expected)
        => Assert.Equal(expected, Zenkaku.toZenkaku(input));

    [Fact]
    public void A_text_is_revealed_letter_by_letter_by_time()
    {
        using var s = new ScreenHost();
        var text = string.Concat(Enumerable.Repeat("あいうえおかきくけこ", 5)); // 50 letters: 1 s
        s.Text.setText(text);
        var label = s.World.Find("mainText")!.Get<Nokra.Engine.Ui.Label>()!;
        var shown = new List<int>();
        // After step i the elapsed time is (i + 1) × 0.05 s. The 22 steps go two past the full
        // second, so the end of the reveal is covered too.
        for (int i = 0; i < 22; i++)
        {
            s.Host.Step();
            shown.Add(label.text.Length);
            Assert.Equal(text, label.layoutText); // the window lays the lines out for the whole text
        }
        Assert.Equal(text[..2], label.text[..2]);
        Assert.Equal(2, shown[0]);        // 0.05 s: two and a half letters
        // Ten steps make 0.5 s, and 0.5 / 0.02 gives 25 letters.
        Assert.Equal(25, shown[9]);       // 0.5 s
        Assert.Equal(50, shown[19]);      // 1 s
        Assert.Equal(text, label.text);
        // The sorted list equals the list itself, so the number of letters shown never goes back.
        Assert.Equal(shown.OrderBy(n => n), shown);
        Assert.Equal(text, s.Text.textController.getText());
    }

    [Fact]
    public void A_new_text_restarts_the_reveal_and_an_empty_one_changes_nothing()
    {
        using var s = new ScreenHost();
        var label = s.World.Find("mainText")!.Get<Nokra.Engine.Ui.Label>()!;
        s.Text.setText("森は静かだった。");
        // Eight letters need 0.16 s, so 1.5 s is ample for the whole text.
        s.Frames(30);
        Assert.Equal("森は静かだった。", label.text);
        s.Text.setText("");
        s.Frames(2);
        Assert.Equal("森は静かだった。", label.text);
        s.Text.setText("狼が7匹いる。");
        // The controller holds the converted text at once, before a frame has run.
        Assert.Equal("狼が７匹いる。", s.Text.textController.currentText);
        s.Host.Step();
        // After 0.05 s two and a half letters are due, and only the two whole ones are shown; the
        // old text is gone.
        Assert.Equal("狼が", label.text);
        s.Frames(5);
        Assert.Equal("狼が７匹いる。", label.text);
    }

    [Fact]
    public void The_speaker_name_shows_at_once_unconverted_and_its_plate_only_with_a_name()
    {
        using var s = new ScreenHost();
        // Find passes over hidden nodes, so null means hidden here, while FindIncludingInactive
        // still reaches the node.
        Assert.Null(s.World.Find("namePlate"));
        s.Text.setCText("兵士3");
        // A name keeps its ASCII digit, unlike the main text.
        Assert.Equal("兵士3", s.World.Find("nameText")!.Get<Nokra.Engine.Ui.Label>()!.text);
        s.Text.setCText(" ");   // a blank name, as a battle leaves it
        Assert.Null(s.World.Find("nameText"));
        Assert.Equal(" ", s.World.FindIncludingInactive("nameText")!.Get<Nokra.Engine.Ui.Label>()!.text);
        s.Text.setCText("");
        Assert.Null(s.World.Find("nameText"));
    }

    [Fact]
    public void Before_any_text_the_main_text_is_empty()
    {
        using var s = new ScreenHost();
        var label = s.World.Find("mainText")!.Get<Nokra.Engine.Ui.Label>()!;
        label.text = "placeholder";
        // Given straight to the controller, an empty text does clear the label, whereas
        // TextWindowManager.setText leaves the old text standing. The placeholder proves that the
        // label was really written.
        s.Text.textController.setText("");
        s.Host.Step();
        Assert.Equal("", label.text);
        Assert.Equal(0, s.Text.textController.lastUpdateCharacter);
    }

    [Fact]
    public void Markup_counts_letters_in_the_reveal()
    {
        using var s = new ScreenHost();
        var tc = s.Text.textController;
        // The opening tag has 17 units, the letter 1 and the closing tag 8. Ten units after 0.2 s
        // therefore end inside the opening tag, and the label's text is cut there.
        tc.setText("<color=#FF0000FF>赤</color>");   // 26 units: 0.52 s, 10 of them after 0.2 s
        Assert.Equal(0.52f, tc.timeUntilDisplay, 4);
        s.Frames(4);
        Assert.Equal(10, s.World.Find("mainText")!.Get<Nokra.Engine.Ui.Label>()!.text.Length);
        // Eleven frames in all make 0.55 s, just over the 0.52 s needed.
        s.Frames(7);
        Assert.Equal(tc.currentText, s.World.Find("mainText")!.Get<Nokra.Engine.Ui.Label>()!.text);
    }
}

/// <summary>The text window fits any text: past its height the text scrolls, with a bar and a cue.</summary>
public class ScrollingTextWindowTests
{
    /// <summary>A measure like a tall-lined font: one em per letter, lines 1.45 em apart.</summary>
    private sealed class TallLines : Nokra.Engine.Ui.ITextMeasurer
    {
        /// <summary>
        /// Code points below 0x2E80 advance only half an em.
        /// </summary>
        public float Advance(int cp, float size) => cp < 0x2E80 ? size / 2 : size;
        /// <summary>
        /// At size 20 a line is 29 px high.
        /// </summary>
        public float LineHeight(float size) => size * 1.45f;
    }

    /// <summary>
    /// Four copies of three lines make twelve lines before any wrapping. The color tag is there so
    /// that markup goes through conversion and layout as well.
    /// </summary>
    private static readonly string Long = string.Join("\n", Enumerable.Repeat("……焚き火の爆ぜる音で、あなたは<color=#FF4040FF>目を覚ました</color>。\n名前も、ここへ来た理由も思い出せない。\n傍らには、使い込まれた背嚢がひとつ転がっている。", 4));

    /// <summary>
    /// The caller owns the returned host and must dispose of it. A measure, if given, is set before
    /// the text so that the text is laid out with it.
    /// </summary>
    private static (ScreenHost s, Nokra.Engine.Ui.ScrollText st, Nokra.Engine.Ui.Label label) Shown(string text, Nokra.Engine.Ui.ITextMeasurer? measure = null)
    {
        var s = new ScreenHost();
        if (measure != null) s.Host.TextMeasurer = measure;
        s.Text.setText(text);
        // Only 0.1 s has passed, about five letters, so the callers see the scroll state while the
        // reveal is still going on.
        s.Frames(2);
        var st = s.World.Find("mainTextScroll")!.Get<Nokra.Engine.Ui.ScrollText>()!;
        return (s, st, s.World.Find("mainText")!.Get<Nokra.Engine.Ui.Label>()!);
    }

    [Fact]
    public void A_long_text_scrolls_inside_the_window_with_its_cue_and_keeps_the_whole_text()
    {
        var (s, st, label) = Shown(Long);
        using var _ = s;
        var window = s.World.Find("TextWindow")!.WorldBounds;
        var view = s.World.Find("mainTextScroll")!.WorldBounds;
        Assert.True(view.min.Y >= window.min.Y && view.max.Y <= window.max.Y);
        Assert.True(st.Scrolls);
        Assert.True(st.HasMore);
        Assert.True(s.World.FindIncludingInactive("mainTextMore")!.ActiveInHierarchy);
        Assert.True(s.World.FindIncludingInactive("mainTextBar")!.ActiveInHierarchy);
        // the label is as tall as the whole text, the part below the window clipped
        Assert.True(label.Node.Size.Y >= st.TextHeight && st.TextHeight > view.max.Y - view.min.Y);
        Assert.Equal(Zenkaku.toZenkaku(Long), label.layoutText);

        // the wheel or a drag: down to the end, where the cue goes; never past either end
        st.scroll.ScrollBy(100000);
        // The bar, the cue and the positions are read after a frame, which lets them follow the
        // scroll.
        s.Frames(1);
        Assert.False(st.HasMore);
        Assert.False(s.World.FindIncludingInactive("mainTextMore")!.ActiveInHierarchy);
        // The label's lower edge meets the view's, so a scroll far too large stops at the end of
        // the text.
        Assert.Equal(view.max.Y, label.Node.WorldBounds.max.Y, 1);
        var thumb = s.World.Find("mainTextBar")!.Find("thumb")!.WorldBounds;
        Assert.Equal(s.World.Find("mainTextBar")!.WorldBounds.max.Y, thumb.max.Y, 1);
        st.scroll.ScrollBy(-100000);
        s.Frames(1);
        Assert.Equal(view.min.Y, label.Node.WorldBounds.min.Y, 1);

        // a new text starts at its top
        st.scroll.ScrollBy(50);
        // The scroll by 50 px moves the text off its top first, so the 0 below comes from a reset
        // by setText.
        s.Text.setText(Long + "\n終わり。");
        s.Frames(1);
        Assert.Equal(0, st.scroll.scrollY);
    }

    [Fact]
    public void A_short_text_neither_scrolls_nor_shows_a_bar_or_a_cue()
    {
        var (s, st, _) = Shown("森は静かだった。");
        using var __ = s;
        Assert.False(st.Scrolls);
        // A text that fits has no room to scroll, so the request must leave scrollY at 0.
        st.scroll.ScrollBy(40);
        Assert.Equal(0, st.scroll.scrollY);
        Assert.False(s.World.FindIncludingInactive("mainTextMore")!.ActiveInHierarchy);
        Assert.False(s.World.FindIncludingInactive("mainTextBar")!.ActiveInHierarchy);
    }

    [Fact]
    public void The_window_measures_with_the_font_in_use_so_taller_lines_make_a_text_scroll()
    {
        // nine short lines fit at one em a line, not at 1.45 em
        var nine = string.Join("\n", Enumerable.Repeat("短い行。", 9));
        var (s, st, _) = Shown(nine);
        using (s) Assert.False(st.Scrolls);
        // Before line spacing, nine lines take 9 em at one em a line but 13.05 em here; the
        // window's height lies between the two results.
        var (t, tall, _) = Shown(nine, new TallLines());
        using (t) Assert.True(tall.Scrolls);
    }

    [Fact]
    public void During_the_reveal_the_window_is_measured_for_the_whole_text()
    {
        using var s = new ScreenHost();
        s.Text.setText(Long);
        // One frame shows two letters, far too few to need scrolling by themselves.
        s.Host.Step(); // a few letters shown
        var st = s.World.Find("mainTextScroll")!.Get<Nokra.Engine.Ui.ScrollText>()!;
        Assert.True(st.Scrolls);
        var h = st.TextHeight;
        // At 2.05 s about 102 letters are out and the reveal is still running. The height must be
        // the same as after the first frame, or the scroll range would shift while the player
        // reads.
        s.Frames(40);
        Assert.Equal(h, st.TextHeight);
    }
}
