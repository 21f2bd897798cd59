using System.Collections.Concurrent;
using Nokra.Engine.Ads;
using Nokra.Engine.Host;
using Nokra.Engine.Scene;

namespace Nokra.Game.Ads;

/// <summary>
/// The rewarded video of the desktop game: no ad network, nothing leaves the machine. A "loaded"
/// video is the legendary film director's own short film (<see cref="DirectorFilm"/>), ready
/// <see cref="LoadSeconds"/> of game time after a load is asked for (or failing then, when the
/// settings say so). Showing it plays the film over everything; watched for its
/// <see cref="DirectorFilm.Seconds"/> it reports the reward, then the close; closed early it reports
/// only the close. Its events are raised on the service's own thread, as a phone's video service
/// raises them; a handler hands its work to the game thread.
/// </summary>
public sealed class LocalRewardedVideo : IRewardBasedVideoAd
{
    public const float LoadSeconds = 2f;
    public const string ServiceNode = "LocalVideoService";

    /// <summary>The rewarded-video service of the running game (one per app run).</summary>
    public static IRewardBasedVideoAd Instance => For(GameHost.Current ?? throw new InvalidOperationException("no game host"));

    public static LocalRewardedVideo For(GameHost host) => host.Slot(h => new LocalRewardedVideo(h));

    private readonly GameHost host;
    private float? loadingFor;
    private bool loaded;
    private DirectorFilm? showing;

    private LocalRewardedVideo(GameHost host) { this.host = host; }

    /// <summary>Set by a test host: every load fails, whatever the settings say.</summary>
    public bool NeverFills { get; set; }

    public event EventHandler<EventArgs>? OnAdLoaded;
    public event EventHandler<AdFailedToLoadEventArgs>? OnAdFailedToLoad;
    public event EventHandler<EventArgs>? OnAdOpening;
    public event EventHandler<EventArgs>? OnAdStarted;
    public event EventHandler<Reward>? OnAdRewarded;
    public event EventHandler<EventArgs>? OnAdClosed;
    /// <summary>The film never sends the player out of the game: this event is never raised.</summary>
    public event EventHandler<EventArgs>? OnAdLeavingApplication { add { } remove { } }

    public bool IsLoaded() => loaded;

    /// <summary>Whether the film is on the screen now.</summary>
    public bool IsShowing => showing != null;

    /// <summary>The ad unit of the last load.</summary>
    public string AdUnit { get; private set; } = "";

    public void LoadAd(AdRequest request, string adUnitId)
    {
        AdUnit = adUnitId;
        if (loaded || loadingFor != null || showing != null) return;
        loadingFor = 0;
        Service();
    }

    public void Show()
    {
        if (!loaded || showing != null) return;
        loaded = false;
        showing = DirectorFilm.Open(host.World, this);
        Raise(OnAdOpening, EventArgs.Empty);
        Raise(OnAdStarted, EventArgs.Empty);
    }

    /// <summary>The film ran to its end: the reward, then the close.</summary>
    internal void Finished()
    {
        showing = null;
        Raise(OnAdRewarded, new Reward { Type = "film", Amount = 1 });
        Raise(OnAdClosed, EventArgs.Empty);
    }

    /// <summary>The film was closed before its end: only the close.</summary>
    internal void ClosedEarly()
    {
        showing = null;
        Raise(OnAdClosed, EventArgs.Empty);
    }

    /// <summary>One frame of the service on the game thread: a load in progress counts game time.</summary>
    internal void Tick(float dt)
    {
        if (loadingFor is not float t) return;
        t += dt;
        if (t + 1e-4f < LoadSeconds) { loadingFor = t; return; }
        loadingFor = null;
        if (NeverFills || VideoSettings.LoadsFail(host.Settings))
        {
            Log.Info("The film director has no film to show today (no video loaded)");
            Raise(OnAdFailedToLoad, new AdFailedToLoadEventArgs { Message = "No fill" });
            return;
        }
        loaded = true;
        Raise(OnAdLoaded, EventArgs.Empty);
    }

    /// <summary>The survivor object whose frames drive the loading.</summary>
    private void Service()
    {
        var world = host.World;
        if (world.FindIncludingInactive(ServiceNode) is { IsDestroyed: false }) return;
        var n = world.CreateRoot(ServiceNode);
        n.DontDestroyOnLoad = true;
        n.Add(new VideoServiceClock { Video = this });
    }

    private void Raise<T>(EventHandler<T>? handler, T args) where T : EventArgs
    {
        if (handler == null) return;
        ServiceThread.Run(() => handler(this, args));
        // the game goes on once the service's thread has handled it (its work is posted to the next
        // frame), so the next frame sees the event however busy that thread is: the same seed plays
        // the same way on a loaded machine
        if (Environment.CurrentManagedThreadId != ServiceThread.ThreadId) ServiceThread.WaitIdle();
    }

    /// <summary>The service's own thread: events are raised there one after another, in order.</summary>
    public static class ServiceThread
    {
        private static readonly BlockingCollection<Action> queue = new();
        private static int pending;
        private static readonly object idle = new();

        static ServiceThread()
        {
            var t = new Thread(Loop) { IsBackground = true, Name = "video service" };
            t.Start();
        }

        public static int ThreadId { get; private set; }

        internal static void Run(Action a)
        {
            Interlocked.Increment(ref pending);
            queue.Add(a);
        }

        private static void Loop()
        {
            ThreadId = Environment.CurrentManagedThreadId;
            foreach (var a in queue.GetConsumingEnumerable())
            {
                try { a(); }
                catch (Exception e) { Log.Error($"A rewarded-video handler failed: {e}"); }
                finally
                {
                    lock (idle)
                    {
                        Interlocked.Decrement(ref pending);
                        Monitor.PulseAll(idle);
                    }
                }
            }
        }

        /// <summary>Waits until every event raised so far has been handled (for tests and scripted runs).</summary>
        public static void WaitIdle(int timeoutMs = 5000)
        {
            var end = Environment.TickCount64 + timeoutMs;
            lock (idle)
                while (Volatile.Read(ref pending) > 0)
                {
                    var left = end - Environment.TickCount64;
                    if (left <= 0) return;
                    Monitor.Wait(idle, (int)left);
                }
        }
    }
}

/// <summary>Drives the local video service's loading from the game's frames.</summary>
internal sealed class VideoServiceClock : Behaviour
{
    public LocalRewardedVideo Video = null!;
    private bool paused;
    protected override void Update() { if (!paused) Video.Tick(CurrentWorld.Clock.DeltaTime); }
    protected override void OnApplicationPause(bool p) => paused = p;
}
