using System.Numerics;
using Nokra.Desktop.Audio;
using Nokra.Desktop.Fonts;
using Nokra.Desktop.Interaction;
using Nokra.Desktop.Rendering;
using Nokra.Engine;
using Nokra.Engine.Audio;
using Nokra.Engine.Host;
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

    /// <summary>Opens the window, plays the scene until the player closes it (or the frames asked
    /// for have run), and returns the process's exit code.</summary>
    public int Run(string scene)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        var (w, h) = options.Window ?? (540, 960);
        Raylib.InitWindow(w, h, Title);
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("Cannot open a window: is a display available (DISPLAY, a desktop session)?");
            return 4;
        }
        try
        {
            if (options.Window == null) FitToMonitor();
            Raylib.SetExitKey(KeyboardKey.Null);
            OpenAudio();
            return Loop(scene);
        }
        finally
        {
            Raylib.CloseWindow();
        }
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

    private void OpenAudio()
    {
        var backend = RaylibAudioBackend.TryOpen();
        if (backend != null) host.Audio = backend;
        else
        {
            host.Audio = new SilentAudioBackend();
            Log.Info("No audio device could be opened: the game runs silently");
        }
    }

    private int Loop(string scene)
    {
        using var textures = new TextureCache(host.Content);
        using var glyphs = new GlyphCache(font);
        using var renderer = new Renderer(textures, glyphs);
        var pointer = new PointerRouter(host);
        bool exitAsked = false;
        host.ExitRequested += () => exitAsked = true;
        host.Clock.RealTime = options.Screenshot == null;
        host.Clock.VSync = false;

        host.StartScene(scene);
        int fps = 0;
        long frames = 0;
        bool wasFocused = false;
        int failures = 0;
        bool firstFrameReported = false;

        while (true)
        {
            if (Raylib.WindowShouldClose() || exitAsked) { host.Quit(); return 0; }

            ToggleFullscreenKeys();

            bool focused = Raylib.IsWindowFocused();
            bool background = Raylib.IsWindowMinimized() || (wasFocused && !focused);
            if (focused) wasFocused = true;
            if (background && options.Frames == null)
            {
                if (!host.Paused) { host.Pause(); pointer.Reset(); }
                Raylib.SetTargetFPS(fps = 10);
                Raylib.BeginDrawing();
                renderer.Draw(host.World, CurrentLetterbox());
                Raylib.EndDrawing();
                continue;
            }
            if (host.Paused) { host.Resume(); Raylib.SetTargetFPS(fps = 0); }

            if (host.Clock.TargetFrameRate != fps) Raylib.SetTargetFPS(fps = host.Clock.TargetFrameRate);

            var box = CurrentLetterbox();
            host.MakeCurrent();
            FeedInput(pointer, box);

            try
            {
                if (host.Clock.RealTime) host.Step(Math.Clamp(Raylib.GetFrameTime(), 0, 0.25));
                else host.Step();
                failures = 0;
            }
            catch (Exception e)
            {
                Log.Error($"A frame failed: {e}");
                if (++failures >= 100) { Console.Error.WriteLine("The game keeps failing; closing."); host.Quit(); return 1; }
            }
            if (host.QuitRequested) return 0;
            frames++;

            Raylib.BeginDrawing();
            renderer.Draw(host.World, box);
            bool last = options.Frames is int n && frames >= n;
            if (last && options.Screenshot != null && !SaveScreenshot(options.Screenshot)) { Raylib.EndDrawing(); host.Quit(); return 1; }
            Raylib.EndDrawing();
            if (!firstFrameReported && Environment.GetEnvironmentVariable("NOKRA_REPORT_FIRST_FRAME") == "1")
            {
                firstFrameReported = true;
                var since = DateTime.Now - System.Diagnostics.Process.GetCurrentProcess().StartTime;
                Console.Error.WriteLine($"first frame after {since.TotalMilliseconds:F0} ms");
            }
            if (last) { host.Quit(); return 0; }
        }
    }

    private static Letterbox CurrentLetterbox() => new(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());

    private static void ToggleFullscreenKeys()
    {
        bool alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        if (Raylib.IsKeyPressed(KeyboardKey.F11) || (alt && Raylib.IsKeyPressed(KeyboardKey.Enter)))
            Raylib.ToggleBorderlessWindowed();
    }

    private static readonly (KeyboardKey key, Key game)[] Keys =
    {
        (KeyboardKey.Escape, Key.Escape), (KeyboardKey.Space, Key.Space),
        (KeyboardKey.One, Key.Digit1), (KeyboardKey.Two, Key.Digit2), (KeyboardKey.Three, Key.Digit3),
        (KeyboardKey.Four, Key.Digit4), (KeyboardKey.Five, Key.Digit5), (KeyboardKey.Six, Key.Digit6),
        (KeyboardKey.Seven, Key.Digit7), (KeyboardKey.Eight, Key.Digit8), (KeyboardKey.Nine, Key.Digit9),
        (KeyboardKey.Kp1, Key.Digit1), (KeyboardKey.Kp2, Key.Digit2), (KeyboardKey.Kp3, Key.Digit3),
        (KeyboardKey.Kp4, Key.Digit4), (KeyboardKey.Kp5, Key.Digit5), (KeyboardKey.Kp6, Key.Digit6),
        (KeyboardKey.Kp7, Key.Digit7), (KeyboardKey.Kp8, Key.Digit8), (KeyboardKey.Kp9, Key.Digit9),
    };

    private void FeedInput(PointerRouter pointer, Letterbox box)
    {
        foreach (var (key, game) in Keys)
            if (Raylib.IsKeyPressed(key)) host.PressKey(game);
        bool alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        if (!alt && (Raylib.IsKeyPressed(KeyboardKey.Enter) || Raylib.IsKeyPressed(KeyboardKey.KpEnter))) host.PressKey(Key.Enter);

        var canvas = box.ToCanvas(Raylib.GetMousePosition());
        Vector2? at = box.InsideCanvas(canvas) && Raylib.IsCursorOnScreen() ? canvas : null;
        bool pressed = Raylib.IsMouseButtonPressed(MouseButton.Left);
        bool released = Raylib.IsMouseButtonReleased(MouseButton.Left);
        if (released && at == null && box.InsideCanvas(canvas)) at = canvas;
        pointer.Update(at, pressed, released, Raylib.GetMouseWheelMove());
    }

    private static bool SaveScreenshot(string file)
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
