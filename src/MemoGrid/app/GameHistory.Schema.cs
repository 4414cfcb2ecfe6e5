using MemoGrid.Platform;

namespace MemoGrid.App;

// The history's tables and the steps that build them. A step's statements stay as they were
// written: an older file runs them in order, each on the tables the step before it left.
public static partial class GameHistory
{
    private const string CREATE_GAMES =
        "CREATE TABLE IF NOT EXISTS games(id INTEGER PRIMARY KEY, " +
        "mode TEXT NOT NULL CHECK (mode IN ('single','double')), " +
        "finished_at TEXT NOT NULL, score INTEGER NOT NULL, rounds_won INTEGER NOT NULL, " +
        "max_tiles_met INTEGER NOT NULL, max_tiles_cleared INTEGER NOT NULL, play_seconds REAL NOT NULL)";

    // Games before this step were all played by the game's rule.
    private const string ADD_WAY = "ALTER TABLE games ADD COLUMN way TEXT NOT NULL DEFAULT 'rule'";

    // A mode's rows in the order they were written (an index holds the row id after its columns).
    private const string INDEX_MODE = "CREATE INDEX IF NOT EXISTS games_by_mode ON games(mode)";
    private const string INDEX_TIME = "CREATE INDEX IF NOT EXISTS games_by_mode_time ON games(mode, finished_at)";
    // The same for one way of play, and its games since a time.
    private const string INDEX_WAY = "CREATE INDEX IF NOT EXISTS games_by_way ON games(mode, way)";
    private const string INDEX_WAY_TIME = "CREATE INDEX IF NOT EXISTS games_by_way_time ON games(mode, way, finished_at)";

    // Per mode, way and UTC calendar day: how many games, the longest sequence, the best score,
    // the first and last finish (in seconds since 1970, so a reading makes no text of them).
    private const string CREATE_DAYS =
        "CREATE TABLE IF NOT EXISTS game_days(mode TEXT NOT NULL, way TEXT NOT NULL, day TEXT NOT NULL, games INTEGER NOT NULL, " +
        "longest INTEGER NOT NULL, best INTEGER NOT NULL, first INTEGER NOT NULL, last INTEGER NOT NULL, " +
        "PRIMARY KEY (mode, way, day)) WITHOUT ROWID";

    // A game's rounds beside it, in order: its key keeps them together for the readings.
    private const string CREATE_ROUNDS =
        "CREATE TABLE IF NOT EXISTS rounds(game_id INTEGER NOT NULL, round INTEGER NOT NULL, tiles INTEGER NOT NULL, " +
        "show_ms INTEGER NOT NULL, won INTEGER NOT NULL, first_touch_ms INTEGER, last_touch_ms INTEGER, touches TEXT NOT NULL, " +
        "PRIMARY KEY (game_id, round)) WITHOUT ROWID";

    // What the readings count as a game: the rows that GamesTable.TryRead takes, written in
    // SQL for the figures the file keeps. A row edited by hand into something else counts nowhere.
    private static string Readable(string row) =>
        $"{ReadableV2(row)} AND typeof({row}way) = 'text' AND {row}way IN {WayNames.SqlList}";

    private static string Seconds(string time) => $"CAST(strftime('%s', {time}) AS INTEGER)";

    private static readonly string sInsertTrigger =
        $"CREATE TRIGGER IF NOT EXISTS game_days_after_insert AFTER INSERT ON games WHEN {Readable("NEW.")} BEGIN " +
        "INSERT INTO game_days(mode, way, day, games, longest, best, first, last) " +
        "VALUES (NEW.mode, NEW.way, substr(NEW.finished_at, 1, 10), 1, NEW.max_tiles_cleared, NEW.score, " +
        $"{Seconds("NEW.finished_at")}, {Seconds("NEW.finished_at")}) " +
        "ON CONFLICT(mode, way, day) DO UPDATE SET games = games + 1, longest = max(longest, excluded.longest), " +
        "best = max(best, excluded.best), first = min(first, excluded.first), last = max(last, excluded.last); END";

