/*
 * Makes files of several kinds and checks that LocalFile.ReadAll returns the bytes of a regular
 * file within the limit and throws for the others, without blocking. Make creates each kind inside
 * a folder that belongs to the one test instance and is deleted with it.
 */
using System.Diagnostics;
using MemoGrid.Platform;

namespace MemoGrid.Tests.Platform;

public sealed class LocalFileTests : IDisposable
{
    /// <summary>
    /// The refusal text in the rows says 1 KiB, so it must change along with this number.
    /// </summary>
    private const int Limit = 1024;
    private readonly string mFolder = Path.Combine(Path.GetTempPath(), "memogrid-local-" + Guid.NewGuid().ToString("N"));

    public LocalFileTests() => Directory.CreateDirectory(mFolder);

    public void Dispose() => Directory.Delete(mFolder, recursive: true);

    /// Makes the kind of file named; returns its path.
    private string Make(string kind)
    {
        string path = Path.Combine(mFolder, kind.Replace(' ', '-'));
        switch (kind)
        {
            case "empty": File.WriteAllBytes(path, []); break;
            case "at the limit": File.WriteAllBytes(path, new byte[Limit]); break;
            case "over the limit": File.WriteAllBytes(path, new byte[Limit + 1]); break;
            case "folder": Directory.CreateDirectory(path); break;
            // Runs the mkfifo program and waits for it, so the pipe exists before it is read or
            // linked to.
            case "fifo": Process.Start("mkfifo", [path])!.WaitForExit(); break;
            // This path is outside mFolder, so Dispose does not touch it.
            case "device": return "/dev/zero";
            case "missing": break;
            case "link to fifo":
                // The inner call makes the pipe under its own name, "fifo", beside the link
                // "link-to-fifo".
                File.CreateSymbolicLink(path, Make("fifo"));
                break;
        }
        return path;
    }

    [Theory]
    [InlineData("empty", 0, null)]
    [InlineData("at the limit", Limit, null)]
    [InlineData("over the limit", -1, "is larger than 1 KiB")]
    [InlineData("folder", -1, "is a folder")]
    [InlineData("fifo", -1, "is not a regular file")]
    [InlineData("link to fifo", -1, "is not a regular file")]
    [InlineData("device", -1, "is not a regular file")]
    public async Task Only_a_regular_file_within_the_limit_is_read_and_nothing_blocks(string kind, int length, string? refusal)
    {
        string path = Make(kind);

        // A blocked open would hang the test thread for good: read on another and give up after
        // a while (a safeguard: an open that does not block returns at once).
        var read = Task.Run(() => LocalFile.ReadAll(path, Limit));
        var first = await Task.WhenAny(read, Task.Delay(TimeSpan.FromSeconds(10)));
        Assert.True(first == read, $"reading the {kind} blocked");

        if (refusal is null)
        {
            Assert.Equal(length, (await read).Length);
        }
        else
        {
            // For a refused kind the length in the row, -1, is not looked at; only the type and
            // exact text of the error count.
            var error = await Assert.ThrowsAsync<IOException>(() => read);
            Assert.Equal("it " + refusal, error.Message);
        }
    }

    [Fact]
    public void A_missing_file_is_FileNotFound()
    {
        Assert.Throws<FileNotFoundException>(() => LocalFile.ReadAll(Make("missing"), Limit));
        // Here a regular file stands where a folder is needed, which must also count as not found.
        Assert.Throws<FileNotFoundException>(() => LocalFile.ReadAll(Path.Combine(Make("empty"), "below"), Limit));
    }
}
