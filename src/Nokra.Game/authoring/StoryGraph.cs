using Nokra.Game.Adventure;
using Nokra.Game.Core;

namespace Nokra.Game.Authoring;

/// <summary>What a node does when it is loaded, in the interpreter's order of precedence.</summary>
public enum NodeRole { Shown, Fork, Check, Battle }

/// <summary>How one node leads to another.</summary>
public enum EdgeKind { Choice, Random, CheckSuccess, CheckFail, BattleWon, SpecialEvent, Town, Death, Program }

/// <summary>One way on: from a node (or from the game itself, <see cref="StoryGraph.Game"/>) to a node,
/// with what must hold, the line it is written on, and the requirement that may bar a choice.</summary>
public sealed record Edge(string From, string To, EdgeKind Kind, Need[] Needs, string Label, string File, int Line, Term? Requirement, string Written)
{
    /// <summary>The node this way leads to; null when the story has none of that key.</summary>
    public StoryNode? Target { get; internal set; }
}

/// <summary>One story node in the graph.</summary>
public sealed class StoryNode
{
    public required NodeSource Source { get; init; }
    public required SBEvent Event { get; init; }
    public string Key => Source.Key;
    private NodeRole? role;
    public NodeRole Role => role ??= Event.randomEvent.Count > 0 ? NodeRole.Fork
        : Event.useHantei ? NodeRole.Check
        : Event.Enemies.Count > 0 ? NodeRole.Battle
        : NodeRole.Shown;
    public List<Edge> Out { get; } = new();
    private NamedEventFact? special;
    private bool specialKnown;
    /// <summary>The special event this node runs when shown, if the game knows it.</summary>
    public NamedEventFact? Special
    {
        get
        {
            if (!specialKnown) { special = Role == NodeRole.Shown ? NamedEventFacts.Of(Event.SpecialKey) : null; specialKnown = true; }
            return special;
        }
    }
    /// <summary>The armour names this node hands out, worked out once.</summary>
    internal string[]? Armours;
    /// <summary>Its place in the graph's list of nodes.</summary>
    internal int Index;
    /// <summary>Whether a path from the openings leads here, taking every condition as possible.</summary>
    public bool ReachedIgnoringConditions { get; internal set; }
    /// <summary>Whether a path from the openings leads here on which the story can make every condition true.</summary>
    public bool Reached { get; internal set; }
}

/// <summary>
/// The story as a graph of ways on, each with its condition, and what can be reached from the
/// openings: first taking every condition as possible, then only those the story can make true
/// (settings markers its special events write, flags its nodes set, the grade its bosses give,
/// armour it hands out), grown until nothing more opens.
/// </summary>
public sealed class StoryGraph
{
    /// <summary>The name of the game itself as the source of the ways in it opens (openings, death, …).</summary>
    public const string Game = "(game)";

    public Dictionary<string, StoryNode> Nodes { get; }
    public List<Edge> Roots { get; } = new();
    /// <summary>Ways on whose target the story lacks (keys the game would show "_error" for).</summary>
    public List<(Edge edge, string wanted)> Missing { get; } = new();
    /// <summary>Key instructions with a mistake, where they are written.</summary>
    public List<(Edge edge, string problem)> BadInstructions { get; } = new();
    /// <summary>Flags tested by "/@" and "/#" keys, with where each test is written.</summary>
    public List<(string flag, Edge edge)> TestedFlags { get; } = new();

    public Capabilities Can { get; private set; } = new();

    /// <summary>Whether a key names a node that <see cref="StoryNode.Reached"/>.</summary>
    public bool IsReached(string key) => Nodes.TryGetValue(key, out var node) && node.Reached;

    // the nodes in reading order, each at its Index
    private readonly List<StoryNode> order;

    private StoryGraph(int capacity)
    {
        Nodes = new Dictionary<string, StoryNode>(capacity, StringComparer.OrdinalIgnoreCase);
        order = new List<StoryNode>(capacity);
    }

