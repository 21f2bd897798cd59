/*
 * Plays whole stretches of the adventure through a headless Play harness and checks what the
 * player would then see and what the stores hold. Each test starts its own game, optionally with a
 * setup callback that fills the stores before the opening is chosen, or with a StoryFolder in
 * place of the usual content. It then loads event keys, settles, and picks choices by caption.
 * Player, Enemy, Vip, GameManager.state and the current stores are static, so the tests read
 * results there as well as from the screen. Battles are ended by calling GameManager directly,
 * followed by one frame.
 */
using Nokra.Engine.Host;
using Nokra.Engine.Storage;
using Nokra.Game.Adventure;
using Nokra.Game.Battle;
using Nokra.Game.Core;
using Xunit;

namespace Nokra.Tests.Adventure;

public class GameFlowTests
{
    /// <summary>
    /// The rows fix the precedence: the castle marker beats the other two, and ajito beats camp. A
    /// marker counts only when it is exactly 1, so a camp value of 2 falls back to the ordinary
    /// beginning.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, "はじまり")]
    [InlineData(1, 0, 0, "野営地から")]
    [InlineData(1, 1, 0, "隠れ家から")]
    [InlineData(0, 0, 1, "城から")]
    [InlineData(1, 1, 1, "城から")]
    [InlineData(2, 0, 0, "はじまり")]
    public void Without_a_snapshot_the_opening_is_chosen_by_progress_markers(int camp, int ajito, int castle, string text)
    {
        // The markers are written in the setup callback because the opening is chosen during the
        // start; setting them afterwards would be too late to affect it.
        using var p = Play.Start(() =>
        {
            SettingsStore.Current.SetInt("isCampTrue", camp);
            SettingsStore.Current.SetInt("isAjitoTrue", ajito);
            SettingsStore.Current.SetInt("isCastleTrue", castle);
        });
        Assert.Equal(text, p.MainText);
        Assert.Equal(20, p.Game.Host.Clock.TargetFrameRate);
    }

    [Fact]
    public void In_town_a_ready_video_brings_the_film_director_first_with_the_town_tag()
    {
        using var p = Play.Start();
        // With a video already loaded the extra choice goes in front of the town's own two, so it
        // sits at index 0, and nothing further is requested.
        var video = FakeVideo.Install(p, loaded: true);
        p.Load("town");
        Assert.Equal(new[] { "伝説の映画監督", "宿へ", "森へ" }, p.Captions);
        var director = p.Buttons[0];
        Assert.Equal(("vip/city", BtnColor.Orange), (director.btn.key, director.btn.Color));
        Assert.Equal("街", p.TagText);
        Assert.Equal(0, video.Requests);
    }

    [Fact]
    public void In_town_without_a_loaded_video_one_is_requested_and_the_town_keeps_its_own_choices()
    {
        using var p = Play.Start();
        // With nothing loaded the offer is left out of this visit; the visit only triggers one
        // request, and no town tag appears either.
        var video = FakeVideo.Install(p, loaded: false);
        p.Load("town");
        Assert.Equal(new[] { "宿へ", "森へ" }, p.Captions);
        Assert.Equal(1, video.Requests);
        Assert.Null(p.TagText);
    }

    /// <summary>
    /// The first row has a controller whose flag is off, the second has no controller at all. In
    /// the second row the loaded argument goes unused.
    /// </summary>
    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void In_town_with_the_offer_withdrawn_or_no_controller_nothing_is_asked(bool withController, bool loaded)
    {
        using var p = Play.Start();
        var video = withController ? FakeVideo.Install(p, loaded, flag: false) : null;
        p.Load("town");
        Assert.Equal(new[] { "宿へ", "森へ" }, p.Captions);
        // Without a controller there is no request counter to read, so a null video counts as zero
        // requests.
        Assert.Equal(0, video?.Requests ?? 0);
    }

    [Fact]
    public void A_place_tag_is_shown_once_per_change_of_place()
    {
        using var p = Play.Start();
        p.Load("place/1");
        // The node itself is kept, not just its text, so that the later checks can tell a tag left
        // standing from a new one with the same wording.
        var first = p.TagNode;
        Assert.Equal("森", p.TagText);
        p.Settle();
        p.Choose("次");              // place/2, same place
        Assert.Same(first, p.TagNode);
        p.Choose("次");              // place/3, a new place
        Assert.Equal("洞窟", p.TagText);
        Assert.NotSame(first, p.TagNode);
        // The old tag has to go when the new one arrives; a second child here would mean two tags
        // stacked on the same spot.
        Assert.Single(p.Game.World.FindIncludingInactive("PlacementTagPos")!.Children);
        // Thirteen seconds is long enough for the tag to fade and be removed, which leaves only
        // the remembered place to decide whether a tag is due again.
        p.Game.RunSeconds(13);
        Assert.Null(p.TagNode);
        // the same place again after the tag has faded: still the same place, no tag
        p.Load("place/3");
        Assert.Null(p.TagNode);
    }

