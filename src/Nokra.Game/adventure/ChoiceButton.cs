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

    /// <summary>Scrolls every scroll view around the node so that the node is inside it, as a player would.</summary>
    public static void ScrollIntoView(Node node)
    {
        for (var p = node.Parent; p != null; p = p.Parent)
        {
            var sv = p.Get<ScrollView>();
            if (sv == null || !sv.vertical || sv.content == null) continue;
            var (vmin, vmax) = p.WorldBounds;
            var (nmin, nmax) = node.WorldBounds;
            if (nmin.Y < vmin.Y) sv.ScrollBy(nmin.Y - vmin.Y);
            else if (nmax.Y > vmax.Y) sv.ScrollBy(nmax.Y - vmax.Y);
        }
    }
}
