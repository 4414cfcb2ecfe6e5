namespace MemoGrid.Desktop;

/// Where a player's records are kept.
public static class DataFolder
{
    public const string StoreFileName = "prefs.db";

    /// The folder given on the command line, else $XDG_DATA_HOME/memogrid, else ~/.local/share/memogrid.
    public static string Resolve(string? commandLineDir)
    {
        if (!string.IsNullOrEmpty(commandLineDir)) return Path.GetFullPath(commandLineDir);
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        // The XDG rules say a relative value is to be ignored.
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "memogrid");
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Path.Combine(home, ".local", "share", "memogrid");
    }

    public static string StorePath(string folder) => Path.Combine(folder, StoreFileName);
}
