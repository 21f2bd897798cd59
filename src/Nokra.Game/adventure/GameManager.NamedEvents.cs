using System.Globalization;
using Nokra.Engine.Host;
using Nokra.Engine.Content;
using Nokra.Engine.Scene;
using Nokra.Engine.Storage;
using Nokra.Game.Core;

namespace Nokra.Game.Adventure;

/// <summary>The rewarded-video controller as the adventure sees it (found as "MovRewardCounter").</summary>
public interface IMovieReward
{
    bool flag { get; }
    bool IsLoaded { get; }
    /// <summary>Whether a video is on the screen now (it takes the back key).</summary>
    bool IsShowing { get; }
    int videoPosition { get; set; }
    void RequestRewardBasedVideo();
    void ShowVideo();
    void offFlag();
}

/// <summary>Who is paid when a video started from the adventure was watched (found as "GameManager").</summary>
public interface IVideoRewardReceiver
{
    void Reward();
}

/// <summary>The rules that a node cannot express: shops, boss bonuses, doors that open after certain
/// victories, the film director's reward, the way to the ending and to the game-over screen.</summary>
public sealed partial class GameManager : IVideoRewardReceiver
{
    /// <summary>Culta for boss i: the first defeat and every later one.</summary>
    public static readonly int[] BossFirstCulta = { 8, 24, 80, 160, 240 };
    public static readonly int[] BossLaterCulta = { 1, 3, 10, 20, 30 };
    /// <summary>The film director's pay by grade.</summary>
    public static readonly int[] VipGold = { 200, 500, 1000, 2000, 4000, 8000, 12000 };
    public static readonly int[] VipCulta = { 3, 4, 6, 8, 10, 20, 30 };

    public const int TowerCleared = SettingKeys.TowerCleared;
    public const string TutorialPanel = "Tutorial1";

    /// <summary>The tutorial's first page, made into "helperPanel" by the special event "help".</summary>
    public Template? Tutorial1;
    /// <summary>Opens the storage panel "StoragePanel" on its weapon (true) or armour (false) side;
    /// null while the game has no storage screen.</summary>
    public Action<Node, bool>? OpenStorage;

    private static string Z(int n) => Zenkaku.toZenkaku(n);

    /// <summary>Allows taps, then loads a key: a special event runs while the node just shown holds the lock.</summary>
    private void AllowAndLoad(string key)
    {
        buttonWindowManager.isBtnTouchable = true;
        load(key);
    }

