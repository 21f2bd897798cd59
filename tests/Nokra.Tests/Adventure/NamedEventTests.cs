/*
 * Runs the story's named events inside a whole game built by Play and checks what each one leaves
 * behind. A test puts gold, boss marks or items in place through the setup it gives Play.Start,
 * loads the node "sp/" plus the event's key, then reads the text, choices, stores, windows or
 * scene. Settings, Player, Vip, Inventory and Flag are reached through static members, so a second
 * load in one test sees what the first one changed; Settle comes between such loads. FakeVideo
 * stands in for the rewarded-video controller where a test needs to count the calls made to it.
 */
using Nokra.Engine.Scene;
using Nokra.Engine.Storage;
using Nokra.Game.Adventure;
using Nokra.Game.Core;
using Xunit;

namespace Nokra.Tests.Adventure;

/// <summary>A rewarded-video controller that says what it is asked.</summary>
public sealed class FakeVideo : Component, IMovieReward
{
    /// <summary>
    /// Offered from the start; offFlag below takes the offer back, which is how a test sees the
    /// reward become unavailable.
    /// </summary>
    public bool flag { get; set; } = true;
    public bool IsLoaded { get; set; }
    /// <summary>
    /// Starts at -1, so the 0 that the "RewardMovie" event writes can be told from a position
    /// nobody set.
    /// </summary>
    public int videoPosition { get; set; } = -1;
    public bool IsShowing { get; set; }
    public int Requests, Shows, Offs;
    public void RequestRewardBasedVideo() => Requests++;
    public void ShowVideo() => Shows++;
    /// <summary>
    /// Counts the call and also lowers the flag, because GameManager.isMovieRewardAvailable is
    /// expected to answer false after "vipFlagOFf".
    /// </summary>
    public void offFlag() { Offs++; flag = false; }

    /// <summary>
    /// Needs a started game, as it works on that game's world, and must run before the event under
    /// test is loaded. The fake takes the name "MovRewardCounter", and earlier roots of that name
    /// are destroyed first so that only the fake carries it. ToList copies the matches before the
    /// loop, since destroying roots while walking them would disturb the walk.
    /// </summary>
    public static FakeVideo Install(Play p, bool loaded, bool flag = true)
    {
        // in place of the game's own counter
        foreach (var real in p.Game.World.Roots.Where(r => r.Name == "MovRewardCounter").ToList()) p.Game.World.DestroyNow(real);
        var v = p.Game.World.CreateRoot("MovRewardCounter").Add(new FakeVideo { IsLoaded = loaded, flag = flag });
        return v;
    }
}

public class NamedEventTests
{
    /// <summary>
    /// A property and not a stored field: each use asks for the store that is current at that
    /// moment, not one caught when the class was loaded.
    /// </summary>
    private static SettingsStore Settings => SettingsStore.Current;

    /// <summary>
    /// Marks bosses as beaten by writing exactly 1 under "bosCode" plus the number. The value
    /// matters: a "cityVipper" row below writes 2 for boss 2 and still expects grade 0.
    /// </summary>
    private static void Defeated(params int[] bosses) { foreach (var b in bosses) SettingsStore.Current.SetInt("bosCode" + b, 1); }

