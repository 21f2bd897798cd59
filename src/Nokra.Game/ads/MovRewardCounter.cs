using Nokra.Engine.Ads;
using Nokra.Engine.Host;
using Nokra.Engine.Scene;
using Nokra.Game.Adventure;
using Nokra.Game.Audio;

namespace Nokra.Game.Ads;

/// <summary>
/// Keeps one rewarded video loaded, shows it when the town's film director is taken up on his
/// offer, and when the video service reports the film watched, has the adventure pay. An offer that
/// has been paid is withdrawn for <see cref="OfferPause"/> seconds. One object for the whole run of
/// the app, "MovRewardCounter", across every scene. The service's events arrive on its own thread;
/// every handler's work is handed to the game thread and runs inside a frame.
/// </summary>
public sealed class MovRewardCounter : Behaviour, IMovieReward
{
    public const string NodeName = "MovRewardCounter";
    public const float OfferPause = 500f;

    public int videoPosition { get; set; }
    public bool flag { get; private set; } = true;
    public AdRequest request = null!;
    public string adUnitId = VideoSettings.DefaultAdUnit;
    public IRewardBasedVideoAd rewardBasedVideoAd = null!;

    // whether the service's handlers are attached: once per run of the app (each test host is a run)
    private sealed class Box { public bool value; }
    private static Box HandlersBox => GameHost.Current!.Slot<Box>();
    public static bool rewardBasedEventHandlersSet { get => HandlersBox.value; private set => HandlersBox.value = value; }

    /// <summary>The app's counter, made on the first scene and kept for the rest of the run.</summary>
    public static MovRewardCounter Ensure(World world)
    {
        var existing = world.Roots.FirstOrDefault(r => r.Name == NodeName && !r.IsDestroyed)?.Get<MovRewardCounter>();
        if (existing != null) return existing;
        var n = world.CreateRoot(NodeName);
        n.DontDestroyOnLoad = true;
        return n.Add<MovRewardCounter>();
    }

    private GameHost host = null!;

    protected override void Awake()
    {
        host = GameHost.Current!;
        Node.DontDestroyOnLoad = true;
        flag = true;
        request = new AdRequest.Builder().Build();
        adUnitId = VideoSettings.AdUnitId(host.Settings);
        RegisterHandlers();
        RequestRewardBasedVideo();
    }

    private void RegisterHandlers()
    {
        rewardBasedVideoAd = LocalRewardedVideo.Instance;
        if (rewardBasedEventHandlersSet) return;
        rewardBasedVideoAd.OnAdStarted += (_, _) => OnGameThread(HandleVideoStarted);
        rewardBasedVideoAd.OnAdRewarded += (_, _) => OnGameThread(HandleRewardBasedVideoRewarded);
        rewardBasedVideoAd.OnAdClosed += (_, _) => OnGameThread(HandleRewardBasedVideoClosed);
        rewardBasedVideoAd.OnAdFailedToLoad += (_, _) => { };
        rewardBasedVideoAd.OnAdOpening += (_, _) => { };
        rewardBasedVideoAd.OnAdLoaded += (_, _) => { };
        rewardBasedVideoAd.OnAdLeavingApplication += (_, _) => { };
        rewardBasedEventHandlersSet = true;
    }

    /// <summary>Hands a handler's work from the service's thread to the game thread's next frame.</summary>
    private void OnGameThread(Action work)
    {
        var h = host;
        h.Post(() =>
        {
            if (IsDestroyed) return;
            work();
        });
    }

    public void HandleVideoStarted() => BGM.stop(0);

    public void HandleRewardBasedVideoRewarded()
    {
        if (videoPosition != 0) return;
        var gm = CurrentWorld.FindIncludingInactive("GameManager")?.Components.OfType<IVideoRewardReceiver>().FirstOrDefault();
        if (gm == null) { Log.Warn("A film was watched, but there is no GameManager to pay for it"); return; }
        gm.Reward();
    }

    public void HandleRewardBasedVideoClosed()
    {
        if (!rewardBasedVideoAd.IsLoaded()) RequestRewardBasedVideo();
    }

    public bool IsLoaded => rewardBasedVideoAd.IsLoaded();

    /// <summary>Whether the film is on the screen (it takes the back key then).</summary>
    public bool IsShowing => CurrentWorld.FindIncludingInactive(DirectorFilm.NodeName) != null;

    public bool isMovieRewardAvailable() => IsLoaded && flag;

    public void RequestRewardBasedVideo() => rewardBasedVideoAd.LoadAd(request, adUnitId);

    public void ShowVideo()
    {
        if (!rewardBasedVideoAd.IsLoaded()) RequestRewardBasedVideo();
        rewardBasedVideoAd.Show();
    }

    public void offFlag()
    {
        flag = false;
        Invoke(OnFlag, OfferPause);
    }

    public void OnFlag() => flag = true;
}
