using MemoGrid.Config;

namespace MemoGrid.App;

/// What one mode's history adds to its records: the longest sequence cleared, the days on
/// which it was played and how many games the last weeks saw.
/// <param name="Games">Finished games in the history (older files may hold fewer than the records count).</param>
/// <param name="LongestSequence">The largest tile count of a won round; 0 before any win.</param>
/// <param name="DaysPlayed">Calendar days, in the given time zone, with at least one finished game.</param>
public readonly record struct HistoryFigures(int Games, int LongestSequence, int DaysPlayed, int GamesLast7Days, int GamesLast30Days)
{
    /// The figures of mode's games played the way given, from games of every mode and way, counted one by one; <see cref="GameHistory.ReadFigures"/>
    /// gives the same from the store without loading them.
    public static HistoryFigures Of(IEnumerable<FinishedGame> games, string mode, DateTime nowUtc, TimeZoneInfo zone, PlayWay way = default)
    {
        ArgumentNullException.ThrowIfNull(games);
        ArgumentNullException.ThrowIfNull(zone);
        var tally = new HistoryTally(mode, nowUtc, zone, way: way);
        foreach (FinishedGame g in games) tally.Add(g);
        return tally.Figures;
    }
}
