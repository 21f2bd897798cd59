using Nokra.Engine.Scene;

namespace Nokra.Engine.Ui;

/// <summary>Something drawn for a node. Graphics that are raycast targets receive and block taps.</summary>
public abstract class Graphic : Component
{
    public Color color = Color.white;
    /// <summary>Whether taps hit this graphic (and stop there if no button takes them).</summary>
    public bool raycastTarget = true;
}

public enum ImageType { Simple, Filled }
public enum FillMethod { Horizontal, Vertical, Radial360 }

/// <summary>A picture: a sprite by resource path (null draws a plain rectangle of <see cref="Graphic.color"/>),
/// tinted by the colour, optionally filled to an amount.</summary>
public sealed class Image : Graphic
{
    /// <summary>Resource path of the picture ("Back/forest", "Sprites/white"), or null for a plain box.</summary>
    public string? sprite;
    public ImageType type = ImageType.Simple;
    public FillMethod fillMethod = FillMethod.Horizontal;
    /// <summary>0 … 1: the share of the picture drawn (left to right, or bottom to top).</summary>
    public float fillAmount = 1f;
    public bool preserveAspect;
    /// <summary>Draws the sprite at its own pixel size, pivot-anchored, ignoring the node's size.</summary>
    public bool nativeSize;
    /// <summary>Rounded corners radius in pixels for plain boxes (0 = square).</summary>
    public float cornerRadius;
    /// <summary>Optional border drawn around the rectangle.</summary>
    public Color? outline;
}

public enum TextAnchor
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

/// <summary>A text label. Rich text understands &lt;color=#RRGGBBAA&gt; … &lt;/color&gt; (nested) and "\n";
/// it wraps at the node's width when <see cref="wrap"/> is on, with Japanese line-breaking rules.</summary>
public sealed class Label : Graphic
{
    public Label() { raycastTarget = false; }
    /// <summary>What the label shows (never null; rich text unless <see cref="richText"/> is off).</summary>
    public string text = "";
    public float fontSize = 24;
    public TextAnchor alignment = TextAnchor.UpperLeft;
    public bool wrap = true;
    public bool richText = true;
    public Color? outlineColor;
    /// <summary>The edge drawn round letters whose colour tag is too dark to read on a dark panel (a deep
    /// blue on the battle's navy), in place of <see cref="outlineColor"/>; it fades with the tag's alpha.
    /// Null: every letter has the label's own outline.</summary>
    public Color? darkTagOutline;
    public float lineSpacing = 1.0f;
    /// <summary>Shrinks the font (down to half) when the text does not fit the node's rectangle.</summary>
    public bool bestFit;
    /// <summary>While a text is revealed letter by letter: the whole text it grows into. Lines then
    /// break where they will once it is all shown, so no letter jumps to the next line as the
    /// following punctuation appears. Ignored when <see cref="text"/> is not the start of it.</summary>
    public string? layoutText;

    /// <summary>Tag colours at or below this lightness take <see cref="darkTagOutline"/> (pure blue, 0.07;
    /// red, at 0.21, and the lighter rarity colours keep the label's outline).</summary>
    public const float DarkTag = 0.1f;

    /// <summary>The outline of one letter drawn in <paramref name="tag"/> (null: the label's own colour) by a
    /// label with these outlines; null draws none.</summary>
    public static Color? OutlineOf(Color? tag, Color? outline, Color? darkTagOutline)
        => darkTagOutline is { } edge && tag is { } t && t.Luminance <= DarkTag ? edge with { a = edge.a * t.a } : outline;
}

/// <summary>Fades and disables a whole subtree.</summary>
public sealed class CanvasGroup : Component
{
    public float alpha = 1f;
    public bool interactable = true;
    public bool blocksRaycasts = true;
}

/// <summary>Clips its children to the node's rectangle (for scroll views and masks).</summary>
public sealed class Mask : Component { }

public enum ButtonLook { Normal, Highlighted, Pressed, Disabled }

/// <summary>A tappable widget. Needs a raycast-target graphic on the same node or below it.</summary>
public sealed class Button : Component
{
    private readonly List<Action> handlers = new();
    public bool interactable = true;
    public string? normalSprite, highlightedSprite, pressedSprite, disabledSprite;
    public Color normalColor = Color.white;
    public Color highlightedColor = new(0.96f, 0.96f, 0.96f, 1);
    public Color pressedColor = new(0.78f, 0.78f, 0.78f, 1);
    public Color disabledColor = new(0.78f, 0.78f, 0.78f, 0.5f);
    /// <summary>Set by the input layer: the pointer is over it / held down on it.</summary>
    public bool isHighlighted, isPressed;

    public void AddListener(Action handler) => handlers.Add(handler);
    public void RemoveAllListeners() => handlers.Clear();
    public int ListenerCount => handlers.Count;

    public ButtonLook Look => !IsInteractableInHierarchy ? ButtonLook.Disabled
        : isPressed ? ButtonLook.Pressed : isHighlighted ? ButtonLook.Highlighted : ButtonLook.Normal;

    public bool IsInteractableInHierarchy
    {
        get
        {
            if (!interactable || !Enabled) return false;
            for (var n = Node; n != null; n = n.Parent)
            {
                var g = n.Get<CanvasGroup>();
                if (g != null && !g.interactable) return false;
            }
            return true;
        }
    }

    /// <summary>The caption: the text of the first label on the button or below it.</summary>
    public string Caption => (Node.Get<Label>() ?? Node.Descendants().Select(d => d.Get<Label>()).FirstOrDefault(l => l != null))?.text ?? "";

    /// <summary>Runs the tap handlers, as a click would (no check of interactable: the input layer does that).</summary>
    public void Click()
    {
        foreach (var h in handlers.ToList()) h();
    }
}

/// <summary>A scrolling viewport: its <see cref="content"/> child moves up and down inside the node's
/// rectangle (clipped) when vertical scrolling is on.</summary>
public sealed class ScrollView : Component
{
    public Node content = null!;
    public bool vertical = true;
    public bool horizontal;
    /// <summary>How far the content is scrolled down, in pixels (0 = top).</summary>
    public float scrollY;

    public float MaxScroll => content == null ? 0 : Math.Max(0, content.Size.Y - Node.Size.Y);

    /// <summary>Runs after every move of the content (a list that builds only the rows in view follows it).</summary>
    public Action? Moved;

    public void ScrollBy(float dy)
    {
        if (!vertical || content == null) return;
        scrollY = Math.Clamp(scrollY + dy, 0, MaxScroll);
        ApplyScroll();
    }

    public void ScrollToTop() { scrollY = 0; ApplyScroll(); }

    /// <summary>Places the content's top edge at the viewport's top edge minus the scroll.</summary>
    public void ApplyScroll()
    {
        if (content == null) return;
        var top = -Node.Size.Y * Node.Pivot.Y;
        content.Position = new System.Numerics.Vector2(content.Position.X, top + content.Size.Y * content.Pivot.Y - scrollY);
        Moved?.Invoke();
    }
}
