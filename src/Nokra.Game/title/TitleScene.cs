using System.Numerics;
using Nokra.Engine.Scene;
using Nokra.Engine.Ui;
using Nokra.Game.Ads;
using Nokra.Game.Audio;

namespace Nokra.Game.Title;

/// <summary>
/// Builds the scene "Title" on the 540 × 960 canvas: the night behind everything, the pulsing sky,
/// far and near ground, the cave and the tree, the logo, the tap-to-start layer, the menu, the delete
/// confirmation and the review panel, wired to a <see cref="TitleManager"/>.
/// </summary>
public static class TitleScene
{
    public const string Name = "Title";
    /// <summary>How often a second the title's drifting landscape and its pulses are drawn anew.</summary>
    public const float DriftSteps = 6;
    private const string Pictures = "Sprites/Title/";

    public static void Build(World world)
    {
        var root = world.CreateRoot(Name);
        root.Place(0, 0, Canvas.Width, Canvas.Height);

        // ---- landscape, back to front ----
        Ui.Picture(root, "night", Pictures + "night", 0, 0, Canvas.Width, Canvas.Height);
        // The sky drifts 200 px to the left over two and a half minutes while its centre rises to 180 px
        // below the top of the screen over five and a half; it is large enough that its edges never show.
        var sky = Ui.Picture(root, "sky", Pictures + "sky", -100, -20, 900, 1580, Palette.TitleSky);
        var ground2 = Ui.Picture(root, "ground2", Pictures + "ground2", -90, 540, 720, 420).Node;
        var cave = PictureOnGround(root, "dokutsu", Pictures + "cave", 20, 578, 210, 180);
        var ground1 = PictureOnGround(root, "ground1", Pictures + "ground1", -120, 700, 780, 300);
        var tree = PictureOnGround(root, "tree", Pictures + "tree", 340, 420, 180, 330);

        // the landscape moves slowly for minutes and the sky pulses: drawn a few steps a second
        foreach (var slow in new[] { sky.Node, ground2, cave, ground1, tree })
            slow.Add(new SteppedLook { StepsPerSecond = DriftSteps });

        // the game's version, small in the bottom right corner
        Ui.Text(root, "versionText", GameVersion.Label, Canvas.Width - 130, Canvas.Height - 34, 120, 26, 16,
                Palette.White.WithAlpha(0.6f), TextAnchor.MiddleRight, Palette.TextShadow, wrap: false);

        var logo = Ui.Picture(root, "logo", Pictures + "logo", 30, 130, 480, 230, Color.white.WithAlpha(0));
        logo.Node.Add(new SteppedLook { StepsPerSecond = DriftSteps });

        // ---- tap to start ----
        var tapStart = Ui.Fill(root, "tapStart");
        tapStart.Add(new Image { color = Color.clear, raycastTarget = true });
        var tapButton = tapStart.Add(new Button());
        var tapText = Ui.Text(tapStart, "txt_tapstart", "― タップしてはじめる ―", 20, 810, 500, 50, 30, Palette.White, TextAnchor.MiddleCenter, Palette.TextShadow);
        tapText.wrap = false;
        // it pulses with the sky, at the sky's steps
        tapText.Node.Add(new SteppedLook { StepsPerSecond = DriftSteps });

        // ---- menu ----
        var mainPanel = Ui.Area(root, "mainPanel", 70, 560, 400, 360);
        mainPanel.Add<StackLayout>().spacing = 30;
        var tm = root.Add<TitleManager>();
        // shown buttons stack from the top: continue or new game, then delete, then the review link
        var btnContinue = Ui.Button(mainPanel, "btn_Continue", "つづきから", 40, 0, 320, 86, tm.TapContinue, Palette.MenuButton(32)).Node;
        var btnNewGame = Ui.Button(mainPanel, "btn_newGame", "はじめから", 40, 0, 320, 86, tm.TapNewGame, Palette.MenuButton(32)).Node;
        var btnDelete = Ui.Button(mainPanel, "btn_CharDelete", "キャラクターを削除", 40, 116, 320, 70, tm.TapCharaDelete,
            Palette.MenuButton(24, face: Palette.DangerFace)).Node;
        var reviewButton = Ui.Button(mainPanel, "_reviewButton", "レビューを書く", 40, 216, 320, 70, tm.AppReview,
            Palette.MenuButton(24, face: Palette.ReviewFace)).Node;
        reviewButton.SetActive(false);
        // the player's settings, last in the menu
        Nokra.Game.Menus.SettingsPanel.AddButton(mainPanel, 100, 0, 200, 56, Palette.MenuButton(22));

        // ---- delete confirmation ----
        var deletePanel = Ui.Blocker(root, "panel_CharDelete", Palette.Veil);
        var deleteCard = Ui.Box(deletePanel, "card", 45, 290, 450, 380, Palette.Paper, Palette.PaperEdge, 14).Node;
        Ui.Text(deleteCard, "title", "キャラクターの削除", 20, 24, 410, 50, 30, Palette.Ink, TextAnchor.MiddleCenter);
        Ui.Text(deleteCard, "text", "今のキャラクターは死亡し、身につけている武器と防具は失われます。\n倉庫の装備と Culta は残ります。\n\n本当に削除しますか？",
            30, 86, 390, 170, 22, Palette.Ink);
        var yes = Ui.Button(deleteCard, "btn_DeleteYes", "削除する", 30, 278, 180, 76, tm.TapDelete,
            Palette.MenuButton(26, face: Palette.DeleteFace)).Node;
        Ui.Button(deleteCard, "btn_Cancel", "やめる", 240, 278, 180, 76, tm.TapCancel, Palette.MenuButton(26));
        deletePanel.SetActive(false);

        // ---- review ----
        var reviewPanel = Ui.Blocker(root, "_reviewPanel", Palette.Veil);
        var reviewCard = Ui.Box(reviewPanel, "card", 45, 300, 450, 360, Palette.Paper, Palette.PaperEdge, 14).Node;
        Ui.Text(reviewCard, "title", "レビューのお願い", 20, 24, 410, 50, 30, Palette.Ink, TextAnchor.MiddleCenter);
        var reviewText = Ui.Text(reviewCard, "text", "ノクラを遊んでくださって、ありがとうございます。\nよろしければ、ストアで感想を聞かせてください。開発の大きな励みになります。",
            30, 86, 390, 160, 22, Palette.Ink);
        Ui.Button(reviewCard, "btn_ReviewGo", "ストアを開く", 30, 258, 200, 76, tm.AppReviewOutSider,
            Palette.MenuButton(24, face: Palette.StoreFace));
        Ui.Button(reviewCard, "btn_ReviewCancel", "閉じる", 250, 258, 170, 76, tm.cancelReviewPanel, Palette.MenuButton(24));
        reviewPanel.SetActive(false);

        // ---- controllers ----
        var am = AudioManager.Build(root);
        var fm = FadeManager.Build(root);
        var rm = root.AddChild("ReviewManager").Add<ReviewManager>();

        tm.sky = sky;
        tm.ground1 = ground1;
        tm.ground2 = ground2;
        tm.dokutsu = cave;
        tm.tree = tree;
        tm.logo = logo;
        tm.txt_tapstart = tapText;
        tm.mainPanel = mainPanel;
        tm.btn_newGame = btnNewGame;
        tm.btn_Continue = btnContinue;
        tm.btn_CharDelete = btnDelete;
        tm.panel_CharDelete = deletePanel;
        tm.btn_DeleteYes = yes;
        tm._reviewButton = reviewButton;
        tm._reviewPanel = reviewPanel;
        tm._reviewManager = rm;
        tm._reviewText = reviewText;
        tm.am = am;
        tm.fm = fm;
        tapButton.AddListener(tm.TapFirst);

        // the back key closes the panels, as their cancel buttons do
        var back = BackKeyTable.For(world);
        back.Rows.Add(new BackRow("delete panel", () => deletePanel.ActiveInHierarchy, tm.TapCancel));
        back.Rows.Add(new BackRow("review panel", () => reviewPanel.ActiveInHierarchy, tm.cancelReviewPanel));
    }

    /// <summary>A picture that grows from its foot: scaling it keeps its bottom edge on the ground.</summary>
    private static Node PictureOnGround(Node parent, string name, string sprite, float left, float top, float width, float height)
    {
        var n = parent.AddChild(name);
        n.Pivot = new Vector2(0.5f, 1f);
        n.Place(left, top, width, height);
        n.Add(new Image { sprite = sprite, raycastTarget = false });
        return n;
    }
}
