/*
 * Covers the making, naming, figures and storage of weapons and armours. Tests of making an item
 * build a CoreHost, set the luck where it matters and script the random draws in the order the
 * managers take them: rarity first, then what chooses a bonus. Tests of derived figures and names
 * pass hand-made records straight to the managers without a host. The JSON tests fix the stored
 * text exactly, and the last test leaves the small test templates for the shipped content.
 */
using Nokra.Game.Core;
using Xunit;

namespace Nokra.Tests.Core;

public class EquipmentTests
{
    /// <summary>
    /// The template comes from the content of the running host, so a CoreHost must exist before
    /// this is called.
    /// </summary>
    private static WeaponInfo Sword() => WeaponInfo.Load("SW_1")!;

    /// <summary>
    /// The sum of draw and five times luck decides: up to 500 is common, up to 850 rare, up to 990
    /// epic, and anything above legendary. Luck 40 adds 200, so a draw of 300 just stays common and
    /// 301 turns rare; luck 199 adds 995 and is legendary even on a draw of 0.
    /// </summary>
    [Theory]
    [InlineData(0, 500, Rarelity.common)]
    [InlineData(0, 501, Rarelity.rare)]
    [InlineData(0, 850, Rarelity.rare)]
    [InlineData(0, 851, Rarelity.epic)]
    [InlineData(0, 990, Rarelity.epic)]
    [InlineData(0, 991, Rarelity.legendary)]
    [InlineData(40, 300, Rarelity.common)]
    [InlineData(40, 301, Rarelity.rare)]
    [InlineData(101, 0, Rarelity.rare)]
    [InlineData(199, 0, Rarelity.legendary)]
    public void The_rarity_roll_adds_five_times_the_luck(int luck, int draw, Rarelity expected)
    {
        using var h = new CoreHost();
        h.Save.Save(luck, "LUK");
        // A weapon above common takes three draws: rarity, prefix pool, and place in that pool. An
        // armour takes two, as it has a single pool. A common weapon leaves 500 and 0 unread, so
        // the expected results hold only if the next Script call discards what is left; with luck
        // 40 a stale 500 would make the armour rare.
        h.Script(draw, 500, 0);
        Assert.Equal(expected, WeaponManager.makeWeapon(Sword()).rarelity);
        h.Script(draw, 0);
        Assert.Equal(expected, ArmorManager.makeArmor(ArmorInfo.Load("AR_1")!).rarelity);
    }

    [Fact]
    public void The_luck_of_the_equipped_armour_counts_in_the_roll()
    {
        using var h = new CoreHost();
        Player.LUK = 1;
        Player.Armor = new Armor { Base = new ArmorBase { Name = "星の外套" }, LUK_BONUS = 10 };
        h.Script(445, 500, 0); // 445 + 5 × 11 = 500
        Assert.Equal(Rarelity.common, WeaponManager.makeWeapon(Sword()).rarelity);
        // One more on the draw gives 501 and crosses into rare, which shows that the armour's 10
        // is added to the player's own 1 before multiplying by five.
        h.Script(446, 500, 0);
        Assert.Equal(Rarelity.rare, WeaponManager.makeWeapon(Sword()).rarelity);
    }

