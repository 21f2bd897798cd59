using System.Numerics;
using Nokra.Engine.Host;
using Nokra.Engine.Scene;
using Nokra.Engine.Ui;

namespace Nokra.Desktop.Interaction;

/// <summary>
/// Turns the pointer (mouse or touch, in canvas pixels) into what the game understands: a tap when
/// a press is released without having dragged, the hovered and held looks of buttons, and scrolling
/// of scroll views by the wheel or by dragging. Knows nothing of raylib: the window feeds it.
/// </summary>
public sealed class PointerRouter
{
    /// <summary>How far (canvas pixels) a press may move and still be a tap.</summary>
    public const float DragThreshold = 12;
    /// <summary>Canvas pixels one notch of the wheel scrolls.</summary>
    public const float WheelStep = 60;

    private readonly GameHost host;
    private Button? hovered, held;
    private ScrollView? dragging;
    private Vector2 pressAt, lastAt;
    private bool down, dragged;

    public PointerRouter(GameHost host) { this.host = host; }

    /// <summary>One frame of pointer state. <paramref name="position"/> is null when the pointer is
    /// outside the canvas (a letterbox bar) or outside the window.</summary>
    public void Update(Vector2? position, bool pressed, bool released, float wheel)
    {
        var world = host.World;
        Button? under = position is { } p ? Reachable(world, p) : null;

        if (wheel != 0 && position is { } wp && ScrollViewAt(world, wp) is { } sv)
            sv.ScrollBy(-wheel * WheelStep);

        if (pressed && position is { } pp)
        {
            down = true; dragged = false;
            pressAt = lastAt = pp;
            held = under;
            dragging = ScrollViewAt(world, pp);
        }

        if (down && position is { } mp)
        {
            if (!dragged && Vector2.Distance(mp, pressAt) > DragThreshold && dragging != null) dragged = true;
            if (dragged && dragging != null && !dragging.IsDestroyed) dragging.ScrollBy(lastAt.Y - mp.Y);
            lastAt = mp;
        }

        if (released)
        {
            // a tap is a press and a release on the same button (or on the same nothing)
            if (down && !dragged && position is { } rp && under == held) host.Tap(rp);
            down = false; dragged = false;
            dragging = null;
            held = null;
        }

        SetLooks(down && !dragged ? (held == under ? held : null) : null, down ? null : under);
    }

    /// <summary>The window lost the pointer (focus gone, window hidden): nothing stays hovered or held.</summary>
    public void Reset()
    {
        down = false; dragged = false; dragging = null; held = null;
        SetLooks(null, null);
    }

    private void SetLooks(Button? pressedButton, Button? hoverButton)
    {
        if (hovered != null && hovered != hoverButton) hovered.isHighlighted = false;
        if (hoverButton != null) hoverButton.isHighlighted = true;
        hovered = hoverButton;
        foreach (var b in pressedSet) if (b != pressedButton) b.isPressed = false;
        pressedSet.Clear();
        if (pressedButton != null) { pressedButton.isPressed = true; pressedSet.Add(pressedButton); }
    }

    private readonly List<Button> pressedSet = new();

    /// <summary>The interactive button a tap here would reach, or null.</summary>
    private static Button? Reachable(World world, Vector2 p)
    {
        var b = UiTree.HitButton(world, p);
        return b != null && b.IsInteractableInHierarchy ? b : null;
    }

    /// <summary>The innermost vertically scrolling view under the point that the tap would pass through.</summary>
    public static ScrollView? ScrollViewAt(World world, Vector2 p)
    {
        var hit = UiTree.HitNode(world, p);
        for (var n = hit; n != null; n = n.Parent)
        {
            var sv = n.Get<ScrollView>();
            if (sv is { Enabled: true, vertical: true } && sv.content != null) return sv;
        }
        if (hit != null) return null;
        // a bare viewport (no picture of its own): the topmost one that contains the point
        ScrollView? found = null;
        foreach (var item in UiTree.DrawOrder(world))
        {
            var sv = item.Node.Get<ScrollView>();
            if (sv is not { Enabled: true, vertical: true } || sv.content == null || !item.Node.ActiveInHierarchy) continue;
            if (item.Clip is { } c && (p.X < c.min.X || p.Y < c.min.Y || p.X > c.max.X || p.Y > c.max.Y)) continue;
            if (item.Node.ContainsCanvasPoint(p)) found = sv;
        }
        return found;
    }
}
