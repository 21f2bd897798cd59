namespace Nokra.Engine.Scene;

/// <summary>Something attached to a node: a widget, a behaviour, an audio source.</summary>
public abstract class Component
{
    public Node Node { get; internal set; } = null!;
    public bool Enabled { get; set; } = true;
    internal World? World => Node?.World;
    public bool IsDestroyed => Node == null || Node.IsDestroyed;
}
