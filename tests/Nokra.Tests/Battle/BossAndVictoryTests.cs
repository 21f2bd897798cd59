/*
 * Boss phases and the end of a won fight are tested here by playing real battles frame by frame
 * through BattleFixture. A test writes the enemy template and the character first, then calls
 * StartBattle, which already runs one frame; counts taken afterwards therefore begin at tick 1.
 * Player, Enemy, Inventory and Vip are static state shared with the battle, so a test can set
 * Enemy.Hp or Player.Gold between frames and read the result directly. Outcomes are read from the
 * log, the sound counts and the state of the panels. Random draws are scripted before the frames
 * that consume them.
 */
using Nokra.Engine.Ui;
using Nokra.Game.Battle;
using Nokra.Game.Core;
using Xunit;

namespace Nokra.Tests.Battle;

public class BossPhaseTests
{
    /// <summary>
    /// The caller owns the returned fixture and disposes it with `using var _ = f`. Speed and atk
    /// default to 0 so that the enemy's own strikes do not disturb the hp, gauge and log checks;
    /// tests about strikes pass their own values.
    /// </summary>
    private static (BattleFixture f, BattleManager bm) Boss(string name, int hp, int bgm = 1, int speed = 0, int atk = 0, int dex = 9)
    {
        var f = new BattleFixture();
        f.EnemyTemplate("boss", name: name, bgm: bgm, hp: hp, speed: speed, atk: atk);
        f.Character(dex: dex, con: 300, weapon: BattleFixture.MakeWeapon(WeaponType.Sword));
        return (f, f.StartBattle("boss"));
    }

