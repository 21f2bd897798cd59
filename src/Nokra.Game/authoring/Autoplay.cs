using System.Globalization;
using System.Text;
using Nokra.Engine.Host;
using Nokra.Engine.Storage;
using Nokra.Engine.Ui;
using Nokra.Game.Adventure;
using Nokra.Game.Battle;
using Nokra.Game.Core;
using Nokra.Game.Title;
using Nokra.Engine.Content;

namespace Nokra.Game.Authoring;

/// <summary>What autoplay is asked to do.</summary>
public sealed record AutoplayOptions
{
    public required string ContentDir { get; init; }
    public required string DataDir { get; init; }
    public int Seed { get; init; } = 1;
    public int Lives { get; init; } = 20;
    public int Frames { get; init; } = 400_000;
    /// <summary>A node key: the robot stops where it would next take a choice leading there, before the
    /// tap, so the save in its data folder stands on that choice's node (a session can take over there).</summary>
    public string? Until { get; init; }
}

/// <summary>One character's life as autoplay saw it end.</summary>
public sealed record AutoplayLife(int Number, int Frame, int Level, int Gold, int Culta, string End)
{
    /// <summary>The job the character took, the Culta the life began with, and what ended it (the enemy, or the node).</summary>
    public string Job { get; init; } = "";
    /// <summary>The weapon the character set out with (the death gacha's, or bare hands).</summary>
    public string StartWeapon { get; init; } = "";
    public int CultaAtStart { get; init; }
    public string Cause { get; init; } = "";
}

/// <summary>One fight against a boss: which, at what level and job, and how it ended.</summary>
public sealed record AutoplayBossFight(string Boss, int Life, int Level, string Job, bool Won)
{
    /// <summary>The weapon and the most hit points the character fought with, the cakes it ate, how long
    /// the fight lasted (frames) and the per cent of the boss's hit points left at the end.</summary>
    public string Weapon { get; init; } = "";
    public int MaxHp { get; init; }
    public int Cakes { get; init; }
    public int Frames { get; init; }
    public int BossHpLeft { get; init; }

    public string Line => (Won ? "W" : "L") + Level.ToString(CultureInfo.InvariantCulture) + "/" + Job;

    public string Detail => string.Create(CultureInfo.InvariantCulture,
        $"{Line} hp {MaxHp}, {Weapon}, {Cakes} cakes, {Frames / 20} s{(Won ? "" : $", boss at {BossHpLeft} %")}");
}

/// <summary>What one autoplay run covered and what went wrong.</summary>
public sealed class AutoplayReport
{
    public int Seed { get; init; }
    public int Frames { get; set; }
    public int NodesTotal { get; init; }
    public SortedSet<string> NodesSeen { get; } = new(StringComparer.OrdinalIgnoreCase);
    public SortedSet<string> EventsRun { get; } = new(StringComparer.Ordinal);
    public SortedSet<string> BossesBeaten { get; } = new(StringComparer.Ordinal);
    public List<AutoplayLife> Lives { get; } = new();
    public List<AutoplayBossFight> BossFights { get; } = new();
    /// <summary>The weapons claimed at the death gacha, in order, with the tickets that were left.</summary>
    public List<string> GachaClaims { get; } = new();
    /// <summary>Jobs unlocked with Culta on the creation screen, in order.</summary>
    public List<string> JobsUnlocked { get; } = new();
    /// <summary>Weapons and armour the robot put on from its bag, and pieces it bought.</summary>
    public int PiecesWorn { get; set; }
    public SortedSet<string> ScenesVisited { get; } = new(StringComparer.Ordinal);
    public int Battles { get; set; }
    public int BattlesWon { get; set; }
    public int PointsSpent { get; set; }
    /// <summary>The film director's films watched, each to its end (the robot never closes one).</summary>
    public int FilmsWatched { get; set; }
    public bool EndingReached { get; set; }
    public string StoppedBecause { get; set; } = "";
    /// <summary>Error lines of the game's log and exceptions, in order.</summary>
    public List<string> Errors { get; } = new();
    public IReadOnlyList<string> Unseen { get; set; } = Array.Empty<string>();
    /// <summary>The last node reached and what the screen offered when the run stopped: where a robot that stalls stands.</summary>
    public string LastNode { get; set; } = "";
    public string LastScreen { get; set; } = "";
    public int Deaths => Lives.Count(l => l.End == "death");
    public bool Ok => Errors.Count == 0;

    public string ToText()
    {
        var sb = new StringBuilder();
        var pct = NodesTotal == 0 ? 0 : 100.0 * NodesSeen.Count / NodesTotal;
        sb.Append(CultureInfo.InvariantCulture, $"autoplay seed {Seed}: {Frames} frames ({Frames / 20.0 / 60.0:0.0} min of game time); stopped: {StoppedBecause}\n");
        sb.Append(CultureInfo.InvariantCulture, $"nodes seen: {NodesSeen.Count} of {NodesTotal} ({pct:0} %)\n");
        if (Unseen.Count > 0) sb.Append("unseen: ").Append(string.Join(", ", Unseen)).Append('\n');
        sb.Append("special events run: ").Append(EventsRun.Count == 0 ? "none" : string.Join(", ", EventsRun)).Append('\n');
        sb.Append(CultureInfo.InvariantCulture, $"attribute points spent: {PointsSpent}; the director's films watched to the end: {FilmsWatched}\n");
        sb.Append(CultureInfo.InvariantCulture, $"battles: {Battles} fought, {BattlesWon} won; bosses beaten: {(BossesBeaten.Count == 0 ? "none" : string.Join(", ", BossesBeaten))}\n");
        sb.Append(CultureInfo.InvariantCulture, $"deaths: {Deaths}; ending reached: {(EndingReached ? "yes" : "no")}; scenes: {string.Join(", ", ScenesVisited)}\n");
        foreach (var l in Lives)
            sb.Append(CultureInfo.InvariantCulture, $"  life {l.Number}: {l.End} at frame {l.Frame}, {l.Job}, level {l.Level}, gold {l.Gold}, Culta {l.Culta} (+{l.Culta - l.CultaAtStart} earned){(l.Cause.Length > 0 ? ", " + l.Cause : "")}; set out with {l.StartWeapon}\n");
        sb.Append("death gacha: ").Append(GachaClaims.Count == 0 ? "nothing claimed" : string.Join("; ", GachaClaims)).Append('\n');
        sb.Append(CultureInfo.InvariantCulture, $"jobs unlocked: {(JobsUnlocked.Count == 0 ? "none" : string.Join(", ", JobsUnlocked))}; pieces worn from the bag: {PiecesWorn}\n");
        foreach (var g in BossFights.GroupBy(f => f.Boss).OrderBy(g => g.Key, StringComparer.Ordinal))
        {
            sb.Append(CultureInfo.InvariantCulture, $"  {g.Key}: {g.Count(f => f.Won)} won, {g.Count(f => !f.Won)} lost; levels {string.Join(" ", g.Select(f => f.Line))}\n");
            foreach (var f in g) sb.Append("    ").Append(f.Detail).Append('\n');
        }
        sb.Append(CultureInfo.InvariantCulture, $"last node: {(LastNode.Length == 0 ? "none" : LastNode)}; on screen at the end: {LastScreen}\n");
        sb.Append(CultureInfo.InvariantCulture, $"errors in the log: {Errors.Count}\n");
        foreach (var e in Errors.Take(20)) sb.Append("  ").Append(e).Append('\n');
        return sb.ToString();
    }
}

