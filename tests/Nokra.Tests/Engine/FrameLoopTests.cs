/*
 * Drives a headless host through single frames, frame counts and spans of game seconds, and checks
 * what ran, in which order and at what clock time. The tests build a world of nodes, attach a
 * behaviour, and advance time by Step, RunFrames or RunSeconds; nothing depends on the wall clock.
 * Callbacks append to a shared list, so the order of its entries is the result. Several tests take
 * one Step before they schedule anything, which fixes the clock at the end of frame 1 and makes
 * the due times easy to work out.
 */
using System.Collections;
using System.Numerics;
using Nokra.Engine.Host;
using Nokra.Engine.Scene;
using Nokra.Engine.Tweening;
using Xunit;

namespace Nokra.Tests.Engine;

public class FrameLoopTests
{
    private sealed class Recorder : Behaviour
    {
        public readonly List<string> Events;
        public Recorder(List<string> events) { Events = events; }
        protected internal override void Start() => Events.Add("start");
        protected internal override void Update()
        {
            // Added before the count is taken, so the condition holds in the first update alone. A
            // second update would still show up as an extra event, without scheduling anything
            // again.
            Events.Add("update");
            if (Events.Count(e => e == "update") == 1)
            {
                Invoke(() => Events.Add("delayed"), 0);
                Tween.ValueTo(Node, 0, 1, 0, v => Events.Add("tween"));
                // Destroy is asked for last in the update, yet the delayed step and the tween set
                // up above still run in this frame; the node goes at the frame's end.
                Node.Destroy();
            }
        }
        protected internal override void OnDestroy() => Events.Add("destroy");
    }

    [Fact]
    public void A_frame_runs_start_update_delayed_steps_tweens_then_destroys()
    {
        using var e = new EngineHost();
        var events = new List<string>();
        var n = e.Host.World.CreateRoot("rec");
        n.Add(new Recorder(events));
        e.Host.Step();
        Assert.Equal(new[] { "start", "update", "delayed", "tween", "destroy" }, events);
        // Three more frames must add nothing: the destroyed node gets no further update, and the
        // zero-length tween and delayed step do not repeat.
        e.Host.RunFrames(3);
        Assert.Equal(5, events.Count);
    }

    [Fact]
    public void Steps_due_in_one_frame_run_by_their_time_then_in_the_order_they_were_asked_for()
    {
        using var e = new EngineHost(fps: 20);
        var ran = new List<string>();
        var b = e.Host.World.CreateRoot("owner").Add(new Recorderless());
        // Moves the clock to 0.05 s, so the delays below fall due at 0.06 and 0.07, before the
        // next frame ends at 0.10.
        e.Host.Step();
        // all due within the next frame (0.05 s)
        b.Invoke(() => ran.Add("b 0.02"), 0.02f);
        b.Invoke(() => ran.Add("a 0.01"), 0.01f);
        // Shares its due time with "a", which was asked for first and so runs first. The inner
        // step has no delay but still waits a frame, unlike one asked for in Update, which runs in
        // the same frame.
        b.Invoke(() => { ran.Add("c 0.01"); b.Invoke(() => ran.Add("from c"), 0); }, 0.01f);
        b.Invoke(() => ran.Add("later"), 0.3f);
        e.Host.Step();
        Assert.Equal(new[] { "a 0.01", "c 0.01", "b 0.02" }, ran);
        e.Host.Step();
        Assert.Equal("from c", ran[^1]); // a step asked for by a step runs in the next frame
        // Runs from 0.15 s to 0.65 s, past 0.35 s where "later" falls due.
        e.Host.RunSeconds(0.5);
        Assert.Equal(new[] { "a 0.01", "c 0.01", "b 0.02", "from c", "later" }, ran);
    }

    [Fact]
    public void Delayed_steps_and_coroutines_are_dropped_with_their_node()
    {
        using var e = new EngineHost(fps: 20);
        var ran = new List<string>();
        var owner = e.Host.World.CreateRoot("owner");
        var other = e.Host.World.CreateRoot("other");
        var b = owner.Add(new Recorderless());
        var keep = other.Add(new Recorderless());
        e.Host.Step();
        b.Invoke(() => ran.Add("owner"), 0.5f);
        keep.Invoke(() => ran.Add("other"), 0.5f);
        b.StartCoroutine(Routine(ran));
        // The owner goes at 0.25 s, before its coroutine would resume at 0.45 s and its delayed
        // step at 0.55 s. The run lasts until 1.05 s, so both would have shown in the list had
        // they outlived the node.
        owner.Destroy(0.2f);
        e.Host.RunSeconds(1.0);
        Assert.Equal(new[] { "other" }, ran);
        Assert.True(owner.IsDestroyed);
        Assert.False(other.IsDestroyed);
    }

    private static IEnumerator Routine(List<string> ran)
    {
        yield return new WaitForSeconds(0.4f);
        ran.Add("coroutine");
    }

