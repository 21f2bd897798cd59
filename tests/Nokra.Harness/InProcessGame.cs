using Nokra.Engine.Host;
using Nokra.Game;
using Nokra.Game.Scripting;

namespace Nokra.Harness;

/// <summary>Starts the game in this process on a data folder and a story folder, and plays a script:
/// the title, then the story screen. A crash is any exception that leaves the game.</summary>
public static class InProcessGame
{
    public static readonly string[] TitleScript = { "frames 10", "tapname tapStart", "frames 10", "tap つづきから", "frames 40" };
    public static readonly string[] StoryScript = { "wait 1", "choose 1", "wait 2", "choose 1", "wait 1", "pause", "resume", "quit" };

    /// <summary>Null when the game ran to the end of its scripts; else what went wrong.</summary>
    public static string? Play(string data, string content, int seed, IEnumerable<string[]>? scripts = null)
        => Play(data, content, seed, out _, scripts);

    /// <summary>The same, handing back the game's log lines. Without <paramref name="scripts"/> it plays the
    /// title and then the story screen; with them, each script in turn from the first scene.</summary>
    public static string? Play(string data, string content, int seed, out List<string> log, IEnumerable<string[]>? scripts = null)
    {
        log = new List<string>();
        GameHost? host = null;
        try
        {
            host = new GameHost(new GameHostOptions { DataDir = data, ContentRoot = content, Seed = seed, EchoLog = false });
            GameApp.Install(host);
            var runs = scripts?.Select(s => ((string?)null, s)) ?? new[] { ((string?)"Title", TitleScript), ("Game", StoryScript) };
            string? result = null;
            foreach (var (scene, lines) in runs)
            {
                if (scene != null) host.StartScene(scene);
                var output = new StringWriter();
                ScriptRunner.RunLines(host, lines, output);
                var failed = output.ToString().Split('\n').FirstOrDefault(l => l.Contains("the game failed", StringComparison.Ordinal));
                if (failed == null) continue;
                result = failed + "\n" + string.Join("\n", host.LogLines.Where(l => l.level == LogLevel.Error).Select(l => l.text).TakeLast(3));
                break;
            }
            log.AddRange(host.LogLines.Select(l => l.text));
            var done = host;
            host = null;
            done.Dispose();   // the end of the app: a failure here is a crash too
            return result;
        }
        catch (Exception e) { return e.ToString(); }
        finally
        {
            if (host != null)
            {
                log.AddRange(host.LogLines.Select(l => l.text));
                try { host.Dispose(); } catch (Exception) { /* the failure that brought us here is reported */ }
            }
        }
    }
}
