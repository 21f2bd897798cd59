using Nokra.Desktop.Fonts;
using Nokra.Engine.Scene;
using Nokra.Engine.Ui;
using Nokra.Game;
using Nokra.Game.Adventure;
using Nokra.Game.Battle;
using Nokra.Tests.Adventure;
using Nokra.Tests.Desktop;
using Xunit;

namespace Nokra.Tests.Presentation;

/// <summary>
/// Every screen keeps its buttons off the canvas's lower edge; a short choice list stands on that
/// margin and the text window reaches down to it, so no band of the game screen is left empty; the
/// dice button's caption keeps clear of its face's edges with either font.
/// </summary>
public class MarginTests
{
    private static IEnumerable<Node> ButtonsUnder(Node root, bool shownOnly)
        => new[] { root }.Concat(root.Descendants())
            .Where(n => n.Get<Button>() != null && (!shownOnly || n.ActiveInHierarchy))
            // a tap anywhere on the screen ("― タップしてはじめる ―") is not a button on an edge
            .Where(n => n.Size.Y < Canvas.Height - 1);

    private static void AssertOffTheBottom(IEnumerable<Node> buttons, string where)
    {
        var checkedAny = false;
        foreach (var b in buttons)
        {
            checkedAny = true;
            var below = Canvas.Height - b.WorldBounds.max.Y;
            Assert.True(below >= Margins.Bottom - 0.01f, $"{where}: {b.Name} ends {below} px above the lower edge");
        }
        Assert.True(checkedAny, $"{where} has no buttons");
    }

    [Theory]
    [InlineData("Title")]
    [InlineData("Make")]
    [InlineData("Game")]
    [InlineData("GameOver")]
    [InlineData("Chance")]
    [InlineData("Ending")]
    public void Every_button_of_a_screen_stands_the_bottom_margin_above_the_lower_edge(string scene)
    {
        using var game = TestGame.Start(scene: scene);
        game.RunFrames(3);
        // panels that open later (the title's delete panel, the creation's dice) count as well
        AssertOffTheBottom(game.World.Roots.SelectMany(r => ButtonsUnder(r, shownOnly: false)), scene);
    }

