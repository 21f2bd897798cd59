/*
 * Checks that a game which is paused, quit or killed comes back to the screen it left. Each test
 * brings a game to some point, calls Relaunch to start it again from what was saved, and compares
 * text, choices, music, windows and player values. The saved screen is a Now in JSON under
 * GameManager.SnapshotKey, and its state picks the way back: the adventure screen, a running
 * battle, or the story's continuation after the ending. Some tests plant or delete stored values
 * first to reach the less common ways.
 */
using Nokra.Engine.Storage;
using Nokra.Game.Adventure;
using Nokra.Game.Battle;
using Nokra.Game.Core;
using Xunit;

namespace Nokra.Tests.Adventure;

public class ResumeTests
{
    /// <summary>
    /// Reads the store anew at each call. Null means that nothing is saved or that NowJson could
    /// not read the text.
    /// </summary>
    private static Now? Snapshot() => SaveStore.Current.Exists(GameManager.SnapshotKey)
        ? NowJson.FromJson(SaveStore.Current.Load<string>(GameManager.SnapshotKey)) : null;

    [Fact]
    public void A_pause_saves_the_screen_and_a_restart_shows_it_again()
    {
        using var p = Play.Start();
        p.Load("plain/a");
        p.Settle();
        // Loading the node has already saved a snapshot; it is deleted so that the one read below
        // can only come from the pause.
        SaveStore.Current.Delete(GameManager.SnapshotKey);
        p.Game.Host.Pause();
        var now = Snapshot()!;
        Assert.Equal((Mode.Adventure, null, "森の入口だ。", "老人", "field"), (now.state, now.bashoText, now.mainText, now.nameText, now.bgm));
        Assert.Equal(new[] { "奥へ", "戻る" }, now.btnList!.Select(b => b.text));
        Assert.Equal(BtnColor.Red, now.btnList![1].Color);

        p.Relaunch();
        Assert.Equal("森の入口だ。", p.MainText);
        Assert.Equal("老人", p.Speaker);
        Assert.Equal("forest", p.GM.screenWindowManager.ichijiMain);
        Assert.Equal("fog", p.GM.screenWindowManager.ichijiSub);
        Assert.Equal("field", p.GM.audioManager.getBGMname());
        Assert.Equal(new[] { "奥へ", "戻る" }, p.Captions);
        p.Settle();
        p.Choose("戻る");
        Assert.Equal("三つ目", p.MainText);
    }

    /// <summary>
    /// Screen and player values must be lost or kept together. With the journal blocked, the 50
    /// gold and 30 experience of "changes" exist in memory only, and the restart goes back to
    /// "plain/a" with the old amounts. Had the text been saved without the gold, or the gold
    /// without the text, the player would lose the gift or get it twice.
    /// </summary>
    [Fact]
    public void A_node_is_one_commit_so_a_kill_before_it_reaches_the_disk_keeps_the_last_node_and_its_gold()
    {
        using var p = Play.Start();
        p.Load("plain/a");
        p.Settle();
        var (gold, exp) = (Player.Gold, Player.EXP);
        var journal = Path.Combine(p.Game.DataDir, StoreJournal.FileName);
        Directory.CreateDirectory(journal);   // the disk takes no journal now
        p.Load("changes");
        Assert.Equal(gold + 50, Player.Gold);   // the game goes on from memory
        Assert.Equal("変化", p.MainText);
        p.Relaunch();
        // Unblocks the journal, so the same node loaded again is written and survives the next
        // restart.
        Directory.Delete(journal);
        Assert.Equal("森の入口だ。", p.MainText);
        Assert.Equal((gold, exp), (Player.Gold, Player.EXP));
        p.Settle();
        p.Load("changes");
        p.Relaunch();
        Assert.Equal("変化", p.MainText);
        Assert.Equal((gold + 50, exp + 30), (Player.Gold, Player.EXP));
    }

