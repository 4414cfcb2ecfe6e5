using MemoGrid.Platform.Sqlite;

namespace MemoGrid.Platform;

// Rows of the game's own tables: queued beside the key writes and committed with them, and
// read back through one state of the file.
public sealed partial class PrefStore
{
    private readonly List<IPendingRows> mPendingRows = new();
    private SqliteStatement? mDataVersionQuery;

    /// Moves whenever rows are queued here or another connection's commit is taken in, so a
    /// screen can tell that what it read of the rows is stale.
    public int RowsVersion { get; private set; }

    /// Queues a row for the next commit, in the same transaction as the frame's key writes.
    public void AddRow<TRow>(StoreTable<TRow> table, TRow row)
    {
        ObjectDisposedException.ThrowIf(mDisposed, this);
        ThrowIfReadOnly();
        ArgumentNullException.ThrowIfNull(table);
        if (!mSchema.Has(table.Name))
            throw new InvalidOperationException($"The store was opened without the table '{table.Name}'.");
        if (table.Children is { } children && !mSchema.Has(children.Name))
            throw new InvalidOperationException($"The store was opened without the table '{children.Name}'.");
        table.Check(row);
        PendingFor(table).Add(row, mInUpdate);
        RowsVersion++;
    }

    /// The rows queued for table and not yet in the file, oldest first.
    public IReadOnlyList<TRow> PendingRows<TRow>(StoreTable<TRow> table)
    {
        ArgumentNullException.ThrowIfNull(table);
        foreach (IPendingRows pending in mPendingRows)
        {
            if (pending is QueuedRows<TRow> rows && ReferenceEquals(rows.Table, table))
                return rows.Rows;
        }
        return [];
    }

    /// Runs read against one state of the file: inside a read transaction, after taking in the
    /// keys other connections have committed, so every key and row it reads is of the same moment.
    /// When the file cannot be looked at just now, read sees the keys as they were. A store open
    /// for writing that meets damage sets the file aside (see <see cref="SetAside"/>) and runs
    /// read again on the new one, which holds only what this store keeps in memory; damage that
    /// cannot be set aside is an InvalidDataException.
    public void Read(Action<PrefStore> read)
    {
        ObjectDisposedException.ThrowIf(mDisposed, this);
        ArgumentNullException.ThrowIfNull(read);
        string? damage = ReadOnce(read);
        if (damage != null && SetAside(damage))
            damage = ReadOnce(read);
        if (damage != null)
            throw Damaged(Path ?? ":memory:", damage);
    }

    /// Null once read has run to its end; otherwise the damage it met.
    private string? ReadOnce(Action<PrefStore> read)
    {
        FollowIfMoved();
        bool began = false;
        try
        {
            mConnection.Execute("BEGIN");
            began = true;
            Refresh();
        }
        catch (SqliteException)
        {
            if (began)
                RollBack();
            began = false;
        }
        try
        {
            read(this);
            return null;
        }
        catch (SqliteException ex) when (IsDamage(ex))
        {
            return ex.Message;
        }
        catch (SqliteException ex)
        {
            throw new IOException($"Cannot read the preferences file '{Path ?? ":memory:"}': {ex.Message}", ex);
        }
        finally
        {
            if (began)
                RollBack();
        }
    }

    /// Whether another connection has committed to the file since this store last took in its
    /// state (PRAGMA data_version), or the file was moved away from under it (see
    /// <see cref="FollowIfMoved"/>). Cheap enough to ask every frame.
    public bool OthersCommitted()
    {
        if (mDisposed)
            return false;
        if (FileHasMoved())
            return true;
        try
        {
            SqliteStatement query = mDataVersionQuery ??= mConnection.Prepare("PRAGMA data_version");
            bool moved = query.Step() && query.GetInt64(0) != mDataVersion;
            query.Reset();
            return moved;
        }
        catch (SqliteException)
        {
            return false;
        }
    }

    /// A statement on the store's connection, for the game's readings of its own tables; the caller disposes it.
    internal SqliteStatement Prepare(string sql)
    {
        ObjectDisposedException.ThrowIf(mDisposed, this);
        return mConnection.Prepare(sql);
    }

    /// Whether the file has the table: a file only looked at is never stepped up, so an older
    /// one may lack the tables of later steps.
    internal bool HasTable(string name) => HasTable(mConnection, name);

