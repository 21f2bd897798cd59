/*
 * Drives the status menu through a MenuPlay harness and checks what a player would see, hear and
 * be able to press. A test builds the play, often with a callback that fills the static Player and
 * Inventory, then opens the menu, taps nodes by name and reads back texts, colours and the list of
 * played sounds. OpenMenu is a toggle, so a second call in the same test closes the menu. Three
 * classes share the work: the menu with its stats panel, the desktop keys over the menus, and the
 * tab-separated listing that scripts read.
 */
using Nokra.Engine.Ui;
using Nokra.Game;
using Nokra.Game.Adventure;
using Nokra.Game.Core;
using Nokra.Game.Menus;
using Xunit;
using System.IO;

namespace Nokra.Tests.Menus;

/// <summary>The status menu: when it opens and what it hides, its tabs, and the stats panel's texts,
/// colours and plus buttons.</summary>
public class StatusMenuTests
{
    /// <summary>
    /// Runs as one long play because each step depends on what the last one left behind. The tab
    /// whose panel is showing is the one that cannot be pressed, and closing must put that choice
    /// back to the stats tab, which the reopening at the end proves.
    /// </summary>
    [Fact]
    public void The_menu_opens_on_the_stats_panel_over_the_story_and_closes_back_to_it()
    {
        using var m = new MenuPlay();
        var gm = m.P.GM;
        m.OpenMenu();
        Assert.True(m.Menu.IsOpen);
        Assert.True(m.World.Find("menuBackdrop")!.ActiveSelf);
        Assert.False(gm.TextWindow.ActiveSelf);
        Assert.False(gm.ButtonWindow.ActiveSelf);
        Assert.NotNull(m.Panel<StatsPanel>());
        Assert.False(m.Menu.btn_stats.interactable);
        Assert.Equal("menubutton", m.Played[^1]);

        // another tab throws the stats panel away, and the next opening starts on the stats again
        m.TapName("btn_weapon");
        Assert.NotNull(m.Panel<WeaponPanel>());
        Assert.False(m.Menu.btn_weapon.interactable);
        Assert.True(m.Menu.btn_stats.interactable);
        Assert.Equal("gunbutton", m.Played[^1]);
        m.TapName("btn_inventory");
        Assert.NotNull(m.Panel<InventoryPanel>());
        Assert.False(m.Menu.btn_inventory.interactable);
        Assert.True(m.Menu.btn_weapon.interactable);
        // A replaced panel can still be among the children in the frame that destroyed it, so the
        // count takes just the live, active ones.
        Assert.Single(m.Menu.OptionPanelParent.Children, c => c.ActiveSelf && !c.IsDestroyed);

        m.OpenMenu();
        Assert.False(m.Menu.IsOpen);
        Assert.Equal("paper2", m.Played[^1]);
        Assert.True(gm.TextWindow.ActiveSelf);
        Assert.True(gm.ButtonWindow.ActiveSelf);
        // The backdrop is switched off and not removed, so it takes the search that includes
        // inactive nodes to reach it.
        Assert.False(m.World.FindIncludingInactive("menuBackdrop")!.ActiveSelf);
        // Destroyed nodes leave their parent when a frame runs. Without this frame the closed
        // panel could still be in the list.
        m.Game.RunFrames(1);
        Assert.Empty(m.Menu.OptionPanelParent.Children);
        Assert.Equal(new[] { "奥へ", "戻る" }, m.P.Captions.Take(2));

        m.OpenMenu();
        Assert.NotNull(m.Panel<StatsPanel>());
        Assert.False(m.Menu.btn_stats.interactable);
        Assert.True(m.Menu.btn_inventory.interactable);
    }

    /// <summary>
    /// Calls the handler directly, so the refusal is tested in the handler itself and does not
    /// depend on whether its button can be pressed.
    /// </summary>
    [Theory]
    [InlineData("battle")]
    [InlineData("dead")]
    public void In_battle_or_at_0_hit_points_the_menu_neither_opens_nor_closes_and_stays_silent(string why)
    {
        using var m = new MenuPlay();
        // Applied twice, once with the menu closed and once with it open. In between, the mode and
        // the hit points are put back, or the menu could not be opened for the second half.
        void Block()
        {
            if (why == "battle") GameManager.state = Mode.Battle;
            else Player.CurrentHp = 0;
        }
        Block();
        var sounds = m.Played.Count;
        m.Menu.tapStatsMenu();
        Assert.False(m.Menu.IsOpen);
        Assert.Equal(sounds, m.Played.Count);

        // nor does it close once open
        GameManager.state = Mode.Adventure;
        Player.CurrentHp = 100;
        m.Menu.tapStatsMenu();
        Block();
        // Opening played a sound of its own, so the count is taken again just before the call that
        // must stay silent.
        sounds = m.Played.Count;
        m.Menu.tapStatsMenu();
        Assert.True(m.Menu.IsOpen);
        Assert.Equal(sounds, m.Played.Count);
    }