/// <summary>
/// A robot player for story authors: headless, on the game's own host and through the same UI driver
/// as scripted sessions, it starts at the title, makes characters, reads the nodes and chooses among
/// their choices, fights battles, dies, and goes on with the next character until the ending, the life
/// limit or the frame budget. It plays as a careful person would: it takes the best job its Culta buys
/// and rolls the dice again for a poor character, spends its points, wears the best weapon and armour
/// it carries, eats when it is hurt, saves a long skill for a boss, goes back to a rest or the inn when
/// its hit points run low, buys healing items and better arms when it has the gold, meets a boss only
/// rested and, after losing to one, only stronger than the last time; otherwise it walks towards the
/// nearest way it has not seen, over the ways it knows. Every error line of the game's log is kept;
/// the run has failed when there is one.
/// </summary>
public sealed class Autoplay
{
    private readonly AutoplayOptions options;
    private readonly GameHost host;
    private readonly UiDriver driver;
    private readonly EventStore store;
    private readonly Random rng;
    private readonly AutoplayReport report;
    private int frame, logSeen, lifeStart, idle, lastBattleFrame = -1000;
    private bool inBattle, deathNoted, endingSeen;
    private int endingFrame;
    private string lastScene = "";
    /// <summary>How often each key was chosen, anywhere: a door that gave the same answer three times is
    /// taken to lead nowhere new for now.</summary>
    private readonly Dictionary<string, int> chosen = new(StringComparer.OrdinalIgnoreCase);
    /// <summary>How often each way was taken from the room it stands in, so a hub does not send the robot
    /// round the same loop. Counted per room: a way back to the gate is offered by every room about it, and
    /// a count over all of them would weigh against it in the one room where it is the way on.</summary>
    private readonly Dictionary<(string room, string key), int> chosenHere = new();
    /// <summary>The ways on from every node (choices, forks, checks, won battles, special events), as node keys.</summary>
    private readonly Dictionary<string, List<(string written, string to, Term? need, Need[] when)>> ways = new(StringComparer.OrdinalIgnoreCase);
    /// <summary>The story flags this life has set, as the player knows them: a flag is set by reaching a
    /// node that carries it, and a flag branch or a hidden find goes by them.</summary>
    private readonly HashSet<string> lifeFlags = new(StringComparer.Ordinal);
    /// <summary>Enemy templates whose defeat leads to a boss's special event ("bs0" …), with the boss's name.</summary>
    private readonly Dictionary<string, string> bosses = new(StringComparer.OrdinalIgnoreCase);
    /// <summary>The highest level at which the robot lost to each boss: it comes back stronger.</summary>
    private readonly Dictionary<string, int> lostAt = new(StringComparer.Ordinal);
    private string lifeJob = "", lifeWeapon = "";
    private int lifeCulta;
    private string battleEnemy = "";
    private int battleLevel;

    private Autoplay(AutoplayOptions options)
    {
        this.options = options;
        host = new GameHost(new GameHostOptions { DataDir = options.DataDir, ContentRoot = options.ContentDir, Seed = options.Seed, EchoLog = false });
        GameApp.Install(host);
        host.MakeCurrent();
        store = EventStore.Current;
        driver = GameDriver.For(host, step: () => { });
        rng = new Random(unchecked(options.Seed * 7919 + 17));
        var all = store.Sources.Select(s => s.Key).ToList();
        report = new AutoplayReport { Seed = options.Seed, NodesTotal = all.Count };
        store.Fetched += Reached;
        ReadWays();
    }

    public static AutoplayReport Run(AutoplayOptions options)
    {
        var robot = new Autoplay(options);
        using (robot.host) return robot.Play();
    }

    private void ReadWays()
    {
        var graph = StoryGraph.Build(store);
        foreach (var node in graph.Nodes.Values)
        {
            var list = new List<(string, string, Term?, Need[])>();
            // the graph's ways are already read through their key's instructions: each keeps the key as
            // written on the button (what the robot taps and counts) and the node it leads to
            // (the film director comes to the town by himself: no one walks to him)
            foreach (var e in node.Out)
                if (e.Kind != EdgeKind.Town && store.Contains(e.To)) list.Add((e.Written, e.To, e.Requirement, e.Needs));
            ways[node.Key] = list;
        }
        foreach (var node in graph.Nodes.Values)
            if (node.Event.getItem.Any(i => i.StartsWith("potion", StringComparison.Ordinal)) && Cost(node.Event) > 0) cakePrices.Add(Cost(node.Event));
        foreach (var node in graph.Nodes.Values)
        {
            var n = node.Event;
            if (n.Enemies.Count == 0 || n.randomEvent.Count > 0 || n.useHantei) continue;
            var won = Peek(n.SpecialKey);
            if (won != null && won.SpecialKey.Length == 3 && won.SpecialKey.StartsWith("bs", StringComparison.Ordinal))
                bosses[n.Enemies[0]] = "boss " + won.SpecialKey[2];
        }
    }

    /// <summary>A node as written, without the store telling anyone it was fetched (that is how the
    /// robot notes what it has seen).</summary>
    private SBEvent? Peek(string key) => store.Contains(key) && store.SourceOf(key) is { } s ? EventStore.Peek(s) : null;

    private static bool IsKind(string item, int type) => Resources.Load<ItemInfo>(ItemInfo.Folder + item) is { } i && (int)i.Type == type;

    /// <summary>How long the robot walks on after the ending with nothing new seen (three minutes of game time).</summary>
    private const int AfterEnding = 3 * 60 * 20;
    private int lastNewFrame;

    private void Reached(string key, SBEvent node)
    {
        if (report.NodesSeen.Add(key)) lastNewFrame = frame;
        if (node.Flag is { Length: > 0 } f && f != "0") { lifeFlags.Add(f); (flagFoundAt.TryGetValue(f, out var at) ? at : flagFoundAt[f] = new(StringComparer.OrdinalIgnoreCase)).Add(key); }
        if (node.SpecialKey.StartsWith(NamedEventFacts.PlaceTagPrefix, StringComparison.Ordinal))
        {
            place = node.SpecialKey;
            placeLevel.TryAdd(place, Player.LEVEL);
        }
        if (place.Length > 0) placeOf[key] = place;
        if (key == "_gameover") NoteDeath(inBattle ? Enemy.Name ?? battleEnemy : "after " + report.LastNode);
        report.LastNode = key;
        if (node.randomEvent.Count == 0 && !node.useHantei && node.Enemies.Count == 0 && NamedEventFacts.Of(node.SpecialKey) != null)
        {
            report.EventsRun.Add(node.SpecialKey);
            foreach (var marker in NamedEventFacts.Of(node.SpecialKey)!.WritesMarkers) done.Add(marker);
            if (node.SpecialKey == "gc") chapelSeen = true;
            // some special events set story flags of their own (the spider's fall opens the crossroads)
            foreach (var set in NamedEventFacts.Of(node.SpecialKey)!.SetsFlags)
            {
                lifeFlags.Add(set);
                (flagFoundAt.TryGetValue(set, out var at) ? at : flagFoundAt[set] = new(StringComparer.OrdinalIgnoreCase)).Add(key);
            }
            if (node.SpecialKey.StartsWith("bs", StringComparison.Ordinal) && node.SpecialKey.Length == 3) report.BossesBeaten.Add("boss " + node.SpecialKey[2]);
            if (node.SpecialKey == "ending" && !endingSeen)
            {
                endingSeen = true; endingFrame = frame; report.EndingReached = true;
                // the life that went home is counted with the others, as it stood at the crossing
                if (!deathNoted)
                {
                    deathNoted = true;
                    report.Lives.Add(new AutoplayLife(report.Lives.Count + 1, frame, Player.LEVEL, Player.Gold, Vip.Culta, "ending") { Job = lifeJob, StartWeapon = lifeWeapon, CultaAtStart = lifeCulta });
                }
            }
        }
    }

    private void NoteDeath(string cause)
    {
        if (deathNoted) return;
        deathNoted = true;
        var level = inBattle ? battleLevel : Player.LEVEL;
        if (inBattle) killers[battleEnemy] = Math.Max(killers.GetValueOrDefault(battleEnemy), level);
        // the last two ways taken led here: the door into the place and the step that killed
        foreach (var (key, armour) in lastChoices)
        {
            var (l, armours) = deadlyWays.GetValueOrDefault(key, (0, new HashSet<string>()));
            armours.Add(armour);
            deadlyWays[key] = (Math.Max(l, level), armours);
        }
        report.Lives.Add(new AutoplayLife(report.Lives.Count + 1, frame, Player.LEVEL, Player.Gold, Vip.Culta, "death") { Job = lifeJob, StartWeapon = lifeWeapon, CultaAtStart = lifeCulta, Cause = cause });
    }

