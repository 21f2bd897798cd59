using Nokra.Engine.Ui;
using Nokra.Game.Core;

namespace Nokra.Game;

/// <summary>
/// The game's colours, in one table, and the button looks made of them. A screen takes its colours
/// from here; a colour used by one widget alone may stay with that widget when it says nothing about
/// the game's look (a fade's transparent white, say).
/// </summary>
public static class Palette
{
    // ---- plain ----
    public static readonly Color White = Color.white;
    public static readonly Color Black = Color.black;
    /// <summary>The veil behind a panel that asks something: what is under it stays visible, dimmed
    /// enough that its texts do not compete with the panel's.</summary>
    public static readonly Color Veil = new(0, 0, 0, 0.72f);
    /// <summary>The dark edge that keeps a light text readable on a busy picture.</summary>
    public static readonly Color TextShadow = new(0, 0, 0, 0.8f);
    /// <summary>The keyboard's focus ring: a gold line with a dark line inside it, seen on any face.</summary>
    public static readonly Color FocusRing = new(1f, 0.86f, 0.5f, 1);
    public static readonly Color FocusRingInner = new(0.08f, 0.05f, 0.12f, 0.9f);
    /// <summary>The faint gold light inside the focus ring.</summary>
    public static readonly Color FocusGlow = new(1f, 0.86f, 0.5f, 0.07f);
    /// <summary>The story authors' reload banner: dark, a little see-through, with an amber edge.</summary>
    public static readonly Color ReloadBanner = new(0.08f, 0.08f, 0.12f, 0.88f);
    public static readonly Color ReloadBannerEdge = new(1f, 0.75f, 0.2f, 1);

    // ---- paper cards (confirmations, help sheets, the tutorial) ----
    public static readonly Color Ink = new(0.16f, 0.11f, 0.07f, 1);
    // opaque: no text of the screen beneath shows through a card's own
    public static readonly Color Paper = new(0.96f, 0.92f, 0.82f, 1);
    public static readonly Color PaperEdge = new(0.55f, 0.42f, 0.25f, 1);

    // ---- menu buttons of the title and the creation ----
    public static readonly Color ButtonFace = new(0.22f, 0.16f, 0.3f, 0.92f);
    public static readonly Color ButtonEdge = new(0.85f, 0.72f, 0.45f, 1);
    public static readonly Color Gold = new(1f, 0.86f, 0.5f, 1);
    public static readonly Color DangerFace = new(0.35f, 0.1f, 0.12f, 0.9f);
    public static readonly Color DeleteFace = new(0.6f, 0.12f, 0.12f, 1);
    public static readonly Color ReviewFace = new(0.12f, 0.25f, 0.3f, 0.9f);
    public static readonly Color StoreFace = new(0.12f, 0.35f, 0.4f, 1);

    // ---- the creation ----
    public static readonly Color MakePanel = new(0.04f, 0.03f, 0.08f, 0.72f);
    public static readonly Color MakePanelEdge = new(1, 1, 1, 0.2f);
    public static readonly Color Light = new(0.96f, 0.93f, 0.86f, 1);
    public static readonly Color Chosen = new(1f, 0.85f, 0.45f, 1);
    /// <summary>The face of the settings panel's choice in force.</summary>
    public static readonly Color SettingOn = new(0.95f, 0.8f, 0.45f, 1);
    public static readonly Color SettingsCard = new(0.1f, 0.08f, 0.16f, 0.97f);
    public static readonly Color CultaBack = new(0.1f, 0.06f, 0.16f, 0.9f);
    public static readonly Color JobHp = new(0.6f, 1f, 0.6f, 1);
    public static readonly Color DecideFace = new(0.16f, 0.38f, 0.22f, 0.95f);
    public static readonly Color UnlockFace = new(0.45f, 0.3f, 0.08f, 0.95f);
    public static readonly Color HelpFace = new(0.2f, 0.25f, 0.4f, 0.95f);
    public static readonly Color Angai = new(1f, 0.8f, 0.8f, 1);
    /// <summary>The dice button's caption, dark on its pale face.</summary>
    public static readonly Color DiceInk = new(0.165f, 0.102f, 0.071f, 1);
    public static readonly Color StartFace = new(0.55f, 0.12f, 0.1f, 0.95f);
    public static readonly Color ManFace = new(0.15f, 0.25f, 0.5f, 1);
    public static readonly Color WomanFace = new(0.5f, 0.15f, 0.3f, 1);
    public static readonly Color LockedJob = new(0.85f, 0.85f, 0.9f, 1);
    public static readonly Color PriceEdge = new(0.92f, 0.9f, 0.85f, 0.9f);
    public static readonly Color JobLabelEdge = new(0, 0, 0, 0.7f);
    public static readonly Color Affordable = new(0, 1, 0, 1);
    public static readonly Color TooDear = new(0.6f, 0, 0, 1);

