using MemoGrid.Platform.Sqlite;

namespace MemoGrid.Platform;

// The keys in memory: reads never touch the file; writes wait there for the next commit.
public sealed partial class PrefStore
{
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
}
