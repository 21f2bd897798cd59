/*
 * Checks the ending in process, on a simulated clock that the tests step themselves, so waits and
 * fades can be counted to the frame. The nested Ending class sets up the content, the game, a
 * recorder for sounds and a living character, and then starts the scene; tests move on with
 * PastTheWhite and Next. The first tests follow the pages, the fades and the music. The later ones
 * follow the save, from the last tap through the title and a relaunch back into the story.
 */
using Nokra.Engine.Storage;
using Nokra.Engine.Ui;
using Nokra.Game.Adventure;
using Nokra.Game.Core;
using Nokra.Game.Endgame;
using Xunit;

namespace Nokra.Tests.Endgame;

public class EndingTests
{
    /// <summary>A living character at the start of the ending, over the small fixture.</summary>
    private sealed class Ending : IDisposable
    {
        public EndgameContent Content { get; } = new();
        public TestGame Game { get; }
        public RecordingAudio Audio { get; } = new();

        public Ending(string scene = EndingScene.Name)
        {
            // No scene is started yet: the sound recorder and the character have to be in place
            // before the ending opens, or the start of its music would be missed.
            Game = TestGame.Start(scene: null, content: Content.Path, seed: 2);
            Game.Host.Audio = Audio;
            Nokra.Tests.Adventure.Play.WriteCharacter();
            Game.Host.StartScene(scene);
            Game.RunFrames(1);
        }

        /// <summary>
        /// Looked up on every use, because a scene change or a relaunch replaces the objects.
        /// Outside the ending scene there is none to find.
        /// </summary>
        public EndingManager EM => Game.World.FindObjectOfType<EndingManager>()!;
        public string Text => EM.TWM.textController.getText();
        public bool ButtonShown => EM.button.Node.ActiveInHierarchy;
        /// <summary>
        /// The game goes first, since it reads from the content folder.
        /// </summary>
        public void Dispose() { Game.Dispose(); Content.Dispose(); }

        /// <summary>Past the white overlay, with the button usable.</summary>
        public void PastTheWhite() => Game.RunSeconds(EndingManager.WhiteSeconds + 0.05);

        /// <summary>Waits out the button's wait and taps it.</summary>
        public void Next()
        {
            // The limit keeps a button that never returns from hanging the test. The longest page
            // wait, 170 frames, is 8.5 seconds at 20 a second, well under 20.
            var end = Game.Host.Clock.Time + 20;
            while (!ButtonShown && Game.Host.Clock.Time < end) Game.Host.Step();
            Game.TapNode("nextButton");
        }
    }

    /// <summary>
    /// Compared as a whole string, so the order of the properties, the single space in nameText and
    /// the nulls all count.
    /// </summary>
    public const string FinishedJson = """{"state":2,"bashoText":null,"mainText":"ここは街だ、あなたは夢を見ていたようだ。","nameText":" ","bgm":"bgm_city","btnList":null}""";

    [Fact]
    public void It_opens_in_white_that_holds_the_taps_for_three_seconds()
    {
        using var e = new Ending();
        Assert.Equal("__", e.EM.TWM.cText.text);
        Assert.Equal("………", e.Text);
        Assert.True(e.ButtonShown);
        Assert.Equal(20, e.Game.Host.Clock.TargetFrameRate);
        var alpha = e.EM.white.color.a;
        e.Game.RunFrames(1);
        // The white loses 0.01 of its opacity in a frame.
        Assert.Equal(alpha - 0.01f, e.EM.white.color.a, 4);
        // the taps land on the white and do nothing
        for (int i = 0; i < 5; i++) { e.Game.TapNode("nextButton"); e.Game.RunFrames(8); }
        Assert.Equal(0, e.EM.messagePos);
        Assert.Equal("………", e.Text);
        // The time already spent is subtracted, which brings the clock to just after the end of
        // the white.
        e.Game.RunSeconds(EndingManager.WhiteSeconds - e.Game.Host.Clock.Time + 0.05);
        Assert.Null(e.Game.World.Find("white"));
        // the first tap is accepted at once
        e.Game.TapNode("nextButton");
        Assert.Equal(1, e.EM.messagePos);
        Assert.Equal("気がつけばあなたは 雑踏の中に居た。", e.Text);
    }

