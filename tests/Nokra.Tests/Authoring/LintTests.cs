/*
 * Runs the story lint over small packs written to a temporary folder and compares what it reports
 * with what each pack was built to cause. Most tests start from the clean pack, which gives no
 * findings, so whatever is reported must come from the one file added or deleted. The theory over
 * Broken checks severity, kind, file, line and key together, while other tests read the messages,
 * the exit code and the JSON form. One test starts from an empty pack to get conditions that
 * cannot come true, and the last one lints the repository's own content.
 */
using System.Text.Json;
using Nokra.Engine.Content;
using Nokra.Game;
using Nokra.Game.Authoring;
using Xunit;

namespace Nokra.Tests.Authoring;

public class LintTests
{
    /// <summary>
    /// Puts a finding in the one-line form that the Broken table uses, so expected and found can be
    /// compared as strings. Findings without a key, such as those for a syntax error or a template
    /// file, would end in a space, and TrimEnd drops it: "error parse Events/case.json:3". Any
    /// severity other than Error is written as "warning".
    /// </summary>
    private static string Brief(Finding f) => $"{(f.Severity == Severity.Error ? "error" : "warning")} {f.Kind} {f.File}:{f.Line} {f.Key}".TrimEnd();

    /// <summary>
    /// The baseline for the tests that add or delete one file: they count on this pack adding
    /// nothing of its own. When the lint gains a rule that the pack trips, this test fails too, and
    /// the pack has to be extended before the others mean anything.
    /// </summary>
    [Fact]
    public void The_clean_pack_is_clean()
    {
        using var pack = new LintPack();
        var report = pack.Lint();
        // The count is checked through Assert.True so that a failure prints the whole report, not
        // just a number.
        Assert.True(report.Findings.Count == 0, report.ToText());
        Assert.Equal(0, report.ExitCode);
    }

