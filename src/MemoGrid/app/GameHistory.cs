using System.Globalization;
using MemoGrid.Platform;
using MemoGrid.Platform.Sqlite;

namespace MemoGrid.App;

/// The history of finished games in the store: the games table, the figures kept beside it as
/// games are written (so the statistics never load every row), the steps that bring an older
/// file up to them, and the readings of both.
public static class GameHistory
{
    // What the readings count as a game: the rows that GamesTable.TryRead takes, written in
    // SQL for the figures the file keeps. A row edited by hand into something else counts nowhere.
    private static string Readable(string row) =>
        $"{row}finished_at GLOB '[0-9][0-9][0-9][0-9]-[0-9][0-9]-[0-9][0-9]T[0-9][0-9]:[0-9][0-9]:[0-9][0-9]Z' " +
        $"AND {row}finished_at >= '0001' " +
        // Through the day number and back: a date that does not exist comes back as another.
        $"AND strftime('%Y-%m-%dT%H:%M:%SZ', julianday({row}finished_at)) = {row}finished_at " +
        $"AND {Int32(row + "score")} AND {Int32(row + "rounds_won")} " +
        $"AND {Int32(row + "max_tiles_met")} AND {Int32(row + "max_tiles_cleared")} " +
        $"AND abs(CAST({row}play_seconds AS REAL)) < 1e308";

    private static string Int32(string column) =>
        $"typeof({column}) = 'integer' AND {column} BETWEEN -2147483648 AND 2147483647";

    private const string CREATE_GAMES =
        "CREATE TABLE IF NOT EXISTS games(id INTEGER PRIMARY KEY, " +
        "mode TEXT NOT NULL CHECK (mode IN ('single','double')), " +
        "finished_at TEXT NOT NULL, score INTEGER NOT NULL, rounds_won INTEGER NOT NULL, " +
        "max_tiles_met INTEGER NOT NULL, max_tiles_cleared INTEGER NOT NULL, play_seconds REAL NOT NULL)";

    // A mode's rows in the order they were written (an index holds the row id after its columns).
    private const string INDEX_MODE = "CREATE INDEX IF NOT EXISTS games_by_mode ON games(mode)";
    private const string INDEX_TIME = "CREATE INDEX IF NOT EXISTS games_by_mode_time ON games(mode, finished_at)";

    // Per mode and UTC calendar day: how many games, the longest sequence, the first and last
    // finish (in seconds since 1970, so a reading makes no text of them).
    private const string CREATE_DAYS =
        "CREATE TABLE IF NOT EXISTS game_days(mode TEXT NOT NULL, day TEXT NOT NULL, games INTEGER NOT NULL, " +
        "longest INTEGER NOT NULL, first INTEGER NOT NULL, last INTEGER NOT NULL, PRIMARY KEY (mode, day)) WITHOUT ROWID";

    private static string Seconds(string time) => $"CAST(strftime('%s', {time}) AS INTEGER)";

    private static readonly string sInsertTrigger =
        $"CREATE TRIGGER IF NOT EXISTS game_days_after_insert AFTER INSERT ON games WHEN {Readable("NEW.")} BEGIN " +
        "INSERT INTO game_days(mode, day, games, longest, first, last) " +
        $"VALUES (NEW.mode, substr(NEW.finished_at, 1, 10), 1, NEW.max_tiles_cleared, {Seconds("NEW.finished_at")}, {Seconds("NEW.finished_at")}) " +
        "ON CONFLICT(mode, day) DO UPDATE SET games = games + 1, longest = max(longest, excluded.longest), " +
        "first = min(first, excluded.first), last = max(last, excluded.last); END";

    // A row changed or removed by hand: its day is counted again from the rows.
    private static string Recount(string row) =>
        $"DELETE FROM game_days WHERE mode = {row}.mode AND day = substr({row}.finished_at, 1, 10); " +
        "INSERT INTO game_days(mode, day, games, longest, first, last) " +
        $"SELECT mode, substr(finished_at, 1, 10), count(*), max(max_tiles_cleared), {Seconds("min(finished_at)")}, {Seconds("max(finished_at)")} " +
        $"FROM games WHERE mode = {row}.mode AND finished_at >= substr({row}.finished_at, 1, 10) " +
        $"AND finished_at < substr({row}.finished_at, 1, 10) || 'U' AND {Readable("")} GROUP BY mode, substr(finished_at, 1, 10);";

