using MemoGrid.Config;

namespace MemoGrid.App;

/// Counts one mode's and way's <see cref="HistoryFigures"/>: from games one by one, or from the figures
/// the store keeps per UTC day, which give the same result. Days given in order are counted as
/// they come, with nothing kept; unordered ones go through a set of every day seen.
internal sealed class HistoryTally(string mode, DateTime nowUtc, TimeZoneInfo zone, bool inOrder = false, PlayWay way = default)
{
    private readonly HashSet<DateOnly>? mDays = inOrder ? null : new();
    private DateOnly mLastDay;
    private int mDaysInOrder;
    private readonly DateTime mWeekAgo = nowUtc.AddDays(-7);
    private int mGames, mLongest, mLast7, mLast30;

    public string Mode { get; } = mode;
    public PlayWay Way { get; } = way;
    public DateTime MonthAgo { get; } = nowUtc.AddDays(-30);

    public HistoryFigures Figures => new(mGames, mLongest, mDays?.Count ?? mDaysInOrder, mLast7, mLast30);

    /// A tally made for days in order was given an earlier day than one before: its days played
    /// is not to be trusted, and the count is to be made again without that promise.
    public bool OutOfOrder { get; private set; }

    public void Add(FinishedGame game)
    {
        if (game.Mode != Mode || game.Way != Way) return;
        AddGames(1, game.MaxTilesCleared);
        AddDay(game.FinishedAt);
        AddRecent(game);
    }

    public void AddGames(int games, int longest)
    {
        mGames += games;
        mLongest = Math.Max(mLongest, longest);
    }

    public void AddDay(DateTime finishedUtc) => AddDay(DateOnly.FromDateTime(TimeZoneInfo.ConvertTimeFromUtc(finishedUtc, zone)));

    private void AddDay(DateOnly day)
    {
        if (mDays != null)
        {
            mDays.Add(day);
        }
        else if (mDaysInOrder == 0 || day > mLastDay)
        {
            mDaysInOrder++;
            mLastDay = day;
        }
        else if (day < mLastDay)
        {
            OutOfOrder = true;
        }
    }

    /// The calendar days of games that finished between first and last, both included, all on one
    /// UTC day: false when the zone's offset differs between the two, as only the games themselves
    /// then tell which days they fell on.
    public bool TryAddDays(DateTime first, DateTime last)
    {
        TimeSpan offset = zone.GetUtcOffset(first);
        if (zone.GetUtcOffset(last) != offset) return false;
        // One offset over less than a day: the local days run on from the first to the last, at most two.
        AddDay(DateOnly.FromDateTime(first + offset));
        AddDay(DateOnly.FromDateTime(last + offset));
        return true;
    }

    public void AddRecent(FinishedGame game)
    {
        if (game.Mode != Mode || game.Way != Way) return;
        if (game.FinishedAt > mWeekAgo) mLast7++;
        if (game.FinishedAt > MonthAgo) mLast30++;
    }
}
