using Nokra.Game.Core;

namespace Nokra.Game.Battle;

/// <summary>
/// The damage of one attack with the equipped weapon, by weapon type. All arithmetic is in single
/// precision, as the game has always computed it; the result is truncated toward zero.
/// </summary>
public static class DamageRule
{
    /// <summary>What goes into one blow.</summary>
    public readonly record struct Blow(
        WeaponType type, float AP, float maxPower, int maxGauge, int STR, int enemyDef,
        int basicAtk, int randomRoll, int additionalDamage, bool crit);

    /// <summary>The damage and whether the blow plays the critical-hit sound.</summary>
    public static (int damage, bool critSound) Compute(in Blow b)
    {
        float @base = b.AP / b.maxPower * b.STR - b.enemyDef;
        if (@base < 1f || b.AP < 100f) @base = 1f;
        float power = @base + b.basicAtk + b.randomRoll + b.STR;
        bool full = b.AP == b.maxGauge;
        float raw;
        bool sound = false;
        switch (b.type)
        {
            case WeaponType.Hand:
                raw = @base;
                sound = b.crit;
                break;
            case WeaponType.Dagger:
                raw = power * (b.AP + 20f) / 1000f;
                if (b.crit) sound = true;
                else raw = Math.Max(0f, raw - b.enemyDef);
                break;
            case WeaponType.Sword:
            {
                float e = b.AP < 100f ? 4000f : b.AP < 500f ? 600f : 550f;
                raw = b.AP / e * power;
                if (full) raw *= 1.25f;
                if (b.crit) { raw *= 1.75f; sound = true; }
                else raw = Math.Max(0f, raw - b.enemyDef);
                break;
            }
            case WeaponType.Axe:
            {
                float e = b.AP < 200f ? 15000f : b.AP < 500f ? 2500f : b.AP < 750f ? 1500f : 1000f;
                raw = b.AP / e * power;
                if (full) raw *= 1.5f;
                if (b.crit) { raw *= 2f; sound = true; }
                else raw = Math.Max(0f, raw - b.enemyDef);
                break;
            }
            default: // Rikishi and anything else: the base term, no critical sound
                raw = @base;
                break;
        }
        return ((int)(raw + b.additionalDamage), sound);
    }
}
