/*
 * Plays the character creation screen headless, from choosing or unlocking a job, through the
 * dice, to the start of a new life. Each test builds a Make, which prepares the saves, starts the
 * scene on a small content folder and records the sounds. The test then taps buttons or calls
 * MakeManager directly, and checks labels, sounds and stored values. Vip, Flag and Player are
 * static, so a test sets them only once its game exists, mostly in the action that runs before the
 * scene starts. Rolls come from a seeded or scripted random source, which keeps the results
 * repeatable.
 */
using Nokra.Engine.Scene;
using Nokra.Engine.Tweening;
using Nokra.Engine.Ui;
using Nokra.Game.Core;
using Nokra.Game.Title;
using Xunit;

namespace Nokra.Tests.Title;

public class MakeTests
{
    /// <summary>The creation screen over <see cref="MakeContent"/>, with its sounds recorded, after its first frame.</summary>
    private sealed class Make : IDisposable
    {
        private readonly MakeContent content = new();
        public readonly TestGame Game;
        public readonly RecordingAudio Audio = new();

        /// <summary>
        /// The before action runs when the stores exist but the scene does not, so the scene finds
        /// the balance, unlock marks and flags already in place when it starts.
        /// </summary>
        public Make(Action<TestGame>? before = null, int seed = 5)
        {
            Game = TestGame.Start(scene: null, content: content.Path, seed: seed);
            // Set before the scene starts, so sounds made while it is being built are counted too.
            // The recorder belongs to this host only: after a Relaunch the new host no longer
            // reports to it.
            Game.Host.Audio = Audio;
            before?.Invoke(Game);
            Game.Host.StartScene(MakeScene.Name);
            Game.RunFrames(1);
        }

        /// <summary>
        /// Looked up on each use instead of being kept, because a relaunch builds a new world with
        /// a new manager.
        /// </summary>
        public MakeManager Manager => Game.World.Find("Manager")!.Get<MakeManager>()!;
        public string Text(string node) => Game.Label(node).text;
        /// <summary>
        /// Find sees active nodes only, so false means hidden as well as absent.
        /// </summary>
        public bool Shown(string node) => Game.World.Find(node) != null;
        public int Value(string key) => Game.Save.Load<int>(key);

        /// <summary>
        /// The game goes first, since it runs over the content folder that is disposed after it.
        /// </summary>
        public void Dispose() { Game.Dispose(); content.Dispose(); }
    }

    /// <summary>
    /// The six numbers on screen in the order STR, INT, CON, DEX, POW, LUK. The tests read the
    /// saved keys in the same order, so the two arrays can be compared directly. A label that holds
    /// no number makes the parse throw.
    /// </summary>
    private static int[] Shown(Make m) =>
        new[] { "t_str", "t_int", "t_con", "t_dex", "t_pow", "t_luk" }.Select(n => int.Parse(m.Text(n))).ToArray();

    [Fact]
    public void The_scene_starts_on_the_job_panel_with_job_0_shown()
    {
        using var m = new Make();
        Assert.True(m.Shown("jobPanel"));
        Assert.False(m.Shown("statsPanel"));
        Assert.False(m.Shown("genderPanel"));
        Assert.Equal("【無職】", m.Text("JobName"));
        Assert.Equal("基本体力値 ＋２０", m.Text("JobHp"));
        Assert.Equal("スキル【守りに入る】", m.Text("JobSkill1"));
        Assert.True(m.Shown("EnterButton"));
        Assert.False(m.Shown("UnlockButton"));
        // The chosen job's own button takes no taps.
        Assert.False(m.Manager.job0.interactable);
        Assert.Equal(0, m.Audio.Count("tap")); // the quiet first showing
        // TestGame passes no frame rate to its host, so this value does not come from the test
        // setup.
        Assert.Equal(30, m.Game.Host.Clock.TargetFrameRate);
    }

