/*
 * Covers PrefStore's key and value side: typed reads and writes, commits and retries, damaged
 * files, and several stores on one file. A write is visible to its own store at once and reaches
 * the file at Commit, Update or Dispose, so tests look at a value through the store and then, with
 * RawRows, as SQLite holds it. mTime is a fake clock: after a failed commit a test calls PastRetry
 * before it expects the next try to reach the file. Warnings gather in mWarnings, and WarningLines
 * splits them up for counting.
 */
using System.Globalization;
using MemoGrid.Platform;
using MemoGrid.Tests.Platform.Sqlite;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Time.Testing;

namespace MemoGrid.Tests.Platform;

public sealed class PrefStoreTests : IDisposable
{
    /// <summary>
    /// Fixed so that the name of a file moved aside is known beforehand: 14:05:07 gives the 140507
    /// that ends STAMP.
    /// </summary>
    private static readonly DateTime sClock = new(2024, 3, 9, 14, 5, 7);
    private const string STAMP = "20240309-140507";

    private readonly string mFolder;
    private readonly string mPath;
    private readonly StringWriter mWarnings = new();
    private readonly FakeTimeProvider mTime = new();

    public PrefStoreTests()
    {
        mFolder = Path.Combine(Path.GetTempPath(), "memogrid-prefs-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(mFolder);
        mPath = Path.Combine(mFolder, "prefs.db");
    }

    /// <summary>
    /// Runs after each test case. Stores held in using declarations are closed by then, so their
    /// last commit still finds the folder.
    /// </summary>
    public void Dispose() => Directory.Delete(mFolder, recursive: true);

    /// <summary>
    /// The two clocks do separate work: sClock supplies the stamp for files moved aside, and mTime
    /// drives the wait between commit tries.
    /// </summary>
    private PrefStore OpenStore(double closingWaitSeconds = 5) =>
        PrefStore.Open(mPath, mWarnings, TimeSpan.FromSeconds(closingWaitSeconds), () => sClock, time: mTime);

    /// Past the time any failed commit waits before it is tried again.
    private void PastRetry() => mTime.Advance(TimeSpan.FromSeconds(10));

    private string[] WarningLines() =>
        mWarnings.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);

    /// Rows as the file holds them, read past the store: "key:type:storage class:value".
    private List<string> RawRows()
    {
        using var connection = new SqliteConnection($"Data Source={mPath};Mode=ReadOnly;Pooling=False");
        connection.Open();
        using SqliteCommand command = connection.CreateCommand();
        // typeof(value) is what SQLite really stored, so a float kept as an integer or as text
        // would show even though the type column says float.
        command.CommandText = "SELECT key, type, typeof(value), value FROM prefs ORDER BY key";
        using SqliteDataReader reader = command.ExecuteReader();
        var rows = new List<string>();
        while (reader.Read())
            rows.Add(string.Create(CultureInfo.InvariantCulture,
                $"{reader.GetString(0)}:{reader.GetString(1)}:{reader.GetString(2)}:{reader.GetValue(3)}"));
        return rows;
    }

    private static void Apply(PrefStore store, string writes)
    {
        // Writes go to the same key in the order given: "int:5 float:2.5" sets an int and then
        // replaces it with a float.
        foreach (string write in writes.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            string[] part = write.Split(':');
            if (part[0] == "int")
                store.SetInt("k", int.Parse(part[1], CultureInfo.InvariantCulture));
            else
                store.SetFloat("k", float.Parse(part[1], CultureInfo.InvariantCulture));
        }
    }

