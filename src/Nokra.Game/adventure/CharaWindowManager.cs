using System.Globalization;
using System.Numerics;
using Nokra.Engine.Host;
using Nokra.Engine.Scene;
using Nokra.Engine.Ui;
using Nokra.Game.Audio;
using Nokra.Game.Battle;
using Nokra.Game.Core;

namespace Nokra.Game.Adventure;

/// <summary>
/// The character window "CharaWindow": hit points as a bar and as "now/max", the experience bar, the
/// gold, and a badge with the unspent attribute points. Nobody tells it about changes: every frame it
/// moves the numbers it shows a step toward the player record, so gains and losses count visibly
/// (with a coin sound for gold). In battle it swaps its menu button for the potion button.
/// </summary>
public sealed class CharaWindowManager : Behaviour, IPotionButton
{
    private AudioManager? audioManager;
    /// <summary>Shown in adventure mode (the menu button and the badge).</summary>
    public Node button = null!;
    /// <summary>Shown in battle mode (the potion button).</summary>
    public Node button2 = null!;
    /// <summary>Shown while the battle's potion menu is open.</summary>
    public Node menuWhite = null!;
    /// <summary>The history button 「履歴」, shown in adventure mode.</summary>
    public Node? historyButton;
    public Label goldText = null!;
    public Label hpText = null!;
    public Image hpSlider = null!;
    public Image mpSlider = null!;
    public int hpBlinktime;
    /// <summary>The badge of unspent attribute points (its number is the label below it).</summary>
    public Node numPop = null!;
    private bool isPotionTapped;

    /// <summary>The menu button inside <see cref="button"/>; it shows once a menu is given to it.</summary>
    public Button? menuButton;

    public bool IsPotionTapped => isPotionTapped;

    /// <summary>What the potion button tells the running battle (the battle screen, tagged "Battle",
    /// sets it when it starts).</summary>
    public Action? PotionMenuOfBattle { get; set; }

    public void setBattleMode()
    {
        button.SetActive(false);
        button2.SetActive(true);
        historyButton?.SetActive(false);
        // a fight always opens with its healing-item panel closed, also one that follows a won
        // fight straight away, without a stop in adventure mode
        menuWhite.SetActive(false);
        isPotionTapped = false;
    }

    public void setAdventureMode()
    {
        button.SetActive(true);
        button2.SetActive(false);
        historyButton?.SetActive(true);
        menuWhite.SetActive(false);
        // the next battle brings a new screen with its healing-item panel closed
        isPotionTapped = false;
    }

    public void tapPotionButton()
    {
        // the running battle swaps in its healing-item panel
        PotionMenuOfBattle?.Invoke();
        isPotionTapped = !isPotionTapped;
        menuWhite.SetActive(isPotionTapped);
    }

    public void setHPtext(int nowHP, int maxHP) => hpText.text = nowHP + "/" + maxHP;

    public int getCurrentHpValue() => HpPart(0);
    public int getMaxHpValue() => HpPart(1);

    private int HpPart(int i)
    {
        // read every frame: the text is taken apart again only when it is another text
        var text = hpText.text;
        if (!ReferenceEquals(text, hpTextRead))
        {
            var first = text.AsSpan();
            var slash = first.IndexOf('/');
            var second = slash < 0 ? ReadOnlySpan<char>.Empty : first[(slash + 1)..];
            if (slash >= 0) first = first[..slash];
            var next = second.IndexOf('/');
            if (next >= 0) second = second[..next];
            hpRead = (Whole(first), slash < 0 ? 0 : Whole(second));
            hpTextRead = text;
        }
        return i == 0 ? hpRead.now : i == 1 ? hpRead.max : 0;
    }

