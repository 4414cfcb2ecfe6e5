/*
 * Puts named pipes, half-copied databases and files in use where PrefStore expects its own, then
 * checks what it reads or refuses and what it leaves on disk. Where a test needs a valid database
 * it first lets a writable store create and close one. Listing captures names and contents
 * together, so comparing it before and after a look reveals a changed byte as well as an added
 * file.
 */
using System.Diagnostics;
using MemoGrid.Platform;
using Microsoft.Data.Sqlite;

namespace MemoGrid.Tests.Platform;

/// Files in the store's place that are not what a store is, and looks at a store that must
/// leave its folder exactly as it was.
public sealed class PrefStoreOddFilesTests : IDisposable
{
    private static readonly TimeSpan sGenerous = TimeSpan.FromSeconds(60);
    private readonly string mFolder = Path.Combine(Path.GetTempPath(), "memogrid-odd-" + Guid.NewGuid().ToString("N"));
    private readonly string mPath;

    public PrefStoreOddFilesTests()
    {
        Directory.CreateDirectory(mFolder);
        mPath = Path.Combine(mFolder, "prefs.db");
    }

    public void Dispose() => Directory.Delete(mFolder, recursive: true);

    private static void MakeFifo(string path)
    {
        // Needs the Unix mkfifo tool on the path; the exit code check stops a case that would
        // otherwise run without its FIFO.
        using var mkfifo = Process.Start("mkfifo", [path]);
        mkfifo.WaitForExit();
        Assert.Equal(0, mkfifo.ExitCode);
    }

    private string[] Listing() => Directory.GetFiles(mFolder).Order(StringComparer.Ordinal)
        .Select(f => $"{Path.GetFileName(f)}:{Convert.ToHexString(File.ReadAllBytes(f))}").ToArray();

    [Theory]
    [InlineData("", false)]
    [InlineData("", true)]
    [InlineData("-wal", false)]
    [InlineData("-wal", true)]
    public async Task A_fifo_in_the_place_of_the_file_or_its_log_is_refused_at_once_and_left(string suffix, bool readOnly)
    {
        // For the log case a real database must exist first. Closing the store removes its own
        // -wal file and leaves that name free for the FIFO.
        if (suffix != "")
        {
            using (PrefStore store = PrefStore.Open(mPath, TextWriter.Null))
                store.SetInt("a", 1);
        }
        MakeFifo(mPath + suffix);

        // An open that blocks on the FIFO ends in a TimeoutException instead.
        var error = await Assert.ThrowsAnyAsync<IOException>(() =>
            Task.Run(() => readOnly ? PrefStore.OpenReadOnly(mPath) : PrefStore.Open(mPath, TextWriter.Null)).WaitAsync(sGenerous));
        Assert.Contains($"'{mPath + suffix}'", error.Message);
        Assert.Contains("not a regular file", error.Message);
        Assert.Equal("it is not a regular file", LocalFile.NotRegular(mPath + suffix));
        // A FIFO is not a damaged store, so it must not be moved aside like one.
        Assert.DoesNotContain(Directory.GetFiles(mFolder), f => f.Contains(".damaged-", StringComparison.Ordinal));
    }

    [Fact]
    public void A_look_at_a_copy_with_its_log_but_no_shared_memory_reads_the_log_and_creates_nothing()
    {
        using (PrefStore store = PrefStore.Open(mPath, TextWriter.Null))
            store.SetInt("sd_highscore", 100);
        string live = Path.Combine(mFolder, "live");
        Directory.CreateDirectory(live);
        File.Move(mPath, Path.Combine(live, "prefs.db"));
        using (var writer = new SqliteConnection($"Data Source={Path.Combine(live, "prefs.db")};Pooling=False"))
        {
            writer.Open();
            using var command = writer.CreateCommand();
            // With automatic checkpoints off, 4242 stays in the log while the main file still says
            // 100, so reading 4242 later proves that the log was used.
            command.CommandText = "PRAGMA wal_autocheckpoint = 0; UPDATE prefs SET value = 4242 WHERE key = 'sd_highscore'";
            command.ExecuteNonQuery();
            // Copied while the writer is open, because closing it would fold the log into the main
            // file and delete it. The -shm file is left out on purpose.
            File.Copy(Path.Combine(live, "prefs.db"), mPath);
            File.Copy(Path.Combine(live, "prefs.db-wal"), mPath + "-wal");
        }
        Directory.Delete(live, recursive: true);
        string[] before = Listing();

        using (PrefStore? look = PrefStore.OpenReadOnly(mPath))
            Assert.Equal(4242, look!.GetInt("sd_highscore"));

        Assert.Equal(before, Listing());
    }

    [Fact]
    public void A_look_while_a_copy_plays_reads_its_latest_commit_and_leaves_its_files()
    {
        using PrefStore running = PrefStore.Open(mPath, TextWriter.Null);
        running.SetInt("n", 7);
        running.Commit();
        using (var holder = new SqliteConnection($"Data Source={mPath};Pooling=False"))
        {
            holder.Open();
            using var begin = holder.CreateCommand();
            // In WAL mode a held write lock does not block readers, so the look below must succeed
            // at once.
            begin.CommandText = "BEGIN IMMEDIATE";
            begin.ExecuteNonQuery();
            using PrefStore? look = PrefStore.OpenReadOnly(mPath);
            Assert.Equal(7, look!.GetInt("n"));
        }
        // The look has closed by now, and closing it must not remove the side files that the
        // running store still uses.
        Assert.True(File.Exists(mPath + "-wal") && File.Exists(mPath + "-shm"));
    }
}
