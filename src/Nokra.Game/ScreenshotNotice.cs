using Nokra.Engine.Scene;
using Nokra.Engine.Ui;

namespace Nokra.Game;

/// <summary>A small card at the bottom of the screen for a few seconds after F12: where the picture went,
/// or that it could not be written. It takes no taps.</summary>
public static class ScreenshotNotice
{
    public const string NodeName = "screenshotNotice";
    public const float ShownSeconds = 3f;

    public static void Show(World world, string? fileName)
    {
        var text = fileName != null ? "スクリーンショットを保存しました\n" + fileName : "スクリーンショットを保存できませんでした";
        PaperNotice.Show(world, NodeName, text, 60, Canvas.Height - 110, Canvas.Width - 120, 64, 12, 4, 17, TextAnchor.MiddleCenter, ShownSeconds);
    }
}
