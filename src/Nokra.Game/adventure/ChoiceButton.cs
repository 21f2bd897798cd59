using Nokra.Engine.Scene;
using Nokra.Engine.Ui;

namespace Nokra.Game.Adventure;

/// <summary>Marks a button of the choice list with the choice it offers and whether it is barred.</summary>
public sealed class ChoiceButton : Component
{
    public Btn btn = new();
    public bool barred;

    /// <summary>The choice buttons a player can see now, top to bottom.</summary>
    public static IReadOnlyList<ChoiceButton> Visible(World world)
        => UiTree.VisibleButtons(world)
            .Select(b => b.Node.Get<ChoiceButton>())
            .Where(c => c != null && !c.IsDestroyed)
            .Cast<ChoiceButton>()
            .ToList();
}
