namespace Nokra.Engine.Host;

public enum Key { Escape, Enter, Space, Digit1, Digit2, Digit3, Digit4, Digit5, Digit6, Digit7, Digit8, Digit9, F5,
    Up, Down, Left, Right, Backspace, H }

/// <summary>Keys pressed in the current frame (delivered by the host at the frame's start).</summary>
public static class Input
{
    public static bool GetKeyDown(Key key)
    {
        var keys = Host.GameHost.Current?.KeysThisFrame;
        if (keys == null) return false;
        // Backspace is a second back key: whatever Esc closes, it closes too
        return keys.Contains(key) || (key == Key.Escape && keys.Contains(Key.Backspace));
    }
}
