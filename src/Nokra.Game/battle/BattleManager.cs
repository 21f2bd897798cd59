using Nokra.Engine.Host;
using Nokra.Engine.Content;
using Nokra.Engine.Scene;
using Nokra.Engine.Tweening;
using Nokra.Engine.Ui;
using Nokra.Game.Audio;
using Nokra.Game.Core;
using RPGTools;

namespace Nokra.Game.Battle;

/// <summary>
/// The real-time battle: every frame the attack gauge (AP) and the skill gauge (MP) fill and the enemy
/// strikes on its own clock; the player attacks, uses the job's skill or eats. One per battle screen;
/// its delayed steps (skills, boss lines, the loot) belong to the screen and end with it.
/// </summary>
public sealed partial class BattleManager : Behaviour
{
    // ---- widgets (wired by BattleScreen) ----
    public Node GameOverButton = null!, EffectPoint = null!, DamagePoint = null!;
    public Image eneImage = null!;
    public Label eneText = null!, bukiText = null!, skillText = null!;
    public Node attackBaseGage = null!, skillGage = null!;
    public Image weaponGraphic = null!, skillGraphic = null!;
    public Image damageFrame = null!;
    public Label eneName = null!;
    public Template punch1 = null!, knife1 = null!, blade1 = null!, blade2 = null!, axe1 = null!, axe2 = null!, axe3 = null!, meteor = null!;
    public Node BattlePanel = null!, WinPanel = null!, GameOVerPanel = null!;
    public Image ItemDropButton = null!;
    public Node endButton = null!, endText = null!;
    public Template damageCloud = null!;
    public Node CautionText = null!;

    // ---- state ----
    /// <summary>Frames the AP gauge has stood clamped at full since the last attack.</summary>
    public int cautionCount;
    public BattleTextBoxManager txtBox = null!;
    /// <summary>The enemy clock, in ticks.</summary>
    public int time;
    /// <summary>The fight is running.</summary>
    public bool isBattle = true;
    public AudioManager? audioManager;
    public Label apText = null!, mpText = null!;
    public Weapon weapon = null!;
    public float maxPower = 1000;
    public float maxSkillGageValue;
    public bool isBoss;
    public Node potionPanel = null!, skillPanel = null!;
    public Button pot1btn = null!, pot2btn = null!, pot3btn = null!;
    public Label pot1txt = null!, pot2txt = null!, pot3txt = null!;
    public float AP;
    public bool isEnemyBlink;
    public bool isBoss2ndMode, isNokra, isSpiderWeb, isDragoon;
    public bool isDefensiveSkill, isWorking, isSleeping, isUnryu;
    public int unryuPoint;
    public int Ofuse;

    /// <summary>Set once the end button was used, so a second tap in the same frame does nothing.</summary>
    private bool isLeaving;

    public const string BattleTag = "Battle";

    // ---- start ----

    protected override void Start()
    {
        Node.Tag = BattleTag;
        audioManager = CurrentWorld.Find("AudioManager")?.Get<AudioManager>() ?? CurrentWorld.FindObjectOfType<AudioManager>();
        if (audioManager == null) Log.Warn("Battle: no AudioManager in the scene; the battle is silent");

        weapon = Player.Weapon;
        maxPower = WeaponManager.getWeaponMaxPowerGage(weapon);

        var skill = SkillInfo.Load((int)Player.job);
        maxSkillGageValue = skill?.needMP ?? 0;
        hasSkill = skill != null;
        if (skill == null) Log.Error($"Battle: no skill template {SkillInfo.Folder}{(int)Player.job}; the skill gauge stands still and the skill is refused");
        else if (skill.needMP != MathF.Floor(skill.needMP) || skill.needMP > 12000)
            Log.Warn($"Battle: skill template {SkillInfo.Folder}{(int)Player.job} needs {skill.needMP} MP, which the gauge (whole points up to 12000) can never hold exactly: the skill cannot be used");

        var name = Enemy.Name;
        if (name == null) Log.Error($"Battle: the enemy template '{Enemy.enemyInfoFileName}' cannot be loaded");
        txtBox.addText((name ?? "") + "が現れた！");
        eneText.text = name ?? "";
        eneImage.sprite = EnemyPicture(Enemy.textureName);

        AP = WeaponManager.getWeaponMinPowerGage(weapon);
        time = 0;

        weaponGraphic.sprite = "Sprites/" + (Type switch
        {
            WeaponType.Dagger => "DAGGER",
            WeaponType.Sword => "SWORD",
            WeaponType.Axe => "AXE",
            _ => "HAND",
        });
        skillGraphic.sprite = "Sprites/skill" + (int)Player.job;

        startBgm();
        setBukiText();
        setSkillText();
        playSound("Encount");
        GameHost.Current!.MultiTouchEnabled = false;
        ShowGauges();

        // the character window's potion button opens this screen's healing-item panel
        chara = CurrentWorld.Find("CharaWindow")?.Get<IPotionButton>();
        if (chara != null) chara.PotionMenuOfBattle = pushPotionButton;
        if (resumeWon) ResumeWon();
    }

