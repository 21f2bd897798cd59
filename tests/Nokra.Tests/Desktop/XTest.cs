using System.Runtime.InteropServices;

namespace Nokra.Tests.Desktop;

/// <summary>A player's hands on an X display, for window tests: pointer moves, clicks, the wheel and
/// keys, sent through the X server's test extension as if they came from the devices.</summary>
public sealed class XTest : IDisposable
{
    private IntPtr display;

    private XTest(IntPtr display) { this.display = display; }

    /// <summary>Connects to the display; null with the reason when the libraries or the server are missing.</summary>
    public static XTest? Open(string name, out string? problem)
    {
        problem = null;
        try
        {
            // a server that is just taking its next client may turn one away: try for a few seconds
            var d = XOpenDisplay(name);
            for (int i = 0; d == IntPtr.Zero && i < 50; i++) { Thread.Sleep(100); d = XOpenDisplay(name); }
            if (d == IntPtr.Zero) { problem = $"cannot connect to X display {name}"; return null; }
            if (!XTestQueryExtension(d, out _, out _, out _, out _)) { XCloseDisplay(d); problem = "the X server has no XTEST extension"; return null; }
            return new XTest(d);
        }
        catch (DllNotFoundException e) { problem = $"X test library missing ({e.Message})"; return null; }
    }

    public void MoveTo(int x, int y) { XTestFakeMotionEvent(display, -1, x, y, 0); XFlush(display); }
    public void Button(uint button, bool down) { XTestFakeButtonEvent(display, button, down, 0); XFlush(display); }

    public void Click(int x, int y)
    {
        MoveTo(x, y);
        Thread.Sleep(120);
        Button(1, true);
        Thread.Sleep(120);
        Button(1, false);
        Thread.Sleep(120);
    }

    /// <summary>One notch of the wheel: down scrolls the page down (button 5), up is button 4.</summary>
    public void Wheel(bool down)
    {
        Button(down ? 5u : 4u, true);
        Button(down ? 5u : 4u, false);
        Thread.Sleep(80);
    }

    /// <summary>Presses and releases a key named as X names it ("Escape", "3").</summary>
    public void Key(string keysym)
    {
        var code = XKeysymToKeycode(display, XStringToKeysym(keysym));
        XTestFakeKeyEvent(display, code, true, 0);
        XFlush(display);
        Thread.Sleep(100);
        XTestFakeKeyEvent(display, code, false, 0);
        XFlush(display);
        Thread.Sleep(100);
    }

    /// <summary>Asks the top-level window with this title to close, as its close button would
    /// (the window manager's delete message). False when no such window is shown.</summary>
    public bool CloseWindow(string title)
    {
        var w = FindWindow(title);
        if (w == IntPtr.Zero) return false;
        {
            {
                var ev = new byte[192];
                var protocols = XInternAtom(display, "WM_PROTOCOLS", false);
                var delete = XInternAtom(display, "WM_DELETE_WINDOW", false);
                BitConverter.GetBytes(33).CopyTo(ev, 0);                     // ClientMessage
                BitConverter.GetBytes(w.ToInt64()).CopyTo(ev, 32);           // window
                BitConverter.GetBytes(protocols.ToInt64()).CopyTo(ev, 40);   // message_type
                BitConverter.GetBytes(32).CopyTo(ev, 48);                    // format
                BitConverter.GetBytes(delete.ToInt64()).CopyTo(ev, 56);      // data.l[0]
                XSendEvent(display, w, false, 0, ev);
                XFlush(display);
                return true;
            }
        }
    }

    /// <summary>Gives the keyboard focus to the window with this title (false when none is shown).</summary>
    public bool Focus(string title)
    {
        var w = FindWindow(title);
        if (w == IntPtr.Zero) return false;
        XSetInputFocus(display, w, 2 /* RevertToParent */, 0);
        XFlush(display);
        return true;
    }

    /// <summary>Resizes the window with this title, as dragging its border would.</summary>
    public bool Resize(string title, int width, int height)
    {
        var w = FindWindow(title);
        if (w == IntPtr.Zero) return false;
        XResizeWindow(display, w, (uint)width, (uint)height);
        XFlush(display);
        return true;
    }

    /// <summary>Takes the focus away from every window, as switching to another program does.</summary>
    public void FocusNothing()
    {
        XSetInputFocus(display, IntPtr.Zero /* None */, 0, 0);
        XFlush(display);
    }

