using System.Numerics;
using Nokra.Engine.Audio;
using Nokra.Engine.Content;
using Nokra.Engine.Scene;
using Nokra.Engine.Storage;
using Nokra.Engine.Ui;

namespace Nokra.Engine.Host;

public sealed class GameHostOptions
{
    /// <summary>Folder of the save and settings files.</summary>
    public required string DataDir { get; init; }
    /// <summary>The story pack's root folder.</summary>
    public required string ContentRoot { get; init; }
    public int? Seed { get; init; }
    public IAudioBackend? Audio { get; init; }
    public IUrlOpener? UrlOpener { get; init; }
    /// <summary>Copy log lines to standard error as well as keeping them.</summary>
    public bool EchoLog { get; init; } = true;
    /// <summary>Where log lines go besides the host's record (a log file, the terminal); when set, the
    /// lines are not echoed to standard error as well.</summary>
    public Action<LogLevel, string>? LogSink { get; init; }
}

/// <summary>
/// Runs the game: the clock, the frame loop, the tap and key queues, the stores, the content and the
/// audio backend. Headless unless a window drives it (the window calls <see cref="Step(double)"/> with
/// real time and draws after each frame). The host of the running thread is <see cref="Current"/>.
/// </summary>
public sealed class GameHost : IDisposable
{
    [ThreadStatic] private static GameHost? current;
    public static GameHost? Current => current;

    private readonly Queue<Vector2> taps = new();
    private readonly Queue<Key> keys = new();
    private readonly Queue<Action> fromOtherThreads = new();
    private readonly Dictionary<string, AudioClip?> clips = new(StringComparer.OrdinalIgnoreCase);
    private readonly List<(LogLevel level, string text)> log = new();
    private readonly bool echoLog;

    public GameHost(GameHostOptions options)
    {
        current = this;
        echoLog = options.EchoLog;
        Options = options;
        Clock = new Clock();
        World = new World(Clock);
        Random = new GameRandom(options.Seed);
        Audio = options.Audio ?? new SilentAudioBackend();
        UrlOpener = options.UrlOpener ?? new RecordingUrlOpener();
        // a folder that cannot be made is a disk that takes no writes: the game runs from memory
        try { Directory.CreateDirectory(options.DataDir); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Error($"The data folder cannot be made: {e.Message}"); }
        Content = new ContentStore(options.ContentRoot);
        Content.Changed += ForgetAudio;
        // a commit the last run was writing when it stopped is finished before anything reads the stores
        Journal = new StoreJournal(options.DataDir);
        Save = new SaveStore(options.DataDir, Journal);
        Settings = new SettingsStore(options.DataDir, Journal);
    }

    public GameHostOptions Options { get; }
    /// <summary>What text is measured with: the window's font once a window is attached, a stand-in before.</summary>
    public Nokra.Engine.Ui.ITextMeasurer TextMeasurer { get; set; } = new Nokra.Engine.Ui.StandInMeasurer();
    public Clock Clock { get; }
    public World World { get; }
    public GameRandom Random { get; }
    public IAudioBackend Audio { get; set; }
    /// <summary>The player's music and effect volumes, beneath every source.</summary>
    public Nokra.Engine.Audio.AudioMix Mix { get; } = new();
    public IUrlOpener UrlOpener { get; set; }
    public ContentStore Content { get; }
    public StoreJournal Journal { get; }
    public SaveStore Save { get; }
    public SettingsStore Settings { get; }
    public bool Paused { get; private set; }
    /// <summary>Whether several taps within one frame are all delivered (on by default). Off, only the
    /// first tap of a frame counts, as a touch screen tracking a single finger would.</summary>
    public bool MultiTouchEnabled { get; set; } = true;
    public bool QuitRequested { get; private set; }
    internal HashSet<Key> KeysThisFrame { get; } = new();

    /// <summary>Makes this host the current one of the calling thread.</summary>
    public void MakeCurrent() => current = this;

    /// <summary>Runs work on a thread of its own with this host as its current one (its log lines
    /// reach this host), without holding the host on that thread afterwards.</summary>
    public Task InBackground(Action work) => Task.Run(() =>
    {
        var was = current;
        current = this;
        try { work(); }
        finally { current = was; }
    });

    // ---- per-game state ----

    private readonly Dictionary<Type, object> slots = new();

    /// <summary>This game's one <typeparamref name="T"/>, made on first use: state that lives as long as
    /// the game and that two games running side by side (on two threads) each have their own of.</summary>
    public T Slot<T>() where T : class, new() => Slot(static _ => new T());

    /// <summary>This game's one <typeparamref name="T"/>, made from the host on first use.</summary>
    public T Slot<T>(Func<GameHost, T> make) where T : class
    {
        lock (slots)
        {
            if (slots.TryGetValue(typeof(T), out var o)) return (T)o;
        }
        // made outside the lock: making one may take another slot, or read the content for a while
        var made = make(this);
        lock (slots)
        {
            if (slots.TryGetValue(typeof(T), out var o)) return (T)o;
            slots[typeof(T)] = made;
            return made;
        }
    }

    // ---- log ----

    public IReadOnlyList<(LogLevel level, string text)> LogLines { get { lock (log) return log.ToList(); } }
    public bool LogContains(string fragment) => LogLines.Any(l => l.text.Contains(fragment, StringComparison.Ordinal));

    internal void RecordLog(LogLevel level, string text)
    {
        lock (log) log.Add((level, text));
        if (Options.LogSink is { } sink) sink(level, text);
        else if (echoLog) Console.Error.WriteLine(Log.Format(level, text));
    }

    // ---- input ----

    /// <summary>Queues a tap at a canvas point (540 × 960), delivered at the next frame's start.</summary>
    public void Tap(Vector2 canvasPoint) { PointerUses++; taps.Enqueue(canvasPoint); }

