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

    /// <summary>Runs the named event of a node's special key; a key the game does not know does nothing.</summary>
    public void DoSpecialEvent(string key)
    {
        if (NamedEvents.TryGetValue(key, out var run)) run(this);
    }

    /// <summary>The special keys the game knows (the story tools check nodes against them).</summary>
    public static IReadOnlyCollection<string> NamedEventKeys => NamedEvents.Keys;

    /// <summary>Every named event, by its special key.</summary>
    private static readonly Dictionary<string, Action<GameManager>> NamedEvents = new(StringComparer.Ordinal)
    {
        // the opening and the places the next life starts from
        ["opening_start"] = g => g.CharaWindow.SetActive(false),
        ["opening_end"] = g =>
        {
            Settings.SetInt(SettingKeys.CampReached, 1);
            g.CharaWindow.SetActive(true);
            g.Chara?.setHPtext(0, 0);
        },
        ["help"] = g => g.OpenHelp(),
        ["ajito"] = _ => Settings.SetInt(SettingKeys.HideoutReached, 1),
        ["castle"] = _ => Settings.SetInt(SettingKeys.CastleReached, 1),

        // bosses, and the doors their defeats open
        ["bs0"] = g => g.defeatBossAndAddCultas(0),
        ["bs1"] = g => g.defeatBossAndAddCultas(1),
        ["bs2"] = g =>
        {
            g.defeatBossAndAddCultas(2);
            Flag.On("403"); Flag.On("404"); Flag.On("405");
        },
        ["bs3"] = g => g.defeatBossAndAddCultas(3),
        ["bs4"] = g => g.defeatBossAndAddCultas(4),
        ["stoneheart"] = g => g.AllowAndLoad(Settings.GetInt(SettingKeys.BossDefeated(3)) == 1 ? "s/on" : "s/off"),
        ["stonedoor"] = g => g.AllowAndLoad(Settings.GetInt(SettingKeys.BossDefeated(3)) == 1 ? "s/601/d_op" : "s/601/d_cl"),
        ["RightTowerClear"] = _ => Settings.SetInt(SettingKeys.RightTower, TowerCleared),
        ["LeftTowerClear"] = _ => Settings.SetInt(SettingKeys.LeftTower, TowerCleared),
        ["gate"] = g =>
        {
            var right = Settings.GetInt(SettingKeys.RightTower) == TowerCleared;
            var left = Settings.GetInt(SettingKeys.LeftTower) == TowerCleared;
            g.AllowAndLoad(right && left ? "s/601/d_op" : right ? "s/601/d_r" : left ? "s/601/d_l" : "s/601/d_cl");
        },

        // storage
        ["storageEntrance"] = g => g.AllowAndLoad("ajito/storage/0_puchased"),
        ["openWeaponChest"] = g => g.OpenChest(weapons: true),
        ["openArmorChest"] = g => g.OpenChest(weapons: false),

        // the office buys everything of a kind at once
        ["culc_item"] = g => g.Offer(ItemSum(), "どうする。売ってくれるのかい？"),
        ["sell_items"] = _ =>
        {
            Player.AddGold(ItemSum());
            Inventory.RemoveItemByOfficeSelling();
        },
        ["culc_wep"] = g => g.Offer(WeaponSum(), "一括で買い取ってもいいかい？"),
        ["sell_wep"] = _ =>
        {
            Player.AddGold(WeaponSum());
            Inventory.removeAllWeapons();
        },
        ["culc_arm"] = g => g.Offer(ArmorSum(), "一括で買い取ってもいいかい？"),
        ["sell_arm"] = _ =>
        {
            Player.AddGold(ArmorSum());
            Inventory.removeAllArmors();
        },

        // the robe against the curse, and the old woman's rubbish
        ["hamakoromo"] = _ =>
        {
            var t = Resources.Load<ArmorInfo>("_RPGelement/Armor/soul");
            if (t == null) { Log.Error("No armour template _RpgElement/Armor/soul; the robe is not given"); return; }
            Inventory.AddArmor(new Armor { Base = new ArmorBase(t), rarelity = Rarelity.legendary, BONUS_NAME = "", POW_BONUS = 255 });
        },
        ["gc"] = g => g.AllowAndLoad(Player.Armor.Base.Name == HamaNoKoromo ? "ce/gc/clear" : "ce/gc/dead"),
        ["bba"] = g =>
        {
            var gold = Player.Gold;
            var price = gold < 4 || gold >= 300 ? "３００" : Z(gold - 3);
            g.textWindowManager.setText("ねえアンタ。このゴミを買わない？\nなんかそこに落ちてたのよね、偶然。\n" + price + "ゴールドで売ってあげるわ。");
        },
        ["bbabuy"] = g =>
        {
            var gold = Player.Gold;
            if (gold < 4) { g.AllowAndLoad("ce/7/mon"); return; }
            Player.Gold = gold >= 300 ? gold - 300 : 3;
            g.AllowAndLoad("ce/7/end");
        },

        // the film director: a rewarded video for gold or 謎の魔符
        ["cityVipper"] = g => g.AllowAndLoad("vip/city" + getGrade().ToString(CultureInfo.InvariantCulture)),
        ["vipFlagOFf"] = g => g.offMovieRewardFlag(),
        ["RewardMovie"] = g => g.showVideo(),
        ["getVipGold"] = g =>
        {
            var add = VipGold[getGrade()];
            Player.AddGold(add);
            g.textWindowManager.setText("見てくれてありがとう。\nこれが報酬の" + Z(add) + "ゴールドだ。\nまたいつでもおいで");
            g.offMovieRewardFlag();
        },
        ["getVipCulta"] = g =>
        {
            var c = Vip.Culta;
            var add = VipCulta[getGrade()];
            Vip.Culta = c + add;
            g.textWindowManager.setText("見てくれてありがとう。\nこれが報酬の魔符" + Z(add) + "枚だ。\nまたいつでもおいで");
            g.offMovieRewardFlag();
            g.makeCultaCloud(c, add);
        },

        // the ways out of the game scene
        ["ending"] = g => g.Fader()?.LoadLevelWhite("Ending", 7),
        ["gameover"] = g =>
        {
            g.Fader()?.LoadLevel("GameOver", 5);
            g.RewardVideo?.RequestRewardBasedVideo();
        },
    };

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
