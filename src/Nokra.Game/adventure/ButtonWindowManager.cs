using Nokra.Game.Core;
using System.Numerics;
using Nokra.Engine.Host;
using Nokra.Engine.Scene;
using Nokra.Engine.Ui;

namespace Nokra.Game.Adventure;

/// <summary>
/// The choice window: the current node's buttons as a vertical list, coloured, transparent where the
/// player does not meet the requirement, and the tap lock that keeps a second tap from loading a second
/// node while one is being built. Keys 1 … 9 tap the n-th visible choice as a click would.
/// </summary>
public sealed class ButtonWindowManager : Behaviour
{
    public const float ButtonHeight = GameScreenLayout.ChoiceHeight;
    public const float ButtonGap = GameScreenLayout.ChoiceGap;

    /// <summary>Builds one button: a root with an image (the tinted background), a child "btn" with
    /// an image and the button that takes the taps, and a caption label below it.</summary>
    public Template button = null!;
    /// <summary>The list's content; buttons go into it in order.</summary>
    public Node PARENT = null!;
    /// <summary>The tap lock: taps are accepted only while it is true. Open when the window is made
    /// (not at its first frame, which may come after the first node has already closed it).</summary>
    public bool isBtnTouchable = true;
    /// <summary>The list last handed to <see cref="setButtonList"/>.</summary>
    public List<Btn> btnList = new();

    private GameManager? gameManager;
    private ScrollView? scroll;
    private Node? conPos;
    private TextWindowManager? textWindow;

    private GameManager? Manager => gameManager ??= CurrentWorld.FindIncludingInactive("GameManager")?.Get<GameManager>();

    public void setButtonList(List<Btn> btList)
    {
        btnList = btList;
        deleteAllButtons();
        scroll ??= CurrentWorld.FindIncludingInactive("ButtonList")?.Get<ScrollView>();
        conPos ??= CurrentWorld.FindIncludingInactive("con_pos");
        var count = btList.Count == 0 ? 1 : btList.Count;
        Arrange(count);
        PARENT.Size = new Vector2(PARENT.Size.X, count * ButtonHeight + (count - 1) * ButtonGap);
        if (btList.Count < 5)
        {
            if (btList.Count == 0) MakeButton(new Btn("エラー", EventStore.ErrorKey), errorButton: true);
            if (conPos != null) PARENT.Position = conPos.Position;
            if (scroll != null) { scroll.vertical = false; scroll.scrollY = 0; }
        }
        else if (scroll != null)
        {
            // a long list stays where the player scrolled the last one, as far as the new list reaches
            scroll.vertical = true;
            scroll.scrollY = Math.Clamp(scroll.scrollY, 0, scroll.MaxScroll);
            scroll.ApplyScroll();
        }
        foreach (var b in btList) MakeButton(b, errorButton: false);
        Invoke(appearButtons, 0.25f);
    }

    /// <summary>Places the list and the text window above it for this many buttons (<see cref="GameScreenLayout.ForChoices"/>).</summary>
    private void Arrange(int count)
    {
        var (top, height, textHeight) = GameScreenLayout.ForChoices(count);
        var (l, _, w, _) = Ui.PlaceOf(Node);
        Ui.Reshape(Node, l, top, w, height);
        if (scroll != null) Ui.Reshape(scroll.Node, 0, 0, w, height);
        textWindow ??= CurrentWorld.FindIncludingInactive("TextWindow")?.Get<TextWindowManager>();
        textWindow?.SetHeight(textHeight);
    }

    private void appearButtons() => Invoke(() => isBtnTouchable = true, 0.35f);

    private void MakeButton(Btn b, bool errorButton)
    {
        var n = button.Instantiate(PARENT);
        // buttons removed in this frame are still children until its end; count only the live ones
        var index = PARENT.Children.Count(c => c.ActiveSelf && !c.IsDestroyed) - 1;
        n.Name = "choice" + index;
        n.Place(0, index * (ButtonHeight + ButtonGap), PARENT.Size.X, ButtonHeight);
        var caption = n.Descendants().Select(d => d.Get<Label>()).FirstOrDefault(l => l != null);
        if (caption != null) caption.text = b.text;
        var image = n.Get<Image>();
        var look = Look(b.Color);
        if (image != null && look is { } c) image.color = c;
        var tap = n.Find("btn")?.Get<Button>();
        if (tap == null) { Log.Error("The choice button template has no child \"btn\" with a button"); return; }
        if (b.Color == BtnColor.Orange && tap.Node.Get<Image>() is { } innerImage)
        {
            // the director's own picture, whole, on the button that takes the taps, with its pressed look
            innerImage.sprite = "Sprites/btn_vip";
            innerImage.color = Color.white;
            innerImage.cornerRadius = 0;
            tap.normalColor = tap.highlightedColor = tap.pressedColor = tap.disabledColor = Color.white;
            tap.pressedSprite = tap.highlightedSprite = tap.disabledSprite = "Sprites/btn_vip_p";
        }
        var choice = n.Add<ChoiceButton>();
        choice.btn = b;
        choice.button = tap;
        var manager = Manager;
        choice.barred = !errorButton && manager != null && manager.isBanByStats(b.needStats.type, b.needStats.val);
        if (choice.barred && image != null) image.color = Palette.ChoiceClear;
        tap.AddListener(() => OnTap(b, errorButton));
    }

    /// <summary>A tap on a choice: ignored while the lock is closed; a barred choice gets its refusal,
    /// any other loads its key (which closes the lock).</summary>
    private void OnTap(Btn b, bool errorButton)
    {
        if (!isBtnTouchable) return;
        var manager = Manager;
        if (manager == null) return;
        if (!errorButton && manager.isBanByStats(b.needStats.type, b.needStats.val)) manager.BAN(b.needStats.type, b.needStats.val);
        else
        {
            // the choice goes into the history with the node it leads to: one commit
            Engine.Storage.StoreJournal.Current.Run(() =>
            {
                StoryHistory.Choose(b.text);
                manager.load(b.key);
            });
        }
    }

    /// <summary>Taps the n-th (1-based) visible choice as a click would: the list scrolls to it, and
    /// nothing may lie over it.</summary>
    public bool TapChoice(int n)
    {
        var driver = GameDriver.For(CurrentWorld);
        return driver.Click(driver.Choice(n)) == null;
    }

    public void deleteAllButtons() => PARENT.DestroyChildren();

    protected override void Update()
    {
        for (int i = 0; i < 9; i++)
        {
            if (!Input.GetKeyDown(Key.Digit1 + i)) continue;
            TapChoice(i + 1);
            return;
        }
    }

    /// <summary>The background colour of a button of this colour, or null to keep the template's own.</summary>
    public static Color? Look(BtnColor c) => c switch
    {
        BtnColor.Red => Palette.ChoiceRed,
        BtnColor.Blue => Palette.ChoiceBlue,
        BtnColor.Orange => Palette.ChoiceOrange,
        BtnColor.Yellow => Palette.ChoiceYellow,
        BtnColor.Green => Palette.ChoiceGreen,
        BtnColor.Purple => Palette.ChoicePurple,
        BtnColor.Toumei => Palette.ChoiceClear,
        _ => null,
    };
}
