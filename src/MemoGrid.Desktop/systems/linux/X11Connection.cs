using Microsoft.Win32.SafeHandles;

namespace MemoGrid.Desktop.Systems;

/// An X connection of the game's own, as XOpenDisplay hands it out: closed once, by Dispose
/// on every path that gives it up, or by the finalizer where an exception left it behind.
internal sealed class X11Connection : SafeHandleZeroOrMinusOneIsInvalid
{
    public X11Connection() : base(ownsHandle: true) { }

    /// The Display pointer for Xlib's calls, valid until this is disposed.
    public IntPtr Display => handle;

    protected override bool ReleaseHandle()
    {
        Xlib.XCloseDisplay(handle);
        return true;
    }
}
