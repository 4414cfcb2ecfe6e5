using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace MemoGrid.Desktop.Systems;

/// Opens without blocking, then looks at the file through the open descriptor, so what is
/// read is exactly what was checked.
internal static class LinuxFileOpener
{
    private const int O_RDONLY = 0;
    private const int O_NONBLOCK = 0x800;
    private const int O_CLOEXEC = 0x80000;
    private const int AT_EMPTY_PATH = 0x1000;
    private const uint STATX_TYPE = 0x1;
    private const uint STATX_SIZE = 0x200;

    // struct statx has one layout on every Linux architecture.
    private const int StatxSize = 256;
    private const int StatxModeOffset = 28;
    private const int StatxSizeOffset = 40;

    private static readonly byte[] sEmptyPath = [0];

    public static SafeFileHandle OpenRegular(string path, int maxBytes)
    {
        int fd = Open(NativeText.Utf8Z(path), O_RDONLY | O_NONBLOCK | O_CLOEXEC);
        if (fd < 0) throw PosixFiles.OpenFailure(path);
        var handle = new SafeFileHandle(fd, ownsHandle: true);
        try
        {
            var stat = new byte[StatxSize];
            if (Statx(fd, sEmptyPath, AT_EMPTY_PATH, STATX_TYPE | STATX_SIZE, stat) != 0) throw PosixFiles.ExamineFailure();
            PosixFiles.CheckRegular(BitConverter.ToUInt16(stat, StatxModeOffset), BitConverter.ToInt64(stat, StatxSizeOffset), maxBytes);
            return handle;
        }
        catch
        {
            handle.Dispose();
            throw;
        }
    }

    // Byte arrays rather than strings: the calls need no marshalling beyond pinning.
    [DllImport("libc", EntryPoint = "open", SetLastError = true)]
    private static extern int Open(byte[] path, int flags);

    [DllImport("libc", EntryPoint = "statx", SetLastError = true)]
    private static extern int Statx(int dirfd, byte[] path, int flags, uint mask, byte[] buffer);
}
