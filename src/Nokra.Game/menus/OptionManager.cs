using Nokra.Engine.Scene;
using Nokra.Engine.Ui;
using Nokra.Game.Adventure;
using Nokra.Game.Audio;
using Nokra.Game.Core;

namespace Nokra.Game.Menus;

/// <summary>
/// The status menu behind the character window's "メニュー": it covers the text and the choices with
/// four tabs (stats, items, weapons, armour) and one panel, built afresh at every tab, so it always
/// shows the current record. It does not open in battle, at 0 hit points or over the storage.
/// </summary>
public sealed class OptionManager : Behaviour
{
    public Template pref_Stats = null!, pref_ItemList = null!, pref_WeaponList = null!, pref_ArmorList = null!;
    public Node OptionPanelParent = null!;
    public Node TextWindowPanel = null!, ButtonsPanel = null!;
    public Node MenuPanel = null!;
    public Button btn_stats = null!, btn_weapon = null!, btn_armor = null!, btn_inventory = null!;
    /// <summary>The backdrop shown together with the menu (its node is "menuBackdrop").</summary>
    public Node menuWhite = null!;

    public bool IsOpen => MenuPanel.ActiveSelf;

    private static AudioManager? Audio => AudioManager.Find();

    public void tapStatsMenu()
    {
        if (GameManager.state == Mode.Battle || Player.CurrentHp <= 0) return;
        if (StorageManager.IsOpenIn(CurrentWorld)) return;
        if (IsOpen)
        {
            Audio?.playSound("paper2");
            reset();
            MenuPanel.SetActive(false);
            TextWindowPanel.SetActive(true);
            ButtonsPanel.SetActive(true);
            menuWhite.SetActive(false);
            return;
        }
        Audio?.playSound("menubutton");
        MenuPanel.SetActive(true);
        TextWindowPanel.SetActive(false);
        ButtonsPanel.SetActive(false);
        menuWhite.SetActive(true);
        reset();
        makeStatsPanel();
    }

    public void tapStatsButton() { Audio?.playSound("gunbutton"); makeStatsPanel(); }
    public void tapWeaponButton() { Audio?.playSound("gunbutton"); makeWeaponPanel(); }
    public void tapArmorButton() { Audio?.playSound("gunbutton"); makeArmorPanel(); }

    public void tapInventoryButton()
    {
        Audio?.playSound("gunbutton");
        makeInventoryPanel();
        btn_inventory.interactable = false;
    }

    /// <summary>Throws the panel away and enables the four tabs.</summary>
    public void reset()
    {
        for (int i = OptionPanelParent.Children.Count - 1; i >= 0; i--)
        {
            var c = OptionPanelParent.Children[i];
            c.SetActive(false);
            c.Destroy();
        }
        foreach (var b in new[] { btn_stats, btn_weapon, btn_armor, btn_inventory }) b.interactable = true;
    }

    public void makeStatsPanel() { Show(pref_Stats); btn_stats.interactable = false; }
    public void makeInventoryPanel() => Show(pref_ItemList);
    public void makeWeaponPanel() { Show(pref_WeaponList); btn_weapon.interactable = false; }
    public void makeArmorPanel() { Show(pref_ArmorList); btn_armor.interactable = false; }

    private void Show(Template panel)
    {
        reset();
        panel.Instantiate(OptionPanelParent);
    }

    /// <summary>The panel shown now (null while the menu is closed).</summary>
    public Node? CurrentPanel => OptionPanelParent.Children.FirstOrDefault(c => c.ActiveSelf && !c.IsDestroyed);

    // ---- the scene ----

    /// <summary>Builds the backdrop "menuBackdrop" and the menu "MenuPanel" (the tabs and the panel area
    /// "OptionPanelParent"), both hidden, under the character window, and the controller "OptionManager".</summary>
    public static OptionManager Build(Node canvas, Node textWindow, Node buttonWindow)
    {
        var (l, t, w, h) = MenuLayout.Menu;
        var backdrop = Ui.Box(canvas, "menuBackdrop", l, t, w, h, Palette.MenuVeil, radius: 0).Node;
        backdrop.SetActive(false);
        var menu = Ui.Area(canvas, "MenuPanel", l, t, w, h);
        var om = new OptionManager
        {
            pref_Stats = StatsPanel.NewTemplate(), pref_ItemList = InventoryPanel.NewTemplate(),
            pref_WeaponList = WeaponPanel.NewTemplate(), pref_ArmorList = ArmorPanel.NewTemplate(),
            TextWindowPanel = textWindow, ButtonsPanel = buttonWindow, MenuPanel = menu, menuWhite = backdrop,
        };
        var tabs = new (string name, string caption, Action tap, Action<Button> wire)[]
        {
            ("btn_stats", "ステータス", om.tapStatsButton, b => om.btn_stats = b),
            ("btn_inventory", "アイテム", om.tapInventoryButton, b => om.btn_inventory = b),
            ("btn_weapon", "武器", om.tapWeaponButton, b => om.btn_weapon = b),
            ("btn_armor", "防具", om.tapArmorButton, b => om.btn_armor = b),
        };
        const float gap = 8, side = 10;
        var tabWidth = (w - 2 * side - 3 * gap) / 4;
        for (int i = 0; i < tabs.Length; i++)
            tabs[i].wire(Ui.Button(menu, tabs[i].name, tabs[i].caption, side + i * (tabWidth + gap), MenuLayout.TabTop, tabWidth,
                MenuLayout.TabHeight, tabs[i].tap, Palette.MenuControl(22, Palette.TabFace)));
        var (pl, pt, pw, ph) = MenuLayout.PanelArea;
        om.OptionPanelParent = Ui.Area(menu, "OptionPanelParent", pl, pt, pw, ph);
        menu.SetActive(false);
        canvas.AddChild("OptionManager").Add(om);
        return om;
    }
}
