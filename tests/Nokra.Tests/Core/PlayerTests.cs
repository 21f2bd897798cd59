/*
 * Pins the rules that the static Player, Flag and Vip apply on top of the save store: defaults for
 * missing keys, limits in the setters, the level table, death, unequipping and flags. An attribute
 * has two readings: the stored key holds the base value, while the getter adds the bonus of the
 * worn armour. Tests that change attributes therefore look at h.Save as well as, or instead of,
 * the getter. A CoreHost must exist before any of these static members is used, as they work on
 * its store.
 */
using Nokra.Game.Adventure;
using Nokra.Game.Core;
using Xunit;

namespace Nokra.Tests.Core;

public class PlayerTests
{
    [Fact]
    public void An_empty_store_reads_defaults_and_stores_them_where_the_record_says_so()
    {
        using var h = new CoreHost();
        // A missing STR reads as 0 although the setter raises 0 to 1, and the read itself stores
        // that 0.
        Assert.Equal(0, Player.STR);
        Assert.True(h.Save.Exists("STR"));
        Assert.Equal(0, h.Save.Load<int>("STR"));
        Assert.Equal(Job.無職, Player.job);
        Assert.True(h.Save.Exists("JOB"));
        Assert.Equal(0, Player.Gold);
        Assert.True(h.Save.Exists("GOLD"));

        var w = Player.Weapon;
        Assert.Equal("素手", w.weaponBase.Name);
        Assert.Equal(Rarelity.common, w.rarelity);
        Assert.Equal(WeaponBonus.無し, w.Bonus);
        // The equipped pair works the other way from the numbers above: the default is handed out
        // without being stored, so an absent key goes on meaning that nothing is equipped.
        Assert.False(h.Save.Exists("wepowepo"));
        var a = Player.Armor;
        Assert.Equal("なし", a.Base.Name);
        Assert.Equal("", a.BONUS_NAME);
        Assert.False(h.Save.Exists("amaama"));
        Assert.True(WeaponManager.isNoWeapon());
        Assert.True(ArmorManager.isNoArmor());
    }

    /// <summary>
    /// Picks the setter to run, since an attribute argument must be a constant and cannot carry a
    /// property. It is public because a public test method takes it as a parameter.
    /// </summary>
    public enum Field { Gold, Mp, STR, LUK }

    /// <summary>
    /// The rows give the ranges: Gold 0 to 2000000000, Mp 0 to 12000, STR at least 1. 2100000000
    /// still fits an int, whose top is 2147483647, so that row tests the limit and not an overflow.
    /// </summary>
    [Theory]
    [InlineData(Field.Gold, -5, 0)]
    [InlineData(Field.Gold, 2100000000, 2000000000)]
    [InlineData(Field.Gold, 2000000000, 2000000000)]
    [InlineData(Field.Gold, 1234, 1234)]
    [InlineData(Field.Mp, 12001, 12000)]
    [InlineData(Field.Mp, -3, 0)]
    [InlineData(Field.Mp, 12000, 12000)]
    [InlineData(Field.STR, 0, 1)]
    [InlineData(Field.STR, -4, 1)]
    [InlineData(Field.STR, 1, 1)]
    [InlineData(Field.LUK, 77, 77)]
    public void Setters_clamp_rather_than_refuse(Field field, int written, int stored)
    {
        using var h = new CoreHost();
        string key;
        switch (field)
        {
            case Field.Gold: Player.Gold = written; key = "GOLD"; break;
            case Field.Mp: Player.Mp = written; key = "Mp"; break;
            case Field.STR: Player.STR = written; key = "STR"; break;
            default: Player.LUK = written; key = "LUK"; break;
        }
        // Read by key, so the limit is seen to act when the value is written and not just in a
        // getter.
        Assert.Equal(stored, h.Save.Load<int>(key));
    }

