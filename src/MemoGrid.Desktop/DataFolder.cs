using MemoGrid.Platform;

namespace MemoGrid.Desktop;

/// Where a player's records are kept.
public static class DataFolder
{
    public const string StoreFileName = "prefs.db";

    public const string NoFolderMessage =
        "no folder for the records: set HOME (or XDG_DATA_HOME) to an absolute folder, or give --data-dir DIR";

    /// The folder given on the command line, else $XDG_DATA_HOME/memogrid, else
    /// ~/.local/share/memogrid; null when there is none to be had (see <see cref="XdgFolder"/>).
    public static string? Resolve(string? commandLineDir)
    {
        if (!string.IsNullOrEmpty(commandLineDir)) return Path.GetFullPath(commandLineDir);
        return XdgFolder.DataHome() is { } data ? Path.Combine(data, "memogrid") : null;
    }

    public static string StorePath(string folder) => Path.Combine(folder, StoreFileName);
}
