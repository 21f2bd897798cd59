using Nokra.Engine.Host;
using Nokra.Game.Audio;

namespace Nokra.Game.Ads;

/// <summary>
/// Sends the player to the game's store page to write a review. The address is the store prefix
/// followed by the application id; an id that is not a plain package name is refused with a log
/// line, so no setting can smuggle anything else into the address handed to the desktop.
/// </summary>
public sealed class ReviewManager : SingletonComponent<ReviewManager>
{
    public int _iosID = StoreSettings.StoreNumber;
    public string _androidID = StoreSettings.ApplicationId;
    public string _addressPrefix = StoreSettings.ReviewAddressPrefix;
    /// <summary>Whether the platform can show its own review sheet inside the app; never on the desktop.</summary>
    public bool _canReviewInApp;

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

    /// <summary>Opens the store page with the platform's address opener.</summary>
    public void RequestReview()
    {
        var url = ReviewAddress();
        if (url == null) return;
        var opener = GameHost.Current?.UrlOpener;
        if (opener == null)
        {
            Log.Warn("Review: no address opener is available");
            return;
        }
        opener.Open(url);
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
