namespace Nokra.Engine.Ads;

/// <summary>What a rewarded-video load asks for. The game asks for nothing in particular.</summary>
public sealed class AdRequest
{
    private AdRequest() { }

    public sealed class Builder
    {
        public AdRequest Build() => new();
    }
}

/// <summary>What a watched video pays, as the video service reports it.</summary>
public sealed class Reward : EventArgs
{
    public string Type { get; init; } = "";
    public double Amount { get; init; }
}

public sealed class AdFailedToLoadEventArgs : EventArgs
{
    public string Message { get; init; } = "";
}

/// <summary>
/// A rewarded-video service: one video is loaded at a time, shown on request, and the service
/// reports what happens through its events. Like a video service of a phone, it may raise its
/// events on a thread of its own: a handler that touches the game must hand its work to the game
/// thread (<see cref="Host.GameHost.Post"/>).
/// </summary>
public interface IRewardBasedVideoAd
{
    event EventHandler<EventArgs>? OnAdLoaded;
    event EventHandler<AdFailedToLoadEventArgs>? OnAdFailedToLoad;
    event EventHandler<EventArgs>? OnAdOpening;
    event EventHandler<EventArgs>? OnAdStarted;
    event EventHandler<Reward>? OnAdRewarded;
    event EventHandler<EventArgs>? OnAdClosed;
    event EventHandler<EventArgs>? OnAdLeavingApplication;

    /// <summary>Starts loading a video for the ad unit; call on the game thread.</summary>
    void LoadAd(AdRequest request, string adUnitId);
    bool IsLoaded();
    /// <summary>Shows the loaded video; nothing happens when none is loaded. Call on the game thread.</summary>
    void Show();
}
