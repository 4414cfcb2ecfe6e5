using System.Text;
using MemoGrid.Platform.Sqlite;

namespace MemoGrid.Platform;

// Opening a store to look at it: nothing is created, migrated, moved or written, in the
// store's folder or anywhere else that outlasts the look.
public sealed partial class PrefStore
{
    // A look that met a file changing under it (a copy starting or closing) looks again.
    private const int ReadOnlyTries = 20;

    // A read-only look reads everything at open and lets go of the file.
    private List<FinishedGame>? mSnapshotGames;

    /// Opens the file at path for reading only; null when there is no file (or an empty one), which
    /// reads as an empty store. A damaged file is an InvalidDataException and stays as it is; a file
    /// of a newer version, or one that cannot be opened, is an IOException. The keys and the games
    /// are read at once, so the file is not held open afterwards.
    public static PrefStore? OpenReadOnly(string path)
    {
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
            string? damage = CheckHeader(fullPath);
            try
            {
                if (damage != null)
                    throw Damaged(fullPath, damage);
                PrefStore store = before.HasWal ? ReadThroughLog(fullPath, before.HasShm) : ReadImmutable(fullPath);
                // Read as if no copy ran: only what held still throughout counts.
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

    /// A file that no running copy has open has no write-ahead log, and SQLite would leave an
    /// empty -wal and -shm behind even for a read-only look; opened immutable it creates nothing.
    private static PrefStore ReadImmutable(string fullPath) =>
        Snapshot(fullPath, () => SqliteDatabase.Open(FileUri(fullPath) + "?immutable=1", readOnly: true, uri: true));

    /// With a log present (a copy is running, or one crashed) the log holds the latest writes. With
    /// its -shm there too, the file is read through them, waiting out a writer's moment. Without
    /// the -shm, or where it may not be used, SQLite would have to create or write one beside the
    /// file; the file and its log are then read from a private copy that goes once read.
    private static PrefStore ReadThroughLog(string fullPath, bool hasShm)
    {
        if (hasShm)
        {
            try
            {
                return Snapshot(fullPath, () => SqliteDatabase.Open(fullPath, readOnly: true));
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
            return Snapshot(fullPath, () => SqliteDatabase.Open(copy, readOnly: false));
        }
        finally
        {
            try
            {
                Directory.Delete(folder, recursive: true);
            }
            catch (IOException)
            {
                // Left in the temporary folder; nothing of the player's.
            }
        }
    }

    /// Opens, checks and reads the whole store, then closes the file. fullPath names the
    /// player's file, in messages and as the store's path; the file opened may be a copy of it.
    private static PrefStore Snapshot(string fullPath, Func<SqliteDatabase> open)
    {
        SqliteDatabase connection;
        try
        {
            connection = open();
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
            connection.SetBusyTimeout(sReadWait);
            ThrowIfNewer(connection, fullPath);
            string? damage = CheckReadable(connection);
            if (damage != null)
                throw Damaged(fullPath, damage);
            var store = new PrefStore(fullPath, connection, TextWriter.Null, readOnly: true, hasGames: HasTable(connection, "games"));
            if (HasTable(connection, "prefs"))
                store.Load();
            var games = new List<FinishedGame>();
            store.ReadGames(games);
            store.mSnapshotGames = games;
            connection.Dispose();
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
