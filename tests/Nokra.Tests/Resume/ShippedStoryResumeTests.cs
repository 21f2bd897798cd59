using Nokra.Engine.Host;
using Xunit;
using static Nokra.Tests.Resume.Step;

namespace Nokra.Tests.Resume;

/// <summary>Play sessions over the shipped story, each played straight and then stopped and started
/// again after every step (a quit, a kill), expecting the same screens and stored state throughout.</summary>
public class ShippedStoryResumeTests
{
    /// <summary>From the first launch through the creation of a 無職, the railway crossing and the camp's
    /// keeper with the tutorial, into the town.</summary>
    private static readonly Step[] NewPlayer =
    {
        Wait(1),
        TapNode("tapStart").Shows("はじめから"),
        Tap("はじめから").Shows("職業を選んでください"),
        Tap("この職業に決める").Shows("サイコロで能力値を決めます"),
        TapNode("DiceButton").Shows("この能力で旅立つ"),
        Tap("この能力で旅立つ").Shows("いつもの踏切を渡ろうとしていた"),
        Tap("渡ってしまう").Shows("足元の枕木が消えた"),
        Tap("……").Shows("焚き火の爆ぜる音"),
        Tap("背嚢を開ける").Shows("５０ゴールドを手に入れた", "button\t立ち上がる"),
        Tap("立ち上がる").Shows("野営地の番人", "gold=50"),
        Tap("帰る方法は？").Shows("冥魔王の城のどこかにある"),
        Tap("死んでも……？").Shows("別の誰かとしてまたここへ戻される"),
        Tap("礼を言う").Shows("東へ歩けば灰の街だ"),
        Tap("東へ向かう").Shows("ようこそ、灰の街へ", "落ちてきたばかりの顔だな"),
        Tap("街に入る").Shows("煤けた石畳の広場", "button\t隠れ家へ\tYellow\topen"),
    };

    [Fact]
    public void A_new_player_from_the_title_through_the_creation_into_the_town()
    {
        var report = ResumeHarness.Check(NewPlayer.Concat(new[]
        {
            Tap("隠れ家へ").Shows("鍵は百ゴールド", "button\t鍵を買う（100ゴールド）\tYellow\tbarred"),
            Tap("鍵を買う（100ゴールド）").Shows("お金が足りない……。"),
            Tap("街へ戻る").Shows("煤けた石畳の広場"),
            Choose(2).Shows("湿った土と苔の匂い", "pictures\tforest\tfog"),
        }).ToArray(), seed: 11);
        Assert.Equal(14, report.Count(Stop.Kill, Resumed.Relaunched));
        Assert.Equal(14, report.Count(Stop.Quit, Resumed.Relaunched));
    }

    /// <summary>A living character of 100 HP, 500 gold and 10 in every attribute who has seen the
    /// opening once (so the game opens at the camp's second morning).</summary>
    private static void Traveller(int hp = 100)
    {
        Nokra.Tests.Adventure.Play.WriteCharacter();
        Nokra.Game.Core.Player.CurrentHp = hp;
        Nokra.Engine.Storage.SettingsStore.Current.SetInt("isCampTrue", 1);
    }

    /// <summary>From the title to the forest's entrance of a traveller who saw the opening before: the
    /// gatekeeper remembers the look of an earlier life.</summary>
    private static readonly Step[] ToTheForest =
    {
        Wait(0.5),
        TapNode("tapStart"),
        Tap("つづきから").Shows("また、この焚き火の前で目を覚ました。"),
        Tap("東へ向かう").Shows("死に損ないの目つき"),
        Tap("街に入る").Shows("煤けた石畳の広場", "button\t隠れ家へ\tYellow\topen"),
        Tap("東の森へ").Shows("湿った土と苔の匂い", "pictures\tforest\tfog", "music=forest"),
    };

    /// <summary>The game trail's fork drawn to its slime.</summary>
    private static Step ToTheSlime() => Tap("獣道を行く").Drawing(1);