    /// <summary>
    /// 6399 and 6400 stand on the two sides of the last threshold: one point of experience turns ９
    /// into ＭＡＸ. No experience at all is level １, not ０. The experience itself goes on being shown
    /// as a plain number at the maximum level.
    /// </summary>
    [Theory]
    [InlineData(0, "１")]
    [InlineData(30, "３")]
    [InlineData(6399, "９")]
    [InlineData(6400, "ＭＡＸ")]
    public void The_level_is_full_width_or_MAX_and_the_experience_half_width(int exp, string level)
    {
        using var m = new MenuPlay(() => Player.EXP = exp);
        m.OpenMenu();
        Assert.Equal(level, m.Text("t_level"));
        Assert.Equal("EXP : " + exp, m.Text("t_exp"));
    }

    /// <summary>
    /// The attributes start at 10 here, so a bonus of +3 reads 13 in the raised colour and -2 reads
    /// 8 in the lowered one, while dexterity, which the armour leaves alone, keeps the plain
    /// colour. The shown number already includes the bonus; the colour is the only hint that part
    /// of it comes from equipment.
    /// </summary>
    [Fact]
    public void Armour_bonuses_colour_the_values_they_are_in_and_equipment_takes_its_rarity_colour()
    {
        using var m = new MenuPlay(() =>
        {
            Player.Armor = MenuPlay.Armor("鉄の鎧", r: Rarelity.epic, str: 3, @int: -2);
            Player.Weapon = MenuPlay.Weapon("大剣", r: Rarelity.legendary);
            Player.StatsPoint = 12;
        });
        m.OpenMenu();
        var p = m.Panel<StatsPanel>();
        Assert.Equal("13", p.t_str.text);
        Assert.Equal(Palette.BonusUp, p.t_str.color);
        Assert.Equal("8", p.t_int.text);
        Assert.Equal(Palette.BonusDown, p.t_int.color);
        Assert.Equal(Palette.MenuValue, p.t_dex.color);
        Assert.Equal(new[] { "10", "10", "10" }, new[] { p.t_con.text, p.t_luk.text, p.t_wil.text });
        Assert.Equal("１２", p.t_statsPoint.text);
        Assert.Equal(Palette.PointsLeft, p.t_statsPoint.color);
        Assert.Equal("大剣", p.t_Weapon.text);
        Assert.Equal(new Color(1, 0.75f, 0, 1), p.t_Weapon.color);
        Assert.Equal("鉄の鎧", p.t_Armor.text);
        Assert.Equal(new Color(0.6f, 0, 1, 1), p.t_Armor.color);
    }

    /// <summary>
    /// Common and named share white, so the colour does not tell those two apart. The other three
    /// each have their own.
    /// </summary>
    [Theory]
    [InlineData(Rarelity.common, 1f, 1f, 1f)]
    [InlineData(Rarelity.named, 1f, 1f, 1f)]
    [InlineData(Rarelity.rare, 0f, 0f, 1f)]
    [InlineData(Rarelity.epic, 0.6f, 0f, 1f)]
    [InlineData(Rarelity.legendary, 1f, 0.75f, 0f)]
    public void The_rarity_colour_rule(Rarelity r, float red, float green, float blue)
        => Assert.Equal(new Color(red, green, blue, 1), StatsPanel.getColorFromRarelity(r));

    /// <summary>
    /// Starts with two points so that both sides of the limit are seen: after the first tap one
    /// point is left and the six buttons stay on, after the second none is left and they go off
    /// together, not just the one tapped. The points label also turns white at ０.
    /// </summary>
    [Fact]
    public void Spending_the_last_point_disables_all_six_plus_buttons_at_once()
    {
        using var m = new MenuPlay(() => Player.StatsPoint = 2);
        m.OpenMenu();
        var p = m.Panel<StatsPanel>();
        var buttons = new[] { p.bt_str, p.bt_int, p.bt_con, p.bt_dex, p.bt_luk, p.bt_wil };
        Assert.All(buttons, b => Assert.True(b.interactable));

        m.TapName("bt_luk");
        Assert.Equal("11", p.t_luk.text);
        Assert.Equal("１", p.t_statsPoint.text);
        Assert.Equal("stsup", m.Played[^1]);
        Assert.All(buttons, b => Assert.True(b.interactable));

        m.TapName("bt_wil");
        // The label t_wil shows the value kept in Player.POW, so the two names stand for the same
        // attribute.
        Assert.Equal(11, Player.POW);
        Assert.Equal("11", p.t_wil.text);
        Assert.Equal("０", p.t_statsPoint.text);
        Assert.Equal(Palette.White, p.t_statsPoint.color);
        Assert.All(buttons, b => Assert.False(b.interactable));
        Assert.Equal(0, Player.StatsPoint);

        // a handler called without points refuses with "boo" and changes nothing
        p.plusStr();
        Assert.Equal("boo", m.Played[^1]);
        Assert.Equal(10, Player.STR);
    }

