using Nokra.Engine.Storage;
using Nokra.Game.Battle;
using Nokra.Game.Core;

namespace Nokra.Game.Adventure;

/// <summary>
/// Battles and death: the hand-off to the battle screen and back, and the death sequence.
/// </summary>
public sealed partial class GameManager
{
    // ---- battles ----

    public void goBattle(EnemyInfo enemy, string BackEventKey)
    {
        audioManager.stop();
        DestroyTags();
        state = Mode.Battle;
        if (text != null) text.text = " ";
        Chest.Clear();
        Enemy.setEnemy(enemy);
        Enemy.backEventKey = BackEventKey;
        MainPanel.SetActive(false);
        BuildBattleScreen();
        Chara?.setBattleMode();
        // a game killed in the fight resumes in it
        WriteSnapshot();
    }

    private void BuildBattleScreen()
    {
        BattleParent.DestroyChildren();
        if (battleScreen != null) battleScreen(BattleParent);
        else BattleScreen.Create(BattleParent);
    }

    public void endBattle()
    {
        state = Mode.Adventure;
        buttonWindowManager.isBtnTouchable = true;
        MainPanel.SetActive(true);
        var back = Enemy.backEventKey;
        var battleNodes = BattleParent.Children.ToList();
        load(back);
        // a way back that is itself a fight has already put the window into battle mode for it
        if (state != Mode.Battle) Chara?.setAdventureMode();
        foreach (var b in battleNodes) { b.SetActive(false); b.Destroy(); }
    }

    public void GameOverByBattle() => StoreJournal.Current.Run(GameOverOfBattle);

    private void GameOverOfBattle()
    {
        MainPanel.SetActive(true);
        state = Mode.Adventure;
        BattleParent.DestroyChildren();
        buttonWindowManager.isBtnTouchable = true;
        Gameover();
    }

    // ---- death ----

    public void Gameover()
    {
        var node = Events.GetOrError(isGameovering ? "_" : "_gameover");
        isGameovering = true;
        Player.Die();
        buttonWindowManager.isBtnTouchable = false;
        buttonWindowManager.deleteAllButtons();
        ShowNode(node, setLoopAlways: false);
        foreach (var e in node.eventList) doEvent(e.eventType, e.value);
        buttonWindowManager.setButtonList(node.btnList);
        if (node.SpecialKey.Contains("tag_")) PlaceTag(node.SpecialKey.Replace("tag_", ""));
        else if (node.SpecialKey.Length > 0) DoSpecialEvent(node.SpecialKey);
        if (!IsDestroyed) WriteSnapshot();
    }
}
