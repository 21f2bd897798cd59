using System.Numerics;
using Nokra.Engine.Host;

namespace Nokra.Desktop.Interaction;

/// <summary>What one poll of the window's input saw: where the pointer is (null outside the canvas),
/// whether the left button went down or up since the last poll and whether it is down now, whether a
/// tap began in this poll (the platform's gesture flag, which also catches a press and a release that
/// both fell into one poll), the wheel's turn and the keys pressed, in order.</summary>
public readonly record struct PointerReading(Vector2? Position, bool Pressed, bool Released, bool Down, bool TapBegan, float Wheel,
    IReadOnlyList<Key>? Keys = null);

/// <summary>
/// Collects input between two game frames. The window polls far more often than the game steps (20 or
/// 30 times a second), so a click shorter than a game frame is still seen; every press and release
/// is kept, in order, and handed to the pointer router at the next game frame, which then sees each
/// one as if it had its own frame. A press and a release that fell into one single poll (an instant
/// click, a light touchpad tap) come back from the platform's tap flag as a press and a release.
/// </summary>
public sealed class InputQueue
{
    private readonly record struct Event(Vector2? At, bool Press, bool Release, float Wheel);

    private readonly List<Event> events = new();
    private readonly List<Key> keys = new();
    private Vector2? last;     // where the pointer was last seen on the canvas
    private Vector2? current;  // where it is now (null off the canvas)

    /// <summary>How many pointer events wait for the next frame.</summary>
    public int Pending => events.Count;

    public void Add(PointerReading r)
    {
        if (r.Keys != null) keys.AddRange(r.Keys);
        var at = r.Position;
        // a release outside the canvas still ends the press, where the pointer was last seen on it
        if (r.Released && at == null) at = last;
        if (r.Pressed && r.Released)
        {
            // down and up within one poll: the press, then the release
            events.Add(new Event(at, true, false, 0));
            events.Add(new Event(at, false, true, r.Wheel));
        }
        else if (r.Pressed || r.Released) events.Add(new Event(at, r.Pressed, r.Released, r.Wheel));
        else if (r.TapBegan && !r.Down && at != null)
        {
            // the button went down and up again between two polls: the platform only kept its tap flag
            events.Add(new Event(at, true, false, 0));
            events.Add(new Event(at, false, true, r.Wheel));
        }
        else if (r.Wheel != 0 || at != current) events.Add(new Event(at, false, false, r.Wheel));
        current = r.Position;
        if (r.Position != null) last = r.Position;
    }

    /// <summary>Hands everything collected since the last frame to the router and the host, in order.
    /// Without any event the router still gets the pointer's place, so hover looks follow it.</summary>
    public void Drain(PointerRouter router, GameHost host)
    {
        foreach (var k in keys) host.PressKey(k);
        keys.Clear();
        if (events.Count == 0) { router.Update(current, false, false, 0); return; }
        host.NotePointer();
        foreach (var e in events) router.Update(e.At, e.Press, e.Release, e.Wheel);
        events.Clear();
    }

    /// <summary>Forgets what was collected (the window went to the background).</summary>
    public void Clear() { events.Clear(); keys.Clear(); }
}