    /// <summary>
    /// The threshold itself counts as inside: 1000 enters, 1001 does not. The last row shows that
    /// hp alone is not enough, since a name without a phase stays out of it even at 1 hp.
    /// </summary>
    [Theory]
    [InlineData("ダークプリースト", 1000, true)]
    [InlineData("ダークプリースト", 1001, false)]
    [InlineData("ジルバドラン", 1500, true)]
    [InlineData("ジルバドラン", 1501, false)]
    [InlineData("水竜フキュワーレ", 6500, true)]
    [InlineData("水竜フキュワーレ", 6501, false)]
    [InlineData("冥魔王", 13000, true)]
    [InlineData("冥魔王", 13001, false)]
    [InlineData("スライム", 1, false)]
    public void A_boss_enters_its_phase_at_exactly_its_threshold(string name, int hp, bool enters)
    {
        var (f, bm) = Boss(name, hp);
        using var _ = f;
        // True for the slime as well: with bgm 1 the music makes the fight a boss fight, while the
        // name decides only whether there is a phase.
        Assert.True(bm.isBoss);
        Assert.Equal(enters, bm.isBoss2ndMode);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    [InlineData(7)]
    public void A_boss_name_without_boss_music_never_changes(int bgm)
    {
        // 10 hp is far below this boss's threshold of 13000, so only the music can be what holds
        // the phase back.
        var (f, bm) = Boss("冥魔王", 10, bgm: bgm);
        using var _ = f;
        f.RunFrames(5);
        Assert.False(bm.isBoss);
        Assert.False(bm.isBoss2ndMode);
        Assert.False(bm.isNokra);
        // Music 0 plays battle0, while 3 and 7 both play battle1; the pair of checks also shows
        // that the other tune stays silent.
        Assert.Equal(bgm == 0 ? 1 : 0, f.CountSound("battle0"));
        Assert.Equal(bgm == 0 ? 0 : 1, f.CountSound("battle1"));
    }

    [Fact]
    public void The_priest_mutters_at_0_3_and_7_seconds()
    {
        var (f, bm) = Boss("ダークプリースト", 900);
        using var _ = f;
        // 900 hp is under the threshold, so the phase and its first line come within StartBattle's
        // own frame. The checks look at the last log entry, so no other message may follow the
        // muttering.
        Assert.Equal("<color=#FF0000FF>「カエリタイ……」</color>", f.Log[^1]);
        f.RunSeconds(3);
        Assert.Equal("<color=#FF0000FF>「トチギ……トチギ二…」</color>", f.Log[^1]);
        f.RunSeconds(4);
        Assert.Equal("<color=#FF0000FF>「ゲカイ…ツレテッテクレ…」</color>", f.Log[^1]);
    }

    [Fact]
    public void The_spider_web_slows_the_gauge_by_half_DEX_and_complains_every_40_ticks()
    {
        // DEX 9 charges 9 + 1 = 10 a frame, and the web takes 9 / 2 = 4 in whole numbers, which
        // leaves the 6 checked below.
        var (f, bm) = Boss("ジルバドラン", 1500, dex: 9);
        using var _ = f;
        Assert.True(bm.isSpiderWeb);
        Assert.Equal(1, f.CountSound("gus"));
        Assert.Contains("<color=#FF0000FF>ジルバドランが糸を吐いた！</color>", f.Log);
        // the phase began after the first frame's charge: from the second frame on, 10 − 4 a frame
        var ap = bm.AP;
        f.RunFrames(1);
        Assert.Equal(ap + 6, bm.AP);
        f.RunSeconds(1.5);
        Assert.Contains("<color=#FF0000FF>糸が絡まる――ッ！</color>", f.Log);
        var lines = f.CountLog("糸で素早く動けない…！");
        // One complaint for each full 40 ticks, the remainder dropped. Taking the count from
        // bm.time keeps the check independent of how many frames 1.5 seconds make.
        Assert.Equal((int)(bm.time / 40), lines);
        // A stretch of 80 ticks crosses exactly two multiples of 40 wherever it starts, hence two
        // more lines.
        f.RunFrames(80);
        Assert.Equal(lines + 2, f.CountLog("糸で素早く動けない…！"));
    }

    [Fact]
    public void The_dragon_ticks_four_times_a_frame_and_strikes_five_weaker()
    {
        var (f, bm) = Boss("水竜フキュワーレ", 6500, bgm: 2, speed: 1, atk: 12);
        using var _ = f;
        Assert.True(bm.isDragoon);
        Assert.Equal(1, f.CountSound("dragon"));
        // Read after StartBattle, so the strikes of the first frame are left out of the sum below.
        var hp = Player.CurrentHp;
        var t = bm.time;
        f.RunFrames(3);
        Assert.Equal(t + 12, bm.time);
        // Three frames of four ticks at speed 1 bring 12 strikes, each worth 12 − 5 = 7, so 84 hp
        // in all.
        Assert.Equal(hp - 12 * 7, Player.CurrentHp);
    }

    [Fact]
    public void The_dragon_weakened_strike_can_be_blocked_entirely()
    {
        // Attack 4 less 5 falls below zero; the strike must then count as blocked and must not
        // heal the player.
        var (f, bm) = Boss("水竜フキュワーレ", 6500, bgm: 2, speed: 1, atk: 4);
        using var _ = f;
        var hp = Player.CurrentHp;
        f.RunFrames(2);
        Assert.Equal(hp, Player.CurrentHp);
        // Two frames of four strikes give 8 blocks. The check is "at least" because the sound
        // count also includes the frame run by StartBattle.
        Assert.True(f.CountSound("block") >= 8);
    }

    [Fact]
    public void The_dark_lord_changes_picture_and_darkness_eats_hp_and_ap_every_20_ticks()
    {
        var (f, bm) = Boss("冥魔王", 13000, bgm: 2, dex: 0);
        using var _ = f;
        Assert.True(bm.isNokra);
        Assert.Equal("Enemy/boss4", bm.eneImage.sprite);
        Assert.Contains("<color=#FF0000FF>「闇の力を知るがいい……」</color>", f.Log);
        Assert.Equal(1, f.CountSound("make_go"));
        var hp = Player.CurrentHp;
        f.RunFrames(19); // tick 20
        Assert.Equal("<color=#AA00AAFF>闇があなたを侵食する</color>", f.Log[^1]);
        Assert.Equal(hp - 3, Player.CurrentHp);
        Assert.Equal(20 * 2 - 75, bm.AP); // DEX (stored at least 1) + 1 a frame, then 75 taken; nothing stops it below 0
        // One more charge of 2 lifts the gauge from −35 to −33, and the read-out shows the
        // negative number as it is.
        f.RunFrames(1);
        Assert.Equal("-33/1000", bm.apText.text);
    }

    [Fact]
    public void A_boss_killed_from_above_its_threshold_in_one_blow_still_starts_its_phase()
    {
        // 1600 lies above the threshold of 1500, so the first frame leaves the phase unopened and
        // the blow below has to cross it.
        var (f, bm) = Boss("ジルバドラン", 1600);
        using var _ = f;
        Assert.False(bm.isBoss2ndMode);
        Enemy.Hp = 0; // one blow
        f.RunFrames(1);
        Assert.False(bm.isBattle);
        Assert.True(bm.isBoss2ndMode);
        var victory = f.Log.FindIndex(l => l.Contains("勝利"));
        var phase = f.Log.FindIndex(l => l.Contains("糸を吐いた"));
        // FindIndex gives −1 for a missing line, so victory must be checked against 0; being
        // greater than victory then proves that the phase line exists too.
        Assert.True(victory >= 0 && phase > victory);
    }
}

public class VictoryTests
{
    /// <summary>
    /// Returns with the enemy at 0 hp but the victory not yet handled: the next frame run does
    /// that. Tests can thus still script draws or set gold beforehand. The caller disposes the
    /// fixture.
    /// </summary>
    private static BattleFixture Won(string drops = "[]", int exp = 1, int gold = 37)
    {
        var f = new BattleFixture();
        f.EnemyTemplate("foe", name: "敵", hp: 5, exp: exp, gold: gold, drops: drops, speed: 0);
        f.Character(weapon: BattleFixture.MakeWeapon(WeaponType.Sword));
        f.StartBattle("foe");
        Enemy.Hp = 0;
        return f;
    }

