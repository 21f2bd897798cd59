using System.Globalization;
using Nokra.Engine.Host;
using Nokra.Game.Core;

namespace RPGTools;

/// <summary>
/// Percentage rolls. A chance keeps exactly the decimals it is written with: 50 is drawn from 0 … 99,
/// 33.3 from 0 … 999 and 0.5 from 0 … 999. Each roll draws one integer from the shared random source.
/// </summary>
public static class Culc
{
    /// <summary>At most this many decimals count, so that 100 × 10^decimals stays inside 32 bits.</summary>
    public const int MaxDecimals = 7;

    /// <summary>The robe that lifts the 99 % cap of attribute checks.</summary>
    public const string UncappedRobe = "破魔の衣";

    /// <summary>True with a chance of <paramref name="percent"/> per cent (clamped to 0 … 100).</summary>
    public static bool DetectFromPercent(float percent)
    {
        if (float.IsNaN(percent)) percent = 0;
        if (percent > 100) percent = 100;
        else if (percent < 0) percent = 0;
        return Roll(percent);
    }

    /// <summary>Like <see cref="DetectFromPercent"/>, but above 99 the chance is 99 unless the robe is worn.</summary>
    public static bool DetectFromPercentMax99(float percent)
    {
        if (float.IsNaN(percent)) percent = 0;
        if (percent > 99 && Player.Armor.Base.Name != UncappedRobe) percent = 99;
        else if (percent < 0) percent = 0;
        // with the robe, 100 or more always succeeds; capping here keeps the threshold in range
        if (percent > 100) percent = 100;
        return Roll(percent);
    }

    /// <summary>How many decimals a chance is written with: its single-precision text (7 significant digits,
    /// invariant culture), counted after the point; an exponent form counts the decimals it stands for.
    /// Never more than <see cref="MaxDecimals"/>.</summary>
    public static int Decimals(float percent)
    {
        var text = percent.ToString("G7", CultureInfo.InvariantCulture);
        int exponent = 0;
        var e = text.IndexOfAny(new[] { 'E', 'e' });
        if (e >= 0)
        {
            exponent = int.Parse(text[(e + 1)..], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);
            text = text[..e];
        }
        var dot = text.IndexOf('.');
        int d = (dot < 0 ? 0 : text.Length - dot - 1) - exponent;
        return Math.Clamp(d, 0, MaxDecimals);
    }

    private static bool Roll(float percent)
    {
        int d = Decimals(percent);
        int scale = 1;
        for (int i = 0; i < d; i++) scale *= 10;
        float threshold = percent * scale;
        int limit = (int)threshold;
        int draw = GameRandom.Shared.Range(0, 100 * scale);
        return draw < limit;
    }
}