    // ---- the title's landscape ----
    public static readonly Color TitleSky = new(1f, 0.88f, 0.74f, 0.3f);
    public static readonly Color MakeSky = new(1, 1, 1, 0.4f);

    // ---- the game screen ----
    public static readonly Color QuitBox = new(0.1f, 0.11f, 0.16f, 1);
    public static readonly Color Brass = new(0.75f, 0.68f, 0.5f, 1);
    public static readonly Color QuitText = new(1, 0.97f, 0.9f);
    public static readonly Color QuitFace = new(0.22f, 0.2f, 0.3f, 1);
    public static readonly Color ChoicePlate = new(0.13f, 0.15f, 0.22f, 0.92f);
    /// <summary>The thin brass edge of the choices, the picture frame and the text window.</summary>
    public static readonly Color ChoiceEdge = new(0.75f, 0.68f, 0.5f, 0.9f);
    public static readonly Color ChoiceText = new(1, 0.98f, 0.94f);
    public static readonly Color ChoiceShadow = new(0, 0, 0, 0.85f);
    /// <summary>The text window's scroll bar, its thumb and its "more below" cue.</summary>
    public static readonly Color TextBar = new(1, 1, 1, 0.1f);
    public static readonly Color TextBarThumb = new(0.85f, 0.74f, 0.5f, 0.8f);
    public static readonly Color TextMore = new(1f, 0.93f, 0.75f, 1f);
    /// <summary>The shade laid over a plain choice as the pointer rests on it and as it is pressed.</summary>
    public static readonly Color ChoiceHover = new(0, 0, 0, 0.12f);
    public static readonly Color ChoicePressed = new(0, 0, 0, 0.3f);

    /// <summary>The night behind the turning sky: the pictures' "night_deep" (docs/ART.md).</summary>
    public static readonly Color Night = new(0x0b / 255f, 0x10 / 255f, 0x20 / 255f, 1);
    public static readonly Color SkyTint = new(1, 1, 1, 0.9f);
    public static readonly Color TextWindow = new(0.04f, 0.05f, 0.09f, 0.82f);
    public static readonly Color NamePlate = new(0.22f, 0.16f, 0.1f, 0.95f);
    public static readonly Color PlateEdge = new(0.85f, 0.74f, 0.5f, 1);
    public static readonly Color NameText = new(1f, 0.93f, 0.75f);
    public static readonly Color MainText = new(0.96f, 0.95f, 0.92f);
    public static readonly Color PlaceName = new(1f, 0.95f, 0.82f);
    public static readonly Color CultaPaper = new(0.08f, 0.06f, 0.12f, 0.85f);
    public static readonly Color CultaEdge = new(1f, 0.75f, 0f, 1f);
    public static readonly Color CultaText = new(1f, 0.82f, 0.3f);
    /// <summary>The stat check's percentage: green when it passed, red when it failed.</summary>
    public static readonly Color CheckPassed = new(0, 1, 0);
    public static readonly Color CheckFailed = new(1, 0, 0);
    public static readonly Color CheckShadow = new(0, 0, 0, 0.6f);

    // ---- the character window ----
    public static readonly Color Pale = new(0.95f, 0.9f, 0.78f);
    public static readonly Color CharaShadow = new(0, 0, 0, 0.7f);
    public static readonly Color BarBack = new(0.05f, 0.04f, 0.06f, 1);
    public static readonly Color BarEdge = new(0.6f, 0.52f, 0.35f, 1);
    public static readonly Color GoldText = new(1f, 0.86f, 0.45f);
    public static readonly Color MenuFace = new(0.3f, 0.22f, 0.14f, 1);
    public static readonly Color PotionFace = new(0.42f, 0.18f, 0.12f, 1);
    public static readonly Color PotionEdge = new(0.95f, 0.7f, 0.45f, 1);
    /// <summary>The pale cover over the potion button while it cannot be used.</summary>
    public static readonly Color MenuWhite = new(1, 1, 1, 0.45f);

    /// <summary>The choice buttons' backgrounds by their colour in the story (Toumei: see-through).</summary>
    public static readonly Color ChoiceRed = new(1, 0, 0, 1);
    public static readonly Color ChoiceBlue = new(0, 0, 1, 1);
    public static readonly Color ChoiceOrange = new(1, 0.75f, 0, 1);
    public static readonly Color ChoiceYellow = new(1, 0.92f, 0.016f, 1);
    public static readonly Color ChoiceGreen = new(0, 1, 0, 1);
    public static readonly Color ChoicePurple = new(0.6f, 0, 1, 1);
    public static readonly Color ChoiceClear = new(0, 0, 0, 0);

