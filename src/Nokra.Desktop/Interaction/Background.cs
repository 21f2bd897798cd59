using Nokra.Engine.Host;

namespace Nokra.Desktop.Interaction;

/// <summary>
/// The app in the background, as a phone app: a minimised window, or one the player switched away
/// from, sends the pause notification and gets no game frames (the clock stands still) until it is
/// back, which sends the resume notification. A window that has never had the focus (some X servers
/// without a window manager never give it) does not count as left.
/// </summary>
public sealed class Background
{
    private readonly GameHost host;
    private bool everFocused;

    public Background(GameHost host) { this.host = host; }

    /// <summary>Follows the window's state; true while the game must not run.</summary>
    public bool Update(bool minimised, bool focused)
    {
        if (focused) everFocused = true;
        bool away = minimised || (everFocused && !focused);
        if (away && !host.Paused)
        {
            Nokra.Engine.Host.Log.Info("The window is in the background: the game pauses");
            host.Pause();
        }
        else if (!away && host.Paused)
        {
            Nokra.Engine.Host.Log.Info("The window is back: the game goes on");
            host.Resume();
        }
        return away;
    }
}