    /// <summary>One broken file added to the clean pack, and exactly the findings it must cause
    /// ("severity kind file:line key"): every error kind and every warning kind, each where it is.</summary>
    public static TheoryData<string, string, string, string[]> Broken => new()
    {
        // reader faults: the game's own messages, files and lines
        { "syntax", "Events/case.json", "{\n \"case/0\": { \"text\": \"x\" \n", new[] { "error parse Events/case.json:3" } },
        { "unknown member", "Events/case.json", "{\n \"case/0\": {\n  \"txet\": \"x\",\n  \"btnList\": [\"opening/0\"]\n }\n}", new[] { "error member Events/case.json:3 case/0" } },
        { "wrong type", "Events/case.json", "{\n \"case/0\": { \"sudden\": \"yes\" }\n}", new[] { "error type Events/case.json:2 case/0" } },
        { "member twice", "Events/case.json", "{\n \"case/0\": { \"text\": \"x\",\n   \"Text\": \"y\", \"btnList\": [\"opening/0\"] }\n}", new[] { "error duplicate Events/case.json:3 case/0" } },
        { "key twice", "Events/more.json", "{\n\n \"Opening/0\": { \"text\": \"again\" }\n}", new[] { "error duplicate Events/more.json:3 Opening/0" } },
        { "key leaving the folder", "Events/case.json", "{\n \"../x\": { }\n}", new[] { "error bad-key Events/case.json:2 ../x" } },
        // ways on that lead nowhere
        { "choice to nowhere", "Events/case.json", "{\n \"opening/0_9\": {\n  \"btnList\": [\n   \"opening/0\",\n   { \"text\": \"扉\", \"key\": \"nowhere\" }\n  ]\n }\n}", new[] { "error missing-node Events/case.json:5 opening/0_9", "warning unreachable Events/case.json:2 opening/0_9" } },
        { "fork to nowhere", "Events/case.json", "{\n \"f\": { \"randomEvent\": [ \"opening/0\",\n \"gone\" ] }\n}", new[] { "error missing-node Events/case.json:3 f", "warning unreachable Events/case.json:2 f" } },
        { "check to nowhere", "Events/case.json", "{\n \"c\": { \"useHantei\": true, \"hantei\": { \"basePercent\": 50,\n  \"successEvent\": \"opening/0\",\n  \"failEvent\": \"lost\" } }\n}", new[] { "error missing-node Events/case.json:4 c", "warning unreachable Events/case.json:2 c" } },
        { "battle without a way back", "Events/case.json", "{\n \"b\": { \"Enemies\": [\"slime\"],\n \"SpecialKey\": \"after\" }\n}", new[] { "error missing-node Events/case.json:3 b", "error missing-asset Events/case.json:2 b", "warning unreachable Events/case.json:2 b" } },
        { "flag branch without its off node", "Events/case.json", "{\n \"q\": { \"Flag\": \"9\", \"btnList\": [ \"q/9/@\" ] },\n \"q/9/on\": { \"btnList\": [ \"opening/0\" ] }\n}", new[] { "error missing-node Events/case.json:2 q", "warning unreachable Events/case.json:2 q", "warning unreachable Events/case.json:3 q/9/on" } },
        { "rest without its on node", "Events/case.json", "{\n \"r\": { \"Flag\": \"8\", \"btnList\": [ \"r/8/?CHP\" ] },\n \"r/8/off\": { \"btnList\": [ \"opening/0\" ] }\n}", new[] { "error missing-node Events/case.json:2 r", "warning unreachable Events/case.json:2 r", "warning unreachable Events/case.json:3 r/8/off" } },
        { "hidden find without a number", "Events/case.json", "{\n \"h\": { \"btnList\": [ \"h/x/#\" ] },\n \"h/x/#\": { \"btnList\": [ \"opening/0\" ] },\n \"h/x/find\": { \"btnList\": [ \"opening/0\" ] }\n}", new[] { "error instruction Events/case.json:2 h", "warning unreachable Events/case.json:2 h", "warning unreachable Events/case.json:3 h/x/#", "warning unreachable Events/case.json:4 h/x/find" } },
        // assets named by nodes and templates
        { "missing background", "Events/case.json", "{\n \"p\": { \"btnList\": [\"opening/0\"],\n  \"back\": \"MARSH\" }\n}", new[] { "error missing-asset Events/case.json:3 p", "warning unreachable Events/case.json:2 p" } },
        { "missing enemy", "Events/case.json", "{\n \"e\": { \"SpecialKey\": \"opening/0\",\n  \"Enemies\": [\"dragon\"] }\n}", new[] { "error missing-asset Events/case.json:3 e", "warning unreachable Events/case.json:2 e" } },
        { "enemy picture missing", "_RpgElement/Enemy/wolf.json", "{\n \"EnemyName\": \"狼\",\n \"texture\": \"wolf\",\n \"dropTable\": [ { \"item\": \"fang\", \"percent\": 5 } ]\n}", new[] { "error missing-asset _RpgElement/Enemy/wolf.json:3", "error missing-asset _RpgElement/Enemy/wolf.json:4" } },
        { "template member and type", "_RpgElement/Weapon/club.json", "{\n \"Name\": \"棍棒\",\n \"BaseAtk\": \"strong\",\n \"Weight\": 3\n}", new[] { "error type _RpgElement/Weapon/club.json:3", "error member _RpgElement/Weapon/club.json:4" } },
        { "template syntax", "_RpgElement/Item/herb.json", "{\n \"Name\": \"薬草\",,\n}", new[] { "error parse _RpgElement/Item/herb.json:2" } },
        { "unknown special key", "Events/case.json", "{\n \"v\": { \"btnList\": [\"opening/0\"],\n  \"SpecialKey\": \"vipFlagOff\" }\n}", new[] { "error unknown-special Events/case.json:3 v", "warning unreachable Events/case.json:2 v" } },
        // warnings
        { "only an impossible condition", "Events/case.json", "{\n \"w\": { \"btnList\": [ \"opening/0\", { \"text\": \"金持ち\", \"key\": \"w/rich\", \"needStats\": { \"type\": \"MONEY\", \"val\": 2100000000 } } ] },\n \"w/rich\": { \"btnList\": [\"opening/0\"] }\n}", new[] { "warning unreachable Events/case.json:2 w", "warning unreachable Events/case.json:3 w/rich" } },
        { "dead ends", "Events/case.json", "{\n \"d/none\": { \"text\": \"x\" },\n \"d/loop\": { \"btnList\": [ \"d/loop\" ] },\n \"d/barred\": { \"btnList\": [ { \"text\": \"x\", \"key\": \"opening/0\", \"needStats\": { \"type\": \"MONEY\", \"val\": 2100000000 } } ] },\n \"d/out\": { \"btnList\": [ \"d/none\" ], \"SpecialKey\": \"ending\" }\n}",
            new[] { "warning dead-end Events/case.json:2 d/none", "warning dead-end Events/case.json:3 d/loop", "warning dead-end Events/case.json:4 d/barred",
                    "warning unreachable Events/case.json:2 d/none", "warning unreachable Events/case.json:3 d/loop", "warning unreachable Events/case.json:4 d/barred", "warning unreachable Events/case.json:5 d/out" } },
        { "flag tested, never set", "Events/case.json", "{\n \"t\": { \"btnList\": [ \"t/77/@\" ] },\n \"t/77/on\": { \"btnList\": [\"opening/0\"] },\n \"t/77/off\": { \"btnList\": [\"opening/0\"] }\n}", new[] { "warning flag-never-set Events/case.json:2 t", "warning unreachable Events/case.json:2 t", "warning unreachable Events/case.json:3 t/77/on", "warning unreachable Events/case.json:4 t/77/off" } },
    };

