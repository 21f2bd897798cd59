using Nokra.Engine.Storage;

namespace Nokra.Game.Ads;

/// <summary>
/// The rewarded video's settings, in the settings store: the ad unit the game asks for, and a switch
/// that makes every load fail (the film director then stays away from the town).
/// </summary>
public static class VideoSettings
{
    public const string AdUnitKey = "videoAdUnit";
    public const string DefaultAdUnit = "nokra-director-film";
    /// <summary>1: no video ever loads.</summary>
    public const string NoFillKey = "videoNoFill";

    public static string AdUnitId(SettingsStore s)
    {
        var id = s.GetString(AdUnitKey);
        return string.IsNullOrEmpty(id) ? DefaultAdUnit : id;
    }

    public static bool LoadsFail(SettingsStore s) => s.GetInt(NoFillKey) == 1;
}
