/*
 * Plays the title screen and the help pages frame by frame and checks what is shown, saved and
 * logged. The title tests start a TestGame without a scene, prepare its save data and settings,
 * and only then start the title, which reads them as it starts; taps and RunFrames or RunSeconds
 * carry it on from there. Two stored things steer the title: the launch count decides on the
 * first-launch gift and the review button, and the saved character decides between a new game and
 * continuing. The tutorial tests mostly use a bare GameHost and check that one help page replaces
 * another.
 */
using System.Text.Json;
using Nokra.Engine.Host;
using Nokra.Engine.Scene;
using Nokra.Game.Core;
using Nokra.Game.Title;
using Xunit;

namespace Nokra.Tests.Title;

/// <summary>
/// Times are tested from both sides: a check shortly before the limit and one shortly after it.
/// Changing a fade or a delay in the title therefore means changing both numbers of the pair.
/// </summary>
public class TitleTests
{
    /// <summary>
    /// System.Text.Json skips public fields unless told otherwise; without this option weapon data
    /// held in fields would silently stay at its default values.
    /// </summary>
    private static readonly JsonSerializerOptions Json = new() { IncludeFields = true };

    /// <summary>The title screen, started and run for one frame.</summary>
    private static TestGame StartTitle(Action<TestGame>? before = null, string? dataDir = null)
    {
        // No scene runs yet, so the before action can still change the save and the settings that
        // the title will read. The single frame at the end lets the title do its set-up, including
        // raising the launch count.
        var game = TestGame.Start(scene: null, dataDir: dataDir);
        before?.Invoke(game);
        game.Host.StartScene(TitleScene.Name);
        game.RunFrames(1);
        return game;
    }

    /// <summary>The title scene starts again (as it does after a death or the ending).</summary>
    private static void StartAgain(TestGame game)
    {
        // The save, the settings and the log are those of the running game, so the launch count
        // goes up by one more, unlike with a fresh TestGame.
        game.Host.StartScene(TitleScene.Name);
        game.RunFrames(1);
    }

    /// <summary>
    /// Writes the three saved values that make the title treat the character as living: 25 of 30
    /// hit points and a CON of 8. It has to run before the title starts, which is why the tests
    /// pass it to StartTitle.
    /// </summary>
    private static void MakeAlive(TestGame game)
    {
        game.Save.Save(30, "MaxHp");
        game.Save.Save(8, "CON");
        game.Save.Save(25, "CurrentHp");
    }

    /// <summary>
    /// Find passes over hidden nodes, so false means either hidden or not there at all. The review
    /// panel, for example, counts as not shown after its cancel button although it is reused later.
    /// </summary>
    private static bool Shown(TestGame game, string name) => game.World.Find(name) != null;

    [Fact]
    public void A_tap_in_the_very_first_title_frame_opens_the_menu_the_title_has_set_up()
    {
        using var game = TestGame.Start(scene: null);
        game.Host.StartScene(TitleScene.Name);
        // The tap waits in the host until the first frame, where it meets the title's own set-up.
        // If the set-up came second, it would hide the menu that the tap has just opened.
        game.Host.Tap(new System.Numerics.Vector2(270, 600));   // before the title's first frame has run
        game.RunFrames(3);
        Assert.True(Shown(game, "btn_newGame"), "the tap that opened the menu must leave it open");
        Assert.False(Shown(game, "tapStart"));
    }

    [Fact]
    public void The_app_opens_on_the_title()
    {
        using var game = TestGame.Start(scene: null);
        Assert.Equal("Title", Nokra.Game.GameApp.FirstScene(game.Host));
    }