    /// <summary>
    /// Adds no behaviour of its own; it gives a test something on a node to call Invoke and
    /// StartCoroutine on.
    /// </summary>
    private sealed class Recorderless : Behaviour { }

    [Fact]
    public void Coroutines_wait_frames_and_game_seconds()
    {
        using var e = new EngineHost(fps: 20);
        var stamps = new List<double>();
        var b = e.Host.World.CreateRoot("r").Add(new Recorderless());
        e.Host.Step();
        b.StartCoroutine(Timeline(e, stamps));
        // Ends at 2.05 s, well past the last stamp at 1.10 s, so the routine has finished when the
        // stamps are counted.
        e.Host.RunSeconds(2);
        Assert.Equal(3, stamps.Count);
        Assert.Equal(0.05, stamps[0], 6);         // started at frame 1 (0.05 s) — ran to its first yield at once
        Assert.Equal(0.10, stamps[1], 6);         // one frame later
        Assert.Equal(1.10, stamps[2], 6);         // one second after that
    }

    private static IEnumerator Timeline(EngineHost e, List<double> stamps)
    {
        stamps.Add(e.Host.Clock.Time);
        yield return null;
        stamps.Add(e.Host.Clock.Time);
        yield return new WaitForSeconds(1f);
        stamps.Add(e.Host.Clock.Time);
    }

    [Theory]
    [InlineData(30, 90, 3.0)]
    [InlineData(20, 240, 12.0)]
    [InlineData(20, 7, 0.35)]
    public void Headless_clock_is_frames_over_rate_exactly(int fps, int frames, double seconds)
    {
        using var e = new EngineHost(fps);
        e.Host.RunFrames(frames);
        // Compared without a tolerance: 7 frames at 20 a second must give 0.35 itself, which a
        // clock adding up rounded frame lengths could miss.
        Assert.Equal(seconds, e.Host.Clock.Time);
        Assert.Equal(frames, e.Host.Clock.FrameCount);
    }

    [Fact]
    public void Changing_the_frame_rate_keeps_time_exact_from_the_change()
    {
        using var e = new EngineHost(30);
        e.Host.RunFrames(30);
        // The 30 frames already run stay worth 1 s and the next 40 are worth 2 s, giving 3.0.
        // Dividing all 70 frames by the new rate would give 3.5.
        e.Host.Clock.TargetFrameRate = 20;
        e.Host.RunFrames(40);
        Assert.Equal(3.0, e.Host.Clock.Time);
        Assert.Equal(0.05f, e.Host.Clock.DeltaTime, 6);
    }

    [Fact]
    public void Scene_load_replaces_the_scene_but_keeps_surviving_objects()
    {
        using var e = new EngineHost();
        var w = e.Host.World;
        w.RegisterScene("A", world => world.CreateRoot("inA"));
        w.RegisterScene("B", world => world.CreateRoot("inB"));
        w.LoadSceneNow("A");
        // Created after scene A is loaded, so it would go with that scene if the flag below did
        // not keep it.
        var keeper = w.CreateRoot("keeper");
        keeper.DontDestroyOnLoad = true;
        // Held from before the load, because once the scene is replaced a search could no longer
        // return it for the IsDestroyed check.
        var doomed = w.Find("inA")!;
        w.LoadScene("B");
        Assert.Same(doomed, w.Find("inA")); // not before the frame ends
        e.Host.Step();
        Assert.Equal("B", w.ActiveScene);
        Assert.True(doomed.IsDestroyed);
        Assert.NotNull(w.Find("inB"));
        Assert.Same(keeper, w.Find("keeper"));
    }

    [Fact]
    public void Loading_an_unknown_scene_is_logged_and_the_scene_stays()
    {
        using var e = new EngineHost();
        var w = e.Host.World;
        w.RegisterScene("A", world => world.CreateRoot("inA"));
        w.LoadSceneNow("A");
        w.LoadScene("Nowhere");
        e.Host.Step();
        Assert.Equal("A", w.ActiveScene);
        Assert.NotNull(w.Find("inA"));
        // The failed load throws nothing out of Step; the log entry naming the scene is what tells
        // of it.
        Assert.True(e.Host.LogContains("Nowhere"));
    }

    [Fact]
    public void Find_sees_active_objects_and_tags_only()
    {
        using var e = new EngineHost();
        var w = e.Host.World;
        var root = w.CreateRoot("root");
        var hidden = root.AddChild("panel");
        hidden.Tag = "Battle";
        hidden.SetActive(false);
        Assert.Null(w.Find("panel"));
        Assert.Null(w.FindWithTag("Battle"));
        Assert.Same(hidden, w.FindIncludingInactive("panel"));
        hidden.SetActive(true);
        Assert.Same(hidden, w.FindWithTag("Battle"));
    }
}
