/*
 * Converts a screen snapshot to JSON text and back by hand, one member at a time. Writing goes
 * from ToJson through WriteBtn into a byte buffer that is decoded at the end. Reading goes from
 * FromJson through ReadNow and ReadBtn, after which FromJson replaces the nulls left in the
 * buttons. The small helpers at the end check each value's kind and throw JsonException, which
 * FromJson turns into a log entry and a null result. A member added to the snapshot must be
 * handled in both the writing and the reading half.
 */
using System.Buffers;
using System.Text;
using System.Text.Json;
using Nokra.Engine.Host;
using Nokra.Game.Core;

namespace Nokra.Game.Adventure;

/// <summary>
/// The screen snapshot as JSON: members named and ordered as the fields of <see cref="Now"/> and
/// <see cref="Btn"/>, enumerations as numbers, absent texts as null. Written and read member by member:
/// the JSON library's general reader would learn these classes and their three enumerations through
/// reflection, some hundreds of methods compiled at run time for one small record.
/// </summary>
public static class NowJson
{
    private static readonly JsonWriterOptions WriterOptions = new()
    {
        Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    public static string ToJson(Now now)
    {
        var buffer = new ArrayBufferWriter<byte>(256);
        // The writer holds back output until it is disposed, so this block must end before the
        // buffer is read.
        using (var w = new Utf8JsonWriter(buffer, WriterOptions))
        {
            w.WriteStartObject();
            // Enumerations are stored by number, so renumbering their members changes what
            // existing snapshots mean.
            w.WriteNumber("state", (int)now.state);
            w.WriteString("bashoText", now.bashoText);
            w.WriteString("mainText", now.mainText);
            w.WriteString("nameText", now.nameText);
            w.WriteString("bgm", now.bgm);
            w.WritePropertyName("btnList");
            // A null list and an empty one stay distinct: null is read back as null, [] as an
            // empty list.
            if (now.btnList == null) w.WriteNullValue();
            else
            {
                w.WriteStartArray();
                foreach (var b in now.btnList) WriteBtn(w, b);
                w.WriteEndArray();
            }
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    private static void WriteBtn(Utf8JsonWriter w, Btn? b)
    {
        if (b == null) { w.WriteNullValue(); return; }
        w.WriteStartObject();
        w.WriteString("text", b.text);
        w.WriteString("key", b.key);
        w.WritePropertyName("needStats");
        if (b.needStats == null) w.WriteNullValue();
        else
        {
            w.WriteStartObject();
            w.WriteNumber("type", (int)b.needStats.type);
            w.WriteNumber("val", b.needStats.val);
            w.WriteEndObject();
        }
        w.WriteNumber("Color", (int)b.Color);
        w.WriteEndObject();
    }

    /// <summary>Reads a snapshot; null (logged) when the text is not one.</summary>
    public static Now? FromJson(string? json)
    {
        // Blank text gives null without a log entry, as does the JSON literal null.
        if (string.IsNullOrWhiteSpace(json)) return null;
        try
        {
            using var doc = JsonDocument.Parse(json);
            var now = ReadNow(doc.RootElement);
            if (now?.btnList != null)
            {
                // Null entries must go first, since the loop below dereferences every button.
                now.btnList.RemoveAll(b => b == null);
                // A button written with a null needStats therefore comes back with a new Term.
                foreach (var b in now.btnList) { b.text ??= ""; b.key ??= ""; b.needStats ??= new Term(); }
            }
            return now;
        }
        catch (JsonException e)
        {
            Log.Error($"The saved screen cannot be read ({e.Message}); starting at the opening");
            return null;
        }
    }

    // member names match whatever their case, the last of a repeated member wins, unknown members are
    // passed over; a value of the wrong kind makes the whole snapshot unreadable

    private static Now? ReadNow(JsonElement e)
    {
        if (e.ValueKind == JsonValueKind.Null) return null;
        // A member absent from the JSON keeps the value the constructor gave it.
        var now = new Now();
        foreach (var p in Members(e, "the saved screen"))
        {
            if (Is(p, "state")) now.state = (Mode)Int(p);
            else if (Is(p, "bashoText")) now.bashoText = Text(p);
            else if (Is(p, "mainText")) now.mainText = Text(p);
            else if (Is(p, "nameText")) now.nameText = Text(p);
            else if (Is(p, "bgm")) now.bgm = Text(p);
            else if (Is(p, "btnList"))
            {
                if (p.Value.ValueKind == JsonValueKind.Null) { now.btnList = null; continue; }
                if (p.Value.ValueKind != JsonValueKind.Array) throw Wrong(p, "a list");
                var list = new List<Btn>(p.Value.GetArrayLength());
                // ReadBtn may return null here despite the "!"; FromJson removes such entries
                // afterwards.
                foreach (var b in p.Value.EnumerateArray()) list.Add(ReadBtn(b)!);
                now.btnList = list;
            }
        }
        return now;
    }

    private static Btn? ReadBtn(JsonElement e)
    {
        if (e.ValueKind == JsonValueKind.Null) return null;
        var b = new Btn();
        foreach (var p in Members(e, "a button"))
        {
            if (Is(p, "text")) b.text = Text(p)!;
            else if (Is(p, "key")) b.key = Text(p)!;
            else if (Is(p, "Color")) b.Color = (BtnColor)Int(p);
            else if (Is(p, "needStats"))
            {
                // Null has to be caught before Members, which would reject it as not an object.
                if (p.Value.ValueKind == JsonValueKind.Null) { b.needStats = null!; continue; }
                var t = new Term();
                foreach (var q in Members(p.Value, "a button's requirement"))
                {
                    if (Is(q, "type")) t.type = (xEventType)Int(q);
                    else if (Is(q, "val")) t.val = Int(q);
                }
                b.needStats = t;
            }
        }
        return b;
    }

    /// <summary>
    /// EnumerateObject on another kind throws InvalidOperationException, which FromJson does not
    /// catch, hence the check first.
    /// </summary>
    private static JsonElement.ObjectEnumerator Members(JsonElement e, string what)
        => e.ValueKind == JsonValueKind.Object ? e.EnumerateObject() : throw new JsonException($"{what} is not an object");

    private static bool Is(JsonProperty p, string name) => p.NameEquals(name) || string.Equals(p.Name, name, StringComparison.OrdinalIgnoreCase);

    /// <summary>
    /// The kind is tested first because TryGetInt32 throws on a non-number; for 1.5 or 3000000000
    /// it returns false, and the value is refused.
    /// </summary>
    private static int Int(JsonProperty p)
        => p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetInt32(out var i) ? i : throw Wrong(p, "an integer");

    /// <summary>
    /// Numbers and booleans are refused, not converted to text.
    /// </summary>
    private static string? Text(JsonProperty p) => p.Value.ValueKind switch
    {
        JsonValueKind.String => p.Value.GetString(),
        JsonValueKind.Null => null,
        _ => throw Wrong(p, "a text"),
    };

    private static JsonException Wrong(JsonProperty p, string kind) => new($"'{p.Name}' is not {kind}");
}
