/*
 * Validates the JSON template files against the .NET types they are read into, using reflection so
 * that the types themselves serve as the schema. Read walks the kinds in TemplateKind.All, parses
 * each file and hands its tree to CheckObject, which looks up each member's type and passes the
 * value to CheckValue; that one calls back into CheckObject for nested objects and into CheckDrop
 * for item drops. Mistakes are appended to one findings list passed through the calls, so checking
 * goes on after a bad value or a bad file. Member and LineOf let other code look things up in the
 * parsed trees.
 */
using System.Globalization;
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Serialization;
using Nokra.Engine.Content;
using Nokra.Game.Adventure;
using Nokra.Game.Battle;
using Nokra.Game.Core;

namespace Nokra.Game.Authoring;

/// <summary>One kind of template: its folder and the record the game reads it into.</summary>
public sealed record TemplateKind(string Folder, Type Record, string What)
{
    /// <summary>The template kinds the game reads, each a folder of files (Battle/unryu is a single file).</summary>
    public static readonly IReadOnlyList<TemplateKind> All = new[]
    {
        new TemplateKind(WeaponInfo.Folder, typeof(WeaponInfo), "weapon"),
        new TemplateKind(ArmorInfo.Folder, typeof(ArmorInfo), "armour"),
        new TemplateKind(ArmorBonusInfo.Folder + "/", typeof(ArmorBonusInfo), "armour bonus"),
        new TemplateKind(ItemInfo.Folder, typeof(ItemInfo), "item"),
        new TemplateKind(EnemyInfo.Folder, typeof(EnemyInfo), "enemy"),
        new TemplateKind(SkillInfo.Folder, typeof(SkillInfo), "skill"),
        new TemplateKind(JobInfo.Folder, typeof(JobInfo), "job"),
        new TemplateKind(UnryuWords.Path, typeof(UnryuWords), "the 雲龍型's words"),
    };
}

/// <summary>A template file as read: its place, its JSON and what it is.</summary>
public sealed record TemplateFile(TemplateKind Kind, string AssetName, string File, JsonTree? Tree);

/// <summary>
/// Checks the template files member by member against the records the game reads them into: names
/// match without regard to case (as the game reads them), numbers may be written as text, an
/// enumeration by its name or its number. Mistakes carry the file and the line.
/// </summary>
public static class TemplateCheck
{
    /// <summary>
    /// Adds to the caller's findings and returns an entry for each file it resolves, including
    /// those that could not be read or parsed.
    /// </summary>
    public static List<TemplateFile> Read(ContentStore content, List<Finding> findings)
    {
        var files = new List<TemplateFile>();
        foreach (var kind in TemplateKind.All)
        {
            // A trailing "/" marks a kind that is a folder, whose .json files are listed without
            // going into subfolders. Any other path names a single file, and if that does not
            // exist the kind simply gives no paths and no finding.
            var paths = kind.Folder.EndsWith('/')
                ? content.List(kind.Folder.TrimEnd('/'), recursive: false, ".json")
                : content.Exists(kind.Folder, ".json") ? new[] { kind.Folder } : Array.Empty<string>();
            foreach (var path in paths)
            {
                var file = content.Resolve(path, ".json");
                if (file == null) continue;
                // Findings show the path relative to the content root with forward slashes, so
                // they read the same on Windows and elsewhere.
                var shown = System.IO.Path.GetRelativePath(content.Root, file).Replace('\\', '/');
                JsonTree? tree = null;
                var bytes = ContentStore.ReadTextFileBytes(file, out var unreadable);
                if (bytes == null) findings.Add(new Finding(Severity.Error, FindingKind.Parse, shown, 0, null, unreadable!));
                else
                    try { tree = JsonTree.Parse(bytes); }
                    catch (FormatException e)
                    {
                        // The parser's message holds the line together with the description;
                        // SplitLine separates them so that the finding can carry the line as a
                        // number.
                        var (line, what) = EventStore.SplitLine(e.Message);
                        findings.Add(new Finding(Severity.Error, FindingKind.Parse, shown, line, null, what));
                    }
                if (tree != null) CheckObject(tree, kind.Record, shown, kind.What + " template", findings);
                // The file is listed even when tree is null, so whoever uses the result must allow
                // for a null Tree, as Member does.
                files.Add(new TemplateFile(kind, ContentStore.AssetName(path), shown, tree));
            }
        }
        return files;
    }

    /// <summary>The members the game reads of a record: its public fields and settable properties, less those it ignores.</summary>
    public static IReadOnlyList<(string name, Type type)> Members(Type record)
    {
        // Inherited public members are included. CanWrite is also true for init-only properties,
        // so they count as readable from a template, while computed properties without a setter
        // are left out and would be reported as unknown members.
        var list = new List<(string, Type)>();
        foreach (var f in record.GetFields(BindingFlags.Public | BindingFlags.Instance))
            if (f.GetCustomAttribute<JsonIgnoreAttribute>() == null) list.Add((f.Name, f.FieldType));
        foreach (var p in record.GetProperties(BindingFlags.Public | BindingFlags.Instance))
            if (p.CanWrite && p.GetCustomAttribute<JsonIgnoreAttribute>() == null) list.Add((p.Name, p.PropertyType));
        return list;
    }

