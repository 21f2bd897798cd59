/*
 * Drives the game scene through the Play harness to check the window of choice buttons: the tap
 * lock, requirements that bar a choice, refusal texts, plate colours, scrolling and number keys. A
 * test starts a Play, loads a node of the fixture story by key, runs frames so the scene can
 * react, then reads the text, captions or pictures back. Loading closes the tap lock, so a test
 * that wants its tap or key to count calls Settle first. Gold, HP and attributes come from the
 * harness character unless a setup action changes them before the scene starts.
 */
using Nokra.Engine.Host;
using Nokra.Engine.Ui;
using Nokra.Game.Adventure;
using Nokra.Game.Core;
using Xunit;

namespace Nokra.Tests.Adventure;

public class ChoiceWindowTests
{
    /// <summary>
    /// Follows the lock over one load: a tap inside the period, a load from code, then a
    /// frame-by-frame wait until it opens.
    /// </summary>
    [Fact]
    public void Taps_in_the_first_six_tenths_of_a_second_are_ignored_and_the_first_after_loads()
    {
        using var p = Play.Start();
        p.Settle();
        p.Game.Tap("進む");              // opening/0 → opening/end, buttons built in this frame
        // The clock is read right after the tap that built the buttons, so the 0.6 s below is
        // measured from that frame.
        var built = p.Game.Host.Clock.Time;
        Assert.Equal("旅立ち", p.MainText);
        Assert.False(p.Choices.isBtnTouchable);
        p.Game.RunFrames(9);             // the tap below lands 0.5 s after the buttons were built
        p.Game.Tap("進む");
        Assert.Equal("旅立ち", p.MainText);
        // a load from code while the lock is closed is ignored as well
        p.GM.load("plain/b");
        Assert.Equal("旅立ち", p.MainText);
        // The clock is a floating-point number, so the small tolerance keeps a frame that lands a
        // hair under 0.6 s from counting as still locked. The loop body demands a closed lock on
        // the frames before that point, and the assertion after it demands an open one on the
        // first frame that reaches it.
        while (p.Game.Host.Clock.Time < built + 0.6 - 1e-9)
        {
            Assert.False(p.Choices.isBtnTouchable);
            p.Game.RunFrames(1);
        }
        Assert.True(p.Choices.isBtnTouchable);
        p.Game.Tap("進む");
        Assert.Equal("森の入口だ。", p.MainText);
    }

    /// <summary>
    /// The setup action runs after the character is written and before the scene starts. The two
    /// gold rows sit on either side of the limit: 299 is refused and 300 is enough. A barred row
    /// with a null refusal still plays the sound and blanks the speaker.
    /// </summary>
    public static TheoryData<string, Action, bool, string?> Bars => new()
    {
        // caption, setup, barred?, refusal text (null: the text stays)
        { "金", () => Player.Gold = 299, true, "お金が足りない……。" },
        { "金", () => Player.Gold = 300, false, null },
        { "運", () => { }, true, null },
        { "経験", () => { }, false, null },
        { "腕力", () => { }, true, "実行するには腕力が足りないようだ。\n\n(要 ＳＴＲ ５０)" },
        { "体力", () => Player.CurrentHp = 9, true, "実行するにはＨＰが足りないようだ。\n\n(要 ＨＰ １０)" },
    };

