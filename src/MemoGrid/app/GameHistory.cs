using System.Globalization;
using MemoGrid.Config;
using MemoGrid.Platform;
using MemoGrid.Platform.Sqlite;

namespace MemoGrid.App;

/// The history of finished games in the store: the games table with the way each was played
/// and its rounds, the figures kept beside it as games are written (so the statistics never
/// load every row), the steps that bring an older file up to them, and the readings of both.
public static partial class GameHistory
{
    /// The rows, queued with the frame's key writes; each game's rounds follow its row.
    public static GamesTable Games { get; } = new();

    /// Queues a finished game and its rounds for the next commit, with the frame's other writes.
    public static void Add(PrefStore store, FinishedGame game)
    {
        ArgumentNullException.ThrowIfNull(store);
        store.AddRow(Games, game);
    }

    // A file only looked at is never stepped up: before version 3 every game was the rule's.
    private static bool HasWays(PrefStore store) => store.FileVersion >= 3;

    private static string WayOf(PrefStore store, string table = "") => HasWays(store) ? table + "way" : "'rule'";

    private static string GameColumns(PrefStore store) => HasWays(store) ? GamesTable.Columns : GamesTable.ColumnsBeforeWays;

    private static bool Matches(FinishedGame game, string? mode, PlayWay? way) =>
        (mode == null || game.Mode == mode) && (way == null || game.Way == way);

    /// The finished games of mode (every mode when null) played the way given (every way when
    /// null), oldest first: those in the file, then those not yet committed. Read as they are
    /// walked, so a history of any length costs the same memory. The games carry no rounds.
    public static IEnumerable<FinishedGame> Read(PrefStore store, string? mode = null, PlayWay? way = null)
    {
        foreach (HistoryRound row in ReadRounds(store, mode, way, rounds: false))
            yield return row.Game;
    }

    /// As <see cref="Read"/>, each game followed by its rounds: one entry a round, in order, or
    /// one without a round for a game the file keeps none of (those from before the rounds were kept).
    /// Without rounds, one entry a game.
    public static IEnumerable<HistoryRound> ReadRounds(PrefStore store, string? mode = null, PlayWay? way = null, bool rounds = true)
    {
        ArgumentNullException.ThrowIfNull(store);
        if (store.HasTable(GamesTable.TableName))
        {
            bool withRounds = rounds && store.HasTable(RoundsTable.TableName);
            string where = (mode, way) switch
            {
                (null, null) => "",
                (_, null) => "WHERE g.mode = $mode",
                (null, _) => $"WHERE {WayOf(store, "g.")} = $way",
                _ => $"WHERE g.mode = $mode AND {WayOf(store, "g.")} = $way",
            };
            string columns = "g.id, " + Prefixed(GameColumns(store));
            using SqliteStatement select = store.Prepare(withRounds
                ? $"SELECT {columns}, {Prefixed(RoundsTable.Columns, "r.")} FROM games g LEFT JOIN rounds r ON r.game_id = g.id {where} ORDER BY g.id, r.round"
                : $"SELECT {columns} FROM games g {where} ORDER BY g.id");
            if (mode != null)
                select.Bind(select.Parameter("$mode"), mode);
            if (way != null)
                select.Bind(select.Parameter("$way"), way.Value.Name);
            long last = long.MinValue;
            bool readable = false;
            FinishedGame game = default;
            while (select.Step())
            {
                // The game's columns repeat on each of its rounds: read once.
                long id = select.GetInt64(0);
                bool first = id != last;
                if (first)
                {
                    last = id;
                    readable = GamesTable.TryRead(select, 1, out game);
                }
                if (!readable)
                    continue;
                PlayedRound? round = null;
                if (withRounds && !select.IsNull(9))
                {
                    // A round edited into something the game never writes is left out; its game stays.
                    if (RoundsTable.TryRead(select, 9, out PlayedRound r)) round = r;
                    else if (!first) continue;
                }
                yield return new HistoryRound(game, id, first, round);
            }
        }
        foreach (FinishedGame pending in store.PendingRows(Games))
        {
            if (!Matches(pending, mode, way))
                continue;
            FinishedGame game = pending with { Rounds = null };
            int count = rounds ? pending.Rounds?.Count ?? 0 : 0;
            if (count == 0)
                yield return new HistoryRound(game, 0, true, null);
            for (int i = 0; i < count; i++)
                yield return new HistoryRound(game, 0, i == 0, pending.Rounds![i]);
        }
    }