    /// <summary>
    /// Slot A is filled only when the launch count starts at zero or below. The second half puts
    /// another weapon there and starts the title again, so a gift given twice would overwrite it
    /// and be noticed.
    /// </summary>
    [Fact]
    public void First_launch_gives_the_legendary_gift_in_slot_A_and_later_launches_leave_the_slot_alone()
    {
        using var game = StartTitle();
        Assert.True(game.LogContains("初回起動です"));
        Assert.Equal(1, game.Settings.GetInt(TitleManager.RunTimesKey));
        var gift = JsonSerializer.Deserialize<Weapon>(game.Save.Load<string>("WStorageA"), Json)!;
        Assert.Equal("月影ダガー", gift.weaponBase.Name);
        Assert.Equal(WeaponType.Dagger, gift.weaponBase.Type);
        Assert.Equal(7, gift.weaponBase.BaseAtk);
        Assert.Equal(500, gift.weaponBase.MaxPowerGage);
        Assert.Equal(Rarelity.legendary, gift.rarelity);
        Assert.Equal(WeaponBonus.疾風の, gift.Bonus);

        // the player moved something else into slot A
        const string other = """{"weaponBase":{"Name":"錆びた剣","Type":2,"BaseAtk":3,"RandomAtk":1,"MaxPowerGage":900,"BuyValue":1,"SellValue":1},"rarelity":0,"Bonus":0}""";
        game.Save.Save(other, "WStorageA");
        // Counted before the second start: one line now and still one afterwards means that the
        // second start did not log a first launch.
        int firstLines = game.Host.LogLines.Count(l => l.text == "初回起動です");
        StartAgain(game);
        Assert.Equal(1, firstLines);
        Assert.Equal(1, game.Host.LogLines.Count(l => l.text == "初回起動です"));
        Assert.Equal(2, game.Settings.GetInt(TitleManager.RunTimesKey));
        Assert.Equal(other, game.Save.Load<string>("WStorageA"));
    }

    [Fact]
    public void The_gift_and_the_launch_count_survive_a_relaunch_of_the_app()
    {
        using var game = StartTitle();
        var gift = game.Save.Load<string>("WStorageA");
        game.Host.Quit();
        // StartTitle was launch 1, so the loop begins at 2. Launches 2 and 3 must hide the review
        // button and launch 4 must show it.
        for (int launch = 2; launch <= 4; launch++)
        {
            game.Relaunch();
            game.RunFrames(1);
            Assert.Equal(TitleScene.Name, game.World.ActiveScene);
            Assert.Equal(launch, game.Settings.GetInt(TitleManager.RunTimesKey));
            Assert.Equal(gift, game.Save.Load<string>("WStorageA"));
            // The first launch did write this line, so the check relies on a relaunched game
            // beginning with an empty log.
            Assert.False(game.LogContains("初回起動です"));
            game.TapNode("tapStart");
            Assert.Equal(launch >= 4, Shown(game, "_reviewButton"));
        }
    }

    [Fact]
    public void Without_the_gift_template_the_first_launch_is_logged_and_slot_A_left_alone()
    {
        using var content = new TempDir();
        // The weapon folder exists but is empty, so the template itself is what cannot be found.
        // The missing file costs the player only the gift: the count still reaches 1 and the menu
        // still opens.
        Directory.CreateDirectory(Path.Combine(content.Path, "_RpgElement", "Weapon"));
        using var game = TestGame.Start(scene: null, content: content.Path);
        game.Host.StartScene(TitleScene.Name);
        game.RunFrames(1);
        Assert.True(game.LogContains("初回起動です"));
        Assert.True(game.LogContains("First-launch gift: the weapon template _RpgElement/Weapon/DG_2 is missing"));
        Assert.False(game.Save.Exists("WStorageA"));
        Assert.Equal(1, game.Settings.GetInt(TitleManager.RunTimesKey));
        game.TapNode("tapStart");
        Assert.True(Shown(game, "btn_newGame"));
    }

