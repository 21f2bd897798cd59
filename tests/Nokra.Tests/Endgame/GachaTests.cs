/*
 * Follows a dead character from the game-over screen through the death gacha to the next life.
 * Death.At builds the state every such test needs, an experience value for a level and no health,
 * opens the scene asked for and runs one frame; RunUntilScene and NewLife carry the test on to
 * later scenes. Scripted random numbers fix single weapons where a rule of the draw is checked,
 * and the rest runs on a fixed seed. The draw takes its numbers in a set order (rarity, bonus
 * pool, entry in the pool, kind), so the scripts depend on that order.
 */
using Nokra.Engine.Storage;
using Nokra.Engine.Ui;
using Nokra.Game.Core;
using Nokra.Game.Endgame;
using Xunit;
using Kind = Nokra.Game.Endgame.GachaManager.Kind;

namespace Nokra.Tests.Endgame;

/// <summary>A dead character on the game-over screen and in the death gacha, over a small fixture.</summary>
public sealed class Death : IDisposable
{
    public EndgameContent Content { get; }
    public TestGame Game { get; }
    public RecordingAudio Audio { get; } = new();

    /// <summary>
    /// Private, so that a Death comes from At, with its scene running.
    /// </summary>
    private Death(EndgameContent content, TestGame game) { Content = content; Game = game; }

    /// <summary>A character of the level who has just died, on the screen named (the stores are written first).</summary>
    public static Death At(string scene, int level, Action? setup = null, bool withTemplates = true)
    {
        // The order matters: the game runs without a scene while the recorder, the experience, the
        // health and the test's own settings are put in place, because the scene reads them when
        // it starts.
        var content = new EndgameContent(withTemplates);
        var game = TestGame.Start(scene: null, content: content.Path, seed: 3);
        var d = new Death(content, game);
        game.Host.Audio = d.Audio;
        Player.EXP = ExpFor(level);
        Player.CurrentHp = 0;
        // Runs after the defaults, so a test can override them, as the game-over test does with 30
        // health.
        setup?.Invoke();
        game.Host.StartScene(scene);
        // This frame shows the first roll in the gacha; before it there is no weapon to stop on.
        game.RunFrames(1);
        return d;
    }

    /// <summary>
    /// The table starts with level 2, hence the shift by two: level 1 gives 0, level 2 the first
    /// entry and level 4 the third. A level beyond the table throws.
    /// </summary>
    public static int ExpFor(int level) => level <= 1 ? 0 : Player.ReqExp[level - 2];

    /// <summary>
    /// Null outside the gacha scene, despite the mark that quiets the compiler.
    /// </summary>
    public GachaManager Gacha => Game.World.FindObjectOfType<GachaManager>()!;
    public int Played(string sound) => Audio.Played.Count(p => p == sound);
    /// <summary>
    /// Buttons without a caption are left out.
    /// </summary>
    public IReadOnlyList<string> Captions => UiTree.VisibleButtons(Game.World).Select(b => b.Caption).Where(c => c.Length > 0).ToList();

    /// <summary>Waits until the scene named is running (at most the seconds given).</summary>
    public void RunUntilScene(string scene, double seconds)
    {
        // Steps frame by frame and stops as soon as the scene appears, so the seconds are an upper
        // limit; the assertion fails the test if they run out. One more frame then lets the new
        // scene run before it is tapped.
        var end = Game.Host.Clock.Time + seconds;
        while (Game.World.ActiveScene != scene && Game.Host.Clock.Time < end) Game.Host.Step();
        Assert.Equal(scene, Game.World.ActiveScene);
        Game.Host.Step();
    }

    /// <summary>From the title to the first node of a new character, as a player goes.</summary>
    public void NewLife()
    {
        Game.RunSeconds(0.5);
        Game.TapNode("tapStart");
        Game.RunSeconds(0.5);
        // A dead character may start anew but has nothing to continue, so this also checks what
        // death left in the save.
        Assert.Contains("はじめから", Captions);
        Assert.DoesNotContain("つづきから", Captions);
        Game.Tap("はじめから");
        RunUntilScene("Make", 10);
        Game.Tap("この職業に決める");
        Game.TapNode("DiceButton");
        Game.Tap("この能力で旅立つ");
        RunUntilScene("Game", 10);
    }