    /// <summary>The nodes the game asks for by key, with the condition under which it does.</summary>
    public static IReadOnlyList<(string key, Need[] needs, string why)> ProgramKeys { get; } = new List<(string, Need[], string)>
    {
        ("opening/0", Array.Empty<Need>(), "the first opening"),
        ("opening/0_1", new[] { Need.Marker("isCampTrue") }, "the opening after \"opening_end\""),
        ("opening/0_2", new[] { Need.Marker("isAjitoTrue") }, "the opening after \"ajito\""),
        ("opening/0_3", new[] { Need.Marker("isCastleTrue") }, "the opening after \"castle\""),
        (EventStore.ErrorKey, Array.Empty<Need>(), "the stand-in for a missing node"),
        ("_gameover", Array.Empty<Need>(), "the first node after a death"),
        ("next", new[] { Need.Event("ending") }, "where the story goes on after the ending"),
        (NamedEventFacts.FilmDirectorKey, new[] { Need.Event(NamedEventFacts.Town) }, "the film director's button in the town"),
    };

    public static StoryGraph Build(EventStore store, Func<StoryNode, IEnumerable<string>>? armourFrom = null)
    {
        var g = new StoryGraph(store.Count);
        if (armourFrom != null) g.ArmourFrom = armourFrom;
        foreach (var source in store.Sources)
        {
            var node = new StoryNode { Source = source, Event = EventStore.Peek(source), Index = g.order.Count };
            g.Nodes[source.Key] = node;
            g.order.Add(node);
        }
        foreach (var (key, needs, why) in ProgramKeys)
            g.Add(g.Roots, new Edge(Game, key, EdgeKind.Program, needs, why, "", 0, null, key));
        foreach (var node in g.Nodes.Values) g.AddWaysOn(node);
        g.Solve();
        return g;
    }

    private void AddWaysOn(StoryNode node)
    {
        var n = node.Event;
        var file = node.Source.File;
        // the game's own store (autoplay's) keeps no lines: the ways are the same, their lines the node's
        var lines = node.Source.Lines;
        int LineIn(string member, int index = -1)
        {
            if (lines == null || !lines.Has(member)) return node.Source.Line;
            return (index >= 0 ? lines.Item(member, index) : null) ?? lines.NameLine(member);
        }
        void Way(string written, EdgeKind kind, string label, int line, Need[]? needs = null, Term? term = null)
            => Add(node.Out, new Edge(node.Key, written, kind, needs ?? Array.Empty<Need>(), label, file, line, term, written));

        // every key after a death shows "_": the death nodes' own choices lead nowhere else
        if (IsDeathNode(node.Key))
        {
            Add(node.Out, new Edge(node.Key, "_", EdgeKind.Death, Array.Empty<Need>(), "any choice while dead", file, node.Source.Line, null, "_"));
            if (node.Special is { } deathEvent) AddSpecialLoads(node, deathEvent);
            return;
        }
        switch (node.Role)
        {
            case NodeRole.Fork:
                for (int i = 0; i < n.randomEvent.Count; i++) Way(n.randomEvent[i], EdgeKind.Random, RandomLabel(i, n.randomEvent.Count), LineIn("randomEvent", i));
                return;
            case NodeRole.Check:
            {
                int HLine(string m) => lines?.InCheck(m) ?? node.Source.Line;
                Way(n.hantei.successEvent, EdgeKind.CheckSuccess, "success", HLine("successEvent"), CanSucceed(n.hantei) ? null : new[] { Need.Never });
                Way(n.hantei.failEvent, EdgeKind.CheckFail, "failure", HLine("failEvent"));
                return;
            }
            case NodeRole.Battle:
                Way(n.SpecialKey, EdgeKind.BattleWon, "won", LineIn("SpecialKey"));
                return;
        }
        var special = node.Special;
        if (special is not { AlwaysLoads: true } && special is not { LeavesScene: true })
        {
            for (int i = 0; i < n.btnList.Count; i++)
            {
                var b = n.btnList[i];
                var needs = Meetable(b.needStats) ? null : new[] { Need.Never };
                var line = lines?.Item("btnList", i) ?? node.Source.Line;
                Way(b.key, EdgeKind.Choice, b.text, line, needs, b.needStats.type == xEventType.NONE ? null : b.needStats);
            }
            if (n.btnList.Count == 0) Way(EventStore.ErrorKey, EdgeKind.Choice, "エラー", node.Source.Line);
        }
        if (special != null) AddSpecialLoads(node, special);
        if (n.SpecialKey == NamedEventFacts.Town)
            Add(node.Out, new Edge(node.Key, NamedEventFacts.FilmDirectorKey, EdgeKind.Town, Array.Empty<Need>(), "伝説の映画監督", file, LineIn("SpecialKey"), null, NamedEventFacts.FilmDirectorKey));
    }

