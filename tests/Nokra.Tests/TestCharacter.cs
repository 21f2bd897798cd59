using Nokra.Engine.Host;
using Nokra.Game.Core;

namespace Nokra.Tests;

/// <summary>The one way a test writes a character into the stores of the running game.</summary>
public static class TestCharacter
{
    /// <summary>Writes what is given (everything else stays as stored), then fills the hit points to
    /// the maximum those values give.</summary>
    public static void Write(Job? job = null, int? str = null, int? con = null, int? dex = null, int? @int = null, int? pow = null, int? luk = null,
        int? exp = null, int? statsPoints = null, int? baseHp = null, int? mp = null, int? gold = null, Weapon? weapon = null, Armor? armor = null)
    {
        if (job is { } j) Player.job = j;
        if (str is { } s) Player.STR = s;
        if (con is { } c) Player.CON = c;
        if (dex is { } d) Player.DEX = d;
        if (@int is { } i) Player.INT = i;
        if (pow is { } p) Player.POW = p;
        if (luk is { } l) Player.LUK = l;
        if (exp is { } e) Player.EXP = e;
        if (statsPoints is { } sp) Player.StatsPoint = sp;
        if (baseHp is { } hp) Player.maxBaseHp = hp;
        if (mp is { } m) Player.Mp = m;
        if (weapon != null) Player.Weapon = weapon;
        if (armor != null) Player.Armor = armor;
        Player.CurrentHp = Player.MaxHp;
        if (gold is { } g) Player.Gold = g;
    }

    /// <summary>The fixture story's adventurer: 10 in every attribute, 100 hit points (79 + 2 × 10 + level 1),
    /// 500 gold, no experience and no points to spend.</summary>
    public static void Adventurer()
        => Write(str: 10, con: 10, dex: 10, @int: 10, pow: 10, luk: 10, exp: 0, statsPoints: 0, baseHp: 79, gold: 500);
}