    /// <summary>
    /// Closes the game before the content folder it reads from.
    /// </summary>
    public void Dispose() { Game.Dispose(); Content.Dispose(); }
}

public class GameOverTests
{
    /// <summary>
    /// The tickets equal the level: 1 gives one and 4 gives four. The numbers appear in full-width
    /// digits.
    /// </summary>
    [Theory]
    [InlineData(1, 1, "死亡数：１", "死亡ガチャ チケット獲得\n【<color=#00FF00FF>１</color>】枚")]
    [InlineData(12, 4, "死亡数：１２", "死亡ガチャ チケット獲得\n【<color=#00FF00FF>４</color>】枚")]
    public void The_screen_counts_the_dead_and_the_tickets_of_the_level(int created, int level, string count, string tickets)
    {
        using var d = Death.At(GameOverScene.Name, level, () =>
        {
            SettingsStore.Current.SetInt("PlyCnt", created);
            // Health, CON and the sword are set to values that a dead character must not keep, so
            // the checks below prove that the screen resets them.
            Player.CurrentHp = 30;
            Player.CON = 9;
            Player.Weapon = new Weapon { weaponBase = new WeaponBase { Name = "錆びた剣", Type = WeaponType.Sword } };
        });
        Assert.Equal(count, d.Game.Label("text").text);
        Assert.Equal(tickets, d.Game.Label("gachaText").text);
        Assert.True(d.Game.Node("rewardPanel").ActiveSelf);
        Assert.False(d.Game.World.FindIncludingInactive("rewardPanel2")!.ActiveSelf);
        // the character is dead, and its level (the experience) is kept for the gacha
        Assert.Equal(0, Player.CurrentHp);
        Assert.Equal(1, Player.CON);
        Assert.Equal("素手", Player.Weapon.weaponBase.Name);
        Assert.Equal(level, Player.LEVEL);
        Assert.Equal(20, d.Game.Host.Clock.TargetFrameRate);
    }

    [Fact]
    public void The_gacha_opens_at_once_and_the_title_after_a_two_second_fade()
    {
        using (var d = Death.At(GameOverScene.Name, 2))
        {
            d.Game.Tap("死亡ガチャへ");
            Assert.Equal(ChanceScene.Name, d.Game.World.ActiveScene);
        }
        using (var d = Death.At(GameOverScene.Name, 2))
        {
            d.Game.Tap("タイトルへ");
            // 1.9 seconds and then 0.2 more put the change of scene on either side of the
            // two-second mark.
            d.Game.RunSeconds(1.9);
            Assert.Equal(GameOverScene.Name, d.Game.World.ActiveScene);
            d.Game.RunSeconds(0.2);
            Assert.Equal("Title", d.Game.World.ActiveScene);
        }
    }

    [Fact]
    public void Without_a_gacha_scene_the_button_says_so_and_the_screen_stays()
    {
        using var content = new EndgameContent();
        // The scene list leaves the gacha out, so the button asks for a scene that is not there.
        // The refused change must leave the screen usable, which the second button then shows.
        using var game = TestGame.Start(scene: GameOverScene.Name, content: content.Path, without: new[] { ChanceScene.Name });
        game.RunFrames(1);
        game.Tap("死亡ガチャへ");
        game.RunFrames(2);
        Assert.Equal(GameOverScene.Name, game.World.ActiveScene);
        Assert.True(game.LogContains("There is no scene 'Chance'"));
        // the other way still works
        game.Tap("タイトルへ");
        game.RunSeconds(2.1);
        Assert.Equal("Title", game.World.ActiveScene);
    }
}

public class GachaTests
{
    /// <summary>
    /// Zero is shown in red, any other count here in green.
    /// </summary>
    [Theory]
    [InlineData(0, "チケット：<color=#FF0000FF>０</color>")]
    [InlineData(1, "チケット：<color=#00FF00FF>１</color>")]
    [InlineData(12, "チケット：<color=#00FF00FF>１２</color>")]
    public void The_ticket_read_out(int num, string text) => Assert.Equal(text, GachaManager.TicketsText(num));

