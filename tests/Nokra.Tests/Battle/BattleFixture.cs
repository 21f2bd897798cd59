using Nokra.Engine.Audio;
using Nokra.Engine.Host;
using Nokra.Engine.Scene;
using Nokra.Game.Audio;
using Nokra.Game.Battle;
using Nokra.Game.Core;
using Nokra.Tests.Engine;

namespace Nokra.Tests.Battle;

/// <summary>
/// A headless 20 fps host over the game's own battle templates (copied into a temporary content
/// folder together with silent sounds), with a scene that holds what a battle needs around it: a
/// full-screen "BattleParent", the "AudioManager" and a "CharaWindow". A test sets up the character
/// in the stores, starts a battle against a template and runs frames.
/// </summary>
public sealed class BattleFixture : IDisposable
{
    public static readonly string[] SoundNames =
    {
        "block", "boo", "boome", "chest", "crit", "cultadrop", "damage", "defeat", "dragon", "Encount", "equip",
        "fanSE", "Fukyou", "gus", "make_go", "menu_open", "moneyDrop", "pouring", "singasong", "sit", "swallow",
        "unryuEXP", "yakiman",
    };
    public static readonly string[] MusicNames = { "battle0", "battle1", "battle2", "Unryu", "0" };

    private readonly TempDir data;
    private readonly TempDir content = new();
    private readonly bool ownData;

    public BattleFixture(int seed = 1, Action<string>? addContent = null, string? dataDir = null)
    {
        ownData = dataDir == null;
        data = dataDir == null ? new TempDir() : null!;
        DataDir = dataDir ?? data.Path;
        CopyTree(Path.Combine(Repo.Content, "_RpgElement"), Path.Combine(content.Path, "_RpgElement"));
        CopyTree(Path.Combine(Repo.Content, "Battle"), Path.Combine(content.Path, "Battle"));
        CopyTree(Path.Combine(Repo.Content, "Enemy"), Path.Combine(content.Path, "Enemy"));
        WriteFile("_RpgElement/Weapon/0", """{ "Name": "素手", "Type": 0, "BaseAtk": 0, "RandomAtk": 0, "MaxPowerGage": 1000 }""", onlyIfMissing: true);
        WriteFile("_RpgElement/Armor/0", """{ "Name": "なし", "Def": 0 }""", onlyIfMissing: true);
        foreach (var s in SoundNames) WriteSound("SE/" + s, 0.3f);
        foreach (var m in MusicNames) WriteSound("BGM/" + m, 40f);
        addContent?.Invoke(content.Path);
        Seed = seed;
    }

    public int Seed { get; }
    public string DataDir { get; }
    public string ContentDir => content.Path;
    private GameHost? host;
    /// <summary>The running game; started on first use, so templates written before that are seen.</summary>
    public GameHost Host => host ??= NewHost();
    public RecordingAudio Audio { get; private set; } = null!;
    public World World => Host.World;
    public BattleManager? Battle { get; private set; }
    public Node BattleParent => World.FindIncludingInactive("BattleParent")!;

    private GameHost NewHost()
    {
        Audio = new RecordingAudio();
        var h = new GameHost(new GameHostOptions { DataDir = DataDir, ContentRoot = content.Path, Seed = Seed, EchoLog = false, Audio = Audio });
        h.Clock.TargetFrameRate = 20;
        h.World.RegisterScene("BattleTest", w =>
        {
            var root = w.CreateRoot("GameScene");
            root.Place(0, 0, Nokra.Engine.Ui.Canvas.Width, Nokra.Engine.Ui.Canvas.Height);
            root.AddChild("CharaWindow").Place(0, 0, Nokra.Engine.Ui.Canvas.Width, 110);
            root.AddChild("BattleParent").Place(0, 0, Nokra.Engine.Ui.Canvas.Width, Nokra.Engine.Ui.Canvas.Height);
            AudioManager.Build(root);
        });
        h.StartScene("BattleTest");
        h.Step();
        return h;
    }

    /// <summary>Ends the run without any notification, as a kill would, and starts again on the same data.</summary>
    public void Relaunch()
    {
        host?.Dispose();
        Battle = null;
        host = NewHost();
    }

