namespace MemoGrid.Reliability;

/// A records file whose history table is not the game's: another shape, a view in its place,
/// or a version that claims tables the file lacks; or a history page damaged where a start does
/// not look. `memogrid stats` says so in one line and exits 1, leaving the file as it is; the
/// game moves it aside with one warning line and plays on a fresh store, whichever screen it
/// starts on. Damage met after the start keeps the records the game held.
public static class HistoryShapeTrial
{
    private const string DamagedPage = "a damaged history page";

    public static readonly string[] Kinds =
        ["games of other columns", "games a view", "version 1 without games", "version 2 without day figures", "games with a required column",
            DamagedPage];

    public static List<string> Run(string kind, string folder, Random random)
    {
        _ = random;
        var problems = new List<string>();
        string data = Path.Combine(folder, "data");
        string home = Path.Combine(folder, "home");
        Directory.CreateDirectory(data);
        string store = Path.Combine(data, "prefs.db");
        MemoGridResult Game(params string[] args) => MemoGridProcess.Run(home, null,
            ["--headless", "--no-ads", "--data-dir", data, "--seed", "1", .. args]);

        var first = Game("--start", "single", "--demo", "perfect", "--games", "1");
        if (first.ExitCode != 0) return [$"the first run exited {first.ExitCode}: {first.Stderr.Split('\n')[0]}"];
        DamagedStoreTrial.Sql(store, kind switch
        {
            "games of other columns" => "DROP TABLE games; CREATE TABLE games(name TEXT, points INTEGER); PRAGMA user_version = 1",
            "games a view" => "DROP TABLE games; CREATE VIEW games AS SELECT 'single' AS mode, 1 AS score",
            "version 1 without games" => "DROP TABLE games; DROP TABLE game_days; PRAGMA user_version = 1",
            "version 2 without day figures" => "DROP TABLE game_days",
            "games with a required column" => "DROP TABLE games; " +
                "CREATE TABLE games(id INTEGER PRIMARY KEY, mode TEXT NOT NULL, finished_at TEXT NOT NULL, score INTEGER NOT NULL, " +
                "rounds_won INTEGER NOT NULL, max_tiles_met INTEGER NOT NULL, max_tiles_cleared INTEGER NOT NULL, " +
                "play_seconds REAL NOT NULL, player TEXT NOT NULL)",
            // Enough games that the index by mode and time has pages a start's trial row does not reach.
            DamagedPage => "WITH RECURSIVE n(i) AS (SELECT 0 UNION ALL SELECT i + 1 FROM n WHERE i + 1 < 1500) " +
                "INSERT INTO games(mode, finished_at, score, rounds_won, max_tiles_met, max_tiles_cleared, play_seconds) " +
                "SELECT m.mode, strftime('%Y-%m-%dT%H:%M:%SZ', '2020-01-01', '+' || (i * 16) || ' minutes'), i * 131 % 9000, 6, 7, 3 + i % 7, 80.0 " +
                "FROM n, (SELECT 'single' AS mode UNION ALL SELECT 'double') AS m",
            _ => throw new ArgumentException($"unknown kind '{kind}'", nameof(kind)),
        });
        if (kind == DamagedPage) StoreFaults.DamageLastLeaf(store, "games_by_way_time");
        byte[] damaged = File.ReadAllBytes(store);

        var stats = MemoGridProcess.Run(home, null, ["stats", "--data-dir", data]);
        string[] statsLines = stats.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        if (stats.Crashed || stats.TimedOut || stats.ExitCode != 1) problems.Add($"stats exited {stats.ExitCode}, not 1");
        if (statsLines.Length != 1 || !statsLines[0].StartsWith("memogrid: ", StringComparison.Ordinal) || !statsLines[0].Contains(store, StringComparison.Ordinal))
            problems.Add($"stats did not say it in one line naming the file: {string.Join(" | ", statsLines)}");
        if (stats.Stdout.Length != 0) problems.Add("stats printed records of a damaged store");
        if (!File.ReadAllBytes(store).AsSpan().SequenceEqual(damaged)) problems.Add("stats changed the file");

        var open = Game("--start", "stats", "--frames", "5");
        string[] lines = open.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        if (open.Crashed || open.TimedOut || open.ExitCode != 0) problems.Add($"--start stats exited {open.ExitCode}: {lines.FirstOrDefault()}");
        if (lines.Length != 1 || !lines[0].StartsWith("memogrid: ", StringComparison.Ordinal) || !lines[0].Contains("moved it to", StringComparison.Ordinal))
            problems.Add($"not one line saying where the file went: {string.Join(" | ", lines)}");
        var aside = Directory.GetFiles(data, "prefs.db.damaged-*").Where(f => !f.EndsWith("-wal") && !f.EndsWith("-shm")).ToArray();
        if (aside.Length != 1) problems.Add($"{aside.Length} files moved aside, not 1");

        var play = Game("--start", "double", "--demo", "perfect", "--games", "1");
        if (play.ExitCode != 0) problems.Add($"a game on the fresh store exited {play.ExitCode}: {play.Stderr.Split('\n')[0]}");
        else if (StoreSnapshot.Read(store) is var fresh && (fresh.Double.GamesPlayed != 1 || fresh.Games?.Count != 1))
            problems.Add($"the fresh store holds {fresh.Double.GamesPlayed} games played and {fresh.Games?.Count} rows, not 1 and 1");
        else if (kind == DamagedPage && fresh.Single.GamesPlayed != 1)
            problems.Add($"the records of the first game were lost: {fresh.Single.GamesPlayed?.ToString() ?? "no"} single-digit games played, not 1");
        return problems;
    }
}
