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
            var d = XOpenDisplay(name);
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
    [DllImport("libXtst.so.6")] private static extern bool XTestQueryExtension(IntPtr display, out int eventBase, out int errorBase, out int major, out int minor);
    [DllImport("libXtst.so.6")] private static extern int XTestFakeMotionEvent(IntPtr display, int screen, int x, int y, ulong delay);
    [DllImport("libXtst.so.6")] private static extern int XTestFakeButtonEvent(IntPtr display, uint button, bool isPress, ulong delay);
    [DllImport("libXtst.so.6")] private static extern int XTestFakeKeyEvent(IntPtr display, uint keycode, bool isPress, ulong delay);
}
