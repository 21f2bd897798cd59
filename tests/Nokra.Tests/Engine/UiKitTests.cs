/*
 * Buttons, blockers and scrolling lists are built through the Ui helpers on a canvas-sized root
 * and judged by world bounds, handler counts and scroll offsets. The nested Screen owns the engine
 * host and a pointer router. Plain taps go straight to the host and are followed by a step, while
 * wheel and drag input goes through Screen.Frame. The list tests share one geometry: a viewport
 * from y 100 to 320 and rows 56 px apart, from which the expected numbers follow.
 */
using System.Numerics;
using Nokra.Desktop.Interaction;
using Nokra.Engine.Scene;
using Nokra.Engine.Ui;
using Xunit;

namespace Nokra.Tests.Engine;

/// <summary>The screen kit's builders: a button's caption goes where its style says and a tap on it
/// runs its handler; a scrolling list rests until it holds five rows, then scrolls by wheel and drag.</summary>
public class UiKitTests
{
    /// <summary>
    /// Owns the host, so a test holds it in a using declaration; the root and the router live on
    /// that same host.
    /// </summary>
    private sealed class Screen : IDisposable
    {
        public readonly EngineHost E = new();
        public readonly Node Root;
        public readonly PointerRouter Pointer;
        public Screen()
        {
            Root = E.Host.World.CreateRoot("canvas").Place(0, 0, Canvas.Width, Canvas.Height);
            Pointer = new PointerRouter(E.Host);
        }
        /// <summary>
        /// Feeds the pointer state first and then steps the host, so the step runs with this
        /// frame's input. A drag is a series of calls: press, moves, release.
        /// </summary>
        public void Frame(Vector2? at, bool press = false, bool release = false, float wheel = 0)
        {
            Pointer.Update(at, press, release, wheel);
            E.Host.Step();
        }
        public void Dispose() => E.Dispose();
    }

    /// <summary>
    /// The first column only labels the case. The band's top is 100 - 6 - 40 = 54, and a padding of
    /// 80 is held to 200 / 4 = 50. A "{0}" in the caption name takes the button's name, so "ok"
    /// gives "okCaption".
    /// </summary>
    public static TheoryData<string, ButtonStyle, string, float, float, float> Captions => new()
    {
        // style, caption node, its side inset, top and height in a 200 × 100 button
        { "the face, clear of its sides", new ButtonStyle(), "Text", 10, 0, 100 },
        { "named after the button", new ButtonStyle { CaptionName = "{0}Caption" }, "okCaption", 10, 0, 100 },
        { "a band along the bottom", new ButtonStyle { CaptionName = "c", CaptionHeight = 40, CaptionBottom = 6 }, "c", 10, 54, 40 },
        { "wider room at the sides", new ButtonStyle { CaptionPadding = 24 }, "Text", 24, 0, 100 },
        { "never more than a quarter of the width", new ButtonStyle { CaptionPadding = 80 }, "Text", 50, 0, 100 },
        { "none asked for", new ButtonStyle { CaptionPadding = 0 }, "Text", 0, 0, 100 },
    };

    [Theory]
    [MemberData(nameof(Captions))]
    public void A_button_carries_its_caption_where_its_style_says_and_a_tap_runs_its_handler(string _, ButtonStyle style, string captionNode,
        float inset, float top, float height)
    {
        using var s = new Screen();
        var taps = 0;
        var b = Ui.Button(s.Root, "ok", "はい", 100, 200, 200, 100, () => taps++, style);
        var caption = b.Node.Find(captionNode)!;
        Assert.Equal("はい", caption.Get<Label>()!.text);
        Assert.Equal("はい", b.Caption);
        var (min, max) = caption.WorldBounds;
        // The inset applies on both sides. For the bottom band the caption runs from (110, 254) to
        // (290, 294) in world coordinates.
        Assert.Equal(new Vector2(100 + inset, 200 + top), min);
        Assert.Equal(new Vector2(300 - inset, 200 + top + height), max);
        s.E.Host.Tap(new Vector2(150, 250));
        s.E.Host.Step();
        Assert.Equal(1, taps);
    }

