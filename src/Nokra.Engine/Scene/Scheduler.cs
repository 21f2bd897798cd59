using Nokra.Engine.Host;
using System.Collections;

namespace Nokra.Engine.Scene;

public sealed class Coroutine
{
    internal readonly Node Owner;
    internal readonly Stack<IEnumerator> Stack = new();
    internal double WakeAt;
    internal long LastFrame = -1;
    internal bool Stopped;
    internal Coroutine(Node owner, IEnumerator routine) { Owner = owner; Stack.Push(routine); }
    public bool IsDone => Stopped || Stack.Count == 0;
    public void Stop() => Stopped = true;
}

/// <summary>
/// Delayed steps and coroutines, each owned by a node and dropped with it. Steps whose time has come
/// run in the order they were due (ties in scheduling order).
/// </summary>
public sealed class Scheduler
{
    private readonly Clock clock;
    private sealed record Step(double at, long seq, Node owner, Action action);

    private readonly List<Step> steps = new();
    private readonly List<Coroutine> routines = new();
    private long seq;

    public Scheduler(Clock clock) { this.clock = clock; }

    public int PendingCount => steps.Count;

    public void Schedule(Node owner, float delaySeconds, Action action)
        => steps.Add(new Step(clock.Time + Math.Max(0, delaySeconds), seq++, owner, action));

    public void Cancel(Node owner) => steps.RemoveAll(s => s.owner == owner);

    public Coroutine StartCoroutine(Node owner, IEnumerator routine)
    {
        var c = new Coroutine(owner, routine);
        routines.Add(c);
        Advance(c); // runs up to its first yield at once, like a call
        return c;
    }

    /// <summary>Runs every step due by now; steps scheduled by a step with no delay run next frame.</summary>
    internal void RunDue()
    {
        var now = clock.Time;
        // every frame asks; most frames nothing is due, and then nothing is listed
        List<Step>? due = null;
        foreach (var s in steps)
            if (s.at <= now + 1e-9) (due ??= new()).Add(s);
        if (due != null)
        {
            steps.RemoveAll(s => s.at <= now + 1e-9);
            due.Sort(static (a, b) => a.at != b.at ? a.at.CompareTo(b.at) : a.seq.CompareTo(b.seq));
            foreach (var s in due)
            {
                if (s.owner.IsDestroyed) continue;
                s.action();
            }
        }
        if (routines.Count == 0) return;
        foreach (var c in routines.ToList())
        {
            if (c.Owner.IsDestroyed) c.Stopped = true;
            if (c.IsDone) continue;
            if (c.LastFrame != clock.FrameCount && c.WakeAt <= now + 1e-9) Advance(c);
        }
        routines.RemoveAll(c => c.IsDone);
    }

    private void Advance(Coroutine c)
    {
        c.LastFrame = clock.FrameCount;
        while (!c.IsDone)
        {
            var top = c.Stack.Peek();
            if (!top.MoveNext()) { c.Stack.Pop(); continue; }
            switch (top.Current)
            {
                case WaitForSeconds w: c.WakeAt = clock.Time + w.Seconds; return;
                case IEnumerator nested: c.Stack.Push(nested); continue;
                default: c.WakeAt = 0; return; // null or anything else: next frame
            }
        }
    }

    internal void DropOwnedBy(Node node)
    {
        steps.RemoveAll(s => s.owner == node);
        foreach (var c in routines) if (c.Owner == node) c.Stopped = true;
    }
}
