using Microsoft.Data.Sqlite;

namespace MemoGrid.Reliability;

/// A start on a records file someone or something has damaged. A file that is not a usable
/// store is moved aside byte for byte with one warning line and the game starts afresh; one
/// that cannot be written, or a folder in its place, stops the start with one line; rows of
/// the wrong type read as missing. Nothing crashes, nothing is deleted.
public static class DamagedStoreTrial
{
    public static readonly string[] Kinds =
        ["truncated", "random bytes", "wrong schema", "wrong value types", "read-only file", "read-only folder", "folder in its place"];

    public static List<string> Run(string kind, string folder, Random random)
    {
        var problems = new List<string>();
        string data = Path.Combine(folder, "data");
        Directory.CreateDirectory(data);
        if (!OperatingSystem.IsWindows())
        {
            File.SetUnixFileMode(folder, MemoGridProcess.Anyone);
            File.SetUnixFileMode(data, MemoGridProcess.Anyone);
        }
        string store = Path.Combine(data, "prefs.db");
        string home = Path.Combine(folder, "home");
        MemoGridResult Play() => MemoGridProcess.Run(home, null,
            ["--headless", "--no-ads", "--data-dir", data, "--start", "single", "--demo", "perfect", "--games", "1", "--seed", "1"],
            unprivileged: true);

        var first = Play();
        if (first.ExitCode != 0) return [$"the first run exited {first.ExitCode}: {first.Stderr.Split('\n')[0]}"];
        byte[] good = File.ReadAllBytes(store);

        bool movedAside = kind is "truncated" or "random bytes" or "wrong schema";
        bool refused = kind is "read-only file" or "read-only folder" or "folder in its place";
        switch (kind)
        {
            case "truncated":
                File.WriteAllBytes(store, good[..random.Next(1, good.Length / 2)]);
                break;
            case "random bytes":
                var noise = new byte[random.Next(1, 64 * 1024)];
                random.NextBytes(noise);
                File.WriteAllBytes(store, noise);
                break;
            case "wrong schema":
                Sql(store, random.Next(2) == 0
                    ? "DROP TABLE prefs; CREATE TABLE prefs(k TEXT, v BLOB)"
                    : "ALTER TABLE prefs RENAME TO p; CREATE TABLE prefs(key TEXT NOT NULL, type TEXT NOT NULL, value NOT NULL, PRIMARY KEY (key, type))");
                break;
            case "wrong value types":
                Sql(store, "UPDATE prefs SET value = 'many' WHERE key = 'sd_games_played_count';" +
                           "UPDATE prefs SET type = 'float' WHERE key = 'sd_highscore';" +
                           "INSERT INTO prefs VALUES ('sd_prev_games_score_5', 'int', x'00ff')");
                break;
            case "read-only file":
                if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(store, UnixFileMode.UserRead | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
                break;
            case "read-only folder":
                if (!OperatingSystem.IsWindows())
                    File.SetUnixFileMode(data, UnixFileMode.UserRead | UnixFileMode.UserExecute | UnixFileMode.GroupRead |
                        UnixFileMode.GroupExecute | UnixFileMode.OtherRead | UnixFileMode.OtherExecute);
                break;
            case "folder in its place":
                File.Delete(store);
                Directory.CreateDirectory(store);
                break;
        }
        byte[]? before = File.Exists(store) ? File.ReadAllBytes(store) : null;

        var run = Play();
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(data, MemoGridProcess.Anyone);
        string[] lines = run.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        if (run.Crashed || run.TimedOut) problems.Add($"crashed or hung (exit {run.ExitCode})");
        foreach (string line in lines)
            if (!line.StartsWith("memogrid: ", StringComparison.Ordinal)) problems.Add($"a line without the prefix: {line}");
        if (refused)
        {
            if (run.ExitCode != 1) problems.Add($"exit {run.ExitCode}, not 1");
            if (lines.Length != 1) problems.Add($"{lines.Length} lines on stderr, not 1");
            if (before is not null && !File.ReadAllBytes(store).AsSpan().SequenceEqual(before)) problems.Add("the file was changed");
        }
        else
        {
            if (run.ExitCode != 0) problems.Add($"exit {run.ExitCode}: {lines.FirstOrDefault()}");
            if (movedAside)
            {
                var aside = Directory.GetFiles(data, "prefs.db.damaged-*").Where(f => !f.EndsWith("-wal") && !f.EndsWith("-shm")).ToArray();
                if (aside.Length != 1) problems.Add($"{aside.Length} files moved aside, not 1");
                else if (!File.ReadAllBytes(aside[0]).AsSpan().SequenceEqual(before)) problems.Add("the file moved aside differs from the damaged one");
                if (lines.Length != 1 || !lines[0].Contains("moved it to", StringComparison.Ordinal))
                    problems.Add($"not one line saying where the file went: {string.Join(" | ", lines)}");
                if (StoreSnapshot.Read(store).Single.GamesPlayed != 1) problems.Add("the fresh store did not count the game");
            }
            else
            {
                // Unreadable rows read as missing and the game's writes replace them.
                if (lines.Length != 0) problems.Add($"warned: {lines[0]}");
                var records = StoreSnapshot.Read(store).Single;
                if (records.GamesPlayed != 1) problems.Add($"games played is {records.GamesPlayed}, not 1 (the bad row reads as none)");
            }
        }
        return problems;
    }

    /// Runs sql on the file past the game, as a hand with sqlite3 would.
    internal static void Sql(string store, string sql)
    {
        using var connection = new SqliteConnection($"Data Source={store};Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }
}
