using Nokra.Engine.Scene;
using Nokra.Engine.Ui;

namespace Nokra.Game;

/// <summary>A paper card over everything for a few seconds, taking no taps: the game's short notices
/// (a save that cannot be written, a kept screenshot). A new one of the same name replaces the last.</summary>
public static class PaperNotice
{
    /// <summary>Shows <paramref name="text"/> on a card at the given place; the card's parts are named
    /// after the notice ("…Card", "…Text"), the text inset by <paramref name="padX"/> and <paramref name="padY"/>.</summary>
    public static void Show(World world, string name, string text, float left, float top, float width, float height,
        float padX, float padY, int fontSize, TextAnchor anchor, float seconds)
    {
        world.Find(name)?.Destroy();
        var root = world.CreateRoot(name).Place(0, 0, Canvas.Width, Canvas.Height);
        root.Add(new DrawOnTop());
        var card = Ui.Box(root, name + "Card", left, top, width, height, Palette.Paper, Palette.PaperEdge, 12, blocksTaps: false).Node;
        Ui.Text(card, name + "Text", text, padX, padY, width - 2 * padX, height - 2 * padY, fontSize, Palette.Ink, anchor);
        root.Destroy(seconds);
    }
}
