/*
 * Checks how many taps queued before a single Step reach a button, with multi-touch on and off.
 */
using System.Numerics;
using Nokra.Engine.Host;
using Nokra.Engine.Ui;
using Xunit;

namespace Nokra.Tests.Engine;

public class MultiTouchTests
{
    [Theory]
    [InlineData(true, 3)]
    [InlineData(false, 1)]
    public void Taps_arriving_in_one_frame_are_all_delivered_only_with_multi_touch_on(bool multi, int expected)
    {
        using var e = new EngineHost();
        var root = e.Host.World.CreateRoot("R");
        root.Place(0, 0, 540, 960);
        var n = root.AddChild("B");
        n.Place(100, 100, 200, 100);
        n.Add<Image>();
        var clicks = 0;
        n.Add<Button>().AddListener(() => clicks++);
        // Set through the current host and read back through the test's own, which shows that a
        // new EngineHost is already current.
        GameHost.Current!.MultiTouchEnabled = multi;
        Assert.Equal(multi, e.Host.MultiTouchEnabled);
        // All three hit the button's middle; with multi-touch off, one of them counts.
        for (int i = 0; i < 3; i++) e.Host.Tap(new Vector2(200, 150));
        e.Host.Step();
        Assert.Equal(expected, clicks);
        e.Host.Tap(new Vector2(200, 150)); // a tap of the next frame always counts
        e.Host.Step();
        Assert.Equal(expected + 1, clicks);
    }
}
