namespace Nokra.Game;

/// <summary>The room every screen keeps between its buttons and the canvas's edges (inside a button,
/// its caption keeps the screen kit's <c>ButtonStyle.CaptionPadding</c> from the face's edges).</summary>
public static class Margins
{
    /// <summary>Below the lowest button of a screen (the choice list, the battle's 「冒険に戻る」): as
    /// much as beside the choice list.</summary>
    public const float Bottom = 14;
}
