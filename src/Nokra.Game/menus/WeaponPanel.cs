using Nokra.Engine.Scene;
using Nokra.Engine.Storage;
using Nokra.Engine.Ui;
using Nokra.Game.Audio;
using Nokra.Game.Core;

namespace Nokra.Game.Menus;

/// <summary>
/// The weapon panel: the worn weapon (disabled), every carried weapon in order, "はずす" while a
/// weapon is worn, or the single row "素手"; one tap on a carried weapon wears it. The detail area
/// always shows the weapon worn now.
/// </summary>
public sealed class WeaponPanel : Behaviour
{
    public Label NameText = null!, AtkText = null!, RarelityText = null!, GageText = null!, AdditionalText = null!;
    public Image WeaponImage = null!;
    public ScrollList ListObject = null!;

    protected override void Awake() => refreshWeaponListAndExplain();

    /// <summary>The rows for what the player wears and carries now.</summary>
    public static List<BtnW> Rows()
    {
        var worn = Player.Weapon;
        var carried = Inventory.weaponList;
        var rows = new List<BtnW>();
        if (carried.Count > 0 || !WeaponManager.isNoWeapon())
        {
            rows.Add(new BtnW(WeaponManager.getWeaponName(worn), 0, true, worn.rarelity));
            for (int i = 0; i < carried.Count; i++)
                rows.Add(new BtnW(WeaponManager.getWeaponName(carried[i]), i, false, carried[i].rarelity));
            if (worn.weaponBase.Name != WeaponManager.BareHandsName)
                rows.Add(new BtnW("はずす", BtnW.NoItem, false, Rarelity.common));
        }
        else rows.Add(new BtnW(WeaponManager.BareHandsName, 0, true, Rarelity.common));
        return rows;
    }

    public void refreshWeaponListAndExplain()
    {
        setButtonList(Rows());
        weaponSet(Player.Weapon);
    }

    public void setButtonList(List<BtnW> rows)
    {
        deleteAllButtons_ITEM();
        MenuLayout.Rows(ListObject, rows, index =>
        {
            AudioManager.Find()?.setSE("equip");
            equipWeapon(index);
        });
    }

    public void weaponSet(Weapon weapon) => EquipmentTexts.FillWeapon(new WeaponDetail
    {
        NameText = NameText, AtkText = AtkText, RarelityText = RarelityText, GageText = GageText,
        AdditionalText = AdditionalText, WeaponImage = WeaponImage,
    }, weapon);

    /// <summary>Wears carried weapon <paramref name="weaponID"/> (the worn one goes to the end of the
    /// list), or takes the worn weapon off for <see cref="BtnW.NoItem"/>.</summary>
    public void equipWeapon(int weaponID)
    {
        EquipmentChange.Weapon(weaponID);
        refreshWeaponListAndExplain();
    }

    public void deleteAllButtons_ITEM() => ListObject.Clear();

    // ---- the template ----

    /// <summary>The panel's template: the list along the top, the detail area below it (the picture at
    /// the left, name, rarity and damage beside it, the gauge and the bonus under them).</summary>
    public static Template NewTemplate() => new(() =>
    {
        var root = new Node("WeaponPanel") { Size = MenuLayout.PanelSize };
        var card = MenuLayout.Card(root);
        var p = new WeaponPanel { ListObject = MenuLayout.List(card) };
        var top = MenuLayout.ListHeight + 36;
        Ui.Box(card, "pictureFrame", 20, top, 168, 168, Palette.PictureBack, Palette.MenuPanelEdge, 12, blocksTaps: false);
        p.WeaponImage = Ui.Picture(card, "WeaponImage", null, 24, top + 4, 160, 160, Palette.White.WithAlpha(0));
        p.WeaponImage.preserveAspect = true;
        p.NameText = Detail(card, "NameText", 204, top, 296, 48, 26);
        p.RarelityText = Detail(card, "RarelityText", 204, top + 52, 296, 36, 22);
        p.AtkText = Detail(card, "AtkText", 204, top + 96, 296, 40, 24);
        p.GageText = Detail(card, "GageText", 20, top + 184, 480, 40, 22);
        p.AdditionalText = Detail(card, "AdditionalText", 20, top + 230, 480, 40, 22);
        root.Add(p);
        return root;
    });

    /// <summary>A text of a detail area: one line, shrunk to fit.</summary>
    internal static Label Detail(Node card, string name, float left, float top, float width, float height, float size)
        => Ui.Text(card, name, "", left, top, width, height, size, Palette.MenuValue, TextAnchor.MiddleLeft, Palette.TextShadow, wrap: false, bestFit: true);
}

/// <summary>Wearing and taking off, as the equipment panels do it: the piece leaves the carried list,
/// the one worn before goes to its end (bare hands and no armour are never added). Each change is one
/// commit: a kill leaves it wholly done or not at all, never a piece lost or doubled.</summary>
public static class EquipmentChange
{
    public static void Weapon(int weaponID) => StoreJournal.Current.Run(() => WearWeapon(weaponID));

    public static void Armor(int index) => StoreJournal.Current.Run(() => WearArmor(index));

    private static void WearWeapon(int weaponID)
    {
        if (weaponID == BtnW.NoItem)
        {
            Inventory.AddWeapon(Player.Weapon);
            Player.HazusWeapon();
            return;
        }
        var list = Inventory.weaponList;
        if (weaponID < 0 || weaponID >= list.Count) { Nokra.Engine.Host.Log.Warn($"No carried weapon at {weaponID}; nothing is worn"); return; }
        var taken = list[weaponID];
        Inventory.RemoveWeaponAt(weaponID);
        Inventory.AddWeapon(Player.Weapon);
        Player.Weapon = taken;
    }

    private static void WearArmor(int index)
    {
        if (index == BtnW.NoItem)
        {
            Inventory.AddArmor(Player.Armor);
            Player.HazusArmor();
            return;
        }
        var list = Inventory.armorList;
        if (index < 0 || index >= list.Count) { Nokra.Engine.Host.Log.Warn($"No carried armour at {index}; nothing is worn"); return; }
        var taken = list[index];
        Inventory.RemoveArmorAt(index);
        Inventory.AddArmor(Player.Armor);
        Player.Armor = taken;
    }
}
