/*
 * Runs the battle screen on a headless host, frame by frame, and checks gauges, strikes, damage,
 * healing items, log and defeat. A test writes its enemy template first, then sets up the
 * character, then starts the battle; setting up the character starts the host, after which the
 * fixture refuses new templates. StartBattle already runs one frame, so gauges have charged once
 * and an enemy of speed 1 has struck once before the first assertion. An enemy of speed 0 does not
 * strike, which leaves the player's side to be tested alone. Calling a push method runs no frame,
 * while Tap does.
 */
using Nokra.Engine.Host;
using Nokra.Engine.Ui;
using Nokra.Game.Battle;
using Nokra.Game.Core;
using Xunit;

namespace Nokra.Tests.Battle;

public class BattleLoopTests
{
    [Fact]
    public void Start_announces_the_enemy_shows_it_and_plays_its_music()
    {
        using var f = new BattleFixture();
        f.Character(weapon: BattleFixture.MakeWeapon(WeaponType.Sword, bonus: WeaponBonus.迅雷の, rarity: Rarelity.epic, name: "鉄の剣"));
        var bm = f.StartBattle("slime");

        Assert.Equal("スライムが現れた！", f.Log[0]);
        Assert.Equal("スライム", bm.eneText.text);
        Assert.Equal("Enemy/slime", bm.eneImage.sprite);
        Assert.Equal("Sprites/SWORD", bm.weaponGraphic.sprite);
        Assert.Equal("Sprites/skill0", bm.skillGraphic.sprite);
        Assert.Equal("迅雷の 鉄の剣", bm.bukiText.text);
        Assert.Equal(new Color(0.6f, 0, 1), bm.bukiText.color);
        Assert.Equal("守りに入る", bm.skillText.text);
        Assert.Equal(1, f.CountSound("Encount"));
        Assert.Equal(1, f.CountSound("battle0"));
        Assert.Equal(BattleManager.BattleTag, bm.Node.Tag);
        Assert.Same(bm.Node, f.World.FindWithTag("Battle"));
        Assert.False(bm.isBoss);
        Assert.False(f.Host.MultiTouchEnabled); // one finger during the fight
        // 迅雷の: the gauge starts at a quarter and has charged once in the first frame (DEX 9)
        Assert.Equal(250 + 10, bm.AP);
    }

    [Theory]
    [InlineData(Rarelity.common, false)]
    [InlineData(Rarelity.rare, true)]
    [InlineData(Rarelity.epic, false)]
    [InlineData(Rarelity.legendary, false)]
    public void A_rare_weapons_blue_caption_has_the_pale_edge_on_the_dark_panel_and_a_rare_find_in_the_log_keeps_its_tag(Rarelity rarity, bool pale)
    {
        using var f = new BattleFixture();
        f.Character(weapon: BattleFixture.MakeWeapon(WeaponType.Sword, rarity: rarity, name: "鉄の剣"));
        var bm = f.StartBattle("slime");
        Assert.Equal(Nokra.Game.Palette.RarityText(rarity), bm.bukiText.color);
        Assert.Equal(pale ? Nokra.Game.Palette.RareEdge : Nokra.Game.Palette.Black, bm.bukiText.outlineColor);
        // the find's line keeps the game's colour tag; the log's lines give its blue letters the pale edge
        bm.txtBox.addText(BattleManager.RarityMessage("鉄の剣", Rarelity.rare));
        Assert.Equal("『<color=#0000FFFF>鉄の剣</color>』を入手した！", bm.txtBox.line0.text);
        // The pale edge is expected on each of the three lines, not just the one with the find,
        // because a message moves down from line0 to line2 as later ones arrive.
        foreach (var line in new[] { bm.txtBox.line0, bm.txtBox.line1, bm.txtBox.line2 })
            Assert.Equal(Nokra.Game.Palette.RareEdge, line.darkTagOutline);
    }

    [Theory]
    [InlineData(WeaponType.Hand, "Sprites/HAND")]
    [InlineData(WeaponType.Dagger, "Sprites/DAGGER")]
    [InlineData(WeaponType.Axe, "Sprites/AXE")]
    [InlineData(WeaponType.Rikishi, "Sprites/HAND")]
    public void Weapon_picture_by_type(WeaponType type, string sprite)
    {
        using var f = new BattleFixture();
        f.Character(weapon: BattleFixture.MakeWeapon(type));
        Assert.Equal(sprite, f.StartBattle("slime").weaponGraphic.sprite);
    }

