/*
 * Pins down each job's skill: its damage or healing, its timing, its log lines, and what becomes
 * of its later steps when the fight or the screen ends. Fight starts a battle for one job against
 * an enemy that by default neither attacks nor falls easily, and Fire fills the gauge and taps the
 * skill button. Tests then advance the fixture's clock to just before and just after a step and
 * compare hp, gold, flags and log counts. Random draws are scripted ahead of the step that uses
 * them, so the order of those calls matters.
 */
using Nokra.Game.Battle;
using Nokra.Game.Core;
using Xunit;

namespace Nokra.Tests.Battle;

public class SkillTests
{
    /// <summary>A fixture with a sturdy character of the job against an enemy template, battle started.</summary>
    private static (BattleFixture f, BattleManager bm) Fight(Job job, int speed = 0, int atk = 0, int hp = 100000, int bgm = 0, int gold = 100,
        int str = 10, int @int = 5, int dex = 9, WeaponType weapon = WeaponType.Sword, int def = 0)
    {
        // The fixture passes to the caller, who has to dispose it.
        var f = new BattleFixture();
        // With speed and attack at 0 the enemy does no harm unless a test asks for it, so changes
        // in hp come from the skill.
        f.EnemyTemplate("foe", name: "敵", speed: speed, atk: atk, hp: hp, bgm: bgm, gold: gold, def: def);
        f.Character(job: job, str: str, @int: @int, dex: dex, con: 200, weapon: BattleFixture.MakeWeapon(weapon, baseAtk: 10, randomAtk: 1));
        var bm = f.StartBattle("foe");
        return (f, bm);
    }

    /// <summary>Fills the gauge and taps the skill button (the tap comes before the frame's update).</summary>
    private static void Fire(BattleFixture f, BattleManager bm)
    {
        // Set directly rather than run up over many frames, which would also charge the attack
        // gauge and move the timers.
        Player.Mp = (int)bm.maxSkillGageValue;
        f.Tap("スキル");
    }

    [Fact]
    public void A_gauge_one_short_refuses_the_skill_and_a_full_one_fires_and_empties_it()
    {
        var (f, bm) = Fight(Job.無職, @int: 5); // +1 a frame
        using var _ = f;
        // The refusal has to be tested at exactly one point under the maximum, as the frame after
        // the tap adds the missing point.
        Player.Mp = (int)bm.maxSkillGageValue - 1;
        f.Tap("スキル"); // refused; the frame then tops the gauge up
        Assert.Equal(1, f.CountSound("boo"));
        Assert.False(bm.isDefensiveSkill);
        Assert.Equal((int)bm.maxSkillGageValue, Player.Mp);
        f.RunFrames(3);
        Assert.Equal((int)bm.maxSkillGageValue, Player.Mp); // never overshoots
        f.Tap("スキル");
        Assert.Equal(1, f.CountSound("boo"));
        Assert.True(bm.isDefensiveSkill);
        Assert.Equal(1, Player.Mp); // emptied by the skill, charged by the frame
    }

    [Fact]
    public void Guard_blocks_for_two_seconds_and_the_first_end_of_two_overlapping_guards_ends_it()
    {
        // An attacking enemy is needed here: only its hits can show when the guard is really down.
        var (f, bm) = Fight(Job.無職, speed: 1, atk: 10);
        using var _ = f;
        Fire(f, bm);
        Assert.Contains("<color=#FFDD00FF>あなたは守りに入る――ッッッ！！</color>", f.Log);
        var hp = Player.CurrentHp;
        f.RunSeconds(1);
        Fire(f, bm); // a second guard at 1 s
        // 1.9 seconds after the first guard, both are still in force and no hit has counted.
        f.RunSeconds(0.9);
        Assert.Equal(hp, Player.CurrentHp);
        f.RunSeconds(0.2); // the first guard ends at 2 s and takes the second with it
        Assert.False(bm.isDefensiveSkill);
        Assert.True(Player.CurrentHp < hp);
        Assert.Equal(1, f.CountLog("あなたの守りが解除された"));
        f.RunSeconds(1);
        // The second guard's own end still runs at 3 seconds and writes its line again, although
        // the guard was already down.
        Assert.Equal(2, f.CountLog("あなたの守りが解除された"));
    }

