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
        public void Frame(Vector2? at, bool press = false, bool release = false, float wheel = 0)
        {
            Pointer.Update(at, press, release, wheel);
            E.Host.Step();
        }
        public void Dispose() => E.Dispose();
    }

    public static TheoryData<string, ButtonStyle, string, float, float> Captions => new()
    {
        // style, caption node, its top and height in a 200 × 100 button
        { "whole face", new ButtonStyle(), "Text", 0, 100 },
        { "named after the button", new ButtonStyle { CaptionName = "{0}Caption" }, "okCaption", 0, 100 },
        { "a band along the bottom", new ButtonStyle { CaptionName = "c", CaptionHeight = 40, CaptionBottom = 6 }, "c", 54, 40 },
    };

    [Theory]
    [MemberData(nameof(Captions))]
    public void A_button_carries_its_caption_where_its_style_says_and_a_tap_runs_its_handler(string _, ButtonStyle style, string captionNode, float top, float height)
    {
        using var s = new Screen();
        var taps = 0;
        var b = Ui.Button(s.Root, "ok", "はい", 100, 200, 200, 100, () => taps++, style);
        var caption = b.Node.Find(captionNode)!;
        Assert.Equal("はい", caption.Get<Label>()!.text);
        Assert.Equal("はい", b.Caption);
        var (min, max) = caption.WorldBounds;
        Assert.Equal(new Vector2(100, 200 + top), min);
        Assert.Equal(new Vector2(300, 200 + top + height), max);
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
        Assert.Empty(b.Node.Children);
        Assert.Equal("Sprites/chest", b.Node.Get<Image>()!.sprite);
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
            int n = i;
            var row = list.AddRow("row" + i);
            row.Add(new Image());
            row.Add(new Button()).AddListener(() => taps.Add(n));
        }
        return list;
    }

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
        s.Frame(new Vector2(100, 150), wheel: -1);
        Assert.Equal(scrolls ? Math.Min(PointerRouter.WheelStep, list.View.MaxScroll) : 0, list.View.scrollY);
    }

    [Fact]
    public void A_drag_scrolls_the_list_without_tapping_a_row_and_a_row_can_be_brought_into_view()
    {
        using var s = new Screen();
        var taps = new List<int>();
        var list = ListOf(s, 10, taps);
        s.Frame(new Vector2(100, 280), press: true);
        s.Frame(new Vector2(100, 240));
        s.Frame(new Vector2(100, 180));
        s.Frame(new Vector2(100, 180), release: true);
        Assert.Empty(taps);
        Assert.Equal(100, list.View.scrollY);

        list.ScrollTo(9);
        var (min, max) = list.Rows[9].WorldBounds;
        Assert.True(min.Y >= 100 && max.Y <= 320, $"row 9 at {min.Y}…{max.Y}");
        s.E.Host.Tap((min + max) / 2); s.E.Host.Step();
        Assert.Equal(new[] { 9 }, taps);

        list.Clear();
        Assert.Empty(list.Rows);
        Assert.False(list.Scrolls);
        Assert.Equal(0, list.View.scrollY);
    }
}
