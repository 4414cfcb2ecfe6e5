using MemoGrid.Platform.Sqlite;

namespace MemoGrid.Platform;

// The game's tables: their shapes checked at open, and the steps that bring an older file up
// to the schema the game registered.
public sealed partial class PrefStore
{
    private readonly StoreSchema mSchema;

    /// The file's schema version as this store found it; for a store open for writing, after
    /// stepping it up.
    internal int FileVersion { get; private init; }

    private static int ReadSchemaVersion(SqliteDatabase connection) => (int)connection.ReadInt64("PRAGMA user_version");

    /// Refuses a file written by a newer build before anything touches it: its tables may mean
    /// something this build does not know, so it is neither changed nor called damaged.
    private static void ThrowIfNewer(SqliteDatabase connection, string file, StoreSchema schema)
    {
        int version = ReadSchemaVersion(connection);
        if (version > schema.Version)
            throw new IOException(
                $"'{file}' was written by a newer version of MemoGrid (store version {version}; " +
                $"this one knows up to {schema.Version}); it is left as it is");
    }

    /// Whether the file lacks a table or a step of the schema.
    private static bool NeedsMigration(SqliteDatabase connection, StoreSchema schema) =>
        ReadSchemaVersion(connection) < schema.Version || !HasTable(connection, "prefs");

    /// Brings the file up to the schema's version in one transaction, so a crash leaves the old
    /// version or the new one, and two copies starting together migrate once.
    private static void Migrate(SqliteDatabase connection, string file, StoreSchema schema)
    {
        connection.Execute("BEGIN IMMEDIATE");
        try
        {
            ThrowIfNewer(connection, file, schema);
            connection.Execute(CREATE_TABLE);
            int version = ReadSchemaVersion(connection);
            for (int step = Math.Max(0, version); step < schema.Version; step++)
            {
                foreach (string statement in schema.Steps[step].Statements)
                    connection.Execute(statement);
            }
            if (version != schema.Version)
                connection.Execute("PRAGMA user_version = " + schema.Version.ToString(Invariant.Numbers));
            connection.Execute("COMMIT");
        }
        catch
        {
            RollBack(connection);
            throw;
        }
    }

    /// Null when each of the schema's tables that exists is a table with its columns and no
    /// required column of its own, and each that the file's version says must exist does. A
    /// table of a later step than the file's is checked too when it is there already, since the
    /// step that creates it would then leave it as it is.
    private static string? CheckTables(SqliteDatabase connection, StoreSchema schema)
    {
        int version = ReadSchemaVersion(connection);
        foreach (StoreTableShape table in schema.Tables)
        {
            string? kind;
            using (SqliteStatement lookup = connection.Prepare("SELECT type FROM sqlite_master WHERE name = $name COLLATE NOCASE"))
            {
                lookup.Bind(lookup.Parameter("$name"), table.Name);
                kind = lookup.Step() ? lookup.GetText(0) : null;
            }
            if (kind == null)
            {
                if (version >= table.Since)
                    return $"store version {version} without its table '{table.Name}'";
                continue;
            }
            if (kind != "table")
                return $"'{table.Name}' is a {kind}, not a table";

            var found = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
            using SqliteStatement info = connection.Prepare(
                "SELECT name, \"notnull\", dflt_value IS NOT NULL, pk FROM pragma_table_info($name)");
            info.Bind(info.Parameter("$name"), table.Name);
            while (info.Step())
            {
                string name = info.GetText(0);
                found.Add(name);
                bool required = info.GetInt64(1) != 0 && info.GetInt64(2) == 0 && info.GetInt64(3) == 0;
                if (required && !Contains(table.Columns, name) && !Contains(table.Later, name))
                    return $"table '{table.Name}' has an unexpected required column '{name}'";
            }
            foreach (string column in table.Columns)
            {
                if (!found.Contains(column))
                    return $"table '{table.Name}' lacks the column '{column}'";
            }
            foreach (StoreColumn column in table.Later)
            {
                if (version >= column.Since && !found.Contains(column.Name))
                    return $"store version {version} without the column '{table.Name}.{column.Name}'";
            }
        }
        return null;
    }

    /// Inside the write check's transaction, which is rolled back: each existing table takes its probe row.
    private static string? ProbeTables(SqliteDatabase connection, StoreSchema schema)
    {
        foreach (StoreTableShape table in schema.Tables)
        {
            if (table.Probe == null || !HasTable(connection, table.Name))
                continue;
            try
            {
                connection.Execute(table.Probe);
            }
            catch (SqliteException ex) when (ex.PrimaryCode is SQLITE_ERROR or SQLITE_CONSTRAINT or SQLITE_MISMATCH)
            {
                return $"the {table.Name} table cannot take the store's writes: {ex.Message}";
            }
        }
        return null;
    }

    private static bool Contains(IReadOnlyList<StoreColumn> columns, string name)
    {
        foreach (StoreColumn c in columns)
        {
            if (string.Equals(c.Name, name, StringComparison.OrdinalIgnoreCase))
                return true;
        }
        return false;
    }

    private static bool Contains(IReadOnlyList<string> names, string name)
    {
        foreach (string n in names)
        {
            if (string.Equals(n, name, StringComparison.OrdinalIgnoreCase))
                return true;
        }
        return false;
    }
}