    /// <summary>
    /// The second roll counts luck twice, not five times, and its pools end at 300, 850 and 990.
    /// With luck 40 a draw of 220 gives 300 and stays in the lowest pool, while 221 gives 301 and
    /// moves up.
    /// </summary>
    [Theory]
    [InlineData(0, 991, 0, WeaponBonus.爆炎の)]
    [InlineData(0, 999, 2, WeaponBonus.韋駄天の)]
    [InlineData(0, 990, 0, WeaponBonus.火の)]
    [InlineData(0, 851, 1, WeaponBonus.鉄巨人の)]
    [InlineData(0, 851, 3, WeaponBonus.迅雷の)]
    [InlineData(0, 850, 0, WeaponBonus.大型の)]
    [InlineData(0, 301, 2, WeaponBonus.疾風の)]
    [InlineData(0, 300, 0, WeaponBonus.折れた)]
    [InlineData(0, 0, 1, WeaponBonus.錆びた)]
    [InlineData(40, 221, 2, WeaponBonus.疾風の)]  // 221 + 80 reaches the middle pool
    [InlineData(40, 220, 0, WeaponBonus.折れた)]
    public void A_weapon_above_common_draws_its_prefix_from_the_pool_its_second_roll_selects(int luck, int draw, int index, WeaponBonus expected)
    {
        using var h = new CoreHost();
        h.Save.Save(luck, "LUK");
        // 999 makes the weapon legendary whatever the luck, so the rows vary only the prefix.
        // Rarity does not limit the pool: a legendary sword can still come out as 折れた.
        h.Script(999, draw, index);
        var w = WeaponManager.makeWeapon(Sword());
        Assert.Equal(Rarelity.legendary, w.rarelity);
        Assert.Equal(expected, w.Bonus);
    }

    [Fact]
    public void A_common_weapon_has_no_prefix_keeps_its_name_and_rolls_only_once()
    {
        using var h = new CoreHost();
        h.Save.Save(0, "LUK");
        h.Script(100, 777);
        var w = WeaponManager.makeWeapon(Sword());
        Assert.Equal(Rarelity.common, w.rarelity);
        Assert.Equal(WeaponBonus.無し, w.Bonus);
        Assert.Equal("鉄の剣", WeaponManager.getWeaponName(w));
        // 777 is still waiting in the script, which proves that making the common weapon used one
        // draw. An extra draw would shift the results of everything rolled afterwards.
        Assert.Equal(777, Nokra.Engine.Host.GameRandom.Shared.Range(0, 1000));
        // the copy is a snapshot of the template
        Assert.Equal(("鉄の剣", WeaponType.Sword, 10, 4, 1000, 120, 60),
            (w.weaponBase.Name, w.weaponBase.Type, w.weaponBase.BaseAtk, w.weaponBase.RandomAtk, w.weaponBase.MaxPowerGage, w.weaponBase.BuyValue, w.weaponBase.SellValue));
    }

    /// <summary>
    /// Rarity and prefix both scale the base attack, and the fraction is then cut off. Rare turns
    /// 10 into 11, while named leaves 20 as it is. The negative row separates cutting from rounding
    /// down: 7 gives 8 and a fraction, so -7 gives -8 where rounding down would give -9.
    /// </summary>
    [Theory]
    [InlineData(10, Rarelity.rare, WeaponBonus.錆びた, 8)]
    [InlineData(10, Rarelity.legendary, WeaponBonus.折れた, 3)]
    [InlineData(7, Rarelity.epic, WeaponBonus.無し, 8)]
    [InlineData(13, Rarelity.epic, WeaponBonus.駄作の, 9)]
    [InlineData(20, Rarelity.legendary, WeaponBonus.無し, 30)]
    [InlineData(20, Rarelity.named, WeaponBonus.火の, 20)]
    [InlineData(10, Rarelity.rare, WeaponBonus.無し, 11)]
    [InlineData(3, Rarelity.rare, WeaponBonus.無し, 3)]   // 3.3000002 truncates to 3
    [InlineData(-7, Rarelity.epic, WeaponBonus.無し, -8)] // toward zero
    public void The_basic_attack_is_computed_in_single_precision_and_truncated(int baseAtk, Rarelity r, WeaponBonus b, int expected)
    {
        var w = new Weapon { weaponBase = new WeaponBase { BaseAtk = baseAtk, RandomAtk = 5 }, rarelity = r, Bonus = b };
        Assert.Equal(expected, WeaponManager.getWeaponBasicAtk(w));
        // The random part is added whole, after scaling, so neither rarity nor prefix changes the
        // 5.
        Assert.Equal(expected + 5, WeaponManager.getWeaponMaxDamageForWeaponPanel(w));
    }

