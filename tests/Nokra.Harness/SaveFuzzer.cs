/*
 * Builds one sound data folder, then runs many cases in parallel, each on its own copy with one to
 * three entries damaged. A case plays the copy in this process, and with a binary set some cases
 * go to the real game first. Afterwards the folder is compared with the list of damaged names to
 * find files that vanished without a kept copy. Each case derives its random numbers from the seed
 * and its index, and the shared report is changed only under its lock.
 */
using Nokra.Engine.Storage;

namespace Nokra.Harness;

/// <summary>
/// Starts the game on damaged data folders: a folder saved by a short session on the shipped story, with one
/// to three of its files damaged (see <see cref="Damage"/>; also huge files, a folder in a file's place, a
/// commit journal that is damaged or names paths outside the folder). The game must start, show the title and
/// the story, take taps and quit without an exception, and every damaged file must still be there or be kept
/// aside as "…corrupt-…".
/// </summary>
public sealed class SaveFuzzer : Fuzzer
{

    public sealed class Report
    {
        /// <summary>
        /// Crashes grows by at most one per case, while Lost, Aside and Files count single files,
        /// so one case can raise them by several.
        /// </summary>
        public int Cases, Crashes, Lost, Aside, Files, BinaryRuns;
        /// <summary>
        /// Counts descriptions, not cases: a case that damages two files in the same way adds two
        /// to that entry.
        /// </summary>
        public readonly Dictionary<string, int> ByDamage = new();
        public readonly List<string> Failures = new();
        public override string ToString() => $"{Cases} damaged save folders ({Files} damaged files; {BinaryRuns} also started with the real binary): {Crashes} crashes, {Lost} damaged files gone without being kept aside, {Aside} files kept aside";
    }

    /// <summary>
    /// With Binary set, BinaryEvery must not be zero, because the case index is divided by it.
    /// WorkDir receives the baseline and one folder per case.
    /// </summary>
    public Report Run(int cases, int jobs, int seed)
    {
        var baseline = Path.Combine(WorkDir, "baseline");
        MakeBaseline(baseline);
        var report = new Report();
        Parallel.For(0, cases, new ParallelOptions { MaxDegreeOfParallelism = jobs }, i =>
        {
            // Seeded by case index, so the damage doesn't depend on which thread takes the case or
            // when: with seed 1, case 5 always draws from 1000008.
            var rng = new Random(seed * 1_000_003 + i);
            var dir = Path.Combine(WorkDir, "case" + i);
            KillHarness.CopyFolder(baseline, dir);
            var damaged = DamageFolder(dir, rng, out var what);
            string? failure = null;
            var viaBinary = Binary != null && i % BinaryEvery == 0;
            if (viaBinary)
            {
                // The binary gets its own copy, taken before the in-process run, so both start
                // from the same damage and neither sees what the other wrote.
                var copy = dir + "-binary";
                KillHarness.CopyFolder(dir, copy);
                failure = Binary!.Smoke(copy, WorkDir);
                if (failure == null) Directory.Delete(copy, true);
            }
            // Runs only when the binary reported nothing; a failure from the binary already
            // decides the case, and the folder then stays as it was damaged.
            failure ??= InProcessGame.Play(dir, Content, seed + i);
            // A damaged name counts as lost only if neither a file nor a folder bears it and no
            // set-aside copy matches it.
            var lost = damaged.Where(f => !File.Exists(Path.Combine(dir, f)) && !Directory.Exists(Path.Combine(dir, f))
                && !Directory.EnumerateFiles(dir).Any(x => IsAsideOf(Path.GetFileName(x), f))).ToList();
            var aside = Directory.EnumerateFiles(dir).Count(x => x.Contains(".corrupt-", StringComparison.Ordinal));
            // Cases finish on several threads; the counters, dictionary and list are not
            // thread-safe by themselves, so the whole update, including the progress check, holds
            // the lock.
            lock (report)
            {
                report.Cases++;
                if (viaBinary) report.BinaryRuns++;
                report.Files += damaged.Count;
                report.Aside += aside;
                foreach (var w in what) report.ByDamage[w] = report.ByDamage.GetValueOrDefault(w) + 1;
                if (failure != null) { report.Crashes++; report.Failures.Add($"case {i} ({string.Join(", ", what)}): {failure}"); }
                if (lost.Count > 0) { report.Lost += lost.Count; report.Failures.Add($"case {i} ({string.Join(", ", what)}): gone without a copy kept aside: {string.Join(", ", lost)}"); }
                if (report.Cases % 250 == 0) Progress?.Invoke($"{report.Cases} save folders, {report.Crashes} crashes");
            }
            // Only clean cases are removed. A failing one keeps its folder, and the binary's copy
            // if that run failed, for a look afterwards.
            if (failure == null && lost.Count == 0) Directory.Delete(dir, true);
        });
        return report;
    }