    /// <summary>
    /// Up to grade 5 the file number is the grade plus one; grade 6 skips 7 and takes 8.
    /// </summary>
    [Theory]
    [InlineData(0, Kind.AX, "_RpgElement/Weapon/AX_1")]
    [InlineData(0, Kind.SW, "_RpgElement/Weapon/SW_1")]
    [InlineData(0, Kind.DG, "_RpgElement/Weapon/DG_1")]
    [InlineData(5, Kind.SW, "_RpgElement/Weapon/SW_6")]
    [InlineData(6, Kind.AX, "_RpgElement/Weapon/AX_8")]
    [InlineData(6, Kind.SW, "_RpgElement/Weapon/SW_8")]
    [InlineData(6, Kind.DG, "_RpgElement/Weapon/DG_8")]
    public void Grades_take_their_templates(int grade, Kind kind, string path) => Assert.Equal(path, GachaManager.TemplatePath(grade, kind));

    /// <summary>
    /// The cases sit on the borders: up to 6 is rare, 7 alone legendary, 8 and 9 epic. In an even
    /// draw from 0 to 9 that is 7, 1 and 2 in ten.
    /// </summary>
    [Theory]
    [InlineData(0, Rarelity.rare)]
    [InlineData(6, Rarelity.rare)]
    [InlineData(7, Rarelity.legendary)]
    [InlineData(8, Rarelity.epic)]
    [InlineData(9, Rarelity.epic)]
    public void Rarity_by_the_draw(int r, Rarelity rarity)
    {
        using var d = Death.At(ChanceScene.Name, 1);
        // Script lines up the next draws. The first decides the rarity, and the zeros fill the
        // other three so that the weapon is fully determined.
        d.Game.Host.Random.Script(r, 0, 0, 0);
        Assert.Equal(rarity, GachaManager.makeWeapon(0).rarelity);
    }

    /// <summary>
    /// The second draw picks a pool, with borders after 300, 850 and 990, and the third an entry
    /// within it. If the draw runs evenly from 0 to 999, the pools get 301, 550, 140 and 9 chances
    /// in a thousand. 疾風の stands in both the first and the second pool.
    /// </summary>
    [Theory]
    [InlineData(0, 0, WeaponBonus.疾風の)]
    [InlineData(300, 0, WeaponBonus.疾風の)]
    [InlineData(301, 0, WeaponBonus.大型の)]
    [InlineData(850, 2, WeaponBonus.疾風の)]
    [InlineData(851, 0, WeaponBonus.火の)]
    [InlineData(990, 3, WeaponBonus.迅雷の)]
    [InlineData(991, 0, WeaponBonus.爆炎の)]
    [InlineData(999, 2, WeaponBonus.韋駄天の)]
    public void Bonus_by_the_pool_of_the_draw(int c, int entry, WeaponBonus bonus)
    {
        using var d = Death.At(ChanceScene.Name, 1);
        d.Game.Host.Random.Script(0, c, entry, 0);
        Assert.Equal(bonus, GachaManager.makeWeapon(0).Bonus);
    }

    [Theory]
    [InlineData(300, 3)]   // 疾風の alone: whatever the entry drawn
    [InlineData(301, 3)]
    [InlineData(851, 4)]
    [InlineData(991, 3)]
    public void Pools_have_their_sizes(int c, int size)
    {
        // Up to 300 the expected size is one, and the size in the data row is not used.
        Assert.Equal(c <= 300 ? 1 : size, GachaManager.PoolOf(c).Count);
        // the middle pool holds 大型の twice, the high pool 迅雷の twice: twice as likely
        if (c == 301) Assert.Equal(2, GachaManager.PoolOf(c).Count(b => b == WeaponBonus.大型の));
        // Two entries of four make 迅雷の half of an even draw in this pool, where 大型の takes two of
        // three in the middle one.
        if (c == 851) Assert.Equal(2, GachaManager.PoolOf(c).Count(b => b == WeaponBonus.迅雷の));
    }

