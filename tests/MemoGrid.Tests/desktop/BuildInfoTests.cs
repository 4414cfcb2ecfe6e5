using System.Reflection;
using System.Text.RegularExpressions;
using MemoGrid.Desktop;

namespace MemoGrid.Tests.Desktop;

public sealed class BuildInfoTests
{
    [Theory]
    [InlineData("0.1.0+02a4a7b8c37af7262efaa85d02f31798f452ca84", "memogrid 0.1.0 (commit 02a4a7b8c37a)")]
    [InlineData("0.2.0-beta+abc", "memogrid 0.2.0-beta (commit abc)")]
    [InlineData("0.1.0", "memogrid 0.1.0 (commit unknown)")]
    [InlineData("0.1.0+", "memogrid 0.1.0 (commit unknown)")]
    [InlineData(null, "memogrid unknown (commit unknown)")]
    public void The_version_line_names_the_version_and_a_short_commit(string? informational, string expected) =>
        Assert.Equal(expected, BuildInfo.Describe(informational));

    /// The tests are built from the same source as the game, so their own informational version
    /// says whether the build saw a git checkout (a build from a source archive does not).
    [Fact]
    public void The_executable_carries_the_commit_it_was_built_from_or_says_it_is_unknown()
    {
        string? tests = typeof(BuildInfoTests).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        int plus = tests?.IndexOf('+') ?? -1;
        string commit = plus < 0 ? "unknown" : tests![(plus + 1)..][..12];
        Assert.Matches(new Regex(@"^memogrid \d+\.\d+\.\d+ \(commit ([0-9a-f]{12}|unknown)\)$"), BuildInfo.VersionLine);
        Assert.EndsWith($"(commit {commit})", BuildInfo.VersionLine);
    }
}
