namespace Nokra.Game.Authoring;

/// <summary>What must hold for a way on to be taken: a settings marker written, a story flag set,
/// a special event run, a grade reached, an armour worn. Empty means "always".</summary>
public sealed record Need(NeedKind Kind, string Name, int Value = 0)
{
    public static Need Marker(string name) => new(NeedKind.Marker, name);
    public static Need Flag(string name) => new(NeedKind.Flag, name);
    public static Need Event(string name) => new(NeedKind.Event, name);
    public static Need Grade(int g) => new(NeedKind.Grade, "grade", g);
    public static Need Armour(string name) => new(NeedKind.Armour, name);
    public static readonly Need Never = new(NeedKind.Never, "");

    public override string ToString() => Kind switch
    {
        NeedKind.Marker => $"the settings marker \"{Name}\" is written",
        NeedKind.Flag => $"story flag \"{Name}\" is set",
        NeedKind.Event => $"the special event \"{Name}\" runs",
        NeedKind.Grade => $"the grade is {Value} (bosses beaten plus the left tower)",
        NeedKind.Armour => $"the armour \"{Name}\" is worn",
        _ => "never",
    };
}

public enum NeedKind { Marker, Flag, Event, Grade, Armour, Never }

/// <summary>A node a special event may load, and what must hold for it to.</summary>
public sealed record EventLoad(string Key, params Need[] Needs);

/// <summary>What one special event does, as far as the shape of the story is concerned.</summary>
public sealed record NamedEventFact(
    string Key,
    EventLoad[] Loads,
    string[] WritesMarkers,
    string[] ReadsMarkers,
    string[] SetsFlags,
    bool LeavesScene = false,
    bool AlwaysLoads = false);

/// <summary>
/// The special events of the game (<c>GameManager.DoSpecialEvent</c>) as facts the story tools can
/// reason about without running them: which nodes each may load and when, which settings markers it
/// writes and reads, which flags it sets, whether it leaves the scene. The events that go by the grade
/// (the film director's) read it through their loads' conditions, so any grade a story offers works. A test runs every event in a
/// small story and holds these facts to what the game does.
/// </summary>
public static class NamedEventFacts
{
    public const string Armour破魔の衣 = "破魔の衣";
    public const int Grades = 7;

    private static readonly string[] None = Array.Empty<string>();

    private static NamedEventFact Plain(string key, string[]? writes = null, string[]? reads = null, string[]? flags = null)
        => new(key, Array.Empty<EventLoad>(), writes ?? None, reads ?? None, flags ?? None);

    public static readonly IReadOnlyList<NamedEventFact> All = new List<NamedEventFact>
    {
        Plain("opening_start"),
        Plain("opening_end", writes: new[] { "isCampTrue" }),
        Plain("help"),
        Plain("ajito", writes: new[] { "isAjitoTrue" }),
        Plain("castle", writes: new[] { "isCastleTrue" }),
        Plain("bs0", writes: new[] { "bosCode0" }),
        Plain("bs1", writes: new[] { "bosCode1" }),
        Plain("bs2", writes: new[] { "bosCode2" }, flags: new[] { "403", "404", "405" }),
        Plain("bs3", writes: new[] { "bosCode3" }),
        Plain("bs4", writes: new[] { "bosCode4" }),
        new("stoneheart", new[] { new EventLoad("s/on", Need.Marker("bosCode3")), new EventLoad("s/off") }, None, new[] { "bosCode3" }, None, AlwaysLoads: true),
        new("stonedoor", new[] { new EventLoad("s/601/d_op", Need.Marker("bosCode3")), new EventLoad("s/601/d_cl") }, None, new[] { "bosCode3" }, None, AlwaysLoads: true),
        new("storageEntrance", new[] { new EventLoad("ajito/storage/0_puchased") }, None, None, None, AlwaysLoads: true),
        Plain("openWeaponChest"),
        Plain("openArmorChest"),
        new("culc_item", new[] { new EventLoad("city/office/1") }, None, None, None),
        Plain("sell_items"),
        new("culc_wep", new[] { new EventLoad("city/office/1") }, None, None, None),
        Plain("sell_wep"),
        new("culc_arm", new[] { new EventLoad("city/office/1") }, None, None, None),
        Plain("sell_arm"),
        Plain("RightTowerClear", writes: new[] { "right" }),
        Plain("LeftTowerClear", writes: new[] { "left" }),
        new("gate", new[]
        {
            new EventLoad("s/601/d_op", Need.Marker("right"), Need.Marker("left")),
            new EventLoad("s/601/d_r", Need.Marker("right")),
            new EventLoad("s/601/d_l", Need.Marker("left")),
            new EventLoad("s/601/d_cl"),
        }, None, new[] { "right", "left" }, None, AlwaysLoads: true),
        new("cityVipper", Enumerable.Range(0, Grades).Select(g => new EventLoad("vip/city" + g, Need.Grade(g))).ToArray(),
            None, None, None, AlwaysLoads: true),
        Plain("hamakoromo"),
        new("gc", new[] { new EventLoad("ce/gc/clear", Need.Armour(Armour破魔の衣)), new EventLoad("ce/gc/dead") }, None, None, None, AlwaysLoads: true),
        Plain("bba"),
        new("bbabuy", new[] { new EventLoad("ce/7/mon"), new EventLoad("ce/7/end") }, None, None, None, AlwaysLoads: true),
        Plain("vipFlagOFf"),
        new("ending", Array.Empty<EventLoad>(), None, None, None, LeavesScene: true),
        // the video's reward comes back as the film director's thanks for the grade reached
        new("RewardMovie", Enumerable.Range(0, Grades).Select(g => new EventLoad("vip/city_reward" + g, Need.Grade(g))).ToArray(),
            None, None, None),
        Plain("getVipGold"),
        Plain("getVipCulta"),
        new("gameover", Array.Empty<EventLoad>(), None, None, None, LeavesScene: true),
    };

    private static readonly Dictionary<string, NamedEventFact> ByKey = All.ToDictionary(f => f.Key, StringComparer.Ordinal);

    /// <summary>The facts of a special key (exact spelling), or null when the game has no such event.</summary>
    public static NamedEventFact? Of(string key) => ByKey.GetValueOrDefault(key);

    /// <summary>The special key that marks the town, where the film director may offer his film.</summary>
    public const string Town = "vip0";
    public const string PlaceTagPrefix = "tag_";
    public const string FilmDirectorKey = "vip/city";
}