    /// <summary>Set by the story screen when it resumes a fight that was won before the game stopped.</summary>
    public bool resumeWon;

    private WeaponType Type => weapon.weaponBase.Type;
    private IPotionButton? chara;

    protected override void OnDestroy()
    {
        Player.SaveMp();
        if (chara != null && chara.PotionMenuOfBattle == (Action)pushPotionButton) chara.PotionMenuOfBattle = null;
    }

    internal static string EnemyPicture(string textureName)
    {
        var path = "Enemy/" + textureName;
        if (string.IsNullOrEmpty(textureName) || !Resources.Exists(path))
            Log.Error($"Battle: missing enemy picture '{path}'");
        return path;
    }

    /// <summary>Battle music by the enemy's music number; 1 and 2 also mark a boss.</summary>
    public void startBgm()
    {
        var bgm = Enemy.BGM;
        var track = bgm switch { 0 => "battle0", 1 => "battle1", 2 => "battle2", _ => "battle1" };
        if (bgm == 1 || bgm == 2) isBoss = true;
        BGM.setLoop(true);
        audioManager?.setBGM(track, true, true);
    }

    public void setBukiText()
    {
        bukiText.text = WeaponManager.getWeaponName(weapon);
        // named weapons keep the colour they had
        if (Palette.RarityText(weapon.rarelity) is { } colour)
        {
            bukiText.color = colour;
            // a rare weapon's pure blue reads on the dark panel only with the pale edge the menus give it
            bukiText.outlineColor = colour == Palette.Rare ? Palette.RareEdge : Palette.Black;
        }
    }

    public void setSkillText()
    {
        var skill = SkillInfo.Load((int)Player.job);
        skillText.text = skill?.skillName.ToString() ?? "";
        skillText.color = Color.white;
    }

    // ---- every frame ----

    protected override void Update()
    {
        if (isEnemyBlink) eneImage.Node.SetActive(!eneImage.Node.ActiveSelf);

        if (isBattle)
        {
            if (!isUnryu) chargeAP();
            if (!isUnryu) chargeMP();
            if (!isUnryu) enemyTurn();
            changeEnemyHpColor();
            if (Enemy.Hp <= 0 && !isUnryu) win();
            if (Player.CurrentHp <= 0) gameover();
        }

        if (!isBoss2ndMode && isBoss) Boss2ndMode();

        if (damageFrame.color.a > 0)
            damageFrame.color = new Color(1, 1, 1, damageFrame.color.a - 0.04f);
    }

    public void chargeAP()
    {
        var dex = Player.DEX;
        AP += dex + 1;
        if (isWorking) AP += 2 * dex + 1;
        if (isSpiderWeb) AP -= dex / 2;
        var max = WeaponManager.getWeaponMaxPowerGage(weapon);
        if (AP > max)
        {
            AP = max;
            cautionCount += 1;
            if (cautionCount > 30) CautionText.SetActive(true);
        }
        ShowAP();
    }