    [Theory, MemberData(nameof(Bars))]
    public void A_barred_choice_is_transparent_and_a_tap_refuses_with_boo_a_blank_speaker_and_its_text(string caption, Action setup, bool barred, string? refusal)
    {
        using var p = Play.Start(setup);
        p.Load("bars");
        p.Settle();
        var b = p.Buttons.Single(x => x.btn.text == caption);
        Assert.Equal(barred, b.barred);
        if (barred) Assert.Equal(new Color(0, 0, 0, 0), b.Node.Get<Image>()!.color);
        // Sounds played while loading and settling are dropped, so the list compared below holds
        // only what the tap caused.
        p.Audio.Played.Clear();
        p.Game.Tap(caption);
        if (!barred)
        {
            // An open choice loads another node, so it is enough that the captions are no longer
            // those of "bars".
            Assert.NotEqual(new[] { "金", "運", "経験", "腕力", "体力", "透明" }, p.Captions);
            return;
        }
        Assert.Equal(new[] { "boo" }, p.Audio.Played);
        Assert.Equal(" ", p.Speaker);
        // "条件" is the text of the "bars" node itself, which stays when the refusal has no words of
        // its own.
        Assert.Equal(refusal ?? "条件", p.MainText);
        // the refusal leaves the buttons and the lock: another choice works at once
        Assert.True(p.Choices.isBtnTouchable);
        // "経験" has no bar in the rows that reach this point. No Settle comes before the tap, so it
        // works only if the refusal did not close the lock again.
        p.Game.Tap("経験");
        Assert.Equal(new[] { "戻る" }, p.Captions);
    }

    /// <summary>
    /// The required value appears in full-width digits, so 12 becomes １２, while the gold text names
    /// no amount. The last three types have no text, and the expected string is that of "plain/a",
    /// loaded beforehand.
    /// </summary>
    public static TheoryData<xEventType, int, string> Refusals => new()
    {
        { xEventType.MONEY, 300, "お金が足りない……。" },
        { xEventType.currentHP, 12, "実行するにはＨＰが足りないようだ。\n\n(要 ＨＰ １２)" },
        { xEventType.STR, 7, "実行するには腕力が足りないようだ。\n\n(要 ＳＴＲ ７)" },
        { xEventType.CON, 30, "実行するには体力が足りないようだ。\n\n(要 ＣＯＮ ３０)" },
        { xEventType.DEX, 15, "実行するには敏捷が足りないようだ。\n\n(要 ＤＥＸ １５)" },
        { xEventType.INT, 99, "実行するには知力が足りないようだ。\n\n(要 ＩＮＴ ９９)" },
        { xEventType.POW, 120, "実行するには意志力が足りないようだ。\n\n(要 ＰＯＷ １２０)" },
        { xEventType.maxHP, 500, "森の入口だ。" },
        { xEventType.LUK, 20, "森の入口だ。" },
        { xEventType.EXP, 20, "森の入口だ。" },
    };

    [Theory, MemberData(nameof(Refusals))]
    public void Every_refusal_text(xEventType type, int val, string text)
    {
        using var p = Play.Start();
        p.Load("plain/a");
        // BAN is called directly, so neither a choice nor the character's own values matter here.
        // The speaker turns to a single space even for the types that leave the text alone.
        p.GM.BAN(type, val);
        Assert.Equal(text, p.MainText);
        Assert.Equal(" ", p.Speaker);
    }

    /// <summary>
    /// Measured against the default character with 500 gold, 100 HP and 10 in each attribute. A
    /// value equal to the requirement passes: 500 gold meets 500 but not 501. EXP, CULTA and a
    /// number outside the enum do not bar even at 9999.
    /// </summary>
    [Theory]
    [InlineData(xEventType.NONE, 1, false)]
    [InlineData(xEventType.MONEY, 501, true)]
    [InlineData(xEventType.MONEY, 500, false)]
    [InlineData(xEventType.maxHP, 101, true)]
    [InlineData(xEventType.STR, 11, true)]
    [InlineData(xEventType.POW, 10, false)]
    [InlineData(xEventType.EXP, 9999, false)]
    [InlineData(xEventType.CULTA, 9999, false)]
    [InlineData((xEventType)42, 9999, false)]
    public void Requirements_bar_only_checkable_quantities_below_their_value(xEventType type, int val, bool barred)
    {
        using var p = Play.Start();
        Assert.Equal(barred, p.GM.isBanByStats(type, val));
    }

