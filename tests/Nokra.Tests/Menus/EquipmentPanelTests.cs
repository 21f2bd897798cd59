/*
 * Weapon and armour panels are driven through taps in a running game scene. A test sets the static
 * Player and Inventory state in the MenuPlay callback, opens the menu and a tab, then taps rows by
 * position and reads back the rows, the detail texts and the stock. Row positions matter: the worn
 * piece is row 0, carried pieces follow in stock order, and the take-off row comes last. The bonus
 * and defence texts are also checked directly through EquipmentTexts, without a scene.
 */
using Nokra.Game;
using Nokra.Game.Core;
using Nokra.Game.Menus;
using Xunit;

namespace Nokra.Tests.Menus;

/// <summary>The weapon and armour panels: their rows for each shape of what is worn and carried,
/// wearing and taking off, and the detail texts.</summary>
public class EquipmentPanelTests
{
    /// <summary>
    /// The head row is the worn weapon, or 素手 with bare hands, and never takes taps. はずす is added
    /// only when something is worn, so one worn and one carried weapon make three rows.
    /// </summary>
    public static TheoryData<string, string[], string[], bool[]> WeaponShapes => new()
    {
        // what is worn ("" bare hands), what is carried, the rows, whether each takes taps
        { "", new string[0], new[] { "素手" }, new[] { false } },
        { "鉄の剣", new string[0], new[] { "鉄の剣", "はずす" }, new[] { false, true } },
        { "", new[] { "銅の短剣", "斧" }, new[] { "素手", "銅の短剣", "斧" }, new[] { false, true, true } },
        { "鉄の剣", new[] { "銅の短剣" }, new[] { "鉄の剣", "銅の短剣", "はずす" }, new[] { false, true, true } },
    };

    [Theory]
    [MemberData(nameof(WeaponShapes))]
    public void Weapon_rows_for_each_shape_of_worn_and_carried(string worn, string[] carried, string[] rows, bool[] enabled)
    {
        // The callback goes to Play.Start, before the menu is opened, so the panel builds its rows
        // from this state.
        using var m = new MenuPlay(() =>
        {
            if (worn.Length > 0) Player.Weapon = MenuPlay.Weapon(worn);
            Inventory.weaponList = carried.Select(n => MenuPlay.Weapon(n)).ToList();
        });
        m.OpenMenu();
        m.TapName("btn_weapon");
        // The comparison covers order, text and tappability together, pairing each expected text
        // with its flag.
        Assert.Equal(rows.Zip(enabled).ToList(), m.Rows());
    }

    [Theory]
    [InlineData("", new string[0], new[] { "なし" })]
    [InlineData("革の胸当て", new string[0], new[] { "革の胸当て", "脱ぐ" })]
    [InlineData("", new[] { "鎖帷子" }, new[] { "なし", "鎖帷子" })]
    public void Armour_rows_for_each_shape_of_worn_and_carried(string worn, string[] carried, string[] rows)
    {
        using var m = new MenuPlay(() =>
        {
            if (worn.Length > 0) Player.Armor = MenuPlay.Armor(worn);
            Inventory.armorList = carried.Select(n => MenuPlay.Armor(n)).ToList();
        });
        m.OpenMenu();
        m.TapName("btn_armor");
        Assert.Equal(rows, m.Rows().Select(r => r.text));
        // Only the head row's state is checked here: it stands for what is worn, or for nothing,
        // and cannot be tapped.
        Assert.False(m.Rows()[0].enabled);
    }

    [Fact]
    public void Wearing_row_0_of_three_appends_the_old_weapon_after_the_other_two_and_shows_the_new_one()
    {
        using var m = new MenuPlay(() =>
        {
            Player.Weapon = MenuPlay.Weapon("古い剣");
            Inventory.weaponList = new() { MenuPlay.Weapon("月影ダガー", WeaponType.Dagger, Rarelity.rare, WeaponBonus.疾風の, atk: 12, random: 5, gauge: 800),
                MenuPlay.Weapon("斧", WeaponType.Axe), MenuPlay.Weapon("槍") };
        });
        m.OpenMenu();
        m.TapName("btn_weapon");
        m.TapRow(1); // the first carried weapon, under the worn row
        Assert.Equal("equip", m.Played[^1]);
        Assert.Equal("疾風の 月影ダガー", WeaponManager.getWeaponName(Player.Weapon));
        // The chosen weapon leaves index 0 of the stock and the old one is appended, not put into
        // the freed place.
        Assert.Equal(new[] { "斧", "槍", "古い剣" }, MenuPlay.Names(Inventory.weaponList));
        Assert.Equal(new[] { "疾風の 月影ダガー", "斧", "槍", "古い剣", "はずす" }, m.Rows().Select(r => r.text));
        var p = m.Panel<WeaponPanel>();
        Assert.Equal("疾風の 月影ダガー", p.NameText.text);
        Assert.Equal("レア", p.RarelityText.text);
        Assert.Equal(Palette.Rare, p.NameText.color);
        Assert.Equal("Sprites/w_dg", p.WeaponImage.sprite);
        // rare: 12 × 1.1 = 13
        Assert.Equal("１３ 〜 １８ ダメージ", p.AtkText.text);
        // The upper damage figure is 13 plus the random 5, or 18. The bonus sets the minimum gauge
        // to a tenth of the maximum: 800 × 10% = 80.
        Assert.Equal("(パワーゲージ　　　８０/８００)", p.GageText.text);
        Assert.Equal("最小ゲージ＋１０％", p.AdditionalText.text);
        Assert.Equal(Palette.Rare, m.List().Rows[0].Get<Nokra.Engine.Ui.Image>()!.color);
    }