    [Fact]
    public void A_check_a_hidden_find_and_a_won_fight_in_the_forest()
    {
        var report = ResumeHarness.Check(ToTheForest.Concat(new[]
        {
            Tap("茂みを探る").Drawing(0).Shows("棘を器用に避けて", "gold=510"),        // DEX check at 50 %
            Tap("戻る").Shows("湿った土と苔の匂い"),                        // the same place: no new tag
            Tap("光の方へ").Drawing(0).Shows("木の根元に、古い革袋", "gold=540"),      // LUK roll: the find, flag 20
            Tap("戻る"),
            Tap("光の方へ").Shows("ただの朝露だった"),                      // flag 20 set: never again
            Tap("戻る"),
            ToTheSlime().Shows("fight\tmode=Battle\tenemy=スライム\tenemyHp=24"),
            Fight(),
            TapNode("ChestButton"),
            Tap("冒険に戻る").Shows("獣道に、ようやく静けさが戻った。"),
            Tap("戦いを振り返る").Shows("の経験値を獲得した。"),
            Tap("去る").Shows("大きな洞のある木"),                        // flag 21 not set: the "off" branch
            Tap("手を突っ込む").Shows("焼きたてのように温かい"),             // an item handed out, flag 21
            Tap("入口へ戻る").Shows("湿った土と苔の匂い"),
        }).ToArray(), seed: 3, setup: () => Traveller());
        foreach (var stop in new[] { Stop.Quit, Stop.Kill, Stop.KillAtOnce })
        {
            Assert.Equal(1, report.Count(stop, Resumed.FightProbed));
            Assert.Equal(1, report.Count(stop, Resumed.WonFightProbed));
            Assert.Equal(15, report.Count(stop, Resumed.Relaunched));
        }
    }

    [Fact]
    public void A_fight_won_for_an_item_that_is_sold_in_town_and_the_alley_womans_junk()
    {
        var report = ResumeHarness.Check(ToTheForest.Concat(new[]
        {
            ToTheSlime(),
            Fight(),
            TapNode("ChestButton").Shows("『ねばねばの核』を入手した！"),
            Tap("冒険に戻る").Shows("獣道に、ようやく静けさが戻った。"),
            Tap("息を整える").Shows("呼吸法", "button\t去る"),
            Tap("去る").Shows("大きな洞のある木"),
            Tap("手を突っ込む"),
            Tap("入口へ戻る"),
            ToTheSlime(),
            Fight(),
            TapNode("ChestButton"),
            Tap("冒険に戻る"),
            Tap("息を整える"),
            Tap("去る").Shows("中はもう、空っぽだ。"),                      // flag 21 set: the "on" branch
            Tap("入口へ戻る"),
            Tap("街へ戻る").Drawing(0, 1).Shows("灰の街に戻ってきた"),          // a second entry: a street scene
            Tap("街に入る"),
            Tap("換金所へ").Shows("換金所だ", "button\t素材を売る"),
            Tap("素材を売る").Shows("ゴールドってとこだな。", "button\t売る"),
            Tap("売る").Shows("毎度あり。また何か剥いできたら"),
            Tap("街へ戻る"),
            Tap("路地裏へ").Shows("３００ゴールドで売ってあげるわ。", "music=alley"),
            Tap("買う").Shows("錆びた釘が一本"),
            Tap("街へ戻る").Shows("煤けた石畳の広場"),
        }).ToArray(), seed: 2, setup: () => Traveller());
        foreach (var stop in new[] { Stop.Quit, Stop.Kill, Stop.KillAtOnce })
            Assert.Equal(2, report.Count(stop, Resumed.WonFightProbed));
    }

    [Fact]
    public void The_hideout_bought_once_with_its_storage_and_the_closed_old_gate()
    {
        var report = ResumeHarness.Check(ToTheForest.Take(5).Concat(new[]
        {
            Tap("隠れ家へ").Shows("鍵は百ゴールド"),
            Tap("鍵を買う（100ゴールド）").Shows("今日からここはあんたの隠れ家だ", "gold=400"),
            Tap("部屋に入る").Shows("隠れ家に戻ってきた。"),
            Tap("倉庫へ").Shows("隠れ家の奥の倉庫。"),                     // a special event that loads on
            Tap("街へ戻る").Shows("煤けた石畳の広場"),
            Tap("隠れ家へ").Shows("隠れ家に戻ってきた。", "gold=400"),       // paid once: the door stays open
            Tap("街へ戻る"),
            Tap("大門へ").Shows("大門がそびえている"),
            Tap("大門を調べる").Shows("固く閉ざされている。"),
            Tap("引き返す").Shows("大門がそびえている"),
        }).ToArray(), seed: 8, setup: () => Traveller());
        foreach (var stop in new[] { Stop.Quit, Stop.Kill, Stop.KillAtOnce })
            Assert.Equal(13, report.Count(stop, Resumed.Relaunched));
    }

