using MemoGrid.Platform.Sqlite;

namespace MemoGrid.Platform;

/// The game's key-value store of integers and floats, kept in one SQLite file.
/// Reads come from memory; the writes of a frame reach the file together at Commit.
/// Another running copy may share the file: each transaction first takes in what it wrote,
/// and <see cref="Update"/> runs a read-modify-write against the file's latest state.
/// The type is split by concern:
///   PrefStore.cs          fields, opening (with its retries while another copy makes the file), closing
///   PrefStore.Keys.cs     the keys in memory: reads, writes, loading them from the file
///   PrefStore.Commit.cs   transactions: Commit, Update, the kept changes, retries, failures
///   PrefStore.Damage.cs   checks of a file before it is trusted, and moving a damaged one aside, at open or when met later
///   PrefStore.Schema.cs   the game's tables: their shapes, probes and migration steps
///   PrefStore.Rows.cs     rows of those tables queued with the key writes, and reads of them
///   PrefStore.ReadOnly.cs a look at a file that changes nothing
public sealed partial class PrefStore : IDisposable
{
    private const int SQLITE_ERROR = 1;
    private const int SQLITE_BUSY = 5;
    private const int SQLITE_LOCKED = 6;
    private const int SQLITE_READONLY = 8;
    private const int SQLITE_FULL = 13;
    private const int SQLITE_CORRUPT = 11;
    private const int SQLITE_CONSTRAINT = 19;
    private const int SQLITE_MISMATCH = 20;
    private const int SQLITE_NOTADB = 26;
    private const string TYPE_INT = "int";
    private const string TYPE_FLOAT = "float";
    // Pages the write-ahead log may hold before a commit merges it into the file.
    private const int LogPages = 16;

    private const string CREATE_TABLE =
        "CREATE TABLE IF NOT EXISTS prefs(key TEXT PRIMARY KEY, " +
        "type TEXT NOT NULL CHECK (type IN ('int','float')), value NOT NULL)";

    private const string UPSERT =
        "INSERT INTO prefs(key, type, value) VALUES ($key, $type, $value) " +
        "ON CONFLICT(key) DO UPDATE SET type = excluded.type, value = excluded.value";

    // How long the last try at close waits for a lock another copy holds for a moment.
    private static readonly TimeSpan sDefaultClosingWait = TimeSpan.FromSeconds(1);
    // Reads outside a transaction wait out another connection's checkpoint or recovery.
    private static readonly TimeSpan sReadWait = TimeSpan.FromSeconds(5);
    // How long an open keeps trying to make or migrate the file while another copy does too.
    private static readonly TimeSpan sOpenWait = TimeSpan.FromSeconds(5);
    // How long the open's look at the table's writes waits for the lock before leaving it out.
    private static readonly TimeSpan sProbeWait = TimeSpan.FromMilliseconds(200);
    private static readonly string[] sSideFiles = ["-wal", "-shm", "-journal"];
    private static readonly string[] sCheckedSuffixes = ["", "-wal", "-shm", "-journal"];

    // Replaced only when a damaged file is set aside while the store runs.
    private SqliteDatabase mConnection;
    private readonly TextWriter mWarnings;
    private SqliteStatement? mUpsert;
    private int mKeyParam;
    private int mTypeParam;
    private int mValueParam;
    // Stamps the name of a file set aside with the time.
    private Func<DateTime> mClock = static () => TimeProvider.System.GetLocalNow().DateTime;

    // A key lives in at most one of the two maps: its type is whichever holds it.
    private readonly Dictionary<string, int> mInts = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> mFloats = new(StringComparer.Ordinal);
    // Keys set outside Update: a plain write, newer than anything in the file.
    private readonly HashSet<string> mPending = new(StringComparer.Ordinal);
    // Changes of Update not yet in the file, in order; each is run again on the file's latest
    // state whenever a commit is tried, so a retry never replays values read before another
    // copy's commit. The keys they write, and the rows they add, are theirs.
    private readonly List<Action<PrefStore>> mChanges = new();
    private readonly HashSet<string> mChangeKeys = new(StringComparer.Ordinal);
    private readonly TimeSpan mClosingWait;
    private readonly CommitRetry mRetry;

    private bool mDisposed;
    private bool mInUpdate;
    // PRAGMA data_version as of the last load: it moves when another connection commits.
    private long mDataVersion;
    private readonly bool mReadOnly;
    private readonly bool mHasPrefs;

