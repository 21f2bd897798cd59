using Nokra.Engine.Scene;
using Nokra.Engine.Ui;

namespace Nokra.Game;

/// <summary>
/// The dice button of the creation and of the death gacha: the picture of two dice on a rounded face
/// ("Sprites/DICE_1p" while they roll, "Sprites/DICE_1" once stopped) that takes the taps, and its
/// caption over the face's lower band, 「ストップ！」 or 「もう一度ふる」 as the picture says. The caption
/// is the game's own text, shrunk to fit a box kept <see cref="Padding"/> clear of the face's edges.
/// </summary>
public sealed class DiceButton : Behaviour
{
    public const string Rolling = "Sprites/DICE_1p", Stopped = "Sprites/DICE_1";
    public const string StopCaption = "ストップ！", AgainCaption = "もう一度ふる";

    /// <summary>The picture's size, and where its face (inside the painted rim) and the caption's band
    /// under the dice lie in it (picture pixels).</summary>
    private const float PictureWidth = 200, PictureHeight = 170, FaceLeft = 9, FaceRight = 191, BandTop = 104, BandBottom = 156;
    /// <summary>Between the caption and the face's left and right edges, in picture pixels.</summary>
    public const float Padding = 12;
    private const float CaptionSize = 28;

    public Image picture = null!;
    public Label caption = null!;

    /// <summary>The caption the picture calls for.</summary>
    public static string CaptionFor(string? sprite) => sprite == Stopped ? AgainCaption : StopCaption;

    protected override void Update() => caption.text = CaptionFor(picture.sprite);

    /// <summary>Builds the button <paramref name="name"/> at a place in the parent: the picture (fitted
    /// whole, its aspect kept, when <paramref name="keepAspect"/>), the tap handler and the caption
    /// "<paramref name="name"/>Caption". Returns the picture, which the screen's controller switches.</summary>
    public static Image Build(Node parent, string name, float left, float top, float width, float height, string sprite,
        Action onTap, bool keepAspect = false)
    {
        var n = Ui.Area(parent, name, left, top, width, height);
        var image = n.Add(new Image { sprite = sprite, raycastTarget = true, preserveAspect = keepAspect });
        n.Add(new Button()).AddListener(onTap);

        // where the picture is drawn in the node: stretched over it, or whole and centred
        float sx = width / PictureWidth, sy = height / PictureHeight, ox = 0, oy = 0;
        if (keepAspect)
        {
            sx = sy = Math.Min(sx, sy);
            ox = (width - PictureWidth * sx) / 2;
            oy = (height - PictureHeight * sy) / 2;
        }
        var label = Ui.Text(n, name + "Caption", CaptionFor(sprite),
            ox + (FaceLeft + Padding) * sx, oy + BandTop * sy, (FaceRight - FaceLeft - 2 * Padding) * sx, (BandBottom - BandTop) * sy,
            CaptionSize * sy, Palette.DiceInk, TextAnchor.MiddleCenter, wrap: false, bestFit: true);
        n.Add(new DiceButton { picture = image, caption = label });
        return image;
    }
}
