using System.Numerics;
using Nokra.Engine.Host;
using Nokra.Engine.Scene;

namespace Nokra.Engine.Ui;

/// <summary>A button as a player sees it: its node's name, its caption without colour tags, the colour
/// of its face and whether it takes taps now.</summary>
public sealed record UiControl(Button Button, string Name, string Caption, Color Color, bool Enabled);

/// <summary>What a caption, a choice number or a name points at: the node to tap, or why there is none
/// (missing, disabled, covered) in words fit for a script's error line.</summary>
public readonly record struct UiTarget(Node? Node, string? Refusal)
{
    public bool Found => Refusal == null && Node != null;
    public static UiTarget Refused(string why) => new(null, why);
}

/// <summary>
/// The one way a player that is not a person (a script, a test, the keys 1 … 9) finds and taps
/// buttons, so that a caption or a choice number names the same button everywhere:
/// a caption matches with or without its colour tags, the first visible button that takes taps wins;
/// the n-th choice counts the game's visible choices from 1; a button is scrolled into view first and
/// refused when it is disabled or something lies over it. A refusal is returned, never thrown: scripts
/// print it, tests fail with it. A tap is queued at the button's centre and delivered by the next
/// frame, as a click would be.
/// </summary>
public sealed class UiDriver
{
    private readonly Func<World> world;
    private readonly GameHost? host;
    private readonly Func<World, IReadOnlyList<Button>> choices;
    private readonly Action step;

    /// <summary>A driver that taps through the host and runs <paramref name="step"/> (one frame by
    /// default) after each tap or key.</summary>
    public UiDriver(GameHost host, Func<World, IReadOnlyList<Button>> choices, Action? step = null)
    {
        this.host = host;
        world = () => host.World;
        this.choices = choices;
        this.step = step ?? host.Step;
    }

    /// <summary>A driver over a world inside a frame: it finds and clicks (<see cref="Click"/>), it cannot queue taps.</summary>
    public UiDriver(World world, Func<World, IReadOnlyList<Button>> choices)
    {
        this.world = () => world;
        this.choices = choices;
        step = () => { };
    }

    public World World => world();

    // ---- finding ----

    /// <summary>Every visible button in drawing order, as the player sees it.</summary>
    public IEnumerable<UiControl> Controls()
        => UiTree.VisibleButtons(World).Select(b => new UiControl(b, b.Node.Name, PlainText(b.Caption),
            b.Node.Get<Graphic>()?.color ?? Color.clear, b.IsInteractableInHierarchy));

    /// <summary>The game's visible choices, top to bottom.</summary>
    public IReadOnlyList<Button> Choices => choices(World);

    /// <summary>The first visible button that takes taps whose caption is this, with or without its colour tags.</summary>
    public Button? FindButton(string caption)
        => UiTree.VisibleButtons(World).FirstOrDefault(b => b.IsInteractableInHierarchy && Matches(b.Caption, caption));

    /// <summary>Whether a button's caption is the asked one, with or without its colour tags.</summary>
    public static bool Matches(string shown, string asked) => shown == asked || PlainText(shown) == asked;

    public UiTarget ByCaption(string caption)
    {
        if (caption.Length == 0) return UiTarget.Refused("tap needs a button's caption");
        var b = FindButton(caption);
        if (b == null && UiTree.VisibleButtons(World).FirstOrDefault(x => Matches(x.Caption, caption)) is { } off)
            return UiTarget.Refused($"button \"{PlainText(off.Caption)}\" is disabled");
        if (b == null)
        {
            var shown = Controls().Where(c => c.Enabled && c.Caption.Length > 0).Select(c => $"\"{c.Caption}\"");
            return UiTarget.Refused($"no visible button \"{caption}\" (visible: {string.Join(", ", shown)})");
        }
        return Reach(b);
    }

    /// <summary>The n-th visible choice, counting from 1.</summary>
    public UiTarget Choice(int n)
    {
        var list = Choices;
        if (n < 1) return UiTarget.Refused("choose needs a choice number from 1");
        if (n > list.Count) return UiTarget.Refused($"there are only {list.Count} choices");
        return Reach(list[n - 1]);
    }

    /// <summary>The active object of that name, button or not (a layer that takes a tap anywhere, say).</summary>
    public UiTarget ByName(string name)
    {
        if (name.Length == 0) return UiTarget.Refused("tapname needs an object's name");
        var n = World.Find(name);
        if (n == null) return UiTarget.Refused($"no visible object \"{name}\"");
        // a row of a long list is scrolled into view first, as a player would
        Ui.ScrollIntoView(n);
        return new UiTarget(n, null);
    }

    /// <summary>Scrolls the button into view, then refuses it if it takes no taps or a tap at its
    /// centre would land on something else.</summary>
    public UiTarget Reach(Button b)
    {
        if (!b.IsInteractableInHierarchy) return UiTarget.Refused($"button \"{PlainText(b.Caption)}\" is disabled");
        Ui.ScrollIntoView(b.Node);
        if (!UiTree.IsReachable(World, b)) return UiTarget.Refused($"button \"{PlainText(b.Caption)}\" is covered by something else");
        return new UiTarget(b.Node, null);
    }

    // ---- acting ----

    /// <summary>Queues a tap at the target's centre and runs the frame that delivers it; returns the refusal, if any.</summary>
    public string? Tap(UiTarget target)
    {
        if (!target.Found) return target.Refusal ?? "nothing to tap";
        TapAt(Centre(target.Node!));
        return null;
    }

    public string? Tap(string caption) => Tap(ByCaption(caption));
    public string? Choose(int n) => Tap(Choice(n));
    public string? TapName(string name) => Tap(ByName(name));

    /// <summary>A raw tap at a canvas point, whatever lies there (for checks that a tap is refused by the game).</summary>
    public void TapAt(Vector2 point)
    {
        (host ?? throw new InvalidOperationException("this driver works inside a frame: it cannot queue taps")).Tap(point);
        step();
    }

    public void Press(Key key)
    {
        (host ?? throw new InvalidOperationException("this driver works inside a frame: it cannot queue keys")).PressKey(key);
        step();
    }

    /// <summary>Inside a frame: runs the target button's tap handlers at once, as a click would; returns the refusal, if any.</summary>
    public string? Click(UiTarget target)
    {
        if (!target.Found) return target.Refusal ?? "nothing to tap";
        var b = target.Node!.Get<Button>();
        if (b == null) return $"\"{target.Node!.Name}\" is not a button";
        b.Click();
        return null;
    }

    public static Vector2 Centre(Node n)
    {
        var (min, max) = n.WorldBounds;
        return (min + max) / 2;
    }

    /// <summary>A caption without its colour tags.</summary>
    public static string PlainText(string s) => RichText.WithoutColourTags(s);
}
