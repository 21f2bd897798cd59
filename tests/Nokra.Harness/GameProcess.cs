using System.Diagnostics;
using System.Text;

namespace Nokra.Harness;

/// <summary>The real game binary, started headless with a script on a data folder.</summary>
public sealed class GameProcess
{
    public required string Binary { get; init; }
    public required string Content { get; init; }
    public int Seed { get; init; } = 1;
    /// <summary>A home folder for the game (HOME and the XDG folders point into it); null keeps the caller's.</summary>
    public string? Home { get; init; }

    /// <summary>The desktop build next to this harness's own build (the same configuration), found from the repository root.</summary>
    public static string FindBinary()
    {
        var baseDir = new DirectoryInfo(Path.TrimEndingDirectorySeparator(AppContext.BaseDirectory));
        var config = baseDir.Parent!.Name;
        var root = RepoRoot();
        foreach (var c in new[] { config, "Release", "Debug" })
        {
            var dll = Path.Combine(root, "src", "Nokra.Desktop", "bin", c, "net10.0", "nokra.dll");
            if (File.Exists(dll)) return dll;
        }
        throw new FileNotFoundException($"no desktop build under {root}/src/Nokra.Desktop/bin (run dotnet build Nokra.slnx)");
    }

    public static string RepoRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Nokra.slnx"))) return d.FullName;
        throw new DirectoryNotFoundException("not inside the Nokra repository");
    }

    public sealed record Result(int ExitCode, string Output, string Errors, bool Killed);

    /// <summary>Starts the binary on the title and on the story screen, taps, and quits; null when both
    /// runs ended as a game should (status 0, or 1 for a script step the screen did not offer), else what
    /// happened.</summary>
    public string? Smoke(string dataDir, string workDir)
    {
        var title = Path.Combine(workDir, "smoke-title.txt");
        var story = Path.Combine(workDir, "smoke-story.txt");
        if (!File.Exists(title)) File.WriteAllText(title, "frames 10\ntapname tapStart\nframes 20\nquit\n");
        if (!File.Exists(story)) File.WriteAllText(story, "wait 1\nchoose 1\nwait 1\npause\nresume\nquit\n");
        foreach (var (scene, script) in new[] { ("Title", title), ("Game", story) })
        {
            var r = Run(dataDir, script, scene);
            var fatal = r.Errors.Split('\n').FirstOrDefault(l => l.Contains("Unhandled exception", StringComparison.Ordinal) || l.Contains("keeps failing", StringComparison.Ordinal) || l.Contains("the game failed", StringComparison.Ordinal))
                        ?? r.Output.Split('\n').FirstOrDefault(l => l.Contains("the game failed", StringComparison.Ordinal));
            if (r.ExitCode is not (0 or 1) || fatal != null) return $"the binary on the {scene} scene: exit {r.ExitCode}: {fatal ?? r.Errors.Split('\n').LastOrDefault(l => l.Length > 0)}";
        }
        return null;
    }

    private ProcessStartInfo Start(string dataDir, string script, string scene)
    {
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";
        var psi = new ProcessStartInfo(dotnet) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { Binary, "--data-dir", dataDir, "--content", Content, "--scene", scene, "--seed", Seed.ToString(), "--script", script })
            psi.ArgumentList.Add(a);
        if (Home != null)
        {
            psi.Environment["HOME"] = Home;
            foreach (var v in new[] { "XDG_DATA_HOME", "XDG_CONFIG_HOME", "XDG_CACHE_HOME", "XDG_STATE_HOME" })
                psi.Environment[v] = Path.Combine(Home, v.ToLowerInvariant());
        }
        return psi;
    }

    /// <summary>Runs a script to its end.</summary>
    public Result Run(string dataDir, string script, string scene = "Game", int timeoutMs = 120_000)
        => RunAndMaybeKill(dataDir, script, scene, null, timeoutMs);

    /// <summary>Runs a script and kills the process (SIGKILL) when <paramref name="killWhen"/> says so,
    /// given the folder's change events seen so far and the time since the start.</summary>
    public Result RunAndMaybeKill(string dataDir, string script, string scene, Func<int, TimeSpan, bool>? killWhen, int timeoutMs = 120_000)
    {
        var output = new StringBuilder();
        var errors = new StringBuilder();
        int changes = 0;
        using var watcher = killWhen == null ? null : new FileSystemWatcher(dataDir) { IncludeSubdirectories = false, NotifyFilter = NotifyFilters.FileName | NotifyFilters.LastWrite | NotifyFilters.Size };
        using var p = new Process { StartInfo = Start(dataDir, script, scene) };
        p.OutputDataReceived += (_, e) => { if (e.Data != null) lock (output) output.AppendLine(e.Data); };
        p.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (errors) errors.AppendLine(e.Data); };
        var killed = false;
        var sw = Stopwatch.StartNew();
        if (watcher != null)
        {
            void Seen(object? _, FileSystemEventArgs e)
            {
                var n = Interlocked.Increment(ref changes);
                if (!killed && killWhen!(n, sw.Elapsed)) { killed = true; try { p.Kill(); } catch (InvalidOperationException) { } }
            }
            watcher.Created += Seen; watcher.Changed += Seen; watcher.Renamed += (s, e) => Seen(s, e); watcher.Deleted += Seen;
            watcher.EnableRaisingEvents = true;
        }
        p.Start();
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        while (!p.WaitForExit(2))
        {
            if (killWhen != null && !killed && killWhen(Volatile.Read(ref changes), sw.Elapsed)) { killed = true; try { p.Kill(); } catch (InvalidOperationException) { } }
            if (sw.ElapsedMilliseconds > timeoutMs) { killed = true; try { p.Kill(); } catch (InvalidOperationException) { } throw new TimeoutException($"the game ran longer than {timeoutMs} ms on {dataDir}"); }
        }
        p.WaitForExit();
        lock (output) lock (errors) return new Result(killed ? -9 : p.ExitCode, output.ToString(), errors.ToString(), killed);
    }
}