    [Fact]
    public void A_launch_count_of_zero_or_less_counts_as_a_first_launch_and_replaces_slot_A()
    {
        using var game = StartTitle(g =>
        {
            // The count is raised by one and not reset, so −4 becomes −3. As it began below 1, the
            // start is treated as the first one and the stick in slot A gives way to the dagger.
            g.Settings.SetInt(TitleManager.RunTimesKey, -4);
            g.Save.Save("""{"weaponBase":{"Name":"棒","Type":2,"BaseAtk":1,"RandomAtk":1,"MaxPowerGage":900,"BuyValue":1,"SellValue":1},"rarelity":0,"Bonus":0}""", "WStorageA");
        });
        Assert.True(game.LogContains("初回起動です"));
        Assert.Equal(-3, game.Settings.GetInt(TitleManager.RunTimesKey));
        var gift = JsonSerializer.Deserialize<Weapon>(game.Save.Load<string>("WStorageA"), Json)!;
        Assert.Equal(("月影ダガー", Rarelity.legendary), (gift.weaponBase.Name, gift.rarelity));
    }

    [Fact]
    public void The_review_button_appears_from_the_fourth_start_on()
    {
        using var game = StartTitle();
        var seen = new List<bool>();
        for (int start = 1; start <= 6; start++)
        {
            // Start 1 is the one StartTitle made. Each start of the title scene counts, not just
            // each launch of the app, so six starts in one session give counts 1 to 6.
            if (start > 1) StartAgain(game);
            Assert.Equal(start, game.Settings.GetInt(TitleManager.RunTimesKey));
            Assert.False(Shown(game, "_reviewButton"));
            game.TapNode("tapStart");
            seen.Add(Shown(game, "_reviewButton"));
        }
        Assert.Equal(new[] { false, false, false, true, true, true }, seen);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_menu_buttons_stack_without_gaps(bool alive)
    {
        // The title raises the 5 to 6, well past the fourth start, so the review button is in both
        // menus. A living character then has three buttons (continue, delete, review), any other
        // player two (new game, review).
        using var game = StartTitle(g => { g.Settings.SetInt(TitleManager.RunTimesKey, 5); if (alive) MakeAlive(g); });
        game.TapNode("tapStart");
        game.RunFrames(1);
        // The names stand in their order from top to bottom, and those not shown drop out, so
        // neighbours in the list are neighbours on the screen.
        var shown = new[] { "btn_Continue", "btn_newGame", "btn_CharDelete", "_reviewButton" }
            .Select(n => game.World.Find(n)).Where(n => n != null).Select(n => n!.WorldBounds).ToList();
        Assert.Equal(alive ? 3 : 2, shown.Count);
        // Y grows downwards, so the top of one button minus the bottom of the one above is the
        // gap, which must stay 30 even where buttons are left out between them. The centre, 270,
        // is half of the 540 wide screen.
        for (int i = 1; i < shown.Count; i++)
            Assert.Equal(30, shown[i].min.Y - shown[i - 1].max.Y, 1);
        Assert.All(shown, b => Assert.Equal(270, (b.min.X + b.max.X) / 2, 1));
        Assert.All(shown, b => Assert.True(b.max.Y <= 960));
    }

    [Fact]
    public void The_first_tap_hides_the_tap_layer_and_shows_the_menu()
    {
        using var game = StartTitle();
        Assert.False(Shown(game, "mainPanel"));
        game.TapNode("tapStart");
        Assert.False(Shown(game, "tapStart"));
        Assert.True(Shown(game, "mainPanel"));
    }

    /// <summary>
    /// Each game has its own block, so the first is disposed before the second starts with another
    /// save.
    /// </summary>
    [Fact]
    public void The_menu_offers_continue_and_delete_to_a_living_character_and_new_game_otherwise()
    {
        using (var game = StartTitle())
        {
            game.TapNode("tapStart");
            Assert.True(Shown(game, "btn_newGame"));
            Assert.False(Shown(game, "btn_Continue"));
            Assert.False(Shown(game, "btn_CharDelete"));
        }
        using (var game = StartTitle(MakeAlive))
        {
            game.TapNode("tapStart");
            Assert.False(Shown(game, "btn_newGame"));
            Assert.True(Shown(game, "btn_Continue"));
            Assert.True(Shown(game, "btn_CharDelete"));
        }
    }

    [Fact]
    public void The_delete_confirmation_shows_its_confirm_button_only_after_three_seconds()
    {
        using var game = StartTitle(MakeAlive);
        game.TapNode("tapStart");
        game.TapNode("btn_CharDelete");
        Assert.True(Shown(game, "panel_CharDelete"));
        Assert.False(Shown(game, "mainPanel"));
        Assert.False(Shown(game, "btn_DeleteYes"));
        // 2.9 seconds is just short of the limit and the next 0.15 brings the total to 3.05, just
        // past it.
        game.RunSeconds(2.9);
        Assert.False(Shown(game, "btn_DeleteYes"));
        game.RunSeconds(0.15);
        Assert.True(Shown(game, "btn_DeleteYes"));
    }

    /// <summary>
    /// Measured from the first opening, the panel is cancelled at 1 second and reopened at 2. At
    /// 3.5 a timer left over from the first opening would have fired, but the second is only 1.5
    /// seconds old; 1.6 more bring it to 3.1.
    /// </summary>
    [Fact]
    public void A_reopened_confirmation_waits_its_own_three_seconds()
    {
        using var game = StartTitle(MakeAlive);
        game.TapNode("tapStart");
        game.TapNode("btn_CharDelete");
        game.RunSeconds(1);
        game.Tap("やめる");
        Assert.True(Shown(game, "mainPanel"));
        Assert.False(Shown(game, "panel_CharDelete"));
        game.RunSeconds(1);
        game.TapNode("btn_CharDelete");
        // the first opening's three seconds are over now; the second opening's are not
        game.RunSeconds(1.5);
        Assert.False(Shown(game, "btn_DeleteYes"));
        game.RunSeconds(1.6);
        Assert.True(Shown(game, "btn_DeleteYes"));
        Assert.True(Player.IsAlive);
    }

    /// <summary>
    /// Deleting ends the life but does not wipe the save: hit points go to 0, CON to 1 and the
    /// weapon entry disappears, while the gold of 120 stays. The menu is rebuilt at once, without
    /// starting the title again.
    /// </summary>
    [Fact]
    public void Confirming_the_delete_ends_the_life_and_offers_a_new_game()
    {
        using var game = StartTitle(g =>
        {
            MakeAlive(g);
            g.Save.Save("""{"weaponBase":{"Name":"剣","Type":2,"BaseAtk":5,"RandomAtk":2,"MaxPowerGage":900,"BuyValue":1,"SellValue":1},"rarelity":1,"Bonus":0}""", "wepowepo");
            g.Save.Save(120, "GOLD");
        });
        game.TapNode("tapStart");
        game.TapNode("btn_CharDelete");
        game.RunSeconds(3.1);
        game.TapNode("btn_DeleteYes");
        Assert.True(game.LogContains("CharDelete"));
        Assert.False(Player.IsAlive);
        Assert.Equal(0, game.Save.Load<int>("CurrentHp"));
        Assert.Equal(1, game.Save.Load<int>("CON"));
        Assert.False(game.Save.Exists("wepowepo"));
        Assert.Equal(120, game.Save.Load<int>("GOLD"));
        Assert.False(Shown(game, "panel_CharDelete"));
        Assert.True(Shown(game, "btn_newGame"));
        Assert.False(Shown(game, "btn_Continue"));
        Assert.False(Shown(game, "btn_CharDelete"));
    }

    [Fact]
    public void New_game_fades_to_creation_over_two_and_a_half_seconds()
    {
        using var game = StartTitle();
        // The title sets its own frame rate with VSync off; the game scene later asks for 20.
        Assert.Equal(30, game.Host.Clock.TargetFrameRate);
        Assert.False(game.Host.Clock.VSync);
        game.TapNode("tapStart");
        game.TapNode("btn_newGame");
        game.TapNode("btn_newGame"); // a second tap during the fade changes nothing
        // 2.4 seconds is still inside the fade and 2.7 is past its end, so the scene must change
        // between the two checks.
        game.RunSeconds(2.4);
        Assert.Equal("Title", game.World.ActiveScene);
        game.RunSeconds(0.3);
        Assert.Equal("Make", game.World.ActiveScene);
    }

    [Fact]
    public void Continue_fades_to_the_game_over_two_seconds()
    {
        using var game = StartTitle(MakeAlive);
        game.TapNode("tapStart");
        game.TapNode("btn_Continue");
        // 1.9 seconds is just before the two-second change, and the 0.2 after the refused tap
        // carries the game over it.
        game.RunSeconds(1.9);
        Assert.Equal("Title", game.World.ActiveScene);
        // the fade has begun: the menu no longer answers, so the character cannot be deleted now
        game.TapNode("btn_CharDelete");
        Assert.False(Shown(game, "panel_CharDelete"));
        game.RunSeconds(0.2);
        Assert.Equal("Game", game.World.ActiveScene);
        Assert.True(Player.IsAlive);
    }

    [Fact]
    public void A_new_player_goes_from_the_title_through_creation_into_the_game()
    {
        using var game = StartTitle();
        game.TapNode("tapStart");
        game.Tap("はじめから");
        // Creation begins 2.5 seconds after the tap, so 2.6 is enough to reach it.
        game.RunSeconds(2.6);
        Assert.Equal("Make", game.World.ActiveScene);
        game.RunSeconds(2.6); // the fade lifts
        game.TapRaw("無職");    // already the chosen job: its button takes no tap
        game.Tap("この職業に決める");
        // The dice need some frames to roll before the button stops them; the departure button is
        // tapped only after that.
        game.RunFrames(5);
        game.TapNode("DiceButton");
        game.Tap("この能力で旅立つ");
        // The character is saved as living and the play count raised when the departure button is
        // tapped, before the fade to the game has run.
        Assert.True(Player.IsAlive);
        Assert.Equal(1, game.Settings.GetInt("PlyCnt"));
        game.RunSeconds(2.1);
        Assert.Equal("Game", game.World.ActiveScene);
        Assert.Equal(20, game.Host.Clock.TargetFrameRate);
        game.RunSeconds(4);
        Assert.NotEqual("", game.Label("mainText").text.Trim()); // the story's opening is on the screen

        // the next start of the title offers to go on with this character
        game.Host.StartScene(TitleScene.Name);
        game.RunFrames(1);
        game.TapNode("tapStart");
        Assert.True(Shown(game, "btn_Continue"));
        Assert.False(Shown(game, "btn_newGame"));
    }

    [Fact]
    public void The_review_panel_opens_the_store_page_and_closes()
    {
        // The title raises the 3 to 4, the lowest count at which the review button appears.
        using var game = StartTitle(g => g.Settings.SetInt(TitleManager.RunTimesKey, 3));
        var opener = new RecordingUrlOpener();
        game.Host.UrlOpener = opener;
        game.TapNode("tapStart");
        game.TapNode("_reviewButton");
        Assert.True(Shown(game, "_reviewPanel"));
        Assert.Empty(opener.Opened); // no in-app review on the desktop: the panel asks first
        game.TapNode("btn_ReviewGo");
        // a desktop opens the game's own page: it cannot open a phone store's address
        Assert.Equal(new[] { Nokra.Game.Ads.StoreSettings.DesktopPageAddress }, opener.Opened);
        game.TapNode("btn_ReviewCancel");
        Assert.False(Shown(game, "_reviewPanel"));
    }

    [Fact]
    public void The_back_key_closes_the_delete_and_the_review_panels()
    {
        using var game = StartTitle(g => { g.Settings.SetInt(TitleManager.RunTimesKey, 3); MakeAlive(g); });
        game.TapNode("tapStart");
        game.TapNode("btn_CharDelete");
        Assert.True(Shown(game, "panel_CharDelete"));
        // A pressed key is handled in the next frame, so each press is followed by one frame
        // before the panels are checked.
        game.Host.PressKey(Nokra.Engine.Host.Key.Escape);
        game.RunFrames(1);
        Assert.False(Shown(game, "panel_CharDelete"));
        Assert.True(Shown(game, "btn_Continue")); // as its cancel button: the menu is back, the character lives
        game.TapNode("_reviewButton");
        Assert.True(Shown(game, "_reviewPanel"));
        game.Host.PressKey(Nokra.Engine.Host.Key.Escape);
        game.RunFrames(1);
        Assert.False(Shown(game, "_reviewPanel"));
        game.Host.PressKey(Nokra.Engine.Host.Key.Escape); // nothing open: nothing happens
        game.RunFrames(1);
        Assert.True(Shown(game, "btn_Continue"));
    }

    [Fact]
    public void A_page_that_cannot_be_opened_is_said_on_the_review_panel_and_the_next_visit_asks_again()
    {
        using var game = StartTitle(g => g.Settings.SetInt(TitleManager.RunTimesKey, 3));
        // This opener answers that it could not open the address, which is what makes the panel
        // change its text.
        var opener = new RecordingUrlOpener { Refuses = true };
        game.Host.UrlOpener = opener;
        game.TapNode("tapStart");
        game.TapNode("_reviewButton");
        // The label is fetched once and kept. The panel is hidden and shown again, not rebuilt, so
        // the same object shows whether the question has been put back.
        var text = game.World.Find("_reviewPanel")!.Find("card")!.Find("text")!.Get<Nokra.Engine.Ui.Label>()!;
        var ask = text.text;
        game.TapNode("btn_ReviewGo");
        Assert.True(Shown(game, "_reviewPanel"));
        Assert.Equal("ストアのページを開けませんでした。", text.text);
        game.TapNode("btn_ReviewCancel");
        game.TapNode("_reviewButton");
        Assert.Equal(ask, text.text);
    }

    /// <summary>
    /// The logo gains 0.01 of alpha each frame. StartTitle has already run one frame, so ten more
    /// make 11 steps, or 0.11, while the sky, measured from skyStart, has gained 0.10.
    /// </summary>
    [Fact]
    public void The_logo_fades_in_and_the_tap_line_pulses_with_the_sky()
    {
        using var game = StartTitle();
        var tm = game.World.FindObjectOfType<TitleManager>()!;
        float skyStart = tm.sky.color.a;
        game.RunFrames(10);
        Assert.Equal(0.11f, tm.logo.color.a, 3);
        Assert.Equal(skyStart + 0.10f, tm.sky.color.a, 3);
        Assert.Equal(tm.sky.color.a + 0.012f, tm.txt_tapstart.color.a, 3);
        // With both alphas set to 0, only red, green and blue are compared: the tap line takes the
        // colour of the sky.
        Assert.Equal(tm.sky.color with { a = 0 }, tm.txt_tapstart.color with { a = 0 });
        // rising to above 0.9, then falling twice as fast to below 0.08, then rising again
        var alphas = new List<float>();
        // At 0.01 a frame the rise takes about 90 frames at most, and the fall at 0.02 about 42,
        // so 200 frames contain a full peak and a full trough.
        for (int i = 0; i < 200; i++) { game.RunFrames(1); alphas.Add(tm.sky.color.a); }
        Assert.InRange(alphas.Max(), 0.9f, 0.93f);
        Assert.InRange(alphas.Min(), 0.05f, 0.08f);
        int top = alphas.IndexOf(alphas.Max());
        // One frame after the peak the alpha is 0.02 lower, twice the step of the rise.
        Assert.Equal(alphas[top] - 0.02f, alphas[top + 1], 3);
        // By now the logo has had over 300 frames, far more than the 100 it needs, so a value near
        // 1 shows that it stops there; the 30 further frames show that it neither overshoots nor
        // falls back.
        game.RunFrames(100);
        Assert.InRange(tm.logo.color.a, 0.99f, 1.0f);
        game.RunFrames(30);
        Assert.InRange(tm.logo.color.a, 0.99f, 1.0f);
    }

    [Fact]
    public void The_sky_drifts_sideways_while_it_rises_and_always_covers_the_screen()
    {
        using var game = StartTitle();
        var tm = game.World.FindObjectOfType<TitleManager>()!;
        var start = tm.sky.Node.Position;
        // The sky is moved and must still reach past all four edges of the 540 by 960 screen, or a
        // bare strip would show. It is checked at the start, in the middle and at the end of the
        // moves.
        void Covers()
        {
            var b = tm.sky.Node.WorldBounds;
            Assert.True(b.min.X <= 0 && b.min.Y <= 0 && b.max.X >= 540 && b.max.Y >= 960, $"sky at {b.min} … {b.max}");
        }
        Covers();
        // Halfway through the first 150 seconds the sky has covered more than 100 of its 200 units
        // to the left.
        game.RunSeconds(75);
        Covers();
        Assert.True(tm.sky.Node.Position.X < start.X - 100);
        game.RunSeconds(75.1);
        Covers();
        Assert.Equal(start.X - 200, tm.sky.Node.Position.X, 1); // the first move's "x" −2
        // During these 180 seconds only Y changes further; X stays where the first move left it.
        game.RunSeconds(180);
        Covers();
        Assert.Equal(start.X - 200, tm.sky.Node.Position.X, 1);
        Assert.Equal(-300, tm.sky.Node.Position.Y, 1);          // the second move's "y" 3
    }

    [Fact]
    public void The_landscape_moves_and_grows_from_its_foot()
    {
        using var game = StartTitle();
        var tm = game.World.FindObjectOfType<TitleManager>()!;
        // The lower edge of the tree, since Y grows downwards. The tree becomes 1.55 times as wide
        // and 1.65 times as high, and an equal edge afterwards shows that it grows upwards from
        // its foot instead of from its centre.
        var treeFoot = tm.tree.WorldBounds.max.Y;
        game.RunSeconds(25.1);
        Assert.Equal(1.55f, tm.tree.Scale.X, 3);
        Assert.Equal(1.65f, tm.tree.Scale.Y, 3);
        Assert.Equal(1.35f, tm.dokutsu.Scale.X, 3);
        Assert.Equal(1.05f, tm.ground1.Scale.X, 3);
        Assert.Equal(treeFoot, tm.tree.WorldBounds.max.Y, 1);
    }
}

public class TutorialTests
{
    /// <summary>
    /// Gives a host with the first help page already open in a layer of the name the panel looks
    /// for. The step lets the page come into being. The caller owns the host and has to dispose it.
    /// </summary>
    private static (EngineHostForTutorial host, Node helper) Open()
    {
        var h = new EngineHostForTutorial();
        var layer = h.Host.World.CreateRoot(TutorialPanel.HelperPanelName);
        layer.Place(0, 0, 540, 960);
        TutorialPanel.Open(layer);
        h.Host.Step();
        return (h, layer);
    }

