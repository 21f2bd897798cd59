namespace Nokra.Engine.Host;

public enum Key { Escape, Enter, Space, Digit1, Digit2, Digit3, Digit4, Digit5, Digit6, Digit7, Digit8, Digit9, F5 }

/// <summary>Keys pressed in the current frame (delivered by the host at the frame's start).</summary>
public static class Input
{
    public static bool GetKeyDown(Key key) => Host.GameHost.Current?.KeysThisFrame.Contains(key) ?? false;
}
