using System.Globalization;
using System.Text;
using Nokra.Engine.Host;
using Nokra.Engine.Storage;
using Nokra.Engine.Ui;
using Nokra.Game.Adventure;
using Nokra.Game.Battle;
using Nokra.Game.Core;

namespace Nokra.Game.Authoring;

/// <summary>What autoplay is asked to do.</summary>
public sealed record AutoplayOptions
{
    public required string ContentDir { get; init; }
    public required string DataDir { get; init; }
    public int Seed { get; init; } = 1;
    public int Lives { get; init; } = 20;
    public int Frames { get; init; } = 400_000;
}

/// <summary>One character's life as autoplay saw it end.</summary>
public sealed record AutoplayLife(int Number, int Frame, int Level, int Gold, int Culta, string End);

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
        if (Unseen.Count > 0) sb.Append("unseen: ").Append(string.Join(", ", Unseen.Take(40))).Append(Unseen.Count > 40 ? $" … ({Unseen.Count - 40} more)" : "").Append('\n');
        sb.Append("special events run: ").Append(EventsRun.Count == 0 ? "none" : string.Join(", ", EventsRun)).Append('\n');
        sb.Append(CultureInfo.InvariantCulture, $"attribute points spent: {PointsSpent}; the director's films watched to the end: {FilmsWatched}\n");
        sb.Append(CultureInfo.InvariantCulture, $"battles: {Battles} fought, {BattlesWon} won; bosses beaten: {(BossesBeaten.Count == 0 ? "none" : string.Join(", ", BossesBeaten))}\n");
        sb.Append(CultureInfo.InvariantCulture, $"deaths: {Deaths}; ending reached: {(EndingReached ? "yes" : "no")}; scenes: {string.Join(", ", ScenesVisited)}\n");
        foreach (var l in Lives)
            sb.Append(CultureInfo.InvariantCulture, $"  life {l.Number}: {l.End} at frame {l.Frame}, level {l.Level}, gold {l.Gold}, Culta {l.Culta}\n");
        sb.Append(CultureInfo.InvariantCulture, $"last node: {(LastNode.Length == 0 ? "none" : LastNode)}; on screen at the end: {LastScreen}\n");
        sb.Append(CultureInfo.InvariantCulture, $"errors in the log: {Errors.Count}\n");
        foreach (var e in Errors.Take(20)) sb.Append("  ").Append(e).Append('\n');
        return sb.ToString();
    }
}

