namespace MemoGrid.Platform;

/// A table of the game's own that the store inserts rows into: its name and its INSERT.
public abstract class StoreInsert
{
    protected StoreInsert(string name, string insertSql)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(insertSql);
        Name = name;
        InsertSql = insertSql;
    }

    public string Name { get; }

    /// An INSERT with named parameters, filled for each row.
    public string InsertSql { get; }
}
