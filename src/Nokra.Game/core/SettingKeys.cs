using System.Globalization;

namespace Nokra.Game.Core;

/// <summary>
/// Every key of the settings store: the small store of what outlives a character (the story's
/// progress markers, the boss and tower records, counters, the sound switch). Nothing in the game
/// deletes them.
/// </summary>
public static class SettingKeys
{
    /// <summary>Lives started, plus 1 at every new game; the game-over screen shows it as the deaths.</summary>
    public const string PlayCount = "PlyCnt";
    /// <summary>Title-screen launches; 0 or less means the first launch.</summary>
    public const string RunTimes = "runTimes";
    /// <summary>1 while the sound effects are muted.</summary>
    public const string Muted = "Muted";
    /// <summary>The event key the story loads after a won battle.</summary>
    public const string BattleReturn = "BeKey";
    /// <summary>The 謎の魔符 (Culta) the player owns.</summary>
    public const string Culta = "VipCulta";

    /// <summary>1 once the camp, the hideout or the castle was reached: the opening starts there.</summary>
    public const string CampReached = "isCampTrue", HideoutReached = "isAjitoTrue", CastleReached = "isCastleTrue";

    /// <summary>The towers' records: <see cref="TowerCleared"/> once the right or left tower was cleared.</summary>
    public const string RightTower = "right", LeftTower = "left";
    public const int TowerCleared = 114514;

    /// <summary>How many bosses have a first-defeat record (0 … 4).</summary>
    public const int Bosses = 5;

    /// <summary>1 once boss <paramref name="i"/> (0 … 4) was first defeated.</summary>
    public static string BossDefeated(int i) => "bosCode" + i.ToString(CultureInfo.InvariantCulture);
}