    private static int Whole(ReadOnlySpan<char> part) => int.TryParse(part, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : 0;

    private string? hpTextRead;
    private (int now, int max) hpRead;

    private int ShownGold => int.TryParse(goldText.text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var g) ? g : 0;

    /// <summary>Gives the menu button its action and shows it.</summary>
    public void SetMenuAction(Action open)
    {
        if (menuButton == null) return;
        menuButton.RemoveAllListeners();
        menuButton.AddListener(open);
        menuButton.Node.SetActive(true);
    }

    protected override void Start()
    {
        audioManager = GameHost.Current?.World.Find("AudioManager")?.Get<AudioManager>();
        goldText.text = Player.Gold.ToString(CultureInfo.InvariantCulture);
        var h = Player.CurrentHp;
        var max = Player.MaxHp;
        setHPtext(h, max);
        hpSlider.fillAmount = Fill(h, max);
        mpSlider.fillAmount = Math.Clamp(Player.getExpPercentage(), 0, 1);
        RefreshBadge();
    }

    private static float Fill(int now, int max) => max <= 0 ? 0 : Math.Clamp(now / (float)max, 0, 1);

    protected override void Update()
    {
        // hit points
        int s = getCurrentHpValue(), S = getMaxHpValue();
        int h = Player.CurrentHp, H = Player.MaxHp;
        if (s != h || S != H)
        {
            var step = Math.Abs(s - h) / 10 + 1;
            var shown = s < h ? s + step : s - step;
            setHPtext(shown, H);
            hpSlider.fillAmount = Fill(shown, H);
        }

        // experience
        mpSlider.fillAmount = Math.Clamp(Player.getExpPercentage(), 0, 1);

        // gold
        int g = ShownGold, G = Player.Gold;
        if (g != G)
        {
            var step = Math.Abs(g - G) / 3 + 1;
            var shown = g < G ? g + step : g - step;
            goldText.text = shown.ToString(CultureInfo.InvariantCulture);
            audioManager?.playSound(shown == G ? "money2" : "money");
        }

        // blink
        if (hpBlinktime != 0)
        {
            hpSlider.Node.SetActive(hpBlinktime % 3 != 0);
            hpBlinktime--;
        }

        RefreshBadge();
        // the history opens over the story only: not over the menus, the storage or the quit panel
        if (historyButton?.Get<Button>() is { } hb)
        {
            var may = CurrentWorld.FindIncludingInactive("GameManager")?.Get<GameManager>()?.MayShowHistory() ?? true;
            if (hb.interactable != may) hb.interactable = may;
        }
    }

    private void RefreshBadge()
    {
        var points = Player.StatsPoint;
        numPop.SetActive(points > 0);
        if (points > 0)
        {
            var label = numPop.Get<Label>() ?? numPop.Descendants().Select(d => d.Get<Label>()).FirstOrDefault(l => l != null);
            if (label != null) label.text = points.ToString(CultureInfo.InvariantCulture);
        }
    }

    /// <summary>Builds the character window "CharaWindow" along the top of the parent (a full-canvas
    /// panel), in adventure mode: HP bar "hpSlider" with "hpText", experience bar "mpSlider", gold
    /// "goldText" with the Culta mark "culcul", the menu button "menuButton" (hidden until it has a
    /// menu) with the badge "numPop", the history button "historyButton", and the potion button
    /// "potionButton" with its "menuWhite".</summary>
    public static CharaWindowManager Build(Node parent)
    {
        var (l, t, w, h) = GameScreenLayout.CharaWindow;
        var win = Ui.Picture(parent, "CharaWindow", "Sprites/charawindow", l, t, w, h, blocksTaps: true).Node;

        Label Text(Node at, string name, string text, float left, float top, float width, float height, float size, TextAnchor align, Color c)
            => Ui.Text(at, name, text, left, top, width, height, size, c, align, Palette.CharaShadow, wrap: false, bestFit: true);

        // the bars, the numbers, then the history and the menu buttons along the right
        const float barWidth = 164;
        Image Bar(string name, string back, float top, float height, string sprite)
        {
            var b = Ui.Box(win, back, 46, top, barWidth, height, Palette.BarBack, Palette.BarEdge, radius: 0, blocksTaps: false).Node;
            var fill = Ui.Picture(b, name, sprite, 0, 0, barWidth, height);
            fill.type = ImageType.Filled;
            fill.fillMethod = FillMethod.Horizontal;
            return fill;
        }

        Text(win, "hpCaption", "HP", 10, 10, 34, 24, 18, TextAnchor.MiddleLeft, Palette.Pale);
        var hpBar = Bar("hpSlider", "hpBack", 15, 14, "Sprites/hpbar");
        var hp = Text(win, "hpText", "", 216, 6, 118, 30, 22, TextAnchor.MiddleLeft, Palette.White);
        Text(win, "expCaption", "EXP", 10, 40, 34, 20, 14, TextAnchor.MiddleLeft, Palette.Pale);
        var expBar = Bar("mpSlider", "expBack", 46, 8, "Sprites/expbar");

        var goldIcon = Ui.Picture(win, "goldIcon", "Sprites/gold", 222, 40, 26, 26);
        goldIcon.preserveAspect = true;
        var gold = Text(win, "goldText", "", 252, 38, 82, 30, 20, TextAnchor.MiddleLeft, Palette.GoldText);
        // where the Culta counter lands: over the right end of the strip
        var culcul = Ui.Area(win, "culcul", 441, 24, 28, 28);

        // adventure mode: the menu button and the badge of unspent points
        var adventure = Ui.Area(win, "button", 410, 8, 122, 60);
        var menuButton = Ui.Button(adventure, "menuButton", "メニュー", 0, 0, 122, 60, null, Palette.CharaButton(Palette.MenuFace, 22, "menuCaption"));
        menuButton.Node.SetActive(false);
        var badge = Ui.Picture(adventure, "numPop", "Sprites/badge", 100, -6, 30, 30).Node;
        Text(badge, "numPopText", "", 0, 0, 30, 30, 16, TextAnchor.MiddleCenter, Palette.White);

        var history = Ui.Button(win, HistoryPanel.ButtonName, HistoryPanel.Caption, 340, 8, 64, 60,
            () => { if (GameHost.Current is { } host) HistoryPanel.Toggle(host); }, Palette.CharaButton(Palette.MenuFace, 20, "historyCaption"));

        // battle mode: the potion button
        var battle = Ui.Area(win, "button2", 410, 8, 122, 60);
        var potionButton = Ui.Button(battle, "potionButton", "まんじゅう", 0, 0, 122, 60, null, Palette.CharaButton(Palette.PotionFace, 20, "potionCaption", Palette.PotionEdge));
        var white = Ui.Box(battle, "menuWhite", 0, 0, 122, 60, Palette.MenuWhite, radius: 8, blocksTaps: false).Node;
        white.SetActive(false);
        battle.SetActive(false);

        var cw = win.Add(new CharaWindowManager
        {
            button = adventure, button2 = battle, menuWhite = white, goldText = gold, hpText = hp,
            hpSlider = hpBar, mpSlider = expBar, numPop = badge, menuButton = menuButton,
            historyButton = history.Node,
        });
        potionButton.AddListener(cw.tapPotionButton);
        _ = culcul; _ = goldIcon;
        return cw;
    }
}
