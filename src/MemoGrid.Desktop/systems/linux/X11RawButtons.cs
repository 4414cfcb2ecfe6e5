using System.Runtime.InteropServices;
using static MemoGrid.Desktop.Systems.Xlib;

namespace MemoGrid.Desktop.Systems;

/// Counts presses of the primary pointer button as the X server sees them, through XInput2
/// raw events on a connection of its own: raylib keeps only the button's state at each poll
/// and misses a click that starts and ends between two polls. Raw events come for the whole
/// screen and carry neither window nor position; the caller decides where a click went.
internal sealed unsafe partial class X11RawButtons : IInstantClicks
{
    private const int XEventSize = 192;
    private const int GenericEvent = 35;
    private const int MappingNotify = 34;
    private const int MappingPointer = 2;
    private const int XI_RawButtonPress = 15;
    // All master pointers: the slave devices would report every press a second time.
    private const int XIAllMasterDevices = 1;
    private const int PrimaryButton = 1;
    // XGenericEventCookie inside the XEvent, and XIRawEvent, on x86-64 and arm64.
    private const int CookieExtension = 32, CookieEvType = 36, CookieData = 48;
    private const int MappingRequest = 40;
    private const int RawDetail = 56;

    private readonly X11Connection mConnection;
    private IntPtr mDisplay;
    private readonly int mOpcode;
    private readonly byte[] mMap = new byte[256];
    private int mMapCount;

    private X11RawButtons(X11Connection connection, int opcode)
    {
        mConnection = connection;
        mDisplay = connection.Display;
        mOpcode = opcode;
        ReadPointerMapping();
    }

    /// Null, with the reason, where the display has no XInput 2.2 (or no X at all).
    public static X11RawButtons? Open(out string? problem) => Open(null, "XInputExtension", out problem);

    /// On the named display (null: $DISPLAY), asking for the named extension.
    internal static X11RawButtons? Open(string? displayName, string extension, out string? problem)
    {
        problem = null;
        X11Connection connection;
        try { connection = XOpenDisplay(displayName); }
        catch (DllNotFoundException) { problem = "libX11 is missing"; return null; }
        if (connection.IsInvalid)
        {
            connection.Dispose();
            problem = "the display did not answer a second connection";
            return null;
        }
        IntPtr display = connection.Display;

        // Xlib's error handler is the process's and GLFW's: a refusal must not end the game.
        var previous = XSetErrorHandler(&NoteError);
        X11RawButtons? opened = null;
        try
        {
            sErrors = 0;
            int opcode, firstEvent, firstError;
            if (XQueryExtension(display, extension, &opcode, &firstEvent, &firstError) == 0)
                problem = "the display has no XInput extension";
            else
            {
                int major = 2, minor = 2;
                if (!TryQueryVersion(display, &major, &minor) || major < 2 || (major == 2 && minor < 2))
                    problem = "the display's XInput is older than 2.2";
                else if (!Select(display))
                    problem = "the display refused raw button events";
            }
            if (problem is null) opened = new X11RawButtons(connection, opcode);
        }
        finally
        {
            XSetErrorHandler(previous);
            if (opened is null) connection.Dispose();
        }
        return opened;
    }

    [ThreadStatic] private static int sErrors;

    [UnmanagedCallersOnly]
    private static int NoteError(IntPtr display, IntPtr error)
    {
        sErrors++;
        return 0;
    }

    private static bool TryQueryVersion(IntPtr display, int* major, int* minor)
    {
        try { return XIQueryVersion(display, major, minor) == 0; }
        catch (DllNotFoundException) { return false; }
        catch (EntryPointNotFoundException) { return false; }
    }

    private static bool Select(IntPtr display)
    {
        // One bit per event type, enough bytes for the highest.
        byte* bits = stackalloc byte[4];
        new Span<byte>(bits, 4).Clear();
        bits[XI_RawButtonPress >> 3] |= (byte)(1 << (XI_RawButtonPress & 7));
        var mask = new XIEventMask { DeviceId = XIAllMasterDevices, MaskLength = 4, Mask = bits };
        XISelectEvents(display, XDefaultRootWindow(display), &mask, 1);
        XSync(display, 0);
        return sErrors == 0;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XIEventMask
    {
        public int DeviceId;
        public int MaskLength;
        public byte* Mask;
    }

    // Left-handed maps swap the physical buttons; the game wants the logical first one.
    private void ReadPointerMapping()
    {
        fixed (byte* map = mMap) mMapCount = XGetPointerMapping(mDisplay, map, mMap.Length);
    }

    private bool IsPrimary(int physical) =>
        physical >= 1 && physical <= mMapCount ? mMap[physical - 1] == PrimaryButton : physical == PrimaryButton;

    /// Presses of the primary button since the last call; never blocks. After a wait one round
    /// trip makes sure that the raw press of a click that ended it on raylib's connection is
    /// here too: the server sends both before it answers.
    public int DrainPresses(bool afterWait = false)
    {
        if (mDisplay == IntPtr.Zero) return 0;
        if (afterWait) XSync(mDisplay, 0);
        int presses = 0;
        byte* ev = stackalloc byte[XEventSize];
        while (XPending(mDisplay) > 0)
        {
            XNextEvent(mDisplay, ev);
            int type = *(int*)ev;
            if (type == MappingNotify)
            {
                if (*(int*)(ev + MappingRequest) == MappingPointer) ReadPointerMapping();
                continue;
            }
            if (type != GenericEvent || *(int*)(ev + CookieExtension) != mOpcode) continue;
            if (XGetEventData(mDisplay, ev) == 0) continue;
            try
            {
                if (*(int*)(ev + CookieEvType) == XI_RawButtonPress)
                {
                    byte* raw = *(byte**)(ev + CookieData);
                    if (raw != null && IsPrimary(*(int*)(raw + RawDetail))) presses++;
                }
            }
            finally { XFreeEventData(mDisplay, ev); }
        }
        return presses;
    }

    public void Dispose()
    {
        mDisplay = IntPtr.Zero;
        mConnection.Dispose();
    }

    [LibraryImport("libXi.so.6")]
    private static partial int XIQueryVersion(IntPtr display, int* major, int* minor);

    [LibraryImport("libXi.so.6")]
    private static partial int XISelectEvents(IntPtr display, nuint window, XIEventMask* masks, int count);
}