    private static string DaysOf(string where) =>
        "INSERT INTO game_days(mode, way, day, games, longest, best, first, last) " +
        "SELECT mode, way, substr(finished_at, 1, 10), count(*), max(max_tiles_cleared), max(score), " +
        $"{Seconds("min(finished_at)")}, {Seconds("max(finished_at)")} " +
        $"FROM games WHERE {where}{Readable("")} GROUP BY mode, way, substr(finished_at, 1, 10)";

    // A row changed or removed by hand: its day is counted again from the rows.
    private static string Recount(string row) =>
        $"DELETE FROM game_days WHERE mode = {row}.mode AND way = {row}.way AND day = substr({row}.finished_at, 1, 10); " +
        DaysOf($"mode = {row}.mode AND way = {row}.way AND finished_at >= substr({row}.finished_at, 1, 10) " +
            $"AND finished_at < substr({row}.finished_at, 1, 10) || 'U' AND ") + ";";

    private static readonly string sDeleteTrigger =
        $"CREATE TRIGGER IF NOT EXISTS game_days_after_delete AFTER DELETE ON games BEGIN {Recount("OLD")} END";

    private static readonly string sUpdateTrigger =
        $"CREATE TRIGGER IF NOT EXISTS game_days_after_update AFTER UPDATE ON games BEGIN {Recount("OLD")} {Recount("NEW")} END";

    private static readonly string sFillDays = DaysOf("");

    // The file's check before it is stepped up runs these, so they name no later column.
    private const string PROBE_GAME =
        "INSERT INTO games(mode, finished_at, score, rounds_won, max_tiles_met, max_tiles_cleared, play_seconds) " +
        "VALUES ('single', '2000-01-01T00:00:00Z', 0, 0, 3, 0, 0.0)";

    // No game has the id -1.
    private const string PROBE_ROUND =
        "INSERT INTO rounds(game_id, round, tiles, show_ms, won, first_touch_ms, last_touch_ms, touches) " +
        "VALUES (-1, 1, 3, 0, 0, NULL, NULL, '')";

    // Version 2's table and its triggers, as that step made them; version 3 replaces them.
    private static string ReadableV2(string row) =>
        $"{row}finished_at GLOB '[0-9][0-9][0-9][0-9]-[0-9][0-9]-[0-9][0-9]T[0-9][0-9]:[0-9][0-9]:[0-9][0-9]Z' " +
        $"AND {row}finished_at >= '0001' " +
        // Through the day number and back: a date that does not exist comes back as another.
        $"AND strftime('%Y-%m-%dT%H:%M:%SZ', julianday({row}finished_at)) = {row}finished_at " +
        $"AND {Int32(row + "score")} AND {Int32(row + "rounds_won")} " +
        $"AND {Int32(row + "max_tiles_met")} AND {Int32(row + "max_tiles_cleared")} " +
        $"AND abs(CAST({row}play_seconds AS REAL)) < 1e308";

    private static string Int32(string column) =>
        $"typeof({column}) = 'integer' AND {column} BETWEEN -2147483648 AND 2147483647";

    private const string CREATE_DAYS_V2 =
        "CREATE TABLE IF NOT EXISTS game_days(mode TEXT NOT NULL, day TEXT NOT NULL, games INTEGER NOT NULL, " +
        "longest INTEGER NOT NULL, first INTEGER NOT NULL, last INTEGER NOT NULL, PRIMARY KEY (mode, day)) WITHOUT ROWID";

