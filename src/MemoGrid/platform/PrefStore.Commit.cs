using MemoGrid.Platform.Sqlite;

namespace MemoGrid.Platform;

// Transactions: the frame's commit, the read-modify-write of Update, the kept changes run
// again on a retry, and what a failure tells.
public sealed partial class PrefStore
{
    /// Writes every pending write in one transaction, without waiting for a lock another
    /// program holds. On failure the writes stay pending and are tried again once the retry
    /// time has come (see <see cref="CommitDue"/>); it never throws.
    public void Commit()
    {
        if (!mDisposed && CommitDue)
            Transact(null, TimeSpan.Zero, closing: false);
    }

    /// A read-modify-write of the records. Under the file's write lock, the keys are first
    /// brought up to what other copies have committed; then <paramref name="change"/> reads and
    /// writes through this store, and its writes commit at once with every other pending write.
    /// When the lock cannot be had at once (another program holds it, the file cannot be written)
    /// the change runs on the values in memory, so its caller sees its outcome, and is kept: each
    /// later try runs it again on the file's state of that moment. A change must therefore be
    /// a function of what it reads from the store and of values fixed when it was made.
    public void Update(Action<PrefStore> change)
    {
        ObjectDisposedException.ThrowIf(mDisposed, this);
        ArgumentNullException.ThrowIfNull(change);
        if (mInUpdate)
            throw new InvalidOperationException("PrefStore.Update cannot be nested.");
        if (!mRetry.Due)
        {
            // A failure waits for its retry time: the change joins the queue without a try, so
            // a long failure costs nothing per change.
            RunChange(change);
            mChanges.Add(change);
            return;
        }
        Transact(change, TimeSpan.Zero, closing: false);
    }

    /// <paramref name="shrunk"/>: the log was just cut after a full disk, and this is the try again;
    /// <paramref name="setAside"/>: a damaged file was just set aside, and this is the try on the new one.
    private void Transact(Action<PrefStore>? change, TimeSpan wait, bool closing, bool shrunk = false, bool setAside = false)
    {
        FollowIfMoved();
        bool began = false;
        try
        {
            // IMMEDIATE takes the write lock up front, so nothing fails half-way through for
            // want of it; the frame does not wait for it.
            mConnection.SetBusyTimeout(wait);
            mConnection.Execute("BEGIN IMMEDIATE");
            began = true;
            mConnection.SetBusyTimeout(sReadWait);
            Refresh();
        }
        catch (Exception ex) when (ex is SqliteException or InvalidOperationException)
        {
            if (began)
                RollBack();
            mConnection.SetBusyTimeout(sReadWait);
            // Without the lock the change works on what this copy last saw, and waits its turn.
            if (change != null)
            {
                RunChange(change);
                mChanges.Add(change);
            }
            if (!setAside && ex is SqliteException damage && IsDamage(damage) && SetAside(damage.Message))
                Transact(null, wait, closing, shrunk, setAside: true);
            else
                ReportFailure(ex, closing);
            return;
        }

        // Every change not yet saved runs again on what the file holds now.
        if (mChanges.Count > 0)
            ReplayChanges();
        if (change != null)
        {
            try
            {
                RunChange(change);
            }
            catch
            {
                // The change itself failed: nothing of this transaction is written, and the
                // writes of the changes before it stay pending.
                RollBack();
                throw;
            }
            mChanges.Add(change);
        }

        try
        {
            WritePending();
            mConnection.Execute("COMMIT");
            mPending.Clear();
            mChanges.Clear();
            mChangeKeys.Clear();
            ClearPendingRows();
            mRetry.Succeeded();
            Failure = StoreFailure.None;
        }
        catch (Exception ex) when (ex is SqliteException or InvalidOperationException)
        {
            RollBack();
            // The kept changes, this one among them, run again on the try after the cut.
            if (ex is SqliteException { PrimaryCode: SQLITE_FULL } && !shrunk && ShrinkLog())
                Transact(null, wait, closing, shrunk: true, setAside);
            // A page the open did not check refused the commit: the records go to a new file.
            else if (!setAside && ex is SqliteException damage && IsDamage(damage) && SetAside(damage.Message))
                Transact(null, wait, closing, shrunk, setAside: true);
            else
                ReportFailure(ex, closing);
        }
    }

