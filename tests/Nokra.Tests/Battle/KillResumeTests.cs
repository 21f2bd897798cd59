/*
 * Checks that a fight survives a real process kill. The test first enters the battle in a host of
 * its own, which leaves a save in a temporary data folder. Launch then runs the desktop game on
 * that folder with a script that hits the enemy once and waits, and the test kills it there. Read
 * opens the stores for the enemy's hp, a second launch resumes the fight, and the hp is compared
 * again. The hosts and processes use the folder one after another, so each must be gone before the
 * next starts.
 */
using System.Diagnostics;
using Nokra.Engine.Host;
using Nokra.Game.Battle;
using Nokra.Game.Core;
using Nokra.Tests.Adventure;
using Xunit;
using Xunit.Abstractions;

namespace Nokra.Tests.Battle;

/// <summary>The real game process killed in the middle of a fight, then started again.</summary>
public class KillResumeTests : IClassFixture<BattleStory>
{
    private readonly BattleStory story;
    private readonly ITestOutputHelper output;
    public KillResumeTests(BattleStory story, ITestOutputHelper output) { this.story = story; this.output = output; }

    private static string Binary() => Repo.BuiltDesktopBinary();

    private static Process Launch(string data, string content, string script)
    {
        // The dotnet command line sets this variable to its own executable; without it, the one on
        // the PATH is used.
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";
        var psi = new ProcessStartInfo(dotnet) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // ArgumentList quotes each entry itself, so paths with spaces stay whole.
        foreach (var a in new[] { Binary(), "--data-dir", data, "--content", content, "--scene", "Game", "--seed", "4", "--script", script }) psi.ArgumentList.Add(a);
        var p = Process.Start(psi)!;
        // Standard error is redirected and must be drained, or a full pipe would block the game;
        // the lines are thrown away.
        p.ErrorDataReceived += (_, _) => { };
        p.BeginErrorReadLine();
        return p;
    }

    /// <summary>Reads the game's stores the way the game does, from the test process.</summary>
    private static T Read<T>(string data, string content, Func<T> read)
    {
        // The static stores are read while this host is alive, so the delegate has to return a
        // finished value, not something read later.
        using var host = new GameHost(new GameHostOptions { DataDir = data, ContentRoot = content, EchoLog = false });
        return read();
    }

    [Fact]
    public void A_battle_killed_mid_fight_resumes_with_the_enemy_as_it_was()
    {
        using var data = new TempDir();
        // a living character walks into a fight (and the game saves its screen on the way in)
        using (var host = new GameHost(new GameHostOptions { DataDir = data.Path, ContentRoot = story.Content, EchoLog = false }))
        {
            Nokra.Game.GameApp.Install(host);
            Play.WriteCharacter();
            // A base attack of 3 against 30 hp keeps the enemy alive after the script's single
            // hit.
            Player.Weapon = BattleFixture.MakeWeapon(WeaponType.Sword, baseAtk: 3);
            Nokra.Engine.Storage.SettingsStore.Current.SetInt("isCampTrue", 1);
            host.StartScene("Game");
            host.Step();
            var gm = host.World.FindIncludingInactive("GameManager")!.Get<Nokra.Game.Adventure.GameManager>()!;
            gm.buttonWindowManager.isBtnTouchable = true;
            gm.load("bt/fight");
            host.Step();
            Assert.NotNull(host.World.FindWithTag("Battle"));
        }
        // Placed beside the data folder, not in it, and named after it so that parallel runs do
        // not share a script.
        var s1 = Path.Combine(data.Path, "..", Path.GetFileName(data.Path) + "-fight.txt");
        // The long wait at the end keeps the process alive until it is killed.
        File.WriteAllText(s1, string.Join("\n", "frames 2", "wait 2", "tap 攻撃", "frames 2", "screen", "wait 100000") + "\n");
        try
        {
            using (var p = Launch(data.Path, story.Content, s1))
            try
            {
                var seen = new List<string>();
                string? line;
                // ReadLine returns null once the game closes its output. The window line comes
                // from the screen command, which follows the tap, so the hit has been made when
                // the loop breaks.
                while ((line = p.StandardOutput.ReadLine()) != null)
                {
                    seen.Add(line);
                    if (line.StartsWith("window\t", StringComparison.Ordinal)) break;
                }
                Assert.False(p.HasExited, "the game ended before it could be killed: " + string.Join(" | ", seen));
                p.Kill(); // SIGKILL: no pause, no quit, no flush
                p.WaitForExit(10_000);
                output.WriteLine(string.Join("\n", seen));
                Assert.Contains(seen, l => l.Contains("試しの敵が現れた！"));
            }
            finally
            {
                // If an assertion failed before the kill, the game would otherwise stay in its
                // long wait.
                if (!p.HasExited) { p.Kill(); p.WaitForExit(10_000); }
            }
            var hpAfterKill = Read(data.Path, story.Content, () => Enemy.Hp);
            Assert.InRange(hpAfterKill, 1, 29); // hit once, still standing

            var s2 = s1 + ".again";
            File.WriteAllText(s2, "frames 3\nscreen\n");
            using (var p = Launch(data.Path, story.Content, s2))
            {
                // Output is read to its end before waiting for the exit; the other way round, a
                // full pipe could stall the game.
                var text = p.StandardOutput.ReadToEnd();
                if (!p.WaitForExit(60_000)) { p.Kill(); Assert.Fail("the resumed game did not finish its script"); }
                output.WriteLine(text);
                Assert.Equal(0, p.ExitCode);
                Assert.Contains("試しの敵が現れた！", text);
                Assert.Contains("\t攻撃", text);
            }
            Assert.Equal(hpAfterKill, Read(data.Path, story.Content, () => Enemy.Hp));
        }
        finally
        {
            // File.Delete ignores a missing file, so this also works when the test failed before
            // the second script was written.
            File.Delete(s1);
            File.Delete(s1 + ".again");
        }
    }
}
