using System.Numerics;
using Raylib_cs;

namespace Nokra.Desktop;

/// <summary>
/// A message in the window when the game cannot start for want of a Japanese font: with no font to draw
/// Japanese, it is written in English with raylib's own Latin letters, on the game's night with its gold
/// rule. It stays until the window is closed or Enter, Space or Esc is pressed (a gamepad's A or B too);
/// with --frames it draws that many frames, then saves --screenshot if asked.
/// </summary>
public static class MessageWindow
{
    public const string FontTitle = "Nokra needs a Japanese font";

    /// <summary>The body of the font message: why, and how to mend it on this system.</summary>
    public static string FontBody()
    {
        var install = OperatingSystem.IsLinux()
            ? "On Debian or Ubuntu, install one from a terminal:\n\n    sudo apt-get install fonts-ipaexfont-gothic\n\n(or fonts-noto-cjk), then start Nokra again."
            : OperatingSystem.IsWindows()
                ? "Windows has one (Yu Gothic, Meiryo, MS Gothic): add the Japanese\nsupplemental fonts in Settings > Apps > Optional features."
                : "macOS has one (Hiragino): make sure it has not been removed\nin the Font Book.";
        return "The game's text is Japanese, and no font that\ncan draw it was found on this computer.\n\n"
            + install + "\n\nOr name a font file (.ttf, .otf, .ttc) yourself:\n\n    nokra --font /path/to/font.ttf\n\n(or the NOKRA_FONT variable).\n\n"
            + "Press Enter or close this window to quit.";
    }

    /// <summary>Shows the message in the open window; nothing when no window could be opened.</summary>
    public static void Show(string title, string body, DesktopOptions options)
    {
        if (!Raylib.IsWindowReady()) return;
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(30);
        var night = new Color(12, 14, 28, 255);
        var gold = new Color(255, 219, 128, 255);
        var pale = new Color(245, 240, 228, 255);
        int frames = 0;
        while (!Raylib.WindowShouldClose())
        {
            int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
            // the message is laid out for 540 px and grows with the window
            float scale = Math.Max(0.5f, Math.Min(w / 540f, h / 960f));
            int titleSize = (int)(26 * scale), size = (int)(18 * scale), left = (int)(28 * scale);
            Raylib.BeginDrawing();
            Raylib.ClearBackground(night);
            int y = (int)(h * 0.12f);
            Raylib.DrawText(title, left, y, titleSize, gold);
            y += titleSize + (int)(14 * scale);
            Raylib.DrawRectangle(left, y, w - 2 * left, Math.Max(1, (int)(2 * scale)), gold);
            y += (int)(22 * scale);
            foreach (var line in body.Split('\n'))
            {
                Raylib.DrawText(line, left, y, size, line.StartsWith("    ", StringComparison.Ordinal) ? gold : pale);
                y += (int)(size * 1.4f);
            }
            frames++;
            bool last = options.Frames is int n && frames >= n;
            if (last && options.Screenshot != null) DesktopWindow.SaveScreenshot(options.Screenshot);
            Raylib.EndDrawing();
            if (last) break;
            if (Raylib.IsKeyPressed(KeyboardKey.Enter) || Raylib.IsKeyPressed(KeyboardKey.Space) || Raylib.IsKeyPressed(KeyboardKey.Escape)
                || Raylib.IsKeyPressed(KeyboardKey.KpEnter)
                || Raylib.IsGamepadAvailable(0) && (Raylib.IsGamepadButtonPressed(0, GamepadButton.RightFaceDown) || Raylib.IsGamepadButtonPressed(0, GamepadButton.RightFaceRight)))
                break;
        }
    }
}
