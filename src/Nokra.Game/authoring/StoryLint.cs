/*
 * Turns a content folder into a LintReport. StoryLint.Run gathers faults from the event reader,
 * the template check and the nested Checker into one shared list, sorts it, and wraps it in the
 * report, which renders itself as text, JSON or an exit status. The steps depend on each other:
 * templates are read before the graph is built, because the graph asks for armour names while it
 * solves, and the Checker judges only the solved graph. Inside the Checker, the walk over the
 * nodes fills the sets that the last check compares against.
 */
using System.Text;
using System.Text.Json;
using Nokra.Engine.Content;
using Nokra.Game.Adventure;
using Nokra.Game.Core;

namespace Nokra.Game.Authoring;

/// <summary>
/// Run sorts findings by this enum's numeric value, so the order of the members puts errors ahead
/// of warnings in the report.
/// </summary>
public enum Severity { Error, Warning }

/// <summary>The kinds of finding, as the JSON report names them.</summary>
public static class FindingKind
{
    /// <summary>
    /// Also the fallback: a reader message that matches none of the phrases in Classify gets this
    /// kind.
    /// </summary>
    public const string Parse = "parse";
    public const string Member = "member";
    public const string Type = "type";
    public const string Duplicate = "duplicate";
    public const string BadKey = "bad-key";
    public const string MissingNode = "missing-node";
    public const string MissingAsset = "missing-asset";
    public const string ProgramAsset = "program-asset";
    public const string UnknownSpecial = "unknown-special";
    public const string Instruction = "instruction";
    /// <summary>
    /// No path from the openings leads to the node even when every condition is taken as possible;
    /// compare Impossible.
    /// </summary>
    public const string Unreachable = "unreachable";
    /// <summary>
    /// A path exists on paper, but somewhere along it stands a condition that the solved graph
    /// cannot make true.
    /// </summary>
    public const string Impossible = "impossible";
    public const string DeadEnd = "dead-end";
    public const string FlagNeverSet = "flag-never-set";
    public const string MarkerNeverWritten = "marker-never-written";
}

/// <summary>One thing the linter found: how bad, what kind, where (file, line, event key), what.</summary>
public sealed record Finding(Severity Severity, string Kind, string File, int Line, string? Key, string Message)
{
    /// <summary>"file:line: error: [key] message", the form editors and terminals turn into links.</summary>
    public override string ToString()
        => $"{(File.Length == 0 ? "(story)" : File)}{(Line > 0 ? ":" + Line : "")}: {(Severity == Severity.Error ? "error" : "warning")}: "
           + (Key != null ? $"[{Key}] " : "") + Message;
}

/// <summary>What the linter found in a story pack.</summary>
public sealed class LintReport
{
    public required string Content { get; init; }
    /// <summary>
    /// Counts distinct keys, since the graph's dictionary holds one node per key, ignoring letter
    /// case.
    /// </summary>
    public required int Nodes { get; init; }
    /// <summary>
    /// Counts the .json files listed under the events folder, so a file that yields no node still
    /// counts.
    /// </summary>
    public required int Files { get; init; }
    public required IReadOnlyList<Finding> Findings { get; init; }
    public required StoryGraph Graph { get; init; }
    public required IReadOnlyList<TemplateFile> Templates { get; init; }
    /// <summary>
    /// Recounted from Findings on each read, as is Warnings, so the totals, the summary and the
    /// exit code cannot drift from the list.
    /// </summary>
    public int Errors => Findings.Count(f => f.Severity == Severity.Error);
    public int Warnings => Findings.Count(f => f.Severity == Severity.Warning);
    /// <summary>The exit status of <c>lint</c>: 1 on any error, else 0.</summary>
    public int ExitCode => Errors > 0 ? 1 : 0;

    /// <summary>
    /// The plural is dropped only for exactly 1: one error and no warnings read "1 error, 0
    /// warnings".
    /// </summary>
    public string Summary => $"lint: {Nodes} nodes in {Files} files under {Content}: {Errors} error{(Errors == 1 ? "" : "s")}, {Warnings} warning{(Warnings == 1 ? "" : "s")}";

    /// <summary>
    /// One finding per line through Finding.ToString, then the summary. Lines end in "\n" on every
    /// platform, so the text is the same everywhere.
    /// </summary>
    public string ToText()
    {
        var sb = new StringBuilder();
        foreach (var f in Findings) sb.Append(f).Append('\n');
        sb.Append(Summary).Append('\n');
        return sb.ToString();
    }