    [Fact]
    public void The_battle_screen_s_controls_victory_and_defeat_panels_keep_the_bottom_margin()
    {
        var parent = new Node("BattleParent").Place(0, 0, Canvas.Width, Canvas.Height);
        var screen = BattleScreen.Create(parent).Node;
        // the three lower panels take their turns: each of their buttons counts, 「冒険に戻る」 among them
        AssertOffTheBottom(ButtonsUnder(screen, shownOnly: false), "battle");
        var end = screen.Descendants().Single(n => n.Name == "endButton");
        Assert.Equal("冒険に戻る", end.Get<Button>()!.Caption);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void A_choice_list_stands_on_the_bottom_margin_and_the_text_window_reaches_down_to_it(int count)
    {
        using var p = Play.Start();
        p.Settle();
        p.Choices.setButtonList(Enumerable.Range(1, count).Select(i => new Btn { text = "道" + i, key = "plain/a" }).ToList());
        p.Game.RunFrames(1);
        var choices = p.Buttons.Select(b => b.Node.WorldBounds).OrderBy(r => r.min.Y).ToList();
        Assert.Equal(count, choices.Count);
        var below = Canvas.Height - choices[^1].max.Y;
        // a short list sits on the margin; five fill the list, which keeps a few pixels more
        Assert.InRange(below, Margins.Bottom - 0.01f, Margins.Bottom + GameScreenLayout.ChoiceGap);
        var text = p.GM.TextWindow.WorldBounds;
        var gap = choices[0].min.Y - text.max.Y;
        Assert.InRange(gap, 0, GameScreenLayout.ChoiceGap + 1);
        Assert.Equal(GameScreenLayout.TextWindow.top, text.min.Y, 0.01f);
        // the text's viewport, its bar and its cue stay inside the window as it grows
        foreach (var part in new[] { "mainTextScroll", "mainTextBar" })
        {
            var r = p.Game.World.FindIncludingInactive(part)!.WorldBounds;
            Assert.True(r.max.Y <= text.max.Y && r.min.Y >= text.min.Y, $"{part} {r} lies outside the text window {text}");
        }
        var cue = p.Game.World.FindIncludingInactive("mainTextMore")!.WorldBounds;
        Assert.InRange(cue.min.Y, text.max.Y - 30, text.max.Y);
    }

    [Fact]
    public void A_text_that_scrolls_over_five_choices_fits_the_taller_window_of_one_and_scrolls_again_over_five()
    {
        using var p = Play.Start();
        p.Settle();
        var scroll = p.Game.World.FindIncludingInactive("mainTextScroll")!.Get<ScrollText>()!;
        List<Btn> Choices(int n) => Enumerable.Range(1, n).Select(i => new Btn { text = "道" + i, key = "plain/a" }).ToList();
        // lines one em apart at the stand-in measure: eleven lines need more than the five-choice window's 242 px
        p.GM.textWindowManager.setText(string.Join("\n", Enumerable.Range(1, 11).Select(i => "行" + i)));
        p.Choices.setButtonList(Choices(5));
        p.Game.RunSeconds(2);
        Assert.True(scroll.Scrolls);
        p.Choices.setButtonList(Choices(1));
        p.Game.RunFrames(1);
        Assert.False(scroll.Scrolls);
        Assert.False(p.Game.World.FindIncludingInactive("mainTextBar")!.ActiveSelf);
        p.Choices.setButtonList(Choices(5));
        p.Game.RunFrames(1);
        Assert.True(scroll.Scrolls);
        Assert.True(scroll.HasMore);
    }

    public static TheoryData<string, string, string?> DiceButtons => new()
    {
        // scene, the dice button's node, the tap that shows it (none: it is there from the start)
        { "Make", "DiceButton", "この職業に決める" },
        { "Chance", "dice", null },
    };

    [Theory]
    [MemberData(nameof(DiceButtons))]
    public void The_dice_caption_is_the_game_s_own_text_clear_of_the_face_s_edges_with_either_font(string scene, string node, string? opener)
    {
        using var game = TestGame.Start(scene: scene);
        game.RunSeconds(2);
        if (opener != null) game.Tap(opener);
        game.RunFrames(2);
        var button = game.World.FindIncludingInactive(node)!;
        var picture = button.Get<Image>()!;
        var caption = button.Find(node + "Caption")!.Get<Label>()!;
        // rolling, the caption says stop; a tap stops the dice and it offers another roll
        Assert.Equal((DiceButton.Rolling, "ストップ！"), (picture.sprite, caption.text));
        game.TapNode(node);
        game.RunFrames(1);
        Assert.Equal((DiceButton.Stopped, "もう一度ふる"), (picture.sprite, caption.text));

        // the caption's box keeps the padding from the face's edges, scaled with the picture
        var face = button.WorldBounds;
        var box = caption.Node.WorldBounds;
        var scale = Math.Min(face.max.X - face.min.X, (face.max.Y - face.min.Y) * 200 / 170) / 200;
        // (the painted rim takes the picture's outer 9 of its 200 px, so 20 leaves clear room inside it)
        Assert.True(box.min.X - face.min.X >= 20 * scale, $"{box.min.X - face.min.X} px on the left");
        Assert.True(face.max.X - box.max.X >= 20 * scale, $"{face.max.X - box.max.X} px on the right");
        Assert.True(caption.bestFit && !caption.wrap);

        // with each installed font, the longer caption fits its box at a readable size
        foreach (var file in new[] { MachineFonts.Japanese, "/usr/share/fonts/opentype/noto/NotoSansCJK-Regular.ttc" })
        {
            if (!MachineFonts.Have(file)) continue;
            var font = FontLocator.Open(new FontCandidate(file, null, "test"), out var problem) ?? throw new InvalidOperationException(problem);
            var measure = new FontMeasurer(font);
            var size = box.max - box.min;
            var (fitted, lines) = TextLayout.Fit("もう一度ふる", caption.fontSize, size.X, size.Y, wrap: false, measure.LineHeight(1) * caption.lineSpacing, measure);
            Assert.True(lines.Max(l => l.Width) <= size.X + 0.5f, $"{file}: {lines[0].Width} px in a box of {size.X}");
            Assert.True(fitted >= caption.fontSize * 0.75f, $"{file}: shrunk to {fitted}");
        }
    }

    private static IEnumerable<(string file, FontMeasurer measure)> Fonts()
    {
        foreach (var file in new[] { MachineFonts.Japanese, "/usr/share/fonts/opentype/noto/NotoSansCJK-Regular.ttc" })
        {
            if (!MachineFonts.Have(file)) continue;
            var font = FontLocator.Open(new FontCandidate(file, null, "test"), out var problem) ?? throw new InvalidOperationException(problem);
            yield return (file, new FontMeasurer(font));
        }
    }

    private static void AssertFits(Label label, string what)
    {
        var size = label.Node.Size;
        foreach (var (file, measure) in Fonts())
        {
            var height = TextLayout.Height(label.text, label.fontSize, label.lineSpacing, size.X, measure, label.richText);
            Assert.True(height <= size.Y, $"{what} needs {height:0} px of its {size.Y} with {Path.GetFileName(file)}");
        }
    }

    [Fact]
    public void The_tutorial_pages_and_the_help_sheets_fit_their_cards_at_one_paragraph_spacing_with_either_font()
    {
        for (int i = 0; i < Nokra.Game.Title.TutorialPages.PageCount; i++)
        {
            var body = Nokra.Game.Title.TutorialPages.Page(i).Instantiate(new Node("holder")).Descendants().Single(n => n.Name == "text").Get<Label>()!;
            Assert.Equal(Margins.ParagraphSpacing, body.lineSpacing);
            AssertFits(body, $"tutorial page {i + 1}");
        }
        using var game = TestGame.Start(scene: "Make");
        game.RunSeconds(2);
        game.Tap("この職業に決める");
        game.RunFrames(2);
        foreach (var key in new[] { "STR", "CON", "DEX", "INT", "POW", "LUK" })
        {
            game.TapNode("help_" + key);
            game.RunFrames(2);
            var sheet = game.World.Roots.SelectMany(r => r.Descendants()).Last(n => n.Name == "txt" && n.ActiveInHierarchy).Get<Label>()!;
            Assert.Equal(Margins.ParagraphSpacing, sheet.lineSpacing);
            AssertFits(sheet, "the help sheet of " + key);
            game.Tap("閉じる");
            game.RunFrames(12);
        }
    }
}
