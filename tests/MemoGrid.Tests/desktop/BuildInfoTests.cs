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

    [Fact]
    public void A_build_from_this_checkout_carries_its_commit() =>
        Assert.Matches(new Regex(@"^memogrid \d+\.\d+\.\d+ \(commit [0-9a-f]{12}\)$"), BuildInfo.VersionLine);
}