    [Fact]
    public void Gauge_fills_by_DEX_plus_one_clamps_at_full_and_the_hint_shows_from_the_31st_clamped_frame()
    {
        using var f = new BattleFixture();
        f.EnemyTemplate("dummy", speed: 0, hp: 100000);
        f.Character(dex: 9, weapon: BattleFixture.MakeWeapon(WeaponType.Sword));
        var bm = f.StartBattle("dummy");
        // DEX 9 gives 9 + 1 = 10 a frame, and StartBattle ran the first. After 89 more the gauge
        // holds 90 × 10 = 900.
        Assert.Equal(10, bm.AP);
        f.RunFrames(89);
        Assert.Equal(900, bm.AP);
        Assert.Equal("900/1000", bm.apText.text);
        Assert.Equal(0.9f, bm.attackBaseGage.Scale.Y, 4);

        f.RunFrames(10); // reaches 1000 exactly: not clamped yet
        Assert.Equal(1000, bm.AP);
        Assert.Equal(0, bm.cautionCount);
        // From here each frame would carry the gauge past 1000, so it is cut back and counted. The
        // hint needs a count above 30, hence hidden at 30 and shown at 31.
        f.RunFrames(30);
        Assert.Equal(1000, bm.AP);
        Assert.Equal(30, bm.cautionCount);
        Assert.False(bm.CautionText.ActiveSelf);
        f.RunFrames(1);
        Assert.Equal(31, bm.cautionCount);
        Assert.True(bm.CautionText.ActiveSelf);

        f.Tap("攻撃");
        Assert.False(bm.CautionText.ActiveSelf);
        // the tap comes before the frame's update: the count restarts and the gauge charged once from 0
        Assert.Equal(0, bm.cautionCount);
        Assert.Equal(10, bm.AP);
    }

    [Fact]
    public void Attack_with_a_full_sword_uses_the_big_slash_hits_the_enemy_and_resets_the_gauge()
    {
        using var f = new BattleFixture();
        f.EnemyTemplate("dummy", speed: 0, hp: 1000, def: 5);
        f.Character(str: 20, dex: 99, luk: 0, weapon: BattleFixture.MakeWeapon(WeaponType.Sword, baseAtk: 10, randomAtk: 3));
        var bm = f.StartBattle("dummy");
        // DEX 99 charges 100 a frame, so the gauge is full after ten frames and these twenty leave
        // a margin.
        f.RunFrames(20);
        Assert.Equal(1000, bm.AP);
        f.Host.Random.Script(99, 2); // the critical roll fails, the random attack roll is 2
        // Called directly, so no frame recharges the gauge and it can be read as exactly 0;
        // through Tap it would already hold 100.
        bm.pushAttackButton();
        Assert.Equal(1000 - 101, Enemy.Hp);
        Assert.Equal(0, bm.AP);
        Assert.NotNull(bm.EffectPoint.Find("blade2"));
        var cloud = bm.DamagePoint.Children.Single().Get<DamageCloud>()!;
        Assert.Equal("１０１", cloud.text.text);
        Assert.Equal(new Color(1, 0, 0, 1), bm.eneImage.color);
        f.RunFrames(3);
        Assert.Equal(Color.white, bm.eneImage.color);
        f.RunSeconds(1.6);
        Assert.Empty(bm.DamagePoint.Children);
    }

    /// <summary>
    /// 10000 itself still has the short life; 10001 is the first number with the long one.
    /// </summary>
    [Theory]
    [InlineData(10000, 1.5)]
    [InlineData(10001, 3.0)]
    public void A_damage_number_above_ten_thousand_stays_twice_as_long(int n, double lifetime)
    {
        using var f = new BattleFixture();
        f.EnemyTemplate("dummy", speed: 0, hp: 100000);
        f.Character();
        var bm = f.StartBattle("dummy");
        bm.makeDamageCloud(n, false);
        var cloud = bm.DamagePoint.Children.Single().Get<DamageCloud>()!;
        Assert.Equal(Zenkaku.toZenkaku(n.ToString()), cloud.text.text);
        Assert.Equal(44, cloud.text.fontSize); // no critical look
        // The number is looked for 0.2 seconds before its end and again 0.2 seconds after, four
        // frames of margin each way at 20 fps, so frame rounding cannot decide the result.
        f.RunSeconds(lifetime - 0.2);
        Assert.Single(bm.DamagePoint.Children);
        f.RunSeconds(0.4);
        Assert.Empty(bm.DamagePoint.Children);
    }