    [Fact]
    public void Singing_heals_five_a_second_for_eleven_seconds_even_after_the_victory()
    {
        var (f, bm) = Fight(Job.吟遊詩人, hp: 1);
        using var _ = f;
        // Leaves room below the maximum for the whole 55 points, 11 steps of 5; a cap would hide
        // missing steps.
        Player.CurrentHp = 50;
        Fire(f, bm);
        Assert.Equal(1, f.CountSound("singasong"));
        Enemy.Hp = 0; // the enemy falls at once
        f.RunSeconds(12);
        Assert.False(bm.isBattle);
        Assert.Equal(11, f.CountLog("コード進行の癒やし…<color=#00DD00FF>５</color> 回復した。"));
        Assert.Equal(50 + 55, Player.CurrentHp);
    }

    [Fact]
    public void Singing_does_not_heal_the_dead()
    {
        var (f, bm) = Fight(Job.吟遊詩人);
        using var _ = f;
        Fire(f, bm);
        // Just past the first step at one second, so exactly one heal has been logged.
        f.RunSeconds(1.05);
        Assert.Equal(1, f.CountLog("コード進行の癒やし"));
        Player.CurrentHp = 0;
        // Long enough for the ten remaining steps, none of which may heal or write a line.
        f.RunSeconds(11);
        Assert.Equal(1, f.CountLog("コード進行の癒やし"));
    }

    [Fact]
    public void Boomerang_hits_past_the_defence_without_spending_the_gauge_and_comes_back_for_7()
    {
        // A defence of 1000 would show in the result if it were applied. With DEX 0 the attack
        // gauge gains only 1 a frame, so it is still close to 500 when the boomerang lands.
        var (f, bm) = Fight(Job.ブーメラン使い, str: 20, def: 1000, dex: 0);
        using var _ = f;
        var hp0 = Enemy.Hp;
        var mine = Player.CurrentHp;
        Fire(f, bm);
        Assert.Equal(1, f.CountSound("boome")); // thrown
        bm.AP = 500; // b = 500 / 1000 × 20 = 10
        // Scripted after the throw and before the hit, so that the hit's random term takes the 0.
        f.Host.Random.Script(0);
        f.RunSeconds(0.7);
        // 10 + basic 10 + roll 0 + STR 20
        Assert.Equal(hp0 - 40, Enemy.Hp);
        Assert.Equal(1, f.CountSound("crit"));
        Assert.True(bm.AP >= 500);
        Assert.Contains("<color=#FFDD00FF>ブーメラン命中！！ </color>", f.Log);
        f.RunSeconds(0.7);
        Assert.Equal(mine - 7, Player.CurrentHp);
        Assert.Equal("<color=#FFDD00FF>ブーメラン返ってきた！</color><color=#FF0000FF>７</color><color=#FFDD00FF>のダメージ！ </color>", f.Log[^1]);
    }

    [Theory]
    // gauge, STR, the random term drawn, the weapon's bonus, the damage
    [InlineData(500f, 20, 3, WeaponBonus.無し, 10 + 10 + 3 + 20)]       // base AP / max × STR = 10, plus the random term
    [InlineData(500f, 20, 3, WeaponBonus.火の, 10 + 10 + 3 + 20 + 5)]   // plus the fiery bonus's extra
    [InlineData(500f, 20, 3, WeaponBonus.爆炎の, 10 + 10 + 3 + 20 + 15)]
    [InlineData(99f, 20, 0, WeaponBonus.無し, 1 + 10 + 0 + 20)]         // under 100 the base is 1
    [InlineData(100f, 20, 0, WeaponBonus.無し, 2 + 10 + 0 + 20)]        // at 100 it counts: 100 / 1000 × 20
    [InlineData(500f, 1, 4, WeaponBonus.無し, 1 + 10 + 4 + 1)]          // a base under 1 is 1
    public void Boomerang_damage_by_gauge_random_term_and_bonus(float ap, int str, int roll, WeaponBonus bonus, int damage)
    {
        // Built by hand, because Fight offers neither a weapon bonus nor a random attack range of
        // 5.
        var f = new BattleFixture();
        using var _ = f;
        f.EnemyTemplate("foe", name: "敵", speed: 0, hp: 100000, def: 1000);
        var w = BattleFixture.MakeWeapon(WeaponType.Sword, baseAtk: 10, randomAtk: 5, bonus: bonus);
        f.Character(job: Job.ブーメラン使い, str: str, dex: 0, con: 200, weapon: w);
        var bm = f.StartBattle("foe");
        var hp0 = Enemy.Hp;
        bm.AP = ap;
        f.Host.Random.Script(roll);
        // The call both returns the damage and takes it from the enemy. In the first row 500 /
        // 1000 × 20 gives 10, and 10 + 10 + 3 + 20 makes 43. No frame runs in between, so the
        // gauge can be compared exactly.
        Assert.Equal(damage, bm.CulcBoomDamage());
        Assert.Equal(hp0 - damage, Enemy.Hp);
        Assert.Equal(ap, bm.AP);
    }