    [Fact]
    public void Tapping_a_locked_job_shows_its_details_and_the_unlock_button()
    {
        using var m = new Make();
        m.Game.Tap("吟遊詩人");
        Assert.Equal(1, m.Manager._job);
        Assert.Equal("【吟遊詩人】", m.Text("JobName"));
        Assert.Equal("試しの職", m.Text("JobExplain"));
        Assert.Equal("二行目", m.Text("JobExplain2"));
        Assert.Equal("基本体力値 ＋２１", m.Text("JobHp"));
        Assert.Equal("スキル【ポップス】", m.Text("JobSkill1"));
        Assert.False(m.Shown("EnterButton"));
        Assert.True(m.Shown("UnlockButton"));
        Assert.Equal(1, m.Audio.Count("tap"));
        Assert.True(m.Manager.job0.interactable);
        // A job button has two faces, each with its own button: Abutton for an unlocked job and
        // Bbutton for a locked one. The chosen job's visible face is the one that is switched off.
        var b1 = m.Manager.jobButtons.Single(b => b.job == 1);
        Assert.False(b1.btnDisactive.interactable);
        Assert.Equal(MakeJobButton.TooDear, b1.CultaCost.color);
        Assert.Equal(MakeContent.Job1Cost.ToString(), b1.CultaCost.text);
    }

    /// <summary>
    /// The cases sit on the edge of the price: the exact sum leaves 0, one less is refused, and 30
    /// more leaves 30.
    /// </summary>
    [Theory]
    [InlineData(MakeContent.Job1Cost, true)]
    [InlineData(MakeContent.Job1Cost - 1, false)]
    [InlineData(MakeContent.Job1Cost + 30, true)]
    public void Unlocking_takes_exactly_the_price(int culta, bool unlocks)
    {
        // The balance is set before the scene starts, so the first frame already works with it.
        using var m = new Make(g => Vip.Culta = culta);
        m.Game.TapNode("job1");
        m.Game.Tap("Culta を払って解放する");
        if (unlocks)
        {
            Assert.Equal(culta - MakeContent.Job1Cost, Vip.Culta);
            Assert.Equal(MakeManager.UnlockMark, m.Value("Gj1HHD"));
            Assert.Equal(1, m.Audio.Count("unlock"));
            Assert.True(m.Shown("EnterButton"));
            Assert.False(m.Shown("UnlockButton"));
            var b1 = m.Manager.jobButtons.Single(b => b.job == 1);
            // The same button object turns from its locked to its open face at once, without the
            // scene being started again.
            Assert.True(b1.isActiveJob);
            Assert.True(b1.Abutton.ActiveSelf);
            Assert.False(b1.Bbutton.ActiveSelf);
            Assert.Equal("吟遊詩人", b1.JobName2.text);
            Assert.False(b1.btnActive.interactable); // still the chosen job
            Assert.Equal(0, m.Audio.Count("boo"));
        }
        else
        {
            // A refusal takes no Culta and writes no unlock key.
            Assert.Equal(culta, Vip.Culta);
            Assert.False(m.Game.Save.Exists("Gj1HHD"));
            Assert.Equal(1, m.Audio.Count("boo"));
            Assert.Equal(0, m.Audio.Count("unlock"));
            Assert.True(Tween.Count(m.Manager.cultaBack) > 0); // the counter shakes
            Assert.True(m.Shown("UnlockButton"));
            m.Game.RunSeconds(0.5);
            Assert.True(m.Shown("jobPanel"));
        }
    }

    [Fact]
    public void Every_price_colour_follows_the_balance_on_the_next_frame()
    {
        using var m = new Make(g => Vip.Culta = 11);
        var buttons = m.Manager.jobButtons;
        // Prices are read from the job templates themselves, so the check keeps working when the
        // content's prices change.
        var costs = buttons.ToDictionary(b => b.job, b => MakeManager.LoadJob(b.job)!.cultaCost);
        // A price equal to the balance counts as affordable: at 11 Culta a cost of 11 is
        // affordable and one of 12 is too dear.
        foreach (var b in buttons) Assert.Equal(costs[b.job] <= 11 ? MakeJobButton.Affordable : MakeJobButton.TooDear, b.CultaCost.color);
        // The balance is changed behind the screen's back, with no tap or call to the manager, so
        // the colours and counter must be refreshed by the frame itself.
        Vip.Culta = 1000;
        m.Game.RunFrames(1);
        Assert.All(buttons, b => Assert.Equal(MakeJobButton.Affordable, b.CultaCost.color));
        Assert.Equal("1000", m.Text("CultaText"));
        Vip.Culta = 0;
        m.Game.RunFrames(1);
        Assert.All(buttons, b => Assert.Equal(MakeJobButton.TooDear, b.CultaCost.color));
    }