    /// <summary>
    /// The defaults -7 and 1.5 differ from each value written, so a read that fell back to its
    /// default cannot pass for a stored one. After "int:5 float:2.5" the int read gives -7, the
    /// float read 2.5, and one row remains.
    /// </summary>
    [Theory]
    [InlineData("", -7, 1.5f, null)]
    [InlineData("int:5", 5, 1.5f, "k:int:integer:5")]
    [InlineData("float:2.5", -7, 2.5f, "k:float:real:2.5")]
    [InlineData("int:5 float:2.5", -7, 2.5f, "k:float:real:2.5")]
    [InlineData("float:2.5 int:5", 5, 1.5f, "k:int:integer:5")]
    [InlineData("int:5 int:-3", -3, 1.5f, "k:int:integer:-3")]
    public void KeyHasOneTypeAndOtherTypeReadsDefault(string writes, int expectInt, float expectFloat, string? expectRow)
    {
        using (PrefStore store = OpenStore())
        {
            Apply(store, writes);
            // Uncommitted, committed, and (below) reloaded from the file must all agree.
            Assert.Equal((expectInt, expectFloat), (store.GetInt("k", -7), store.GetFloat("k", 1.5f)));
            store.Commit();
            Assert.Equal((expectInt, expectFloat), (store.GetInt("k", -7), store.GetFloat("k", 1.5f)));
        }
        using (PrefStore reopened = OpenStore())
            Assert.Equal((expectInt, expectFloat), (reopened.GetInt("k", -7), reopened.GetFloat("k", 1.5f)));

        // The store is closed here, so this is the final state of the file: one row for the key,
        // or none if nothing was written.
        Assert.Equal(expectRow == null ? [] : new[] { expectRow }, RawRows());
        Assert.Empty(mWarnings.ToString());
    }

    [Fact]
    public void WritesReachTheFileOnlyAtCommitAndAllTogether()
    {
        using PrefStore store = OpenStore();
        store.SetInt("games_finished", 6);
        store.SetFloat("best_time", 41.5f);
        store.SetInt("rate_app_shown", 1);

        Assert.True(store.HasPendingWrites);
        // Pending writes live in memory, so neither a raw query nor a second store sees them
        // before the commit.
        Assert.Empty(RawRows());
        using (PrefStore other = OpenStore())
            Assert.Equal(0, other.GetInt("games_finished"));

        store.Commit();
        Assert.False(store.HasPendingWrites);
        Assert.Equal(["best_time:float:real:41.5", "games_finished:int:integer:6", "rate_app_shown:int:integer:1"], RawRows());

        // Dispose commits what is still pending.
        store.SetInt("games_finished", 7);
        // The using declaration disposes the store again at the end of the test, so a second
        // Dispose has to be harmless.
        store.Dispose();
        Assert.Contains("games_finished:int:integer:7", RawRows());
    }

    [Fact]
    public void FailedCommitWritesNothingKeepsWritesAndRetries()
    {
        using PrefStore store = OpenStore();
        // The trigger accepts a and b and refuses c, so a commit that did not roll back would
        // leave rows behind.
        using (var connection = new SqliteConnection($"Data Source={mPath};Pooling=False"))
        {
            connection.Open();
            using SqliteCommand trigger = connection.CreateCommand();
            trigger.CommandText =
                "CREATE TRIGGER poison BEFORE INSERT ON prefs WHEN NEW.key = 'c' BEGIN SELECT RAISE(ABORT, 'disk says no'); END";
            trigger.ExecuteNonQuery();
        }
        store.SetInt("a", 1);
        store.SetInt("b", 2);
        store.SetInt("c", 3);

        store.Commit();
        // The clock has not moved since the first failure, and a repeated call must not add a
        // second warning.
        store.Commit();

        Assert.Empty(RawRows());
        Assert.True(store.HasPendingWrites);
        // Reads keep returning the pending value even though the file refused it.
        Assert.Equal(3, store.GetInt("c"));
        string warning = Assert.Single(WarningLines());
        Assert.StartsWith("memogrid: warning: ", warning);
        Assert.Contains(mPath, warning);
        Assert.Contains("disk says no", warning);

        using (var connection = new SqliteConnection($"Data Source={mPath};Pooling=False"))
        {
            connection.Open();
            using SqliteCommand drop = connection.CreateCommand();
            drop.CommandText = "DROP TRIGGER poison";
            drop.ExecuteNonQuery();
        }
        PastRetry();
        store.Commit();
        Assert.False(store.HasPendingWrites);
        // The retry writes the whole batch, including a and b, which the failed try had rolled
        // back.
        Assert.Equal(["a:int:integer:1", "b:int:integer:2", "c:int:integer:3"], RawRows());
    }