    public string ToJson()
    {
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            w.WriteStartObject();
            w.WriteString("content", Content);
            w.WriteNumber("nodes", Nodes);
            w.WriteNumber("files", Files);
            w.WriteNumber("errors", Errors);
            w.WriteNumber("warnings", Warnings);
            w.WriteStartArray("findings");
            foreach (var f in Findings)
            {
                w.WriteStartObject();
                w.WriteString("severity", f.Severity == Severity.Error ? "error" : "warning");
                w.WriteString("kind", f.Kind);
                w.WriteString("file", f.File);
                w.WriteNumber("line", f.Line);
                // A finding without a node still writes "key" as null, so a consumer finds the
                // same properties on each entry.
                if (f.Key != null) w.WriteString("key", f.Key); else w.WriteNull("key");
                w.WriteString("message", f.Message);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(stream.ToArray()) + "\n";
    }
}

/// <summary>
/// Proves a story pack before anyone plays it. It reads the pack with the game's own reader (so its
/// messages carry the same files and lines), then follows every way on from the openings: links that
/// lead nowhere, pictures and templates that are missing, special keys the game does not know, nodes
/// that cannot be reached or only under a condition nothing makes true, dead ends, flags and
/// settings markers that are tested but never set.
/// </summary>
public static class StoryLint
{
    public static LintReport Run(string contentDir) => Run(new ContentStore(contentDir));

    public static LintReport Run(ContentStore content)
    {
        // One list for the whole run: the template check and the Checker append to this same
        // instance, and it is sorted only once they are done.
        var findings = new List<Finding>();
        var store = EventStore.ReadQuietly(content);
        // Whatever the reader complains about counts as an error. Its faults carry no kind, so
        // Classify derives one from the wording; rewording a reader message can therefore change
        // the kind reported.
        foreach (var f in store.Faults) findings.Add(new Finding(Severity.Error, Classify(f.Message), f.File, f.Line, f.Key, f.Message));

        var templates = TemplateCheck.Read(content, findings);
        // The delegate runs inside Build, while the graph solves, and only for nodes found
        // reachable; the graph caches each answer on the node. It looks names up in the templates,
        // which is why they are read first.
        var graph = StoryGraph.Build(store, node => HandsOutArmour(node) ? ArmourHandedOut(node, content, templates) : Array.Empty<string>());
        var lint = new Checker(content, store, graph, templates, findings);
        lint.WaysOn();
        lint.Assets();
        lint.EachNode();
        lint.FlagsAndMarkers();

        var files = content.List(EventStore.EventsFolder, recursive: true, ".json").Count;
        // Ordinal comparison keeps the order independent of the machine's culture. The sort is
        // stable, so findings equal in severity, file, line and message stay in the order they
        // were found.
        var sorted = findings
            .OrderBy(f => f.Severity)
            .ThenBy(f => f.File, StringComparer.Ordinal)
            .ThenBy(f => f.Line)
            .ThenBy(f => f.Message, StringComparer.Ordinal)
            .ToList();
        return new LintReport { Content = content.Root, Nodes = graph.Nodes.Count, Files = files, Findings = sorted, Graph = graph, Templates = templates };
    }

    /// <summary>The kind of one of the reader's messages.</summary>
    private static string Classify(string message)
        => message.Contains("unknown member", StringComparison.Ordinal) ? FindingKind.Member
            : message.Contains("given twice", StringComparison.Ordinal) || message.Contains("already defined", StringComparison.Ordinal) ? FindingKind.Duplicate
            : message.Contains("would leave the story folder", StringComparison.Ordinal) || message.Contains("empty event key", StringComparison.Ordinal) ? FindingKind.BadKey
            : message.Contains(" must be ", StringComparison.Ordinal) ? FindingKind.Type
            : FindingKind.Parse;

    /// <summary>
    /// A cheap filter before ArmourHandedOut: any item at all passes, whatever its type. It must
    /// let through each case that method can yield for, because a node refused here counts as
    /// handing out no armour.
    /// </summary>
    private static bool HandsOutArmour(StoryNode node)
        => node.Role == NodeRole.Shown && (node.Event.SpecialKey == "hamakoromo" || node.Event.getItem.Count > 0);

