using System.Globalization;
using MemoGrid.Platform.Sqlite;
using SQLitePCL;

namespace MemoGrid.Platform;

// The history of finished games, the schema's versions and the steps between them.
public sealed partial class PrefStore
{
    /// The schema this build reads and writes, kept in PRAGMA user_version.
    /// 0: the prefs table alone (the first files); 1: adds the games table.
    public const int SchemaVersion = 1;

    private const string CREATE_GAMES =
        "CREATE TABLE IF NOT EXISTS games(id INTEGER PRIMARY KEY, " +
        "mode TEXT NOT NULL CHECK (mode IN ('single','double')), " +
        "finished_at TEXT NOT NULL, score INTEGER NOT NULL, rounds_won INTEGER NOT NULL, " +
        "max_tiles_met INTEGER NOT NULL, max_tiles_cleared INTEGER NOT NULL, play_seconds REAL NOT NULL)";

    private const string INSERT_GAME =
        "INSERT INTO games(mode, finished_at, score, rounds_won, max_tiles_met, max_tiles_cleared, play_seconds) " +
        "VALUES ($mode, $at, $score, $won, $met, $cleared, $seconds)";

    private const string SELECT_GAMES =
        "SELECT mode, finished_at, score, rounds_won, max_tiles_met, max_tiles_cleared, play_seconds FROM games ORDER BY id";

    /// ISO 8601 in UTC; sorts as text in time order.
    private const string TIME_FORMAT = "yyyy-MM-dd'T'HH:mm:ss'Z'";

    // Step i takes a file from version i to i + 1.
    private static readonly string[] sMigrations = [CREATE_GAMES];

    private readonly List<FinishedGame> mPendingGames = new();
    // Games added by a change of Update: made again each time the change runs again.
    private readonly List<FinishedGame> mChangeGames = new();
    private SqliteStatement? mInsertGame;

    /// Changes whenever a game is added, so a screen can tell that its copy of the history is stale.
    public int HistoryVersion { get; private set; }

    /// Queues a finished game for the next commit, in the same transaction as the frame's other writes.
    public void AddGame(FinishedGame game)
    {
        ObjectDisposedException.ThrowIf(mDisposed, this);
        ThrowIfReadOnly();
        if (game.Mode is not (FinishedGame.SingleMode or FinishedGame.DoubleMode))
            throw new ArgumentException($"unknown game mode '{game.Mode}'", nameof(game));
        if (game.FinishedAt.Kind != DateTimeKind.Utc)
            throw new ArgumentException("a game's finish time must be in UTC", nameof(game));
        if (!double.IsFinite(game.PlaySeconds))
            throw new ArgumentOutOfRangeException(nameof(game), "a game's play time must be a finite number");
        (mInUpdate ? mChangeGames : mPendingGames).Add(game);
        HistoryVersion++;
    }

    /// Appends every finished game, oldest first: those in the file, then those not yet committed.
    /// Rows edited by hand into something unreadable are skipped.
    public void ReadGames(List<FinishedGame> into)
    {
        ObjectDisposedException.ThrowIf(mDisposed, this);
        ArgumentNullException.ThrowIfNull(into);
        if (mSnapshotGames != null)
        {
            into.AddRange(mSnapshotGames);
            return;
        }
        if (mHasGames)
        {
            using SqliteStatement select = mConnection.Prepare(SELECT_GAMES);
            while (select.Step())
            {
                if (TryReadGame(select, out FinishedGame game))
                    into.Add(game);
            }
        }
        into.AddRange(mPendingGames);
        into.AddRange(mChangeGames);
    }

    private static bool TryReadGame(SqliteStatement row, out FinishedGame game)
    {
        game = default;
        for (int i = 0; i < 7; i++)
        {
            if (row.IsNull(i))
                return false;
        }
        string mode = row.GetText(0);
        if (mode is not (FinishedGame.SingleMode or FinishedGame.DoubleMode))
            return false;
        if (!DateTime.TryParseExact(row.GetText(1), TIME_FORMAT, CultureInfo.InvariantCulture,
                DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out DateTime at))
            return false;
        if (!TryGetInt(row, 2, out int score) || !TryGetInt(row, 3, out int won)
            || !TryGetInt(row, 4, out int met) || !TryGetInt(row, 5, out int cleared))
            return false;
        double seconds = row.GetDouble(6);
        if (!double.IsFinite(seconds))
            return false;
        game = new FinishedGame(mode, at, score, won, met, cleared, seconds);
        return true;
    }

    private static bool TryGetInt(SqliteStatement row, int column, out int value)
    {
        value = 0;
        if (row.ColumnType(column) != raw.SQLITE_INTEGER)
            return false;
        long v = row.GetInt64(column);
        if (v is < int.MinValue or > int.MaxValue)
            return false;
        value = (int)v;
        return true;
    }

    /// Inside the commit's transaction: the games reach the file with the frame's other writes or not at all.
    private void InsertPendingGames()
    {
        foreach (FinishedGame game in mPendingGames)
            InsertGame(game);
        foreach (FinishedGame game in mChangeGames)
            InsertGame(game);
    }

    private void InsertGame(FinishedGame game)
    {
        SqliteStatement insert = mInsertGame ??= mConnection.Prepare(INSERT_GAME);
        insert.Bind(insert.Parameter("$mode"), game.Mode);
        insert.Bind(insert.Parameter("$at"), game.FinishedAt.ToString(TIME_FORMAT, CultureInfo.InvariantCulture));
        insert.Bind(insert.Parameter("$score"), (long)game.Score);
        insert.Bind(insert.Parameter("$won"), (long)game.RoundsWon);
        insert.Bind(insert.Parameter("$met"), (long)game.MaxTilesMet);
        insert.Bind(insert.Parameter("$cleared"), (long)game.MaxTilesCleared);
        insert.Bind(insert.Parameter("$seconds"), game.PlaySeconds);
        insert.Run();
    }

    private static int ReadSchemaVersion(SqliteDatabase connection) => (int)connection.ReadInt64("PRAGMA user_version");

    /// Refuses a file written by a newer build before anything touches it: its tables may mean
    /// something this build does not know, so it is neither changed nor called damaged.
    private static void ThrowIfNewer(SqliteDatabase connection, string file)
    {
        int version = ReadSchemaVersion(connection);
        if (version > SchemaVersion)
            throw new IOException(
                $"'{file}' was written by a newer version of MemoGrid (store version {version}; " +
                $"this one knows up to {SchemaVersion}); it is left as it is");
    }

    /// Whether the file lacks a table or a step this build writes to.
    private static bool NeedsMigration(SqliteDatabase connection) =>
        ReadSchemaVersion(connection) < SchemaVersion || !HasTable(connection, "prefs");

    /// Brings the file up to SchemaVersion in one transaction, so a crash leaves the old version
    /// or the new one, and two copies starting together migrate once.
    private static void Migrate(SqliteDatabase connection, string file)
    {
        connection.Execute("BEGIN IMMEDIATE");
        try
        {
            ThrowIfNewer(connection, file);
            connection.Execute(CREATE_TABLE);
            int version = ReadSchemaVersion(connection);
            for (int step = Math.Max(0, version); step < SchemaVersion; step++)
                connection.Execute(sMigrations[step]);
            if (version != SchemaVersion)
                connection.Execute("PRAGMA user_version = " + SchemaVersion.ToString(Invariant.Numbers));
            connection.Execute("COMMIT");
        }
        catch
        {
            RollBack(connection);
            throw;
        }
    }
}
