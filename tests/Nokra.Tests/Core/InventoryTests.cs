/*
 * Checks how carried items, weapons and armour, the equipped pair and the storage slots are kept
 * as text in the save store. A test builds a CoreHost first, because the static Inventory, Player,
 * WeaponStorage and ArmorStorage read and write that host's store. Results are often checked
 * twice, through the game's getter and through h.Save with the raw key, since a getter that fills
 * in a default would hide a missing key. Where a rule refuses or repairs something, the host's log
 * is checked as well.
 */
using Nokra.Game.Core;
using Xunit;

namespace Nokra.Tests.Core;

public class InventoryTests
{
    [Fact]
    public void Reading_a_missing_list_stores_an_empty_json_array()
    {
        using var h = new CoreHost();
        Assert.Empty(Inventory.itemList);
        // The order matters: the read above is what writes the "[]", so loading the key first
        // would find nothing stored.
        Assert.Equal("[]", h.Save.Load<string>("aitemu"));
        Assert.Empty(Inventory.weaponList);
        Assert.Equal("[]", h.Save.Load<string>("uepon"));
        Assert.Empty(Inventory.armorList);
        Assert.Equal("[]", h.Save.Load<string>("ama"));
    }

    [Fact]
    public void Items_are_stored_with_their_template_name_as_id_and_every_member_in_order()
    {
        using var h = new CoreHost();
        Inventory.addItem(ItemInfo.Load("potion1")!);
        // The whole text is compared, so member names, their order and the number form of Type are
        // part of the save format. Renaming or reordering a member of the item record fails here.
        Assert.Equal("""[{"id":"potion1","Name":"薬草","Type":1,"BuyValue":0,"SellValue":0,"effectValue":30,"explainText":"少し回復する"}]""",
            h.Save.Load<string>("aitemu"));
        Inventory.addItem(ItemInfo.Load("gem")!);
        Assert.Equal(new[] { "potion1", "gem" }, Inventory.itemList.Select(i => i.id));
    }

    [Fact]
    public void An_unidentified_weapon_is_identified_on_receipt_into_the_weapon_list()
    {
        using var h = new CoreHost();
        // Written by key rather than through Player, so the stored number is exactly 0 whatever a
        // setter would make of it.
        h.Save.Save(0, "LUK");
        Inventory.addItem(ItemInfo.Load("gem")!);
        // A snapshot of the list holding just the gem; the weapon received next must leave this
        // text unchanged.
        var items = h.Save.Load<string>("aitemu");
        h.Script(900, 400, 1);                      // epic, middle pool, second entry
        Inventory.addItem(ItemInfo.Load("SW_1")!);
        Assert.Equal(items, h.Save.Load<string>("aitemu"));
        var w = Assert.Single(Inventory.weaponList);
        Assert.Equal("鉄の剣", w.weaponBase.Name);
        Assert.Equal(Rarelity.epic, w.rarelity);
        Assert.Equal(WeaponBonus.大型の, w.Bonus);

        // Armour takes two draws, rarity and bonus, where the weapon above took three. The entry
        // number counts from 0, so 2 is the third bonus.
        h.Script(700, 2);                           // rare, third bonus
        Inventory.addItem(ItemInfo.Load("AR_1")!);
        var a = Assert.Single(Inventory.armorList);
        // The shown name is the rolled bonus name 星の put in front of the template's 革の鎧.
        Assert.Equal("星の革の鎧", ArmorManager.getArmorName(a));
        Assert.Single(Inventory.itemList);
    }

    [Fact]
    public void An_unidentified_piece_without_a_template_is_reported_and_adds_nothing()
    {
        using var h = new CoreHost();
        // The type sends this piece down the identifying path, which looks for a template called
        // by AssetName. As none is found, it must not fall back into the item list either.
        Inventory.addItem(new ItemInfo { Name = "謎の包み", Type = ItemType.未鑑定武器, AssetName = "nowhere" });
        Assert.Empty(Inventory.weaponList);
        Assert.Empty(Inventory.itemList);
        Assert.True(h.Host.LogContains("nowhere"));
    }

    [Fact]
    public void Nothing_equipped_is_never_added_as_a_piece()
    {
        using var h = new CoreHost();
        Inventory.AddWeapon(WeaponStorage.nullWeapon());
        Inventory.AddArmor(ArmorStorage.nullArmor());
        // Exists is asked instead of reading the lists, because reading a missing list would
        // itself create the key with "[]".
        Assert.False(h.Save.Exists("uepon"));
        Assert.False(h.Save.Exists("ama"));
        Inventory.AddWeapon(new Weapon { weaponBase = new WeaponBase { Name = "鉄の剣" } });
        var stored = h.Save.Load<string>("uepon");
        // With nothing equipped, Player.Weapon yields the bare-hands weapon, so this is the same
        // refusal with a list that already holds a sword.
        Inventory.AddWeapon(Player.Weapon);
        Assert.Equal(stored, h.Save.Load<string>("uepon"));
    }