    /// <summary>The names of the armour a node hands out: the robe of "hamakoromo", unidentified armour in its items.</summary>
    private static IEnumerable<string> ArmourHandedOut(StoryNode node, ContentStore content, List<TemplateFile> templates)
    {
        if (node.Role != NodeRole.Shown) yield break;
        // The name comes from the pack's own "soul" armour template, so a renamed robe is
        // followed; the built-in name serves only when the template gives none.
        if (node.Event.SpecialKey == "hamakoromo")
            yield return TemplateName(templates, ArmorInfo.Folder, "soul") ?? NamedEventFacts.Armour破魔の衣;
        foreach (var item in node.Event.getItem)
        {
            // Two lookups under one asset name: the item template tells whether the item is
            // unidentified armour, then the armour template of the same name gives the name that
            // conditions are compared with. If either lookup fails, the item adds nothing to what
            // the story can make true.
            var it = templates.FirstOrDefault(t => t.Kind.Record == typeof(ItemInfo) && string.Equals(t.AssetName, item, StringComparison.OrdinalIgnoreCase));
            if (it?.Tree == null || !IsType(it.Tree, ItemType.未鑑定防具)) continue;
            if (TemplateName(templates, ArmorInfo.Folder, item) is { } name) yield return name;
        }
    }

    /// <summary>
    /// Takes the first template in the folder whose asset name matches, ignoring case. When none
    /// matches, a null tree goes on to Member. A "Name" that is not a JSON string gives null, so
    /// callers need a fallback or must skip.
    /// </summary>
    internal static string? TemplateName(List<TemplateFile> templates, string folder, string asset)
    {
        var t = templates.FirstOrDefault(x => x.Kind.Folder == folder && string.Equals(x.AssetName, asset, StringComparison.OrdinalIgnoreCase));
        var name = TemplateCheck.Member(t?.Tree, "Name");
        return name?.Kind == JsonValueKind.String ? name.Raw : null;
    }

    /// <summary>
    /// Accepts both spellings of an enum in JSON. A number is compared as written text, so for a
    /// member of value 2 the text "2" matches but "2.0" does not; a name is compared ignoring case.
    /// With no "Type" at all, the item counts as the enum's default value, 0.
    /// </summary>
    internal static bool IsType(JsonTree item, ItemType type)
    {
        var v = TemplateCheck.Member(item, "Type");
        if (v == null) return type == default;
        return v.Kind == JsonValueKind.Number ? v.Raw == ((int)type).ToString(System.Globalization.CultureInfo.InvariantCulture)
            : string.Equals(v.Raw, type.ToString(), StringComparison.OrdinalIgnoreCase);
    }

    /// <summary>
    /// Made once per run: it holds the sets gathered by EachNode, and it writes into the caller's
    /// findings list rather than returning anything.
    /// </summary>
    private sealed class Checker(ContentStore content, EventStore store, StoryGraph graph, List<TemplateFile> templates, List<Finding> findings)
    {
        private void Error(string kind, string file, int line, string? key, string message) => findings.Add(new Finding(Severity.Error, kind, file, line, key, message));
        private void Warn(string kind, string file, int line, string? key, string message) => findings.Add(new Finding(Severity.Warning, kind, file, line, key, message));

        /// <summary>
        /// Words a way on for use at the start of a message. For a key with an instruction, the
        /// graph has appended the route to Label, so a choice shows its text followed by that route
        /// in brackets. Program edges fall to the last arm.
        /// </summary>
        private static string Describe(Edge e) => e.Kind switch
        {
            EdgeKind.Choice => $"the choice 「{e.Label}」",
            EdgeKind.Random => $"the random fork's key \"{e.Written}\"",
            EdgeKind.CheckSuccess => "the stat check's successEvent",
            EdgeKind.CheckFail => "the stat check's failEvent",
            EdgeKind.BattleWon => "the battle's key after a win (SpecialKey)",
            EdgeKind.SpecialEvent => $"the special event \"{e.Label}\"",
            EdgeKind.Town => "the town's film director",
            EdgeKind.Death => "death",
            _ => "the game",
        };

