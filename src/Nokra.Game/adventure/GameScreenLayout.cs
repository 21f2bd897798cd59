using Nokra.Engine.Ui;

namespace Nokra.Game.Adventure;

/// <summary>
/// Where the pieces of the game screen sit on the 540 × 960 canvas (left, top, width, height), from
/// top to bottom: the character window, the picture frame, the text window and the choice list.
/// The text window holds about nine lines of 24 full-width characters; the choice list holds five
/// buttons without scrolling. A shorter list sits at the bottom of the screen, a margin above its
/// edge, and the text window grows down to meet it (<see cref="ForChoices"/>), so no band of the
/// screen is left empty whatever the number of choices.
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

    /// <summary>The room kept between the lowest button of a screen and the screen's lower edge, the
    /// same as beside the choice list.</summary>
    public const float BottomMargin = Margins.Bottom;
    /// <summary>The gap between the text window and the first choice.</summary>
    public const float TextToChoices = 6;

    /// <summary>Where the choice list and the text window sit for a list of <paramref name="choices"/>
    /// buttons: five or more fill the choice list (it scrolls from six); fewer stand on the bottom
    /// margin, and the text window reaches down to them.</summary>
    public static (float choicesTop, float choicesHeight, float textHeight) ForChoices(int choices)
    {
        if (choices >= 5) return (ButtonWindow.top, ButtonWindow.height, TextWindow.height);
        var n = Math.Max(1, choices);
        var block = n * ChoiceHeight + (n - 1) * ChoiceGap;
        var top = Height - BottomMargin - block;
        return (top, block, top - TextToChoices - TextWindow.top);
    }

    /// <summary>The place tag, over the picture's upper left corner.</summary>
    public static readonly (float left, float top, float width, float height) PlacementTagPos = (0, 96, 300, 48);
    /// <summary>The stat-check paper and the Culta counter, over the picture's right side.</summary>
    public static readonly (float left, float top, float width, float height) DicePaperPos = (340, 180, 180, 150);
}