    private AutoplayReport Play()
    {
        host.StartScene(GameApp.FirstScene(host));
        while (true)
        {
            if (frame >= options.Frames) { report.StoppedBecause = $"the frame budget ({options.Frames}) ran out"; break; }
            if (untilReached) { report.StoppedBecause = $"it came to the choice leading to {options.Until}"; break; }
            if (report.Deaths >= options.Lives && host.World.ActiveScene != "Game") { report.StoppedBecause = $"the life limit ({options.Lives}) was reached"; break; }
            // after the ending it takes the game up again, as one who went home looks in on the town once
            // more ("next"), and walks it until nothing new has come for a while
            if (endingSeen && frame - Math.Max(endingFrame, lastNewFrame) > AfterEnding)
            {
                report.StoppedBecause = "the ending was reached and the town after it walked";
                break;
            }
            try
            {
                if (frame % 3 == 0) Act();
                host.Step();
            }
            catch (Exception e)
            {
                report.Errors.Add($"frame {frame}: {e.GetType().Name}: {e.Message}");
                report.StoppedBecause = "an exception";
                break;
            }
            frame++;
            ReadLog();
        }
        report.Frames = frame;
        if (!deathNoted && lifeStart >= 0 && host.World.ActiveScene == "Game")
            report.Lives.Add(new AutoplayLife(report.Lives.Count + 1, frame, Player.LEVEL, Player.Gold, Vip.Culta, report.EndingReached ? "ending" : "alive") { Job = lifeJob, StartWeapon = lifeWeapon, CultaAtStart = lifeCulta });
        for (int i = 0; i < 5; i++)
            if (host.Settings.GetInt("bosCode" + i.ToString(CultureInfo.InvariantCulture)) == 1) report.BossesBeaten.Add("boss " + i);
        report.LastScreen = host.World.ActiveScene + ": " + string.Join(", ", driver.Controls().Select(c => (c.Caption.Length > 0 ? c.Caption : c.Name) + (c.Enabled ? "" : " (disabled)")));
        report.Unseen = store.Sources.Select(s => s.Key).Where(k => !report.NodesSeen.Contains(k)).Order(StringComparer.Ordinal).ToList();
        return report;
    }

    private void ReadLog()
    {
        var lines = host.LogLines;
        for (; logSeen < lines.Count; logSeen++)
            if (lines[logSeen].level == LogLevel.Error) report.Errors.Add($"frame {frame}: {lines[logSeen].text}");
    }

    private bool filmShowing, untilReached;

    private void Act()
    {
        // the director's film is watched to its end, whatever covers the screen meanwhile
        var film = host.World.Find(Nokra.Game.Ads.DirectorFilm.NodeName) != null;
        if (filmShowing && !film) report.FilmsWatched++;
        filmShowing = film;
        if (film) return;
        var scene = host.World.ActiveScene;
        if (scene != lastScene)
        {
            lastScene = scene;
            report.ScenesVisited.Add(scene);
            idle = 0;
            if (scene == "Make")
            {
                deathNoted = false; lifeStart = frame; lifeWeapon = ""; lastChoices.Clear(); place = ""; lifeFlags.Clear(); menuTries = 0; menuOpened = false; rerolls = 0; lifeCulta = Vip.Culta;
                unlockedBefore = Enumerable.Range(1, 8).Where(MakeManager.IsJobUnlocked).ToHashSet();
            }
            if (scene == "Game" && lifeJob.Length == 0) lifeJob = Player.job.ToString();
            if (scene == "Game" && lifeWeapon.Length == 0) lifeWeapon = WeaponManager.getWeaponName(Player.Weapon);
        }
        switch (scene)
        {
            case "Title": Title(); break;
            case "Make": Make(); break;
            case "Game": Game(); break;
            case "GameOver": GameOver(); break;
            case "Chance": Gacha(); break;
            default: AnyButton(); break;
        }
    }

    private bool Tap(string caption) => driver.Tap(caption) == null;

    private bool TapName(string name)
    {
        var n = host.World.Find(name);
        if (n == null) return false;
        var b = n.Get<Button>();
        if (b != null) return driver.Tap(driver.Reach(b)) == null;
        return driver.TapName(name) == null;
    }

    private bool TapButton(Button b) => driver.Tap(driver.Reach(b)) == null;

    private bool Shown(string name) => host.World.Find(name) is { ActiveInHierarchy: true };

    private void Title()
    {
        if (++idle % 20 != 0) return;
        if (Shown("tapStart") && TapName("tapStart")) return;
        // a living character goes on; a dead one (or none) starts a new life
        if (Player.IsAlive && host.Save.Exists(Player.jobKey) && Tap("つづきから")) return;
        if (Tap("はじめから")) return;
        if (idle > 400) AnyButton();
    }

    // ---- after a death: the gacha's weapon for the next life ----

    /// <summary>The game-over screen: a careful player always takes the gacha's weapon to the next life.</summary>
    private void GameOver()
    {
        if (++idle % 20 != 0) return;
        if (Shown("btn_goChance") && TapName("btn_goChance")) return;
        if (idle > 400) AnyButton();
    }

    /// <summary>The death gacha: it stops the roll and claims an epic or legendary weapon, else spends a
    /// ticket on another roll; with no ticket left it claims what is shown. It never leaves empty-handed.</summary>
    private void Gacha()
    {
        if (++idle % 10 != 0) return;
        var gm = host.World.FindObjectOfType<Nokra.Game.Endgame.GachaManager>();
        if (gm == null) { AnyButton(); return; }
        if (Shown("ThanksPanel")) { TapName("btn_ReturnTitle"); return; }
        if (Shown("CancelPanel")) { TapName("btn_CancelNo"); return; }
        if (gm.weapon == null) return;
        if (gm.isDicing) { TapName("dice"); return; }
        if (gm.num > 0 && gm.weapon.rarelity is not (Rarelity.epic or Rarelity.legendary)) { TapName("dice"); return; }
        var name = WeaponManager.getWeaponName(gm.weapon);
        if (TapName("button0")) report.GachaClaims.Add($"{name} ({gm.weapon.rarelity}, {gm.num} tickets left)");
    }

    // ---- character creation ----

    /// <summary>The jobs in the order a careful player values them for getting through: the healer
    /// mends itself whole, the guard sleeps its wounds away, the wrestler's skill ends a boss at a stroke,
    /// the mage's fire ignores armour; the mercenary's death march kills its own.</summary>
    private static readonly int[] JobRank = { 5, 4, 8, 7, 6, 1, 2, 3, 0 };
    private int rerolls;
    private HashSet<int> unlockedBefore = new();

    private static JobInfo? JobOf(int job) => Resources.Load<JobInfo>(JobInfo.Folder + job.ToString(CultureInfo.InvariantCulture));

    /// <summary>The job to take: the best one unlocked, or a better one the Culta buys now.</summary>
    private static int WantedJob()
    {
        foreach (var j in JobRank)
        {
            if (j == 0 || MakeManager.IsJobUnlocked(j)) return j;
            if (JobOf(j) is { } info && Vip.Culta >= info.cultaCost) return j;
        }
        return 0;
    }

    private void Make()
    {
        if (++idle % 4 != 0) return;
        var mm = host.World.FindObjectOfType<MakeManager>();
        if (Shown("btn_man") && Shown("genderPanel")) { Tap(rng.Next(2) == 0 ? "男性" : "女性"); return; }
        if (Shown("statsPanel"))
        {
            if (Shown("StartButton"))
            {
                // a poor roll is rolled again, as a careful player does, a few dozen times at most
                if (mm != null && rerolls < 30 && DiceTotal(mm) < 46 + BonusTotal(mm._job)) { rerolls++; TapName("DiceButton"); return; }
                lifeJob = ((Job)(mm?._job ?? 0)).ToString();
                foreach (var j in Enumerable.Range(1, 8).Where(j => MakeManager.IsJobUnlocked(j) && !unlockedBefore.Contains(j)))
                    report.JobsUnlocked.Add(((Job)j).ToString());
                unlockedBefore = Enumerable.Range(1, 8).Where(MakeManager.IsJobUnlocked).ToHashSet();
                TapName("StartButton");
                return;
            }
            if (idle % 12 == 0) TapName("DiceButton");
            return;
        }
        if (mm == null) return;
        var want = WantedJob();
        if (mm._job != want)
        {
            if (want == 0) { TapButton(mm.job0); return; }
            var jb = mm.jobButtons.FirstOrDefault(b => b.job == want);
            if (jb != null) TapButton(jb.isActiveJob ? jb.btnActive : jb.btnDisactive);
            return;
        }
        if (Shown("UnlockButton"))
        {
            TapName("UnlockButton");
            return;
        }
        if (Shown("EnterButton")) TapName("EnterButton");
    }