    [Fact]
    public void CommitWhileAnotherWriterHoldsTheLockRetriesOnceItIsFree()
    {
        using PrefStore store = OpenStore();
        store.SetInt("a", 1);
        using (var holder = new SqliteConnection($"Data Source={mPath};Pooling=False"))
        {
            holder.Open();
            using SqliteCommand begin = holder.CreateCommand();
            // Takes the write lock at once and keeps it until the connection closes.
            begin.CommandText = "BEGIN IMMEDIATE";
            begin.ExecuteNonQuery();

            store.Commit();
            // Commit reports a busy file by keeping the write pending, not by throwing.
            Assert.True(store.HasPendingWrites);
        }
        PastRetry();
        store.Commit();
        Assert.False(store.HasPendingWrites);
        Assert.Equal(["a:int:integer:1"], RawRows());
    }

    /// <summary>
    /// MakeDamaged acts on these names, and on the start "random" and the ending "with wal" in
    /// particular. A new name without an arm of its own falls through to the table with the wrong
    /// columns.
    /// </summary>
    public static TheoryData<string> DamagedFiles() =>
        ["random", "random with wal", "truncated", "scrambled pages", "wrong shape", "key and type as primary key", "refusing trigger"];

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void DamagedFileIsMovedAsideAndStoreStartsEmpty(string damage)
    {
        // The exact bytes on disk, kept to prove that the file is moved and not altered.
        byte[] original = MakeDamaged(damage);
        string aside = $"{mPath}.damaged-{STAMP}";

        using (PrefStore store = OpenStore())
        {
            string warning = Assert.Single(WarningLines());
            Assert.StartsWith("memogrid: warning: ", warning);
            Assert.Contains(mPath, warning);
            Assert.Contains(aside, warning);
            Assert.Equal(0, store.GetInt("score"));
            // Whatever step found the damage, the old file was closed before it was moved.
            Assert.Equal(0, SqliteDatabaseTests.DescriptorsOn(aside));
            // The replacement has to be a working store; leaving the block commits this value for
            // the reopen below.
            store.SetInt("score", 12);
        }
        Assert.Equal(original, File.ReadAllBytes(aside));
        // A log belongs to its database and moves with it under the matching name. Left behind, it
        // would lie beside the new file as if it were its own.
        if (damage.EndsWith("with wal", StringComparison.Ordinal))
            Assert.Equal(new byte[1000], File.ReadAllBytes(aside + "-wal"));
        using (PrefStore reopened = OpenStore())
            Assert.Equal(12, reopened.GetInt("score"));
        // Still the first warning alone: opening the replacement finds nothing wrong.
        Assert.Single(WarningLines());

        // Damaged again within the same second: the first copy is kept, the second gets a counter.
        File.WriteAllBytes(mPath, original);
        using (OpenStore()) { }
        // The fixed clock gives both damaged files the same name, so without the counter the
        // second would replace this one.
        Assert.Equal(original, File.ReadAllBytes(aside));
        Assert.Equal(original, File.ReadAllBytes(aside + "-2"));
    }

