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
        world.Find(NodeName)?.Destroy();
        var root = world.CreateRoot(NodeName).Place(0, 0, Canvas.Width, Canvas.Height);
        root.Add(new DrawOnTop());
        var card = Ui.Box(root, "screenshotNoticeCard", 60, Canvas.Height - 110, Canvas.Width - 120, 64, Palette.Paper, Palette.PaperEdge, 12, blocksTaps: false).Node;
        var text = fileName != null ? "スクリーンショットを保存しました\n" + fileName : "スクリーンショットを保存できませんでした";
        Ui.Text(card, "screenshotNoticeText", text, 12, 4, Canvas.Width - 144, 56, 17, Palette.Ink, TextAnchor.MiddleCenter);
        root.Destroy(ShownSeconds);
    }
}
