using System.Buffers.Binary;
using MemoGrid.App;
using MemoGrid.Platform;
using Microsoft.Data.Sqlite;

namespace MemoGrid.Tests.App;

/// A records file whose history is damaged where a start does not look: the last page of the
/// index by mode and time, where a new single-digit game's row goes and through which the last
/// month's games are read. The keys, the tables' shapes and the pages a start's trial row
/// touches are whole.
internal static class DamagedHistory
{
    public const int GamesPerMode = 1500;
    public const int Highscore = 9000;
    public static readonly DateTime FirstGame = new(2020, 1, 1, 8, 0, 0, DateTimeKind.Utc);

    /// The keys the file holds, by name, as "type:value".
    public static readonly (string Key, string Type, double Value)[] Keys =
    [
        ("afterFirstRun", "int", 1), ("sound", "int", -1), ("sd_games_played_count", "int", GamesPerMode),
        ("dd_games_played_count", "int", GamesPerMode), ("sd_highscore", "int", Highscore), ("sd_last_number_count", "int", 7),
        ("sd_prev_games_score_0", "int", 4200), ("sd_prev_score_average", "float", 4100.5), ("app_started_count", "int", 3),
    ];

    /// Writes the file at path and returns the number of the page it damaged.
    public static uint Make(string path)
    {
        using (PrefStore store = PrefStore.Open(path, TextWriter.Null, GameHistory.Schema))
        {
            foreach (var (key, type, value) in Keys)
            {
                if (type == "int") store.SetInt(key, (int)value);
                else store.SetFloat(key, (float)value);
            }
            for (int i = 0; i < GamesPerMode; i++)
            {
                foreach (string mode in new[] { "single", "double" })
                    GameHistory.Add(store, new FinishedGame(mode, FirstGame.AddMinutes(16 * i), i * 131 % Highscore, 6, 7, 3 + i % 7, 80));
            }
            store.Commit();
        }
        Assert.False(File.Exists(path + "-wal"), "the fixture's log was not merged back at close");

        long root;
        using (var connection = new SqliteConnection($"Data Source={path};Mode=ReadOnly;Pooling=False"))
        {
            connection.Open();
            using SqliteCommand query = connection.CreateCommand();
            query.CommandText = "SELECT rootpage FROM sqlite_master WHERE name = 'games_by_mode_time'";
            root = (long)query.ExecuteScalar()!;
        }
        // The look above left an empty log and its index behind: a file the game closed has none.
        File.Delete(path + "-wal");
        File.Delete(path + "-shm");
        byte[] file = File.ReadAllBytes(path);
        int pageSize = BinaryPrimitives.ReadUInt16BigEndian(file.AsSpan(16));
        uint page = LastLeaf(file, pageSize, (uint)root);
        Assert.NotEqual((uint)root, page);
        // Not a page of any kind SQLite knows.
        file.AsSpan((int)(page - 1) * pageSize, pageSize).Fill(0xEE);
        File.WriteAllBytes(path, file);
        return page;
    }

    /// Follows an index b-tree's right-most child pointers down to its last leaf.
    private static uint LastLeaf(byte[] file, int pageSize, uint page)
    {
        while (true)
        {
            int header = (int)(page - 1) * pageSize + (page == 1 ? 100 : 0);
            switch (file[header])
            {
                case 0x0A:
                    return page;
                case 0x02:
                    page = BinaryPrimitives.ReadUInt32BigEndian(file.AsSpan(header + 8));
                    break;
                default:
                    throw new InvalidOperationException($"page {page} is not a page of an index");
            }
        }
    }
}