    private static int DiceTotal(MakeManager mm) => mm._str + mm._int + mm._con + mm._dex + mm._luk + mm._pow;

    private static int BonusTotal(int job)
        => JobOf(job) is { } j ? j._strBonus + j._intBonus + j._dexBonus + j._conBonus + j._wilBonus + j._lukBonus : 0;

    // ---- the adventure ----

    private void Game()
    {
        var bm = host.World.FindObjectOfType<BattleManager>();
        if (bm != null && bm.Node.ActiveInHierarchy) { Battle(bm); return; }
        if (inBattle) inBattle = false;
        if (!Player.IsAlive)
        {
            // dead on the death node: the game-over screen takes over; without one, the app is started again
            if (++idle > 200 && !host.World.HasScene("GameOver"))
            {
                NoteDeath("at " + report.LastNode);
                host.StartScene("Title");
            }
            else if (idle % 30 == 0) ChooseAny();
            return;
        }
        // the tutorial a node opens lies over the choices: read through it and close it
        if (Shown(GameManager.TutorialPanel)) { if (++idle % 10 == 0) Tap("とじる"); return; }
        // so does the hideout's storage a chest opens: it has no plan for storing, so it closes it again
        if (Nokra.Game.Menus.StorageManager.IsOpenIn(host.World))
        {
            if (++idle % 10 == 0) Tap("戻る");
            return;
        }
        var bw = host.World.FindObjectOfType<ButtonWindowManager>();
        if (MenuWork(bw != null && bw.isBtnTouchable)) return;
        if (bw == null || !bw.isBtnTouchable) return;
        Choose();
    }

    private void Battle(BattleManager bm)
    {
        if (!inBattle)
        {
            inBattle = true; report.Battles++; lastBattleFrame = frame;
            battleEnemy = Enemy.enemyInfoFileName; battleLevel = Player.LEVEL;
            battleStart = frame; battleCakes = Potions; battleWeapon = WeaponManager.getWeaponName(Player.Weapon); battleMaxHp = Player.MaxHp;
        }
        lastBattleFrame = frame;
        if (Shown("endButton"))
        {
            if (TapName("endButton"))
            {
                report.BattlesWon++;
                won.Add(battleEnemy);
                if (bosses.TryGetValue(battleEnemy, out var b)) report.BossFights.Add(BossFight(b, true));
            }
            return;
        }
        if (Shown("ChestButton")) { TapName("ChestButton"); return; }
        if (Shown("GameOverButton"))
        {
            if (bosses.TryGetValue(battleEnemy, out var b))
            {
                report.BossFights.Add(BossFight(b, false));
                lostAt[b] = Math.Max(lostAt.GetValueOrDefault(b), battleLevel);
            }
            NoteDeath(Enemy.Name ?? battleEnemy);
            TapName("GameOverButton");
            return;
        }
        if (Player.MaxHp > 0 && Player.CurrentHp * 100 < Player.MaxHp * 35)
        {
            // the healing items sit in a panel the item button opens
            foreach (var p in new[] { "pot3btn", "pot2btn", "pot1btn" })
                if (Shown(p) && TapName(p)) return;
            if (frame % 60 == 0 && Shown("potionButton") && TapName("potionButton")) return;
        }
        if (bm.maxSkillGageValue > 0 && Player.Mp >= bm.maxSkillGageValue && Shown("SkillButton") && SkillNow(bm) && TapName("SkillButton")) return;
        if (bm.AP >= bm.maxPower && Shown("AttackButton")) TapName("AttackButton");
    }

    private int battleStart, battleCakes, battleMaxHp;
    private string battleWeapon = "";

    private AutoplayBossFight BossFight(string boss, bool won) => new(boss, report.Lives.Count + 1, battleLevel, Player.job.ToString(), won)
    {
        Weapon = battleWeapon, MaxHp = battleMaxHp, Cakes = Math.Max(0, battleCakes - Potions), Frames = frame - battleStart,
        BossHpLeft = Enemy.maxHp > 0 ? (int)(100L * Math.Max(0, Enemy.Hp) / Enemy.maxHp) : 0,
    };

    /// <summary>Whether a careful player fires the job's skill now: a heal when hurt, the death march only
    /// when it surely finishes the enemy, the long wrestler's skill kept for a strong enemy.</summary>
    private bool SkillNow(BattleManager bm)
    {
        var hurt = Player.CurrentHp * 100 < Player.MaxHp * 60;
        var boss = Enemy.BGM is 1 or 2 || bosses.ContainsKey(Enemy.enemyInfoFileName);
        switch ((int)Player.job)
        {
            case 1: return Player.CurrentHp * 100 < Player.MaxHp * 80;
            case 2: return Player.CurrentHp > 20;
            case 3:
            {
                // thirteen seconds of a racing gauge: enough blows to finish it, or not at all
                var w = Player.Weapon;
                var max = Math.Max(1, WeaponManager.getWeaponMaxPowerGage(w));
                var blows = 260f * (3 * Player.DEX + 2) / max;
                return blows * Blow(w, Enemy.Def) > Enemy.Hp * 1.3f;
            }
            case 4: return hurt;
            case 5: return Player.CurrentHp * 100 < Player.MaxHp * 40;
            case 6: return Enemy.BGM != 2;
            case 8: return boss || Enemy.Hp > 150;
            default: return true;
        }
    }

    // ---- the menu: points, weapon, armour ----

    private bool menuOpened;
    private int menuTries, spent, menuBlockedUntil;

    private string[] AttributeOrder() => (int)Player.job switch
    {
        7 => new[] { "bt_int", "bt_con", "bt_int", "bt_dex" },
        8 => new[] { "bt_str", "bt_con", "bt_int", "bt_str" },
        5 => new[] { "bt_con", "bt_int", "bt_str", "bt_dex" },
        _ => new[] { "bt_con", "bt_str", "bt_dex", "bt_con", "bt_str" },
    };

    /// <summary>Something to do in the menu: spend points, or wear a better piece from the bag.</summary>
    private bool MenuWork(bool calm)
    {
        // the open menu hides the choices: what was begun with them touchable goes on
        calm |= menuOpened && Shown("MenuPanel");
        int weapon = calm ? BetterWeapon() : -1, armour = calm && weapon < 0 ? BetterArmour() : -1;
        var points = Player.StatsPoint > 0;
        if (frame < menuBlockedUntil || !points && weapon < 0 && armour < 0)
        {
            if (!menuOpened) return false;
            menuOpened = false;
            return Shown("MenuPanel") && TapName("menuButton");
        }
        if (++menuTries > 60) { menuBlockedUntil = frame + 3000; menuTries = 0; return false; }
        if (!Shown("MenuPanel"))
        {
            if (!Shown("menuButton") || !TapName("menuButton")) return false;
            menuOpened = true;
            return true;
        }
        menuOpened = true;
        if (points)
        {
            var order = AttributeOrder();
            var plus = order[spent % order.Length];
            if (!Shown(plus)) return TapName("btn_stats");
            if (TapName(plus)) { spent++; menuTries = 0; report.PointsSpent++; }
            return true;
        }
        var (tab, panel, index) = weapon >= 0 ? ("btn_weapon", "WeaponPanel", weapon) : ("btn_armor", "ArmorPanel", armour);
        var p = host.World.Find(panel);
        if (p is not { ActiveInHierarchy: true }) return TapName(tab);
        var row = p.Find("row" + (index + 1).ToString(CultureInfo.InvariantCulture))?.Get<Button>();
        if (row != null && TapButton(row)) { report.PiecesWorn++; menuTries = 0; }
        else menuBlockedUntil = frame + 3000;
        return true;
    }

