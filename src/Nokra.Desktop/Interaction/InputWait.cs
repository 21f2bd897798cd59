using System.Runtime.InteropServices;

namespace Nokra.Desktop.Interaction;

/// <summary>
/// Waits between two frames until the window's input arrives or the time is up, whichever comes
/// first, so the loop wakes for a click or a key at once and otherwise sleeps through (not a thousand
/// times a second to look). On an X11 desktop it waits on the connection to the X server the window
/// was opened on; elsewhere (or when that connection cannot be found) it sleeps a millisecond at a
/// time and the caller polls after each.
/// </summary>
public sealed unsafe class InputWait
{
    private readonly IntPtr display;
    private readonly int fd = -1;
    private readonly delegate* unmanaged<IntPtr, int> pending;

    private InputWait(IntPtr display, int fd, delegate* unmanaged<IntPtr, int> pending)
    {
        this.display = display; this.fd = fd; this.pending = pending;
    }

    /// <summary>Whether input wakes the wait (an X11 window); otherwise it sleeps a millisecond.</summary>
    public bool OnInput => fd >= 0;

    /// <summary>For the window whose GL context is current on this thread (call after it opened).</summary>
    public static InputWait ForCurrentWindow()
    {
        var none = new InputWait(IntPtr.Zero, -1, null);
        if (!OperatingSystem.IsLinux()) return none;
        try
        {
            // the display of the window's context: the connection the window's events come in on
            if (!TryExport(["libGLX.so.0", "libGL.so.1"], "glXGetCurrentDisplay", out var current)) return none;
            var display = ((delegate* unmanaged<IntPtr>)current)();
            if (display == IntPtr.Zero) return none;
            if (!TryExport(["libX11.so.6"], "XConnectionNumber", out var number) || !TryExport(["libX11.so.6"], "XPending", out var pending))
                return none;
            int fd = ((delegate* unmanaged<IntPtr, int>)number)(display);
            return fd < 0 ? none : new InputWait(display, fd, (delegate* unmanaged<IntPtr, int>)pending);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            return none;
        }
    }

    private static bool TryExport(string[] libraries, string name, out IntPtr address)
    {
        foreach (var lib in libraries)
            if (NativeLibrary.TryLoad(lib, out var handle) && NativeLibrary.TryGetExport(handle, name, out address)) return true;
        address = IntPtr.Zero;
        return false;
    }

    /// <summary>Waits at most <paramref name="seconds"/> (and at least until the next millisecond when
    /// nothing wakes it sooner); the caller polls the input afterwards.</summary>
    public void Wait(double seconds)
    {
        if (fd < 0)
        {
            Thread.Sleep(1);
            return;
        }
        // events already read off the connection would not wake a wait on it
        if (pending(display) > 0) return;
        var p = new PollFd { Fd = fd, Events = PollIn };
        poll(&p, 1, Math.Max(1, (int)Math.Ceiling(seconds * 1000)));
    }

    private const short PollIn = 1;

    [StructLayout(LayoutKind.Sequential)]
    private struct PollFd
    {
        public int Fd;
        public short Events, Revents;
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int poll(PollFd* fds, ulong count, int timeout);
}