    /// <summary>
    /// Columns after the prefix are the largest gauge, the smallest gauge and the extra damage. The
    /// smallest gauge is a share of the weapon's own gauge with the fraction cut off, so a quarter
    /// of 333 is 83. The largest gains a fixed amount: 大型の turns 100 into 350.
    /// </summary>
    [Theory]
    [InlineData(1000, WeaponBonus.無し, 1000, 0, 0)]
    [InlineData(1000, WeaponBonus.疾風の, 1000, 100, 0)]
    [InlineData(1000, WeaponBonus.迅雷の, 1000, 250, 0)]
    [InlineData(1000, WeaponBonus.韋駄天の, 1000, 400, 0)]
    [InlineData(333, WeaponBonus.迅雷の, 333, 83, 0)]
    [InlineData(2000, WeaponBonus.鉄巨人の, 3000, 0, 0)]
    [InlineData(100, WeaponBonus.大型の, 350, 0, 0)]
    [InlineData(100, WeaponBonus.巨大な, 600, 0, 0)]
    [InlineData(100, WeaponBonus.火の, 100, 0, 5)]
    [InlineData(100, WeaponBonus.業火の, 100, 0, 10)]
    [InlineData(100, WeaponBonus.爆炎の, 100, 0, 15)]
    public void Gauges_and_additional_damage_follow_the_prefix(int gauge, WeaponBonus b, int max, int min, int extra)
    {
        var w = new Weapon { weaponBase = new WeaponBase { MaxPowerGage = gauge }, Bonus = b };
        Assert.Equal(max, WeaponManager.getWeaponMaxPowerGage(w));
        Assert.Equal(min, WeaponManager.getWeaponMinPowerGage(w));
        Assert.Equal(extra, WeaponManager.getWeaponAdditionalDamage(w));
    }

    /// <summary>
    /// The amounts in these texts repeat the effects checked in the gauge test above, so a changed
    /// effect needs its text changed with it.
    /// </summary>
    [Theory]
    [InlineData(WeaponBonus.無し, "")]
    [InlineData(WeaponBonus.疾風の, "最小ゲージ＋１０％")]
    [InlineData(WeaponBonus.迅雷の, "最小ゲージ＋２５％")]
    [InlineData(WeaponBonus.韋駄天の, "最小ゲージ＋４０％")]
    [InlineData(WeaponBonus.大型の, "最大ゲージ＋２５０")]
    [InlineData(WeaponBonus.巨大な, "最大ゲージ＋５００")]
    [InlineData(WeaponBonus.鉄巨人の, "最大ゲージ＋１０００")]
    [InlineData(WeaponBonus.火の, "追加ダメージ＋５")]
    [InlineData(WeaponBonus.業火の, "追加ダメージ＋１０")]
    [InlineData(WeaponBonus.爆炎の, "追加ダメージ＋１５")]
    [InlineData(WeaponBonus.錆びた, "だいぶ錆びている。")]
    [InlineData(WeaponBonus.駄作の, "出来が悪い。")]
    [InlineData(WeaponBonus.折れた, "壊れている……。")]
    public void Every_prefix_has_its_additional_text(WeaponBonus b, string text)
        => Assert.Equal(text, WeaponManager.getWeaponBonusAdditionalText(b));

    /// <summary>
    /// The last row casts a number that has no matching member: an unknown prefix in a record gives
    /// the bare name, not an error or a stray number.
    /// </summary>
    [Theory]
    [InlineData(WeaponBonus.無し, "鉄の剣")]
    [InlineData(WeaponBonus.疾風の, "疾風の 鉄の剣")]
    [InlineData(WeaponBonus.折れた, "折れた 鉄の剣")]
    [InlineData((WeaponBonus)77, "鉄の剣")]
    public void A_weapon_name_is_its_prefix_a_space_and_the_base_name(WeaponBonus b, string name)
        => Assert.Equal(name, WeaponManager.getWeaponName(new Weapon { weaponBase = new WeaponBase { Name = "鉄の剣" }, Bonus = b }));