    [Fact]
    public void Colours_tint_the_plate_and_the_orange_style_uses_the_director_pictures()
    {
        using var p = Play.Start();
        p.Load("colours");
        var plates = p.Buttons.Select(b => b.Node.Get<Image>()!.color).ToList();
        // The untinted plate colour is read from a fresh copy of the template instead of being
        // written out, so restyling the template does not break the first entry. The expected list
        // follows button order, which makes index 3 the orange choice examined below.
        var template = GameScene.ChoiceTemplate(100).Instantiate(new Nokra.Engine.Scene.Node("x")).Get<Image>()!.color;
        Assert.Equal(new[]
        {
            template, new Color(1, 0, 0, 1), new Color(0, 0, 1, 1), new Color(1, 0.75f, 0, 1),
            new Color(1, 0.92f, 0.016f, 1), new Color(0, 1, 0, 1), new Color(0.6f, 0, 1, 1), new Color(0, 0, 0, 0),
        }, plates);
        var orange = p.Buttons[3].Node;
        Assert.Equal("Sprites/btn_vip", orange.Find("btn")!.Get<Image>()!.sprite);
    }

    [Fact]
    public void The_button_a_click_lands_on_is_the_childs_and_shows_its_pressed_look_on_top()
    {
        using var p = Play.Start();
        p.Load("colours");
        foreach (var choice in p.Buttons)
        {
            // The list is longer than its window, so a choice has to be scrolled into view before
            // a hit test at its centre can find it.
            Ui.ScrollIntoView(choice.Node);
            var (min, max) = choice.Node.WorldBounds;
            var hit = UiTree.HitButton(p.Game.World, (min + max) / 2)!;
            var inner = choice.Node.Find("btn")!;
            Assert.Same(inner.Get<Button>(), hit);
            Assert.Same(choice.button, hit);
            Assert.Null(choice.Node.Get<Button>()); // no second button under the picture
            // the pressed look belongs to the topmost picture of the choice, so nothing covers it
            var own = choice.Node.Descendants().Append(choice.Node).ToHashSet();
            // DrawOrder covers the whole world from back to front. Keeping only this choice's own
            // nodes that carry an Image makes the last entry its topmost picture.
            var pictures = UiTree.DrawOrder(p.Game.World).Select(i => i.Node).Where(n => n.Get<Image>() != null && own.Contains(n)).ToList();
            Assert.Same(inner, pictures[^1]);
            var image = inner.Get<Image>()!;
            if (choice.btn.Color == BtnColor.Orange)
            {
                Assert.Equal("Sprites/btn_vip_p", hit.pressedSprite);
                // What the player sees is the picture's alpha times the button's tint alpha. For
                // orange the pressed picture must come out fully opaque; for the others the
                // product is 0 at rest and above 0.2 when pressed.
                Assert.Equal(1f, image.color.a * hit.pressedColor.a);
            }
            else
            {
                Assert.Equal(0f, image.color.a * hit.normalColor.a); // the plate shows through untouched…
                Assert.True(image.color.a * hit.pressedColor.a > 0.2f); // …and a press shades it
            }
        }
    }

    [Fact]
    public void A_transparent_choice_that_is_barred_looks_like_one_that_is_not()
    {
        using var p = Play.Start();
        p.Load("bars");
        // One choice is barred and the other open, yet their plates must match, so the look gives
        // the player no hint that a transparent choice will refuse.
        var barred = p.Buttons.Single(b => b.btn.text == "運");
        var open = p.Buttons.Single(b => b.btn.text == "透明");
        Assert.True(barred.barred); Assert.False(open.barred);
        Assert.Equal(open.Node.Get<Image>()!.color, barred.Node.Get<Image>()!.color);
    }

    [Theory]
    [InlineData("four", 4, false)]
    [InlineData("five", 5, true)]
    [InlineData("seven", 7, true)]
    public void The_list_scrolls_from_five_choices(string key, int count, bool scrolls)
    {
        using var p = Play.Start();
        p.Load(key);
        var list = p.Game.World.Find("ButtonList")!.Get<ScrollView>()!;
        Assert.Equal(scrolls, list.vertical);
        Assert.Equal(count, p.Buttons.Count);
        // A list too short to scroll must sit exactly at the con_pos marker, which later position
        // checks also use as the rest point.
        if (!scrolls) Assert.Equal(p.Game.World.FindIncludingInactive("con_pos")!.Position, p.Choices.PARENT.Position);
    }