        /// <summary>
        /// Only translates what the graph noted while it was built; nothing is looked up again
        /// here.
        /// </summary>
        public void WaysOn()
        {
            foreach (var (edge, wanted) in graph.Missing)
            {
                // An instruction key is split into routes, so the key looked for can differ from
                // the one the author wrote. Both are then shown, so that the written text can be
                // found in the file. Letter case alone does not count as a difference.
                var via = string.Equals(wanted, edge.Written, StringComparison.OrdinalIgnoreCase) ? "" : $" (through \"{edge.Written}\")";
                if (edge.Kind == EdgeKind.Program)
                    Error(FindingKind.MissingNode, "Events/", 0, wanted, $"the game asks for the node \"{wanted}\" ({edge.Label}), but the story has none");
                else if (edge.Written.Length == 0)
                    Error(FindingKind.MissingNode, edge.File, edge.Line, edge.From, $"{Describe(edge)} has no key: it would show \"_error\"");
                else
                    Error(FindingKind.MissingNode, edge.File, edge.Line, edge.From, $"{Describe(edge)} leads to \"{wanted}\"{via}, but the story has no such node");
            }
            // The game's own name is no node key, so a problem in one of its ways is reported with
            // a null key.
            foreach (var (edge, problem) in graph.BadInstructions)
                Error(FindingKind.Instruction, edge.File, edge.Line, edge.From == StoryGraph.Game ? null : edge.From, $"{Describe(edge)}: {problem}");
        }

        public void Assets()
        {
            foreach (var m in store.MissingAssets())
                Error(FindingKind.MissingAsset, m.Node.File, m.Node.LineOf(m.Member), m.Node.Key,
                    $"\"{m.Member}\" names {m.What} \"{m.Path}\" that the content lacks (names ignore letter case and extension)");

            // Templates without a tree are passed over, since there is nothing in them to look up.
            foreach (var t in templates.Where(t => t.Kind.Record == typeof(Battle.EnemyInfo) && t.Tree != null))
            {
                // An empty "texture" is not looked up. A value that is not a string is skipped
                // too, as this check is only about whether the named picture exists.
                var texture = TemplateCheck.Member(t.Tree, "texture");
                if (texture?.Kind == JsonValueKind.String && texture.Raw.Length > 0 && !content.Exists("Enemy/" + texture.Raw, ContentStore.PictureExtensions))
                    Error(FindingKind.MissingAsset, t.File, texture.Line, null, $"\"texture\" names the picture \"Enemy/{texture.Raw}\" that the content lacks");
                var drops = TemplateCheck.Member(t.Tree, "dropTable");
                // The drops are the last check for a template, so this skips nothing else when the
                // table is absent or not an array.
                if (drops?.Kind != JsonValueKind.Array) continue;
                foreach (var row in drops.Items)
                {
                    var item = TemplateCheck.Member(row, "item");
                    if (item?.Kind == JsonValueKind.String && !content.Exists(ItemInfo.Folder + item.Raw, ".json"))
                        Error(FindingKind.MissingAsset, t.File, item.Line, null, $"the drop names the item \"{ItemInfo.Folder}{item.Raw}\" that the content lacks");
                }
            }

            foreach (var a in ProgramAssets.All)
                if (!content.Exists(a.Path, a.Extensions))
                    Error(FindingKind.ProgramAsset, a.Path, 0, null, $"the game names the {a.What} \"{a.Path}\" for {a.NamedBy}, but the content lacks it");
        }

        // the items a node hands out that become a weapon or an armour the content lacks
        private void Items(StoryNode node)
        {
            // Runs for nodes of any role, unlike ArmourHandedOut, which counts only shown nodes.
            foreach (var item in node.Event.getItem)
            {
                var t = templates.FirstOrDefault(x => x.Kind.Record == typeof(ItemInfo) && string.Equals(x.AssetName, item, StringComparison.OrdinalIgnoreCase));
                // Without a parsed item template the type is unknown, so the item is passed over
                // here.
                if (t?.Tree == null) continue;
                // An unidentified item turns into the weapon or armour of the same asset name, so
                // the path looked for is the target folder plus the item's own name. The two types
                // exclude each other, so an item gives at most one finding here.
                foreach (var (type, folder, what) in new[] { (ItemType.未鑑定武器, WeaponInfo.Folder, "a weapon"), (ItemType.未鑑定防具, ArmorInfo.Folder, "an armour") })
                    if (IsType(t.Tree, type) && !content.Exists(folder + item, ".json"))
                        Error(FindingKind.MissingAsset, node.Source.File, node.Source.LineOf("getItem"), node.Key,
                            $"the item \"{item}\" is an unidentified {(type == ItemType.未鑑定武器 ? "weapon" : "armour")}, which becomes {what} from \"{folder}{item}\" that the content lacks");
            }
        }

