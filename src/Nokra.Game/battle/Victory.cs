using Nokra.Engine.Host;
using Nokra.Engine.Content;
using Nokra.Engine.Storage;
using Nokra.Engine.Ui;
using Nokra.Game.Audio;
using Nokra.Game.Core;

namespace Nokra.Game.Battle;

// Victory: experience at once, the enemy fades, and after a pause the loot button offers one
// reward: an item from the drop table, else the enemy's gold, or rarely one 謎の魔符 (Culta).
// The reward is decided at the win and kept with the experience in one commit (the chest record),
// so a game stopped before the chest is opened shows the same chest again and pays it once.
public sealed partial class BattleManager
{
    public void win()
    {
        Player.SaveMp();
        isBattle = false;
        isEnemyBlink = true;
        playSound("defeat");
        BattlePanel.SetActive(false);

        var rose = StoreJournal.Current.Run(() =>
        {
            var up = Player.AddExp(Enemy.Exp);
            Chest.Decide().Save();
            return up;
        });
        txtBox.addText(rose
            ? "<color=#00FF00FF>あなたのレベルが上がった！</color>"
            : "<color=#00FF00FF>あなたは戦いに勝利した…。</color>");

        BGM.setLoop(false);
        BGM.play("0", 0, 0);
        playSound("fanSE");

        Invoke(() => { isEnemyBlink = false; eneImage.Node.SetActive(false); }, 1f);
        Invoke(win2, 2f);
        GameHost.Current!.MultiTouchEnabled = true;
    }

    /// <summary>The loot button, offering the chest decided at the win.</summary>
    public void win2()
    {
        WinPanel.SetActive(true);
        var chest = ChestButton;
        var reward = Chest.Load();
        if (reward == null)
        {
            // the record is gone (damaged and kept aside): nothing to open, the way back is open
            Log.Warn("Battle: the won fight's chest record cannot be read; there is no chest to open");
            chest?.Node.SetActive(false);
            endButton.SetActive(true);
            return;
        }
        switch (reward.kind)
        {
            case ChestKind.Culta:
                playSound("cultadrop");
                ItemDropButton.sprite = "Sprites/culta";
                break;
            case ChestKind.Gold:
                playSound("moneyDrop");
                ItemDropButton.sprite = "Sprites/battleGold";
                break;
            default:
                playSound("chest");
                break;
        }
        if (chest == null) Log.Error("Battle: no ChestButton on the win panel");
        else chest.AddListener(() => open(reward.kind));
        endButton.SetActive(false);
    }

    /// <summary>Shows a fight won before the game stopped: its chest, as it was decided at the win.</summary>
    public void ResumeWon()
    {
        isBattle = false;
        BattlePanel.SetActive(false);
        eneImage.Node.SetActive(false);
        txtBox.addText("<color=#00FF00FF>あなたは戦いに勝利した…。</color>");
        BGM.setLoop(false);
        BGM.play("0", 0, 0);
        GameHost.Current!.MultiTouchEnabled = true;
        win2();
    }

    private Button? ChestButton => WinPanel.Find("ChestButton")?.Get<Button>();

    private void DisableChest()
    {
        var chest = ChestButton;
        if (chest != null) chest.interactable = false;
        WinPanel.Find("ChestHint")?.SetActive(false);
    }

    private void open(ChestKind kind)
    {
        switch (kind)
        {
            case ChestKind.Culta: openCulta(); break;
            case ChestKind.Gold: openGold(); break;
            default: openChest(); break;
        }
    }

    /// <summary>Takes the chest's reward (once) and marks it taken, in one commit; null when it was taken.</summary>
    private static Chest? Take(Action<Chest> pay)
        => StoreJournal.Current.Run(() =>
        {
            var c = Chest.Load();
            if (c == null || c.opened) return null;
            pay(c);
            c.opened = true;
            c.Save();
            return c;
        });