    /// <summary>
    /// Checks each row of Broken as a complete list: a finding too many fails just as one too few
    /// does. That is why rows that only mean to show an error also list the "unreachable" warnings
    /// of their new nodes, which nothing in the clean story leads to.
    /// </summary>
    [Theory, MemberData(nameof(Broken))]
    public void Each_mistake_is_found_where_it_is(string name, string file, string text, string[] expected)
    {
        // With returns the pack itself, so the using still disposes the pack and its folder. The
        // new file is written beside the clean story, which is why a row can point to "opening/0"
        // as a valid way back or clash with it as a duplicate key.
        using var pack = new LintPack().With(file, text);
        var report = pack.Lint();
        // Both sides are sorted ordinally, so the order in which lint reports does not matter.
        // Repeats still count, because SequenceEqual needs equal lengths.
        var found = report.Findings.Select(Brief).OrderBy(x => x, StringComparer.Ordinal).ToArray();
        Assert.True(expected.OrderBy(x => x, StringComparer.Ordinal).SequenceEqual(found), $"{name}:\n{report.ToText()}");
        // One error is enough for exit code 1, and warnings alone leave it at 0. The "dead ends"
        // row expects seven warnings and so 0; "choice to nowhere" expects an error and a warning
        // and so 1.
        Assert.Equal(expected.Any(e => e.StartsWith("error", StringComparison.Ordinal)) ? 1 : 0, report.ExitCode);
    }

    /// <summary>One asset of each kind the program names (a job, a skill, a weapon, a picture, a sound, music …).</summary>
    public static TheoryData<string> ProgramNamedAssets()
    {
        // Takes the first asset of each What group, so the number of cases follows
        // ProgramAssets.All: a new kind there gets its case without a change here. Only the path
        // is passed on, and the test looks the entry up again by it.
        var data = new TheoryData<string>();
        foreach (var kind in ProgramAssets.All.GroupBy(a => a.What)) data.Add(kind.First().Path);
        return data;
    }

    /// <summary>
    /// Deletes one program asset from the clean pack and expects that single finding, with nothing
    /// else disturbed.
    /// </summary>
    [Theory, MemberData(nameof(ProgramNamedAssets))]
    public void An_asset_the_program_names_is_missed_by_its_path_and_who_asks(string path)
    {
        using var pack = new LintPack();
        var asset = ProgramAssets.All.First(a => a.Path == path);
        // The pack writes each asset under its first extension only, so deleting that file leaves
        // no copy under another of the entry's extensions.
        File.Delete(Path.Combine(pack.Root, asset.Path + asset.Extensions[0]));
        var report = pack.Lint();
        // Assert.Single both proves there is exactly one finding and returns it for the checks
        // below.
        var found = Assert.Single(report.Findings);
        // The file is given as the asset's path without an extension and the line as 0, since no
        // line of a story file asks for it. The message has to say who does, through NamedBy.
        Assert.Equal((Severity.Error, FindingKind.ProgramAsset, asset.Path, 0), (found.Severity, found.Kind, found.File, found.Line));
        Assert.Contains(asset.NamedBy, found.Message, StringComparison.Ordinal);
        Assert.Equal(1, report.ExitCode);
    }

