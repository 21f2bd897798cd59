using Nokra.Engine.Scene;
using Nokra.Engine.Ui;
using Nokra.Game.Audio;
using Nokra.Game.Core;

namespace Nokra.Game.Menus;

/// <summary>
/// The armour panel, the weapon panel's twin: the worn armour (disabled), every carried armour,
/// "脱ぐ" while one is worn, or the single row "なし"; one tap wears. The detail area shows the worn
/// armour's defence and bonuses; there is no picture.
/// </summary>
public sealed class ArmorPanel : Behaviour
{
    public Label NameText = null!, DefText = null!, RarelityText = null!, AdditionalText = null!;
    public ScrollList ListObject = null!;

    protected override void Awake() => refreshListAndExplain();

    public static List<BtnW> Rows() => Equipment.Armours.Rows();

    public void refreshListAndExplain()
    {
        setButtonList(Rows());
        ArmorSet(Player.Armor);
    }

    public void setButtonList(List<BtnW> rows)
    {
        deleteAllButtons_ITEM();
        MenuLayout.Rows(ListObject, rows, index =>
        {
            AudioManager.Find()?.setSE("equip");
            equipArmor(index);
        });
    }

    public void ArmorSet(Armor armor) => EquipmentTexts.FillArmor(new ArmorDetail
    {
        NameText = NameText, DefText = DefText, RarelityText = RarelityText, AdditionalText = AdditionalText,
    }, armor, storage: false);

    public void equipArmor(int index)
    {
        Equipment.Armours.Change(index);
        refreshListAndExplain();
    }

    public void deleteAllButtons_ITEM() => ListObject.Clear();

    /// <summary>The panel's template: the list along the top, name, rarity, defence and bonuses below.</summary>
    public static Template NewTemplate() => new(() =>
    {
        var root = new Node("ArmorPanel") { Size = MenuLayout.PanelSize };
        var card = MenuLayout.Card(root);
        var p = new ArmorPanel { ListObject = MenuLayout.List(card) };
        var top = MenuLayout.ListHeight + 36;
        p.NameText = WeaponPanel.Detail(card, "NameText", 24, top, 476, 48, 26);
        p.RarelityText = WeaponPanel.Detail(card, "RarelityText", 24, top + 52, 476, 36, 22);
        p.DefText = WeaponPanel.Detail(card, "DefText", 24, top + 96, 476, 40, 24);
        p.AdditionalText = WeaponPanel.Detail(card, "AdditionalText", 24, top + 142, 476, 40, 22);
        root.Add(p);
        return root;
    });
}