    /// The write-ahead log grows to a thousand pages before it is merged back, and on a small
    /// disk that growth alone fills it: once full, no commit could ever merge it again. Merging
    /// it now and cutting it to nothing frees its space for the next try.
    /// Whether the log was merged and cut; the first column of the answer is 1 when another
    /// connection kept it from finishing.
    private bool ShrinkLog()
    {
        try
        {
            return mConnection.ReadInt64("PRAGMA wal_checkpoint(TRUNCATE)") == 0;
        }
        catch (SqliteException)
        {
            // The disk refuses even that: the next try will tell.
            return false;
        }
    }

    private void RunChange(Action<PrefStore> change)
    {
        mInUpdate = true;
        try
        {
            change(this);
        }
        finally
        {
            mInUpdate = false;
        }
    }

    /// Under the lock: the keys and rows of the kept changes are dropped, the file's keys taken
    /// in, and each change run again in its order. A change that now throws is dropped with a
    /// warning rather than block every later commit.
    private void ReplayChanges()
    {
        foreach (string key in mChangeKeys)
        {
            if (mPending.Contains(key))
                continue;
            mInts.Remove(key);
            mFloats.Remove(key);
        }
        mChangeKeys.Clear();
        ForgetChangeRows();
        Load();
        for (int i = 0; i < mChanges.Count; i++)
        {
            try
            {
                RunChange(mChanges[i]);
            }
            catch (Exception ex) when (ex is not OutOfMemoryException)
            {
                mWarnings.WriteLine($"memogrid: warning: dropped a change to the preferences that failed when tried again ({ex.Message})");
                mChanges.RemoveAt(i--);
            }
        }
    }

    /// Takes in what other connections committed since the last look. A key with a pending
    /// write keeps this copy's value: that write is newer than anything in the file.
    private void Refresh()
    {
        long version = ReadDataVersion();
        if (version == mDataVersion)
            return;
        RemoveUnpending(mInts);
        RemoveUnpending(mFloats);
        Load();
        mDataVersion = version;
        // Another copy may have added rows too.
        RowsVersion++;
    }

    private long ReadDataVersion() => mConnection.ReadInt64("PRAGMA data_version");

    private void WritePending()
    {
        foreach (string key in mPending)
            Upsert(key);
        foreach (string key in mChangeKeys)
        {
            if (!mPending.Contains(key))
                Upsert(key);
        }
        InsertPendingRows();
    }

    private void Upsert(string key)
    {
        if (mUpsert == null)
            PrepareUpsert();
        SqliteStatement upsert = mUpsert!;
        upsert.Bind(mKeyParam, key);
        if (mInts.TryGetValue(key, out int i))
        {
            upsert.Bind(mTypeParam, TYPE_INT);
            upsert.Bind(mValueParam, (long)i);
        }
        else
        {
            upsert.Bind(mTypeParam, TYPE_FLOAT);
            upsert.Bind(mValueParam, (double)mFloats[key]);
        }
        upsert.Run();
    }

    private void ReportFailure(Exception ex, bool closing)
    {
        string file = Path ?? ":memory:";
        StoreFailure failure = Classify(ex);
        if (closing)
        {
            LostRowsAtClose = PendingRowCount;
            LostAtClose = UnsavedCount;
            string rows = DescribeUnsavedRows();
            mWarnings.WriteLine(
                $"memogrid: warning: could not save preferences to '{file}' ({ex.Message}); " +
                (rows.Length > 0 ? $"{rows} and {LostAtClose - LostRowsAtClose} other change(s)" : $"{LostAtClose} change(s)") + " lost");
            return;
        }
        // Another copy holds the lock for a moment as it commits: that is no failure to show
        // unless it lasts.
        if (!mRetry.Failed(failure == StoreFailure.Busy))
            return;
        if (Failure == StoreFailure.None)
            mWarnings.WriteLine($"memogrid: warning: could not save preferences to '{file}' ({ex.Message}); will retry");
        // A lasting failure is reported once; the notice in the window shows it meanwhile.
        Failure = failure;
    }

    private static StoreFailure Classify(Exception ex) => ex is SqliteException sql
        ? sql.PrimaryCode switch
        {
            SQLITE_FULL => StoreFailure.DiskFull,
            SQLITE_READONLY => StoreFailure.ReadOnly,
            SQLITE_BUSY or SQLITE_LOCKED => StoreFailure.Busy,
            _ => StoreFailure.Other,
        }
        : StoreFailure.Other;

    private void RollBack() => RollBack(mConnection);

    private static void RollBack(SqliteDatabase connection)
    {
        try
        {
            connection.Execute("ROLLBACK");
        }
        catch (SqliteException)
        {
            // SQLite may already have rolled back on its own; either way nothing was written.
        }
    }
}