    [Fact]
    public void Victory_stops_the_fight_blinks_the_enemy_away_and_offers_the_loot_after_two_seconds()
    {
        using var f = Won();
        var bm = f.Battle!;
        f.RunFrames(1);
        Assert.False(bm.isBattle);
        Assert.False(bm.BattlePanel.ActiveSelf);
        Assert.Equal("<color=#00FF00FF>あなたは戦いに勝利した…。</color>", f.Log[^1]);
        Assert.Equal(1, f.CountSound("defeat"));
        Assert.Equal(1, f.CountSound("fanSE"));
        Assert.True(f.Host.MultiTouchEnabled); // back on with the victory
        // The blink flips visibility from one frame to the next, so the test compares with the
        // state just seen and need not know which comes first.
        var shown = bm.eneImage.Node.ActiveSelf;
        f.RunFrames(1);
        Assert.NotEqual(shown, bm.eneImage.Node.ActiveSelf);
        f.RunSeconds(1);
        Assert.False(bm.eneImage.Node.ActiveSelf);
        Assert.False(bm.WinPanel.ActiveSelf);
        // The two single frames run earlier carry the total just past two seconds, when the panel
        // appears. Its end button stays hidden until the chest has been opened.
        f.RunSeconds(1);
        Assert.True(bm.WinPanel.ActiveSelf);
        Assert.False(bm.endButton.ActiveSelf);
        f.RunSeconds(30); // no time-out
        Assert.True(bm.Node.ActiveInHierarchy);
    }

    [Fact]
    public void A_level_up_replaces_the_plain_victory_message()
    {
        // Won's default of 1 exp leaves the plain victory line in place. With 100 the level and
        // its points are settled in the same frame, before they are read.
        using var f = Won(exp: 100);
        f.RunFrames(1);
        Assert.Equal("<color=#00FF00FF>あなたのレベルが上がった！</color>", f.Log[^1]);
        Assert.Equal(4, Player.LEVEL);
        Assert.Equal(6, Player.StatsPoint);
    }

    [Fact]
    public void A_first_row_of_100_per_cent_always_drops_and_the_chest_gives_it_once()
    {
        // Both rows would succeed if rolled, so receiving only potion2 shows that the first
        // success wins.
        using var f = Won("""[{ "item": "potion2", "percent": 100 }, { "item": "potion1", "percent": 100 }]""");
        // Slightly over the two-second wait, so that the win panel and its chest are there to be
        // tapped.
        f.RunSeconds(2.1);
        var bm = f.Battle!;
        Assert.Equal(1, f.CountSound("chest"));
        Assert.Equal("Sprites/chest", bm.ItemDropButton.sprite);
        f.TapNode("ChestButton");
        Assert.Equal("『高級焼きまんじゅう』を入手した！", f.Log[^1]);
        Assert.Equal(1, Inventory.getPotion2num());
        Assert.Equal(0, Inventory.getPotion1num());
        Assert.Equal("potion2", Inventory.itemList.Single().id);
        Assert.True(bm.endButton.ActiveSelf);
        Assert.Equal(1, f.CountSound("menu_open"));
        f.TapNode("ChestButton");
        Assert.Single(Inventory.itemList);
    }