    /// <summary>
    /// Setups are delegates, so they change the state of the test's own game and not whatever is
    /// there when the table is built. Tower marks count only at exactly 114514: with right 1 and
    /// left 114513 the gate stays at "d_cl". The director's grade is the number of beaten bosses
    /// plus one for the left tower, so bosses 0 and 1 with left give 3, and all five with left give
    /// 6; the right tower adds nothing.
    /// </summary>
    public static TheoryData<string, Action, string> Loaders => new()
    {
        // special key, setup, the text of the node it loads
        { "stoneheart", () => Defeated(3), "着いた:s/on" },
        { "stoneheart", () => Defeated(0, 1, 2, 4), "着いた:s/off" },
        { "stonedoor", () => Defeated(3), "着いた:s/601/d_op" },
        { "stonedoor", () => { }, "着いた:s/601/d_cl" },
        { "storageEntrance", () => { }, "着いた:ajito/storage/0_puchased" },
        { "gate", () => { Settings.SetInt("right", 114514); Settings.SetInt("left", 114514); }, "着いた:s/601/d_op" },
        { "gate", () => Settings.SetInt("right", 114514), "着いた:s/601/d_r" },
        { "gate", () => Settings.SetInt("left", 114514), "着いた:s/601/d_l" },
        { "gate", () => { Settings.SetInt("right", 1); Settings.SetInt("left", 114513); }, "着いた:s/601/d_cl" },
        { "cityVipper", () => { }, "監督0" },
        { "cityVipper", () => { Defeated(0, 1); Settings.SetInt("left", 114514); }, "監督3" },
        { "cityVipper", () => { Defeated(0, 1, 2, 3, 4); Settings.SetInt("left", 114514); Settings.SetInt("right", 114514); }, "監督6" },
        { "cityVipper", () => { Settings.SetInt("bosCode2", 2); Settings.SetInt("right", 114514); }, "監督0" },
        { "gc", () => Player.Armor = new Armor { Base = new ArmorBase { Name = "破魔の衣" } }, "着いた:ce/gc/clear" },
        { "gc", () => Player.Armor = new Armor { Base = new ArmorBase { Name = "革の胸当て" } }, "着いた:ce/gc/dead" },
        { "bbabuy", () => Player.Gold = 3, "着いた:ce/7/mon" },
        { "bbabuy", () => Player.Gold = 120, "着いた:ce/7/end" },
    };

    /// <summary>
    /// The event must replace its own node: if it loaded nothing, the text would still be the "特別:"
    /// line of the "sp/" node. The expected text goes through toZenkaku because the screen shows
    /// digits full-width, as in the 601 of a node name.
    /// </summary>
    [Theory, MemberData(nameof(Loaders))]
    public void Events_that_load_a_node_open_the_lock_and_load_it(string key, Action setup, string text)
    {
        using var p = Play.Start(setup);
        p.Load("sp/" + key);
        Assert.Equal(Zenkaku.toZenkaku(text), p.MainText);
        Assert.Equal(new[] { "戻る" }, p.Captions);
    }

    /// <summary>
    /// From 300 gold up the price is 300, so 1000 leaves 700 and 300 leaves 0. Below that the
    /// seller takes all but 3: 299 pays 296, 4 pays 1, and 3 pays nothing. The rows at 299 and 300
    /// hold the border between the two cases.
    /// </summary>
    [Theory]
    [InlineData(3, 3)]
    [InlineData(4, 3)]
    [InlineData(120, 3)]
    [InlineData(299, 3)]
    [InlineData(300, 0)]
    [InlineData(1000, 700)]
    public void Buying_the_junk_takes_300_or_all_but_3(int gold, int left)
    {
        using var p = Play.Start(() => Player.Gold = gold);
        p.Load("sp/bbabuy");
        Assert.Equal(left, Player.Gold);
    }

    /// <summary>
    /// The asking price follows the same rule as the purchase, except at 3 gold, where gold less 3
    /// would be 0 and the text names 300 instead. 120 gives 120 - 3 = 117. Asking alone must not
    /// touch the gold, hence the last check.
    /// </summary>
    [Theory]
    [InlineData(3, "３００")]
    [InlineData(4, "１")]
    [InlineData(120, "１１７")]
    [InlineData(299, "２９６")]
    [InlineData(300, "３００")]
    [InlineData(5000, "３００")]
    public void The_junk_seller_asks_300_or_all_but_3(int gold, string price)
    {
        using var p = Play.Start(() => Player.Gold = gold);
        p.Load("sp/bba");
        Assert.Equal("ねえアンタ。このゴミを買わない？\nなんかそこに落ちてたのよね、偶然。\n" + price + "ゴールドで売ってあげるわ。", p.MainText);
        Assert.Equal(gold, Player.Gold);
    }