    /// <summary>
    /// Restarts twice, first after a kill and then after a proper quit, so a resumed game must also
    /// save the window's state correctly again.
    /// </summary>
    [Theory]
    [InlineData(new[] { "opening/0" }, false)]              // the opening hid the window
    [InlineData(new[] { "opening/0", "opening/end" }, true)]  // its end showed it again
    [InlineData(new[] { "opening/0", "opening/end", "plain/a" }, true)]
    public void A_restart_shows_or_hides_the_character_window_as_the_screen_had_it(string[] keys, bool shown)
    {
        using var p = Play.Start();
        foreach (var k in keys) { p.Load(k); p.Settle(); }
        Assert.Equal(shown, p.GM.CharaWindow.ActiveSelf);
        p.Relaunch();
        Assert.Equal(shown, p.GM.CharaWindow.ActiveSelf);
        p.Game.Host.Quit();
        p.Relaunch();
        Assert.Equal(shown, p.GM.CharaWindow.ActiveSelf);
    }

    [Theory]
    [InlineData(new[] { "plain/a", "plain/c" }, "cave")]             // a sudden change
    [InlineData(new[] { "plain/a", "plain/c", "plain/a" }, "field")] // a cross-fade
    public void A_game_killed_as_a_node_changes_the_music_resumes_with_the_nodes_music(string[] keys, string music)
    {
        using var p = Play.Start();
        // Settle comes before each load and not after it, which leaves the last change of music
        // unfinished when the game is killed. The saved name must be the new track, not the one
        // still fading.
        foreach (var k in keys) { p.Settle(); p.Load(k); }
        // killed before the old track has faded out
        p.Relaunch();
        Assert.Equal(music, p.GM.audioManager.getBGMname());
    }

    /// <summary>
    /// The second restart follows a quit of the already resumed game: the loop value has to survive
    /// being read and saved once more, not just the first time.
    /// </summary>
    [Theory]
    [InlineData("plain/a", true)]  // a looping node
    [InlineData("plain/c", false)] // a node whose music plays once
    public void Resumed_music_loops_exactly_when_it_looped_before(string key, bool loops)
    {
        using var p = Play.Start();
        p.Load(key);
        p.Settle();
        Assert.Equal(loops, Nokra.Game.Audio.BGM.isLooping());
        p.Game.Host.Pause();
        p.Relaunch();
        Assert.Equal(p.GM.audioManager.getBGMname(), Snapshot()!.bgm);
        Assert.Equal(loops, Nokra.Game.Audio.BGM.isLooping());
        p.Game.Host.Quit();
        p.Relaunch();
        Assert.Equal(loops, Nokra.Game.Audio.BGM.isLooping());
    }

    /// <summary>
    /// The pause writes the loop value, which is then removed to imitate a save that lacks it.
    /// Looping is the fallback.
    /// </summary>
    [Fact]
    public void A_snapshot_written_without_the_loop_value_resumes_its_music_looping()
    {
        using var p = Play.Start();
        p.Load("plain/a");
        p.Settle();
        p.Game.Host.Pause();
        SaveStore.Current.Delete(GameManager.MusicLoopKey);
        p.Relaunch();
        Assert.Equal("field", p.GM.audioManager.getBGMname());
        Assert.True(Nokra.Game.Audio.BGM.isLooping());
    }

    [Fact]
    public void A_pause_in_the_middle_of_a_reveal_keeps_the_whole_paragraph()
    {
        using var p = Play.Start();
        p.Load("plain/a");
        // Makes sure that the reveal is still running; otherwise the pause would save a complete
        // text and the test would prove nothing.
        Assert.NotEqual(p.MainText, p.Shown);
        p.Game.Host.Pause();
        Assert.Equal("森の入口だ。", Snapshot()!.mainText);
    }

    /// <summary>
    /// Resuming must show the saved screen and not run the node again: a second run would hand out
    /// the potion and the ring once more and make four items.
    /// </summary>
    [Fact]
    public void A_game_killed_without_notice_resumes_at_the_node_it_showed_with_its_gifts_given_once()
    {
        using var p = Play.Start();
        p.Load("items/told");
        p.Game.RunFrames(2);
        // no pause, no quit: the app is killed
        p.Relaunch();
        Assert.Equal("包みを拾った。", p.MainText);
        Assert.Equal(new[] { "戻る" }, p.Captions);
        Assert.Equal(new[] { "回復薬", "銀の指輪" }, Inventory.itemList.Select(i => i.Name));
        p.Settle();
        p.Choose("戻る");
        Assert.Equal("森の入口だ。", p.MainText);
        Assert.Equal(2, Inventory.itemList.Count);
    }

