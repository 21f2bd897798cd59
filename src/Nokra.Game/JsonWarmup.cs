using System.Text.Json;
using Nokra.Engine.Content;
using Nokra.Game.Battle;
using Nokra.Game.Core;

namespace Nokra.Game;

/// <summary>
/// The JSON reader and writer learn each kind of record the first time they meet it, which costs tens of
/// milliseconds at start (the title's first-launch gift reads a weapon template and stores a weapon). The
/// window's start of a first launch runs this on a spare core first, so the gift and the first screens
/// find them ready. It touches no store and no file.
/// </summary>
public static class JsonWarmup
{
    /// <summary>Whether the title is still to give the first launch's gift (no life has been started).</summary>
    public static bool FirstLaunch(Nokra.Engine.Storage.SettingsStore settings) => settings.GetInt(SettingKeys.RunTimes) <= 0;

    public static void Run()
    {
        try
        {
            // what the title's first step uses first (the gift: a weapon template read, a weapon stored),
            // then the other records kept in the save store, both ways, and the templates of the first screens
            Read<WeaponInfo>();
            RoundTrip(new Weapon(), RecordJson.Options);
            RoundTrip(new Armor(), RecordJson.Options);
            RoundTrip(new List<Item> { new() }, RecordJson.Options);
            Read<ArmorInfo>();
            Read<ItemInfo>();
            Read<JobInfo>();
            Read<SkillInfo>();
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException or ArgumentException)
        {
            // only time is lost: the first real use learns the record itself, and reports what is wrong with it
        }
    }

    private static void RoundTrip<T>(T value, JsonSerializerOptions options)
        => JsonSerializer.Deserialize<T>(JsonSerializer.Serialize(value, options), options);

    private static void Read<T>() where T : class, new()
        => JsonSerializer.Deserialize<T>(JsonSerializer.Serialize(new T(), ContentStore.JsonOptions), ContentStore.JsonOptions);
}