    [Fact]
    public void A_button_without_a_caption_has_no_caption_node_and_a_blocker_swallows_taps_under_it()
    {
        using var s = new Screen();
        var taps = 0;
        var b = Ui.Button(s.Root, "chest", "", 0, 0, 200, 100, () => taps++, new ButtonStyle { Sprite = "Sprites/chest" });
        // An empty caption builds no child at all, and the sprite sits on the button's own node.
        Assert.Empty(b.Node.Children);
        Assert.Equal("Sprites/chest", b.Node.Get<Image>()!.sprite);
        // Created after the chest on the same root, the veil takes the tap meant for it. Once it
        // is inactive the same tap gets through, and a count of 1 shows that the first tap was not
        // kept for later.
        var veil = Ui.Blocker(s.Root, "veil", new Color(0, 0, 0, 0.5f));
        s.E.Host.Tap(new Vector2(50, 50)); s.E.Host.Step();
        Assert.Equal(0, taps);
        veil.SetActive(false);
        s.E.Host.Tap(new Vector2(50, 50)); s.E.Host.Step();
        Assert.Equal(1, taps);
    }

    private static ScrollList ListOf(Screen s, int rows, List<int> taps)
    {
        // a viewport of 220 px, rows of 48 + 8: four fit wholly
        var list = Ui.ScrollList(s.Root, "list", 20, 100, 300, 220, 48, 8);
        for (int i = 0; i < rows; i++)
        {
            // The handler needs its own copy: a for loop has one shared variable, so capturing i
            // would make all rows report the final value.
            int n = i;
            var row = list.AddRow("row" + i);
            row.Add(new Image());
            row.Add(new Button()).AddListener(() => taps.Add(n));
        }
        return list;
    }

    /// <summary>
    /// Four rows need 4 × 56 - 8 = 216 px and fit in 220. Five need 272 px, which is 52 px too
    /// many.
    /// </summary>
    [Theory]
    [InlineData(4, false)]
    [InlineData(5, true)]
    [InlineData(12, true)]
    public void A_list_scrolls_from_five_rows(int rows, bool scrolls)
    {
        using var s = new Screen();
        var list = ListOf(s, rows, new List<int>());
        Assert.Equal(scrolls, list.Scrolls);
        for (int i = 0; i < rows; i++)
            Assert.Equal(100 + i * 56f, list.Rows[i].WorldBounds.min.Y);
        // A negative wheel value scrolls down. The expected offset is capped by MaxScroll, since a
        // short list may have less room than one wheel step.
        s.Frame(new Vector2(100, 150), wheel: -1);
        Assert.Equal(scrolls ? Math.Min(PointerRouter.WheelStep, list.View.MaxScroll) : 0, list.View.scrollY);
    }

    [Fact]
    public void A_drag_scrolls_the_list_without_tapping_a_row_and_a_row_can_be_brought_into_view()
    {
        using var s = new Screen();
        var taps = new List<int>();
        var list = ListOf(s, 10, taps);
        // The pointer travels from 280 to 180, and the full 100 px must arrive as scroll. It is
        // released over a row, yet the drag must not count as a tap.
        s.Frame(new Vector2(100, 280), press: true);
        s.Frame(new Vector2(100, 240));
        s.Frame(new Vector2(100, 180));
        s.Frame(new Vector2(100, 180), release: true);
        Assert.Empty(taps);
        Assert.Equal(100, list.View.scrollY);

        // Row 9 starts 504 px into the content and is 48 px high, so it is wholly visible only at
        // offset 504 + 48 - 220 = 332, where it spans 272 to 320.
        list.ScrollTo(9);
        var (min, max) = list.Rows[9].WorldBounds;
        Assert.True(min.Y >= 100 && max.Y <= 320, $"row 9 at {min.Y}…{max.Y}");
        s.E.Host.Tap((min + max) / 2); s.E.Host.Step();
        Assert.Equal(new[] { 9 }, taps);

        // Clearing must also reset the offset, which was not zero after the jump to row 9.
        list.Clear();
        Assert.Empty(list.Rows);
        Assert.False(list.Scrolls);
        Assert.Equal(0, list.View.scrollY);
    }

