namespace Nokra.Engine.Scene;

/// <summary>A template that builds a fresh node tree each time it is instantiated into a container.</summary>
public sealed class Template
{
    private readonly Func<Node> build;
    public Template(Func<Node> build) { this.build = build; }

    public Node Instantiate(Node parent)
    {
        var n = build();
        parent.Add(n);
        return n;
    }
}
