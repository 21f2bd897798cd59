using Nokra.Engine.Audio;
using Nokra.Engine.Host;
using Nokra.Engine.Scene;
using Nokra.Engine.Storage;

namespace Nokra.Tests;

/// <summary>
/// The one headless game host of the tests: a content folder (its own, or one given), a data folder
/// (its own, or one given), a seed, a frame rate and an audio backend. <paramref name="setup"/> runs on
/// every host it makes (registering and starting scenes); <see cref="Relaunch"/> ends the run without
/// any notification, as a kill would, and starts a new host on the same data.
/// </summary>
public class TestHost : IDisposable
{
    private readonly TempDir? ownData;
    private readonly IDisposable? ownContent;
    private readonly int? seed;
    private readonly int? fps;
    private readonly Func<IAudioBackend?>? audio;
    private readonly Action<GameHost>? setup;
    private GameHost? host;

    public TestHost(string contentRoot, int? seed = 1, int? fps = 20, Func<IAudioBackend?>? audio = null, string? dataDir = null,
        Action<GameHost>? setup = null, IDisposable? ownContent = null, bool startNow = true)
    {
        ContentDir = contentRoot;
        this.ownContent = ownContent;
        this.seed = seed; this.fps = fps; this.audio = audio; this.setup = setup;
        if (dataDir == null) ownData = new TempDir();
        DataDir = dataDir ?? ownData!.Path;
        if (startNow) host = NewHost();
    }

    /// <summary>A host over a content folder of its own, which it removes with itself.</summary>
    public TestHost(TestContent content, int? seed = 1, int? fps = 20, Func<IAudioBackend?>? audio = null, string? dataDir = null,
        Action<GameHost>? setup = null, bool startNow = true)
        : this(content.Path, seed, fps, audio, dataDir, setup, content, startNow) { }

    public string DataDir { get; }
    public string ContentDir { get; }
    /// <summary>The running game; a host made with <c>startNow: false</c> starts on first use, so
    /// content written before then is seen.</summary>
    public GameHost Host => host ??= NewHost();
    public bool Started => host != null;
    public World World => Host.World;
    public SaveStore Save => Host.Save;
    public SettingsStore Settings => Host.Settings;

    private GameHost NewHost()
    {
        var h = new GameHost(new GameHostOptions { DataDir = DataDir, ContentRoot = ContentDir, Seed = seed, EchoLog = false, Audio = audio?.Invoke() });
        if (fps is int f) h.Clock.TargetFrameRate = f;
        setup?.Invoke(h);
        return h;
    }

    /// <summary>Registers a scene, starts it and runs its first frame.</summary>
    public static void StartScene(GameHost h, string name, Action<World> build)
    {
        h.World.RegisterScene(name, build);
        h.StartScene(name);
        h.Step();
    }

    public void Relaunch()
    {
        host?.Dispose();
        host = NewHost();
    }

    public void Dispose()
    {
        host?.Dispose();
        ownData?.Dispose();
        ownContent?.Dispose();
    }
}