    [Fact]
    public void Unlocked_jobs_show_their_open_face_and_go_straight_to_the_dice()
    {
        // A stored 13237 under "Gj", the job number and "HHD" marks the job as unlocked; other
        // tests here use the same value to skip the purchase.
        using var m = new Make(g => g.Save.Save(13237, "Gj3HHD"));
        var b3 = m.Manager.jobButtons.Single(b => b.job == 3);
        Assert.True(b3.Abutton.ActiveSelf);
        Assert.False(b3.Bbutton.ActiveSelf);
        m.Game.Tap("傭兵");
        Assert.True(m.Shown("EnterButton"));
        m.Game.Tap("この職業に決める");
        Assert.True(m.Shown("statsPanel"));
        Assert.False(m.Shown("jobPanel"));
    }

    [Fact]
    public void The_back_key_closes_the_help_sheet_on_top_then_goes_back_from_the_dice_to_the_jobs()
    {
        using var m = new Make();
        void Esc() { m.Game.Host.PressKey(Nokra.Engine.Host.Key.Escape); m.Game.RunFrames(1); }
        m.Game.Tap("この職業に決める");
        // The sheets are opened by direct calls because the first one could cover the button that
        // opens the second.
        m.Manager.createHelp(0);
        m.Manager.createHelp(1);
        var layer = m.Game.World.Find("PARENT")!;
        // Counts open sheets only, leaving out closed ones that may still be among the layer's
        // children.
        int Sheets() => layer.Children.Count(c => c.ActiveInHierarchy && !c.IsDestroyed);
        Assert.Equal(2, Sheets());
        Esc();
        Assert.Equal(1, Sheets());
        Assert.True(m.Shown("statsPanel"));
        Esc();
        Assert.Equal(0, Sheets());
        Assert.True(m.Shown("statsPanel"));
        // With no sheet left, the same key now acts on the panel beneath.
        Esc();
        Assert.True(m.Shown("jobPanel"));
        Assert.False(m.Shown("statsPanel"));
        Esc(); // the job list is the first screen: nothing more to close
        Assert.True(m.Shown("jobPanel"));
    }

    [Theory]
    [InlineData(Nokra.Engine.Host.Key.Digit2, "【吟遊詩人】")]
    [InlineData(Nokra.Engine.Host.Key.Digit1, "【無職】")]
    public void Digits_pick_the_jobs_on_the_job_list(Nokra.Engine.Host.Key digit, string shown)
    {
        // Job 1 has to be unlocked, or the button that confirms the choice would be missing after
        // Digit2. Digits count from 1 and jobs from 0, so Digit2 picks job 1.
        using var m = new Make(g => g.Save.Save(13237, "Gj1HHD"));
        // Job 0 is shown from the start; without this step the Digit1 case would pass even if the
        // key did nothing.
        if (digit == Nokra.Engine.Host.Key.Digit1) m.Game.TapNode("job1"); // away from job 0 first
        m.Game.Host.PressKey(digit);
        m.Game.RunFrames(1);
        Assert.Equal(shown, m.Text("JobName"));
        m.Game.Tap("この職業に決める");
        m.Game.Host.PressKey(Nokra.Engine.Host.Key.Digit3); // on the dice the digits pick nothing
        m.Game.RunFrames(1);
        Assert.True(m.Shown("statsPanel"));
    }

    [Fact]
    public void The_dice_roll_every_frame_with_their_sound_until_stopped_and_keep_the_numbers_shown()
    {
        using var m = new Make(g => g.Save.Save(13237, "Gj1HHD"));
        m.Game.TapNode("job1");
        // Baseline taken before the dice panel opens, so only sounds from there on are compared.
        int dice = m.Audio.Count("dice");
        m.Game.Tap("この職業に決める");
        Assert.False(m.Shown("StartButton"));
        var seen = new HashSet<string>();
        for (int i = 0; i < 10; i++) { m.Game.RunFrames(1); seen.Add(string.Join(",", Shown(m))); }
        // Ten frames may repeat a set of numbers by chance, so more than five different sets is
        // enough to show that they change.
        Assert.True(seen.Count > 5);
        // At least one sound per frame; the frame that delivers the tap may add its own, hence no
        // exact count.
        Assert.True(m.Audio.Count("dice") - dice >= 10);
        Assert.Equal(MakeManager.DiceRollingPicture, m.Manager.DiceButtonImage.sprite);

        m.Game.TapNode("DiceButton");
        Assert.Equal(MakeManager.DiceStoppedPicture, m.Manager.DiceButtonImage.sprite);
        Assert.Equal(1, m.Audio.Count("dice2"));
        // These are the numbers the player stopped on. They must survive 30 more frames and then
        // be the ones saved, with no last roll on the way.
        var kept = Shown(m);
        int dices = m.Audio.Count("dice");
        m.Game.RunFrames(30);
        Assert.Equal(kept, Shown(m));
        Assert.Equal(dices, m.Audio.Count("dice"));
        Assert.True(m.Shown("StartButton"));

        m.Game.Tap("この能力で旅立つ");
        // Read straight after the tap: the attributes are stored at once, while the change of
        // scene comes about two seconds later.
        Assert.Equal(kept, new[] { "STR", "INT", "CON", "DEX", "POW", "LUK" }.Select(m.Value).ToArray());
        Assert.Equal((int)Job.吟遊詩人, m.Value("JOB"));
    }

