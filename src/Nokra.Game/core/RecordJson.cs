using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;
using Nokra.Engine.Host;
using Nokra.Engine.Storage;

namespace Nokra.Game.Core;

/// <summary>
/// The JSON form of the records kept in the save store (weapons, armour, item lists): members named as
/// the records' fields, in field order, every member written, enumerations as integers, Japanese text
/// kept readable.
/// </summary>
public static class RecordJson
{
    public static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        DefaultIgnoreCondition = JsonIgnoreCondition.Never,
        PropertyNameCaseInsensitive = true,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    public static string ToJson<T>(T value) => JsonSerializer.Serialize(value, Options);

    /// <summary>Parses a record; null when the text is not one of that kind.</summary>
    public static T? Parse<T>(string? json) where T : class
    {
        if (string.IsNullOrWhiteSpace(json)) return null;
        try { return Repair(JsonSerializer.Deserialize<T>(json, Options)); }
        catch (JsonException) { return null; }
        catch (NotSupportedException) { return null; }
    }

    /// <summary>
    /// Reads the record stored under a key. Null when the key is absent. A stored text that is not a record of
    /// that kind is logged and moved to the key "&lt;key&gt;.corrupt-&lt;UTC time&gt;", so that no later write
    /// loses it, and the key then counts as absent.
    /// </summary>
    public static T? Load<T>(string key) where T : class => SaveStore.Current.ReadRecord(key, Parse<T>);

    /// <summary>A record read inside another one, with its missing members filled in as <see cref="Parse"/> does.</summary>
    public static T? Repaired<T>(T? value) where T : class => Repair(value);

    // Records written by hand or by older builds may lack members; absent texts and parts become empty.
    private static T? Repair<T>(T? value)
    {
        switch (value)
        {
            case Weapon w: Repair(w); break;
            case Armor a: Repair(a); break;
            case Item i: Repair(i); break;
            case List<Weapon> lw: lw.RemoveAll(x => x == null); lw.ForEach(Repair); break;
            case List<Armor> la: la.RemoveAll(x => x == null); la.ForEach(Repair); break;
            case List<Item> li: li.RemoveAll(x => x == null); li.ForEach(Repair); break;
        }
        return value;
    }

    private static void Repair(Weapon w) { w.weaponBase ??= new WeaponBase(); w.weaponBase.Name ??= ""; }
    private static void Repair(Armor a) { a.Base ??= new ArmorBase(); a.Base.Name ??= ""; a.BONUS_NAME ??= ""; }
    private static void Repair(Item i) { i.id ??= ""; i.Name ??= ""; i.explainText ??= ""; }
}

/// <summary>Integer reads of the save store as the game layers do them.</summary>
internal static class SavedInt
{
    /// <summary>The stored integer; when the key is missing, the default is stored and returned.</summary>
    public static int ReadOrInit(string key, int dflt = 0)
    {
        var store = SaveStore.Current;
        if (store.TryRead<int>(key, out var v)) return v;
        store.Save(dflt, key);
        return dflt;
    }

    /// <summary>The stored text; when the key is missing, the default is stored and returned.</summary>
    public static string ReadOrInit(string key, string dflt)
    {
        var store = SaveStore.Current;
        if (store.TryRead<string>(key, out var v)) return v;
        store.Save(dflt, key);
        return dflt;
    }

    /// <summary>The stored integer, or 0 when the key is missing (nothing is written).</summary>
    public static int ReadOrZero(string key)
    {
        return SaveStore.Current.TryRead<int>(key, out var v) ? v : 0;
    }

    /// <summary>a + b without wrapping round at the ends of the integer range.</summary>
    public static int Add(int a, int b) => (int)Math.Clamp((long)a + b, int.MinValue, int.MaxValue);

    /// <summary>The sum of the values, saturating at the ends of the integer range.</summary>
    public static int Sum(IEnumerable<int> values) => values.Aggregate(0, Add);
}