    /// <summary>
    /// The button stays visible over an open storage and merely stops responding; closing the
    /// storage has to enable it again, or the menu would stay out of reach for the rest of the
    /// play.
    /// </summary>
    [Fact]
    public void The_menu_button_shows_in_adventure_and_is_disabled_not_hidden_while_a_storage_is_open()
    {
        using var m = new MenuPlay();
        var button = m.World.Find("menuButton")!;
        Assert.True(button.ActiveInHierarchy);
        m.P.Load("sp/openWeaponChest");
        Assert.True(button.ActiveInHierarchy);
        Assert.False(button.Get<Button>()!.interactable);
        // Goes past the disabled button to the handler, which must refuse too: the menu and a
        // storage are not open together.
        m.Menu.tapStatsMenu();
        Assert.False(m.Menu.IsOpen);
        m.TapRow(0); // 戻る
        Assert.True(button.Get<Button>()!.interactable);
        m.OpenMenu();
        Assert.True(m.Menu.IsOpen);
    }
}

/// <summary>The desktop's keys over the menus: Esc closes the storage or the menu before it asks to
/// quit, and the digits pick no story choice while the menu is open.</summary>
public class MenuKeyTests
{
    /// <summary>
    /// The key is handed to the host first and one frame is then stepped, so the game has reacted
    /// to it before the test asserts anything.
    /// </summary>
    private static void Press(MenuPlay m, Nokra.Engine.Host.Key k) { m.Game.Host.PressKey(k); m.Game.Host.Step(); }

    /// <summary>
    /// One press does one thing. The first Esc is used up by the open menu, with the same sound as
    /// closing it by its button, and must not reach the quit panel; the second finds nothing left
    /// to close and opens that panel.
    /// </summary>
    [Fact]
    public void Esc_closes_the_menu_then_opens_the_quit_panel()
    {
        using var m = new MenuPlay();
        m.OpenMenu();
        m.TapName("btn_armor");
        Press(m, Nokra.Engine.Host.Key.Escape);
        Assert.False(m.Menu.IsOpen);
        Assert.Equal("paper2", m.Played[^1]);
        Assert.False(m.P.GM.IsQuitPanelOpen);
        Assert.True(m.P.GM.TextWindow.ActiveSelf);
        Press(m, Nokra.Engine.Host.Key.Escape);
        Assert.True(m.P.GM.IsQuitPanelOpen);
    }

    /// <summary>
    /// The same rule for a storage: Esc closes it without opening the quit panel, gives the node
    /// its choices back and frees the menu button.
    /// </summary>
    [Fact]
    public void Esc_closes_the_storage_back_to_the_node()
    {
        using var m = new MenuPlay();
        m.P.Load("sp/openArmorChest");
        Press(m, Nokra.Engine.Host.Key.Escape);
        Assert.False(m.Storage.IsOpen);
        Assert.Equal("chest", m.Played[^1]);
        Assert.False(m.P.GM.IsQuitPanelOpen);
        Assert.True(m.P.GM.ButtonWindow.ActiveSelf);
        Assert.True(m.World.Find("menuButton")!.Get<Button>()!.interactable);
    }

    [Fact]
    public void Digits_pick_no_story_choice_while_the_menu_is_open()
    {
        using var m = new MenuPlay();
        var choices = m.P.Captions;
        m.OpenMenu();
        Press(m, Nokra.Engine.Host.Key.Digit1);
        // Gives a wrongly accepted choice time to bring up its node. Without this wait, unchanged
        // captions would not prove that the digit was ignored.
        m.P.Settle();
        Assert.True(m.Menu.IsOpen);
        m.OpenMenu();
        Assert.Equal(choices, m.P.Captions);
        // with the menu closed, 1 picks 奥へ
        Press(m, Nokra.Engine.Host.Key.Digit1);
        m.P.Settle();
        Assert.Equal(new[] { "戻る" }, m.P.Captions);
    }
}

