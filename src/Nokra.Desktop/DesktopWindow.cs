using System.Numerics;
using Nokra.Desktop.Audio;
using Nokra.Desktop.Fonts;
using Nokra.Desktop.Interaction;
using Nokra.Desktop.Rendering;
using Nokra.Engine.Host;
using Nokra.Engine.Audio;
using Nokra.Engine.Ui;
using Raylib_cs;

namespace Nokra.Desktop;

/// <summary>
/// The game's window: runs the host's frames at the scenes' frame-rate target, draws them, and turns
/// the mouse, touch and keyboard into taps and keys. Closing the window is the app's quit; minimising
/// it or leaving it sends the app to the background (paused, no frames, the clock stopped).
/// </summary>
public sealed class DesktopWindow
{
    public const string Title = "Nokra";

    private readonly GameHost host;
    private readonly FontFile font;
    private readonly DesktopOptions options;

    public DesktopWindow(GameHost host, FontFile font, DesktopOptions options)
    {
        this.host = host; this.font = font; this.options = options;
    }

    /// <summary>Opens the window (at the asked size; fitted to the monitor later).</summary>
    public static void OpenWindow(DesktopOptions options)
    {
        windowProblem = DisplayCheck.Problem();
        if (windowProblem != null) return;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        var (w, h) = options.Window ?? ((int)Canvas.Width, (int)Canvas.Height);
        StartTrace.Mark("init window");
        Raylib.InitWindow(w, h, Title);
        StartTrace.Mark("window initialised");
        DisplayCheck.Release();
        SetIcon();
    }

    /// <summary>The icon file beside the program (tools/release/icon.py draws it).</summary>
    public const string IconFile = "nokra.png";

    /// <summary>The window's icon (the task bar's, the window list's); a missing file leaves the system's own.</summary>
    private static void SetIcon()
    {
        var path = Path.Combine(AppContext.BaseDirectory, IconFile);
        if (!File.Exists(path) || !Raylib.IsWindowReady()) return;
        var icon = Raylib.LoadImage(path);
        if (icon.Width == 0) { Log.Warn($"The window's icon {path} could not be read"); return; }
        Raylib.ImageFormat(ref icon, PixelFormat.UncompressedR8G8B8A8);
        Raylib.SetWindowIcon(icon);
        Raylib.UnloadImage(icon);
    }

    private static string? windowProblem;

    public static void CloseWindow()
    {
        if (windowProblem != null) return;
        if (Raylib.IsWindowReady()) Raylib.CloseWindow();
    }

    /// <summary>Readies the game beside the window's start: the sound device (first: a scene may start
    /// its music as it is built), the first scene, and the text code warmed up for the first frame.</summary>
    public static void Ready(GameHost host, FontFile font, DesktopOptions options, string scene)
    {
        host.Clock.RealTime = options.Screenshot == null && options.Script == null;
        StartTrace.Mark("ready");
        OpenAudio(host);
        StartTrace.Mark("audio open");
        // screens that fit their texts measure them with the font the window draws with
        var measure = new FontMeasurer(font);
        host.TextMeasurer = measure;
        StartTrace.Mark("measurer");
        host.StartScene(scene);
        StartTrace.Mark("scene started");
        // the pictures the first frame shows are read from their files beside the rest, from now
        var decoder = new PictureDecoder();
        decoder.Start(host.World, host.Content);
        earlyPictures = decoder;
        if (options.Script == null)
        {
            // the first frame's step runs here too, while the window is still opening (no input can have
            // come yet): the first frame then only draws. A script counts its frames from the window's first.
            try
            {
                if (host.Clock.RealTime) host.Step(0); else host.Step();
            }
            catch (Exception e)
            {
                Log.Error($"A frame failed: {e}");
            }
            steppedAhead = host;
            StartTrace.Mark("first step done");
        }
        // and those the first step brought
        decoder.Start(host.World, host.Content);
        Prewarm.Run(host.World, measure);
        StartTrace.Mark("prewarmed");
    }

