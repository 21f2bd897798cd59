using System.Globalization;
using System.Text;
using System.Text.Json;
using Nokra.Game.Battle;

namespace Nokra.Game.Authoring;

/// <summary>
/// The story as a Graphviz graph: one cluster per file, a node per story node (boxes are shown nodes,
/// diamonds stat checks, ellipses random forks, octagons battles), place tags and bosses marked,
/// barred choices dashed, nodes no path reaches red, nodes only an impossible condition reaches
/// orange, keys that lead nowhere as red dashed stubs.
/// </summary>
public static class StoryMap
{
    public static string ToDot(LintReport report)
    {
        var g = report.Graph;
        var sb = new StringBuilder();
        sb.Append("digraph story {\n");
        sb.Append("  graph [rankdir=LR, newrank=true, fontname=\"IPAexGothic\", fontsize=12, label=").Append(Q("Nokra story map: " + report.Summary)).Append(", labelloc=t];\n");
        sb.Append("  node [fontname=\"IPAexGothic\", fontsize=10, style=filled, fillcolor=white];\n");
        sb.Append("  edge [fontname=\"IPAexGothic\", fontsize=9];\n");
        sb.Append("  ").Append(Q(StoryGraph.Game)).Append(" [label=\"start\", shape=doublecircle, fillcolor=\"#dddddd\"];\n");

        // Keys that differ only in letter case share an id. The start node is entered under its
        // own name before any other, so Count is 1 when the first story node asks and it becomes
        // n1, the next n2.
        var ids = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        string Id(string key) => ids.TryGetValue(key, out var id) ? id : ids[key] = "n" + ids.Count.ToString(CultureInfo.InvariantCulture);
        ids[StoryGraph.Game] = StoryGraph.Game;

        int cluster = 0;
        // Sorting by ordinal file name keeps the cluster numbers independent of the dictionary's
        // order and the machine's culture.
        foreach (var file in g.Nodes.Values.GroupBy(n => n.Source.File).OrderBy(x => x.Key, StringComparer.Ordinal))
        {
            // Graphviz frames a subgraph as a box only when its name begins with "cluster".
            sb.Append("  subgraph cluster_").Append(cluster++).Append(" {\n");
            sb.Append("    label=").Append(Q(file.Key)).Append("; style=rounded; color=\"#888888\";\n");
            foreach (var node in file) sb.Append("    ").Append(Id(node.Key)).Append(' ').Append(NodeAttributes(node, report)).Append(";\n");
            sb.Append("  }\n");
        }

        var stubs = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        // Several edges may want the same missing key; the set lets just the first of them write a
        // stub. Calling Id here also registers the key, which is what makes the edge loop below
        // keep the edges that lead to it.
        foreach (var (edge, wanted) in g.Missing)
            if (stubs.Add(wanted))
                sb.Append("  ").Append(Id(wanted)).Append(" [label=").Append(Q("missing:\n" + wanted)).Append(", shape=box, style=\"dashed,filled\", color=red, fillcolor=\"#fff0f0\", fontcolor=red];\n");

        foreach (var e in g.Roots.Concat(g.Nodes.Values.SelectMany(n => n.Out)))
        {
            var attrs = new List<string>();
            var label = e.Label;
            if (e.Requirement is { } t) label += $" ({t.type} {t.val})";
            if (label.Length > 0) attrs.Add("label=" + Q(Short(label, 24)));
            if (e.Requirement != null || e.Needs.Length > 0) attrs.Add("style=dashed");
            if (e.Needs.Any(n => !g.Can.Holds(n))) attrs.Add("color=orange");
            if (e.Kind is EdgeKind.SpecialEvent or EdgeKind.Program or EdgeKind.Town) attrs.Add("arrowhead=vee");
            if (e.Kind == EdgeKind.BattleWon) attrs.Add("color=\"#aa0000\"");
            // Id would invent a name for an unknown target and Graphviz would draw a bare node for
            // it, so an edge to a key with neither id nor node is dropped.
            if (!ids.ContainsKey(e.To) && !g.Nodes.ContainsKey(e.To)) continue;
            sb.Append("  ").Append(Q(Id(e.From))).Append(" -> ").Append(Q(Id(e.To)));
            if (attrs.Count > 0) sb.Append(" [").Append(string.Join(", ", attrs)).Append(']');
            sb.Append(";\n");
        }
        sb.Append("}\n");
        return sb.ToString();
    }

