using System.Numerics;
using Nokra.Engine.Scene;
using Nokra.Engine.Ui;
using Nokra.Game.Audio;

namespace Nokra.Game.Adventure;

/// <summary>
/// The game scene "Game" on the canvas, back to front: the turning sky; the adventure panel
/// (picture frame, place tag, check paper, text window, choice list); the battle holder; the character
/// window with the Culta counter's target; the tutorial holder, the storage panel and the quit panel;
/// and the controllers (sound, fader, the scene's GameManager). The menus add the status menu under
/// the character window and the storage screens (<c>Menus.MenuScene</c>).
/// </summary>
public static class GameScene
{
    public const string Name = "Game";

    public static void Build(World world)
    {
        var canvas = world.CreateRoot("Canvas").Place(0, 0, Canvas.Width, Canvas.Height);

        SkySystem.Build(canvas);

        var main = canvas.AddChild("MainPanel").Place(0, 0, Canvas.Width, Canvas.Height);
        var screen = ScreenWindowManager.Build(main);
        var tagPos = PlacementTag.BuildAnchor(main);
        var text = TextWindowManager.Build(main);
        var buttons = BuildChoiceWindow(main);
        var dicePos = DicePaper.BuildAnchor(main);

        var battle = canvas.AddChild("BattleParent").Place(0, 0, Canvas.Width, Canvas.Height);

        // the character window carries "culcul", where the Culta counter flies to
        var chara = CharaWindowManager.Build(canvas);

        canvas.AddChild("helperPanel").Place(0, 0, Canvas.Width, Canvas.Height);
        // the storage screens go in here (the menus add them); hidden until a chest opens
        canvas.AddChild("StoragePanel").Place(0, 0, Canvas.Width, Canvas.Height).SetActive(false);

        var gmNode = canvas.AddChild("GameManager");
        var gm = new GameManager();
        var quit = BuildQuitPanel(canvas, gm);

        var audio = AudioManager.Build(canvas);
        var fader = FadeManager.Build(canvas);

        gm.quitPanel = quit;
        gm.MainPanel = main;
        gm.BattleParent = battle;
        gm.fm = fader;
        gm.text = text.textController.uiText;
        gm.CharaWindow = chara.Node;
        gm.TextWindow = text.Node;
        gm.ButtonWindow = buttons.Node;
        gm.textWindowManager = text;
        gm.screenWindowManager = screen;
        gm.buttonWindowManager = buttons;
        gm.placementTag = PlacementTag.NewTemplate();
        gm.audioManager = audio;
        gm.DicePaper = DicePaper.NewTemplate();
        gm.DicePaperPos = dicePos;
        gm.CultaPaper = CultaGetter.NewTemplate();
        gm.Tutorial1 = Title.TutorialPages.Tutorial1;
        _ = tagPos;
        gmNode.Add(gm);
    }

    /// <summary>The choice window "ButtonWindow": the scroll view "ButtonList" around the list, and the
    /// list's resting place "con_pos".</summary>
    public static ButtonWindowManager BuildChoiceWindow(Node parent)
    {
        var (l, t, w, h) = GameScreenLayout.ButtonWindow;
        var win = parent.AddChild("ButtonWindow").Place(l, t, w, h);
        var list = win.AddChild("ButtonList").Place(0, 0, w, h);
        var scroll = list.Add(new ScrollView { vertical = false });
        var content = list.AddChild("PARENT");
        content.Pivot = new Vector2(0.5f, 0);
        content.Place(0, 0, w, h);
        scroll.content = content;
        var conPos = list.AddChild("con_pos");
        conPos.Position = content.Position;
        var manager = win.Add(new ButtonWindowManager { PARENT = content, button = ChoiceTemplate(w) });
        return manager;
    }

    /// <summary>One choice: a framed plate (the tinted background) and on it the child "btn", which
    /// takes the taps and shows the pressed looks (a shade over a plain choice; the film director's style
    /// swaps in its own pictures), with the caption on top.</summary>
    public static Template ChoiceTemplate(float width) => new(() =>
    {
        var h = GameScreenLayout.ChoiceHeight;
        var n = new Node("choice") { Size = new Vector2(width, h) };
        n.Add(new Image { color = Palette.ChoicePlate, cornerRadius = 8, outline = Palette.ChoiceEdge });
        var inner = n.AddChild("btn");
        inner.Place(0, 0, width, h);
        inner.Add(new Image { color = Palette.White, cornerRadius = 8 });
        inner.Add(new Button
        {
            normalColor = Palette.ChoiceClear,
            highlightedColor = Palette.ChoiceHover,
            pressedColor = Palette.ChoicePressed,
            disabledColor = Palette.ChoiceClear,
        });
        var caption = inner.AddChild("caption");
        caption.Place(12, 0, width - 24, h);
        caption.Add(new Label { fontSize = 21, color = Palette.ChoiceText, alignment = TextAnchor.MiddleCenter, wrap = false, bestFit = true, outlineColor = Palette.ChoiceShadow });
        return n;
    });

    /// <summary>The quit panel: a veil over the whole screen with the question and its two answers (the
    /// menus add their settings button under them).</summary>
    private static Node BuildQuitPanel(Node parent, GameManager gm)
    {
        var panel = Ui.Blocker(parent, "quitPanel", Palette.Veil);
        var box = Ui.Box(panel, "quitBox", 60, 340, 420, 310, Palette.QuitBox, Palette.Brass, 12).Node;
        Ui.Text(box, "quitText", "冒険を中断して\nゲームを終了しますか？", 20, 30, 380, 90, 24, Palette.QuitText, TextAnchor.MiddleCenter);
        Ui.Button(box, "quitYes", "終了する", 30, 150, 170, 60, gm.appQuit, Palette.QuitAnswer);
        Ui.Button(box, "quitNo", "続ける", 220, 150, 170, 60, gm.quitPanelSetActiveFalse, Palette.QuitAnswer);
        panel.SetActive(false);
        return panel;
    }
}