        // what the flag and marker checks need from every node, gathered on the same walk
        private readonly HashSet<string> setAnywhere = new(StringComparer.Ordinal);
        /// <summary>
        /// Markers written by the special event of any node, reached or not.
        /// </summary>
        private readonly HashSet<string> written = new(StringComparer.Ordinal);
        /// <summary>
        /// Nodes whose special event reads a marker, in walk order. They are judged only after the
        /// walk, since a later node may be the one that writes the marker.
        /// </summary>
        private readonly List<StoryNode> readers = new();

        /// <summary>Every check made node by node, in one walk over the nodes: in a large story they lie
        /// scattered in memory, and each further walk would cost about as much as the checks themselves.
        /// (The report is sorted afterwards, so the order the checks run in does not show.)</summary>
        public void EachNode()
        {
            foreach (var node in graph.Nodes.Values)
            {
                Items(node);
                SpecialKey(node);
                Reachability(node);
                DeadEnd(node);
                // Reachability plays no part here: a flag set only by an unreachable node still
                // counts as set. The nodes waiting on it get the Impossible warning instead,
                // because the graph's solver takes flags from reached nodes only.
                if (node.Event.HasFlag) setAnywhere.Add(node.Event.Flag);
                if (node.Special is { } f)
                {
                    setAnywhere.UnionWith(f.SetsFlags);
                    written.UnionWith(f.WritesMarkers);
                    if (f.ReadsMarkers.Length > 0) readers.Add(node);
                }
            }
        }

        private void SpecialKey(StoryNode node)
        {
            var key = node.Event.SpecialKey;
            // In a battle node this member holds the key to go to after a win, not a special
            // event, so it is not checked here. The death nodes are the exception, because the
            // graph never follows a battle's key from them.
            if (key.Length == 0 || node.Role != NodeRole.Shown && !StoryGraph.IsDeathNode(node.Key)) return;
            if (node.Role == NodeRole.Fork || node.Role == NodeRole.Check) return;
            // The place tag prefix may stand anywhere in the key, while the town and the named
            // events must match exactly, letter case included.
            if (key.Contains(NamedEventFacts.PlaceTagPrefix, StringComparison.Ordinal) || key == NamedEventFacts.Town || GameManager.NamedEventKeys.Contains(key)) return;
            // Since exact matches have already returned, a hit here differs only in letter case,
            // which makes it a useful suggestion.
            var near = GameManager.NamedEventKeys.FirstOrDefault(k => string.Equals(k, key, StringComparison.OrdinalIgnoreCase));
            Error(FindingKind.UnknownSpecial, node.Source.File, node.Source.LineOf("SpecialKey"), node.Key,
                $"\"SpecialKey\": \"{key}\" is no special event of the game, no place tag (\"tag_…\") and not the town (\"vip0\"); the game would do nothing"
                + (near != null ? $". Did you mean \"{near}\"? (the spelling is exact)" : ""));
        }

        private void Reachability(StoryNode node)
        {
            if (node.Reached) return;
            if (!node.ReachedIgnoringConditions)
            {
                Warn(FindingKind.Unreachable, node.Source.File, node.Source.Line, node.Key,
                    "no way leads here from the openings: no choice, fork, check, battle or special event on a path from the start names this key");
                return;
            }
            // From here on a path exists if conditions are ignored. Keeping only ways from the
            // game or from reached nodes separates two causes: a closed way at the edge of the
            // reached part, or a node lying further behind one.
            var from = graph.Into(node.Key).Where(e => e.From == StoryGraph.Game || graph.IsReached(e.From)).ToList();
            if (from.Count > 0)
            {
                // Needs of one way are joined by "and", different ways by "or". A way needing A
                // and B beside a way needing C gives "A and B or C". Needs that hold are left out,
                // and equal texts are shown once.
                var unmet = from
                    .Select(e => string.Join(" and ", e.Needs.Where(n => !graph.Can.Holds(n)).Select(n => n.ToString())))
                    .Where(t => t.Length > 0).Distinct().ToList();
                var shown = unmet.Count > 0 ? string.Join(" or ", unmet) : "a condition";
                Warn(FindingKind.Impossible, node.Source.File, node.Source.Line, node.Key,
                    $"reached only when {shown}, which nothing in the story can make true");
            }
            else
            {
                // No source of a way in is reached, so the cause lies further back. Up to three
                // distinct sources are named as a place to start looking.
                var through = graph.Into(node.Key).Select(e => e.From).Distinct().Take(3).Select(k => $"\"{k}\"");
                Warn(FindingKind.Impossible, node.Source.File, node.Source.Line, node.Key,
                    $"reached only through nodes that can never be reached themselves ({string.Join(", ", through)})");
            }
        }

