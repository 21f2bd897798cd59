/*
 * Runs the game where saving fails, and checks that it reports this, plays on and exits normally.
 * Three tests build a Mount, a small tmpfs that is filled up or turned read-only, and return early
 * when mounting is refused. Whatever needs disk space, such as the saved character or the data
 * folder, has to be made before the disk is spoiled. The last test needs no mount: it reports
 * failures to the journal's Health by hand and follows the on-screen notice frame by frame.
 */
using System.Diagnostics;
using Nokra.Engine.Host;
using Nokra.Engine.Storage;
using Nokra.Game;
using Nokra.Harness;
using Xunit;
using Xunit.Abstractions;

namespace Nokra.Tests.Storage;

/// <summary>
/// The real game on a disk that takes no writes: a full 64 KiB file system, a read-only folder. These need
/// a small file system of their own (mount, as root); where the machine allows none they say so and stop.
/// </summary>
public class HostileDiskTests(ITestOutputHelper output)
{
    /// <summary>
    /// Owns one mount point in the temp folder, under a random name so that runs do not collide. Ok
    /// tells whether the mount command succeeded; when it is false the path is an ordinary folder,
    /// so callers must check it before filling or remounting.
    /// </summary>
    private sealed class Mount : IDisposable
    {
        public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "nokra-disk-" + Guid.NewGuid().ToString("N")[..8]);
        public bool Ok { get; }
        public Mount(string options)
        {
            Directory.CreateDirectory(Path);
            Ok = Run("mount", "-t", "tmpfs", "-o", options, "tmpfs", Path) == 0;
        }
        /// <summary>Takes the rest of the disk with a file of its own.</summary>
        public void FillUp()
        {
            // Writes 4096-byte blocks until the disk refuses one. Flushing after each block makes
            // the refusal surface inside the loop, and the IOException is the normal way out.
            try { using var filler = File.Create(System.IO.Path.Combine(Path, "filler")); var block = new byte[4096]; while (true) { filler.Write(block); filler.Flush(); } }
            catch (IOException) { }
        }
        public void Remount(string options) => Assert.Equal(0, Run("mount", "-o", "remount," + options, Path));
        public void Dispose()
        {
            // Unmounting comes first, because the folder cannot be removed while it is a mount
            // point. A failed delete is ignored so that cleanup does not hide the test's own
            // result.
            if (Ok) Run("umount", Path);
            try { Directory.Delete(Path, true); } catch (IOException) { }
        }
        private static int Run(string file, params string[] args)
        {
            // Returns the exit code of the command, or -1 when it cannot be started, for instance
            // because it is not installed. Both count as "not mounted" for Ok.
            try
            {
                var psi = new ProcessStartInfo(file) { RedirectStandardError = true, RedirectStandardOutput = true };
                foreach (var a in args) psi.ArgumentList.Add(a);
                using var p = Process.Start(psi)!;
                p.WaitForExit();
                return p.ExitCode;
            }
            catch (System.ComponentModel.Win32Exception) { return -1; }
        }
    }

    private static GameProcess Game() => new() { Binary = GameProcess.FindBinary(), Content = Repo.Content, Seed = 3 };

    private static string Script(params string[] lines)
    {
        // The script goes to the ordinary temp folder and not to the small disk, where writing it
        // would fail once the disk is full.
        var f = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "nokra-script-" + Guid.NewGuid().ToString("N")[..8] + ".txt");
        File.WriteAllLines(f, lines);
        return f;
    }

    [Fact]
    public void A_full_disk_is_told_once_on_screen_the_game_goes_on_from_memory_and_quits_with_status_0()
    {
        using var disk = new Mount("size=64k");
        if (!disk.Ok) { output.WriteLine("no tmpfs mount allowed here; the full-disk case is not run"); return; }
        var data = System.IO.Path.Combine(disk.Path, "data");
        KillHarness.NewLife(data);
        // the rest of the disk is taken by something else
        disk.FillUp();
        // Two choices are made so that the game has reason to save again after the first failure;
        // the last assertion needs that to show that the message is not repeated.
        var r = Game().Run(data, Script("wait 1", "choose 1", "wait 1", "screen", "choose 1", "wait 1", "screen", "quit"));
        output.WriteLine(r.Output);
        Assert.Equal(0, r.ExitCode);
        Assert.Contains("text\tsaveNoticeText", r.Output);
        Assert.Contains("セーブデータを書き込めません", r.Output);
        Assert.Contains("the game keeps going", r.Errors);
        Assert.DoesNotContain("Unhandled", r.Errors);
        // the notice is not repeated at the next failed save
        Assert.Equal(1, r.Errors.Split('\n').Count(l => l.Contains("the game keeps going")));
    }

    [Fact]
    public void A_read_only_data_folder_is_reported_as_read_only_and_the_game_runs_from_memory()
    {
        using var disk = new Mount("size=1m");
        if (!disk.Ok) { output.WriteLine("no tmpfs mount allowed here; the read-only case is not run"); return; }
        var data = System.IO.Path.Combine(disk.Path, "data");
        KillHarness.NewLife(data);
        // The new character has to be written while the disk still takes writes, so the remount
        // follows NewLife.
        disk.Remount("ro");
        var r = Game().Run(data, Script("wait 1", "screen", "choose 1", "wait 1", "quit"));
        output.WriteLine(r.Output + r.Errors);
        Assert.Equal(0, r.ExitCode);
        Assert.Contains("read-only", r.Errors);
        // A lock that cannot be written must not be mistaken for one held by another running game.
        Assert.DoesNotContain("already running", r.Errors + r.Output);
        Assert.Contains("読み取り専用", r.Output);
        Assert.Contains("text\tmainText", r.Output);   // the story is played from the saved character
    }

    [Fact]
    public void A_lock_whose_flush_fails_closes_without_throwing()
    {
        using var disk = new Mount("size=64k");
        if (!disk.Ok) { output.WriteLine("no tmpfs mount allowed here; the case is not run"); return; }
        var data = System.IO.Path.Combine(disk.Path, "data");
        Directory.CreateDirectory(data);
        disk.FillUp();
        // Taking the lock must work even on a full disk; passing refusal as the message shows the
        // reason if it does not.
        Assert.True(DataFolder.TryLock(data, out var held, out var refusal), refusal);
        held.Dispose();
        // A second Dispose must be harmless too.
        held.Dispose();
    }

    [Fact]
    public void The_notice_shows_once_over_the_current_screen_and_again_only_after_writing_worked()
    {
        using var game = TestGame.Start(scene: "Title");
        game.RunFrames(2);
        var health = game.Host.Journal.Health;
        // Two failures arrive before the next frame, yet they belong to one run of failures and
        // lead to one notice.
        health.Failed("Could not write GOLD.sav: No space left on device");
        health.Failed("Could not write EXP.sav: No space left on device");
        game.RunFrames(1);
        var notice = game.World.Find(SaveNotice.NodeName);
        Assert.NotNull(notice);
        Assert.Equal(SaveNotice.Text, game.World.Find("saveNoticeText")!.Get<Nokra.Engine.Ui.Label>()!.text);
        // Half a second beyond the display time, so the notice must be gone whatever the frame
        // rounding.
        game.RunSeconds(SaveNotice.ShownSeconds + 0.5);
        Assert.Null(game.World.Find(SaveNotice.NodeName));
        health.Failed("Could not write GOLD.sav: No space left on device");
        game.RunFrames(2);
        Assert.Null(game.World.Find(SaveNotice.NodeName));   // the same run of failures: told once
        // Recovered ends the run of failures: the notice returns with BackText, and the next
        // failure is announced anew instead of being swallowed like the one above.
        health.Recovered();
        game.RunFrames(1);
        Assert.Equal(SaveNotice.BackText, game.World.Find("saveNoticeText")!.Get<Nokra.Engine.Ui.Label>()!.text);
        health.Failed("Could not write GOLD.sav: Read-only file system");
        game.RunFrames(1);
        Assert.Equal(SaveNotice.Text, game.World.Find("saveNoticeText")!.Get<Nokra.Engine.Ui.Label>()!.text);
        Assert.Single(game.Host.LogLines, l => l.text.StartsWith("Could not write GOLD.sav: Read-only", StringComparison.Ordinal));
    }
}
