using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace MemoGrid.Desktop.Systems;

/// Opens without blocking, then looks at the file through the open descriptor, as on Linux,
/// with macOS's flags and its struct stat.
internal static partial class MacFileOpener
{
    private const int O_RDONLY = 0;
    private const int O_NONBLOCK = 0x0004;
    private const int O_CLOEXEC = 0x01000000;

    // struct stat with 64-bit inodes, the same on arm64 and x86-64 (144 bytes).
    private const int StatSize = 256;
    private const int StatModeOffset = 4;
    private const int StatSizeOffset = 96;

    public static SafeFileHandle OpenRegular(string path, int maxBytes)
    {
        int fd = Open(NativeText.Utf8Z(path), O_RDONLY | O_NONBLOCK | O_CLOEXEC);
        if (fd < 0) throw PosixFiles.OpenFailure(path);
        var handle = new SafeFileHandle(fd, ownsHandle: true);
        try
        {
            var stat = new byte[StatSize];
            int result = RuntimeInformation.ProcessArchitecture == Architecture.X64 ? Fstat64(fd, stat) : Fstat(fd, stat);
            if (result != 0) throw PosixFiles.ExamineFailure();
            PosixFiles.CheckRegular(BitConverter.ToUInt16(stat, StatModeOffset), BitConverter.ToInt64(stat, StatSizeOffset), maxBytes);
            return handle;
        }
        catch
        {
            handle.Dispose();
            throw;
        }
    }

    [LibraryImport("libc", EntryPoint = "open", SetLastError = true)]
    private static partial int Open(byte[] path, int flags);

    // On arm64 fstat has 64-bit inodes; on x86-64 that layout is fstat$INODE64.
    [LibraryImport("libc", EntryPoint = "fstat", SetLastError = true)]
    private static partial int Fstat(int fd, byte[] buffer);

    [LibraryImport("libc", EntryPoint = "fstat$INODE64", SetLastError = true)]
    private static partial int Fstat64(int fd, byte[] buffer);
}
