using System.Runtime.InteropServices;
using System.Text;
using Nokra.Harness;
using Xunit;
using Xunit.Abstractions;

namespace Nokra.Tests.Storage;

/// <summary>
/// The real game opens nothing outside its content and data folders, however its story and saves name
/// paths: it plays a copy of the shipped story with nodes whose pictures, music, sounds and event keys
/// point outside the pack, while the kernel (inotify) reports every file opened in the folders around
/// the two (their parent, a folder beside them holding the files those paths name, and the home folder
/// the game is given). No tracing of the process is needed.
/// </summary>
public class AuditTests(ITestOutputHelper output)
{
    private const uint IN_OPEN = 0x20, IN_NONBLOCK = 0x800;

    [DllImport("libc", SetLastError = true)] private static extern int inotify_init1(uint flags);
    [DllImport("libc", SetLastError = true)] private static extern int inotify_add_watch(int fd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, uint mask);
    [DllImport("libc", SetLastError = true)] private static extern nint read(int fd, byte[] buf, nint count);
    [DllImport("libc")] private static extern int close(int fd);

    private sealed class Watch : IDisposable
    {
        private readonly int fd;
        private readonly Dictionary<int, string> dirs = new();
        public Watch(IEnumerable<string> folders)
        {
            fd = inotify_init1(IN_NONBLOCK);
            Assert.True(fd >= 0, "inotify is not available");
            foreach (var d in folders) dirs[inotify_add_watch(fd, d, IN_OPEN)] = d;
        }
        /// <summary>Every path opened in the watched folders since the last call.</summary>
        public List<string> Opened()
        {
            var found = new List<string>();
            var buf = new byte[64 * 1024];
            while (true)
            {
                var n = (int)read(fd, buf, buf.Length);
                if (n <= 0) return found;
                for (int at = 0; at < n;)
                {
                    int wd = BitConverter.ToInt32(buf, at);
                    int len = BitConverter.ToInt32(buf, at + 12);
                    var name = Encoding.UTF8.GetString(buf, at + 16, len).TrimEnd('\0');
                    found.Add(Path.Combine(dirs.GetValueOrDefault(wd, "?"), name));
                    at += 16 + len;
                }
            }
        }
        public void Dispose() => close(fd);
    }

    [Fact]
    public void The_game_opens_no_file_outside_its_content_and_data_folders_whatever_paths_the_story_names()
    {
        if (!OperatingSystem.IsLinux()) return;
        using var work = new TempDir();
        var content = Path.Combine(work.Path, "content");
        var data = Path.Combine(work.Path, "data");
        var outside = Path.Combine(work.Path, "outside");
        var home = Path.Combine(work.Path, "home");
        ContentFuzzer.CopyTree(Repo.Content, content);
        Directory.CreateDirectory(outside);
        Directory.CreateDirectory(home);
        foreach (var f in new[] { "secret.json", "secret.png", "secret.ogg", "secret.wav" }) File.WriteAllText(Path.Combine(outside, f), "{}");
        // the story's first node names paths outside the pack for everything it can name
        string[] escapes = { "../outside/secret", "../../outside/secret", outside + "/secret", "..\\..\\outside\\secret" };
        var opts = new System.Text.Json.JsonDocumentOptions { CommentHandling = System.Text.Json.JsonCommentHandling.Skip, AllowTrailingCommas = true };
        foreach (var file in Directory.EnumerateFiles(Path.Combine(content, "Events"), "*.json", SearchOption.AllDirectories))
        {
            var doc = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(file), documentOptions: opts)!.AsObject();
            var key = doc.Select(p => p.Key).FirstOrDefault(k => string.Equals(k, "opening/0", StringComparison.OrdinalIgnoreCase));
            if (key == null) continue;
            doc[key] = System.Text.Json.Nodes.JsonNode.Parse($$"""
                { "back": "{{escapes[0]}}", "sub": "{{escapes[1]}}", "bgm": "{{escapes[2]}}", "se": "{{escapes[3].Replace("\\", "\\\\")}}", "text": "罠",
                  "getItem": [ "{{escapes[0]}}", "{{escapes[2]}}" ],
                  "btnList": [ { "text": "外へ", "key": "{{escapes[1]}}" }, { "text": "外へ", "key": "{{escapes[2]}}" } ] }
                """);
            File.WriteAllText(file, doc.ToJsonString());
        }
        KillHarness.NewLife(data);

        using var watch = new Watch(new[] { work.Path, outside, home });
        var game = new GameProcess { Binary = GameProcess.FindBinary(), Content = content, Seed = 4, Home = home };
        var script = Path.Combine(work.Path, "play.txt");
        File.WriteAllLines(script, new[] { "wait 1", "choose 1", "wait 2", "choose 1", "wait 2", "screen", "quit" });
        var r = game.Run(data, script);
        output.WriteLine(r.Output);
        Assert.Equal(0, r.ExitCode);
        var opened = watch.Opened();
        output.WriteLine(string.Join("\n", opened.Distinct()));
        // the folders themselves are opened to list them; nothing else around them may be
        var strays = opened.Where(p => p != Path.Combine(work.Path, "content") && p != Path.Combine(work.Path, "data")
                                       && p != Path.Combine(work.Path, "play.txt")).Distinct().ToList();
        Assert.True(strays.Count == 0, "opened outside the content and data folders: " + string.Join(", ", strays));
        Assert.Contains("leave", r.Errors);  // the story's escaping paths were refused, and said so
    }
}