    private PrefStore(string? path, SqliteDatabase connection, TextWriter warnings, StoreSchema schema, bool readOnly = false, bool hasPrefs = true,
        TimeProvider? time = null, TimeSpan? closingWait = null)
    {
        Path = path;
        mRetry = new CommitRetry(time ?? TimeProvider.System);
        mClosingWait = closingWait ?? sDefaultClosingWait;
        mConnection = connection;
        mWarnings = warnings;
        mSchema = schema;
        mReadOnly = readOnly;
        mHasPrefs = hasPrefs;
        FileVersion = ReadSchemaVersion(connection);
        // A read-only look writes nothing, and its file may have no prefs table to prepare against.
        if (!readOnly)
            PrepareUpsert();
    }

    private void PrepareUpsert()
    {
        mUpsert = mConnection.Prepare(UPSERT);
        mKeyParam = mUpsert.Parameter("$key");
        mTypeParam = mUpsert.Parameter("$type");
        mValueParam = mUpsert.Parameter("$value");
    }

    /// The full path of the file, or null for a store kept only in memory.
    public string? Path { get; }

    public bool HasPendingWrites => mPending.Count > 0 || mChanges.Count > 0 || PendingRowCount > 0;

    /// Whether the next <see cref="Commit"/> will try to write: there are pending writes and no
    /// failed try is waiting for its retry time. A still screen waits while this is false.
    public bool CommitDue => HasPendingWrites && mRetry.Due;

    /// Called, from a timer's thread, when a failed commit's retry comes due; the host wakes
    /// its window with it.
    public Action? WakeForRetry
    {
        get => mRetry.Wake;
        set => mRetry.Wake = value;
    }

    /// Key writes and rows not yet in the file.
    public int UnsavedCount => UnsavedKeys + PendingRowCount;

    private int UnsavedKeys
    {
        get
        {
            int keys = mPending.Count;
            foreach (string key in mChangeKeys)
            {
                if (!mPending.Contains(key))
                    keys++;
            }
            return keys;
        }
    }

    /// Why commits are failing at the moment; None once one succeeds again.
    public StoreFailure Failure { get; private set; }

    /// How many changes the closing commit could not save (0 when it saved everything).
    public int LostAtClose { get; private set; }

    /// How many of those were rows (finished games).
    public int LostRowsAtClose { get; private set; }

    /// Opens the store at path, creating the file and its folder if missing, and steps the file up
    /// to schema. A file that is not a usable database, or whose tables are not the schema's, is
    /// moved aside and reported on warnings; the store then starts empty.
    public static PrefStore Open(string path, TextWriter warnings, StoreSchema? schema = null) =>
        Open(path, warnings, sDefaultClosingWait, static () => TimeProvider.System.GetLocalNow().DateTime, schema);

    /// <paramref name="closingWait"/>: how long the last try at close waits for the lock;
    /// <paramref name="time"/> times the retries of failed commits.
    internal static PrefStore Open(string path, TextWriter warnings, TimeSpan closingWait, Func<DateTime> clock, StoreSchema? schema = null,
        TimeProvider? time = null)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(warnings);
        schema ??= StoreSchema.KeysOnly;
        string fullPath = System.IO.Path.GetFullPath(path);
        EnsureFolder(fullPath);
        if (Directory.Exists(fullPath))
            throw new IOException($"Cannot open the preferences file '{fullPath}': it is a folder.");

        PrefStore Take(SqliteDatabase connection)
        {
            var store = new PrefStore(fullPath, connection, warnings, schema, time: time, closingWait: closingWait) { mClock = clock };
            store.mDataVersion = store.ReadDataVersion();
            store.Load();
            return store;
        }

        PrefStore? store = TryOpenFile(fullPath, schema, Take, out string? damage);
        if (store != null)
            return store;

        string movedTo = MoveAside(fullPath, clock());
        warnings.WriteLine(
            $"memogrid: warning: '{fullPath}' is not a readable preferences database ({damage}); " +
            $"moved it to '{movedTo}' and started with empty preferences");