    public void DoSpecialEvent(string key)
    {
        switch (key)
        {
            case "opening_start":
                CharaWindow.SetActive(false);
                break;
            case "opening_end":
                Settings.SetInt(SettingKeys.CampReached, 1);
                CharaWindow.SetActive(true);
                Chara?.setHPtext(0, 0);
                break;
            case "help":
                OpenHelp();
                break;
            case "ajito": Settings.SetInt(SettingKeys.HideoutReached, 1); break;
            case "castle": Settings.SetInt(SettingKeys.CastleReached, 1); break;
            case "bs0": defeatBossAndAddCultas(0); break;
            case "bs1": defeatBossAndAddCultas(1); break;
            case "bs2":
                defeatBossAndAddCultas(2);
                Flag.On("403"); Flag.On("404"); Flag.On("405");
                break;
            case "bs3": defeatBossAndAddCultas(3); break;
            case "bs4": defeatBossAndAddCultas(4); break;
            case "stoneheart": AllowAndLoad(Settings.GetInt(SettingKeys.BossDefeated(3)) == 1 ? "s/on" : "s/off"); break;
            case "stonedoor": AllowAndLoad(Settings.GetInt(SettingKeys.BossDefeated(3)) == 1 ? "s/601/d_op" : "s/601/d_cl"); break;
            case "storageEntrance": AllowAndLoad("ajito/storage/0_puchased"); break;
            case "openWeaponChest": OpenChest(weapons: true); break;
            case "openArmorChest": OpenChest(weapons: false); break;
            case "culc_item":
                Offer(ItemSum(), "どうする。売ってくれるのかい？");
                break;
            case "sell_items":
            {
                var s = ItemSum();
                Player.AddGold(s);
                Inventory.RemoveItemByOfficeSelling();
                break;
            }
            case "culc_wep": Offer(WeaponSum(), "一括で買い取ってもいいかい？"); break;
            case "sell_wep":
            {
                var s = WeaponSum();
                Player.AddGold(s);
                Inventory.removeAllWeapons();
                break;
            }
            case "culc_arm": Offer(ArmorSum(), "一括で買い取ってもいいかい？"); break;
            case "sell_arm":
            {
                var s = ArmorSum();
                Player.AddGold(s);
                Inventory.removeAllArmors();
                break;
            }
            case "RightTowerClear": Settings.SetInt(SettingKeys.RightTower, TowerCleared); break;
            case "LeftTowerClear": Settings.SetInt(SettingKeys.LeftTower, TowerCleared); break;
            case "gate":
            {
                var right = Settings.GetInt(SettingKeys.RightTower) == TowerCleared;
                var left = Settings.GetInt(SettingKeys.LeftTower) == TowerCleared;
                AllowAndLoad(right && left ? "s/601/d_op" : right ? "s/601/d_r" : left ? "s/601/d_l" : "s/601/d_cl");
                break;
            }
            case "cityVipper": AllowAndLoad("vip/city" + getGrade().ToString(CultureInfo.InvariantCulture)); break;
            case "hamakoromo":
            {
                var t = Resources.Load<ArmorInfo>("_RPGelement/Armor/soul");
                if (t == null) { Log.Error("No armour template _RpgElement/Armor/soul; the robe is not given"); break; }
                var robe = new Armor { Base = new ArmorBase(t), rarelity = Rarelity.legendary, BONUS_NAME = "", POW_BONUS = 255 };
                Inventory.AddArmor(robe);
                break;
            }
            case "gc": AllowAndLoad(Player.Armor.Base.Name == HamaNoKoromo ? "ce/gc/clear" : "ce/gc/dead"); break;
            case "bba":
            {
                var g = Player.Gold;
                var price = g < 4 || g >= 300 ? "３００" : Z(g - 3);
                textWindowManager.setText("ねえアンタ。このゴミを買わない？\nなんかそこに落ちてたのよね、偶然。\n" + price + "ゴールドで売ってあげるわ。");
                break;
            }
            case "bbabuy":
            {
                var g = Player.Gold;
                if (g < 4) { AllowAndLoad("ce/7/mon"); break; }
                Player.Gold = g >= 300 ? g - 300 : 3;
                AllowAndLoad("ce/7/end");
                break;
            }
            case "vipFlagOFf": offMovieRewardFlag(); break;
            case "ending":
                if (Fader() is { } f) f.LoadLevelWhite("Ending", 7);
                break;
            case "RewardMovie": showVideo(); break;
            case "getVipGold":
            {
                var add = VipGold[getGrade()];
                Player.AddGold(add);
                textWindowManager.setText("見てくれてありがとう。\nこれが報酬の" + Z(add) + "ゴールドだ。\nまたいつでもおいで");
                offMovieRewardFlag();
                break;
            }
            case "getVipCulta":
            {
                var c = Vip.Culta;
                var add = VipCulta[getGrade()];
                Vip.Culta = c + add;
                textWindowManager.setText("見てくれてありがとう。\nこれが報酬の魔符" + Z(add) + "枚だ。\nまたいつでもおいで");
                offMovieRewardFlag();
                makeCultaCloud(c, add);
                break;
            }
            case "gameover":
                if (Fader() is { } f2) f2.LoadLevel("GameOver", 5);
                RewardVideo?.RequestRewardBasedVideo();
                break;
        }
    }

