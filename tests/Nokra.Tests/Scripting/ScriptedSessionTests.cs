/*
 * Starts the built game as a separate process with a script and a data folder, and reads its
 * printed screens to see where the story stands. Each test first has a character written into a
 * fresh folder, then runs the game twice on it: the first run ends by quit or by a kill, and the
 * second must go on from the same place. The data folder is the only thing carried over between
 * runs, so it has to outlive both. Screens and Text pick single fields out of the tab-separated
 * output.
 */
using System.Diagnostics;
using Nokra.Game.Core;
using Nokra.Tests.Adventure;
using Xunit;
using Xunit.Abstractions;

namespace Nokra.Tests.Scripting;

/// <summary>The real game binary, headless, playing the shipped story from scripts: quitting and
/// resuming, and being killed in the middle of the story.</summary>
public class ScriptedSessionTests(ITestOutputHelper output)
{
    private static string Binary() => Repo.BuiltDesktopBinary();

    /// <summary>A data folder with a living character of 500 gold in it.</summary>
    private static TempDir DataWithCharacter()
    {
        // The short-lived game only gives the character a data folder to be written to. It is
        // disposed of before the binary opens the same folder; the folder itself belongs to the
        // caller.
        var data = new TempDir();
        using (var g = TestGame.Start(scene: null, dataDir: data.Path)) Play.WriteCharacter();
        return data;
    }

