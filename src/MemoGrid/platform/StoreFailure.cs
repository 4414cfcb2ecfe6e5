namespace MemoGrid.Platform;

/// Why the preference store's last commit failed, in terms a player can act on.
public enum StoreFailure
{
    None,
    DiskFull,
    ReadOnly,
    /// Another program holds the file's write lock past the busy timeout.
    Busy,
    Other,
}
