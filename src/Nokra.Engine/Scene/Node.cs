using System.Numerics;

namespace Nokra.Engine.Scene;

/// <summary>
/// One object of a scene: a named, tagged node with a 2D transform, a colour and components.
/// Positions are canvas pixels (540 × 960 reference canvas, y pointing down), relative to the
/// parent's pivot point. Tweens speak scene units instead (see <see cref="Tweening.Tween"/>).
/// </summary>
public sealed class Node
{
    private readonly List<Node> children = new();
    private readonly List<Component> components = new();
    private bool activeSelf = true;

    public Node(string name = "Node") { Name = name; }

    public string Name { get; set; }
    public string Tag { get; set; } = "";
    public Node? Parent { get; private set; }
    public IReadOnlyList<Node> Children => children;
    public IReadOnlyList<Component> Components => components;

    /// <summary>Position of this node's pivot, in canvas pixels, relative to the parent's pivot.</summary>
    public Vector2 Position;
    /// <summary>Size in canvas pixels before scaling.</summary>
    public Vector2 Size;
    /// <summary>Where in its own rectangle the node is anchored, (0,0) top-left … (1,1) bottom-right.</summary>
    public Vector2 Pivot = new(0.5f, 0.5f);
    public Vector2 Scale = Vector2.One;
    /// <summary>Rotation in degrees; z turns in the screen plane (counter-clockwise), x and y flip the
    /// node about its horizontal and vertical axes (drawn as a cosine squash).</summary>
    public Vector3 Rotation;

    /// <summary>Survives scene loads (set on roots).</summary>
    public bool DontDestroyOnLoad { get; set; }
    public bool IsDestroyed { get; internal set; }
    internal bool DestroyPending;
    internal World? World;

    public bool ActiveSelf => activeSelf;
    public bool ActiveInHierarchy => activeSelf && !IsDestroyed && (Parent?.ActiveInHierarchy ?? World != null);

    public void SetActive(bool active)
    {
        if (activeSelf == active) return;
        activeSelf = active;
        World?.NotifyActiveChanged(this);
    }

    public Node Add(Node child)
    {
        child.Parent?.children.Remove(child);
        child.Parent = this;
        children.Add(child);
        if (World != null) World.Attach(child);
        return child;
    }

    /// <summary>Creates a child node and returns it.</summary>
    public Node AddChild(string name) => Add(new Node(name));

