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

    /// Whether <paramref name="path"/>, with every link and ".." in it followed, lies inside
    /// <paramref name="folder"/> (followed the same way) or below it. A path that cannot be
    /// followed (a loop of links, a part that is not there) lies nowhere.
    public static bool IsWithin(string folder, string path)
    {
        try
        {
            string inside = RealPath(folder);
            string real = RealPath(path);
            if (!inside.EndsWith(Path.DirectorySeparatorChar)) inside += Path.DirectorySeparatorChar;
            return real.StartsWith(inside, StringComparison.Ordinal);
        }
        catch (IOException) { return false; }
        catch (UnauthorizedAccessException) { return false; }
    }

    // Enough for any honest chain of links, and the end of a loop.
    private const int MaxLinks = 40;

    /// The path with every link followed part by part, as the system would: ".." after a link
    /// goes up from where the link leads, not from where it stands.
    public static string RealPath(string path)
    {
        int links = 0;
        return Follow(Path.IsPathRooted(path) ? path : Path.Combine(Environment.CurrentDirectory, path), ref links);
    }

    private static string Follow(string path, ref int links)
    {
        string current = Path.GetPathRoot(path) ?? throw new IOException($"'{path}' has no root");
        foreach (string part in path[current.Length..].Split(Path.DirectorySeparatorChar, Path.AltDirectorySeparatorChar))
        {
            if (part.Length == 0 || part == ".") continue;
            if (part == "..")
            {
                current = Path.GetDirectoryName(current) ?? current;
                continue;
            }
            string next = Path.Combine(current, part);
            var info = new FileInfo(next);
            if (info.LinkTarget is { } target)
            {
                if (++links > MaxLinks) throw new IOException("too many links");
                next = Follow(Path.IsPathRooted(target) ? target : Path.Combine(current, target), ref links);
            }
            else if (!info.Exists && !Directory.Exists(next))
            {
                throw new FileNotFoundException("it does not exist", next);
            }
            current = next;
        }
        return current;
    }

    public static IOException TooLarge(int maxBytes) => new($"it is larger than {Describe(maxBytes)}");

    private static string Describe(int bytes) => bytes % (1024 * 1024) == 0
        ? string.Create(Invariant.Numbers, $"{bytes / (1024 * 1024)} MiB")
        : string.Create(Invariant.Numbers, $"{bytes / 1024} KiB");
}
