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
}
