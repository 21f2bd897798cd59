using System.Runtime.InteropServices;
using Raylib_cs;

namespace Nokra.Desktop.Rendering;

/// <summary>
/// Puts the frame drawn into the window's back buffer on screen. Where the desktop's GL can copy a part
/// of the back buffer to the window (Mesa's GLX on X11, with or without a graphics card), the frame is
/// shown by copying, only the rectangles that changed when the frame was mended, and the back buffer is
/// never swapped: it keeps the picture on screen, so the next mended frame only needs its changed
/// rectangles drawn into it. Elsewhere the back buffer is swapped as usual (and holds nothing useful
/// afterwards).
/// </summary>
public sealed unsafe class WindowPresenter
{
    private readonly IntPtr display;
    private readonly delegate* unmanaged<IntPtr> currentDrawable;
    private readonly delegate* unmanaged<IntPtr, IntPtr, int, int, int, int, void> copySubBuffer;
    private readonly delegate* unmanaged<IntPtr, IntPtr, int, uint*, void> queryDrawable;
    private (int w, int h) size;
    private int sameSizeFor;

    /// <summary>After the window's size changed, this many frames are swapped (the driver takes the new
    /// size at a swap) before frames are shown by copying again.</summary>
    private const int SwapsAfterResize = 3;

    private WindowPresenter(IntPtr display, delegate* unmanaged<IntPtr> currentDrawable,
        delegate* unmanaged<IntPtr, IntPtr, int, int, int, int, void> copySubBuffer,
        delegate* unmanaged<IntPtr, IntPtr, int, uint*, void> queryDrawable)
    {
        this.display = display; this.currentDrawable = currentDrawable; this.copySubBuffer = copySubBuffer;
        this.queryDrawable = queryDrawable;
    }

    /// <summary>Whether the back buffer keeps the picture shown from one frame to the next.</summary>
    public bool KeepsBackBuffer => copySubBuffer != null;

    /// <summary>For the window whose GL context is current on this thread (call after it opened);
    /// NOKRA_SWAP_BUFFERS=1 swaps as every desktop can, to compare.</summary>
    public static WindowPresenter ForCurrentWindow()
    {
        var swap = new WindowPresenter(IntPtr.Zero, null, null, null);
        if (!OperatingSystem.IsLinux() || Environment.GetEnvironmentVariable("NOKRA_SWAP_BUFFERS") == "1") return swap;
        try
        {
            IntPtr glx = IntPtr.Zero;
            foreach (var name in new[] { "libGLX.so.0", "libGL.so.1" })
                if (NativeLibrary.TryLoad(name, out glx)) break;
            if (glx == IntPtr.Zero
                || !NativeLibrary.TryGetExport(glx, "glXGetCurrentDisplay", out var getDisplay)
                || !NativeLibrary.TryGetExport(glx, "glXGetCurrentDrawable", out var getDrawable)
                || !NativeLibrary.TryGetExport(glx, "glXQueryExtensionsString", out var extensions)
                || !NativeLibrary.TryGetExport(glx, "glXGetProcAddressARB", out var procAddress)
                || !NativeLibrary.TryGetExport(glx, "glXQueryDrawable", out var query)
                || !NativeLibrary.TryLoad("libX11.so.6", out var x11)
                || !NativeLibrary.TryGetExport(x11, "XDefaultScreen", out var defaultScreen))
                return swap;
            var display = ((delegate* unmanaged<IntPtr>)getDisplay)();
            if (display == IntPtr.Zero || ((delegate* unmanaged<IntPtr>)getDrawable)() == IntPtr.Zero) return swap;
            int screen = ((delegate* unmanaged<IntPtr, int>)defaultScreen)(display);
            var list = Marshal.PtrToStringAnsi(((delegate* unmanaged<IntPtr, int, IntPtr>)extensions)(display, screen)) ?? "";
            if (!list.Split(' ').Contains("GLX_MESA_copy_sub_buffer")) return swap;
            var name8 = "glXCopySubBufferMESA\0"u8;
            IntPtr copy;
            fixed (byte* p = name8) copy = ((delegate* unmanaged<byte*, IntPtr>)procAddress)(p);
            if (copy == IntPtr.Zero) return swap;
            return new WindowPresenter(display, (delegate* unmanaged<IntPtr>)getDrawable,
                (delegate* unmanaged<IntPtr, IntPtr, int, int, int, int, void>)copy, (delegate* unmanaged<IntPtr, IntPtr, int, uint*, void>)query);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            return swap;
        }
    }

    /// <summary>Ends the frame begun with raylib's BeginDrawing: shows the rectangles given (window
    /// pixels, top down), or the whole window when there are none, and polls the input. True when the
    /// back buffer was swapped (while the window's size settles, or where copying is not possible): it
    /// holds nothing useful afterwards.</summary>
    public bool Present(IReadOnlyList<PixelBox>? changed, int width, int height)
    {
        if (copySubBuffer == null) { Raylib.EndDrawing(); return true; }
        if (size != (width, height)) { size = (width, height); sameSizeFor = 0; }
        var drawable = currentDrawable();
        // a part copied beyond the driver's buffer is an error that ends the program: while the window
        // is being resized (or the X server already has another size than the one drawn at) it is swapped
        if (sameSizeFor < SwapsAfterResize || !DrawableIs(drawable, width, height))
        {
            sameSizeFor++;
            Raylib.EndDrawing();
            return true;
        }
        Rlgl.DrawRenderBatchActive();
        if (changed == null || changed.Count == 0) copySubBuffer(display, drawable, 0, 0, width, height);
        else
            foreach (var b in changed)
            {
                var c = b.Intersect(new PixelBox(0, 0, width, height));
                // the window's rows count from the bottom
                if (!c.Empty) copySubBuffer(display, drawable, c.X0, height - c.Y1, c.X1 - c.X0, c.Y1 - c.Y0);
            }
        Raylib.PollInputEvents();
        return false;
    }

    private bool DrawableIs(IntPtr drawable, int width, int height)
    {
        const int GlxWidth = 0x801D, GlxHeight = 0x801E;
        uint w = 0, h = 0;
        queryDrawable(display, drawable, GlxWidth, &w);
        queryDrawable(display, drawable, GlxHeight, &h);
        return w == width && h == height;
    }
}