    [Fact]
    public void Removing_by_position_keeps_the_order_and_ignores_a_position_outside_the_list()
    {
        using var h = new CoreHost();
        foreach (var n in new[] { "a", "b", "c" })
        {
            Inventory.AddWeapon(new Weapon { weaponBase = new WeaponBase { Name = n } });
            Inventory.AddArmor(new Armor { Base = new ArmorBase { Name = n } });
        }
        Inventory.RemoveWeaponAt(1);
        Inventory.RemoveArmorAt(0);
        Assert.Equal(new[] { "a", "c" }, Inventory.weaponList.Select(w => w.weaponBase.Name));
        Assert.Equal(new[] { "b", "c" }, Inventory.armorList.Select(a => a.Base.Name));
        // Two pieces are left by now, so 2 equals the count and is the first position past the
        // end; -1 covers the other side.
        Inventory.RemoveWeaponAt(2);
        Inventory.RemoveArmorAt(-1);
        Assert.Equal(2, Inventory.weaponList.Count);
        Assert.Equal(2, Inventory.armorList.Count);
    }

    [Theory]
    // which list, the position, what is left
    [InlineData(true, 0, new[] { "b", "c" })]   // the first carried weapon
    [InlineData(true, 2, new[] { "a", "b" })]   // the last one
    [InlineData(true, 3, new[] { "a", "b", "c" })] // one past the end: refused
    [InlineData(false, 0, new[] { "b", "c" })]
    [InlineData(false, 3, new[] { "a", "b", "c" })] // an armour position equal to the count: refused
    public void Removing_at_the_ends_of_the_lists(bool weapons, int at, string[] left)
    {
        using var h = new CoreHost();
        foreach (var n in new[] { "a", "b", "c" })
        {
            Inventory.AddWeapon(new Weapon { weaponBase = new WeaponBase { Name = n } });
            Inventory.AddArmor(new Armor { Base = new ArmorBase { Name = n } });
        }
        if (weapons) Inventory.RemoveWeaponAt(at); else Inventory.RemoveArmorAt(at);
        var names = weapons ? Inventory.weaponList.Select(w => w.weaponBase.Name) : Inventory.armorList.Select(a => a.Base.Name);
        Assert.Equal(left, names);
        // The list that was not addressed must still hold its three pieces, which catches a
        // removal applied to both.
        Assert.Equal(3, (weapons ? Inventory.armorList.Count : Inventory.weaponList.Count));
        // Three names are left just in the rows that are refused, so the same test tells whether a
        // log line is due: a refusal reports the count, a successful removal does not.
        Assert.Equal(left.Length == 3, h.Host.LogContains("(carrying 3)"));
    }

    [Fact]
    public void The_office_sale_removes_only_the_items_sold_for_money()
    {
        using var h = new CoreHost();
        foreach (var t in new[] { "gem", "potion1", "gem", "key" }) Inventory.addItem(ItemInfo.Load(t)!);
        Inventory.RemoveItemByOfficeSelling();
        // Both gems go, though they are not neighbours, and the potion and the key stay in their
        // old order.
        Assert.Equal(new[] { ItemType.HP回復剤, ItemType.キーアイテム }, Inventory.itemList.Select(i => i.Type));
        var stored = h.Save.Load<string>("aitemu");
        // A second sale finds nothing to sell and must leave the stored text exactly as it was.
        Inventory.RemoveItemByOfficeSelling();
        Assert.Equal(stored, h.Save.Load<string>("aitemu"));
    }

    [Fact]
    public void Healing_items_are_counted_by_the_template_name_not_by_id()
    {
        using var h = new CoreHost();
        Inventory.addItem(ItemInfo.Load("potion1")!);
        Inventory.addItem(ItemInfo.Load("potion1b")!);
        Inventory.addItem(ItemInfo.Load("potion2")!);
        Inventory.addItem(ItemInfo.Load("gem")!);
        // potion1 and potion1b are stored under different ids, yet both count here because the
        // name is compared; the gem adds to neither count.
        Assert.Equal(2, Inventory.getPotion1num());
        Assert.Equal(1, Inventory.getPotion2num());
        Assert.Equal(0, Inventory.getPotion3num()); // no template at all: none carried
    }

    [Fact]
    public void Bulk_removals_delete_their_keys()
    {
        using var h = new CoreHost();
        Inventory.addItem(ItemInfo.Load("gem")!);
        Inventory.AddWeapon(new Weapon { weaponBase = new WeaponBase { Name = "鉄の剣" } });
        Inventory.AddArmor(new Armor { Base = new ArmorBase { Name = "革の鎧" } });
        Inventory.removeAllWeapons();
        // Asked before weaponList is read again, since that read would bring the key back as "[]".
        Assert.False(h.Save.Exists("uepon"));
        Assert.Single(Inventory.armorList);
        Inventory.removeAllArmors();
        Assert.False(h.Save.Exists("ama"));
        // The weapon list is filled again so that the next call shows removeAllItems clearing
        // weapons as well as items.
        Inventory.AddWeapon(new Weapon { weaponBase = new WeaponBase { Name = "鉄の剣" } });
        Inventory.removeAllItems();
        Assert.Empty(Inventory.itemList);
        Assert.Empty(Inventory.weaponList);
        Assert.Empty(Inventory.armorList);
    }

