using System.Runtime.InteropServices;
using MemoGrid.Platform;

namespace MemoGrid.Desktop.Systems;

/// What Linux and macOS share in opening a file named from outside: the answers to a failed
/// open and the look at what was opened.
internal static class PosixFiles
{
    private const int S_IFMT = 0xF000;
    private const int S_IFREG = 0x8000;
    private const int S_IFDIR = 0x4000;
    private const int ENOENT = 2;
    private const int EACCES = 13;
    private const int ENOTDIR = 20;

    /// The exception for an open that just failed, from its errno.
    public static Exception OpenFailure(string path)
    {
        int errno = Marshal.GetLastPInvokeError();
        string why = Marshal.GetPInvokeErrorMessage(errno);
        return errno switch
        {
            ENOENT or ENOTDIR => new FileNotFoundException("it does not exist", path),
            EACCES => new UnauthorizedAccessException($"it may not be read: {why}"),
            _ => new IOException($"it cannot be opened: {why}"),
        };
    }

    public static IOException ExamineFailure() =>
        new($"it cannot be examined: {Marshal.GetPInvokeErrorMessage(Marshal.GetLastPInvokeError())}");

    /// Throws unless the mode is a regular file's and the size within the limit.
    public static void CheckRegular(int mode, long size, int maxBytes)
    {
        int type = mode & S_IFMT;
        if (type != S_IFREG) throw new IOException(type == S_IFDIR ? "it is a folder" : "it is not a regular file");
        if (size > maxBytes) throw LocalFile.TooLarge(maxBytes);
    }
}