    /// <summary>
    /// The two tower values must stay equal to the 114514 that the "gate" and "cityVipper" rows
    /// compare against; changing one side alone would keep the gate shut after both towers are
    /// cleared.
    /// </summary>
    public static TheoryData<string, string, int> Markers => new()
    {
        { "opening_end", "isCampTrue", 1 },
        { "ajito", "isAjitoTrue", 1 },
        { "castle", "isCastleTrue", 1 },
        { "RightTowerClear", "right", 114514 },
        { "LeftTowerClear", "left", 114514 },
    };

    /// <summary>
    /// These events only write a setting, so the text and the choice of the "sp/" node itself must
    /// still be on screen afterwards.
    /// </summary>
    [Theory, MemberData(nameof(Markers))]
    public void Progress_markers_are_set_and_the_node_stays(string key, string marker, int value)
    {
        using var p = Play.Start();
        p.Load("sp/" + key);
        Assert.Equal(value, Settings.GetInt(marker));
        Assert.Equal("特別:" + key, p.MainText);
        Assert.Equal(new[] { "戻る" }, p.Captions);
    }

    /// <summary>
    /// The counter is caught at three moments: "0/0" before any frame is stepped, something else
    /// after one frame, and "100/100" within three seconds. For the first of these the test calls
    /// GM.load itself, having made the choices touchable by hand, and looks before it runs a frame.
    /// </summary>
    [Fact]
    public void The_opening_hides_the_character_window_and_its_end_shows_it_counting_up_from_zero()
    {
        using var p = Play.Start();
        p.Load("sp/opening_start");
        Assert.False(p.GM.CharaWindow.ActiveSelf);
        p.Settle();
        p.Choices.isBtnTouchable = true;
        p.GM.load("sp/opening_end");
        var chara = p.GM.CharaWindow.Get<CharaWindowManager>()!;
        Assert.True(p.GM.CharaWindow.ActiveSelf);
        Assert.Equal("0/0", chara.hpText.text);
        p.Game.RunFrames(1);
        Assert.NotEqual("0/0", chara.hpText.text);
        p.Game.RunSeconds(3);
        Assert.Equal("100/100", chara.hpText.text);
    }

    /// <summary>
    /// The first victory pays eight times the later amount, for example 80 against 10 for boss 2: 5
    /// becomes 85, then 95. The first load writes "bosCode" plus the number, and that mark makes
    /// the second load of the same key take the repeat branch with its other speaker line.
    /// </summary>
    [Theory]
    [InlineData(0, 8, 1)]
    [InlineData(1, 24, 3)]
    [InlineData(2, 80, 10)]
    [InlineData(3, 160, 20)]
    [InlineData(4, 240, 30)]
    public void A_boss_pays_more_Culta_the_first_time(int boss, int first, int later)
    {
        using var p = Play.Start(() => Vip.Culta = 5);
        p.Load("sp/bs" + boss);
        Assert.Equal(5 + first, Vip.Culta);
        Assert.Equal(1, Settings.GetInt("bosCode" + boss));
        Assert.Equal("※初回撃破ボーナス！", p.Speaker);
        Assert.Equal("ひらり、と――――何かが舞い降りた。\n【謎の魔符】を" + Zenkaku.toZenkaku(first.ToString()) + "枚手に入れた！", p.MainText);
        // Single also proves that one popup, and no more, is active. Its mokuhyo is the new total
        // and not the amount won: 13 for boss 0, not 8.
        var pop = p.GM.DicePaperPos.Children.Single(c => c.ActiveSelf).Get<CultaGetter>()!;
        Assert.Equal(5 + first, pop.mokuhyo);
        p.Settle();
        p.Load("sp/bs" + boss);
        Assert.Equal(5 + first + later, Vip.Culta);
        Assert.Equal("※周回撃破", p.Speaker);
        Assert.Contains(Zenkaku.toZenkaku(later.ToString()) + "枚", p.MainText);
    }

    /// <summary>
    /// Flag.reset sits between the two loads so that the second check can pass only if the second
    /// load sets 403, 404 and 405 again, and not because they were left over from the first.
    /// </summary>
    [Fact]
    public void The_third_boss_also_sets_its_three_flags_every_time()
    {
        using var p = Play.Start();
        p.Load("sp/bs2");
        Assert.True(Flag.check("403") && Flag.check("404") && Flag.check("405"));
        Flag.reset();
        p.Settle();
        p.Load("sp/bs2");
        Assert.True(Flag.check("403") && Flag.check("404") && Flag.check("405"));
    }

