using System.Numerics;
using Nokra.Engine.Scene;

namespace Nokra.Engine.Ui;

/// <summary>
/// A vertical list of equal rows in a clipped viewport, built by <see cref="Ui.ScrollList"/>. Rows go
/// in from the top; with fewer than <see cref="ScrollFrom"/> rows the list rests at the top and does
/// not scroll, from then on the wheel and a drag scroll it (the window routes both to any scroll view).
/// A list of thousands of rows (a log) uses <see cref="ShowMany"/>: it is as long as all its rows, but
/// only the rows in view exist as nodes, refilled as it scrolls, so a frame costs the same at any length.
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

    // ---- many rows: only those in view are nodes ----
    private Func<Node, Node>? makeRow;
    private Action<Node, int>? fillRow;
    private readonly List<Node> pool = new();
    private readonly List<int> poolShows = new();
    private int manyCount;

    /// <summary>How many rows the list holds (also those of <see cref="ShowMany"/> that are not nodes).</summary>
    public int Count => makeRow != null ? manyCount : rows.Count;

    /// <summary>The nodes of the rows shown now by <see cref="ShowMany"/>, with the index each shows, top to bottom.</summary>
    public IEnumerable<(Node row, int index)> ShownRows
        => pool.Select((n, i) => (n, poolShows[i])).Where(x => x.Item2 >= 0 && x.n.ActiveSelf).OrderBy(x => x.Item2);

    /// <summary>
    /// Makes the list <paramref name="count"/> rows long without a node for every row: the rows in view
    /// (and one on either side) are nodes made by <paramref name="make"/> (given the parent, returning the
    /// row) and filled by <paramref name="fill"/> (the row node, its index) as the list scrolls. Calling it
    /// again starts the rows afresh and keeps the scroll where it was, as far as the new length reaches.
    /// </summary>
    public void ShowMany(int count, Func<Node, Node> make, Action<Node, int> fill)
    {
        if (rows.Count > 0) Clear();
        foreach (var n in pool) { n.SetActive(false); n.Destroy(); }
        pool.Clear(); poolShows.Clear();
        makeRow = make; fillRow = fill; manyCount = Math.Max(0, count);
        View.Moved = FillView;
        Refit();
    }

    /// <summary>Fills the rows in view again (after the data behind them changed).</summary>
    public void RefillView()
    {
        for (int i = 0; i < poolShows.Count; i++) poolShows[i] = -1;
        FillView();
    }

    private void FillView()
    {
        if (makeRow == null || fillRow == null) return;
        var step = RowHeight + Gap;
        int first = Math.Max(0, (int)MathF.Floor(View.scrollY / step) - 1);
        int last = Math.Min(manyCount - 1, (int)MathF.Ceiling((View.scrollY + Node.Size.Y) / step) + 1);
        int needed = Math.Max(0, last - first + 1);
        while (pool.Count < needed)
        {
            var n = makeRow(Content);
            pool.Add(n); poolShows.Add(-1);
        }
        // a row that stays in view keeps its node; the others take the rows that came into view
        var wanted = new HashSet<int>(Enumerable.Range(first, needed));
        var free = new Stack<int>();
        for (int i = 0; i < pool.Count; i++)
        {
            if (poolShows[i] >= 0 && wanted.Remove(poolShows[i])) continue;
            poolShows[i] = -1;
            free.Push(i);
        }
        foreach (var index in wanted.OrderBy(x => x))
        {
            var slot = free.Pop();
            var n = pool[slot];
            n.Place(0, index * step, Content.Size.X, RowHeight);
            fillRow(n, index);
            poolShows[slot] = index;
        }
        for (int i = 0; i < pool.Count; i++)
        {
            bool show = poolShows[i] >= 0;
            if (pool[i].ActiveSelf != show) pool[i].SetActive(show);
        }
        // the rows' nodes in reading order, as a list of nodes would hold them
        int k = 0;
        foreach (var (row, _) in ShownRows) row.SetSiblingIndex(k++);
    }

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
        if (makeRow != null)
        {
            if (index < 0 || index >= manyCount) return;
            var step = RowHeight + Gap;
            float top = index * step, bottom = top + RowHeight;
            if (top < View.scrollY) View.ScrollBy(top - View.scrollY);
            else if (bottom > View.scrollY + Node.Size.Y) View.ScrollBy(bottom - View.scrollY - Node.Size.Y);
            return;
        }
        if (index >= 0 && index < rows.Count) Ui.ScrollIntoView(rows[index]);
    }

    /// <summary>Scrolls to the end of the list (the newest line of a log).</summary>
    public void ScrollToEnd() { View.scrollY = View.MaxScroll; View.ApplyScroll(); }

    private void Refit()
    {
        var count = Count;
        var height = count == 0 ? 0 : count * RowHeight + (count - 1) * Gap;
        Content.Size = new Vector2(Content.Size.X, Math.Max(height, Node.Size.Y));
        View.vertical = count >= ScrollFrom && height > Node.Size.Y;
        if (!View.vertical) View.scrollY = 0;
        View.scrollY = Math.Clamp(View.scrollY, 0, View.MaxScroll);
        View.ApplyScroll();
    }
}
