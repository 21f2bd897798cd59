/*
 * Drives gold to its limits by four routes: a direct AddGold call, a chest after a battle, the
 * third use of a skill, and the sale of weapons or armours at the office. Each test sets the purse
 * or the prices so that plain 32-bit arithmetic would pass 2,147,483,647, then checks the final
 * purse. Where a message names an amount, its text is checked too, since that figure is limited
 * apart from the purse.
 */
using Nokra.Engine.Storage;
using Nokra.Game.Battle;
using Nokra.Game.Core;
using Nokra.Tests.Adventure;
using Nokra.Tests.Battle;
using Xunit;

namespace Nokra.Tests.Core;

/// <summary>Money near the cap: every way of earning it stops at 2,000,000,000 instead of wrapping round.</summary>
public class GoldCapTests
{
    private const int Cap = Player.MaxGold;

    /// <summary>
    /// 2,000,000,000 plus 200,000,000 no longer fits an int and would wrap to a negative number. At
    /// the other end the purse stops at 0, even when int.MinValue is added.
    /// </summary>
    [Theory]
    [InlineData(2000000000, 200000000, Cap)]
    [InlineData(1999999999, int.MaxValue, Cap)]
    [InlineData(10, -20, 0)]
    [InlineData(10, int.MinValue, 0)]
    [InlineData(100, 23, 123)]
    public void Adding_gold_saturates_at_both_ends(int before, int add, int after)
    {
        using var h = new CoreHost();
        Player.Gold = before;
        Player.AddGold(add);
        Assert.Equal(after, Player.Gold);
    }

    [Fact]
    public void A_rich_enemys_gold_from_the_chest_stays_at_the_cap()
    {
        using var f = new BattleFixture();
        f.EnemyTemplate("foe", hp: 5, speed: 0, gold: 200000000);
        f.Character(weapon: BattleFixture.MakeWeapon(WeaponType.Sword));
        f.StartBattle("foe");
        Player.Gold = 2000000000;
        Enemy.Hp = 0;
        f.Host.Random.Script(0); // no Culta: the chest holds gold
        f.RunSeconds(2.1);
        f.TapNode("ChestButton");
        Assert.Equal(Cap, Player.Gold);
        // The message names the enemy's full 200,000,000, although the purse was already at the
        // cap and gained nothing.
        Assert.Equal("２００００００００ゴールド手に入れた。", f.Log[^1]);
    }

    [Fact]
    public void The_third_offering_of_a_rich_enemy_neither_wraps_nor_goes_negative()
    {
        using var f = new BattleFixture();
        f.EnemyTemplate("foe", name: "敵", speed: 0, hp: 100000, gold: 1500000000);
        f.Character(job: Job.聖職者, con: 200, weapon: BattleFixture.MakeWeapon(WeaponType.Sword));
        var bm = f.StartBattle("foe");
        Player.Gold = 0;
        for (int i = 0; i < 3; i++)
        {
            // The skill gauge is refilled before each tap so that the skill can be used three
            // times running.
            Player.Mp = (int)bm.maxSkillGageValue;
            f.Tap("スキル");
        }
        Assert.Equal(Cap, Player.Gold);
        // gold × 2 + 3 is past the integer range: the offering is the largest number, not a negative one
        Assert.Equal("<color=#FFDD00FF>布教ッ！お布施を</color>" + BattleText.Z(int.MaxValue) + "<color=#FFDD00FF>ゴールド頂戴した！</color>", f.Log[^1]);
    }

    [Theory]
    [InlineData("culc_wep", "sell_wep")]
    [InlineData("culc_arm", "sell_arm")]
    public void The_office_adds_up_huge_prices_without_wrapping_and_pays_up_to_the_cap(string price, string sell)
    {
        using var p = Play.Start(() =>
        {
            Player.Gold = 1900000000;
            for (int i = 0; i < 3; i++)
            {
                // Three pieces at 1,000,000,000 are needed to pass the integer range; two would
                // still fit.
                Inventory.AddWeapon(new Weapon { weaponBase = new WeaponBase { Name = "金の剣", SellValue = 1000000000 } });
                Inventory.AddArmor(new Armor { Base = new ArmorBase { Name = "金の鎧", SellValue = 1000000000 }, BONUS_NAME = "" });
            }
        });
        p.Load("sp/" + price);
        // The quoted sum stops at the largest int, not at the purse's cap; the lower limit applies
        // only when the money is paid out.
        Assert.Equal("合計 " + BattleText.Z(int.MaxValue) + "ゴールドってとこだな。\n一括で買い取ってもいいかい？", p.MainText);
        p.Settle();
        p.Load("sp/" + sell);
        Assert.Equal(Cap, Player.Gold);
    }
}