    [Fact]
    public void A_deposit_at_the_storage_and_a_point_spent_and_a_weapon_worn_in_the_menu()
    {
        var report = ResumeHarness.Check(ToTheForest.Take(5).Concat(new[]
        {
            Tap("隠れ家へ"),
            Tap("鍵を買う（100ゴールド）"),
            Tap("部屋に入る"),
            Tap("倉庫へ").Shows("隠れ家の奥の倉庫。"),
            Tap("武器の棚").Shows("storageTitle\t武器の倉庫", "slotLabel\t空き"),
            TapNode("row1").Shows("NameText\t鉄の剣", "actionButtonText\t預ける"),
            TapNode("actionButton").Shows("slotLabel\t鉄の剣", "NameText\t未選択"),
            Tap("戻る").Shows("button\t閉じる"),
            TapNode("menuButton").Shows("t_statsPoint\t１"),
            TapNode("bt_str").Shows("t_str\t11", "t_statsPoint\t０"),
            TapNode("btn_weapon").Shows("label\t斧"),
            TapNode("row1").Shows("NameText\t斧"),
            TapNode("menuButton").Shows("button\t閉じる"),
        }).ToArray(), seed: 8, setup: () =>
        {
            Traveller();
            Nokra.Game.Core.Player.StatsPoint = 1;
            Nokra.Game.Core.Inventory.weaponList = new() { Nokra.Tests.Menus.MenuPlay.Weapon("鉄の剣"), Nokra.Tests.Menus.MenuPlay.Weapon("斧", Nokra.Game.Core.WeaponType.Axe) };
        });
        foreach (var stop in new[] { Stop.Quit, Stop.Kill, Stop.KillAtOnce })
        {
            Assert.Equal(7, report.Count(stop, Resumed.OverlayProbed));
            Assert.Equal(9, report.Count(stop, Resumed.Relaunched));
        }
    }

    [Fact]
    public void A_new_life_after_a_death_wakes_in_the_hideout_bought_before()
    {
        var report = ResumeHarness.Check(new[]
        {
            Wait(0.5),
            TapNode("tapStart").Shows("はじめから"),
            Tap("はじめから"),
            Tap("この職業に決める"),
            TapNode("DiceButton"),
            Tap("この能力で旅立つ").Shows("隠れ家の寝台で目を覚ました。", "window\thp="),
            Tap("倉庫をのぞく").Shows("隠れ家の奥の倉庫。"),
            Tap("街へ戻る").Shows("煤けた石畳の広場", "gold=0"),
            Tap("隠れ家へ").Shows("隠れ家に戻ってきた。"),                  // the key came with the bed
        }, seed: 9, setup: () =>
        {
            Traveller();
            Nokra.Engine.Storage.SettingsStore.Current.SetInt("isAjitoTrue", 1);
            Nokra.Game.Core.Player.Gold = 777;
            Nokra.Game.Core.Player.Die();
        });
        foreach (var stop in new[] { Stop.Quit, Stop.Kill, Stop.KillAtOnce })
            Assert.Equal(4, report.Count(stop, Resumed.Relaunched));
    }

    private static int Hp(ResumeHarness.Look look)
        => int.Parse(look.Record[1].Split(' ')[0]["hp=".Length..].Split('/')[0], System.Globalization.CultureInfo.InvariantCulture);

    [Fact]
    public void Two_won_fights_raise_the_level_the_badge_shows_the_points_and_a_failed_check_costs_hit_points()
    {
        Step[] Win() => new[] { ToTheSlime(), Fight(), TapNode("ChestButton"), Tap("冒険に戻る"), Tap("入口へ戻る") };
        var report = ResumeHarness.Check(ToTheForest.Concat(Win()).Concat(Win()).Concat(new[]
        {
            Tap("街へ戻る").Shows("button\t街に入る", "points="),
            Tap("街に入る"),
            Tap("東の森へ"),
            Tap("茂みを探る").Drawing(99).Shows("鋭い棘が指に刺さった。"),   // the check fails: 3 HP lost
            Tap("戻る"),
        }).ToArray(), seed: 4, setup: () => Traveller());
        Assert.Contains("level=2", report.Straight[^1].Record[0]);
        Assert.DoesNotContain("points=0", report.Straight[^1].Record[0]);
        Assert.Equal(3, Hp(report.Straight[^4]) - Hp(report.Straight[^1]));
    }

