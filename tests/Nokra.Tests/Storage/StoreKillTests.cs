using System.Diagnostics;
using Nokra.Engine.Storage;
using Xunit;
using Xunit.Abstractions;

namespace Nokra.Tests.Storage;

/// <summary>
/// A child process saves round after round (plain and enciphered files, bare and tagged keys, and a
/// setting) and is killed
/// with SIGKILL at random moments. After every kill each file must still read, and each value must be the
/// last round the child reported as saved or the one it was in the middle of.
/// </summary>
public class StoreKillTests(ITestOutputHelper output)
{
    private static string WorkerDll => Path.Combine(AppContext.BaseDirectory, "Nokra.StoreWorker.dll");

    private sealed class Worker : IDisposable
    {
        private readonly Process process;
        private readonly List<string> lines = new();
        private readonly System.Text.StringBuilder errors = new();

        public Worker(string mode, string dir)
        {
            var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";
            var psi = new ProcessStartInfo(dotnet) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            psi.ArgumentList.Add(WorkerDll);
            psi.ArgumentList.Add(mode);
            psi.ArgumentList.Add(dir);
            process = new Process { StartInfo = psi };
            process.OutputDataReceived += (_, e) => { if (e.Data != null) lock (lines) { lines.Add(e.Data); Monitor.PulseAll(lines); } };
            process.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (errors) errors.AppendLine(e.Data); };
            process.Start();
            process.BeginOutputReadLine();
            process.BeginErrorReadLine();
        }

        /// <summary>Waits (up to 90 s: a loaded machine starts processes slowly) for a line that starts with the prefix.</summary>
        public string WaitFor(string prefix)
        {
            var until = DateTime.UtcNow.AddSeconds(90);
            while (true)
            {
                bool exited = process.HasExited;
                // once the process is gone, wait for the end of its output before the last look
                if (exited) process.WaitForExit();
                lock (lines)
                {
                    var l = lines.FirstOrDefault(x => x.StartsWith(prefix, StringComparison.Ordinal));
                    if (l != null) return l;
                    if (exited || DateTime.UtcNow >= until)
                        throw new Xunit.Sdk.XunitException($"worker never printed '{prefix}'; output: {string.Join(" | ", lines)}; errors: {Errors}");
                    Monitor.Wait(lines, 100);
                }
            }
        }

        public string Errors { get { lock (errors) return errors.ToString(); } }

        public void KillHard()
        {
            process.Kill(); // SIGKILL on Unix: no handler, no flush, no finaliser runs
            process.WaitForExit();
        }

        public int ExitCode { get { process.WaitForExit(); return process.ExitCode; } }

        public IReadOnlyList<string> Lines { get { process.WaitForExit(); lock (lines) return lines.ToList(); } }

        public void Dispose() { if (!process.HasExited) KillHard(); process.Dispose(); }
    }

    [Theory]
    [InlineData("save")]
    [InlineData("commit")]
    public void Every_file_reads_and_every_value_is_old_or_new_after_fifty_kills(string mode)
    {
        using var dir = new TempDir();
        var rng = new Random(2026);
        int previous = 0, previousMin = 0;
        int kills = 0, midRound = 0, journalsFinished = 0;
        for (int attempt = 0; attempt < 50; attempt++)
        {
            int last;
            using (var w = new Worker(mode, dir.Path))
            {
                var start = int.Parse(w.WaitFor("start ")[6..]);
                Assert.Equal(previous, start);
                if (attempt % 5 == 0) Thread.Sleep(rng.Next(0, 3));           // during the first rounds
                else { w.WaitFor("done "); Thread.Sleep(rng.Next(0, 40)); }
                w.KillHard();
                kills++;
                var done = w.Lines.Where(l => l.StartsWith("done ", StringComparison.Ordinal)).Select(l => int.Parse(l[5..])).ToList();
                last = done.Count > 0 ? done.Max() : previousMin;
            }

            Assert.True(DataFolder.TryLock(dir.Path, out var held, out var refusal), "the killed worker's lock must be gone: " + refusal);
            held.Dispose();

            Assert.Empty(Directory.GetFiles(dir.Path, "*.corrupt-*"));
            // what a start does first: a commit cut short by the kill is finished
            if (mode == "commit" && StoreJournal.Recover(dir.Path) > 0) journalsFinished++;
            using var store = new SaveStore(dir.Path);
            var rounds = new List<int>();
            for (int i = 0; i < KillKeys.Ints.Length; i++)
            {
                if (!store.Exists(KillKeys.Ints[i])) { Assert.Equal(0, last); rounds.Add(0); }
                else rounds.Add(store.Load<int>(KillKeys.Ints[i]));
                if (!store.Exists(KillKeys.Texts[i])) { Assert.Equal(0, last); rounds.Add(0); continue; }
                var text = store.Load<string>(KillKeys.Texts[i]);
                var n = int.Parse(new string(text.Skip(1).TakeWhile(char.IsDigit).ToArray()));
                Assert.Equal("値" + n + new string('x', n % 300), text);
                rounds.Add(n);
            }
            using (var settings = new SettingsStore(dir.Path)) rounds.Add(settings.HasKey(KillKeys.Setting) ? settings.GetInt(KillKeys.Setting) : 0);
            Assert.Empty(Directory.GetFiles(dir.Path, "*.corrupt-*"));
            // written in this order: each value is the reported round or the one after, never going up
            Assert.True(rounds.All(r => r >= last && r <= last + 1), $"attempt {attempt}: reported {last}, found {string.Join(",", rounds)}");
            for (int i = 1; i < rounds.Count; i++) Assert.True(rounds[i] <= rounds[i - 1], $"values out of order: {string.Join(",", rounds)}");
            if (rounds[0] != rounds[^1]) midRound++;
            // a round that commits as one is wholly there or wholly not
            if (mode == "commit") Assert.True(rounds.Distinct().Count() == 1, $"attempt {attempt}: a commit was torn: {string.Join(",", rounds)}");
            previous = rounds.Max();
            previousMin = rounds.Min();
        }
        output.WriteLine($"{mode}: {kills} kills, {midRound} in the middle of a round, {journalsFinished} journals finished at the restart, {previous} rounds saved");
        Assert.Equal(50, kills);
        Assert.True(previous > 50, "the worker should have saved many rounds");
    }

    [Fact]
    public void A_second_game_on_the_same_folder_is_refused_until_the_first_dies()
    {
        using var dir = new TempDir();
        using var holder = new Worker("hold", dir.Path);
        holder.WaitFor("locked");

        Assert.False(DataFolder.TryLock(dir.Path, out var none, out var refusal));
        Assert.Null(none);
        Assert.Contains("already running", refusal);
        Assert.Contains(Path.GetFullPath(dir.Path), refusal);

        using (var second = new Worker("save", dir.Path))
        {
            Assert.StartsWith("refused", second.WaitFor("refused"));
            Assert.NotEqual(0, second.ExitCode);
        }

        holder.KillHard();
        // the kernel drops a dead process's lock as it closes its files; give a loaded machine a moment
        DataFolderLock? mine = null;
        string? why = null;
        for (int i = 0; i < 50 && !DataFolder.TryLock(dir.Path, out mine, out why); i++) Thread.Sleep(100);
        Assert.True(mine != null, why);
        mine!.Dispose();
    }
}
