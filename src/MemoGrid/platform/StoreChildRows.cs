using MemoGrid.Platform.Sqlite;

namespace MemoGrid.Platform;

/// Rows of a second table that belong to each row of a <see cref="StoreTable{TRow}"/>: inserted
/// right after their parent in the same transaction, with the parent's row id, so they never
/// reach the file without it.
public abstract class StoreChildRows<TParent> : StoreInsert
{
    protected StoreChildRows(string name, string insertSql)
        : base(name, insertSql)
    {
    }

    /// How many children parent has.
    protected internal abstract int Count(TParent parent);

    /// Fills insert with child index of parent, whose row id is parentId.
    internal abstract void Bind(SqliteStatement insert, long parentId, TParent parent, int index);
}
