namespace MemoGrid.Platform;

/// What a game keeps in the store beside its keys: tables of its own and the steps that build
/// them. Version 0 is the prefs table alone; step i takes a file from version i to i + 1, and
/// the file's PRAGMA user_version says where it stands. A later table is one more step and
/// one more shape.
public sealed class StoreSchema
{
    /// The prefs table and nothing else.
    public static readonly StoreSchema KeysOnly = new([], []);

    public StoreSchema(IReadOnlyList<StoreMigration> steps, IReadOnlyList<StoreTableShape> tables)
    {
        ArgumentNullException.ThrowIfNull(steps);
        ArgumentNullException.ThrowIfNull(tables);
        foreach (StoreTableShape table in tables)
        {
            if (table.Since < 1 || table.Since > steps.Count)
                throw new ArgumentException($"table '{table.Name}' comes with step {table.Since}, which the schema does not have", nameof(tables));
            foreach (StoreColumn column in table.Later)
            {
                if (column.Since <= table.Since || column.Since > steps.Count)
                    throw new ArgumentException($"column '{table.Name}.{column.Name}' comes with step {column.Since}, after its table's and within the schema's", nameof(tables));
            }
        }
        Steps = steps;
        Tables = tables;
    }

    public IReadOnlyList<StoreMigration> Steps { get; }

    /// Every table the steps create, checked at open as the prefs table is.
    public IReadOnlyList<StoreTableShape> Tables { get; }

    /// The version a file has once every step has run.
    public int Version => Steps.Count;

    public bool Has(string table)
    {
        foreach (StoreTableShape shape in Tables)
        {
            if (string.Equals(shape.Name, table, StringComparison.OrdinalIgnoreCase))
                return true;
        }
        return false;
    }
}
