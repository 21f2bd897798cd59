using System.Globalization;
using Nokra.Engine.Scene;
using Nokra.Engine.Storage;
using Nokra.Engine.Ui;
using Nokra.Game.Adventure;
using Nokra.Game.Audio;
using Nokra.Game.Core;

namespace Nokra.Game.Menus;

/// <summary>
/// The item panel: one row per carried item, the chosen item's name and explanation, and "食べる" for
/// a healing item, which eats it outside battle (a share of the maximum hit points, in whole numbers).
/// </summary>
public sealed class InventoryPanel : Behaviour
{
    public ScrollList ListObject = null!;
    public Label itemNameText = null!, itemExplainText = null!;
    public Node useButton = null!;
    /// <summary>Where the list rests when it does not scroll.</summary>
    public Node item_pos = null!;
    /// <summary>The carried position of the item shown when it is a healing item, else -1.</summary>
    public int currentID = -1;

    public const string EmptyName = "無";
    public const string EmptyText = "何も持っていないのではない。\nそこに『無』を持っているのだ…。";

    /// <summary>The promised effect of the three named healing items, shown in place of their own text.</summary>
    private const string ManjuTail = "】\n闇色のタレで焼いたノクラの主食。 戦闘中でも食べられるように作られている。";
    private static readonly Dictionary<string, string> NamedExplanations = new()
    {
        ["焼きまんじゅう"] = "【<color=#00DD00FF>ＨＰ３０％回復</color>" + ManjuTail,
        ["高級焼きまんじゅう"] = "【<color=#00DD00FF>ＨＰ５０％回復</color>" + ManjuTail,
        ["伝説焼きまんじゅう"] = "【<color=#00DD00FF>ＨＰ全回復</color>" + ManjuTail,
    };

    protected override void Awake() => refreshThisPanel();

    /// <summary>The rows: the item's name, its explanation, and its carried position when it heals (-1 otherwise).</summary>
    public static List<Btn> Rows()
    {
        var items = Inventory.itemList;
        var rows = new List<Btn>(items.Count);
        for (int i = 0; i < items.Count; i++)
            rows.Add(new Btn(items[i].Name, items[i].explainText, new Term(xEventType.NONE, items[i].Type == ItemType.HP回復剤 ? i : -1)));
        return rows;
    }

    public void refreshThisPanel()
    {
        deleteAllButtons_ITEM();
        setItemButtonList(Rows());
    }

    public void setItemButtonList(List<Btn> rows)
    {
        deleteAllButtons_ITEM();
        if (rows.Count == 0) { setItemText(EmptyName, EmptyText, -1); return; }
        if (rows.Count <= 4) setY0_ITEM();
        for (int i = 0; i < rows.Count; i++)
        {
            var r = rows[i];
            MenuLayout.Row(ListObject, "row" + i.ToString(CultureInfo.InvariantCulture), r.text, null, enabled: true, () =>
            {
                setItemText(r.text, r.key, r.needStats.val);
                AudioManager.Find()?.playSound("gunbutton");
            });
        }
        setItemText(rows[0].text, rows[0].key, rows[0].needStats.val);
    }

    public void setItemText(string name, string explain, int id)
    {
        itemNameText.text = name;
        itemExplainText.text = explain;
        currentID = id;
        if (id == -1)
        {
            useButton.SetActive(false);
            itemNameText.color = Palette.White;
            return;
        }
        useButton.SetActive(true);
        itemNameText.color = Palette.Healing;
        if (NamedExplanations.TryGetValue(name, out var fixedText)) itemExplainText.text = fixedText;
    }

    /// <summary>Puts the list back at its resting place, "item_pos".</summary>
    public void setY0_ITEM()
    {
        ListObject.View.scrollY = 0;
        ListObject.Content.Position = new System.Numerics.Vector2(ListObject.Content.Position.X, item_pos.Position.Y);
    }

    public void deleteAllButtons_ITEM() => ListObject.Clear();

    public void pushManjuShiyoButton() => usePotion(currentID);

    /// <summary>Eats the healing item at carried position <paramref name="i"/>: the hit points rise by
    /// maximum × effect ÷ 100 (truncated), capped at the maximum, and the item is used up.</summary>
    public void usePotion(int i)
    {
        var audio = AudioManager.Find();
        if (Player.CurrentHp <= 0) { audio?.playSound("boo"); return; }
        var items = Inventory.itemList;
        if (i < 0 || i >= items.Count || items[i].Type != ItemType.HP回復剤) return;
        Eat(items, i);
        audio?.playSound("swallow");
        refreshThisPanel();
    }

    /// <summary>The arithmetic of eating, products first so that 57 × 30 / 100 gives 17.</summary>
    public static int HealOf(int maxHp, int effectValue) => (int)Math.Clamp((long)maxHp * effectValue / 100, int.MinValue, int.MaxValue);

    /// <summary>The hit points and the list change in one commit: no item eaten twice after a kill, none lost.</summary>
    private static void Eat(List<Item> items, int i) => StoreJournal.Current.Run(() =>
    {
        Player.CurrentHp = SavedInt.Add(Player.CurrentHp, HealOf(Player.MaxHp, items[i].effectValue));
        items.RemoveAt(i);
        Inventory.itemList = items;
    });

    // ---- the template ----

    /// <summary>The panel's template: the list along the top (resting at "item_pos"), the item's name and
    /// explanation below, and "食べる" at the bottom right.</summary>
    public static Template NewTemplate() => new(() =>
    {
        var root = new Node("InventoryPanel") { Size = MenuLayout.PanelSize };
        var card = MenuLayout.Card(root);
        var p = new InventoryPanel { ListObject = MenuLayout.List(card) };
        p.item_pos = Ui.Area(p.ListObject.Node, "item_pos", 0, 0, p.ListObject.Node.Size.X, 0);
        p.item_pos.Position = p.ListObject.Content.Position;
        var top = MenuLayout.ListHeight + 36;
        p.itemNameText = WeaponPanel.Detail(card, "itemNameText", 24, top, 476, 48, 26);
        p.itemExplainText = Ui.Text(card, "itemExplainText", "", 24, top + 56, 476, 200, 22, Palette.MenuValue, TextAnchor.UpperLeft, Palette.TextShadow);
        p.itemExplainText.lineSpacing = Margins.ParagraphSpacing;
        p.useButton = Ui.Button(card, "useButton", "食べる", 320, top + 270, 180, 64, p.pushManjuShiyoButton, Palette.MenuControl(26, Palette.UseFace)).Node;
        p.useButton.SetActive(false);
        root.Add(p);
        return root;
    });
}
