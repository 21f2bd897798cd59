/*
 * Checks the weapon and armour storages by loading the story nodes that open them and moving items
 * between the carried list and three slots. Carried items live in the static Inventory, stored
 * ones in the static WeaponStorage and ArmorStorage, so the tests read those fields as well as the
 * screen. A move takes two steps: tapping a row or a filled slot selects the item and sets the
 * caption of the one shared action button, and pressing that button moves it. Row 0 is the way
 * back, so items start at row 1.
 */
using Nokra.Engine.Ui;
using Nokra.Game.Core;
using Nokra.Game.Menus;
using Xunit;

namespace Nokra.Tests.Menus;

/// <summary>The storage screens: the slots and the list, depositing into the first empty slot,
/// withdrawing to the end of the carried list, closing back to the story, and what survives.</summary>
public class StorageTests
{
    /// <summary>
    /// The setup goes in before the node is loaded, so the screen opens on the prepared lists. The
    /// caller owns the returned play and has to dispose it.
    /// </summary>
    private static MenuPlay Weapons(Action? setup = null)
    {
        var m = new MenuPlay(setup);
        m.P.Load("sp/openWeaponChest");
        return m;
    }

    /// <summary>
    /// Reads the captions from the screen in the order A, B, C, not from the storage fields, so a
    /// screen that was not redrawn after a move is caught. An empty slot reads 空き.
    /// </summary>
    private static string[] Slots(MenuPlay m)
        => new[] { "storageA", "storageB", "storageC" }.Select(n => m.World.Find(n)!.Find("slotLabel")!.Get<Label>()!.text).ToArray();

    /// <summary>
    /// Checks the caption before pressing because the same button also withdraws when a slot is
    /// selected. Rows close up after a deposit, so the next call must count them afresh.
    /// </summary>
    private static void Deposit(MenuPlay m, int row)
    {
        m.TapRow(row);
        Assert.Equal("預ける", m.Text("actionButtonText"));
        m.TapName("actionButton");
    }

    /// <summary>
    /// With nothing selected the name reads 未選択 and the action button cannot be found; selecting
    /// the axe brings the button up. Tapping an empty slot afterwards must leave that selection
    /// alone.
    /// </summary>
    [Fact]
    public void The_chest_opens_the_weapon_screen_cleared_with_back_first_and_the_slots_empty()
    {
        using var m = Weapons(() => Inventory.weaponList = new() { MenuPlay.Weapon("斧", WeaponType.Axe, Rarelity.epic) });
        Assert.Equal("chest", m.Played[^1]);
        Assert.Equal(new[] { "戻る", "斧" }, m.Rows().Select(r => r.text));
        Assert.All(m.Rows(), r => Assert.True(r.enabled));
        Assert.Equal(new[] { "空き", "空き", "空き" }, Slots(m));
        Assert.Equal("未選択", m.Text("NameText"));
        Assert.Null(m.World.Find("actionButton"));
        Assert.False(m.P.GM.TextWindow.ActiveSelf);

        m.TapRow(1);
        Assert.Equal("menubutton", m.Played[^1]);
        Assert.Equal("エピック", m.Text("RarelityText"));
        Assert.NotNull(m.World.Find("actionButton"));
        // an empty slot does nothing when tapped
        var sounds = m.Played.Count;
        m.TapName("storageB");
        Assert.Equal(sounds, m.Played.Count);
        Assert.Equal("預ける", m.Text("actionButtonText"));
    }

    /// <summary>
    /// The slots fill in the order of the deposits, not of the list. Row 1 takes 一 and leaves 二, 三,
    /// 四; row 2 then takes 三 and leaves 二, 四; row 1 takes 二. With the three slots full, 四 has
    /// nowhere to go and stays carried.
    /// </summary>
    [Fact]
    public void Deposits_fill_A_then_B_then_C_and_a_fourth_is_refused_with_nothing_moved()
    {
        using var m = Weapons(() => Inventory.weaponList = "一二三四".Select(c => MenuPlay.Weapon(c + "の剣")).ToList());
        Deposit(m, 1);
        Assert.Equal("equip", m.Played[^1]);
        Assert.Equal(new[] { "一の剣", "空き", "空き" }, Slots(m));
        Assert.Equal("未選択", m.Text("NameText"));
        Assert.Null(m.World.Find("actionButton"));
        Deposit(m, 2); // 三の剣: the list is now 二, 三, 四
        Deposit(m, 1);
        Assert.Equal(new[] { "一の剣", "三の剣", "二の剣" }, Slots(m));
        Assert.Equal(new[] { "四の剣" }, MenuPlay.Names(Inventory.weaponList));

        Deposit(m, 1);
        Assert.Equal("boo", m.Played[^1]);
        Assert.Equal(new[] { "四の剣" }, MenuPlay.Names(Inventory.weaponList));
        Assert.Equal(new[] { "一の剣", "三の剣", "二の剣" }, Slots(m));
        // the details and the action button stay as they were
        Assert.Equal("四の剣", m.Text("NameText"));
        Assert.Equal("預ける", m.Text("actionButtonText"));
    }

