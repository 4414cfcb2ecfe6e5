using System.Text;
using MemoGrid.Platform.Sqlite;

namespace MemoGrid.Platform;

// Opening a store to look at it: nothing is created, migrated, moved or written, in the
// store's folder or anywhere else that outlasts the look.
public sealed partial class PrefStore
{
    // A look that met a file changing under it (a copy starting or closing) looks again.
    private const int ReadOnlyTries = 20;

    // The private copy a look reads from, when it could not read the file in its place.
    private string? mLookCopy;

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
        ThrowIfNotRegular(fullPath);
        for (int attempt = 1, pause = 5; ; attempt++, pause = Math.Min(pause * 2, 200))
        {
            FileStamp before = FileStamp.Of(fullPath);
            if (!before.Exists || before.Length == 0)
                return null;
            try
            {
                string? damage = CheckHeader(fullPath);
                if (damage != null)
                    throw Damaged(fullPath, damage);
                PrefStore store = before.HasWal ? LookThroughLog(fullPath, schema, before.HasShm) : LookAt(fullPath, schema, FileUri(fullPath) + "?immutable=1", uri: true);
                // Opened immutable, the file must have held still while it was read: a copy that
                // started meanwhile may have changed it under the look.
                if (before.HasWal || FileStamp.Of(fullPath) == before)
                    return store;
                store.Dispose();
            }
            catch (Exception ex) when (ex is InvalidDataException or IOException && attempt < ReadOnlyTries && FileStamp.Of(fullPath) != before)
            {
                // Damage seen while another copy changed the file is the change half seen.
            }
            if (attempt >= ReadOnlyTries)
                throw new IOException($"Cannot read the preferences file '{fullPath}': it kept changing while it was read");
            Thread.Sleep(pause);
        }
    }

    /// With a log present (a copy is running, or one crashed) the log holds the latest writes. With
    /// its -shm there too, the file is read through them, waiting out a writer's moment. Without
    /// the -shm, or where this user may not use it, SQLite would have to create or write one
    /// beside the file: the file and its log are then read from a private copy, removed at Dispose.
    private static PrefStore LookThroughLog(string fullPath, StoreSchema schema, bool hasShm)
    {
        if (hasShm)
        {
            try
            {
                return LookAt(fullPath, schema, fullPath, uri: false);
            }
            catch (IOException)
            {
                // The -shm may not be written by this user: the private copy still works.
            }
        }
        string folder = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "memogrid-look-" + Guid.NewGuid().ToString("N"));
        try
        {
            if (OperatingSystem.IsWindows())
                Directory.CreateDirectory(folder);
            else
                Directory.CreateDirectory(folder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            string copy = System.IO.Path.Combine(folder, "prefs.db");
            try
            {
                File.Copy(fullPath, copy);
                File.Copy(fullPath + "-wal", copy + "-wal");
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                throw new IOException($"Cannot read the preferences file '{fullPath}' and its log: {ex.Message}", ex);
            }
            PrefStore store = LookAt(fullPath, schema, copy, uri: false, copy: true);
            store.mLookCopy = folder;
            return store;
        }
        catch
        {
            RemoveLookCopy(folder);
            throw;
        }
    }

    /// Opens what names (the file, its immutable URI or a private copy) for the look at fullPath.
    private static PrefStore LookAt(string fullPath, StoreSchema schema, string name, bool uri, bool copy = false)
    {
        SqliteDatabase connection;
        try
        {
            // A private copy is opened for writing, so SQLite may make its -shm there.
            connection = SqliteDatabase.Open(name, readOnly: !copy, uri: uri);
        }
        catch (SqliteException ex) when (IsDamage(ex))
        {
            throw Damaged(fullPath, ex.Message);
        }
        catch (SqliteException ex)
        {
            throw new IOException($"Cannot open the preferences file '{fullPath}': {ex.Message}", ex);
        }
        try
        {
            connection.SetBusyTimeout(sReadWait);
            ThrowIfNewer(connection, fullPath, schema);
            string? damage = CheckReadable(connection) ?? CheckTables(connection, schema);
            if (damage != null)
                throw Damaged(fullPath, damage);
            var store = new PrefStore(fullPath, connection, TextWriter.Null, schema, readOnly: true, hasPrefs: HasTable(connection, "prefs"));
            store.mDataVersion = store.ReadDataVersion();
            store.Load();
            return store;
        }
        catch (SqliteException ex) when (IsDamage(ex))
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

    private static void RemoveLookCopy(string folder)
    {
        try
        {
            if (Directory.Exists(folder))
                Directory.Delete(folder, recursive: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Left in the temporary folder: nothing of the player's.
        }
    }

    private void ThrowIfReadOnly()
    {
        if (mReadOnly)
            throw new InvalidOperationException($"The preferences file '{Path}' was opened for reading only.");
    }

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