    /// <summary>
    /// The fourth draw is split at 80 and 190. Out of 300 that gives the axe 80 chances, and the
    /// sword and the dagger 110 each.
    /// </summary>
    [Theory]
    [InlineData(0, "AX_1", WeaponType.Axe)]
    [InlineData(79, "AX_1", WeaponType.Axe)]
    [InlineData(80, "SW_1", WeaponType.Sword)]
    [InlineData(189, "SW_1", WeaponType.Sword)]
    [InlineData(190, "DG_1", WeaponType.Dagger)]
    [InlineData(299, "DG_1", WeaponType.Dagger)]
    public void Kind_by_the_draw(int dd, string template, WeaponType type)
    {
        using var d = Death.At(ChanceScene.Name, 1);
        d.Game.Host.Random.Script(0, 0, 0, dd);
        var w = GachaManager.makeWeapon(0);
        Assert.Equal(template, w.weaponBase.Name);
        Assert.Equal(type, w.weaponBase.Type);
    }

    /// <summary>
    /// The rows fit a grade of one per beaten boss plus one for the milestone: none gives grade 0
    /// and _1, five give grade 5 and _6, five and the milestone grade 6 and _8, one and the
    /// milestone grade 2 and _3.
    /// </summary>
    [Theory]
    [InlineData(new int[0], false, "_1")]
    [InlineData(new[] { 0, 1, 2, 3, 4 }, false, "_6")]
    [InlineData(new[] { 0, 1, 2, 3, 4 }, true, "_8")]
    [InlineData(new[] { 2 }, true, "_3")]
    public void The_roll_draws_from_the_grade_of_bosses_and_the_milestone(int[] bosses, bool left, string suffix)
    {
        using var d = Death.At(ChanceScene.Name, 1, () =>
        {
            foreach (var b in bosses) SettingsStore.Current.SetInt("bosCode" + b, 1);
            if (left) SettingsStore.Current.SetInt("left", 114514);
        });
        // The draws are left random here: kind and bonus may differ from frame to frame, but the
        // ending of the name must hold for all forty rolls.
        for (int i = 0; i < 40; i++)
        {
            d.Game.RunFrames(1);
            Assert.EndsWith(suffix, d.Game.Label("wepText").text);
        }
    }

    [Fact]
    public void The_roll_changes_every_frame_and_shows_the_weapon_in_its_colours()
    {
        using var d = Death.At(ChanceScene.Name, 1);
        var g = d.Gacha;
        var seen = new HashSet<string>();
        for (int i = 0; i < 20; i++)
        {
            // Sets the four draws for this frame's roll. i % 10 runs through all rarities, 991
            // keeps to the top bonus pool, and i * 37 spreads over the kinds: 37 is an axe, 111 a
            // sword and 222 a dagger.
            d.Game.Host.Random.Script(i % 10, 991, i % 3, (i * 37) % 300);
            d.Game.RunFrames(1);
            var w = g.weapon!;
            seen.Add(WeaponManager.getWeaponName(w));
            Assert.Equal(WeaponManager.getWeaponName(w), g.wepText.text);
            var (label, colour, frame) = w.rarelity switch
            {
                Rarelity.legendary => ("レジェンド", new Color(1, 0.75f, 0), "Sprites/frame_legendary"),
                Rarelity.epic => ("エピック", new Color(0.6f, 0, 1), "Sprites/frame_epic"),
                _ => ("レア", new Color(0, 0, 1), "Sprites/frame_rare"),
            };
            Assert.Equal(label, g.wepRarelityText.text);
            Assert.Equal(frame, g.wepFrame!.sprite);
            Assert.Equal(colour, g.wepText.color);
            Assert.Equal(colour, g.wepRarelityText.color);
            Assert.Equal(Nokra.Game.Palette.RarityEdge(colour), g.wepText.outlineColor);   // blue on the dark card needs its pale edge
            var atk = WeaponManager.getWeaponBasicAtk(w);
            var max = WeaponManager.getWeaponMaxDamageForWeaponPanel(w);
            // The range is worked out again from the weapon and turned into full-width characters
            // as a whole, so the panel must agree with the weapon now held.
            Assert.Equal(Zenkaku.toZenkaku($"{atk} 〜 {max} ダメージ"), g.wepAtkText.text);
            var picture = w.weaponBase.Type switch { WeaponType.Axe => "Sprites/w_ax", WeaponType.Sword => "Sprites/w_sw", _ => "Sprites/w_dg" };
            Assert.Equal(picture, g.wepImage.sprite);
        }
        // Without this check a roll stuck on a few weapons would pass, since the checks above just
        // compare the panel with the current weapon.
        Assert.True(seen.Count > 5, string.Join(", ", seen));
        Assert.Equal(20, d.Game.Host.Clock.TargetFrameRate);
    }

