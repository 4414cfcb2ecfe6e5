using MemoGrid.Platform.Sqlite;

namespace MemoGrid.Platform;

// Looking at a file before trusting it: its header, its kind, its tables' shape, whether it
// takes writes; moving a damaged one aside with its side files, at open or when damage the
// open did not look for is met later.
public sealed partial class PrefStore
{
    // Set once a damaged file could not be set aside: the damage is then told as a failing commit.
    private bool mSetAsideFailed;

    /// Where a file found damaged while the store ran was moved; null while none was.
    public string? SetAsideTo { get; private set; }

    /// Damage met after the open, in pages it did not check: the file is moved aside as the open
    /// does, with one warning line, and a new file takes its place. Every key in memory becomes a
    /// pending write and the queued rows stay queued, so the next commit writes them all there;
    /// the kept changes have run on the latest state this copy saw, so their outcome stands as
    /// plain writes. False, and the file kept open where it is, when it cannot be set aside (a
    /// store in memory or for reading only, or the move refused).
    private bool SetAside(string damage)
    {
        // After a move this store could not follow, what stands at the path is not its file.
        if (Path == null || mReadOnly || mSetAsideFailed || mFollowFailed)
            return false;
        // Closed first: a file still open cannot be moved everywhere, and SQLite must not pair
        // the new file with the old one's log.
        CloseConnection();
        string movedTo;
        try
        {
            movedTo = MoveAside(Path, mClock());
        }
        catch (IOException ex)
        {
            mSetAsideFailed = true;
            mWarnings.WriteLine($"memogrid: warning: '{Path}' is not a readable preferences database ({damage}); {ex.Message}");
            Reopen(Path);
            return false;
        }
        mWarnings.WriteLine(
            $"memogrid: warning: '{Path}' is not a readable preferences database ({damage}); " +
            $"moved it to '{movedTo}' and started a new one with the preferences held in memory");
        SetAsideTo = movedTo;

        PendEveryKey();
        mChanges.Clear();
        mChangeKeys.Clear();
        KeepChangeRows();
        SqliteDatabase? fresh = null;
        try
        {
            fresh = TryOpenFile(Path, mSchema, static connection => connection, out _);
        }
        catch (IOException)
        {
            // Told as the commits that fail on the file set aside, reopened below.
        }
        if (fresh == null)
        {
            mSetAsideFailed = true;
            Reopen(movedTo);
            return false;
        }
        mConnection = fresh;
        PrepareUpsert();
        mDataVersion = ReadDataVersion();
        RowsVersion++;
        return true;
    }

    /// Whether the file was moved from under this store while it ran (another copy set it aside)
    /// and the store went on with the file now at its path.
    public bool FollowedMovedFile { get; private set; }

    // Set once what stood at the path after a move could not be used: the store stays with its file.
    private bool mFollowFailed;

    /// Whether the open file has been moved or deleted since it was opened; false when that cannot be told.
    private bool FileHasMoved()
    {
        if (Path == null || mReadOnly || mSetAsideFailed || mFollowFailed || mConnection.IsDisposed)
            return false;
        try
        {
            return mConnection.HasMoved();
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    /// Another copy set the file aside while this one had it open (or someone moved or deleted
    /// it): SQLite would go on saving into it at its new place, where nothing reads it. The
    /// store opens the file now at its path instead (a new one if there is none) and takes in
    /// its keys at the next look; its own unsaved writes, kept changes and rows stay pending, so
    /// the next commit makes them on that file's state. A new, empty file gets every key in
    /// memory, as a file set aside here does. What cannot be used in its place (damaged, not a
    /// regular file, locked past the open's wait) is left alone, and the store keeps saving
    /// into the file where it went: nothing is lost, and the warning says where things stand.
    private void FollowIfMoved()
    {
        if (!FileHasMoved())
            return;
        SqliteDatabase? fresh = null;
        string? why = null;
        try
        {
            // Opened before the old connection closes, so a refusal leaves the store as it was.
            fresh = TryOpenFile(Path!, mSchema, static connection => connection, out why);
        }
        catch (IOException ex)
        {
            why = ex.Message;
        }
        if (fresh == null)
        {
            mFollowFailed = true;
            mWarnings.WriteLine(
                $"memogrid: warning: '{Path}' was moved away while it was open here, and what stands in its place cannot be used " +
                $"({why ?? "unreadable"}); saving on to the file where it went");
            return;
        }
        CloseConnection();
        FollowedMovedFile = true;
        mWarnings.WriteLine(
            $"memogrid: warning: '{Path}' was moved away while it was open here (another copy sets a damaged file aside so); " +
            "saving to the file now in its place");
        mConnection = fresh;
        PrepareUpsert();
        bool empty;
        try
        {
            empty = mConnection.ReadInt64("SELECT count(*) FROM prefs") == 0;
        }
        catch (SqliteException)
        {
            // Met again, and told, where the next look reads the file.
            empty = false;
        }
        if (empty)
        {
            PendEveryKey();
            mDataVersion = ReadDataVersion();
        }
        else
        {
            // No version the file can have: the next look takes in all of its keys.
            mDataVersion = long.MinValue;
        }
        RowsVersion++;
    }

    /// Closes the store's connection and forgets its statements, which go with it.
    private void CloseConnection()
    {
        mDataVersionQuery = null;
        mUpsert = null;
        ForgetRowStatements();
        mConnection.Dispose();
    }

    /// Every key in memory becomes a pending write: the file about to be written holds none of them.
    private void PendEveryKey()
    {
        mPending.UnionWith(mInts.Keys);
        mPending.UnionWith(mFloats.Keys);
    }

    /// The file as it is, without a look: the commits that fail on it are told as failures.
    private void Reopen(string file)
    {
        mConnection = SqliteDatabase.Open(file);
        mConnection.SetBusyTimeout(sReadWait);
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
        catch (SqliteException ex) when (!IsDamage(ex))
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

    /// Null when the file's prefs table (if any) is sound and can be used. The integrity check
    /// covers that table alone, not every page: a start then costs the same with any length of
    /// history, and damage elsewhere is met where it is read or written, and set aside there.
    private static string? CheckReadable(SqliteDatabase connection)
    {
        string? result = HasTable(connection, "prefs") ? connection.ReadText("PRAGMA quick_check(prefs)") : "ok";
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
