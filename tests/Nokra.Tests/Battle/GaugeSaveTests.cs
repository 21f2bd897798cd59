using Nokra.Game.Battle;
using Nokra.Game.Core;
using Xunit;

namespace Nokra.Tests.Battle;

/// <summary>The skill gauge fills at every frame of a fight but reaches the save only a few times a
/// second: what a kill can lose, and what every orderly stop keeps.</summary>
public class GaugeSaveTests
{
    private const int PerFrame = 5; // INT 10: 10 − 5 a frame

    private static (BattleFixture f, BattleManager bm) Fight(int @int = 10)
    {
        var f = new BattleFixture();
        f.EnemyTemplate("dummy", speed: 0, hp: 100000);
        f.Character(@int: @int);
        return (f, f.StartBattle("dummy"));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(13)]
    [InlineData(40)]
    public void A_kill_mid_fill_resumes_at_most_a_quarter_second_of_gauge_behind(int frames)
    {
        var (f, _) = Fight();
        using (f)
        {
            f.RunFrames(frames);
            var shown = Player.Mp;
            Assert.Equal(PerFrame * (frames + 1), shown);
            f.Relaunch(); // no pause, no quit: a kill
            f.Host.MakeCurrent();
            Assert.InRange(Player.Mp, shown - (BattleManager.GaugeSaveFrames - 1) * PerFrame, shown);
        }
    }

    [Theory]
    [InlineData("pause")]
    [InlineData("quit")]
    [InlineData("screen closed")]
    [InlineData("full")]
    public void Every_orderly_stop_and_a_full_gauge_save_the_gauge_exactly(string how)
    {
        var (f, bm) = Fight(@int: how == "full" ? 3 : 10);
        using (f)
        {
            f.RunFrames(how == "full" ? 450 : 3);
            switch (how)
            {
                case "pause": f.Host.Pause(); break;
                case "quit": f.Host.Quit(); break;
                case "screen closed": bm.Node.Destroy(); f.Host.Step(); break;
                case "full": Assert.Equal((int)bm.maxSkillGageValue, Player.Mp); break;
            }
            var shown = Player.Mp;
            f.Relaunch();
            f.Host.MakeCurrent();
            Assert.Equal(shown, Player.Mp);
        }
    }

    [Fact]
    public void The_skill_spends_the_gauge_at_once_and_no_held_back_value_comes_back()
    {
        var (f, bm) = Fight(@int: 3);
        using (f)
        {
            f.RunFrames(450);
            bm.pushSkill01Button();
            var after = Player.Mp;
            Assert.True(after < bm.maxSkillGageValue);
            f.Relaunch();
            f.Host.MakeCurrent();
            Assert.Equal(after, Player.Mp);
        }
    }
}

/// <summary>The current enemy's template is read once, and again when an author saves its file.</summary>
public class EnemyTemplateCacheTests
{
    [Fact]
    public void A_fight_reads_its_template_once_and_again_after_the_file_is_saved()
    {
        using var f = new BattleFixture();
        f.EnemyTemplate("dummy", name: "古い名", speed: 0, hp: 100000);
        f.Character();
        f.StartBattle("dummy");
        Assert.Same(Enemy.Info, Enemy.Info);
        Assert.Equal(("古い名", 0), (Enemy.Name, Enemy.Speed));

        var file = Path.Combine(f.ContentDir, "_RpgElement", "Enemy", "dummy.json");
        File.WriteAllText(file, """{ "EnemyName": "新しい名", "hp": 100000, "attackSpeed": 77, "texture": "slime" }""");
        f.Host.Content.Refresh(file); // what the file watcher and F5 do
        Assert.Equal(("新しい名", 77), (Enemy.Name, Enemy.Speed));

        // another enemy is another template
        f.Host.MakeCurrent();
        Enemy.enemyInfoFileName = "missing_one";
        Assert.Null(Enemy.Info);
    }
}
