using System.Diagnostics;
using Xunit.Abstractions;

namespace MemoGrid.Tests.Desktop;

/// The built memogrid executable, run as a player would run it, in a folder of its own that
/// is deleted on dispose: its home (whose ALSA configuration is a null device, so a run has
/// sound without a sound card), its settings and its records.
public sealed class GameProcess : IDisposable
{
    private static readonly TimeSpan sRunTimeout = TimeSpan.FromSeconds(90);

    private readonly ITestOutputHelper mOutput;

    public string Folder { get; }

    public GameProcess(ITestOutputHelper output)
    {
        mOutput = output;
        Folder = Path.Combine(Path.GetTempPath(), "memogrid-window-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Folder);
    }

    public sealed record Result(int ExitCode, string Stdout, string Stderr);

    /// Runs memogrid.dll from beside the test assembly with DISPLAY set to
    /// <paramref name="display"/> (or unset, with WAYLAND_DISPLAY, when null).
    public Result Run(string? display, params string[] args)
    {
        string dll = Path.Combine(AppContext.BaseDirectory, "memogrid.dll");
        Assert.True(File.Exists(dll), $"memogrid.dll is not beside the tests in {AppContext.BaseDirectory}");
        var psi = new ProcessStartInfo(DotnetHost()) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(dll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment.Remove("DISPLAY");
        psi.Environment.Remove("WAYLAND_DISPLAY");
        if (display is not null) psi.Environment["DISPLAY"] = display;
        // Nothing of the tester's own settings or records leaks in.
        string home = Path.Combine(Folder, "home");
        Directory.CreateDirectory(home);
        File.WriteAllText(Path.Combine(home, ".asoundrc"), "pcm.!default { type null }\n");
        psi.Environment["HOME"] = home;
        psi.Environment["XDG_CONFIG_HOME"] = Path.Combine(home, ".config");
        psi.Environment["XDG_DATA_HOME"] = Path.Combine(home, ".local", "share");

        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(sRunTimeout))
        {
            p.Kill(entireProcessTree: true);
            Assert.Fail($"memogrid {string.Join(' ', args)} did not finish in {sRunTimeout.TotalSeconds} s");
        }
        p.WaitForExit();
        var result = new Result(p.ExitCode, stdout.Result, stderr.Result);
        mOutput.WriteLine($"memogrid {string.Join(' ', args)} → exit {result.ExitCode}");
        if (result.Stderr.Length > 0) mOutput.WriteLine(result.Stderr);
        return result;
    }

    private static string DotnetHost() =>
        Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host && File.Exists(host) ? host : "dotnet";

    public void Dispose()
    {
        try { Directory.Delete(Folder, true); } catch (IOException) { }
    }
}
