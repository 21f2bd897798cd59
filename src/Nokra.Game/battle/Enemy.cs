using Nokra.Engine.Content;
using Nokra.Engine.Host;
using Nokra.Engine.Storage;
using Nokra.Game.Core;
using RPGTools;

namespace Nokra.Game.Battle;

/// <summary>
/// The enemy of the current battle. Everything but <see cref="maxHp"/> lives in the stores and is read
/// afresh at every access, so a battle cut short by a pause, a quit or a kill resumes where it was.
/// The template getters load the template again at each call.
/// </summary>
public static class Enemy
{
    public const string HpKey = "enemHpKeey";
    public const string ManjuuKey = "enemManjuu";
    public const string FileNameKey = "EneInFiKey";
    public const string BackEventKeyKey = SettingKeys.BattleReturn;
    public const string DefaultEnemy = "slime";

    private static SaveStore Save => SaveStore.Current;

    /// <summary>Current hit points; never stored below 0.</summary>
    public static int Hp
    {
        get => SavedInt.ReadOrInit(HpKey);
        set => Save.Save(Math.Max(value, 0), HpKey);
    }

    /// <summary>Healing items the character may still eat in this battle.</summary>
    public static int Manjuu
    {
        get => SavedInt.ReadOrInit(ManjuuKey);
        set => Save.Save(value, ManjuuKey);
    }

    /// <summary>File name of the current template under "_RpgElement/Enemy/".</summary>
    public static string enemyInfoFileName
    {
        get => SavedInt.ReadOrInit(FileNameKey, DefaultEnemy);
        set => Save.Save(value ?? "", FileNameKey);
    }

    /// <summary>The event key the story loads after a won battle.</summary>
    public static string backEventKey
    {
        get => SettingsStore.Current.GetString(BackEventKeyKey);
        set => SettingsStore.Current.SetString(BackEventKeyKey, value ?? "");
    }

    private sealed class MemoryOnly { public int maxHp = 1; }
    private static readonly MemoryOnly outsideHost = new();
    private static MemoryOnly Memory => GameHost.Current?.Slot<MemoryOnly>() ?? outsideHost;

    /// <summary>Starting hit points of the current enemy, kept in memory only (1 after a restart);
    /// used for the colour of its name.</summary>
    public static int maxHp { get => Memory.maxHp; set => Memory.maxHp = value; }

    public static bool isAlive => Hp > 0;

    /// <summary>The current template; null (logged) when it is missing or malformed. It is read once per
    /// enemy and read again when any content file changes (an author's save, F5), so the battle's
    /// every-frame reads of its speed cost no parsing. Treat it as read-only.</summary>
    public static EnemyInfo? Info
    {
        get
        {
            var store = Resources.Store;
            var name = enemyInfoFileName;
            var c = infoCache;
            if (c != null && ReferenceEquals(c.Store, store) && c.Version == store.Version && c.Name == name) return c.Info;
            var info = EnemyInfo.Load(name);
            infoCache = new InfoCache(store, store.Version, name, info);
            return info;
        }
    }

    private sealed record InfoCache(ContentStore Store, int Version, string Name, EnemyInfo? Info);
    private static InfoCache? infoCache;

    public static string? Name => Info?.EnemyName;
    public static int BGM => Info?.BGM ?? 0;
    public static string textureName => Info?.texture ?? "";
    public static int Atk => Info?.atk ?? 0;
    public static int Def => Info?.def ?? 0;
    public static int Speed => Info?.attackSpeed ?? 0;
    public static int Gold => Info?.gold ?? 0;
    public static int Exp => Info?.exp ?? 0;

    /// <summary>The drop roll: the rows are tried in order, each with its own chance, and the first
    /// success is the drop; no later row is rolled. Null when nothing dropped.</summary>
    public static ItemDrop? getItemDrop()
    {
        var info = Info;
        if (info == null) return null;
        foreach (var row in info.dropTable)
        {
            if (row?.item == null) continue;
            if (Culc.DetectFromPercent(row.percent)) return row;
        }
        return null;
    }

    /// <summary>Makes a template the current enemy: full hit points, and three healing items to eat
    /// (ninety-nine for a 横綱).</summary>
    public static void setEnemy(EnemyInfo info)
    {
        Hp = info.hp;
        maxHp = info.hp;
        if (string.IsNullOrEmpty(info.fileName)) Log.Warn($"Enemy '{info.EnemyName}' has no template file name; a resumed battle will not find it");
        enemyInfoFileName = info.fileName;
        Manjuu = Player.job == Job.横綱 ? 99 : 3;
    }
}