    private static ProcessStartInfo Game(TempDir data, string script)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // Passed one by one, so paths with spaces need no quoting. The fixed seed gives every run
        // the same random start, and --scene goes straight to the story.
        foreach (var a in new[] { Binary(), "--script", script, "--data-dir", data.Path, "--content", Repo.Content, "--scene", "Game", "--seed", "4" })
            psi.ArgumentList.Add(a);
        return psi;
    }

    /// <summary>
    /// Plays one script to its end and returns the exit code with the non-empty output lines. Both
    /// streams also go to the test log, so a failed assertion can be traced.
    /// </summary>
    private (int code, string[] lines) Run(TempDir data, params string[] script)
    {
        // Beside the data folder rather than in it, so the game finds only its own data there. The
        // folder's name keeps scripts of different tests apart: folder x gives x.script next to
        // it.
        var file = Path.Combine(data.Path, "..", Path.GetFileName(data.Path) + ".script");
        File.WriteAllLines(file, script);
        try
        {
            using var p = Process.Start(Game(data, file))!;
            // Both streams are read while the game runs; a full pipe that nobody reads would stop
            // it from ending.
            var err = p.StandardError.ReadToEndAsync();
            var outp = p.StandardOutput.ReadToEndAsync();
            if (!p.WaitForExit(120_000)) { p.Kill(true); Assert.Fail("the scripted game did not end in 2 minutes"); }
            output.WriteLine(outp.Result);
            output.WriteLine(err.Result);
            return (p.ExitCode, outp.Result.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        }
        finally { File.Delete(file); }
    }

    /// <summary>The output split into its screens (each starts with its scene line).</summary>
    private static List<string[]> Screens(string[] lines)
    {
        var screens = new List<List<string>>();
        foreach (var l in lines)
        {
            // Lines before the first scene line belong to no screen and are dropped.
            if (l.StartsWith("scene\t", StringComparison.Ordinal)) screens.Add(new List<string>());
            if (screens.Count > 0) screens[^1].Add(l);
        }
        return screens.Select(x => x.ToArray()).ToList();
    }

    /// <summary>
    /// The third field of the node's text line, still escaped, so a line break reads as a backslash
    /// and n. Single makes the test fail if the node is missing or listed twice.
    /// </summary>
    private static string Text(string[] screen, string node) => screen.Single(l => l.StartsWith("text\t" + node + "\t", StringComparison.Ordinal)).Split('\t')[2];

    [Fact]
    public void The_opening_is_played_quit_and_resumed_where_it_was_on_a_second_run()
    {
        using var data = DataWithCharacter();
        // The tap after quit must not be played: the second run still has to find this choice
        // open.
        var (code, first) = Run(data,
            "wait 2", "screen", "tap 渡ってしまう", "wait 1", "tap ……", "wait 1", "tap 背嚢を開ける", "wait 1", "tap 立ち上がる", "wait 3", "screen",
            "quit", "tap 帰る方法は？");
        Assert.Equal(0, code);
        var runOne = Screens(first);
        Assert.Equal(2, runOne.Count);
        first = runOne[0];
        Assert.Equal("scene\tGame", first[0]);
        Assert.Equal("午前二時。コンビニの袋を提げて、いつもの踏切を渡ろうとしていた。\\n遮断機は下りている。警報も鳴っている。\\nなのに、いつまで待っても電車が来ない。", Text(first, "mainText"));
        Assert.Contains("button\t渡ってしまう\tNone\topen", first);
        var atKeeper = runOne[1];
        Assert.Equal("野営地の番人", Text(atKeeper, "nameText"));
        Assert.Contains("button\t帰る方法は？\tNone\topen", atKeeper);
        Assert.Contains(atKeeper, l => l.StartsWith("window\thp=", StringComparison.Ordinal));

        var (code2, secondLines) = Run(data, "wait 3", "screen", "tap 帰る方法は？", "wait 1", "tap 死んでも……？", "wait 1", "tap 礼を言う", "wait 1",
            "tap 東へ向かう", "wait 3", "screen");
        Assert.Equal(0, code2);
        var runTwo = Screens(secondLines);
        var second = runTwo[0];
        // Same text, speaker and open choice as when the first run quit: the story neither started
        // over nor moved on.
        Assert.Equal(Text(atKeeper, "mainText"), Text(second, "mainText"));
        Assert.Equal("野営地の番人", Text(second, "nameText"));
        Assert.Contains("button\t帰る方法は？\tNone\topen", second);
        // The 500 gold at the start plus the 50 found in the pack. A gift repeated on resuming
        // would make it 600.
        Assert.Contains("window\thp=100/100\tgold=550\tpoints=0", second);
        var inTown = runTwo[1];
        Assert.StartsWith("「ようこそ、灰の街へ。", Text(inTown, "mainText"));
        Assert.Equal("門番の老兵", Text(inTown, "nameText"));
        Assert.Contains("button\t街に入る\tNone\topen", inTown);
    }

    [Fact]
    public void Killed_in_the_middle_of_the_story_the_game_resumes_at_its_node_without_giving_the_gift_twice()
    {
        using var data = DataWithCharacter();
        var file = Path.Combine(data.Path, "..", Path.GetFileName(data.Path) + ".kill.script");
        // The long wait at the end keeps the game running once the screen is printed, so the kill
        // comes in mid-session and not after a normal end.
        File.WriteAllLines(file, new[] { "wait 1", "tap 渡ってしまう", "wait 1", "tap ……", "wait 1", "tap 背嚢を開ける", "wait 2", "screen", "wait 100000" });
        try
        {
            using (var p = Process.Start(Game(data, file))!)
            {
                // Drained in the background so it cannot fill up; standard output is read by hand
                // below, to kill the game at a chosen moment.
                p.BeginErrorReadLine();
                var seen = new List<string>();
                var deadline = DateTime.UtcNow.AddMinutes(2);
                while (DateTime.UtcNow < deadline)
                {
                    var line = p.StandardOutput.ReadLine();
                    // Null means the game closed its output early; the assertion on the gift text
                    // below then decides.
                    if (line == null) break;
                    seen.Add(line);
                    // Texts are printed before the choices, so at the first button line the gift
                    // text has already been read.
                    if (line.StartsWith("button\t", StringComparison.Ordinal)) break;
                }
                output.WriteLine(string.Join("\n", seen));
                Assert.Contains(seen, l => l.Contains("５０ゴールドを手に入れた。", StringComparison.Ordinal));
                p.Kill(); // SIGKILL: no quit, no pause, no flush
                // The killed process must be gone before the next run opens the same data folder.
                p.WaitForExit(10_000);
            }
            var (code, afterLines) = Run(data, "wait 3", "screen", "tap 立ち上がる", "wait 3", "screen");
            Assert.Equal(0, code);
            // The first screen, printed before the tap on 立ち上がる: it shows where the game resumed.
            var after = Screens(afterLines)[0];
            Assert.Equal("中身は、くたびれた地図と、革袋に入った金貨だった。\\n５０ゴールドを手に入れた。\\nプリンは、どこにもなかった。", Text(after, "mainText"));
            Assert.Contains("button\t立ち上がる\tNone\topen", after);
            // the opening keeps the character window hidden until its end, also in the game started again
            Assert.DoesNotContain(after, l => l.StartsWith("window\t", StringComparison.Ordinal));
            // Opens the same folder inside the test to look at the gold itself, because the
            // character window is still hidden on the resumed screen. 500 + 50 is 550; a second
            // gift would give 600.
            using var check = TestGame.Start(scene: null, dataDir: data.Path);
            Assert.Equal(550, Player.Gold);
        }
        finally { File.Delete(file); }
    }
}
