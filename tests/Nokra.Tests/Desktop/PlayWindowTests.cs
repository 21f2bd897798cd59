using System.Diagnostics;
using Xunit;
using Xunit.Abstractions;

namespace Nokra.Tests.Desktop;

/// <summary>The desktop's own screens in the real window, looked at through screenshots of one scripted
/// session over the fixture story: the focus ring moving down the choices, the history with the
/// choice taken, the settings panel over the quit panel.</summary>
[Collection("Window")]
public class PlayWindowTests(XServer x, ITestOutputHelper output)
{
    /// <summary>How many pixels of a canvas rectangle (540 × 960 window) are near a colour.</summary>
    private static int Near((int w, int h, byte[] rgb) img, int left, int top, int width, int height, (int r, int g, int b) c, int tolerance = 60)
        => Png.Near(img, left, top, width, height, c, tolerance);

    private static readonly (int, int, int) Ring = (255, 219, 128);

    /// <summary>The gold of the focus ring along the left edge of a choice button of a list of two (which stands
    /// on the screen's bottom margin, a row a button and a gap; the ring is two or three pixels wide there).</summary>
    private static int RingAt((int w, int h, byte[] rgb) img, int choice)
    {
        var top = (int)Nokra.Game.Adventure.GameScreenLayout.ForChoices(2).choicesTop;
        var row = (int)(Nokra.Game.Adventure.GameScreenLayout.ChoiceHeight + Nokra.Game.Adventure.GameScreenLayout.ChoiceGap);
        return Near(img, 6, top + choice * row + 6, 8, 34, Ring);
    }

    [Fact]
    public void The_ring_walks_the_choices_the_history_lists_what_was_read_and_the_settings_open_over_the_quit_panel()
    {
        if (x.Display == null)
        {
            if (Environment.GetEnvironmentVariable("CI") == "true") Assert.Fail($"CI machine has {x.Problem}");
            output.WriteLine($"skipped: {x.Problem}");
            return;
        }
        using var data = new TempDir();
        using (TestGame.Start(dataDir: data.Path, content: Fixtures.Story("tales")))
        {
            Nokra.Tests.Adventure.Play.WriteCharacter();
            Nokra.Engine.Storage.SettingsStore.Current.SetInt("isCampTrue", 1);
        }
        string Shot(string name) => Path.Combine(data.Path, name + ".png");
        var script = Path.Combine(data.Path, "play.txt");
        File.WriteAllLines(script, new[]
        {
            // the camp's node has one choice to the forest's entrance, which has two
            "wait 1", "choose 1", "wait 1",
            "key down", "frames 2", "key down", "frames 2", "key down", "frames 2", $"screenshot {Shot("first")}",
            "key down", "frames 2", $"screenshot {Shot("second")}",
            "key h", "frames 3", $"screenshot {Shot("history")}", "screen",
            "key h", "frames 2", "key esc", "frames 2", "tapname settingsButton", "frames 3", $"screenshot {Shot("settings")}",
            "quit",
        });
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { Repo.BuiltDesktopBinary(), "--data-dir", data.Path, "--content", Fixtures.Story("tales"), "--scene", "Game",
                     "--window", "540x960", "--script", script })
            psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = x.Display;
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        Assert.True(p.WaitForExit(120_000), "the session did not end");
        output.WriteLine(stdout.Result + stderr.Result);
        Assert.Equal(0, p.ExitCode);

        var (first, second, history, settings) = (Png.Read(Shot("first")), Png.Read(Shot("second")), Png.Read(Shot("history")), Png.Read(Shot("settings")));
        // the ring sits on the first choice, then on the second, and not on the other one
        Assert.True(RingAt(first, 0) > 25, $"no ring on the first choice ({RingAt(first, 0)})");
        Assert.True(RingAt(first, 1) < 8, "a ring on the second choice too early");
        Assert.True(RingAt(second, 1) > 25, $"no ring on the second choice ({RingAt(second, 1)})");
        Assert.True(RingAt(second, 0) < 8, "the ring stayed on the first choice");

        // the history: its card over the story, the speaker's name in the name colour, the choice in gold
        Assert.Contains("text\thistoryLine\t▶ 進む\t", stdout.Result);
        Assert.Contains("text\thistoryLine\t森の入口だ。\t", stdout.Result);
        // (a short log rests at the top: the camp's line, its choice in gold, a blank line, the forest's speaker and line;
        // the bands hold the lines with a gothic font of short lines, as IPAexGothic, and of tall ones, as Noto Sans CJK)
        Assert.True(Near(history, 36, 100, 140, 45, (245, 242, 235), 60) > 60, "no text line in the history");
        Assert.True(Near(history, 36, 130, 100, 55, (255, 219, 128), 60) > 40, "no gold choice line in the history");
        Assert.True(Near(history, 36, 205, 140, 95, (245, 242, 235), 60) > 60, "no second text line in the history");
        Assert.True(Near(history, 200, 840, 140, 50, (56, 41, 77), 40) > 2000, "no close button");

        // the settings card with its gold title over the dimmed quit panel
        Assert.True(Near(settings, 200, 140, 140, 40, Ring, 80) > 150, "no settings title");
        Assert.True(Near(settings, 60, 540, 130, 50, (242, 204, 115), 60) > 2000, "the text size in force is not marked");
    }
}
