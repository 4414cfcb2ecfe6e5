using SQLitePCL;

namespace MemoGrid.Platform.Sqlite;

/// A prepared statement of a <see cref="SqliteDatabase"/>. Values are always bound, never
/// written into the text. Parameter and column indexes are SQLite's: parameters from 1, columns from 0.
internal sealed class SqliteStatement : IDisposable
{
    private readonly SqliteDatabase mDatabase;
    private readonly sqlite3_stmt mHandle;
    private bool mDisposed;

    internal SqliteStatement(SqliteDatabase database, sqlite3_stmt handle)
    {
        mDatabase = database;
        mHandle = handle;
    }

    /// The index of a named parameter ("$key"); a name the statement lacks is a programming error.
    public int Parameter(string name)
    {
        int index = raw.sqlite3_bind_parameter_index(mHandle, name);
        return index > 0 ? index : throw new ArgumentException($"The statement has no parameter '{name}'.", nameof(name));
    }

    public void Bind(int index, long value) => mDatabase.Check(raw.sqlite3_bind_int64(mHandle, index, value));

    public void Bind(int index, double value) => mDatabase.Check(raw.sqlite3_bind_double(mHandle, index, value));

    public void BindNull(int index) => mDatabase.Check(raw.sqlite3_bind_null(mHandle, index));

    public void Bind(int index, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        mDatabase.Check(raw.sqlite3_bind_text(mHandle, index, value));
    }

    /// Moves to the next row: true when there is one, false at the end.
    public bool Step()
    {
        ObjectDisposedException.ThrowIf(mDisposed, this);
        int rc = raw.sqlite3_step(mHandle);
        if (rc == raw.SQLITE_ROW)
            return true;
        if (rc == raw.SQLITE_DONE)
            return false;
        throw mDatabase.Error(rc);
    }

    /// Runs the statement to its end and makes it ready to be bound and run again, also when it fails.
    public void Run()
    {
        try
        {
            while (Step())
            {
            }
        }
        finally
        {
            // Reset repeats a failed step's code; the step has already reported it.
            raw.sqlite3_reset(mHandle);
        }
    }

    /// Makes the statement ready to run again after a Step that was not run to the end.
    public void Reset() => raw.sqlite3_reset(mHandle);

    /// SQLITE_INTEGER, SQLITE_FLOAT, SQLITE_TEXT, SQLITE_BLOB or SQLITE_NULL for the current row.
    public int ColumnType(int column) => raw.sqlite3_column_type(mHandle, column);

    public bool IsNull(int column) => ColumnType(column) == raw.SQLITE_NULL;

    public long GetInt64(int column) => raw.sqlite3_column_int64(mHandle, column);

    public double GetDouble(int column) => raw.sqlite3_column_double(mHandle, column);

    /// The column's bytes in SQLite's own conversion (UTF-8 for text), valid until the next step:
    /// nothing is allocated, so a long walk over rows makes no garbage.
    public ReadOnlySpan<byte> GetBytes(int column) => raw.sqlite3_column_blob(mHandle, column);

    /// The column as text, in SQLite's own conversion; a NULL is an error, as callers test for it first.
    public string GetText(int column) =>
        raw.sqlite3_column_text(mHandle, column).utf8_to_string()
        ?? throw new InvalidOperationException($"Column {column.ToString(Invariant.Numbers)} is NULL.");

    public void Dispose()
    {
        if (mDisposed)
            return;
        mDisposed = true;
        mDatabase.Forget(this);
        raw.sqlite3_finalize(mHandle);
    }
}
