using System.Numerics;
using Nokra.Desktop.Interaction;
using Nokra.Engine.Scene;
using Nokra.Engine.Ui;
using Nokra.Tests.Engine;
using Xunit;

namespace Nokra.Tests.Desktop;

public class PointerRouterTests
{
    private sealed class Screen : IDisposable
    {
        public readonly EngineHost E = new();
        public readonly Node Canvas;
        public readonly PointerRouter Pointer;
        public readonly List<string> Taps = new();
        public Screen()
        {
            Canvas = E.Host.World.CreateRoot("canvas");
            Canvas.Place(0, 0, 540, 960);
            Pointer = new PointerRouter(E.Host);
        }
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
        s.Frame(p);
        Assert.Equal(ButtonLook.Highlighted, ok.Look);
        s.Frame(p, press: true);
        Assert.Equal(ButtonLook.Pressed, ok.Look);
        Assert.Empty(s.Taps);
        s.Frame(p, release: true);
        Assert.Equal(new[] { "ok" }, s.Taps);
        Assert.Equal(ButtonLook.Highlighted, ok.Look);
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
        s.Frame(new Vector2(50, 125));
        Assert.Equal(ButtonLook.Normal, ok.Look);
        Assert.Equal(ButtonLook.Disabled, off.Look);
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
        s.Frame(new Vector2(50, 25), press: true);
        s.Frame(null, release: true);
        Assert.Empty(s.Taps);
    }

    private static (ScrollView view, Node content) List(Screen s)
    {
        var view = s.Canvas.AddChild("list");
        view.Place(0, 200, 300, 200);
        view.Add(new Image());
        view.Add(new Mask());
        var content = view.AddChild("content");
        content.Pivot = new Vector2(0.5f, 0);
        content.Place(0, 0, 300, 1000);
        var sv = view.Add(new ScrollView { content = content });
        for (int i = 0; i < 20; i++) s.Button(content, $"row{i}", 0, i * 50, 300, 50);
        sv.ScrollToTop();
        return (sv, content);
    }

    [Fact]
    public void Dragging_a_list_scrolls_it_and_is_no_tap()
    {
        using var s = new Screen();
        var (sv, _) = List(s);
        s.Frame(new Vector2(150, 380), press: true);
        s.Frame(new Vector2(150, 330));
        s.Frame(new Vector2(150, 280));
        s.Frame(new Vector2(150, 280), release: true);
        Assert.Empty(s.Taps);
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
        Assert.Equal(2 * PointerRouter.WheelStep, sv.scrollY, 2);
        s.Frame(new Vector2(150, 300), wheel: -100);
        Assert.Equal(800, sv.scrollY, 2);
        s.Frame(new Vector2(150, 300), wheel: 100);
        Assert.Equal(0, sv.scrollY, 2);
        // outside the list the wheel does nothing; nor when vertical scrolling is off
        s.Frame(new Vector2(450, 100), wheel: -1);
        sv.vertical = false;
        s.Frame(new Vector2(150, 300), wheel: -1);
        Assert.Equal(0, sv.scrollY, 2);
    }

    [Fact]
    public void Releasing_over_another_button_than_the_pressed_one_taps_nothing()
    {
        using var s = new Screen();
        var (sv, _) = List(s);
        sv.vertical = false;
        s.Frame(new Vector2(150, 380), press: true);
        s.Frame(new Vector2(150, 300));
        s.Frame(new Vector2(150, 300), release: true);
        Assert.Equal(0, sv.scrollY, 2);
        Assert.Empty(s.Taps);
        // a little wobble on the same button is still a tap
        s.Frame(new Vector2(150, 380), press: true);
        s.Frame(new Vector2(170, 385), release: true);
        Assert.Equal(new[] { "row3" }, s.Taps);
    }
}
