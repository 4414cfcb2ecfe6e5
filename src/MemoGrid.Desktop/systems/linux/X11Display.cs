using static MemoGrid.Desktop.Systems.Xlib;

namespace MemoGrid.Desktop.Systems;

/// A connection of the game's own to the X server named by DISPLAY, held while raylib opens
/// its window. raylib crashes when its own connection fails, and a server started without
/// -noreset resets (dropping connections still being set up) the moment its last client
/// leaves: a check that opened and closed a connection just before the window would cause
/// exactly that failure. Held open, the server always has a client while GLFW connects.
internal sealed class X11Display : IDisposable
{
    private const int Tries = 3;
    private static readonly TimeSpan sRetryDelay = TimeSpan.FromMilliseconds(150);

    private IntPtr mDisplay;

    private X11Display(IntPtr display) => mDisplay = display;

    /// The open connection; when it cannot be had, null and why not.
    public static X11Display? Open(out string? problem)
    {
        problem = null;
        var name = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(name))
        {
            problem = "no X display: DISPLAY is not set (on Wayland the game runs through XWayland)";
            return null;
        }
        try
        {
            // A server resetting because another program just left refuses for a moment.
            for (int attempt = 1; attempt <= Tries; attempt++)
            {
                IntPtr display = XOpenDisplay(null);
                if (display != IntPtr.Zero) return new X11Display(display);
                if (attempt < Tries) Thread.Sleep(sRetryDelay);
            }
        }
        catch (DllNotFoundException)
        {
            problem = "the X11 library (libX11.so.6) is not installed";
            return null;
        }
        problem = $"cannot open the X display '{name}'";
        return null;
    }

    public void Dispose()
    {
        if (mDisplay == IntPtr.Zero) return;
        XCloseDisplay(mDisplay);
        mDisplay = IntPtr.Zero;
    }
}
