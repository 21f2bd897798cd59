using Nokra.Engine.Audio;
using Nokra.Engine.Host;
using Nokra.Engine.Scene;
using Nokra.Engine.Ui;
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

    private readonly TestContent content = new();
    private readonly TestHost run;

    public BattleFixture(int seed = 1, Action<string>? addContent = null, string? dataDir = null)
    {
        content.Shipped("_RpgElement").Shipped("Battle").Shipped("Enemy")
            .Json("_RpgElement/Weapon/0", """{ "Name": "素手", "Type": 0, "BaseAtk": 0, "RandomAtk": 0, "MaxPowerGage": 1000 }""", onlyIfMissing: true)
            .Json("_RpgElement/Armor/0", """{ "Name": "なし", "Def": 0 }""", onlyIfMissing: true)
            .Wav(0.3f, 2000, SoundNames.Select(s => "SE/" + s).ToArray())
            .Wav(40f, 2000, MusicNames.Select(m => "BGM/" + m).ToArray());
        addContent?.Invoke(content.Path);
        Seed = seed;
        // the game starts on first use, so templates written before that are seen
        run = new TestHost(content, seed: seed, fps: 20, audio: () => Audio = new RecordingAudio(), dataDir: dataDir, startNow: false,
            setup: h => TestHost.StartScene(h, "BattleTest", w =>
            {
                var root = w.CreateRoot("GameScene");
                root.Place(0, 0, Canvas.Width, Canvas.Height);
                root.AddChild("CharaWindow").Place(0, 0, Canvas.Width, 110);
                root.AddChild("BattleParent").Place(0, 0, Canvas.Width, Canvas.Height);
                AudioManager.Build(root);
            }));
    }

    public int Seed { get; }
    public string DataDir => run.DataDir;
    public string ContentDir => content.Path;
    /// <summary>The running game; started on first use, so templates written before that are seen.</summary>
    public GameHost Host => run.Host;
    public RecordingAudio Audio { get; private set; } = null!;
    public World World => Host.World;
    public BattleManager? Battle { get; private set; }
    public Node BattleParent => World.FindIncludingInactive("BattleParent")!;

    /// <summary>Ends the run without any notification, as a kill would, and starts again on the same data.</summary>
    public void Relaunch()
    {
        Battle = null;
        run.Relaunch();
    }

    public void WriteTemplate(string path, string json, bool onlyIfMissing = false)
    {
        if (run.Started) throw new InvalidOperationException("write content before the game starts: the content folder is indexed at start");
        content.Json(path, json, onlyIfMissing);
    }

    // ---- the character ----

    /// <summary>A living character with these attributes, full hit points and an empty skill gauge.</summary>
    public void Character(Job job = Job.無職, int str = 10, int dex = 9, int @int = 10, int luk = 0, int con = 10, int baseHp = 80, Weapon? weapon = null, Armor? armor = null)
    {
        Host.MakeCurrent();
        TestCharacter.Write(job: job, str: str, dex: dex, @int: @int, luk: luk, con: con, baseHp: baseHp, mp: 0, weapon: weapon, armor: armor);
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

    public void Dispose() => run.Dispose();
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
