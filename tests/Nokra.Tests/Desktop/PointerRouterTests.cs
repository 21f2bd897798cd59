/*
 * Checks how pointer input becomes taps, button looks and scrolling, on small screens built by
 * hand without a window. PointerRouterTests gives the router one reading for each game frame
 * through Screen.Frame. InputQueueTests collects several readings in an InputQueue, hands them to
 * the router with Drain, and only then steps the game once. In both, the button listeners write
 * their names to a list during play, and the tests compare that list, order included.
 */
using System.Numerics;
using Nokra.Desktop.Interaction;
using Nokra.Engine.Host;
using Nokra.Engine.Scene;
using Nokra.Engine.Ui;
using Nokra.Tests.Engine;
using Xunit;

namespace Nokra.Tests.Desktop;

public class PointerRouterTests
{
    /// <summary>
    /// An engine host with a 540 × 960 canvas and a router on it. The test that makes one disposes
    /// it, and the host with it.
    /// </summary>
    private sealed class Screen : IDisposable
    {
        public readonly EngineHost E = new();
        public readonly Node Canvas;
        public readonly PointerRouter Pointer;
        /// <summary>
        /// The names of the tapped buttons in the order their listeners ran.
        /// </summary>
        public readonly List<string> Taps = new();
        public Screen()
        {
            Canvas = E.Host.World.CreateRoot("canvas");
            Canvas.Place(0, 0, 540, 960);
            Pointer = new PointerRouter(E.Host);
        }
        /// <summary>
        /// Places a button by its top left corner and size; its name is what a tap adds to Taps.
        /// </summary>
        public Button Button(Node parent, string name, float x, float y, float w = 100, float h = 50)
        {
            var n = parent.AddChild(name);
            n.Place(x, y, w, h);
            n.Add(new Image());
            var b = n.Add(new Button());
            b.AddListener(() => Taps.Add(name));
            return b;
        }
        /// <summary>One window frame of pointer input, then one game frame.</summary>
        public void Frame(Vector2? at, bool press = false, bool release = false, float wheel = 0)
        {
            // The router comes first, so that the step after it already works on this frame's
            // input. A null point means the pointer is outside the canvas.
            Pointer.Update(at, press, release, wheel);
            E.Host.Step();
        }
        public void Dispose() => E.Dispose();
    }

    [Fact]
    public void A_press_and_release_on_a_button_is_one_tap_with_the_looks_on_the_way()
    {
        using var s = new Screen();
        var ok = s.Button(s.Canvas, "ok", 0, 0);
        var p = new Vector2(50, 25);
        // (50, 25) is the middle of the 100 × 50 button, and this first frame only hovers.
        s.Frame(p);
        Assert.Equal(ButtonLook.Highlighted, ok.Look);
        s.Frame(p, press: true);
        Assert.Equal(ButtonLook.Pressed, ok.Look);
        // The press alone runs no listener; the tap comes with the release.
        Assert.Empty(s.Taps);
        s.Frame(p, release: true);
        Assert.Equal(new[] { "ok" }, s.Taps);
        Assert.Equal(ButtonLook.Highlighted, ok.Look);
        // Both ways of leaving are tried: first to an empty spot of the canvas, then off the
        // canvas altogether.
        s.Frame(new Vector2(300, 300));
        Assert.Equal(ButtonLook.Normal, ok.Look);
        s.Frame(null);
        Assert.Equal(ButtonLook.Normal, ok.Look);
    }

    [Fact]
    public void Sliding_off_a_held_button_drops_its_pressed_look_and_a_disabled_button_never_lights()
    {
        using var s = new Screen();
        var ok = s.Button(s.Canvas, "ok", 0, 0);
        var off = s.Button(s.Canvas, "off", 0, 100);
        off.interactable = false;
        s.Frame(new Vector2(50, 25), press: true);
        // The pointer is still held as it moves from one button onto the other, so neither may
        // look pressed or highlighted.
        s.Frame(new Vector2(50, 125));
        Assert.Equal(ButtonLook.Normal, ok.Look);
        Assert.Equal(ButtonLook.Disabled, off.Look);
        // No release was sent above, so the router is reset before the disabled button is tried
        // with a plain hover.
        s.Pointer.Reset();
        s.Frame(new Vector2(50, 125));
        Assert.Equal(ButtonLook.Disabled, off.Look);
        Assert.False(off.isHighlighted);
    }

    [Fact]
    public void Outside_the_canvas_nothing_is_tapped()
    {
        using var s = new Screen();
        s.Button(s.Canvas, "ok", 0, 0);
        // The press lands on the button and only the release is outside, so a tap here would mean
        // that the press alone had decided it.
        s.Frame(new Vector2(50, 25), press: true);
        s.Frame(null, release: true);
        Assert.Empty(s.Taps);
    }