    // ---- the battle ----
    public static readonly Color BattlePanel = new(0.05f, 0.05f, 0.09f, 0.94f);
    public static readonly Color DefeatPanel = new(0.15f, 0, 0, 0.94f);
    public static readonly Color BattleLog = new(0f, 0f, 0f, 0.55f);
    public static readonly Color BattleFrame = new(1f, 1f, 1f, 0.35f);
    public static readonly Color GaugeBack = new(0, 0, 0, 0.6f);
    public static readonly Color ApFill = new(1f, 0.55f, 0.1f);
    public static readonly Color MpFill = new(0.33f, 0.73f, 0.61f);
    public static readonly Color Caution = new(1f, 0.87f, 0.2f);
    public static readonly Color ChestHint = new(1, 1, 1, 0.8f);
    public static readonly Color DefeatText = new(1, 0.6f, 0.6f);
    public static readonly Color MpNotFull = new(85 / 255f, 185 / 255f, 155 / 255f, 1f);
    /// <summary>The enemy's picture for a moment when it is struck.</summary>
    public static readonly Color EnemyHit = new(1, 0, 0, 1);
    /// <summary>The enemy's name once it has no HP left (above half its HP it is white, below it turns towards red).</summary>
    public static readonly Color EnemyDown = new(1, 1, 1, 0.5f);
    /// <summary>The edge of a critical hit's damage number.</summary>
    public static readonly Color CriticalEdge = new(0.9f, 0.4f, 0f, 1f);
    /// <summary>The 横綱's hunger left (0, 1, 2) in the skill line; more is white.</summary>
    public static readonly IReadOnlyList<Color> Hunger = new Color[] { new(0.8f, 0, 0), new(0.8f, 0.4f, 0), new(0.8f, 0.8f, 0) };

    // ---- death, the gacha and the ending ----
    /// <summary>Dims the dark background behind the game-over and gacha screens.</summary>
    public static readonly Color EndgameDim = new(0.55f, 0.5f, 0.6f, 1);
    public static readonly Color EndgameCard = new(0.06f, 0.05f, 0.1f, 0.88f);
    public static readonly Color EndgameHint = new(0.8f, 0.78f, 0.72f, 1);
    public static readonly Color DeathRed = new(0.85f, 0.12f, 0.12f, 1);
    public static readonly Color GachaFace = new(0.5f, 0.3f, 0.05f, 0.95f);
    /// <summary>Behind and around a rarity-coloured text on a dark card, so blue and violet read.</summary>
    public static readonly Color RarityPlate = new(0.93f, 0.9f, 0.82f, 1);
    public static readonly Color EndingNight = new(0.03f, 0.04f, 0.08f, 1);
    public static readonly Color EndingFrame = new(0.12f, 0.09f, 0.06f, 1);
    public static readonly Color Clear = new(0, 0, 0, 0);
    /// <summary>The film director's film: its pale lettering.</summary>
    public static readonly Color FilmPale = new(0.85f, 0.82f, 0.75f, 1);

    // ---- rarity ----
    /// <summary>The rarity colours of the menus: names, detail areas and list rows.</summary>
    public static readonly Color Rare = new(0, 0, 1, 1);
    public static readonly Color Epic = new(0.6f, 0, 1, 1);
    public static readonly Color Legendary = new(1, 0.75f, 0, 1);
    /// <summary>The pale edge that lets pure blue read on a dark card or panel.</summary>
    public static readonly Color RareEdge = new(0.78f, 0.84f, 1f, 0.95f);
    /// <summary>The edge of a text in a rarity colour: pure blue needs a pale edge to read on the menus' dark cards.</summary>
    public static Color RarityEdge(Color text) => text == Rare ? RareEdge : TextShadow;