    [Fact]
    public void The_dice_button_restarts_a_stopped_roll()
    {
        using var m = new Make();
        m.Game.Tap("この職業に決める");
        // The first tap stops the dice and the second sets them rolling, so the start button,
        // offered while they lie still, is hidden again.
        m.Game.TapNode("DiceButton");
        m.Game.TapNode("DiceButton");
        Assert.True(m.Manager.isDicing);
        Assert.Equal(MakeManager.DiceRollingPicture, m.Manager.DiceButtonImage.sprite);
        Assert.Equal(1, m.Audio.Count("dice2")); // only stopping rattles
        m.Game.RunFrames(1);
        Assert.False(m.Shown("StartButton"));
    }

    /// <summary>
    /// An attribute is its bonus plus 3 plus three draws of 0 to 3, so it runs from bonus + 3 to
    /// bonus + 12. Job 0 has no bonuses and covers the plain range of 3 to 12.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, 0, 0, 0, 0)]
    [InlineData(1, MakeContent.Str, MakeContent.Int, MakeContent.Con, MakeContent.Dex, MakeContent.Pow, MakeContent.Luk)]
    public void Each_attribute_lies_between_its_bonus_plus_3_and_its_bonus_plus_12(int job, int str, int inte, int con, int dex, int pow, int luk)
    {
        using var m = new Make(g => g.Save.Save(13237, "Gj1HHD"), seed: 11 + job);
        m.Manager.TapJob(job, false);
        var bonus = new[] { str, inte, con, dex, pow, luk };
        var lows = new int[6]; var highs = new int[6];
        // Starting from the opposite extremes lets the first roll replace both values.
        Array.Fill(lows, int.MaxValue); Array.Fill(highs, int.MinValue);
        // Both ends must actually turn up. With even draws, three zeros or three threes come once
        // in 64 rolls, about 47 times in 3000, and the fixed seed makes the outcome the same on
        // each run.
        for (int i = 0; i < 3000; i++)
        {
            m.Manager.Roll();
            var v = new[] { m.Manager._str, m.Manager._int, m.Manager._con, m.Manager._dex, m.Manager._pow, m.Manager._luk };
            for (int k = 0; k < 6; k++) { lows[k] = Math.Min(lows[k], v[k]); highs[k] = Math.Max(highs[k], v[k]); }
        }
        Assert.Equal(bonus.Select(b => b + 3), lows);
        Assert.Equal(bonus.Select(b => b + 12), highs);
    }

    [Fact]
    public void A_roll_is_the_bonus_plus_three_plus_three_draws_of_0_to_3_in_attribute_order()
    {
        using var m = new Make(g => g.Save.Save(13237, "Gj1HHD"));
        m.Manager.TapJob(1, false);
        // STR, INT, CON, DEX, POW, LUK: three draws each
        m.Game.Host.Random.Script(0, 0, 0, 3, 3, 3, 1, 0, 0, 0, 2, 0, 3, 0, 1, 2, 2, 2);
        // Called directly, with no frame in between, so the 18 scripted draws all go to this one
        // roll.
        m.Manager.Roll();
        // INT draws 3, 3, 3 and gets 9 + 3 = 12 over its bonus; CON draws 1, 0, 0 and gets 4; POW
        // draws 3, 0, 1 and gets 7. The draws differ between attributes, so a changed drawing
        // order fails here.
        Assert.Equal(new[] { MakeContent.Str + 3, MakeContent.Int + 12, MakeContent.Con + 4, MakeContent.Dex + 5, MakeContent.Pow + 7, MakeContent.Luk + 9 },
            new[] { m.Manager._str, m.Manager._int, m.Manager._con, m.Manager._dex, m.Manager._pow, m.Manager._luk });
        Assert.Equal(0, m.Manager.DiceRandomValueFromJob(5));
        Assert.Equal((MakeContent.Str + 3).ToString(), m.Manager.t_str.text);
        Assert.Equal((MakeContent.Luk + 9).ToString(), m.Manager.t_luk.text);
    }

