using Nokra.Engine.Host;
using Nokra.Engine.Scene;
using Nokra.Engine.Ui;

namespace Nokra.Game.Adventure;

/// <summary>The UI driver of this game: its choices are the choice list's visible buttons.</summary>
public static class GameDriver
{
    public static UiDriver For(GameHost host, Action? step = null) => new(host, Choices, step);

    /// <summary>Inside a frame (the keys 1 … 9).</summary>
    public static UiDriver For(World world) => new(world, Choices);

    private static IReadOnlyList<Button> Choices(World world)
        => ChoiceButton.Visible(world).Select(c => c.button).ToList();
}
