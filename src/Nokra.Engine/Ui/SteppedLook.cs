using Nokra.Engine.Scene;

namespace Nokra.Engine.Ui;

/// <summary>
/// A picture or text whose look changes slowly and all the time (a turning sky, a pulsing glow, a
/// landscape that drifts for minutes): the window draws it as it stood at the last of a few steps a
/// second of game time, so the frames between two steps show the same picture and cost no drawing.
/// Its own place, turn and size are stepped, and its colours unless <see cref="Colours"/> is off; its
/// parents' movements and group fades are not. A new picture or text shows at once, where the node
/// stands then. Every stepped look with the same rate moves at the same moments.
/// </summary>
public sealed class SteppedLook : Component
{
    /// <summary>Off: the colours (a fade in or out) follow every frame; only the movement is stepped.</summary>
    public bool Colours = true;

    /// <summary>How many times a second of game time the drawing catches up with the node (none or
    /// less: at every frame, as any other node).</summary>
    public float StepsPerSecond = 6;

    /// <summary>The step that game time <paramref name="seconds"/> falls in.</summary>
    public long StepAt(double seconds) => (long)Math.Floor(seconds * StepsPerSecond);
}
