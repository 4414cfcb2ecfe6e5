using Microsoft.Win32.SafeHandles;

namespace MemoGrid.Platform;

/// Opens a file named from outside the game for reading, refusing at once whatever is not a
/// regular file of at most a given size: a FIFO, a device or a folder must never block a read.
public interface IFileOpener
{
    /// Throws FileNotFoundException when it does not exist, UnauthorizedAccessException when
    /// it may not be read, and IOException otherwise, with a clause about the file ("it is a
    /// folder") as the message.
    SafeFileHandle OpenRegular(string path, int maxBytes);
}
