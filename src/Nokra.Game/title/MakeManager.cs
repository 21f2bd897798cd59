using Nokra.Engine.Host;
using Nokra.Engine.Content;
using Nokra.Engine.Scene;
using Nokra.Engine.Storage;
using Nokra.Engine.Tweening;
using Nokra.Engine.Ui;
using Nokra.Game.Audio;
using Nokra.Game.Battle;
using Nokra.Game.Core;

namespace Nokra.Game.Title;

/// <summary>
/// Character creation: the job panel (choosing, and unlocking jobs with Culta), the dice panel (six
/// attributes rolled every frame until the player stops them), the attribute help sheets, and the
/// start of the new life, which writes a fresh record and fades to the game.
/// </summary>
public sealed class MakeManager : Behaviour
{
    public const string JobPath = "_RpgElement/Job/";
    public const string UnlockKeyPrefix = "Gj";
    public const string UnlockKeySuffix = "HHD";
    public const int UnlockMark = 13237;
    /// <summary>The saved adventure screen, removed so that a new character starts at the opening.</summary>
    public const string UIDataKey = SaveKeys.NowKey;
    public const string PlayCountKey = SettingKeys.PlayCount;
    /// <summary>From this many taps of the dice button on, the aside text shows.</summary>
    public const int AngaiTaps = 20;
    public const string DiceStoppedPicture = DiceButton.Stopped;
    public const string DiceRollingPicture = DiceButton.Rolling;

    public int _job;
    public int _str, _int, _con, _dex, _luk, _pow;
    public bool isDicing;
    public bool isNextButtonTouchable;
    public int count;
    public bool isSkydown;

    // panels
    public Node genderPanel = null!, jobPanel = null!, statsPanel = null!;
    // job details
    public Label JobName = null!, JobExplain = null!, JobExplain2 = null!, JobHp = null!, JobSkill1 = null!, JobSkill1_exp = null!;
    // dice
    public Label t_str = null!, t_int = null!, t_con = null!, t_dex = null!, t_pow = null!, t_luk = null!;
    public Image DiceButtonImage = null!;
    public Node StartButton = null!, EnterButton = null!, UnlockButton = null!;
    public Label CultaText = null!;
    public Node cultaBack = null!;
    public Node angaiText = null!;
    public Button job0 = null!;
    public MakeJobButton[] jobButtons = Array.Empty<MakeJobButton>();
    public Template helpSheet = null!;
    public Node PARENT = null!;
    // scenery
    public Image sky = null!;
    public Node background = null!, floatIsland = null!;
    public AudioManager audioManager = null!;
    public FadeManager fm = null!;

    private static Engine.Storage.SaveStore Save => Engine.Storage.SaveStore.Current;
    private static Engine.Storage.SettingsStore Settings => Engine.Storage.SettingsStore.Current;

    protected override void Start()
    {
        isDicing = true;
        isSkydown = true;
        isNextButtonTouchable = true;
        _job = 0;
        count = 0;

        BGM.setLoop(true);
        BGM.play("make", 0f, 0f);

        genderPanel.SetActive(false);
        statsPanel.SetActive(false);
        jobPanel.SetActive(true);

        TapJob(0, false);

        Tween.MoveBy(sky.Node, ("y", -1.5), ("time", 150));
        Tween.MoveBy(floatIsland, ("y", -0.1), ("time", 2), ("loopType", "pingPong"));
        Tween.MoveBy(background, ("x", -0.2), ("time", 35));
    }