    [Fact]
    public void Current_hit_points_stay_between_zero_and_the_maximum_read_at_that_moment()
    {
        using var h = new CoreHost();
        Player.maxBaseHp = 20; Player.CON = 5;               // 20 + 10 + level 1
        Player.CurrentHp = 999;
        Assert.Equal(31, Player.CurrentHp);
        Assert.True(Player.IsAlive);
        Player.CurrentHp = -1;
        Assert.Equal(0, h.Save.Load<int>("CurrentHp"));
        Assert.False(Player.IsAlive);

        // a base lowered far below zero by events leaves no range at all: 0, not an exception
        Player.maxBaseHp = -100;
        // The maximum is now -100 + 10 + 1 = -89, below the lower limit of 0. Math.Clamp throws
        // when its bounds are the wrong way round, so the setter has to deal with this case
        // itself.
        Player.CurrentHp = 10;
        Assert.Equal(0, Player.CurrentHp);
    }

    /// <summary>
    /// The rows sit on both sides of the thresholds: reaching one exactly already gives the next
    /// level (4 is level 1, 5 is level 2), and from 6400 on the level stays at 10.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(4, 1)]
    [InlineData(5, 2)]
    [InlineData(24, 2)]
    [InlineData(25, 3)]
    [InlineData(100, 4)]
    [InlineData(200, 5)]
    [InlineData(400, 6)]
    [InlineData(799, 6)]
    [InlineData(800, 7)]
    [InlineData(1600, 8)]
    [InlineData(3200, 9)]
    [InlineData(6399, 9)]
    [InlineData(6400, 10)]
    [InlineData(100000, 10)]
    public void The_level_follows_the_table(int exp, int level)
    {
        using var h = new CoreHost();
        Player.EXP = exp;
        Assert.Equal(level, Player.LEVEL);
    }

    /// <summary>
    /// The value is EXP divided by the threshold that ends the current level: 3 / 5 = 0.6, and 50 /
    /// 100 = 0.5 for 50 points, which The_level_follows_the_table places between 25 and 100.
    /// Counting from the start of the level would give 25 / 75 instead. At level 10 the result is
    /// no fraction, so a caller cannot count on 0 to 1.
    /// </summary>
    [Theory]
    [InlineData(0, 0f)]
    [InlineData(3, 0.6f)]
    [InlineData(50, 0.5f)]          // level 4: against 100, the bar does not restart
    [InlineData(6400, 6400f)]       // level 10 divides by the last entry, 1
    public void The_experience_bar_measures_cumulative_experience(int exp, float expected)
    {
        using var h = new CoreHost();
        Player.EXP = exp;
        Assert.Equal(expected, Player.getExpPercentage());
    }

    /// <summary>
    /// Leaving level n pays n points, and one gain may cross several levels: 0 + 100 goes from
    /// level 1 to 4 and pays 1 + 2 + 3 = 6. AddExp returns whether the level changed, so a gain at
    /// level 10 returns false and pays nothing.
    /// </summary>
    [Theory]
    [InlineData(0, 100, true, 4, 6)]     // 1 + 2 + 3
    [InlineData(0, 1, false, 1, 0)]
    [InlineData(4, 1, true, 2, 1)]
    [InlineData(24, 1, true, 3, 2)]      // leaving level 2 is worth 2
    [InlineData(0, 6400, true, 10, 45)]  // 1 + 2 + … + 9
    [InlineData(6400, 50000, false, 10, 0)]
    public void Gaining_experience_gives_the_points_of_each_level_left(int start, int gain, bool changed, int level, int points)
    {
        using var h = new CoreHost();
        Player.EXP = start;
        // Zeroed after EXP is set, so the total below is what AddExp alone has paid.
        Player.StatsPoint = 0;
        Assert.Equal(changed, Player.AddExp(gain));
        Assert.Equal(level, Player.LEVEL);
        Assert.Equal(points, Player.StatsPoint);
        Assert.Equal(start + gain, Player.EXP);
    }

