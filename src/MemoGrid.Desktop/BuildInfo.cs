using System.Reflection;

namespace MemoGrid.Desktop;

/// What this executable was built from. The SDK writes the repository's commit into the
/// informational version ("0.1.0+<sha>") when it builds from a git checkout.
public static class BuildInfo
{
    private const int ShortCommit = 12;

    /// "memogrid 0.1.0 (commit 0123456789ab)"; "commit unknown" for a build outside git.
    public static string VersionLine =>
        Describe(typeof(BuildInfo).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion);

    internal static string Describe(string? informationalVersion)
    {
        string text = informationalVersion ?? "";
        int plus = text.IndexOf('+');
        string version = plus < 0 ? text : text[..plus];
        string commit = plus < 0 ? "" : text[(plus + 1)..];
        if (version.Length == 0) version = "unknown";
        if (commit.Length > ShortCommit) commit = commit[..ShortCommit];
        return $"memogrid {version} (commit {(commit.Length == 0 ? "unknown" : commit)})";
    }
}