    [Fact]
    public void A_weapon_is_stored_as_json_with_exactly_these_members_in_this_order()
    {
        var w = new Weapon
        {
            weaponBase = new WeaponBase { Name = "鉄の剣", Type = WeaponType.Sword, BaseAtk = 10, RandomAtk = 4, MaxPowerGage = 1000, BuyValue = 120, SellValue = 60 },
            rarelity = Rarelity.epic,
            Bonus = WeaponBonus.迅雷の,
        };
        var json = RecordJson.ToJson(w);
        // Enums are written as numbers, so renumbering a member would change the meaning of
        // records already stored. Japanese names are written as they are, not as escape codes.
        Assert.Equal("""{"weaponBase":{"Name":"鉄の剣","Type":2,"BaseAtk":10,"RandomAtk":4,"MaxPowerGage":1000,"BuyValue":120,"SellValue":60},"rarelity":2,"Bonus":2}""", json);
        var back = RecordJson.Parse<Weapon>(json)!;
        // Comparing the rewritten text covers each stored member in one step.
        Assert.Equal(json, RecordJson.ToJson(back));
        Assert.Equal(WeaponBonus.迅雷の, back.Bonus);
        Assert.Equal("鉄の剣", back.weaponBase.Name);
    }

    [Fact]
    public void An_armour_is_stored_as_json_with_exactly_these_members_in_this_order()
    {
        var a = new Armor { Base = new ArmorBase { Name = "革の鎧", Def = 12, BuyValue = 80, SellValue = 40 }, rarelity = Rarelity.rare, BONUS_NAME = "風の", STR_BONUS = 1, INT_BONUS = 2, DEX_BONUS = 3, CON_BONUS = 4, POW_BONUS = 5, LUK_BONUS = 6 };
        var json = RecordJson.ToJson(a);
        Assert.Equal("""{"Base":{"Name":"革の鎧","Def":12,"BuyValue":80,"SellValue":40},"rarelity":1,"BONUS_NAME":"風の","STR_BONUS":1,"INT_BONUS":2,"DEX_BONUS":3,"CON_BONUS":4,"POW_BONUS":5,"LUK_BONUS":6}""", json);
        Assert.Equal(json, RecordJson.ToJson(RecordJson.Parse<Armor>(json)!));
        Assert.Contains("\"BONUS_NAME\":\"\"", RecordJson.ToJson(new Armor()));
    }

    [Fact]
    public void Records_missing_members_or_parts_read_with_empty_defaults()
    {
        // The two records test different gaps: the weapon lacks its base altogether, while the
        // armour has an explicit null for its base and bonus name. Both must yield usable objects,
        // because callers read the names without a null check.
        var w = RecordJson.Parse<Weapon>("""{"rarelity":3}""")!;
        Assert.Equal("", w.weaponBase.Name);
        Assert.Equal(Rarelity.legendary, w.rarelity);
        var a = RecordJson.Parse<Armor>("""{"Base":null,"BONUS_NAME":null}""")!;
        Assert.Equal("", a.Base.Name);
        Assert.Equal("", a.BONUS_NAME);
        // Broken JSON, and valid JSON of the wrong kind, return null instead of throwing, so a
        // caller must be ready for null.
        Assert.Null(RecordJson.Parse<Weapon>("[1,2"));
        Assert.Null(RecordJson.Parse<Weapon>("\"a text\""));
    }

    [Fact]
    public void A_common_armour_has_no_bonus_and_takes_no_draw_from_the_pool()
    {
        using var h = new CoreHost();
        h.Save.Save(0, "LUK");
        // 500 is the highest common sum at luck 0. The 321 behind it must still be next at the
        // end, which shows that no bonus was drawn.
        h.Script(500, 321);
        var a = ArmorManager.makeArmor(ArmorInfo.Load("AR_1")!);
        Assert.Equal(Rarelity.common, a.rarelity);
        Assert.Equal("", a.BONUS_NAME);
        Assert.Equal(0, a.STR_BONUS + a.INT_BONUS + a.DEX_BONUS + a.CON_BONUS + a.POW_BONUS + a.LUK_BONUS);
        Assert.Equal("革の鎧", ArmorManager.getArmorName(a));
        Assert.Equal(321, Nokra.Engine.Host.GameRandom.Shared.Range(0, 1000));
    }