    [Fact]
    public void Each_nap_step_heals_a_third_of_the_maximum()
    {
        var (f, bm) = Fight(Job.警備兵, dex: 0);
        using var _ = f;
        Player.CurrentHp = 1;
        var third = Player.MaxHp / 3;
        // Guards the test itself: the third must be large enough to tell a real heal from a
        // minimum of one point.
        Assert.True(third > 1);
        Fire(f, bm);
        f.RunSeconds(1.05);
        Assert.Equal(1 + third, Player.CurrentHp);
        Assert.Equal("ｚｚｚ…<color=#00DD00FF>" + BattleText.Z(third) + "</color> 回復した。", f.Log[^1]);
        f.RunSeconds(1.0);
        Assert.Equal(1 + 2 * third, Player.CurrentHp);
    }

    [Fact]
    public void Boomerang_thrown_just_before_the_victory_does_nothing_after_it()
    {
        var (f, bm) = Fight(Job.ブーメラン使い);
        using var _ = f;
        var mine = Player.CurrentHp;
        Fire(f, bm);
        // The enemy falls while the boomerang is in the air, so neither the hit nor the 7 damage
        // of its return may follow.
        Enemy.Hp = 0;
        f.RunSeconds(2);
        Assert.Equal(0, f.CountLog("ブーメラン命中"));
        Assert.Equal(mine, Player.CurrentHp);
    }

    [Fact]
    public void Death_march_speeds_the_gauge_and_kills_after_13_seconds()
    {
        var (f, bm) = Fight(Job.傭兵, dex: 2);
        using var _ = f;
        Fire(f, bm);
        // Read after the skill's own frame, so that the next one shows a single frame's gain: with
        // DEX 2, 3 + 5 = 8.
        var ap = bm.AP;
        f.RunFrames(1);
        Assert.Equal(ap + 3 + 5, bm.AP); // DEX + 1, and 2 × DEX + 1 more
        // Together with the frame before, this stops short of 13 seconds; the next 0.3 crosses
        // them.
        f.RunSeconds(12.8);
        Assert.True(bm.isBattle);
        f.RunSeconds(0.3);
        Assert.Contains("<color=#FF0000FF>過労が襲い来る……。</color>", f.Log);
        Assert.False(bm.isBattle);
        Assert.Equal(0, Player.CurrentHp);
        Assert.True(bm.GameOVerPanel.ActiveSelf);
    }

    [Fact]
    public void Death_march_won_within_13_seconds_leaves_the_character_alive()
    {
        var (f, bm) = Fight(Job.傭兵);
        using var _ = f;
        Fire(f, bm);
        f.RunSeconds(5);
        Enemy.Hp = 0;
        // Runs to 15 seconds in all, well past the moment the skill would have killed.
        f.RunSeconds(10);
        Assert.False(bm.isBattle);
        Assert.True(Player.CurrentHp > 0);
        Assert.Equal(0, f.CountLog("過労"));
        Assert.True(bm.isWorking); // the flag stays: the end step did nothing
    }

