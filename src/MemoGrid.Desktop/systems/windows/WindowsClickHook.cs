using System.Runtime.InteropServices;

namespace MemoGrid.Desktop.Systems;

/// Counts the window's left-button presses in its own window procedure, placed in front of
/// GLFW's: GLFW turns each message into the button's state, and raylib polls only that
/// state, so a press and release delivered in one poll leave no trace there. The messages
/// already carry the player's button swap and come only for presses over the window.
internal sealed unsafe class WindowsClickHook : IInstantClicks
{
    // A window procedure is a plain function: it finds its hook here. The game has one window.
    private static WindowsClickHook? sHooked;

    private readonly IntPtr mWindow;
    private nint mOriginal;
    private int mPresses;

    private WindowsClickHook(IntPtr window) => mWindow = window;

    /// Null, with the reason, when the window procedure cannot be replaced.
    public static WindowsClickHook? Install(IntPtr window, out string? problem)
    {
        problem = null;
        var hook = new WindowsClickHook(window);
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
    // the count needs no lock.
    [UnmanagedCallersOnly]
    private static nint WindowProcedure(IntPtr window, uint message, nuint wParam, nint lParam)
    {
        var hook = sHooked;
        if (hook is null || hook.mOriginal == 0) return Win32.DefWindowProcW(window, message, wParam, lParam);
        if (message == Win32.WM_LBUTTONDOWN) hook.mPresses++;
        return Win32.CallWindowProcW(hook.mOriginal, window, message, wParam, lParam);
    }

    public int DrainPresses(bool afterWait = false)
    {
        int presses = mPresses;
        mPresses = 0;
        return presses;
    }

    /// GLFW's own procedure goes back before the window is destroyed.
    public void Dispose()
    {
        if (sHooked != this) return;
        Win32.SetWindowLongPtrW(mWindow, Win32.GWLP_WNDPROC, mOriginal);
        sHooked = null;
    }
}
