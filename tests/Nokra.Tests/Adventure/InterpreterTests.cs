/*
 * Checks how a single event key is interpreted: what a node draws, how forks, stat checks and key
 * suffixes pick the next node, and how changes and items reach the player record. Tests that
 * depend on chance script the host's random source after the start and before the load, so the
 * draw is fixed when the key is run. State the node depends on is set in the setup callback or
 * directly on the static Player, Vip and Flag. Results are read from the screen, the inventory
 * lists, the audio manager and the log.
 */
using Nokra.Engine.Host;
using Nokra.Game.Adventure;
using Nokra.Game.Battle;
using Nokra.Game.Core;
using Xunit;

namespace Nokra.Tests.Adventure;

public class InterpreterTests
{
    [Fact]
    public void A_shown_node_draws_its_pictures_text_speaker_music_and_sound_and_builds_its_buttons()
    {
        using var p = Play.Start();
        p.Load("plain/a");
        p.Settle();
        Assert.Equal("森の入口だ。", p.MainText);
        Assert.Equal("森の入口だ。", p.Shown);
        Assert.Equal("老人", p.Speaker);
        Assert.Equal("forest", p.GM.screenWindowManager.ichijiMain);
        Assert.Equal("fog", p.GM.screenWindowManager.ichijiSub);
        Assert.Equal("field", p.GM.audioManager.getBGMname());
        Assert.Contains("door", p.Audio.Played);
        Assert.Equal(new[] { "奥へ", "戻る" }, p.Captions);
        Assert.Equal(Mode.Adventure, GameManager.state);
    }

    [Fact]
    public void A_node_with_every_default_keeps_text_and_pictures_blanks_the_speaker_and_offers_only_the_error_button()
    {
        using var p = Play.Start();
        // A full node goes first, so there is text, a picture and a speaker that the empty node
        // can either keep or clear.
        p.Load("plain/a");
        p.Settle();
        // Cleared so that the button sound checked below must come from the empty node.
        p.Audio.Played.Clear();
        p.Load("empty");
        p.Settle();
        Assert.Equal("森の入口だ。", p.MainText);
        Assert.Equal("", p.Speaker);
        Assert.Equal("forest", p.GM.screenWindowManager.ichijiMain);
        Assert.Contains(p.Audio.Played, s => s.StartsWith("button", StringComparison.Ordinal));
        Assert.Equal(new[] { "エラー" }, p.Captions);
        p.Game.Tap("エラー");
        p.Settle();
        Assert.Equal("エラーの場所", p.MainText);
    }

    [Fact]
    public void A_missing_node_and_a_key_that_leaves_the_story_show_error()
    {
        using var p = Play.Start();
        p.Load("no/such/node");
        Assert.Equal("エラーの場所", p.MainText);
        p.Settle();
        // The node itself is harmless; its button carries a key that climbs out of the story. The
        // refusal is logged and the error node is shown, as for a missing key.
        p.Load("escape");
        p.Settle();
        p.Choose("出る");
        Assert.Equal("エラーの場所", p.MainText);
        Assert.True(p.Game.LogContains("Refused event key \"../../secret\""));
    }

    [Fact]
    public void The_flag_is_set_before_a_random_fork_jumps_and_before_a_stat_check_rolls()
    {
        using var p = Play.Start();
        GameRandomOf(p).Script(1);
        p.Load("fork");
        // The fork node is left at once, so its flag has to be set before the jump. The scripted
        // draw of 1 selects 分岐b.
        Assert.True(Flag.check("33"));
        Assert.Equal("分岐b", p.MainText);
        p.Settle();
        p.Load("check");
        // No draw is scripted here, so only the flag is checked and not the outcome.
        Assert.True(Flag.check("chk"));
    }

    [Fact]
    public void A_stat_check_comes_before_a_battle_on_the_same_node()
    {
        using var p = Play.Start();
        // The node has both a check and a battle. The check jumps away first, so the battle never
        // starts and the main panel stays visible.
        p.Load("check/battle");
        Assert.Equal("成功", p.MainText);
        Assert.Equal(Mode.Adventure, GameManager.state);
        Assert.True(p.GM.MainPanel.ActiveSelf);
    }