    /// <summary>
    /// The potion and the rusty key are neither priced nor taken, so 155 is what the ring and the
    /// candle bring together. A game starts with 500 gold here, which makes 655 after the sale.
    /// </summary>
    [Fact]
    public void The_office_prices_only_sellable_items_and_buys_them()
    {
        using var p = Play.Start(() =>
        {
            foreach (var n in new[] { "ring", "potion1", "candle", "key" }) Inventory.addItem(ItemInfo.Load(n)!);
        });
        p.Load("sp/culc_item");
        Assert.Equal("合計 １５５ゴールドってとこだな。\nどうする。売ってくれるのかい？", p.MainText);
        Assert.Equal(new[] { "戻る" }, p.Captions);
        p.Settle();
        p.Load("sp/sell_items");
        Assert.Equal(655, Player.Gold);
        Assert.Equal(new[] { "回復薬", "錆びた鍵" }, Inventory.itemList.Select(i => i.Name));
    }

    /// <summary>
    /// The bag is not empty: it holds a potion, which the office does not buy, and no weapon or
    /// armour. The node's usual choice is replaced by a single button without a condition that
    /// leads back to "city/office/1".
    /// </summary>
    [Theory]
    [InlineData("culc_item")]
    [InlineData("culc_wep")]
    [InlineData("culc_arm")]
    public void With_nothing_to_sell_the_office_offers_only_a_shrug(string key)
    {
        using var p = Play.Start(() => Inventory.addItem(ItemInfo.Load("potion1")!));
        p.Load("sp/" + key);
        Assert.Equal("お前さん、売れるもん持ってねえな。", p.MainText);
        var only = Assert.Single(p.Buttons);
        Assert.Equal(("確かに", "city/office/1", xEventType.NONE), (only.btn.text, only.btn.key, only.btn.needStats.type));
    }

    /// <summary>
    /// Two daggers at 40 each make 80, and the leather armour 25, so the gold goes 500, 580, 605.
    /// Selling weapons must leave the armour list alone. The last sale finds no weapons and must
    /// pay nothing, which shows that the total is worked out from the list at the time of selling.
    /// </summary>
    [Fact]
    public void Weapons_and_armour_are_priced_by_their_templates_and_sold_all_at_once()
    {
        using var p = Play.Start(() =>
        {
            Inventory.AddWeapon(WeaponManager.makeWeapon(WeaponInfo.Load("dagger")!));
            Inventory.AddWeapon(WeaponManager.makeWeapon(WeaponInfo.Load("dagger")!));
            Inventory.AddArmor(ArmorManager.makeArmor(ArmorInfo.Load("leather")!));
        });
        p.Load("sp/culc_wep");
        Assert.Equal("合計 ８０ゴールドってとこだな。\n一括で買い取ってもいいかい？", p.MainText);
        p.Settle();
        p.Load("sp/culc_arm");
        Assert.Equal("合計 ２５ゴールドってとこだな。\n一括で買い取ってもいいかい？", p.MainText);
        p.Settle();
        p.Load("sp/sell_wep");
        Assert.Equal(580, Player.Gold);
        Assert.Empty(Inventory.weaponList);
        Assert.Single(Inventory.armorList);
        p.Settle();
        p.Load("sp/sell_arm");
        Assert.Equal(605, Player.Gold);
        Assert.Empty(Inventory.armorList);
        p.Settle();
        p.Load("sp/sell_wep");
        Assert.Equal(605, Player.Gold);
    }

    /// <summary>
    /// The name has to match the one in the "gc" rows above, where wearing "破魔の衣" decides between
    /// clear and dead. The event puts the robe in the armour list; the "gc" rows look at the armour
    /// worn.
    /// </summary>
    [Fact]
    public void The_robe_is_a_legendary_armour_of_255_will()
    {
        using var p = Play.Start();
        p.Load("sp/hamakoromo");
        var robe = Assert.Single(Inventory.armorList);
        Assert.Equal(("破魔の衣", Rarelity.legendary, 255, ""), (robe.Base.Name, robe.rarelity, robe.POW_BONUS, robe.BONUS_NAME));
        Assert.Equal(0, robe.STR_BONUS + robe.INT_BONUS + robe.DEX_BONUS + robe.CON_BONUS + robe.LUK_BONUS);
    }

