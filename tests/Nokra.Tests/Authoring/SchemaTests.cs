/*
 * Holds the JSON Schemas of the content folder against the members the game's template records
 * read and against the verdict of lint. SchemaFor picks a schema name from a file's relative path;
 * Refusal runs that schema over the file and returns the first error or null. The theory puts one
 * small file into a lint pack and asks that lint and Refusal agree, whether both accept or both
 * refuse. A new format needs its schema file, a branch in SchemaFor and an entry in the expected
 * name list.
 */
using System.Text.Json;
using Json.Schema;
using Nokra.Game.Authoring;
using Xunit;

namespace Nokra.Tests.Authoring;

/// <summary>The JSON Schemas of content/schema/, held to the pack and to lint with an outside validator.</summary>
public class SchemaTests
{
    /// <summary>
    /// Static fields are initialised from top to bottom, so this must stay above Schemas, whose
    /// loader reads it.
    /// </summary>
    private static readonly string SchemaDir = Path.Combine(Repo.Content, "schema");

    /// <summary>
    /// Comments and trailing commas are tolerated in pack files; with the parser's defaults they
    /// would throw, and Refusal would take the file for no JSON and let it pass.
    /// </summary>
    private static readonly JsonDocumentOptions AsTheGameReads = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>The schema a pack file follows, by where it lies; null for files no schema covers.</summary>
    private static string? SchemaFor(string relPath)
    {
        // Separators and letter case are levelled first, so "_RpgElement\Job\9.json" becomes
        // "_rpgelement/job/9.json" and gives "job".
        var p = relPath.Replace('\\', '/').ToLowerInvariant();
        if (!p.EndsWith(".json", StringComparison.Ordinal)) return null;
        if (p.StartsWith("events/", StringComparison.Ordinal)) return "events";
        if (p == "battle/unryu.json") return "unryu";
        // The slash added after the folder name keeps "armor" from claiming files under
        // "armorbonus/"; without it the order of this table would matter.
        foreach (var (folder, schema) in new[] { ("weapon", "weapon"), ("armor", "armor"), ("armorbonus", "armorbonus"), ("item", "item"), ("enemy", "enemy"), ("skill", "skill"), ("job", "job") })
            if (p.StartsWith("_rpgelement/" + folder + "/", StringComparison.Ordinal)) return schema;
        return null;
    }

    private static readonly Dictionary<string, JsonSchema> Schemas = LoadSchemas();

    private static Dictionary<string, JsonSchema> LoadSchemas()
    {
        var options = new BuildOptions { SchemaRegistry = new SchemaRegistry() };
        // The key is the file name without its suffix, so "armorbonus.schema.json" is found as
        // "armorbonus". It must equal the string SchemaFor returns, or the lookup in Refusal
        // throws.
        return Directory.GetFiles(SchemaDir, "*.schema.json").ToDictionary(
            f => Path.GetFileName(f)[..^".schema.json".Length],
            f => JsonSchema.FromText(File.ReadAllText(f), options));
    }