    /// A database's first page cut short, by how many bytes are kept (the page's size less one
    /// stands for -1), and the reason the warning gives.
    [Theory]
    [InlineData(99, "no SQLite header")]
    [InlineData(100, "truncated to 100 bytes")]
    [InlineData(-1, "truncated to 4095 bytes")]
    public void AFileCutShortInItsFirstPageIsDamage(int kept, string reason)
    {
        byte[] page = OnePageDatabase();
        // The SQLite header keeps the page size at offset 16 as two bytes, high byte first: 0x10
        // and 0x00 make 4096. The 4095 in the last case depends on this.
        Assert.Equal(4096, page[16] << 8 | page[17]);
        // A negative count is taken from the end, so -1 keeps 4095 bytes. The header is 100 bytes
        // long, which is why 99 and 100 give different reasons.
        File.WriteAllBytes(mPath, page[..(kept < 0 ? page.Length + kept : kept)]);

        using (OpenStore()) { }

        Assert.Contains($"({reason})", Assert.Single(WarningLines()));
    }

    [Fact]
    public void ADatabaseOfOnePageIsWhole()
    {
        // The file is valid but has no tables, so Open must add its own and not take the bare page
        // for damage.
        File.WriteAllBytes(mPath, OnePageDatabase());

        using (PrefStore store = OpenStore()) store.SetInt("score", 3);

        Assert.Empty(mWarnings.ToString());
        Assert.Equal(["score:int:integer:3"], RawRows());
    }

    /// An empty database that has been written once: its header page alone.
    private byte[] OnePageDatabase()
    {
        using (var connection = new SqliteConnection($"Data Source={mPath};Pooling=False"))
        {
            connection.Open();
            using SqliteCommand command = connection.CreateCommand();
            // Writes the header page without creating a table; opening a connection and writing
            // nothing would leave no page in the file.
            command.CommandText = "PRAGMA application_id = 1";
            command.ExecuteNonQuery();
        }
        byte[] bytes = File.ReadAllBytes(mPath);
        // A file exactly one page long proves that nothing but the header page was written.
        Assert.Equal(bytes[16] << 8 | bytes[17], bytes.Length);
        return bytes;
    }

    /// <summary>
    /// Leaves the damaged file at mPath and returns its bytes as they are on disk, for comparison
    /// once the store has moved it.
    /// </summary>
    private byte[] MakeDamaged(string damage)
    {
        if (damage.StartsWith("random", StringComparison.Ordinal))
        {
            var bytes = new byte[4096];
            // A fixed seed, so a failure can be repeated with the same bytes.
            new Random(42).NextBytes(bytes);
            File.WriteAllBytes(mPath, bytes);
            if (damage.EndsWith("with wal", StringComparison.Ordinal))
                File.WriteAllBytes(mPath + "-wal", new byte[1000]);
        }
        else
        {
            using (var connection = new SqliteConnection($"Data Source={mPath};Pooling=False"))
            {
                connection.Open();
                using SqliteCommand create = connection.CreateCommand();
                // The last two pass the look at the columns but cannot take the store's upsert.
                create.CommandText = damage switch
                {
                    "key and type as primary key" =>
                        "CREATE TABLE prefs(key TEXT NOT NULL, type TEXT NOT NULL, value NOT NULL, PRIMARY KEY (key, type));" +
                        "INSERT INTO prefs VALUES ('sd_highscore', 'int', 5)",
                    "refusing trigger" =>
                        "CREATE TABLE prefs(key TEXT PRIMARY KEY, type TEXT NOT NULL, value NOT NULL);" +
                        "CREATE TRIGGER no BEFORE INSERT ON prefs BEGIN SELECT RAISE(ABORT, 'no'); END",
                    _ => "CREATE TABLE prefs(name TEXT, score INTEGER NOT NULL); INSERT INTO prefs VALUES ('x', 1)",
                };
                create.ExecuteNonQuery();
            }
            // The connection is closed first, so the file is complete before it is spoiled.
            byte[] bytes = File.ReadAllBytes(mPath);
            // Sixty bytes end inside the 100-byte header. Scrambling starts after that header
            // instead, so the file still presents itself as SQLite and the damage turns up later.
            if (damage == "truncated")
                bytes = bytes[..60];
            else if (damage == "scrambled pages")
                new Random(7).NextBytes(bytes.AsSpan(100));
            File.WriteAllBytes(mPath, bytes);
        }
        return File.ReadAllBytes(mPath);
    }