        store = TryOpenFile(fullPath, schema, Take, out damage);
        return store ?? throw new IOException(
            $"Cannot open the preferences file '{fullPath}': still unreadable after moving the old one aside ({damage}).");
    }

    /// A store with no file behind it; commits go to a private in-memory database.
    public static PrefStore InMemory(StoreSchema? schema = null)
    {
        schema ??= StoreSchema.KeysOnly;
        var connection = SqliteDatabase.Open(":memory:");
        try
        {
            Migrate(connection, ":memory:", schema);
            var store = new PrefStore(null, connection, TextWriter.Null, schema);
            store.mDataVersion = store.ReadDataVersion();
            return store;
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    public void Dispose()
    {
        if (mDisposed)
            return;
        if (HasPendingWrites)
            Transact(null, mClosingWait, closing: true);
        mDisposed = true;
        mRetry.Dispose();
        // The connection finalizes the statements it prepared, then closes the file.
        mConnection.Dispose();
        if (mLookCopy != null)
            RemoveLookCopy(mLookCopy);
    }

    private static void EnsureFolder(string fullPath)
    {
        string? folder = System.IO.Path.GetDirectoryName(fullPath);
        if (string.IsNullOrEmpty(folder))
            return;
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            throw new IOException(
                $"Cannot create the folder '{folder}' for the preferences file '{fullPath}': {ex.Message}", ex);
        }
    }

    /// Returns what take made of the checked connection (the open store, say), or null with the
    /// reason when the file is not a usable database. Any other failure (permissions, locks, I/O)
    /// is an IOException: the file is left alone.
    /// SQLite refuses a journal-mode change or a lock upgrade at once, whatever the busy timeout,
    /// while another connection is busy with the file (two copies making a new store together):
    /// such a refusal starts the open again after a growing pause, within a bound.
    private static T? TryOpenFile<T>(string fullPath, StoreSchema schema, Func<SqliteDatabase, T> take, out string? damage)
        where T : class
    {
        long deadline = Environment.TickCount64 + (long)sOpenWait.TotalMilliseconds;
        for (int pause = 5; ; pause = Math.Min(pause * 2, 200))
        {
            try
            {
                return TryOpenOnce(fullPath, schema, take, out damage);
            }
            catch (SqliteException ex) when (IsBusy(ex))
            {
                if (Environment.TickCount64 >= deadline)
                    throw new IOException($"Cannot open the preferences file '{fullPath}': another program holds it ({ex.Message})", ex);
                Thread.Sleep(pause);
            }
        }
    }

    private static bool IsBusy(SqliteException ex) => ex.PrimaryCode is SQLITE_BUSY or SQLITE_LOCKED;

    private static bool IsDamage(SqliteException ex) => ex.PrimaryCode is SQLITE_CORRUPT or SQLITE_NOTADB;

    /// One try of <see cref="TryOpenFile"/>; a lock refusal is thrown as it is, for another try.
    private static T? TryOpenOnce<T>(string fullPath, StoreSchema schema, Func<SqliteDatabase, T> take, out string? damage)
        where T : class
    {
        // Garbage and truncated files are caught before SQLite sees them: SQLite would treat a
        // stray -wal next to them as its own and remove it on close.
        damage = CheckHeader(fullPath);
        if (damage != null)
            return null;
        SqliteDatabase connection;
        try
        {
            connection = SqliteDatabase.Open(fullPath);
        }
        catch (SqliteException ex) when (IsDamage(ex))
        {
            damage = ex.Message;
            return null;
        }
        catch (SqliteException ex)
        {
            throw new IOException($"Cannot open the preferences file '{fullPath}': {ex.Message}", ex);
        }
        // The store holds this one connection for its lifetime and closes it on every way out
        // below: a damaged file is moved aside only once nothing has it open.
        try
        {
            connection.SetBusyTimeout(sReadWait);
            // Look before changing anything: a file that turns out damaged is moved aside as found.
            ThrowIfNewer(connection, fullPath, schema);
            damage = CheckReadable(connection) ?? CheckTables(connection, schema) ?? CheckWritable(connection, fullPath, schema);
            if (damage == null)
            {
                // Only a new or older file needs the write lock here: a start while another
                // program holds it plays on, and saves once it is free.
                if (connection.ReadText("PRAGMA journal_mode") != "wal")
                    connection.Execute("PRAGMA journal_mode = WAL");
                if (NeedsMigration(connection, schema))
                    Migrate(connection, fullPath, schema);
                // The log is merged back every few commits and cut back after: left to its usual
                // thousand pages it alone can fill a small disk, and then nothing could merge it.
                connection.Execute("PRAGMA wal_autocheckpoint = " + LogPages.ToString(Invariant.Numbers));
                connection.Execute("PRAGMA journal_size_limit = " + (LogPages * 4096).ToString(Invariant.Numbers));
                return take(connection);
            }
        }
        catch (SqliteException ex) when (IsDamage(ex))
        {
            damage = ex.Message;
        }
        catch (SqliteException ex) when (IsBusy(ex))
        {
            connection.Dispose();
            throw;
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
        connection.Dispose();
        return null;
    }
}