    [Fact]
    public void Nap_snores_at_every_attack_heals_a_third_three_times_and_wakes_at_3_5_seconds()
    {
        var (f, bm) = Fight(Job.警備兵);
        using var _ = f;
        Player.CurrentHp = 1;
        var third = Player.MaxHp / 3;
        Fire(f, bm);
        Assert.Equal(1, f.CountSound("sit"));
        var enemyHp = Enemy.Hp;
        // An attack during the nap only writes the snoring line; the enemy's hp stay as they were.
        f.Tap("攻撃");
        Assert.Equal("<color=#FFDD00FF>あなたはいびきをかいた……。</color>", f.Log[^1]);
        Assert.Equal(enemyHp, Enemy.Hp);
        // Past the heals at 1, 2 and 3 seconds but before the waking at 3.5.
        f.RunSeconds(3.1);
        Assert.Equal(1 + 3 * third, Player.CurrentHp);
        Assert.Equal(3, f.CountLog("ｚｚｚ…<color=#00DD00FF>"));
        Assert.True(bm.isSleeping);
        f.RunSeconds(0.5);
        Assert.False(bm.isSleeping);
        Assert.Equal("<color=#FFDD00FF>あなたは目覚めた……！</color>", f.Log[^1]);
        // Gives the waking blow enough gauge to do damage, which shows that attacks work again.
        bm.AP = 500;
        f.Tap("攻撃");
        Assert.True(Enemy.Hp < enemyHp);
    }

    [Fact]
    public void Medicine_heals_fully_after_two_seconds()
    {
        var (f, bm) = Fight(Job.医術師);
        using var _ = f;
        Player.CurrentHp = 3;
        Fire(f, bm);
        // Stops just short of two seconds to show that nothing is healed in advance; the next 0.2
        // crosses the step.
        f.RunSeconds(1.9);
        Assert.Equal(3, Player.CurrentHp);
        f.RunSeconds(0.2);
        Assert.Equal(Player.MaxHp, Player.CurrentHp);
        Assert.Equal("<color=#00DD00FF>あなたは完治した</color>", f.Log[^1]);
    }

    [Fact]
    public void Preaching_takes_three_growing_offerings_then_fails_and_still_counts()
    {
        var (f, bm) = Fight(Job.聖職者, gold: 100);
        using var _ = f;
        Player.Gold = 0;
        Fire(f, bm);
        Assert.Equal(51, Player.Gold);
        Assert.Equal("<color=#FFDD00FF>布教ッ！お布施を</color>５１<color=#FFDD00FF>ゴールド頂戴した！</color>", f.Log[^1]);
        Fire(f, bm);
        Assert.Equal(51 + 102, Player.Gold);
        Fire(f, bm);
        Assert.Equal(51 + 102 + 203, Player.Gold);
        // The fourth and fifth attempts bring no gold, yet both raise Ofuse, which ends at 5.
        Fire(f, bm);
        Fire(f, bm);
        Assert.Equal(356, Player.Gold);
        Assert.Equal(2, f.CountLog("布教失敗…ッ！流石にこれ以上とれない！"));
        Assert.Equal(5, bm.Ofuse);
        Assert.Equal(5, f.CountSound("Fukyou"));
    }

    [Fact]
    public void Preaching_to_a_mighty_foe_fails_and_does_not_count()
    {
        // The bgm value of 2 is what makes this foe refuse; with 0, as in the test above, the same
        // gold of 100 is paid out.
        var (f, bm) = Fight(Job.聖職者, bgm: 2, gold: 100);
        using var _ = f;
        Player.Gold = 0;
        Fire(f, bm);
        Assert.Equal("<color=#FF0000FF>布教失敗…ッ！さすがに相手が悪い――</color>", f.Log[^1]);
        Assert.Equal(0, Player.Gold);
        Assert.Equal(0, bm.Ofuse);
    }

    /// <summary>
    /// The draw picks one of four patterns, and each row lists the seconds at which that pattern
    /// strikes.
    /// </summary>
    [Theory]
    [InlineData(0, new[] { 0.4, 1.5, 2.2, 3.1, 5.2 })]
    [InlineData(1, new[] { 0.4, 1.5, 2.2, 4.2 })]
    [InlineData(2, new[] { 0.4, 2.0, 3.0 })]
    [InlineData(3, new[] { 0.4, 1.0, 1.7 })]
    public void Meteor_strikes_on_its_pattern_for_INT_times_6_to_10(int draw, double[] times)
    {
        var (f, bm) = Fight(Job.魔術師, @int: 7, def: 500);
        using var _ = f;
        // The pattern is drawn when the skill fires, so its value has to be scripted first.
        f.Host.Random.Script(draw);
        Fire(f, bm);
        var start = f.Host.Clock.Time;
        var hp = Enemy.Hp;
        var seen = new List<double>();
        while (f.Host.Clock.Time - start < 6)
        {
            var before = f.CountLog("炎弾が敵を襲うッ！");
            // Scripted anew for every frame, so whichever frame holds a strike draws the factor
            // 10.
            f.Host.Random.Script(10);
            f.RunFrames(1);
            if (f.CountLog("炎弾が敵を襲うッ！") > before) seen.Add(f.Host.Clock.Time - start);
        }
        Assert.Equal(times.Length, seen.Count);
        // A strike is seen only after the frame it falls in, so it may appear up to 0.05 seconds
        // late; 1e-6 allows for rounding in the clock.
        for (int i = 0; i < times.Length; i++) Assert.InRange(seen[i], times[i] - 1e-6, times[i] + 0.05 + 1e-6);
        // Each strike does 7 × 10 = 70, so the five of pattern 0 take 350 in spite of a defence of
        // 500.
        Assert.Equal(hp - times.Length * 7 * 10, Enemy.Hp); // defence plays no part
    }

