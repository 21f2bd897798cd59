/*
 * Shows the player record and spends attribute points. The builder in NewTemplate makes a node
 * tree and one StatsPanel, and points the panel's fields at the labels and buttons before adding
 * it to the root. Awake then calls StatsLoad, which copies the record into the labels. A plus
 * button goes through its plus method to Spend, which changes the record and calls StatsLoad
 * again, so the labels and the buttons' state follow each purchase.
 */
using System.Globalization;
using Nokra.Engine.Scene;
using Nokra.Engine.Storage;
using Nokra.Engine.Ui;
using Nokra.Game.Adventure;
using Nokra.Game.Audio;
using Nokra.Game.Core;

namespace Nokra.Game.Menus;

/// <summary>
/// The stats panel of the status menu: level, experience, the six attributes (armour bonuses in
/// green or red), the unspent points with a plus button per attribute, and the worn weapon and armour
/// in their rarity colours. It keeps nothing: every fill reads the player record afresh.
/// </summary>
public sealed class StatsPanel : Behaviour
{
    public Label t_level = null!, t_exp = null!, t_statsPoint = null!, t_Weapon = null!, t_Armor = null!;
    /// <summary>
    /// t_wil and bt_wil belong to POW: their row is captioned ＰＯＷ, shows Player.POW and spends
    /// through plusPOW.
    /// </summary>
    public Label t_str = null!, t_int = null!, t_dex = null!, t_con = null!, t_luk = null!, t_wil = null!;
    public Button bt_str = null!, bt_int = null!, bt_con = null!, bt_dex = null!, bt_luk = null!, bt_wil = null!;

    /// <summary>The panel is filled as soon as it is in the scene.</summary>
    protected override void Awake() => StatsLoad();

    public static Color getColorFromRarelity(Rarelity r) => EquipmentTexts.getColorFromRarelity(r);

    public void StatsLoad()
    {
        var level = Player.LEVEL;
        // Level 10 shows ＭＡＸ in place of its number; any other level, such as 9, shows its digits
        // passed through toZenkaku.
        t_level.text = level == 10 ? "ＭＡＸ" : Zenkaku.toZenkaku(level.ToString(CultureInfo.InvariantCulture));
        t_exp.text = "EXP : " + Player.EXP.ToString(CultureInfo.InvariantCulture);

        var armor = Player.Armor;
        // The bonus only picks the colour and is not added here: a value of 12 with a bonus of 2
        // reads 12, in BonusUp.
        Show(t_str, Player.STR, armor.STR_BONUS);
        Show(t_int, Player.INT, armor.INT_BONUS);
        Show(t_dex, Player.DEX, armor.DEX_BONUS);
        Show(t_con, Player.CON, armor.CON_BONUS);
        Show(t_luk, Player.LUK, armor.LUK_BONUS);
        Show(t_wil, Player.POW, armor.POW_BONUS);

        var points = Player.StatsPoint;
        t_statsPoint.text = Zenkaku.toZenkaku(points.ToString(CultureInfo.InvariantCulture));
        if (points == 0) t_statsPoint.color = Palette.White;
        foreach (var b in PlusButtons) b.interactable = points > 0;

        var weapon = Player.Weapon;
        t_Weapon.text = WeaponManager.getWeaponName(weapon);
        EquipmentTexts.Paint(t_Weapon, getColorFromRarelity(weapon.rarelity));
        t_Armor.text = ArmorManager.getArmorName(armor);
        EquipmentTexts.Paint(t_Armor, getColorFromRarelity(armor.rarelity));
    }

    /// <summary>
    /// A bonus of 0 leaves the label's colour alone, which is MenuValue on a new panel. An earlier
    /// colour is not cleared, so a change of armour needs a new panel.
    /// </summary>
    private static void Show(Label l, int value, int bonus)
    {
        l.text = value.ToString(CultureInfo.InvariantCulture);
        if (bonus > 0) l.color = Palette.BonusUp;
        else if (bonus < 0) l.color = Palette.BonusDown;
    }

    private IEnumerable<Button> PlusButtons => new[] { bt_str, bt_int, bt_con, bt_dex, bt_luk, bt_wil };

    public void plusStr() => Spend(Player.plusSTR);
    public void plusInt() => Spend(Player.plusINT);
    public void plusCon() => Spend(Player.plusCON);
    public void plusDex() => Spend(Player.plusDEX);
    public void plusLuk() => Spend(Player.plusLUK);
    public void plusPOW() => Spend(Player.plusPOW);

