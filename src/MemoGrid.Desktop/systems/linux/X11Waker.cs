using System.Runtime.InteropServices;
using static MemoGrid.Desktop.Systems.Xlib;

namespace MemoGrid.Desktop.Systems;

/// Ends raylib's wait for events from any thread. While event waiting is on, raylib sleeps
/// in GLFW until its X connection receives an event, and the bundled library does not
/// export GLFW's own way to post one; so an empty client message is sent to the game's
/// window over a second connection of its own, which X delivers to the window's creator.
/// raylib hands out GLFW's window rather than the X window, so the window is found by the
/// process id that GLFW puts on it (_NET_WM_PID).
/// The same connection tells when the window must be drawn again though nothing in it
/// changed: GLFW reads the window's Expose events but does not pass them on, and a still
/// screen draws nothing of itself.
internal sealed unsafe class X11Waker : IEventWaker
{
    // XClientMessageEvent inside the 192-byte XEvent on x86-64 and arm64.
    private const int XEventSize = 192;
    private const int ClientMessage = 33;
    private const int TypeOffset = 0, WindowOffset = 32, FormatOffset = 48;
    private const int Expose = 12, MapNotify = 19;
    private const nint ExposureMask = 1 << 15, StructureNotifyMask = 1 << 17;

    private readonly Lock mLock = new();
    private readonly nuint mWindow;
    private readonly X11Connection mConnection;
    private IntPtr mDisplay;

    private X11Waker(X11Connection connection, nuint window)
    {
        mConnection = connection;
        mDisplay = connection.Display;
        mWindow = window;
    }

    /// Null where there is no X window of this process to wake. On the frame loop's thread,
    /// once the window exists: the search briefly replaces Xlib's process-wide error handler.
    public static X11Waker? ForThisProcess()
    {
        X11Connection connection;
        try { connection = XOpenDisplay(null); }
        catch (DllNotFoundException) { return null; }
        X11Waker? waker = null;
        try
        {
            if (connection.IsInvalid) return null;
            nuint window = FindWindow(connection.Display, Environment.ProcessId);
            if (window == 0) return null;
            WatchExposures(connection.Display, window);
            waker = new X11Waker(connection, window);
            return waker;
        }
        finally
        {
            if (waker is null) connection.Dispose();
        }
    }

    /// Selecting events on another client's window is allowed for these masks; the window
    /// could still go away meanwhile, which must not end the process.
    private static void WatchExposures(IntPtr display, nuint window)
    {
        var previous = XSetErrorHandler(&IgnoreError);
        try
        {
            XSelectInput(display, window, ExposureMask | StructureNotifyMask);
            XSync(display, 0);
        }
        finally { XSetErrorHandler(previous); }
    }

    /// Whether the window was uncovered or mapped again since the last call, so that what it
    /// showed is lost. After a wait one round trip makes sure that an Expose which ended it on
    /// raylib's connection has reached this one too: the server sends both before it answers.
    public bool TakeExposures(bool afterWait)
    {
        Span<byte> ev = stackalloc byte[XEventSize];
        bool exposed = false;
        lock (mLock)
        {
            if (mDisplay == IntPtr.Zero) return false;
            if (afterWait) XSync(mDisplay, 0);
            fixed (byte* p = ev)
            {
                while (XPending(mDisplay) > 0)
                {
                    XNextEvent(mDisplay, p);
                    int type = BitConverter.ToInt32(ev[TypeOffset..]);
                    if (type is Expose or MapNotify) exposed = true;
                }
            }
        }
        return exposed;
    }

    // Top-level windows sit under the root, or one level deeper inside a window manager's frame.
    private const int SearchDepth = 3;

    private static nuint FindWindow(IntPtr display, int pid)
    {
        nuint pidAtom = XInternAtom(display, "_NET_WM_PID", 1);
        if (pidAtom == 0) return 0;
        // A window that goes away during the search must not end the process.
        var previous = XSetErrorHandler(&IgnoreError);
        try
        {
            nuint root = XDefaultRootWindow(display);
            nuint found = FromClientList(display, root, pidAtom, pid);
            if (found == 0) found = Search(display, root, pidAtom, pid, SearchDepth);
            XSync(display, 0);
            return found;
        }
        finally { XSetErrorHandler(previous); }
    }

    /// A window manager lists the windows it manages on the root: a few reads instead of a walk.
    private static nuint FromClientList(IntPtr display, nuint root, nuint pidAtom, int pid)
    {
        const nuint XA_WINDOW = 33;
        const nint MaxClients = 4096;
        nuint listAtom = XInternAtom(display, "_NET_CLIENT_LIST", 1);
        if (listAtom == 0) return 0;
        nuint type;
        int format;
        nuint items, after;
        byte* data;
        if (XGetWindowProperty(display, root, listAtom, 0, MaxClients, 0, XA_WINDOW, &type, &format, &items, &after, &data) != 0
            || data == null)
            return 0;
        try
        {
            // Format-32 items come back as C longs, like window ids.
            var windows = (nuint*)data;
            if (format != 32) return 0;
            for (nuint i = 0; i < items; i++)
                if (HasPid(display, windows[i], pidAtom, pid)) return windows[i];
            return 0;
        }
        finally { XFree(data); }
    }

    private static nuint Search(IntPtr display, nuint window, nuint pidAtom, int pid, int depth)
    {
        nuint rootReturn, parentReturn;
        nuint* children;
        uint count;
        if (XQueryTree(display, window, &rootReturn, &parentReturn, &children, &count) == 0 || children == null) return 0;
        try
        {
            for (uint i = 0; i < count; i++)
                if (HasPid(display, children[i], pidAtom, pid)) return children[i];
            if (depth <= 1) return 0;
            for (uint i = 0; i < count; i++)
            {
                nuint found = Search(display, children[i], pidAtom, pid, depth - 1);
                if (found != 0) return found;
            }
            return 0;
        }
        finally { XFree(children); }
    }

    private static bool HasPid(IntPtr display, nuint window, nuint pidAtom, int pid)
    {
        const nuint XA_CARDINAL = 6;
        nuint type;
        int format;
        nuint items, after;
        byte* data;
        if (XGetWindowProperty(display, window, pidAtom, 0, 1, 0, XA_CARDINAL, &type, &format, &items, &after, &data) != 0)
            return false;
        if (data == null) return false;
        // Format-32 items come back as C longs.
        bool match = format == 32 && items == 1 && *(long*)data == pid;
        XFree(data);
        return match;
    }

    [UnmanagedCallersOnly]
    private static int IgnoreError(IntPtr display, IntPtr error) => 0;

    public void Wake()
    {
        Span<byte> ev = stackalloc byte[XEventSize];
        ev.Clear();
        BitConverter.TryWriteBytes(ev[TypeOffset..], ClientMessage);
        BitConverter.TryWriteBytes(ev[WindowOffset..], (ulong)mWindow);
        // Message type None: GLFW reads the event and drops it, which is all a wake needs.
        BitConverter.TryWriteBytes(ev[FormatOffset..], 32);
        lock (mLock)
        {
            if (mDisplay == IntPtr.Zero) return;
            XSendEvent(mDisplay, mWindow, 0, 0, ev);
            XFlush(mDisplay);
        }
    }

    /// Before the window closes: a message to a window that is gone is an X error, and
    /// Xlib's default handler ends the process.
    public void Dispose()
    {
        lock (mLock)
        {
            if (mDisplay == IntPtr.Zero) return;
            mDisplay = IntPtr.Zero;
            mConnection.Dispose();
        }
    }
}