    /// <summary>One blow at a full gauge against an enemy of this defence, per frame of filling.</summary>
    private static float Blow(Weapon w, int def)
    {
        var max = WeaponManager.getWeaponMaxPowerGage(w);
        var (d, _) = DamageRule.Compute(new DamageRule.Blow(w.weaponBase.Type, max, Math.Max(1, max), max, Player.STR, def,
            WeaponManager.getWeaponBasicAtk(w), w.weaponBase.RandomAtk / 2, WeaponManager.getWeaponAdditionalDamage(w), false));
        return d;
    }

    private static float Rate(Weapon w)
    {
        var fill = Math.Max(1, WeaponManager.getWeaponMaxPowerGage(w) - WeaponManager.getWeaponMinPowerGage(w));
        return Blow(w, 6) / (fill / (float)(Player.DEX + 1) + 6);
    }

    private static float Rate(Armor a)
        => ArmorManager.getRatioDef(a) + 2 * a.CON_BONUS + a.STR_BONUS + a.DEX_BONUS + a.INT_BONUS + a.LUK_BONUS
           // the hermit's robe is worn once given: without it the chapel's mist kills
           + (a.Base.Name == NamedEventFacts.Armour破魔の衣 ? 100 : 0);

    /// <summary>The carried weapon clearly better than the one worn, or −1.</summary>
    private static int BetterWeapon()
    {
        var list = Inventory.weaponList;
        var best = Rate(Player.Weapon) * 1.05f + 0.01f;
        int at = -1;
        for (int i = 0; i < list.Count; i++) { var r = Rate(list[i]); if (r > best) { best = r; at = i; } }
        return at;
    }

    private static int BetterArmour()
    {
        var list = Inventory.armorList;
        var best = Rate(Player.Armor) + 0.5f;
        int at = -1;
        for (int i = 0; i < list.Count; i++) { var r = Rate(list[i]); if (r > best) { best = r; at = i; } }
        return at;
    }

    // ---- choosing ----

    private int Potions => Inventory.getPotion1num() + Inventory.getPotion2num() + Inventory.getPotion3num();

    private static bool Meets(Term? t)
    {
        if (t == null) return true;
        int have = t.type switch
        {
            xEventType.MONEY => Player.Gold, xEventType.currentHP => Player.CurrentHp, xEventType.maxHP => Player.MaxHp,
            xEventType.STR => Player.STR, xEventType.CON => Player.CON, xEventType.DEX => Player.DEX,
            xEventType.INT => Player.INT, xEventType.POW => Player.POW, xEventType.LUK => Player.LUK,
            _ => int.MaxValue,
        };
        return have >= t.val;
    }

    /// <summary>Whether a door the game opens by itself can open now, as far as the player knows: the
    /// film director's scene goes by the grade (the bosses beaten and the left tower), the chapel's by
    /// the armour worn, the great gate and the stone door by what the robot has done (a tower's seal
    /// broken, a boss beaten: it saw those scenes); other conditions are taken as possible.</summary>
    private bool Possible(Need[] when)
        => when.All(n => n.Kind switch
        {
            NeedKind.Grade => GameManager.getGrade() == n.Value,
            NeedKind.Armour => Player.Armor.Base.Name == n.Name,
            NeedKind.Marker => done.Contains(n.Name),
            _ => true,
        });

    /// <summary>The settings markers the special events the robot has run wrote (a tower cleared, a boss
    /// beaten): they stay for every later life. Knocking at the great gate before its seals are broken
    /// is no try at what lies behind it.</summary>
    private readonly HashSet<string> done = new(StringComparer.Ordinal);

    /// <summary>Whether a key's route can be taken with this life's flags: a flag branch's "on" only with
    /// its flag set and "off" only without, a hidden find only before its flag is set.</summary>
    private bool Open(KeyReading reading, KeyRoute route, ICollection<string>? assumed = null)
    {
        if (reading.TestedFlag is not { } flag) return true;
        var set = lifeFlags.Contains(flag) || assumed != null && assumed.Contains(flag);
        if (route.Needs.Any(n => n.Kind == NeedKind.Flag)) return set;
        if (reading.Instruction == KeyInstruction.HiddenFind) return route.Key.Equals(reading.Key, StringComparison.OrdinalIgnoreCase) || !set;
        return !set;
    }

    private readonly Dictionary<string, KeyReading> readings = new(StringComparer.OrdinalIgnoreCase);

    private KeyReading Reading(string written)
    {
        if (!readings.TryGetValue(written, out var reading)) readings[written] = reading = KeyRoutes.Read(written);
        return reading;
    }

    private bool Open(string written, string to, ICollection<string>? assumed = null)
    {
        var reading = Reading(written);
        if (reading.TestedFlag == null) return true;
        foreach (var r in reading.Routes)
            if (r.Key.Equals(to, StringComparison.OrdinalIgnoreCase) && Open(reading, r, assumed)) return true;
        return false;
    }

    /// <summary>Where each story flag was set, as the robot saw it in this life or an earlier one: the
    /// black knight's fall gave the throne's key, the marsh lord's mud the catacombs' (or the lock was
    /// forced). A flag set anew every life is fetched again where it was found.</summary>
    private readonly Dictionary<string, HashSet<string>> flagFoundAt = new(StringComparer.Ordinal);

    /// <summary>When nothing new is within reach: the places of a key this life has not fetched yet, behind
    /// whose door (remembered from an earlier life) something not seen waits, the nearest such door whose
    /// key it can walk to now first; a key that lies behind a boss it beat before only when no other will do
    /// (then <paramref name="againstBeaten"/>: the spider's fall opens the three ways in every life, and
    /// the robot fights her again for them); or null. Looked up once for each state of what the robot knows.</summary>
    private HashSet<string>? KeyToFetch(out bool againstBeaten)
    {
        var state = (report.LastNode, lifeFlags.Count, report.NodesSeen.Count, Player.LEVEL, report.BossesBeaten.Count, Player.Armor.Base.Name ?? "");
        if (fetchCache is { } c && c.state == state) { againstBeaten = c.againstBeaten; return c.at; }
        againstBeaten = false;
        var at = KeyToFetch(keepFromBeatenBosses: true);
        if (at == null) { at = KeyToFetch(keepFromBeatenBosses: false); againstBeaten = at != null; }
        fetchCache = (state, at, againstBeaten);
        return at;
    }

