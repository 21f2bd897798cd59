using System.Runtime.CompilerServices;
using Nokra.Engine.Host;
using Nokra.Engine.Storage;

namespace Nokra.Game.Core;

/// <summary>
/// The current character. Holds nothing itself: every property reads or writes the save store at each
/// access, so whatever one screen writes every other sees at once and a kill loses nothing.
/// </summary>
public static class Player
{
    public const string weaponKey = "wepowepo";
    public const string armorKey = "amaama";
    public const string jobKey = "JOB";
    public const string SPkey = "STAPO";
    public const string ExpKey = "EXP";
    public const string genderKey = "GENDER";
    public const string goldKey = "GOLD";
    public const string chpKey = "CurrentHp";
    public const string mhpKey = "MaxHp";
    public const string mpKey = "Mp";
    public const string strKey = "STR";
    public const string conKey = "CON";
    public const string dexKey = "DEX";
    public const string intKey = "INT";
    public const string powKey = "POW";
    public const string lukKey = "LUK";

    public const int MaxGold = 2000000000;
    public const int MaxMp = 12000;

    /// <summary>Experience needed to leave each level; the last entry only fills the bar at level 10.</summary>
    public static IReadOnlyList<int> ReqExp { get; } = Array.AsReadOnly(new[] { 5, 25, 100, 200, 400, 800, 1600, 3200, 6400, 1 });

    private static SaveStore Store => SaveStore.Current;

    public static Job job
    {
        // the store keeps a job as its number; a missing job is written as 無職 (0)
        get => (Job)SavedInt.ReadOrInit(jobKey, (int)Job.無職);
        set => Store.Save(value, jobKey);
    }

    public static int StatsPoint { get => SavedInt.ReadOrInit(SPkey); set => Store.Save(value, SPkey); }
    public static int EXP { get => SavedInt.ReadOrInit(ExpKey); set => Store.Save(value, ExpKey); }
    public static int Gender { get => SavedInt.ReadOrInit(genderKey); set => Store.Save(value, genderKey); }

    public static int Gold
    {
        get => SavedInt.ReadOrInit(goldKey);
        set => Store.Save(Math.Clamp(value, 0, MaxGold), goldKey);
    }

    /// <summary>Every gain (or loss) of money: added without wrapping round, then clamped as the setter does,
    /// so a rich character's reward stops at the cap instead of turning into debt.</summary>
    public static void AddGold(int amount) => Gold = SavedInt.Add(Gold, amount);

    public static int CurrentHp
    {
        get => SavedInt.ReadOrInit(chpKey);
        // a maximum below 0 (a base lowered by events) leaves 0, never an inverted range
        set => Store.Save(Math.Max(0, Math.Min(value, MaxHp)), chpKey);
    }

    public static int maxBaseHp { get => SavedInt.ReadOrInit(mhpKey); set => Store.Save(value, mhpKey); }

    public static int MaxHp => SavedInt.Add(SavedInt.Add(maxBaseHp, (int)Math.Clamp(2L * CON, int.MinValue, int.MaxValue)), LEVEL);

    public static int Mp
    {
        get => gauge.TryGetValue(Store, out var held) ? held.Value : SavedInt.ReadOrInit(mpKey);
        set { gauge.Remove(Store); Store.Save(Math.Clamp(value, 0, MaxMp), mpKey); }
    }

    // The skill gauge fills at every frame of a fight. Its newest value is held here, for each game's
    // save, and reaches the save when the fight says so (a few times a second, at once when full) and
    // at every pause, quit, snapshot and battle end; every read of Mp sees the newest value.
    private static readonly ConditionalWeakTable<SaveStore, StrongBox<int>> gauge = new();

    /// <summary>The gauge's new value; written to the save now only when <paramref name="save"/>.</summary>
    public static void ChargeMp(int value, bool save)
    {
        var store = Store;
        gauge.AddOrUpdate(store, new StrongBox<int>(Math.Clamp(value, 0, MaxMp)));
        if (save) SaveMp();
    }

    /// <summary>Writes a gauge value held back by <see cref="ChargeMp"/> (nothing when there is none).</summary>
    public static void SaveMp()
    {
        var store = Store;
        if (!gauge.TryGetValue(store, out var held)) return;
        gauge.Remove(store);
        store.Save(held.Value, mpKey);
    }

    public static int STR { get => Attribute(strKey, WornArmor?.STR_BONUS ?? 0); set => SetAttribute(strKey, value); }
    public static int CON { get => Attribute(conKey, WornArmor?.CON_BONUS ?? 0); set => SetAttribute(conKey, value); }
    public static int DEX { get => Attribute(dexKey, WornArmor?.DEX_BONUS ?? 0); set => SetAttribute(dexKey, value); }
    public static int INT { get => Attribute(intKey, WornArmor?.INT_BONUS ?? 0); set => SetAttribute(intKey, value); }
    public static int POW { get => Attribute(powKey, WornArmor?.POW_BONUS ?? 0); set => SetAttribute(powKey, value); }
    public static int LUK { get => Attribute(lukKey, WornArmor?.LUK_BONUS ?? 0); set => SetAttribute(lukKey, value); }

