using System.Text.Json;
using System.Text.Json.Serialization;
using Nokra.Engine.Host;

namespace Nokra.Game.Adventure;

/// <summary>
/// The screen snapshot as JSON: members named and ordered as the fields of <see cref="Now"/> and
/// <see cref="Btn"/>, enumerations as numbers, absent texts as null.
/// </summary>
public static class NowJson
{
    private static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        DefaultIgnoreCondition = JsonIgnoreCondition.Never,
        PropertyNameCaseInsensitive = true,
        Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    public static string ToJson(Now now) => JsonSerializer.Serialize(now, Options);

    /// <summary>Reads a snapshot; null (logged) when the text is not one.</summary>
    public static Now? FromJson(string? json)
    {
        if (string.IsNullOrWhiteSpace(json)) return null;
        try
        {
            var now = JsonSerializer.Deserialize<Now>(json, Options);
            if (now?.btnList != null)
            {
                now.btnList.RemoveAll(b => b == null);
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
}
