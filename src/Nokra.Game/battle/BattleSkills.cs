using Nokra.Engine.Host;
using Nokra.Engine.Audio;
using Nokra.Game.Audio;
using Nokra.Game.Core;

namespace Nokra.Game.Battle;

// The job skills. Each fires when the skill gauge is exactly full and empties it; their later steps
// are delayed steps of the battle screen. Steps marked "while the fight runs" do nothing once the
// battle is won or lost.
public sealed partial class BattleManager
{
    /// <summary>When each of the fifteen 雲龍型 strikes lands, in seconds after the stance.</summary>
    public static float UnryuStrikeTime(int i) => i / (i / 5f + 2f) + 5f;

    public void pushSkill01Button()
    {
        if (!hasSkill || (float)Player.Mp != maxSkillGageValue)
        {
            playSound("boo");
            return;
        }
        switch ((int)Player.job)
        {
            case 0: startNeetMode(); break;
            case 1: startSinging(); break;
            case 2: Boomeran(); break;
            case 3: startDeathMarch(); break;
            case 4: startSleep(); break;
            case 5: ijutsu(); break;
            case 6: Fukyo(); break;
            case 7: startFire(); break;
            case 8: Unryu(); break;
        }
        Player.Mp = 0;
    }

    // 守りに入る
    public void startNeetMode()
    {
        isDefensiveSkill = true;
        txtBox.addText("<color=#FFDD00FF>あなたは守りに入る――ッッッ！！</color>");
        Invoke(endNeetMode, 2f);
    }

    public void endNeetMode()
    {
        isDefensiveSkill = false;
        txtBox.addText("<color=#FFDD00FF>あなたの守りが解除された</color>");
    }

    // ポップス: heals for eleven seconds, also after the fight, while the character lives
    public void startSinging()
    {
        playSound("singasong");
        txtBox.addText("<color=#FFDD00FF>あなたは歌い始めた――ッ！！</color>");
        for (int s = 1; s <= 11; s++) Invoke(sing, s);
    }

    public void sing()
    {
        if (Player.CurrentHp <= 0) return;
        txtBox.addText("コード進行の癒やし…<color=#00DD00FF>５</color> 回復した。");
        Player.CurrentHp += 5;
    }

    // ブーメラン
    public void Boomeran()
    {
        txtBox.addText("<color=#FFDD00FF>あなたはブーメランを投げるッ！！</color>");
        playSound("boome");
        Invoke(boom1, 0.7f);
    }

    public void boom1()
    {
        if (isBattle)
        {
            MakeEffect(blade2);
            var d = CulcBoomDamage();
            makeDamageCloud(d, true);
            txtBox.addText("<color=#FFDD00FF>ブーメラン命中！！ </color>");
            playSound("boome");
        }
        Invoke(boom2, 0.7f);
    }

    public void boom2()
    {
        if (!isBattle) return;
        txtBox.addText("<color=#FFDD00FF>ブーメラン返ってきた！</color><color=#FF0000FF>７</color><color=#FFDD00FF>のダメージ！ </color>");
        Player.CurrentHp -= 7;
    }

    /// <summary>The boomerang's hit: the gauge's share of STR with the weapon's attack, past the
    /// enemy's defence; the gauge is not spent.</summary>
    public int CulcBoomDamage()
    {
        float b = AP / maxPower * Player.STR;
        if (b < 1f || AP < 100f) b = 1f;
        playSound("crit");
        var r = GameRandom.Shared.Range(0, weapon.weaponBase.RandomAtk);
        var d = (int)(b + WeaponManager.getWeaponBasicAtk(weapon) + r + Player.STR + WeaponManager.getWeaponAdditionalDamage(weapon));
        Enemy.Hp -= d;
        return d;
    }

    // デスマーチ: a fast gauge for thirteen seconds, then collapse unless the fight is over
    public void startDeathMarch()
    {
        txtBox.addText("<color=#FF0000FF>デ ス マ ー チ 発 動！</color>");
        playSound("make_go");
        isWorking = true;
        Invoke(endDeathMarch, 13f);
    }

    public void endDeathMarch()
    {
        if (!isBattle) return;
        isWorking = false;
        Player.CurrentHp -= 99999;
        txtBox.addText("<color=#FF0000FF>過労が襲い来る……。</color>");
    }

    // 仮眠
    public void startSleep()
    {
        txtBox.addText("<color=#FFDD00FF>仮眠ッ！その効率こそ実力！</color>");
        isSleeping = true;
        playSound("sit");
        Invoke(sleeping, 1f);
        Invoke(sleeping, 2f);
        Invoke(sleeping, 3f);
        Invoke(endSleep, 3.5f);
    }

