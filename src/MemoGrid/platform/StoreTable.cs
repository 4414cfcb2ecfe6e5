using MemoGrid.Platform.Sqlite;

namespace MemoGrid.Platform;

/// Rows of a table of the game's own, committed with the frame's key writes: queued by
/// <see cref="PrefStore.AddRow{TRow}"/> and inserted in the same transaction, so a frame's keys
/// and rows reach the file together or not at all.
public abstract class StoreTable<TRow>
{
    protected StoreTable(string name, string insertSql)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(insertSql);
        Name = name;
        InsertSql = insertSql;
    }

    public string Name { get; }

    /// An INSERT with named parameters, which <see cref="Bind"/> fills for each row.
    public string InsertSql { get; }

    /// Throws an ArgumentException for a row the file could not hold, when it is queued.
    protected internal virtual void Check(TRow row)
    {
    }

    internal abstract void Bind(SqliteStatement insert, TRow row);
}
