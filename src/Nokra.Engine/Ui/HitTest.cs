using System.Numerics;
using Nokra.Engine.Scene;

namespace Nokra.Engine.Ui;

/// <summary>One visible node in drawing order, with what its ancestors impose on it.</summary>
public readonly record struct DrawItem(Node Node, float Alpha, (Vector2 min, Vector2 max)? Clip);

public static class UiTree
{
    /// <summary>Active nodes in drawing order (parents before children, later siblings on top), with
    /// their group alpha and clipping rectangle (from masks and scroll views). Subtrees marked
    /// <see cref="DrawOnTop"/> come after everything else, in the order they were met. The order is
    /// taken whole before the first item is handed out, so a caller may change the tree meanwhile.</summary>
    public static IReadOnlyList<DrawItem> DrawOrder(World world)
    {
        var order = new List<DrawItem>();
        FillDrawOrder(world, order);
        return order;
    }

    /// <summary>The same order, added to <paramref name="order"/> (the window's every frame, without
    /// making a list of its own).</summary>
    public static void FillDrawOrder(World world, List<DrawItem> order)
    {
        List<(Node node, float alpha, (Vector2 min, Vector2 max)? clip)>? later = null;
        var roots = world.Roots;
        for (int i = 0; i < roots.Count; i++) Walk(roots[i], 1f, null, order, ref later, false);
        for (int i = 0; later != null && i < later.Count; i++)
            Walk(later[i].node, later[i].alpha, later[i].clip, order, ref later, true);
    }

    private static void Walk(Node n, float alpha, (Vector2 min, Vector2 max)? clip, List<DrawItem> order,
        ref List<(Node, float, (Vector2 min, Vector2 max)?)>? later, bool deferredRoot)
    {
        if (!n.ActiveSelf || n.IsDestroyed) return;
        if (!deferredRoot && n.Has<DrawOnTop>())
        {
            (later ??= new()).Add((n, alpha, clip));
            return;
        }
        var g = n.Get<CanvasGroup>();
        if (g != null) alpha *= g.alpha;
        order.Add(new DrawItem(n, alpha, clip));
        if (n.Has<Mask>() || n.Has<ScrollView>())
        {
            var b = n.WorldBounds;
            clip = clip is { } c ? (Vector2.Max(c.min, b.min), Vector2.Min(c.max, b.max)) : b;
        }
        var children = n.Children;
        for (int i = 0; i < children.Count; i++) Walk(children[i], alpha, clip, order, ref later, false);
    }

    /// <summary>The node that a tap at a canvas point lands on: the topmost active raycast-target
    /// graphic under the point (inside its clip), or null. Groups that do not block raycasts let taps
    /// through their subtree.</summary>
    public static Node? HitNode(World world, Vector2 point)
    {
        Node? hit = null;
        foreach (var item in DrawOrder(world))
        {
            var n = item.Node;
            if (!n.ActiveInHierarchy) continue;
            var gr = n.Get<Graphic>();
            if (gr == null || !gr.raycastTarget || !gr.Enabled) continue;
            if (!BlocksRaycasts(n)) continue;
            if (item.Clip is { } c && (point.X < c.min.X || point.Y < c.min.Y || point.X > c.max.X || point.Y > c.max.Y)) continue;
            if (n.ContainsCanvasPoint(point)) hit = n;
        }
        return hit;
    }

    private static bool BlocksRaycasts(Node n)
    {
        for (var p = n; p != null; p = p.Parent)
        {
            var g = p.Get<CanvasGroup>();
            if (g != null && !g.blocksRaycasts) return false;
        }
        return true;
    }

    /// <summary>The button that takes a tap at this point: the nearest button at or above the hit
    /// node. A hit that has no button above it is swallowed (a blocker).</summary>
    public static Button? HitButton(World world, Vector2 point)
        => HitNode(world, point)?.GetInParents<Button>();

    /// <summary>Visible buttons in drawing order (for keys, scripts and tests).</summary>
    public static IEnumerable<Button> VisibleButtons(World world)
        => DrawOrder(world).Select(i => i.Node).Where(n => n.ActiveInHierarchy)
            .Select(n => n.Get<Button>()).Where(b => b != null && b.Enabled).Cast<Button>();

    /// <summary>Whether a tap at the button's centre would reach it (not hidden behind a blocker or clipped away).</summary>
    public static bool IsReachable(World world, Button button)
    {
        var (min, max) = button.Node.WorldBounds;
        var hit = HitButton(world, (min + max) / 2);
        return hit == button;
    }
}