    [Fact]
    public void Drop_rows_are_rolled_in_order_and_the_first_success_ends_the_roll()
    {
        using var f = Won("""[{ "item": "potion1", "percent": 50 }, { "item": "potion2", "percent": 50 }, { "item": "potion3", "percent": 50 }]""");
        // first row fails (60 ≥ 50), second succeeds (10 < 50); the third is never rolled, so the
        // next scripted value is still there for the next draw
        f.Host.Random.Script(60, 10, 0, 33);
        f.RunSeconds(2.1);
        f.TapNode("ChestButton");
        Assert.Equal("『高級焼きまんじゅう』を入手した！", f.Log[^1]);
        // Had the third row been rolled it would have used up the 0, and this draw would return
        // 33.
        Assert.Equal(0, f.Host.Random.Range(0, 100));
    }

    /// <summary>
    /// 77 is the single draw that gives the culta; its neighbour 76 and the low end 0 both give
    /// gold.
    /// </summary>
    [Theory]
    [InlineData(77, "Sprites/culta", "cultadrop")]
    [InlineData(76, "Sprites/battleGold", "moneyDrop")]
    [InlineData(0, "Sprites/battleGold", "moneyDrop")]
    public void Without_a_drop_one_in_ninety_gives_a_culta_and_the_rest_gold(int draw, string picture, string sound)
    {
        using var f = Won(gold: 37);
        Player.Gold = 5;
        var culta = Vip.Culta;
        // The drop table is empty, so no row consumes a draw and this value goes straight to the
        // choice between culta and gold. It must be scripted before the frames below run.
        f.Host.Random.Script(draw);
        f.RunSeconds(2.1);
        var bm = f.Battle!;
        Assert.Equal(picture, bm.ItemDropButton.sprite);
        Assert.Equal(1, f.CountSound(sound));
        f.TapNode("ChestButton");
        if (draw == 77)
        {
            Assert.Equal(culta + 1, Vip.Culta);
            Assert.Equal("<color=#FFC000FF>謎の魔符</color>を手に入れた！", f.Log[^1]);
            Assert.Equal(1, f.CountSound("equip"));
            Assert.Equal(5, Player.Gold);
        }
        else
        {
            Assert.Equal(5 + 37, Player.Gold);
            // The log writes the amount in full-width digits, so a plain "37" would not match.
            Assert.Equal("３７ゴールド手に入れた。", f.Log[^1]);
            Assert.Equal(culta, Vip.Culta);
        }
        Assert.True(bm.endButton.ActiveSelf);
    }

    [Theory]
    [InlineData(77)] // 謎の魔符
    [InlineData(3)]  // gold
    public void A_second_tap_on_the_chest_pays_nothing_more(int draw)
    {
        using var f = Won(gold: 37);
        Player.Gold = 5;
        var culta = Vip.Culta;
        f.Host.Random.Script(draw);
        f.RunSeconds(2.1);
        f.TapNode("ChestButton");
        f.TapNode("ChestButton");
        // Calling the method directly goes past the button, so the payout must be barred inside
        // openCulta and openGold themselves.
        if (draw == 77) f.Battle!.openCulta(); else f.Battle!.openGold(); // even a call from code
        Assert.Equal(draw == 77 ? 5 : 5 + 37, Player.Gold);
        Assert.Equal(draw == 77 ? culta + 1 : culta, Vip.Culta);
        Assert.Equal(1, f.CountLog(draw == 77 ? "謎の魔符</color>を手に入れた！" : "ゴールド手に入れた。"));
    }

    [Fact]
    public void A_dropped_weapon_is_identified_at_once_and_named_by_its_rarity()
    {
        var f = new BattleFixture(addContent: dir =>
        {
            // The drop row names the item, and the weapon template is found under the same file
            // name, so both files must be called testblade. Only the Weapon folder is created
            // here: WriteAllText makes no folders, so Item must already exist when the callback
            // runs.
            Directory.CreateDirectory(Path.Combine(dir, "_RpgElement", "Weapon"));
            File.WriteAllText(Path.Combine(dir, "_RpgElement", "Weapon", "testblade.json"), """{ "Name": "試作の刀", "Type": 2, "BaseAtk": 12, "RandomAtk": 4, "MaxPowerGage": 1200 }""");
            File.WriteAllText(Path.Combine(dir, "_RpgElement", "Item", "testblade.json"), """{ "Name": "未鑑定の刀", "Type": 2 }""");
        });
        using var _ = f;
        f.EnemyTemplate("foe", hp: 5, speed: 0, drops: """[{ "item": "testblade", "percent": 100 }]""");
        f.Character(luk: 200, weapon: BattleFixture.MakeWeapon(WeaponType.Sword)); // luck 200: always legendary
        f.StartBattle("foe");
        Enemy.Hp = 0;
        f.RunSeconds(2.1);
        f.TapNode("ChestButton");
        // Single throws unless there is exactly one weapon, so a duplicate fails here as well as a
        // missing one.
        var w = Inventory.weaponList.Single();
        Assert.Equal(Rarelity.legendary, w.rarelity);
        Assert.Equal("『<color=#FFC000FF>" + WeaponManager.getWeaponName(w) + "</color>』を入手した！", f.Log[^1]);
        Assert.Empty(Inventory.itemList);
    }

