using System.Runtime.InteropServices;

using static MemoGrid.Tests.Desktop.TestXlib;

namespace MemoGrid.Tests.Desktop;

/// Counts what the X server is told to draw into a window, from a connection of the test's
/// own (the DAMAGE extension): a frame the game swaps onto the screen shows up here whatever
/// the game thinks it did.
public sealed class DamageWatch : IDisposable
{
    private const int XEventSize = 192;
    // XDamageReportRawRectangles: one event for every drawing request.
    private const int ReportRawRectangles = 0;

    private IntPtr mX;
    private readonly int mNotify;

    public DamageWatch(string display, string windowId)
    {
        mX = XOpenDisplay(display);
        if (mX == IntPtr.Zero) throw new InvalidOperationException($"cannot open the X display '{display}'");
        if (XDamageQueryExtension(mX, out int eventBase, out _) == 0)
        {
            XCloseDisplay(mX);
            throw new InvalidOperationException("the X server has no DAMAGE extension");
        }
        mNotify = eventBase;
        XDamageCreate(mX, (nuint)ulong.Parse(windowId), ReportRawRectangles);
        XSync(mX, 0);
    }

    /// Drawing requests that reached the window since the last call.
    public int Take()
    {
        XSync(mX, 0);
        IntPtr ev = Marshal.AllocHGlobal(XEventSize);
        try
        {
            int n = 0;
            while (XPending(mX) > 0)
            {
                XNextEvent(mX, ev);
                if (Marshal.ReadInt32(ev) == mNotify) n++;
            }
            return n;
        }
        finally { Marshal.FreeHGlobal(ev); }
    }

    public void Dispose()
    {
        if (mX == IntPtr.Zero) return;
        XCloseDisplay(mX);
        mX = IntPtr.Zero;
    }
}