    private HashSet<string>? KeyToFetch(bool keepFromBeatenBosses)
    {
        HashSet<string>? at = null;
        var outOfReach = new HashSet<string>(StringComparer.Ordinal);
        // where the key lies and the robot can walk now; a key that a beaten boss's fight itself gives
        // (the spider's fall marked on her fight) counts as behind that boss
        HashSet<string>? Reachable(string flag)
        {
            var keys = flagFoundAt[flag].Where(k => !keepFromBeatenBosses || !BeatenBossFight(k)).ToHashSet(StringComparer.OrdinalIgnoreCase);
            Func<string, string, bool> there = (_, k) => keys.Contains(k);
            return keys.Count > 0 && ways.TryGetValue(report.LastNode, out var here) && here.Any(x => Distance(x.written, there, false, keepFromBeatenBosses) >= 0) ? keys : null;
        }
        if (flagFoundAt.Keys.Any(f => !lifeFlags.Contains(f)) && ways.TryGetValue(report.LastNode, out var start))
        {
            // each way on carries the keys it takes for found: the first of them is the one to fetch now (the
            // three ways' before the throne's: a door behind a door)
            var queue = new Queue<(string key, int d, string? by, string[] assumed)>();
            var seen = new HashSet<(string, string?)>();
            void Walk(string from, IEnumerable<(string w, string to, Term? need, Need[] when)> outs, int d, string? by, string[] assumed)
            {
                foreach (var (w, to, need, when) in outs)
                {
                    if (at != null || !Meets(need) || !Possible(when) || Refused(w, PlaceOf(from))) continue;
                    var (first, keys) = (by, assumed);
                    if (!Open(w, to, keys))
                    {
                        // a door this life has no key for, whose key the robot remembers finding
                        if (Reading(w).TestedFlag is not { } flag || lifeFlags.Contains(flag) || !flagFoundAt.ContainsKey(flag)
                            || first == null && outOfReach.Contains(flag)) continue;
                        keys = keys.Append(flag).ToArray();
                        if (!Open(w, to, keys)) continue;
                        first ??= flag;
                    }
                    if (first != null && New(w, to))
                    {
                        if (Reachable(first) is { } there) { at = there; return; }
                        if (Trace) Console.Error.WriteLine($"{frame} key {first} for {w}->{to} out of reach ({keepFromBeatenBosses})");
                        outOfReach.Add(first);
                        continue;
                    }
                    if (seen.Add((to, first))) queue.Enqueue((to, d + 1, first, keys));
                }
            }
            Walk(report.LastNode, start, 0, null, Array.Empty<string>());
            while (at == null && queue.Count > 0)
            {
                var (key, d, by, assumed) = queue.Dequeue();
                if (d > 60 || !report.NodesSeen.Contains(key) || StoryGraph.IsDeathNode(key)) continue;
                if (by != null && outOfReach.Contains(by)) continue;
                if (Peek(key) is { Enemies.Count: > 0 } f && Avoided(f.Enemies[0], PlaceOf(key))) continue;
                if (Peek(key) is { Enemies.Count: > 0 } b && bosses.TryGetValue(b.Enemies[0], out var boss) && report.BossesBeaten.Contains(boss)) continue;
                if (ways.TryGetValue(key, out var outs)) Walk(key, outs, d, by, assumed);
            }
        }
        return at;
    }

    private ((string, int, int, int, int, string) state, HashSet<string>? at, bool againstBeaten)? fetchCache;

    private bool BeatenBossFight(string key)
        => Peek(key) is { Enemies.Count: > 0 } n && bosses.TryGetValue(n.Enemies[0], out var boss) && report.BossesBeaten.Contains(boss);

    /// <summary>The hit points a shown node takes.</summary>
    private static int Harm(SBEvent n) => -n.eventList.Where(e => e.eventType == xEventType.currentHP && e.value < 0).Sum(e => e.value);

    private static int Cost(SBEvent n) => -n.eventList.Where(e => e.eventType == xEventType.MONEY && e.value < 0).Sum(e => e.value);

    /// <summary>A node worth walking to now, as the player's state stands: a rest or a paid bed when
    /// hurt, the cake shop when the bag has few, the arms shop for a clearly better piece.</summary>
    private Func<string, string, bool>? Goal()
    {
        var gold = Player.Gold;
        if (Player.CurrentHp * 100 < Player.MaxHp * 50) return Rest();
        // a rich player carries more cakes, and the best it can pay for
        var wantPotions = Math.Max((int)Player.job == 8 ? 8 : 3, gold >= 5000 ? 10 : gold >= 1500 ? 6 : 0);
        if (Potions < wantPotions && gold >= 60)
        {
            // the dearest cake that costs no more than a quarter of the purse
            var dearest = cakePrices.Where(c => c * 4 <= gold).DefaultIfEmpty(0).Max();
            return (_, key) => Peek(key) is { } n && n.getItem.Any(i => i.StartsWith("potion", StringComparison.Ordinal)) && Cost(n) is > 0 and var c
                && c <= gold - 20 && c >= Math.Min(dearest, gold - 20);
        }
        // the chapel lets through only the robe: once the robot knows that door, a life without the robe
        // goes to the hermit for it (she weaves it again, for one who prays with her)
        if (!report.BossesBeaten.Contains("boss 4") && chapelSeen && Player.Armor.Base.Name != NamedEventFacts.Armour破魔の衣
            && !Inventory.armorList.Any(a => a.Base.Name == NamedEventFacts.Armour破魔の衣))
            return (_, key) => Peek(key) is { SpecialKey: "hamakoromo" };
        // spare pieces in the bag (the worn ones and the robe stay) are gold at the exchange
        if (Inventory.armorList is { Count: > 0 } spareArmour && !spareArmour.Any(a => a.Base.Name == NamedEventFacts.Armour破魔の衣)
            && BetterArmour() < 0 && spareArmour.Sum(a => a.Base.SellValue) >= 30)
            return (_, key) => Peek(key) is { SpecialKey: "sell_arm" };
        if (Inventory.weaponList is { Count: > 0 } spareWeapons && BetterWeapon() < 0 && spareWeapons.Sum(w => w.weaponBase.SellValue) >= 60)
            return (_, key) => Peek(key) is { SpecialKey: "sell_wep" };
        if (gold >= 150)
        {
            var wr = Rate(Player.Weapon) * 1.15f + 0.01f;
            var ar = Rate(Player.Armor) + 3;
            return (_, key) => Peek(key) is { } n && Cost(n) is > 0 and var c && c <= gold && n.getItem.Count == 1
                && (IsKind(n.getItem[0], 2) && WeaponInfo.Load(n.getItem[0]) is { } wi && Rate(new Weapon { weaponBase = new WeaponBase(wi) }) > wr
                    || IsKind(n.getItem[0], 3) && ArmorInfo.Load(n.getItem[0]) is { } ai && Rate(new Armor { Base = new ArmorBase(ai) }) > ar);
        }
        return null;
    }

    /// <summary>A rest, or a bed or a meal that heals a quarter of the hit points and that the gold pays for.</summary>
    private Func<string, string, bool> Rest()
    {
        var gold = Player.Gold;
        return (written, key) => KeyRoutes.Read(written).Instruction == KeyInstruction.Rest
            || Peek(key) is { } n && n.eventList.Any(e => e.eventType == xEventType.currentHP && e.value * 4 >= Player.MaxHp) && Cost(n) <= gold;
    }

    /// <summary>Steps from a choice's key to the nearest node that passes <paramref name="goal"/>,
    /// over the nodes the robot has seen (it knows only those ways); −1 when none is known.</summary>
    private int Distance(string written, Func<string, string, bool> goal, bool unseenIsGoal, bool keepFromBeatenBosses = false)
    {
        var hurt = Player.CurrentHp * 100 < Player.MaxHp * 50;
        var queue = new Queue<(string key, int d)>();
        var seen = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        var reading = KeyRoutes.Read(written);
        // a way it would not take now (a door that kills, a boss it is not ready for) leads nowhere for now
        if (Refused(written, place)) return -1;
        foreach (var r in reading.Routes)
        {
            if (!store.Contains(r.Key) || !Open(reading, r)) continue;
            if (goal(written, r.Key) || unseenIsGoal && New(written, r.Key)) { found = r.Key; foundVia = ""; return 0; }
            if (seen.Add(r.Key)) queue.Enqueue((r.Key, 0));
        }
        while (queue.Count > 0)
        {
            var (key, d) = queue.Dequeue();
            if (d > 40 || !report.NodesSeen.Contains(key) || StoryGraph.IsDeathNode(key)) continue;
            // a hurt player does not count on the far side of a fight as a way to anywhere, nor on the far
            // side of a scene that hurts (a cold swim to a rest that heals no more than the swim took)
            if (hurt && Peek(key) is { } h && (h.Enemies.Count > 0 || h.useHantei || Harm(h) > 0)) continue;
            // nor the far side of a fight it would not take now
            if (Peek(key) is { Enemies.Count: > 0 } f && Avoided(f.Enemies[0], PlaceOf(key))) continue;
            // what is new only behind a boss beaten before is not worth the boss again
            // (nor a key that lies behind one: a boss beaten before is fought again only when nothing else is left)
            if ((unseenIsGoal || keepFromBeatenBosses) && Peek(key) is { Enemies.Count: > 0 } b && bosses.TryGetValue(b.Enemies[0], out var boss) && report.BossesBeaten.Contains(boss)) continue;
            if (!ways.TryGetValue(key, out var outs)) continue;
            foreach (var (w, to, need, when) in outs)
            {
                if (!Meets(need) || !Possible(when) || !Open(w, to) || Refused(w, PlaceOf(key))) continue;
                if (goal(w, to) || unseenIsGoal && New(w, to)) { found = to; foundVia = key; return d + 1; }
                if (seen.Add(to)) queue.Enqueue((to, d + 1));
            }
        }
        return -1;
    }