    /// <summary>
    /// A closed page can still be among the children for a while after it is destroyed, so such
    /// nodes are left out.
    /// </summary>
    private static string[] Pages(Node helper) => helper.Children.Where(c => !c.IsDestroyed).Select(c => c.Name).ToArray();

    /// <summary>
    /// 0 goes to the next page, 1 back, 2 to the first page and 3 closes; 7 and −1 change nothing.
    /// For { 0, 0, 1 } the pages are 1, 2, 3 and then 2 again.
    /// </summary>
    [Theory]
    [InlineData(new int[0], new[] { "Tutorial1" })]
    [InlineData(new[] { 0 }, new[] { "Tutorial2" })]
    [InlineData(new[] { 0, 0, 0 }, new[] { "Tutorial4" })]
    [InlineData(new[] { 0, 0, 1 }, new[] { "Tutorial2" })]
    [InlineData(new[] { 0, 0, 2 }, new[] { "Tutorial1" })]
    [InlineData(new[] { 3 }, new string[0])]
    [InlineData(new[] { 0, 3 }, new string[0])]
    [InlineData(new[] { 7 }, new[] { "Tutorial1" })]
    [InlineData(new[] { 0, -1 }, new[] { "Tutorial2" })]
    [InlineData(new[] { 1 }, new[] { "Tutorial1" })]       // the first page has no page before it
    [InlineData(new[] { 0, 0, 0, 0 }, new[] { "Tutorial4" })] // nor the last one a page after it
    public void Page_buttons_chain_the_pages(int[] pushes, string[] expected)
    {
        var (h, helper) = Open();
        using var _ = h;
        foreach (var i in pushes)
        {
            // Single also checks that exactly one page is open before each push. For the same
            // reason a 3 can only be the last push of a row: after it there is no page left to
            // push on.
            var page = helper.Children.Single(c => !c.IsDestroyed).Get<TutorialPanel>()!;
            Assert.Same(helper, page.PARENT);
            page.pushButton(i);
            h.Host.Step();
        }
        Assert.Equal(expected, Pages(helper));
    }