    /// Counts into tally every round of mode played the way given in the games finished at or
    /// after sinceUtc, those not yet committed included. The whole days after sinceUtc's own come
    /// from the counts the file keeps per day (`round_days`); that one day's games are found
    /// through an index and their rounds counted as they are stepped. So the cost is one day's
    /// play, not the window's.
    public static void ReadRoundCounts(PrefStore store, string mode, DateTime sinceUtc, PlayWay way, SpanTally tally)
    {
        ArgumentNullException.ThrowIfNull(store);
        ArgumentNullException.ThrowIfNull(tally);
        string since = sinceUtc.ToUniversalTime().ToString(GamesTable.TimeFormat, CultureInfo.InvariantCulture);
        if (store.HasTable(RoundDaysTable))
        {
            using (SqliteStatement days = store.Prepare("SELECT tiles, played, won FROM round_days WHERE mode = $mode AND way = $way AND day > $day"))
            {
                days.Bind(days.Parameter("$mode"), mode);
                days.Bind(days.Parameter("$way"), way.Name);
                days.Bind(days.Parameter("$day"), since[..10]);
                while (days.Step())
                {
                    if (GamesTable.TryGetInt(days, 0, out int tiles) && GamesTable.TryGetInt(days, 1, out int played)
                        && GamesTable.TryGetInt(days, 2, out int won) && won >= 0 && won <= played)
                        tally.Add(tiles, played, won);
                }
            }
            CountRounds(store, sRoundsOfOneDay, mode, way, since, tally);
        }
        else if (store.HasTable(RoundsTable.TableName))
        {
            // A file looked at but never stepped up to the per-day counts.
            CountRounds(store, "SELECT r.tiles, r.won FROM games g JOIN rounds r ON r.game_id = g.id " +
                "WHERE g.mode = $mode AND g.way = $way AND g.finished_at >= $since AND g.finished_at < ':'", mode, way, since, tally);
        }
        foreach (FinishedGame game in store.PendingRows(Games))
        {
            if (!Matches(game, mode, way) || game.FinishedAt < sinceUtc || game.Rounds is not { } rounds) continue;
            foreach (PlayedRound round in rounds)
                tally.Add(round.Tiles, round.Won);
        }
    }

    // The rounds of the games of sinceUtc's own day from it on, counted the way the per-day
    // counts are kept.
    private static readonly string sRoundsOfOneDay = "SELECT r.tiles, r.won FROM games g JOIN rounds r ON r.game_id = g.id " +
        $"WHERE g.mode = $mode AND g.way = $way AND g.finished_at >= $since AND g.finished_at < substr($since, 1, 10) || 'U' AND {Readable("g.")}";

    private static void CountRounds(PrefStore store, string sql, string mode, PlayWay way, string since, SpanTally tally)
    {
        using SqliteStatement select = store.Prepare(sql);
        select.Bind(select.Parameter("$mode"), mode);
        select.Bind(select.Parameter("$way"), way.Name);
        select.Bind(select.Parameter("$since"), since);
        while (select.Step())
        {
            // A round edited by hand into what the game never writes counts nowhere.
            if (GamesTable.TryGetInt(select, 0, out int tiles) && tiles is >= 1 and <= GameConsts.MaxNumbers
                && GamesTable.TryGetInt(select, 1, out int won) && won is 0 or 1)
                tally.Add(tiles, won == 1);
        }
    }

    private static string Prefixed(string columns, string table = "g.") => table + columns.Replace(", ", ", " + table, StringComparison.Ordinal)
        .Replace(table + "'rule'", "'rule'", StringComparison.Ordinal);

