using Nokra.Engine.Host;
using Nokra.Engine.Scene;
using Nokra.Engine.Ui;
using Nokra.Game.Adventure;
using Nokra.Game.Audio;

namespace Nokra.Game.Menus;

/// <summary>
/// The hideout's storage, the scene object "StoragePanel": opens the weapon screen (0) or the armour
/// screen (1) over the story, with the status menu's button disabled meanwhile, and closes it back to
/// the node that was showing.
/// </summary>
public sealed class StorageManager : Behaviour
{
    public Node Parent = null!;
    public Template ArmorTemplate = null!, WeaponTemplate = null!;

    public const string Weapons = "WeaponStorage", Armours = "ArmorStorage";

    /// <summary>Whether a storage screen is open in the world.</summary>
    public static bool IsOpenIn(World world)
        => world.FindIncludingInactive("StoragePanel")?.Get<StorageManager>() is { IsOpen: true };

    public bool IsOpen => Node.ActiveSelf && Parent.Children.Any(c => c.ActiveSelf && !c.IsDestroyed);

    private static AudioManager? Audio => AudioManager.Find();

    public void openStorage(int weaponOrArmor)
    {
        MenuButton(enabled: false);
        Audio?.playSound("chest");
        Node.SetActive(true);
        if (weaponOrArmor == 1) makeArmorPanel();
        else if (weaponOrArmor == 0) makeWeaponPanel();
    }

    public void closeStrage()
    {
        MenuButton(enabled: true);
        Audio?.playSound("chest");
        CurrentWorld.FindIncludingInactive("GameManager")?.Get<GameManager>()?.setActiveTextAndButtons();
        Clear();
        Node.SetActive(false);
    }

    public void makeWeaponPanel() { Clear(); WeaponTemplate.Instantiate(Parent); }
    public void makeArmorPanel() { Clear(); ArmorTemplate.Instantiate(Parent); }

    private void Clear()
    {
        for (int i = Parent.Children.Count - 1; i >= 0; i--)
        {
            var c = Parent.Children[i];
            c.SetActive(false);
            c.Destroy();
        }
    }

    private void MenuButton(bool enabled)
    {
        var b = CurrentWorld.FindIncludingInactive("menuButton")?.Get<Button>();
        if (b == null) { Log.Warn("No menuButton in the scene; the status menu stays as it is"); return; }
        b.interactable = enabled;
    }

    /// <summary>Makes the node "StoragePanel" (hidden) a storage host: a veil over the story below the
    /// character window and the screen holder "StorageParent".</summary>
    public static StorageManager Build(Node panel)
    {
        var (l, t, w, h) = MenuLayout.Menu;
        var holder = Ui.Area(panel, "StorageParent", l, t, w, h);
        var sm = panel.Add(new StorageManager
        {
            Parent = holder, WeaponTemplate = WeaponStorageManager.NewTemplate(), ArmorTemplate = ArmorStorageManager.NewTemplate(),
        });
        panel.SetActive(false);
        return sm;
    }
}