    /// <summary>How often the pointer was used (moved, pressed, a tap queued): the keyboard's focus
    /// ring hides when this changes.</summary>
    public int PointerUses { get; private set; }

    /// <summary>The window's pointer moved or was pressed.</summary>
    public void NotePointer() => PointerUses++;

    /// <summary>Queues a tap at the centre of a node.</summary>
    public void Tap(Node node)
    {
        var (min, max) = node.WorldBounds;
        Tap((min + max) / 2);
    }

    public void PressKey(Key key) => keys.Enqueue(key);

    /// <summary>Runs an action on the game thread at the next frame (for callbacks from other threads).</summary>
    public void Post(Action action) { lock (fromOtherThreads) fromOtherThreads.Enqueue(action); }

    // ---- app notifications ----

    public void Pause()
    {
        if (Paused) return;
        Paused = true;
        MakeCurrent();
        Journal.Run(() => World.BroadcastPause(true));
        Save.Flush();
        Settings.Flush();
    }

    public void Resume()
    {
        if (!Paused) return;
        Paused = false;
        MakeCurrent();
        World.BroadcastPause(false);
    }

    /// <summary>The app's quit: every behaviour hears it, then the stores are flushed to the device.</summary>
    public void Quit()
    {
        MakeCurrent();
        Journal.Run(World.BroadcastQuit);
        Save.Flush();
        Settings.Flush();
        QuitRequested = true;
    }

    /// <summary>Asks the app to end (a quit button); the window or runner then calls <see cref="Quit"/>.</summary>
    public event Action? ExitRequested;
    public void RequestExit() => ExitRequested?.Invoke();

    // ---- frames ----

    /// <summary>One headless frame: exactly 1 ÷ target frame rate of game time.</summary>
    public void Step() { MakeCurrent(); Clock.AdvanceFrame(); RunFrame(); }

    /// <summary>One real-time frame that lasted the given seconds.</summary>
    public void Step(double seconds) { MakeCurrent(); Clock.AdvanceFrame(seconds); RunFrame(); }

    public void RunFrames(int n) { for (int i = 0; i < n; i++) Step(); }

    /// <summary>Runs headless frames until the given game time has passed.</summary>
    public void RunSeconds(double seconds)
    {
        var end = Clock.Time + seconds - 1e-9;
        while (Clock.Time < end) Step();
    }

    /// <summary>Whether a frame is running on the game thread right now (what is posted from other
    /// threads runs inside one).</summary>
    public bool InFrame { get; private set; }

    /// <summary>One frame's work. Whatever it writes to the stores is one commit: a tap that pays and the
    /// screen it leads to, the blow that ends a fight and the fight's rewards, land together or not at all
    /// (a frame that throws writes nothing).</summary>
    private void RunFrame()
    {
        InFrame = true;
        try
        {
            using (var commit = Journal.Begin())
            {
                RunFrameSteps();
                commit.Complete();
            }
            Audio.Update(Clock.DeltaTime);
        }
        finally { InFrame = false; }
    }

    private void RunFrameSteps()
    {
        Action[] posted;
        lock (fromOtherThreads) { posted = fromOtherThreads.ToArray(); fromOtherThreads.Clear(); }
        foreach (var a in posted) a();

        // a scene's behaviours start before any input reaches them: a tap in the very first frame of a
        // screen meets the screen its Start has set up. What those starts make waits for the next frame.
        World.StartNew();
        var beforeTaps = World.JoinedCount;
        KeysThisFrame.Clear();
        while (keys.Count > 0) KeysThisFrame.Add(keys.Dequeue());
        var delivered = 0;
        while (taps.Count > 0)
        {
            var p = taps.Dequeue();
            // with multi-touch off, taps that arrive together count as one finger: the first
            if (!MultiTouchEnabled && delivered > 0) continue;
            delivered++;
            var b = UiTree.HitButton(World, p);
            if (b != null && b.IsInteractableInHierarchy) b.Click();
        }

        // what the taps made starts in this frame, as it always has
        World.StartNew(joinedAfter: beforeTaps);
        World.UpdateAll();
        World.Scheduler.RunDue();
        World.Tweens.Step();
        World.RunDestroys();
        World.RunPendingSceneLoad();
    }

    /// <summary>Loads a scene now (the app's start).</summary>
    public void StartScene(string name) { MakeCurrent(); World.LoadSceneNow(name); }

    /// <summary>A sound by resource path, cached per run; missing files are logged once and give null.</summary>
    /// <summary>Drops a sound the content store saw change, so the next use reads it again.</summary>
    private void ForgetAudio(string resourcePath)
    {
        foreach (var key in clips.Keys.Where(k => ContentStore.Normalise(k) == resourcePath).ToList()) clips.Remove(key);
    }

    public AudioClip? LoadAudio(string path)
    {
        if (clips.TryGetValue(path, out var c)) return c;
        var file = Content.Resolve(path, ContentStore.SoundExtensions);
        if (file == null)
        {
            Content.ReportMissingOnce(path, "sound");
            clips[path] = null;
            return null;
        }
        c = Audio.Load(ContentStore.AssetName(path), file);
        if (c == null) Log.Warn($"Cannot play sound file {file}");
        clips[path] = c;
        return c;
    }

    public void Dispose()
    {
        MakeCurrent();
        World.DestroyAll();
        Save.Flush();
        Settings.Flush();
        Save.Dispose();
        Settings.Dispose();
        Audio.Shutdown();
        Disposed?.Invoke();
        if (current == this) current = null;
    }

    /// <summary>Raised when the host has written its stores and ends (what the app set up beside it, a
    /// log file say, closes then).</summary>
    public event Action? Disposed;
}
