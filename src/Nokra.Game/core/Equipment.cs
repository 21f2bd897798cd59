using System.Text.Json.Serialization;

namespace Nokra.Game.Core;

/// <summary>How a weapon deals its damage; <see cref="Hand"/> is bare hands.</summary>
public enum WeaponType { Hand = 0, Dagger = 1, Sword = 2, Axe = 3, Rikishi = 4 }

/// <summary>The rarity of a piece. Generation never makes <see cref="named"/>; it counts like common.</summary>
public enum Rarelity { common = 0, rare = 1, epic = 2, legendary = 3, named = 4 }

/// <summary>The prefix a weapon carries before its name, with its fixed effect.</summary>
public enum WeaponBonus
{
    無し = 0,
    疾風の = 1,
    迅雷の = 2,
    韋駄天の = 3,
    大型の = 4,
    巨大な = 5,
    鉄巨人の = 6,
    火の = 7,
    業火の = 8,
    爆炎の = 9,
    錆びた = 10,
    駄作の = 11,
    折れた = 12,
}

/// <summary>A weapon template, "_RpgElement/Weapon/" followed by its asset name.</summary>
public sealed class WeaponInfo
{
    public string Name = "";
    public WeaponType Type;
    public int BaseAtk;
    public int RandomAtk;
    public int MaxPowerGage;
    public int BuyValue;
    public int SellValue;

    /// <summary>The template's asset name (its file name), filled in by <see cref="Load"/>.</summary>
    [JsonIgnore] public string AssetName { get; set; } = "";

    public const string Folder = "_RpgElement/Weapon/";

    /// <summary>The weapon template of that asset name; null (logged) when it is missing or malformed.</summary>
    public static WeaponInfo? Load(string assetName)
    {
        var info = Nokra.Engine.Content.Resources.Load<WeaponInfo>(Folder + assetName);
        if (info != null) { info.Name ??= ""; info.AssetName = Nokra.Engine.Content.Resources.StoredAssetName(Folder + assetName) ?? assetName; }
        return info;
    }
}

/// <summary>An owned weapon's copy of its template.</summary>
public sealed class WeaponBase
{
    public string Name = "";
    public WeaponType Type;
    public int BaseAtk;
    public int RandomAtk;
    public int MaxPowerGage;
    public int BuyValue;
    public int SellValue;

    public WeaponBase() { }

    public WeaponBase(WeaponInfo info)
    {
        Name = info.Name ?? "";
        Type = info.Type;
        BaseAtk = info.BaseAtk;
        RandomAtk = info.RandomAtk;
        MaxPowerGage = info.MaxPowerGage;
        BuyValue = info.BuyValue;
        SellValue = info.SellValue;
    }
}

/// <summary>An owned weapon: a snapshot of its template with a rarity and a prefix.</summary>
public sealed class Weapon
{
    public WeaponBase weaponBase = new();
    public Rarelity rarelity = Rarelity.common;
    public WeaponBonus Bonus = WeaponBonus.無し;

    public Weapon() { }
}

/// <summary>An armour template, "_RpgElement/Armor/" followed by its asset name.</summary>
public sealed class ArmorInfo
{
    public string Name = "";
    public int Def;
    public int BuyValue;
    public int SellValue;

    [JsonIgnore] public string AssetName { get; set; } = "";

    public const string Folder = "_RpgElement/Armor/";

    /// <summary>The armour template of that asset name; null (logged) when it is missing or malformed.</summary>
    public static ArmorInfo? Load(string assetName)
    {
        var info = Nokra.Engine.Content.Resources.Load<ArmorInfo>(Folder + assetName);
        if (info != null) { info.Name ??= ""; info.AssetName = Nokra.Engine.Content.Resources.StoredAssetName(Folder + assetName) ?? assetName; }
        return info;
    }
}

/// <summary>One entry of the armour bonus pool: a name put before the armour's and six attribute bonuses.</summary>
public sealed class ArmorBonusInfo
{
    public string Name = "";
    public int STR;
    public int INT;
    public int DEX;
    public int CON;
    public int POW;
    public int LUK;

    public const string Folder = "_RpgElement/ArmorBonus";
}

/// <summary>An owned armour's copy of its template.</summary>
public sealed class ArmorBase
{
    public string Name = "";
    public int Def;
    public int BuyValue;
    public int SellValue;

    public ArmorBase() { }

    public ArmorBase(ArmorInfo info)
    {
        Name = info.Name ?? "";
        Def = info.Def;
        BuyValue = info.BuyValue;
        SellValue = info.SellValue;
    }
}

/// <summary>An owned armour: a snapshot of its template, a rarity and a bonus name with six attribute bonuses.</summary>
public sealed class Armor
{
    public ArmorBase Base = new();
    public Rarelity rarelity = Rarelity.common;
    public string BONUS_NAME = "";
    public int STR_BONUS;
    public int INT_BONUS;
    public int DEX_BONUS;
    public int CON_BONUS;
    public int POW_BONUS;
    public int LUK_BONUS;

    public Armor() { }
}
