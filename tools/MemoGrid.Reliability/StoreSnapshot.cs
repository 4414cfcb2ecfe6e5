using System.Globalization;
using Microsoft.Data.Sqlite;

namespace MemoGrid.Reliability;

/// A prefs.db as read past the game, read-only: its integrity and its records.
public sealed class StoreSnapshot
{
    public string Integrity { get; private init; } = "";
    public Dictionary<string, object> Values { get; } = new(StringComparer.Ordinal);
    /// The finished games' history rows, oldest first, when the file has that table.
    public List<(string Mode, long Score)>? Games { get; private set; }

    public ModeRecords Single => Mode("sd_");
    public ModeRecords Double => Mode("dd_");

    public long? Int(string key) => Values.TryGetValue(key, out var v) && v is long l ? l : null;
    public double? Float(string key) => Values.TryGetValue(key, out var v) && v is double d ? d : null;

    public static StoreSnapshot Read(string path)
    {
        using var connection = new SqliteConnection(
            new SqliteConnectionStringBuilder { DataSource = path, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ConnectionString);
        connection.Open();
        using var check = connection.CreateCommand();
        check.CommandText = "PRAGMA integrity_check";
        var snapshot = new StoreSnapshot { Integrity = check.ExecuteScalar() as string ?? "no answer" };

        // A run killed while it made the file leaves no tables yet: an empty store.
        if (!HasTable(connection, "prefs")) return snapshot;
        using var rows = connection.CreateCommand();
        rows.CommandText = "SELECT key, type, value FROM prefs";
        using (var reader = rows.ExecuteReader())
        {
            while (reader.Read())
            {
                string key = reader.GetString(0);
                // Boxed apart: one conditional expression would make both a double.
                if (reader.GetString(1) == "int") snapshot.Values[key] = reader.GetInt64(2);
                else snapshot.Values[key] = reader.GetDouble(2);
            }
        }
        snapshot.ReadGames(connection);
        return snapshot;
    }

    private static bool HasTable(SqliteConnection connection, string name)
    {
        using var table = connection.CreateCommand();
        table.CommandText = "SELECT count(*) FROM sqlite_master WHERE type = 'table' AND name = $name";
        table.Parameters.AddWithValue("$name", name);
        return (long)table.ExecuteScalar()! > 0;
    }

    private void ReadGames(SqliteConnection connection)
    {
        if (!HasTable(connection, "games")) return;
        using var columns = connection.CreateCommand();
        columns.CommandText = "SELECT group_concat(name, ' ') FROM pragma_table_info('games')";
        var names = ((columns.ExecuteScalar() as string) ?? "").Split(' ');
        if (!names.Contains("mode") || !names.Contains("score")) return;
        Games = [];
        using var rows = connection.CreateCommand();
        rows.CommandText = "SELECT mode, score FROM games ORDER BY rowid";
        using var reader = rows.ExecuteReader();
        while (reader.Read())
            Games.Add((Convert.ToString(reader.GetValue(0), CultureInfo.InvariantCulture) ?? "", reader.GetInt64(1)));
    }

    private ModeRecords Mode(string prefix)
    {
        var recent = new long?[ModeRecords.RecentCount];
        for (int i = 0; i < recent.Length; i++) recent[i] = Int(prefix + "prev_games_score_" + i.ToString(CultureInfo.InvariantCulture));
        return new ModeRecords
        {
            Prefix = prefix,
            Highscore = Int(prefix + "highscore"),
            GamesPlayed = Int(prefix + "games_played_count"),
            Recent = recent,
            Average = Float(prefix + "prev_score_average"),
        };
    }
}
