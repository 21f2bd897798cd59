/*
 * Layout is checked geometrically on four menu tabs and two storage screens, filled with long
 * names and many values. The test opens a screen by its name, gathers the visible texts and
 * buttons outside the list, and compares their world bounds with the canvas, the list and one
 * another. IsUnder keeps nested nodes from being reported as collisions.
 */
using System.Numerics;
using Nokra.Engine.Scene;
using Nokra.Engine.Ui;
using Nokra.Game.Core;
using Xunit;

namespace Nokra.Tests.Menus;

/// <summary>Every menu panel and storage screen on the canvas: its texts and controls inside the
/// screen, none of them over the list, no two of them over each other, and the tabs always in view.</summary>
public class MenuLayoutTests
{
    private static (Vector2 min, Vector2 max) B(Node n) => n.WorldBounds;
    /// <summary>
    /// Boxes must overlap by more than half a pixel on both axes. A box ending at 100 and one
    /// starting at 99.6 pass as neighbours; a start at 99 counts as overlap.
    /// </summary>
    private static bool Overlap((Vector2 min, Vector2 max) a, (Vector2 min, Vector2 max) b)
        => a.min.X < b.max.X - 0.5f && a.max.X > b.min.X + 0.5f && a.min.Y < b.max.Y - 0.5f && a.max.Y > b.min.Y + 0.5f;

    /// <summary>
    /// Each name serves as the node to tap or, with the "open" prefix, as the story key under
    /// "sp/".
    /// </summary>
    public static TheoryData<string> Screens => new() { "btn_stats", "btn_inventory", "btn_weapon", "btn_armor", "openWeaponChest", "openArmorChest" };

    [Theory]
    [MemberData(nameof(Screens))]
    public void Details_and_controls_lie_on_the_screen_apart_from_the_list_and_from_each_other(string screen)
    {
        using var m = new MenuPlay(() =>
        {
            // Eight weapons make the list scroll, the armour has all six bonuses, and the healing
            // item brings up the use button, so the optional pieces take part too.
            Inventory.weaponList = Enumerable.Range(0, 8).Select(i => MenuPlay.Weapon("迅雷の大業物・黒鉄の両手剣" + i, bonus: WeaponBonus.迅雷の)).ToList();
            Inventory.armorList = new() { MenuPlay.Armor("頑丈なとても重たい鎧", str: 3, @int: -2, dex: 1, con: -4, pow: 2, luk: 5) };
            Inventory.itemList = new() { MenuPlay.Item("伝説焼きまんじゅう", ItemType.HP回復剤, 100) };
            Player.StatsPoint = 1;
        });
        Node root;
        if (screen.StartsWith("open", StringComparison.Ordinal))
        {
            m.P.Load("sp/" + screen);
            // A row is chosen so that the storage screen has details to measure.
            m.TapRow(1);
            root = m.Storage.Parent;
        }
        else
        {
            m.OpenMenu();
            // The stats screen is measured as the menu opens, without a tap on its tab.
            if (screen != "btn_stats") m.TapName(screen);
            root = m.Menu.MenuPanel;
            foreach (var tab in new[] { "btn_stats", "btn_inventory", "btn_weapon", "btn_armor" })
                Assert.True(m.World.Find(tab)!.ActiveInHierarchy, tab);
        }
        m.Game.RunFrames(1);
        // May be null on a screen without a list; the checks below then skip the comparison with
        // it.
        var list = root.Descendants().FirstOrDefault(n => n.ActiveInHierarchy && n.Get<ScrollList>() != null);
        var pieces = root.Descendants()
            .Where(n => n.ActiveInHierarchy && (n.Get<Label>() is { } l && l.text.Length > 0 || n.Get<Button>() != null))
            .Where(n => list == null || !IsUnder(n, list))
            .Where(n => n.Parent?.Get<Button>() == null) // a caption lies on its own button
            .ToList();
        Assert.NotEmpty(pieces);
        foreach (var p in pieces)
        {
            var (min, max) = B(p);
            Assert.True(min.X >= 0 && min.Y >= 76 && max.X <= Canvas.Width && max.Y <= Canvas.Height, $"{p.Name} lies off the screen: {min} {max}");
            if (list != null) Assert.False(Overlap(B(p), B(list)), $"{p.Name} lies over the list");
        }
        // Compares each pair once. Pairs where one node contains the other are skipped, since
        // those overlap by design.
        for (int i = 0; i < pieces.Count; i++)
            for (int j = i + 1; j < pieces.Count; j++)
                if (!IsUnder(pieces[j], pieces[i]) && !IsUnder(pieces[i], pieces[j]))
                    Assert.False(Overlap(B(pieces[i]), B(pieces[j])), $"{pieces[i].Name} and {pieces[j].Name} overlap");
    }

    /// <summary>
    /// Climbs from the parent, so a node does not count as being under itself.
    /// </summary>
    private static bool IsUnder(Node n, Node ancestor)
    {
        for (var p = n.Parent; p != null; p = p.Parent) if (p == ancestor) return true;
        return false;
    }
}