    private void ShowAP()
    {
        apText.text = BattleText.Plain((long)AP) + "/" + BattleText.Plain((long)maxPower);
        attackBaseGage.Scale = new System.Numerics.Vector2(attackBaseGage.Scale.X, Ratio(AP, maxPower));
    }

    /// <summary>False when the job's skill template is missing or broken: the gauge then stands still
    /// (the character's MP is kept) and the skill button is refused.</summary>
    private bool hasSkill = true;

    public void chargeMP()
    {
        if (!hasSkill) { ShowMP(); return; }
        // one store write, and none once the gauge stands full: the same value as adding and then
        // clamping, without rewriting the save file twice a frame
        var before = Player.Mp;
        var mp = Math.Min(before + Math.Max(1, Player.INT - 5), 12000);
        if (mp > maxSkillGageValue) mp = (int)maxSkillGageValue;
        if (mp != before)
        {
            // the save gets the gauge every GaugeSaveFrames frames and the moment it is full: a game
            // killed mid-fight resumes at most that many frames of filling behind
            unsavedGaugeFrames++;
            bool save = mp >= maxSkillGageValue || unsavedGaugeFrames >= GaugeSaveFrames;
            if (save) unsavedGaugeFrames = 0;
            Player.ChargeMp(mp, save);
        }
        ShowMP();
    }

    /// <summary>Five frames: a quarter of a second at the battle's 20 frames a second.</summary>
    public const int GaugeSaveFrames = 5;
    // the fight's first filling is saved at once, with the screen that opens it
    private int unsavedGaugeFrames = GaugeSaveFrames - 1;

    protected override void OnApplicationPause(bool paused) { if (paused) Player.SaveMp(); }
    protected override void OnApplicationQuit() => Player.SaveMp();

    private void ShowMP()
    {
        var mp = Player.Mp;
        mpText.text = BattleText.Plain(mp) + "/" + maxSkillGageValue.ToString(System.Globalization.CultureInfo.InvariantCulture);
        mpText.color = mp == maxSkillGageValue ? Palette.White : Palette.MpNotFull;
        skillGage.Scale = new System.Numerics.Vector2(skillGage.Scale.X, Ratio(mp, maxSkillGageValue));
    }

    private void ShowGauges() { ShowAP(); ShowMP(); }

    /// <summary>A bar's fill: value / goal, 0 when there is no goal (a broken template).</summary>
    private static float Ratio(float value, float goal) => goal > 0 ? value / goal : 0f;

    public void enemyTurn()
    {
        Tick();
        if (isDragoon) { Tick(); Tick(); Tick(); }
        if (isSpiderWeb && time % 40 == 0)
            txtBox.addText("<color=#AA00AAFF>糸で素早く動けない…！</color>");
        if (isNokra && time % 20 == 0)
        {
            Player.CurrentHp -= 3;
            AP -= 75;
            txtBox.addText("<color=#AA00AAFF>闇があなたを侵食する</color>");
        }
    }

    private void Tick()
    {
        time += 1;
        var speed = Enemy.Speed;
        if (speed != 0 && time % speed == 0) getDamage();
    }