    [Fact]
    public void Experience_near_the_top_of_the_integer_range_does_not_wrap_round()
    {
        using var h = new CoreHost();
        Player.EXP = int.MaxValue - 1;
        // A plain int sum of 2147483646 + 10 would wrap to -2147483640 and drop the level; the
        // gain has to stop at int.MaxValue.
        Player.AddExp(10);
        Assert.Equal(int.MaxValue, Player.EXP);
        Assert.Equal(10, Player.LEVEL);
    }

    [Fact]
    public void The_armour_bonus_shows_in_the_getters_but_never_reaches_the_stored_attributes()
    {
        using var h = new CoreHost();
        Player.STR = 10; Player.CON = 10;
        Player.Armor = new Armor { Base = new ArmorBase { Name = "革の鎧", Def = 3 }, rarelity = Rarelity.rare, BONUS_NAME = "熊の", STR_BONUS = 3, CON_BONUS = 2 };
        Assert.Equal(13, Player.STR);

        Player.StatsPoint = 1;
        // The point must be added to the stored 10, not to the 13 the getter shows. Storing 14
        // would make the armour's 3 permanent, and it would be added once more at the next read.
        Player.plusSTR();
        Assert.Equal(11, h.Save.Load<int>("STR"));
        Assert.Equal(14, Player.STR);
        Assert.Equal(0, Player.StatsPoint);

        Player.statsChanger(xEventType.STR, 2);
        Assert.Equal(13, h.Save.Load<int>("STR"));

        // 20 + 2 × (10 + 2) + level 3
        Player.maxBaseHp = 20;
        Player.EXP = 25;
        // MaxHp takes CON with the armour bonus; the stored 10 alone would give 20 + 20 + 3 = 43.
        Assert.Equal(47, Player.MaxHp);
    }

    [Theory]
    [InlineData(xEventType.STR, "STR")]
    [InlineData(xEventType.CON, "CON")]
    [InlineData(xEventType.DEX, "DEX")]
    [InlineData(xEventType.INT, "INT")]
    [InlineData(xEventType.POW, "POW")]
    [InlineData(xEventType.LUK, "LUK")]
    public void An_event_changes_one_stored_attribute_and_never_below_one(xEventType type, string key)
    {
        using var h = new CoreHost();
        h.Save.Save(8, key);
        Player.statsChanger(type, 5);
        Assert.Equal(13, h.Save.Load<int>(key));
        // 13 - 100 is far below the floor, so 1 is stored; the rows that follow try the edges,
        // with sums of exactly 0.
        Player.statsChanger(type, -100);
        Assert.Equal(1, h.Save.Load<int>(key));
        h.Save.Save(8, key);
        Player.statsChanger(type, -8); // exactly 0: also 1
        Assert.Equal(1, h.Save.Load<int>(key));
        Player.statsChanger(type, -1); // from 1 down to 0
        Assert.Equal(1, h.Save.Load<int>(key));
        // Exists catches more than a wrong write: the getter for STR stores its default when read,
        // so even a stray read of it would leave a key behind.
        foreach (var other in new[] { "STR", "CON", "DEX", "INT", "POW", "LUK" }.Where(k => k != key))
            Assert.False(h.Save.Exists(other));
    }

    /// <summary>
    /// These kinds do nothing in statsChanger, even where Player has a matching value such as Gold.
    /// The cast 42 shows that a number without a handled case is ignored too and does not throw.
    /// </summary>
    [Theory]
    [InlineData(xEventType.NONE)]
    [InlineData(xEventType.MONEY)]
    [InlineData(xEventType.currentHP)]
    [InlineData(xEventType.maxHP)]
    [InlineData(xEventType.EXP)]
    [InlineData(xEventType.CULTA)]
    [InlineData((xEventType)42)]
    public void A_change_of_anything_but_an_attribute_is_ignored(xEventType type)
    {
        using var h = new CoreHost();
        Player.Gold = 10;
        Player.statsChanger(type, 5);
        Assert.Equal(10, Player.Gold);
        foreach (var k in new[] { "STR", "CON", "DEX", "INT", "POW", "LUK", "EXP", "CurrentHp", "MaxHp" })
            Assert.False(h.Save.Exists(k));
        Assert.Equal(0, Vip.Culta);
    }

