using Nokra.Engine.Host;
using System.Numerics;
using Nokra.Engine.Scene;

namespace Nokra.Engine.Tweening;

internal interface ITrack
{
    /// <summary>Takes the starting state when the tween's delay is over.</summary>
    void Begin();
    /// <summary>Applies the eased progress (0 … 1, may overshoot for some curves).</summary>
    void Apply(float eased);
}

public sealed class TweenHandle
{
    internal TweenHandle(Node owner, ITrack track, float time, float delay, EaseFunction ease, LoopType loop, double now)
    {
        Owner = owner; Track = track; Duration = Math.Max(0, time); Delay = Math.Max(0, delay);
        Ease = ease; Loop = loop; StartAt = now + Delay;
    }

    public Node Owner { get; }
    internal ITrack Track { get; }
    public float Duration { get; }
    public float Delay { get; }
    public EaseFunction Ease { get; internal set; }
    public LoopType Loop { get; }
    internal double StartAt;
    internal bool Begun;
    public bool IsDone { get; internal set; }
    public Action? OnComplete { get; init; }
    public void Stop() => IsDone = true;
}

/// <summary>Advances every running tween once per frame, after the delayed steps.</summary>
public sealed class TweenRunner
{
    private readonly Clock clock;
    private readonly List<TweenHandle> running = new();
    public TweenRunner(Clock clock) { this.clock = clock; }
    internal double Now => clock.Time;
    public int Count => running.Count;

    internal void Add(TweenHandle h) => running.Add(h);
    public void Stop(Node n) { foreach (var t in running) if (t.Owner == n) t.IsDone = true; running.RemoveAll(t => t.Owner == n); }
    public int CountFor(Node n) => running.Count(t => t.Owner == n && !t.IsDone);

    // the tweens as the frame began to move them, and those due among them: lists kept for every
    // frame rather than made anew
    private readonly List<TweenHandle> stepping = new(), starting = new();

    internal void Step()
    {
        if (running.Count == 0) return;
        var now = clock.Time;
        stepping.AddRange(running);
        try { Step(now); }
        finally
        {
            stepping.Clear();
            starting.Clear();
        }
        running.RemoveAll(static t => t.IsDone);
    }

    private void Step(double now)
    {
        foreach (var t in stepping)
            if (!t.IsDone && !t.Owner.IsDestroyed && now + 1e-9 >= t.StartAt) starting.Add(t);
        // tweens starting on this frame all take their starting state before any of them moves
        foreach (var t in starting)
            if (!t.Begun) { t.Begun = true; t.Track.Begin(); }
        foreach (var t in stepping)
        {
            if (t.IsDone || t.Owner.IsDestroyed) { t.IsDone = true; continue; }
            if (now + 1e-9 < t.StartAt) continue;
            if (!t.Begun) { t.Begun = true; t.Track.Begin(); }
            var elapsed = now - t.StartAt;
            float p;
            if (t.Duration <= 0) p = 1;
            else
            {
                var cycles = elapsed / t.Duration;
                switch (t.Loop)
                {
                    case LoopType.Loop: p = (float)(cycles - Math.Floor(cycles)); break;
                    case LoopType.PingPong:
                        var c = cycles % 2.0;
                        p = (float)(c <= 1 ? c : 2 - c);
                        break;
                    default: p = (float)Math.Min(1, cycles); break;
                }
            }
            t.Track.Apply(t.Ease(p));
            if (t.Loop == LoopType.None && p >= 1)
            {
                t.IsDone = true;
                t.OnComplete?.Invoke();
            }
        }
    }
}

/// <summary>A move by an amount: each frame adds the part of the amount gained since the last frame,
/// so it runs alongside other moves of the node and on top of positions set meanwhile.</summary>
internal sealed class MoveByTrack : ITrack
{
    private readonly Node n; private readonly Vector2 delta; private Vector2 applied;
    public MoveByTrack(Node n, Vector2 delta) { this.n = n; this.delta = delta; }
    public void Begin() => applied = Vector2.Zero;
    public void Apply(float e)
    {
        var now = delta * e;
        n.Position += now - applied;
        applied = now;
    }
}

/// <summary>A move to a position on the named axes only; an axis not named is left to other moves.</summary>
internal sealed class MoveToTrack : ITrack
{
    private readonly Node n; private readonly float? x, y; private Vector2 from;
    public MoveToTrack(Node n, float? x, float? y) { this.n = n; this.x = x; this.y = y; }
    public void Begin() => from = n.Position;
    public void Apply(float e)
    {
        var p = n.Position;
        if (x is { } tx) p.X = from.X + (tx - from.X) * e;
        if (y is { } ty) p.Y = from.Y + (ty - from.Y) * e;
        n.Position = p;
    }
}

internal sealed class ScaleTrack : ITrack
{
    private readonly Node n; private readonly Func<Vector2, Vector2> target; private Vector2 from, to;
    public ScaleTrack(Node n, Func<Vector2, Vector2> target) { this.n = n; this.target = target; }
    public void Begin() { from = n.Scale; to = target(from); }
    public void Apply(float e) => n.Scale = from + (to - from) * e;
}

internal sealed class RotationTrack : ITrack
{
    private readonly Node n; private readonly Vector3 delta; private Vector3 from;
    public RotationTrack(Node n, Vector3 delta) { this.n = n; this.delta = delta; }
    public void Begin() => from = n.Rotation;
    public void Apply(float e) => n.Rotation = from + delta * e;
}

internal sealed class ShakeTrack : ITrack
{
    private static readonly Random jitter = new(12345);
    private readonly Node n; private readonly Vector2 amount; private Vector2 home;
    public ShakeTrack(Node n, Vector2 amount) { this.n = n; this.amount = amount; }
    public void Begin() => home = n.Position;
    public void Apply(float e)
    {
        if (e >= 1) { n.Position = home; return; }
        var k = 1 - e;
        // its own source: a shake must not move the game's seeded rolls
        n.Position = home + new Vector2((float)(jitter.NextDouble() * 2 - 1) * amount.X * k, (float)(jitter.NextDouble() * 2 - 1) * amount.Y * k);
    }
}

internal sealed class ValueTrack : ITrack
{
    private readonly float from, to; private readonly Action<float> cb;
    public ValueTrack(float from, float to, Action<float> cb) { this.from = from; this.to = to; this.cb = cb; }
    public void Begin() { }
    public void Apply(float e) => cb(from + (to - from) * e);
}