    /// <summary>An enemy strike against the character's armour.</summary>
    public void getDamage()
    {
        // in floating point from the start: a strong enemy's attack times the share let through must not wrap
        float damage = Enemy.Atk * (100f - ArmorManager.getRatioDef(Player.Armor)) / 100f;
        if (damage < 0 || isDefensiveSkill) damage = 0;
        if (isDragoon)
        {
            damage -= 5;
            if (damage < 0) damage = 0;
        }

        if (damage != 0)
        {
            damageFrame.color = new Color(1, 1, 1, 1);
            Tween.ShakePosition(damageFrame.Node, ("x", 0.12f), ("y", 0.03f), ("time", 0.3f));
            var n = damage >= int.MaxValue ? int.MaxValue : (int)damage;
            var z = BattleText.Z(n);
            switch (GameRandom.Shared.Range(0, 5))
            {
                case 0: txtBox.addText("<color=#FF0000FF>" + z + "</color>のダメージを受けた！"); break;
                case 1:
                case 3: txtBox.addText("あなたは<color=#FF0000FF>" + z + "</color>のダメージを受けた"); break;
                case 2: txtBox.addText(Enemy.Name + "の攻撃！<color=#FF0000FF>" + z + "</color>のダメージ！"); break;
                default: txtBox.addText("あなたは<color=#FF0000FF>" + z + "</color>のダメージを受けるッ！"); break;
            }
            playSound("damage");
            Player.CurrentHp -= n;
            var chara = CurrentWorld.Find("CharaWindow");
            if (chara != null) Tween.ShakePosition(chara, ("x", 0.6f), ("time", 0.3f));
        }
        else
        {
            var name = Enemy.Name;
            switch (GameRandom.Shared.Range(0, 5))
            {
                case 0: txtBox.addText(name + "の攻撃！だが無傷――ッ"); break;
                case 1: txtBox.addText(name + "の攻撃！しかしあなたは無傷だ"); break;
                case 2: txtBox.addText(name + "の攻撃！しかしあなたは微動だにしない"); break;
                case 3: txtBox.addText("敵の攻撃にあなたはノーダメージ！"); break;
                default: txtBox.addText(name + "の攻撃ッ！しかしあなたは無傷だ"); break;
            }
            playSound("block");
        }
    }

    // ---- attack ----

    public void pushAttackButton()
    {
        cautionCount = 0;
        CautionText.SetActive(false);
        if (isSleeping)
        {
            txtBox.addText("<color=#FFDD00FF>あなたはいびきをかいた……。</color>");
            return;
        }
        if (isUnryu) return;

        var max = WeaponManager.getWeaponMaxPowerGage(weapon);
        var effect = Type switch
        {
            WeaponType.Dagger => knife1,
            WeaponType.Sword => AP == max ? blade2 : blade1,
            WeaponType.Axe => AP == max ? axe3 : AP > 800 ? axe2 : axe1,
            _ => punch1,
        };
        MakeEffect(effect);

        var crit = critCheck();
        var d = CulcDamage(crit);
        makeDamageCloud(d, crit);
        enemyDamageEffect();
    }

    public bool critCheck() => Type == WeaponType.Dagger
        ? Culc.DetectFromPercent(Player.LUK * 2)
        : Culc.DetectFromPercent(Player.LUK);

    public int CulcDamage(bool crit)
    {
        var r = GameRandom.Shared.Range(0, weapon.weaponBase.RandomAtk);
        var (d, critSound) = DamageRule.Compute(new DamageRule.Blow(
            Type, AP, maxPower, WeaponManager.getWeaponMaxPowerGage(weapon), Player.STR, Enemy.Def,
            WeaponManager.getWeaponBasicAtk(weapon), r, WeaponManager.getWeaponAdditionalDamage(weapon), crit));
        if (critSound) playSound("crit");
        Enemy.Hp -= d;
        AP = WeaponManager.getWeaponMinPowerGage(weapon);
        return d;
    }

    /// <summary>An attack effect at the effect anchor.</summary>
    internal Node MakeEffect(Template effect) => effect.Instantiate(EffectPoint);

    public void makeDamageCloud(int dmg, bool isCrit)
    {
        var node = damageCloud.Instantiate(DamagePoint);
        node.Get<DamageCloud>()!.Set(dmg, isCrit);
    }

    public void enemyDamageEffect()
    {
        Tween.ShakePosition(eneImage.Node, ("x", 0.2f), ("time", 0.3f));
        eneImage.color = Palette.EnemyHit;
        Invoke(eneColorReturn, 0.1f);
    }

    public void eneColorReturn() => eneImage.color = Color.white;

    // ---- healing items ----

    public void pushPotionButton()
    {
        playSound("yakiman");
        if (potionPanel.ActiveSelf)
        {
            potionPanel.SetActive(false);
            skillPanel.SetActive(true);
            setSkillText();
        }
        else
        {
            potionPanel.SetActive(true);
            skillPanel.SetActive(false);
            RefreshPotionNum();
        }
    }