    [Fact]
    public void Each_page_holds_the_button_for_its_wait_and_the_last_one_lets_go_at_once()
    {
        using var e = new Ending();
        e.PastTheWhite();
        // In frames, for the first seven pages. They are written out here and not taken from the
        // page table, so a changed wait in the game fails the test.
        int[] waits = { 60, 170, 110, 100, 110, 100, 70 };
        for (int page = 0; page < 7; page++)
        {
            e.Game.TapNode("nextButton");
            Assert.Equal(EndingManager.Pages[page].text, e.Text);
            Assert.False(e.ButtonShown);
            // one frame already passed with the tap; the button is back after exactly the wait
            e.Game.RunFrames(waits[page] - 2);
            Assert.False(e.ButtonShown, $"page {page + 1}: the button is back before its {waits[page]} frames");
            // Calls the handler directly, past the hidden button, so the running timer itself has
            // to refuse the step.
            e.EM.messBtn();   // a tap that reached it anyway is ignored while the timer runs
            Assert.Equal(page + 1, e.EM.messagePos);
            e.Game.RunFrames(1);
            Assert.True(e.ButtonShown, $"page {page + 1}: the button is not back after {waits[page]} frames");
        }
        // The caption changes to the title's only with the eighth page, not already when the
        // seventh lets go.
        Assert.Equal("次へ", e.Game.Label("texter").text);
        e.Game.TapNode("nextButton");
        Assert.Equal("最後までプレイして頂き、有難うございました！\n次回作にご期待ください！", e.Text);
        Assert.True(e.ButtonShown);
        Assert.Equal("タイトルへ", e.Game.Label("texter").text);
        Assert.Equal(8, e.EM.messagePos);
    }

    [Fact]
    public void From_the_third_page_the_picture_grows_the_decoration_goes_and_the_frame_fades()
    {
        using var e = new Ending();
        e.PastTheWhite();
        e.Next();
        e.Next();
        // Two taps in, decoration and full opacity are still there; the next tap is the one that
        // starts the change.
        Assert.True(e.Game.Node("decor").ActiveSelf);
        Assert.Equal(1f, e.EM._canvasGroup.alpha);
        e.Next();
        Assert.Null(e.Game.World.Find("decor"));
        Assert.True(e.EM.isFadingOut);
        e.Game.RunFrames(20);
        // 21 frames at 0.01 each leave 0.79.
        Assert.Equal(1f - 0.01f * 21, e.EM._canvasGroup.alpha, 3);   // the tap's own frame and twenty more
        e.Game.RunSeconds(3);
        Assert.Equal(1.15f, e.EM.charaWindowManager.Scale.X, 3);
        Assert.Equal(1.15f, e.EM.charaWindowManager.Scale.Y, 3);
        e.Game.RunSeconds(3);
        // 141 frames have passed since the tap, more than the 100 needed to go from 1 to 0, so
        // this also shows that the value stops at zero.
        Assert.Equal(0f, e.EM._canvasGroup.alpha);
    }

    [Fact]
    public void The_music_plays_once_and_swells_from_silence()
    {
        using var e = new Ending();
        Assert.Equal(1, e.Audio.Played.Count(p => p == "ending"));
        Assert.False(e.EM.sound.Loop);
        var v = e.EM.sound.Volume;
        // After the opening frame the volume is about one step of 0.001; the extra 0.0001 is room
        // for rounding.
        Assert.True(v <= 0.0011f);
        e.Game.RunFrames(100);
        // 100 frames of 0.001 each add 0.1.
        Assert.Equal(v + 0.1f, e.EM.sound.Volume, 3);
    }