    private static readonly string sDeleteTrigger =
        $"CREATE TRIGGER IF NOT EXISTS game_days_after_delete AFTER DELETE ON games BEGIN {Recount("OLD")} END";

    private static readonly string sUpdateTrigger =
        $"CREATE TRIGGER IF NOT EXISTS game_days_after_update AFTER UPDATE ON games BEGIN {Recount("OLD")} {Recount("NEW")} END";

    private static readonly string sFillDays =
        "INSERT INTO game_days(mode, day, games, longest, first, last) " +
        $"SELECT mode, substr(finished_at, 1, 10), count(*), max(max_tiles_cleared), {Seconds("min(finished_at)")}, {Seconds("max(finished_at)")} " +
        $"FROM games WHERE {Readable("")} GROUP BY mode, substr(finished_at, 1, 10)";

    private const string PROBE_GAME =
        "INSERT INTO games(mode, finished_at, score, rounds_won, max_tiles_met, max_tiles_cleared, play_seconds) " +
        "VALUES ('single', '2000-01-01T00:00:00Z', 0, 0, 3, 0, 0.0)";

    /// The rows, queued with the frame's key writes.
    public static GamesTable Games { get; } = new();

    /// The store's tables for the game. Version 1 adds the games table; version 2 the indexes
    /// and the per-day figures the statistics read. A new table is one more step here and one
    /// more shape.
    public static StoreSchema Schema { get; } = new(
        [
            new StoreMigration(CREATE_GAMES),
            new StoreMigration(INDEX_MODE, INDEX_TIME, CREATE_DAYS, sInsertTrigger, sDeleteTrigger, sUpdateTrigger,
                "DELETE FROM game_days", sFillDays),
        ],
        [
            new StoreTableShape(GamesTable.TableName, 1,
                ["id", "mode", "finished_at", "score", "rounds_won", "max_tiles_met", "max_tiles_cleared", "play_seconds"], PROBE_GAME),
            new StoreTableShape("game_days", 2, ["mode", "day", "games", "longest", "first", "last"]),
        ]);

    /// Queues a finished game for the next commit, with the frame's other writes.
    public static void Add(PrefStore store, FinishedGame game)
    {
        ArgumentNullException.ThrowIfNull(store);
        store.AddRow(Games, game);
    }

    /// The finished games of mode (every mode when null), oldest first: those in the file, then
    /// those not yet committed. Read as they are walked, so a history of any length costs the same memory.
    public static IEnumerable<FinishedGame> Read(PrefStore store, string? mode = null)
    {
        ArgumentNullException.ThrowIfNull(store);
        if (store.HasTable(GamesTable.TableName))
        {
            using SqliteStatement select = store.Prepare(mode == null
                ? $"SELECT {GamesTable.Columns} FROM games ORDER BY id"
                : $"SELECT {GamesTable.Columns} FROM games WHERE mode = $mode ORDER BY id");
            if (mode != null)
                select.Bind(select.Parameter("$mode"), mode);
            while (select.Step())
            {
                if (GamesTable.TryRead(select, 0, out FinishedGame game))
                    yield return game;
            }
        }
        foreach (FinishedGame game in store.PendingRows(Games))
        {
            if (mode == null || game.Mode == mode)
                yield return game;
        }
    }