    [Fact]
    public void MissingFileAndFoldersAreCreatedWithoutWarning()
    {
        // Two levels of folders are missing, so creating just the last one would not do.
        string nested = Path.Combine(mFolder, "a", "b", "prefs.db");
        using (PrefStore store = PrefStore.Open(nested, mWarnings))
        {
            Assert.Equal(nested, store.Path);
            store.SetFloat("volume", 0.5f);
        }
        using (PrefStore reopened = PrefStore.Open(nested, mWarnings))
            Assert.Equal(0.5f, reopened.GetFloat("volume"));
        Assert.Empty(mWarnings.ToString());
    }

    [Fact]
    public void FolderThatCannotBeCreatedIsAnIOExceptionNamingThePath()
    {
        string blocker = Path.Combine(mFolder, "not-a-folder");
        // A plain file where a folder is needed makes the creation fail whatever rights the test
        // runs with.
        File.WriteAllText(blocker, "");
        string path = Path.Combine(blocker, "sub", "prefs.db");

        var error = Assert.ThrowsAny<IOException>(() => PrefStore.Open(path, mWarnings));
        Assert.Contains(path, error.Message);
        // The file in the way belongs to someone else and must stay untouched.
        Assert.Equal("", File.ReadAllText(blocker));
    }

    [Fact]
    public void TwoStoresOnOneFileKeepEachOthersKeys()
    {
        using (PrefStore first = OpenStore())
        using (PrefStore second = OpenStore())
        {
            // Both stores were opened on an empty file and know nothing of each other's keys, so a
            // commit has to write its own changes and not replace the whole table.
            first.SetInt("first_a", 1);
            second.SetInt("second_a", 2);
            first.Commit();
            second.Commit();
            first.SetFloat("first_b", 3.5f);
            first.Commit();
            // Left pending on purpose; closing the second store commits it.
            second.SetFloat("second_b", 4.5f);
        }
        Assert.Equal(["first_a:int:integer:1", "first_b:float:real:3.5", "second_a:int:integer:2", "second_b:float:real:4.5"],
            RawRows());
        Assert.Empty(mWarnings.ToString());
    }

    [Fact]
    public async Task TwoStoresCommittingConcurrentlyKeepEveryKey()
    {
        // The rounds make the two threads meet on the lock repeatedly instead of by luck once.
        const int ROUNDS = 40;
        // Create the file first so both threads open an existing database.
        using (OpenStore()) { }
        // Holds both threads until each has its store open, so that their commits overlap.
        using var start = new Barrier(2);
        void Run(string name)
        {
            // On the wall clock: a lock the other holds for a moment is met a moment later again.
            using PrefStore store = PrefStore.Open(mPath, mWarnings, TimeSpan.FromSeconds(5), () => sClock, time: TimeProvider.System);
            Assert.True(start.SignalAndWait(TimeSpan.FromSeconds(30)));
            for (int i = 0; i < ROUNDS; i++)
            {
                store.SetInt($"{name}_{i}", i);
                // The quarter is exact in a float, so the check at the end can compare for
                // equality.
                store.SetFloat($"{name}_f{i}", i + 0.25f);
                store.Commit();
                // A commit that met the other's lock is tried again later, as the next frames would.
                while (store.HasPendingWrites)
                {
                    // CommitDue stays false until the retry delay is over, and the thread yields
                    // meanwhile.
                    if (store.CommitDue) store.Commit();
                    else Thread.Yield();
                }
            }
        }
        Task a = Task.Run(() => Run("a"));
        Task b = Task.Run(() => Run("b"));
        // Also the limit for the loops above, which would spin without end if a write never got
        // through.
        await Task.WhenAll(a, b).WaitAsync(TimeSpan.FromSeconds(60));

        using PrefStore check = OpenStore();
        for (int i = 0; i < ROUNDS; i++)
        {
            Assert.Equal((i, i, i + 0.25f, i + 0.25f),
                (check.GetInt($"a_{i}"), check.GetInt($"b_{i}"), check.GetFloat($"a_f{i}"), check.GetFloat($"b_f{i}")));
        }
        // Two stores with two keys a round make 160 rows; fewer would mean that a commit was lost.
        Assert.Equal(4 * ROUNDS, RawRows().Count);
        // Written this way so that a failure prints the warnings themselves.
        Assert.True(mWarnings.ToString().Length == 0, mWarnings.ToString());
    }