    /// <summary>
    /// Starts from an empty pack, because the clean one writes the markers that must be missing
    /// here. Many other findings come with that, such as absent program assets and asked-for nodes,
    /// so the checks pick findings by key or kind and do not compare the full list.
    /// </summary>
    [Fact]
    public void Conditions_the_story_cannot_make_true_are_named()
    {
        // the gate opens only when both towers fall; this story never clears the right one, nor beats boss 3
        using var pack = new LintPack(clean: false)
            .With("Events/a.json", """
                {
                  "opening/0": { "btnList": [ "gate", "left", "door" ] },
                  "gate": { "SpecialKey": "gate", "btnList": [ "opening/0" ] },
                  "left": { "SpecialKey": "LeftTowerClear", "btnList": [ "opening/0" ] },
                  "door": { "SpecialKey": "stonedoor", "btnList": [ "opening/0" ] },
                  "s/601/d_op": { "btnList": [ "opening/0" ] },
                  "s/601/d_cl": { "btnList": [ "opening/0" ] },
                  "s/601/d_l": { "btnList": [ "opening/0" ] },
                  "s/601/d_r": { "btnList": [ "opening/0" ] },
                }
                """);
        var report = pack.Lint();
        // Single also proves that the node is reported once, not once for each condition that
        // fails.
        var op = Assert.Single(report.Findings, f => f.Key == "s/601/d_op");
        Assert.Equal((Severity.Warning, FindingKind.Impossible), (op.Severity, op.Kind));
        Assert.Contains("\"right\" is written", op.Message);
        // The story has a "LeftTowerClear" node, so the left marker can be written. The message
        // must name only the conditions that cannot be met, here "right" and "bosCode3".
        Assert.DoesNotContain("\"left\"", op.Message);
        Assert.Contains("\"bosCode3\"", op.Message);
        Assert.Equal(FindingKind.Impossible, Assert.Single(report.Findings, f => f.Key == "s/601/d_r").Kind);
        // These two nodes can still be asked for in this story, so they must have no finding of
        // any kind, not merely no impossible one.
        Assert.DoesNotContain(report.Findings, f => f.Key is "s/601/d_l" or "s/601/d_cl");
        // Each of these messages must quote both the marker and the special event that would write
        // it, so that an author knows which node to add. Checking the two names on the same
        // message keeps a mix of two findings from passing.
        var never = report.Findings.Where(f => f.Kind == FindingKind.MarkerNeverWritten).Select(f => f.Message).ToList();
        Assert.Contains(never, m => m.Contains("\"right\"") && m.Contains("\"RightTowerClear\""));
        Assert.Contains(never, m => m.Contains("\"bosCode3\"") && m.Contains("\"bs3\""));
        // and the keys the game asks for are missing from this small story, each named
        Assert.Contains(report.Findings, f => f.Kind == FindingKind.MissingNode && f.Key == "_gameover" && f.File == "Events/");
    }

    /// <summary>
    /// Adds one node whose choice leads nowhere, then reads the report back through a JSON parser,
    /// so the text must be valid JSON as well as hold the right values.
    /// </summary>
    [Fact]
    public void The_json_report_carries_every_finding_with_its_place()
    {
        using var pack = new LintPack().With("Events/case.json", "{\n \"x\": { \"btnList\": [ \"gone\" ] }\n}");
        var report = pack.Lint();
        using var doc = JsonDocument.Parse(report.ToJson());
        var root = doc.RootElement;
        Assert.Equal(report.Errors, root.GetProperty("errors").GetInt32());
        // Single by kind works because the clean pack has no missing node of its own; "gone" is
        // the only one.
        var missing = root.GetProperty("findings").EnumerateArray().Single(f => f.GetProperty("kind").GetString() == FindingKind.MissingNode);
        Assert.Equal(("error", "Events/case.json", 2, "x"), (missing.GetProperty("severity").GetString(), missing.GetProperty("file").GetString(), missing.GetProperty("line").GetInt32(), missing.GetProperty("key").GetString()));
        Assert.Contains("\"gone\"", missing.GetProperty("message").GetString());
    }

    /// <summary>
    /// Lints the real content, where program assets may still be absent but no other error is
    /// allowed. Warnings are not checked.
    /// </summary>
    [Fact]
    public void The_shipped_story_has_no_error_but_the_program_named_assets_it_still_lacks()
    {
        var content = new ContentStore(Repo.Content);
        // Works out the absent assets separately from the lint, by asking the content store. An
        // asset that gets added drops out of both lists, so the test needs no change as the
        // content grows.
        var lacking = ProgramAssets.All.Where(a => !content.Exists(a.Path, a.Extensions)).Select(a => a.Path).OrderBy(x => x, StringComparer.Ordinal).ToList();
        var report = StoryLint.Run(Repo.Content);
        var errors = report.Findings.Where(f => f.Severity == Severity.Error).ToList();
        // This comes first so that a story error prints the whole report, before the comparison of
        // paths would fail with less to go on.
        Assert.True(errors.All(f => f.Kind == FindingKind.ProgramAsset), report.ToText());
        Assert.Equal(lacking, errors.Select(f => f.File).OrderBy(x => x, StringComparer.Ordinal).ToList());
    }
}