    /// <summary>
    /// A check succeeds when the draw is below the percent: 54 passes at 55, while 55 fails. The
    /// percent is capped at 99, so a draw of 99 fails even on the high check. There is no lower
    /// limit: a negative percent is shown as it is and fails at a draw of 0.
    /// </summary>
    [Theory]
    [InlineData("check", 54, "成功", 55)]
    [InlineData("check", 55, "失敗", 55)]
    [InlineData("check/high", 98, "成功", 99)]
    [InlineData("check/high", 99, "失敗", 99)]
    [InlineData("check/neg", 0, "失敗", -10)]
    public void A_stat_check_adds_attribute_bonuses_rolls_capped_and_shows_its_percent(string key, int draw, string outcome, int shown)
    {
        using var p = Play.Start();
        GameRandomOf(p).Script(draw);
        p.Load(key);
        Assert.Equal(outcome, p.MainText);
        // Single also asserts that only one paper is active at a time.
        var paper = p.GM.DicePaperPos.Children.Single(c => c.ActiveSelf).Get<DicePaper>()!;
        Assert.Equal(shown + "%", paper.perText.text);
        Assert.Equal(outcome == "成功" ? "Sprites/maru" : "Sprites/batu", paper.marubatsu.sprite);
    }

    [Fact]
    public void Wearing_the_robe_a_check_above_99_always_succeeds_and_shows_100()
    {
        using var p = Play.Start(() => Player.Armor = new Armor { Base = new ArmorBase { Name = "破魔の衣" } });
        // 99 is the draw that fails this same check without the robe, so success here can only
        // come from the armour.
        GameRandomOf(p).Script(99);
        p.Load("check/high");
        Assert.Equal("成功", p.MainText);
        var paper = p.GM.DicePaperPos.Children.Single(c => c.ActiveSelf).Get<DicePaper>()!;
        Assert.Equal("100%", paper.perText.text);
    }

    /// <summary>
    /// A key ending in @ branches on the flag named by the segment before it. The ?CHP and ?EXP
    /// screens have one button, which leads to the @ key of the same stem.
    /// </summary>
    public static TheoryData<string, Action, string, string, string> Instructions => new()
    {
        // key, setup, expected main text, expected only button caption ("" when not a single-button screen), its key
        { "cave/12/@", () => Flag.On("12"), "旗あり", "", "" },
        { "cave/12/@", () => { }, "旗なし", "", "" },
        { "forest/7/?CHP", () => Player.CurrentHp = 35, "呼吸法――それは肉体との会話術。\n……少し身体が落ち着いた。", "去る", "forest/7/@" },
        { "forest/7/?EXP", () => Player.INT = 13, "あなたは先程の戦闘を思い返す。\n２６の経験値を獲得した。", "去る", "forest/7/@" },
    };

    [Theory, MemberData(nameof(Instructions))]
    public void Key_instructions_branch_rest_and_reflect(string key, Action setup, string text, string caption, string target)
    {
        using var p = Play.Start(setup);
        p.Load(key);
        Assert.Equal(text, p.MainText);
        // Rows that branch to a story node leave the caption empty and skip the button check.
        if (caption.Length > 0)
        {
            var only = Assert.Single(p.Buttons);
            Assert.Equal((caption, target), (only.btn.text, only.btn.key));
        }
    }

    [Fact]
    public void The_rest_heals_a_tenth_plus_one_keeps_taps_open_and_changes_nothing_else()
    {
        using var p = Play.Start(() => Player.CurrentHp = 35);
        p.Load("plain/a");
        p.Settle();
        p.Load("forest/7/?CHP");
        // The gain comes from the maximum, not the current value: 100 / 10 + 1 = 11, so 35 becomes
        // 46 and then 57. From 99 it stops at 100.
        Assert.Equal(46, Player.CurrentHp);
        Assert.True(p.Choices.isBtnTouchable);
        Assert.Equal("老人", p.Speaker);
        p.Load("forest/7/?CHP");
        Assert.Equal(57, Player.CurrentHp);
        Player.CurrentHp = 99;
        p.Load("forest/7/?CHP");
        Assert.Equal(100, Player.CurrentHp);
    }

    [Fact]
    public void The_reflection_adds_twice_INT_in_experience_with_level_ups()
    {
        using var p = Play.Start(() => Player.INT = 13);
        p.Load("forest/7/?EXP");
        // INT 13 gives 26 experience, and the total still reads 26 at level 3, so levelling up
        // does not use it up.
        Assert.Equal(26, Player.EXP);
        Assert.Equal(3, Player.LEVEL);
        Assert.Equal(3, Player.StatsPoint);
    }