    /// <summary>Null when the file is valid (or no schema covers it, or it is no JSON at all), else the first error.</summary>
    private static string? Refusal(string root, string relPath)
    {
        var name = SchemaFor(relPath);
        if (name == null) return null;
        JsonDocument doc;
        // Broken JSON gives no refusal here, because a schema can judge members and types only
        // once there is a parsed document to look at.
        try { doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(root, relPath)), AsTheGameReads); }
        catch (JsonException) { return null; }
        using (doc)
        {
            var result = Schemas[name].Evaluate(doc.RootElement, new EvaluationOptions { OutputFormat = OutputFormat.List });
            if (result.IsValid) return null;
            var first = result.Details?.FirstOrDefault(d => d.Errors is { Count: > 0 });
            // Without a detail that carries errors the verdict still stands as "invalid";
            // returning null here would read as acceptance.
            return first == null ? "invalid" : $"{first.InstanceLocation}: {string.Join("; ", first.Errors!.Values)}";
        }
    }

    [Fact]
    public void Every_format_has_a_titled_schema_of_the_2020_12_draft()
    {
        Assert.Equal(new[] { "armor", "armorbonus", "enemy", "events", "item", "job", "skill", "unryu", "weapon" }, Schemas.Keys.Order(StringComparer.Ordinal));
        foreach (var f in Directory.GetFiles(SchemaDir, "*.schema.json"))
        {
            // The schema files are parsed with the strict defaults, so a comment or trailing comma
            // in one of them makes this test throw.
            using var doc = JsonDocument.Parse(File.ReadAllText(f));
            Assert.Equal("https://json-schema.org/draft/2020-12/schema", doc.RootElement.GetProperty("$schema").GetString());
            Assert.False(string.IsNullOrWhiteSpace(doc.RootElement.GetProperty("title").GetString()));
            Assert.False(string.IsNullOrWhiteSpace(doc.RootElement.GetProperty("description").GetString()));
        }
    }

    [Fact]
    public void Each_template_schema_names_exactly_the_members_the_game_reads()
    {
        foreach (var kind in TemplateKind.All)
        {
            // A Folder ending in a slash gets a made-up file name, as "_RpgElement/Job/" would
            // give "_RpgElement/Job/x.json"; any other is itself a file path lacking ".json". The
            // probe need not exist, as SchemaFor looks at the path alone.
            var probe = kind.Folder.EndsWith('/') ? kind.Folder + "x.json" : kind.Folder + ".json";
            var name = SchemaFor(probe)!;
            using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(SchemaDir, name + ".schema.json")));
            // "$schema" lets a file point to its schema and is not compared with the record's
            // members. The rest are compared with their letter case, and a missing or extra name
            // on either side fails.
            var listed = doc.RootElement.GetProperty("properties").EnumerateObject().Select(p => p.Name).Where(n => n != "$schema").Order(StringComparer.Ordinal);
            var read = TemplateCheck.Members(kind.Record).Select(m => m.name).Order(StringComparer.Ordinal);
            Assert.Equal(read, listed);
        }
    }

    [Fact]
    public void The_shipped_pack_follows_its_schemas()
    {
        // Refusals are gathered before the assertion, so one run names every refused file with its
        // first error.
        var refused = Directory.GetFiles(Repo.Content, "*.json", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(Repo.Content, f))
            .Where(f => !f.StartsWith("schema", StringComparison.Ordinal))
            .Select(f => (f, why: Refusal(Repo.Content, f)))
            .Where(x => x.why != null)
            .Select(x => $"{x.f}: {x.why}")
            .ToList();
        Assert.Empty(refused);
    }

    /// <summary>The lint table's broken files and a few more that only the member and type rules catch.</summary>
    public static TheoryData<string, string, string> Files()
    {
        // The rows carry no expected verdict: the theory asks for agreement, so well-formed and
        // faulty texts stand side by side. The first column serves the failure message.
        var data = new TheoryData<string, string, string>();
        foreach (var row in LintTests.Broken) data.Add((string)row[0], (string)row[1], (string)row[2]);
        data.Add("a node in any letter case", "Events/case.json", """{ "c": { "TEXT": "x", "BtnList": [ { "KEY": "opening/0", "color": "red" } ] } }""");
        data.Add("a colour by its number", "Events/case.json", """{ "c": { "btnList": [ { "key": "opening/0", "Color": 3, "needStats": { "type": 9, "val": 5 } } ] } }""");
        data.Add("a colour that is no colour", "Events/case.json", """{ "c": { "btnList": [ { "key": "opening/0", "Color": "Pink" } ] } }""");
        data.Add("a change of a fraction", "Events/case.json", """{ "c": { "eventList": [ { "eventType": "MONEY", "value": 1.5 } ] } }""");
        data.Add("a check with text for a number", "Events/case.json", """{ "c": { "useHantei": true, "hantei": { "basePercent": "half" } } }""");
        data.Add("a list that is no list", "Events/case.json", """{ "c": { "btnList": { "text": "x" } } }""");
        data.Add("a node that is no object", "Events/case.json", """{ "c": 5 }""");
        data.Add("a null requirement", "Events/case.json", """{ "c": { "btnList": [ { "key": "opening/0", "needStats": null } ] } }""");
        data.Add("an unknown member of a check", "Events/case.json", """{ "c": { "hantei": { "chance": 5 } } }""");
        data.Add("a flag as a number and nulls", "Events/case.json", """{ "$schema": "../schema/events.schema.json", "c": { "Flag": 12, "text": null, "loop": null, "getItem": null } }""");
        data.Add("an unknown member written as null", "Events/case.json", """{ "c": { "txet": null, "hantei": null, "btnList": [ { "key": "opening/0", "needStats": { "val": null } } ] } }""");
        data.Add("a job by its names", "_RpgElement/Job/9.json", """{ "jobName": "横綱", "skill": "雲龍型", "maxHp": "20" }""");
        data.Add("a job that is none", "_RpgElement/Job/9.json", """{ "jobName": 12 }""");
        data.Add("an item of an unknown kind", "_RpgElement/Item/rock.json", """{ "Name": "石", "Type": "rock" }""");
        data.Add("a drop with a typo", "_RpgElement/Enemy/bat.json", """{ "EnemyName": "蝙蝠", "dropTable": [ { "itme": "potion1", "percent": 5 } ] }""");
        data.Add("a drop given whole", "_RpgElement/Enemy/bat.json", """{ "EnemyName": "蝙蝠", "dropTable": [ { "item": { "Name": "牙", "Type": 0 }, "percent": "2.5" } ] }""");
        data.Add("an armour bonus of text", "_RpgElement/ArmorBonus/odd.json", """{ "Name": "妙な", "LUK": "lots" }""");
        data.Add("words that are no words", "Battle/unryu.json", """{ "captions": [ 1, 2 ], "finalName": "大地丸" }""");
        data.Add("a template that is a list", "_RpgElement/Armor/odd.json", """[ 1 ]""");
        return data;
    }

    [Theory, MemberData(nameof(Files))]
    public void Lint_and_the_schema_refuse_the_same_files_for_members_and_types(string name, string file, string text)
    {
        using var pack = new LintPack().With(file, text);
        // The "or" belongs to the pattern, so the file condition covers both kinds. Findings of
        // other kinds, or on other files of the pack, do not count.
        var lintRefuses = pack.Lint().Findings.Any(f => f.File == file && f.Kind is FindingKind.Member or FindingKind.Type);
        var schemaRefusal = Refusal(pack.Root, file);
        Assert.True(lintRefuses == (schemaRefusal != null),
            $"{name}: lint {(lintRefuses ? "refuses" : "accepts")} {file}, the schema {(schemaRefusal != null ? "refuses it: " + schemaRefusal : "accepts it")}");
    }
}
