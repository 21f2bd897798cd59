using Nokra.Engine.Scene;

namespace Nokra.Engine.Ui;

/// <summary>Stacks the node's shown children from its top edge down, each under the one before, so a
/// menu whose buttons come and go leaves no gaps.</summary>
public sealed class StackLayout : Behaviour
{
    public float spacing = 24;

    protected internal override void Update() => Arrange();

    public void Arrange()
    {
        float top = 0;
        foreach (var c in Node.Children)
        {
            if (!c.ActiveSelf || c.IsDestroyed) continue;
            float left = c.Position.X - c.Size.X * c.Pivot.X + Node.Size.X * Node.Pivot.X;
            c.Place(left, top, c.Size.X, c.Size.Y);
            top += c.Size.Y + spacing;
        }
    }
}
