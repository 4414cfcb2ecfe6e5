using Microsoft.Data.Sqlite;

namespace MemoGrid.Reliability;

/// Another program that takes a store's write lock (BEGIN IMMEDIATE) and keeps it for a while,
/// on a thread of its own, as a backup tool or a database browser might.
public sealed class LockHolder : IDisposable
{
    private readonly Thread mThread;
    private readonly ManualResetEventSlim mTaken = new();
    private readonly CancellationTokenSource mRelease = new();
    private Exception? mError;

    /// Takes the lock after <paramref name="after"/> and holds it for <paramref name="hold"/>.
    public LockHolder(string store, TimeSpan after, TimeSpan hold)
    {
        mThread = new Thread(() => Hold(store, after, hold)) { IsBackground = true };
        mThread.Start();
    }

    /// Waits until the lock is held; an error taking it is thrown here.
    public void WaitTaken()
    {
        if (!mTaken.Wait(TimeSpan.FromSeconds(30))) throw new TimeoutException("the lock was not taken within 30 s");
        if (mError is not null) throw new InvalidOperationException($"could not take the lock: {mError.Message}", mError);
    }

    private void Hold(string store, TimeSpan after, TimeSpan hold)
    {
        try
        {
            if (mRelease.Token.WaitHandle.WaitOne(after)) return;
            using var connection = new SqliteConnection(
                new SqliteConnectionStringBuilder { DataSource = store, Pooling = false, DefaultTimeout = 30 }.ConnectionString);
            connection.Open();
            using (var begin = connection.CreateCommand())
            {
                begin.CommandText = "BEGIN IMMEDIATE";
                begin.ExecuteNonQuery();
            }
            mTaken.Set();
            mRelease.Token.WaitHandle.WaitOne(hold);
            using var end = connection.CreateCommand();
            end.CommandText = "ROLLBACK";
            end.ExecuteNonQuery();
        }
        catch (Exception e) when (e is SqliteException or InvalidOperationException)
        {
            mError = e;
        }
        finally
        {
            mTaken.Set();
        }
    }

    /// Lets go at once, if still holding.
    public void Dispose()
    {
        mRelease.Cancel();
        mThread.Join();
        mRelease.Dispose();
        mTaken.Dispose();
    }
}
