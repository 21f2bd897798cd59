/*
 * Checks the game screen's layout constants by plain arithmetic and the main text by a real layout
 * pass. The first two tests read only GameScreenLayout and need no scene. The last one builds a
 * ScreenHost, takes the font size, line spacing and box from the nodes found there, and lays a
 * paragraph out with a fixed-width measure, so the result does not hang on an installed font.
 */
using Nokra.Engine.Ui;
using Nokra.Game.Adventure;
using Xunit;
using Nokra.Game.Core;

namespace Nokra.Tests.Presentation;

/// <summary>The game screen's pieces share the 540 × 960 canvas without covering one another, and
/// the text window holds a long paragraph at its font.</summary>
public class LayoutTests
{
    /// <summary>
    /// The order is part of the test: the overlap check compares only neighbours, so a new band
    /// must go in at its place from top to bottom.
    /// </summary>
    private static readonly (string name, (float l, float t, float w, float h) r)[] Bands =
    {
        ("CharaWindow", GameScreenLayout.CharaWindow),
        ("Picture", GameScreenLayout.Picture),
        ("TextWindow", GameScreenLayout.TextWindow),
        ("ButtonWindow", GameScreenLayout.ButtonWindow),
    };

    [Fact]
    public void The_bands_lie_on_the_canvas_top_to_bottom_without_overlapping()
    {
        foreach (var (name, (l, t, w, h)) in Bands)
        {
            Assert.True(l >= 0 && t >= 0 && l + w <= GameScreenLayout.Width && t + h <= GameScreenLayout.Height, name);
        }
        for (int i = 1; i < Bands.Length; i++)
        {
            var above = Bands[i - 1].r; var below = Bands[i].r;
            // Bands may touch, since a bottom edge equal to the next top passes.
            Assert.True(above.t + above.h <= below.t, $"{Bands[i - 1].name} overlaps {Bands[i].name}");
        }
    }

    [Fact]
    public void Five_choices_fit_the_choice_list_without_scrolling()
    {
        var h = GameScreenLayout.ButtonWindow.height;
        // Five rows have four gaps between them.
        Assert.True(5 * GameScreenLayout.ChoiceHeight + 4 * GameScreenLayout.ChoiceGap <= h);
        Assert.True(GameScreenLayout.ChoiceHeight >= 44); // a comfortable tap
    }

    private sealed class FixedWidth : ITextMeasurer
    {
        /// <summary>
        /// At size 20 a Latin letter advances 10 px and a kana or kanji 20 px.
        /// </summary>
        public float Advance(int cp, float size) => cp < 0x2E80 ? size / 2 : size;
    }

    [Fact]
    public void A_long_paragraph_of_two_hundred_letters_fits_the_main_text()
    {
        using var s = new ScreenHost();
        var node = s.World.Find("mainText")!;
        var label = node.Get<Label>()!;
        // The sentence has 39 letters, so six copies give 234, cut to exactly 200.
        var paragraph = string.Concat(Enumerable.Repeat("森の奥へ進むと古い石の門が現れた。「ここから先は帰らずの森だ」と老人は言った。", 6))[..200];
        var lines = TextLayout.Layout(Zenkaku.toZenkaku(paragraph), label.fontSize, node.Size.X, new FixedWidth());
        var height = lines.Count * label.fontSize * label.lineSpacing;
        Assert.True(height <= node.Size.Y, $"{lines.Count} lines need {height} px, the window has {node.Size.Y}");
        Assert.True(label.fontSize >= 18);
    }
}