    // what Ready did ahead for the window about to play (handed over once)
    private static GameHost? steppedAhead;
    private static PictureDecoder? earlyPictures;

    /// <summary>Plays until the player closes the window (or the frames asked for have run); the exit code.</summary>
    public int Run() => Open(Loop);

    private bool fullScreen;

    /// <summary>Goes to full screen or back to the window when the player's setting asks; true when it changed.</summary>
    private bool ApplyScreenMode()
    {
        bool want = Nokra.Game.PlayerSettings.FullScreen(host.Settings);
        if (want == fullScreen) return false;
        Raylib.ToggleBorderlessWindowed();
        fullScreen = want;
        return true;
    }

    /// <summary>The window's size and place from the last run, when they still fit a monitor.</summary>
    private bool RestoreWindow()
    {
        if (Nokra.Game.PlayerSettings.Window(host.Settings) is not var (x, y, w, h)) return false;
        Raylib.SetWindowSize(w, h);
        // a place off every monitor (one unplugged since) is not restored: the window is centred instead
        int m = Raylib.GetCurrentMonitor();
        var pos = Raylib.GetMonitorPosition(m);
        int mw = Raylib.GetMonitorWidth(m), mh = Raylib.GetMonitorHeight(m);
        bool onScreen = x + w > pos.X + 40 && x < pos.X + mw - 40 && y >= pos.Y - 10 && y < pos.Y + mh - 40;
        if (onScreen) Raylib.SetWindowPosition(x, y);
        else Raylib.SetWindowPosition((int)pos.X + Math.Max(0, (mw - w) / 2), (int)pos.Y + Math.Max(0, (mh - h) / 2));
        return true;
    }