    [Fact]
    public void Unryu_strike_times_are_computed_in_floating_point()
    {
        var expected = new[] { 5.45, 5.83, 6.15, 6.43, 6.67, 6.88, 7.06, 7.22, 7.37, 7.50, 7.62, 7.73, 7.83, 7.92, 8.00 };
        // Compared to two decimals. The gaps shrink from 0.38 seconds at the start to 0.08 at the
        // end; whole-number division would flatten such steps.
        for (int i = 1; i <= 15; i++) Assert.Equal(expected[i - 1], BattleManager.UnryuStrikeTime(i), 2);
    }

    [Fact]
    public void Unryu_freezes_the_fight_calls_thirteen_names_and_ends_with_a_sixteen_fold_shout()
    {
        var (f, bm) = Fight(Job.横綱, speed: 1, atk: 5, hp: 1, str: 3, weapon: WeaponType.Rikishi);
        using var _ = f;
        // One point of hp lets the enemy reach 0 during the stance, which tests that victory waits
        // for its end.
        Enemy.Hp = 1;
        Fire(f, bm);
        Assert.True(bm.isUnryu);
        Assert.Equal("<color=#FF0000FF>その構えは…！ まさか雲龍型――ッ！？</color>", f.Log[^1]);
        // Taken after the skill's own frame, so that everything the stance freezes can be compared
        // on each later frame.
        var hp = Player.CurrentHp;
        var ap = bm.AP;
        var mp = Player.Mp;
        var time = bm.time;
        var start = f.Host.Clock.Time;
        var strikeTimes = new List<double>();
        int lastStrikes = 0;
        // Ends just after the last strike, which falls at 8.00 seconds.
        while (f.Host.Clock.Time - start < 8.1)
        {
            f.RunFrames(1);
            var strikes = bm.unryuPoint;
            // Notes one time per frame, which suffices because strikes are at least 0.08 seconds
            // apart and a frame is shorter.
            if (strikes > lastStrikes) { strikeTimes.Add(f.Host.Clock.Time - start); lastStrikes = strikes; }
            if (bm.isUnryu)
            {
                Assert.Equal(hp, Player.CurrentHp);
                Assert.Equal(ap, bm.AP);
                Assert.Equal(mp, Player.Mp);
                Assert.Equal(time, bm.time);
                Assert.True(bm.isBattle); // the enemy at 0 is not defeated during the stance
            }
        }
        Assert.Equal(1, f.CountSound("Unryu"));
        // Fifteen steps are counted but only fourteen lines follow, thirteen names and the shout.
        Assert.Equal(15, strikeTimes.Count);
        for (int i = 1; i <= 15; i++) Assert.InRange(strikeTimes[i - 1], BattleManager.UnryuStrikeTime(i) - 1e-6, BattleManager.UnryuStrikeTime(i) + 0.05 + 1e-6);
        var words = f.Log.SkipWhile(l => !l.Contains("雲龍型")).Skip(1).Take(14).ToList();
        Assert.Equal(14, words.Count);
        Assert.Equal("<color=#FFDD00FF>黒潮灘</color>", words[0]);
        Assert.Equal(words[3], words[8]); // the fourth and ninth names are the same
        Assert.Equal("<color=#FF0000FF>大　地　丸　―― ッ！</color>", words[13]);
        Assert.Equal(1, f.CountSound("unryuEXP"));
        Assert.Equal(14, f.CountSound("make_go"));
        Assert.False(bm.isUnryu);
        // the victory comes on the frame after the shout
        f.RunFrames(2);
        Assert.False(bm.isBattle);
        Assert.Contains("<color=#00FF00FF>あなたは戦いに勝利した…。</color>", f.Log);
    }

