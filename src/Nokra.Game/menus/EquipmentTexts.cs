using System.Globalization;
using System.Text;
using Nokra.Engine.Content;
using Nokra.Engine.Ui;
using Nokra.Game.Adventure;
using Nokra.Game.Core;

namespace Nokra.Game.Menus;

/// <summary>One row of an equipment list: its label, the item's position in the carried list (99999 for
/// the take-off row and for "戻る"), whether it is the worn item (shown disabled) and its rarity.</summary>
public sealed record BtnW(string text, int index, bool isEquipped, Rarelity weaponRarelity)
{
    /// <summary>The index of the take-off row of the equipment panels and of "戻る" in the storage.</summary>
    public const int NoItem = 99999;
}

/// <summary>
/// The texts and colours that the equipment panels and the storage screens show of a weapon or an
/// armour: the rarity's colour and word, the damage range, the power gauge, the armour's defence and
/// bonuses. Pure functions of the piece, so the panels and the storage cannot drift apart.
/// </summary>
public static class EquipmentTexts
{
    private static string Z(int n) => Zenkaku.toZenkaku(n.ToString(CultureInfo.InvariantCulture));

    /// <summary>The colour of a worn piece's name in the stats panel: named pieces read as common.</summary>
    public static Color getColorFromRarelity(Rarelity r) => r switch
    {
        Rarelity.legendary => Palette.Legendary,
        Rarelity.epic => Palette.Epic,
        Rarelity.rare => Palette.Rare,
        _ => Palette.White,
    };

    /// <summary>The word and colour of a rarity in a detail area; null for a named piece (and anything
    /// else), which keeps what the area showed.</summary>
    public static (string text, Color color)? RarityWord(Rarelity r) => r switch
    {
        Rarelity.common => ("コモン", Palette.White),
        Rarelity.rare => ("レア", Palette.Rare),
        Rarelity.epic => ("エピック", Palette.Epic),
        Rarelity.legendary => ("レジェンド", Palette.Legendary),
        _ => null,
    };

    /// <summary>A list row's background by rarity; null keeps the row template's own plate.</summary>
    public static Color? RowColor(Rarelity r) => r switch
    {
        Rarelity.rare => Palette.Rare,
        Rarelity.epic => Palette.Epic,
        Rarelity.legendary => Palette.Legendary,
        _ => null,
    };

    /// <summary>The weapon picture by the template's type; null for a type outside the table.</summary>
    public static string? WeaponPicture(WeaponType t) => t switch
    {
        WeaponType.Hand or WeaponType.Rikishi => "Sprites/w_hd",
        WeaponType.Dagger => "Sprites/w_dg",
        WeaponType.Sword => "Sprites/w_sw",
        WeaponType.Axe => "Sprites/w_ax",
        _ => null,
    };

    /// <summary>"１２ 〜 １７ ダメージ": the basic attack and the basic attack plus the random part.</summary>
    public static string AtkText(Weapon w)
    {
        var b = WeaponManager.getWeaponBasicAtk(w);
        return Z(b) + " 〜 " + Z(SavedInt.Add(b, WeaponManager.getWeaponRandomAtk(w))) + " ダメージ";
    }

    /// <summary>"(パワーゲージ　　　０/１２００)": the slash and the parentheses stay half-width.</summary>
    public static string GageText(Weapon w)
        => "(パワーゲージ　　　" + Z(WeaponManager.getWeaponMinPowerGage(w)) + "/" + Z(WeaponManager.getWeaponMaxPowerGage(w)) + ")";

    /// <summary>The defence line: the panel writes an ideographic space after "ダメージ軽減", the storage
    /// a half-width one.</summary>
    public static string DefText(Armor a, bool storage = false)
        => "ダメージ軽減" + (storage ? " " : "　") + Z(ArmorManager.getRatioDef(a)) + "％";

    /// <summary>"ＳＴＲ＋３ ＣＯＮー２ ": each non-zero bonus in the order STR, INT, DEX, CON, POW, LUK, its
    /// label by its sign (ー is the long-vowel mark), the full-width magnitude and one half-width space.</summary>
    public static string ArmorBonusText(Armor a)
    {
        var sb = new StringBuilder();
        void Part(string label, int bonus)
        {
            if (bonus == 0) return;
            sb.Append(label).Append(bonus > 0 ? '＋' : 'ー').Append(Z(bonus == int.MinValue ? int.MaxValue : Math.Abs(bonus))).Append(' ');
        }
        Part("ＳＴＲ", a.STR_BONUS);
        Part("ＩＮＴ", a.INT_BONUS);
        Part("ＤＥＸ", a.DEX_BONUS);
        Part("ＣＯＮ", a.CON_BONUS);
        Part("ＰＯＷ", a.POW_BONUS);
        Part("ＬＵＫ", a.LUK_BONUS);
        return sb.ToString();
    }

    /// <summary>Gives a text a rarity colour, with an edge that keeps it readable on the dark card.</summary>
    public static void Paint(Label l, Color colour)
    {
        l.color = colour;
        l.outlineColor = Palette.RarityEdge(colour);
    }

    /// <summary>Fills a weapon detail area (the weapon panel's and the weapon storage's).</summary>
    public static void FillWeapon(WeaponDetail d, Weapon w)
    {
        d.NameText.text = WeaponManager.getWeaponName(w);
        if (RarityWord(w.rarelity) is var (word, colour))
        {
            Paint(d.NameText, colour);
            Paint(d.RarelityText, colour);
            d.RarelityText.text = word;
        }
        if (WeaponPicture(w.weaponBase.Type) is { } pic && d.WeaponImage != null)
        {
            if (!Resources.Exists(pic)) Nokra.Engine.Host.Log.Warn($"No weapon picture {pic} in the content; the detail shows none");
            d.WeaponImage.sprite = pic;
            d.WeaponImage.color = Palette.White;
        }
        d.AtkText.text = AtkText(w);
        d.GageText.text = GageText(w);
        d.AdditionalText.text = WeaponManager.getWeaponBonusAdditionalText(w.Bonus);
    }

    /// <summary>Fills an armour detail area (the armour panel's and the armour storage's).</summary>
    public static void FillArmor(ArmorDetail d, Armor a, bool storage)
    {
        d.NameText.text = ArmorManager.getArmorName(a);
        if (RarityWord(a.rarelity) is var (word, colour))
        {
            Paint(d.NameText, colour);
            Paint(d.RarelityText, colour);
            d.RarelityText.text = word;
        }
        d.DefText.text = DefText(a, storage);
        d.AdditionalText.text = ArmorBonusText(a);
    }
}

/// <summary>The labels (and picture) of a weapon detail area.</summary>
public sealed class WeaponDetail
{
    public Label NameText = null!, AtkText = null!, RarelityText = null!, GageText = null!, AdditionalText = null!;
    public Image? WeaponImage;
}

/// <summary>The labels of an armour detail area.</summary>
public sealed class ArmorDetail
{
    public Label NameText = null!, DefText = null!, RarelityText = null!, AdditionalText = null!;
}