    public void sleeping()
    {
        if (!isBattle) return;
        var h = Player.MaxHp / 3;
        txtBox.addText("ｚｚｚ…<color=#00DD00FF>" + BattleText.Z(h) + "</color> 回復した。");
        Player.CurrentHp += h;
    }

    public void endSleep()
    {
        if (!isBattle) return;
        isSleeping = false;
        txtBox.addText("<color=#FFDD00FF>あなたは目覚めた……！</color>");
    }

    // 医術
    public void ijutsu()
    {
        txtBox.addText("<color=#FFDD00FF>オペ！処方箋！カルテ！ありとあらゆる手を尽くすッ！</color>");
        playSound("pouring");
        Invoke(ijutstu2, 2f);
    }

    public void ijutstu2()
    {
        if (!isBattle) return;
        txtBox.addText("<color=#00DD00FF>あなたは完治した</color>");
        Player.CurrentHp += 9999;
    }

    // 布教: three offerings per battle, none from the mightiest foes
    public void Fukyo()
    {
        playSound("Fukyou");
        if (Enemy.BGM == 2)
        {
            txtBox.addText("<color=#FF0000FF>布教失敗…ッ！さすがに相手が悪い――</color>");
            return;
        }
        var gold = Enemy.Gold;
        int g;
        switch (Ofuse)
        {
            // saturating sums: a rich enemy's offering stops at the largest number instead of turning negative
            case 0: g = SavedInt.Add(gold / 2, 1); break;
            case 1: g = SavedInt.Add(gold, 2); break;
            case 2: g = SavedInt.Add(SavedInt.Add(gold, gold), 3); break;
            default:
                txtBox.addText("<color=#FF0000FF>布教失敗…ッ！流石にこれ以上とれない！</color>");
                Ofuse += 1;
                return;
        }
        Player.AddGold(g);
        txtBox.addText("<color=#FFDD00FF>布教ッ！お布施を</color>" + BattleText.Z(g) + "<color=#FFDD00FF>ゴールド頂戴した！</color>");
        Ofuse += 1;
    }

    // メテオ
    private static readonly float[][] MeteorPatterns =
    {
        new[] { 0.4f, 1.5f, 2.2f, 3.1f, 5.2f },
        new[] { 0.4f, 1.5f, 2.2f, 4.2f },
        new[] { 0.4f, 2.0f, 3.0f },
        new[] { 0.4f, 1.0f, 1.7f },
    };

    public void startFire()
    {
        txtBox.addText("<color=#FFDD00FF>あなたは魔力を開放した……</color>");
        var pattern = MeteorPatterns[GameRandom.Shared.Range(0, 4)];
        foreach (var t in pattern) Invoke(MeteorStrike, t);
    }

    public void MeteorStrike()
    {
        if (!isBattle) return;
        MakeEffect(meteor);
        var d = Player.INT * GameRandom.Shared.Range(6, 11);
        makeDamageCloud(d, true);
        Enemy.Hp -= d;
        txtBox.addText("<color=#FFDD00FF>炎弾が敵を襲うッ！</color>");
    }

    // 雲龍型: the stance freezes the fight, fifteen strikes follow, the last one sixteen-fold
    private UnryuWords? unryuWords;

    public void Unryu()
    {
        isUnryu = true;
        txtBox.addText("<color=#FF0000FF>その構えは…！ まさか雲龍型――ッ！？</color>");
        BGM.setLoop(false);
        BGM.play("Unryu", 0.5f, 0f);
        unryuPoint = 0;
        unryuWords = UnryuWords.LoadOrEmpty();
        for (int i = 1; i <= 15; i++) Invoke(UnryuDamage, UnryuStrikeTime(i));
        Invoke(startBgm, 25f);
    }

    public void UnryuDamage()
    {
        if (!isBattle) return;
        var p = unryuPoint;
        var words = unryuWords ??= UnryuWords.LoadOrEmpty();
        if (p >= 1 && p <= 13)
        {
            var line = words.LineFor(p);
            if (line != null) txtBox.addText(line);
        }
        else if (p == 14)
        {
            txtBox.addText(words.LineFor(14)!);
            isUnryu = false;
        }
        var d = Player.STR * GameRandom.Shared.Range(4 * p, 7 * p);
        if (p == 14) d *= 16;
        makeDamageCloud(d, true);
        Enemy.Hp -= d;
        playSound(p == 14 ? "unryuEXP" : "make_go");
        unryuPoint += 1;
    }
}