    private void Spend(Action plus)
    {
        var audio = AudioManager.Find();
        // Checks the record itself, whatever state the button shows: with no points left it plays
        // "boo" and changes nothing.
        if (Player.StatsPoint <= 0) { audio?.playSound("boo"); return; }
        audio?.playSound("stsup");
        // the point and the attribute change together
        StoreJournal.Current.Run(plus);
        // Runs after the journal, so it reads the new count; if the last point went, all six plus
        // buttons are disabled.
        StatsLoad();
    }

    // ---- the template ----

    /// <summary>The panel's template: a card with the level and experience, six attribute rows
    /// (caption, value, "＋"), the points left, and the worn weapon and armour.</summary>
    public static Template NewTemplate() => new(() =>
    {
        var root = new Node("StatsPanel") { Size = MenuLayout.PanelSize };
        var card = MenuLayout.Card(root);
        Label Caption(string name, string text, float left, float top, float width)
            => Ui.Text(card, name, text, left, top, width, 48, 24, Palette.MenuCaption, TextAnchor.MiddleLeft, Palette.TextShadow, wrap: false);
        Label Value(string name, float left, float top, float width, float size, Color colour, TextAnchor align = TextAnchor.MiddleLeft)
            => Ui.Text(card, name, "", left, top, width, 48, size, colour, align, Palette.TextShadow, wrap: false, bestFit: true);

        // Made inside the builder, so each run has its own panel, and the taps below are bound to
        // that one.
        var p = new StatsPanel();
        Caption("levelCaption", "レベル", 30, 20, 110);
        p.t_level = Value("t_level", 140, 20, 120, 30, Palette.MenuValue);
        p.t_exp = Value("t_exp", 290, 20, 210, 24, Palette.MenuValue, TextAnchor.MiddleRight);

        // The setters let one loop fill differently named fields. A new attribute also needs a
        // Show call in StatsLoad and a place in PlusButtons.
        var rows = new (string label, string field, Action<Label> setText, Action<Button> setButton, Action tap)[]
        {
            ("ＳＴＲ", "str", l => p.t_str = l, b => p.bt_str = b, p.plusStr),
            ("ＩＮＴ", "int", l => p.t_int = l, b => p.bt_int = b, p.plusInt),
            ("ＤＥＸ", "dex", l => p.t_dex = l, b => p.bt_dex = b, p.plusDex),
            ("ＣＯＮ", "con", l => p.t_con = l, b => p.bt_con = b, p.plusCon),
            ("ＬＵＫ", "luk", l => p.t_luk = l, b => p.bt_luk = b, p.plusLuk),
            ("ＰＯＷ", "wil", l => p.t_wil = l, b => p.bt_wil = b, p.plusPOW),
        };
        for (int i = 0; i < rows.Length; i++)
        {
            // Rows are 62 apart and plates 56 high, which leaves 6 between them: the tops run from
            // 92 to 402, and the last plate ends at 398 + 56 = 454, above the points at 470.
            var top = 92 + i * 62;
            var (label, field, setText, setButton, tap) = rows[i];
            Ui.Box(card, "row_" + field, 20, top - 4, 480, 56, Palette.RowPlate.WithAlpha(0.55f), radius: 8, blocksTaps: false);
            Caption("label_" + field, label, 44, top, 110);
            setText(Value("t_" + field, 170, top, 120, 30, Palette.MenuValue, TextAnchor.MiddleRight));
            setButton(Ui.Button(card, "bt_" + field, "＋", 390, top + 2, 96, 44, tap, Palette.MenuControl(26, Palette.PlusFace)));
        }

        Caption("pointsCaption", "ポイント", 44, 470, 120);
        p.t_statsPoint = Value("t_statsPoint", 170, 470, 120, 30, Palette.PointsLeft, TextAnchor.MiddleRight);
        Caption("weaponCaption", "武器", 30, 560, 80);
        p.t_Weapon = Value("t_Weapon", 110, 560, 390, 26, Palette.White);
        Caption("armorCaption", "防具", 30, 620, 80);
        p.t_Armor = Value("t_Armor", 110, 620, 390, 26, Palette.White);
        // Added last, once the fields are set: StatsLoad uses every label and plus button, and a
        // null one would throw.
        root.Add(p);
        return root;
    });
}
