using System.Numerics;
using Nokra.Engine.Scene;
using Nokra.Engine.Ui;
using Nokra.Game.Audio;

namespace Nokra.Game.Adventure;

/// <summary>
/// The game scene "Game" on the 540 × 960 canvas, back to front: the turning sky; the adventure panel
/// (picture frame, place tag, check paper, text window, choice list); the battle holder; the character
/// window with the Culta counter's target; the tutorial holder, the storage panel and the quit panel;
/// and the controllers (sound, fader, the scene's GameManager).
/// </summary>
public static class GameScene
{
    public const string Name = "Game";

    public static void Build(World world)
    {
        var canvas = world.CreateRoot("Canvas").Place(0, 0, GameScreenLayout.Width, GameScreenLayout.Height);

        SkySystem.Build(canvas);

        var main = canvas.AddChild("MainPanel").Place(0, 0, GameScreenLayout.Width, GameScreenLayout.Height);
        var screen = ScreenWindowManager.Build(main);
        var tagPos = PlacementTag.BuildAnchor(main);
        var text = TextWindowManager.Build(main);
        var buttons = BuildChoiceWindow(main);
        var dicePos = DicePaper.BuildAnchor(main);

        var battle = canvas.AddChild("BattleParent").Place(0, 0, GameScreenLayout.Width, GameScreenLayout.Height);

        // the character window carries "culcul", where the Culta counter flies to
        var chara = CharaWindowManager.Build(canvas);

        canvas.AddChild("helperPanel").Place(0, 0, GameScreenLayout.Width, GameScreenLayout.Height);
        var storage = canvas.AddChild("StoragePanel").Place(0, 0, GameScreenLayout.Width, GameScreenLayout.Height);
        storage.SetActive(false);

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

    /// <summary>One choice: a framed plate (the tinted background), the inner picture "btn" that the
    /// film director's style replaces, and the caption.</summary>
    public static Template ChoiceTemplate(float width) => new(() =>
    {
        var h = GameScreenLayout.ChoiceHeight;
        var n = new Node("choice") { Size = new Vector2(width, h) };
        n.Add(new Image { color = new Color(0.13f, 0.15f, 0.22f, 0.92f), cornerRadius = 8, outline = new Color(0.75f, 0.68f, 0.5f, 0.9f) });
        n.Add(new Button());
        var inner = n.AddChild("btn");
        inner.Place(0, 0, width, h);
        inner.Add(new Image { color = new Color(1, 1, 1, 0), raycastTarget = false, sprite = null });
        var caption = n.AddChild("caption");
        caption.Place(12, 0, width - 24, h);
        caption.Add(new Label { fontSize = 21, color = new Color(1, 0.98f, 0.94f), alignment = TextAnchor.MiddleCenter, wrap = false, bestFit = true, outlineColor = new Color(0, 0, 0, 0.85f) });
        return n;
    });

    /// <summary>The quit panel: a veil over the whole screen with the question and its two answers.</summary>
    private static Node BuildQuitPanel(Node parent, GameManager gm)
    {
        var panel = parent.AddChild("quitPanel").Place(0, 0, GameScreenLayout.Width, GameScreenLayout.Height);
        panel.Add(new Image { color = new Color(0, 0, 0, 0.6f) });
        var box = panel.AddChild("quitBox").Place(60, 340, 420, 240);
        box.Add(new Image { color = new Color(0.1f, 0.11f, 0.16f, 0.97f), cornerRadius = 12, outline = new Color(0.75f, 0.68f, 0.5f, 1) });
        var q = box.AddChild("quitText").Place(20, 30, 380, 90);
        q.Add(new Label { text = "冒険を中断して\nゲームを終了しますか？", fontSize = 24, color = new Color(1, 0.97f, 0.9f), alignment = TextAnchor.MiddleCenter });
        void Answer(string name, string caption, float left, Action onTap)
        {
            var b = box.AddChild(name).Place(left, 150, 170, 60);
            b.Add(new Image { color = new Color(0.22f, 0.2f, 0.3f, 1), cornerRadius = 8, outline = new Color(0.75f, 0.68f, 0.5f, 1) });
            b.Add(new Button()).AddListener(onTap);
            var c = b.AddChild("caption").Place(0, 0, 170, 60);
            c.Add(new Label { text = caption, fontSize = 22, color = Color.white, alignment = TextAnchor.MiddleCenter });
        }
        Answer("quitYes", "終了する", 30, gm.appQuit);
        Answer("quitNo", "続ける", 220, gm.quitPanelSetActiveFalse);
        panel.SetActive(false);
        return panel;
    }
}
