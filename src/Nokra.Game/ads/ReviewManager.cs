using Nokra.Engine.Host;
using Nokra.Game.Audio;

namespace Nokra.Game.Ads;

/// <summary>
/// Sends the player to the game's store page to write a review. On a phone the address is the store
/// prefix followed by the application id (an id that is not a plain package name is refused with a log
/// line, so no setting can smuggle anything else into the address); a desktop cannot open a phone
/// store's address, so there it is the game's own https page, a setting.
/// </summary>
public sealed class ReviewManager : SingletonComponent<ReviewManager>
{
    public int _iosID = StoreSettings.StoreNumber;
    public string _androidID = StoreSettings.ApplicationId;
    public string _addressPrefix = StoreSettings.ReviewAddressPrefix;
    /// <summary>Whether the platform can show its own review sheet inside the app; never on the desktop.</summary>
    public bool _canReviewInApp;
    public bool _onPhone = StoreSettings.OnPhone;
    public string _desktopPage = StoreSettings.DesktopPageAddress;

    public bool CanReviewInApp => _canReviewInApp;

    /// <summary>The store page's address, or null (logged) when the application id is not a plain package name.</summary>
    public string? ReviewAddress()
    {
        if (!IsPackageName(_androidID))
        {
            Log.Error($"Review: the application id '{_androidID}' is not a package name; nothing is opened");
            return null;
        }
        return _addressPrefix + _androidID;
    }

    /// <summary>The game's page for a desktop, or null (logged) when the setting is not an https address.</summary>
    public string? DesktopAddress()
    {
        if (Uri.TryCreate(_desktopPage, UriKind.Absolute, out var uri) && uri.Scheme == Uri.UriSchemeHttps
            && !_desktopPage.Any(c => char.IsWhiteSpace(c) || char.IsControl(c)))
            return _desktopPage;
        Log.Error($"Review: the game's page '{_desktopPage}' is not an https address; nothing is opened");
        return null;
    }

    /// <summary>Opens the store page (a phone) or the game's page (a desktop) with the platform's address
    /// opener; <paramref name="failed"/> runs when nothing could open it.</summary>
    public void RequestReview(Action? failed = null)
    {
        var url = _onPhone ? ReviewAddress() : DesktopAddress();
        var opener = GameHost.Current?.UrlOpener;
        if (url == null || opener == null)
        {
            if (url != null) Log.Warn("Review: no address opener is available");
            failed?.Invoke();
            return;
        }
        opener.Open(url, () => failed?.Invoke());
    }

    /// <summary>A package name: two or more dot-separated parts, each a letter followed by letters,
    /// digits or underscores (ASCII only).</summary>
    public static bool IsPackageName(string? id)
    {
        if (string.IsNullOrEmpty(id)) return false;
        var parts = id.Split('.');
        if (parts.Length < 2) return false;
        foreach (var part in parts)
        {
            if (part.Length == 0 || !char.IsAsciiLetter(part[0])) return false;
            foreach (var c in part)
                if (!(char.IsAsciiLetterOrDigit(c) || c == '_')) return false;
        }
        return true;
    }
}
