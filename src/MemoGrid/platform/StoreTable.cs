using MemoGrid.Platform.Sqlite;

namespace MemoGrid.Platform;

/// Rows of a table of the game's own, committed with the frame's key writes: queued by
/// <see cref="PrefStore.AddRow{TRow}"/> and inserted in the same transaction, so a frame's keys
/// and rows reach the file together or not at all.
public abstract class StoreTable<TRow> : StoreInsert
{
    protected StoreTable(string name, string insertSql)
        : base(name, insertSql)
    {
    }

    /// The rows of another table that each row brings with it, inserted after it; null for none.
    public StoreChildRows<TRow>? Children { get; init; }

    /// Throws an ArgumentException for a row the file could not hold, when it is queued.
    protected internal virtual void Check(TRow row)
    {
    }

    internal abstract void Bind(SqliteStatement insert, TRow row);
}
