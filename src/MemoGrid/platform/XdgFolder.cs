namespace MemoGrid.Platform;

/// The base folders of the XDG rules: $XDG_DATA_HOME or $XDG_CONFIG_HOME when absolute, else a
/// folder under $HOME. A relative or empty value is ignored, as the rules say, and a HOME that
/// is not an absolute, existing folder gives none: a folder relative to wherever the program
/// happened to start would lose the records on the next start from elsewhere.
public static class XdgFolder
{
    public const string DataVariable = "XDG_DATA_HOME";
    public const string ConfigVariable = "XDG_CONFIG_HOME";

    /// $XDG_DATA_HOME, else ~/.local/share; null when neither is usable.
    public static string? DataHome() => Resolve(DataVariable, Path.Combine(".local", "share"));

    /// $XDG_CONFIG_HOME, else ~/.config; null when neither is usable.
    public static string? ConfigHome() => Resolve(ConfigVariable, ".config");

    private static string? Resolve(string variable, string underHome)
    {
        string? own = Environment.GetEnvironmentVariable(variable);
        if (IsAbsolute(own)) return own;
        string? home = Environment.GetEnvironmentVariable("HOME");
        if (!IsAbsolute(home) || !Directory.Exists(home)) return null;
        return Path.Combine(home, underHome);
    }

    private static bool IsAbsolute(string? path) => !string.IsNullOrEmpty(path) && Path.IsPathFullyQualified(path);
}