    [Fact]
    public void Stopping_and_spinning_again_costs_a_ticket_and_an_empty_purse_says_boo()
    {
        using var d = Death.At(ChanceScene.Name, 3);
        var g = d.Gacha;
        // Level 3 leaves two tickets, because the first spin is already running and counts as
        // free.
        Assert.Equal(2, g.num);
        Assert.Equal("チケット：<color=#00FF00FF>２</color>", d.Game.Label("diceText").text);
        Assert.Equal(GachaManager.DiceSpinning, g.ButtonImage.sprite);
        Assert.DoesNotContain("この装備を獲得する", d.Captions);

        d.Game.TapNode("dice");
        var offered = WeaponManager.getWeaponName(g.weapon!);
        Assert.Equal(1, d.Played("dice2"));
        Assert.Contains("この装備を獲得する", d.Captions);
        Assert.Equal(GachaManager.DiceStopped, g.ButtonImage.sprite);
        // Thirty frames would bring thirty new weapons if the roll were still running.
        d.Game.RunFrames(30);
        Assert.Equal(offered, WeaponManager.getWeaponName(g.weapon!));   // stopped: the last weapon shown stays
        Assert.Equal(offered, g.wepText.text);

        // The ticket is taken when the spin starts, not when it stops, so the count is checked
        // between the two taps.
        for (int left = 1; left >= 0; left--)
        {
            d.Game.TapNode("dice");   // spin again, for a ticket
            Assert.Equal(left, g.num);
            Assert.True(g.isDicing);
            Assert.DoesNotContain("この装備を獲得する", d.Captions);
            Assert.Equal(GachaManager.DiceSpinning, g.ButtonImage.sprite);
            d.Game.TapNode("dice");   // and stop
        }
        Assert.Equal(2, d.Played("pad"));
        Assert.Equal("チケット：<color=#FF0000FF>０</color>", d.Game.Label("diceText").text);
        var last = WeaponManager.getWeaponName(g.weapon!);
        // With no ticket left the tap just sounds the refusal: the roll stays stopped, the count
        // does not go below zero and the last weapon can still be claimed.
        d.Game.TapNode("dice");
        Assert.Equal(1, d.Played("boo"));
        Assert.False(g.isDicing);
        Assert.Equal(0, g.num);
        Assert.Equal(last, g.wepText.text);
        Assert.Contains("この装備を獲得する", d.Captions);
    }

    [Fact]
    public void A_tap_on_the_dice_before_the_first_roll_is_shown_stops_nothing()
    {
        // Death.At is not used here, as it already runs the frame that shows the first roll.
        using var content = new EndgameContent();
        using var game = TestGame.Start(scene: ChanceScene.Name, content: content.Path);
        // Taps the node directly before any frame has run, so the tap comes while there is no
        // weapon yet. The roll must go on, or the player would be stopped with nothing to claim.
        game.Host.Tap(game.World.FindIncludingInactive("dice")!);
        game.RunFrames(1);
        var g = game.World.FindObjectOfType<GachaManager>()!;
        Assert.True(g.isDicing);
        Assert.NotNull(g.weapon);
        game.TapNode("dice");
        Assert.False(g.isDicing);
    }

    [Fact]
    public void A_character_of_level_one_gets_the_free_spin_only()
    {
        using var d = Death.At(ChanceScene.Name, 1);
        Assert.Equal("チケット：<color=#FF0000FF>０</color>", d.Game.Label("diceText").text);
        d.Game.TapNode("dice");
        // The first tap stopped the free spin; this one asks for another and is refused.
        d.Game.TapNode("dice");
        Assert.Equal(1, d.Played("boo"));
        Assert.False(d.Gacha.isDicing);
    }

