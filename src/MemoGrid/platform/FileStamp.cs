namespace MemoGrid.Platform;

/// What a store file and its side files look like from outside at one moment: a look at the
/// file that saw the same stamp before and after saw it hold still.
internal readonly record struct FileStamp(bool Exists, long Length, long WrittenTicks, bool HasWal, bool HasShm)
{
    public static FileStamp Of(string fullPath)
    {
        var file = new FileInfo(fullPath);
        bool exists = file.Exists;
        return new FileStamp(exists, exists ? file.Length : 0, exists ? file.LastWriteTimeUtc.Ticks : 0,
            File.Exists(fullPath + "-wal"), File.Exists(fullPath + "-shm"));
    }
}