    private static readonly string sInsertTriggerV2 =
        $"CREATE TRIGGER IF NOT EXISTS game_days_after_insert AFTER INSERT ON games WHEN {ReadableV2("NEW.")} BEGIN " +
        "INSERT INTO game_days(mode, day, games, longest, first, last) " +
        $"VALUES (NEW.mode, substr(NEW.finished_at, 1, 10), 1, NEW.max_tiles_cleared, {Seconds("NEW.finished_at")}, {Seconds("NEW.finished_at")}) " +
        "ON CONFLICT(mode, day) DO UPDATE SET games = games + 1, longest = max(longest, excluded.longest), " +
        "first = min(first, excluded.first), last = max(last, excluded.last); END";

    private static string RecountV2(string row) =>
        $"DELETE FROM game_days WHERE mode = {row}.mode AND day = substr({row}.finished_at, 1, 10); " +
        "INSERT INTO game_days(mode, day, games, longest, first, last) " +
        $"SELECT mode, substr(finished_at, 1, 10), count(*), max(max_tiles_cleared), {Seconds("min(finished_at)")}, {Seconds("max(finished_at)")} " +
        $"FROM games WHERE mode = {row}.mode AND finished_at >= substr({row}.finished_at, 1, 10) " +
        $"AND finished_at < substr({row}.finished_at, 1, 10) || 'U' AND {ReadableV2("")} GROUP BY mode, substr(finished_at, 1, 10);";

    private static readonly string sDeleteTriggerV2 =
        $"CREATE TRIGGER IF NOT EXISTS game_days_after_delete AFTER DELETE ON games BEGIN {RecountV2("OLD")} END";

    private static readonly string sUpdateTriggerV2 =
        $"CREATE TRIGGER IF NOT EXISTS game_days_after_update AFTER UPDATE ON games BEGIN {RecountV2("OLD")} {RecountV2("NEW")} END";

    private static readonly string sFillDaysV2 =
        "INSERT INTO game_days(mode, day, games, longest, first, last) " +
        $"SELECT mode, substr(finished_at, 1, 10), count(*), max(max_tiles_cleared), {Seconds("min(finished_at)")}, {Seconds("max(finished_at)")} " +
        $"FROM games WHERE {ReadableV2("")} GROUP BY mode, substr(finished_at, 1, 10)";

    // Last: a static field is set in the order written, and this one reads those above.
    /// The store's tables for the game. Version 1 adds the games table; version 2 the indexes
    /// and the per-day figures the statistics read; version 3 the way each game was played,
    /// per-day figures for each way, and the rounds. A new table is one more step here and
    /// one more shape.
    public static StoreSchema Schema { get; } = new(
        [
            new StoreMigration(CREATE_GAMES),
            new StoreMigration(INDEX_MODE, INDEX_TIME, CREATE_DAYS_V2, sInsertTriggerV2, sDeleteTriggerV2, sUpdateTriggerV2,
                "DELETE FROM game_days", sFillDaysV2),
            new StoreMigration(ADD_WAY,
                "DROP TRIGGER IF EXISTS game_days_after_insert", "DROP TRIGGER IF EXISTS game_days_after_delete",
                "DROP TRIGGER IF EXISTS game_days_after_update", "DROP TABLE IF EXISTS game_days",
                CREATE_DAYS, sInsertTrigger, sDeleteTrigger, sUpdateTrigger, sFillDays,
                "DROP INDEX IF EXISTS games_by_mode_time", INDEX_WAY, INDEX_WAY_TIME, CREATE_ROUNDS),
        ],
        [
            new StoreTableShape(GamesTable.TableName, 1,
                ["id", "mode", "finished_at", "score", "rounds_won", "max_tiles_met", "max_tiles_cleared", "play_seconds"], PROBE_GAME)
            {
                Later = [new StoreColumn("way", 3)],
            },
            new StoreTableShape("game_days", 2, ["mode", "day", "games", "longest", "first", "last"])
            {
                Later = [new StoreColumn("way", 3), new StoreColumn("best", 3)],
            },
            new StoreTableShape(RoundsTable.TableName, 3,
                ["game_id", "round", "tiles", "show_ms", "won", "first_touch_ms", "last_touch_ms", "touches"], PROBE_ROUND),
        ]);
}