    /// <summary>
    /// A read followed by a write: if it ran on an outdated value, the final count would come out
    /// too low.
    /// </summary>
    private static void Increment(PrefStore store) => store.SetInt("n", store.GetInt("n") + 1);

    [Fact]
    public void UpdateWorksOnWhatAnotherCopyCommittedAndKeepsOwnPendingWrites()
    {
        using PrefStore first = OpenStore();
        using PrefStore second = OpenStore();
        // The stores take turns, so each increment has to start from the number the other has just
        // saved; five rounds bring n to 10.
        for (int i = 0; i < 5; i++)
        {
            first.Update(Increment);
            second.Update(Increment);
        }
        // A write not yet committed is newer than the file: taking in the other copy's keys keeps it.
        first.SetInt("mine", 1);
        second.SetInt("mine", 2);
        second.SetFloat("theirs", 0.5f);
        second.Commit();
        // Brings n to 11 and in the same step commits the pending "mine", replacing the 2 that the
        // other store had saved.
        first.Update(Increment);

        // "theirs" was written by the other store alone, so reading it here shows that Update took
        // in the newer file.
        Assert.Equal((11, 1, 0.5f), (first.GetInt("n"), first.GetInt("mine"), first.GetFloat("theirs")));
        Assert.Equal(["mine:int:integer:1", "n:int:integer:11", "theirs:float:real:0.5"], RawRows());
        Assert.Empty(mWarnings.ToString());
    }

    [Fact]
    public async Task UpdatesFromTwoThreadsAtOnceLoseNoIncrement()
    {
        const int ROUNDS = 150;
        using (OpenStore()) { }
        using var start = new Barrier(2);
        void Run()
        {
            using PrefStore store = OpenStore();
            Assert.True(start.SignalAndWait(TimeSpan.FromSeconds(30)));
            for (int i = 0; i < ROUNDS; i++) store.Update(Increment);
        }
        await Task.WhenAll(Task.Run(Run), Task.Run(Run)).WaitAsync(TimeSpan.FromSeconds(60));

        // Two threads with 150 increments each make 300; an update that read before it held the
        // lock could lose some.
        Assert.Equal([$"n:int:integer:{2 * ROUNDS}"], RawRows());
        Assert.Empty(mWarnings.ToString());
    }

    [Fact]
    public void UpdateWithoutTheLockWorksInMemoryAndCommitsLater()
    {
        using PrefStore store = OpenStore(closingWaitSeconds: 0.2);
        // Saves n as 1 before the lock is taken, so the two updates below start from a known
        // value.
        store.Update(Increment);
        using (var holder = new SqliteConnection($"Data Source={mPath};Pooling=False"))
        {
            holder.Open();
            using SqliteCommand begin = holder.CreateCommand();
            begin.CommandText = "BEGIN IMMEDIATE";
            begin.ExecuteNonQuery();

            store.Update(Increment);
            store.Update(Increment);
            // The saved 1 plus two increments that exist in memory alone.
            Assert.Equal(3, store.GetInt("n"));
            Assert.True(store.HasPendingWrites);
        }
        PastRetry();
        store.Commit();
        // Nobody else changed the file in the meantime, so the replay gives the same 3.
        Assert.Equal(["n:int:integer:3"], RawRows());
    }

