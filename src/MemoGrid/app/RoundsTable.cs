using MemoGrid.Config;
using MemoGrid.Platform;
using MemoGrid.Platform.Sqlite;
using SQLitePCL;

namespace MemoGrid.App;

/// The rounds table: each round of each finished game, inserted right after the game's row
/// with that row's id, in the same transaction.
public sealed class RoundsTable : StoreChildRows<FinishedGame>
{
    public const string TableName = "rounds";

    /// The columns a reading selects, in the order <see cref="TryRead"/> takes them.
    internal const string Columns = "round, tiles, show_ms, won, first_touch_ms, last_touch_ms, touches";

    internal RoundsTable()
        : base(TableName, $"INSERT INTO rounds(game_id, {Columns}) VALUES ($game, $round, $tiles, $show, $won, $first, $last, $touches)")
    {
    }

    protected internal override int Count(FinishedGame game) => game.Rounds?.Count ?? 0;

    /// Throws for rounds the file could not hold, when their game is queued.
    internal static void Check(IReadOnlyList<PlayedRound> rounds)
    {
        for (int i = 0; i < rounds.Count; i++)
        {
            PlayedRound r = rounds[i];
            if (r.Round != i + 1)
                throw new ArgumentException($"round {i + 1} is numbered {r.Round}", nameof(rounds));
            if (r.Tiles is < 1 or > GameConsts.MaxNumbers || r.Touches.Count > r.Tiles)
                throw new ArgumentException($"round {r.Round}: {r.Touches.Count} touches on {r.Tiles} tiles", nameof(rounds));
            if (r.ShowMilliseconds < 0 || r.FirstTouchMilliseconds < 0 || r.LastTouchMilliseconds < r.FirstTouchMilliseconds
                || (r.FirstTouchMilliseconds == null) != (r.Touches.Count == 0) || (r.LastTouchMilliseconds == null) != (r.Touches.Count == 0))
                throw new ArgumentException($"round {r.Round}: its times do not fit its touches", nameof(rounds));
        }
    }

    internal override void Bind(SqliteStatement insert, long gameId, FinishedGame game, int index)
    {
        PlayedRound r = game.Rounds![index];
        insert.Bind(insert.Parameter("$game"), gameId);
        insert.Bind(insert.Parameter("$round"), (long)r.Round);
        insert.Bind(insert.Parameter("$tiles"), (long)r.Tiles);
        insert.Bind(insert.Parameter("$show"), (long)r.ShowMilliseconds);
        insert.Bind(insert.Parameter("$won"), r.Won ? 1L : 0L);
        BindTime(insert, insert.Parameter("$first"), r.FirstTouchMilliseconds);
        BindTime(insert, insert.Parameter("$last"), r.LastTouchMilliseconds);
        insert.Bind(insert.Parameter("$touches"), r.Touches.ToString());
    }

    private static void BindTime(SqliteStatement insert, int parameter, int? ms)
    {
        if (ms is { } value) insert.Bind(parameter, (long)value);
        else insert.BindNull(parameter);
    }

    /// The round at the statement's current step, selected as <see cref="Columns"/> from column
    /// <paramref name="first"/> on; rows edited into something the game never writes are refused.
    internal static bool TryRead(SqliteStatement row, int first, out PlayedRound round)
    {
        round = default;
        if (!TryGetInt(row, first, out int number) || !TryGetInt(row, first + 1, out int tiles)
            || !TryGetInt(row, first + 2, out int show) || !TryGetInt(row, first + 3, out int won))
            return false;
        if (number < 1 || tiles is < 1 or > GameConsts.MaxNumbers || show < 0 || won is not (0 or 1))
            return false;
        if (row.ColumnType(first + 6) != raw.SQLITE_TEXT || !RoundTouches.TryParse(row.GetBytes(first + 6), out RoundTouches touches)
            || touches.Count > tiles)
            return false;
        int? firstTouch = null, lastTouch = null;
        if (touches.Count > 0)
        {
            if (!TryGetInt(row, first + 4, out int a) || !TryGetInt(row, first + 5, out int b) || a < 0 || b < a)
                return false;
            (firstTouch, lastTouch) = (a, b);
        }
        else if (!row.IsNull(first + 4) || !row.IsNull(first + 5))
        {
            return false;
        }
        round = new PlayedRound(number, tiles, show, won == 1, firstTouch, lastTouch, touches);
        return true;
    }

    private static bool TryGetInt(SqliteStatement row, int column, out int value) => GamesTable.TryGetInt(row, column, out value);
}
