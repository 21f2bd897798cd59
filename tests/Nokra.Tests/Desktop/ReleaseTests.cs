/*
 * Builds the release archive, unpacks it as a player would and runs it on an X display, then
 * compares its title frame with the one the repository's build draws. A second test starts the
 * repository's build and asks the X server for its window's icon. Both run real processes and
 * depend on the XServer fixture: without a display they skip, though the archive test fails
 * instead when the CI variable is "true". Files go into temporary folders that are disposed at the
 * end.
 */
using System.Diagnostics;
using Xunit;
using Xunit.Abstractions;

namespace Nokra.Tests.Desktop;

/// <summary>The Linux release as a player gets it: the archive that tools/release/make-archives.sh makes,
/// unpacked into an empty folder and started from there under the X server. It finds the story pack
/// beside it and a font on the machine, draws the title exactly as the build in the repository does,
/// its window carries the title "Nokra" and the game's icon, and its desktop entry points at it.</summary>
[Collection("Window")]
public class ReleaseTests(XServer x, ITestOutputHelper output)
{
    private const string Rid = "linux-x64";

    /// <summary>
    /// Runs a program to its end and returns its exit code and both outputs. In env a null value
    /// removes the variable from the child, and names not listed are inherited. A program that
    /// outlasts the timeout is killed with its children and fails the test.
    /// </summary>
    private static (int code, string stdout, string stderr) Run(string file, string cwd, IEnumerable<string> args, Dictionary<string, string?>? env = null, int timeoutMs = 300_000)
    {
        var psi = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false, WorkingDirectory = cwd };
        foreach (var a in args) psi.ArgumentList.Add(a);
        foreach (var (k, v) in env ?? new()) { if (v == null) psi.Environment.Remove(k); else psi.Environment[k] = v; }
        using var p = Process.Start(psi)!;
        // Both pipes are read from before the wait begins. A child that filled an unread pipe
        // would block on writing and never exit, and the wait would run into its timeout.
        var err = p.StandardError.ReadToEndAsync();
        var outp = p.StandardOutput.ReadToEndAsync();
        if (!p.WaitForExit(timeoutMs)) { p.Kill(true); Assert.Fail($"{file} did not finish in {timeoutMs / 1000} s"); }
        return (p.ExitCode, outp.Result, err.Result);
    }

    [Fact]
    public void The_Linux_archive_unpacked_in_an_empty_folder_starts_finds_its_story_and_font_and_draws_the_title()
    {
        if (x.Display == null)
        {
            if (Environment.GetEnvironmentVariable("CI") == "true") Assert.Fail($"CI machine has {x.Problem}");
            output.WriteLine($"skipped: {x.Problem}");
            return;
        }
        using var work = new TempDir();
        var artifacts = Path.Combine(work.Path, "artifacts");
        // The variable sends the archives into the temporary folder, so the single-file check
        // below is not upset by archives from earlier builds.
        var made = Run(Path.Combine(Repo.Root, "tools", "release", "make-archives.sh"), Repo.Root, new[] { Rid },
            new() { ["NOKRA_ARTIFACTS"] = artifacts });
        output.WriteLine(made.stdout + made.stderr);
        Assert.Equal(0, made.code);
        var archive = Assert.Single(Directory.GetFiles(artifacts, $"nokra-*-{Rid}.tar.gz"));
        Assert.Contains(Path.GetFileName(archive), made.stdout);

        // a folder with nothing of the repository around it
        var home = Path.Combine(work.Path, "player");
        Directory.CreateDirectory(home);
        Assert.Equal(0, Run("tar", home, new[] { "-xzf", archive }).code);
        var folder = Assert.Single(Directory.GetDirectories(home));
        var program = Path.Combine(folder, "nokra");
        Assert.True(File.Exists(program), "no program in the archive");
        Assert.True(Directory.Exists(Path.Combine(folder, "content", "Events")), "no story pack beside the program");
        Assert.True(File.Exists(Path.Combine(folder, "nokra.png")), "no icon beside the program");

        // The null entries take away any font, story or data folder set on this machine, so the
        // program has to find them by itself. HOME and XDG_DATA_HOME point into the player's
        // folder, which keeps saves and the menu entry out of the real home.
        var env = new Dictionary<string, string?>
        {
            ["DISPLAY"] = x.Display, ["NOKRA_FONT"] = null, ["NOKRA_CONTENT"] = null, ["NOKRA_DATA_DIR"] = null,
            ["HOME"] = home, ["XDG_DATA_HOME"] = Path.Combine(home, ".local", "share"),
        };
        var version = Run(program, home, new[] { "--version" }, env);
        Assert.Equal(0, version.code);
        Assert.Matches(@"^Nokra \d+\.\d+\.\d+", version.stdout);

        // the title from the archive, and from the build in the repository: the same frame
        var shot = Path.Combine(work.Path, "release.png");
        // Size and frame count must match those of the repository's run below, or the two pictures
        // could not be compared value by value.
        var started = Run(program, home, new[] { "--window", "540x960", "--frames", "60", "--screenshot", shot }, env);
        output.WriteLine(started.stderr);
        Assert.Equal(0, started.code);
        Assert.DoesNotContain("Missing", started.stderr);
        Assert.DoesNotContain("does not exist", started.stderr);
        Assert.True(Directory.Exists(Path.Combine(home, ".local", "share", "nokra")), "the save folder is not the player's own");

        using var data = new TempDir();
        var devShot = Path.Combine(work.Path, "dev.png");
        // This run gets a data folder of its own, so nothing the release saved can change its
        // title.
        var dev = Run("dotnet", Repo.Root, new[] { Repo.BuiltDesktopBinary(), "--data-dir", data.Path, "--window", "540x960", "--frames", "60", "--screenshot", devShot }, env);
        Assert.Equal(0, dev.code);
        var (a, b) = (Png.Read(shot), Png.Read(devShot));
        Assert.Equal((540, 960), (a.w, a.h));
        int differ = 0;
        // Small differences of up to 8 per colour value are let through. At 540x960 there are
        // 1,555,200 values, and a thousandth of that is 1555, so at most 1554 may differ by more.
        for (int i = 0; i < a.rgb.Length; i++) if (Math.Abs(a.rgb[i] - b.rgb[i]) > 8) differ++;
        Assert.True(differ < a.rgb.Length / 1000, $"{differ} of {a.rgb.Length} colour values differ from the repository's title");
        // and it is the title, not an empty frame: the logo's gold stands out of the night
        int gold = 0;
        // Looks only at the box where the logo belongs, 380 by 100 or 38,000 pixels, of which more
        // than 2000 must be gold.
        for (int y = 130; y < 230; y++)
            for (int xx = 80; xx < 460; xx++)
            {
                // Three bytes per pixel, row after row: the box's first pixel, x 80 and y 130,
                // starts at (130 * 540 + 80) * 3 = 210840.
                int i = (y * a.w + xx) * 3;
                // Gold is taken as bright red that clearly outweighs blue, so white or grey
                // pixels, with the two nearly equal, do not count.
                if (a.rgb[i] > 150 && a.rgb[i] > a.rgb[i + 2] + 50) gold++;
            }
        Assert.True(gold > 2000, $"{gold} gold pixels where the logo is");

        // the desktop entry: the menu's entry runs this program with this icon
        var installed = Run("sh", home, new[] { Path.Combine(folder, "install-desktop-entry.sh") }, env);
        Assert.Equal(0, installed.code);
        var entry = File.ReadAllLines(Path.Combine(home, ".local", "share", "applications", "nokra.desktop"));
        Assert.Contains("[Desktop Entry]", entry);
        Assert.Contains("Name=Nokra", entry);
        // The entry must hold the full path of the unpacked program, since a menu does not start
        // it from this folder.
        Assert.Contains($"Exec={program}", entry);
        Assert.Contains($"Icon={Path.Combine(folder, "nokra.png")}", entry);
    }

    [Fact]
    public void The_window_is_titled_Nokra_and_carries_the_games_icon()
    {
        if (x.Display == null) { output.WriteLine($"skipped: {x.Problem}"); return; }
        using var hands = XTest.Open(x.Display, out var problem);
        if (hands == null) { output.WriteLine($"skipped: {problem}"); return; }
        using var data = new TempDir();
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // The high frame count keeps the game running while the icon is looked for; the finally
        // block ends it.
        foreach (var a in new[] { Repo.BuiltDesktopBinary(), "--data-dir", data.Path, "--scene", "Gallery", "--window", "270x480", "--frames", "100000" })
            psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = x.Display;
        using var game = Process.Start(psi)!;
        try
        {
            (int, int)? icon = null;
            var until = DateTime.UtcNow.AddSeconds(60);
            // The window takes time to appear, so the icon is asked for every 200 ms. The loop
            // also ends after 60 seconds or when the game exits, and the check then fails because
            // icon is still null.
            while (icon == null && DateTime.UtcNow < until && !game.HasExited)
            {
                Thread.Sleep(200);
                icon = hands.IconSize(DesktopWindowTitle);
            }
            Assert.Equal((256, 256), icon);
        }
        finally
        {
            // Runs when the check fails too, so no game is left open on the display; waiting for
            // the exit comes before the data folder is disposed.
            if (!game.HasExited) game.Kill(true);
            game.WaitForExit();
        }
    }

    /// <summary>
    /// Taken from the program's own constant, so the search by title follows if the title changes.
    /// </summary>
    private const string DesktopWindowTitle = Nokra.Desktop.DesktopWindow.Title;
}