    /// <summary>
    /// Works from the file's members, not the type's: a member the file leaves out gives no
    /// finding. A value that is not an object gets one finding and is not looked into further.
    /// </summary>
    private static void CheckObject(JsonTree tree, Type record, string file, string what, List<Finding> findings)
    {
        if (tree.Kind != JsonValueKind.Object)
        {
            findings.Add(new Finding(Severity.Error, FindingKind.Type, file, tree.Line, null, $"{what} must be an object {{ … }}, not {tree.KindName}"));
            return;
        }
        // The lookup ignores case, so a record must not have two members whose names differ only
        // in case: ToDictionary would throw on the second.
        var known = Members(record).ToDictionary(m => m.name, m => m.type, StringComparer.OrdinalIgnoreCase);
        foreach (var (name, line, value) in Distinct(tree, file, findings))
        {
            // The schema member belongs to the file and not to the record, so it is passed over
            // here, at whatever depth this method is working. The comparison is exact, unlike that
            // of the other names.
            if (name == EventStore.SchemaMember) continue;
            if (!known.TryGetValue(name, out var type))
            {
                findings.Add(new Finding(Severity.Error, FindingKind.Member, file, line, null, $"unknown member \"{name}\" of {Article(what)}; it knows {string.Join(", ", known.Keys)}"));
                continue;
            }
            CheckValue(value, type, name, file, findings);
        }
    }

    private static string Article(string what) => "aeiou".Contains(what[0]) ? "an " + what : "a " + what;

    /// <summary>
    /// Picks the check by the declared type, the first matching branch deciding. The order matters:
    /// a string is settled before the object fallback, and the ItemDrop lists come before the
    /// general list branch, which would check drops as plain records and not through CheckDrop.
    /// </summary>
    private static void CheckValue(JsonTree v, Type type, string name, string file, List<Finding> findings)
    {
        void Wrong(string expected) => findings.Add(new Finding(Severity.Error, FindingKind.Type, file, v.Line, null, $"\"{name}\" must be {expected}, not {Shown(v)}"));
        // A nullable type is unwrapped first, since int? would match none of the comparisons with
        // typeof(int) and the rest.
        var nullable = Nullable.GetUnderlyingType(type);
        if (nullable != null) type = nullable;
        if (type == typeof(string))
        {
            if (v.Kind is not (JsonValueKind.String or JsonValueKind.Null)) Wrong("a text in quotes");
        }
        else if (type == typeof(int))
        {
            if (!IsWhole(v)) Wrong("a whole number from -2147483648 to 2147483647");
        }
        else if (type == typeof(float) || type == typeof(double))
        {
            if (!IsNumber(v)) Wrong("a number");
        }
        else if (type == typeof(bool))
        {
            if (v.Kind is not (JsonValueKind.True or JsonValueKind.False)) Wrong("true or false");
        }
        else if (type.IsEnum)
        {
            if (!IsEnum(v, type)) Wrong($"one of {string.Join(", ", Enum.GetNames(type))} (or its number {string.Join(", ", Enum.GetValues(type).Cast<object>().Select(Convert.ToInt32))})");
        }
        else if (type == typeof(ItemDrop[]) || type == typeof(List<ItemDrop>))
        {
            // A null list is accepted like an absent one.
            if (v.Kind == JsonValueKind.Null) return;
            if (v.Kind != JsonValueKind.Array) { Wrong("a list of drops [ { \"item\": …, \"percent\": … } ]"); return; }
            foreach (var row in v.Items) CheckDrop(row, file, findings);
        }
        else if (ElementType(type) is { } element)
        {
            if (v.Kind == JsonValueKind.Null) return;
            if (v.Kind != JsonValueKind.Array) { Wrong("a list [ … ]"); return; }
            // The elements go through the same checks with "[]" added to the name: in a List<int>
            // member called "x", the value [1, "a"] gives one finding, on "x[]" at the line of
            // "a". Lists within lists add a further "[]" for each level.
            foreach (var item in v.Items) CheckValue(item, element, name + "[]", file, findings);
        }
        else if (v.Kind is not (JsonValueKind.Object or JsonValueKind.Null)) Wrong("an object { … }");
        else if (v.Kind == JsonValueKind.Object) CheckObject(v, type, file, $"\"{name}\"", findings);
    }

