using System.Runtime.InteropServices;

namespace MemoGrid.Desktop;

/// Checks that the X server named by DISPLAY answers. raylib's own start-up crashes the
/// process when it does not, so the game asks first.
internal static partial class X11Display
{
    /// Null when the display can be opened, else why not.
    public static string? Problem()
    {
        if (!OperatingSystem.IsLinux()) return null;
        var name = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(name))
            return "no X display: DISPLAY is not set (on Wayland the game runs through XWayland)";
        IntPtr display;
        try
        {
            display = XOpenDisplay(IntPtr.Zero);
        }
        catch (DllNotFoundException)
        {
            return "the X11 library (libX11.so.6) is not installed";
        }
        if (display == IntPtr.Zero) return $"cannot open the X display '{name}'";
        XCloseDisplay(display);
        return null;
    }

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);
}
