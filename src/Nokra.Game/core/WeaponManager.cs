/*
 * Creates weapons and armour from templates and works out the names and figures shown or fought
 * with. Both make methods wrap the template in a base object, draw a rarity through the shared
 * roll, stop there for a common item, and otherwise draw a bonus. The getters recompute from base,
 * rarity and bonus on each call and store nothing, so a changed item needs no refresh. The rolls
 * read the player's current luck, and the two "is no" checks look at what the player has equipped.
 */
using Nokra.Engine.Host;

namespace Nokra.Game.Core;

/// <summary>Rarity roll shared by weapons and armour: 0 … 999 plus five times the luck.</summary>
internal static class RarityRoll
{
    /// <summary>
    /// At luck 0, draws 0 to 500 are common, 501 to 850 rare, 851 to 990 epic and 991 to 999
    /// legendary. Luck 20 adds 100, so common then needs a draw of 400 or less.
    /// </summary>
    public static Rarelity Roll()
    {
        // The long factor keeps a very large luck from overflowing the sum.
        long r = GameRandom.Shared.Range(0, 1000) + 5L * Player.LUK;
        if (r >= 991) return Rarelity.legendary;
        if (r >= 851) return Rarelity.epic;
        if (r >= 501) return Rarelity.rare;
        return Rarelity.common;
    }
}

/// <summary>Makes weapons and derives every number the battle and the menus show of one.</summary>
public static class WeaponManager
{
    public const string BareHandsName = "素手";
    public const string BareHandsTemplate = "0";

    public static readonly IReadOnlyList<WeaponBonus> TopPool = new[] { WeaponBonus.爆炎の, WeaponBonus.業火の, WeaponBonus.韋駄天の };
    /// <summary>
    /// Entries are picked evenly by index, so a repeated one weighs more: 迅雷の comes up in two of
    /// four picks here, and 大型の in two of three below.
    /// </summary>
    public static readonly IReadOnlyList<WeaponBonus> HighPool = new[] { WeaponBonus.火の, WeaponBonus.鉄巨人の, WeaponBonus.迅雷の, WeaponBonus.迅雷の };
    public static readonly IReadOnlyList<WeaponBonus> MiddlePool = new[] { WeaponBonus.大型の, WeaponBonus.大型の, WeaponBonus.疾風の };
    public static readonly IReadOnlyList<WeaponBonus> LowPool = new[] { WeaponBonus.折れた, WeaponBonus.錆びた };

    /// <summary>A new weapon from a template, with a luck-weighted rarity and, above common, a prefix.</summary>
    public static Weapon makeWeapon(WeaponInfo BASE)
    {
        var weapon = new Weapon { weaponBase = new WeaponBase(BASE) };
        weapon.rarelity = RarityRoll.Roll();
        if (weapon.rarelity == Rarelity.common)
        {
            weapon.Bonus = WeaponBonus.無し;
            return weapon;
        }
        // This draw is independent of the rarity, so a legendary weapon can still be broken or
        // rusty. Luck counts twice here, not five times; at luck 0, draws of 300 or less land in
        // the low pool.
        long r = GameRandom.Shared.Range(0, 1000) + 2L * Player.LUK;
        var pool = r >= 991 ? TopPool : r >= 851 ? HighPool : r >= 301 ? MiddlePool : LowPool;
        weapon.Bonus = pool[GameRandom.Shared.Range(0, pool.Count)];
        return weapon;
    }

    /// <summary>A fresh bare-hands weapon from the template "_RpgElement/Weapon/0".</summary>
    public static Weapon BareHands()
    {
        // The fallback carries the bare-hands name because isNoWeapon recognises the state by that
        // name alone.
        var info = WeaponInfo.Load(BareHandsTemplate)
            ?? new WeaponInfo { Name = BareHandsName, Type = WeaponType.Hand };
        return new Weapon { weaponBase = new WeaponBase(info), rarelity = Rarelity.common, Bonus = WeaponBonus.無し };
    }

    public static string getWeaponName(Weapon weapon)
    {
        var name = weapon.weaponBase.Name ?? "";
        // A value outside the enum would print as a bare number, so the prefix is dropped. For
        // defined values the member's identifier is the displayed text, and renaming a member
        // changes what the player reads.
        if (weapon.Bonus == WeaponBonus.無し || !Enum.IsDefined(weapon.Bonus)) return name;
        return weapon.Bonus + " " + name;
    }

    public static bool isNoWeapon() => Player.Weapon.weaponBase.Name == BareHandsName;

    private static float RarityFactor(Rarelity r) => r switch
    {
        Rarelity.rare => 1.1f,
        Rarelity.epic => 1.25f,
        Rarelity.legendary => 1.5f,
        _ => 1f,
    };

    /// <summary>Base attack times the rarity factor and a bad prefix's factor, in single precision, truncated.</summary>
    public static int getWeaponBasicAtk(Weapon weapon)
    {
        // Base 15, rare and rusty: 15 × 1.1 × 0.8 = 13.2, which gives 13. Truncating only at the
        // end keeps the fraction between the two factors.
        float atk = weapon.weaponBase.BaseAtk;
        atk *= RarityFactor(weapon.rarelity);
        switch (weapon.Bonus)
        {
            case WeaponBonus.錆びた: atk *= 0.8f; break;
            case WeaponBonus.駄作の: atk *= 0.6f; break;
            case WeaponBonus.折れた: atk *= 0.2f; break;
        }
        return (int)atk;
    }