    [Fact]
    public void Every_page_has_its_text_and_the_buttons_that_lead_on()
    {
        var (h, helper) = Open();
        using var _ = h;
        var titles = new List<string>();
        // Walks the pages by tapping the real next button, so a button that is drawn but leads
        // nowhere fails here.
        for (int i = 0; i < TutorialPages.PageCount; i++)
        {
            var page = helper.Children.Single(c => !c.IsDestroyed);
            titles.Add(page.Find("title")!.Get<Nokra.Engine.Ui.Label>()!.text);
            Assert.True(page.Find("text")!.Get<Nokra.Engine.Ui.Label>()!.text.Length > 60);
            Assert.NotNull(page.Find("btn_close"));
            Assert.Equal(i > 0, page.Find("btn_back") != null);
            var next = page.Find("btn_next");
            // The first page has no back button and the last no next button, which is also what
            // ends the loop.
            Assert.Equal(i < TutorialPages.PageCount - 1, next != null);
            if (next == null) break;
            h.Host.Tap(next);
            h.Host.Step();
        }
        Assert.Equal(new[] { "【物語を読む】", "【行動を選ぶ】", "【戦う】", "【死と、その先へ】" }, titles);
    }

    [Fact]
    public void The_special_event_help_opens_the_first_page_in_the_game()
    {
        using var game = TestGame.Start(scene: "Game");
        game.RunFrames(2);
        // Goes the way a story event would, through the game's own help layer, and then taps the
        // buttons by their labels instead of calling pushButton.
        game.World.FindObjectOfType<Nokra.Game.Adventure.GameManager>()!.DoSpecialEvent("help");
        game.RunFrames(1);
        var helper = game.World.Find(TutorialPanel.HelperPanelName)!;
        Assert.Equal(new[] { "Tutorial1" }, Pages(helper));
        game.Tap("つぎへ");
        Assert.Equal(new[] { "Tutorial2" }, Pages(helper));
        game.Tap("とじる");
        Assert.Empty(Pages(helper));
    }

