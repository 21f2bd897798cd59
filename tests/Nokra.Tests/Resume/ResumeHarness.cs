using System.Globalization;
using Nokra.Engine.Host;
using Nokra.Engine.Scene;
using Nokra.Game.Adventure;
using Nokra.Game.Audio;
using Nokra.Game.Battle;
using Nokra.Game.Core;
using Nokra.Game.Scripting;
using Xunit;

namespace Nokra.Tests.Resume;

/// <summary>How the app is stopped between two steps.</summary>
public enum Stop
{
    /// <summary>Straight through: the app is never stopped.</summary>
    None,
    /// <summary>The app's quit notification, then a new start on the same data folder.</summary>
    Quit,
    /// <summary>No notification at all (the process is killed), then a new start on the same data folder.</summary>
    Kill,
    /// <summary>A kill one frame after the step's tap, before the screen has come to rest (the text half
    /// revealed, the counters counting, the music changing, the tap lock closed).</summary>
    KillAtOnce,
}

/// <summary>What the harness did after a step of a stopped run.</summary>
public enum Resumed
{
    /// <summary>The run itself was stopped, started again and walked back from the title to the game.</summary>
    Relaunched,
    /// <summary>A fight was running: a copy of the data folder was started and the fight it resumes is
    /// compared at its first frame; the run itself goes on (a fight's gauges start over by design, so
    /// a fight that resumed could not be followed step by step).</summary>
    FightProbed,
    /// <summary>A fight was won and its loot taken, the end button is up: a copy of the data folder was
    /// started and must show the story after the fight as the straight run shows it once the player
    /// has tapped the end button; the run itself goes on.</summary>
    WonFightProbed,
    /// <summary>The character is dead: a copy of the data folder was started and its title must offer a
    /// new game only; the run itself goes on to the death screens.</summary>
    DeathProbed,
    /// <summary>Nothing to resume: the title, the creation and an open quit question are not kept by the
    /// game (an app started again shows the title, or the story without the question); nor is a won
    /// fight's unopened chest (an app started again goes on with the story after the fight).</summary>
    NotStopped,
    /// <summary>The status menu or a storage screen is open over the story: neither is kept. A copy of the
    /// data folder was started and must show the story node under it (its text and its choices) with the
    /// stored state of the straight run, nothing lost or doubled; the run itself goes on.</summary>
    OverlayProbed,
}

/// <summary>
/// Plays a session four times on fresh data folders with the same seed: straight through, then with a
/// quit and a relaunch after every step, with a kill and a relaunch after every step once the screen is
/// at rest, and with a kill one frame after every step's tap; and expects the same screens and the same
/// stored state after each step.
///
/// <para>What is compared, once the screen is at rest: the script runner's screen listing (the scene,
/// every visible text, each choice with its colour and whether it is barred, the character window's
/// numbers) and, in the game scene, the background, the overlay and the music; and the stored state
/// that matters: the character record, carried items, weapons and armour, the storage slots,
/// Culta, the story flags, the opening markers and the current enemy.</para>
///
/// <para>At rest means: no scene fade runs and every screen has had its first frame; in the story, the text is fully revealed, the tap lock is
/// open, the character window has counted to the record, and the place tag, the check paper and the
/// Culta pop-up have gone (each removes itself after a few seconds). A running fight is never waited
/// for (it would go on fighting); its look is the enemy, the hit points and the skill gauge.</para>
///
/// <para>The random source is seeded afresh before each step with the same value in every run, so the
/// draws a step makes do not depend on how many draws a relaunch and the walk back from the title made.</para>
/// </summary>
public static class ResumeHarness
{
    public const double MaxSettle = 20;

    public sealed record Look(IReadOnlyList<string> Screen, IReadOnlyList<string> Record)
    {
        public override string ToString() => string.Join("\n", Screen.Concat(new[] { "--" }).Concat(Record));
    }

    public sealed class Report
    {
        public List<Look> Straight { get; } = new();
        public Dictionary<Stop, List<Resumed>> Done { get; } = new();
        public int Count(Stop stop, Resumed what) => Done[stop].Count(r => r == what);
    }