    [Fact]
    public void The_aside_shows_from_the_twentieth_tap_of_the_dice_button()
    {
        using var m = new Make();
        m.Game.Tap("この職業に決める");
        // Taps that stop the dice and taps that restart them both count, so nineteen taps are ten
        // stops and nine restarts.
        for (int i = 1; i <= 19; i++) m.Game.TapNode("DiceButton");
        Assert.False(m.Shown("angaiText"));
        m.Game.TapNode("DiceButton");
        Assert.True(m.Shown("angaiText"));
        // One tap more shows that the aside stays, rather than appearing on the twentieth tap
        // alone.
        m.Game.TapNode("DiceButton");
        Assert.True(m.Shown("angaiText"));
    }

    [Fact]
    public void Back_to_the_job_panel_sets_the_dice_rolling_again()
    {
        using var m = new Make();
        m.Game.Tap("この職業に決める");
        // The dice are stopped before going back; otherwise the roll found running on return would
        // prove nothing.
        m.Game.TapNode("DiceButton");
        Assert.False(m.Manager.isDicing);
        m.Game.Tap("◀ 職業選択へ");
        Assert.True(m.Shown("jobPanel"));
        Assert.False(m.Shown("statsPanel"));
        Assert.True(m.Manager.isDicing);
        m.Game.Tap("この職業に決める");
        var a = Shown(m);
        // The numbers must move again without a tap on the dice button.
        m.Game.RunFrames(3);
        Assert.False(m.Shown("StartButton"));
        Assert.NotEqual(a, Shown(m));
    }

    /// <summary>
    /// The sheet index has its own order, with DEX at 2 and CON at 3, unlike the order in which
    /// attributes are rolled. Indexes without a text, such as 4 and 9, give a general title and an
    /// empty body instead of failing.
    /// </summary>
    [Theory]
    [InlineData(0, "STR / strength", "【腕力】")]
    [InlineData(1, "INT / intelligence", "【知力】")]
    [InlineData(2, "DEX / dexterity", "【素早さ】")]
    [InlineData(3, "CON / constitution", "【体力】")]
    [InlineData(5, "EDU / education", "【練度・教養】")]
    [InlineData(6, "POW / power", "【意志の強さ・精神力】")]
    [InlineData(7, "LUK / luck", "【運】")]
    [InlineData(4, "ヘルプ", null)]
    [InlineData(9, "ヘルプ", null)]
    public void Help_sheets_explain_their_attribute(int index, string title, string? start)
    {
        using var m = new Make();
        // Only the difference counts, so a paper sound made earlier does not disturb the check.
        int paper = m.Audio.Count("paper");
        m.Manager.createHelp(index);
        m.Game.RunFrames(1);
        Assert.Equal(paper + 1, m.Audio.Count("paper"));
        var sheet = m.Game.World.Find("helpSheet")!;
        // Sheets hang under PARENT, the layer whose topmost sheet the back key closes.
        Assert.Same(m.Manager.PARENT, sheet.Parent);
        var h = sheet.Get<helper>()!;
        Assert.Equal(title, h.title.text);
        if (start == null) Assert.Equal("", h.txt.text);
        else Assert.StartsWith(start + "\n\n", h.txt.text);
        m.Game.Tap("閉じる");
        Assert.Null(m.Game.World.Find("helpSheet"));
    }

    [Fact]
    public void The_help_buttons_open_the_sheet_of_their_row()
    {
        using var m = new Make();
        m.Game.Tap("この職業に決める");
        // Ties each row's button to its sheet by title, so two buttons wired the wrong way round
        // are caught.
        foreach (var (key, title) in new[] { ("STR", "STR / strength"), ("CON", "CON / constitution"), ("DEX", "DEX / dexterity"), ("INT", "INT / intelligence"), ("POW", "POW / power"), ("LUK", "LUK / luck") })
        {
            m.Game.TapNode("help_" + key);
            Assert.Equal(title, m.Game.World.Find("helpSheet")!.Get<helper>()!.title.text);
            // Closed before the next one opens, because sheets share one node name and the lookup
            // could find the old one.
            m.Game.Tap("閉じる");
        }
    }

