using System.Diagnostics;
using Nokra.Game.Core;
using Nokra.Tests.Desktop;
using Xunit;
using Xunit.Abstractions;

namespace Nokra.Tests.Adventure;

/// <summary>The shipped story in the real window: a living character walks from the opening into
/// town, where the choices are coloured, and on to the hideout's door, whose key it cannot afford.</summary>
[Collection("Window")]
public class StoryWindowTests(XServer x, ITestOutputHelper output)
{
    [Fact]
    public async Task The_town_in_the_window_shows_coloured_choices_and_a_barred_one_as_its_caption_only()
    {
        if (x.Unavailable(output)) return;
        using var data = new TempDir();
        using (TestGame.Start(scene: null, dataDir: data.Path))
        {
            Play.WriteCharacter();
            Player.Gold = 0;
            // the town's own choices, without the film director's offer on top
            Nokra.Engine.Storage.SettingsStore.Current.SetInt(Nokra.Game.Ads.VideoSettings.NoFillKey, 1);
        }
        var shot = Path.Combine(data.Path, "town.png");
        var door = Path.Combine(data.Path, "door.png");
        var script = Path.Combine(data.Path, "town.script");
        File.WriteAllLines(script, new[]
        {
            "wait 1.5", "tap 渡ってしまう", "wait 1", "tap ……", "wait 1", "tap 背嚢を開ける", "wait 1", "key 1", "wait 1", "tap 帰る方法は？", "wait 1",
            "tap 死んでも……？", "wait 1", "tap 礼を言う", "wait 1", "tap 東へ向かう", "wait 1.5", "tap 街に入る", "wait 3", "screenshot " + shot,
            "tap 隠れ家へ", "wait 3", "screenshot " + door, "quit",
        });
        var config = new DirectoryInfo(Path.TrimEndingDirectorySeparator(AppContext.BaseDirectory)).Parent!.Name;
        var dll = Path.Combine(Repo.Root, "src", "Nokra.Desktop", "bin", config, "net10.0", "nokra.dll");
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { dll, "--script", script, "--window", "540x960", "--scene", "Game", "--data-dir", data.Path, "--content", Repo.Content, "--seed", "2" })
            psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = x.Display;
        using (var p = Process.Start(psi)!)
        {
            var err = p.StandardError.ReadToEndAsync();
            var outp = p.StandardOutput.ReadToEndAsync();
            if (!p.WaitForExit(120_000)) { p.Kill(true); Assert.Fail("the window script did not end in 2 minutes"); }
            output.WriteLine(await outp);
            output.WriteLine(await err);
            Assert.Equal(0, p.ExitCode);
        }
        var (w, h, rgb) = Png.Read(shot);
        Assert.Equal((540, 960), (w, h));
        (int r, int g, int b) At(int px, int py) { var i = (py * w + px) * 3; return (rgb[i], rgb[i + 1], rgb[i + 2]); }
        // five choices fill the list: they sit at 684, 737, 790, 843 and 896 from the top; sample the plates' left margin
        var red = At(30, 700); var green = At(30, 756); var purple = At(30, 812); var blue = At(30, 868); var yellow = At(30, 930);
        Assert.True(red.r > 200 && red.g < 60 && red.b < 60, $"換金所へ should be red, is {red}");
        Assert.True(green.g > 200 && green.r < 60 && green.b < 60, $"東の森へ should be green, is {green}");
        Assert.True(purple.r > 120 && purple.b > 200 && purple.g < 60, $"路地裏へ should be purple, is {purple}");
        Assert.True(blue.b > 200 && blue.r < 60 && blue.g < 60, $"古い大門へ should be blue, is {blue}");
        Assert.True(yellow.r > 200 && yellow.g > 200 && yellow.b < 60, $"隠れ家へ should be yellow, is {yellow}");
        // at the door the yellow key button is barred: its plate is not drawn, only the caption over the dark sky
        // (a short list stands at the bottom, so no yellow anywhere down the choices' left margin)
        (w, h, rgb) = Png.Read(door);
        for (int y = 684; y < 946; y++)
        {
            var p = At(30, y);
            Assert.False(p.r > 200 && p.g > 200 && p.b < 60, $"the barred 鍵を買う should show no plate, is {p} at y {y}");
        }
    }
}
