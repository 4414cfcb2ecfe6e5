using MemoGrid.Reliability;
using Xunit.Abstractions;

namespace MemoGrid.Tests.Desktop;

/// The built memogrid executable for one window test: a folder of the test's own (its home,
/// settings, records and screenshots), deleted on dispose, and each run logged to the test's output.
public sealed class GameProcess : IDisposable
{
    private readonly ITestOutputHelper mOutput;

    public string Folder { get; }

    public GameProcess(ITestOutputHelper output)
    {
        mOutput = output;
        Folder = Path.Combine(Path.GetTempPath(), "memogrid-window-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Folder);
    }

    /// Runs memogrid with DISPLAY set to <paramref name="display"/> (none when null); see <see cref="MemoGridProcess"/>.
    public MemoGridResult Run(string? display, params string[] args)
    {
        var result = MemoGridProcess.Run(Path.Combine(Folder, "home"), display, args);
        Assert.False(result.TimedOut, $"memogrid {string.Join(' ', args)} did not finish in {MemoGridProcess.DefaultTimeout.TotalSeconds} s");
        mOutput.WriteLine($"memogrid {string.Join(' ', args)} → exit {result.ExitCode}");
        if (result.Stderr.Length > 0) mOutput.WriteLine(result.Stderr);
        return result;
    }

    public void Dispose()
    {
        try { Directory.Delete(Folder, true); } catch (IOException) { }
    }
}