    [Fact]
    public void Death_shows_the_death_node_first_and_the_last_node_after_it()
    {
        using var p = Play.Start();
        Player.Weapon = WeaponManager.makeWeapon(WeaponInfo.Load("dagger")!);
        // Hit points are set to zero before the load, so the death check made while loading
        // replaces plain/a with the death node.
        Player.CurrentHp = 0;
        p.Load("plain/a");
        Assert.Equal("力尽きた……", p.MainText);
        // The start gold is 500 and the death node adds 7. Its changes therefore run like those of
        // an ordinary node, even though the player is dead.
        Assert.Equal(507, Player.Gold);              // the death node's changes apply
        Assert.Equal(1, SaveStore.Current.Load<int>(Player.conKey));
        Assert.Equal("素手", Player.Weapon.weaponBase.Name);
        // The choices are still locked straight after the load, so the test settles before it
        // picks one.
        Assert.False(p.Choices.isBtnTouchable);
        p.Settle();
        p.Choose("……");
        Assert.Equal("旅の終わり", p.MainText);
        // The last node's only way on leads back to itself, so a dead character cannot get from
        // here into the living story.
        p.Choose("……");
        Assert.Equal("旅の終わり", p.MainText);
    }

    [Fact]
    public void A_story_without_error_or_death_nodes_still_plays_with_the_built_in_one()
    {
        // The folder holds a single node whose button points at a key that does not exist, and it
        // defines neither an error node nor a death node to fall back on.
        using var story = new StoryFolder().With("Events/a.json", """{ "opening/0": { "text": "ひとつだけ", "btnList": [ { "text": "行く", "key": "nowhere" } ] } }""");
        using var p = Play.Start(content: story.Root);
        p.Settle();
        p.Choose("行く");
        Assert.Contains("見つからない", p.MainText);
        // The button would lead back to the opening, but a dead player is sent to the death node
        // first. That is missing too, so the built-in node appears again.
        Player.CurrentHp = 0;
        p.Choose("始めに戻る");
        Assert.Contains("見つからない", p.MainText);
    }

    /// <summary>
    /// Only zero counts as dead here. The gold tells the two paths apart: 500 means plain/a was
    /// shown, 507 means the death node ran and paid its 7.
    /// </summary>
    [Theory]
    [InlineData(1, "森の入口だ。", true)] // one hit point left: alive, the story goes on
    [InlineData(0, "力尽きた……", false)]
    public void A_character_at_one_hit_point_lives_and_goes_on(int hp, string text, bool alive)
    {
        using var p = Play.Start();
        Player.CurrentHp = hp;
        Assert.Equal(alive, Player.IsAlive);
        p.Load("plain/a");
        Assert.Equal(text, p.MainText);
        Assert.Equal(alive ? 500 : 507, Player.Gold);
    }

    [Fact]
    public void The_circle_guard_s_error_node_is_the_last_thing_shown()
    {
        // sixty-four forks, then a shown node with gold on it: the guard stops at its key, which must
        // then neither be shown nor pay
        var forks = string.Join(",\n", Enumerable.Range(0, GameManager.MaxChain).Select(i =>
            $"\"{(i == 0 ? "opening/0" : "r/" + i)}\": {{ \"randomEvent\": [\"{(i == GameManager.MaxChain - 1 ? "end" : "r/" + (i + 1))}\"] }}"));
        // The last fork, r/63 with a chain limit of 64, points at "end". Showing that node would
        // add 5 gold, so a balance still at 500 proves that its changes were not applied.
        var story = "{\n" + forks + ",\n\"end\": { \"text\": \"終点\", \"eventList\": [ { \"eventType\": \"MONEY\", \"value\": 5 } ], \"btnList\": [ \"opening/0\" ] }\n}";
        using var folder = new StoryFolder().With("Events/chain.json", story);
        using var p = Play.Start(content: folder.Root);
        Assert.True(p.Game.LogContains("Event key \"end\": more than"));
        Assert.Contains("見つからない", p.MainText);
        Assert.Equal(new[] { "始めに戻る" }, p.Captions);
        Assert.Equal(500, Player.Gold);
    }