    /// <summary>
    /// The middle effect covers 801 to 999: 800 still gives axe1, and it takes the full 1000 to
    /// give axe3.
    /// </summary>
    [Theory]
    [InlineData(801, "axe2")]
    [InlineData(999, "axe2")]
    [InlineData(800, "axe1")]
    [InlineData(1000, "axe3")]
    public void Axe_effect_by_gauge(int ap, string effect)
    {
        using var f = new BattleFixture();
        f.EnemyTemplate("dummy", speed: 0, hp: 100000);
        f.Character(weapon: BattleFixture.MakeWeapon(WeaponType.Axe));
        var bm = f.StartBattle("dummy");
        // Set by hand and used before another frame runs. With DEX 9 one more frame would turn 800
        // into 810 and 999 into 1000, and both rows would show another effect.
        bm.AP = ap;
        bm.pushAttackButton();
        Assert.NotNull(bm.EffectPoint.Find(effect));
    }

    [Fact]
    public void A_dagger_crit_rolls_twice_the_luck_and_takes_the_crit_look()
    {
        using var f = new BattleFixture();
        f.EnemyTemplate("dummy", speed: 0, hp: 100000, def: 1000);
        f.Character(luk: 30, weapon: BattleFixture.MakeWeapon(WeaponType.Dagger));
        var bm = f.StartBattle("dummy");
        // a roll of 59 succeeds against 2 × 30 per cent, 60 would not
        f.Host.Random.Script(59, 0);
        bm.pushAttackButton();
        Assert.Equal(1, f.CountSound("crit"));
        var cloud = bm.DamagePoint.Children.Single().Get<DamageCloud>()!;
        Assert.Equal(44 + 40, cloud.text.fontSize);
        Assert.Equal(new Color(0.9f, 0.4f, 0f, 1f), cloud.text.outlineColor);
        f.Host.Random.Script(60, 0);
        bm.pushAttackButton();
        Assert.Equal(1, f.CountSound("crit"));
    }