    /// <summary>
    /// Drops have their own check because "item" has two forms: the name of an item template, or a
    /// whole item written in place, which is checked against ItemInfo. That a named template exists
    /// is not checked here.
    /// </summary>
    private static void CheckDrop(JsonTree row, string file, List<Finding> findings)
    {
        if (row.Kind != JsonValueKind.Object)
        {
            findings.Add(new Finding(Severity.Error, FindingKind.Type, file, row.Line, null, $"a drop must be an object {{ \"item\": …, \"percent\": … }}, not {row.KindName}"));
            return;
        }
        foreach (var (name, line, value) in Distinct(row, file, findings))
        {
            // Lowering the name keeps drop members free of letter case, like the members of the
            // records.
            switch (name.ToLowerInvariant())
            {
                case "item":
                    if (value.Kind == JsonValueKind.Object) CheckObject(value, typeof(ItemInfo), file, "an item", findings);
                    else if (value.Kind != JsonValueKind.String)
                        findings.Add(new Finding(Severity.Error, FindingKind.Type, file, value.Line, null, $"\"item\" must be an item template's name in quotes, not {Shown(value)}"));
                    break;
                case "percent":
                    if (!IsNumber(value)) findings.Add(new Finding(Severity.Error, FindingKind.Type, file, value.Line, null, $"\"percent\" must be a number, not {Shown(value)}"));
                    break;
                default:
                    findings.Add(new Finding(Severity.Error, FindingKind.Member, file, line, null, $"unknown member \"{name}\" of a drop; it knows item, percent"));
                    break;
            }
        }
    }

    /// <summary>An object's members, reporting a name given twice (also twice but for case) and skipping the copy.</summary>
    private static IEnumerable<(string name, int line, JsonTree value)> Distinct(JsonTree obj, string file, List<Finding> findings)
    {
        var seen = new Dictionary<string, int>(StringComparer.OrdinalIgnoreCase);
        foreach (var m in obj.Members)
        {
            if (seen.TryGetValue(m.name, out var first))
            {
                findings.Add(new Finding(Severity.Error, FindingKind.Duplicate, file, m.line, null, $"member \"{m.name}\" is given twice (first at line {first})"));
                continue;
            }
            seen[m.name] = m.line;
            yield return m;
        }
    }

    /// <summary>
    /// Null means "not a list". Only arrays and List&lt;&gt; itself are recognised; a member of
    /// another collection type falls through to the object branch of CheckValue.
    /// </summary>
    private static Type? ElementType(Type t)
    {
        if (t.IsArray) return t.GetElementType();
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>)) return t.GetGenericArguments()[0];
        return null;
    }

    /// <summary>
    /// Raw is parsed whether the value is a number or a text, so 5 and "5" both pass. Only a
    /// leading sign is allowed: 1.0, 1e3 and " 5" fail, and so does 2147483648, which overflows
    /// int.
    /// </summary>
    private static bool IsWhole(JsonTree v)
        => v.Kind is JsonValueKind.Number or JsonValueKind.String
           && int.TryParse(v.Raw, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out _);

    /// <summary>
    /// Decimal points and exponents are allowed here, always with "." whatever the machine's
    /// culture. The IsFinite test is needed because the text "NaN" parses successfully as a double.
    /// </summary>
    private static bool IsNumber(JsonTree v)
        => v.Kind is JsonValueKind.Number or JsonValueKind.String
           && double.TryParse(v.Raw, NumberStyles.Float, CultureInfo.InvariantCulture, out var d) && double.IsFinite(d);

    /// <summary>
    /// A number must equal a defined value of the enumeration. IsDefined is given an int and throws
    /// for an enumeration with another underlying type, so those in the records must be based on
    /// int.
    /// </summary>
    private static bool IsEnum(JsonTree v, Type type)
    {
        if (v.Kind == JsonValueKind.Number)
            return int.TryParse(v.Raw, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var i) && Enum.IsDefined(type, i);
        // A text with a digit in it is refused, so a number counts only when written without
        // quotes; names match in any letter case.
        return v.Kind == JsonValueKind.String && !v.Raw.Any(char.IsDigit) && Enum.GetNames(type).Contains(v.Raw, StringComparer.OrdinalIgnoreCase);
    }

    /// <summary>
    /// Quotes are put back around texts so that a message tells "5" from 5; kinds other than text
    /// and number are shown by their kind name.
    /// </summary>
    internal static string Shown(JsonTree v) => v.Kind == JsonValueKind.String ? $"\"{v.Raw}\"" : v.Kind == JsonValueKind.Number ? v.Raw : v.KindName;

    /// <summary>A member's value in an object, matched without regard to case; null when absent.</summary>
    public static JsonTree? Member(JsonTree? obj, string name)
    {
        // A null tree is accepted, so a file that failed to parse can be queried directly. When a
        // name is given twice the first one wins, the same copy that Distinct keeps for checking.
        if (obj == null || obj.Kind != JsonValueKind.Object) return null;
        foreach (var (n, _, v) in obj.Members) if (string.Equals(n, name, StringComparison.OrdinalIgnoreCase)) return v;
        return null;
    }

    /// <summary>The line of a member's name in an object, or the object's own line.</summary>
    public static int LineOf(JsonTree obj, string name)
    {
        // Unlike Member, this needs a non-null object. The fallback gives a finding about an
        // absent member a line to point at.
        foreach (var (n, line, _) in obj.Members) if (string.Equals(n, name, StringComparison.OrdinalIgnoreCase)) return line;
        return obj.Line;
    }
}
