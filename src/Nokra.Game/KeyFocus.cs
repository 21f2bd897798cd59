using Nokra.Engine.Host;
using Nokra.Engine.Scene;
using Nokra.Engine.Ui;

namespace Nokra.Game;

/// <summary>
/// Play without a mouse: the arrow keys (a gamepad's d-pad and stick arrive as them) move a focus ring
/// among the buttons that take a tap now, in reading order (rows top to bottom, each left to right);
/// Enter or Space taps the focused one. The first arrow or Enter shows the ring on the first button;
/// using the pointer hides it until the next key. Rows of a scrolling list are scrolled into view.
/// </summary>
public sealed class KeyFocus : Behaviour
{
    public const string NodeName = "keyFocus", RingName = "focusRing";
    /// <summary>How far the ring stands out of the button's edge, canvas pixels.</summary>
    public const float Margin = 5;

    private Node ring = null!;
    private Button? focused;
    private bool shown;
    private int pointerSeen = -1;

    /// <summary>The one focus of the world, made with the first scene and kept across scenes.</summary>
    public static KeyFocus Ensure(World world)
    {
        var existing = world.Roots.FirstOrDefault(r => r.Name == NodeName && !r.IsDestroyed)?.Get<KeyFocus>();
        if (existing != null) return existing;
        var root = world.CreateRoot(NodeName).Place(0, 0, Canvas.Width, Canvas.Height);
        root.DontDestroyOnLoad = true;
        root.Add(new DrawOnTop());
        var ring = root.AddChild(RingName);
        ring.Add(new Image { color = Palette.FocusGlow, outline = Palette.FocusRing, cornerRadius = 12, raycastTarget = false });
        var inner = ring.AddChild("focusRingInner");
        inner.Add(new Image { color = Palette.FocusGlow, outline = Palette.FocusRingInner, cornerRadius = 10, raycastTarget = false });
        ring.SetActive(false);
        var focus = root.Add<KeyFocus>();
        focus.ring = ring;
        return focus;
    }

    /// <summary>Whether the ring is drawn now.</summary>
    public bool RingShown => ring.ActiveInHierarchy;

    /// <summary>The focused button while the ring shows, else null.</summary>
    public Button? Focused => shown && focused is { IsDestroyed: false } ? focused : null;

    /// <summary>The buttons the arrows move among, in reading order: shown, taking taps, not covered
    /// (a row of a scrolling list counts while it is scrolled out of view).</summary>
    public static List<Button> Order(World world)
    {
        var all = UiTree.VisibleButtons(world).Where(b => b.IsInteractableInHierarchy && Reachable(world, b)).ToList();
        var byTop = all.Select(b => (b, box: b.Node.WorldBounds)).OrderBy(x => (x.box.min.Y + x.box.max.Y) / 2).ToList();
        var order = new List<Button>(byTop.Count);
        // a row: buttons whose middles lie within half the first one's height of each other
        for (int i = 0; i < byTop.Count;)
        {
            var (first, box) = byTop[i];
            float mid = (box.min.Y + box.max.Y) / 2, half = Math.Max(8, (box.max.Y - box.min.Y) / 2);
            int j = i + 1;
            while (j < byTop.Count && (byTop[j].box.min.Y + byTop[j].box.max.Y) / 2 - mid < half) j++;
            order.AddRange(byTop.Skip(i).Take(j - i).OrderBy(x => x.box.min.X).Select(x => x.b));
            i = j;
        }
        return order;
    }

    private static bool Reachable(World world, Button b)
        // a row scrolled out of its list's view is reached by scrolling to it
        => UiTree.IsReachable(world, b) || (b.Node.GetInParents<ScrollView>() != null && OutOfView(b));

    private static bool OutOfView(Button b)
    {
        var (min, max) = b.Node.WorldBounds;
        for (var p = b.Node.Parent; p != null; p = p.Parent)
        {
            if (p.Get<ScrollView>() == null) continue;
            var (vmin, vmax) = p.WorldBounds;
            return min.Y < vmin.Y || max.Y > vmax.Y;
        }
        return false;
    }

    protected override void Update()
    {
        var host = GameHost.Current;
        if (host != null && host.PointerUses != pointerSeen)
        {
            pointerSeen = host.PointerUses;
            shown = false;
        }

        // the focused button went away (the screen changed, a panel closed): the focus moves on to
        // the first button of what is shown now
        if (shown && focused is not { IsDestroyed: false, IsInteractableInHierarchy: true } || shown && !focused!.Node.ActiveInHierarchy)
            focused = Order(CurrentWorld).FirstOrDefault();

        int step = Input.GetKeyDown(Key.Down) || Input.GetKeyDown(Key.Right) ? 1
                 : Input.GetKeyDown(Key.Up) || Input.GetKeyDown(Key.Left) ? -1 : 0;
        bool tap = Input.GetKeyDown(Key.Enter) || Input.GetKeyDown(Key.Space);
        if (step != 0 || tap)
        {
            var order = Order(CurrentWorld);
            int at = focused != null ? order.IndexOf(focused) : -1;
            if (order.Count == 0) { focused = null; shown = false; }
            else if (!shown || at < 0)
            {
                // the first key shows where the focus is; it moves or taps nothing yet
                if (at < 0) focused = order[0];
                shown = true;
            }
            else if (step != 0) focused = order[(at + step + order.Count) % order.Count];
            else if (tap)
            {
                var b = focused!;
                Ui.ScrollIntoView(b.Node);
                if (UiTree.IsReachable(CurrentWorld, b)) b.Click();
            }
            if (shown && focused != null) Ui.ScrollIntoView(focused.Node);
        }
        Place();
    }

    /// <summary>Lays the ring over the focused button (after the frame's taps and moves).</summary>
    private void Place()
    {
        var b = Focused;
        bool show = b != null && b.Node.ActiveInHierarchy && b.IsInteractableInHierarchy;
        if (ring.ActiveSelf != show) ring.SetActive(show);
        if (!show) return;
        var (min, max) = b!.Node.WorldBounds;
        ring.Place(min.X - Margin, min.Y - Margin, max.X - min.X + 2 * Margin, max.Y - min.Y + 2 * Margin);
        var inner = ring.Children[0];
        inner.Place(2.5f, 2.5f, max.X - min.X + 2 * Margin - 5, max.Y - min.Y + 2 * Margin - 5);
    }
}