    /// <summary>
    /// Slots do not close up: a weapon in C stays there while A and B are empty. Withdrawing puts
    /// it behind the weapons already carried, whatever slot it came from.
    /// </summary>
    [Fact]
    public void Slot_C_is_withdrawn_with_B_empty_to_the_end_of_the_list_and_the_next_deposit_goes_to_A()
    {
        using var m = Weapons(() =>
        {
            Inventory.weaponList = new() { MenuPlay.Weapon("斧", WeaponType.Axe), MenuPlay.Weapon("槍") };
            WeaponStorage.slotC = MenuPlay.Weapon("月影ダガー", WeaponType.Dagger, Rarelity.rare, WeaponBonus.疾風の);
        });
        Assert.Equal(new[] { "空き", "空き", "疾風の 月影ダガー" }, Slots(m));
        m.TapName("storageC");
        Assert.Equal("menubutton", m.Played[^1]);
        Assert.Equal("疾風の 月影ダガー", m.Text("NameText"));
        Assert.Equal("引き出す", m.Text("actionButtonText"));
        m.TapName("actionButton");
        Assert.Equal("equip", m.Played[^1]);
        Assert.True(WeaponStorage.isEmptySlotC());
        Assert.Equal(new[] { "斧", "槍", "疾風の 月影ダガー" }, MenuPlay.Names(Inventory.weaponList));
        Assert.Equal(new[] { "戻る", "斧", "槍", "疾風の 月影ダガー" }, m.Rows().Select(r => r.text));
        Assert.Equal(new[] { "空き", "空き", "空き" }, Slots(m));
        Assert.Equal("未選択", m.Text("NameText"));

        // C is filled again behind the screen's back to show that a deposit looks for the first
        // empty slot from A on, and not for the one after the last filled.
        WeaponStorage.slotC = MenuPlay.Weapon("大槌");
        Deposit(m, 1);
        Assert.Equal("斧", WeaponStorage.slotA.weaponBase.Name);
        Assert.True(WeaponStorage.isEmptySlotB());
    }

    [Fact]
    public void Back_closes_the_storage_and_shows_the_nodes_text_and_choices_again()
    {
        using var m = Weapons();
        Assert.Equal(new[] { "戻る" }, m.Rows().Select(r => r.text));
        m.TapRow(0);
        Assert.Equal("chest", m.Played[^1]);
        Assert.False(m.Storage.IsOpen);
        Assert.True(m.P.GM.TextWindow.ActiveSelf);
        Assert.True(m.P.GM.ButtonWindow.ActiveSelf);
        Assert.Equal("特別:openWeaponChest", m.P.MainText);
        Assert.Equal(new[] { "戻る" }, m.P.Captions);
    }

    /// <summary>
    /// Defence is shown as a percentage of damage taken off, here ２０％ for an armour made with def
    /// 15. The bonus line uses full-width signs and digits, ends each entry with a space and leaves
    /// out attributes without a bonus.
    /// </summary>
    [Fact]
    public void The_armour_storage_deposits_and_withdraws_and_shows_its_own_detail_texts()
    {
        using var m = new MenuPlay(() => Inventory.armorList = new() { MenuPlay.Armor("鎖帷子", def: 15, r: Rarelity.rare, @int: 1, con: -2) });
        m.P.Load("sp/openArmorChest");
        m.TapRow(1);
        Assert.Equal("ダメージ軽減 ２０％", m.Text("DefText"));
        Assert.Equal("ＩＮＴ＋１ ＣＯＮー２ ", m.Text("AdditionalText"));
        Assert.Equal("レア", m.Text("RarelityText"));
        m.TapName("actionButton");
        Assert.Equal("鎖帷子", ArmorStorage.slotA.Base.Name);
        Assert.Empty(Inventory.armorList);
        m.TapName("storageA");
        m.TapName("actionButton");
        Assert.True(ArmorStorage.isEmptySlotA());
        Assert.Equal(new[] { "鎖帷子" }, Inventory.armorList.Select(a => a.Base.Name));
    }

    /// <summary>
    /// The way back counts as a row: three weapons make four rows, which fit, and the fourth weapon
    /// makes the fifth row that turns scrolling on.
    /// </summary>
    [Fact]
    public void Five_rows_scroll_and_four_do_not()
    {
        using var m = Weapons(() => Inventory.weaponList = "一二三".Select(c => MenuPlay.Weapon(c + "の剣")).ToList());
        Assert.False(m.List().Scrolls);
        Assert.Equal(m.World.Find("LinPos")!.Position.Y, m.List().Content.Position.Y);
        Inventory.AddWeapon(MenuPlay.Weapon("四の剣"));
        // The weapon was added straight to the inventory, so the open screen has to be told to
        // rebuild its list.
        m.StorageScreen<WeaponStorageManager>().refresh();
        Assert.True(m.List().Scrolls);
        Deposit(m, 4);
        Assert.Equal("四の剣", WeaponStorage.slotA.weaponBase.Name);
    }

    /// <summary>
    /// Follows one weapon through two lives. Clearing the carried items and the flags must not
    /// touch the storage, and the relaunch shows that the slot is kept across a new start of the
    /// game.
    /// </summary>
    [Fact]
    public void A_stored_weapon_survives_a_death_and_the_next_life_can_take_it_out_and_wear_it()
    {
        using var m = Weapons(() => Inventory.weaponList = new() { MenuPlay.Weapon("月影ダガー", WeaponType.Dagger) });
        Deposit(m, 1);
        m.TapRow(0);
        m.P.GM.Gameover();
        // a new life: what the creation clears
        Inventory.removeAllItems();
        Flag.reset();
        m.P.Relaunch(Play_WriteCharacter);
        Assert.Equal("月影ダガー", WeaponStorage.slotA.weaponBase.Name);

        m.P.Load("sp/openWeaponChest");
        m.TapName("storageA");
        m.TapName("actionButton");
        // The storage has to be closed first, because the menu does not open over it.
        m.TapRow(0);
        m.OpenMenu();
        m.TapName("btn_weapon");
        m.TapRow(1);
        Assert.Equal("月影ダガー", Player.Weapon.weaponBase.Name);
        Assert.True(WeaponStorage.isEmptySlotA());
    }

    private static void Play_WriteCharacter() => Nokra.Tests.Adventure.Play.WriteCharacter();
}