/// <summary>
/// A robot player for story authors: headless, on the game's own host and through the same UI driver
/// as scripted sessions, it starts at the title, makes characters, reads the nodes and chooses among
/// their choices (preferring a way it has not seen, never a barred one), fights battles (attacking when
/// the gauge is full, using the skill when it is ready, eating a potion when its hit points run low),
/// dies, and goes on with the next character until the ending, the life limit or the frame budget.
/// Every error line of the game's log is kept; the run has failed when there is one.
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
    /// <summary>How often each key was chosen, so a hub does not send the robot round the same loop.</summary>
    private readonly Dictionary<string, int> chosen = new(StringComparer.OrdinalIgnoreCase);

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
    }

    public static AutoplayReport Run(AutoplayOptions options)
    {
        var robot = new Autoplay(options);
        using (robot.host) return robot.Play();
    }

    private void Reached(string key, SBEvent node)
    {
        report.NodesSeen.Add(key);
        report.LastNode = key;
        if (key == "_gameover") NoteDeath();
        if (node.randomEvent.Count == 0 && !node.useHantei && node.Enemies.Count == 0 && NamedEventFacts.Of(node.SpecialKey) != null)
        {
            report.EventsRun.Add(node.SpecialKey);
            if (node.SpecialKey.StartsWith("bs", StringComparison.Ordinal) && node.SpecialKey.Length == 3) report.BossesBeaten.Add("boss " + node.SpecialKey[2]);
            if (node.SpecialKey == "ending" && !endingSeen) { endingSeen = true; endingFrame = frame; report.EndingReached = true; }
        }
    }

    private void NoteDeath()
    {
        if (deathNoted) return;
        deathNoted = true;
        report.Lives.Add(new AutoplayLife(report.Lives.Count + 1, frame, Player.LEVEL, Player.Gold, Vip.Culta, "death"));
    }

    private AutoplayReport Play()
    {
        host.StartScene(GameApp.FirstScene(host));
        while (true)
        {
            if (frame >= options.Frames) { report.StoppedBecause = $"the frame budget ({options.Frames}) ran out"; break; }
            if (report.Deaths >= options.Lives && host.World.ActiveScene != "Game") { report.StoppedBecause = $"the life limit ({options.Lives}) was reached"; break; }
            if (endingSeen && (frame - endingFrame > 20 * 60 || host.World.ActiveScene == "Title" && frame - endingFrame > 40))
            {
                report.StoppedBecause = "the ending was reached";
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
            report.Lives.Add(new AutoplayLife(report.Lives.Count + 1, frame, Player.LEVEL, Player.Gold, Vip.Culta, report.EndingReached ? "ending" : "alive"));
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

    private bool filmShowing;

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
            if (scene == "Make") { deathNoted = false; lifeStart = frame; spendTries = 0; menuOpened = false; }
        }
        switch (scene)
        {
            case "Title": Title(); break;
            case "Make": Make(); break;
            case "Game": Game(); break;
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

    private void Make()
    {
        if (++idle % 4 != 0) return;
        if (Shown("btn_man") && Shown("genderPanel")) { Tap(rng.Next(2) == 0 ? "男性" : "女性"); return; }
        if (Shown("StartButton")) { TapName("StartButton"); return; }
        if (Shown("statsPanel")) { if (idle % 12 == 0) TapName("DiceButton"); return; }
        if (Shown("EnterButton") && TapName("EnterButton")) return;
        if (Shown("UnlockButton") && TapName("UnlockButton")) return;
        // a job the character may take: try them in a random order, the free one among them
        var jobs = Enumerable.Range(0, 9).Select(j => "job" + j.ToString(CultureInfo.InvariantCulture)).Where(Shown).OrderBy(_ => rng.Next()).ToList();
        foreach (var j in jobs) if (TapName(j)) return;
    }

    private void Game()
    {
        var bm = host.World.FindObjectOfType<BattleManager>();
        if (bm != null && bm.Node.ActiveInHierarchy) { Battle(bm); return; }
        if (inBattle) { inBattle = false; }
        if (!Player.IsAlive)
        {
            // dead on the death node: the game-over screen takes over; without one, the app is started again
            if (++idle > 200 && !host.World.HasScene("GameOver"))
            {
                NoteDeath();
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
        if (SpendPoints()) return;
        var bw = host.World.FindObjectOfType<ButtonWindowManager>();
        if (bw == null || !bw.isBtnTouchable) return;
        Choose();
    }

    private void Battle(BattleManager bm)
    {
        if (!inBattle) { inBattle = true; report.Battles++; lastBattleFrame = frame; }
        if (Shown("endButton")) { if (TapName("endButton")) report.BattlesWon++; return; }
        if (Shown("ChestButton")) { TapName("ChestButton"); return; }
        if (Shown("GameOverButton")) { NoteDeath(); TapName("GameOverButton"); return; }
        if (Player.MaxHp > 0 && Player.CurrentHp * 100 < Player.MaxHp * 35)
        {
            // the healing items sit in a panel the item button opens
            foreach (var p in new[] { "pot3btn", "pot2btn", "pot1btn" })
                if (Shown(p) && TapName(p)) return;
            if (frame % 60 == 0 && Shown("potionButton") && TapName("potionButton")) return;
        }
        if (bm.maxSkillGageValue > 0 && Player.Mp >= bm.maxSkillGageValue && Shown("SkillButton") && TapName("SkillButton")) return;
        if (bm.AP >= bm.maxPower && Shown("AttackButton")) TapName("AttackButton");
    }

    private bool menuOpened;
    private int spendTries, spent;
    private static readonly string[] Attributes = { "bt_con", "bt_str", "bt_dex", "bt_con", "bt_luk" };

    /// <summary>Spends the level-up points in the status menu (CON, STR and DEX first), then closes it.</summary>
    private bool SpendPoints()
    {
        if (Player.StatsPoint <= 0 || spendTries > 40)
        {
            if (!menuOpened) return false;
            menuOpened = false;
            return TapName("menuButton");
        }
        spendTries++;
        if (!Shown("MenuPanel"))
        {
            if (!Shown("menuButton") || !TapName("menuButton")) return false;
            menuOpened = true;
            return true;
        }
        menuOpened = true;
        var plus = Attributes[spent % Attributes.Length];
        if (!Shown(plus)) return TapName("btn_stats");
        if (TapName(plus)) { spent++; spendTries = 0; report.PointsSpent++; }
        return true;
    }

    /// <summary>Picks a choice: never a barred one when another is open, the least chosen way first,
    /// among equals one that leads to a node not seen yet, then at random.</summary>
    private void Choose()
    {
        var choices = ChoiceButton.Visible(host.World);
        // no choice on screen: a panel took their place (the storage, say); the robot leaves it
        if (choices.Count == 0) { if (++idle % 10 == 0) CloseWhatCovers(choices); return; }
        var open = choices.Where(c => !c.barred).ToList();
        var pool = open.Count > 0 ? open : choices.ToList();
        var best = pool
            .Select(c => (c, score: chosen.GetValueOrDefault(c.btn.key) * 10 + (LeadsSomewhereNew(c.btn.key) ? 0 : 5), tie: rng.Next()))
            .OrderBy(x => x.score).ThenBy(x => x.tie).First().c;
        if (driver.Tap(driver.Reach(best.button)) == null)
            chosen[best.btn.key] = chosen.GetValueOrDefault(best.btn.key) + 1;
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

    private bool LeadsSomewhereNew(string key)
        => KeyRoutes.Read(key).Routes.Any(r => store.Contains(r.Key) && !report.NodesSeen.Contains(r.Key));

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