    private string found = "";
    /// <summary>The node the last search passed just before what it found ("" when found at once).</summary>
    private string foundVia = "";
    private bool chapelSeen;
    /// <summary>What the story's healing cakes cost where they are sold.</summary>
    private readonly List<int> cakePrices = new();
    private const int StepWeight = 8, NothingNew = 30 * StepWeight;
    private static readonly bool Trace = Environment.GetEnvironmentVariable("AUTOPLAY_TRACE") == "1";
    private static readonly Func<string, string, bool> Nothing = (_, _) => false;

    /// <summary>A node not seen yet behind a way not tried too often: a door that gave the same answer
    /// three times (a check, a fork) is taken to lead nowhere new for now; a flag branch goes by the
    /// flags this life has set, which the robot knows.</summary>
    private bool New(string written, string key)
        => !report.NodesSeen.Contains(key) && (chosen.GetValueOrDefault(written) < 3 || Reading(written).Instruction == KeyInstruction.FlagBranch)
           && pursued.GetValueOrDefault(key) < 8;

    /// <summary>How often the robot took a way towards each unseen node that the game then turned
    /// elsewhere: one it never reaches after eight tries (behind a flag it cannot set yet, an unlucky
    /// fork) is left for chance to find.</summary>
    private readonly Dictionary<string, int> pursued = new(StringComparer.OrdinalIgnoreCase);

    /// <summary>What a choice leads into at once (through forks and checks): the enemies met there, the
    /// boss among them, and the most hit points a shown node there takes.</summary>
    private (List<string> enemies, string? boss, int harm) Ahead(string written)
    {
        var enemies = new List<string>(); string? boss = null; int harm = 0;
        void Look(string key, int depth)
        {
            var n = Peek(key);
            if (n == null || depth > 3) return;
            if (n.randomEvent.Count > 0) { foreach (var k in n.randomEvent) Look(k, depth + 1); return; }
            if (n.useHantei) { Look(n.hantei.successEvent, depth + 1); Look(n.hantei.failEvent, depth + 1); return; }
            if (n.Enemies.Count > 0) { enemies.Add(n.Enemies[0]); if (bosses.TryGetValue(n.Enemies[0], out var b)) boss = b; return; }
            harm = Math.Max(harm, Harm(n));
            // a scene with a single way on leads there whatever one says (the throne's talk ends in the fight)
            if (n.btnList.Count == 1 && n.btnList[0] is { } only && NamedEventFacts.Of(n.SpecialKey) == null)
                foreach (var r in KeyRoutes.Read(only.key).Routes) Look(r.Key, depth + 1);
            // a door the game opens by itself (the chapel's): the way it takes for what the player wears,
            // as the stone beside it and the hermit tell; other conditions may go either way
            if (NamedEventFacts.Of(n.SpecialKey) is { Loads.Length: > 0 } fact)
                foreach (var load in fact.Loads)
                {
                    var worn = load.Needs.Where(x => x.Kind == NeedKind.Armour).ToList();
                    if (worn.Any(x => x.Name != Player.Armor.Base.Name)) continue;
                    Look(load.Key, depth + 1);
                    if (worn.Count > 0 && worn.Count == load.Needs.Length) break;
                }
        }
        foreach (var r in KeyRoutes.Read(written).Routes) Look(r.Key, 0);
        return (enemies, boss, harm);
    }

    /// <summary>A node where the game, not the player, picks the way on: a fork, a check, a fight, a
    /// special event that loads a node of its own.</summary>
    private bool GameDecides(string key)
        => Peek(key) is { } n && (n.randomEvent.Count > 0 || n.useHantei || n.Enemies.Count > 0
            || NamedEventFacts.Of(n.SpecialKey) is { } f && (f.AlwaysLoads || f.Loads.Length > 0));

    /// <summary>What lies ahead of each key, for the armour worn (the chapel's door reads it): looked up
    /// once, since the story does not change under the robot.</summary>
    private readonly Dictionary<(string armour, string written), (List<string> enemies, string? boss, int harm)> aheadOf = new();

    private (List<string> enemies, string? boss, int harm) AheadOf(string written)
    {
        var k = (Player.Armor.Base.Name ?? "", written);
        if (!aheadOf.TryGetValue(k, out var a)) aheadOf[k] = a = Ahead(written);
        return a;
    }

    /// <summary>A way the robot will not take as it stands now, the same it scores out of reach when it
    /// chooses: a boss it is not ready for, a fight it keeps away from, a scene that takes more hit points
    /// than it has (the chapel's mist without the robe), a way that killed it no stronger than now. What
    /// lies behind such a way is no goal of a walk: it would stand before the door and turn back, again
    /// and again, and at last take what lies behind for a way that leads nowhere.</summary>
    private bool Refused(string written, string where)
    {
        var (enemies, boss, harm) = AheadOf(written);
        if (boss != null && !ReadyFor(boss)) return true;
        if (!(boss != null && report.BossesBeaten.Contains(boss)) && enemies.Any(e => Avoided(e, where))) return true;
        if (harm >= Player.CurrentHp) return true;
        return deadlyWays.TryGetValue(written, out var dw) && !(Stronger(dw.level) || !dw.armours.Contains(Player.Armor.Base.Name) && boss == null);
    }

    /// <summary>What killed the robot, learnt as a careful player learns: an enemy (by template) and a way
    /// that killed outside a fight (by the choice taken), each with the highest level it died at there,
    /// and the armour worn then.</summary>
    private readonly Dictionary<string, int> killers = new(StringComparer.OrdinalIgnoreCase);
    private readonly Dictionary<string, (int level, HashSet<string> armours)> deadlyWays = new(StringComparer.OrdinalIgnoreCase);
    private readonly Queue<(string key, string armour)> lastChoices = new();

    private bool Stronger(int level) => Player.LEVEL > level || Player.LEVEL >= 10;

    /// <summary>A fight worth seeking for experience: an enemy beaten before, no boss, none that killed the
    /// robot at this level or above.</summary>
    private Func<string, string, bool> Grind()
        => (_, key) => Peek(key) is { Enemies.Count: > 0 } n && won.Contains(n.Enemies[0]) && !bosses.ContainsKey(n.Enemies[0])
            && !Avoided(n.Enemies[0], PlaceOf(key));

    /// <summary>An enemy the robot keeps away from now: one that killed it at this level or above, a boss
    /// it is not ready for, or any fight of a place an earlier character first came to far stronger.</summary>
    private bool Avoided(string enemy, string where)
        => killers.TryGetValue(enemy, out var l) && !Stronger(l) || bosses.TryGetValue(enemy, out var b) && !ReadyFor(b)
           || TooWeakFor(where);

    /// <summary>Where the robot stands (the last place tag it passed this life), the place of every node it
    /// has seen, and the level at which a character of it first came to each place, over all lives.</summary>
    private string place = "";
    private readonly Dictionary<string, string> placeOf = new(StringComparer.OrdinalIgnoreCase);
    private readonly Dictionary<string, int> placeLevel = new(StringComparer.Ordinal);

    /// <summary>A place whose fights are not for this character: the first one to come there had grown
    /// half as strong again. A careful player remembers how far the last one had come before the castle,
    /// and a new one at level 1 who wakes there walks down to town first.</summary>
    private bool TooWeakFor(string where)
        => where.Length > 0 && placeLevel.TryGetValue(where, out var first) && Player.LEVEL * 3 < first * 2;

    private string PlaceOf(string key) => placeOf.GetValueOrDefault(key, "");

