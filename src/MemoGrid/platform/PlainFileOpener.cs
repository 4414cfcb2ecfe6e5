using Microsoft.Win32.SafeHandles;

namespace MemoGrid.Platform;

/// Looks at a file by its name before opening it: a folder or a file over the limit is
/// refused, but what the name points at may change in between.
public sealed class PlainFileOpener : IFileOpener
{
    public SafeFileHandle OpenRegular(string path, int maxBytes)
    {
        if (Directory.Exists(path)) throw new IOException("it is a folder");
        var handle = File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        if (RandomAccess.GetLength(handle) > maxBytes)
        {
            handle.Dispose();
            throw LocalFile.TooLarge(maxBytes);
        }
        return handle;
    }
}