    /// <summary>
    /// Gold and Culta are paid by two separate events that use the same grade, and each withdraws
    /// the offer once, so Offs goes to 1 and then 2. At grade 3 the gold becomes 500 + 2000 and the
    /// Culta 1 + 8.
    /// </summary>
    [Theory]
    [InlineData(0, 200, 3)]
    [InlineData(3, 2000, 8)]
    [InlineData(6, 12000, 30)]
    public void The_film_director_pays_by_grade_and_withdraws_his_offer(int grade, int gold, int culta)
    {
        using var p = Play.Start(() =>
        {
            // Only five bosses exist to be counted, so grade 6 needs all five and the left tower
            // as well.
            for (int i = 0; i < Math.Min(grade, 5); i++) Defeated(i);
            if (grade == 6) Settings.SetInt("left", 114514);
            Vip.Culta = 1;
        });
        var video = FakeVideo.Install(p, loaded: true);
        p.Load("sp/getVipGold");
        Assert.Equal(500 + gold, Player.Gold);
        Assert.Equal("見てくれてありがとう。\nこれが報酬の" + Zenkaku.toZenkaku(gold.ToString()) + "ゴールドだ。\nまたいつでもおいで", p.MainText);
        Assert.Equal(1, video.Offs);
        p.Settle();
        p.Load("sp/getVipCulta");
        Assert.Equal(1 + culta, Vip.Culta);
        Assert.Equal("見てくれてありがとう。\nこれが報酬の魔符" + Zenkaku.toZenkaku(culta.ToString()) + "枚だ。\nまたいつでもおいで", p.MainText);
        var pop = p.GM.DicePaperPos.Children.Single(c => c.ActiveSelf).Get<CultaGetter>()!;
        Assert.Equal(1 + culta, pop.mokuhyo);
        Assert.Equal(2, video.Offs);
    }

    /// <summary>
    /// Grade 6 pays 12000, which would make 2000011000; the result must stop at 2000000000. The
    /// uncapped sum still fits an int, so it is the cap that is tested and not an overflow.
    /// </summary>
    [Fact]
    public void Gold_from_the_director_is_still_capped()
    {
        using var p = Play.Start(() => { Player.Gold = 1999999000; Defeated(0, 1, 2, 3, 4); Settings.SetInt("left", 114514); });
        p.Load("sp/getVipGold");
        Assert.Equal(2000000000, Player.Gold);
    }

    /// <summary>
    /// One beaten boss means grade 1, which pays 500 on top of the starting 500.
    /// </summary>
    [Fact]
    public void The_video_events_ask_the_video_controller_and_its_reward_loads_the_graded_node()
    {
        using var p = Play.Start(() => Defeated(1));
        var video = FakeVideo.Install(p, loaded: true);
        p.Load("sp/RewardMovie");
        Assert.Equal((1, 0), (video.Shows, video.videoPosition));
        p.Settle();
        p.Load("sp/vipFlagOFf");
        Assert.Equal(1, video.Offs);
        Assert.False(p.GM.isMovieRewardAvailable());
        p.Settle();
        // The choices are locked before the reward arrives, so its node has to load even while the
        // buttons cannot be touched. It loads with a short delay: the old text still stands after
        // 0.05 seconds, and the gold is there 0.1 seconds later.
        p.Choices.isBtnTouchable = false;
        p.GM.Reward();
        p.Game.RunSeconds(0.05);
        Assert.Equal("特別:vipFlagOFf", p.MainText);
        p.Game.RunSeconds(0.1);
        // "vip/city_reward1" pays through "getVipGold"
        Assert.Equal(1000, Player.Gold);
    }