    /// <summary>Enemy templates the robot has beaten.</summary>
    private readonly HashSet<string> won = new(StringComparer.OrdinalIgnoreCase);

    /// <summary>Rested and, after a defeat by it, stronger than then.</summary>
    private bool ReadyFor(string boss)
        => Player.CurrentHp * 100 >= Player.MaxHp * 85 && (Player.LEVEL > lostAt.GetValueOrDefault(boss) || Player.LEVEL >= 10)
           // the last of them, whose fall opens the way home, is met only at the top level
           && (Player.LEVEL >= 10 || boss != bosses.Values.Max(StringComparer.Ordinal));

    /// <summary>Picks a choice: never a barred one when another is open; a boss only when ready and any
    /// fight only with hit points to spare; towards what the player needs now (a rest, cakes, arms),
    /// else towards the nearest way not seen yet, the least chosen first, then at random.</summary>
    private void Choose()
    {
        var choices = ChoiceButton.Visible(host.World);
        // no choice on screen: a panel took their place (the storage, say); the robot leaves it
        if (choices.Count == 0) { if (++idle % 10 == 0) CloseWhatCovers(choices); return; }
        var open = choices.Where(c => !c.barred).ToList();
        var pool = open.Count > 0 ? open : choices.ToList();
        var room = report.LastNode;
        var goal = Goal();
        // a need no way known leads to (the better arms of a shop it cannot reach) is no need for now:
        // it neither weighs on the choices nor keeps the robot from training
        var toGoals = pool.Select(c => goal == null ? -1 : Distance(c.btn.key, goal, false)).ToList();
        if (toGoals.All(d => d < 0)) goal = null;
        var least = pool.Min(c => chosenHere.GetValueOrDefault((room, c.btn.key)));
        var scored = pool.Select((c, i) =>
        {
            var key = c.btn.key;
            // the way taken least often from here first, but a way towards something new before it
            float score = Math.Min(chosenHere.GetValueOrDefault((room, key)) - least, 15) * 2;
            var (enemies, boss, harm) = Ahead(key);
            if (boss != null && !ReadyFor(boss)) score += 1000;
            // a boss beaten before is fought again only when nothing else is left to do
            else if (boss != null && report.BossesBeaten.Contains(boss)) score += 150;
            else if (enemies.Any(e => Avoided(e, place))) score += 800;
            else if (enemies.Count > 0 && Player.CurrentHp * 100 < Player.MaxHp * 40) score += 300;
            if (harm >= Player.CurrentHp) score += 900;
            if (deadlyWays.TryGetValue(key, out var dw) && !(Stronger(dw.level) || !dw.armours.Contains(Player.Armor.Base.Name) && boss == null)) score += 900;
            var toGoal = toGoals[i];
            var toNew = Distance(key, Nothing, true);
            // each step nearer counts for more than a few taps of difference, so the robot walks to what
            // it has not seen instead of circling the rooms it knows
            var explore = toNew < 0 ? NothingNew : Math.Min(toNew, 25) * StepWeight;
            // a need (a rest, cakes, arms) goes before curiosity: its nearest way first
            if (toGoal >= 0) score = score / 4 + toGoal * 20 - 400 + explore / 8;
            else score += explore + (goal != null ? 100 : 0);
            return (c, score, tie: rng.Next());
        }).ToList();
        // nothing new within reach and no need: a careful player goes where it can grow stronger, to a
        // fight it has won before and that never killed it at this level
        if (goal == null && scored.All(x => x.score >= 25 * StepWeight))
        {
            // what is left may lie behind a boss, met only rested: it goes to rest first; a door an earlier
            // life opened with a key found on the way (the knight's, for the throne) is opened again: the
            // robot goes for the key before it trains
            var againstBeaten = false;
            var keys = Player.CurrentHp * 100 < Player.MaxHp * 85 ? null : KeyToFetch(out againstBeaten);
            var grind = Player.CurrentHp * 100 < Player.MaxHp * 85 ? Rest() : keys != null ? (_, k) => keys.Contains(k) : Grind();
            if (Trace && keys != null) Console.Error.WriteLine($"{frame} fetch the key at {string.Join(" or ", keys)}{(againstBeaten ? ", past a boss beaten before" : "")}");
            scored = scored.Select(x => (x.c, x.score + (Distance(x.c.btn.key, grind, false, keepFromBeatenBosses: keys != null && !againstBeaten) is var d and >= 0 ? d * 10 - 100 : 0)
                // nothing else is left to do: the boss that keeps the key is fought again
                - (againstBeaten && AheadOf(x.c.btn.key).boss is { } b && report.BossesBeaten.Contains(b) ? 150 : 0), x.tie)).ToList();
        }
        var best = scored.OrderBy(x => x.score).ThenBy(x => x.tie).First().c;
        var healTarget = goal != null && Trace && Distance(best.btn.key, goal, false) >= 0 ? found : "";
        // a try at an unseen node is counted when the way taken leads into it, or into a fork, a check or a
        // fight before it: there the game decides, not the robot. One step short of it in a room where the
        // robot chooses again is no try (coming back to a hall of nine doors is not knocking at any of them)
        var toTarget = Distance(best.btn.key, Nothing, true);
        var target = toTarget == 0 || toTarget == 1 && GameDecides(foundVia) ? found : "";
        var heading = toTarget >= 0 ? found + " at " + toTarget.ToString(CultureInfo.InvariantCulture) : "";
        if (Trace) Console.Error.WriteLine($"{frame} L{Player.LEVEL} hp {Player.CurrentHp}/{Player.MaxHp} g{Player.Gold} at {report.LastNode}: " + string.Join(" | ", scored.Select(x => $"{x.c.btn.text}->{x.c.btn.key}={x.score}")) + " => " + best.btn.key + " for " + target + " towards " + heading + " need " + healTarget);
        if (options.Until is { Length: > 0 } until && string.Equals(best.btn.key, until, StringComparison.OrdinalIgnoreCase))
        {
            untilReached = true;
            return;
        }
        if (driver.Tap(driver.Reach(best.button)) == null)
        {
            chosen[best.btn.key] = chosen.GetValueOrDefault(best.btn.key) + 1;
            chosenHere[(room, best.btn.key)] = chosenHere.GetValueOrDefault((room, best.btn.key)) + 1;
            lastChoices.Enqueue((best.btn.key, Player.Armor.Base.Name));
            while (lastChoices.Count > 2) lastChoices.Dequeue();
            if (target.Length > 0) pursued[target] = pursued.GetValueOrDefault(target) + 1;
        }
        else CloseWhatCovers(choices);
    }

    /// <summary>Something lies over the choices (the tutorial's pages, a panel a special event opened):
    /// the robot closes it, or turns its pages, as a player would.</summary>
    private void CloseWhatCovers(IReadOnlyList<ChoiceButton> choices)
    {
        var theirs = choices.Select(c => c.button).ToHashSet();
        var others = driver.Controls().Where(c => c.Enabled && !theirs.Contains(c.Button) && c.Name != "menuButton").ToList();
        var close = others.FirstOrDefault(c => c.Caption is "とじる" or "閉じる" or "もどる" or "戻る" or "×" || c.Name.Contains("close", StringComparison.OrdinalIgnoreCase))
            ?? others.FirstOrDefault(c => c.Caption is "つぎへ" or "次へ");
        if (close != null) driver.Tap(driver.Reach(close.Button));
        else if (others.Count > 0 && ++idle % 20 == 0) driver.Tap(driver.Reach(others[rng.Next(others.Count)].Button));
    }

    private void ChooseAny()
    {
        var choices = ChoiceButton.Visible(host.World);
        if (choices.Count > 0) driver.Tap(driver.Reach(choices[rng.Next(choices.Count)].button));
    }

    /// <summary>A screen the robot has no plan for: it taps one of its buttons now and then.</summary>
    private void AnyButton()
    {
        if (++idle % 40 != 0) return;
        var controls = driver.Controls().Where(c => c.Enabled).ToList();
        if (controls.Count == 0) return;
        var c = controls[rng.Next(controls.Count)];
        driver.Tap(driver.Reach(c.Button));
    }
}