    /// <summary>Plays the steps straight, then stopped after each step by a quit, a kill and a kill at once, and
    /// asserts that every step leaves the same look. <paramref name="setup"/> runs on the fresh stores
    /// before the first scene starts.</summary>
    public static Report Check(IReadOnlyList<Step> steps, int seed = 1, Action? setup = null, string firstScene = "Title")
    {
        var report = new Report();
        report.Straight.AddRange(Play(steps, seed, setup, firstScene, Stop.None, null, report));
        for (int i = 0; i < steps.Count; i++)
            foreach (var want in steps[i].Expected)
                Assert.True(report.Straight[i].Screen.Any(l => l.Contains(want, StringComparison.Ordinal)),
                    $"the straight run does not show \"{want}\" after step {i + 1} ({steps[i]}):\n{report.Straight[i]}");
        foreach (var stop in new[] { Stop.Quit, Stop.Kill, Stop.KillAtOnce })
            Play(steps, seed, setup, firstScene, stop, report.Straight, report);
        return report;
    }

    private static List<Look> Play(IReadOnlyList<Step> steps, int seed, Action? setup, string firstScene, Stop stop, List<Look>? expected, Report report)
    {
        var looks = new List<Look>();
        var done = new List<Resumed>();
        if (stop != Stop.None) report.Done[stop] = done;
        using var g = TestGame.Start(scene: null, seed: seed);
        setup?.Invoke();
        g.Host.StartScene(firstScene);
        var exitAsked = false;
        void OnExit() => exitAsked = true;
        g.Host.ExitRequested += OnExit;
        for (int i = 0; i < steps.Count; i++)
        {
            var where = $"after step {i + 1} ({steps[i]})" + (stop == Stop.None ? "" : $", the app stopped by {Describe(stop)} after each step");
            g.Host.Random.Reseed(unchecked(seed * 7919 + i));
            if (steps[i].Draws.Count > 0) g.Host.Random.Script(steps[i].Draws.ToArray());
            steps[i].Act(g);
            if (exitAsked)
            {
                // the game asked the app to end (the quit panel): every run ends and starts again here
                exitAsked = false;
                g.Host.ExitRequested -= OnExit;
                g.Host.Quit();
                g.Relaunch();
                g.Host.ExitRequested += OnExit;
                WalkBackToTheGame(g, where);
            }
            Resumed? what = null;
            if (stop == Stop.KillAtOnce && expected != null)
            {
                // killed one frame after the tap, with the screen still moving: once started again and at
                // rest it must look as the straight run does at rest. What is done is what the kill at
                // rest did after this step, so a kill in the fade from the title or the creation into the
                // game is started again and walked back like any other
                what = report.Done[Stop.Kill][i];
                if (what == Resumed.Relaunched) { g.Host.ExitRequested -= OnExit; g.Relaunch(); g.Host.ExitRequested += OnExit; WalkBackToTheGame(g, where); }
                else Probe(g, what.Value, stop, i, steps.Count, expected, where);
                where += what == Resumed.Relaunched ? ", started again" : "";
            }
            Settle(g, where);
            var look = LookAt(g);
            looks.Add(look);
            if (expected == null) continue;
            Same(expected[i], look, where);
            if (what == null)
            {
                what = WhatToDo(g);
                if (what == Resumed.Relaunched)
                {
                    g.Host.ExitRequested -= OnExit;
                    StopApp(g, stop);
                    g.Relaunch();
                    g.Host.ExitRequested += OnExit;
                    WalkBackToTheGame(g, where);
                    Settle(g, where);
                    Same(expected[i], LookAt(g), where + ", started again");
                }
                else Probe(g, what.Value, stop, i, steps.Count, expected, where);
            }
            done.Add(what.Value);
        }
        return looks;
    }