    /// <summary>
    /// Accepts the suffix after the full name or in place of the extension: for "Gold.sav" both
    /// "Gold.sav.corrupt-1" and "Gold.corrupt-1" match.
    /// </summary>
    private static bool IsAsideOf(string name, string damaged)
        => name.StartsWith(damaged + ".corrupt-", StringComparison.Ordinal)
           || name.StartsWith(Path.GetFileNameWithoutExtension(damaged) + ".corrupt-", StringComparison.Ordinal);

    /// <summary>A folder as a short session on the story leaves it: a character, flags, gold, the
    /// snapshot, items, the settings.</summary>
    public void MakeBaseline(string dir)
    {
        KillHarness.NewLife(dir);
        // A first short session proves that the undamaged folder starts; if it didn't, every case
        // would report a crash that has nothing to do with its damage.
        var failure = InProcessGame.Play(dir, Content, 1, new[]
        {
            new[] { "frames 5" },
        });
        if (failure != null) throw new InvalidOperationException("the baseline session failed: " + failure);
        using (var host = new Nokra.Engine.Host.GameHost(new Nokra.Engine.Host.GameHostOptions { DataDir = dir, ContentRoot = Content, Seed = 1, EchoLog = false }))
        {
            Nokra.Game.GameApp.Install(host);
            host.StartScene("Title");
            Nokra.Game.Scripting.ScriptRunner.RunLines(host, new[] { "frames 10" }, TextWriter.Null);
            host.StartScene("Game");
            var lines = new List<string>();
            // Eight rounds of three lines plus the quit make 25 script lines.
            for (int i = 0; i < 8; i++) lines.AddRange(new[] { "wait 1", "choose 1", "wait 2" });
            lines.Add("quit");
            Nokra.Game.Scripting.ScriptRunner.RunLines(host, lines, TextWriter.Null);
            Nokra.Game.Core.Inventory.addItem(new Nokra.Game.Core.Item { id = "potion1", Name = "焼きまんじゅう", Type = Nokra.Game.Core.ItemType.HP回復剤 });
        }
    }

    /// <summary>
    /// Returns the names whose survival the caller checks; what describes every damage done,
    /// including kinds that add no name to the result.
    /// </summary>
    private static List<string> DamageFolder(string dir, Random rng, out List<string> what)
    {
        what = new List<string>();
        // Listed once before any damage, so a journal written in the loop doesn't become a target
        // by being created there.
        var files = Directory.EnumerateFiles(dir).Select(Path.GetFileName).Where(f => f != ".lock").ToList()!;
        var damaged = new List<string>();
        int n = rng.Next(1, 4);
        for (int k = 0; k < n && files.Count > 0; k++)
        {
            var f = files[rng.Next(files.Count)]!;
            files.Remove(f);   // each file is damaged one way
            var path = Path.Combine(dir, f);
            // Values 0 to 4 pick one special case each; the other 35 of 40 damage the file's own
            // bytes.
            switch (rng.Next(40))
            {
                case 0:
                    Damage.MakeHuge(path);
                    what.Add("a huge file");
                    break;
                case 1:
                    File.Delete(path);
                    Directory.CreateDirectory(path);
                    what.Add("a folder in a file's place");
                    continue; // nothing to keep aside: there is no file
                case 2:
                    // A later journal case in the same folder overwrites this one, as they share
                    // one file name.
                    File.WriteAllBytes(Path.Combine(dir, StoreJournal.FileName), StoreJournal.Encode(new[] { ("../escape.sav", (byte[]?)new byte[] { 1 }), (f, Damage.Read(path)) }));
                    what.Add("a journal naming a file outside the folder");
                    continue;
                case 3:
                {
                    var kind = Damage.Common[rng.Next(Damage.Common.Length)];
                    // The contents are damaged before encoding, so the journal wraps bad data; the
                    // next case encodes first and damages the journal itself.
                    var inner = kind.Apply(Damage.Read(path), rng);
                    File.WriteAllBytes(Path.Combine(dir, StoreJournal.FileName), StoreJournal.Encode(new[] { (f, (byte[]?)inner) }));
                    what.Add("a journal holding a file " + kind.Name);
                    break;
                }
                case 4:
                {
                    var j = StoreJournal.Encode(new[] { (f, (byte[]?)Damage.Read(path)) });
                    var kind = Damage.Common[rng.Next(Damage.Common.Length)];
                    File.WriteAllBytes(Path.Combine(dir, StoreJournal.FileName), kind.Apply(j, rng));
                    what.Add("a journal " + kind.Name);
                    continue;
                }
                default:
                {
                    var kind = Damage.Common[rng.Next(Damage.Common.Length)];
                    File.WriteAllBytes(path, kind.Apply(Damage.Read(path), rng));
                    what.Add(kind.Name);
                    break;
                }
            }
            damaged.Add(f);
        }
        return damaged;
    }
}