        private void DeadEnd(StoryNode node)
        {
            if (node.Role != NodeRole.Shown) return;
            var special = node.Special;
            // Such an event carries the story on by itself, and the graph adds no choice ways for
            // the node, so the choice checks below would have nothing to judge.
            if (special is { LeavesScene: true } or { AlwaysLoads: true }) return;
            var file = node.Source.File;
            // Its one ordinary way on leads back to itself, whatever choices are written. Only a
            // special event can end the loop, and those that leave or always load have returned
            // above.
            if (node.Key == "_")
            {
                Warn(FindingKind.DeadEnd, file, node.Source.Line, node.Key,
                    "every key after a death shows this node again: give it \"SpecialKey\": \"gameover\", which leaves for the game-over screen");
                return;
            }
            // Its way on is the death edge to "_", not its written choices. Without this return,
            // the loop below would find no choice edges, leave allBarred true and give a false
            // warning.
            if (node.Key == "_gameover") return;
            if (node.Event.btnList.Count == 0)
            {
                Warn(FindingKind.DeadEnd, file, node.Source.Line, node.Key, "offers no choice: the player sees only 「エラー」, which leads to \"_error\"");
                return;
            }
            // Both start true and are cleared by the first choice that disproves them. An open
            // choice to another node clears both at once, and the loop stops there.
            bool allBarred = true, allBack = true;
            foreach (var e in node.Out)
            {
                // Only written choices are judged; ways opened by special events or the town are
                // passed over.
                if (e.Kind != EdgeKind.Choice) continue;
                // Never marks a requirement no player can meet, such as gold above the cap. A
                // choice that merely waits on an unset flag or marker does not count as barred
                // here.
                allBarred &= Array.Exists(e.Needs, n => n.Kind == NeedKind.Never);
                // To holds the key after any instruction is resolved, so a choice that comes back
                // through an instruction is recognised as well.
                allBack &= string.Equals(e.To, node.Key, StringComparison.OrdinalIgnoreCase);
                if (!allBarred && !allBack) break;
            }
            if (allBarred)
                Warn(FindingKind.DeadEnd, file, node.Source.Line, node.Key, "every choice is barred by a requirement no player can meet");
            else if (allBack)
                Warn(FindingKind.DeadEnd, file, node.Source.Line, node.Key, "every choice leads back to this node itself");
        }

        /// <summary>Flags tested but set by no node, settings markers read but written by no special event
        /// (after <see cref="EachNode"/>, which gathers what the nodes set and write).</summary>
        public void FlagsAndMarkers()
        {
            // most tested flags are set somewhere: only the others are grouped, in the order first tested
            foreach (var group in graph.TestedFlags.Where(t => !setAnywhere.Contains(t.flag)).GroupBy(t => t.flag))
            {
                // The warning stands at the first key that tests the flag and only counts the
                // rest: three keys testing one flag give one warning that mentions 2 more.
                var (_, edge) = group.First();
                Warn(FindingKind.FlagNeverSet, edge.File, edge.Line, edge.From == StoryGraph.Game ? null : edge.From,
                    $"the key \"{edge.Written}\" tests story flag \"{group.Key}\", but no node sets it (\"Flag\": \"{group.Key}\")"
                    + (group.Count() > 1 ? $"; {group.Count() - 1} more key(s) test it too" : ""));
            }

            // Holds marker and event pairs, so ten nodes running the same event give one warning
            // per marker, placed at the first of them. The newline keeps the two parts of a pair
            // apart.
            var reported = new HashSet<string>(StringComparer.Ordinal);
            foreach (var n in readers)
            {
                // Not null, because EachNode adds a node to the readers only after finding its
                // special event.
                var f = n.Special!;
                foreach (var marker in f.ReadsMarkers)
                {
                    if (written.Contains(marker) || !reported.Add(marker + "\n" + f.Key)) continue;
                    // Looks through all the events the game knows for those that write the marker.
                    // That no node runs one follows from the test above: otherwise the marker
                    // would be in the written set.
                    var writer = NamedEventFacts.All.Where(x => x.WritesMarkers.Contains(marker)).Select(x => $"\"{x.Key}\"");
                    Warn(FindingKind.MarkerNeverWritten, n.Source.File, n.Source.LineOf("SpecialKey"), n.Key,
                        $"the special event \"{f.Key}\" reads the settings marker \"{marker}\", which only {string.Join(" or ", writer)} writes, and no node runs it");
                }
            }
        }
    }
}
