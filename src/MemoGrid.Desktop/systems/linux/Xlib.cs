/*
 * Declares the libX11 functions that the rest of the program calls directly. XOpenDisplay wraps
 * the new connection in an X11Connection, while the other calls take the raw display pointer.
 * Window ids, atoms and event masks are C longs, hence nint and nuint, which have the same width
 * on Linux. Requests may wait in the connection's buffer, so a caller that needs them sent or
 * answered ends with XFlush or XSync.
 */
using System.Runtime.InteropServices;

namespace MemoGrid.Desktop.Systems;

/// The Xlib calls the game makes itself, on X connections of its own beside raylib's: the
/// display check before the window opens, the waker and the raw button events.
internal static unsafe partial class Xlib
{
    [LibraryImport("libX11.so.6")]
    internal static partial int XCloseDisplay(IntPtr display);

    [LibraryImport("libX11.so.6")]
    internal static partial nuint XDefaultRootWindow(IntPtr display);

    [LibraryImport("libX11.so.6")]
    internal static partial int XDefaultDepth(IntPtr display, int screen);

    [LibraryImport("libX11.so.6")]
    internal static partial int XDefaultScreen(IntPtr display);

    [LibraryImport("libX11.so.6")]
    internal static partial int XFlush(IntPtr display);

    [LibraryImport("libX11.so.6")]
    internal static partial int XFree(void* data);

    [LibraryImport("libX11.so.6")]
    internal static partial void XFreeEventData(IntPtr display, byte* cookie);

    [LibraryImport("libX11.so.6")]
    internal static partial int XGetEventData(IntPtr display, byte* cookie);

    [LibraryImport("libX11.so.6")]
    internal static partial int XGetPointerMapping(IntPtr display, byte* map, int count);

    /// <summary>
    /// Returns 0 on success. Offset and length count 32-bit units, so a length of 1 reads one
    /// process id, though each format-32 item arrives as a C long. The data returned must go back
    /// through XFree.
    /// </summary>
    [LibraryImport("libX11.so.6")]
    internal static partial int XGetWindowProperty(IntPtr display, nuint window, nuint property, nint offset, nint length,
        int delete, nuint type, nuint* actualType, int* actualFormat, nuint* items, nuint* bytesAfter, byte** data);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    internal static partial nuint XInternAtom(IntPtr display, string name, int onlyIfExists);

    [LibraryImport("libX11.so.6")]
    internal static partial int XMatchVisualInfo(IntPtr display, int screen, int depth, int visualClass, byte* info);

    /// <summary>
    /// Blocks while no event is queued, so X11Waker asks XPending first. The buffer must hold a
    /// whole XEvent, 192 bytes.
    /// </summary>
    [LibraryImport("libX11.so.6")]
    internal static partial int XNextEvent(IntPtr display, byte* ev);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    internal static partial X11Connection XOpenDisplay(string? name);

    [LibraryImport("libX11.so.6")]
    internal static partial int XPending(IntPtr display);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    internal static partial int XQueryExtension(IntPtr display, string name, int* opcode, int* firstEvent, int* firstError);

    [LibraryImport("libX11.so.6")]
    internal static partial int XQueryTree(IntPtr display, nuint window, nuint* root, nuint* parent, nuint** children, uint* count);

    [LibraryImport("libX11.so.6")]
    internal static partial int XSelectInput(IntPtr display, nuint window, nint eventMask);

    /// <summary>
    /// With an event mask of 0 and no propagation, the event goes to the client that created the
    /// window.
    /// </summary>
    [LibraryImport("libX11.so.6")]
    internal static partial int XSendEvent(IntPtr display, nuint window, int propagate, nint eventMask, ReadOnlySpan<byte> ev);

    /// <summary>
    /// Returns the previous handler for the caller to put back. Errors arrive late, so XSync must
    /// come before restoring it, or an error meant for the temporary handler reaches the old one.
    /// </summary>
    [LibraryImport("libX11.so.6")]
    internal static partial delegate* unmanaged<IntPtr, IntPtr, int> XSetErrorHandler(delegate* unmanaged<IntPtr, IntPtr, int> handler);

    [LibraryImport("libX11.so.6")]
    internal static partial int XSync(IntPtr display, int discard);
}
