using Nokra.Engine.Ui;

namespace Nokra.Game.Adventure;

/// <summary>
/// Where the pieces of the game screen sit on the 540 × 960 canvas (left, top, width, height), from
/// top to bottom: the character window, the picture frame, the text window and the choice list.
/// The text window holds about nine lines of 24 full-width characters; the choice list holds five
/// buttons without scrolling.
/// </summary>
public static class GameScreenLayout
{
    public const float Width = Canvas.Width, Height = Canvas.Height;

    public static readonly (float left, float top, float width, float height) CharaWindow = (0, 0, Canvas.Width, 76);
    public static readonly (float left, float top, float width, float height) Picture = (0, 76, Canvas.Width, 316);
    public static readonly (float left, float top, float width, float height) TextWindow = (8, 398, 524, 280);
    /// <summary>The choice list, with as much room below it as beside it, so a fifth choice never sits on the edge.</summary>
    public static readonly (float left, float top, float width, float height) ButtonWindow = (14, 684, 512, 262);

    /// <summary>The height of one choice button and the gap between two, for five in the list.</summary>
    public const float ChoiceHeight = 46, ChoiceGap = 7;

    /// <summary>The place tag, over the picture's upper left corner.</summary>
    public static readonly (float left, float top, float width, float height) PlacementTagPos = (0, 96, 300, 48);
    /// <summary>The stat-check paper and the Culta counter, over the picture's right side.</summary>
    public static readonly (float left, float top, float width, float height) DicePaperPos = (340, 180, 180, 150);
}
