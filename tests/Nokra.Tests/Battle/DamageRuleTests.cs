using Xunit;
using Nokra.Game.Battle;
using Nokra.Game.Core;

namespace Nokra.Tests.Battle;

public class DamageRuleTests
{
    // A character of STR 20 against defence 5, a weapon of basic attack 10 with a random roll of 2, a
    // gauge of 1000. Expected values worked out by hand from the rules of each weapon type.
    [Theory]
    // bare hands: the base term only, whatever the critical roll
    [InlineData(WeaponType.Hand, 50f, false, 1, false)]
    [InlineData(WeaponType.Hand, 500f, false, 5, false)]
    [InlineData(WeaponType.Hand, 1000f, false, 15, false)]
    [InlineData(WeaponType.Hand, 1000f, true, 15, true)]
    // dagger: a crit keeps the raw value (defence ignored) but never multiplies
    [InlineData(WeaponType.Dagger, 50f, false, 0, false)]
    [InlineData(WeaponType.Dagger, 50f, true, 2, true)]
    [InlineData(WeaponType.Dagger, 500f, false, 14, false)]
    [InlineData(WeaponType.Dagger, 500f, true, 19, true)]
    [InlineData(WeaponType.Dagger, 1000f, false, 42, false)]
    [InlineData(WeaponType.Dagger, 1000f, true, 47, true)]
    // sword: divisor 4000 below 100, 600 below 500, 550 from 500; × 1.25 only at exactly full
    [InlineData(WeaponType.Sword, 50f, false, 0, false)]
    [InlineData(WeaponType.Sword, 499f, false, 25, false)]
    [InlineData(WeaponType.Sword, 499f, true, 53, true)]
    [InlineData(WeaponType.Sword, 500f, false, 28, false)]
    [InlineData(WeaponType.Sword, 500f, true, 58, true)]
    [InlineData(WeaponType.Sword, 999f, false, 80, false)]
    [InlineData(WeaponType.Sword, 999f, true, 149, true)]
    [InlineData(WeaponType.Sword, 1000f, false, 101, false)]
    [InlineData(WeaponType.Sword, 1000f, true, 186, true)]
    // axe: divisor 15000 below 200, 2500 below 500, 1500 below 750, 1000 from 750; × 1.5 at full, × 2 on a crit
    [InlineData(WeaponType.Axe, 150f, false, 0, false)]
    [InlineData(WeaponType.Axe, 200f, false, 0, false)]
    [InlineData(WeaponType.Axe, 200f, true, 5, true)]
    [InlineData(WeaponType.Axe, 749f, false, 15, false)]
    [InlineData(WeaponType.Axe, 749f, true, 41, true)]
    [InlineData(WeaponType.Axe, 750f, false, 26, false)]
    [InlineData(WeaponType.Axe, 750f, true, 63, true)]
    [InlineData(WeaponType.Axe, 1000f, false, 65, false)]
    [InlineData(WeaponType.Axe, 1000f, true, 141, true)]
    // rikishi: like bare hands, and a critical roll makes no sound
    [InlineData(WeaponType.Rikishi, 50f, true, 1, false)]
    [InlineData(WeaponType.Rikishi, 1000f, true, 15, false)]
    [InlineData(WeaponType.Rikishi, 500f, false, 5, false)]
    public void Damage_by_weapon_type_gauge_and_critical(WeaponType type, float ap, bool crit, int expected, bool critSound)
    {
        var (d, sound) = DamageRule.Compute(new DamageRule.Blow(type, ap, 1000f, 1000, 20, 5, 10, 2, 0, crit));
        Assert.Equal(expected, d);
        Assert.Equal(critSound, sound);
    }