    /// <summary>
    /// A view 200 high over 20 rows of 50, 1000 in all, so scrollY can run from 0 to 800. The view
    /// starts at y 200: with the list at its top, row n covers y from 200 + 50n to 250 + 50n.
    /// </summary>
    private static (ScrollView view, Node content) List(Screen s)
    {
        var view = s.Canvas.AddChild("list");
        view.Place(0, 200, 300, 200);
        view.Add(new Image());
        view.Add(new Mask());
        var content = view.AddChild("content");
        // Pins the content by its top edge.
        content.Pivot = new Vector2(0.5f, 0);
        content.Place(0, 0, 300, 1000);
        var sv = view.Add(new ScrollView { content = content });
        for (int i = 0; i < 20; i++) s.Button(content, $"row{i}", 0, i * 50, 300, 50);
        // Comes last, once the content and its rows are in place, so that every test starts from
        // scrollY 0.
        sv.ScrollToTop();
        return (sv, content);
    }

    [Fact]
    public void Dragging_a_list_scrolls_it_and_is_no_tap()
    {
        using var s = new Screen();
        var (sv, _) = List(s);
        // y 380 is on row 3 (180 into the view), so the drag starts on a button, which must then
        // not be tapped.
        s.Frame(new Vector2(150, 380), press: true);
        s.Frame(new Vector2(150, 330));
        s.Frame(new Vector2(150, 280));
        s.Frame(new Vector2(150, 280), release: true);
        Assert.Empty(s.Taps);
        // The pointer went up from 380 to 280 and the list follows by all of those 100, with none
        // held back at the start of the drag.
        Assert.Equal(100, sv.scrollY, 2);
        // the row now under the point is row 5 (180 px into the view, scrolled by 100)
        s.Frame(new Vector2(150, 380), press: true);
        s.Frame(new Vector2(150, 380), release: true);
        Assert.Equal(new[] { "row5" }, s.Taps);
    }

    [Fact]
    public void The_wheel_scrolls_within_the_list_and_stops_at_its_ends()
    {
        using var s = new Screen();
        var (sv, _) = List(s);
        s.Frame(new Vector2(150, 300), wheel: -2);
        // A negative wheel value moves down the list, one WheelStep for each unit.
        Assert.Equal(2 * PointerRouter.WheelStep, sv.scrollY, 2);
        s.Frame(new Vector2(150, 300), wheel: -100);
        // The end is the content's height less the view's, 1000 - 200 = 800, however far the wheel
        // is turned.
        Assert.Equal(800, sv.scrollY, 2);
        s.Frame(new Vector2(150, 300), wheel: 100);
        Assert.Equal(0, sv.scrollY, 2);
        // outside the list the wheel does nothing; nor when vertical scrolling is off
        s.Frame(new Vector2(450, 100), wheel: -1);
        sv.vertical = false;
        s.Frame(new Vector2(150, 300), wheel: -1);
        // One check serves both turns: each would have moved the list down from 0, so either one
        // taking effect would show.
        Assert.Equal(0, sv.scrollY, 2);
    }

    [Fact]
    public void Releasing_over_another_button_than_the_pressed_one_taps_nothing()
    {
        using var s = new Screen();
        var (sv, _) = List(s);
        // With scrolling off the move cannot turn into a drag of the list, so what is tested is
        // the release on another button: y 380 is row 3, y 300 is row 2.
        sv.vertical = false;
        s.Frame(new Vector2(150, 380), press: true);
        s.Frame(new Vector2(150, 300));
        s.Frame(new Vector2(150, 300), release: true);
        Assert.Equal(0, sv.scrollY, 2);
        Assert.Empty(s.Taps);
        // a little wobble on the same button is still a tap
        s.Frame(new Vector2(150, 380), press: true);
        // 20 across and 5 down from the press, y 385 is still on row 3.
        s.Frame(new Vector2(170, 385), release: true);
        Assert.Equal(new[] { "row3" }, s.Taps);
    }
}

/// <summary>Input collected between two game frames: every press and release counts, in order.</summary>
public class InputQueueTests
{
    /// <summary>
    /// Two buttons, a and b, with a point in the middle of each: (50, 25) and (50, 125). The caller
    /// owns the host, which is why each test puts it in a using variable at once.
    /// </summary>
    private static (EngineHost e, PointerRouter router, List<string> taps, Vector2 a, Vector2 b) Screen()
    {
        var e = new EngineHost();
        var canvas = e.Host.World.CreateRoot("canvas");
        canvas.Place(0, 0, 540, 960);
        var taps = new List<string>();
        foreach (var (name, y) in new[] { ("a", 0f), ("b", 100f) })
        {
            var n = canvas.AddChild(name);
            n.Place(0, y, 100, 50);
            n.Add(new Image());
            n.Add(new Button()).AddListener(() => taps.Add(name));
        }
        return (e, new PointerRouter(e.Host), taps, new Vector2(50, 25), new Vector2(50, 125));
    }

