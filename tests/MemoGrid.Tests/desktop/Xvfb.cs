using System.Diagnostics;

namespace MemoGrid.Tests.Desktop;

/// A private X server on a display number it picks itself, stopped on dispose. Without
/// Xvfb a window test is skipped, unless MEMOGRID_REQUIRE_DISPLAY=1 turns that into a failure.
public sealed class Xvfb : IDisposable
{
    private readonly Process mProcess;

    public string Display { get; }

    private Xvfb(string server)
    {
        var psi = new ProcessStartInfo(server) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // -displayfd: the server takes a free display and writes its number once it is ready,
        // so servers started side by side never race for one number.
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

    public static Xvfb Start() => new(Require("Xvfb", "xvfb"));

    /// The full path of a program the window tests need; without it the test is skipped, or
    /// fails under MEMOGRID_REQUIRE_DISPLAY=1.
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