/// <summary>What a script sees of the menus: the controls with their names, captions, colours and
/// states, the texts with their colours, and rows of a long list reached by name or caption.</summary>
public class MenuScriptTests
{
    /// <summary>
    /// Runs the lines as one script against the play's own host, so a later call goes on from the
    /// state the earlier one left. The script must end with code 0. Trailing line ends are cut
    /// before splitting, which keeps an empty last entry out of the result.
    /// </summary>
    private static string[] Run(MenuPlay m, params string[] lines)
    {
        var sw = new StringWriter();
        Assert.Equal(0, Nokra.Game.Scripting.ScriptRunner.RunLines(m.Game.Host, lines, sw));
        return sw.ToString().TrimEnd('\n').Split('\n');
    }

    /// <summary>
    /// Each listed control is one line of tab-separated fields: name, caption, face colour and
    /// state. Scripts match on these, so a change to the order of fields or of the line groups
    /// breaks them. The armour's +3 shows up as 13 in the green of a raised value.
    /// </summary>
    [Fact]
    public void Screen_lists_the_menus_controls_and_the_colours_of_its_texts()
    {
        using var m = new MenuPlay(() =>
        {
            Player.StatsPoint = 1;
            Player.Armor = MenuPlay.Armor("鉄の鎧", str: 3);
        });
        var screen = Run(m, "tapname menuButton", "screen");
        Assert.Contains($"control\tbtn_stats\tステータス\t{Palette.TabFace.ToHex()}\tdisabled", screen);
        Assert.Contains($"control\tbtn_inventory\tアイテム\t{Palette.TabFace.ToHex()}\tenabled", screen);
        Assert.Contains($"control\tbt_wil\t＋\t{Palette.PlusFace.ToHex()}\tenabled", screen);
        Assert.Contains(screen, l => l.StartsWith("control\tmenuButton\tメニュー\t#", StringComparison.Ordinal) && l.EndsWith("\tenabled", StringComparison.Ordinal));
        Assert.Contains("text\tt_str\t13\t#00FF00FF", screen);
        Assert.Contains("text\tt_int\t10\t" + Palette.MenuValue.ToHex(), screen);
        // the controls come after the texts and before the character window's numbers
        var controls = screen.Select((l, i) => (l, i)).Where(x => x.l.StartsWith("control\t", StringComparison.Ordinal)).Select(x => x.i).ToList();
        // The last text line must come before the first control, and the last control before the
        // first window line. FindIndex gives -1 when there is no window line, so a listing without
        // one fails here as well.
        Assert.True(controls.Min() > screen.ToList().FindLastIndex(l => l.StartsWith("text\t", StringComparison.Ordinal)));
        Assert.True(controls.Max() < screen.ToList().FindIndex(l => l.StartsWith("window\t", StringComparison.Ordinal)));

        // Six buttons carry the caption ＋ and it does not matter which one the tap finds: the
        // single point is spent, and that disables them all.
        screen = Run(m, "tap ＋", "screen");
        Assert.All(new[] { "bt_str", "bt_int", "bt_dex", "bt_con", "bt_luk", "bt_wil" },
            b => Assert.Contains(screen, l => l.StartsWith($"control\t{b}\t＋\t", StringComparison.Ordinal) && l.EndsWith("\tdisabled", StringComparison.Ordinal)));
        Assert.Contains("text\tt_statsPoint\t０\t#FFFFFFFF", screen);
    }

    /// <summary>
    /// Each character of the string becomes one sword, so the list holds six and row6 is 六の剣, the
    /// last. The row is missing from the listing while it is out of view, yet a tap by name must
    /// still reach and equip it.
    /// </summary>
    [Fact]
    public void A_row_below_the_lists_end_is_scrolled_into_view_by_name_and_by_caption()
    {
        using var m = new MenuPlay(() => Inventory.weaponList = "一二三四五六".Select(c => MenuPlay.Weapon(c + "の剣")).ToList());
        var screen = Run(m, "tapname menuButton", "tapname btn_weapon", "screen");
        Assert.DoesNotContain(screen, l => l.StartsWith("control\trow6\t", StringComparison.Ordinal));
        Run(m, "tapname row6");
        Assert.Equal("六の剣", Player.Weapon.weaponBase.Name);
        // By caption this time, on the row that takes the weapon off. The weapon then goes back to
        // the end of the carried list.
        Run(m, "tap はずす");
        Assert.True(WeaponManager.isNoWeapon());
        Assert.Equal("六の剣", Inventory.weaponList[^1].weaponBase.Name);
    }
}