    [Fact]
    public void The_finish_writes_the_finished_game_and_returns_to_the_title_once()
    {
        using var e = new Ending();
        e.PastTheWhite();
        // Eight taps lead to the last page; the ninth, below, is the finish.
        for (int i = 0; i < 8; i++) e.Next();
        // Read before the finish, because the start of the title raises this count.
        var runs = e.Game.Settings.GetInt("runTimes");
        var gold = Player.Gold;
        e.Game.TapNode("nextButton");
        Assert.Equal(FinishedJson, e.Game.Save.Load<string>(SaveKeys.NowKey));
        // a second tap before the fade ends writes the snapshot again
        e.Game.Save.Delete(SaveKeys.NowKey);
        e.Game.RunSeconds(1);
        e.Game.TapNode("nextButton");
        Assert.Equal(FinishedJson, e.Game.Save.Load<string>(SaveKeys.NowKey));
        // The title is due about two seconds after the first tap: one second has passed, 0.9 more
        // is just short and 0.2 further is past it. Had the second tap begun the fade anew, the
        // ending would still be showing.
        e.Game.RunSeconds(0.9);
        Assert.Equal(EndingScene.Name, e.Game.World.ActiveScene);
        e.Game.RunSeconds(0.2);
        Assert.Equal("Title", e.Game.World.ActiveScene);
        // Waits long enough for a second scene change from the second tap to show up in the run
        // count below.
        e.Game.RunSeconds(4);
        Assert.Equal("Title", e.Game.World.ActiveScene);
        Assert.Equal(runs + 1, e.Game.Settings.GetInt("runTimes"));   // the title was started once
        Assert.Equal(0, e.Audio.Played.Count(p => p == "ending") - 1);
        // the character lives on, untouched
        Assert.True(Player.IsAlive);
        Assert.Equal(gold, Player.Gold);

        // continuing resumes the story at "next", also after a restart of the app
        e.Game.Relaunch();
        e.Game.RunSeconds(0.5);
        e.Game.TapNode("tapStart");
        e.Game.RunSeconds(0.5);
        e.Game.Tap("つづきから");
        e.Game.RunSeconds(5);
        Assert.Equal("Game", e.Game.World.ActiveScene);
        Assert.Equal("夢から覚めた街。", e.Game.World.FindObjectOfType<GameManager>()!.textWindowManager.textController.getText());
    }

    [Fact]
    public void A_kill_in_the_ending_before_its_finish_continues_at_the_node_that_began_it()
    {
        // Starts in the story and not in the ending, since the snapshot to return to is the one of
        // the node "end/last".
        using var e = new Ending(scene: "Game");
        var gm = e.Game.World.FindObjectOfType<GameManager>()!;
        gm.loadFromEvent("end/last");
        e.Game.RunSeconds(7.1);
        Assert.Equal(EndingScene.Name, e.Game.World.ActiveScene);
        // One frame in the new scene before the white is waited out, as the constructor does when
        // it starts the ending directly.
        e.Game.RunFrames(1);
        e.PastTheWhite();
        e.Next();
        e.Next();
        // killed: the last snapshot is the node that began the ending, shown again with its choice,
        // and the choice begins the ending once more
        e.Game.Relaunch();
        e.Game.RunSeconds(0.5);
        e.Game.TapNode("tapStart");
        e.Game.RunSeconds(0.5);
        Assert.Contains("つづきから", UiTree.VisibleButtons(e.Game.World).Select(b => b.Caption));
        e.Game.Tap("つづきから");
        e.Game.RunSeconds(5);
        // Looked up again: the earlier gm belongs to the game before the relaunch.
        gm = e.Game.World.FindObjectOfType<GameManager>()!;
        Assert.Equal("光が満ちる。", gm.textWindowManager.textController.getText());
        Assert.Equal(new[] { "光の中へ" }, ChoiceButton.Visible(e.Game.World).Select(b => b.btn.text));
        e.Game.RunSeconds(1);
        e.Game.Tap("光の中へ");
        e.Game.RunSeconds(7.2);
        Assert.Equal(EndingScene.Name, e.Game.World.ActiveScene);
    }
}
