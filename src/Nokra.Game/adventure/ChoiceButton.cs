using Nokra.Engine.Scene;
using Nokra.Engine.Ui;

namespace Nokra.Game.Adventure;

/// <summary>Marks a choice of the list (its plate) with the choice it offers, whether it is barred and
/// the button on it that takes the taps.</summary>
public sealed class ChoiceButton : Component
{
    public Btn btn = new();
    public bool barred;
    private Button? tapTarget;

    /// <summary>The button of the child "btn" (or, on a plate without one, its own): what a click, a
    /// digit key or a script taps.</summary>
    public Button button
    {
        get => tapTarget ??= Node.Find("btn")?.Get<Button>() ?? Node.Get<Button>()!;
        set => tapTarget = value;
    }

    /// <summary>The choice buttons a player can see now, top to bottom.</summary>
    public static IReadOnlyList<ChoiceButton> Visible(World world)
        => UiTree.VisibleButtons(world)
            .Select(b => b.Node.GetInParents<ChoiceButton>())
            .Where(c => c != null && !c.IsDestroyed)
            .Cast<ChoiceButton>()
            .Distinct()
            .ToList();
}
