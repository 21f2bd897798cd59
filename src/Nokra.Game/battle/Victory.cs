using Nokra.Engine.Host;
using Nokra.Engine.Content;
using Nokra.Engine.Ui;
using Nokra.Game.Audio;
using Nokra.Game.Core;

namespace Nokra.Game.Battle;

// Victory: experience at once, the enemy fades, and after a pause the loot button offers one
// reward: an item from the drop table, else the enemy's gold, or rarely one 謎の魔符 (Culta).
public sealed partial class BattleManager
{
    public void win()
    {
        isBattle = false;
        isEnemyBlink = true;
        playSound("defeat");
        BattlePanel.SetActive(false);

        var rose = Player.AddExp(Enemy.Exp);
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

    public void win2()
    {
        WinPanel.SetActive(true);
        var chest = ChestButton;
        var drop = Enemy.getItemDrop();
        Action onTap;
        if (drop == null)
        {
            if (GameRandom.Shared.Range(0, 90) == 77)
            {
                playSound("cultadrop");
                ItemDropButton.sprite = "Sprites/culta";
                onTap = openCulta;
            }
            else
            {
                playSound("moneyDrop");
                ItemDropButton.sprite = "Sprites/battleGold";
                onTap = openGold;
            }
        }
        else
        {
            playSound("chest");
            onTap = () => openChest(drop);
        }
        if (chest == null) Log.Error("Battle: no ChestButton on the win panel");
        else chest.AddListener(onTap);
        endButton.SetActive(false);
    }

    private Button? ChestButton => WinPanel.Find("ChestButton")?.Get<Button>();

    private void DisableChest()
    {
        var chest = ChestButton;
        if (chest != null) chest.interactable = false;
        WinPanel.Find("ChestHint")?.SetActive(false);
    }

    public void openCulta()
    {
        DisableChest();
        playSound("equip");
        var gm = FindGameManager();
        if (gm != null) gm.makeCultaCloud(Vip.Culta, 1);
        else Log.Warn("Battle: no GameManager to show the 謎の魔符 count");
        Vip.Culta += 1;
        txtBox.addText("<color=#FFC000FF>謎の魔符</color>を手に入れた！");
        endButton.SetActive(true);
    }

    public void openGold()
    {
        DisableChest();
        var gold = Enemy.Gold;
        Player.AddGold(gold);
        txtBox.addText(BattleText.Z(gold) + "ゴールド手に入れた。");
        endButton.SetActive(true);
    }

    public void openChest(ItemDrop drop)
    {
        playSound("menu_open");
        DisableChest();
        var info = drop.item;
        var file = info.AssetName;
        switch (info.Type)
        {
            case ItemType.未鑑定防具:
            {
                var t = ArmorInfo.Load(file);
                if (t == null) { Log.Error($"Battle: no armour template _RpgElement/Armor/{file}"); break; }
                var armor = ArmorManager.makeArmor(t);
                txtBox.addText(RarityMessage(ArmorManager.getArmorName(armor), armor.rarelity));
                Inventory.AddArmor(armor);
                break;
            }
            case ItemType.未鑑定武器:
            {
                var t = WeaponInfo.Load(file);
                if (t == null) { Log.Error($"Battle: no weapon template _RpgElement/Weapon/{file}"); break; }
                var w = WeaponManager.makeWeapon(t);
                txtBox.addText(RarityMessage(WeaponManager.getWeaponName(w), w.rarelity));
                Inventory.AddWeapon(w);
                break;
            }
            default:
                txtBox.addText("『" + info.Name + "』を入手した！");
                Inventory.addItem(new Item(info));
                break;
        }
        endButton.SetActive(true);
    }

    public static string RarityMessage(string name, Rarelity r)
        => Palette.RarityTag(r) is { } tag ? "『<color=" + tag + ">" + name + "</color>』を入手した！" : "『" + name + "』を入手した！";
}