    [Fact]
    public void The_claimed_weapon_is_worn_by_the_next_character()
    {
        using var d = Death.At(ChanceScene.Name, 2);
        d.Game.RunFrames(5);
        d.Game.TapNode("dice");
        // Kept before the claim, to compare it with the stored weapon now and with the next
        // character's weapon after the new start.
        var offered = d.Gacha.weapon!;
        d.Game.Tap("この装備を獲得する");
        Assert.Equal(1, d.Played("equip"));
        Assert.False(d.Game.World.FindIncludingInactive("MainPanel")!.ActiveSelf);
        Assert.True(d.Game.Node("ThanksPanel").ActiveSelf);
        // Compared as JSON, so every stored field has to match and not just the name.
        Assert.Equal(Nokra.Game.Core.RecordJson.ToJson(offered), Nokra.Game.Core.RecordJson.ToJson(Player.Weapon));   // stored at once

        d.Game.Tap("タイトルへ");
        d.Game.RunSeconds(0.4);
        Assert.Equal(ChanceScene.Name, d.Game.World.ActiveScene);
        // Together with the 0.4 seconds above, the fade has to end within about 0.7 seconds of the
        // tap.
        d.RunUntilScene("Title", 0.3);
        d.NewLife();
        Assert.Equal("目覚めの朝。", d.Game.World.FindObjectOfType<Nokra.Game.Adventure.GameManager>()!.textWindowManager.textController.getText());
        Assert.Equal(WeaponManager.getWeaponName(offered), WeaponManager.getWeaponName(Player.Weapon));
        Assert.Equal(offered.rarelity, Player.Weapon.rarelity);
        Assert.True(Player.IsAlive);
    }

    [Fact]
    public void Leaving_through_the_confirmation_leaves_the_next_character_bare_handed()
    {
        using var d = Death.At(ChanceScene.Name, 4);
        d.Game.TapNode("dice");
        d.Game.Tap("やめる");
        Assert.Equal(1, d.Played("paper"));
        Assert.True(d.Game.Node("CancelPanel").ActiveSelf);
        // Find passes over hidden nodes, so the dice cannot be tapped behind the confirmation;
        // FindIncludingInactive, used below, sees them too.
        Assert.Null(d.Game.World.Find("dice"));
        d.Game.Tap("いいえ");
        Assert.Equal(2, d.Played("paper"));
        Assert.False(d.Game.World.FindIncludingInactive("CancelPanel")!.ActiveSelf);
        // Saying no costs nothing: the weapon offered before is still there to claim.
        Assert.Contains("この装備を獲得する", d.Captions);

        d.Game.Tap("やめる");
        d.Game.Tap("はい");
        Assert.Equal(1, d.Played("tap"));
        d.RunUntilScene("Title", 0.7);
        // The whole way, from the start of the game to the title, took under 1.5 seconds, so
        // leaving has a short fade and not the two seconds of the game-over screen.
        Assert.True(d.Game.Host.Clock.Time < 1.5);
        d.NewLife();
        Assert.Equal("素手", Player.Weapon.weaponBase.Name);
    }

    /// <summary>
    /// A null weapon stands for the one offered, whose name is known only once the roll has
    /// stopped.
    /// </summary>
    [Theory]
    [InlineData(false, "素手")]
    [InlineData(true, null)]
    public void A_kill_in_the_gacha_before_or_after_the_claim(bool claimed, string? weapon)
    {
        using var d = Death.At(ChanceScene.Name, 3);
        d.Game.TapNode("dice");
        var offered = WeaponManager.getWeaponName(d.Gacha.weapon!);
        if (claimed) d.Game.Tap("この装備を獲得する");
        // killed: no notification; the next start is the title of a dead character, and the tickets are gone
        d.Game.Relaunch();
        Assert.Equal("Title", d.Game.World.ActiveScene);
        // The recorder is attached again after the relaunch, so sounds of the new run go to it as
        // well.
        d.Game.Host.Audio = d.Audio;
        d.NewLife();
        Assert.Equal(weapon ?? offered, WeaponManager.getWeaponName(Player.Weapon));
    }

    [Fact]
    public void A_missing_template_is_logged_and_the_roll_goes_on()
    {
        // The folder holds just the bare hands, so every roll misses its template. The gacha has
        // to carry on with a placeholder weapon instead of throwing.
        using var d = Death.At(ChanceScene.Name, 1, withTemplates: false);
        d.Game.RunFrames(3);
        Assert.True(d.Game.LogContains("No weapon template _RpgElement/Weapon/"));
        d.Game.TapNode("dice");
        // The placeholder's name ends in a full-width question mark; the range takes its last
        // character as a string.
        Assert.Equal("？", d.Gacha.weapon!.weaponBase.Name[^1..]);
    }
}
