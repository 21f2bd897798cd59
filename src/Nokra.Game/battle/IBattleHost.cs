namespace Nokra.Game.Battle;

/// <summary>The adventure screen a battle runs inside (the object "GameManager"): a fight hands its
/// end and its rewards' pop-ups back to it.</summary>
public interface IBattleHost
{
    /// <summary>The won fight is over: back to the story.</summary>
    void endBattle();
    /// <summary>The player fell: the death sequence.</summary>
    void GameOverByBattle();
    /// <summary>The 謎の魔符 counter pop-up, counting from <paramref name="first"/> by <paramref name="plus"/>.</summary>
    void makeCultaCloud(int first, int plus);
}

/// <summary>The character window's potion button (the object "CharaWindow"): while a fight runs it
/// opens that fight's healing-item panel.</summary>
public interface IPotionButton
{
    Action? PotionMenuOfBattle { get; set; }
}
