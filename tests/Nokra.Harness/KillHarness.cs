using System.Diagnostics;
using System.Text;
using Nokra.Engine.Host;
using Nokra.Game.Core;

namespace Nokra.Harness;

/// <summary>
/// Kills the real game at random moments of scripted play and checks that every restart agrees with itself.
/// <para>
/// Play goes step by step (one tap and the frames after it), each step a run of the binary on a data folder
/// that ends as a kill would. For each step the harness knows two states: the folder before it and the folder
/// after the step was played to its end. A state is what a restart shows (the <c>screen</c> listing after a
/// few frames) together with every stored value. The same step is then played again on copies of the
/// folder and killed (SIGKILL) at a random moment — a random time, or right at the n-th change the game makes
/// in the folder — and the copy is restarted: its state must be the state before or the state after the
/// step. Anything else (gold of one node with the screen of another, a chest paid twice or lost, a torn
/// or set-aside file) is an inconsistent state. Inside a fight every frame moves hit points and MP, so
/// steps that touch a fight compare everything but those gauges.
/// </para>
/// <para>The play is chosen from the screen (a random choice, the attack button, the chest, the way
/// back), so it follows whatever story the content holds; a dead character or another scene starts a new life.</para>
/// </summary>
public sealed class KillHarness
{
    public required GameProcess Game { get; init; }
    public required string WorkDir { get; init; }
    public int KillsPerStep { get; init; } = 2;
    public Action<string>? Progress { get; init; }

    public sealed class Report
    {
        public int Kills, Inconsistent, Undone, Done, Steps, Lives, FightSteps, JournalsSeen;
        public readonly List<string> Failures = new();
        public override string ToString()
            => $"{Kills} kills over {Steps} steps ({FightSteps} in fights, {Lives} lives): {Inconsistent} inconsistent; restarts found the step undone {Undone} times, done {Done} times; {JournalsSeen} kills left a commit journal for the restart to finish";
        public void Add(Report r)
        {
            lock (this)
            {
                Kills += r.Kills; Inconsistent += r.Inconsistent; Undone += r.Undone; Done += r.Done; Steps += r.Steps;
                Lives += r.Lives; FightSteps += r.FightSteps; JournalsSeen += r.JournalsSeen; Failures.AddRange(r.Failures);
            }
        }
    }

    private sealed record State(IReadOnlyList<string> Screen, SortedDictionary<string, string> Values)
    {
        public string Scene => Screen.FirstOrDefault(l => l.StartsWith("scene\t", StringComparison.Ordinal))?[6..] ?? "";
        /// <summary>The visible controls that are not story choices: name and whether it takes taps.</summary>
        public IEnumerable<(string name, bool enabled)> Controls => Screen.Where(l => l.StartsWith("control\t", StringComparison.Ordinal))
            .Select(l => l.Split('\t')).Select(f => (f[1], f[^1] == "enabled"));
        public bool Shows(string control) => Controls.Any(c => c.name == control && c.enabled);
        public bool InFight => Controls.Any(c => c.name is "AttackButton" or "ChestButton" or "endButton" or "GameOverButton");
    }

    private const string RestartScript = "frames 3\nscreen\n";
    private static readonly string[] Gauges = { "Mp.sav", "CurrentHp.sav", "enemHpKeey.sav" };

    /// <summary>Plays until <paramref name="kills"/> kills were checked, on <paramref name="jobs"/> folders side by side.</summary>
    public Report Run(int kills, int jobs, int seed)
    {
        var total = new Report();
        var per = Enumerable.Range(0, jobs).Select(j => kills / jobs + (j < kills % jobs ? 1 : 0)).ToArray();
        Parallel.For(0, jobs, new ParallelOptions { MaxDegreeOfParallelism = jobs }, j =>
        {
            var r = RunOne(per[j], seed * 7919 + j, Path.Combine(WorkDir, "job" + j));
            total.Add(r);
        });
        return total;
    }

