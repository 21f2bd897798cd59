using System.Numerics;
using Nokra.Engine.Scene;

namespace Nokra.Engine.Ui;

/// <summary>
/// A text that fits any length, built by <see cref="Build"/>: the label hangs in a clipped viewport and
/// grows to the height its whole text needs (while a text is revealed, the text it grows into), measured
/// with the font the game draws with. When that is taller than the viewport, the wheel and a drag scroll
/// it, a thin bar on the right shows where the view is and a cue at the bottom says that more follows.
/// A new text starts at its top; the label itself always holds the whole text.
/// </summary>
public sealed class ScrollText : Behaviour
{
    public Label label = null!;
    public ScrollView scroll = null!;
    /// <summary>The bar's track and its thumb (hidden while everything is in view).</summary>
    public Node bar = null!, thumb = null!;
    /// <summary>The "more below" cue (hidden at the end of the text).</summary>
    public Label cue = null!;
    /// <summary>Space kept below the last line when the text scrolls, so it never sits on the edge.</summary>
    public float bottomMargin = 10;

    private (string text, float width, float height, float size, float spacing, bool rich, ITextMeasurer? measure) measured;
    private float cueClock;

    /// <summary>The height of the whole text as last measured.</summary>
    public float TextHeight { get; private set; }

    /// <summary>Whether the text is taller than its window.</summary>
    public bool Scrolls => scroll.vertical;

    /// <summary>Whether some of the text lies below the view.</summary>
    public bool HasMore => scroll.vertical && scroll.scrollY < scroll.MaxScroll - 0.5f;

    /// <summary>The text the label grows into: the whole text during a reveal, else what it shows.</summary>
    private string Whole => label.layoutText is { } w && w.StartsWith(label.text, StringComparison.Ordinal) ? w : label.text;

    protected internal override void Update()
    {
        Refresh();
        // the cue breathes, so the eye finds it without it shouting
        cueClock += (float)(Engine.Host.GameHost.Current?.Clock.DeltaTime ?? 0);
        if (cue.Node.ActiveSelf) cue.color = cue.color.WithAlpha(0.55f + 0.45f * MathF.Abs(MathF.Cos(cueClock * 2.5f)));
    }

    /// <summary>Measures the text (when it, its look or the font changed) and fits the viewport to it;
    /// a new text scrolls back to its top.</summary>
    public void Refresh()
    {
        var measure = Engine.Host.GameHost.Current?.TextMeasurer ?? new StandInMeasurer();
        var view = scroll.Node.Size;
        var key = (Whole, view.X, view.Y, label.fontSize, label.lineSpacing, label.richText, (ITextMeasurer?)measure);
        if (!key.Equals(measured))
        {
            var newText = key.Item1 != measured.text;
            measured = key;
            TextHeight = TextLayout.Height(key.Item1, label.fontSize, label.lineSpacing, label.wrap ? view.X : null, measure, label.richText);
            var content = label.Node;
            var scrolls = TextHeight > view.Y + 0.5f;
            content.Size = new Vector2(view.X, scrolls ? TextHeight + bottomMargin : view.Y);
            scroll.vertical = scrolls;
            if (newText || !scrolls) scroll.scrollY = 0;
            scroll.scrollY = Math.Clamp(scroll.scrollY, 0, scroll.MaxScroll);
        }
        scroll.ApplyScroll();
        ShowPlace();
    }

    /// <summary>Gives the viewport a new height (the window around it grew or shrank): the bar follows
    /// it and the cue stays on its lower edge; a text that now fits stops scrolling.</summary>
    public void SetHeight(float height)
    {
        var (l, t, w, h) = Ui.PlaceOf(scroll.Node);
        if (MathF.Abs(h - height) < 0.01f) return;
        Ui.Reshape(scroll.Node, l, t, w, height);
        var (bl, bt, bw, _) = Ui.PlaceOf(bar);
        Ui.Reshape(bar, bl, bt, bw, height);
        var (cl, ct, cw, ch) = Ui.PlaceOf(cue.Node);
        cue.Node.Place(cl, ct + height - h, cw, ch);
        Refresh();
    }

    private void ShowPlace()
    {
        bar.SetActive(scroll.vertical);
        cue.Node.SetActive(HasMore);
        if (!scroll.vertical) return;
        var track = bar.Size.Y;
        var share = Math.Clamp(scroll.Node.Size.Y / label.Node.Size.Y, 0.1f, 1f);
        var h = track * share;
        var top = scroll.MaxScroll <= 0 ? 0 : (track - h) * scroll.scrollY / scroll.MaxScroll;
        thumb.Place(0, top, bar.Size.X, h);
    }

    /// <summary>A scrolling text in <paramref name="parent"/>: the viewport <paramref name="name"/> + "Scroll"
    /// at the given place, the label <paramref name="name"/> in it, the bar <paramref name="name"/> + "Bar"
    /// and the cue <paramref name="name"/> + "More" over its right edge and its bottom.</summary>
    public static ScrollText Build(Node parent, string name, float left, float top, float width, float height,
        Label look, Color barColor, Color thumbColor, Color cueColor)
    {
        const float barWidth = 4, barGap = 4;
        var view = parent.AddChild(name + "Scroll").Place(left, top, width - barWidth - barGap, height);
        // an invisible face, so a wheel or a drag anywhere on the text finds the viewport
        view.Add(new Image { color = Color.clear });
        var content = view.AddChild(name);
        content.Pivot = new Vector2(0.5f, 0);
        content.Place(0, 0, view.Size.X, height);
        var label = content.Add(look);
        var scroll = view.Add(new ScrollView { content = content, vertical = false });

        var bar = parent.AddChild(name + "Bar").Place(left + width - barWidth, top, barWidth, height);
        bar.Add(new Image { color = barColor, cornerRadius = barWidth / 2, raycastTarget = false });
        var thumb = bar.AddChild("thumb").Place(0, 0, barWidth, height);
        thumb.Add(new Image { color = thumbColor, cornerRadius = barWidth / 2, raycastTarget = false });
        bar.SetActive(false);

        // on the lower edge, in the middle, like the name plate on the upper edge
        var cueNode = parent.AddChild(name + "More").Place(left + (width - 32) / 2, top + height - 6, 32, 18);
        var cue = cueNode.Add(new Label { text = "▼", fontSize = 16, color = cueColor, alignment = TextAnchor.MiddleCenter, wrap = false });
        cueNode.SetActive(false);

        return view.Add(new ScrollText { label = label, scroll = scroll, bar = bar, thumb = thumb, cue = cue });
    }
}
