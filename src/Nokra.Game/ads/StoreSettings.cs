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

    /// <summary>The game's own page, opened by the review button on a desktop, which cannot open a phone
    /// store's address. Set it to the released game's page.</summary>
    public static string DesktopPageAddress { get; set; } = "https://nokra.example/";

    /// <summary>Whether the game runs on a phone with its store app (the review then goes to the store's
    /// address); the desktop build does not.</summary>
    public static bool OnPhone { get; set; }

    /// <summary>The game's number in the other phone store (kept for the record; the desktop never uses it).</summary>
    public static int StoreNumber { get; set; } = 0;
}
