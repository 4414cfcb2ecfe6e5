using System.Globalization;
using Microsoft.Data.Sqlite;

namespace MemoGrid.Tests.App;

/// A temporary folder for one records file, with plain SQL on it from outside the game, as a
/// player with sqlite3 would have.
public sealed class HistoryFolder : IDisposable
{
    public HistoryFolder()
    {
        Folder = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "memogrid-history-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Folder);
        Path = System.IO.Path.Combine(Folder, "prefs.db");
    }

    public string Folder { get; }
    public string Path { get; }

    public void Dispose() => Directory.Delete(Folder, recursive: true);

    public SqliteConnection Connect(bool readOnly = false)
    {
        var connection = new SqliteConnection($"Data Source={Path};Pooling=False{(readOnly ? ";Mode=ReadOnly" : "")}");
        connection.Open();
        return connection;
    }

    public void Sql(string sql)
    {
        using SqliteConnection connection = Connect();
        using SqliteCommand command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    /// The rows, each its cells joined by '|'; NULL as "".
    public List<string> Query(string sql)
    {
        using SqliteConnection connection = Connect(readOnly: true);
        using SqliteCommand command = connection.CreateCommand();
        command.CommandText = sql;
        using SqliteDataReader reader = command.ExecuteReader();
        var rows = new List<string>();
        while (reader.Read())
        {
            var cells = new string[reader.FieldCount];
            for (int i = 0; i < cells.Length; i++)
                cells[i] = Convert.ToString(reader.GetValue(i), CultureInfo.InvariantCulture)!;
            rows.Add(string.Join('|', cells));
        }
        return rows;
    }
}
