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

    /// <summary>Whether the character window was hidden when the screen was saved (1) or shown (0):
    /// the opening hides it until its end, and a game resumed in between must not show it. Written
    /// with every saved screen, next to it in "NokraData".</summary>
    public const string CharaHiddenKey = NokraDataPrefix + "dt_charaHidden";

    /// <summary>Whether the screen's music was looping (1) or playing once (0) when the screen was
    /// saved, so a resumed track loops exactly when it did before. Written with every saved screen, next
    /// to it in "NokraData"; a saved screen without it (an older save) resumes its music looping.</summary>
    public const string MusicLoopKey = NokraDataPrefix + "dt_bgmLoop";
}
