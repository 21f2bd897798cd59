using System.Diagnostics;
using System.Text.Json.Nodes;
using Nokra.Game.Core;
using Nokra.Tests.Desktop;
using Xunit;
using Xunit.Abstractions;

namespace Nokra.Tests.Menus;

/// <summary>A player's round of the menus and the storage in the real binary and window: spend a
/// point, wear a carried weapon, eat, then deposit and withdraw at the chest, each change read from
/// the screen listing after the step, and the stores read afresh at the end.</summary>
[Collection("Window")]
public class MenuWindowTests(XServer x, ITestOutputHelper output)
{
    [Fact]
    public async Task Spending_wearing_eating_depositing_and_withdrawing_each_show_in_the_window()
    {
        if (x.Unavailable(output)) return;
        using var content = new TempDir();
        CopyTree(Fixtures.Story("tales"), content.Path);
        // the camp's opening gets a second way: to the weapon chest
        var story = Path.Combine(content.Path, "Events", "tales.json");
        var nodes = JsonNode.Parse(File.ReadAllText(story), documentOptions: new System.Text.Json.JsonDocumentOptions { CommentHandling = System.Text.Json.JsonCommentHandling.Skip, AllowTrailingCommas = true })!.AsObject();
        nodes["opening/0_1"]!["btnList"]!.AsArray().Add(new JsonObject { ["text"] = "武器の箱", ["key"] = "sp/openWeaponChest" });
        File.WriteAllText(story, nodes.ToJsonString());

        using var data = new TempDir();
        using (TestGame.Start(dataDir: data.Path, content: content.Path))
        {
            Nokra.Tests.Adventure.Play.WriteCharacter();
            Player.StatsPoint = 1;
            Player.maxBaseHp = 36;      // maximum 57: 36 + 2 × CON 10 + level 1
            Player.CurrentHp = 20;
            Inventory.weaponList = new() { MenuPlay.Weapon("月影ダガー", WeaponType.Dagger, Rarelity.rare), MenuPlay.Weapon("斧", WeaponType.Axe) };
            Inventory.itemList = new() { MenuPlay.Item("焼きまんじゅう", ItemType.HP回復剤, 30) };
            Nokra.Engine.Storage.SettingsStore.Current.SetInt("isCampTrue", 1);
        }
        string Shot(string name) => Path.Combine(data.Path, name + ".png");
        var script = Path.Combine(data.Path, "menus.txt");
        File.WriteAllLines(script, new[]
        {
            "wait 1", "tapname menuButton", "frames 3", "screenshot " + Shot("1-menu"), "screen",
            "tapname bt_str", "frames 3", "screenshot " + Shot("2-spent"), "screen",
            "tapname btn_weapon", "frames 3", "tap 月影ダガー", "frames 3", "screenshot " + Shot("3-worn"), "screen",
            "tapname btn_inventory", "frames 3", "tap 焼きまんじゅう", "frames 2", "tapname useButton", "wait 2", "screenshot " + Shot("4-eaten"), "screen",
            "key esc", "frames 3", "tap 武器の箱", "wait 1.5", "tap 斧", "frames 2", "tapname actionButton", "frames 3",
            "screenshot " + Shot("5-deposited"), "screen",
            "tapname storageA", "frames 2", "tapname actionButton", "frames 3", "screenshot " + Shot("6-withdrawn"), "screen", "quit",
        });
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { Repo.DesktopBinary, "--script", script, "--window", "540x960", "--scene", "Game", "--data-dir", data.Path, "--content", content.Path, "--seed", "4" })
            psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = x.Display;
        string listing;
        using (var p = Process.Start(psi)!)
        {
            var err = p.StandardError.ReadToEndAsync();
            var outp = p.StandardOutput.ReadToEndAsync();
            if (!p.WaitForExit(120_000)) { p.Kill(true); Assert.Fail("the window script did not end in 2 minutes"); }
            listing = await outp;
            output.WriteLine(listing);
            output.WriteLine(await err);
            Assert.Equal(0, p.ExitCode);
        }
        var step = Steps(listing);
        string Text(string at, string node) => step[at].First(l => l.StartsWith($"text\t{node}\t", StringComparison.Ordinal)).Split('\t')[2];

        // the points and the attribute, the six buttons disabled with the last point
        Assert.Equal(("１", "10"), (Text("menu", "t_statsPoint"), Text("menu", "t_str")));
        Assert.Equal(("０", "11"), (Text("spent", "t_statsPoint"), Text("spent", "t_str")));
        Assert.Contains("control\tbt_wil\t＋\t#296138FF\tdisabled", step["spent"]);
        // the worn weapon heads its list, marked, and the axe is carried under it
        Assert.Equal(new[] { "月影ダガー", "斧", "はずす" }, Rows(step["worn"]));
        Assert.Contains("text\twornMark\t装備中\t#FFDB80FF", step["worn"]);
        // 57 × 30 / 100 = 17 more hit points, in the menu's window line as well
        Assert.Equal("37/57", Text("eaten", "hpText"));
        Assert.Contains("window\thp=37/57\tgold=500\tpoints=0", step["eaten"]);
        // the axe goes into slot A and comes back to the carried list
        Assert.Equal(new[] { "斧", "空き", "空き" }, Slots(step["deposited"]));
        Assert.DoesNotContain("斧", Rows(step["deposited"]));
        Assert.Equal(new[] { "空き", "空き", "空き" }, Slots(step["withdrawn"]));
        Assert.Contains("斧", Rows(step["withdrawn"]));

        foreach (var shot in new[] { "1-menu", "2-spent", "3-worn", "4-eaten", "5-deposited", "6-withdrawn" })
            Assert.Equal((540, 960), (Png.Read(Shot(shot)).w, Png.Read(Shot(shot)).h));

        using var after = TestGame.Start(dataDir: data.Path, content: content.Path);
        Assert.Equal(11, Player.STR);
        Assert.Equal(37, Player.CurrentHp);
        Assert.Equal("月影ダガー", Player.Weapon.weaponBase.Name);
        Assert.Empty(Inventory.itemList);
        Assert.Equal(new[] { "斧" }, Inventory.weaponList.Select(w => w.weaponBase.Name));
    }

    private static readonly string[] StepNames = { "menu", "spent", "worn", "eaten", "deposited", "withdrawn" };

    /// <summary>The lines of each screen listing, by the step that printed it (each begins with its scene line).</summary>
    private static Dictionary<string, List<string>> Steps(string listing)
    {
        var screens = new List<List<string>>();
        foreach (var line in listing.Split('\n'))
        {
            if (line.StartsWith("scene\t", StringComparison.Ordinal)) screens.Add(new());
            if (screens.Count > 0) screens[^1].Add(line.TrimEnd('\r'));
        }
        Assert.Equal(StepNames.Length, screens.Count);
        return StepNames.Zip(screens).ToDictionary(p => p.First, p => p.Second);
    }

    /// <summary>The captions of a screen's list rows and slots, as its control lines print them.</summary>
    private static string[] Rows(List<string> screen)
        => screen.Where(l => l.StartsWith("control\trow", StringComparison.Ordinal)).Select(l => l.Split('\t')[2]).ToArray();

    private static string[] Slots(List<string> screen)
        => screen.Where(l => l.StartsWith("text\tslotLabel\t", StringComparison.Ordinal)).Select(l => l.Split('\t')[2]).ToArray();

    private static void CopyTree(string from, string to)
    {
        foreach (var f in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            var dest = Path.Combine(to, Path.GetRelativePath(from, f));
            Directory.CreateDirectory(Path.GetDirectoryName(dest)!);
            File.Copy(f, dest, true);
        }
    }
}