    /// <summary>
    /// With 10 gold the choice "金" is refused. The refusal replaces the node's text, and its
    /// speaker is a single space and not an empty string.
    /// </summary>
    [Fact]
    public void A_refusal_and_a_special_event_text_are_what_the_snapshot_keeps()
    {
        using var p = Play.Start(() => Player.Gold = 10);
        p.Load("bars");
        p.Settle();
        p.Game.Tap("金");
        p.Game.Host.Pause();
        Assert.Equal("お金が足りない……。", Snapshot()!.mainText);
        Assert.Equal(" ", Snapshot()!.nameText);
    }

    [Fact]
    public void A_game_killed_after_a_refusal_resumes_with_the_refusal_and_the_same_choices()
    {
        using var p = Play.Start(() => Player.Gold = 10);
        p.Load("bars");
        p.Settle();
        // Taken before the refused tap, because the refusal changes only the text and the same
        // choices must come back after the restart.
        var captions = p.Captions;
        p.Game.Tap("金");
        p.Relaunch();
        Assert.Equal(("お金が足りない……。", " "), (p.MainText, p.Speaker));
        Assert.Equal(captions, p.Captions);
    }

    /// <summary>
    /// A snapshot in Mode.Casino marks a finished story: its own text is not shown again, and the
    /// game goes on with the node whose text is "夢から覚めた".
    /// </summary>
    [Fact]
    public void After_the_ending_the_game_continues_at_next()
    {
        using var p = Play.Start(() => SaveStore.Current.Save(NowJson.ToJson(new Now
        {
            state = Mode.Casino, mainText = "ここは街だ、あなたは夢を見ていたようだ。", nameText = " ", bgm = "bgm_city",
        }), GameManager.SnapshotKey));
        Assert.Equal("夢から覚めた", p.MainText);
        Assert.Equal(new[] { "歩く" }, p.Captions);
    }

    /// <summary>
    /// The snapshot is planted before the game starts and has neither a button list nor stored
    /// pictures. The error button keeps the screen from having no choice at all, and "sky" and
    /// "toumei" fill the two picture places.
    /// </summary>
    [Fact]
    public void A_snapshot_without_buttons_offers_the_error_button_and_missing_pictures_fall_back()
    {
        using var p = Play.Start(() => SaveStore.Current.Save(NowJson.ToJson(new Now { state = Mode.Adventure, mainText = "途中", nameText = "誰か" }), GameManager.SnapshotKey));
        Assert.Equal("途中", p.MainText);
        Assert.Equal(new[] { "エラー" }, p.Captions);
        Assert.Equal("sky", p.GM.screenWindowManager.ichijiMain);
        Assert.Equal("toumei", p.GM.screenWindowManager.ichijiSub);
    }

    [Fact]
    public void A_damaged_snapshot_is_logged_and_the_game_starts_at_its_opening()
    {
        using var p = Play.Start(() => SaveStore.Current.Save("{ this is not", GameManager.SnapshotKey));
        Assert.Equal("はじまり", p.MainText);
        Assert.True(p.Game.LogContains("saved screen cannot be read"));
    }

    /// <summary>
    /// The health is set to 5 by hand so that the resumed battle must show the stored value. The
    /// character window's button stays hidden during a fight, and ending the battle must still find
    /// the way back to "勝った".
    /// </summary>
    [Fact]
    public void A_battle_in_progress_resumes_as_a_battle()
    {
        using var p = Play.Start();
        p.Load("fight");
        Enemy.Hp = 5;
        p.Relaunch();
        Assert.Equal(Mode.Battle, GameManager.state);
        Assert.False(p.GM.MainPanel.ActiveSelf);
        Assert.Contains("Encount", p.Audio.Played);
        Assert.NotNull(Assert.Single(p.GM.BattleParent.Children).Get<BattleManager>());
        Assert.Equal(5, Enemy.Hp);
        Assert.False(p.GM.CharaWindow.Get<CharaWindowManager>()!.button.ActiveSelf);
        p.GM.endBattle();
        p.Game.RunFrames(1);
        Assert.Equal("勝った", p.MainText);
    }

