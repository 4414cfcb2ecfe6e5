/*
 * Exercises PrefStore while SQLite's write lock is taken or a write is refused. Holder plays the
 * other program by keeping a transaction open on a connection of its own, and FileInt reads the
 * outcome past the store. Retry delays run on mTime, a fake clock, so a test releases the lock,
 * advances the clock past the delay and then calls Commit itself. Calls that must not block go
 * through Within, which limits them in real time.
 */
using MemoGrid.App;
using MemoGrid.Platform;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Time.Testing;

namespace MemoGrid.Tests.Platform;

/// Another copy or another program holding the file: nothing fails for a lock held a moment,
/// nothing waits on it in a frame, and a retried change is redone on the file's latest state.
public sealed class PrefStoreLockTests : IDisposable
{
    private static readonly DateTime sStamp = new(2024, 3, 9, 14, 5, 7);
    // Longer than any test runs: a commit that waits on the lock shows as a test that never ends.
    private static readonly TimeSpan sForever = TimeSpan.FromMinutes(10);
    /// <summary>
    /// Real time, and far below the ten minutes above: a call that waits on the lock fails here
    /// long before its own wait would end.
    /// </summary>
    private static readonly TimeSpan sGenerous = TimeSpan.FromSeconds(60);

    private readonly string mFolder = Path.Combine(Path.GetTempPath(), "memogrid-lock-" + Guid.NewGuid().ToString("N"));
    private readonly string mPath;
    private readonly StringWriter mWarnings = new();
    private readonly FakeTimeProvider mTime = new();

    public PrefStoreLockTests()
    {
        Directory.CreateDirectory(mFolder);
        mPath = Path.Combine(mFolder, "prefs.db");
    }

    public void Dispose() => Directory.Delete(mFolder, recursive: true);

    /// <summary>
    /// Passes the games schema as well, because the test of a failed close adds games next to plain
    /// keys.
    /// </summary>
    private PrefStore OpenStore(TimeSpan? busy = null, string? path = null) =>
        PrefStore.Open(path ?? mPath, mWarnings, busy ?? TimeSpan.FromSeconds(5), () => sStamp, GameHistory.Schema, mTime);

    /// <summary>
    /// Reads before it writes, so a change that is replayed on a newer value adds to it, while one
    /// that rewrites a remembered result loses the other copy's counts.
    /// </summary>
    private static void Increment(PrefStore store) => store.SetInt("n", store.GetInt("n") + 1);

    /// Another program's write lock, held until disposed.
    private sealed class Holder : IDisposable
    {
        private readonly SqliteConnection mConnection;

        public Holder(string path)
        {
            mConnection = new SqliteConnection($"Data Source={path};Pooling=False");
            mConnection.Open();
            // IMMEDIATE takes the write lock now; a plain BEGIN would take none until the first
            // write.
            Sql("BEGIN IMMEDIATE");
        }

        public void Sql(string sql)
        {
            using SqliteCommand command = mConnection.CreateCommand();
            command.CommandText = sql;
            command.ExecuteNonQuery();
        }

        /// <summary>
        /// Closing the connection rolls back a transaction that is still open, and that releases
        /// the lock.
        /// </summary>
        public void Dispose() => mConnection.Dispose();
    }

    private long FileInt(string key)
    {
        using var connection = new SqliteConnection($"Data Source={mPath};Mode=ReadOnly;Pooling=False");
        connection.Open();
        using SqliteCommand command = connection.CreateCommand();
        command.CommandText = "SELECT value FROM prefs WHERE key = $key";
        command.Parameters.AddWithValue("$key", key);
        // SQLite integers arrive as long. A missing row or another type gives -1, a value that no
        // test here writes.
        return command.ExecuteScalar() is long v ? v : -1;
    }

    private static T Within<T>(Func<T> run)
    {
        // Runs on another thread so that this one can stop waiting; a call that hangs is not
        // cancelled.
        var task = Task.Run(run);
        Assert.True(task.Wait(sGenerous), "the call waited on the lock");
        return task.Result;
    }

