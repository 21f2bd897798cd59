/*
 * Plays whole battles inside the game's own scene and checks what the story, the screen and the
 * character keep afterwards. BattleStory prepares one content folder for the class; Begin starts a
 * game on it and loads a battle node by key, and Screen fetches the BattleManager that node
 * opened. Tests then tap, run frames, or restart the game. Player, Enemy, Vip and GameManager are
 * read as shared static state, so a value has to be taken before the step under test and compared
 * after it.
 */
using Nokra.Game.Adventure;
using Nokra.Game.Battle;
using Nokra.Game.Core;
using Nokra.Tests.Adventure;
using Xunit;

namespace Nokra.Tests.Battle;

/// <summary>The game's own content with a few battle nodes added, shared by the tests of one class.</summary>
public sealed class BattleStory : IDisposable
{
    /// <summary>
    /// Owned by this fixture: xUnit disposes it once, after the last test of the class has run.
    /// </summary>
    private readonly TempDir dir = new();
    public string Content => dir.Path;

    /// <summary>
    /// Works on a full copy, so the added enemies and nodes never reach the repository's content
    /// folder.
    /// </summary>
    public BattleStory()
    {
        foreach (var f in Directory.EnumerateFiles(Repo.Content, "*", SearchOption.AllDirectories))
        {
            // The relative path keeps each file in its own subfolder; File.Copy then throws if the
            // target is already there.
            var target = Path.Combine(dir.Path, Path.GetRelativePath(Repo.Content, f));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(f, target);
        }
        // Has to follow the copy loop, because WriteAllText creates no folders. The 30 hp equal
        // the base attack Begin gives the sword, so one full blow wins; 25 gold and 2 exp are the
        // sums the tests add up.
        File.WriteAllText(Path.Combine(dir.Path, "_RpgElement", "Enemy", "testfoe.json"),
            """{ "EnemyName": "試しの敵", "BGM": 0, "texture": "slime", "hp": 30, "atk": 1, "def": 0, "attackSpeed": 0, "gold": 25, "exp": 2, "dropTable": [] }""");
        // An attack of 1000 at speed 10 ends the fight within a second, and 5000 hp keep the enemy
        // standing until then.
        File.WriteAllText(Path.Combine(dir.Path, "_RpgElement", "Enemy", "testbrute.json"),
            """{ "EnemyName": "暴れ牛", "BGM": 0, "texture": "ookami", "hp": 5000, "atk": 1000, "def": 0, "attackSpeed": 10, "gold": 1, "exp": 1, "dropTable": [] }""");
        // Both fights lead to bt/after, whose 10 gold count the visits: a gain of 20 would mean
        // the victory was handed over twice.
        File.WriteAllText(Path.Combine(dir.Path, "Events", "zz_battletest.json"), """
        {
          "bt/fight":  { "Enemies": [ "testfoe" ], "SpecialKey": "bt/after" },
          "bt/brute":  { "Enemies": [ "testbrute" ], "SpecialKey": "bt/after" },
          "bt/after":  { "chara": " ", "text": "戦いは終わった。", "eventList": [ { "eventType": "MONEY", "value": 10 } ],
                         "btnList": [ { "text": "進む", "key": "opening/0" } ] }
        }
        """);
    }

    public void Dispose() => dir.Dispose();
}

public class GameSceneBattleTests : IClassFixture<BattleStory>
{
    private readonly BattleStory story;
    public GameSceneBattleTests(BattleStory story) { this.story = story; }

    /// <summary>
    /// The weapon and the setting are in place before the node loads, and the caller's own setup
    /// runs last, so it can override both. The caller disposes the returned Play.
    /// </summary>
    private Play Begin(string key, Action? setup = null)
    {
        var p = Play.Start(setup: () =>
        {
            Player.Weapon = BattleFixture.MakeWeapon(WeaponType.Sword, baseAtk: 30);
            Nokra.Engine.Storage.SettingsStore.Current.SetInt("isCampTrue", 1); // past the opening: the character window is shown
            setup?.Invoke();
        }, content: story.Content);
        p.Load(key);
        return p;
    }

