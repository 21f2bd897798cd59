namespace Nokra.Game;

/// <summary>The room every screen keeps between its buttons and the canvas's edges (inside a button,
/// its caption keeps the screen kit's <c>ButtonStyle.CaptionPadding</c> from the face's edges), and
/// between the lines of its paragraphs.</summary>
public static class Margins
{
    /// <summary>Below the lowest button of a screen (the choice list, the battle's 「冒険に戻る」): as
    /// much as beside the choice list.</summary>
    public const float Bottom = 14;

    /// <summary>How far apart the lines of an explaining paragraph sit (the tutorial's pages, the
    /// creation's help sheets, an item's description), as a share of the font's own line height; the
    /// story's text has its own, a little wider (<c>TextWindowManager.StoryLineSpacing</c>).</summary>
    public const float ParagraphSpacing = 1.25f;
}
