using System.Globalization;
using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace MemoGrid.Platform;

/// Reads a small file named from outside the game (a settings file, a local server document)
/// without trusting what it is: only a regular file of at most a given size is read. A FIFO,
/// a device or a folder is refused at once and never blocks; a file over the limit is refused
/// before its contents are read.
public static class LocalFile
{
    private const int O_RDONLY = 0;
    private const int O_NONBLOCK = 0x800;
    private const int O_CLOEXEC = 0x80000;
    private const int AT_EMPTY_PATH = 0x1000;
    private const int AT_FDCWD = -100;
    private const uint STATX_TYPE = 0x1;
    private const uint STATX_SIZE = 0x200;
    private const int S_IFMT = 0xF000;
    private const int S_IFREG = 0x8000;
    private const int S_IFDIR = 0x4000;
    private const int ENOENT = 2;
    private const int EACCES = 13;
    private const int ENOTDIR = 20;

    // struct statx has one layout on every Linux architecture.
    private const int StatxSize = 256;
    private const int StatxModeOffset = 28;
    private const int StatxSizeOffset = 40;

    private static readonly byte[] sEmptyPath = [0];

    /// The file's bytes. Throws FileNotFoundException when it does not exist,
    /// UnauthorizedAccessException when it may not be read, and IOException otherwise; the
    /// message says why in a clause about the file ("it is a folder") for the caller to name it.
    public static byte[] ReadAll(string path, int maxBytes)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentOutOfRangeException.ThrowIfNegative(maxBytes);
        using SafeFileHandle handle = OperatingSystem.IsLinux() ? OpenChecked(path, maxBytes) : OpenPlain(path, maxBytes);
        using var stream = new FileStream(handle, FileAccess.Read, bufferSize: 0);
        // The size may have changed since it was looked at: the limit holds while reading too.
        var buffer = new byte[Math.Min(maxBytes + 1L, 64 * 1024)];
        using var into = new MemoryStream();
        int n;
        while ((n = stream.Read(buffer, 0, buffer.Length)) > 0)
        {
            if (into.Length + n > maxBytes) throw TooLarge(maxBytes);
            into.Write(buffer, 0, n);
        }
        return into.ToArray();
    }

    /// Null when path is a regular file or nothing at all; otherwise why it is not one ("it is a
    /// folder", "it is not a regular file"). Looked at without opening it, which would block on a FIFO.
    public static string? NotRegular(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (!OperatingSystem.IsLinux())
            return Directory.Exists(path) ? "it is a folder" : null;
        var stat = new byte[StatxSize];
        if (Statx(AT_FDCWD, CString(path), 0, STATX_TYPE, stat) != 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            return errno is ENOENT or ENOTDIR ? null : $"it cannot be examined: {Marshal.GetPInvokeErrorMessage(errno)}";
        }
        return WhyNotRegular(BitConverter.ToUInt16(stat, StatxModeOffset) & S_IFMT);
    }

    private static string? WhyNotRegular(int type) => type switch
    {
        S_IFREG => null,
        S_IFDIR => "it is a folder",
        _ => "it is not a regular file",
    };

    /// Opened without blocking, then looked at through the open descriptor, so what is read is
    /// exactly what was checked.
    private static SafeFileHandle OpenChecked(string path, int maxBytes)
    {
        int fd = Open(CString(path), O_RDONLY | O_NONBLOCK | O_CLOEXEC);
        if (fd < 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            string why = Marshal.GetPInvokeErrorMessage(errno);
            throw errno switch
            {
                ENOENT or ENOTDIR => new FileNotFoundException("it does not exist", path),
                EACCES => new UnauthorizedAccessException($"it may not be read: {why}"),
                _ => new IOException($"it cannot be opened: {why}"),
            };
        }
        var handle = new SafeFileHandle(fd, ownsHandle: true);
        try
        {
            var stat = new byte[StatxSize];
            if (Statx(fd, sEmptyPath, AT_EMPTY_PATH, STATX_TYPE | STATX_SIZE, stat) != 0)
                throw new IOException($"it cannot be examined: {Marshal.GetPInvokeErrorMessage(Marshal.GetLastPInvokeError())}");
            if (WhyNotRegular(BitConverter.ToUInt16(stat, StatxModeOffset) & S_IFMT) is { } why)
                throw new IOException(why);
            if (BitConverter.ToInt64(stat, StatxSizeOffset) > maxBytes) throw TooLarge(maxBytes);
            return handle;
        }
        catch
        {
            handle.Dispose();
            throw;
        }
    }

    private static SafeFileHandle OpenPlain(string path, int maxBytes)
    {
        if (Directory.Exists(path)) throw new IOException("it is a folder");
        var handle = File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        if (RandomAccess.GetLength(handle) > maxBytes)
        {
            handle.Dispose();
            throw TooLarge(maxBytes);
        }
        return handle;
    }

    private static IOException TooLarge(int maxBytes) => new($"it is larger than {Describe(maxBytes)}");

    private static string Describe(int bytes) => bytes % (1024 * 1024) == 0
        ? string.Create(Invariant.Numbers, $"{bytes / (1024 * 1024)} MiB")
        : string.Create(Invariant.Numbers, $"{bytes / 1024} KiB");

    private static byte[] CString(string text)
    {
        var bytes = new byte[System.Text.Encoding.UTF8.GetByteCount(text) + 1];
        System.Text.Encoding.UTF8.GetBytes(text, bytes);
        return bytes;
    }

    // Byte arrays rather than strings: the calls need no marshalling beyond pinning.
    [DllImport("libc", EntryPoint = "open", SetLastError = true)]
    private static extern int Open(byte[] path, int flags);

    [DllImport("libc", EntryPoint = "statx", SetLastError = true)]
    private static extern int Statx(int dirfd, byte[] path, int flags, uint mask, byte[] buffer);
}