    [Fact]
    public async Task Two_copies_making_a_new_store_at_the_same_moment_both_open_and_count()
    {
        // The two openings collide on some rounds and not on others, so the race is run many
        // times.
        for (int i = 0; i < 40; i++)
        {
            // The folder does not exist yet, so the copies race to create it as well as the file
            // and its tables.
            string path = Path.Combine(mFolder, $"new-{i}", "prefs.db");
            using var start = new Barrier(2);
            void Run()
            {
                Assert.True(start.SignalAndWait(sGenerous));
                using PrefStore store = OpenStore(path: path);
                store.Update(Increment);
            }
            await Task.WhenAll(Task.Run(Run), Task.Run(Run)).WaitAsync(sGenerous);
            using PrefStore check = OpenStore(path: path);
            // One increment from each copy; 1 would mean that one had overwritten the other.
            Assert.Equal(2, check.GetInt("n"));
        }
        Assert.Empty(mWarnings.ToString());
    }

    [Fact]
    public void A_start_while_another_program_holds_the_lock_plays_on_and_saves_once_it_is_free()
    {
        // Leaves n at 1 in a finished file, so the start under the lock has something to read and
        // nothing to create.
        using (PrefStore first = OpenStore())
            first.Update(Increment);
        PrefStore store;
        using (new Holder(mPath))
        {
            store = Within(() => OpenStore(busy: sForever));
            Within(() =>
            {
                store.Update(Increment);
                store.Commit();
                return 0;
            });
            // The 1 read from the file plus one increment made in memory.
            Assert.Equal(2, store.GetInt("n"));
            Assert.True(store.HasPendingWrites);
        }
        using (store)
        {
            // The lock is free by now, but the retry delay has to pass before the store tries
            // again.
            mTime.Advance(TimeSpan.FromSeconds(10));
            store.Commit();
            Assert.False(store.HasPendingWrites);
        }
        Assert.Equal(2, FileInt("n"));
    }

    [Fact]
    public void A_change_retried_after_the_lock_was_held_is_redone_on_what_another_copy_saved_meanwhile()
    {
        using PrefStore mine = OpenStore();
        using PrefStore theirs = OpenStore();
        using (new Holder(mPath))
        {
            for (int i = 0; i < 3; i++) mine.Update(Increment);
            Assert.Equal(3, mine.GetInt("n"));
        }
        // The file has no n yet, since the three increments above stayed in memory; these two
        // bring it to 2.
        for (int i = 0; i < 2; i++) theirs.Update(Increment);
        Assert.Equal(2, FileInt("n"));

        mTime.Advance(TimeSpan.FromSeconds(10));
        mine.Commit();

        Assert.False(mine.HasPendingWrites);
        // Three increments replayed on the saved 2 give 5. Writing the remembered result would
        // give 3 and lose the other copy's two.
        Assert.Equal(5, FileInt("n"));
        Assert.Equal(5, mine.GetInt("n"));
    }

    [Fact]
    public void A_change_whose_commit_failed_is_redone_on_the_latest_file_when_retried()
    {
        using PrefStore mine = OpenStore();
        using PrefStore theirs = OpenStore();
        // Puts the row for n in the file, so that the later increments are updates and meet the
        // BEFORE UPDATE trigger.
        mine.Update(Increment);
        using (var poison = new Holder(mPath))
        {
            poison.Sql("CREATE TRIGGER full BEFORE UPDATE ON prefs BEGIN SELECT RAISE(ABORT, 'database or disk is full'); END");
            // Makes the trigger visible to the store and frees the lock, so the updates below fail
            // on the write itself and not on a busy file.
            poison.Sql("COMMIT");
            mine.Update(Increment);
            mine.Update(Increment);
            Assert.True(mine.HasPendingWrites);
            poison.Sql("DROP TRIGGER full");
        }
        theirs.Update(Increment);
        Assert.Equal(2, FileInt("n"));

        mTime.Advance(TimeSpan.FromSeconds(10));
        mine.Commit();

        // The file went from 1 to 2 through the other copy, and the two pending increments are
        // added to that.
        Assert.Equal(4, FileInt("n"));
    }

