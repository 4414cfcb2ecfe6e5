using MemoGrid.Reliability;

namespace MemoGrid.Tests.Desktop;

/// A private X server for a window test. Without Xvfb the test is skipped, unless
/// MEMOGRID_REQUIRE_DISPLAY=1 turns that into a failure.
public static class Xvfb
{
    public static XServer Start()
    {
        bool required = Environment.GetEnvironmentVariable("MEMOGRID_REQUIRE_DISPLAY") == "1";
        string? server = XServer.Find();
        if (server is null)
        {
            if (required) Assert.Fail("Xvfb is not installed and MEMOGRID_REQUIRE_DISPLAY=1 asks for window tests");
            Skip.If(true, "Xvfb is not installed: window tests skipped (install the xvfb package to run them)");
        }
        return XServer.Start(server!);
    }
}
