namespace MemoGrid.Desktop.Systems;

/// Ends GLFW's wait, which on Windows is a wait on the window thread's message queue: any
/// message posted to the window ends it, and an empty one is dropped by its window procedure.
/// The window's paint requests, which the message hook sees, say when it lost its pixels.
internal sealed class WindowsWaker : IEventWaker
{
    private readonly WindowsMessageHook? mHook;
    private IntPtr mWindow;

    public WindowsWaker(IntPtr window, WindowsMessageHook? hook)
    {
        mWindow = window;
        mHook = hook;
    }

    // Posting needs no lock: PostMessage is safe from any thread, and a message to a window
    // that is already gone is refused, not an error that ends the process.
    public void Wake()
    {
        IntPtr window = Volatile.Read(ref mWindow);
        if (window != IntPtr.Zero) Win32.PostMessageW(window, Win32.WM_NULL, 0, 0);
    }

    /// A paint request comes with the poll that ended the wait, so there is nothing to wait for.
    public bool TakeExposures(bool afterWait) => mHook?.TakePaints() ?? false;

    public void Dispose() => Volatile.Write(ref mWindow, IntPtr.Zero);
}