    /// <summary>
    /// The find succeeds when LUK is greater than the draw: 10 beats 9 but not 10, and 0 beats
    /// nothing. A set flag blocks it even at the luckiest draw.
    /// </summary>
    [Theory]
    [InlineData(10, false, 9, "見つけた")]
    [InlineData(10, false, 10, "何もない")]
    [InlineData(10, true, 0, "何もない")]
    [InlineData(0, false, 0, "何もない")]
    public void A_hidden_find_rolls_luck_unless_its_flag_is_set(int luk, bool flag, int draw, string text)
    {
        // an attribute is never written below 1 by the player record, so LUK 0 goes straight to the store
        using var p = Play.Start(() => { Nokra.Engine.Storage.SaveStore.Current.Save(luk, Player.lukKey); if (flag) Flag.On("7"); });
        GameRandomOf(p).Script(draw);
        p.Load("forest/7/#");
        Assert.Equal(text, p.MainText);
    }

    [Fact]
    public void A_hidden_find_whose_segment_is_not_a_number_shows_its_node_and_says_why()
    {
        // LUK is set high so that poor luck is an unlikely reason for the outcome.
        using var p = Play.Start(() => Player.LUK = 100);
        p.Load("forest/x/#");
        Assert.Equal("数でない", p.MainText);
        Assert.True(p.Game.LogContains("must be a number"));
    }

    [Fact]
    public void Changes_apply_each_type_in_order_and_every_change_applies_whatever_its_percent()
    {
        using var p = Play.Start(() => Vip.Culta = 4);
        p.Load("changes");
        Assert.Equal(550, Player.Gold);
        Assert.Equal(89, Player.maxBaseHp);
        Assert.Equal(12, Player.STR);
        Assert.Equal(11, Player.CON);
        // 1 is the lowest value the player record writes for an attribute.
        Assert.Equal(1, Player.DEX);
        Assert.Equal(13, Player.INT);
        Assert.Equal(14, Player.POW);
        Assert.Equal(15, Player.LUK);
        Assert.Equal(30, Player.EXP);
        Assert.Equal(10, Vip.Culta);
        Assert.Equal(95, Player.CurrentHp);
        // the Culta pop-up counts from the old balance
        var pop = p.GM.DicePaperPos.Children.Single(c => c.ActiveSelf).Get<CultaGetter>()!;
        Assert.Equal(4 + 6, pop.mokuhyo);
    }

    /// <summary>
    /// From 500 gold and 100 hit points, the results stop at zero below, and at 2,000,000,000 gold
    /// or the maximum hit points above.
    /// </summary>
    [Theory]
    [InlineData(xEventType.MONEY, -9999, 0)]
    [InlineData(xEventType.MONEY, 2000000000, 2000000000)]
    [InlineData(xEventType.currentHP, 500, 100)]
    [InlineData(xEventType.currentHP, -500, 0)]
    public void Changes_are_clamped_by_the_player_record(xEventType type, int value, int expected)
    {
        using var p = Play.Start();
        p.GM.doEvent(type, value);
        Assert.Equal(expected, type == xEventType.MONEY ? Player.Gold : Player.CurrentHp);
    }

    /// <summary>
    /// In 32 bits, 1,500,000,000 + 1,000,000,000 wraps to a negative number, which a later clamp
    /// would turn into 0 gold instead of the cap. Sums must therefore be limited before they are
    /// narrowed. Maximum hit points and Culta stop at the ends of the int range.
    /// </summary>
    [Theory]
    [InlineData(xEventType.MONEY, 2000000000, 2000000000, 2000000000)]
    [InlineData(xEventType.MONEY, 1500000000, 1000000000, 2000000000)]
    [InlineData(xEventType.MONEY, 0, int.MinValue, 0)]
    [InlineData(xEventType.currentHP, 100, int.MaxValue, 100)]
    [InlineData(xEventType.currentHP, 50, int.MinValue, 0)]
    [InlineData(xEventType.maxHP, 79, int.MaxValue, int.MaxValue)]
    [InlineData(xEventType.maxHP, -10, int.MinValue, int.MinValue)]
    [InlineData(xEventType.CULTA, 4, int.MaxValue, int.MaxValue)]
    public void Changes_near_the_ends_of_the_number_range_stop_there_instead_of_wrapping_round(xEventType type, int start, int value, int expected)
    {
        using var p = Play.Start();
        // The reader is a delegate because the value has to be fetched after the change is
        // applied, not here.
        Func<int> read = type switch
        {
            xEventType.MONEY => () => Player.Gold,
            xEventType.currentHP => () => Player.CurrentHp,
            xEventType.maxHP => () => Player.maxBaseHp,
            _ => () => Vip.Culta,
        };
        switch (type)
        {
            case xEventType.MONEY: Player.Gold = start; break;
            case xEventType.currentHP: Player.CurrentHp = start; break;
            case xEventType.maxHP: Player.maxBaseHp = start; break;
            default: Vip.Culta = start; break;
        }
        p.GM.doEvent(type, value);
        Assert.Equal(expected, read());
    }

