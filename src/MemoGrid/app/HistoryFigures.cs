using MemoGrid.Platform;

namespace MemoGrid.App;

/// What one mode's history adds to its records: the longest sequence cleared, the days on
/// which it was played and how many games the last weeks saw.
/// <param name="Games">Finished games in the history (older files may hold fewer than the records count).</param>
/// <param name="LongestSequence">The largest tile count of a won round; 0 before any win.</param>
/// <param name="DaysPlayed">Calendar days, in the given time zone, with at least one finished game.</param>
public readonly record struct HistoryFigures(int Games, int LongestSequence, int DaysPlayed, int GamesLast7Days, int GamesLast30Days)
{
    public static HistoryFigures Of(IReadOnlyList<FinishedGame> games, string mode, DateTime nowUtc, TimeZoneInfo zone)
    {
        ArgumentNullException.ThrowIfNull(games);
        ArgumentNullException.ThrowIfNull(zone);
        DateTime week = nowUtc.AddDays(-7), month = nowUtc.AddDays(-30);
        var days = new HashSet<DateOnly>();
        int count = 0, longest = 0, last7 = 0, last30 = 0;
        foreach (FinishedGame g in games)
        {
            if (g.Mode != mode) continue;
            count++;
            longest = Math.Max(longest, g.MaxTilesCleared);
            days.Add(DateOnly.FromDateTime(TimeZoneInfo.ConvertTimeFromUtc(g.FinishedAt, zone)));
            if (g.FinishedAt > week) last7++;
            if (g.FinishedAt > month) last30++;
        }
        return new HistoryFigures(count, longest, days.Count, last7, last30);
    }
}