    public void WriteTemplate(string path, string json, bool onlyIfMissing = false)
    {
        if (host != null) throw new InvalidOperationException("write content before the game starts: the content folder is indexed at start");
        var file = Path.Combine(content.Path, path + ".json");
        if (onlyIfMissing && File.Exists(file)) return;
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, json);
    }

    private void WriteFile(string path, string json, bool onlyIfMissing)
    {
        var file = Path.Combine(content.Path, path + ".json");
        if (onlyIfMissing && File.Exists(file)) return;
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, json);
    }

    private void WriteSound(string path, float seconds)
    {
        var file = Path.Combine(content.Path, path + ".wav");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllBytes(file, AudioAndContentTests.Wav(seconds, 2000));
    }

    private static void CopyTree(string from, string to)
    {
        if (!Directory.Exists(from)) return;
        foreach (var f in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, f));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(f, target, true);
        }
    }

    // ---- the character ----

    /// <summary>A living character with these attributes, full hit points and an empty skill gauge.</summary>
    public void Character(Job job = Job.無職, int str = 10, int dex = 9, int @int = 10, int luk = 0, int con = 10, int baseHp = 80, Weapon? weapon = null, Armor? armor = null)
    {
        Host.MakeCurrent();
        Player.job = job;
        Player.STR = str; Player.DEX = dex; Player.INT = @int; Player.LUK = luk; Player.CON = con;
        Player.maxBaseHp = baseHp;
        Player.Mp = 0;
        if (weapon != null) Player.Weapon = weapon;
        if (armor != null) Player.Armor = armor;
        Player.CurrentHp = Player.MaxHp;
    }

    public static Weapon MakeWeapon(WeaponType type, int baseAtk = 10, int randomAtk = 1, int maxGauge = 1000, WeaponBonus bonus = WeaponBonus.無し, Rarelity rarity = Rarelity.common, string name = "試しの武器")
    {
        var w = new Weapon();
        w.weaponBase = new WeaponBase(new WeaponInfo { Name = name, Type = type, BaseAtk = baseAtk, RandomAtk = randomAtk, MaxPowerGage = maxGauge });
        w.rarelity = rarity;
        w.Bonus = bonus;
        return w;
    }

    public static Armor MakeArmor(int def, string name = "試しの鎧")
    {
        var a = new Armor();
        a.Base = new ArmorBase(new ArmorInfo { Name = name, Def = def });
        return a;
    }

    /// <summary>Writes an enemy template into the content folder (before the battle starts).</summary>
    public void EnemyTemplate(string file, string name = "試しの敵", int bgm = 0, int hp = 100, int atk = 10, int def = 0, int speed = 100, int gold = 10, int exp = 1, string drops = "[]", string texture = "slime")
        => WriteTemplate("_RpgElement/Enemy/" + file,
            $$"""{ "EnemyName": "{{name}}", "BGM": {{bgm}}, "texture": "{{texture}}", "hp": {{hp}}, "atk": {{atk}}, "def": {{def}}, "attackSpeed": {{speed}}, "gold": {{gold}}, "exp": {{exp}}, "dropTable": {{drops}} }""");

    /// <summary>Makes a template the current enemy and opens the battle screen, as the story does; the
    /// first frame (the screen's start) is run.</summary>
    public BattleManager StartBattle(string enemyFile, string backEventKey = "after/battle")
    {
        Host.MakeCurrent();
        var info = EnemyInfo.Load(enemyFile) ?? throw new InvalidOperationException("no enemy template " + enemyFile);
        Enemy.setEnemy(info);
        Enemy.backEventKey = backEventKey;
        return OpenScreen();
    }

    /// <summary>Opens a battle screen on whatever enemy the stores hold (a resumed battle).</summary>
    public BattleManager OpenScreen()
    {
        Host.MakeCurrent();
        Battle = BattleScreen.Create(BattleParent);
        Host.Step();
        return Battle;
    }

    public void RunFrames(int n) => Host.RunFrames(n);
    public void RunSeconds(double s) => Host.RunSeconds(s);

    /// <summary>Every battle log line so far, oldest first.</summary>
    public List<string> Log => Host.LogLines.Where(l => l.text.StartsWith("battle: ", StringComparison.Ordinal)).Select(l => l.text["battle: ".Length..]).ToList();

    public int CountLog(string fragment) => Log.Count(l => l.Contains(fragment, StringComparison.Ordinal));
    public int CountSound(string name) { lock (Audio.Played) return Audio.Played.Count(p => p == name); }

    public void Dispose()
    {
        host?.Dispose();
        if (ownData) data.Dispose();
        content.Dispose();
    }
}

public static class BattleFixtureTaps
{
    /// <summary>Taps the visible button with this caption through the game's driver (at its centre, as a
    /// player would) and runs the frame; fails with the driver's reason when it cannot.</summary>
    public static void Tap(this BattleFixture f, string caption)
    {
        var why = Nokra.Game.Adventure.GameDriver.For(f.Host).Tap(caption);
        if (why != null) throw new InvalidOperationException(why);
    }

    /// <summary>Taps the active node of this name and runs the frame.</summary>
    public static void TapNode(this BattleFixture f, string name)
    {
        var why = Nokra.Game.Adventure.GameDriver.For(f.Host).TapName(name);
        if (why != null) throw new InvalidOperationException(why);
    }
}