    /// <summary>
    /// Throws when no battle is open. The result belongs to the current scene, so fetch it again
    /// after a reload or relaunch.
    /// </summary>
    private static BattleManager Screen(Play p) => p.Game.World.FindWithTag("Battle")!.Get<BattleManager>()!;

    [Fact]
    public void A_won_battle_hands_back_to_the_story_at_its_back_event_key()
    {
        using var p = Begin("bt/fight");
        var bm = Screen(p);
        Assert.False(p.Game.World.FindIncludingInactive("MainPanel")!.ActiveSelf);
        Assert.Equal("bt/after", Enemy.backEventKey);
        Assert.Equal("試しの敵が現れた！", bm.txtBox.s0);

        // the character window's potion button swaps in the healing items
        p.Game.Tap("まんじゅう");
        Assert.True(bm.potionPanel.ActiveSelf);
        p.Game.Tap("まんじゅう");
        Assert.False(bm.potionPanel.ActiveSelf);

        // Lets the attack gauge charge first, since the kill asserted below needs a full blow.
        p.Game.RunFrames(60);
        p.Game.Tap("攻撃");
        Assert.True(Enemy.Hp <= 0, "a full sword of 30 fells a 30 hp enemy");
        // The enemy fades before the chest appears, so the tap on the chest has to wait.
        p.Game.RunSeconds(2.1);
        p.Game.TapNode("ChestButton");
        // Read after the chest is opened, so that whatever it paid is left out and only the
        // story's 10 gold remain to be seen.
        var gold = Player.Gold;
        // two taps on the end button within one frame take the player back once
        var end = p.Game.World.Find("endButton")!;
        p.Game.Host.Tap(end);
        p.Game.Host.Tap(end);
        p.Game.RunFrames(1);
        p.Settle();
        Assert.Null(p.Game.World.FindWithTag("Battle"));
        Assert.Empty(p.Game.World.FindIncludingInactive("BattleParent")!.Children);
        Assert.True(p.Game.World.FindIncludingInactive("MainPanel")!.ActiveSelf);
        Assert.Equal("戦いは終わった。", p.MainText);
        Assert.Equal(gold + 10, Player.Gold);
        Assert.Equal(Mode.Adventure, GameManager.state);
    }

    [Fact]
    public void A_second_press_of_the_end_button_hands_the_victory_to_the_story_once()
    {
        using var p = Begin("bt/fight");
        var bm = Screen(p);
        p.Game.RunFrames(60);
        p.Game.Tap("攻撃");
        p.Game.RunSeconds(2.1);
        p.Game.TapNode("ChestButton");
        var gold = Player.Gold;
        // Calls the handler directly, so the second press reaches it even if the button itself
        // would refuse a tap.
        bm.battleEnd();
        bm.battleEnd(); // pressed again before the screen is gone
        p.Game.RunFrames(1);
        p.Settle();
        Assert.Equal("戦いは終わった。", p.MainText);
        Assert.Equal(gold + 10, Player.Gold);
        Assert.False(bm.endButton.Get<Nokra.Engine.Ui.Button>()!.interactable);
    }

    [Fact]
    public void A_lost_battle_ends_in_the_death_sequence_after_the_game_over_button()
    {
        using var p = Begin("bt/brute");
        var bm = Screen(p);
        p.Game.RunSeconds(1);
        Assert.False(bm.isBattle);
        Assert.False(Player.IsAlive);
        Assert.True(bm.GameOVerPanel.ActiveSelf);
        p.Game.Tap("……");
        p.Game.RunFrames(1);
        Assert.Null(p.Game.World.FindWithTag("Battle"));
        Assert.True(p.Game.World.FindIncludingInactive("MainPanel")!.ActiveSelf);
        Assert.StartsWith("視界が赤く滲み", p.MainText); // the story's death node
        Assert.Equal(Mode.Adventure, GameManager.state);
    }

