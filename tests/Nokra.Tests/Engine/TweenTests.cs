/*
 * Tween behaviour is checked against a simulated clock: a test builds an EngineHost, starts tweens
 * on a fresh root node, advances by seconds or frames, then compares the node's state. Tween
 * distances are in units of 100 px with positive y upwards, while Node.Position is in pixels
 * growing downwards, so expected Y values change sign. Tween is static and keeps its work per
 * node, which is why Count and Stop take the node. Checks fall both midway and past the end, so
 * that speed, landing point and removal are all covered.
 */
using System.Numerics;
using Nokra.Engine.Scene;
using Nokra.Engine.Tweening;
using Xunit;

namespace Nokra.Tests.Engine;

public class TweenTests
{
    [Fact]
    public void Move_by_is_in_units_with_y_up_and_honours_delay_and_linear_easing()
    {
        using var e = new EngineHost(fps: 20);
        var n = e.Host.World.CreateRoot("n");
        n.Position = new Vector2(100, 100);
        // The second-long delay leaves the node at (100, 100). One second into the two-second move
        // it has done half of 100 px right and 50 px up, giving (150, 75).
        Tween.MoveBy(n, ("x", 1f), ("y", 0.5f), ("time", 2f), ("delay", 1f), ("easetype", "linear"));
        e.Host.RunSeconds(1.0);
        Assert.Equal(new Vector2(100, 100), n.Position);
        e.Host.RunSeconds(1.0);
        Assert.Equal(150f, n.Position.X, 3);
        Assert.Equal(75f, n.Position.Y, 3);
        // This runs half a second past the end at 3 s, so it also shows that the move stops on its
        // target and is removed.
        e.Host.RunSeconds(1.5);
        Assert.Equal(200f, n.Position.X, 3);
        Assert.Equal(50f, n.Position.Y, 3);
        Assert.Equal(0, Tween.Count(n));
    }

    [Fact]
    public void Moves_on_one_node_run_side_by_side()
    {
        using var e = new EngineHost(fps: 20);
        var n = e.Host.World.CreateRoot("n");
        n.Position = new Vector2(100, 100);
        // drifting sideways and up for 2 s while moving to a height over 4 s
        Tween.MoveBy(n, ("x", -1f), ("y", 0.5f), ("time", 2f), ("easetype", "linear"));
        // Height 3 is pixel y -300, so this covers 400 px in 4 s. It names no x, which leaves the
        // sideways drift to the move-by.
        Tween.MoveTo(n, ("y", 3f), ("time", 4f), ("easetype", "linear"));
        e.Host.RunSeconds(1.0);
        Assert.Equal(50f, n.Position.X, 2);     // the move-by's sideways drift, half done
        Assert.Equal(100f - 400f / 4, n.Position.Y, 2); // the move-to owns its axis
        e.Host.RunSeconds(3.5);
        Assert.Equal(new Vector2(0, -300), n.Position, new Vec2Near(0.01f));
        Assert.Equal(0, Tween.Count(n));
    }

    [Fact]
    public void A_move_by_adds_to_a_position_set_while_it_runs()
    {
        using var e = new EngineHost(fps: 20);
        var n = e.Host.World.CreateRoot("n");
        Tween.MoveBy(n, ("x", 1f), ("time", 2f), ("easetype", "linear"));
        e.Host.RunSeconds(1.0);
        // X is written back unchanged and only Y jumps to 40. A move that rewrote the whole
        // position from its start would pull Y back to 0.
        n.Position = new Vector2(n.Position.X, 40);
        e.Host.RunSeconds(1.5);
        Assert.Equal(new Vector2(100, 40), n.Position, new Vec2Near(0.01f));
    }

    /// <summary>
    /// Compares axis by axis with an inclusive tolerance, because positions summed over many float
    /// steps may miss the round number slightly.
    /// </summary>
    private sealed class Vec2Near(float tolerance) : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => Math.Abs(a.X - b.X) <= tolerance && Math.Abs(a.Y - b.Y) <= tolerance;
        /// <summary>
        /// Values that are equal within a tolerance must share a hash code, which a constant
        /// satisfies.
        /// </summary>
        public int GetHashCode(Vector2 v) => 0;
    }

    [Fact]
    public void Loop_restarts_and_ping_pong_turns_back()
    {
        using var e = new EngineHost(fps: 20);
        var loop = e.Host.World.CreateRoot("loop");
        var pong = e.Host.World.CreateRoot("pong");
        Tween.MoveBy(loop, ("y", -1f), ("time", 2f), ("easetype", "linear"), ("loopType", "loop"));
        Tween.MoveBy(pong, ("y", -1f), ("time", 2f), ("easetype", "linear"), ("loopType", "pingPong"));
        // With 100 px per two-second cycle, the loop has jumped back to 0 and gone 25 px, while
        // the ping-pong has come back 25 px from 100 to 75.
        e.Host.RunSeconds(2.5); // a quarter into the second cycle
        Assert.Equal(25f, loop.Position.Y, 3);
        Assert.Equal(75f, pong.Position.Y, 3);
        e.Host.RunSeconds(1.5); // end of the second cycle
        Assert.Equal(0f, pong.Position.Y, 3);
        Assert.Equal(1, Tween.Count(loop));
    }

    [Fact]
    public void Value_to_reports_each_value_and_stop_freezes_a_node()
    {
        using var e = new EngineHost(fps: 10);
        var n = e.Host.World.CreateRoot("n");
        var seen = new List<float>();
        Tween.ValueTo(n, 0, 1, 1, v => seen.Add(v), ease: Ease.Linear);
        e.Host.RunFrames(5);
        Assert.Equal(0.5f, seen[^1], 3); // started at t = 0; five frames of 0.1 s
        // Ten more frames would outlast the one-second tween, so a count still at 5 shows that
        // Stop sends neither further values nor a final one.
        Tween.Stop(n);
        e.Host.RunFrames(10);
        Assert.Equal(5, seen.Count);
    }

    [Fact]
    public void Scale_to_keeps_axes_not_named_and_shake_returns_home()
    {
        using var e = new EngineHost(fps: 20);
        var n = e.Host.World.CreateRoot("n");
        n.Scale = new Vector2(1, 2);
        n.Position = new Vector2(10, 10);
        Tween.ScaleTo(n, ("x", 1.5f), ("time", 1f));
        // A strength of 0.6 units is 60 px either way on x. Y is not named and must stay exactly
        // 10, even during the shake.
        Tween.ShakePosition(n, ("x", 0.6f), ("time", 0.3f));
        e.Host.RunFrames(3);
        Assert.InRange(n.Position.X, 10 - 60, 10 + 60);
        Assert.Equal(10f, n.Position.Y);
        // Both tweens are over by now, and the comparison is exact: the shake must put back the
        // starting position itself, not a value near it.
        e.Host.RunSeconds(1.2);
        Assert.Equal(new Vector2(1.5f, 2f), n.Scale);
        Assert.Equal(new Vector2(10, 10), n.Position);
    }

    [Fact]
    public void Tweens_stop_when_their_node_is_destroyed()
    {
        using var e = new EngineHost();
        var n = e.Host.World.CreateRoot("n");
        var calls = 0;
        Tween.ValueTo(n, 0, 1, 5, _ => calls++);
        e.Host.RunFrames(2);
        n.Destroy();
        e.Host.RunFrames(5);
        Assert.Equal(3, calls); // two frames, and the destroying frame's tween step before the destroy
    }
}
