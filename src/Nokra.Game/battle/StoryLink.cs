using System.Reflection;
using Nokra.Engine;
using Nokra.Engine.Scene;

namespace Nokra.Game.Battle;

/// <summary>
/// The battle's way back to the story: the adventure controller on the scene object "GameManager",
/// asked by operation name (endBattle, GameOverByBattle, makeCultaCloud, saveUI), so the battle screen
/// also runs where no story is loaded (tests of the fight alone).
/// </summary>
internal sealed class StoryLink
{
    private readonly Component? controller;

    private StoryLink(Component? controller) { this.controller = controller; }

    public static StoryLink Find(World world)
    {
        var node = world.Find("GameManager") ?? world.FindIncludingInactive("GameManager");
        var c = node?.Components.FirstOrDefault(x => x.GetType().Name == "GameManager");
        return new StoryLink(c);
    }

    public bool Exists => controller != null;

    /// <summary>Calls an operation of the adventure controller; false (logged) when there is none.</summary>
    public bool Call(string operation, params object[] args)
    {
        if (controller == null)
        {
            Log.Warn($"Battle: no GameManager in the scene for {operation}");
            return false;
        }
        var types = args.Select(a => a.GetType()).ToArray();
        var m = controller.GetType().GetMethod(operation, BindingFlags.Public | BindingFlags.Instance, null, types, null);
        if (m == null)
        {
            Log.Error($"Battle: GameManager has no operation {operation}");
            return false;
        }
        m.Invoke(controller, args);
        return true;
    }
}