    private int PendingRowCount
    {
        get
        {
            int count = 0;
            foreach (IPendingRows pending in mPendingRows)
                count += pending.Count;
            return count;
        }
    }

    private QueuedRows<TRow> PendingFor<TRow>(StoreTable<TRow> table)
    {
        foreach (IPendingRows pending in mPendingRows)
        {
            if (pending is QueuedRows<TRow> rows && ReferenceEquals(rows.Table, table))
                return rows;
        }
        var added = new QueuedRows<TRow>(table);
        mPendingRows.Add(added);
        return added;
    }

    /// Inside the commit's transaction: the rows reach the file with the frame's key writes or not at all.
    private void InsertPendingRows()
    {
        foreach (IPendingRows pending in mPendingRows)
            pending.Insert(mConnection);
    }

    private void ClearPendingRows()
    {
        foreach (IPendingRows pending in mPendingRows)
            pending.Clear();
    }

    /// Before the kept changes run again: the rows they added go, and they add them anew.
    private void ForgetChangeRows()
    {
        foreach (IPendingRows pending in mPendingRows)
            pending.ForgetChangeRows();
    }

    /// Once the kept changes are dropped: the rows they added are queued like any other.
    private void KeepChangeRows()
    {
        foreach (IPendingRows pending in mPendingRows)
            pending.KeepChangeRows();
    }

    /// Before the connection closes: its statements go with it.
    private void ForgetRowStatements()
    {
        foreach (IPendingRows pending in mPendingRows)
            pending.ForgetStatement();
    }

    /// The rows not yet saved, by table: "2 games row(s)", empty when there are none.
    private string DescribeUnsavedRows()
    {
        var text = new System.Text.StringBuilder();
        foreach (IPendingRows pending in mPendingRows)
        {
            if (pending.Count == 0)
                continue;
            if (text.Length > 0)
                text.Append(", ");
            text.Append(pending.Count.ToString(Invariant.Numbers)).Append(' ').Append(pending.TableName).Append(" row(s)");
        }
        return text.ToString();
    }

    private interface IPendingRows
    {
        int Count { get; }
        string TableName { get; }
        void Insert(SqliteDatabase connection);
        void Clear();
        void ForgetChangeRows();
        void KeepChangeRows();
        void ForgetStatement();
    }

    private sealed class QueuedRows<TRow>(StoreTable<TRow> table) : IPendingRows
    {
        private SqliteStatement? mInsert;
        private SqliteStatement? mChildInsert;

        // Whether each row was added by a change of Update, in step with Rows.
        private readonly List<bool> mFromChange = new();

        public StoreTable<TRow> Table { get; } = table;
        public List<TRow> Rows { get; } = new();
        public int Count => Rows.Count;
        public string TableName => Table.Name;

        public void Add(TRow row, bool fromChange)
        {
            Rows.Add(row);
            mFromChange.Add(fromChange);
        }

        public void ForgetChangeRows()
        {
            for (int i = Rows.Count - 1; i >= 0; i--)
            {
                if (!mFromChange[i])
                    continue;
                Rows.RemoveAt(i);
                mFromChange.RemoveAt(i);
            }
        }

        public void KeepChangeRows()
        {
            for (int i = 0; i < mFromChange.Count; i++)
                mFromChange[i] = false;
        }

        public void ForgetStatement()
        {
            mInsert = null;
            mChildInsert = null;
        }

        public void Insert(SqliteDatabase connection)
        {
            if (Rows.Count == 0)
                return;
            SqliteStatement insert = mInsert ??= connection.Prepare(Table.InsertSql);
            StoreChildRows<TRow>? children = Table.Children;
            foreach (TRow row in Rows)
            {
                Table.Bind(insert, row);
                insert.Run();
                int count = children?.Count(row) ?? 0;
                if (count == 0)
                    continue;
                long id = connection.LastInsertRowId;
                SqliteStatement child = mChildInsert ??= connection.Prepare(children!.InsertSql);
                for (int i = 0; i < count; i++)
                {
                    children!.Bind(child, id, row, i);
                    child.Run();
                }
            }
        }

        public void Clear()
        {
            Rows.Clear();
            mFromChange.Clear();
        }
    }
}
