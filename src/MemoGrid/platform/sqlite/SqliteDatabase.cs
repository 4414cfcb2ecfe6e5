using System.Runtime.InteropServices;
using SQLitePCL;

namespace MemoGrid.Platform.Sqlite;

/// One SQLite connection over the native library's own calls. The ADO.NET layer formats and
/// parses its options through the culture machinery, which loads the ICU library at start;
/// this one does nothing but the calls the store needs.
internal sealed partial class SqliteDatabase : IDisposable
{
    private const int SQLITE_FCNTL_HAS_MOVED = 20;

    private readonly sqlite3 mHandle;
    // Finalized at Dispose if still open: a statement left behind would keep the file open.
    private readonly List<SqliteStatement> mStatements = new();

    static SqliteDatabase() => Batteries_V2.Init();

    private SqliteDatabase(sqlite3 handle) => mHandle = handle;

    /// Opens fileName for reading and writing, creating it if missing; readOnly opens it
    /// for reading only. With uri, fileName is a file: URI and its query applies.
    public static SqliteDatabase Open(string fileName, bool readOnly = false, bool uri = false)
    {
        ArgumentNullException.ThrowIfNull(fileName);
        int flags = readOnly ? raw.SQLITE_OPEN_READONLY : raw.SQLITE_OPEN_READWRITE | raw.SQLITE_OPEN_CREATE;
        if (uri)
            flags |= raw.SQLITE_OPEN_URI;
        int rc = raw.sqlite3_open_v2(fileName, out sqlite3 handle, flags, null);
        if (rc == raw.SQLITE_OK)
            return new SqliteDatabase(handle);
        // SQLite hands out a connection even when the open fails; it holds the message.
        SqliteException error = Error(rc, handle);
        handle.Dispose();
        throw error;
    }

    public bool IsDisposed { get; private set; }

    /// Whether SQLite opened the file for reading only, as it does without a word when the file may not be written.
    public bool IsReadOnly => raw.sqlite3_db_readonly(mHandle, "main") == 1;

    /// Whether the open file has been renamed, moved or deleted since it was opened, as when
    /// another copy of the game set it aside. False where the file layer cannot tell (Windows,
    /// which does not let another program move a file SQLite holds open).
    public unsafe bool HasMoved()
    {
        ObjectDisposedException.ThrowIf(IsDisposed, this);
        int moved = 0;
        int rc;
        fixed (byte* main = "main\0"u8)
            rc = FileControl(mHandle.DangerousGetHandle(), main, SQLITE_FCNTL_HAS_MOVED, &moved);
        return rc == raw.SQLITE_OK && moved != 0;
    }

    // The library the bundle loads; its binding has no call for file controls.
    [LibraryImport("e_sqlite3", EntryPoint = "sqlite3_file_control")]
    private static unsafe partial int FileControl(IntPtr db, byte* name, int op, int* arg);

    /// How long a statement waits for another connection's lock before it fails with SQLITE_BUSY.
    public void SetBusyTimeout(TimeSpan timeout)
    {
        int ms = (int)Math.Clamp(timeout.TotalMilliseconds, 0, int.MaxValue);
        Check(raw.sqlite3_busy_timeout(mHandle, ms));
    }

    public SqliteStatement Prepare(string sql)
    {
        ObjectDisposedException.ThrowIf(IsDisposed, this);
        int rc = raw.sqlite3_prepare_v2(mHandle, sql, out sqlite3_stmt handle);
        if (rc != raw.SQLITE_OK)
        {
            handle.Dispose();
            throw Error(rc);
        }
        var statement = new SqliteStatement(this, handle);
        mStatements.Add(statement);
        return statement;
    }

    /// The row id of the last row this connection inserted into a table with row ids.
    public long LastInsertRowId => raw.sqlite3_last_insert_rowid(mHandle);

    /// Runs one statement to its end; rows it returns are passed over.
    public void Execute(string sql)
    {
        using SqliteStatement statement = Prepare(sql);
        statement.Run();
    }

    /// The first column of the first row as an integer.
    public long ReadInt64(string sql)
    {
        using SqliteStatement statement = Prepare(sql);
        if (!statement.Step())
            throw new InvalidOperationException($"'{sql}' returned no row.");
        return statement.GetInt64(0);
    }

    /// The first column of the first row when it is text; null when there is no row or it holds something else.
    public string? ReadText(string sql)
    {
        using SqliteStatement statement = Prepare(sql);
        return statement.Step() && statement.ColumnType(0) == raw.SQLITE_TEXT ? statement.GetText(0) : null;
    }

    internal void Check(int rc)
    {
        if (rc != raw.SQLITE_OK)
            throw Error(rc);
    }

    internal SqliteException Error(int rc) => Error(rc, mHandle);

    internal void Forget(SqliteStatement statement) => mStatements.Remove(statement);

    private static SqliteException Error(int rc, sqlite3? handle)
    {
        bool hasHandle = handle is { IsInvalid: false };
        string? text = (hasHandle ? raw.sqlite3_errmsg(handle) : raw.sqlite3_errstr(rc)).utf8_to_string();
        int extended = hasHandle ? raw.sqlite3_extended_errcode(handle) : rc;
        return new SqliteException($"SQLite Error {rc.ToString(Invariant.Numbers)}: '{text}'.", rc, extended);
    }

    public void Dispose()
    {
        if (IsDisposed)
            return;
        IsDisposed = true;
        for (int i = mStatements.Count - 1; i >= 0; i--)
            mStatements[i].Dispose();
        // With every statement finalized the file is closed here, not by a finalizer later.
        raw.sqlite3_close_v2(mHandle);
    }
}