    private void AddSpecialLoads(StoryNode node, NamedEventFact special)
    {
        var line = node.Source.LineOf("SpecialKey");
        foreach (var load in special.Loads)
            Add(node.Out, new Edge(node.Key, load.Key, EdgeKind.SpecialEvent, load.Needs, special.Key, node.Source.File, line, null, load.Key));
    }

    // "random 1/2", "random 2/2", …: most forks have a few keys, so their labels are made once
    private static readonly string[][] RandomLabels = Enumerable.Range(0, 9).Select(count => Enumerable.Range(0, count).Select(i => $"random {i + 1}/{count}").ToArray()).ToArray();
    private static string RandomLabel(int i, int count) => count < RandomLabels.Length ? RandomLabels[count][i] : $"random {i + 1}/{count}";

    public static bool IsDeathNode(string key) => key is "_gameover" or "_";

    // many ways lead to the same keys with an instruction: each is read once
    private readonly Dictionary<string, KeyReading> readings = new(StringComparer.Ordinal);
    // a key without these can leave no folder (most keys): only the others need the full check
    private static readonly System.Buffers.SearchValues<char> MaybeUnsafe = System.Buffers.SearchValues.Create("\\:\0.");

    /// <summary>Adds the ways a written key leads to (through its instructions), noting missing targets.</summary>
    private void Add(List<Edge> into, Edge written)
    {
        var key = written.Written;
        if ((key.StartsWith('/') || key.AsSpan().ContainsAny(MaybeUnsafe)) && !EventStore.IsSafeKey(key, log: false))
        {
            BadInstructions.Add((written, $"the key \"{key}\" would leave the story folder; the game refuses it and shows \"_error\""));
            return;
        }
        // a key without an instruction leads to its own node
        if (!KeyPlan.HasInstruction(key))
        {
            Link(into, written, key);
            return;
        }
        if (!readings.TryGetValue(key, out var reading)) readings[key] = reading = KeyRoutes.Read(key);
        if (reading.Problem != null) BadInstructions.Add((written, reading.Problem));
        if (reading.TestedFlag != null) TestedFlags.Add((reading.TestedFlag, written));
        for (int i = 0; i < reading.Routes.Count; i++)
        {
            var route = reading.Routes[i];
            Link(into, written with { To = route.Key, Needs = route.Needs.Length == 0 ? written.Needs : written.Needs.Length == 0 ? route.Needs : [.. written.Needs, .. route.Needs], Label = $"{written.Label} ({route.Via})" }, route.Key);
        }
    }

    private void Link(List<Edge> into, Edge edge, string target)
    {
        edge.Target = Nodes.GetValueOrDefault(target);
        // "_error" has a built-in stand-in; its absence is reported once, as a key the game asks for
        if (edge.Target == null && (edge.Kind == EdgeKind.Program || !string.Equals(target, EventStore.ErrorKey, StringComparison.OrdinalIgnoreCase)))
            Missing.Add((edge, target));
        into.Add(edge);
    }

    /// <summary>A requirement some player can meet (gold is capped, so more than the cap never is).</summary>
    public static bool Meetable(Term t) => !(t.type == xEventType.MONEY && t.val > Core.Player.MaxGold);

    /// <summary>A check can succeed when its chance can rise above 0: its base, or a bonus that grows with an attribute.</summary>
    public static bool CanSucceed(xHantei h)
    {
        // the penalties are summed as a float sum of floats is (in double, then rounded once)
        double penalties = 0;
        bool bonus = false;
        foreach (var t in h.tips)
        {
            if (t.type is not (>= xEventType.STR and <= xEventType.LUK)) continue;
            penalties += Math.Min(t.bai, 0f);
            bonus |= t.bai > 0;
        }
        return h.basePercent + (float)penalties > 0 || bonus;
    }

    /// <summary>What the story can make true: markers written, flags set, events run, armour handed out.</summary>
    public sealed class Capabilities
    {
        public HashSet<string> Markers { get; }
        public HashSet<string> Flags { get; }
        public HashSet<string> Events { get; }
        public HashSet<string> Armours { get; }

        public Capabilities() : this(null) { }

