using Nokra.Engine.Scene;
using Nokra.Engine.Ui;

namespace Nokra.Game.Title;

/// <summary>Small builders for the title and creation screens' widgets.</summary>
internal static class Ui
{
    public static readonly Color Ink = new(0.16f, 0.11f, 0.07f, 1);
    public static readonly Color Paper = new(0.96f, 0.92f, 0.82f, 0.97f);
    public static readonly Color PaperEdge = new(0.55f, 0.42f, 0.25f, 1);
    public static readonly Color Dim = new(0, 0, 0, 0.6f);
    public static readonly Color ButtonFace = new(0.22f, 0.16f, 0.3f, 0.92f);
    public static readonly Color ButtonEdge = new(0.85f, 0.72f, 0.45f, 1);
    public static readonly Color Gold = new(1f, 0.86f, 0.5f, 1);

    /// <summary>A node placed in its parent's rectangle (left, top, width, height).</summary>
    public static Node Area(Node parent, string name, float left, float top, float width, float height)
    {
        var n = parent.AddChild(name);
        n.Place(left, top, width, height);
        return n;
    }

    /// <summary>A node covering its whole parent.</summary>
    public static Node Fill(Node parent, string name) => Area(parent, name, 0, 0, parent.Size.X, parent.Size.Y);

    public static Image Picture(Node parent, string name, string? sprite, float left, float top, float width, float height, Color? color = null, bool blocksTaps = false)
    {
        var n = Area(parent, name, left, top, width, height);
        return n.Add(new Image { sprite = sprite, color = color ?? Color.white, raycastTarget = blocksTaps });
    }

    public static Image Box(Node parent, string name, float left, float top, float width, float height, Color color, Color? outline = null, float radius = 10, bool blocksTaps = true)
    {
        var n = Area(parent, name, left, top, width, height);
        return n.Add(new Image { color = color, outline = outline, cornerRadius = radius, raycastTarget = blocksTaps });
    }

    public static Label Text(Node parent, string name, string text, float left, float top, float width, float height,
        float size = 24, Color? color = null, TextAnchor align = TextAnchor.UpperLeft, Color? outline = null)
    {
        var n = Area(parent, name, left, top, width, height);
        return n.Add(new Label { text = text, fontSize = size, color = color ?? Ink, alignment = align, outlineColor = outline });
    }

    /// <summary>A button: a rounded face with a centred caption. Its node carries the given name.</summary>
    public static Button Button(Node parent, string name, string caption, float left, float top, float width, float height,
        Action onTap, float size = 26, Color? face = null, Color? textColor = null, Color? edge = null)
    {
        var n = Area(parent, name, left, top, width, height);
        n.Add(new Image { color = face ?? ButtonFace, outline = edge ?? ButtonEdge, cornerRadius = Math.Min(18, height / 3) });
        var b = n.Add(new Button());
        b.AddListener(onTap);
        var t = Area(n, "Text", 0, 0, width, height).Add(new Label
        {
            text = caption, fontSize = size, color = textColor ?? Color.white, alignment = TextAnchor.MiddleCenter, wrap = false, bestFit = true,
        });
        _ = t;
        return b;
    }

    /// <summary>A full-screen layer that dims what is under it and swallows taps.</summary>
    public static Node Blocker(Node parent, string name)
    {
        var n = Fill(parent, name);
        n.Add(new Image { color = Dim, raycastTarget = true });
        return n;
    }

    public static void Show(Node? n, bool on) => n?.SetActive(on);
}

/// <summary>Stacks the node's shown children from its top edge down, each under the one before, so a
/// menu whose buttons come and go leaves no gaps.</summary>
internal sealed class StackLayout : Behaviour
{
    public float spacing = 24;

    protected override void Update() => Arrange();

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
