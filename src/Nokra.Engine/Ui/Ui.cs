using System.Numerics;
using Nokra.Engine.Scene;

namespace Nokra.Engine.Ui;

/// <summary>
/// The screen kit: small builders that place a widget in its parent's rectangle (left, top, width,
/// height, in canvas pixels) and return it. Colours are always given by the caller; the kit has none
/// of its own beyond plain white and black.
/// <code>
/// var card = Ui.Box(root, "card", 45, 290, 450, 380, paper, edge, 14).Node;
/// Ui.Text(card, "title", "見出し", 20, 24, 410, 50, 30, ink, TextAnchor.MiddleCenter);
/// Ui.Button(card, "btn_ok", "はい", 30, 278, 180, 76, OnYes, style);
/// </code>
/// </summary>
public static class Ui
{
    /// <summary>A node placed in its parent's rectangle, with nothing drawn.</summary>
    public static Node Area(Node parent, string name, float left, float top, float width, float height)
        => parent.AddChild(name).Place(left, top, width, height);

    /// <summary>A node covering its whole parent.</summary>
    public static Node Fill(Node parent, string name) => Area(parent, name, 0, 0, parent.Size.X, parent.Size.Y);

    /// <summary>A picture by resource path (null draws a plain rectangle of the tint), tinted white
    /// unless told; it lets taps through unless <paramref name="blocksTaps"/>.</summary>
    public static Image Picture(Node parent, string name, string? sprite, float left, float top, float width, float height,
        Color? tint = null, bool blocksTaps = false)
        => Area(parent, name, left, top, width, height).Add(new Image { sprite = sprite, color = tint ?? Color.white, raycastTarget = blocksTaps });

    /// <summary>A plain box of a colour with rounded corners and an optional edge; it stops taps unless told.</summary>
    public static Image Box(Node parent, string name, float left, float top, float width, float height, Color color,
        Color? outline = null, float radius = 10, bool blocksTaps = true)
        => Area(parent, name, left, top, width, height).Add(new Image { color = color, outline = outline, cornerRadius = radius, raycastTarget = blocksTaps });

    /// <summary>A text. It wraps at its width unless <paramref name="wrap"/> is off; <paramref name="bestFit"/>
    /// shrinks it (down to half) when it does not fit.</summary>
    public static Label Text(Node parent, string name, string text, float left, float top, float width, float height,
        float size, Color color, TextAnchor align = TextAnchor.UpperLeft, Color? outline = null, bool wrap = true, bool bestFit = false)
        => Area(parent, name, left, top, width, height).Add(new Label
        {
            text = text, fontSize = size, color = color, alignment = align, outlineColor = outline, wrap = wrap, bestFit = bestFit,
        });

    /// <summary>A button: a face (a rounded box, or a picture) that takes the taps, and its caption
    /// as a child text laid out as the style says (no caption node when the caption is empty).
    /// <paramref name="onTap"/> may be null when the handler is added later.</summary>
    public static Button Button(Node parent, string name, string caption, float left, float top, float width, float height,
        Action? onTap, ButtonStyle style)
    {
        var n = Area(parent, name, left, top, width, height);
        n.Add(new Image
        {
            sprite = style.Sprite, color = style.Face, outline = style.Edge,
            cornerRadius = style.Radius ?? Math.Min(18, height / 3),
        });
        var b = n.Add(new Button());
        if (onTap != null) b.AddListener(onTap);
        if (caption.Length > 0)
        {
            var ch = style.CaptionHeight ?? height;
            var pad = Math.Min(style.CaptionPadding, width / 4);
            Text(n, string.Format(System.Globalization.CultureInfo.InvariantCulture, style.CaptionName, name), caption,
                pad, height - style.CaptionBottom - ch, width - 2 * pad, ch, style.CaptionSize, style.CaptionColor, TextAnchor.MiddleCenter,
                style.CaptionOutline, style.CaptionWraps, style.CaptionFits);
        }
        return b;
    }

    /// <summary>A layer over the whole parent that veils what is under it and swallows taps.</summary>
    public static Node Blocker(Node parent, string name, Color veil)
    {
        var n = Fill(parent, name);
        n.Add(new Image { color = veil, raycastTarget = true });
        return n;
    }

