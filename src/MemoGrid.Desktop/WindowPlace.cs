using System.Numerics;
using MemoGrid.Config;
using MemoGrid.Platform;
using Raylib_cs;

namespace MemoGrid.Desktop;

/// Where and how large the window was when the game last closed, and whether it filled the
/// screen, kept with the player's options: the next start opens it the same way, unless the
/// command line says otherwise, and only where a monitor still shows it.
internal static class WindowPlace
{
    // Enough of the title bar to grab it: a place whose corner shows less is not used.
    private const int GrabWidth = 100, GrabHeight = 40;

    /// The size the window last had in a window, if it fits the limits the command line checks.
    public static (int Width, int Height)? Size(PrefStore store)
    {
        if (!StoredKeys.WindowWidth.TryGet(store, out int w) || !StoredKeys.WindowHeight.TryGet(store, out int h)) return null;
        bool fits = w >= CommandLineOptions.MinWidth && h >= CommandLineOptions.MinHeight
            && w <= CommandLine.MaxSide && h <= CommandLine.MaxSide;
        return fits ? (w, h) : null;
    }

    public static bool FullScreen(PrefStore store) => StoredKeys.FullScreen.TryGet(store, out int v) && v == 1;

    /// Moves the freshly opened window of <paramref name="width"/> × <paramref name="height"/>
    /// to where it last was, if a monitor shows that place; moved in just enough that the
    /// monitor shows all of it, where it can (a size named on the command line may be larger
    /// than the one kept, and would hang past the monitor's edge).
    public static void Restore(PrefStore store, int width, int height)
    {
        if (!StoredKeys.WindowX.TryGet(store, out int x) || !StoredKeys.WindowY.TryGet(store, out int y)) return;
        if (Showing(x, y) is not int monitor) return;
        Vector2 at = Raylib.GetMonitorPosition(monitor);
        int left = (int)at.X, top = (int)at.Y;
        int right = left + Raylib.GetMonitorWidth(monitor), bottom = top + Raylib.GetMonitorHeight(monitor);
        Raylib.SetWindowPosition(Math.Max(left, Math.Min(x, right - width)), Math.Max(top, Math.Min(y, bottom - height)));
    }

    /// Keeps the window's place for the next start; the host's closing commit writes it.
    public static void Remember(PrefStore store, RaylibBackend window)
    {
        var (x, y, w, h) = window.WindowedBounds;
        StoredKeys.WindowX.Set(store, x);
        StoredKeys.WindowY.Set(store, y);
        StoredKeys.WindowWidth.Set(store, w);
        StoredKeys.WindowHeight.Set(store, h);
        StoredKeys.FullScreen.Set(store, window.IsFullScreen ? 1 : 0);
    }

    /// The monitor the top-left corner of a window at (x, y) lies on, if any.
    private static int? Showing(int x, int y)
    {
        int count = Raylib.GetMonitorCount();
        for (int i = 0; i < count; i++)
        {
            Vector2 at = Raylib.GetMonitorPosition(i);
            int mw = Raylib.GetMonitorWidth(i), mh = Raylib.GetMonitorHeight(i);
            if (x >= at.X && y >= at.Y && x + GrabWidth <= at.X + mw && y + GrabHeight <= at.Y + mh) return i;
        }
        return null;
    }
}
