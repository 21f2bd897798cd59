using System.Runtime.InteropServices;

namespace Nokra.Desktop;

/// <summary>
/// Whether a window can be opened at all. raylib crashes the process when its window system fails
/// to start (no X server, a DISPLAY that answers nobody), so on Linux the X display is tried first.
/// </summary>
public static class DisplayCheck
{
    /// <summary>Null when a window can be opened, else why not. The connection the check made is held
    /// (<see cref="Release"/> lets it go once the window is open): an X server that had no other client
    /// starts itself afresh when its last client leaves, and the window would wait for that (Xvfb: some
    /// 20 ms of the start).</summary>
    public static string? Problem()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
            return "no X display (DISPLAY is not set): start the game from a desktop session, or under Xvfb";
        try
        {
            var d = XOpenDisplay(display);
            if (d == IntPtr.Zero) return $"the X display {display} does not answer";
            Release();
            held = d;
            return null;
        }
        catch (DllNotFoundException)
        {
            return "the X client library (libX11) is not installed";
        }
        catch (EntryPointNotFoundException)
        {
            return "the X client library (libX11) is not usable";
        }
    }

    private static IntPtr held;

    /// <summary>Closes the connection of the last check, if any (once the window has its own).</summary>
    public static void Release()
    {
        if (held == IntPtr.Zero) return;
        XCloseDisplay(held);
        held = IntPtr.Zero;
    }

    [DllImport("libX11.so.6")] private static extern IntPtr XOpenDisplay(string name);
    [DllImport("libX11.so.6")] private static extern int XCloseDisplay(IntPtr display);
}
