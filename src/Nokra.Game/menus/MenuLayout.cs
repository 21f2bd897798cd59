using System.Numerics;
using Nokra.Engine.Scene;
using Nokra.Engine.Ui;

namespace Nokra.Game.Menus;

/// <summary>
/// Where the status menu sits on the canvas, under the character window: the four tabs along its top
/// and the panel area below them; and the pieces every menu panel and storage screen is made of (the
/// card, the scrolling list of five visible rows' worth, a list row).
/// </summary>
public static class MenuLayout
{
    /// <summary>The menu, from the character window's lower edge to the bottom of the canvas.</summary>
    public static readonly (float left, float top, float width, float height) Menu = (0, 76, Canvas.Width, Canvas.Height - 76);
    /// <summary>The tabs' row inside the menu.</summary>
    public const float TabTop = 8, TabHeight = 56;
    /// <summary>The panel area inside the menu, below the tabs.</summary>
    public static readonly (float left, float top, float width, float height) PanelArea = (0, 72, Canvas.Width, Canvas.Height - 76 - 72);
    public static Vector2 PanelSize => new(PanelArea.width, PanelArea.height);

    /// <summary>A list row's height and the gap between rows: four rows fit the list, a fifth shows
    /// half and the list scrolls.</summary>
    public const float RowHeight = 56, RowGap = 8;
    public const float ListHeight = 4 * RowHeight + 3 * RowGap + RowHeight * 0.6f;
    /// <summary>The width of the worn row's mark "装備中".</summary>
    private const float WornWidth = 80;

    /// <summary>The card behind a panel's contents.</summary>
    public static Node Card(Node root, string name = "card")
        => Ui.Box(root, name, 10, 0, root.Size.X - 20, root.Size.Y - 8, Palette.MenuPanel, Palette.MenuPanelEdge, 12).Node;

    /// <summary>The scrolling list of a panel, along the top of its card.</summary>
    public static ScrollList List(Node card, string name = "ListObject", float top = 16)
        => Ui.ScrollList(card, name, 14, top, card.Size.X - 28, ListHeight, RowHeight, RowGap);

    /// <summary>Adds one row per entry, named "row0", "row1" …, coloured by rarity; the worn row is
    /// disabled, any other row's tap runs <paramref name="onTap"/> with the row's index.</summary>
    public static void Rows(ScrollList list, IReadOnlyList<BtnW> rows, Action<int> onTap)
    {
        for (int i = 0; i < rows.Count; i++)
        {
            var r = rows[i];
            var row = Row(list, "row" + i.ToString(System.Globalization.CultureInfo.InvariantCulture), r.text, EquipmentTexts.RowColor(r.weaponRarelity),
                enabled: !r.isEquipped, r.isEquipped ? null : () => onTap(r.index));
            if (r.isEquipped)
            {
                // the worn row says so at its right end, the name making room for it
                var label = row.Node.Find("label")!;
                label.Place(16, 0, row.Node.Size.X - 32 - WornWidth, row.Node.Size.Y);
                Ui.Text(row.Node, "wornMark", "装備中", row.Node.Size.X - 16 - WornWidth, 0, WornWidth, row.Node.Size.Y, 18,
                    Palette.Gold, TextAnchor.MiddleRight, Palette.TextShadow, wrap: false);
            }
        }
    }

    /// <summary>Adds a row: a plate (tinted, or the row plate), the label "label" at its left, shrunk to
    /// fit a long name; disabled rows take no taps.</summary>
    public static Button Row(ScrollList list, string name, string text, Color? tint, bool enabled, Action? onTap)
    {
        var row = list.AddRow(name);
        row.Add(new Image { color = tint ?? Palette.RowPlate, cornerRadius = 6, outline = Palette.ChoiceEdge });
        var b = row.Add(new Button { interactable = enabled });
        if (onTap != null) b.AddListener(onTap);
        Ui.Text(row, "label", text, 16, 0, row.Size.X - 32, row.Size.Y, 22, Palette.White, TextAnchor.MiddleLeft,
            Palette.TextShadow, wrap: false, bestFit: true);
        return b;
    }
}
