/*
 * Opens one connection to the X server and copies single pixels from the root window, whose image
 * includes the windows visible on it, so another process's output can be seen. Pixel relies on the
 * handles taken in the constructor and must not be called after Dispose has closed the connection.
 */
using System.Runtime.InteropServices;

namespace Orvio.DrawBench;

/// <summary>Reads one pixel of the X screen, to see from outside when the program's first frame is up.</summary>
internal sealed class X11 : IDisposable
{
    private const int ZPixmap = 2;
    private const string Library = "libX11.so.6";

    private readonly IntPtr _display;
    private readonly IntPtr _root;

    public X11()
    {
        // A null name makes Xlib use the DISPLAY variable, which xvfb-run sets.
        _display = XOpenDisplay(IntPtr.Zero);
        if (_display == IntPtr.Zero)
        {
            throw new InvalidOperationException("Cannot open the X display (run under xvfb-run).");
        }

        _root = XDefaultRootWindow(_display);
    }

    /// <summary>The screen's pixel as 0xRRGGBB.</summary>
    public uint Pixel(int x, int y)
    {
        // The point must lie on the screen, or X answers with a BadMatch error.
        var image = XGetImage(_display, _root, x, y, 1, 1, ~0UL, ZPixmap);
        if (image == IntPtr.Zero)
        {
            // Reads as black, which the start-up bench takes as "no frame yet" and polls again.
            return 0;
        }

        try
        {
            return (uint)(XGetPixel(image, 0, 0).ToUInt64() & 0xFFFFFF);
        }
        finally
        {
            // Frees the native image, which the garbage collector does not know of; one is made
            // per successful call.
            XDestroyImage(image);
        }
    }

    public void Dispose() => XCloseDisplay(_display);

    [DllImport(Library)]
    private static extern IntPtr XOpenDisplay(IntPtr name);

    [DllImport(Library)]
    private static extern IntPtr XDefaultRootWindow(IntPtr display);

    [DllImport(Library)]
    private static extern IntPtr XGetImage(IntPtr display, IntPtr drawable, int x, int y, uint width, uint height, ulong planeMask, int format);

    [DllImport(Library)]
    private static extern UIntPtr XGetPixel(IntPtr image, int x, int y);

    [DllImport(Library)]
    private static extern int XDestroyImage(IntPtr image);

    [DllImport(Library)]
    private static extern int XCloseDisplay(IntPtr display);
}