    [Fact]
    public void A_list_that_is_not_json_reads_empty_and_is_kept_aside_before_the_next_write()
    {
        using var h = new CoreHost();
        // JSON cut off in the middle. Reading it gives an empty list, and the old text has to
        // survive the write that addItem makes to the same key.
        h.Save.Save("[{\"id\":", "aitemu");
        Assert.Empty(Inventory.itemList);
        Inventory.addItem(ItemInfo.Load("gem")!);
        Assert.Single(Inventory.itemList);
        Assert.True(h.Host.LogContains("aitemu"));
        var log = h.Host.LogLines.Select(l => l.text).First(t => t.Contains("kept aside as"));
        // Splitting at apostrophes puts the quoted names at odd positions, so index 3 is the
        // second quoted name in the message: the key the broken text was moved to. Rewording that
        // message can break this lookup.
        var aside = log.Split('\'')[3];
        Assert.Equal("[{\"id\":", h.Save.Load<string>(aside));
        Assert.Single(h.Host.LogLines, l => l.text.Contains("kept aside as"));
    }

    [Fact]
    public void A_broken_equipped_weapon_is_moved_aside_once_and_then_reads_as_bare_hands()
    {
        using var h = new CoreHost();
        h.Save.Save("{\"weaponBase\":{\"Name\":\"鉄の", "wepowepo");
        // The first read moves the broken text aside; the later ones find no key and give the
        // default quietly, hence a single log line after five reads.
        for (int i = 0; i < 5; i++) Assert.Equal("素手", Player.Weapon.weaponBase.Name);
        Assert.False(h.Save.Exists("wepowepo"));
        Assert.Single(h.Host.LogLines, l => l.text.Contains("kept aside as"));
        Assert.Single(Directory.GetFiles(h.DataDir, "wepowepo.corrupt-*"));
    }

    [Fact]
    public void Weapon_slots_read_bare_hands_when_empty_and_count_a_stored_bare_hands_as_empty()
    {
        using var h = new CoreHost();
        Assert.Equal("素手", WeaponStorage.slotA.weaponBase.Name);
        // Unlike the inventory lists, reading an empty slot stores nothing.
        Assert.False(h.Save.Exists("WStorageA"));
        Assert.False(WeaponStorage.isFullSlot());
        var sword = new Weapon { weaponBase = new WeaponBase { Name = "鉄の剣", BaseAtk = 10 }, rarelity = Rarelity.rare };
        WeaponStorage.slotA = sword;
        WeaponStorage.slotB = sword;
        // Slots A and B hold swords, so isFullSlot would turn true if a bare-hands weapon counted
        // as a filled slot.
        WeaponStorage.slotC = WeaponStorage.nullWeapon();
        Assert.True(WeaponStorage.isEmptySlotC());
        Assert.False(WeaponStorage.isFullSlot());
        WeaponStorage.slotC = sword;
        Assert.True(WeaponStorage.isFullSlot());
        Assert.Equal(RecordJson.ToJson(sword), h.Save.Load<string>("WStorageB"));

        // Emptying a slot deletes its key, and the neighbouring slot A keeps its sword.
        WeaponStorage.setSlotBEmpty();
        Assert.False(h.Save.Exists("WStorageB"));
        Assert.True(WeaponStorage.isEmptySlotB());
        Assert.Equal("素手", WeaponStorage.slotB.weaponBase.Name);
        Assert.False(WeaponStorage.isEmptySlotA());
        Assert.False(WeaponStorage.isFullSlot());
    }

    [Fact]
    public void Armour_slots_read_no_armour_when_empty()
    {
        using var h = new CoreHost();
        Assert.Equal("なし", ArmorStorage.slotC.Base.Name);
        Assert.True(ArmorStorage.isEmptySlotA());
        var robe = new Armor { Base = new ArmorBase { Name = "革の鎧" }, BONUS_NAME = "風の" };
        // One robe object goes into three slots. Clearing A and C below must leave B readable, so
        // a slot may not depend on what happens to the others.
        ArmorStorage.slotA = robe; ArmorStorage.slotB = robe; ArmorStorage.slotC = robe;
        Assert.True(ArmorStorage.isFullSlot());
        ArmorStorage.setSlotAEmpty();
        Assert.True(ArmorStorage.isEmptySlotA());
        Assert.False(ArmorStorage.isFullSlot());
        ArmorStorage.setSlotCEmpty();
        Assert.Equal("なし", ArmorStorage.slotC.Base.Name);
        Assert.Equal("風の革の鎧", ArmorManager.getArmorName(ArmorStorage.slotB));
        Assert.False(ArmorStorage.isEmptySlotB());
    }
}
