using System.Globalization;
using MemoGrid.Platform;
using MemoGrid.Platform.Sqlite;
using SQLitePCL;

namespace MemoGrid.App;

/// The games table: one row for each finished game, as <see cref="FinishedGame"/> holds it.
public sealed class GamesTable : StoreTable<FinishedGame>
{
    public const string TableName = "games";

    /// The columns a reading selects, in the order <see cref="TryRead"/> takes them.
    internal const string Columns = "mode, finished_at, score, rounds_won, max_tiles_met, max_tiles_cleared, play_seconds";

    /// ISO 8601 in UTC; sorts as text in time order.
    internal const string TimeFormat = "yyyy-MM-dd'T'HH:mm:ss'Z'";

    internal GamesTable()
        : base(TableName, $"INSERT INTO games({Columns}) VALUES ($mode, $at, $score, $won, $met, $cleared, $seconds)")
    {
    }

    protected internal override void Check(FinishedGame game)
    {
        if (game.Mode is not (FinishedGame.SingleMode or FinishedGame.DoubleMode))
            throw new ArgumentException($"unknown game mode '{game.Mode}'", nameof(game));
        if (game.FinishedAt.Kind != DateTimeKind.Utc)
            throw new ArgumentException("a game's finish time must be in UTC", nameof(game));
        if (!double.IsFinite(game.PlaySeconds))
            throw new ArgumentOutOfRangeException(nameof(game), "a game's play time must be a finite number");
    }

    internal override void Bind(SqliteStatement insert, FinishedGame game)
    {
        insert.Bind(insert.Parameter("$mode"), game.Mode);
        insert.Bind(insert.Parameter("$at"), game.FinishedAt.ToString(TimeFormat, CultureInfo.InvariantCulture));
        insert.Bind(insert.Parameter("$score"), (long)game.Score);
        insert.Bind(insert.Parameter("$won"), (long)game.RoundsWon);
        insert.Bind(insert.Parameter("$met"), (long)game.MaxTilesMet);
        insert.Bind(insert.Parameter("$cleared"), (long)game.MaxTilesCleared);
        insert.Bind(insert.Parameter("$seconds"), game.PlaySeconds);
    }

    /// The row at the statement's current step, selected as <see cref="Columns"/> from column
    /// <paramref name="first"/> on. Rows edited by hand into something unreadable are refused.
    internal static bool TryRead(SqliteStatement row, int first, out FinishedGame game)
    {
        game = default;
        for (int i = first; i < first + 7; i++)
        {
            if (row.IsNull(i))
                return false;
        }
        string mode = row.GetText(first);
        if (mode is not (FinishedGame.SingleMode or FinishedGame.DoubleMode))
            return false;
        if (!TryParseTime(row.GetText(first + 1), out DateTime at))
            return false;
        if (!TryGetInt(row, first + 2, out int score) || !TryGetInt(row, first + 3, out int won)
            || !TryGetInt(row, first + 4, out int met) || !TryGetInt(row, first + 5, out int cleared))
            return false;
        double seconds = row.GetDouble(first + 6);
        if (!double.IsFinite(seconds))
            return false;
        game = new FinishedGame(mode, at, score, won, met, cleared, seconds);
        return true;
    }

    private static bool TryParseTime(string text, out DateTime at) =>
        DateTime.TryParseExact(text, TimeFormat, CultureInfo.InvariantCulture,
            DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out at);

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
}
