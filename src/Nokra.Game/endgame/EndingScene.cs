using System.Numerics;
using Nokra.Engine.Audio;
using Nokra.Engine.Scene;
using Nokra.Engine.Ui;
using Nokra.Game.Adventure;
using Nokra.Game.Audio;

namespace Nokra.Game.Endgame;

/// <summary>
/// Builds the scene "Ending" on the canvas: the night behind; the picture window of the town that
/// grows in the second half; the frame around the screen that fades then; the small decoration that
/// goes; the text window; the page button "nextButton" with its label "texter"; the white overlay
/// that holds the first taps; wired to an <see cref="EndingManager"/>.
/// </summary>
public static class EndingScene
{
    public const string Name = "Ending";

    public static void Build(World world)
    {
        var root = world.CreateRoot(Name).Place(0, 0, Canvas.Width, Canvas.Height);
        Ui.Box(root, "back", 0, 0, Canvas.Width, Canvas.Height, Palette.EndingNight, radius: 0, blocksTaps: false);

        // the picture of the town, growing from its centre
        var picture = Ui.Area(root, "charaWindow", 50, 70, 440, 300);
        picture.Pivot = new Vector2(0.5f, 0.5f);
        picture.Place(50, 70, 440, 300);
        picture.Add(new Image { color = Palette.EndingNight, outline = Palette.Brass, cornerRadius = 6, raycastTarget = false });
        Ui.Picture(picture, "town", "Back/town", 4, 4, 432, 292);

        // the frame around the whole screen
        var frame = Ui.Fill(root, "frame");
        var group = frame.Add(new CanvasGroup { blocksRaycasts = false });
        Ui.Box(frame, "top", 0, 0, Canvas.Width, 40, Palette.EndingFrame, radius: 0, blocksTaps: false);
        Ui.Box(frame, "bottom", 0, Canvas.Height - 40, Canvas.Width, 40, Palette.EndingFrame, radius: 0, blocksTaps: false);
        Ui.Box(frame, "left", 0, 40, 14, Canvas.Height - 80, Palette.EndingFrame, radius: 0, blocksTaps: false);
        Ui.Box(frame, "right", Canvas.Width - 14, 40, 14, Canvas.Height - 80, Palette.EndingFrame, radius: 0, blocksTaps: false);
        Ui.Box(frame, "rim", 14, 40, Canvas.Width - 28, Canvas.Height - 80, Palette.Clear, Palette.Brass, 4, blocksTaps: false);

        var decor = Ui.Area(root, "decor", 0, 0, Canvas.Width, Canvas.Height);
        Ui.Text(decor, "heading", "― 夢のおわり ―", 20, 2, 500, 36, 22, Palette.Gold, TextAnchor.MiddleCenter, Palette.TextShadow, wrap: false);
        Ui.Text(decor, "ornament", "◆　　◆　　◆", 20, 850, 500, 24, 14, Palette.Brass, TextAnchor.MiddleCenter, wrap: false);

        var text = TextWindowManager.Build(root);

        var em = root.Add<EndingManager>();
        var next = Ui.Button(root, "nextButton", "次へ", 170, 720, 200, 80, em.messBtn,
            Palette.MenuButton(30) with { CaptionName = "texter" });

        var sound = root.AddChild("sound").Add(new AudioSource());

        var white = Ui.Picture(root, "white", null, 0, 0, Canvas.Width, Canvas.Height, Palette.White, blocksTaps: true);

        AudioManager.Build(root);
        em._canvasGroup = group;
        em.white = white;
        em.sound = sound;
        em.TWM = text;
        em.fm = FadeManager.Build(root, FadeManager.WhiteTexture);
        em.charaWindowManager = picture;
        em.button = next;
        em.decor = decor;
    }
}
