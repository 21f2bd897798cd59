/*
 * Pins down how Culc turns a percentage into a yes or no. The number of decimals in the percentage
 * sets the size of an integer range, and a draw from the shared random source succeeds when it
 * falls below the scaled threshold. Most tests build a CoreHost, script the next draw and check
 * both sides of a threshold; two others use a fixed seed and count outcomes over many rolls.
 */
using Nokra.Game.Core;
using RPGTools;
using Xunit;

namespace Nokra.Tests.Core;

public class CulcTests
{
    [Theory]
    [InlineData(50f, 0)]
    [InlineData(33.3f, 1)]
    [InlineData(12.25f, 2)]
    [InlineData(0.5f, 1)]
    [InlineData(100f, 0)]
    [InlineData(0f, 0)]
    [InlineData(99.95f, 2)]
    [InlineData(0.0001f, 4)]
    [InlineData(1e-7f, 7)]          // written "1E-07": seven decimals
    [InlineData(1.234567e-5f, 7)]   // would be eleven; bounded
    [InlineData(0.01234567f, 7)]    // would be eight; bounded
    public void The_decimals_come_from_the_seven_digit_text_and_stay_within_the_bound(float percent, int decimals)
        => Assert.Equal(decimals, Culc.Decimals(percent));

    [Fact]
    public void The_decimals_do_not_depend_on_the_machine_language()
    {
        var saved = System.Globalization.CultureInfo.CurrentCulture;
        try
        {
            // The invariant culture is read-only, so its separator can be changed only on a clone.
            // The finally block puts the old culture back, or later tests on this thread would
            // format numbers with a comma.
            var comma = (System.Globalization.CultureInfo)System.Globalization.CultureInfo.InvariantCulture.Clone();
            comma.NumberFormat.NumberDecimalSeparator = ",";
            System.Globalization.CultureInfo.CurrentCulture = comma;
            Assert.Equal(2, Culc.Decimals(12.25f));
        }
        finally { System.Globalization.CultureInfo.CurrentCulture = saved; }
    }

    // (chance, scripted draw, success); a draw beyond the range is clamped to its top, so the
    // boundary rows show the size of the range as well as the threshold
    [Theory]
    [InlineData(50f, 49, true)]
    [InlineData(50f, 50, false)]
    [InlineData(0.5f, 4, true)]
    [InlineData(0.5f, 5, false)]
    [InlineData(33.3f, 332, true)]
    [InlineData(33.3f, 333, false)]
    [InlineData(99.95f, 9994, true)]
    [InlineData(99.95f, 9995, false)]
    [InlineData(99.95f, 1000000, false)]
    [InlineData(12.25f, 1224, true)]
    [InlineData(12.25f, 1225, false)]
    [InlineData(0f, 0, false)]
    [InlineData(-5f, 0, false)]
    [InlineData(100f, int.MaxValue, true)]
    [InlineData(150f, int.MaxValue, true)]
    [InlineData(float.NaN, 0, false)]
    [InlineData(float.PositiveInfinity, int.MaxValue, true)]
    public void A_roll_succeeds_below_the_threshold(float percent, int draw, bool success)
    {
        using var h = new CoreHost();
        h.Script(draw);
        // The range is 100 times ten to the number of decimals. For 99.95 that is 10,000 with a
        // threshold of 9,995, so a draw of 1,000,000 is clamped to 9,999 and fails.
        Assert.Equal(success, Culc.DetectFromPercent(percent));
    }

    [Fact]
    public void Half_a_percent_succeeds_about_once_in_two_hundred()
    {
        using var h = new CoreHost(seed: 5);
        int hits = 0;
        for (int i = 0; i < 200000; i++) if (Culc.DetectFromPercent(0.5f)) hits++;
        // 1,000 hits are expected, with a standard deviation near 32, so the band leaves more than
        // four deviations on either side.
        Assert.InRange(hits, 850, 1150);
    }

    [Fact]
    public void Tiny_chances_with_many_digits_roll_without_overflow()
    {
        // Seven decimals make a range of 1,000,000,000, which still fits an int; eleven would need
        // ten trillion.
        using var h = new CoreHost();
        h.Script(0);
        Assert.True(Culc.DetectFromPercent(1.234567e-5f));     // threshold 123 of 1 000 000 000
        h.Script(123);
        Assert.False(Culc.DetectFromPercent(1.234567e-5f));
        h.Script(int.MaxValue);
        Assert.False(Culc.DetectFromPercent(1.234567e-5f));
    }

    [Theory]
    [InlineData("革の鎧", 120f, 98, true)]
    [InlineData("革の鎧", 120f, 99, false)]
    [InlineData("革の鎧", 99.5f, 98, true)]
    [InlineData("革の鎧", 99.5f, 99, false)]
    [InlineData("革の鎧", 99f, 99, false)]
    [InlineData("破魔の衣", 120f, int.MaxValue, true)]
    [InlineData("破魔の衣", 100f, int.MaxValue, true)]
    [InlineData("破魔の衣", 99.5f, 994, true)]
    [InlineData("破魔の衣", 99.5f, 995, false)]
    [InlineData("破魔の衣", -1f, 0, false)]
    [InlineData("革の鎧", -1f, 0, false)]
    public void Attribute_checks_cap_at_ninety_nine_unless_the_robe_is_worn(string armour, float percent, int draw, bool success)
    {
        using var h = new CoreHost();
        Player.Armor = new Armor { Base = new ArmorBase { Name = armour } };
        h.Script(draw);
        // Without the robe 99.5 is first cut to 99, a whole number, so the range is 100 and a draw
        // of 99 fails. With it 99.5 stands, the range is 1,000 and draws up to 994 succeed.
        Assert.Equal(success, Culc.DetectFromPercentMax99(percent));
    }

    [Fact]
    public void A_capped_chance_of_120_fails_about_once_in_a_hundred_without_the_robe()
    {
        using var h = new CoreHost(seed: 9);
        Player.Armor = new Armor { Base = new ArmorBase { Name = "革の鎧" } };
        int fails = 0;
        for (int i = 0; i < 20000; i++) if (!Culc.DetectFromPercentMax99(120f)) fails++;
        Assert.InRange(fails, 140, 260);
        // The robe is recognised by its base name, so the soul template serves here whatever
        // rarity makeArmor rolls for it.
        Player.Armor = ArmorInfo.Load("soul") is { } robe ? ArmorManager.makeArmor(robe) : throw new Exception("robe template missing");
        for (int i = 0; i < 2000; i++) Assert.True(Culc.DetectFromPercentMax99(120f));
    }
}
