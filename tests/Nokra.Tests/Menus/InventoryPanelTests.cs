/*
 * The item panel is tested from an inventory set up before the scene starts: the helpers build the
 * game and open the tab, and tests then tap rows or the use button. The panel's currentID ties the
 * two together, holding the list index of a selected healing item and -1 otherwise. Some cases
 * call the panel's methods directly to reach states the buttons do not offer. The healing sum is
 * checked on its own through HealOf.
 */
using Nokra.Game;
using Nokra.Game.Core;
using Nokra.Game.Menus;
using Xunit;

namespace Nokra.Tests.Menus;

/// <summary>The item panel: rows and details, the use button only for healing items, eating.</summary>
public class InventoryPanelTests
{
    /// <summary>
    /// The list is assigned inside the setup callback, so it is in place when the panel first reads
    /// it. With no arguments the inventory is empty.
    /// </summary>
    private static MenuPlay Items(params Item[] items) => new(() => Inventory.itemList = items.ToList());

    /// <summary>
    /// Returns the instance it was given, so the caller's using declaration disposes the whole
    /// game.
    /// </summary>
    private static MenuPlay Open(MenuPlay m)
    {
        m.OpenMenu();
        m.TapName("btn_inventory");
        return m;
    }

    [Fact]
    public void An_empty_inventory_shows_nothing_as_something()
    {
        using var m = Open(Items());
        var p = m.Panel<InventoryPanel>();
        Assert.Equal("無", p.itemNameText.text);
        Assert.Equal("何も持っていないのではない。\nそこに『無』を持っているのだ…。", p.itemExplainText.text);
        Assert.Empty(m.Rows());
        Assert.False(p.useButton.ActiveSelf);
        Assert.Equal(-1, p.currentID);
    }

    [Fact]
    public void Rows_show_the_first_item_and_a_tap_shows_another_white_without_the_use_button_unless_it_heals()
    {
        using var m = Open(Items(MenuPlay.Item("銀の指輪", ItemType.換金用, explain: "売れる"), MenuPlay.Item("錆びた鍵", ItemType.キーアイテム, explain: "古い"),
            MenuPlay.Item("回復薬", ItemType.HP回復剤, 30, "傷を癒す")));
        var p = m.Panel<InventoryPanel>();
        Assert.Equal(new[] { "銀の指輪", "錆びた鍵", "回復薬" }, m.Rows().Select(r => r.text));
        Assert.Equal(("銀の指輪", "売れる"), (p.itemNameText.text, p.itemExplainText.text));
        Assert.Equal(Palette.White, p.itemNameText.color);
        Assert.False(p.useButton.ActiveSelf);

        // Selecting the healing item changes colour, button and index together; the tap on row 1
        // afterwards must undo all three.
        m.TapRow(2);
        Assert.Equal("gunbutton", m.Played[^1]);
        Assert.Equal(("回復薬", "傷を癒す"), (p.itemNameText.text, p.itemExplainText.text));
        Assert.Equal(Palette.Healing, p.itemNameText.color);
        Assert.True(p.useButton.ActiveInHierarchy);
        Assert.Equal(2, p.currentID);

        m.TapRow(1);
        Assert.Equal(Palette.White, p.itemNameText.color);
        Assert.False(p.useButton.ActiveSelf);
        Assert.Equal(-1, p.currentID);
    }

    [Theory]
    [InlineData("焼きまんじゅう", "ＨＰ３０％回復")]
    [InlineData("高級焼きまんじゅう", "ＨＰ５０％回復")]
    [InlineData("伝説焼きまんじゅう", "ＨＰ全回復")]
    public void The_three_named_healing_items_show_their_fixed_texts(string name, string promise)
    {
        // The effect is 30 in all three cases and the item has its own text, so the promised
        // percentage can only come from the name.
        using var m = Open(Items(MenuPlay.Item(name, ItemType.HP回復剤, 30, "自前の説明")));
        Assert.Equal("【<color=#00DD00FF>" + promise + "</color>】\n闇色のタレで焼いたノクラの主食。 戦闘中でも食べられるように作られている。",
            m.Panel<InventoryPanel>().itemExplainText.text);
    }

