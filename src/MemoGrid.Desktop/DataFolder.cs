using MemoGrid.Desktop.Systems;

namespace MemoGrid.Desktop;

/// Where a player's records are kept.
public static class DataFolder
{
    public const string StoreFileName = "prefs.db";

    /// Why there is no folder: the variables this system's folder is found from.
    public static string NoFolderMessage => DesktopSystem.Current.NoFolderMessage;

    /// The folder given on the command line, else the system's usual one (on Linux
    /// $XDG_DATA_HOME/memogrid or ~/.local/share/memogrid); null when there is none to be had.
    public static string? Resolve(string? commandLineDir)
    {
        if (!string.IsNullOrEmpty(commandLineDir)) return Path.GetFullPath(commandLineDir);
        return DesktopSystem.Current.DataFolder();
    }

    public static string StorePath(string folder) => Path.Combine(folder, StoreFileName);
}