    [Fact]
    public void A_battle_interrupted_by_a_quit_resumes_on_the_next_start()
    {
        using var p = Begin("bt/fight");
        var bm = Screen(p);
        p.Game.RunFrames(20);
        // A new fight would start at 30, so reading 17 later proves the stored enemy was taken up
        // again.
        Enemy.Hp = 17;
        p.Game.Host.Quit();
        p.Game.Host.World.LoadSceneNow("Game"); // the next start of the scene
        p.Game.RunFrames(1);
        var again = Screen(p);
        Assert.NotSame(bm, again);
        Assert.Equal(17, Enemy.Hp);
        Assert.Equal(Mode.Battle, GameManager.state);
        Assert.False(p.Game.World.FindIncludingInactive("MainPanel")!.ActiveSelf);
        Assert.True(p.Game.World.FindIncludingInactive("button2")!.ActiveSelf); // the window's battle mode
    }

    [Fact]
    public void A_culta_from_the_loot_is_counted_up_by_the_story_screen()
    {
        using var p = Begin("bt/fight");
        var bm = Screen(p);
        // Wins without a blow; the next frames notice the enemy at 0 and bring up the chest.
        Enemy.Hp = 0;
        p.Game.RunSeconds(2.1);
        var before = Vip.Culta;
        // Called directly, so the test does not depend on which kind of reward the chest was
        // given.
        bm.openCulta();
        Assert.Equal(before + 1, Vip.Culta);
        var pos = p.Game.World.FindIncludingInactive("DicePaperPos")!;
        // Nodes without a CultaGetter yield null and are filtered out; Single fails if none or
        // more than one counter was made.
        var counter = pos.Descendants().Select(n => n.Get<CultaGetter>()).Single(c => c != null)!;
        Assert.Equal(before + 1, counter.mokuhyo);
        Assert.Equal("<color=#FFC000FF>謎の魔符</color>を手に入れた！", bm.txtBox.s0);
    }

    [Theory]
    [InlineData(0.5)]   // killed while the enemy fades, before the chest is shown
    [InlineData(2.5)]   // killed with the chest shown and not opened
    public void A_fight_won_before_a_kill_offers_the_same_chest_after_the_restart_and_pays_it_once(double killedAfter)
    {
        using var p = Begin("bt/fight");
        p.Game.RunFrames(60);
        var exp = Player.EXP;
        p.Game.Tap("攻撃");
        Assert.True(Enemy.Hp <= 0);
        // the experience and the chest's reward are stored together at the win
        Assert.Equal(exp + 2, Player.EXP);
        // The kind differs from run to run as far as this test knows, so each expected sum below
        // branches on the stored decision.
        var decided = Chest.Load();
        Assert.NotNull(decided);
        Assert.False(decided!.opened);
        p.Game.RunSeconds(killedAfter);
        // Taken after the win and before the kill, so later differences come from the chest and
        // the story alone.
        var gold = Player.Gold;
        var culta = Vip.Culta;

        p.Relaunch();
        p.Game.RunFrames(2);
        var bm = Screen(p);
        Assert.True(bm.WinPanel.ActiveSelf);
        Assert.False(bm.endButton.ActiveSelf);
        Assert.Equal(exp + 2, Player.EXP);                     // not paid a second time
        Assert.Equal(decided.kind == ChestKind.Culta ? "Sprites/culta" : "Sprites/battleGold", bm.ItemDropButton.sprite);
        p.Game.TapNode("ChestButton");
        // The second tap must pay nothing: with 100 gold before, a gold chest leaves 125, not 150.
        p.Game.TapNode("ChestButton");
        Assert.Equal(decided.kind == ChestKind.Gold ? gold + 25 : gold, Player.Gold);
        Assert.Equal(decided.kind == ChestKind.Culta ? culta + 1 : culta, Vip.Culta);

        // killed again after opening it: the story goes on after the fight, nothing is paid again
        p.Relaunch();
        p.Settle();
        Assert.Equal("戦いは終わった。", p.MainText);
        // The story's 10 gold come on top once: from 100 gold, a gold chest ends at 135 and a
        // culta chest at 110.
        Assert.Equal((decided.kind == ChestKind.Gold ? gold + 25 : gold) + 10, Player.Gold);
        Assert.Equal(decided.kind == ChestKind.Culta ? culta + 1 : culta, Vip.Culta);
        Assert.Equal(exp + 2, Player.EXP);
    }
}
