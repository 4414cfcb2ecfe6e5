/*
 * Holds the message numbers, the index and the user32 and kernel32 calls that the window hooks and
 * the file opener use.
 */
using System.Runtime.InteropServices;

namespace MemoGrid.Desktop.Systems;

/// The Windows calls the game makes itself, on raylib's window.
internal static unsafe partial class Win32
{
    public const uint WM_NULL = 0x0000;
    public const uint WM_PAINT = 0x000F;
    public const uint WM_LBUTTONDOWN = 0x0201;
    public const int GWLP_WNDPROC = -4;
    public const uint FILE_TYPE_DISK = 0x0001;

    [LibraryImport("user32.dll", SetLastError = true)]
    [return: MarshalAs(UnmanagedType.Bool)]
    public static partial bool PostMessageW(IntPtr window, uint message, nuint wParam, nint lParam);

    /// <summary>
    /// Returns the replaced value, which the hooks keep to forward messages and to restore on
    /// Dispose; they take 0 as failure and read the saved error.
    /// </summary>
    [LibraryImport("user32.dll", SetLastError = true)]
    public static partial nint SetWindowLongPtrW(IntPtr window, int index, nint value);

    /// <summary>
    /// The previous procedure may be a special handle rather than an address, so it must be called
    /// through this function.
    /// </summary>
    [LibraryImport("user32.dll")]
    public static partial nint CallWindowProcW(nint previous, IntPtr window, uint message, nuint wParam, nint lParam);

    [LibraryImport("user32.dll")]
    public static partial nint DefWindowProcW(IntPtr window, uint message, nuint wParam, nint lParam);

    [LibraryImport("kernel32.dll", SetLastError = true)]
    public static partial uint GetFileType(SafeHandle file);
}