    [Fact]
    public void Eating_adds_max_times_effect_over_100_truncated_and_shows_the_first_item_afterwards()
    {
        // maximum 57: base 36 + 2 × CON 10 + level 1
        using var m = Open(new MenuPlay(() =>
        {
            Player.maxBaseHp = 36;
            Player.CurrentHp = 20;
            Inventory.itemList = new() { MenuPlay.Item("銀の指輪", ItemType.換金用, explain: "売れる"), MenuPlay.Item("焼きまんじゅう", ItemType.HP回復剤, 30) };
        }));
        Assert.Equal(57, Player.MaxHp);
        m.TapRow(1);
        m.TapName("useButton");
        // 57 × 30 / 100 is 17.1, cut to 17, and 20 + 17 = 37.
        Assert.Equal(37, Player.CurrentHp);
        Assert.Equal("swallow", m.Played[^1]);
        Assert.Equal(new[] { "銀の指輪" }, Inventory.itemList.Select(i => i.Name));
        var p = m.Panel<InventoryPanel>();
        Assert.Equal("銀の指輪", p.itemNameText.text);
        Assert.False(p.useButton.ActiveSelf);
        // Player.CurrentHp is right at once, but the window's label is read only after two seconds
        // of game time.
        m.Game.RunSeconds(2);
        Assert.Equal("37/57", m.P.GM.CharaWindow.Find("hpText")!.Get<Nokra.Engine.Ui.Label>()!.text);
    }

    [Fact]
    public void Eating_at_full_health_uses_the_item_up_and_dead_characters_cannot_eat()
    {
        // The first item shown heals, so the use button is there without a row tap. The two items
        // are alike, and exactly one may be used up.
        using var m = Open(Items(MenuPlay.Item("回復薬", ItemType.HP回復剤, 50), MenuPlay.Item("回復薬", ItemType.HP回復剤, 50)));
        m.TapName("useButton");
        Assert.Equal(100, Player.CurrentHp);
        Assert.Single(Inventory.itemList);

        Player.CurrentHp = 0;
        // Called directly with hit points at 0: the refusal sounds "boo" and leaves both the item
        // and the hit points alone.
        m.Panel<InventoryPanel>().pushManjuShiyoButton();
        Assert.Equal("boo", m.Played[^1]);
        Assert.Single(Inventory.itemList);
        Assert.Equal(0, Player.CurrentHp);
    }

    [Fact]
    public void Eating_something_that_does_not_heal_does_nothing_silently()
    {
        using var m = Open(Items(MenuPlay.Item("銀の指輪", ItemType.換金用)));
        var sounds = m.Played.Count;
        // Index 0 holds an item that does not heal and index 5 is past the end of a one-item list.
        // Both must return without a sound, an exception or a change.
        m.Panel<InventoryPanel>().usePotion(0);
        m.Panel<InventoryPanel>().usePotion(5);
        Assert.Equal(sounds, m.Played.Count);
        Assert.Single(Inventory.itemList);
    }

    /// <summary>
    /// Multiplying first matters in whole numbers: 57 / 100 would already be 0, while 57 × 30 =
    /// 1710 gives 17. A small maximum can still heal nothing: 3 × 30 / 100 = 0.
    /// </summary>
    [Theory]
    [InlineData(57, 30, 17)]
    [InlineData(100, 50, 50)]
    [InlineData(99, 100, 99)]
    [InlineData(3, 30, 0)]
    public void The_heal_is_a_whole_number_with_the_product_first(int max, int effect, int heal)
        => Assert.Equal(heal, InventoryPanel.HealOf(max, effect));

    [Fact]
    public void Four_items_rest_at_item_pos_and_five_scroll()
    {
        using var m = Open(Items(Enumerable.Range(0, 4).Select(i => MenuPlay.Item("石" + i, ItemType.換金用)).ToArray()));
        Assert.False(m.List().Scrolls);
        // While the list rests, its content must line up with the scene's item_pos node.
        Assert.Equal(m.World.Find("item_pos")!.Position.Y, m.List().Content.Position.Y);
        // Adding to the inventory is followed by an explicit refresh, after which the fifth row
        // makes the list scroll.
        Inventory.addItem(MenuPlay.Item("石4", ItemType.換金用));
        m.Panel<InventoryPanel>().refreshThisPanel();
        Assert.True(m.List().Scrolls);
    }
}