        // each round of Solve holds at least what the last one did: its sets start that large
        internal Capabilities(Capabilities? sizedAfter)
        {
            Markers = new(sizedAfter?.Markers.Count ?? 0, StringComparer.Ordinal);
            Flags = new(sizedAfter?.Flags.Count ?? 0, StringComparer.Ordinal);
            Events = new(sizedAfter?.Events.Count ?? 0, StringComparer.Ordinal);
            Armours = new(sizedAfter?.Armours.Count ?? 0, StringComparer.Ordinal);
        }
        public int Grade => Enumerable.Range(0, 5).Count(i => Markers.Contains("bosCode" + i)) + (Markers.Contains("left") ? 1 : 0);
        public int Size => Markers.Count + Flags.Count + Events.Count + Armours.Count;

        public bool Holds(Need n) => n.Kind switch
        {
            NeedKind.Marker => Markers.Contains(n.Name),
            NeedKind.Flag => Flags.Contains(n.Name),
            NeedKind.Event => Events.Contains(n.Name),
            NeedKind.Grade => Grade >= n.Value,
            NeedKind.Armour => Armours.Contains(n.Name),
            _ => false,
        };

        public bool Holds(IEnumerable<Need> needs) => needs.All(Holds);

        public bool Holds(Need[] needs)
        {
            foreach (var n in needs) if (!Holds(n)) return false;
            return true;
        }
    }

    /// <summary>Armour names a node hands out (through "hamakoromo" or an unidentified armour); filled by the linter.</summary>
    public Func<StoryNode, IEnumerable<string>> ArmourFrom { get; set; } = _ => Array.Empty<string>();

    public void Solve()
    {
        foreach (var node in order) node.Reached = node.ReachedIgnoringConditions = false;
        var seen = new bool[order.Count];
        var reached = new List<StoryNode>(order.Count);
        Walk(seen, reached, null);
        foreach (var node in reached) node.ReachedIgnoringConditions = true;
        var can = new Capabilities();
        while (true)
        {
            Array.Clear(seen);
            reached.Clear();
            Walk(seen, reached, can);
            var next = new Capabilities(can);
            foreach (var node in reached)
            {
                if (node.Event.HasFlag) next.Flags.Add(node.Event.Flag);
                if (node.Role == NodeRole.Shown && node.Event.SpecialKey.Length > 0) next.Events.Add(node.Event.SpecialKey);
                if (node.Special is { } f)
                {
                    next.Markers.UnionWith(f.WritesMarkers);
                    next.Flags.UnionWith(f.SetsFlags);
                }
                foreach (var a in node.Armours ??= ArmourFrom(node).ToArray()) next.Armours.Add(a);
            }
            if (next.Size == can.Size) { Can = next; break; }
            can = next;
        }
        foreach (var node in reached) node.Reached = true;
    }

    /// <summary>Every node a path from the openings leads to, through the ways open under <paramref name="can"/>
    /// (every way when null), into <paramref name="reached"/> in the order found.</summary>
    private void Walk(bool[] seen, List<StoryNode> reached, Capabilities? can)
    {
        void Follow(List<Edge> ways)
        {
            foreach (var e in ways)
                if (e.Target is { } t && !seen[t.Index] && (can == null || can.Holds(e.Needs)))
                {
                    seen[t.Index] = true;
                    reached.Add(t);
                }
        }
        Follow(Roots);
        for (int i = 0; i < reached.Count; i++) Follow(reached[i].Out);
    }

    // every way into each node, grouped by the node's Index: those into node i are ways[at[i]..at[i + 1]]
    private (int[] at, Edge[] ways)? incoming;

    /// <summary>Every way into a node, from the game or from other nodes.</summary>
    public IEnumerable<Edge> Into(string key)
    {
        if (!Nodes.TryGetValue(key, out var node)) return Array.Empty<Edge>();
        var (at, ways) = incoming ??= Incoming();
        return new ArraySegment<Edge>(ways, at[node.Index], at[node.Index + 1] - at[node.Index]);
    }

    private (int[] at, Edge[] ways) Incoming()
    {
        var at = new int[order.Count + 1];
        void Count(List<Edge> ways) { foreach (var e in ways) if (e.Target is { } t) at[t.Index + 1]++; }
        Count(Roots);
        foreach (var n in order) Count(n.Out);
        for (int i = 0; i < order.Count; i++) at[i + 1] += at[i];
        var ways = new Edge[at[order.Count]];
        var next = (int[])at.Clone();
        void Place(List<Edge> list) { foreach (var e in list) if (e.Target is { } t) ways[next[t.Index]++] = e; }
        Place(Roots);
        foreach (var n in order) Place(n.Out);
        return (at, ways);
    }
}
