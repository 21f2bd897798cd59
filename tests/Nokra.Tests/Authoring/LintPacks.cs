using System.Text;
using Nokra.Game;
using Nokra.Game.Authoring;

namespace Nokra.Tests.Authoring;

/// <summary>
/// A story pack that lint finds clean: every asset the program names (as empty stand-ins), every key
/// the game asks for, every special event that loads a node run from one hub, the markers they read
/// written. A test adds one broken file to it and expects exactly the findings that file causes.
/// </summary>
internal sealed class LintPack : IDisposable
{
    private readonly TempDir dir = new();
    public string Root => dir.Path;

    public LintPack(bool clean = true)
    {
        if (!clean) return;
        foreach (var a in ProgramAssets.All) With(a.Path + a.Extensions[0], a.Extensions[0] == ".json" ? "{}" : "x");
        With("Back/sky.png", "x");
        With("_RpgElement/Armor/soul.json", """{ "Name": "破魔の衣", "Def": 5 }""");
        With("Events/clean.json", CleanStory());
    }

    public LintPack With(string relPath, string text)
    {
        var f = Path.Combine(Root, relPath);
        Directory.CreateDirectory(Path.GetDirectoryName(f)!);
        File.WriteAllText(f, text);
        return this;
    }

    public LintReport Lint() => StoryLint.Run(Root);

    public void Dispose() => dir.Dispose();

    /// <summary>The hub's events, each a node of its own that the hub offers and that comes back to the hub.</summary>
    private static readonly string[] HubEvents =
    {
        "opening_end", "ajito", "castle", "bs0", "bs1", "bs2", "bs3", "bs4", "RightTowerClear", "LeftTowerClear",
        "hamakoromo", "stoneheart", "stonedoor", "gate", "cityVipper", "gc", "bbabuy", "storageEntrance", "culc_item",
        "RewardMovie", "ending",
    };

    /// <summary>Nodes the special events and the game ask for, each leading back to the hub.</summary>
    private static readonly string[] Asked =
    {
        "opening/0_1", "opening/0_2", "opening/0_3", "_error", "next", "vip/city", "s/on", "s/off", "s/601/d_op",
        "s/601/d_cl", "s/601/d_l", "s/601/d_r", "ajito/storage/0_puchased", "city/office/1", "ce/gc/clear",
        "ce/gc/dead", "ce/7/mon", "ce/7/end",
    };

    private static string CleanStory()
    {
        var sb = new StringBuilder("{\n");
        void Node(string key, string body) => sb.Append($"  \"{key}\": {{ {body} }},\n");
        var hub = string.Join(", ", HubEvents.Select(e => $"{{ \"text\": \"{e}\", \"key\": \"ev/{e}\" }}"));
        Node("opening/0", $"\"back\": \"sky\", \"text\": \"はじまり\", \"SpecialKey\": \"vip0\", \"btnList\": [ {hub} ]");
        foreach (var e in HubEvents) Node("ev/" + e, $"\"text\": \"{e}\", \"SpecialKey\": \"{e}\", \"btnList\": [ \"opening/0\" ]");
        foreach (var k in Asked) Node(k, "\"text\": \"x\", \"btnList\": [ \"opening/0\" ]");
        foreach (var g in Enumerable.Range(0, 7))
        {
            Node("vip/city" + g, "\"text\": \"x\", \"btnList\": [ \"opening/0\" ]");
            Node("vip/city_reward" + g, "\"text\": \"x\", \"btnList\": [ \"opening/0\" ]");
        }
        Node("_gameover", "\"text\": \"x\", \"btnList\": [ \"_\" ]");
        Node("_", "\"text\": \"x\", \"SpecialKey\": \"gameover\", \"btnList\": [ \"_\" ]");
        sb.Append("}\n");
        return sb.ToString();
    }
}
