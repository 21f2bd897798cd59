using System.Globalization;

namespace Nokra.Game.Battle;

internal static class BattleText
{
    /// <summary>A number as the player reads it in messages: full-width digits.</summary>
    public static string Z(long n) => Core.Zenkaku.toZenkaku(n);

    /// <summary>Plain ASCII digits, for gauge read-outs.</summary>
    public static string Plain(long n) => n.ToString(CultureInfo.InvariantCulture);
}
