using System.Buffers.Binary;
using Microsoft.Data.Sqlite;

namespace MemoGrid.Reliability;

/// Faults put into a store from outside, as a full disk or another program would cause them.
public static class StoreFaults
{
    /// From now on every save of the single-digit games count fails, the rest of the store works.
    public static void RefuseGamesPlayedCount(string db)
    {
        using var connection = new SqliteConnection($"Data Source={db};Pooling=False");
        connection.Open();
        using var refuse = connection.CreateCommand();
        refuse.CommandText = "CREATE TRIGGER refuse BEFORE UPDATE ON prefs WHEN NEW.key = 'sd_games_played_count' " +
            "BEGIN SELECT RAISE(ABORT, 'no room'); END";
        refuse.ExecuteNonQuery();
    }

    /// Overwrites the last leaf page of the index with bytes of no page kind SQLite knows, as a
    /// bad sector would, and returns its number. The file must be closed, its log merged back.
    public static uint DamageLastLeaf(string db, string index)
    {
        long root;
        using (var connection = new SqliteConnection($"Data Source={db};Mode=ReadOnly;Pooling=False"))
        {
            connection.Open();
            using SqliteCommand query = connection.CreateCommand();
            query.CommandText = "SELECT rootpage FROM sqlite_master WHERE type = 'index' AND name = $name";
            query.Parameters.AddWithValue("$name", index);
            root = query.ExecuteScalar() as long? ?? throw new ArgumentException($"the file has no index '{index}'", nameof(index));
        }
        // The look above left an empty log and its index behind, which a file the game closed has not.
        File.Delete(db + "-wal");
        File.Delete(db + "-shm");
        byte[] file = File.ReadAllBytes(db);
        int pageSize = BinaryPrimitives.ReadUInt16BigEndian(file.AsSpan(16));
        uint page = (uint)root;
        // Down the right-most child pointers of the interior pages.
        for (int header; file[header = (int)(page - 1) * pageSize + (page == 1 ? 100 : 0)] != 0x0A;)
        {
            if (file[header] != 0x02) throw new InvalidDataException($"page {page} of '{db}' is not a page of an index");
            page = BinaryPrimitives.ReadUInt32BigEndian(file.AsSpan(header + 8));
        }
        file.AsSpan((int)(page - 1) * pageSize, pageSize).Fill(0xEE);
        File.WriteAllBytes(db, file);
        return page;
    }
}
