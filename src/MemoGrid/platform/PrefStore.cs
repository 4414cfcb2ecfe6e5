using MemoGrid.Platform.Sqlite;

namespace MemoGrid.Platform;

/// The game's key-value store of integers and floats, kept in one SQLite file.
/// Reads come from memory; the writes of a frame reach the file together at Commit.
/// Another running copy may share the file: each transaction first takes in what it wrote,
/// and <see cref="Update"/> runs a read-modify-write against the file's latest state.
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

    private readonly SqliteDatabase mConnection;
    private readonly TextWriter mWarnings;
    private readonly SqliteStatement? mUpsert;
    private readonly int mKeyParam;
    private readonly int mTypeParam;
    private readonly int mValueParam;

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
        if (readOnly)
            return;
        mUpsert = connection.Prepare(UPSERT);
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

        PrefStore? store = TryOpenFile(fullPath, warnings, closingWait, time, schema, out string? damage);
        if (store != null)
            return store;

        string movedTo = MoveAside(fullPath, clock());
        warnings.WriteLine(
            $"memogrid: warning: '{fullPath}' is not a readable preferences database ({damage}); " +
            $"moved it to '{movedTo}' and started with empty preferences");

        store = TryOpenFile(fullPath, warnings, closingWait, time, schema, out damage);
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

    public int GetInt(string key, int defaultValue = 0)
    {
        ObjectDisposedException.ThrowIf(mDisposed, this);
        return mInts.TryGetValue(key, out int value) ? value : defaultValue;
    }

    public void SetInt(string key, int value)
    {
        ObjectDisposedException.ThrowIf(mDisposed, this);
        ThrowIfReadOnly();
        ArgumentNullException.ThrowIfNull(key);
        mFloats.Remove(key);
        mInts[key] = value;
        MarkWritten(key);
    }

    public float GetFloat(string key, float defaultValue = 0f)
    {
        ObjectDisposedException.ThrowIf(mDisposed, this);
        return mFloats.TryGetValue(key, out float value) ? value : defaultValue;
    }

    /// NaN is refused: SQLite cannot store it, and one such value would block every later commit.
    public void SetFloat(string key, float value)
    {
        ObjectDisposedException.ThrowIf(mDisposed, this);
        ThrowIfReadOnly();
        ArgumentNullException.ThrowIfNull(key);
        if (float.IsNaN(value))
            throw new ArgumentOutOfRangeException(nameof(value), $"Preference '{key}' cannot be NaN.");
        mInts.Remove(key);
        mFloats[key] = value;
        MarkWritten(key);
    }

    private void MarkWritten(string key)
    {
        if (mInUpdate)
            mChangeKeys.Add(key);
        else
            mPending.Add(key);
    }

    /// Writes every pending write in one transaction, without waiting for a lock another
    /// program holds. On failure the writes stay pending and are tried again once the retry
    /// time has come (see <see cref="CommitDue"/>); it never throws.
    public void Commit()
    {
        if (!mDisposed && CommitDue)
            Transact(null, TimeSpan.Zero, closing: false);
    }

    /// A read-modify-write of the records. Under the file's write lock, the keys are first
    /// brought up to what other copies have committed; then <paramref name="change"/> reads and
    /// writes through this store, and its writes commit at once with every other pending write.
    /// When the lock cannot be had at once (another program holds it, the file cannot be written)
    /// the change runs on the values in memory, so its caller sees its outcome, and is kept: each
    /// later try runs it again on the file's state of that moment. A change must therefore be
    /// a function of what it reads from the store and of values fixed when it was made.
    public void Update(Action<PrefStore> change)
    {
        ObjectDisposedException.ThrowIf(mDisposed, this);
        ArgumentNullException.ThrowIfNull(change);
        if (mInUpdate)
            throw new InvalidOperationException("PrefStore.Update cannot be nested.");
        if (!mRetry.Due)
        {
            // A failure waits for its retry time: the change joins the queue without a try, so
            // a long failure costs nothing per change.
            RunChange(change);
            mChanges.Add(change);
            return;
        }
        Transact(change, TimeSpan.Zero, closing: false);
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

    private void Transact(Action<PrefStore>? change, TimeSpan wait, bool closing)
    {
        bool began = false;
        try
        {
            // IMMEDIATE takes the write lock up front, so nothing fails half-way through for
            // want of it; the frame does not wait for it.
            mConnection.SetBusyTimeout(wait);
            mConnection.Execute("BEGIN IMMEDIATE");
            began = true;
            mConnection.SetBusyTimeout(sReadWait);
            Refresh();
        }
        catch (Exception ex) when (ex is SqliteException or InvalidOperationException)
        {
            if (began)
                RollBack();
            mConnection.SetBusyTimeout(sReadWait);
            // Without the lock the change works on what this copy last saw, and waits its turn.
            if (change != null)
            {
                RunChange(change);
                mChanges.Add(change);
            }
            ReportFailure(ex, closing);
            return;
        }

        // Every change not yet saved runs again on what the file holds now.
        if (mChanges.Count > 0)
            ReplayChanges();
        if (change != null)
        {
            try
            {
                RunChange(change);
            }
            catch
            {
                // The change itself failed: nothing of this transaction is written, and the
                // writes of the changes before it stay pending.
                RollBack();
                throw;
            }
            mChanges.Add(change);
        }

        try
        {
            WritePending();
            mConnection.Execute("COMMIT");
            mPending.Clear();
            mChanges.Clear();
            mChangeKeys.Clear();
            ClearPendingRows();
            mRetry.Succeeded();
            Failure = StoreFailure.None;
        }
        catch (Exception ex) when (ex is SqliteException or InvalidOperationException)
        {
            RollBack();
            if (ex is SqliteException { PrimaryCode: SQLITE_FULL })
                ShrinkLog();
            ReportFailure(ex, closing);
        }
    }

    /// The write-ahead log grows to a thousand pages before it is merged back, and on a small
    /// disk that growth alone fills it: once full, no commit could ever merge it again. Merging
    /// it now and cutting it to nothing frees its space for the next try.
    private void ShrinkLog()
    {
        try
        {
            mConnection.Execute("PRAGMA wal_checkpoint(TRUNCATE)");
        }
        catch (SqliteException)
        {
            // Another copy is reading or the disk refuses even that: the next try will tell.
        }
    }

    private void RunChange(Action<PrefStore> change)
    {
        mInUpdate = true;
        try
        {
            change(this);
        }
        finally
        {
            mInUpdate = false;
        }
    }

    /// Under the lock: the keys and rows of the kept changes are dropped, the file's keys taken
    /// in, and each change run again in its order. A change that now throws is dropped with a
    /// warning rather than block every later commit.
    private void ReplayChanges()
    {
        foreach (string key in mChangeKeys)
        {
            if (mPending.Contains(key))
                continue;
            mInts.Remove(key);
            mFloats.Remove(key);
        }
        mChangeKeys.Clear();
        ForgetChangeRows();
        Load();
        for (int i = 0; i < mChanges.Count; i++)
        {
            try
            {
                RunChange(mChanges[i]);
            }
            catch (Exception ex) when (ex is not OutOfMemoryException)
            {
                mWarnings.WriteLine($"memogrid: warning: dropped a change to the preferences that failed when tried again ({ex.Message})");
                mChanges.RemoveAt(i--);
            }
        }
    }

    /// Takes in what other connections committed since the last look. A key with a pending
    /// write keeps this copy's value: that write is newer than anything in the file.
    private void Refresh()
    {
        long version = ReadDataVersion();
        if (version == mDataVersion)
            return;
        RemoveUnpending(mInts);
        RemoveUnpending(mFloats);
        Load();
        mDataVersion = version;
        // Another copy may have added rows too.
        RowsVersion++;
    }

    private void RemoveUnpending<T>(Dictionary<string, T> map)
    {
        if (mPending.Count == 0 && mChangeKeys.Count == 0)
        {
            map.Clear();
            return;
        }
        List<string>? stale = null;
        foreach (string key in map.Keys)
        {
            if (!mPending.Contains(key) && !mChangeKeys.Contains(key))
                (stale ??= []).Add(key);
        }
        if (stale == null)
            return;
        foreach (string key in stale)
            map.Remove(key);
    }

    private long ReadDataVersion() => mConnection.ReadInt64("PRAGMA data_version");

    private void WritePending()
    {
        foreach (string key in mPending)
            Upsert(key);
        foreach (string key in mChangeKeys)
        {
            if (!mPending.Contains(key))
                Upsert(key);
        }
        InsertPendingRows();
    }

    private void Upsert(string key)
    {
        SqliteStatement upsert = mUpsert!;
        upsert.Bind(mKeyParam, key);
        if (mInts.TryGetValue(key, out int i))
        {
            upsert.Bind(mTypeParam, TYPE_INT);
            upsert.Bind(mValueParam, (long)i);
        }
        else
        {
            upsert.Bind(mTypeParam, TYPE_FLOAT);
            upsert.Bind(mValueParam, (double)mFloats[key]);
        }
        upsert.Run();
    }

    private void ReportFailure(Exception ex, bool closing)
    {
        string file = Path ?? ":memory:";
        StoreFailure failure = Classify(ex);
        if (closing)
        {
            LostRowsAtClose = PendingRowCount;
            LostAtClose = UnsavedCount;
            string rows = DescribeUnsavedRows();
            mWarnings.WriteLine(
                $"memogrid: warning: could not save preferences to '{file}' ({ex.Message}); " +
                (rows.Length > 0 ? $"{rows} and {LostAtClose - LostRowsAtClose} other change(s)" : $"{LostAtClose} change(s)") + " lost");
            return;
        }
        // Another copy holds the lock for a moment as it commits: that is no failure to show
        // unless it lasts.
        if (!mRetry.Failed(failure == StoreFailure.Busy))
            return;
        if (Failure == StoreFailure.None)
            mWarnings.WriteLine($"memogrid: warning: could not save preferences to '{file}' ({ex.Message}); will retry");
        // A lasting failure is reported once; the notice in the window shows it meanwhile.
        Failure = failure;
    }

    private static StoreFailure Classify(Exception ex) => ex is SqliteException sql
        ? sql.PrimaryCode switch
        {
            SQLITE_FULL => StoreFailure.DiskFull,
            SQLITE_READONLY => StoreFailure.ReadOnly,
            SQLITE_BUSY or SQLITE_LOCKED => StoreFailure.Busy,
            _ => StoreFailure.Other,
        }
        : StoreFailure.Other;

    private void RollBack() => RollBack(mConnection);

    private static void RollBack(SqliteDatabase connection)
    {
        try
        {
            connection.Execute("ROLLBACK");
        }
        catch (SqliteException)
        {
            // SQLite may already have rolled back on its own; either way nothing was written.
        }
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

    /// Returns the open store, or null with the reason when the file is not a usable database.
    /// Any other failure (permissions, locks, I/O) is an IOException: the file is left alone.
    /// SQLite refuses a journal-mode change or a lock upgrade at once, whatever the busy timeout,
    /// while another connection is busy with the file (two copies making a new store together):
    /// such a refusal starts the open again after a growing pause, within a bound.
    private static PrefStore? TryOpenFile(string fullPath, TextWriter warnings, TimeSpan closingWait, TimeProvider? time,
        StoreSchema schema, out string? damage)
    {
        long deadline = Environment.TickCount64 + (long)sOpenWait.TotalMilliseconds;
        for (int pause = 5; ; pause = Math.Min(pause * 2, 200))
        {
            try
            {
                return TryOpenOnce(fullPath, warnings, closingWait, time, schema, out damage);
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

    /// One try of <see cref="TryOpenFile"/>; a lock refusal is thrown as it is, for another try.
    private static PrefStore? TryOpenOnce(string fullPath, TextWriter warnings, TimeSpan closingWait, TimeProvider? time,
        StoreSchema schema, out string? damage)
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
        catch (SqliteException ex) when (ex.PrimaryCode is SQLITE_CORRUPT or SQLITE_NOTADB)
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
                var store = new PrefStore(fullPath, connection, warnings, schema, time: time, closingWait: closingWait);
                store.mDataVersion = store.ReadDataVersion();
                store.Load();
                return store;
            }
        }
        catch (SqliteException ex) when (ex.PrimaryCode is SQLITE_CORRUPT or SQLITE_NOTADB)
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

    /// Takes the write lock once and writes the store's two kinds of row, undone at once.
    /// SQLite opens a file it may not write read-only without a word, and the game would then
    /// play on and lose every record: that is an IOException, like an unwritable folder. A
    /// prefs table that passes the look but cannot take the upsert (a primary key over more
    /// than key, a constraint or trigger of its own) is damage: the reason is returned, as it is
    /// for a table of the schema that refuses its probe row. While another program holds the
    /// lock the trial rows are left out; a commit that such a table refuses later shows as a
    /// failing commit.
    private static string? CheckWritable(SqliteDatabase connection, string fullPath, StoreSchema schema)
    {
        if (connection.IsReadOnly)
            throw new IOException($"Cannot write to the preferences file '{fullPath}': it is read-only");
        if (!HasTable(connection, "prefs"))
            return null;
        try
        {
            connection.SetBusyTimeout(sProbeWait);
            connection.Execute("BEGIN IMMEDIATE");
        }
        catch (SqliteException ex) when (IsBusy(ex))
        {
            return null;
        }
        catch (SqliteException ex)
        {
            throw new IOException($"Cannot write to the preferences file '{fullPath}': {ex.Message}", ex);
        }
        finally
        {
            connection.SetBusyTimeout(sReadWait);
        }
        try
        {
            using SqliteStatement probe = connection.Prepare(UPSERT);
            int type = probe.Parameter("$type"), value = probe.Parameter("$value");
            probe.Bind(probe.Parameter("$key"), "memogrid.write-check");
            probe.Bind(type, TYPE_INT);
            probe.Bind(value, 1L);
            probe.Run();
            probe.Bind(type, TYPE_FLOAT);
            probe.Bind(value, 0.5);
            probe.Run();
            return ProbeTables(connection, schema);
        }
        catch (SqliteException ex) when (ex.PrimaryCode is SQLITE_ERROR or SQLITE_CONSTRAINT or SQLITE_MISMATCH)
        {
            return $"the prefs table cannot take the store's writes: {ex.Message}";
        }
        catch (SqliteException ex)
        {
            throw new IOException($"Cannot write to the preferences file '{fullPath}': {ex.Message}", ex);
        }
        finally
        {
            RollBack(connection);
        }
    }

    /// Null when the file is missing, empty, or starts like an SQLite database at least one page long.
    private static string? CheckHeader(string fullPath)
    {
        Span<byte> header = stackalloc byte[100];
        long length;
        int read;
        // A first start has no file yet. Asked first, because the exception's message is read
        // from the runtime's resources, and that first lookup loads the culture data.
        if (!File.Exists(fullPath) && !Directory.Exists(fullPath))
            return null;
        ThrowIfNotRegular(fullPath);
        try
        {
            using var file = new FileStream(fullPath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            length = file.Length;
            read = file.ReadAtLeast(header, header.Length, throwOnEndOfStream: false);
        }
        catch (FileNotFoundException)
        {
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new IOException($"Cannot open the preferences file '{fullPath}': {ex.Message}", ex);
        }
        if (length == 0)
            return null;
        if (read < header.Length || !header[..16].SequenceEqual("SQLite format 3\0"u8))
            return "no SQLite header";
        int pageSize = (header[16] << 8) | header[17];
        if (pageSize == 1)
            pageSize = 65536;
        if (pageSize < 512 || (pageSize & (pageSize - 1)) != 0)
            return "bad page size in the header";
        if (length < pageSize)
            return $"truncated to {length} bytes";
        return null;
    }

    /// Null when the file is a sound database whose prefs table (if any) can be used. With
    /// keysOnly the integrity check covers the prefs table alone, not every page: a look that
    /// writes nothing meets any other damage as it reads, at no cost that grows with the history.
    private static string? CheckReadable(SqliteDatabase connection, bool keysOnly = false)
    {
        string? result = !keysOnly ? connection.ReadText("PRAGMA quick_check")
            : HasTable(connection, "prefs") ? connection.ReadText("PRAGMA quick_check(prefs)") : "ok";
        if (result != "ok")
            return $"integrity check: {result}";

        string? kind = connection.ReadText("SELECT type FROM sqlite_master WHERE name = 'prefs'");
        if (kind == null)
            return null;
        if (kind != "table")
            return $"'prefs' is a {kind}, not a table";

        bool hasKey = false, hasType = false, hasValue = false;
        using SqliteStatement info = connection.Prepare(
            "SELECT name, \"notnull\", dflt_value IS NOT NULL, pk FROM pragma_table_info('prefs')");
        while (info.Step())
        {
            string name = info.GetText(0);
            bool required = info.GetInt64(1) != 0 && info.GetInt64(2) == 0;
            long pk = info.GetInt64(3);
            switch (name)
            {
                case "key":
                    // The upsert needs key to be the whole primary key.
                    if (pk != 1)
                        return "column 'key' is not the primary key";
                    hasKey = true;
                    break;
                case "type":
                    hasType = true;
                    break;
                case "value":
                    hasValue = true;
                    break;
                default:
                    if (pk != 0)
                        return $"column '{name}' is part of the primary key";
                    if (required)
                        return $"unexpected required column '{name}'";
                    break;
            }
        }
        return hasKey && hasType && hasValue ? null : "table 'prefs' lacks a key, type or value column";
    }

    private void Load()
    {
        if (!mHasPrefs)
            return;
        using SqliteStatement select = mConnection.Prepare("SELECT key, type, value, typeof(value) FROM prefs");
        while (select.Step())
        {
            if (select.IsNull(0) || select.IsNull(1))
                continue;
            string key = select.GetText(0);
            // A pending write is newer than the file.
            if (mPending.Contains(key))
                continue;
            string type = select.GetText(1);
            string storage = select.GetText(3);
            // Rows edited by hand into something this store cannot hold are skipped: the key
            // reads as its default and the next write replaces the row.
            if (type == TYPE_INT && storage == "integer")
            {
                long value = select.GetInt64(2);
                if (value is >= int.MinValue and <= int.MaxValue)
                    mInts[key] = (int)value;
            }
            else if (type == TYPE_FLOAT && storage is ("real" or "integer"))
            {
                double value = select.GetDouble(2);
                if (!double.IsNaN(value))
                    mFloats[key] = (float)value;
            }
        }
    }

    /// A FIFO (or a device) in the place of the file or of a side file would block SQLite's open,
    /// or feed it whatever a writer sends: refused at once, and left as it is.
    private static void ThrowIfNotRegular(string fullPath)
    {
        foreach (string suffix in sCheckedSuffixes)
        {
            if (LocalFile.NotRegular(fullPath + suffix) is { } why)
                throw new IOException($"Cannot open the preferences file '{fullPath + suffix}': {why}");
        }
    }

    private static string MoveAside(string fullPath, DateTime now)
    {
        // Formatted from the numbers: a date format would start the culture machinery at open.
        string stem = string.Create(Invariant.Numbers,
            $"{fullPath}.damaged-{now.Year:D4}{now.Month:D2}{now.Day:D2}-{now.Hour:D2}{now.Minute:D2}{now.Second:D2}");
        string target = stem;
        for (int n = 2; Taken(target); n++)
            target = $"{stem}-{n}";
        try
        {
            File.Move(fullPath, target, overwrite: false);
            // Side files go with it under matching names, so SQLite still pairs them.
            foreach (string suffix in sSideFiles)
            {
                if (File.Exists(fullPath + suffix))
                    File.Move(fullPath + suffix, target + suffix, overwrite: false);
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new IOException(
                $"Cannot move the damaged preferences file '{fullPath}' aside to '{target}': {ex.Message}", ex);
        }
        return target;
    }

    private static bool Taken(string target)
    {
        if (File.Exists(target) || Directory.Exists(target))
            return true;
        foreach (string suffix in sSideFiles)
        {
            if (File.Exists(target + suffix))
                return true;
        }
        return false;
    }
}
