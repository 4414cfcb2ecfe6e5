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

    // struct stat differs by architecture: x86-64 has the link count before the mode, the
    // generic layout (arm64 and the newer ones) after it; the size sits at 48 in both.
    private const int StatSize = 144;
    private const int StatSizeOffset = 48;
    private const int ENOSYS = 38;

    private static readonly byte[] sEmptyPath = [0];
    // Set once statx turns out missing: a C library older than it (glibc before 2.28, an old
    // musl) or a kernel that does not know it.
    private static volatile bool sNoStatx;

    public static SafeFileHandle OpenRegular(string path, int maxBytes)
    {
        int fd = Open(NativeText.Utf8Z(path), O_RDONLY | O_NONBLOCK | O_CLOEXEC);
        if (fd < 0) throw PosixFiles.OpenFailure(path);
        var handle = new SafeFileHandle(fd, ownsHandle: true);
        try
        {
            var (mode, size) = Examine(fd);
            PosixFiles.CheckRegular(mode, size, maxBytes);
            return handle;
        }
        catch
        {
            handle.Dispose();
            throw;
        }
    }

    /// The file type and permission bits, and the size, of an open descriptor.
    private static (int Mode, long Size) Examine(int fd)
    {
        if (!sNoStatx)
        {
            try
            {
                var stat = new byte[StatxSize];
                if (Statx(fd, sEmptyPath, AT_EMPTY_PATH, STATX_TYPE | STATX_SIZE, stat) == 0)
                    return (BitConverter.ToUInt16(stat, StatxModeOffset), BitConverter.ToInt64(stat, StatxSizeOffset));
                if (Marshal.GetLastPInvokeError() != ENOSYS) throw PosixFiles.ExamineFailure();
            }
            catch (EntryPointNotFoundException) { }
            sNoStatx = true;
        }
        return ExamineWithFstat(fd);
    }

    /// The same through fstat, which every C library has; glibc before 2.33 exports it only as __fxstat.
    internal static (int Mode, long Size) ExamineWithFstat(int fd)
    {
        int modeOffset = RuntimeInformation.ProcessArchitecture switch
        {
            Architecture.X64 => 24,
            Architecture.Arm64 or Architecture.RiscV64 or Architecture.LoongArch64 => 16,
            var other => throw new IOException($"it cannot be examined: no stat layout known for {other}"),
        };
        var stat = new byte[StatSize];
        int result;
        try { result = Fstat(fd, stat); }
        catch (EntryPointNotFoundException)
        {
            // The stat version glibc expects: 1 on x86-64, 0 on the generic layout.
            result = Fxstat(RuntimeInformation.ProcessArchitecture == Architecture.X64 ? 1 : 0, fd, stat);
        }
        if (result != 0) throw PosixFiles.ExamineFailure();
        return (BitConverter.ToInt32(stat, modeOffset), BitConverter.ToInt64(stat, StatSizeOffset));
    }

    // Byte arrays rather than strings: the calls need no marshalling beyond pinning.
    [DllImport("libc", EntryPoint = "open", SetLastError = true)]
    private static extern int Open(byte[] path, int flags);

    [DllImport("libc", EntryPoint = "statx", SetLastError = true)]
    private static extern int Statx(int dirfd, byte[] path, int flags, uint mask, byte[] buffer);

    [DllImport("libc", EntryPoint = "fstat", SetLastError = true)]
    private static extern int Fstat(int fd, byte[] buffer);

    [DllImport("libc", EntryPoint = "__fxstat", SetLastError = true)]
    private static extern int Fxstat(int version, int fd, byte[] buffer);
}
