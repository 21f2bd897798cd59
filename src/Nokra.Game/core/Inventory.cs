using Nokra.Engine.Host;
using Nokra.Engine.Storage;

namespace Nokra.Game.Core;

/// <summary>The character's carried items, weapons and armour, each a JSON list in the save store.
/// Every operation reads the whole list, changes it and writes it back.</summary>
public static class Inventory
{
    public const string itemKey = "aitemu";
    public const string weaponKey = "uepon";
    public const string armorKey = "ama";

    private static SaveStore Store => SaveStore.Current;

    private static List<T> ReadList<T>(string key) where T : class
    {
        if (!Store.TryRead<string>(key, out _)) { Store.Save("[]", key); return new List<T>(); }
        return RecordJson.Load<List<T>>(key) ?? new List<T>();
    }

    public static List<Item> itemList { get => ReadList<Item>(itemKey); set => Store.Save(RecordJson.ToJson(value), itemKey); }
    public static List<Weapon> weaponList { get => ReadList<Weapon>(weaponKey); set => Store.Save(RecordJson.ToJson(value), weaponKey); }
    public static List<Armor> armorList { get => ReadList<Armor>(armorKey); set => Store.Save(RecordJson.ToJson(value), armorKey); }

    public static void addItem(Item item)
    {
        var list = itemList;
        list.Add(item);
        itemList = list;
    }

    /// <summary>Receives an item template: an unidentified piece is identified at once (rolled with the
    /// current luck) and goes to the weapon or armour list; anything else becomes a carried item.</summary>
    public static void addItem(ItemInfo item) => Receive(item);

    /// <summary>Gives the item template of a name (under "_RpgElement/Item/") as <see cref="addItem(ItemInfo)"/>
    /// does, and tells what the player got: the identified weapon's or armour's full name, else the
    /// item's. Null when nothing was given (logged).</summary>
    public static string? GiveItem(string name)
    {
        var info = ItemInfo.Load(name);
        if (info == null) { Log.Error($"No item \"{name}\" under {ItemInfo.Folder}; nothing is given"); return null; }
        return Receive(info);
    }

    private static string? Receive(ItemInfo item)
    {
        switch (item.Type)
        {
            case ItemType.未鑑定防具:
                var armorInfo = ArmorInfo.Load(item.AssetName);
                if (armorInfo == null) { Log.Error($"Item '{item.AssetName}' names no armour template; nothing received"); return null; }
                var armor = ArmorManager.makeArmor(armorInfo);
                AddArmor(armor);
                return ArmorManager.getArmorName(armor);
            case ItemType.未鑑定武器:
                var weaponInfo = WeaponInfo.Load(item.AssetName);
                if (weaponInfo == null) { Log.Error($"Item '{item.AssetName}' names no weapon template; nothing received"); return null; }
                var weapon = WeaponManager.makeWeapon(weaponInfo);
                AddWeapon(weapon);
                return WeaponManager.getWeaponName(weapon);
            default:
                addItem(new Item(item));
                return item.Name;
        }
    }

    /// <summary>Appends a weapon; bare hands is no weapon and is not added.</summary>
    public static void AddWeapon(Weapon weapon)
    {
        if (weapon.weaponBase.Name == WeaponManager.BareHandsName) return;
        var list = weaponList;
        list.Add(weapon);
        weaponList = list;
    }

    /// <summary>Appends an armour; no armour is not added.</summary>
    public static void AddArmor(Armor armor)
    {
        if (armor.Base.Name == ArmorManager.NoArmorName) return;
        var list = armorList;
        list.Add(armor);
        armorList = list;
    }

    public static void RemoveWeaponAt(int _index)
    {
        var list = weaponList;
        if (_index < 0 || _index >= list.Count) { Log.Warn($"No carried weapon at {_index} (carrying {list.Count})"); return; }
        list.RemoveAt(_index);
        weaponList = list;
    }

    public static void RemoveArmorAt(int _index)
    {
        var list = armorList;
        if (_index < 0 || _index >= list.Count) { Log.Warn($"No carried armour at {_index} (carrying {list.Count})"); return; }
        list.RemoveAt(_index);
        armorList = list;
    }