    /// <summary>The width and height of the first icon the window with this title carries
    /// (_NET_WM_ICON), or null when there is no such window or it has no icon.</summary>
    public (int width, int height)? IconSize(string title)
    {
        var w = FindWindow(title);
        if (w == IntPtr.Zero) return null;
        var atom = XInternAtom(display, "_NET_WM_ICON", false);
        if (XGetWindowProperty(display, w, atom, 0, 2, false, IntPtr.Zero, out _, out var format, out var items, out _, out var data) != 0 || data == IntPtr.Zero)
            return null;
        try
        {
            // 32-bit items come as C longs, one pointer wide
            if (format != 32 || items.ToUInt64() < 2) return null;
            return ((int)Marshal.ReadIntPtr(data, 0), (int)Marshal.ReadIntPtr(data, IntPtr.Size));
        }
        finally { XFree(data); }
    }

    private IntPtr FindWindow(string title)
    {
        var root = XDefaultRootWindow(display);
        if (XQueryTree(display, root, out _, out _, out var children, out var n) == 0) return IntPtr.Zero;
        try
        {
            for (int i = 0; i < n; i++)
            {
                var w = Marshal.ReadIntPtr(children, i * IntPtr.Size);
                if (XFetchName(display, w, out var namePtr) == 0 || namePtr == IntPtr.Zero) continue;
                var name = Marshal.PtrToStringUTF8(namePtr);
                XFree(namePtr);
                if (name == title) return w;
            }
            return IntPtr.Zero;
        }
        finally { if (children != IntPtr.Zero) XFree(children); }
    }

    public void Dispose()
    {
        if (display != IntPtr.Zero) XCloseDisplay(display);
        display = IntPtr.Zero;
    }

    [DllImport("libX11.so.6")] private static extern IntPtr XOpenDisplay(string name);
    [DllImport("libX11.so.6")] private static extern int XCloseDisplay(IntPtr display);
    [DllImport("libX11.so.6")] private static extern int XFlush(IntPtr display);
    [DllImport("libX11.so.6")] private static extern UIntPtr XStringToKeysym(string name);
    [DllImport("libX11.so.6")] private static extern byte XKeysymToKeycode(IntPtr display, UIntPtr keysym);
    [DllImport("libX11.so.6")] private static extern IntPtr XDefaultRootWindow(IntPtr display);
    [DllImport("libX11.so.6")] private static extern int XQueryTree(IntPtr display, IntPtr w, out IntPtr root, out IntPtr parent, out IntPtr children, out uint count);
    [DllImport("libX11.so.6")] private static extern int XFetchName(IntPtr display, IntPtr w, out IntPtr name);
    [DllImport("libX11.so.6")] private static extern int XFree(IntPtr data);
    [DllImport("libX11.so.6")] private static extern int XGetWindowProperty(IntPtr display, IntPtr w, IntPtr property, long offset, long length, bool delete,
        IntPtr reqType, out IntPtr actualType, out int actualFormat, out UIntPtr items, out UIntPtr bytesAfter, out IntPtr data);
    [DllImport("libX11.so.6")] private static extern int XResizeWindow(IntPtr display, IntPtr w, uint width, uint height);
    [DllImport("libX11.so.6")] private static extern int XSetInputFocus(IntPtr display, IntPtr focus, int revertTo, ulong time);
    [DllImport("libX11.so.6")] private static extern IntPtr XInternAtom(IntPtr display, string name, bool onlyIfExists);
    [DllImport("libX11.so.6")] private static extern int XSendEvent(IntPtr display, IntPtr w, bool propagate, long mask, byte[] ev);
    [DllImport("libXtst.so.6")] private static extern bool XTestQueryExtension(IntPtr display, out int eventBase, out int errorBase, out int major, out int minor);
    [DllImport("libXtst.so.6")] private static extern int XTestFakeMotionEvent(IntPtr display, int screen, int x, int y, ulong delay);
    [DllImport("libXtst.so.6")] private static extern int XTestFakeButtonEvent(IntPtr display, uint button, bool isPress, ulong delay);
    [DllImport("libXtst.so.6")] private static extern int XTestFakeKeyEvent(IntPtr display, uint keycode, bool isPress, ulong delay);
}
