using MemoGrid.Platform;
using Microsoft.Win32.SafeHandles;

namespace MemoGrid.Desktop.Systems;

/// Opens, then asks the open handle what it is: a pipe or a console is refused before a byte
/// is read. Opening itself never waits on Windows, not even for a pipe.
internal static class WindowsFileOpener
{
    public static SafeFileHandle OpenRegular(string path, int maxBytes)
    {
        if (Directory.Exists(path)) throw new IOException("it is a folder");
        SafeFileHandle handle;
        try { handle = File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.Read); }
        catch (DirectoryNotFoundException) { throw new FileNotFoundException("it does not exist", path); }
        catch (FileNotFoundException) { throw new FileNotFoundException("it does not exist", path); }
        try
        {
            if (Win32.GetFileType(handle) != Win32.FILE_TYPE_DISK) throw new IOException("it is not a regular file");
            if (RandomAccess.GetLength(handle) > maxBytes) throw LocalFile.TooLarge(maxBytes);
            return handle;
        }
        catch
        {
            handle.Dispose();
            throw;
        }
    }
}