    /// <summary>
    /// The fill is settled by precedence: unreached red or orange over boss yellow over place blue
    /// over white. A boss battle with a place tag keeps #ffd27f and gains the second outline; if no
    /// path reaches it, the fill ends as #ffb3b3.
    /// </summary>
    private static string NodeAttributes(StoryNode node, LintReport report)
    {
        var n = node.Event;
        var shape = node.Role switch
        {
            NodeRole.Check => "diamond",
            NodeRole.Fork => "ellipse",
            NodeRole.Battle => "octagon",
            _ => "box",
        };
        var lines = new List<string> { node.Key };
        var fill = "white";
        var color = "black";
        var extra = "";
        if (node.Role == NodeRole.Battle && n.Enemies.Count > 0)
        {
            var boss = IsBoss(report, n.Enemies[0]);
            lines.Add((boss ? "BOSS " : "battle ") + n.Enemies[0]);
            if (boss) { fill = "#ffd27f"; extra = ", penwidth=2"; }
        }
        else if (n.text.Length > 0) lines.Add(Short(n.text.Replace("\n", " ", StringComparison.Ordinal), 18));
        if (n.SpecialKey.StartsWith(NamedEventFacts.PlaceTagPrefix, StringComparison.Ordinal) || n.SpecialKey.Contains(NamedEventFacts.PlaceTagPrefix, StringComparison.Ordinal))
        {
            lines.Add("[" + n.SpecialKey.Replace(NamedEventFacts.PlaceTagPrefix, "", StringComparison.Ordinal) + "]");
            fill = fill == "white" ? "#d8ecff" : fill;
            extra += ", peripheries=2";
        }
        else if (node.Role == NodeRole.Shown && n.SpecialKey.Length > 0) lines.Add("★ " + n.SpecialKey);
        // The looser test comes first: a node that fails even with conditions ignored has no path
        // at all, while one that fails only the second test has a path that conditions block.
        if (!node.ReachedIgnoringConditions) { fill = "#ffb3b3"; color = "red"; lines.Add("(unreachable)"); }
        else if (!node.Reached) { fill = "#ffe0b0"; color = "orange"; lines.Add("(never: impossible condition)"); }
        return $"[label={Q(string.Join("\n", lines))}, shape={shape}, fillcolor=\"{fill}\", color={color}{extra}]";
    }

    private static bool IsBoss(LintReport report, string enemy)
    {
        // The BGM numbers 1 and 2 are the ones for which BattleManager.startBgm sets isBoss. With
        // no matching template, or one that could not be parsed, the tree is null, Member returns
        // null and the enemy counts as an ordinary battle.
        var t = report.Templates.FirstOrDefault(x => x.Kind.Record == typeof(EnemyInfo) && string.Equals(x.AssetName, enemy, StringComparison.OrdinalIgnoreCase));
        var bgm = TemplateCheck.Member(t?.Tree, "BGM");
        return bgm?.Kind == JsonValueKind.Number && (bgm.Raw == "1" || bgm.Raw == "2");
    }

    /// <summary>
    /// The ellipsis counts towards max: with max 18, a text of 18 characters stays whole and one of
    /// 19 becomes its first 17 plus "…".
    /// </summary>
    private static string Short(string text, int max) => text.Length <= max ? text : text[..(max - 1)] + "…";

    /// <summary>A DOT string: quoted, with quotes and backslashes escaped and line breaks as \n.</summary>
    private static string Q(string text)
        => "\"" + text.Replace("\\", "\\\\", StringComparison.Ordinal).Replace("\"", "\\\"", StringComparison.Ordinal).Replace("\n", "\\n", StringComparison.Ordinal) + "\"";
}