    [Fact]
    public void Unryu_damage_is_STR_times_4p_to_7p_and_the_last_one_sixteen_fold()
    {
        var (f, bm) = Fight(Job.横綱, str: 2, weapon: WeaponType.Rikishi);
        using var _ = f;
        Fire(f, bm);
        var hp0 = Enemy.Hp;
        // strike p draws from [4p, 7p): script the top of every range
        f.RunSeconds(5.4);
        // Entry p holds 7p − 1, the highest draw below 7p. For p = 0 that would be −1, outside any
        // range, so the next line sets it to 0.
        var script = Enumerable.Range(0, 15).Select(p => 7 * p - 1).ToArray();
        script[0] = 0;
        f.Host.Random.Script(script);
        f.RunSeconds(2.7);
        // The first entry does no damage. Strikes 1 to 13 add up to 2 × 624 = 1248, the last does
        // 2 × 97 × 16 = 3104, and the enemy loses 4352.
        var expected = Enumerable.Range(1, 13).Sum(p => 2 * (7 * p - 1)) + 2 * (7 * 14 - 1) * 16;
        Assert.Equal(hp0 - expected, Enemy.Hp);
    }

    [Fact]
    public void Music_starts_again_25_seconds_after_the_stance_even_after_the_victory()
    {
        var (f, bm) = Fight(Job.横綱, hp: 1, weapon: WeaponType.Rikishi);
        using var _ = f;
        Fire(f, bm);
        // The one play so far is from the start of the battle; the count must stay there until the
        // 25 seconds are over.
        Assert.Equal(1, f.CountSound("battle0"));
        f.RunSeconds(24.9);
        Assert.False(bm.isBattle);
        Assert.Equal(1, f.CountSound("battle0"));
        f.RunSeconds(0.2);
        Assert.Equal(2, f.CountSound("battle0"));
    }

    /// <summary>The character falls on the frame after the skill: the later steps of most skills then
    /// do nothing (no heal brings the dead back, no strike lands), while the guard still ends aloud.</summary>
    [Theory]
    [InlineData(Job.無職, 2.1, "あなたの守りが解除された", true)]
    [InlineData(Job.警備兵, 4.0, "ｚｚｚ…", false)]
    [InlineData(Job.警備兵, 4.0, "あなたは目覚めた……！", false)]
    [InlineData(Job.医術師, 2.1, "あなたは完治した", false)]
    [InlineData(Job.魔術師, 6.0, "炎弾が敵を襲うッ！", false)]
    [InlineData(Job.横綱, 9.0, "黒潮灘", false)]
    public void Later_skill_steps_once_the_fight_has_stopped(Job job, double seconds, string line, bool stillShown)
    {
        var (f, bm) = Fight(job, weapon: job == Job.横綱 ? WeaponType.Rikishi : WeaponType.Sword);
        using var _ = f;
        // Read before the skill fires, so that a strike landing at any point would show in the
        // final comparison.
        var enemyHp = Enemy.Hp;
        Fire(f, bm);
        Player.CurrentHp = 0;
        f.RunFrames(1);
        Assert.False(bm.isBattle);
        // Each row waits beyond the time its step would have come: 2.1 for the guard's 2 seconds,
        // 4.0 for the waking at 3.5, 9.0 for strikes that end at 8.
        f.RunSeconds(seconds);
        Assert.Equal(stillShown, f.CountLog(line) > 0);
        Assert.Equal(0, Player.CurrentHp);
        Assert.Equal(enemyHp, Enemy.Hp);
    }

    [Fact]
    public void Skill_steps_are_dropped_with_the_screen()
    {
        var (f, bm) = Fight(Job.傭兵);
        using var _ = f;
        Fire(f, bm);
        // Removes the screen without ending the fight, so only the loss of the node can stop the
        // pending death step at 13 seconds.
        bm.Node.Destroy();
        f.RunSeconds(14);
        Assert.True(Player.CurrentHp > 0);
        Assert.Equal(0, f.CountLog("過労"));
    }
}
