using System.Diagnostics;
using Xunit;
using Xunit.Abstractions;

namespace Nokra.Tests.Desktop;

/// <summary>What the real window shows when the game cannot start: no Japanese font (an English message
/// in raylib's own letters, exit code 3, the terminal's line as before) and a story folder without a
/// story (the card in Japanese and English over the night).</summary>
[Collection("Window")]
public class StartMessageWindowTests(XServer x, ITestOutputHelper output)
{
    private static (int code, string stderr) Run(string file, IEnumerable<string> args, string display)
    {
        var psi = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = display;
        psi.Environment.Remove("NOKRA_FONT");
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEndAsync();
        _ = p.StandardOutput.ReadToEndAsync();
        if (!p.WaitForExit(120_000)) { p.Kill(true); Assert.Fail($"{file} did not finish in 2 minutes"); }
        return (p.ExitCode, err.Result);
    }

    /// <summary>How many pixels of a rectangle are near a colour.</summary>
    private static int Near((int w, int h, byte[] rgb) img, int left, int top, int width, int height, (int r, int g, int b) c, int tolerance = 40)
        => Png.Near(img, left, top, width, height, c, tolerance);

    [Fact]
    public void Without_a_Japanese_font_the_window_says_so_in_English_and_the_game_ends_with_code_3()
    {
        if (x.Display == null) { output.WriteLine($"skipped: {x.Problem}"); return; }
        // a machine without fonts: the font folders are hidden from the game by a mount namespace of its own
        using var work = new TempDir();
        var empty = Path.Combine(work.Path, "nofonts");
        Directory.CreateDirectory(empty);
        var probe = Run("unshare", new[] { "-m", "true" }, x.Display);
        if (probe.code != 0 || !Directory.Exists("/usr/share/fonts"))
        {
            output.WriteLine($"skipped: no mount namespace here ({probe.stderr.Trim()})");
            return;
        }
        var shot = Path.Combine(work.Path, "nofont.png");
        var data = Path.Combine(work.Path, "data");
        var binary = Repo.BuiltDesktopBinary();
        var script = $"mount --bind '{empty}' /usr/share/fonts && exec dotnet '{binary}' --data-dir '{data}' --window 540x960 --frames 10 --screenshot '{shot}'";
        var (code, err) = Run("unshare", new[] { "-m", "sh", "-c", script }, x.Display);
        output.WriteLine(err);
        Assert.Equal(3, code);
        Assert.Contains(Nokra.Desktop.Fonts.FontLocator.InstallHint, err);
        var img = Png.Read(shot);
        Assert.Equal((540, 960), (img.w, img.h));
        // the gold title line and rule near the top, pale lines of text under them, the night elsewhere
        Assert.True(Near(img, 20, 100, 500, 70, (255, 219, 128)) > 400, "no gold title");
        Assert.True(Near(img, 20, 170, 500, 400, (245, 240, 228)) > 1500, "no lines of text");
        Assert.True(Near(img, 0, 700, 540, 260, (12, 14, 28), 10) > 540 * 250, "the lower part is not the plain night");
    }

    [Fact]
    public void A_story_folder_without_a_story_opens_the_window_on_its_message_card()
    {
        if (x.Display == null) { output.WriteLine($"skipped: {x.Problem}"); return; }
        using var work = new TempDir();
        var story = Path.Combine(work.Path, "story");
        Directory.CreateDirectory(story);
        var shot = Path.Combine(work.Path, "problem.png");
        var (code, err) = Run("dotnet", new[] { Repo.BuiltDesktopBinary(), "--data-dir", Path.Combine(work.Path, "data"), "--content", story,
            "--window", "540x960", "--frames", "20", "--screenshot", shot }, x.Display);
        output.WriteLine(err);
        Assert.Equal(0, code);
        Assert.DoesNotContain("   at ", err);
        var img = Png.Read(shot);
        // the paper card with dark writing in both halves, and the quit button's violet face
        var paper = (245, 235, 209);
        Assert.True(Near(img, 40, 160, 460, 600, paper) > 460 * 600 / 2, "no paper card");
        Assert.True(Near(img, 50, 180, 440, 150, (41, 28, 18), 120) > 800, "no Japanese lines on the card");
        Assert.True(Near(img, 50, 450, 440, 160, (41, 28, 18), 120) > 800, "no English lines on the card");
        Assert.True(Near(img, 160, 690, 220, 40, (56, 41, 77), 60) > 2000, "no quit button");
    }
}
