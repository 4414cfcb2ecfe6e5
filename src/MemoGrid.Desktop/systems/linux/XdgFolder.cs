namespace MemoGrid.Desktop.Systems;

/// The base folders of the XDG rules: $XDG_DATA_HOME or $XDG_CONFIG_HOME when absolute, else a
/// folder under $HOME. A relative or empty value is ignored, as the rules say, and a HOME that
/// is not an absolute, existing folder gives none: a folder relative to wherever the program
/// happened to start would lose the records on the next start from elsewhere.
internal static class XdgFolder
{
    public const string DataVariable = "XDG_DATA_HOME";
    public const string ConfigVariable = "XDG_CONFIG_HOME";

    /// $XDG_DATA_HOME, else ~/.local/share; null when neither is usable.
    public static string? DataHome(Func<string, string?> env) => Resolve(env, DataVariable, Path.Combine(".local", "share"));

    /// $XDG_CONFIG_HOME, else ~/.config; null when neither is usable.
    public static string? ConfigHome(Func<string, string?> env) => Resolve(env, ConfigVariable, ".config");

    private static string? Resolve(Func<string, string?> env, string variable, string underHome)
    {
        string? own = env(variable);
        if (IsAbsolute(own)) return own;
        string? home = env("HOME");
        if (!IsAbsolute(home) || !Directory.Exists(home)) return null;
        return Path.Combine(home, underHome);
    }

    private static bool IsAbsolute(string? path) => !string.IsNullOrEmpty(path) && Path.IsPathFullyQualified(path);
}