    [Fact]
    public void Taking_off_moves_the_weapon_to_the_end_and_leaves_bare_hands_without_a_take_off_row()
    {
        using var m = new MenuPlay(() =>
        {
            Player.Weapon = MenuPlay.Weapon("鉄の剣");
            Inventory.weaponList = new() { MenuPlay.Weapon("斧", WeaponType.Axe) };
        });
        m.OpenMenu();
        m.TapName("btn_weapon");
        // The rows are 鉄の剣, 斧 and はずす, so row 2 takes the weapon off.
        m.TapRow(2);
        Assert.True(WeaponManager.isNoWeapon());
        Assert.Equal(new[] { "斧", "鉄の剣" }, MenuPlay.Names(Inventory.weaponList));
        Assert.Equal(new[] { "素手", "斧", "鉄の剣" }, m.Rows().Select(r => r.text));
        Assert.Equal("素手", m.Panel<WeaponPanel>().NameText.text);
        Assert.Equal("Sprites/w_hd", m.Panel<WeaponPanel>().WeaponImage.sprite);
    }

    [Fact]
    public void Armour_is_worn_and_taken_off_the_same_way_and_the_detail_shows_its_defence_and_bonuses()
    {
        using var m = new MenuPlay(() =>
        {
            Player.Armor = MenuPlay.Armor("革の胸当て", def: 4);
            Inventory.armorList = new() { MenuPlay.Armor("鎖帷子", def: 15, r: Rarelity.epic, str: 3, con: -2) };
        });
        m.OpenMenu();
        m.TapName("btn_armor");
        m.TapRow(1);
        Assert.Equal("鎖帷子", Player.Armor.Base.Name);
        // The worn armour's +3 is already part of Player.STR, which would be 10 without it.
        Assert.Equal(13, Player.STR);
        var p = m.Panel<ArmorPanel>();
        // The figure is not the base defence alone: this epic piece with base 15 shows 25, the
        // same as a common one with base 25.
        Assert.Equal("ダメージ軽減　２５％", p.DefText.text);
        Assert.Equal("ＳＴＲ＋３ ＣＯＮー２ ", p.AdditionalText.text);
        Assert.Equal("エピック", p.RarelityText.text);
        // The list is rebuilt after each tap. Changing back makes the rows 革の胸当て, 鎖帷子, 脱ぐ, so row
        // 2 is then the take-off row.
        m.TapRow(1); // 革の胸当て, now carried first
        m.TapRow(2); // 脱ぐ
        Assert.True(ArmorManager.isNoArmor());
        Assert.Equal(new[] { "鎖帷子", "革の胸当て" }, Inventory.armorList.Select(a => a.Base.Name));
    }

    /// <summary>
    /// Zero bonuses are left out and each one shown ends with a space, the last included. Digits
    /// are full-width and the minus is the long mark ー, so a plain hyphen would not match.
    /// </summary>
    [Theory]
    [InlineData(3, 0, 0, -2, 0, 0, "ＳＴＲ＋３ ＣＯＮー２ ")]
    [InlineData(0, 0, 0, -2, 0, 0, "ＣＯＮー２ ")]
    [InlineData(0, 5, 0, 0, 0, 0, "ＩＮＴ＋５ ")]
    [InlineData(0, 0, 1, 0, -1, 12, "ＤＥＸ＋１ ＰＯＷー１ ＬＵＫ＋１２ ")]
    [InlineData(0, 0, 0, 0, 0, 0, "")]
    public void The_armour_bonus_text_in_order_with_its_signs(int str, int @int, int dex, int con, int pow, int luk, string text)
        => Assert.Equal(text, EquipmentTexts.ArmorBonusText(MenuPlay.Armor("鎧", str: str, @int: @int, dex: dex, con: con, pow: pow, luk: luk)));

    /// <summary>
    /// The two texts differ only in the space before the number: full-width in the panel, ordinary
    /// in the storage.
    /// </summary>
    [Theory]
    [InlineData(false, "ダメージ軽減　２５％")]
    [InlineData(true, "ダメージ軽減 ２５％")]
    public void The_defence_line_of_the_panel_and_of_the_storage(bool storage, string text)
        => Assert.Equal(text, EquipmentTexts.DefText(MenuPlay.Armor("鎧", def: 25), storage));

    /// <summary>
    /// A named weapon has no rarity text, and both its name and its row plate keep their ordinary
    /// colours.
    /// </summary>
    [Fact]
    public void A_named_weapon_keeps_the_template_colours_and_a_long_list_scrolls_from_five_rows()
    {
        using var m = new MenuPlay(() =>
        {
            Player.Weapon = MenuPlay.Weapon("魔剣ノクラ", r: Rarelity.named);
            Inventory.weaponList = new() { MenuPlay.Weapon("a"), MenuPlay.Weapon("b") };
        });
        m.OpenMenu();
        m.TapName("btn_weapon");
        var p = m.Panel<WeaponPanel>();
        Assert.Equal(Palette.MenuValue, p.NameText.color);
        Assert.Equal("", p.RarelityText.text);
        Assert.Equal(Palette.RowPlate, m.List().Rows[0].Get<Nokra.Engine.Ui.Image>()!.color);
        Assert.False(m.List().Scrolls); // four rows with はずす

        // The stock changes behind the open panel, so the refresh is called by hand. The rows
        // become 魔剣ノクラ, a, b, c and はずす, which puts the take-off row at index 4.
        Inventory.AddWeapon(MenuPlay.Weapon("c"));
        p.refreshWeaponListAndExplain();
        Assert.True(m.List().Scrolls);
        // the last row is reached by scrolling, as a player would
        m.TapRow(4);
        Assert.True(WeaponManager.isNoWeapon());
    }
}
