using System.Text;
using MemoGrid.Platform.Sqlite;

namespace MemoGrid.Platform;

// Opening a store to look at it: nothing is created, migrated, moved or written.
public sealed partial class PrefStore
{
    /// Opens the file at path for reading only; null when there is no file (or an empty one), which
    /// reads as an empty store. A damaged file is an InvalidDataException and stays as it is; a file
    /// of a newer version, or one that cannot be opened, is an IOException. The tables of schema
    /// are checked as at a writable open; an older file is read as it stands, without its later tables.
    public static PrefStore? OpenReadOnly(string path, StoreSchema? schema = null)
    {
        schema ??= StoreSchema.KeysOnly;
        ArgumentNullException.ThrowIfNull(path);
        string fullPath = System.IO.Path.GetFullPath(path);
        if (Directory.Exists(fullPath))
            throw new IOException($"Cannot open the preferences file '{fullPath}': it is a folder.");
        if (!File.Exists(fullPath) || new FileInfo(fullPath).Length == 0)
            return null;
        string? damage = CheckHeader(fullPath);
        if (damage != null)
            throw Damaged(fullPath, damage);

        SqliteDatabase connection;
        try
        {
            connection = OpenForReading(fullPath);
        }
        catch (SqliteException ex) when (ex.PrimaryCode is SQLITE_CORRUPT or SQLITE_NOTADB)
        {
            throw Damaged(fullPath, ex.Message);
        }
        catch (SqliteException ex)
        {
            throw new IOException($"Cannot open the preferences file '{fullPath}': {ex.Message}", ex);
        }
        try
        {
            ThrowIfNewer(connection, fullPath, schema);
            damage = CheckReadable(connection, keysOnly: true) ?? CheckTables(connection, schema);
            if (damage != null)
                throw Damaged(fullPath, damage);
            var store = new PrefStore(fullPath, connection, TextWriter.Null, schema, readOnly: true, hasPrefs: HasTable(connection, "prefs"));
            store.mDataVersion = store.ReadDataVersion();
            store.Load();
            return store;
        }
        catch (SqliteException ex) when (ex.PrimaryCode is SQLITE_CORRUPT or SQLITE_NOTADB)
        {
            connection.Dispose();
            throw Damaged(fullPath, ex.Message);
        }
        catch (SqliteException ex)
        {
            connection.Dispose();
            throw new IOException($"Cannot open the preferences file '{fullPath}': {ex.Message}", ex);
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    private void ThrowIfReadOnly()
    {
        if (mReadOnly)
            throw new InvalidOperationException($"The preferences file '{Path}' was opened for reading only.");
    }

    /// A file that no running copy has open has no write-ahead log, and SQLite would leave an
    /// empty -wal and -shm behind even for a read-only look; opened immutable it creates nothing.
    /// With a log present (a copy is running, or one crashed) the log holds the latest writes,
    /// so the file is read through it in the ordinary way.
    private static SqliteDatabase OpenForReading(string fullPath) => File.Exists(fullPath + "-wal")
        ? SqliteDatabase.Open(fullPath, readOnly: true)
        : SqliteDatabase.Open(FileUri(fullPath) + "?immutable=1", readOnly: true, uri: true);

    /// A file: URI for SQLite, every byte but the unreserved ones and '/' percent-encoded.
    private static string FileUri(string fullPath)
    {
        var uri = new StringBuilder("file:");
        foreach (byte b in Encoding.UTF8.GetBytes(fullPath))
        {
            bool plain = b is (>= (byte)'a' and <= (byte)'z') or (>= (byte)'A' and <= (byte)'Z') or (>= (byte)'0' and <= (byte)'9')
                or (byte)'-' or (byte)'.' or (byte)'_' or (byte)'~' or (byte)'/';
            if (plain)
                uri.Append((char)b);
            else
                uri.Append('%').Append(b.ToString("X2", Invariant.Numbers));
        }
        return uri.ToString();
    }

    private static bool HasTable(SqliteDatabase connection, string name)
    {
        using SqliteStatement count = connection.Prepare("SELECT count(*) FROM sqlite_master WHERE type = 'table' AND name = $name");
        count.Bind(count.Parameter("$name"), name);
        return count.Step() && count.GetInt64(0) > 0;
    }

    private static InvalidDataException Damaged(string fullPath, string reason) =>
        new($"'{fullPath}' is not a readable preferences database ({reason}); it is left as it is");
}
