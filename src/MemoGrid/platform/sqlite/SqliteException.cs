namespace MemoGrid.Platform.Sqlite;

/// A failed SQLite call: the result code the call returned and the connection's extended code.
internal sealed class SqliteException : Exception
{
    public SqliteException(string message, int code, int extendedCode) : base(message)
    {
        Code = code;
        ExtendedCode = extendedCode;
    }

    /// What the call returned (SQLITE_BUSY, SQLITE_CORRUPT, ...).
    public int Code { get; }

    /// The finer code (SQLITE_READONLY_DBMOVED, ...); its low byte is the primary code.
    public int ExtendedCode { get; }

    /// The primary code, whichever of the two the call reported.
    public int PrimaryCode => Code & 0xFF;
}
