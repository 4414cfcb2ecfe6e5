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

    private static readonly TimeSpan sDefaultBusyTimeout = TimeSpan.FromSeconds(5);
    private static readonly string[] sSideFiles = ["-wal", "-shm", "-journal"];

    private readonly SqliteDatabase mConnection;
    private readonly TextWriter mWarnings;
    private readonly SqliteStatement? mUpsert;
    private readonly int mKeyParam;
    private readonly int mTypeParam;
    private readonly int mValueParam;

    // A key lives in at most one of the two maps: its type is whichever holds it.
    private readonly Dictionary<string, int> mInts = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> mFloats = new(StringComparer.Ordinal);
    private readonly HashSet<string> mPending = new(StringComparer.Ordinal);


    private bool mDisposed;
    private bool mInUpdate;
    // PRAGMA data_version as of the last load: it moves when another connection commits.
    private long mDataVersion;
    private readonly bool mReadOnly;
    private readonly bool mHasPrefs;

    private PrefStore(string? path, SqliteDatabase connection, TextWriter warnings, StoreSchema schema, bool readOnly = false, bool hasPrefs = true)
    {
        Path = path;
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

    public bool HasPendingWrites => mPending.Count > 0 || PendingRowCount > 0;

    /// Key writes and rows not yet in the file.
    public int UnsavedCount => mPending.Count + PendingRowCount;

    /// Why commits are failing at the moment; None once one succeeds again.
    public StoreFailure Failure { get; private set; }

    /// How many changes the closing commit could not save (0 when it saved everything).
    public int LostAtClose { get; private set; }

    /// Opens the store at path, creating the file and its folder if missing, and steps the file up
    /// to schema. A file that is not a usable database, or whose tables are not the schema's, is
    /// moved aside and reported on warnings; the store then starts empty.
    public static PrefStore Open(string path, TextWriter warnings, StoreSchema? schema = null) =>
        Open(path, warnings, sDefaultBusyTimeout, static () => TimeProvider.System.GetLocalNow().DateTime, schema);

    internal static PrefStore Open(string path, TextWriter warnings, TimeSpan busyTimeout, Func<DateTime> clock, StoreSchema? schema = null)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(warnings);
        schema ??= StoreSchema.KeysOnly;
        string fullPath = System.IO.Path.GetFullPath(path);
        EnsureFolder(fullPath);
        if (Directory.Exists(fullPath))
            throw new IOException($"Cannot open the preferences file '{fullPath}': it is a folder.");

        PrefStore? store = TryOpenFile(fullPath, warnings, busyTimeout, schema, out string? damage);
        if (store != null)
            return store;

        string movedTo = MoveAside(fullPath, clock());
        warnings.WriteLine(
            $"memogrid: warning: '{fullPath}' is not a readable preferences database ({damage}); " +
            $"moved it to '{movedTo}' and started with empty preferences");

        store = TryOpenFile(fullPath, warnings, busyTimeout, schema, out damage);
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
        mPending.Add(key);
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
        mPending.Add(key);
    }

    /// Writes every pending write in one transaction. On failure the writes stay pending for
    /// the next commit and a warning is written; it never throws.
    public void Commit()
    {
        if (!mDisposed && HasPendingWrites)
            Transact(null, closing: false);
    }

    /// A read-modify-write of the records. Under the file's write lock, the keys are first
    /// brought up to what other copies have committed; then <paramref name="change"/> reads and
    /// writes through this store, and its writes commit at once with every other pending write.
    /// When the lock cannot be had (the file cannot be written, another copy holds it past the
    /// busy timeout) the change still runs on the values in memory, and its writes stay pending
    /// for the next commit like any failed commit's.
    public void Update(Action<PrefStore> change)
    {
        ObjectDisposedException.ThrowIf(mDisposed, this);
        ArgumentNullException.ThrowIfNull(change);
        if (mInUpdate)
            throw new InvalidOperationException("PrefStore.Update cannot be nested.");
        Transact(change, closing: false);
    }

    public void Dispose()
    {
        if (mDisposed)
            return;
        if (HasPendingWrites)
            Transact(null, closing: true);
        mDisposed = true;
        // The connection finalizes the statements it prepared, then closes the file.
        mConnection.Dispose();
    }

    private void Transact(Action<PrefStore>? change, bool closing)
    {
        bool began = false;
        try
        {
            // IMMEDIATE takes the write lock up front, so a second running copy waits on the
            // busy timeout here rather than failing half-way through.
            mConnection.Execute("BEGIN IMMEDIATE");
            began = true;
            Refresh();
        }
        catch (Exception ex) when (ex is SqliteException or InvalidOperationException)
        {
            if (began)
                RollBack();
            began = false;
            // Without the lock the change works on what this copy last saw.
            RunChange(change);
            ReportFailure(ex, closing);
            return;
        }

        try
        {
            RunChange(change);
        }
        catch
        {
            // The change itself failed: nothing of this transaction is written, and what it
            // already set stays pending like any other write.
            RollBack();
            throw;
        }

        try
        {
            WritePending();
            mConnection.Execute("COMMIT");
            mPending.Clear();
            ClearPendingRows();
            Failure = StoreFailure.None;
        }
        catch (Exception ex) when (ex is SqliteException or InvalidOperationException)
        {
            RollBack();
            ReportFailure(ex, closing);
        }
    }

    private void RunChange(Action<PrefStore>? change)
    {
        if (change == null)
            return;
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
        if (mPending.Count == 0)
        {
            map.Clear();
            return;
        }
        List<string>? stale = null;
        foreach (string key in map.Keys)
        {
            if (!mPending.Contains(key))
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
        SqliteStatement upsert = mUpsert!;
        foreach (string key in mPending)
        {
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
        InsertPendingRows();
    }

    private void ReportFailure(Exception ex, bool closing)
    {
        string file = Path ?? ":memory:";
        if (closing)
        {
            LostAtClose = UnsavedCount;
            mWarnings.WriteLine(
                $"memogrid: warning: could not save preferences to '{file}' ({ex.Message}); {LostAtClose} unsaved change(s) lost");
        }
        else if (Failure == StoreFailure.None)
        {
            mWarnings.WriteLine($"memogrid: warning: could not save preferences to '{file}' ({ex.Message}); will retry");
        }
        // A lasting failure is reported once; the notice in the window shows it meanwhile.
        Failure = Classify(ex);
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
    private static PrefStore? TryOpenFile(string fullPath, TextWriter warnings, TimeSpan busyTimeout, StoreSchema schema, out string? damage)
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
            connection.SetBusyTimeout(busyTimeout);
            // Look before changing anything: a file that turns out damaged is moved aside as found.
            ThrowIfNewer(connection, fullPath, schema);
            damage = CheckReadable(connection) ?? CheckTables(connection, schema) ?? CheckWritable(connection, fullPath, schema);
            if (damage == null)
            {
                connection.Execute("PRAGMA journal_mode = WAL");
                Migrate(connection, fullPath, schema);
                var store = new PrefStore(fullPath, connection, warnings, schema);
                store.mDataVersion = store.ReadDataVersion();
                store.Load();
                return store;
            }
        }
        catch (SqliteException ex) when (ex.PrimaryCode is SQLITE_CORRUPT or SQLITE_NOTADB)
        {
            damage = ex.Message;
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
    /// for a table of the schema that refuses its probe row.
    private static string? CheckWritable(SqliteDatabase connection, string fullPath, StoreSchema schema)
    {
        if (!HasTable(connection, "prefs"))
            return null;
        try
        {
            connection.Execute("BEGIN IMMEDIATE");
        }
        catch (SqliteException ex)
        {
            throw new IOException($"Cannot write to the preferences file '{fullPath}': {ex.Message}", ex);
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