    /// <summary>The checks on a copy of the data folder (see <see cref="Resumed"/>).</summary>
    private static void Probe(TestGame g, Resumed what, Stop stop, int i, int count, List<Look> expected, string where)
    {
        switch (what)
        {
            case Resumed.FightProbed:
                Probe(g, stop, copy =>
                {
                    WalkBackToTheGame(copy, where);
                    Same(expected[i], LookAt(copy), where + ", a copy started again in the fight");
                });
                break;
            case Resumed.WonFightProbed:
                var back = Enumerable.Range(i + 1, count - i - 1).FirstOrDefault(j => expected[j].Screen.Contains("mode\tAdventure"), -1);
                if (back < 0) break;
                Probe(g, stop, copy =>
                {
                    WalkBackToTheGame(copy, where);
                    Settle(copy, where);
                    Same(expected[back], LookAt(copy), where + $", a copy started again after the won fight (compared with the straight run after step {back + 1})");
                });
                break;
            case Resumed.OverlayProbed:
                var gm = GM(g)!;
                var text = gm.textWindowManager.textController.getText();
                var choices = gm.buttonWindowManager.btnList.Select(b => b.text).ToList();
                Probe(g, stop, copy =>
                {
                    WalkBackToTheGame(copy, where);
                    Settle(copy, where);
                    var started = where + ", a copy started again with the menu or the storage open";
                    Assert.False(OverlayOpen(copy), $"{started}: the menu or the storage is open again");
                    var cgm = GM(copy)!;
                    Assert.True(cgm.TextWindow.ActiveInHierarchy && cgm.ButtonWindow.ActiveInHierarchy, $"{started}: the story's windows are hidden");
                    Assert.Equal(text, cgm.textWindowManager.textController.getText());
                    Assert.Equal(choices, cgm.buttonWindowManager.btnList.Select(b => b.text).ToList());
                    var record = LookAt(copy).Record;
                    var lost = Diff(expected[i].Record, record);
                    Assert.True(lost.Count == 0, $"{started}: the stored state differs from the straight run's\n" + string.Join("\n", lost));
                });
                break;
            case Resumed.DeathProbed:
                Probe(g, stop, copy =>
                {
                    copy.RunSeconds(0.5);
                    copy.TapNode("tapStart");
                    copy.RunSeconds(0.5);
                    var menu = Captions(copy);
                    Assert.True(menu.Contains("はじめから") && !menu.Contains("つづきから"),
                        $"{where}: the dead character's app started again offers [{string.Join(", ", menu)}], not a new game only");
                });
                break;
        }
    }

    private static string Describe(Stop stop) => stop switch
    {
        Stop.Quit => "a quit",
        Stop.Kill => "a kill",
        _ => "a kill at once",
    };

    private static void StopApp(TestGame g, Stop stop)
    {
        if (stop == Stop.Quit) g.Host.Quit();
        // a kill: nothing at all is told; Relaunch ends the host without notification
    }

    /// <summary>Stops the app as <paramref name="stop"/> says, copies the data folder as the stop left
    /// it and starts the copy; the run itself goes on (after a quit, its handlers have only written the
    /// screen as it is to the stores).</summary>
    private static void Probe(TestGame g, Stop stop, Action<TestGame> check)
    {
        using var dir = new TempDir();
        StopApp(g, stop);
        g.Host.Save.Flush(); g.Host.Settings.Flush();
        Copy(g.DataDir, dir.Path);
        // the copy runs on a thread of its own: a game keeps its music player and its current host per
        // thread, as the app has one game on its one game thread
        Exception? failure = null;
        var thread = new Thread(() =>
        {
            try
            {
                using var copy = TestGame.Start(scene: "Title", seed: 1, dataDir: dir.Path);
                check(copy);
            }
            catch (Exception e) { failure = e; }
        });
        thread.Start();
        thread.Join();
        g.Host.MakeCurrent();
        if (failure != null) System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(failure).Throw();
    }

    private static void Copy(string from, string to)
    {
        foreach (var f in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            if (Path.GetFileName(f) == Nokra.Engine.Storage.DataFolder.LockFileName) continue;
            var target = Path.Combine(to, Path.GetRelativePath(from, f));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(f, target, overwrite: true);
        }
    }

    /// <summary>From the title of an app started again to the game, as the player goes: the first tap,
    /// 「つづきから」, and the fade.</summary>
    private static void WalkBackToTheGame(TestGame g, string where)
    {
        g.RunSeconds(0.5);
        g.TapNode("tapStart");
        g.RunSeconds(0.5);
        if (g.FindButton("つづきから") == null)
            Assert.Fail($"{where}: the app started again offers no 「つづきから」 (menu: {string.Join(", ", Captions(g))})");
        g.Tap("つづきから");
        var end = g.Host.Clock.Time + 10;
        while (g.World.ActiveScene != GameScene.Name && g.Host.Clock.Time < end) g.Host.Step();
        Assert.True(g.World.ActiveScene == GameScene.Name, $"{where}: 「つづきから」 did not lead to the game");
        // the scene was loaded at the end of the last frame: its first frame starts it
        g.Host.Step();
    }