    public void openCulta()
    {
        DisableChest();
        playSound("equip");
        int before = Vip.Culta;
        if (Take(_ => Vip.Culta = SavedInt.Add(Vip.Culta, 1)) == null) return;
        var gm = FindGameManager();
        if (gm != null) gm.makeCultaCloud(before, 1);
        else Log.Warn("Battle: no GameManager to show the 謎の魔符 count");
        txtBox.addText("<color=#FFC000FF>謎の魔符</color>を手に入れた！");
        endButton.SetActive(true);
    }

    public void openGold()
    {
        DisableChest();
        var c = Take(c => Player.AddGold(c.gold));
        if (c == null) return;
        txtBox.addText(BattleText.Z(c.gold) + "ゴールド手に入れた。");
        endButton.SetActive(true);
    }

    public void openChest()
    {
        playSound("menu_open");
        DisableChest();
        var c = Take(c =>
        {
            if (c.weapon != null) Inventory.AddWeapon(c.weapon);
            else if (c.armor != null) Inventory.AddArmor(c.armor);
            else if (c.item != null) Inventory.addItem(c.item);
        });
        if (c == null) return;
        if (c.weapon != null) txtBox.addText(RarityMessage(WeaponManager.getWeaponName(c.weapon), c.weapon.rarelity));
        else if (c.armor != null) txtBox.addText(RarityMessage(ArmorManager.getArmorName(c.armor), c.armor.rarelity));
        else if (c.item != null) txtBox.addText("『" + c.item.Name + "』を入手した！");
        endButton.SetActive(true);
    }

    public static string RarityMessage(string name, Rarelity r)
        => Palette.RarityTag(r) is { } tag ? "『<color=" + tag + ">" + name + "</color>』を入手した！" : "『" + name + "』を入手した！";
}

public enum ChestKind { Gold = 0, Culta = 1, Weapon = 2, Armor = 3, Item = 4 }

/// <summary>
/// The reward of the last won fight, decided at the win (the drop roll, the rare 謎の魔符, the weapon or
/// armour made with its rarity) and kept in the save store until the next fight, with whether it was taken.
/// </summary>
public sealed class Chest
{
    public const string Key = "BattleChest";

    public ChestKind kind;
    public int gold;
    public Weapon? weapon;
    public Armor? armor;
    public Item? item;
    public bool opened;

    public static Chest? Load()
    {
        var c = RecordJson.Load<Chest>(Key);
        if (c != null) { c.weapon = RecordJson.Repaired(c.weapon); c.armor = RecordJson.Repaired(c.armor); c.item = RecordJson.Repaired(c.item); }
        return c;
    }
    public void Save() => SaveStore.Current.Save(RecordJson.ToJson(this), Key);
    public static void Clear() => SaveStore.Current.Delete(Key);

    /// <summary>Rolls the reward of the current enemy: the drop table's first success, else one chance in
    /// ninety of a 謎の魔符, else the enemy's gold. A dropped weapon or armour is made (identified) now.</summary>
    public static Chest Decide()
    {
        var drop = Enemy.getItemDrop();
        if (drop == null)
            return GameRandom.Shared.Range(0, 90) == 77 ? new Chest { kind = ChestKind.Culta } : new Chest { kind = ChestKind.Gold, gold = Enemy.Gold };
        var info = drop.item;
        var file = info.AssetName;
        switch (info.Type)
        {
            case ItemType.未鑑定防具:
            {
                var t = ArmorInfo.Load(file);
                if (t != null) return new Chest { kind = ChestKind.Armor, armor = ArmorManager.makeArmor(t) };
                Log.Error($"Battle: no armour template _RpgElement/Armor/{file}");
                return new Chest { kind = ChestKind.Armor };
            }
            case ItemType.未鑑定武器:
            {
                var t = WeaponInfo.Load(file);
                if (t != null) return new Chest { kind = ChestKind.Weapon, weapon = WeaponManager.makeWeapon(t) };
                Log.Error($"Battle: no weapon template _RpgElement/Weapon/{file}");
                return new Chest { kind = ChestKind.Weapon };
            }
            default:
                return new Chest { kind = ChestKind.Item, item = new Item(info) };
        }
    }
}