    [Theory]
    [InlineData(true, 0)]
    [InlineData(false, 1)]
    public void The_gender_buttons_store_the_gender_and_return_to_job_0(bool man, int stored)
    {
        using var m = new Make();
        // Moves away from job 0 first, so that the return to it can be seen.
        m.Manager.TapJob(2);
        // The panel starts hidden, and the test shows it directly instead of playing up to it.
        m.Manager.genderPanel.SetActive(true);
        m.Game.Tap(man ? "男性" : "女性");
        Assert.Equal(stored, m.Value("GENDER"));
        Assert.False(m.Shown("genderPanel"));
        Assert.True(m.Shown("jobPanel"));
        Assert.Equal(0, m.Manager._job);
        Assert.Equal("【無職】", m.Text("JobName"));
    }

    [Fact]
    public void Two_presses_of_start_make_one_new_life()
    {
        using var m = new Make();
        // Starting from 4 tells the outcomes apart: 5 is one new life, 6 would be two.
        m.Game.Settings.SetInt("PlyCnt", 4);
        m.Game.Tap("この職業に決める");
        m.Game.TapNode("DiceButton");
        m.Game.TapNode("StartButton");
        // Three frames are about a tenth of a second at 30 frames a second, so the creation scene
        // is still up for the second press.
        m.Game.RunFrames(3);
        // TapNode throws when the driver refuses a tap, so this press must be accepted and then
        // come to nothing in the game itself.
        m.Game.TapNode("StartButton");
        Assert.Equal(5, m.Game.Settings.GetInt("PlyCnt"));
        Assert.Equal(1, m.Audio.Count("make_go"));
    }

    [Fact]
    public void A_new_life_after_a_gacha_weapon_keeps_it_with_nothing_else_carried()
    {
        // Kept as text because the test compares the stored string as a whole: the weapon must
        // come through unchanged, not merely be present.
        const string gachaWeapon = """{"weaponBase":{"Name":"大斧","Type":3,"BaseAtk":20,"RandomAtk":5,"MaxPowerGage":1500,"BuyValue":1,"SellValue":1},"rarelity":2,"Bonus":8}""";
        using var m = new Make(g =>
        {
            // the last life: died (armour gone), then the gacha equipped a weapon
            g.Save.Save(0, "CurrentHp");
            // The equipped weapon sits under this key, apart from the carried items and from the
            // storage box filled below.
            g.Save.Save(gachaWeapon, "wepowepo");
            g.Save.Save(300, "GOLD");
            g.Save.Save(800, "EXP");
            g.Save.Save(7, "STAPO");
            g.Save.Save(40, "Mp");
            Flag.On("403");
            Flag.On("opening_end");
            g.Save.Save("""[{"id":"potion1","Name":"まんじゅう","Type":1,"BuyValue":1,"SellValue":1,"effectValue":30,"explainText":""}]""", "aitemu");
            g.Save.Save("[]", "uepon");
            g.Save.Save("[]", "ama");
            g.Save.Save("{}", SaveKeys.NowKey);          // the key the game scene keeps its screen under
            g.Save.Save(1, SaveKeys.CharaHiddenKey);    // and the two values it writes beside it
            g.Save.Save(0, SaveKeys.MusicLoopKey);
            g.Save.Save("""{"weaponBase":{"Name":"短剣","Type":1,"BaseAtk":3,"RandomAtk":2,"MaxPowerGage":500,"BuyValue":1,"SellValue":1},"rarelity":0,"Bonus":0}""", "WStorageB");
            // Job 2 must be unlocked for its confirm button to show; the mark is also one of the
            // things that must outlast the character.
            g.Save.Save(13237, "Gj2HHD");
            Vip.Culta = 9;
            g.Settings.SetInt("isCampTrue", 1);
        });
        m.Manager.TapJob(2, false);
        m.Game.Tap("この職業に決める");
        m.Game.TapNode("DiceButton");
        // Read after the dice stop, so these are the numbers that the new life has to store.
        var shown = Shown(m);
        m.Game.TapNode("StartButton");

        Assert.Equal(gachaWeapon, m.Game.Save.Load<string>("wepowepo"));
        // The setup never writes this key, so starting a life must not create it either.
        Assert.False(m.Game.Save.Exists("amaama"));
        Assert.False(Flag.check("403"));
        Assert.False(Flag.check("opening_end"));
        // Wiping the flags leaves a line in the log, which shows that the deletion itself ran.
        Assert.True(m.Game.LogContains("FlagDelete"));
        Assert.False(m.Game.Save.Exists("aitemu"));
        Assert.False(m.Game.Save.Exists("uepon"));
        Assert.False(m.Game.Save.Exists("ama"));
        Assert.False(m.Game.Save.Exists(SaveKeys.NowKey));
        Assert.False(m.Game.Save.Exists(SaveKeys.CharaHiddenKey));
        Assert.False(m.Game.Save.Exists(SaveKeys.MusicLoopKey));
        Assert.Equal((int)Job.ブーメラン使い, m.Value("JOB"));
        Assert.Equal(0, m.Value("GOLD"));
        Assert.Equal(0, m.Value("EXP"));
        Assert.Equal(0, m.Value("STAPO"));
        Assert.Equal(0, m.Value("Mp"));
        Assert.Equal(shown, new[] { "STR", "INT", "CON", "DEX", "POW", "LUK" }.Select(m.Value).ToArray());
        Assert.Equal(MakeManager.LoadJob(2)!.maxHp, m.Value("MaxHp"));
        // Current health is compared with the maximum that Player reports, while the stored MaxHp
        // above is the job template's figure.
        Assert.Equal(Player.MaxHp, m.Value("CurrentHp"));
        // The last life was saved with 0 health, so being alive shows that the new one was filled
        // up.
        Assert.True(Player.IsAlive);
        // what belongs to the player rather than the character stays
        Assert.True(m.Game.Save.Exists("WStorageB"));
        Assert.True(m.Game.Save.Exists("Gj2HHD"));
        Assert.Equal(9, Vip.Culta);
        Assert.Equal(1, m.Game.Settings.GetInt("isCampTrue"));
        // The counter was not set in this test, so the first life brings it to 1.
        Assert.Equal(1, m.Game.Settings.GetInt("PlyCnt"));

        // The two waits bracket the delay before the game scene: still on creation after 1.9
        // seconds, gone after 2.1.
        m.Game.RunSeconds(1.9);
        Assert.Equal("Make", m.Game.World.ActiveScene);
        m.Game.RunSeconds(0.2);
        Assert.Equal("Game", m.Game.World.ActiveScene);
    }

