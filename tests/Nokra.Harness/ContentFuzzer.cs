/*
 * Checks that the game survives broken story files. Run gives every case its own copy of the pack,
 * damages one or two JSON files in it, plays the game on the result and searches the log for a
 * damaged file's name. Cases run in parallel and meet only in the shared Report, which is updated
 * under a lock.
 */
namespace Nokra.Harness;

/// <summary>
/// Starts the game on damaged copies of the story pack: one or two of its JSON files (story nodes and
/// templates) damaged (see <see cref="Damage"/>; also huge files, a picture or an event key naming a path
/// outside the pack). The game must start, show the title and the story, take taps and quit without an
/// exception; a file that cannot be read is reported in the log with its name.
/// </summary>
public sealed class ContentFuzzer : Fuzzer
{

    /// <summary>
    /// Crashes and Failures grow together, one text per failed case, while Reported counts cases
    /// whose log named a damaged file, whether or not they failed.
    /// </summary>
    public sealed class Report
    {
        public int Cases, Crashes, Reported, BinaryRuns;
        public readonly List<string> Failures = new();
        public override string ToString() => $"{Cases} damaged story packs ({BinaryRuns} also started with the real binary): {Crashes} crashes; {Reported} had the damaged file named in the log";
    }

    /// <summary>
    /// The last entry begins inside the pack and then climbs out, so checking only the start of a
    /// path would miss it.
    /// </summary>
    private static readonly string[] EscapingPaths = { "../../../../etc/passwd", "..\\..\\secret", "/etc/hostname", "../outside", "Events/../../x" };

    public Report Run(int cases, int jobs, int seed)
    {
        var report = new Report();
        // Sorted because the file system promises no order, and a random index must pick the same
        // file on each run with the same seed.
        var jsonFiles = Directory.EnumerateFiles(Content, "*.json", SearchOption.AllDirectories)
            .Where(f => !Path.GetRelativePath(Content, f).StartsWith("schema", StringComparison.Ordinal))
            .Select(f => Path.GetRelativePath(Content, f)).OrderBy(f => f, StringComparer.Ordinal).ToList();
        Parallel.For(0, cases, new ParallelOptions { MaxDegreeOfParallelism = jobs }, i =>
        {
            // Seeded from the case number, not shared between threads, so a case's damage doesn't
            // depend on scheduling: seed 2, case 5 gives 2000071.
            var rng = new Random(seed * 1_000_033 + i);
            var dir = Path.Combine(WorkDir, "pack" + i);
            var data = Path.Combine(WorkDir, "data" + i);
            CopyTree(Content, dir);
            KillHarness.NewLife(data);
            var what = new List<string>();
            var damaged = new List<string>();
            int n = rng.Next(1, 3);
            // The same file can be picked twice; the second damage then works on the result of the
            // first. At least one path must start with "Events", or First throws.
            for (int k = 0; k < n; k++)
            {
                // the story files are damaged more often than the templates: they are what authors edit
                var pick = rng.Next(3) == 0 ? jsonFiles[rng.Next(jsonFiles.Count)] : jsonFiles.Where(f => f.StartsWith("Events", StringComparison.Ordinal)).OrderBy(_ => rng.Next()).First();
                var path = Path.Combine(dir, pick);
                damaged.Add(Path.GetFileName(pick));
                // Of 30 draws, one makes the file huge, two plant an escaping path and 27 use a
                // kind from Damage.Common.
                switch (rng.Next(30))
                {
                    case 0: Damage.MakeHuge(path); what.Add("a huge " + pick); break;
                    case 1: case 2:
                    {
                        var text = System.Text.Encoding.UTF8.GetString(Damage.Read(path));
                        var esc = EscapingPaths[rng.Next(EscapingPaths.Length)];
                        var m = System.Text.RegularExpressions.Regex.Matches(text, "\"(back|sub|bgm|se|key|texture|item|Enemies)\"\\s*:\\s*(\\[\\s*)?\"[^\"]*\"");
                        if (m.Count > 0)
                        {
                            var x = m[rng.Next(m.Count)];
                            // The match ends with the value's closing quote, so the search starts
                            // one character before it and finds the opening one. In "bgm": "cave"
                            // the closing quote is at 12, the search starts at 11 and q is 7.
                            var q = x.Value.LastIndexOf('"', x.Value.Length - 2);
                            text = text[..(x.Index + q + 1)] + esc.Replace("\\", "\\\\") + "\"" + text[(x.Index + x.Length)..];
                        }
                        File.WriteAllText(path, text);
                        what.Add($"a path leaving the pack in {pick}");
                        break;
                    }
                    default:
                    {
                        var kind = Damage.Common[rng.Next(Damage.Common.Length)];
                        File.WriteAllBytes(path, kind.Apply(Damage.Read(path), rng));
                        what.Add($"{pick} {kind.Name}");
                        break;
                    }
                }
            }
            var viaBinary = Binary != null && i % BinaryEvery == 0;
            var log = new List<string>();
            string? failure = null;
            if (viaBinary)
            {
                var copy = data + "-binary";
                // The binary plays on a copy of the data, leaving the original as it was for the
                // in-process run.
                KillHarness.CopyFolder(data, copy);
                failure = new GameProcess { Binary = Binary!.Binary, Content = dir, Seed = Binary.Seed }.Smoke(copy, WorkDir);
            }
            // Skipped when the binary has already failed; log then stays empty and the case isn't
            // counted as Reported.
            failure ??= InProcessGame.Play(data, dir, seed + i, out log);
            var named = damaged.Any(d => log.Any(l => l.Contains(Path.GetFileNameWithoutExtension(d), StringComparison.OrdinalIgnoreCase)));
            lock (report)
            {
                report.Cases++;
                if (viaBinary) report.BinaryRuns++;
                if (named) report.Reported++;
                if (failure != null) report.Failures.Add($"pack {i} ({string.Join("; ", what)}): {failure}");
                if (failure != null) report.Crashes++;
                if (report.Cases % 250 == 0) Progress?.Invoke($"{report.Cases} story packs, {report.Crashes} crashes");
            }
            // Only a passing case removes its pack and data; those of a failed one stay for
            // inspection.
            if (failure == null) { Directory.Delete(dir, true); Directory.Delete(data, true); }
        });
        return report;
    }

    /// <summary>
    /// Empties the target first, so files left by an earlier run can't mix in; it must therefore
    /// never be the source folder.
    /// </summary>
    public static void CopyTree(string from, string to)
    {
        if (Directory.Exists(to)) Directory.Delete(to, true);
        foreach (var d in Directory.EnumerateDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, d)));
        // Needed when the source has no subfolders, since the loop above then creates nothing and
        // File.Copy doesn't make folders.
        Directory.CreateDirectory(to);
        foreach (var f in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(f, Path.Combine(to, Path.GetRelativePath(from, f)));
    }
}