    /// <summary>
    /// No FakeVideo is installed here. The events must pass without an exception and leave the
    /// node's own text and choice in place.
    /// </summary>
    [Fact]
    public void Without_a_video_controller_the_video_events_do_nothing()
    {
        using var p = Play.Start();
        p.Load("sp/RewardMovie");
        Assert.Equal("特別:RewardMovie", p.MainText);
        Assert.False(p.GM.isMovieRewardAvailable());
        p.Settle();
        p.Load("sp/vipFlagOFf");
        Assert.Equal(new[] { "戻る" }, p.Captions);
    }

    [Fact]
    public void Help_opens_the_first_tutorial_page_in_the_help_layer()
    {
        using var p = Play.Start();
        p.Load("sp/help");
        var helper = p.Game.World.Find("helperPanel")!;
        Assert.Single(helper.Children);
        Assert.NotNull(helper.Children[0].Get<Nokra.Game.Title.TutorialPanel>());
    }

    /// <summary>
    /// One frame is run after each key press so that the game can react to it. The first press must
    /// be used up by the tutorial page; only the second may open the quit panel.
    /// </summary>
    [Fact]
    public void The_back_key_closes_the_tutorial_page_before_it_asks_to_quit()
    {
        using var p = Play.Start();
        p.Load("sp/help");
        var helper = p.Game.World.Find("helperPanel")!;
        p.Game.Host.PressKey(Nokra.Engine.Host.Key.Escape);
        p.Game.RunFrames(1);
        // Accepts a page that is hidden or destroyed but still listed among the children; what
        // counts is that none is left showing.
        Assert.DoesNotContain(helper.Children, c => c.ActiveInHierarchy && !c.IsDestroyed);
        Assert.False(p.GM.IsQuitPanelOpen);
        p.Game.Host.PressKey(Nokra.Engine.Host.Key.Escape);
        p.Game.RunFrames(1);
        Assert.True(p.GM.IsQuitPanelOpen);
    }

    /// <summary>
    /// OpenStorage is replaced by a delegate that records its arguments, so no storage screen is
    /// needed. The flag is true for the weapon side and false for the armour side; opened stays
    /// null if the event never calls it, and the test then fails.
    /// </summary>
    [Theory]
    [InlineData("openWeaponChest", true)]
    [InlineData("openArmorChest", false)]
    public void A_chest_hides_text_and_choices_and_opens_storage_on_its_side(string key, bool weapons)
    {
        using var p = Play.Start();
        (Node panel, bool side)? opened = null;
        p.GM.OpenStorage = (n, w) => opened = (n, w);
        p.Load("sp/" + key);
        Assert.False(p.GM.TextWindow.ActiveSelf);
        Assert.False(p.GM.ButtonWindow.ActiveSelf);
        Assert.Equal("StoragePanel", opened!.Value.panel.Name);
        Assert.Equal(weapons, opened.Value.side);
    }

    [Fact]
    public void Without_a_storage_screen_a_chest_stays_shut_and_the_node_keeps_its_choices()
    {
        // The panel is looked up with inactive nodes included, so it is found while hidden. The
        // frame after Destroy lets the removal take effect before the chest is opened.
        using var p = Play.Start();
        // a scene built without a storage panel
        p.Game.World.FindIncludingInactive("StoragePanel")!.Destroy();
        p.Game.RunFrames(1);
        p.Load("sp/openWeaponChest");
        Assert.True(p.GM.TextWindow.ActiveSelf);
        Assert.Equal(new[] { "戻る" }, p.Captions);
        Assert.True(p.Game.LogContains("storage panel is not available"));
    }