    [Fact]
    public void A_dropped_armour_is_made_from_the_armour_template_of_the_item_name()
    {
        var f = new BattleFixture(addContent: dir =>
        {
            Directory.CreateDirectory(Path.Combine(dir, "_RpgElement", "Armor"));
            File.WriteAllText(Path.Combine(dir, "_RpgElement", "Armor", "testmail.json"), """{ "Name": "試作の鎧", "Def": 12 }""");
            // Item type 3 leads to the armour template of the same name, where type 2 led to a
            // weapon. The piece must land in armorList alone, with no unidentified item left
            // behind.
            File.WriteAllText(Path.Combine(dir, "_RpgElement", "Item", "testmail.json"), """{ "Name": "未鑑定の鎧", "Type": 3 }""");
        });
        using var _ = f;
        f.EnemyTemplate("foe", hp: 5, speed: 0, drops: """[{ "item": "testmail", "percent": 100 }]""");
        f.Character(luk: 200, weapon: BattleFixture.MakeWeapon(WeaponType.Sword)); // luck 200: always legendary
        f.StartBattle("foe");
        Enemy.Hp = 0;
        f.RunSeconds(2.1);
        f.TapNode("ChestButton");
        var a = Inventory.armorList.Single();
        Assert.Equal("試作の鎧", a.Base.Name);
        Assert.Equal(Rarelity.legendary, a.rarelity);
        Assert.Equal("『<color=#FFC000FF>" + ArmorManager.getArmorName(a) + "</color>』を入手した！", f.Log[^1]);
        Assert.Empty(Inventory.itemList);
        Assert.Empty(Inventory.weaponList);
        Assert.Equal(1, f.CountSound("menu_open"));
        Assert.True(f.Battle!.endButton.ActiveSelf);
    }

    /// <summary>
    /// Common and named loot carry no colour tag; the colour begins at rare and wraps the name
    /// only, inside the brackets.
    /// </summary>
    [Theory]
    [InlineData(Rarelity.common, "『剣』を入手した！")]
    [InlineData(Rarelity.named, "『剣』を入手した！")]
    [InlineData(Rarelity.rare, "『<color=#0000FFFF>剣</color>』を入手した！")]
    [InlineData(Rarelity.epic, "『<color=#9A00FFFF>剣</color>』を入手した！")]
    [InlineData(Rarelity.legendary, "『<color=#FFC000FF>剣</color>』を入手した！")]
    public void Rarity_colours_of_the_loot_message(Rarelity r, string message)
        => Assert.Equal(message, BattleManager.RarityMessage("剣", r));

    [Fact]
    public void Victory_and_defeat_in_the_same_frame_run_the_victory_steps_first()
    {
        var f = new BattleFixture();
        using var _ = f;
        f.EnemyTemplate("foe", hp: 5, speed: 1, atk: 100000);
        f.Character(weapon: BattleFixture.MakeWeapon(WeaponType.Sword));
        var bm = f.StartBattle("foe");
        Assert.False(bm.isBattle); // struck down on the first frame…
        using var g = new BattleFixture();
        // Speed 2 puts the first strike on the second frame. At speed 1 the player is already dead
        // when StartBattle returns, which leaves no moment to set the enemy's hp to 0 before the
        // blow.
        g.EnemyTemplate("foe", hp: 5, speed: 2, atk: 100000);
        g.Character(weapon: BattleFixture.MakeWeapon(WeaponType.Sword));
        var bm2 = g.StartBattle("foe");
        Enemy.Hp = 0; // …and here the enemy falls in the very frame of its killing strike
        g.RunFrames(1);
        var win = g.Log.FindIndex(l => l.Contains("勝利"));
        var lost = g.Log.FindIndex(l => l.Contains("あなたは倒れた"));
        Assert.True(win >= 0 && lost > win);
        // A blow of 100000 still leaves exactly 0, so hp stops there. The defeat takes effect
        // despite the victory, and the game-over panel is shown.
        Assert.Equal(0, Player.CurrentHp);
        Assert.True(bm2.GameOVerPanel.ActiveSelf);
        Assert.False(bm2.BattlePanel.ActiveSelf);
    }
}