    // No defence, basic attack 10, random roll 2, a gauge of 1000 and a strong character, so that the
    // divisor of each gauge band shows plainly on either side of its edge.
    [Theory]
    [InlineData(WeaponType.Sword, 99f, 2000, 49)]    // 99 / 4000 × 2013
    [InlineData(WeaponType.Sword, 100f, 2000, 368)]  // 100 / 600 × 2212
    [InlineData(WeaponType.Sword, 499f, 2000, 2503)] // 499 / 600 × 3010
    [InlineData(WeaponType.Sword, 500f, 2000, 2738)] // 500 / 550 × 3012
    [InlineData(WeaponType.Axe, 199f, 2000, 31)]     // 199 / 15000 × 2410
    [InlineData(WeaponType.Axe, 200f, 2000, 192)]    // 200 / 2500 × 2412
    [InlineData(WeaponType.Axe, 499f, 2000, 600)]    // 499 / 2500 × 3010
    [InlineData(WeaponType.Axe, 500f, 2000, 1004)]   // 500 / 1500 × 3012
    [InlineData(WeaponType.Axe, 749f, 2000, 1752)]   // 749 / 1500 × 3510
    [InlineData(WeaponType.Axe, 750f, 2000, 2634)]   // 750 / 1000 × 3512
    [InlineData(WeaponType.Dagger, 99f, 2000, 239)]  // 2013 × 119 / 1000, the base term 1 below 100
    [InlineData(WeaponType.Dagger, 100f, 2000, 265)] // 2212 × 120 / 1000
    // 750 / 550 × 187 is 255 exactly: single precision lands on it, while the same sum carried in
    // double precision to the truncation would come out at 254
    [InlineData(WeaponType.Sword, 750f, 100, 255)]
    public void Each_gauge_band_has_its_own_divisor(WeaponType type, float ap, int str, int expected)
    {
        var (d, _) = DamageRule.Compute(new DamageRule.Blow(type, ap, 1000f, 1000, str, 0, 10, 2, 0, false));
        Assert.Equal(expected, d);
    }

    [Theory]
    [InlineData(WeaponType.Hand, 99f, 0, 1)]
    [InlineData(WeaponType.Hand, 99f, 400, 1)]
    [InlineData(WeaponType.Hand, 100f, 0, 500)]
    [InlineData(WeaponType.Hand, 100f, 499, 1)]
    [InlineData(WeaponType.Hand, 100f, 500, 1)]
    [InlineData(WeaponType.Rikishi, 99f, 0, 1)]
    [InlineData(WeaponType.Rikishi, 100f, 0, 500)]
    public void Below_100_or_below_1_the_base_term_is_1_whatever_the_strength_and_defence(WeaponType type, float ap, int def, int expected)
    {
        // STR 5000: at AP 100 the base term would be 500 minus the defence
        var (d, _) = DamageRule.Compute(new DamageRule.Blow(type, ap, 1000f, 1000, 5000, def, 0, 0, 0, false));
        Assert.Equal(expected, d);
    }

    [Fact]
    public void Additional_damage_is_added_after_the_factors_and_before_truncation()
    {
        // full sword, no crit: 101.818… + 10
        var (d, _) = DamageRule.Compute(new DamageRule.Blow(WeaponType.Sword, 1000f, 1000f, 1000, 20, 5, 10, 2, 10, false));
        Assert.Equal(111, d);
    }

    [Fact]
    public void Full_gauge_bonus_needs_the_weapons_own_maximum_not_the_start_value()
    {
        // a gauge clamped to a 1250 maximum (大型の) while the read-out's maximum says 1000 is not "full"
        var (atMax, _) = DamageRule.Compute(new DamageRule.Blow(WeaponType.Axe, 1250f, 1250f, 1250, 20, 5, 10, 2, 0, false));
        var (notMax, _) = DamageRule.Compute(new DamageRule.Blow(WeaponType.Axe, 1250f, 1250f, 1500, 20, 5, 10, 2, 0, false));
        Assert.Equal(83, atMax); // 1250 / 1000 × 47 × 1.5 − 5
        Assert.Equal(53, notMax); // 1250 / 1000 × 47 − 5
    }
}