    public void RefreshPotionNum()
    {
        var n1 = Inventory.getPotion1num();
        var n2 = Inventory.getPotion2num();
        var n3 = Inventory.getPotion3num();
        pot1txt.text = "×" + BattleText.Plain(n1);
        pot2txt.text = "×" + BattleText.Plain(n2);
        pot3txt.text = "×" + BattleText.Plain(n3);
        pot1btn.interactable = n1 != 0;
        pot2btn.interactable = n2 != 0;
        pot3btn.interactable = n3 != 0;
        var m = Enemy.Manjuu;
        skillText.text = "残り空腹度：" + BattleText.Z(m);
        switch (m)
        {
            case 0:
                skillText.color = Palette.Hunger[0];
                pot1btn.interactable = pot2btn.interactable = pot3btn.interactable = false;
                break;
            case 1: skillText.color = Palette.Hunger[1]; break;
            case 2: skillText.color = Palette.Hunger[2]; break;
            default: skillText.color = Color.white; break;
        }
    }

    public void usePotion(int i)
    {
        if (Enemy.Manjuu == 0) { playSound("boo"); return; }
        var info = ItemInfo.Load("potion" + i);
        if (info == null) { playSound("boo"); return; }
        var id = info.AssetName;
        var list = Inventory.itemList;
        // ids saved before they were the template's own spelling may differ from it in letter case
        var index = list.FindIndex(it => string.Equals(it.id, id, StringComparison.OrdinalIgnoreCase));
        if (index < 0) { playSound("boo"); return; }
        list.RemoveAt(index);
        Inventory.itemList = list;

        var h = Player.MaxHp * info.effectValue / 100;
        Player.CurrentHp += h;
        playSound("swallow");
        txtBox.addText("<color=#00FF00FF>焼きまんじゅう！" + BattleText.Z(h) + "回復した。</color>");
        Enemy.Manjuu -= 1;
        RefreshPotionNum();
    }

    // ---- enemy name ----

    public void changeEnemyHpColor()
    {
        float ratio = (float)Enemy.Hp / Enemy.maxHp;
        if (ratio == 0) eneName.color = Palette.EnemyDown;
        else if (ratio > 0.5f) eneName.color = Color.white;
        else eneName.color = new Color(1 - 0.4f * (1 - ratio), 1 - 0.9f * (1 - ratio), 0, 1);
    }

    // ---- defeat ----

    public void gameover()
    {
        Player.SaveMp();
        isBattle = false;
        txtBox.addText("<color=#FF0000FF>あなたは倒れた。身体に力が入らない。</color>");
        BGM.play("0", 2, 2);
        Player.Die();
        BattlePanel.SetActive(false);
        GameOVerPanel.SetActive(true);
    }

    public void Dead()
    {
        GameOverButton.SetActive(false);
        endText.SetActive(true);
        var gm = FindGameManager();
        if (gm == null) { Log.Error("Battle: no GameManager to hand the defeat to"); return; }
        gm.GameOverByBattle();
    }

    /// <summary>The end button: back to the story.</summary>
    public void battleEnd()
    {
        if (isLeaving) return;
        isLeaving = true;
        var b = endButton.Get<Button>();
        if (b != null) b.interactable = false;
        var gm = FindGameManager();
        if (gm == null)
        {
            Log.Error("Battle: no GameManager to hand the victory to");
            isLeaving = false;
            if (b != null) b.interactable = true;
            return;
        }
        gm.endBattle();
    }

    /// <summary>The adventure controller of the scene, on the object "GameManager".</summary>
    internal IBattleHost? FindGameManager()
        => (CurrentWorld.Find("GameManager") ?? CurrentWorld.FindIncludingInactive("GameManager"))?.Get<IBattleHost>()
           ?? CurrentWorld.FindObjectOfType<IBattleHost>();

    internal void playSound(string name) => audioManager?.playSound(name);
}