    private static List<string> Captions(TestGame g)
        => Nokra.Engine.Ui.UiTree.VisibleButtons(g.World).Select(b => b.Caption).Where(c => c.Length > 0).ToList();

    private static Resumed WhatToDo(TestGame g)
    {
        if (g.World.ActiveScene != GameScene.Name) return Resumed.NotStopped;
        var gm = GM(g);
        if (gm == null) return Resumed.NotStopped;
        if (!Player.IsAlive) return Resumed.DeathProbed;
        if (gm.IsQuitPanelOpen) return Resumed.NotStopped;
        if (OverlayOpen(g)) return Resumed.OverlayProbed;
        if (Battle(g) is { } bm)
            return bm.isBattle ? Resumed.FightProbed
                : bm.WinPanel.ActiveSelf && bm.endButton.ActiveSelf ? Resumed.WonFightProbed
                : Resumed.NotStopped;
        return Resumed.Relaunched;
    }

    private static bool OverlayOpen(TestGame g)
        => g.World.FindIncludingInactive("OptionManager")?.Get<Nokra.Game.Menus.OptionManager>() is { IsOpen: true }
           || Nokra.Game.Menus.StorageManager.IsOpenIn(g.World);

    private static GameManager? GM(TestGame g) => g.World.FindIncludingInactive("GameManager")?.Get<GameManager>();
    private static BattleManager? Battle(TestGame g) => g.World.FindObjectOfType<BattleManager>();

    // ---- at rest ----

    /// <summary>Runs frames until the screen is at rest (see the class summary); a screen that never
    /// comes to rest is a fault of its own.</summary>
    public static void Settle(TestGame g, string where)
    {
        var end = g.Host.Clock.Time + MaxSettle;
        while (true)
        {
            var why = Restless(g);
            if (why == null) return;
            if (g.Host.Clock.Time >= end) Assert.Fail($"{where}: the screen is not at rest after {MaxSettle} s: {why}");
            g.Host.Step();
        }
    }

    private static string? Restless(TestGame g)
    {
        if (g.World.FindObjectOfType<FadeManager>() is { isFading: true }) return "a scene fade runs";
        // a scene loaded at the end of the step's last frame has not started yet: its screen is not drawn
        if (g.World.FindObjectsOfType<Nokra.Engine.Scene.Behaviour>().Any(b => b.IsActiveAndEnabled && !b.Started)) return "a new screen has not had its first frame";
        if (g.World.ActiveScene != GameScene.Name) return null;
        var gm = GM(g);
        if (gm == null) return null;
        if (Battle(g) is { } bm)
        {
            if (bm.isBattle) return null;
            if (!bm.WinPanel.ActiveSelf && !bm.GameOVerPanel.ActiveSelf) return "the fight's result panel is not up yet";
            return CountingWindow(gm);
        }
        var tc = gm.textWindowManager.textController;
        if (gm.TextWindow.ActiveInHierarchy && tc.uiText.text != tc.getText()) return "the text is still being revealed";
        if (!gm.buttonWindowManager.isBtnTouchable) return "the tap lock is closed";
        var pos = g.World.FindIncludingInactive("PlacementTagPos");
        if (pos != null && pos.Children.Any(c => !c.IsDestroyed)) return "a place tag is shown";
        if (gm.DicePaperPos.Children.Any(c => !c.IsDestroyed && c.ActiveInHierarchy && c.Descendants().Any(d => d.ActiveInHierarchy && d.Get<Nokra.Engine.Ui.Label>() != null)))
            return "a check paper or a Culta pop-up is shown";
        return CountingWindow(gm);
    }

    private static string? CountingWindow(GameManager gm)
    {
        var cw = gm.CharaWindow.Get<CharaWindowManager>();
        if (cw == null || !cw.Node.ActiveInHierarchy) return null;
        if (cw.hpText.text != Player.CurrentHp + "/" + Player.MaxHp) return "the character window counts its hit points";
        if (cw.goldText.text != Player.Gold.ToString(CultureInfo.InvariantCulture)) return "the character window counts its gold";
        return null;
    }

    // ---- the look ----