    /// <summary>An upright gauge: a frame "<paramref name="name"/>Frame" and inside it the bar
    /// <paramref name="name"/>, which grows from the bottom: its vertical scale is the fill ratio
    /// (it starts empty). Returns the bar.</summary>
    public static Node Gauge(Node parent, string name, float left, float top, float width, float height,
        Color back, Color? edge, Color fill, float inset = 3)
    {
        var frame = Box(parent, name + "Frame", left, top, width, height, back, edge, radius: 0, blocksTaps: false).Node;
        var bar = frame.AddChild(name);
        bar.Pivot = new Vector2(0.5f, 1f);
        bar.Place(inset, inset, width - 2 * inset, height - 2 * inset);
        bar.Add(new Image { color = fill, raycastTarget = false });
        bar.Scale = new Vector2(1, 0);
        return bar;
    }

    /// <summary>A vertical list of rows that scrolls (wheel, drag) once it holds
    /// <paramref name="scrollFrom"/> rows or more. The node <paramref name="name"/> is the clipped
    /// viewport, its child "Content" holds the rows.</summary>
    public static ScrollList ScrollList(Node parent, string name, float left, float top, float width, float height,
        float rowHeight, float gap = 0, int scrollFrom = 5)
    {
        var view = Area(parent, name, left, top, width, height);
        // the content hangs from its top edge, so rows keep their places as it grows
        var content = view.AddChild("Content");
        content.Pivot = new Vector2(0.5f, 0);
        content.Place(0, 0, width, height);
        var scroll = view.Add(new ScrollView { content = content, vertical = false });
        return view.Add(new ScrollList(scroll, rowHeight, gap, scrollFrom));
    }

    /// <summary>Moves and resizes a node to a new place in its parent's rectangle; its children keep
    /// their places measured from its top-left corner (a panel that grows downward keeps its contents
    /// where they were).</summary>
    public static Node Reshape(Node node, float left, float top, float width, float height)
    {
        var oldTopLeft = -node.Size * node.Pivot;
        var offsets = node.Children.Select(c => c.Position - c.Size * c.Pivot - oldTopLeft).ToList();
        node.Place(left, top, width, height);
        var newTopLeft = -node.Size * node.Pivot;
        for (int i = 0; i < offsets.Count; i++)
        {
            var c = node.Children[i];
            c.Position = newTopLeft + offsets[i] + c.Size * c.Pivot;
        }
        return node;
    }

    /// <summary>The node's place in its parent's rectangle: (left, top, width, height), as <see cref="Node.Place"/> takes it.</summary>
    public static (float left, float top, float width, float height) PlaceOf(Node node)
    {
        var parentTopLeft = node.Parent == null ? Vector2.Zero : -node.Parent.Size * node.Parent.Pivot;
        var topLeft = node.Position - node.Size * node.Pivot - parentTopLeft;
        return (topLeft.X, topLeft.Y, node.Size.X, node.Size.Y);
    }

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

/// <summary>How a <see cref="Ui.Button"/> looks. The face is a rounded box of <see cref="Face"/> (or
/// the picture <see cref="Sprite"/> tinted by it); the caption is a centred text over the whole face,
/// or a band of <see cref="CaptionHeight"/> that ends <see cref="CaptionBottom"/> above its bottom, inset
/// <see cref="CaptionPadding"/> from the left and right edges.</summary>
public sealed record ButtonStyle
{
    public Color Face { get; init; } = Color.white;
    public string? Sprite { get; init; }
    public Color? Edge { get; init; }
    /// <summary>Corner radius; unset: a third of the height, at most 18.</summary>
    public float? Radius { get; init; }

    public float CaptionSize { get; init; } = 26;
    public Color CaptionColor { get; init; } = Color.white;
    public Color? CaptionOutline { get; init; }
    public bool CaptionWraps { get; init; }
    /// <summary>Shrinks the caption to fit the face.</summary>
    public bool CaptionFits { get; init; } = true;
    /// <summary>The caption node's name; {0} stands for the button's name ("{0}Caption").</summary>
    public string CaptionName { get; init; } = "Text";
    public float? CaptionHeight { get; init; }
    public float CaptionBottom { get; init; }
    /// <summary>Room kept between the caption and the face's left and right edges (at most a quarter of
    /// the width): a long caption shrinks or wraps before it touches them.</summary>
    public float CaptionPadding { get; init; } = 10;
}
