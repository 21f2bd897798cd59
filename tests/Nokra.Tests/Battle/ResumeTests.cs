/*
 * Checks what a battle keeps when its screen is built again and how it copes with missing or
 * broken data. A BattleFixture supplies the content folder, the character and the log; StartBattle
 * begins a new fight, while OpenScreen opens the screen on whatever enemy is stored. LoadSceneNow
 * rebuilds the scene inside the same host, and Relaunch stands for a killed and restarted game.
 * Enemy state and the character's MP come back from the save; the attack gauge, the timers and
 * skills in force start over.
 */
using Nokra.Engine.Ui;
using Nokra.Game.Battle;
using Nokra.Game.Core;
using Xunit;

namespace Nokra.Tests.Battle;

public class ResumeTests
{
    [Fact]
    public void A_battle_opened_again_continues_from_the_stored_enemy_with_everything_else_starting_over()
    {
        using var f = new BattleFixture();
        f.EnemyTemplate("foe", name: "敵", hp: 400, speed: 0);
        f.Character(job: Job.傭兵, weapon: BattleFixture.MakeWeapon(WeaponType.Sword, bonus: WeaponBonus.疾風の));
        for (int i = 0; i < 2; i++) Inventory.addItem(new Item(ItemInfo.Load("potion1")!));
        var bm = f.StartBattle("foe", backEventKey: "forest/3");
        // Charges the attack gauge, so that the blow below takes something off the 400 hp.
        f.RunFrames(30);
        bm.pushAttackButton();
        Player.CurrentHp -= 20;
        bm.usePotion(1);
        // The skill fires only on a full gauge, so it is filled by hand.
        Player.Mp = (int)bm.maxSkillGageValue;
        bm.pushSkill01Button(); // デスマーチ in force
        var enemyHp = Enemy.Hp;
        Assert.True(enemyHp < 400);
        // An odd value, set after the skill emptied the gauge, that can be recognised on the new
        // screen.
        Player.Mp = 77;

        // the scene is built again (the app came back), and the battle screen with it
        f.Host.World.LoadSceneNow("BattleTest");
        var again = f.OpenScreen();
        Assert.NotSame(bm, again);
        Assert.Equal(enemyHp, Enemy.Hp);
        Assert.Equal(2, Enemy.Manjuu);
        Assert.Equal("forest/3", Enemy.backEventKey);
        Assert.Equal("foe", Enemy.enemyInfoFileName);
        // Opening the screen runs one frame, which adds DEX + 1, here 10, to the weapon's 100. A
        // second charge of the bonus would show as more than 110.
        Assert.Equal(100 + 10, again.AP); // the weapon's minimum, charged once
        Assert.Equal(1, again.time);
        Assert.False(again.isWorking);
        Assert.Equal(77 + 5, Player.Mp); // MP is the character's and carries over
        Assert.Equal("敵が現れた！", f.Log[^1]);
        // The skill kills after 13 seconds, so 14 would show a step that had outlived its screen.
        f.RunSeconds(14); // the old screen's collapse was dropped with it
        Assert.True(Player.CurrentHp > 0);
    }

    [Fact]
    public void After_a_kill_and_a_restart_the_enemy_state_is_read_back_from_the_data_folder()
    {
        using var f = new BattleFixture();
        f.EnemyTemplate("foe", name: "敵", hp: 400, speed: 0);
        f.Character(job: Job.横綱, weapon: BattleFixture.MakeWeapon(WeaponType.Rikishi));
        var bm = f.StartBattle("foe", backEventKey: "cave/9");
        bm.AP = 900;
        bm.pushAttackButton();
        // Set by hand to a value no fresh start would give, so that it can only come from the
        // save.
        Enemy.Manjuu = 41;
        var hp = Enemy.Hp;
        Assert.True(hp < 400);
        Assert.Equal(400, Enemy.maxHp);

        f.Relaunch(); // no pause, no quit
        Assert.Equal(hp, Enemy.Hp);
        Assert.Equal(41, Enemy.Manjuu);
        Assert.Equal("foe", Enemy.enemyInfoFileName);
        Assert.Equal("cave/9", Enemy.backEventKey);
        Assert.Equal(1, Enemy.maxHp); // kept in memory only
        var again = f.OpenScreen();
        Assert.Equal(Color.white, again.eneName.color);
        // No head start from this weapon: the gauge holds just the single frame's DEX + 1.
        Assert.Equal(0 + Player.DEX + 1, again.AP);
    }

    [Fact]
    public void A_resumed_boss_under_its_threshold_enters_its_phase_again_on_the_first_frame()
    {
        using var f = new BattleFixture();
        f.EnemyTemplate("boss", name: "ジルバドラン", bgm: 1, hp: 3000, speed: 0);
        f.Character();
        var bm = f.StartBattle("boss");
        // 1400 of 3000 hp is under the boss's threshold, so the next frame starts the web phase.
        Enemy.Hp = 1400;
        f.RunFrames(1);
        Assert.True(bm.isSpiderWeb);
        Assert.Equal(1, f.CountSound("gus"));
        f.Host.World.LoadSceneNow("BattleTest");
        var again = f.OpenScreen();
        Assert.True(again.isSpiderWeb);
        // The fixture counts over both screens, so 2 means once on each.
        Assert.Equal(2, f.CountSound("gus"));
        Assert.Equal(2, f.CountLog("ジルバドランが糸を吐いた！"));
    }

