using MemoGrid.Desktop.Systems;

namespace MemoGrid.Tests.Desktop;

/// Where statx is missing (an old C library) files are examined through fstat instead:
/// that path read on this machine, whose statx serves the game itself.
public sealed class LinuxFileOpenerTests : IDisposable
{
    private readonly string mFile = Path.Combine(Path.GetTempPath(), "memogrid-fstat-" + Guid.NewGuid().ToString("N"));

    public void Dispose() => File.Delete(mFile);

    [SkippableTheory]
    [InlineData("file", 0x8000, 1234L)]
    [InlineData("/dev/null", 0x2000, 0L)]
    public void Fstat_reads_the_type_and_size_of_an_open_file(string which, int type, long size)
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "Linux only");
        string path = which == "file" ? mFile : which;
        if (which == "file") File.WriteAllBytes(mFile, new byte[size]);
        using var handle = File.OpenHandle(path);

        var (mode, read) = LinuxFileOpener.ExamineWithFstat((int)handle.DangerousGetHandle());

        Assert.Equal((type, size), (mode & 0xF000, read));
        Assert.NotEqual(0, mode & 0x1FF);
    }
}