    /// <summary>
    /// A battle snapshot whose enemy has no health left counts as won: no battle is built, and the
    /// game loads the enemy's back key as the end button would have done.
    /// </summary>
    [Fact]
    public void A_game_stopped_after_a_won_fight_goes_on_after_it()
    {
        using var p = Play.Start();
        p.Load("plain/a");
        p.Settle();
        p.Load("fight");
        Enemy.Hp = 0;             // the enemy fell; the game was killed before the end button
        p.Relaunch();
        Assert.Equal(Mode.Adventure, GameManager.state);
        Assert.True(p.GM.MainPanel.ActiveSelf);
        Assert.Empty(p.GM.BattleParent.Children);
        Assert.Equal("勝った", p.MainText);
        Assert.True(p.GM.CharaWindow.Get<CharaWindowManager>()!.button.ActiveSelf);
    }

    /// <summary>
    /// The back key leads to a second fight here, so the resume ends in battle mode after all. The
    /// 12 health and the key "after/fight" belong to that second enemy, which shows that the first
    /// was left behind.
    /// </summary>
    [Fact]
    public void A_game_stopped_after_a_won_fight_whose_way_back_is_a_fight_resumes_in_that_fight()
    {
        using var p = Play.Start();
        p.Load("fight/twice");
        Enemy.Hp = 0;
        p.Relaunch();
        Assert.Equal(Mode.Battle, GameManager.state);
        Assert.Equal(("after/fight", 12), (Enemy.backEventKey, Enemy.Hp));
        Assert.NotNull(Assert.Single(p.GM.BattleParent.Children).Get<BattleManager>());
        Assert.False(p.GM.CharaWindow.Get<CharaWindowManager>()!.button.ActiveSelf);
    }

    /// <summary>
    /// With no health left and an empty back key there is nowhere to go on to. The text and buttons
    /// in the snapshot are still those of "plain/a", the screen before the fight, and are shown
    /// again.
    /// </summary>
    [Fact]
    public void A_battle_snapshot_without_a_way_back_restores_the_adventure_screen()
    {
        using var p = Play.Start();
        p.Load("plain/a");
        p.Settle();
        p.Load("fight");
        Enemy.Hp = 0;
        Enemy.backEventKey = "";
        p.Relaunch();
        Assert.Equal(Mode.Adventure, GameManager.state);
        Assert.True(p.GM.MainPanel.ActiveSelf);
        Assert.Equal("森の入口だ。", p.MainText);
        Assert.Equal(new[] { "奥へ", "戻る" }, p.Captions);
    }

    /// <summary>
    /// Both games get the same seed so that their random results can be compared. Gold is read from
    /// each game's own save, because Player is static and cannot be asked about one game or the
    /// other.
    /// </summary>
    [Fact]
    public void Replaying_every_step_through_a_relaunch_gives_the_same_screens()
    {
        // each tap is followed by a kill and a restart: the screen after it must not change
        using var straight = Play.Start(seed: 3);
        using var relaunched = Play.Start(seed: 3);
        foreach (var caption in new[] { "進む", "進む", "奥へ", "戻る", "戻る" })
        {
            straight.Settle(); relaunched.Settle();
            straight.Choose(caption);
            relaunched.Choose(caption);
            relaunched.Relaunch();
            relaunched.Settle();
            Assert.Equal(straight.MainText, relaunched.MainText);
            Assert.Equal(straight.Speaker, relaunched.Speaker);
            Assert.Equal(straight.Captions, relaunched.Captions);
            Assert.Equal(straight.Game.Save.Load<int>(Player.goldKey), relaunched.Game.Save.Load<int>(Player.goldKey));
        }
    }
}