    /// <summary>
    /// The sum starts from 0 and not from the floor of 1: 0 + 4 is stored as 4, and 0 + 1 as 1.
    /// </summary>
    [Fact]
    public void The_changers_read_a_missing_attribute_as_zero()
    {
        using var h = new CoreHost();
        Player.statsChanger(xEventType.DEX, 4);
        Assert.Equal(4, h.Save.Load<int>("DEX"));
        Player.StatsPoint = 1;
        Player.plusPOW();
        Assert.Equal(1, h.Save.Load<int>("POW"));
    }

    [Fact]
    public void Each_plus_operation_spends_one_point_on_its_own_attribute_and_none_without_points()
    {
        using var h = new CoreHost();
        var ops = new (Action op, string key)[]
        {
            (Player.plusSTR, "STR"), (Player.plusINT, "INT"), (Player.plusCON, "CON"),
            (Player.plusDEX, "DEX"), (Player.plusLUK, "LUK"), (Player.plusPOW, "POW"),
        };
        foreach (var (_, key) in ops) h.Save.Save(5, key);
        // Exactly one point for each operation, so the first round uses up the last point and the
        // second round runs with none.
        Player.StatsPoint = ops.Length;
        foreach (var (op, key) in ops)
        {
            op();
            Assert.Equal(6, h.Save.Load<int>(key));
        }
        Assert.Equal(0, Player.StatsPoint);
        // The second round must change nothing. It also shows that no operation of the first round
        // raised a neighbour's attribute after that one had been checked.
        foreach (var (op, key) in ops)
        {
            op();
            Assert.Equal(6, h.Save.Load<int>(key));
        }
        Assert.Equal(0, Player.StatsPoint);
    }

    [Fact]
    public void Death_takes_the_hit_points_con_and_the_equipped_pair_and_nothing_else()
    {
        using var h = new CoreHost();
        // maxBaseHp and CON come before CurrentHp because its setter limits to the maximum of that
        // moment: 30 + 18 + level 1 = 49 leaves room for 40. Set first, the 40 could be cut down.
        Player.maxBaseHp = 30; Player.CON = 9; Player.STR = 7; Player.CurrentHp = 40;
        Player.Gold = 900; Player.EXP = 130; Player.job = Job.傭兵;
        Player.Weapon = new Weapon { weaponBase = new WeaponBase { Name = "鉄の剣", BaseAtk = 10 } };
        Player.Armor = new Armor { Base = new ArmorBase { Name = "革の鎧", Def = 4 } };
        Flag.On("403");
        Inventory.addItem(new Item { id = "gem", Name = "宝石" });

        Player.Die();

        Assert.Equal(0, Player.CurrentHp);
        Assert.False(Player.IsAlive);
        Assert.Equal(1, h.Save.Load<int>("CON"));
        Assert.Equal("素手", Player.Weapon.weaponBase.Name);
        Assert.Equal("なし", Player.Armor.Base.Name);
        Assert.False(h.Save.Exists("wepowepo"));
        Assert.False(h.Save.Exists("amaama"));
        Assert.Equal(900, Player.Gold);
        Assert.Equal(130, Player.EXP);
        Assert.Equal(4, Player.LEVEL);
        Assert.Equal(7, Player.STR);
        Assert.Equal(Job.傭兵, Player.job);
        Assert.True(Flag.check("403"));
        Assert.Single(Inventory.itemList);
        // CON falls from 9 to 1 while the base of 30 and level 4 stay, so the maximum is 36 and no
        // longer 52.
        Assert.Equal(30 + 2 + 4, Player.MaxHp);
    }