    [Fact]
    public void A_list_of_thousands_of_rows_holds_nodes_only_for_the_rows_in_view_and_fills_them_as_it_scrolls()
    {
        using var s = new Screen();
        // 220 px of rows 48 + 8 apart: four or five in view, one more on either side
        var list = Ui.ScrollList(s.Root, "list", 20, 100, 300, 220, 48, 8, scrollFrom: 1);
        list.Node.Add(new Image { color = Color.clear });
        // Counts calls of the building callback, that is, row nodes ever created, so it would also
        // catch nodes being replaced during scrolling.
        int made = 0;
        // The first callback builds a row node and the second fills it for an index. Nodes are
        // reused for other indexes, so the filler must set whatever depends on the index.
        list.ShowMany(5000, parent => { made++; var n = parent.AddChild("line"); n.Add(new Label()); return n; },
            (row, index) => row.Get<Label>()!.text = "row " + index);

        (float top, string text)[] Shown() => list.Content.Children.Where(c => c.ActiveSelf)
            .Select(c => (c.WorldBounds.min.Y, c.Get<Label>()!.text)).ToArray();
        Assert.Equal(5000, list.Count);
        // The gap after the last row is not part of the content height, hence the 8 px taken off.
        Assert.Equal(5000 * 56f - 8, list.Content.Size.Y);
        Assert.True(made <= 8, $"{made} row nodes for a view of four rows");
        Assert.Equal(("row 0", 100f), (Shown()[0].text, Shown()[0].top));

        // the wheel and a jump to the end: the rows under the view are the right ones, in order, with no new nodes
        s.Frame(new Vector2(100, 150), wheel: -3);
        var wheel = list.View.scrollY;
        Assert.True(wheel > 0);
        // Keeps rows that touch the viewport and drops the spare ones: a row with its top at 52
        // ends exactly at the upper edge, 100.
        var inView = Shown().Where(x => x.top >= 100 - 48 && x.top < 320).ToArray();
        // Works the index back from the position. At an offset of 120, for example, a row whose
        // top is at 92 gives (92 - 100 + 120) / 56 = 2.
        Assert.All(inView, x => Assert.Equal("row " + (int)MathF.Round((x.top - 100 + wheel) / 56), x.text));
        Assert.Equal(inView.OrderBy(x => x.top).ToArray(), inView);
        // No frame runs between the jump and the checks, so the rows must be moved and refilled
        // without waiting for a step.
        list.ScrollToEnd();
        Assert.Equal("row 4999", Shown().OrderBy(x => x.top).Last().text);
        // The last row's bottom meets the viewport's edge. Floats near an offset of 279772 move in
        // steps of 1/32, which one decimal place tolerates.
        Assert.Equal(320f, Shown().Max(x => x.top) + 48, 1);
        list.ScrollTo(2500);
        Assert.Contains(Shown(), x => x.text == "row 2500" && x.top >= 100 && x.top + 48 <= 320);
        Assert.True(made <= 8, $"{made} row nodes after scrolling");

        // a shorter list keeps the view inside its new length
        list.ShowMany(3, parent => { made++; var n = parent.AddChild("line"); n.Add(new Label()); return n; },
            (row, index) => row.Get<Label>()!.text = "new " + index);
        // Three rows take 160 px, less than the viewport, so the offset left over from row 2500
        // has to fall to 0.
        Assert.Equal(0, list.View.scrollY);
        Assert.Equal(new[] { "new 0", "new 1", "new 2" }, Shown().OrderBy(x => x.top).Select(x => x.text));
    }
}
