using System.Runtime.InteropServices;

namespace MemoGrid.Desktop.Systems;

/// Watches the window's own messages in a window procedure placed in front of GLFW's, for
/// what GLFW does not pass on to raylib. Left-button presses: GLFW turns each message into
/// the button's state, and raylib polls only that state, so a press and release delivered in
/// one poll leave no trace there; the messages already carry the player's button swap and
/// come only for presses over the window. Paints: where no compositor keeps the window's
/// pixels (Wine on X, for one), an uncovered window asks to be painted, and a still screen
/// would otherwise leave the hole.
internal sealed unsafe class WindowsMessageHook : IInstantClicks
{
    // A window procedure is a plain function: it finds its hook here. The game has one window.
    private static WindowsMessageHook? sHooked;

    private readonly IntPtr mWindow;
    private nint mOriginal;
    private int mPresses;
    private bool mPainted;

    private WindowsMessageHook(IntPtr window) => mWindow = window;

    /// Null, with the reason, when the window procedure cannot be replaced.
    public static WindowsMessageHook? Install(IntPtr window, out string? problem)
    {
        problem = null;
        var hook = new WindowsMessageHook(window);
        sHooked = hook;
        nint procedure = (nint)(delegate* unmanaged<IntPtr, uint, nuint, nint, nint>)&WindowProcedure;
        nint original = Win32.SetWindowLongPtrW(window, Win32.GWLP_WNDPROC, procedure);
        if (original == 0)
        {
            sHooked = null;
            problem = $"the window's messages cannot be watched (error {Marshal.GetLastPInvokeError()})";
            return null;
        }
        hook.mOriginal = original;
        return hook;
    }

    // Messages are dispatched on the window's thread, the frame loop's, while raylib polls:
    // the counts need no lock.
    [UnmanagedCallersOnly]
    private static nint WindowProcedure(IntPtr window, uint message, nuint wParam, nint lParam)
    {
        var hook = sHooked;
        if (hook is null || hook.mOriginal == 0) return Win32.DefWindowProcW(window, message, wParam, lParam);
        if (message == Win32.WM_LBUTTONDOWN) hook.mPresses++;
        else if (message == Win32.WM_PAINT) hook.mPainted = true;
        return Win32.CallWindowProcW(hook.mOriginal, window, message, wParam, lParam);
    }

    /// Messages arrive inside raylib's poll, so nothing of a click can still be on its way.
    public int DrainPresses(bool afterWait = false)
    {
        int presses = mPresses;
        mPresses = 0;
        return presses;
    }

    /// Whether the window asked to be painted since the last call.
    public bool TakePaints()
    {
        bool painted = mPainted;
        mPainted = false;
        return painted;
    }

    /// GLFW's own procedure goes back before the window is destroyed.
    public void Dispose()
    {
        if (sHooked != this) return;
        Win32.SetWindowLongPtrW(mWindow, Win32.GWLP_WNDPROC, mOriginal);
        sHooked = null;
    }
}