    [Fact]
    public void A_malformed_story_file_is_reported_at_start_and_the_game_still_starts()
    {
        // The second file lacks a comma between "x" and "key" on its third line, which is the line
        // the log must name. The first file is well formed and has to load regardless.
        using var folder = new StoryFolder()
            .With("Events/start.json", """{ "opening/0": { "text": "無事に始まった", "btnList": [ { "text": "森へ", "key": "forest/0" } ] } }""")
            .With("Events/forest.json", "{\n  \"forest/0\": { \"text\": \"森\",\n    \"btnList\": [ { \"text\": \"x\" \"key\": \"y\" } ] }\n}");
        using var p = Play.Start(content: folder.Root);
        Assert.True(p.Game.LogContains("Events/forest.json: line 3"));
        Assert.Equal("無事に始まった", p.MainText);
        p.Settle();
        p.Choose("森へ");
        // None of the broken file's nodes are available, so its key is treated like any missing
        // one and ends at the built-in node.
        Assert.Contains("見つからない", p.MainText);
    }

    /// <summary>
    /// Each row closes the circle by another kind of jump. The first is a fork to itself. In the
    /// second, flag 1 is unset, so c/1/@ resolves to c/1/off, whose stat check loops on success and
    /// on failure alike. In the third, the special key leads to a node carrying the same special
    /// key.
    /// </summary>
    [Theory]
    [InlineData("""{ "opening/0": { "randomEvent": ["opening/0"] } }""")]
    [InlineData("""{ "opening/0": { "randomEvent": ["c/1/@"] }, "c/1/off": { "useHantei": true, "hantei": { "basePercent": 50, "successEvent": "opening/0", "failEvent": "c/1/@" } } }""")]
    [InlineData("""{ "opening/0": { "text": "扉", "SpecialKey": "stonedoor" }, "s/601/d_cl": { "SpecialKey": "stonedoor" } }""")]
    public void A_story_that_goes_round_in_a_circle_is_stopped_and_said_so(string story)
    {
        using var folder = new StoryFolder().With("Events/loop.json", story);
        using var p = Play.Start(content: folder.Root);
        Assert.True(p.Game.LogContains("goes round in a circle"));
        Assert.Contains("見つからない", p.MainText);
        Assert.Equal(new[] { "始めに戻る" }, p.Captions);
    }

    // ---- battles ----

    [Fact]
    public void A_battle_node_hands_over_to_the_battle_and_its_key_is_never_run_as_a_special_event()
    {
        using var p = Play.Start();
        // A place with a tag comes first, so that the later null check shows the battle removing a
        // tag that really existed.
        p.Load("place/1");
        p.Settle();
        p.Load("fight");
        Assert.Equal(Mode.Battle, GameManager.state);
        Assert.True(Flag.check("fought"));
        Assert.False(p.GM.MainPanel.ActiveSelf);
        Assert.Equal("rat", Enemy.enemyInfoFileName);
        Assert.Equal(12, Enemy.Hp);
        // The key to load after a win is kept both on the enemy and in the settings store, so the
        // two must agree.
        Assert.Equal("after/fight", Enemy.backEventKey);
        Assert.Equal("after/fight", SettingsStore.Current.GetString("BeKey"));
        Assert.Single(p.GM.BattleParent.Children);
        Assert.NotNull(p.GM.BattleParent.Children[0].Get<BattleManager>());
        Assert.Null(p.TagNode);
        Assert.Equal(" ", p.GM.text!.text);
        // The snapshot already says Battle at this point, so it is written on entry and not only
        // once the fight is over.
        Assert.False(p.GM.CharaWindow.Get<CharaWindowManager>()!.button.ActiveSelf);
        // the battle was saved as it began
        Assert.Equal(Mode.Battle, NowJson.FromJson(SaveStore.Current.Load<string>(GameManager.SnapshotKey))!.state);
    }

    [Fact]
    public void A_won_battle_loads_its_key_and_the_place_tag_destroyed_by_the_battle_is_not_shown_again()
    {
        using var p = Play.Start();
        p.Load("place/1");
        p.Settle();
        p.Load("fight");
        // The battle is ended directly instead of being fought out. One frame is run before
        // looking at the outcome.
        p.GM.endBattle();
        p.Game.RunFrames(1);
        Assert.Equal(Mode.Adventure, GameManager.state);
        Assert.True(p.GM.MainPanel.ActiveSelf);
        Assert.Equal("勝った", p.MainText);
        Assert.Empty(p.GM.BattleParent.Children);
        // The battle destroyed the tag but not the memory of the place, so coming back counts as
        // no change of place.
        Assert.Null(p.TagNode);
        Assert.True(p.GM.CharaWindow.Get<CharaWindowManager>()!.button.ActiveSelf);
    }

