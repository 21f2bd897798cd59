using System.Globalization;
using Nokra.Engine.Host;
using Nokra.Engine.Scene;
using Nokra.Engine.Storage;
using Nokra.Engine.Ui;
using Nokra.Game.Adventure;
using Nokra.Game.Audio;
using Nokra.Game.Core;

namespace Nokra.Game.Endgame;

/// <summary>
/// The death gacha: a slot machine of strong weapons that changes every frame while it spins. The
/// dice button stops it (the weapon shown stays on offer) or, for one ticket, spins it again; the
/// weapon claimed becomes the save's equipped weapon, which the next character starts with. A
/// character of level L gets L rolls: the first spin is free, then one ticket per level above the first.
/// </summary>
public sealed class GachaManager : Behaviour
{
    public Node MainPanel = null!, CancelPanel = null!, ThanksPanel = null!;
    public FadeManager fm = null!;
    /// <summary>The claim button.</summary>
    public Node button0 = null!;
    public AudioManager audioManager = null!;
    public Label diceText = null!;
    public Image ButtonImage = null!;

    public Weapon? weapon;
    public Label wepText = null!;
    public Image wepImage = null!;
    /// <summary>The frame round the weapon's picture, by its rarity.</summary>
    public Image? wepFrame;
    public Label wepAtkText = null!;
    public Label wepRarelityText = null!;

    public int Grade;
    public int num;
    public bool isDicing = true;

    public const string DiceStopped = DiceButton.Stopped;
    public const string DiceSpinning = DiceButton.Rolling;
    public const string RareFrame = "Sprites/frame_rare", EpicFrame = "Sprites/frame_epic", LegendaryFrame = "Sprites/frame_legendary";

    /// <summary>The frame picture of a rarity.</summary>
    public static string FrameOf(Rarelity r) => r switch
    {
        Rarelity.legendary => LegendaryFrame,
        Rarelity.epic => EpicFrame,
        _ => RareFrame,
    };
    public const string ClaimCaption = "この装備を獲得する";

    /// <summary>Whether a fade to the title has begun (the screen then ignores its buttons).</summary>
    private bool leaving;

    protected override void Awake()
    {
        CurrentWorld.Clock.VSync = false;
        CurrentWorld.Clock.TargetFrameRate = 20;
    }

    protected override void Start()
    {
        num = Player.LEVEL - 1;
        writeTickets();
        Grade = GameManager.getGrade();
        ButtonImage.sprite = isDicing ? DiceSpinning : DiceStopped;
        button0.SetActive(!isDicing);
    }

    protected override void Update()
    {
        if (!isDicing) return;
        weapon = makeWeapon(Grade);
        roll();
    }

    private static string Z(int n) => Zenkaku.toZenkaku(n);

    /// <summary>The ticket read-out for the tickets left.</summary>
    public static string TicketsText(int num)
        => num == 0 ? "チケット：<color=#FF0000FF>０</color>" : "チケット：<color=#00FF00FF>" + Z(num) + "</color>";

    private void writeTickets() => diceText.text = TicketsText(num);

    // ---- the roll ----

    /// <summary>The kinds of weapon the gacha gives, in the order of the kind roll.</summary>
    public enum Kind { AX, SW, DG }

    /// <summary>The template of a grade (0 … 6) and kind: numbered grade + 1, and 8 for grade 6.</summary>
    public static string TemplatePath(int grade, Kind kind)
        => WeaponInfo.Folder + kind + "_" + (grade >= 6 ? 8 : grade + 1).ToString(CultureInfo.InvariantCulture);

    public static Rarelity RarityOf(int r) => r == 7 ? Rarelity.legendary : r <= 6 ? Rarelity.rare : Rarelity.epic;

    public static IReadOnlyList<WeaponBonus> PoolOf(int c)
        => c >= 991 ? WeaponManager.TopPool : c >= 851 ? WeaponManager.HighPool : c >= 301 ? WeaponManager.MiddlePool : SwiftOnly;

    private static readonly IReadOnlyList<WeaponBonus> SwiftOnly = new[] { WeaponBonus.疾風の };

    public static Kind KindOf(int d) => d < 80 ? Kind.AX : d < 190 ? Kind.SW : Kind.DG;