    [Fact]
    public void Without_a_help_layer_the_pages_open_where_the_first_one_is()
    {
        using var h = new EngineHostForTutorial();
        var elsewhere = h.Host.World.CreateRoot("somewhere");
        elsewhere.Place(0, 0, 540, 960);
        // With no node named helperPanel the page opens in the node it was given, and the log says
        // so.
        TutorialPanel.Open(elsewhere);
        h.Host.Step();
        Assert.True(h.Host.LogContains("there is no 'helperPanel'"));
        // The next page has to follow into the same node, so the fallback holds for the pages
        // after the first too.
        elsewhere.Children[0].Get<TutorialPanel>()!.pushButton(0);
        h.Host.Step();
        Assert.Equal(new[] { "Tutorial2" }, Pages(elsewhere));
    }
}

/// <summary>A bare host with the repository's content.</summary>
public sealed class EngineHostForTutorial : IDisposable
{
    /// <summary>
    /// Made before the constructor body runs, so its path is ready when the host is built.
    /// </summary>
    private readonly TempDir data = new();
    public EngineHostForTutorial()
    {
        // The fixed seed makes any random draw the same in every run.
        Host = new Nokra.Engine.Host.GameHost(new() { DataDir = data.Path, ContentRoot = Repo.Content, Seed = 3, EchoLog = false });
    }
    public Nokra.Engine.Host.GameHost Host { get; }
    /// <summary>
    /// The host uses the data folder, so it is closed before the folder is disposed.
    /// </summary>
    public void Dispose() { Host.Dispose(); data.Dispose(); }
}