    /// <summary>
    /// The index follows the pool's files a, b and c. The templates for 岩の and 星の name only one
    /// attribute each, and the ones they leave out must arrive as 0.
    /// </summary>
    [Theory]
    [InlineData(0, "風の", 1, 2, 3, 4, 5, 6)]
    [InlineData(1, "岩の", 0, 0, 0, 3, 0, 0)]
    [InlineData(2, "星の", 0, 0, 0, 0, 0, 2)]
    public void An_armour_above_common_copies_one_bonus_of_the_pool(int index, string name, int str, int intl, int dex, int con, int pow, int luk)
    {
        using var h = new CoreHost();
        h.Script(600, index);
        var a = ArmorManager.makeArmor(ArmorInfo.Load("AR_1")!);
        Assert.Equal(Rarelity.rare, a.rarelity);
        Assert.Equal(name, a.BONUS_NAME);
        Assert.Equal((str, intl, dex, con, pow, luk), (a.STR_BONUS, a.INT_BONUS, a.DEX_BONUS, a.CON_BONUS, a.POW_BONUS, a.LUK_BONUS));
        // The bonus name is joined directly to the armour's name, unlike a weapon's prefix, which
        // is followed by a space.
        Assert.Equal(name + "革の鎧", ArmorManager.getArmorName(a));
        Assert.Equal(("革の鎧", 12, 80, 40), (a.Base.Name, a.Base.Def, a.Base.BuyValue, a.Base.SellValue));
    }

    [Fact]
    public void An_empty_bonus_pool_is_reported_and_the_armour_comes_without_a_bonus()
    {
        using var h = new CoreHost(withBonusPool: false);
        // A legendary roll would normally go on to pick a bonus. With nothing to pick from, the
        // armour keeps its rarity, its bonus name stays empty and the log mentions the pool.
        h.Script(999);
        var a = ArmorManager.makeArmor(ArmorInfo.Load("AR_1")!);
        Assert.Equal(Rarelity.legendary, a.rarelity);
        Assert.Equal("", a.BONUS_NAME);
        Assert.True(h.Host.LogContains("ArmorBonus"));
    }

    /// <summary>
    /// Rare adds 5, epic 10 and legendary 20 to the base defence of 12; common and named add
    /// nothing.
    /// </summary>
    [Theory]
    [InlineData(Rarelity.common, 12)]
    [InlineData(Rarelity.rare, 17)]
    [InlineData(Rarelity.epic, 22)]
    [InlineData(Rarelity.legendary, 32)]
    [InlineData(Rarelity.named, 12)]
    public void Defence_adds_the_rarity_bonus(Rarelity r, int def)
        => Assert.Equal(def, ArmorManager.getRatioDef(new Armor { Base = new ArmorBase { Def = 12 }, rarelity = r }));

    [Fact]
    public void The_shipped_templates_mark_nothing_equipped_and_the_bonus_pool_is_usable()
    {
        using var data = new TempDir();
        // This host reads the real content but keeps its data in a temporary folder. Being
        // declared second, it is disposed first, before that folder goes.
        using var h = new Nokra.Engine.Host.GameHost(new() { DataDir = data.Path, ContentRoot = Repo.Content, Seed = 1, EchoLog = false });
        Assert.Equal("素手", WeaponInfo.Load("0")!.Name);
        Assert.Equal(WeaponType.Hand, WeaponInfo.Load("0")!.Type);
        Assert.Equal("なし", ArmorInfo.Load("0")!.Name);
        var pool = Nokra.Engine.Content.Resources.LoadAll<ArmorBonusInfo>("_RpgElement/ArmorBonus");
        Assert.True(pool.Count >= 3);
        Assert.All(pool, b => Assert.False(string.IsNullOrEmpty(b.Name)));
        Assert.Equal(pool.Count, pool.Select(b => b.Name).Distinct().Count());
        // Comes last so that it covers the loads above: a template that loads only with a warning
        // or an error fails here.
        Assert.DoesNotContain(h.LogLines, l => l.level != Nokra.Engine.Host.LogLevel.Info);
    }
}