    /// Fills into with the latest scores of mode played the way given, oldest first, as many as
    /// it holds or the history has; returns how many.
    public static int ReadLatestScores(PrefStore store, string mode, int[] into, PlayWay way = default)
    {
        ArgumentNullException.ThrowIfNull(store);
        ArgumentNullException.ThrowIfNull(into);
        int at = into.Length;
        IReadOnlyList<FinishedGame> pending = store.PendingRows(Games);
        for (int i = pending.Count - 1; i >= 0 && at > 0; i--)
        {
            if (Matches(pending[i], mode, way))
                into[--at] = pending[i].Score;
        }
        if (at > 0 && store.HasTable(GamesTable.TableName))
        {
            using SqliteStatement select = store.Prepare($"SELECT {GameColumns(store)} FROM games WHERE mode = $mode AND {WayOf(store)} = $way ORDER BY id DESC");
            select.Bind(select.Parameter("$mode"), mode);
            select.Bind(select.Parameter("$way"), way.Name);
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

    /// The figures of mode played the way given (games, longest sequence, days played in zone,
    /// the last 7 and 30 days) from the figures the file keeps per day and the few rows of the
    /// last 30 days, plus the games not yet committed. A file only looked at that is older than
    /// those figures is counted row by row.
    public static HistoryFigures ReadFigures(PrefStore store, string mode, DateTime nowUtc, TimeZoneInfo zone, PlayWay way = default)
    {
        ArgumentNullException.ThrowIfNull(store);
        ArgumentNullException.ThrowIfNull(zone);
        if (!store.HasTable("game_days"))
            return HistoryFigures.Of(Read(store, mode, way), mode, nowUtc, zone, way);
        // The days come in order of UTC day, and so, nearly always, of the zone's days too: they
        // are counted without keeping them, unless one comes out of order.
        HistoryTally tally = Tally(store, new HistoryTally(mode, nowUtc, zone, inOrder: true, way));
        return (tally.OutOfOrder ? Tally(store, new HistoryTally(mode, nowUtc, zone, way: way)) : tally).Figures;
    }

    /// Fills into with the ways the history has games of, of either mode, the rule first and
    /// always, then the others in the order <see cref="WayNames.All"/> lists them.
    public static void ReadWays(PrefStore store, List<PlayWay> into)
    {
        ArgumentNullException.ThrowIfNull(store);
        ArgumentNullException.ThrowIfNull(into);
        into.Clear();
        var found = new HashSet<PlayWay> { PlayWay.Rule };
        foreach (FinishedGame game in store.PendingRows(Games))
            found.Add(game.Way);
        if (HasWays(store) && store.HasTable("game_days"))
        {
            using SqliteStatement select = store.Prepare("SELECT DISTINCT way FROM game_days");
            while (select.Step())
            {
                if (WayNames.TryRead(select.GetBytes(0), out PlayWay way)) found.Add(way);
            }
        }
        foreach (PlayWay way in WayNames.All)
        {
            if (found.Contains(way)) into.Add(way);
        }
    }

    /// How many games of mode were played the way given, the games not yet committed included.
    public static int ReadGameCount(PrefStore store, string mode, PlayWay way)
    {
        ArgumentNullException.ThrowIfNull(store);
        long games = 0;
        if (!store.HasTable("game_days"))
        {
            foreach (FinishedGame _ in Read(store, mode, way)) games++;
            return (int)Math.Min(games, int.MaxValue);
        }
        foreach (FinishedGame game in store.PendingRows(Games))
        {
            if (Matches(game, mode, way)) games++;
        }
        using SqliteStatement select = store.Prepare($"SELECT sum(games) FROM game_days WHERE mode = $mode AND {WayOf(store)} = $way");
        select.Bind(select.Parameter("$mode"), mode);
        select.Bind(select.Parameter("$way"), way.Name);
        if (select.Step() && !select.IsNull(0)) games += select.GetInt64(0);
        return (int)Math.Min(games, int.MaxValue);
    }

    /// The best score of mode played the way given, the games not yet committed included; 0 when none.
    public static int ReadBestScore(PrefStore store, string mode, PlayWay way)
    {
        ArgumentNullException.ThrowIfNull(store);
        int best = 0;
        if (!HasWays(store) || !store.HasTable("game_days"))
        {
            // An older file looked at, which keeps no best per day.
            foreach (FinishedGame game in Read(store, mode, way))
                best = Math.Max(best, game.Score);
            return best;
        }
        foreach (FinishedGame game in store.PendingRows(Games))
        {
            if (Matches(game, mode, way)) best = Math.Max(best, game.Score);
        }
        using SqliteStatement select = store.Prepare("SELECT max(best) FROM game_days WHERE mode = $mode AND way = $way");
        select.Bind(select.Parameter("$mode"), mode);
        select.Bind(select.Parameter("$way"), way.Name);
        if (select.Step() && !select.IsNull(0))
            best = (int)Math.Clamp(Math.Max(best, select.GetInt64(0)), 0, int.MaxValue);
        return best;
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
        using SqliteStatement days = store.Prepare(
            $"SELECT games, longest, first, last, day FROM game_days WHERE mode = $mode AND {WayOf(store)} = $way ORDER BY day");
        days.Bind(days.Parameter("$mode"), tally.Mode);
        days.Bind(days.Parameter("$way"), tally.Way.Name);
        SqliteStatement? rows = null;
        try
        {
            while (days.Step())
            {
                tally.AddGames((int)Math.Min(days.GetInt64(0), int.MaxValue), (int)Math.Clamp(days.GetInt64(1), int.MinValue, int.MaxValue));
                if (tally.TryAddDays(FromSeconds(days.GetInt64(2)), FromSeconds(days.GetInt64(3))))
                    continue;
                // A day the zone's clock changed on: its games are looked at one by one.
                rows ??= store.Prepare($"SELECT {GameColumns(store)} FROM games WHERE mode = $mode AND {WayOf(store)} = $way " +
                    "AND finished_at >= $day AND finished_at < $day || 'U' ORDER BY finished_at");
                rows.Bind(rows.Parameter("$mode"), tally.Mode);
                rows.Bind(rows.Parameter("$way"), tally.Way.Name);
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

    // The last 7 and 30 days: the whole UTC days after each cut's own day from the figures the
    // file keeps per day, and only the cuts' own days from their rows, so a month of heavy play
    // costs what two days of it do.
    private static void TallyLastMonth(PrefStore store, HistoryTally tally)
    {
        string month = tally.MonthAgo.ToString(GamesTable.TimeFormat, CultureInfo.InvariantCulture);
        string week = tally.WeekAgo.ToString(GamesTable.TimeFormat, CultureInfo.InvariantCulture);
        using (SqliteStatement after = store.Prepare($"SELECT sum(games) FROM game_days WHERE mode = $mode AND {WayOf(store)} = $way AND day > $day"))
        {
            long GamesAfterDayOf(string cut)
            {
                after.Reset();
                after.Bind(after.Parameter("$mode"), tally.Mode);
                after.Bind(after.Parameter("$way"), tally.Way.Name);
                after.Bind(after.Parameter("$day"), cut[..10]);
                return after.Step() && !after.IsNull(0) ? after.GetInt64(0) : 0;
            }
            long last7 = GamesAfterDayOf(week);
            tally.AddRecentGames(last7, GamesAfterDayOf(month));
        }
        // Texts after the cut to the second are the times after it; 'U' follows the day's 'T'.
        using SqliteStatement cutDay = store.Prepare($"SELECT {GameColumns(store)} FROM games WHERE mode = $mode AND {WayOf(store)} = $way " +
            "AND finished_at > $since AND finished_at < substr($since, 1, 10) || 'U'");
        void CountCutDay(string cut, Action<FinishedGame> add)
        {
            cutDay.Reset();
            cutDay.Bind(cutDay.Parameter("$mode"), tally.Mode);
            cutDay.Bind(cutDay.Parameter("$way"), tally.Way.Name);
            cutDay.Bind(cutDay.Parameter("$since"), cut);
            while (cutDay.Step())
            {
                if (GamesTable.TryRead(cutDay, 0, out FinishedGame game)) add(game);
            }
        }
        CountCutDay(month, tally.AddRecent);
        // The week's cut day lies inside the month's whole days, counted there already.
        CountCutDay(week, tally.AddWeekOnly);
    }
}
