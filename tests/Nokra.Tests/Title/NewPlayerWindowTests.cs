using System.Diagnostics;
using Nokra.Tests.Desktop;
using Xunit;
using Xunit.Abstractions;

namespace Nokra.Tests.Title;

/// <summary>
/// A new player's first minutes in the real binary and window: the title, the first tap, a new game,
/// a job, the dice rolled and stopped, the start, and the story's opening node, with screenshots of
/// the way looked at pixel by pixel.
/// </summary>
[Collection("Window")]
public class NewPlayerWindowTests
{
    private readonly XServer x;
    private readonly ITestOutputHelper output;

    public NewPlayerWindowTests(XServer x, ITestOutputHelper output) { this.x = x; this.output = output; }

    private static string Binary() => Repo.BuiltDesktopBinary();

    /// <summary>The share of pixels in a rectangle of the 540 × 960 window that pass a test.</summary>
    private static double Share((int w, int h, byte[] rgb) img, int left, int top, int width, int height, Func<int, int, int, bool> test)
    {
        int hit = 0, all = 0;
        for (int y = top; y < top + height; y++)
            for (int xx = left; xx < left + width; xx++)
            {
                int i = (y * img.w + xx) * 3;
                all++;
                if (test(img.rgb[i], img.rgb[i + 1], img.rgb[i + 2])) hit++;
            }
        return (double)hit / all;
    }

    [Fact]
    public void A_new_player_reaches_the_opening_node_in_the_window()
    {
        var ci = Environment.GetEnvironmentVariable("CI") == "true";
        if (x.Display == null)
        {
            if (ci) Assert.Fail($"CI machine has {x.Problem}");
            output.WriteLine($"skipped: {x.Problem}");
            return;
        }
        using var data = new TempDir();
        using var shots = new TempDir();
        string Shot(string name) => Path.Combine(shots.Path, name + ".png");
        var script = Path.Combine(shots.Path, "walk.txt");
        File.WriteAllLines(script, new[]
        {
            "wait 4",
            "screenshot " + Shot("title"),
            "tapname tapStart",
            "frames 3",
            "screenshot " + Shot("menu"),
            "tap はじめから",
            "wait 5.5",
            "screenshot " + Shot("jobs"),
            "tap この職業に決める",
            "frames 10",
            "tapname DiceButton",
            "frames 2",
            "screenshot " + Shot("stopped"),
            "tap この能力で旅立つ",
            "wait 6",
            "screenshot " + Shot("opening"),
            "screen",
        });

        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { Binary(), "--data-dir", data.Path, "--window", "540x960", "--seed", "4", "--script", script }) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = x.Display;
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEndAsync();
        var outp = p.StandardOutput.ReadToEndAsync();
        if (!p.WaitForExit(180_000)) { p.Kill(true); Assert.Fail("the walk did not finish in 3 minutes"); }
        output.WriteLine(outp.Result);
        output.WriteLine(err.Result);
        Assert.Equal(0, p.ExitCode);
        // the first-launch line is the log file's (the terminal keeps to warnings and errors)
        Assert.DoesNotContain("初回起動です", err.Result);
        Assert.Contains("初回起動です", string.Concat(Directory.GetFiles(Path.Combine(data.Path, "logs"), "nokra-*.log").Select(File.ReadAllText)));
        Assert.Contains("scene\tGame", outp.Result);
        Assert.Contains("button\t", outp.Result);

        var title = Png.Read(Shot("title"));
        Assert.Equal((540, 960), (title.w, title.h));
        // the logo has faded in: gold letters in its band
        Assert.True(Share(title, 100, 150, 340, 100, (r, g, b) => r > 200 && g > 150 && b < 160) > 0.08, "no logo on the title");
        // the menu shows the new-game button (violet face) where the tap line was empty night
        var menu = Png.Read(Shot("menu"));
        Assert.True(Share(menu, 120, 580, 300, 60, (r, g, b) => b > 60 && r > 40 && r < 120) > 0.5, "no menu button");
        // the job panel: the green decide button at the bottom
        var jobs = Png.Read(Shot("jobs"));
        Assert.True(Share(jobs, 90, 830, 360, 70, (r, g, b) => g > r + 30 && g > b + 20) > 0.5, "no decide button");
        // stopped dice: the red start button is there
        var stopped = Png.Read(Shot("stopped"));
        Assert.True(Share(stopped, 90, 850, 360, 70, (r, g, b) => r > g + 60 && r > b + 60) > 0.5, "no start button");
    }
}
