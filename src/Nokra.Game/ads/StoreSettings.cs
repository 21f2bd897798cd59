namespace Nokra.Game.Ads;

/// <summary>
/// Where the game's store page is. The review button sends the player to
/// <see cref="ReviewAddressPrefix"/> followed by <see cref="ApplicationId"/>.
/// </summary>
public static class StoreSettings
{
    /// <summary>The store's address for an application's page, without the application id.</summary>
    public static string ReviewAddressPrefix { get; set; } = "market://details?id=";

    /// <summary>The game's application id in the store (a package name such as "jp.example.game").</summary>
    public static string ApplicationId { get; set; } = "jp.nokra.adventure";

    /// <summary>The game's number in the other phone store (kept for the record; the desktop never uses it).</summary>
    public static int StoreNumber { get; set; } = 0;
}