    [Fact]
    public void UpdateThatThrowsWritesNothingOfItsOwnTransaction()
    {
        using PrefStore store = OpenStore();
        // Pending from before the update, to show that a failed Update does not commit earlier
        // writes either.
        store.SetInt("before", 1);
        Assert.Throws<InvalidOperationException>(() => store.Update(s =>
        {
            s.SetInt("during", 2);
            throw new InvalidOperationException("game logic failed");
        }));
        Assert.Empty(RawRows());
        // An Update started inside another one is refused with the same exception type.
        Assert.Throws<InvalidOperationException>(() => store.Update(s => s.Update(Increment)));
    }

    /// <summary>
    /// Values that a detour through text or a rounded double could change: a fraction with no exact
    /// binary form, negative zero, the smallest and largest magnitudes and an infinity.
    /// </summary>
    [Theory]
    [InlineData(224f)]
    [InlineData(0.1f)]
    [InlineData(-20.1f)]
    [InlineData(-0f)]
    [InlineData(float.Epsilon)]
    [InlineData(float.MaxValue)]
    [InlineData(float.NegativeInfinity)]
    public void FloatSurvivesTheFileBitForBit(float value)
    {
        using (PrefStore store = OpenStore())
            store.SetFloat("f", value);
        using PrefStore reopened = OpenStore();
        // Compares bits because 0f == -0f is true and would hide a lost sign. The default of 1
        // makes a missing row fail.
        Assert.Equal(BitConverter.SingleToInt32Bits(value), BitConverter.SingleToInt32Bits(reopened.GetFloat("f", 1f)));
    }

    [Fact]
    public void NaNIsRefusedAtTheCallSoItCannotBlockLaterCommits()
    {
        using PrefStore store = OpenStore();
        // SQLite cannot store a NaN, so one accepted here would make the commit fail on every try,
        // together with the writes beside it.
        Assert.Throws<ArgumentOutOfRangeException>(() => store.SetFloat("f", float.NaN));
        store.SetInt("i", 1);
        store.Commit();
        Assert.False(store.HasPendingWrites);
        Assert.Equal(["i:int:integer:1"], RawRows());
    }

    [Fact]
    public void ReadsDoNotAllocate()
    {
        using PrefStore store = OpenStore();
        store.SetInt("committed", 3);
        store.Commit();
        // Left uncommitted so that the reads below cover both a saved and a pending value.
        store.SetFloat("pending", 2f);
        // Runs the reads once before measuring, so that first-call work is not counted; it starts
        // the sum at 3 + 2 = 5.
        int sum = store.GetInt("committed") + (int)store.GetFloat("pending");

        Allocations.AssertNone(() =>
        {
            for (int i = 0; i < 1000; i++)
                sum += store.GetInt("committed") + (int)store.GetFloat("pending") + store.GetInt("missing", 1) + store.GetInt("pending");
        });
        // A round adds 3 + 2 + 1 + 0 = 6: the missing key gives its default 1, and the float key
        // read as an int gives 0. With the starting 5 that makes 6,005.
        Assert.Equal(5 + 3 * 1000 * 6, sum);
    }

    [Fact]
    public void InMemoryStoreHasNoFileButCommitsLikeOne()
    {
        using PrefStore store = PrefStore.InMemory();
        Assert.Null(store.Path);
        store.SetInt("x", 4);
        // Replaces the int under the same key, so GetInt falls back to 0, just as it does with a
        // file.
        store.SetFloat("x", 4.5f);
        store.Commit();
        Assert.False(store.HasPendingWrites);
        Assert.Equal((0, 4.5f), (store.GetInt("x"), store.GetFloat("x")));
        // The folder is still empty, so the commit made no file there.
        Assert.Empty(Directory.GetFiles(mFolder));
    }
}