    private Audio.FadeManager? Fader() => fm ?? Audio.FadeManager.Instance;

    /// <summary>The office's price for what the player carries, or its nothing-to-sell answer.</summary>
    private void Offer(int sum, string question)
    {
        if (sum == 0)
        {
            textWindowManager.setText("お前さん、売れるもん持ってねえな。");
            buttonWindowManager.setButtonList(new List<Btn> { new("確かに", "city/office/1", new Term(xEventType.NONE, 0)) });
            return;
        }
        textWindowManager.setText("合計 " + Z(sum) + "ゴールドってとこだな。\n" + question);
    }

    // the office's prices add up without wrapping round (or throwing) however much is carried
    private static int ItemSum() => SavedInt.Sum(Inventory.itemList.Where(i => i.Type == ItemType.換金用).Select(i => i.SellValue));
    private static int WeaponSum() => SavedInt.Sum(Inventory.weaponList.Select(w => w.weaponBase.SellValue));
    private static int ArmorSum() => SavedInt.Sum(Inventory.armorList.Select(a => a.Base.SellValue));

    private void OpenHelp()
    {
        var holder = CurrentWorld.FindIncludingInactive("helperPanel");
        if (holder == null) { Log.Warn("No helperPanel in the scene; the tutorial is not shown"); return; }
        if (Tutorial1 == null) { Log.Warn($"The tutorial panel \"{TutorialPanel}\" is not available"); return; }
        Tutorial1.Instantiate(holder);
    }

    private void OpenChest(bool weapons)
    {
        var panel = CurrentWorld.FindIncludingInactive("StoragePanel");
        // without a storage screen the node's own buttons stay, so the player is never stranded
        if (panel == null || OpenStorage == null) { Log.Warn("The storage panel is not available; the chest stays shut"); return; }
        setNonActiveTextAndButtons();
        OpenStorage(panel, weapons);
    }

    /// <summary>The boss bonus: Culta for boss i, more for the first defeat.</summary>
    public void defeatBossAndAddCultas(int i)
    {
        var key = SettingKeys.BossDefeated(i);
        int add;
        if (Settings.GetInt(key) == 1)
        {
            textWindowManager.setCText("※周回撃破");
            add = BossLaterCulta[i];
        }
        else
        {
            textWindowManager.setCText("※初回撃破ボーナス！");
            add = BossFirstCulta[i];
            Settings.SetInt(key, 1);
        }
        textWindowManager.setText("ひらり、と――――何かが舞い降りた。\n【謎の魔符】を" + Z(add) + "枚手に入れた！");
        makeCultaCloud(Vip.Culta, add);
        Vip.Culta = Vip.Culta + add;
    }

    // ---- rewarded videos ----

    private IMovieReward? RewardVideo
        => CurrentWorld.FindIncludingInactive("MovRewardCounter")?.Components.OfType<IMovieReward>().FirstOrDefault();

    /// <summary>How far the player has come: bosses defeated at least once, plus the left tower (0 … 6).</summary>
    public static int getGrade()
    {
        var s = SettingsStore.Current;
        var g = 0;
        for (int i = 0; i < SettingKeys.Bosses; i++) if (s.GetInt(SettingKeys.BossDefeated(i)) == 1) g++;
        if (s.GetInt(SettingKeys.LeftTower) == TowerCleared) g++;
        return g;
    }

    public void showVideo()
    {
        var v = RewardVideo;
        if (v == null || !v.IsLoaded) return;
        v.videoPosition = 0;
        v.ShowVideo();
    }

    /// <summary>The video was watched to its reward: the film director pays.</summary>
    public void Reward() => Invoke(() => AllowAndLoad("vip/city_reward" + getGrade().ToString(CultureInfo.InvariantCulture)), 0.1f);

    public bool isMovieRewardAvailable() => RewardVideo is { } v && v.IsLoaded && v.flag;

    public void offMovieRewardFlag() => RewardVideo?.offFlag();
}