    /// Fills into with the mode's latest scores, oldest first, as many as it holds or the mode
    /// has; returns how many.
    public static int ReadLatestScores(PrefStore store, string mode, int[] into)
    {
        ArgumentNullException.ThrowIfNull(store);
        ArgumentNullException.ThrowIfNull(into);
        int at = into.Length;
        IReadOnlyList<FinishedGame> pending = store.PendingRows(Games);
        for (int i = pending.Count - 1; i >= 0 && at > 0; i--)
        {
            if (pending[i].Mode == mode)
                into[--at] = pending[i].Score;
        }
        if (at > 0 && store.HasTable(GamesTable.TableName))
        {
            using SqliteStatement select = store.Prepare($"SELECT {GamesTable.Columns} FROM games WHERE mode = $mode ORDER BY id DESC");
            select.Bind(select.Parameter("$mode"), mode);
            while (at > 0 && select.Step())
            {
                if (GamesTable.TryRead(select, 0, out FinishedGame game))
                    into[--at] = game.Score;
            }
        }
        int count = into.Length - at;
        Array.Copy(into, at, into, 0, count);
        return count;
    }

    /// The mode's figures (games, longest sequence, days played in zone, the last 7 and 30 days)
    /// from the figures the file keeps per day and the few rows of the last 30 days, plus the
    /// games not yet committed. A file only looked at that is older than those figures is counted row by row.
    public static HistoryFigures ReadFigures(PrefStore store, string mode, DateTime nowUtc, TimeZoneInfo zone)
    {
        ArgumentNullException.ThrowIfNull(store);
        ArgumentNullException.ThrowIfNull(zone);
        if (!store.HasTable("game_days"))
            return HistoryFigures.Of(Read(store, mode), mode, nowUtc, zone);
        // The days come in order of UTC day, and so, nearly always, of the zone's days too: they
        // are counted without keeping them, unless one comes out of order.
        HistoryTally tally = Tally(store, new HistoryTally(mode, nowUtc, zone, inOrder: true));
        return (tally.OutOfOrder ? Tally(store, new HistoryTally(mode, nowUtc, zone)) : tally).Figures;
    }

    private static HistoryTally Tally(PrefStore store, HistoryTally tally)
    {
        TallyDays(store, tally);
        TallyLastMonth(store, tally);
        foreach (FinishedGame game in store.PendingRows(Games))
            tally.Add(game);
        return tally;
    }

    private static void TallyDays(PrefStore store, HistoryTally tally)
    {
        using SqliteStatement days = store.Prepare("SELECT games, longest, first, last, day FROM game_days WHERE mode = $mode ORDER BY day");
        days.Bind(days.Parameter("$mode"), tally.Mode);
        SqliteStatement? rows = null;
        try
        {
            while (days.Step())
            {
                tally.AddGames((int)Math.Min(days.GetInt64(0), int.MaxValue), (int)Math.Clamp(days.GetInt64(1), int.MinValue, int.MaxValue));
                if (tally.TryAddDays(FromSeconds(days.GetInt64(2)), FromSeconds(days.GetInt64(3))))
                    continue;
                // A day the zone's clock changed on: its games are looked at one by one.
                rows ??= store.Prepare($"SELECT {GamesTable.Columns} FROM games " +
                    "WHERE mode = $mode AND finished_at >= $day AND finished_at < $day || 'U' ORDER BY finished_at");
                rows.Bind(rows.Parameter("$mode"), tally.Mode);
                rows.Bind(rows.Parameter("$day"), days.GetText(4));
                while (rows.Step())
                {
                    if (GamesTable.TryRead(rows, 0, out FinishedGame game))
                        tally.AddDay(game.FinishedAt);
                }
                rows.Reset();
            }
        }
        finally
        {
            rows?.Dispose();
        }
    }

    private static DateTime FromSeconds(long seconds) => DateTime.UnixEpoch.AddSeconds(seconds);

    private static void TallyLastMonth(PrefStore store, HistoryTally tally)
    {
        // Texts after the cut to the second are the times after it; ':' follows every digit.
        using SqliteStatement recent = store.Prepare(
            $"SELECT {GamesTable.Columns} FROM games WHERE mode = $mode AND finished_at > $since AND finished_at < ':'");
        recent.Bind(recent.Parameter("$mode"), tally.Mode);
        recent.Bind(recent.Parameter("$since"), tally.MonthAgo.ToString(GamesTable.TimeFormat, CultureInfo.InvariantCulture));
        while (recent.Step())
        {
            if (GamesTable.TryRead(recent, 0, out FinishedGame game))
                tally.AddRecent(game);
        }
    }
}