    /// <summary>
    /// The scene change is pinned to within 0.2 seconds on either side: the ending is still in
    /// "Game" at 6.8 seconds and gone by 7.2, the game over at 4.8 and 5.2. The target scene must
    /// be registered first, or the game stays where it is. Only the game over asks for a new video.
    /// </summary>
    [Theory]
    [InlineData("ending", "Ending", 7f, "Sprites/white")]
    [InlineData("gameover", "GameOver", 5f, "Sprites/black")]
    public void Ending_and_game_over_fade_to_their_scenes(string key, string scene, float seconds, string texture)
    {
        using var p = Play.Start();
        p.Game.World.RegisterScene(scene, w => w.CreateRoot(scene + "Screen"));
        var video = FakeVideo.Install(p, loaded: false);
        p.Load("sp/" + key);
        Assert.True(p.GM.fm!.isFading);
        Assert.Equal(texture, p.GM.fm.blackTexture);
        Assert.Equal(key == "gameover" ? 1 : 0, video.Requests);
        p.Game.RunSeconds(seconds - 0.2);
        Assert.Equal("Game", p.Game.World.ActiveScene);
        p.Game.RunSeconds(0.4);
        Assert.Equal(scene, p.Game.World.ActiveScene);
    }

    [Fact]
    public void The_death_tapped_again_while_the_screen_fades_shows_the_game_over_once_and_the_gacha_stays()
    {
        // the shipped story's last death node leads "……" back to itself: a second tap during the five
        // seconds of fading ran the game over again, and its late load threw the player out of the gacha
        using var p = Play.Start(living: false);
        p.Load("_");
        p.Game.RunSeconds(1);
        p.Load("_");
        // Steps single frames so the loop ends right at the scene change; the 8 second limit keeps
        // it from running forever, and the check after it tells arrival from running out of time.
        var end = p.Game.Host.Clock.Time + 8;
        while (p.Game.World.ActiveScene != "GameOver" && p.Game.Host.Clock.Time < end) p.Game.Host.Step();
        Assert.Equal("GameOver", p.Game.World.ActiveScene);
        p.Game.RunFrames(2);
        p.Game.Tap("死亡ガチャへ");
        Assert.Equal("Chance", p.Game.World.ActiveScene);
        // Longer than another five-second fade would need, so a late second load would have shown
        // itself by now.
        p.Game.RunSeconds(12);
        Assert.Equal("Chance", p.Game.World.ActiveScene);
        Assert.True(p.Game.LogContains("already fading to 'GameOver'"));
    }

    /// <summary>
    /// Eight seconds outlast both fades (7 and 5), so staying in "Game" is a refusal and not a
    /// wait. The choices must remain, or the player would be stuck.
    /// </summary>
    [Theory]
    [InlineData("ending", "Ending")]
    [InlineData("gameover", "GameOver")]
    public void Without_their_scenes_ending_and_game_over_say_so_and_stay(string key, string scene)
    {
        using var p = Play.Start(without: new[] { scene });
        p.Load("sp/" + key);
        p.Game.RunSeconds(8);
        Assert.Equal("Game", p.Game.World.ActiveScene);
        Assert.True(p.Game.LogContains($"there is no scene '{scene}'"));
        Assert.Equal(new[] { "戻る" }, p.Captions);
    }

    /// <summary>
    /// Calls DoSpecialEvent directly, so the odd keys need no node of their own. Other letter case,
    /// a trailing space and an empty key must all match nothing; "BS0" and "bs0 " would otherwise
    /// pay Culta and mark boss 0.
    /// </summary>
    [Theory]
    [InlineData("BS0")]
    [InlineData("bs0 ")]
    [InlineData("Gate")]
    [InlineData("vip0")]
    [InlineData("")]
    public void Special_keys_are_matched_exactly(string key)
    {
        using var p = Play.Start();
        p.Load("plain/a");
        p.GM.DoSpecialEvent(key);
        Assert.Equal(0, Vip.Culta);
        Assert.Equal(0, Settings.GetInt("bosCode0"));
        Assert.Equal("森の入口だ。", p.MainText);
    }

    /// <summary>
    /// The node that carries an unknown key is still shown in full with its speaker and choice;
    /// only the event part is skipped.
    /// </summary>
    [Fact]
    public void A_key_that_is_not_a_special_event_does_nothing()
    {
        using var p = Play.Start();
        var gold = Player.Gold;
        p.Load("sp/unknownKey");
        Assert.Equal("特別:unknownKey", p.MainText);
        Assert.Equal("店主", p.Speaker);
        Assert.Equal(new[] { "戻る" }, p.Captions);
        Assert.Equal(gold, Player.Gold);
    }
}
