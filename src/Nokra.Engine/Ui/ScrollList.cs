using System.Numerics;
using Nokra.Engine.Scene;

namespace Nokra.Engine.Ui;

/// <summary>
/// A vertical list of equal rows in a clipped viewport, built by <see cref="Ui.ScrollList"/>. Rows go
/// in from the top; with fewer than <see cref="ScrollFrom"/> rows the list rests at the top and does
/// not scroll, from then on the wheel and a drag scroll it (the window routes both to any scroll view).
/// </summary>
public sealed class ScrollList : Component
{
    private readonly List<Node> rows = new();

    public ScrollList(ScrollView view, float rowHeight, float gap, int scrollFrom)
    {
        View = view; RowHeight = rowHeight; Gap = gap; ScrollFrom = scrollFrom;
    }

    public ScrollView View { get; }
    public Node Content => View.content;
    public float RowHeight { get; }
    public float Gap { get; }
    public int ScrollFrom { get; }
    public IReadOnlyList<Node> Rows => rows;
    public bool Scrolls => View.vertical;

    /// <summary>Adds an empty row node at the bottom and returns it (its size is the row's).</summary>
    public Node AddRow(string name)
    {
        var n = Content.AddChild(name);
        return Placed(n);
    }

    /// <summary>Adds a row made from a template at the bottom and returns it.</summary>
    public Node AddRow(Template template, string? name = null)
    {
        var n = template.Instantiate(Content);
        if (name != null) n.Name = name;
        return Placed(n);
    }

    private Node Placed(Node n)
    {
        n.Place(0, rows.Count * (RowHeight + Gap), Content.Size.X, RowHeight);
        rows.Add(n);
        Refit();
        return n;
    }

    /// <summary>Removes every row; the list rests at the top again.</summary>
    public void Clear()
    {
        foreach (var r in rows) { r.SetActive(false); r.Destroy(); }
        rows.Clear();
        View.scrollY = 0;
        Refit();
    }

    /// <summary>Scrolls the list so that the row is wholly in view.</summary>
    public void ScrollTo(int index)
    {
        if (index >= 0 && index < rows.Count) Ui.ScrollIntoView(rows[index]);
    }

    private void Refit()
    {
        var count = rows.Count;
        var height = count == 0 ? 0 : count * RowHeight + (count - 1) * Gap;
        Content.Size = new Vector2(Content.Size.X, Math.Max(height, Node.Size.Y));
        View.vertical = count >= ScrollFrom && height > Node.Size.Y;
        if (!View.vertical) View.scrollY = 0;
        View.scrollY = Math.Clamp(View.scrollY, 0, View.MaxScroll);
        View.ApplyScroll();
    }
}
