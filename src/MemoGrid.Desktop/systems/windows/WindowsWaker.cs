using System.Runtime.InteropServices;

namespace MemoGrid.Desktop.Systems;

/// Ends GLFW's wait, which on Windows is a wait on the window thread's message queue: any
/// message posted to the window ends it, and an empty one is dropped by its window procedure.
internal sealed class WindowsWaker : IEventWaker
{
    private IntPtr mWindow;

    public WindowsWaker(IntPtr window) => mWindow = window;

    // Posting needs no lock: PostMessage is safe from any thread, and a message to a window
    // that is already gone is refused, not an error that ends the process.
    public void Wake()
    {
        IntPtr window = Volatile.Read(ref mWindow);
        if (window != IntPtr.Zero) Win32.PostMessageW(window, Win32.WM_NULL, 0, 0);
    }

    public void Dispose() => Volatile.Write(ref mWindow, IntPtr.Zero);
}
