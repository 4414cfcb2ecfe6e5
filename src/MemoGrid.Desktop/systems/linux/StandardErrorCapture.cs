using System.Runtime.InteropServices;
using System.Text;

namespace MemoGrid.Desktop.Systems;

/// Takes what native code writes to standard error for a moment: Xlib prints its own lines
/// there ("Authorization required…") before it gives up on a display, without the game's name
/// in front. The text goes into a pipe, to be said again in the game's own words.
internal sealed class StandardErrorCapture : IDisposable
{
    private const int StandardError = 2;
    private const int F_SETFL = 4;
    private const int O_NONBLOCK = 0x800;
    // More than any library writes in a moment; past this the writer would block on the pipe.
    private const int MaxBytes = 16 * 1024;

    private int mSaved = -1;
    private int mRead = -1;
    private string? mText;

    private StandardErrorCapture() { }

    /// Standard error now goes into the capture. With standard error closed there is nothing
    /// to keep from it, and nothing is taken.
    public static StandardErrorCapture Begin()
    {
        var capture = new StandardErrorCapture();
        int saved = Dup(StandardError);
        if (saved < 0) return capture;
        var ends = new int[2];
        if (Pipe(ends) != 0)
        {
            Close(saved);
            return capture;
        }
        // The writer must never wait on a full pipe: past its size the rest is dropped.
        Fcntl(ends[1], F_SETFL, O_NONBLOCK);
        Fcntl(ends[0], F_SETFL, O_NONBLOCK);
        Dup2(ends[1], StandardError);
        Close(ends[1]);
        capture.mSaved = saved;
        capture.mRead = ends[0];
        return capture;
    }

    /// Gives standard error back and returns what was written meanwhile.
    public string End()
    {
        if (mText is not null) return mText;
        if (mSaved < 0) return mText = "";
        Dup2(mSaved, StandardError);
        Close(mSaved);
        mSaved = -1;
        var bytes = new byte[MaxBytes];
        int used = 0, n;
        while (used < bytes.Length && (n = Read(mRead, bytes, used, bytes.Length - used)) > 0) used += n;
        Close(mRead);
        mRead = -1;
        return mText = Encoding.UTF8.GetString(bytes, 0, used);
    }

    public void Dispose() => End();

    private static unsafe int Read(int fd, byte[] buffer, int offset, int count)
    {
        fixed (byte* p = buffer) return (int)ReadNative(fd, p + offset, (nuint)count);
    }

    [DllImport("libc", EntryPoint = "dup", SetLastError = true)]
    private static extern int Dup(int fd);

    [DllImport("libc", EntryPoint = "dup2", SetLastError = true)]
    private static extern int Dup2(int fd, int target);

    [DllImport("libc", EntryPoint = "pipe", SetLastError = true)]
    private static extern int Pipe(int[] ends);

    [DllImport("libc", EntryPoint = "close", SetLastError = true)]
    private static extern int Close(int fd);

    [DllImport("libc", EntryPoint = "fcntl", SetLastError = true)]
    private static extern int Fcntl(int fd, int command, int flags);

    [DllImport("libc", EntryPoint = "read", SetLastError = true)]
    private static extern unsafe nint ReadNative(int fd, byte* buffer, nuint count);
}
