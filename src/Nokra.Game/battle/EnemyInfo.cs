using System.Text.Json.Serialization;
using Nokra.Engine.Host;
using Nokra.Engine.Content;
using Nokra.Game.Core;

namespace Nokra.Game.Battle;

/// <summary>
/// An enemy template, loaded from "_RpgElement/Enemy/" + its file name. In an event or anywhere
/// else a template is written either as its file name ("slime") or as a whole object.
/// </summary>
[JsonConverter(typeof(EnemyInfoJsonConverter))]
public sealed class EnemyInfo
{
    public const string Folder = "_RpgElement/Enemy/";

    public string EnemyName = "";
    /// <summary>0 plays "battle0"; 1 and 2 play "battle1"/"battle2" and mark a boss; anything else plays "battle1".</summary>
    public int BGM;
    /// <summary>Name of the picture under "Enemy/".</summary>
    public string texture = "";
    public int hp;
    public int atk;
    public int def;
    /// <summary>Enemy-clock ticks between two strikes.</summary>
    public int attackSpeed = 100;
    public int gold;
    public int exp;
    public ItemDrop[] dropTable = Array.Empty<ItemDrop>();

    /// <summary>The asset's file name ("slime"); set when the template is loaded by name.</summary>
    [JsonIgnore] public string fileName = "";

    /// <summary>Loads the template of that file name afresh; null (logged by the content store) when
    /// it is missing or malformed.</summary>
    public static EnemyInfo? Load(string fileName)
    {
        if (string.IsNullOrWhiteSpace(fileName)) { Log.Error("Enemy template with an empty name"); return null; }
        var info = Resources.Load<EnemyInfo>(Folder + fileName);
        if (info == null) return null;
        info.fileName = fileName;
        info.dropTable ??= Array.Empty<ItemDrop>();
        info.EnemyName ??= "";
        info.texture ??= "";
        return info;
    }
}

/// <summary>Reads an enemy template given as a file name or as an inline object.</summary>
internal sealed class EnemyInfoJsonConverter : JsonConverter<EnemyInfo>
{
    public override EnemyInfo? Read(ref System.Text.Json.Utf8JsonReader reader, Type typeToConvert, System.Text.Json.JsonSerializerOptions options)
    {
        if (reader.TokenType == System.Text.Json.JsonTokenType.String)
        {
            var name = reader.GetString() ?? "";
            return EnemyInfo.Load(name) ?? new EnemyInfo { fileName = name, EnemyName = "" };
        }
        if (reader.TokenType == System.Text.Json.JsonTokenType.Null) return null;
        using var doc = System.Text.Json.JsonDocument.ParseValue(ref reader);
        var info = new EnemyInfo();
        foreach (var p in doc.RootElement.EnumerateObject())
        {
            switch (p.Name.ToLowerInvariant())
            {
                case "enemyname": info.EnemyName = p.Value.GetString() ?? ""; break;
                case "bgm": info.BGM = ReadInt(p.Value); break;
                case "texture": info.texture = p.Value.ValueKind == System.Text.Json.JsonValueKind.String ? p.Value.GetString() ?? "" : ""; break;
                case "hp": info.hp = ReadInt(p.Value); break;
                case "atk": info.atk = ReadInt(p.Value); break;
                case "def": info.def = ReadInt(p.Value); break;
                case "attackspeed": info.attackSpeed = ReadInt(p.Value); break;
                case "gold": info.gold = ReadInt(p.Value); break;
                case "exp": info.exp = ReadInt(p.Value); break;
                case "droptable": info.dropTable = ReadDrops(p.Value, options); break;
                case "filename": info.fileName = p.Value.GetString() ?? ""; break;
            }
        }
        return info;
    }

    /// <summary>Drop rows: { "item": "potion1", "percent": 30 }, the item named by its template's file
    /// name (or given whole). A row whose item cannot be found is left out with a log line.</summary>
    private static ItemDrop[] ReadDrops(System.Text.Json.JsonElement e, System.Text.Json.JsonSerializerOptions options)
    {
        if (e.ValueKind == System.Text.Json.JsonValueKind.Null) return Array.Empty<ItemDrop>();
        if (e.ValueKind != System.Text.Json.JsonValueKind.Array) throw new System.Text.Json.JsonException("dropTable must be a list of { item, percent }");
        var rows = new List<ItemDrop>();
        foreach (var row in e.EnumerateArray())
        {
            ItemInfo? item = null;
            float percent = 0;
            foreach (var p in row.EnumerateObject())
            {
                switch (p.Name.ToLowerInvariant())
                {
                    case "item":
                        if (p.Value.ValueKind == System.Text.Json.JsonValueKind.String) item = ItemInfo.Load(p.Value.GetString() ?? "");
                        else if (p.Value.ValueKind == System.Text.Json.JsonValueKind.Object) item = System.Text.Json.JsonSerializer.Deserialize<ItemInfo>(p.Value.GetRawText(), options);
                        break;
                    case "percent":
                        percent = p.Value.ValueKind == System.Text.Json.JsonValueKind.String
                            ? float.Parse(p.Value.GetString() ?? "0", System.Globalization.CultureInfo.InvariantCulture)
                            : p.Value.GetSingle();
                        break;
                }
            }
            if (item == null) { Log.Error($"Enemy template: drop row {row.GetRawText()} names no item that exists; row left out"); continue; }
            rows.Add(new ItemDrop(item, percent));
        }
        return rows.ToArray();
    }

    private static int ReadInt(System.Text.Json.JsonElement e) => e.ValueKind switch
    {
        System.Text.Json.JsonValueKind.Number => e.TryGetInt32(out var i) ? i : (int)e.GetDouble(),
        System.Text.Json.JsonValueKind.String => int.TryParse(e.GetString(), System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var s)
            ? s : throw new System.Text.Json.JsonException($"'{e.GetString()}' is not a whole number"),
        _ => throw new System.Text.Json.JsonException($"expected a whole number, found {e.ValueKind}"),
    };

    public override void Write(System.Text.Json.Utf8JsonWriter writer, EnemyInfo value, System.Text.Json.JsonSerializerOptions options)
    {
        if (!string.IsNullOrEmpty(value.fileName)) { writer.WriteStringValue(value.fileName); return; }
        writer.WriteStartObject();
        writer.WriteString("EnemyName", value.EnemyName);
        writer.WriteNumber("BGM", value.BGM);
        writer.WriteString("texture", value.texture);
        writer.WriteNumber("hp", value.hp);
        writer.WriteNumber("atk", value.atk);
        writer.WriteNumber("def", value.def);
        writer.WriteNumber("attackSpeed", value.attackSpeed);
        writer.WriteNumber("gold", value.gold);
        writer.WriteNumber("exp", value.exp);
        writer.WriteStartArray("dropTable");
        foreach (var d in value.dropTable)
        {
            writer.WriteStartObject();
            writer.WriteString("item", d.item.AssetName);
            writer.WriteNumber("percent", d.percent);
            writer.WriteEndObject();
        }
        writer.WriteEndArray();
        writer.WriteEndObject();
    }
}
