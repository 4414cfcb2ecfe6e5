using System.Diagnostics;

namespace MemoGrid.Tests.Desktop;

/// A private X server on a display number it picks itself, stopped on dispose. Without
/// Xvfb the test is skipped, unless MEMOGRID_REQUIRE_DISPLAY=1 makes that a failure.
public sealed class XvfbServer : IDisposable
{
    private readonly Process mProcess;

    public string Display { get; }

    public static XvfbServer Start()
    {
        string? server = Require("Xvfb", "xvfb");
        return new XvfbServer(server);
    }

    /// The full path of a program the window tests need; skips or fails the test without it.
    public static string Require(string program, string package)
    {
        string? path = FindOnPath(program);
        if (path is not null) return path;
        if (Environment.GetEnvironmentVariable("MEMOGRID_REQUIRE_DISPLAY") == "1")
            Assert.Fail($"{program} is not installed and MEMOGRID_REQUIRE_DISPLAY=1 asks for window tests");
        Skip.If(true, $"{program} is not installed: window tests skipped (install the {package} package to run them)");
        return "";
    }

    private static string? FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries))
        {
            string path = Path.Combine(dir, name);
            if (File.Exists(path)) return path;
        }
        return null;
    }

    private XvfbServer(string server)
    {
        var psi = new ProcessStartInfo(server) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // -displayfd: the server takes a free display and writes its number once it is ready.
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", "1280x1024x24", "-nolisten", "tcp" })
            psi.ArgumentList.Add(a);
        mProcess = Process.Start(psi)!;
        mProcess.ErrorDataReceived += (_, _) => { };
        mProcess.BeginErrorReadLine();
        var line = mProcess.StandardOutput.ReadLineAsync();
        if (!line.Wait(TimeSpan.FromSeconds(20)) || !int.TryParse(line.Result, out int number))
        {
            Dispose();
            throw new InvalidOperationException("Xvfb did not report a display within 20 s");
        }
        Display = $":{number}";
    }

    public void Dispose()
    {
        try
        {
            if (!mProcess.HasExited)
            {
                mProcess.Kill();
                mProcess.WaitForExit(5000);
            }
        }
        catch (InvalidOperationException) { }
        mProcess.Dispose();
    }
}
