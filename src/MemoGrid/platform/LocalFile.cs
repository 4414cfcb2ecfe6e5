using Microsoft.Win32.SafeHandles;

namespace MemoGrid.Platform;

/// Reads a small file named from outside the game (a settings file, a local server document)
/// without trusting what it is: only a regular file of at most a given size is read. How a
/// file is opened and looked at is the system's business: the desktop program hands its own
/// opener in before anything is read.
public static class LocalFile
{
    /// Refuses folders and large files by name; the program replaces it with its system's.
    public static IFileOpener Opener { get; set; } = new PlainFileOpener();

    /// The file's bytes. Throws FileNotFoundException when it does not exist,
    /// UnauthorizedAccessException when it may not be read, and IOException otherwise; the
    /// message says why in a clause about the file ("it is a folder") for the caller to name it.
    public static byte[] ReadAll(string path, int maxBytes)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentOutOfRangeException.ThrowIfNegative(maxBytes);
        using SafeFileHandle handle = Opener.OpenRegular(path, maxBytes);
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
    /// folder", "it is not a regular file"), found as the system's opener finds it, without blocking.
    public static string? NotRegular(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        try
        {
            Opener.OpenRegular(path, int.MaxValue).Dispose();
            return null;
        }
        catch (FileNotFoundException)
        {
            return null;
        }
        catch (UnauthorizedAccessException)
        {
            // What it is cannot be told without reading it; whoever opens it will say why not.
            return null;
        }
        catch (IOException ex)
        {
            return ex.Message;
        }
    }

    public static IOException TooLarge(int maxBytes) => new($"it is larger than {Describe(maxBytes)}");

    private static string Describe(int bytes) => bytes % (1024 * 1024) == 0
        ? string.Create(Invariant.Numbers, $"{bytes / (1024 * 1024)} MiB")
        : string.Create(Invariant.Numbers, $"{bytes / 1024} KiB");
}
