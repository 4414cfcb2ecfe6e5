using System.Globalization;
using MemoGrid.Config;
using MemoGrid.Platform;
using MemoGrid.Platform.Sqlite;
using SQLitePCL;

namespace MemoGrid.App;

/// The games table: one row for each finished game, as <see cref="FinishedGame"/> holds it.
public sealed class GamesTable : StoreTable<FinishedGame>
{
    public const string TableName = "games";

    /// The columns a reading selects, in the order <see cref="TryRead"/> takes them.
    internal const string Columns = "mode, finished_at, score, rounds_won, max_tiles_met, max_tiles_cleared, play_seconds, way";

    /// <see cref="Columns"/> as a file older than the way column gives them: all its games were the rule's.
    internal const string ColumnsBeforeWays = "mode, finished_at, score, rounds_won, max_tiles_met, max_tiles_cleared, play_seconds, 'rule'";

    /// What follows them: the rows of its rounds.
    public static RoundsTable Rounds { get; } = new();

    /// ISO 8601 in UTC; sorts as text in time order.
    internal const string TimeFormat = "yyyy-MM-dd'T'HH:mm:ss'Z'";

    internal GamesTable()
        : base(TableName, $"INSERT INTO games({Columns}) VALUES ($mode, $at, $score, $won, $met, $cleared, $seconds, $way)")
    {
        Children = Rounds;
    }

    protected internal override void Check(FinishedGame game)
    {
        if (game.Mode is not (FinishedGame.SingleMode or FinishedGame.DoubleMode))
            throw new ArgumentException($"unknown game mode '{game.Mode}'", nameof(game));
        if (game.FinishedAt.Kind != DateTimeKind.Utc)
            throw new ArgumentException("a game's finish time must be in UTC", nameof(game));
        if (!double.IsFinite(game.PlaySeconds))
            throw new ArgumentOutOfRangeException(nameof(game), "a game's play time must be a finite number");
        if (!game.Way.IsValid)
            throw new ArgumentException($"not a way of play: {game.Way}", nameof(game));
        if (game.Rounds is { } rounds)
            RoundsTable.Check(rounds);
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
        insert.Bind(insert.Parameter("$way"), WayNames.Name(game.Way));
    }

    /// The row at the statement's current step, selected as <see cref="Columns"/> from column
    /// <paramref name="first"/> on. Rows edited by hand into something unreadable are refused.
    /// Nothing is allocated: the history is walked row by row at any length.
    internal static bool TryRead(SqliteStatement row, int first, out FinishedGame game)
    {
        game = default;
        for (int i = first; i < first + 8; i++)
        {
            if (row.IsNull(i))
                return false;
        }
        ReadOnlySpan<byte> modeText = row.GetBytes(first);
        string? mode = modeText.SequenceEqual("single"u8) ? FinishedGame.SingleMode
            : modeText.SequenceEqual("double"u8) ? FinishedGame.DoubleMode : null;
        if (mode == null)
            return false;
        if (!TryParseTime(row.GetBytes(first + 1), out DateTime at))
            return false;
        if (!TryGetInt(row, first + 2, out int score) || !TryGetInt(row, first + 3, out int won)
            || !TryGetInt(row, first + 4, out int met) || !TryGetInt(row, first + 5, out int cleared))
            return false;
        double seconds = row.GetDouble(first + 6);
        if (!double.IsFinite(seconds))
            return false;
        if (row.ColumnType(first + 7) != raw.SQLITE_TEXT || !WayNames.TryRead(row.GetBytes(first + 7), out PlayWay way))
            return false;
        game = new FinishedGame(mode, at, score, won, met, cleared, seconds, way);
        return true;
    }

    /// <see cref="TimeFormat"/> exactly, of a time that exists: what the SQL of
    /// <see cref="GameHistory"/> also takes for a finish time.
    private static bool TryParseTime(ReadOnlySpan<byte> text, out DateTime at)
    {
        at = default;
        if (text.Length != 20 || text[4] != '-' || text[7] != '-' || text[10] != 'T' || text[13] != ':' || text[16] != ':' || text[19] != 'Z')
            return false;
        if (!Digits(text[..4], out int year) || !Digits(text.Slice(5, 2), out int month) || !Digits(text.Slice(8, 2), out int day)
            || !Digits(text.Slice(11, 2), out int hour) || !Digits(text.Slice(14, 2), out int minute) || !Digits(text.Slice(17, 2), out int second))
            return false;
        if (year < 1 || month is < 1 or > 12 || day < 1 || day > DateTime.DaysInMonth(year, month) || hour > 23 || minute > 59 || second > 59)
            return false;
        at = new DateTime(year, month, day, hour, minute, second, DateTimeKind.Utc);
        return true;
    }

    private static bool Digits(ReadOnlySpan<byte> text, out int value)
    {
        value = 0;
        foreach (byte b in text)
        {
            if (b is < (byte)'0' or > (byte)'9')
                return false;
            value = value * 10 + (b - '0');
        }
        return true;
    }

    internal static bool TryGetInt(SqliteStatement row, int column, out int value)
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