    [Fact]
    public void A_missing_or_broken_job_template_is_logged_and_refused_without_harm()
    {
        using var m = new Make(g =>
        {
            var jobs = Path.Combine(g.Host.Content.Root, "_RpgElement", "Job");
            File.Delete(Path.Combine(jobs, "5.json"));
            // The text breaks off after "maxHp", so it cannot be parsed; job 5 covers the missing
            // file and job 6 the unreadable one.
            File.WriteAllText(Path.Combine(jobs, "6.json"), "{ \"jobName\": 6, \"maxHp\": ");
        });
        // the content index was built before the files changed; a fresh run sees them as they are
        m.Game.Relaunch(MakeScene.Name);
        m.Game.RunFrames(1);
        // Set after the relaunch and large enough to buy job 7 below, so the balance is not what
        // stops jobs 5 and 6.
        Vip.Culta = 500;
        var mm = m.Manager;
        foreach (var job in new[] { 5, 6 })
        {
            mm.TapJob(job);
            // On a locked job this call tries to buy it; with no usable template it must neither
            // take Culta nor write the unlock key.
            mm.submitJob();
            Assert.False(m.Game.Save.Exists(MakeManager.UnlockKey(job)));
        }
        Assert.Equal(500, Vip.Culta);
        m.Game.RunFrames(1);
        var b5 = m.Manager.jobButtons.Single(b => b.job == 5);
        // The button still has its job's name without the template, and shows "？" where the price
        // would stand.
        Assert.Equal(("医術師", "？"), (b5.JobName1.text, b5.CultaCost.text));
        // The log names the missing template by its content path without the extension, and
        // reports the unreadable one as malformed.
        Assert.True(m.Game.LogContains("_RpgElement/Job/5"));
        Assert.True(m.Game.LogContains("Malformed content"));
        // the other jobs still work
        mm.TapJob(7);
        // The same manager goes on to sell job 7, so the two failed attempts left it in working
        // order.
        mm.submitJob();
        Assert.True(m.Game.Save.Exists(MakeManager.UnlockKey(7)));
    }
}