    public void SetSiblingIndex(int index)
    {
        if (Parent == null) return;
        Parent.children.Remove(this);
        Parent.children.Insert(Math.Clamp(index, 0, Parent.children.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    internal void DetachFromParent()
    {
        Parent?.children.Remove(this);
        Parent = null;
    }

    public T Add<T>() where T : Component, new() => Add(new T());

    public T Add<T>(T component) where T : Component
    {
        component.Node = this;
        components.Add(component);
        World?.Register(component);
        return component;
    }

    // asked for many times a frame (drawing, taps): a plain loop, nothing allocated
    public T? Get<T>() where T : class
    {
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T found) return found;
        return null;
    }

    public bool Has<T>() where T : class => Get<T>() != null;

    public T? GetInParents<T>() where T : class
    {
        for (var n = this; n != null; n = n.Parent)
        {
            var c = n.Get<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>The first descendant (depth first, any activity) with this name.</summary>
    public Node? Find(string name)
    {
        foreach (var c in children)
        {
            if (c.Name == name && !c.IsDestroyed) return c;
            var f = c.Find(name);
            if (f != null) return f;
        }
        return null;
    }

    /// <summary>Finds by a "/"-separated path of child names, like "Panel/Text".</summary>
    public Node? FindPath(string path)
    {
        var n = this;
        foreach (var part in path.Split('/'))
        {
            n = n.children.FirstOrDefault(c => c.Name == part && !c.IsDestroyed);
            if (n == null) return null;
        }
        return n;
    }

    /// <summary>Every node below this one, depth first in drawing order.</summary>
    public IEnumerable<Node> Descendants()
    {
        // one walk with a stack of its own: nested walks of every level would cost a walker per node
        // and a step through every level above for each node they hand out
        if (children.Count == 0) yield break;
        var parents = new List<Node>();
        var nexts = new List<int>();
        Node parent = this;
        int next = 0;
        while (true)
        {
            if (next >= parent.children.Count)
            {
                if (parents.Count == 0) yield break;
                parent = parents[^1];
                next = nexts[^1];
                parents.RemoveAt(parents.Count - 1);
                nexts.RemoveAt(nexts.Count - 1);
                continue;
            }
            var c = parent.children[next++];
            yield return c;
            if (c.children.Count > 0)
            {
                parents.Add(parent);
                nexts.Add(next);
                parent = c;
                next = 0;
            }
        }
    }

    /// <summary>The first node below this one, depth first in drawing order, that is live and has this name.</summary>
    internal Node? FirstLiveNamed(string name)
    {
        for (int i = 0; i < children.Count; i++)
        {
            var c = children[i];
            if (!c.IsDestroyed && c.Name == name) return c;
            if (c.children.Count > 0 && c.FirstLiveNamed(name) is { } found) return found;
        }
        return null;
    }

    /// <summary>The first node below this one, depth first in drawing order, that is live and matches.</summary>
    internal Node? FirstLiveDescendant(Func<Node, bool> match)
    {
        for (int i = 0; i < children.Count; i++)
        {
            var c = children[i];
            if (!c.IsDestroyed && match(c)) return c;
            if (c.children.Count > 0 && c.FirstLiveDescendant(match) is { } found) return found;
        }
        return null;
    }

    /// <summary>Destroys the node with its subtree at the end of the frame, or after a delay in seconds.</summary>
    public void Destroy(float delay = 0)
    {
        if (World == null) { DestroyDetached(); return; }
        World.Destroy(this, delay);
    }

    internal void DestroyDetached()
    {
        foreach (var c in children.ToList()) c.DestroyDetached();
        IsDestroyed = true;
    }

    /// <summary>Destroys every child, last to first: each is hidden at once, so it leaves the screen and
    /// stops taking taps in this frame, and goes at the end of the frame.</summary>
    public void DestroyChildren()
    {
        for (int i = children.Count - 1; i >= 0; i--)
        {
            var c = children[i];
            c.SetActive(false);
            c.Destroy();
        }
    }

    /// <summary>World-space transform: maps this node's local pixel coordinates (origin at its pivot)
    /// to canvas pixels.</summary>
    public Matrix3x2 WorldMatrix
    {
        get
        {
            var local = LocalMatrix;
            return Parent == null ? local : local * Parent.WorldMatrix;
        }
    }

    /// <summary>This node's own transform: its local pixel coordinates to its parent's.</summary>
    public Matrix3x2 LocalMatrix
        => Matrix3x2.CreateScale(Scale.X * FlipFactor(Rotation.Y), Scale.Y * FlipFactor(Rotation.X))
           * Matrix3x2.CreateRotation(-Rotation.Z * MathF.PI / 180f)
           * Matrix3x2.CreateTranslation(Position);

    private static float FlipFactor(float degrees) => degrees == 0 ? 1 : MathF.Cos(degrees * MathF.PI / 180f);

    /// <summary>The node's rectangle in its own coordinates (pivot at the origin).</summary>
    public (Vector2 min, Vector2 max) LocalRect => (-Size * Pivot, Size * (Vector2.One - Pivot));

    /// <summary>Axis-aligned bounds of the node's rectangle on the canvas.</summary>
    public (Vector2 min, Vector2 max) WorldBounds
    {
        get
        {
            var m = WorldMatrix;
            var (a, b) = LocalRect;
            Span<Vector2> pts = stackalloc Vector2[4];
            pts[0] = Vector2.Transform(a, m);
            pts[1] = Vector2.Transform(new Vector2(b.X, a.Y), m);
            pts[2] = Vector2.Transform(b, m);
            pts[3] = Vector2.Transform(new Vector2(a.X, b.Y), m);
            var min = pts[0]; var max = pts[0];
            for (int i = 1; i < 4; i++) { min = Vector2.Min(min, pts[i]); max = Vector2.Max(max, pts[i]); }
            return (min, max);
        }
    }

    public bool ContainsCanvasPoint(Vector2 p)
    {
        if (!Matrix3x2.Invert(WorldMatrix, out var inv)) return false;
        var l = Vector2.Transform(p, inv);
        var (a, b) = LocalRect;
        return l.X >= a.X && l.X <= b.X && l.Y >= a.Y && l.Y <= b.Y;
    }

    /// <summary>Sets the node's rectangle from its top-left corner in the parent's rectangle
    /// coordinates (parent's top-left at 0,0), keeping the pivot.</summary>
    public Node Place(float left, float top, float width, float height)
    {
        Size = new Vector2(width, height);
        var parentTopLeft = Parent == null ? Vector2.Zero : -Parent.Size * Parent.Pivot;
        Position = parentTopLeft + new Vector2(left, top) + Size * Pivot;
        return this;
    }

    public override string ToString() => $"Node({Name})";
}
