namespace Nokra.Game.Battle;

// The four bosses that change once their hit points fall to a threshold. The check runs every
// frame for a boss until its phase has begun, also after the fight has stopped.
public sealed partial class BattleManager
{
    /// <summary>The bosses by their exact names, with the hit points at or below which they change.</summary>
    public static readonly (string name, int threshold)[] Bosses =
    {
        ("ダークプリースト", 1000),
        ("ジルバドラン", 1500),
        ("水竜フキュワーレ", 6500),
        ("冥魔王", 13000),
    };

    public void Boss2ndMode()
    {
        var name = Enemy.Name;
        if (name == null) return;
        for (int i = 0; i < Bosses.Length; i++)
        {
            if (Bosses[i].name != name) continue;
            if (Enemy.Hp > Bosses[i].threshold) return;
            isBoss2ndMode = true;
            switch (i)
            {
                case 0: PriestPhase(); break;
                case 1: SpiderPhase(); break;
                case 2: DragonPhase(); break;
                case 3: DarkLordPhase(); break;
            }
            return;
        }
    }

    private void PriestPhase()
    {
        txtBox.addText("<color=#FF0000FF>「カエリタイ……」</color>");
        Invoke(() => txtBox.addText("<color=#FF0000FF>「トチギ……トチギ二…」</color>"), 3f);
        Invoke(() => txtBox.addText("<color=#FF0000FF>「ゲカイ…ツレテッテクレ…」</color>"), 7f);
    }

    private void SpiderPhase()
    {
        playSound("gus");
        txtBox.addText("<color=#FF0000FF>ジルバドランが糸を吐いた！</color>");
        isSpiderWeb = true;
        Invoke(() => txtBox.addText("<color=#FF0000FF>糸が絡まる――ッ！</color>"), 1.5f);
    }

    private void DragonPhase()
    {
        playSound("dragon");
        txtBox.addText("<color=#FF0000FF>水竜が、真の力を発揮する！</color>");
        isDragoon = true;
    }

    private void DarkLordPhase()
    {
        txtBox.addText("<color=#FF0000FF>「闇の力を知るがいい……」</color>");
        playSound("make_go");
        eneImage.sprite = EnemyPicture("boss4");
        isNokra = true;
    }
}
