/*
 * Checks which button a tap reaches when nodes overlap, are switched off or are scrolled out of
 * view. The tests lay out a 540 by 960 canvas, queue a tap at a point and call Step, which
 * delivers it to the listeners. Listeners record what they received, and counts carry over from
 * one tap to the next within a test.
 */
using System.Numerics;
using Nokra.Engine.Scene;
using Nokra.Engine.Ui;
using Xunit;

namespace Nokra.Tests.Engine;

public class HitTestTests
{
    /// <summary>
    /// The button covers 100 by 50 from its top left corner, so a tap at (50, 25) hits the middle
    /// of one placed at the origin.
    /// </summary>
    private static (Node node, Button button) MakeButton(Node parent, string name, float x, float y)
    {
        var n = parent.AddChild(name);
        n.Place(x, y, 100, 50);
        n.Add(new Image());
        var b = n.Add(new Button());
        return (n, b);
    }

    [Fact]
    public void A_tap_reaches_the_topmost_button_and_a_blocker_swallows_it()
    {
        using var e = new EngineHost();
        var canvas = e.Host.World.CreateRoot("canvas");
        canvas.Place(0, 0, 540, 960);
        var taps = new List<string>();
        var (_, under) = MakeButton(canvas, "under", 0, 0);
        under.AddListener(() => taps.Add("under"));
        e.Host.Tap(new Vector2(50, 25));
        e.Host.Step();
        Assert.Equal(new[] { "under" }, taps);

        // Added after the button, so it lies on top. It has an image but no button, and the tap
        // ends there: the list still holds the one earlier entry.
        var overlay = canvas.AddChild("white");
        overlay.Place(0, 0, 540, 960);
        overlay.Add(new Image());
        e.Host.Tap(new Vector2(50, 25));
        e.Host.Step();
        Assert.Single(taps);

        overlay.Get<Image>()!.raycastTarget = false;
        e.Host.Tap(new Vector2(50, 25));
        e.Host.Step();
        Assert.Equal(2, taps.Count);
    }

    [Fact]
    public void Inactive_or_non_interactable_buttons_take_no_tap()
    {
        using var e = new EngineHost();
        var canvas = e.Host.World.CreateRoot("canvas");
        canvas.Place(0, 0, 540, 960);
        var taps = 0;
        var (n, b) = MakeButton(canvas, "b", 0, 0);
        b.AddListener(() => taps++);
        b.interactable = false;
        e.Host.Tap(new Vector2(50, 25)); e.Host.Step();
        // The button is interactable again before its node is hidden, so each of the two refused
        // taps has a single cause.
        b.interactable = true; n.SetActive(false);
        e.Host.Tap(new Vector2(50, 25)); e.Host.Step();
        n.SetActive(true);
        var label = n.AddChild("caption");
        label.Place(0, 0, 100, 50);
        label.Add(new Label { text = "次へ" });
        e.Host.Tap(new Vector2(50, 25)); e.Host.Step();
        Assert.Equal(1, taps); // a label on top does not block its own button
        Assert.Equal("次へ", b.Caption);
    }

    [Fact]
    public void A_scroll_view_clips_taps_to_its_viewport()
    {
        using var e = new EngineHost();
        var canvas = e.Host.World.CreateRoot("canvas");
        canvas.Place(0, 0, 540, 960);
        var view = canvas.AddChild("view");
        view.Place(0, 0, 540, 100);
        var content = view.AddChild("content");
        content.Place(0, 0, 540, 400);
        var sv = view.Add(new ScrollView { content = content });
        var taps = new List<string>();
        for (int i = 0; i < 4; i++)
        {
            var (_, b) = MakeButton(content, "b" + i, 0, i * 100);
            // The copy gives each listener its own number; the loop variable is shared, and
            // capturing it would make every listener report "b4".
            var k = i; b.AddListener(() => taps.Add("b" + k));
        }
        // b1 spans 100 to 150 down the content, so the point is inside it, but the viewport ends
        // at 100.
        e.Host.Tap(new Vector2(50, 125)); e.Host.Step(); // below the viewport: b1 is clipped away
        Assert.Empty(taps);
        // Moves b1 up to the top of the viewport, where b0 was.
        sv.ScrollBy(100);
        e.Host.Tap(new Vector2(50, 25)); e.Host.Step();
        Assert.Equal(new[] { "b1" }, taps);
        // Stops at the end of the content: 400 high less the 100 of the viewport leaves 300, not
        // 1100.
        sv.ScrollBy(1000);
        Assert.Equal(300, sv.scrollY);
    }
}