    [Fact]
    public void A_lost_fight_through_game_over_and_the_gacha_into_the_next_life_with_the_weapon()
    {
        var report = ResumeHarness.Check(ToTheForest.Concat(new[]
        {
            ToTheSlime().Shows("fight\tmode=Battle\tenemy=スライム\tenemyHp=24\thp=6/100"),
            Fight(attack: false).Shows("あなたは倒れた。"),
            Tap("……").Shows("視界が赤く滲み", "button\t……"),
            // the last death node fades to the game-over screen
            Tap("……").Shows("scene\tGameOver", "死亡数：", "死亡ガチャ チケット獲得"),
            Tap("死亡ガチャへ").Shows("scene\tChance", "チケット：<color=#FF0000FF>０</color>"),
            TapNode("dice").Shows("この装備を獲得する"),
            Tap("この装備を獲得する").Shows("武器を獲得しました"),
            Tap("タイトルへ").Shows("scene\tTitle"),
            TapNode("tapStart").Shows("はじめから"),
            Tap("はじめから").Shows("職業を選んでください"),
            Tap("この職業に決める"),
            TapNode("DiceButton"),
            // the next life wakes at the furthest opening reached, with the weapon of the gacha
            Tap("この能力で旅立つ").Shows("また、この焚き火の前で目を覚ました。"),
        }).ToArray(), seed: 5, setup: () =>
        {
            Traveller(hp: 6);
            // the title is seen again after the gacha: a player of many starts, so the stopped runs' extra
            // starts do not bring the review link into view there
            Nokra.Engine.Storage.SettingsStore.Current.SetInt("runTimes", 10);
        });
        foreach (var stop in new[] { Stop.Quit, Stop.Kill, Stop.KillAtOnce })
        {
            Assert.Equal(2, report.Count(stop, Resumed.DeathProbed));
            Assert.Equal(1, report.Count(stop, Resumed.Relaunched) - 4);   // the forest's four steps, then the new life
        }
        var claimed = report.Straight[^8].Screen.Single(l => l.StartsWith("text\twepText\t", StringComparison.Ordinal)).Split('\t')[2];
        Assert.Contains("weapon=" + claimed + " ", report.Straight[^1].Record[3]);
        Assert.DoesNotContain("weapon=素手", report.Straight[^1].Record[3]);
    }

    [Fact]
    public void The_quit_panel_closed_and_then_used_to_end_the_game()
    {
        var report = ResumeHarness.Check(ToTheForest.Concat(new[]
        {
            Key(Nokra.Engine.Host.Key.Escape).Shows("冒険を中断して"),
            Tap("続ける").Shows("湿った土と苔の匂い"),
            Key(Nokra.Engine.Host.Key.Escape).Shows("冒険を中断して"),
            Tap("終了する").Shows("湿った土と苔の匂い"),   // the app ends and is started again
            Tap("街へ戻る").Shows("button\t街に入る"),
        }).ToArray(), seed: 6, setup: () => Traveller());
        foreach (var stop in new[] { Stop.Quit, Stop.Kill, Stop.KillAtOnce })
            Assert.Equal(4, report.Count(stop, Resumed.NotStopped));   // the title's two steps and the two open questions
    }
    /// <summary>A later act: with both towers cleared the great gate opens onto the crossroads beyond it
    /// (never back into town); a character who beat the spider this life finds the middle way open, and in
    /// the robe 破魔の衣 the cursed chapel lets it through to the castle's back gate.</summary>
    [Fact]
    public void The_opened_gate_leads_beyond_and_the_robe_carries_through_the_cursed_chapel_to_the_castle()
    {
        var report = ResumeHarness.Check(ToTheForest.Take(5).Concat(new[]
        {
            Tap("大門へ").Shows("大門がそびえている"),
            Tap("大門を調べる").Shows("重い石が軋み、道が開いた。", "pictures\tgate_open"),
            Tap("門をくぐる").Shows("道は三つに分かれ", "button\t真ん中の道（礼拝堂）"),
            Tap("真ん中の道（礼拝堂）").Shows("黒い礼拝堂が見える"),          // flag 404 set: the "on" branch
            Tap("礼拝堂へ").Shows("衣なき者、息を忘れる", "music=chapel"),
            Tap("扉を開ける").Shows("破魔の衣が淡く光り"),                      // a special event that loads on
            Tap("回廊を進む").Shows("城の裏門に出た", "music=castle"),
        }).ToArray(), seed: 12, setup: () =>
        {
            Traveller();
            var settings = Nokra.Engine.Storage.SettingsStore.Current;
            settings.SetInt(Nokra.Game.Core.SettingKeys.RightTower, Nokra.Game.Core.SettingKeys.TowerCleared);
            settings.SetInt(Nokra.Game.Core.SettingKeys.LeftTower, Nokra.Game.Core.SettingKeys.TowerCleared);
            Nokra.Game.Core.Flag.On("404");
            Nokra.Game.Core.Player.Armor = new Nokra.Game.Core.Armor
            {
                Base = new Nokra.Game.Core.ArmorBase(Nokra.Game.Core.ArmorInfo.Load("soul")!),
                rarelity = Nokra.Game.Core.Rarelity.legendary, BONUS_NAME = "",
            };
        });
        foreach (var stop in new[] { Stop.Quit, Stop.Kill, Stop.KillAtOnce })
            Assert.Equal(10, report.Count(stop, Resumed.Relaunched));
    }
}
