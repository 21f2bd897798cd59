using Nokra.Engine.Host;
using Nokra.Engine.Storage;
using Nokra.Game.Core;

namespace Nokra.Game.Menus;

/// <summary>
/// What the menus do with one kind of equipment, weapons or armour: the worn piece, the carried list,
/// a piece's name and rarity, the "nothing" piece (素手, なし). The equipment panels and the storage
/// screens are twins over these two kinds.
/// </summary>
public sealed class EquipmentKind<T> where T : class
{
    public required Func<T> Worn { get; init; }
    public required Action<T> Wear { get; init; }
    public required Action TakeOff { get; init; }
    public required Func<List<T>> Carried { get; init; }
    /// <summary>Appends to the carried list; the "nothing" piece is never added.</summary>
    public required Action<T> AddCarried { get; init; }
    public required Action<int> RemoveCarriedAt { get; init; }
    public required Func<T, string> Name { get; init; }
    public required Func<T, Rarelity> Rarity { get; init; }
    public required Func<T, bool> IsNothing { get; init; }
    /// <summary>The single row when nothing is worn or carried, and the take-off row.</summary>
    public required string NothingName { get; init; }
    public required string TakeOffText { get; init; }
    /// <summary>The kind in a log line ("weapon", "armour").</summary>
    public required string What { get; init; }

    /// <summary>The panel's rows: the worn piece (disabled), every carried piece in order, the take-off
    /// row while something is worn; or the single "nothing" row.</summary>
    public List<BtnW> Rows()
    {
        var worn = Worn();
        var carried = Carried();
        if (carried.Count == 0 && IsNothing(worn)) return new List<BtnW> { new(NothingName, 0, true, Rarelity.common) };
        var rows = new List<BtnW> { new(Name(worn), 0, true, Rarity(worn)) };
        for (int i = 0; i < carried.Count; i++) rows.Add(new BtnW(Name(carried[i]), i, false, Rarity(carried[i])));
        if (!IsNothing(worn)) rows.Add(new BtnW(TakeOffText, BtnW.NoItem, false, Rarelity.common));
        return rows;
    }

    /// <summary>Wears carried piece <paramref name="index"/> (the one worn before goes to the end of the
    /// list), or takes the worn piece off for <see cref="BtnW.NoItem"/>. One commit: a kill leaves it
    /// wholly done or not at all, never a piece lost or doubled.</summary>
    public void Change(int index) => StoreJournal.Current.Run(() =>
    {
        if (index == BtnW.NoItem)
        {
            AddCarried(Worn());
            TakeOff();
            return;
        }
        var list = Carried();
        if (index < 0 || index >= list.Count) { Log.Warn($"No carried {What} at {index}; nothing is worn"); return; }
        var taken = list[index];
        RemoveCarriedAt(index);
        AddCarried(Worn());
        Wear(taken);
    });
}

/// <summary>The two kinds of equipment.</summary>
public static class Equipment
{
    public static readonly EquipmentKind<Weapon> Weapons = new()
    {
        Worn = () => Player.Weapon, Wear = w => Player.Weapon = w, TakeOff = Player.HazusWeapon,
        Carried = () => Inventory.weaponList, AddCarried = Inventory.AddWeapon, RemoveCarriedAt = Inventory.RemoveWeaponAt,
        Name = WeaponManager.getWeaponName, Rarity = w => w.rarelity, IsNothing = w => w.weaponBase.Name == WeaponManager.BareHandsName,
        NothingName = WeaponManager.BareHandsName, TakeOffText = "はずす", What = "weapon",
    };

    public static readonly EquipmentKind<Armor> Armours = new()
    {
        Worn = () => Player.Armor, Wear = a => Player.Armor = a, TakeOff = Player.HazusArmor,
        Carried = () => Inventory.armorList, AddCarried = Inventory.AddArmor, RemoveCarriedAt = Inventory.RemoveArmorAt,
        Name = ArmorManager.getArmorName, Rarity = a => a.rarelity, IsNothing = a => a.Base.Name == ArmorManager.NoArmorName,
        NothingName = ArmorManager.NoArmorName, TakeOffText = "脱ぐ", What = "armour",
    };
}
