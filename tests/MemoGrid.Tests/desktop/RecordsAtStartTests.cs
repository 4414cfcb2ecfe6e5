using MemoGrid.Reliability;

namespace MemoGrid.Tests.Desktop;

/// Where the records are kept and whether they can be written, as the program sees it at start.
[System.Runtime.Versioning.SupportedOSPlatform("linux")]
public sealed class RecordsAtStartTests : IDisposable
{
    private const UnixFileMode ReadOnly = UnixFileMode.UserRead | UnixFileMode.GroupRead | UnixFileMode.OtherRead;
    private const UnixFileMode ReadOnlyFolder = ReadOnly | UnixFileMode.UserExecute | UnixFileMode.GroupExecute | UnixFileMode.OtherExecute;

    private readonly string mFolder = Path.Combine(Path.GetTempPath(), "memogrid-start-" + Guid.NewGuid().ToString("N"));
    private readonly string mData;

    public RecordsAtStartTests()
    {
        mData = Path.Combine(mFolder, "data");
        Directory.CreateDirectory(mData);
        File.SetUnixFileMode(mFolder, MemoGridProcess.Anyone);
        File.SetUnixFileMode(mData, MemoGridProcess.Anyone);
    }

    public void Dispose()
    {
        try
        {
            File.SetUnixFileMode(mData, MemoGridProcess.Anyone);
            Directory.Delete(mFolder, true);
        }
        catch (IOException) { }
    }

    private MemoGridResult Play(int games, bool unprivileged = true) =>
        MemoGridProcess.Run(Path.Combine(mFolder, "home"), null,
            ["--headless", "--no-ads", "--data-dir", mData, "--start", "single", "--demo", "perfect", "--games", games.ToString(), "--seed", "1"],
            unprivileged: unprivileged);

    [Theory]
    [InlineData("file")]
    [InlineData("folder")]
    public void Records_that_cannot_be_written_stop_the_start_with_one_line(string readOnly)
    {
        Assert.Equal(0, Play(1).ExitCode);
        string db = Path.Combine(mData, "prefs.db");
        byte[] before = File.ReadAllBytes(db);
        if (readOnly == "file") File.SetUnixFileMode(db, ReadOnly);
        else File.SetUnixFileMode(mData, ReadOnlyFolder);

        var run = Play(1);

        Assert.Equal(1, run.ExitCode);
        string line = run.Stderr.Trim();
        Assert.StartsWith($"memogrid: cannot open the records in '{mData}': ", line);
        Assert.DoesNotContain('\n', line);
        Assert.Equal(before, File.ReadAllBytes(db));
    }
}