    /// <summary>Removes every item sold for money; the rest keep their order. The list is stored once.</summary>
    public static void RemoveItemByOfficeSelling()
    {
        var list = itemList;
        list.RemoveAll(i => i.Type == ItemType.換金用);
        itemList = list;
    }

    public static int getPotion1num() => CountNamed("potion1");
    public static int getPotion2num() => CountNamed("potion2");
    public static int getPotion3num() => CountNamed("potion3");

    // healing items are counted by the template's name, not by the id they came from
    private static int CountNamed(string template)
    {
        var info = ItemInfo.Load(template);
        if (info == null) return 0;
        return itemList.Count(i => i.Name == info.Name);
    }

    public static void removeAllWeapons() => Store.Delete(weaponKey);
    public static void removeAllArmors() => Store.Delete(armorKey);

    public static void removeAllItems()
    {
        Store.Delete(itemKey);
        Store.Delete(weaponKey);
        Store.Delete(armorKey);
    }
}

/// <summary>The player's three weapon slots, kept across deaths and new games.</summary>
public static class WeaponStorage
{
    public const string keyA = "WStorageA";
    public const string keyB = "WStorageB";
    public const string keyC = "WStorageC";

    public static Weapon slotA { get => Read(keyA); set => Write(keyA, value); }
    public static Weapon slotB { get => Read(keyB); set => Write(keyB, value); }
    public static Weapon slotC { get => Read(keyC); set => Write(keyC, value); }

    private static Weapon Read(string key) => RecordJson.Load<Weapon>(key) ?? nullWeapon();
    private static void Write(string key, Weapon w) => SaveStore.Current.Save(RecordJson.ToJson(w), key);
    private static bool IsEmpty(string key) => Read(key).weaponBase.Name == WeaponManager.BareHandsName;

    public static bool isEmptySlotA() => IsEmpty(keyA);
    public static bool isEmptySlotB() => IsEmpty(keyB);
    public static bool isEmptySlotC() => IsEmpty(keyC);

    public static void setSlotAEmpty() => SaveStore.Current.Delete(keyA);
    public static void setSlotBEmpty() => SaveStore.Current.Delete(keyB);
    public static void setSlotCEmpty() => SaveStore.Current.Delete(keyC);

    public static bool isFullSlot() => !isEmptySlotA() && !isEmptySlotB() && !isEmptySlotC();

    /// <summary>The empty-slot weapon: bare hands.</summary>
    public static Weapon nullWeapon() => WeaponManager.BareHands();
}

/// <summary>The player's three armour slots, kept across deaths and new games.</summary>
public static class ArmorStorage
{
    public const string keyA = "AStorageA";
    public const string keyB = "AStorageB";
    public const string keyC = "AStorageC";

    public static Armor slotA { get => Read(keyA); set => Write(keyA, value); }
    public static Armor slotB { get => Read(keyB); set => Write(keyB, value); }
    public static Armor slotC { get => Read(keyC); set => Write(keyC, value); }

    private static Armor Read(string key) => RecordJson.Load<Armor>(key) ?? nullArmor();
    private static void Write(string key, Armor a) => SaveStore.Current.Save(RecordJson.ToJson(a), key);
    private static bool IsEmpty(string key) => Read(key).Base.Name == ArmorManager.NoArmorName;

    public static bool isEmptySlotA() => IsEmpty(keyA);
    public static bool isEmptySlotB() => IsEmpty(keyB);
    public static bool isEmptySlotC() => IsEmpty(keyC);

    public static void setSlotAEmpty() => SaveStore.Current.Delete(keyA);
    public static void setSlotBEmpty() => SaveStore.Current.Delete(keyB);
    public static void setSlotCEmpty() => SaveStore.Current.Delete(keyC);

    public static bool isFullSlot() => !isEmptySlotA() && !isEmptySlotB() && !isEmptySlotC();

    /// <summary>The empty-slot armour: no armour.</summary>
    public static Armor nullArmor() => ArmorManager.NoArmor();
}
