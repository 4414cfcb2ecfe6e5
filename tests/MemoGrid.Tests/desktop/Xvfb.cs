using MemoGrid.Reliability;

namespace MemoGrid.Tests.Desktop;

/// A private X server for a window test. Without Xvfb the test is skipped, unless
/// MEMOGRID_REQUIRE_DISPLAY=1 turns that into a failure.
public static class Xvfb
{
    public static XServer Start() => XServer.Start(Require("Xvfb", "xvfb"));

    /// One whose screen holds a window of <paramref name="width"/> × <paramref name="height"/>.
    public static XServer Start(int width, int height) =>
        XServer.Start(Require("Xvfb", "xvfb"), "-screen", "0", $"{Math.Max(width, 1280)}x{Math.Max(height, 1024)}x24");

    /// The full path of a program the window tests need; without it the test is skipped, or
    /// fails under MEMOGRID_REQUIRE_DISPLAY=1.
    public static string Require(string program, string package)
    {
        string? path = XServer.FindProgram(program);
        if (path is not null) return path;
        if (Environment.GetEnvironmentVariable("MEMOGRID_REQUIRE_DISPLAY") == "1")
            Assert.Fail($"{program} is not installed and MEMOGRID_REQUIRE_DISPLAY=1 asks for window tests");
        Skip.If(true, $"{program} is not installed: window tests skipped (install the {package} package to run them)");
        return "";
    }
}
