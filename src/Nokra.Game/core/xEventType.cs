namespace Nokra.Game.Core;

/// <summary>The quantity that a change, a button requirement or a stat-check bonus names.</summary>
public enum xEventType
{
    NONE = 0,
    MONEY = 1,
    currentHP = 2,
    maxHP = 3,
    STR = 4,
    CON = 5,
    DEX = 6,
    INT = 7,
    POW = 8,
    LUK = 9,
    EXP = 10,
    CULTA = 11,
}