    /// <summary>
    /// A roll succeeds when it is below the rate, so a rate of 30 covers 0 to 29. The rows with 45
    /// fall between 30 and 60 and would be critical if another weapon got the dagger's doubling.
    /// </summary>
    [Theory]
    // weapon, the roll (0 … 99), whether it is a critical hit with LUK 30
    [InlineData(WeaponType.Dagger, 59, true)]   // a dagger: twice the luck
    [InlineData(WeaponType.Dagger, 60, false)]
    [InlineData(WeaponType.Sword, 29, true)]    // any other weapon: the luck itself
    [InlineData(WeaponType.Sword, 30, false)]
    [InlineData(WeaponType.Sword, 45, false)]
    [InlineData(WeaponType.Axe, 45, false)]
    [InlineData(WeaponType.Hand, 45, false)]
    [InlineData(WeaponType.Rikishi, 29, true)]
    public void The_critical_hit_rate_is_twice_the_luck_for_a_dagger_and_the_luck_for_the_rest(WeaponType type, int roll, bool crit)
    {
        using var f = new BattleFixture();
        f.EnemyTemplate("dummy", speed: 0, hp: 100000);
        f.Character(luk: 30, weapon: BattleFixture.MakeWeapon(type));
        var bm = f.StartBattle("dummy");
        f.Host.Random.Script(roll);
        Assert.Equal(crit, bm.critCheck());
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Each_healing_item_button_is_enabled_only_while_its_item_is_carried(int carried)
    {
        using var f = new BattleFixture();
        f.EnemyTemplate("dummy", speed: 0, hp: 100000);
        f.Character();
        Inventory.addItem(new Item(ItemInfo.Load("potion" + carried)!));
        var bm = f.StartBattle("dummy");
        bm.pushPotionButton();
        var buttons = new[] { bm.pot1btn, bm.pot2btn, bm.pot3btn };
        for (int i = 1; i <= 3; i++) Assert.Equal(i == carried, buttons[i - 1].interactable);
        Assert.Equal("×1", new[] { bm.pot1txt, bm.pot2txt, bm.pot3txt }[carried - 1].text);
    }

    [Fact]
    public void Damage_never_takes_the_enemy_below_zero_and_zero_still_resets_the_gauge()
    {
        using var f = new BattleFixture();
        f.EnemyTemplate("dummy", speed: 0, hp: 3, def: 1000);
        f.Character(str: 50, weapon: BattleFixture.MakeWeapon(WeaponType.Sword));
        var bm = f.StartBattle("dummy");
        // A part-filled gauge, so the 0 read afterwards shows that the blow resets it even when no
        // damage gets through.
        bm.AP = 700;
        bm.pushAttackButton(); // defence 1000 swallows the whole blow
        Assert.Equal(3, Enemy.Hp);
        Assert.Equal(0, bm.AP);
        // 3 − 10 would be −7; the setter of Enemy.Hp itself holds the floor, without the attack
        // code.
        Enemy.Hp -= 10;
        Assert.Equal(0, Enemy.Hp);
    }

    [Fact]
    public void Attack_speed_1_strikes_every_frame_and_0_never()
    {
        using var f = new BattleFixture();
        f.EnemyTemplate("fast", speed: 1, atk: 1, hp: 100000);
        f.Character(con: 50);
        var bm = f.StartBattle("fast");
        // Read after the first frame, whose strike is already taken. Ten frames then cost 10
        // points at 1 each, while the sound count includes the first strike and comes to 11.
        var hp = Player.CurrentHp;
        f.RunFrames(10);
        Assert.Equal(hp - 10, Player.CurrentHp);
        Assert.Equal(11, f.CountSound("damage"));

        // A second fixture becomes current when its character is set up, so Player speaks of this
        // one from then on; the first fixture's player has to be checked above.
        using var g = new BattleFixture();
        g.EnemyTemplate("still", speed: 0, atk: 50, hp: 100000);
        g.Character(con: 50);
        g.StartBattle("still");
        g.RunFrames(400);
        Assert.Equal(Player.MaxHp, Player.CurrentHp);
        Assert.Equal(0, g.CountSound("damage") + g.CountSound("block"));
    }

    [Fact]
    public void Enemy_strikes_on_every_multiple_of_its_speed()
    {
        using var f = new BattleFixture();
        f.EnemyTemplate("e", speed: 7, atk: 2, hp: 100000);
        f.Character(con: 50);
        f.StartBattle("e"); // frame 1
        // Ticks 2 to 6, none a multiple of 7. The strikes fall on ticks 7 and 14.
        f.RunFrames(5);
        Assert.Equal(0, f.CountSound("damage"));
        f.RunFrames(1); // tick 7
        Assert.Equal(1, f.CountSound("damage"));
        f.RunFrames(7);
        Assert.Equal(2, f.CountSound("damage"));
    }

    /// <summary>
    /// The key is the random draw that chooses the sentence; draws 1 and 3 give the same text, so
    /// the log alone cannot tell them apart.
    /// </summary>
    public static TheoryData<int, string> HitMessages => new()
    {
        { 0, "<color=#FF0000FF>１２</color>のダメージを受けた！" },
        { 1, "あなたは<color=#FF0000FF>１２</color>のダメージを受けた" },
        { 2, "スライムの攻撃！<color=#FF0000FF>１２</color>のダメージ！" },
        { 3, "あなたは<color=#FF0000FF>１２</color>のダメージを受けた" },
        { 4, "あなたは<color=#FF0000FF>１２</color>のダメージを受けるッ！" },
    };

    [Theory]
    [MemberData(nameof(HitMessages))]
    public void Hit_messages(int draw, string message)
    {
        using var f = new BattleFixture();
        f.EnemyTemplate("slime", name: "スライム", speed: 1, atk: 16, hp: 100000);
        f.Character(con: 50, armor: BattleFixture.MakeArmor(25)); // 16 × 75 / 100 = 12
        var bm = f.StartBattle("slime");
        var hp = Player.CurrentHp;
        // Scripted after the start, because the enemy of speed 1 has struck in the first frame and
        // would have used up the draw.
        f.Host.Random.Script(draw);
        f.RunFrames(1);
        Assert.Equal(message, f.Log[^1]);
        Assert.Equal(hp - 12, Player.CurrentHp);
        // the flash turns opaque with the strike and has faded one step by the end of the frame
        Assert.Equal(0.96f, bm.damageFrame.color.a, 3);
        f.RunFrames(1);
        Assert.Equal(0.96f, bm.damageFrame.color.a, 3); // struck again this frame
    }

    /// <summary>
    /// Draw 3 speaks of the enemy without its name; the other sentences open with the name from the
    /// template.
    /// </summary>
    public static TheoryData<int, string> BlockMessages => new()
    {
        { 0, "スライムの攻撃！だが無傷――ッ" },
        { 1, "スライムの攻撃！しかしあなたは無傷だ" },
        { 2, "スライムの攻撃！しかしあなたは微動だにしない" },
        { 3, "敵の攻撃にあなたはノーダメージ！" },
        { 4, "スライムの攻撃ッ！しかしあなたは無傷だ" },
    };

    [Theory]
    [MemberData(nameof(BlockMessages))]
    public void Armour_of_100_per_cent_blocks_every_strike(int draw, string message)
    {
        using var f = new BattleFixture();
        f.EnemyTemplate("slime", name: "スライム", speed: 1, atk: 500, hp: 100000);
        f.Character(armor: BattleFixture.MakeArmor(100));
        f.StartBattle("slime");
        var hp = Player.CurrentHp;
        f.Host.Random.Script(draw);
        f.RunFrames(1);
        Assert.Equal(message, f.Log[^1]);
        f.RunFrames(20);
        Assert.Equal(hp, Player.CurrentHp);
        Assert.Equal(0, f.CountSound("damage"));
        // One block in the first frame, one under the scripted draw and 20 after it.
        Assert.Equal(22, f.CountSound("block"));
    }

    /// <summary>
    /// Damage is atk × (100 − def) / 100. 30000000 × 100 is 3000000000, above int.MaxValue, and
    /// would turn negative in 32-bit arithmetic. The last row kills in the very first frame, so its
    /// line comes from there and the health is already 0.
    /// </summary>
    [Theory]
    [InlineData(30000000, 0, 30000000)]
    [InlineData(30000000, 50, 15000000)]
    [InlineData(int.MaxValue, 0, int.MaxValue)]
    public void A_strong_enemys_strike_is_a_hit_of_its_whole_share_not_a_wrapped_block(int atk, int def, int hit)
    {
        using var f = new BattleFixture();
        f.EnemyTemplate("giant", name: "巨人", speed: 1, atk: atk, hp: 100000);
        f.Character(baseHp: 1000000000, armor: BattleFixture.MakeArmor(def));
        f.StartBattle("giant");
        var hp = Player.CurrentHp;
        f.Host.Random.Script(0);
        f.RunFrames(1);
        // This fragment is common to all five hit sentences, so the search holds whichever draw
        // was used.
        Assert.Contains(f.Log, l => l.Contains("<color=#FF0000FF>" + BattleText.Z(hit) + "</color>のダメージ", StringComparison.Ordinal));
        Assert.Equal(Math.Max(0, hp - hit), Player.CurrentHp);
        Assert.Equal(0, f.CountSound("block"));
    }

    /// <summary>
    /// 1 × 50 / 100 is 0.5, shown and taken as 0. It still counts as a hit, so whether a strike is
    /// blocked is not judged by the rounded damage.
    /// </summary>
    [Fact]
    public void A_strike_below_one_point_is_a_hit_of_zero()
    {
        using var f = new BattleFixture();
        f.EnemyTemplate("weak", speed: 1, atk: 1, hp: 100000);
        f.Character(armor: BattleFixture.MakeArmor(50)); // 0.5
        f.StartBattle("weak");
        f.Host.Random.Script(0);
        f.RunFrames(1);
        Assert.Equal("<color=#FF0000FF>０</color>のダメージを受けた！", f.Log[^1]);
        Assert.Equal(Player.MaxHp, Player.CurrentHp);
        Assert.Equal(0, f.CountSound("block"));
    }

    /// <summary>
    /// A new text goes to line0 and pushes the others down, the oldest falling out. A tag's opacity
    /// goes from FF to AA on line1 and 82 on line2; text without a tag moves unchanged.
    /// </summary>
    [Fact]
    public void Log_fades_colour_tags_as_lines_move_down()
    {
        using var f = new BattleFixture();
        f.EnemyTemplate("dummy", speed: 0, hp: 100000);
        f.Character();
        var bm = f.StartBattle("dummy");
        var box = bm.txtBox;
        box.addText("<color=#FF0000FF>赤</color>");
        box.addText("ただの文");
        Assert.Equal("<color=#FF0000AA>赤</color>", box.line1.text);
        box.addText("<color=#00FF00FF>緑</color>");
        Assert.Equal("<color=#FF000082>赤</color>", box.line2.text);
        Assert.Equal("ただの文", box.line1.text);
        Assert.Equal("<color=#00FF00FF>緑</color>", box.line0.text);
        box.addText("次");
        Assert.Equal("ただの文", box.line2.text);
    }

    /// <summary>
    /// Red is 1 − 0.4 × the lost share of health and green 1 − 0.9 × it. At 500 of 1000 that is 0.8
    /// and 0.55; at 100 it is 0.64 and 0.19. The colour is worked out in the frame, so a change of
    /// Enemy.Hp needs one before the colour is read.
    /// </summary>
    [Fact]
    public void Enemy_name_colour_follows_its_health()
    {
        using var f = new BattleFixture();
        f.EnemyTemplate("dummy", speed: 0, hp: 1000);
        f.Character();
        var bm = f.StartBattle("dummy");
        Assert.Equal(Color.white, bm.eneName.color);
        Enemy.Hp = 500;
        f.RunFrames(1);
        Assert.Equal(new Color(0.8f, 0.55f, 0f, 1f).r, bm.eneName.color.r, 4);
        Assert.Equal(0.55f, bm.eneName.color.g, 4);
        Enemy.Hp = 100;
        f.RunFrames(1);
        Assert.Equal(1 - 0.4f * 0.9f, bm.eneName.color.r, 4);
        Assert.Equal(1 - 0.9f * 0.9f, bm.eneName.color.g, 4);
    }

    /// <summary>
    /// INT 3 − 5 is −2, raised to 1 a frame. With the frame run at the start, 500 more would make
    /// 501, but the points stop at 400.
    /// </summary>
    [Fact]
    public void MP_fills_by_INT_minus_5_at_least_1_and_stops_at_the_skill_need()
    {
        using var f = new BattleFixture();
        f.EnemyTemplate("dummy", speed: 0, hp: 100000);
        f.Character(job: Job.無職, @int: 3); // +1 a frame; 守りに入る needs 400
        var bm = f.StartBattle("dummy");
        Assert.Equal(1, Player.Mp);
        Assert.Equal("1/400", bm.mpText.text);
        f.RunFrames(500);
        Assert.Equal(400, Player.Mp);
        Assert.Equal(Color.white, bm.mpText.color);
        Assert.Equal(1f, bm.skillGage.Scale.Y, 4);
    }

    [Fact]
    public void Healing_items_heal_by_share_of_max_hp_count_down_hunger_and_refuse_when_empty()
    {
        using var f = new BattleFixture();
        f.EnemyTemplate("dummy", speed: 0, hp: 100000);
        f.Character(con: 10, baseHp: 80); // max 100 + level
        for (int i = 0; i < 4; i++) Inventory.addItem(new Item(ItemInfo.Load("potion1")!));
        var bm = f.StartBattle("dummy");
        Player.CurrentHp = 10;
        bm.pushPotionButton();
        Assert.True(bm.potionPanel.ActiveSelf);
        Assert.False(bm.skillPanel.ActiveSelf);
        Assert.Equal("×4", bm.pot1txt.text);
        Assert.Equal("×0", bm.pot2txt.text);
        Assert.False(bm.pot2btn.interactable);
        Assert.Equal("残り空腹度：３", bm.skillText.text);

        var max = Player.MaxHp;
        f.Tap("焼きまんじゅう");
        // Integer division drops the fraction: a maximum of 101 gives 3030 / 100 = 30 points. The
        // idle enemy leaves the total untouched in the frame that Tap runs.
        Assert.Equal(10 + max * 30 / 100, Player.CurrentHp);
        Assert.Contains("焼きまんじゅう！" + Zenkaku.toZenkaku((max * 30 / 100).ToString()) + "回復した。", f.Log[^1]);
        Assert.Equal(2, Enemy.Manjuu);
        Assert.Equal("×3", bm.pot1txt.text);
        Assert.Equal(new Color(0.8f, 0.8f, 0f), bm.skillText.color);
        // Three buns use up the three points of hunger, so the button goes dead although one bun
        // is left.
        bm.usePotion(1);
        bm.usePotion(1);
        Assert.Equal(0, Enemy.Manjuu);
        Assert.Equal(new Color(0.8f, 0f, 0f), bm.skillText.color);
        Assert.False(bm.pot1btn.interactable);
        var booBefore = f.CountSound("boo");
        bm.usePotion(1); // no hunger left
        Assert.Equal(1, Inventory.getPotion1num());
        Assert.Equal(booBefore + 1, f.CountSound("boo"));
        // Hunger is given back so that the empty stock is the sole reason for this refusal, which
        // must cost no hunger.
        Enemy.Manjuu = 5;
        bm.usePotion(2); // none carried
        Assert.Equal(booBefore + 2, f.CountSound("boo"));
        Assert.Equal(5, Enemy.Manjuu);

        bm.pushPotionButton();
        Assert.False(bm.potionPanel.ActiveSelf);
        Assert.Equal("守りに入る", bm.skillText.text);
        // Three items were eaten but the sound count is 2, so it does not follow the eating; it
        // equals the two presses of the potion button.
        Assert.Equal(2, f.CountSound("yakiman"));
    }

    /// <summary>
    /// The first two rows vary the name used to load the template, the last one the id kept with
    /// the item, so both the template lookup and the search in the inventory must ignore letter
    /// case.
    /// </summary>
    [Theory]
    [InlineData("Potion1", null)]   // given in another letter case: the id is the template's own name
    [InlineData("POTION1", null)]
    [InlineData("potion1", "Potion1")] // an id saved in another letter case before
    public void A_healing_item_is_eaten_whatever_the_letter_case_of_its_name(string givenAs, string? savedId)
    {
        using var f = new BattleFixture();
        f.EnemyTemplate("dummy", speed: 0, hp: 100000);
        f.Character(con: 10, baseHp: 80);
        var item = new Item(ItemInfo.Load(givenAs)!);
        Assert.Equal("potion1", item.id);
        if (savedId != null) item.id = savedId;
        Inventory.addItem(item);
        var bm = f.StartBattle("dummy");
        Player.CurrentHp = 10;
        bm.usePotion(1);
        Assert.Empty(Inventory.itemList);
        Assert.True(Player.CurrentHp > 10);
        Assert.Equal(0, f.CountSound("boo"));
    }

    [Fact]
    public void A_yokozuna_may_eat_99_times()
    {
        using var f = new BattleFixture();
        f.Character(job: Job.横綱);
        f.StartBattle("slime");
        Assert.Equal(99, Enemy.Manjuu);
        // The first count is read before the second fixture takes over the stores, since
        // Enemy.Manjuu shows the value of the current one.
        using var g = new BattleFixture();
        g.Character(job: Job.医術師);
        g.StartBattle("slime");
        Assert.Equal(3, Enemy.Manjuu);
    }

    /// <summary>
    /// A blow of 1000 against about 100 health ends the fight in the first frame, inside
    /// StartBattle, so the checks follow with no further frames.
    /// </summary>
    [Fact]
    public void Defeat_stops_the_fight_kills_the_character_and_offers_the_game_over_button()
    {
        using var f = new BattleFixture();
        f.EnemyTemplate("brute", speed: 1, atk: 1000, hp: 100000);
        f.Character(weapon: BattleFixture.MakeWeapon(WeaponType.Sword));
        var bm = f.StartBattle("brute");
        Assert.False(bm.isBattle);
        Assert.Equal("<color=#FF0000FF>あなたは倒れた。身体に力が入らない。</color>", f.Log[^1]);
        Assert.Equal(0, Player.CurrentHp);
        Assert.False(f.Save().Exists("wepowepo"));
        Assert.False(bm.BattlePanel.ActiveSelf);
        Assert.True(bm.GameOVerPanel.ActiveSelf);
        var strikes = f.CountSound("damage");
        // Two seconds against an enemy that would strike in each frame: an unchanged count shows
        // that it has stopped.
        f.RunFrames(40);
        Assert.Equal(strikes, f.CountSound("damage"));
        Assert.True(bm.Node.ActiveInHierarchy); // stays until the player taps
    }
}

internal static class FixtureStores
{
    /// <summary>
    /// The fixture argument just gives the call its shape; the store returned is the current one,
    /// so with two fixtures alive it belongs to whichever was made current last.
    /// </summary>
    public static Nokra.Engine.Storage.SaveStore Save(this BattleFixture _) => Nokra.Engine.Storage.SaveStore.Current;
}