    public static int getWeaponRandomAtk(Weapon weapon) => weapon.weaponBase.RandomAtk;

    public static int getWeaponAdditionalDamage(Weapon weapon) => weapon.Bonus switch
    {
        WeaponBonus.火の => 5,
        WeaponBonus.業火の => 10,
        WeaponBonus.爆炎の => 15,
        _ => 0,
    };

    /// <summary>
    /// Leaves out the fire prefixes' additional damage: basic attack 16 with random part 4 shows
    /// 20, whatever the prefix adds.
    /// </summary>
    public static int getWeaponMaxDamageForWeaponPanel(Weapon weapon)
        => SavedInt.Add(getWeaponBasicAtk(weapon), getWeaponRandomAtk(weapon));

    public static int getWeaponMaxPowerGage(Weapon weapon) => SavedInt.Add(weapon.weaponBase.MaxPowerGage, weapon.Bonus switch
    {
        WeaponBonus.大型の => 250,
        WeaponBonus.巨大な => 500,
        WeaponBonus.鉄巨人の => 1000,
        _ => 0,
    });

    /// <summary>Where the power gauge falls back after an attack: a share of the maximum for the swift prefixes.</summary>
    public static int getWeaponMinPowerGage(Weapon weapon)
    {
        float share = weapon.Bonus switch
        {
            WeaponBonus.疾風の => 0.1f,
            WeaponBonus.迅雷の => 0.25f,
            WeaponBonus.韋駄天の => 0.4f,
            _ => 0f,
        };
        if (share == 0f) return 0;
        // A weapon has one prefix, so a swift one never also enlarges the maximum: with 1000 and
        // 迅雷の the result is 250.
        float min = getWeaponMaxPowerGage(weapon) * share;
        return (int)min;
    }

    /// <summary>
    /// These figures are written out by hand and must be changed together with the values in the
    /// methods above.
    /// </summary>
    public static string getWeaponBonusAdditionalText(WeaponBonus bonus) => bonus switch
    {
        WeaponBonus.疾風の => "最小ゲージ＋１０％",
        WeaponBonus.迅雷の => "最小ゲージ＋２５％",
        WeaponBonus.韋駄天の => "最小ゲージ＋４０％",
        WeaponBonus.大型の => "最大ゲージ＋２５０",
        WeaponBonus.巨大な => "最大ゲージ＋５００",
        WeaponBonus.鉄巨人の => "最大ゲージ＋１０００",
        WeaponBonus.火の => "追加ダメージ＋５",
        WeaponBonus.業火の => "追加ダメージ＋１０",
        WeaponBonus.爆炎の => "追加ダメージ＋１５",
        WeaponBonus.錆びた => "だいぶ錆びている。",
        WeaponBonus.駄作の => "出来が悪い。",
        WeaponBonus.折れた => "壊れている……。",
        _ => "",
    };
}

/// <summary>Makes armour and derives its name and defence.</summary>
public static class ArmorManager
{
    public const string NoArmorName = "なし";
    public const string NoArmorTemplate = "0";

    /// <summary>A new armour from a template; above common it takes one bonus of the pool.</summary>
    public static Armor makeArmor(ArmorInfo BASE)
    {
        var armor = new Armor { Base = new ArmorBase(BASE) };
        armor.rarelity = RarityRoll.Roll();
        if (armor.rarelity == Rarelity.common) return armor;
        var pool = Nokra.Engine.Content.Resources.LoadAll<ArmorBonusInfo>(ArmorBonusInfo.Folder);
        // An empty pool cannot be indexed; the armour keeps its rarity, and with it the defence
        // that getRatioDef adds.
        if (pool.Count == 0)
        {
            Log.Error($"The armour bonus pool {ArmorBonusInfo.Folder} is empty; {armor.Base.Name} gets no bonus");
            return armor;
        }
        var bonus = pool[GameRandom.Shared.Range(0, pool.Count)];
        armor.BONUS_NAME = bonus.Name ?? "";
        armor.STR_BONUS = bonus.STR;
        armor.INT_BONUS = bonus.INT;
        armor.DEX_BONUS = bonus.DEX;
        armor.CON_BONUS = bonus.CON;
        armor.POW_BONUS = bonus.POW;
        armor.LUK_BONUS = bonus.LUK;
        return armor;
    }

    /// <summary>A fresh no-armour armour from the template "_RpgElement/Armor/0".</summary>
    public static Armor NoArmor()
    {
        var info = ArmorInfo.Load(NoArmorTemplate) ?? new ArmorInfo { Name = NoArmorName };
        return new Armor { Base = new ArmorBase(info), rarelity = Rarelity.common };
    }

    public static string getArmorName(Armor armor) => (armor.BONUS_NAME ?? "") + (armor.Base.Name ?? "");

    public static bool isNoArmor() => Player.Armor.Base.Name == NoArmorName;

    /// <summary>
    /// Rarity adds a flat amount here, unlike the weapons' factor: defence 12 on an epic armour
    /// gives 22.
    /// </summary>
    public static int getRatioDef(Armor armor) => SavedInt.Add(armor.Base.Def, armor.rarelity switch
    {
        Rarelity.rare => 5,
        Rarelity.epic => 10,
        Rarelity.legendary => 20,
        _ => 0,
    });
}