    protected override void Update()
    {
        SkyScreenUpdate();
        StartButtonUpdate();
        if (isDicing && statsPanel.ActiveInHierarchy) Roll();
        PickJobByDigit();
        CultaText.text = Vip.Culta.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    public void SkyScreenUpdate()
    {
        var c = sky.color;
        if (isSkydown)
        {
            sky.color = c.WithAlpha(c.a + 0.015f);
            if (sky.color.a > 0.9f) isSkydown = false;
        }
        else
        {
            sky.color = c.WithAlpha(c.a - 0.009f);
            if (sky.color.a < 0.08f) isSkydown = true;
        }
    }

    public void StartButtonUpdate() => StartButton.SetActive(!isDicing);

    // ---- the job panel ----

    public void TapJob(int job) => TapJob(job, true);

    public void TapJob(int job, bool fal)
    {
        _job = job;
        if (fal) audioManager.playSound("tap");

        allTouchableJobButtons();
        if (job == 0) job0.interactable = false;
        else ButtonOf(job)?.setInteractive(false);

        var info = LoadJob(job);
        if (info != null)
        {
            JobName.text = "【" + info.jobName + "】";
            JobExplain.text = info.explain0 ?? "";
            JobExplain2.text = info.explain1 ?? "";
            JobHp.text = "基本体力値 ＋" + Zenkaku.toZenkaku(info.maxHp);
            JobSkill1.text = "スキル【" + info.skill + "】";
            JobSkill1_exp.text = SkillText((int)info.skill);
        }

        bool open = job == 0 || isUnlocked(job);
        EnterButton.SetActive(open);
        UnlockButton.SetActive(!open);
    }

    public void allTouchableJobButtons()
    {
        job0.interactable = true;
        foreach (var b in jobButtons) b.setInteractive(true);
    }

    private MakeJobButton? ButtonOf(int job) => jobButtons.FirstOrDefault(b => b.job == job);

    /// <summary>On the job list the digits 1 … 9 pick the nine jobs in their order, as a click on the job would.</summary>
    private void PickJobByDigit()
    {
        if (!jobPanel.ActiveInHierarchy || genderPanel.ActiveInHierarchy) return;
        for (int i = 0; i < 9; i++)
        {
            if (!Input.GetKeyDown(Key.Digit1 + i)) continue;
            var b = i == 0 ? job0 : ButtonOf(i) is { } mjb ? (mjb.isActiveJob ? mjb.btnActive : mjb.btnDisactive) : null;
            if (b != null && b.IsInteractableInHierarchy) b.Click();
            return;
        }
    }

    public void submitJob()
    {
        if (_job == 0 || isUnlocked(_job))
        {
            audioManager.playSound("tap");
            jobPanel.SetActive(false);
            statsPanel.SetActive(true);
        }
        else if (!unlockJob(_job))
        {
            audioManager.playSound("boo");
        }
    }

    public bool unlockJob(int id)
    {
        var info = LoadJob(_job);
        if (info == null) return false;
        if (Vip.Culta < info.cultaCost)
        {
            Tween.ShakePosition(cultaBack, ("x", 0.3), ("time", 0.3));
            return false;
        }
        // the price and the unlock are one commit: a kill between them must not take the Culta for nothing
        StoreJournal.Current.Run(() =>
        {
            Vip.Culta -= info.cultaCost;
            Save.Save(UnlockMark, UnlockKey(id));
        });
        audioManager.playSound("unlock");
        if (id is >= 1 and <= 8) ButtonOf(id)?.refresh();
        TapJob(id);
        return true;
    }

    public static string UnlockKey(int id) => UnlockKeyPrefix + id + UnlockKeySuffix;

    public bool isUnlocked(int id) => IsJobUnlocked(id);

    /// <summary>The description of a skill, shown with its job.</summary>
    public static string SkillText(int skill) => SkillInfo.Load(skill)?.text ?? "";

    /// <summary>Job 0 is always open; jobs 1 to 8 once their unlock key exists.</summary>
    public static bool IsJobUnlocked(int id) => id == 0 || Save.Exists(UnlockKey(id));

    /// <summary>A job's template; null (logged once) when the content lacks it.</summary>
    public static JobInfo? LoadJob(int job) => Resources.Load<JobInfo>(JobPath + job);

    // ---- the dice panel ----

    public void Roll()
    {
        audioManager.playSound("dice");
        _str = DiceRandomValueFromJob(0);
        _int = DiceRandomValueFromJob(1);
        _con = DiceRandomValueFromJob(2);
        _dex = DiceRandomValueFromJob(3);
        _pow = DiceRandomValueFromJob(4);
        _luk = DiceRandomValueFromJob(6);
        RefreshStatsText();
    }

    /// <summary>One attribute's roll: the selected job's bonus plus the basic value. Types: 0 STR,
    /// 1 INT, 2 CON, 3 DEX, 4 POW, 6 LUK; any other type is 0 without a draw.</summary>
    public int DiceRandomValueFromJob(int type)
    {
        if (type is < 0 or > 6 or 5) return 0;
        var info = LoadJob(_job);
        int bonus = info == null ? 0 : type switch
        {
            0 => info._strBonus,
            1 => info._intBonus,
            2 => info._conBonus,
            3 => info._dexBonus,
            4 => info._wilBonus,
            _ => info._lukBonus,
        };
        return bonus + getRandomBasicValue();
    }

    /// <summary>Three four-sided dice counted from 1: 3 to 12.</summary>
    public static int getRandomBasicValue()
    {
        var r = GameRandom.Shared;
        return 3 + r.Range(0, 4) + r.Range(0, 4) + r.Range(0, 4);
    }

    public void RefreshStatsText()
    {
        var ci = System.Globalization.CultureInfo.InvariantCulture;
        t_str.text = _str.ToString(ci);
        t_int.text = _int.ToString(ci);
        t_con.text = _con.ToString(ci);
        t_dex.text = _dex.ToString(ci);
        t_pow.text = _pow.ToString(ci);
        t_luk.text = _luk.ToString(ci);
    }

    public void DiceBtnTap()
    {
        count++;
        if (count >= AngaiTaps) angaiText.SetActive(true);
        if (isDicing)
        {
            audioManager.playSound("dice2");
            isDicing = false;
            DiceButtonImage.sprite = DiceStoppedPicture;
        }
        else
        {
            isDicing = true;
            DiceButtonImage.sprite = DiceRollingPicture;
        }
    }

    public void tapBackToJobChooserPanel()
    {
        audioManager.playSound("tap");
        jobPanel.SetActive(true);
        statsPanel.SetActive(false);
        isDicing = true;
    }

    // ---- the new life ----

    public void startNewGame()
    {
        if (!isNextButtonTouchable) return;
        isNextButtonTouchable = false;

        var info = LoadJob(_job);
        // the new life is one commit: a kill in the middle must not mix it with the old one
        using var commit = StoreJournal.Current.Begin();
        Player.job = (Job)_job;
        Player.StatsPoint = 0;
        Player.Gold = 0;
        Player.EXP = 0;
        Player.STR = _str;
        Player.INT = _int;
        Player.DEX = _dex;
        Player.CON = _con;
        Player.LUK = _luk;
        Player.POW = _pow;
        Player.maxBaseHp = info?.maxHp ?? 0;
        Player.CurrentHp = Player.MaxHp;
        Player.Mp = 0;

        Flag.reset();
        Inventory.removeAllItems();
        deleteUIData();

        BGM.play("0", 2f, 2f);
        audioManager.playSound("make_go");

        Settings.SetInt(PlayCountKey, Settings.GetInt(PlayCountKey) + 1);
        commit.Complete();

        fm.LoadLevel("Game", 2f);
    }

    public void deleteUIData() => SavedScreen.Delete();

    // ---- gender ----

    public void chooseMan() => ChooseGender(0);
    public void chooseWoman() => ChooseGender(1);

    private void ChooseGender(int gender)
    {
        Player.Gender = gender;
        genderPanel.SetActive(false);
        jobPanel.SetActive(true);
        TapJob(0);
    }

    // ---- help sheets ----

    public void createHelp(int i)
    {
        var sheet = helpSheet.Instantiate(PARENT);
        audioManager.playSound("paper");
        var h = sheet.Get<helper>() ?? sheet.Descendants().Select(d => d.Get<helper>()).FirstOrDefault(x => x != null);
        if (h == null) return;
        switch (i)
        {
            case 0: h.str(); break;
            case 1: h.Int(); break;
            case 2: h.dex(); break;
            case 3: h.con(); break;
            case 5: h.edu(); break;
            case 6: h.pow(); break;
            case 7: h.luk(); break;
        }
    }
}
