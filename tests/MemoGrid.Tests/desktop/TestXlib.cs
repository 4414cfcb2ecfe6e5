using System.Runtime.InteropServices;

namespace MemoGrid.Tests.Desktop;

/// The Xlib calls the window tests make on connections of their own, to look at and disturb
/// the game's window from outside.
internal static class TestXlib
{
    [DllImport("libX11.so.6")]
    internal static extern int XCloseDisplay(IntPtr display);

    [DllImport("libX11.so.6")]
    internal static extern nuint XCreateSimpleWindow(IntPtr display, nuint parent, int x, int y, uint width, uint height,
        uint borderWidth, nuint border, nuint background);

    [DllImport("libXdamage.so.1")]
    internal static extern nuint XDamageCreate(IntPtr display, nuint drawable, int level);

    [DllImport("libXdamage.so.1")]
    internal static extern int XDamageQueryExtension(IntPtr display, out int eventBase, out int errorBase);

    [DllImport("libX11.so.6")]
    internal static extern nuint XDefaultRootWindow(IntPtr display);

    [DllImport("libX11.so.6")]
    internal static extern int XDestroyImage(IntPtr image);

    [DllImport("libX11.so.6")]
    internal static extern int XDestroyWindow(IntPtr display, nuint window);

    [DllImport("libX11.so.6")]
    internal static extern IntPtr XGetImage(IntPtr display, nuint drawable, int x, int y, uint width, uint height, nuint planes, int format);

    [DllImport("libX11.so.6")]
    internal static extern nuint XGetPixel(IntPtr image, int x, int y);

    [DllImport("libX11.so.6")]
    internal static extern int XMapRaised(IntPtr display, nuint window);

    [DllImport("libX11.so.6")]
    internal static extern int XNextEvent(IntPtr display, IntPtr ev);

    [DllImport("libX11.so.6")]
    internal static extern IntPtr XOpenDisplay(string name);

    [DllImport("libX11.so.6")]
    internal static extern int XPending(IntPtr display);

    [DllImport("libX11.so.6")]
    internal static extern int XSync(IntPtr display, int discard);

    [DllImport("libX11.so.6")]
    internal static extern int XUnmapWindow(IntPtr display, nuint window);
}