    [Fact]
    public void Unequipping_deletes_the_keys()
    {
        using var h = new CoreHost();
        Player.Weapon = new Weapon { weaponBase = new WeaponBase { Name = "鉄の剣" } };
        Player.Armor = new Armor { Base = new ArmorBase { Name = "革の鎧" } };
        Assert.False(WeaponManager.isNoWeapon());
        Assert.False(ArmorManager.isNoArmor());
        Player.HazusWeapon();
        Player.HazusArmor();
        // Unequipping removes the key instead of storing a bare-hands record, which is the same
        // state as a fresh store.
        Assert.False(h.Save.Exists("wepowepo"));
        Assert.False(h.Save.Exists("amaama"));
        Assert.True(WeaponManager.isNoWeapon());
        Assert.True(ArmorManager.isNoArmor());
    }

    [Fact]
    public void A_stored_value_of_the_wrong_kind_reads_as_the_default_with_a_warning()
    {
        using var h = new CoreHost();
        h.Save.Save("lots", "GOLD");
        h.Save.Save("not json", "wepowepo");
        // Repeated reads show that the warning comes once: the first read moves the bad value
        // aside, and later ones no longer meet it.
        for (int i = 0; i < 3; i++)
        {
            Assert.Equal(0, Player.Gold);
            Assert.Equal("素手", Player.Weapon.weaponBase.Name);
        }
        Assert.Single(h.Host.LogLines, l => l.text.Contains("'GOLD'"));
        Assert.Single(h.Host.LogLines, l => l.text.Contains("'wepowepo'"));
        // After the move the key holds the default as a proper number, as with any missing GOLD.
        Assert.Equal(0, h.Save.Load<int>("GOLD"));
        var goldAside = Assert.Single(Directory.GetFiles(h.DataDir, "GOLD.corrupt-*"));
        // Just the last extension is stripped, so the ".corrupt-" part stays in the name, which is
        // itself a key the store can load.
        Assert.Equal("lots", h.Save.Load<string>(Path.GetFileNameWithoutExtension(goldAside)));
        Player.Gold = 40;
        Assert.Equal(40, Player.Gold);
    }

    [Fact]
    public void Flags_are_tags_of_one_file_and_reset_turns_them_all_off()
    {
        using var h = new CoreHost();
        Assert.False(Flag.check("403"));
        Flag.On("403");
        Flag.On("404");
        Assert.True(Flag.check("403"));
        Assert.True(Flag.check("404"));
        // "40" is the beginning of both flags that are on, so a search by prefix would wrongly
        // find it.
        Assert.False(Flag.check("40"));
        Assert.True(h.Save.Exists("Flagment"));
        // The part after "?tag=" names an entry inside the Flagment file, and a flag that is on
        // holds 1.
        Assert.Equal(1, h.Save.Load<int>("Flagment?tag=403"));
        Player.Gold = 5;

        // Deleting the one file turns the flags off together; Gold has its own key and is not
        // touched.
        Flag.reset();

        Assert.False(Flag.check("403"));
        Assert.False(Flag.check("404"));
        Assert.False(h.Save.Exists("Flagment"));
        Assert.True(h.Host.LogContains("FlagDelete"));
        Assert.Equal(5, Player.Gold);
    }

    [Fact]
    public void Culta_is_set_without_a_clamp_and_no_life_operation_touches_it()
    {
        using var h = new CoreHost();
        // Negative values are kept as well, as the -3 below shows, where Gold would be raised to
        // 0.
        Vip.Culta = 250;
        Assert.Equal(250, Vip.Culta);
        Player.Die();
        Flag.reset();
        Inventory.removeAllItems();
        Player.HazusWeapon();
        Assert.Equal(250, Vip.Culta);
        Vip.Culta = -3;
        Assert.Equal(-3, Vip.Culta);
    }
}