    /// <summary>
    /// The scroll offset carries over to the next list but is cut to what that list can scroll.
    /// Seven choices scrolled by 60 stay at 60 when seven follow, and drop to 0 when five follow.
    /// </summary>
    [Theory]
    // first list, scrolled by, next list, how far the next list is scrolled
    [InlineData("seven", 60, "seven", 60)]
    [InlineData("seven", 60, "five", 0)]     // five choices fill the window: nothing left to scroll
    [InlineData("seven", 112, "four", 0)]    // a short list rests at con_pos
    [InlineData("four", 0, "seven", 0)]
    public void A_long_list_keeps_the_place_the_last_one_was_scrolled_to(string first, float by, string next, float scrolled)
    {
        using var p = Play.Start();
        p.Load(first);
        var list = p.Game.World.Find("ButtonList")!.Get<ScrollView>()!;
        list.ScrollBy(by);
        p.Load(next);
        Assert.Equal(scrolled, list.scrollY);
        var rest = p.Game.World.FindIncludingInactive("con_pos")!.Position;
        // The offset also has to show in the layout: with 60 scrolled, the buttons' parent lies 60
        // below con_pos in Y.
        Assert.Equal(rest.Y - scrolled, p.Choices.PARENT.Position.Y, 3);
    }

    [Fact]
    public void The_seventh_choice_of_a_long_list_is_reached_by_scrolling()
    {
        using var p = Play.Start();
        p.Load("seven");
        p.Settle();
        var seventh = p.Buttons[6].button;
        // First proves that the button lies outside the window where a click cannot land, so the
        // load below shows that the number key works without the player scrolling.
        Assert.False(UiTree.IsReachable(p.Game.World, seventh));
        p.Game.Host.PressKey(Key.Digit7);
        p.Game.RunFrames(1);
        Assert.Equal(new[] { "戻る" }, p.Captions);
    }

    [Fact]
    public void Number_keys_tap_the_nth_visible_choice_with_the_same_lock_and_bars()
    {
        // With 10 gold the first choice, "金", is barred, while the third, "経験", stays open. One
        // node thus covers the locked, barred, out-of-range and open cases in turn.
        using var p = Play.Start(() => Player.Gold = 10);
        p.Load("bars");
        // locked: the key does nothing
        p.Game.Host.PressKey(Key.Digit3);
        // A pressed key is acted on when the next frame runs, so each key press is followed by one
        // frame before the check.
        p.Game.RunFrames(1);
        Assert.Equal("条件", p.MainText);
        p.Settle();
        // barred: the refusal
        p.Game.Host.PressKey(Key.Digit1);
        p.Game.RunFrames(1);
        Assert.Equal("お金が足りない……。", p.MainText);
        // beyond the list: nothing
        p.Game.Host.PressKey(Key.Digit9);
        p.Game.RunFrames(1);
        Assert.Equal("お金が足りない……。", p.MainText);
        // open: loads
        p.Game.Host.PressKey(Key.Digit3);
        p.Game.RunFrames(1);
        Assert.Equal("", p.Speaker);
        Assert.Equal(new[] { "戻る" }, p.Captions);
    }

    [Fact]
    public void Number_keys_do_nothing_while_the_quit_panel_covers_the_choices()
    {
        using var p = Play.Start();
        p.Load("plain/a");
        // The lock is open after this, so only the quit panel can be what stops the key.
        p.Settle();
        p.Game.Host.PressKey(Key.Escape);
        p.Game.RunFrames(1);
        Assert.True(p.GM.IsQuitPanelOpen);
        p.Game.Host.PressKey(Key.Digit1);
        p.Game.RunFrames(1);
        Assert.Equal("森の入口だ。", p.MainText);
    }
}