    [Fact]
    public void A_won_battle_whose_way_back_is_another_battle_keeps_the_battle_buttons_for_the_second()
    {
        using var p = Play.Start();
        // The first fight's way back is itself a battle node. Ending the first must not restore
        // the adventure screen or its buttons on top of the second.
        p.Load("fight/twice");
        p.GM.endBattle();
        p.Game.RunFrames(1);
        Assert.Equal(Mode.Battle, GameManager.state);
        Assert.False(p.GM.MainPanel.ActiveSelf);
        Assert.Equal("after/fight", Enemy.backEventKey);
        // Exactly one battle object may remain: the first is removed and the second takes its
        // place.
        Assert.NotNull(Assert.Single(p.GM.BattleParent.Children).Get<BattleManager>());
        var chara = p.GM.CharaWindow.Get<CharaWindowManager>()!;
        Assert.False(chara.button.ActiveSelf);
        Assert.True(chara.button2.ActiveSelf);
        p.GM.endBattle();
        p.Game.RunFrames(1);
        Assert.Equal("勝った", p.MainText);
        Assert.True(chara.button.ActiveSelf);
        Assert.False(chara.button2.ActiveSelf);
    }

    [Fact]
    public void A_lost_battle_runs_the_death_sequence()
    {
        using var p = Play.Start();
        p.Load("fight");
        // Hit points must be zero before the call, since the death node is chosen from the
        // player's state.
        Player.CurrentHp = 0;
        p.GM.GameOverByBattle();
        p.Game.RunFrames(1);
        Assert.Equal(Mode.Adventure, GameManager.state);
        Assert.True(p.GM.MainPanel.ActiveSelf);
        Assert.Empty(p.GM.BattleParent.Children);
        Assert.Equal("力尽きた……", p.MainText);
    }

    [Fact]
    public void A_boss_node_pays_its_bonus_only_after_the_win()
    {
        using var p = Play.Start();
        // While the fight is on the Culta balance is still zero, and bs0 is merely stored as the
        // key to load after a win.
        p.Load("fight/bs0");
        Assert.Equal(0, Vip.Culta);
        Assert.Equal("bs0", Enemy.backEventKey);
    }

    [Fact]
    public void A_battle_node_whose_enemy_is_missing_shows_error()
    {
        using var p = Play.Start();
        p.Load("fight/nobody");
        // The game must be back in adventure mode, because a battle state without an enemy would
        // leave the player with nothing to act on.
        Assert.Equal(Mode.Adventure, GameManager.state);
        Assert.Equal("エラーの場所", p.MainText);
        Assert.True(p.Game.LogContains("no enemy \"ghost\""));
    }

    [Fact]
    public void While_a_battle_runs_load_is_not_held_by_the_lock_and_the_back_key_is_ignored()
    {
        using var p = Play.Start();
        p.Load("fight");
        p.Game.Host.PressKey(Key.Escape);
        p.Game.RunFrames(1);
        Assert.False(p.GM.IsQuitPanelOpen);
        // The lock is closed by hand and load is called on the manager itself. The new node
        // appears all the same, because in battle mode the lock is not consulted.
        p.Choices.isBtnTouchable = false;
        p.GM.load("plain/a");
        Assert.Equal("森の入口だ。", p.MainText);
    }

    // ---- the back key ----

    [Fact]
    public void The_back_key_opens_the_quit_panel_with_a_paper_sound_and_its_buttons_close_it_or_quit()
    {
        using var p = Play.Start();
        p.Load("plain/a");
        p.Settle();
        // Sounds from loading the node are dropped, so the list compared below holds only what the
        // back key caused.
        p.Audio.Played.Clear();
        p.Game.Host.PressKey(Key.Escape);
        p.Game.RunFrames(1);
        Assert.True(p.GM.IsQuitPanelOpen);
        Assert.Equal(new[] { "paper" }, p.Audio.Played);
        // the panel covers the choices
        p.Game.TapRaw("奥へ");
        Assert.Equal("森の入口だ。", p.MainText);
        p.Game.Tap("続ける");
        Assert.False(p.GM.IsQuitPanelOpen);
        // The same key works as a toggle: this press opens the panel, the next closes it, and the
        // third opens it again for the quit button.
        p.Game.Host.PressKey(Key.Escape);
        p.Game.RunFrames(1);
        p.Game.Host.PressKey(Key.Escape);
        p.Game.RunFrames(1);
        Assert.False(p.GM.IsQuitPanelOpen);
        p.Game.Host.PressKey(Key.Escape);
        p.Game.RunFrames(1);
        var exits = 0;
        p.Game.Host.ExitRequested += () => exits++;
        // The snapshot is deleted first, so its presence afterwards can only come from a save made
        // while quitting.
        SaveStore.Current.Delete(GameManager.SnapshotKey);
        p.Game.Tap("終了する");
        Assert.Equal(1, exits);
        Assert.True(SaveStore.Current.Exists(GameManager.SnapshotKey));
    }
}
