using Nokra.Engine.Host;
using Raylib_cs;

namespace Nokra.Desktop.Interaction;

/// <summary>
/// A gamepad plays through the keyboard's keys: the d-pad and the left stick move the focus like the
/// arrows, A taps like Enter, B is the back key like Esc, Start opens like Enter too.
/// </summary>
public sealed class GamepadKeys
{
    public static readonly (GamepadButton button, Key key)[] Buttons =
    {
        (GamepadButton.LeftFaceUp, Key.Up), (GamepadButton.LeftFaceDown, Key.Down),
        (GamepadButton.LeftFaceLeft, Key.Left), (GamepadButton.LeftFaceRight, Key.Right),
        (GamepadButton.RightFaceDown, Key.Enter),   // A
        (GamepadButton.RightFaceRight, Key.Escape), // B
        (GamepadButton.MiddleRight, Key.Enter),     // Start
    };

    /// <summary>How far the stick must lean to count, and how far back it must come before it counts again.</summary>
    public const float Lean = 0.6f, Rest = 0.3f;

    private Key? held;

    /// <summary>The keys one poll of the pad gives: each button pressed since the last poll
    /// (<paramref name="pressed"/> answers for a button), then the stick's arrow.</summary>
    public IEnumerable<Key> Poll(Func<GamepadButton, bool> pressed, float stickX, float stickY)
    {
        foreach (var (button, key) in Buttons)
            if (pressed(button)) yield return key;
        if (Stick(stickX, stickY) is { } tilt) yield return tilt;
    }

    /// <summary>The arrow a lean of the stick gives, once per lean (the stick must come back to rest first).</summary>
    public Key? Stick(float x, float y)
    {
        if (held != null)
        {
            if (MathF.Abs(x) < Rest && MathF.Abs(y) < Rest) held = null;
            return null;
        }
        if (MathF.Max(MathF.Abs(x), MathF.Abs(y)) < Lean) return null;
        held = MathF.Abs(y) >= MathF.Abs(x) ? (y < 0 ? Key.Up : Key.Down) : (x < 0 ? Key.Left : Key.Right);
        return held;
    }
}