    private Report RunOne(int kills, int seed, string dir)
    {
        var report = new Report();
        var rng = new Random(seed);
        Directory.CreateDirectory(dir);
        var current = Path.Combine(dir, "current");
        var script = Path.Combine(dir, "step.txt");
        var restart = Path.Combine(dir, "restart.txt");
        File.WriteAllText(restart, RestartScript);
        NewLife(current, report);
        var before = Restarted(current, restart);
        while (report.Kills < kills)
        {
            if (before.Scene != "Game")
            {
                NewLife(current, report);
                before = Restarted(current, restart);
                continue;
            }
            var step = ChooseStep(before, rng);
            File.WriteAllText(script, step);
            report.Steps++;
            // the step played to its end, on a copy: the state after it
            var reference = Path.Combine(dir, "reference");
            CopyFolder(current, reference);
            int changes = 0;
            var sw = Stopwatch.StartNew();
            Game.RunAndMaybeKill(reference, script, "Game", (n, _) => { changes = n; return false; });
            var duration = sw.Elapsed;
            var after = Restarted(reference, restart);
            var fight = before.InFight || after.InFight;
            if (fight) report.FightSteps++;

            for (int k = 0; k < KillsPerStep && report.Kills < kills; k++)
            {
                var victim = Path.Combine(dir, "killed");
                CopyFolder(current, victim);
                var byChange = rng.Next(2) == 0 && changes > 0;
                var atChange = rng.Next(1, Math.Max(2, changes + 1));
                var atTime = TimeSpan.FromMilliseconds(rng.NextDouble() * duration.TotalMilliseconds);
                Game.RunAndMaybeKill(victim, script, "Game", (n, t) => byChange ? n >= atChange : t >= atTime);
                if (File.Exists(Path.Combine(victim, Nokra.Engine.Storage.StoreJournal.FileName))) report.JournalsSeen++;
                var seen = Restarted(victim, restart);
                report.Kills++;
                if (Same(seen, before, fight)) report.Undone++;
                else if (Same(seen, after, fight)) report.Done++;
                else
                {
                    report.Inconsistent++;
                    var kept = Path.Combine(WorkDir, $"inconsistent-{seed}-{report.Kills}");
                    CopyFolder(victim, kept);
                    File.Copy(script, Path.Combine(kept, "step.txt"), true);
                    report.Failures.Add($"kill {report.Kills} ({(byChange ? "at change " + atChange : "at " + atTime.TotalMilliseconds.ToString("F0") + " ms")}) of step:\n{step}" +
                        $"restart shows:\n{string.Join("\n", seen.Screen)}\nvalues against the state before:\n{StoreDump.Diff(seen.Values, before.Values)}" +
                        $"values against the state after:\n{StoreDump.Diff(seen.Values, after.Values)}(folder kept in {kept})");
                }
                if (report.Kills % 25 == 0) Progress?.Invoke($"{report.Kills} kills, {report.Inconsistent} inconsistent");
            }
            // play goes on from the step's end
            CopyFolder(reference, current);
            before = after;
        }
        return report;
    }

    private State Restarted(string folder, string restartScript)
    {
        var r = Game.Run(folder, restartScript);
        var screen = r.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l.TrimEnd('\r')).ToList();
        if (r.ExitCode != 0) screen.Add($"exit\t{r.ExitCode}\t{r.Errors.Split('\n').LastOrDefault(l => l.Length > 0)}");
        return new State(screen, StoreDump.Read(folder));
    }

    private static bool Same(State a, State b, bool fight)
    {
        if (!fight) return a.Screen.SequenceEqual(b.Screen) && a.Values.SequenceEqual(b.Values);
        static IEnumerable<string> Steady(IEnumerable<string> lines) => lines.Where(l => !l.Any(char.IsDigit));
        static IEnumerable<KeyValuePair<string, string>> SteadyValues(SortedDictionary<string, string> v) => v.Where(p => !Gauges.Contains(p.Key));
        return Steady(a.Screen).SequenceEqual(Steady(b.Screen)) && SteadyValues(a.Values).SequenceEqual(SteadyValues(b.Values));
    }

    /// <summary>What a player would do next on this screen.</summary>
    private static string ChooseStep(State s, Random rng)
    {
        var buttons = s.Screen.Where(l => l.StartsWith("button\t", StringComparison.Ordinal)).Select(l => l.Split('\t')).ToList();
        if (buttons.Count > 0)
        {
            var open = buttons.Select((b, i) => (b, i)).Where(x => x.b[^1] == "open").Select(x => x.i + 1).ToList();
            var n = open.Count > 0 && rng.Next(10) > 0 ? open[rng.Next(open.Count)] : rng.Next(1, buttons.Count + 1);
            return $"wait 1\nchoose {n}\nwait 2\n";
        }
        if (s.Shows("endButton")) return "wait 0.5\ntapname endButton\nwait 2\n";
        if (s.Shows("GameOverButton")) return "wait 0.5\ntapname GameOverButton\nwait 2\n";
        if (s.Shows("ChestButton")) return "wait 0.5\ntapname ChestButton\nwait 1\n";
        if (s.Shows("AttackButton")) return "wait 1\ntapname AttackButton\nwait 0.5\ntapname AttackButton\nwait 0.5\n";
        return "wait 2\n";
    }

    /// <summary>A fresh folder with a living character at the start of the story.</summary>
    public static void NewLife(string folder, Report? report = null)
    {
        if (Directory.Exists(folder)) Directory.Delete(folder, true);
        Directory.CreateDirectory(folder);
        using var host = new GameHost(new GameHostOptions { DataDir = folder, ContentRoot = folder, Seed = 1, EchoLog = false });
        Player.job = Job.無職;
        Player.STR = 10; Player.CON = 10; Player.DEX = 10; Player.INT = 10; Player.POW = 10; Player.LUK = 10;
        Player.EXP = 0; Player.StatsPoint = 0;
        Player.maxBaseHp = 79;
        Player.CurrentHp = Player.MaxHp;
        Player.Gold = 0;
        if (report != null) report.Lives++;
    }

    public static void CopyFolder(string from, string to)
    {
        if (Directory.Exists(to)) Directory.Delete(to, true);
        Directory.CreateDirectory(to);
        foreach (var f in Directory.EnumerateFiles(from))
            if (Path.GetFileName(f) != ".lock") File.Copy(f, Path.Combine(to, Path.GetFileName(f)));
    }
}