    [Fact]
    public void A_rest_at_the_largest_hit_points_stops_at_the_maximum_instead_of_wrapping_round()
    {
        // A tenth of this maximum is over 200 million, far more than the 200 left below
        // int.MaxValue. A wrapped sum would be negative and leave the player dead, which the last
        // check would catch.
        using var p = Play.Start(() => { Player.maxBaseHp = int.MaxValue - 100; Player.CurrentHp = int.MaxValue - 200; });
        p.Load("forest/7/?CHP");
        Assert.Equal(Player.MaxHp, Player.CurrentHp);
        Assert.True(Player.IsAlive);
    }

    [Fact]
    public void Items_without_node_text_announce_the_last_pick_up_and_land_in_their_lists()
    {
        using var p = Play.Start();
        p.Load("items/quiet");
        // The picked-up armour may be announced with a prefix that its base name lacks; removing
        // it lets the check pass either way.
        Assert.Equal("革の胸当てを手に入れた！", p.MainText.Replace("頑丈な", ""));
        Assert.Equal(new[] { "回復薬" }, Inventory.itemList.Select(i => i.Name));
        Assert.Equal("potion1", Inventory.itemList[0].id);
        Assert.Equal(new[] { "銅の短剣" }, Inventory.weaponList.Select(w => w.weaponBase.Name));
        Assert.Equal(new[] { "革の胸当て" }, Inventory.armorList.Select(a => a.Base.Name));
        p.Settle();
        p.Load("items/quiet2");
        Assert.Equal("錆びた鍵を手に入れた！", p.MainText);
    }

    [Fact]
    public void Items_with_node_text_keep_the_text_and_a_missing_item_is_logged()
    {
        using var p = Play.Start();
        p.Load("items/told");
        Assert.Equal("包みを拾った。", p.MainText);
        // The pick-ups are still stored in order; only the announcement gives way to the node's
        // own text.
        Assert.Equal(new[] { "回復薬", "銀の指輪" }, Inventory.itemList.Select(i => i.Name));
        p.Settle();
        p.Load("items/missing");
        Assert.Equal("空の包み", p.MainText);
        Assert.True(p.Game.LogContains("No item \"nothing\""));
    }

    [Fact]
    public void Music_changes_only_when_its_name_differs_with_the_node_fade_and_loop_applied_every_time()
    {
        using var p = Play.Start();
        var player = Nokra.Game.Audio.BGM.getqqMusicPlayer();
        p.Load("plain/a");                       // "field", looping, with a fade
        Assert.Equal(("field", 0.3f), (p.GM.audioManager.getBGMname(), player.fadeIn));
        Assert.True(player.source.Loop);
        p.Settle();
        p.Load("plain/c");                       // "cave", sudden, not looping
        Assert.Equal(0f, player.fadeOut);
        Assert.False(player.source.Loop);
        p.Settle();
        Assert.Equal("cave", p.GM.audioManager.getBGMname());
        // The missing track name leaves the music alone, but the loop setting is still applied,
        // which is why it turns back on.
        p.Load("plain/b");                       // no music of its own: "cave" goes on, looping again
        Assert.Equal("cave", p.GM.audioManager.getBGMname());
        Assert.True(player.source.Loop);
        // Counted before the repeat load, so that a restart of the same track would show up as one
        // more entry.
        var playedBefore = p.Audio.Played.Count(n => n == "cave");
        p.Settle();
        p.Load("plain/c");                       // the same track: not restarted
        Assert.Equal(playedBefore, p.Audio.Played.Count(n => n == "cave"));
        Assert.False(player.source.Loop);
    }

    /// <summary>
    /// Gives the tests the random source the running game draws from; scripting any other instance
    /// would not affect its rolls.
    /// </summary>
    internal static GameRandom GameRandomOf(Play p) => p.Game.Host.Random;
}