    // ---- the status menu and the storage ----
    /// <summary>The veil behind the open menu or storage screen.</summary>
    public static readonly Color MenuVeil = new(0.02f, 0.02f, 0.05f, 0.88f);
    public static readonly Color MenuPanel = new(0.08f, 0.08f, 0.14f, 0.96f);
    public static readonly Color MenuPanelEdge = new(0.75f, 0.68f, 0.5f, 0.9f);
    /// <summary>A caption beside a value (ＳＴＲ, レベル, 武器 …).</summary>
    public static readonly Color MenuCaption = new(0.85f, 0.78f, 0.6f, 1);
    /// <summary>A value's own colour before a bonus or a rarity colours it.</summary>
    public static readonly Color MenuValue = new(1, 0.98f, 0.94f, 1);
    /// <summary>Unspent attribute points while some remain.</summary>
    public static readonly Color PointsLeft = new(1f, 0.86f, 0.5f, 1);
    /// <summary>An armour bonus that raises (green) or lowers (red) an attribute; a healing item's name.</summary>
    public static readonly Color BonusUp = new(0, 1, 0, 1);
    public static readonly Color BonusDown = new(1, 0, 0, 1);
    public static readonly Color Healing = new(0, 1, 0, 1);
    /// <summary>A list row's plate when its rarity gives it no colour.</summary>
    public static readonly Color RowPlate = new(0.16f, 0.17f, 0.26f, 1);
    public static readonly Color TabFace = new(0.22f, 0.16f, 0.3f, 1);
    public static readonly Color PlusFace = new(0.16f, 0.38f, 0.22f, 1);
    public static readonly Color UseFace = new(0.55f, 0.3f, 0.1f, 1);
    public static readonly Color SlotFace = new(0.14f, 0.2f, 0.3f, 1);
    public static readonly Color PictureBack = new(0, 0, 0, 0.35f);

    /// <summary>The weapon name's colour by rarity in the battle; named weapons keep the colour they have (null).</summary>
    public static Color? RarityText(Rarelity r) => r switch
    {
        Rarelity.common => Color.white,
        Rarelity.rare => new Color(0, 0, 1),
        Rarelity.epic => new Color(0.6f, 0, 1),
        Rarelity.legendary => new Color(1, 0.75f, 0),
        _ => null,
    };

    /// <summary>The colour tag of a found item's name in the battle log by rarity (null: no tag).</summary>
    public static string? RarityTag(Rarelity r) => r switch
    {
        Rarelity.rare => "#0000FFFF",
        Rarelity.epic => "#9A00FFFF",
        Rarelity.legendary => "#FFC000FF",
        _ => null,
    };

    // ---- button looks ----

    /// <summary>The title's and the creation's menu button: a rounded violet face with a gold edge.</summary>
    public static ButtonStyle MenuButton(float size, Color? face = null, Color? edge = null)
        => new() { Face = face ?? ButtonFace, Edge = edge ?? ButtonEdge, CaptionSize = size };

    /// <summary>A battle control: the picture <paramref name="sprite"/> under a pale frame, the caption
    /// in a band along its bottom, named after the button.</summary>
    public static ButtonStyle BattleButton(float size, string? sprite = null)
        => new()
        {
            Sprite = sprite ?? "Sprites/battleButton", Edge = BattleFrame, Radius = 14, CaptionSize = size,
            CaptionOutline = Black, CaptionWraps = true, CaptionName = "{0}Caption", CaptionHeight = size + 12, CaptionBottom = 6,
        };

    /// <summary>A tab, a plus button or an action of the menus: a rounded face with a brass edge.</summary>
    public static ButtonStyle MenuControl(float size, Color face)
        => new() { Face = face, Edge = Brass, Radius = 8, CaptionSize = size, CaptionOutline = TextShadow };

    /// <summary>A row of an equipment or item list: a plate (tinted by rarity), the label on the left,
    /// shrunk to fit a long name.</summary>
    public static readonly ButtonStyle ListRow = new()
    {
        Face = RowPlate, Edge = ChoiceEdge, Radius = 6, CaptionSize = 22, CaptionOutline = TextShadow, CaptionName = "label",
    };

    /// <summary>A button of the character window: a small rounded plate with a pale caption, named as told.</summary>
    public static ButtonStyle CharaButton(Color face, float size, string captionName, Color? edge = null)
        => new()
        {
            Face = face, Edge = edge ?? PlateEdge, Radius = 8, CaptionSize = size, CaptionColor = Pale, CaptionOutline = CharaShadow,
            CaptionName = captionName,
        };

    /// <summary>A choice of the settings panel: the one in force has a gold face and dark ink.</summary>
    public static ButtonStyle SettingChoice(bool on)
        => new() { Face = on ? SettingOn : ButtonFace, Edge = ButtonEdge, Radius = 8, CaptionSize = 20, CaptionColor = on ? Ink : White, CaptionName = "caption" };

    /// <summary>An answer of the quit panel.</summary>
    public static readonly ButtonStyle QuitAnswer = new()
    {
        Face = QuitFace, Edge = Brass, Radius = 8, CaptionSize = 22, CaptionWraps = true, CaptionFits = false, CaptionName = "caption",
    };
}