    [Fact]
    public void A_commit_in_a_frame_never_waits_on_the_lock_and_retries_on_a_timer()
    {
        using PrefStore store = OpenStore(busy: sForever);
        using (new Holder(mPath))
        {
            store.SetInt("a", 1);
            Within(() =>
            {
                store.Commit();
                return 0;
            });
            Assert.True(store.HasPendingWrites);
            // Until its timer is up the store asks for no frame.
            Assert.False(store.CommitDue);
            mTime.Advance(TimeSpan.FromSeconds(10));
            Assert.True(store.CommitDue);
            Within(() =>
            {
                store.Commit();
                return 0;
            });
        }
        // The second try failed too and started a new delay, so the store is not due again
        // straight away.
        Assert.False(store.CommitDue);
        mTime.Advance(TimeSpan.FromSeconds(10));
        store.Commit();
        Assert.False(store.HasPendingWrites);
        Assert.Equal(1, FileInt("a"));
    }

    [Fact]
    public void A_lock_held_past_a_moment_is_reported_once_and_a_lock_held_for_a_moment_not_at_all()
    {
        using PrefStore store = OpenStore();
        using (new Holder(mPath))
        {
            store.SetInt("a", 1);
            store.Commit();
            // A first failure to get the lock stays silent, as the next try may well succeed.
            Assert.Equal(StoreFailure.None, store.Failure);
            Assert.Empty(mWarnings.ToString());
            for (int i = 0; i < 5; i++)
            {
                mTime.Advance(TimeSpan.FromSeconds(1));
                store.Commit();
            }
            Assert.Equal(StoreFailure.Busy, store.Failure);
        }
        // Several tries failed in those five seconds, yet they share one line of warning.
        string warning = Assert.Single(mWarnings.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith($"memogrid: warning: could not save preferences to '{mPath}'", warning);
        mTime.Advance(TimeSpan.FromSeconds(10));
        store.Commit();
        // A successful save clears the reported failure.
        Assert.Equal(StoreFailure.None, store.Failure);
    }

    [Fact]
    public void The_retries_of_a_lasting_failure_stay_apart_however_long_it_lasts()
    {
        using PrefStore store = OpenStore();
        // Declared after the store and so disposed before it, which frees the lock in time for the
        // store's closing commit.
        using var holder = new Holder(mPath);
        store.SetInt("a", 1);
        int tries = 0;
        var elapsed = TimeSpan.Zero;
        var step = TimeSpan.FromMilliseconds(10);
        // An hour of frames 10 ms apart: each due retry is one try.
        while (elapsed < TimeSpan.FromHours(1))
        {
            if (store.CommitDue)
            {
                tries++;
                store.Commit();
            }
            mTime.Advance(step);
            elapsed += step;
        }
        // Not a try a frame (360,000), and never given up.
        Assert.InRange(tries, 100, 36_000);
    }

    [Fact]
    public void Games_that_cannot_be_saved_at_close_are_counted_apart_from_other_changes()
    {
        PrefStore store = OpenStore();
        using (new Holder(mPath))
        {
            // One change that carries both a plain key and a game; the loss report has to count
            // the two parts separately.
            store.Update(s =>
            {
                Increment(s);
                GameHistory.Add(s, new FinishedGame("single", new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc), 100, 1, 3, 3, 10));
            });
            GameHistory.Add(store, new FinishedGame("double", new DateTime(2026, 1, 1, 0, 1, 0, DateTimeKind.Utc), 200, 1, 3, 3, 10));
            // Closes while the lock is still held, so the last commit cannot succeed and the
            // pending changes are lost.
            store.Dispose();
        }
        // Counts the game inside the update and the one added after it, but not the increment.
        Assert.Equal(2, store.LostRowsAtClose);
        string last = mWarnings.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries)[^1];
        Assert.EndsWith("; 2 games row(s) and 1 other change(s) lost", last);
    }
}
