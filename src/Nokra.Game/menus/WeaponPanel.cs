using Nokra.Engine.Scene;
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
    public static List<BtnW> Rows() => Equipment.Weapons.Rows();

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
        Equipment.Weapons.Change(weaponID);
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