    /// <summary>
    /// One poll of the pointer, by default a hover with nothing pressed. press and release are the
    /// changes seen in that poll, down is the button still being held, and tap is the platform's
    /// own report of a click.
    /// </summary>
    private static PointerReading At(Vector2? p, bool press = false, bool release = false, bool down = false, bool tap = false, float wheel = 0)
        => new(p, press, release, down, tap, wheel);

    [Fact]
    public void Two_clicks_on_two_buttons_between_two_frames_are_two_taps_in_order()
    {
        var (e, router, taps, a, b) = Screen();
        using var _ = e;
        var q = new InputQueue();
        // Both clicks wait in the queue and only one step follows, so a queue that kept just the
        // latest state would lose the tap on a.
        q.Add(At(a, press: true, down: true));
        q.Add(At(a, release: true));
        q.Add(At(b, press: true, down: true));
        q.Add(At(b, release: true));
        q.Drain(router, e.Host);
        e.Host.Step();
        Assert.Equal(new[] { "a", "b" }, taps);
    }

    [Theory]
    [InlineData(true, false)] // down and up both seen in one poll
    [InlineData(false, true)] // only the platform's tap flag kept it
    public void A_click_inside_one_single_poll_is_a_tap(bool pressAndRelease, bool tapFlag)
    {
        var (e, router, taps, a, _) = Screen();
        using var __ = e;
        var q = new InputQueue();
        q.Add(At(a));
        // down stays false in both cases: the click had begun and ended by the time of the poll,
        // so only the changes or the flag can tell of it.
        q.Add(At(a, press: pressAndRelease, release: pressAndRelease, tap: tapFlag));
        q.Drain(router, e.Host);
        e.Host.Step();
        Assert.Equal(new[] { "a" }, taps);
    }

    [Fact]
    public void The_tap_flag_of_a_press_already_seen_or_still_held_adds_no_second_tap()
    {
        var (e, router, taps, a, _) = Screen();
        using var __ = e;
        var q = new InputQueue();
        // The same click is reported twice, as a press and by the flag; it must count once, at its
        // release.
        q.Add(At(a, press: true, down: true, tap: true));
        q.Add(At(a, down: true));
        q.Add(At(a, release: true));
        q.Drain(router, e.Host);
        e.Host.Step();
        Assert.Equal(new[] { "a" }, taps);
        // The flag comes with the button held and no release after it, so the list must still hold
        // only the first click's a.
        q.Add(At(a, down: true, tap: true)); // held: no click yet
        q.Drain(router, e.Host);
        e.Host.Step();
        Assert.Equal(new[] { "a" }, taps);
    }

    [Fact]
    public void A_press_on_one_button_released_on_another_is_no_tap_and_every_key_of_the_polls_arrives()
    {
        var (e, router, taps, a, b) = Screen();
        using var __ = e;
        var q = new InputQueue();
        // The keys are spread over two polls and added in the order 3, Escape, 1, to show that a
        // poll's keys are not lost to the next one.
        q.Add(At(a, press: true, down: true) with { Keys = new[] { Key.Digit3 } });
        q.Add(At(b, down: true) with { Keys = new[] { Key.Escape, Key.Digit1 } });
        q.Add(At(b, release: true));
        q.Drain(router, e.Host);
        var seen = new List<Key>();
        // Added after Drain and before the step: the drained keys count as down in the frame that
        // Step runs.
        e.Host.World.CreateRoot("keys").Add(new KeyRecorder { seen = seen });
        e.Host.Step();
        Assert.Empty(taps);
        // The order is the recorder's, which asks for the keys in the enum's order, and not the
        // order of arrival: Digit3 came first and stands last.
        Assert.Equal(new[] { Key.Escape, Key.Digit1, Key.Digit3 }, seen);
    }

    /// <summary>
    /// Notes each key that goes down in a frame, by asking Input for every value of Key in turn.
    /// </summary>
    private sealed class KeyRecorder : Behaviour
    {
        /// <summary>
        /// The test's own list, set when the recorder is made, so that the test can read it after
        /// the step.
        /// </summary>
        public List<Key> seen = null!;
        protected internal override void Update()
        {
            foreach (var k in Enum.GetValues<Key>()) if (Input.GetKeyDown(k)) seen.Add(k);
        }
    }
}
