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
        // a fight always opens with its healing-item panel closed, also one that follows a won
        // fight straight away, without a stop in adventure mode
        menuWhite.SetActive(false);
        isPotionTapped = false;
    }

    public void setAdventureMode()
    {
        button.SetActive(true);
        button2.SetActive(false);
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
        var parts = hpText.text.Split('/');
        return i < parts.Length && int.TryParse(parts[i], NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : 0;
    }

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
    /// menu) with the badge "numPop", and the potion button "potionButton" with its "menuWhite".</summary>
    public static CharaWindowManager Build(Node parent)
    {
        var (l, t, w, h) = GameScreenLayout.CharaWindow;
        var win = parent.AddChild("CharaWindow").Place(l, t, w, h);
        win.Add(new Image { sprite = "Sprites/charawindow", color = Color.white });

        Label Text(Node at, string name, float left, float top, float width, float height, float size, TextAnchor align, Color c)
        {
            var n = at.AddChild(name).Place(left, top, width, height);
            return n.Add(new Label { fontSize = size, alignment = align, wrap = false, color = c, outlineColor = new Color(0, 0, 0, 0.7f), bestFit = true });
        }

        Image Bar(string name, string back, float top, float height, string sprite)
        {
            var b = win.AddChild(back).Place(46, top, 200, height);
            b.Add(new Image { color = new Color(0.05f, 0.04f, 0.06f, 1), outline = new Color(0.6f, 0.52f, 0.35f, 1), raycastTarget = false });
            var fill = b.AddChild(name).Place(0, 0, 200, height);
            return fill.Add(new Image { sprite = sprite, type = ImageType.Filled, fillMethod = FillMethod.Horizontal, raycastTarget = false });
        }

        var pale = new Color(0.95f, 0.9f, 0.78f);
        Text(win, "hpCaption", 10, 10, 34, 24, 18, TextAnchor.MiddleLeft, pale).text = "HP";
        var hpBar = Bar("hpSlider", "hpBack", 15, 14, "Sprites/hpbar");
        var hp = Text(win, "hpText", 252, 6, 110, 30, 22, TextAnchor.MiddleLeft, Color.white);
        Text(win, "expCaption", 10, 40, 34, 20, 14, TextAnchor.MiddleLeft, pale).text = "EXP";
        var expBar = Bar("mpSlider", "expBack", 46, 8, "Sprites/expbar");

        var goldIcon = win.AddChild("goldIcon").Place(262, 40, 26, 26);
        goldIcon.Add(new Image { sprite = "Sprites/gold", raycastTarget = false, preserveAspect = true });
        var gold = Text(win, "goldText", 292, 38, 100, 30, 20, TextAnchor.MiddleLeft, new Color(1f, 0.86f, 0.45f));
        // where the Culta counter lands: over the right end of the strip
        var culcul = win.AddChild("culcul").Place(441, 24, 28, 28);

        // adventure mode: the menu button and the badge of unspent points
        var adventure = win.AddChild("button").Place(410, 8, 122, 60);
        var menu = adventure.AddChild("menuButton").Place(0, 0, 122, 60);
        menu.Add(new Image { color = new Color(0.3f, 0.22f, 0.14f, 1), cornerRadius = 8, outline = new Color(0.85f, 0.74f, 0.5f, 1) });
        var menuButton = menu.Add(new Button());
        Text(menu, "menuCaption", 0, 0, 122, 60, 22, TextAnchor.MiddleCenter, pale).text = "メニュー";
        menu.SetActive(false);
        var badge = adventure.AddChild("numPop").Place(100, -6, 30, 30);
        badge.Add(new Image { sprite = "Sprites/badge", raycastTarget = false });
        Text(badge, "numPopText", 0, 0, 30, 30, 16, TextAnchor.MiddleCenter, Color.white);

        // battle mode: the potion button
        var battle = win.AddChild("button2").Place(410, 8, 122, 60);
        var potion = battle.AddChild("potionButton").Place(0, 0, 122, 60);
        potion.Add(new Image { color = new Color(0.42f, 0.18f, 0.12f, 1), cornerRadius = 8, outline = new Color(0.95f, 0.7f, 0.45f, 1) });
        var potionButton = potion.Add(new Button());
        Text(potion, "potionCaption", 0, 0, 122, 60, 20, TextAnchor.MiddleCenter, pale).text = "まんじゅう";
        var white = battle.AddChild("menuWhite").Place(0, 0, 122, 60);
        white.Add(new Image { color = new Color(1, 1, 1, 0.45f), cornerRadius = 8, raycastTarget = false });
        white.SetActive(false);
        battle.SetActive(false);

        var cw = win.Add(new CharaWindowManager
        {
            button = adventure, button2 = battle, menuWhite = white, goldText = gold, hpText = hp,
            hpSlider = hpBar, mpSlider = expBar, numPop = badge, menuButton = menuButton,
        });
        potionButton.AddListener(cw.tapPotionButton);
        _ = culcul; _ = goldIcon;
        return cw;
    }
}