    // the armour worn, null for none: no armour gives no bonus, so the attributes need not make the
    // no-armour armour from its template at every read (a fight reads them every frame)
    private static Armor? WornArmor => RecordJson.Load<Armor>(armorKey);

    private static int Attribute(string key, int armorBonus) => SavedInt.Add(SavedInt.ReadOrInit(key), armorBonus);
    private static void SetAttribute(string key, int value) => Store.Save(value <= 0 ? 1 : value, key);

    /// <summary>The equipped weapon; bare hands when none is (nothing is written).</summary>
    public static Weapon Weapon
    {
        get => RecordJson.Load<Weapon>(weaponKey) ?? WeaponManager.BareHands();
        set => Store.Save(RecordJson.ToJson(value), weaponKey);
    }

    /// <summary>The equipped armour; no armour when none is (nothing is written).</summary>
    public static Armor Armor
    {
        get => WornArmor ?? ArmorManager.NoArmor();
        set => Store.Save(RecordJson.ToJson(value), armorKey);
    }

    public static bool IsAlive => CurrentHp > 0;

    /// <summary>1 below 5 experience, then one more at each threshold of <see cref="ReqExp"/>, 10 from 6400.</summary>
    public static int LEVEL => LevelOf(EXP);

    public static int LevelOf(int exp)
    {
        for (int level = 1; level <= 9; level++)
            if (exp < ReqExp[level - 1]) return level;
        return 10;
    }

    /// <summary>Cumulative experience against the next threshold (6400 or more at level 10, a full bar).</summary>
    public static float getExpPercentage()
    {
        var exp = EXP;
        return (float)exp / ReqExp[LevelOf(exp) - 1];
    }

    /// <summary>Adds experience; leaving level l is worth l attribute points. True if the level changed.</summary>
    public static bool AddExp(int exp)
    {
        int old = LEVEL;
        EXP = SavedInt.Add(EXP, exp);
        int now = LEVEL;
        if (now == old) return false;
        for (int l = old; l < now; l++) addStatsPoint(l);
        return true;
    }

    public static void addStatsPoint(int lv) => StatsPoint = SavedInt.Add(StatsPoint, lv);

    private static string? AttributeKey(xEventType stats) => stats switch
    {
        xEventType.STR => strKey,
        xEventType.CON => conKey,
        xEventType.DEX => dexKey,
        xEventType.INT => intKey,
        xEventType.POW => powKey,
        xEventType.LUK => lukKey,
        _ => null,
    };

    /// <summary>An event's change of one stored attribute (the armour takes no part); other types do nothing.</summary>
    public static void statsChanger(xEventType stats, int value)
    {
        var key = AttributeKey(stats);
        if (key == null) return;
        var sum = SavedInt.Add(SavedInt.ReadOrZero(key), value);
        Store.Save(sum <= 0 ? 1 : sum, key);
    }

    public static void plusSTR() => SpendPoint(strKey);
    public static void plusINT() => SpendPoint(intKey);
    public static void plusCON() => SpendPoint(conKey);
    public static void plusDEX() => SpendPoint(dexKey);
    public static void plusLUK() => SpendPoint(lukKey);
    public static void plusPOW() => SpendPoint(powKey);

    private static void SpendPoint(string key)
    {
        var points = StatsPoint;
        if (points <= 0) return;
        StatsPoint = points - 1;
        Store.Save(SavedInt.Add(SavedInt.ReadOrZero(key), 1), key);
    }

    public static void HazusWeapon() => Store.Delete(weaponKey);
    public static void HazusArmor() => Store.Delete(armorKey);

    /// <summary>Ends the current life: no hit points, CON down to 1, the equipped pair lost.</summary>
    public static void Die()
    {
        CurrentHp = 0;
        CON = 0;
        Store.Delete(armorKey);
        Store.Delete(weaponKey);
    }
}

/// <summary>Story flags: a flag is on while its tag exists in the file "Flagment".</summary>
public static class Flag
{
    public const string flagKey = "Flagment?tag=";
    public const string flagKey2 = "Flagment2?tag=";
    public const string FlagFile = "Flagment";

    public static bool check(string keyCode) => SaveStore.Current.Exists(flagKey + keyCode);
    public static void On(string keyCode) => SaveStore.Current.Save(1, flagKey + keyCode);

    /// <summary>Turns every flag off at once.</summary>
    public static void reset()
    {
        Log.Info("FlagDelete");
        SaveStore.Current.Delete(FlagFile);
    }
}

/// <summary>The rare currency. It lives in the settings store, apart from the save keys, so that no death,
/// new game or character deletion touches it.</summary>
public static class Vip
{
    public const string CultaKey = SettingKeys.Culta;

    public static int Culta
    {
        get => SettingsStore.Current.GetInt(CultaKey);
        set => SettingsStore.Current.SetInt(CultaKey, value);
    }
}
