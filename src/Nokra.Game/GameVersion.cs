using System.Reflection;

namespace Nokra.Game;

/// <summary>The game's version, as the build stamps it: the title screen's corner and <c>--version</c>.</summary>
public static class GameVersion
{
    /// <summary>"0.9.0" (the build's source stamp after a '+' is left out).</summary>
    public static string Number { get; } = Read();

    /// <summary>What the title screen's corner says.</summary>
    public static string Label => "v" + Number;

    private static string Read()
    {
        var v = typeof(GameVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
                ?? typeof(GameVersion).Assembly.GetName().Version?.ToString(3) ?? "0.0.0";
        var plus = v.IndexOf('+');
        return plus >= 0 ? v[..plus] : v;
    }
}