    /// <summary>Keeps the window's size and place for the next run (not when the command line gave the size,
    /// nor in full screen).</summary>
    private void RememberWindow()
    {
        if (options.Window != null || fullScreen || !Raylib.IsWindowReady()) return;
        var p = Raylib.GetWindowPosition();
        Nokra.Game.PlayerSettings.KeepWindow(host.Settings, (int)p.X, (int)p.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
    }

    private static void FitToMonitor()
    {
        int m = Raylib.GetCurrentMonitor();
        int mw = Raylib.GetMonitorWidth(m), mh = Raylib.GetMonitorHeight(m);
        var (w, h) = Letterbox.StartSize(mw, mh);
        Raylib.SetWindowSize(w, h);
        var pos = Raylib.GetMonitorPosition(m);
        Raylib.SetWindowPosition((int)pos.X + (mw - w) / 2, (int)pos.Y + Math.Max(0, (mh - h) / 2));
    }

    private static Task? audioOpening;
    private static RaylibAudioBackend? openedAudio;

    /// <summary>Starts opening the sound device beside the rest of the start (a sound server may take a
    /// while to answer); <see cref="Ready"/> takes what it opened.</summary>
    public static void StartAudio(GameHost host) => audioOpening = host.InBackground(() => openedAudio = RaylibAudioBackend.TryOpen());

    private static void OpenAudio(GameHost host)
    {
        if (audioOpening == null) StartAudio(host);
        try { audioOpening!.Wait(); }
        catch (AggregateException e) { Log.Error($"Opening the sound device failed: {e.InnerException}"); }
        audioOpening = null;
        var backend = openedAudio;
        openedAudio = null;
        if (backend != null) host.Audio = backend;
        else
        {
            host.Audio = new SilentAudioBackend();
            Log.Info("No audio device could be opened: the game runs silently");
        }
    }

    private TextureCache textures = null!;
    private GlyphCache glyphs = null!;
    private Renderer renderer = null!;
    private WindowPresenter presenter = null!;
    private PointerRouter pointer = null!;
    private readonly InputQueue input = new();
    private readonly List<Key> polledKeys = new();
    private bool toggleFullscreen, closeAsked, keepFrame;
    private double nextFrameAt;
    private int fps;
    private bool exitAsked;
    private bool storyRead;
    private int failures;
    private bool resumed;
    private readonly HashSet<string> drawFaults = new();
    private readonly FrameCollector collector = new();

    /// <summary>Plays a script of taps and checks in the window instead of the player; each of its
    /// frames is drawn, and its screenshots are pictures of the window.</summary>
    public int RunScript(string scriptPath, TextWriter output)
        => Open(() =>
        {
            return Nokra.Game.Scripting.ScriptRunner.Run(host, scriptPath, output,
                screenshot: file => Frame(fixedStep: true, screenshot: file, advance: false),
                frame: () => Frame(fixedStep: true, screenshot: null));
        });

    private int Open(Func<int> play)
    {
        host.MakeCurrent();
        if (windowProblem != null || !Raylib.IsWindowReady())
        {
            Console.Error.WriteLine($"Cannot open a window: {windowProblem ?? "the graphics did not start"}.");
            return 4;
        }
        try
        {
            if (options.Window == null && !RestoreWindow()) FitToMonitor();
            ApplyScreenMode();
            Raylib.SetExitKey(KeyboardKey.Null);
            Raylib.SetWindowMinSize(135, 240);
            var early = earlyPictures;
            earlyPictures = null;
            using (textures = new TextureCache(host.Content, early))
            using (glyphs = new GlyphCache(font))
            using (renderer = new Renderer(textures, glyphs))
            {
                presenter = WindowPresenter.ForCurrentWindow();
                renderer.BackBufferKept = presenter.KeepsBackBuffer;
                pointer = new PointerRouter(host);
                host.ExitRequested += () => exitAsked = true;
                host.Clock.VSync = false;
                // the loop paces itself, polling the input between frames (raylib would wait blind)
                Raylib.SetTargetFPS(0);
                StartTrace.Mark("caches");
                var code = play();
                if (Environment.GetEnvironmentVariable("NOKRA_REPORT_FRAMES") == "1")
                {
                    var (full, partial, copied, mended, covered, skipped) = renderer.FrameCounts;
                    Console.Error.WriteLine($"frames: {full} drawn in full, {partial} over kept layers, {copied} copied whole, {mended} mended where they changed, {skipped} left as shown, " +
                                            $"{covered} of the mended ones under a cover drawn over them; " +
                                            $"glyph pages {glyphs.PeakBytes / 1048576.0:F1} MiB at most, {glyphs.AtlasCount} sizes at the end");
                }
                return code;
            }
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    /// <summary>NOKRA_REPORT_FIRST_FRAME=1: the time and CPU to the first frame on the error output (the window benchmark).</summary>
    private static readonly bool ReportFirstFrame = Environment.GetEnvironmentVariable("NOKRA_REPORT_FIRST_FRAME") == "1";

    private int Loop()
    {
        long frames = 0;
        var background = new Background(host);
        bool firstFrameReported = false;

        while (true)
        {
            if (closeAsked || Raylib.WindowShouldClose() || exitAsked)
            {
                // the app's quit, as a phone's: every behaviour hears it, and the stores are written
                Log.Info(exitAsked ? "The game asked to end: quitting" : "The window was closed: quitting");
                RememberWindow();
                host.Quit();
                return 0;
            }

            // counted frames (screenshots, benchmarks) run whatever the window's state
            if (options.Frames == null && background.Update(Raylib.IsWindowMinimized(), Raylib.IsWindowFocused()))
            {
                // no game frames: the last picture is kept on screen, the window checked ten times a second
                pointer.Reset();
                resumed = true;
                var still = CurrentLetterbox();
                AwaitFrame(still, 10);
                input.Clear();
                Present(still, force: false, screenshot: null);
                continue;
            }

            frames++;
            bool last = options.Frames is int n && frames >= n;
            if (!Frame(fixedStep: !host.Clock.RealTime, screenshot: last ? options.Screenshot : null)) { host.Quit(); return 1; }
            if (host.QuitRequested) { RememberWindow(); return 0; }
            if (!firstFrameReported && ReportFirstFrame)
            {
                firstFrameReported = true;
                var me = System.Diagnostics.Process.GetCurrentProcess();
                var since = DateTime.Now - me.StartTime;
                Console.Error.WriteLine($"first frame after {since.TotalMilliseconds:F0} ms, CPU {me.TotalProcessorTime.TotalMilliseconds:F0} ms");
            }
            if (last) { RememberWindow(); host.Quit(); return 0; }
        }
    }

    /// <summary>One frame: input, the game's step, the drawing (and a screenshot of it when asked).
    /// False when the screenshot could not be written or the game keeps failing.</summary>
    private bool Frame(bool fixedStep, string? screenshot, bool advance = true)
    {
        var box = CurrentLetterbox();
        AwaitFrame(box, fps = host.Clock.TargetFrameRate);
        if (toggleFullscreen)
        {
            // F11 flips the player's setting; the setting (changed here or in the settings panel) is applied below
            toggleFullscreen = false;
            host.Settings.SetInt(Nokra.Game.PlayerSettings.FullScreenKey, fullScreen ? 0 : 1);
        }
        if (ApplyScreenMode()) { box = CurrentLetterbox(); showNext = true; }
        host.MakeCurrent();
        input.Drain(pointer, host);
        if (advance && steppedAhead == host)
        {
            // the first step ran while the window opened
            steppedAhead = null;
            advance = false;
        }
        if (advance) try
        {
            if (fixedStep) host.Step();
            // the first frame back from the background does not count the time away
            else host.Step(resumed ? 1.0 / Math.Max(1, host.Clock.TargetFrameRate) : Math.Clamp(stepTime, 0, 0.25));
            if (resumed) showNext = true;
            resumed = false;
            failures = 0;
        }
        catch (Exception e)
        {
            Log.Error($"A frame failed: {e}");
            if (++failures >= 100) { Console.Error.WriteLine("The game keeps failing; closing."); return false; }
        }
        bool ok = Present(box, force: keepFrame, screenshot);
        Sample(box); // the frame polled the input once more
        collector.AfterFrame();
        if (!storyRead)
        {
            StartTrace.Mark("first frame shown");
            // the first frame is up: the story is read beside the next ones (a scene that needs it first reads it itself)
            storyRead = true;
            Nokra.Game.Adventure.EventStore.ReadInBackground(host);
        }
        return ok;
    }

    /// <summary>The window shows its picture again at least this often, even when nothing on it changed
    /// (a window the system did not keep the picture of, uncovered without a word to the game).</summary>
    public const double RepaintEvery = 0.5;

    /// <summary>When the whole window was last put on screen.</summary>
    private double wholeShownAt = double.NegativeInfinity;
    private bool showNext, wasFocused = true;

    /// <summary>Draws the frame and shows it, unless it is the picture the window shows already: then
    /// nothing is drawn or swapped, and the input is only polled. A frame mended in small places shows
    /// only those where the window allows (<see cref="WindowPresenter"/>). A screenshot, F12, a change of
    /// focus or screen mode, a return from the background and every <see cref="RepaintEvery"/> seconds
    /// draw the frame anyway and show the whole window. False when the screenshot could not be written.</summary>
    private bool Present(Letterbox box, bool force, string? screenshot)
    {
        bool focused = Raylib.IsWindowFocused();
        if (focused != wasFocused) { wasFocused = focused; showNext = true; }
        bool changed = Compose(box);
        double now = Raylib.GetTime();
        bool whole = force || showNext || screenshot != null || !renderer.KeepsFrames || now - wholeShownAt >= RepaintEvery;
        if (!changed && !whole)
        {
            renderer.Skip();
            Raylib.PollInputEvents();
            return true;
        }
        showNext = false;
        Raylib.BeginDrawing();
        Show();
        if (!storyRead) StartTrace.Mark("first frame drawn");
        bool ok = screenshot == null || SaveScreenshot(screenshot);
        if (keepFrame) { keepFrame = false; KeepFrame(); }
        // a frame mended in small places shows only those, where the window allows
        var parts = whole ? null : renderer.Shown;
        if (parts == null) wholeShownAt = now;
        if (presenter.Present(parts, box.WindowWidth, box.WindowHeight)) renderer.BackBufferSwapped();
        return ok;
    }

    /// <summary>Waits for the moment of the next frame at this rate, reading the input whenever some
    /// arrives meanwhile (on an X11 desktop; elsewhere, or with a gamepad, whose buttons only show when
    /// asked, about every millisecond), so a click shorter than a game frame is seen. The wait sleeps to
    /// the end (a frame begun a millisecond late is not seen; spinning through the last milliseconds of
    /// every frame would keep a core busy for nothing). A loop that fell far behind starts counting
    /// afresh instead of racing to catch up.</summary>
    private void AwaitFrame(Letterbox box, int rate)
    {
        var period = 1.0 / Math.Max(1, rate);
        var now = Raylib.GetTime();
        if (nextFrameAt < now - period) nextFrameAt = now;
        inputWait ??= InputWait.ForCurrentWindow();
        bool gamepad = Raylib.IsGamepadAvailable(0);
        while (now < nextFrameAt)
        {
            if (gamepad) Thread.Sleep(1);
            else inputWait.Wait(nextFrameAt - now);
            Raylib.PollInputEvents();
            Sample(box);
            now = Raylib.GetTime();
        }
        nextFrameAt += period;
        // the game's step is the time since the last one (a frame left undrawn has no frame time of raylib's)
        stepTime = steppedAt < 0 ? 0 : now - steppedAt;
        steppedAt = now;
    }

    private double steppedAt = -1, stepTime;
    private InputWait? inputWait;

    /// <summary>The frame's drawing worked out; true when it differs from what the window shows (or could not be worked out).</summary>
    private bool Compose(Letterbox box)
    {
        try { return renderer.Compose(host.World, box); }
        catch (Exception e)
        {
            // a frame drawn in part is better than no game: said once per kind of fault
            if (drawFaults.Add(e.GetType().Name + e.Message)) Log.Error($"Drawing the frame failed: {e}");
            return true;
        }
    }

    private void Show()
    {
        try { renderer.Show(); }
        catch (Exception e)
        {
            if (drawFaults.Add(e.GetType().Name + e.Message)) Log.Error($"Drawing the frame failed: {e}");
        }
    }

    private static Letterbox CurrentLetterbox() => new(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());


    private static readonly (KeyboardKey key, Key game)[] Keys =
    {
        (KeyboardKey.Escape, Key.Escape), (KeyboardKey.Space, Key.Space), (KeyboardKey.F5, Key.F5),
        (KeyboardKey.One, Key.Digit1), (KeyboardKey.Two, Key.Digit2), (KeyboardKey.Three, Key.Digit3),
        (KeyboardKey.Four, Key.Digit4), (KeyboardKey.Five, Key.Digit5), (KeyboardKey.Six, Key.Digit6),
        (KeyboardKey.Seven, Key.Digit7), (KeyboardKey.Eight, Key.Digit8), (KeyboardKey.Nine, Key.Digit9),
        (KeyboardKey.Kp1, Key.Digit1), (KeyboardKey.Kp2, Key.Digit2), (KeyboardKey.Kp3, Key.Digit3),
        (KeyboardKey.Kp4, Key.Digit4), (KeyboardKey.Kp5, Key.Digit5), (KeyboardKey.Kp6, Key.Digit6),
        (KeyboardKey.Kp7, Key.Digit7), (KeyboardKey.Kp8, Key.Digit8), (KeyboardKey.Kp9, Key.Digit9),
        (KeyboardKey.Up, Key.Up), (KeyboardKey.Down, Key.Down), (KeyboardKey.Left, Key.Left), (KeyboardKey.Right, Key.Right),
        (KeyboardKey.Backspace, Key.Backspace), (KeyboardKey.H, Key.H),
    };

    private readonly GamepadKeys gamepad = new();

    /// <summary>What the last poll saw, into the queue for the next frame: the keys in the order they
    /// went down (F11 and Alt+Enter toggle full screen) and the pointer.</summary>
    private void Sample(Letterbox box)
    {
        // the close request lasts only until the next poll
        if (Raylib.WindowShouldClose()) closeAsked = true;
        polledKeys.Clear();
        bool alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        for (var k = (KeyboardKey)Raylib.GetKeyPressed(); k != KeyboardKey.Null; k = (KeyboardKey)Raylib.GetKeyPressed())
        {
            bool enter = k is KeyboardKey.Enter or KeyboardKey.KpEnter;
            if (k == KeyboardKey.F11 || (alt && enter)) { toggleFullscreen = true; continue; }
            if (k == KeyboardKey.F12) { keepFrame = true; continue; }
            if (enter) { polledKeys.Add(Key.Enter); continue; }
            foreach (var (key, game) in Keys) if (key == k) polledKeys.Add(game);
        }

        if (Raylib.IsGamepadAvailable(0))
            polledKeys.AddRange(gamepad.Poll(b => Raylib.IsGamepadButtonPressed(0, b),
                Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX), Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY)));

        var canvas = box.ToCanvas(Raylib.GetMousePosition());
        Vector2? at = box.InsideCanvas(canvas) && Raylib.IsCursorOnScreen() ? canvas : null;
        bool released = Raylib.IsMouseButtonReleased(MouseButton.Left);
        if (released && at == null && box.InsideCanvas(canvas)) at = canvas;
        // the tap flag also rises for the other buttons: only a left click counts
        bool otherButton = Raylib.IsMouseButtonDown(MouseButton.Right) || Raylib.IsMouseButtonReleased(MouseButton.Right)
            || Raylib.IsMouseButtonDown(MouseButton.Middle) || Raylib.IsMouseButtonReleased(MouseButton.Middle);
        bool tapBegan = !otherButton && (Raylib.IsGestureDetected(Gesture.Tap) || Raylib.IsGestureDetected(Gesture.DoubleTap));
        input.Add(new PointerReading(at, Raylib.IsMouseButtonPressed(MouseButton.Left), released, Raylib.IsMouseButtonDown(MouseButton.Left),
            tapBegan, Raylib.GetMouseWheelMove(), polledKeys.Count == 0 ? null : polledKeys.ToArray()));
    }

    /// <summary>F12: the frame just drawn as a PNG in the data folder's screenshots folder, named by the
    /// date and time (a second one within the same second gets a number); a notice says where.</summary>
    private void KeepFrame()
    {
        string? name = null;
        try
        {
            var file = ScreenshotFiles.NextPath(Path.Combine(host.Options.DataDir, ScreenshotFiles.FolderName), DateTime.Now);
            if (SaveScreenshot(file)) { name = Path.GetFileName(file); Log.Info($"Screenshot saved: {file}"); }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warn($"Cannot write a screenshot: {e.Message}");
        }
        host.Post(() => Nokra.Game.ScreenshotNotice.Show(host.World, name));
    }

    internal static bool SaveScreenshot(string file)
    {
        try
        {
            var full = Path.GetFullPath(file);
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            Rlgl.DrawRenderBatchActive(); // what is still queued belongs in the picture
            var img = Raylib.LoadImageFromScreen();
            bool ok = Raylib.ExportImage(img, full);
            Raylib.UnloadImage(img);
            if (!ok) Console.Error.WriteLine($"Cannot write the screenshot {full}");
            return ok;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Console.Error.WriteLine($"Cannot write the screenshot {file}: {e.Message}");
            return false;
        }
    }
}