    public static Look LookAt(TestGame g)
    {
        g.Host.MakeCurrent();
        var screen = new List<string>();
        var gm = g.World.ActiveScene == GameScene.Name ? GM(g) : null;
        var bm = gm != null ? Battle(g) : null;
        if (bm is { isBattle: true })
        {
            // a running fight: what does not depend on the frame it is looked at
            screen.Add("scene\t" + g.World.ActiveScene);
            screen.Add($"fight\tmode={GameManager.state}\tenemy={Enemy.Name}\tenemyHp={Enemy.Hp}\thp={Player.CurrentHp}/{Player.MaxHp}\tmp={Player.Mp}");
        }
        else
        {
            screen.AddRange(ScriptRunner.Screen(g.World));
            if (gm != null)
            {
                screen.Add($"mode\t{GameManager.state}");
                screen.Add($"pictures\t{gm.screenWindowManager.ichijiMain}\t{gm.screenWindowManager.ichijiSub}\tmusic={gm.audioManager.getBGMname()}");
            }
        }
        return new Look(screen, Record(g));
    }

    private static readonly string[] Markers = { "isCampTrue", "isAjitoTrue", "isCastleTrue" };

    /// <summary>The stored state that matters, one line per thing.</summary>
    public static List<string> Record(TestGame g)
    {
        var r = new List<string>
        {
            $"job={Player.job} level={Player.LEVEL} exp={Player.EXP} points={Player.StatsPoint}",
            $"hp={Player.CurrentHp}/{Player.MaxHp} base={Player.maxBaseHp} mp={Player.Mp} gold={Player.Gold} culta={Vip.Culta}",
            $"STR={Player.STR} CON={Player.CON} DEX={Player.DEX} INT={Player.INT} POW={Player.POW} LUK={Player.LUK}",
            $"weapon={WeaponManager.getWeaponName(Player.Weapon)} armour={ArmorManager.getArmorName(Player.Armor)}",
            "items=" + string.Join(",", Inventory.itemList.Select(i => i.Name)),
            "weapons=" + string.Join(",", Inventory.weaponList.Select(WeaponManager.getWeaponName)),
            "armours=" + string.Join(",", Inventory.armorList.Select(ArmorManager.getArmorName)),
            "slotA=" + (WeaponStorage.isEmptySlotA() ? "" : WeaponManager.getWeaponName(WeaponStorage.slotA)),
            "slotB=" + (WeaponStorage.isEmptySlotB() ? "" : WeaponManager.getWeaponName(WeaponStorage.slotB))
                + " slotC=" + (WeaponStorage.isEmptySlotC() ? "" : WeaponManager.getWeaponName(WeaponStorage.slotC)),
            "armourSlots=" + string.Join(",", new[] { ArmorStorage.slotA, ArmorStorage.slotB, ArmorStorage.slotC }.Select(ArmorManager.getArmorName)),
            "markers=" + string.Join(",", Markers.Select(m => m + ":" + g.Settings.GetInt(m))),
            "flags=" + string.Join(",", StoryFlags().Where(Flag.check)),
            $"enemy={Enemy.enemyInfoFileName} hp={Enemy.Hp} back={Enemy.backEventKey}",
        };
        return r;
    }

    /// <summary>Every flag a node of the story sets, and those the special events set.</summary>
    private static IEnumerable<string> StoryFlags()
    {
        var events = EventStore.Current;
        return events.Keys.Select(k => events.Get(k)).Where(n => n != null && n.HasFlag).Select(n => n!.Flag)
            .Concat(new[] { "403", "404", "405" }).Distinct().OrderBy(f => f, StringComparer.Ordinal);
    }

    private static void Same(Look want, Look got, string where)
    {
        var a = Diff(want.Screen, got.Screen);
        var b = Diff(want.Record, got.Record);
        if (a.Count == 0 && b.Count == 0) return;
        Assert.Fail($"{where}: the game does not look the same as when played straight\n"
            + string.Join("\n", a.Concat(b)) + "\n-- straight:\n" + want + "\n-- this run:\n" + got);
    }

    private static List<string> Diff(IReadOnlyList<string> want, IReadOnlyList<string> got)
    {
        var d = new List<string>();
        d.AddRange(want.Except(got).Select(l => "- " + l));
        d.AddRange(got.Except(want).Select(l => "+ " + l));
        if (d.Count == 0 && !want.SequenceEqual(got)) d.Add("(the same lines in another order)");
        return d;
    }
}