    /// <summary>A gacha weapon of the grade: never common, never a bad prefix, and luck plays no part.
    /// Draws, in order: the rarity (0 … 9), the bonus pool (0 … 999), the entry of the pool, the kind (0 … 299).</summary>
    public static Weapon makeWeapon(int grade)
    {
        var random = GameRandom.Shared;
        var rarity = RarityOf(random.Range(0, 10));
        var pool = PoolOf(random.Range(0, 1000));
        var bonus = pool[random.Range(0, pool.Count)];
        var kind = KindOf(random.Range(0, 300));
        var path = TemplatePath(Math.Clamp(grade, 0, 6), kind);
        var info = WeaponInfo.Load(path[WeaponInfo.Folder.Length..]);
        if (info == null)
        {
            // a content fault: the roll still shows something rather than nothing
            Log.Error($"No weapon template {path}; the gacha shows a nameless {kind}");
            info = new WeaponInfo { Name = "？", Type = kind switch { Kind.AX => WeaponType.Axe, Kind.SW => WeaponType.Sword, _ => WeaponType.Dagger } };
        }
        return new Weapon { weaponBase = new WeaponBase(info), rarelity = rarity, Bonus = bonus };
    }

    /// <summary>Shows the weapon on offer: name and rarity in its colour, the damage range, the picture by type.</summary>
    public void roll()
    {
        if (weapon == null) return;
        wepText.text = WeaponManager.getWeaponName(weapon);
        var (label, colour) = weapon.rarelity switch
        {
            Rarelity.legendary => ("レジェンド", Palette.RarityText(Rarelity.legendary)!.Value),
            Rarelity.epic => ("エピック", Palette.RarityText(Rarelity.epic)!.Value),
            _ => ("レア", Palette.RarityText(Rarelity.rare)!.Value),
        };
        wepText.color = colour;
        wepText.outlineColor = Palette.RarityEdge(colour);
        wepRarelityText.color = colour;
        wepRarelityText.text = label;
        wepAtkText.text = Zenkaku.toZenkaku(WeaponManager.getWeaponBasicAtk(weapon).ToString(CultureInfo.InvariantCulture)
            + " 〜 " + WeaponManager.getWeaponMaxDamageForWeaponPanel(weapon).ToString(CultureInfo.InvariantCulture) + " ダメージ");
        var picture = weapon.weaponBase.Type switch
        {
            WeaponType.Dagger => "Sprites/w_dg",
            WeaponType.Sword => "Sprites/w_sw",
            WeaponType.Axe => "Sprites/w_ax",
            _ => null,
        };
        if (picture != null) wepImage.sprite = picture;
        if (wepFrame != null) wepFrame.sprite = FrameOf(weapon.rarelity);
    }

    // ---- buttons ----

    /// <summary>The dice: stops the spin, or spins again for a ticket.</summary>
    public void tap()
    {
        // a tap that arrives before the roll has shown anything stops nothing
        if (leaving || weapon == null || !MainPanel.ActiveSelf) return;
        if (isDicing)
        {
            audioManager.playSound("dice2");
            button0.SetActive(true);
            SetCaption(button0, ClaimCaption);
            isDicing = false;
            ButtonImage.sprite = DiceStopped;
            return;
        }
        if (num <= 0)
        {
            audioManager.playSound("boo");
            return;
        }
        num -= 1;
        writeTickets();
        audioManager.playSound("pad");
        button0.SetActive(false);
        isDicing = true;
        ButtonImage.sprite = DiceSpinning;
    }

    private static void SetCaption(Node button, string caption)
    {
        var label = button.Get<Label>() ?? button.Descendants().Select(d => d.Get<Label>()).FirstOrDefault(l => l != null);
        if (label != null) label.text = caption;
    }

    /// <summary>Claims the weapon on offer: it is the equipped weapon of the save from now on.</summary>
    public void tapGoldButton()
    {
        if (leaving || weapon == null || isDicing || !MainPanel.ActiveSelf) return;
        MainPanel.SetActive(false);
        var claimed = weapon;
        StoreJournal.Current.Run(() => Player.Weapon = claimed);
        audioManager.playSound("equip");
        ThanksPanel.SetActive(true);
    }

    public void ReturnTitle() => Leave();

    public void tapCanceler()
    {
        if (leaving) return;
        audioManager.playSound("paper");
        MainPanel.SetActive(false);
        CancelPanel.SetActive(true);
    }

    public void cancelYes()
    {
        if (leaving) return;
        audioManager.playSound("tap");
        Leave();
    }

    public void cancelNo()
    {
        if (leaving) return;
        audioManager.playSound("paper");
        MainPanel.SetActive(true);
        CancelPanel.SetActive(false);
    }

    private void Leave()
    {
        if (leaving) return;
        leaving = true;
        fm.LoadLevel("Title", 0.5f);
    }
}