    [Fact]
    public void Missing_store_keys_read_as_their_defaults_and_are_created()
    {
        using var f = new BattleFixture();
        f.Character();
        var save = Nokra.Engine.Storage.SaveStore.Current;
        // Has to come before the first read of Enemy.Hp, because that read creates the key.
        Assert.False(save.Exists(Enemy.HpKey));
        Assert.Equal(0, Enemy.Hp);
        Assert.Equal(0, Enemy.Manjuu);
        Assert.Equal("slime", Enemy.enemyInfoFileName);
        Assert.True(save.Exists(Enemy.HpKey) && save.Exists(Enemy.ManjuuKey) && save.Exists(Enemy.FileNameKey));
        Assert.False(Enemy.isAlive);
        // Negative hp is raised to 0 before it is stored, as the raw load on the next line shows.
        Enemy.Hp = -5;
        Assert.Equal(0, save.Load<int>(Enemy.HpKey));
        Assert.Equal("スライム", Enemy.Name);
    }

    [Fact]
    public void A_missing_or_broken_enemy_template_is_logged_and_the_screen_still_opens()
    {
        // Broken in two ways: hp is text where a number belongs, and the closing brace is missing.
        using var f = new BattleFixture(addContent: dir =>
            File.WriteAllText(Path.Combine(dir, "_RpgElement", "Enemy", "broken.json"), "{ \"EnemyName\": \"壊れ\", \"hp\": \"lots\" "));
        f.Character();
        Enemy.enemyInfoFileName = "gone";
        // An enemy at 0 hp counts as dead, so without these 50 hp the fight could not still be on
        // after five frames.
        Enemy.Hp = 50;
        var bm = f.OpenScreen();
        f.RunFrames(5);
        Assert.True(f.Host.LogContains("gone"));
        // With no template the enemy's name is empty, and the line starts right at the particle.
        Assert.Equal("が現れた！", f.Log[0]);
        Assert.True(bm.isBattle);
        Assert.Null(EnemyInfo.Load("broken"));
        Assert.True(f.Host.LogContains("Malformed content"));
    }

    [Fact]
    public void Enemy_templates_are_read_by_file_name_or_whole_and_drop_rows_without_an_item_are_left_out()
    {
        using var f = new BattleFixture();
        f.EnemyTemplate("foe", name: "敵", hp: 9, drops: """[{ "item": "potion1", "percent": 12.5 }, { "item": "nothing_here", "percent": 50 }]""");
        f.Character();
        var info = EnemyInfo.Load("foe")!;
        // The JSON holds no file name; loading fills it in from the name asked for.
        Assert.Equal("foe", info.fileName);
        var row = Assert.Single(info.dropTable);
        Assert.Equal("potion1", row.item.AssetName);
        Assert.Equal(12.5f, row.percent);
        Assert.True(f.Host.LogContains("nothing_here"));

        // A string entry is loaded as a template by file name, an object is read in place, and one
        // list may mix the two.
        var byName = System.Text.Json.JsonSerializer.Deserialize<List<EnemyInfo>>("""["slime", { "EnemyName": "その場の敵", "hp": 3 }]""", Nokra.Engine.Content.ContentStore.JsonOptions)!;
        Assert.Equal("スライム", byName[0].EnemyName);
        Assert.Equal("slime", byName[0].fileName);
        Assert.Equal(3, byName[1].hp);
        Assert.Equal(100, byName[1].attackSpeed); // not set: 100
    }

    /// <summary>
    /// The gauge is held in whole points, so 250.5 can never be met exactly. 12001 is whole and
    /// still reported, while 250 passes.
    /// </summary>
    [Theory]
    [InlineData("250.5", true)]
    [InlineData("12001", true)]
    [InlineData("250", false)]
    public void A_skill_need_the_gauge_can_never_reach_exactly_is_reported(string needMP, bool reported)
    {
        using var f = new BattleFixture(addContent: dir =>
            File.WriteAllText(Path.Combine(dir, "_RpgElement", "Skill", "0.json"), "{ \"skillName\": 0, \"needMP\": " + needMP + ", \"text\": \"\" }"));
        f.Character(job: Job.無職);
        f.StartBattle("slime");
        Assert.Equal(reported, f.Host.LogContains("can never hold exactly"));
    }

    [Fact]
    public void Without_its_skill_template_the_gauge_keeps_the_characters_MP_and_the_skill_is_refused()
    {
        // Removes the template this job's skill is read from, before the battle looks for it.
        using var f = new BattleFixture(addContent: dir => File.Delete(Path.Combine(dir, "_RpgElement", "Skill", "6.json")));
        f.Character(job: Job.聖職者);
        Player.Mp = 120;
        var gold = Player.Gold;
        var bm = f.StartBattle("slime");
        f.RunFrames(10);
        Assert.Equal(120, Player.Mp);
        f.Tap("スキル");
        Assert.Equal(1, f.CountSound("boo"));
        // This job's skill brings in gold, so an unchanged sum shows that it did not run.
        Assert.Equal(gold, Player.Gold);
        Assert.True(f.Host.LogContains("no skill template"));
        // The bar is drawn empty although the character still holds 120 MP.
        Assert.Equal(0f, bm.skillGage.Scale.Y);
    }
}
