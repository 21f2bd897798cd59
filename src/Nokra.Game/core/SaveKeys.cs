namespace Nokra.Game.Core;

/// <summary>Keys of the save store that more than one screen uses.</summary>
public static class SaveKeys
{
    /// <summary>The password of the enciphered "NokraData" file. Every key of that file takes it from here.</summary>
    public const string NokraDataPassword = "wexlid";

    /// <summary>The file that keeps the adventure screen for resuming.</summary>
    public const string NokraDataFile = "NokraData";

    /// <summary>The key prefix of an entry of "NokraData"; the entry's tag follows.</summary>
    public const string NokraDataPrefix = NokraDataFile + "?encrypt=true&password=" + NokraDataPassword + "&tag=";

    /// <summary>The saved adventure screen.</summary>
    public const string NowKey = NokraDataPrefix + "dt_now";
}
