using System.Globalization;
using MemoGrid.App;
using MemoGrid.Config;
using MemoGrid.Platform;

namespace MemoGrid.Screens;

/// One mode's progress chart: the scores of its latest games as points, their moving average
/// and the best of them, on a value axis from 0 to a round number. Positions are fractions of
/// the plot (x from the left, y from the bottom), so the chart is rebuilt only when the history
/// changes and merely scaled when the window does.
public sealed class ScoreChart
{
    public const int MaxGames = 50;
    public const int AverageOver = 5;

    private readonly string mMode;
    private readonly int[] mScores = new int[MaxGames];
    private readonly float[] mAverage = new float[MaxGames];
    // The latest games of the mode, newest last, including the few before the window that the
    // first points' averages need.
    private readonly int[] mRecent = new int[MaxGames + AverageOver - 1];

    private const string Gap = "   ";

    public ScoreChart(string mode) => mMode = mode;

    /// "single" or "double".
    public string Mode => mMode;

    /// Games shown, up to MaxGames.
    public int Count { get; private set; }
    /// Finished games of the mode in the history.
    public int Games { get; private set; }
    /// Index of the highest point; the earliest one when several share it.
    public int BestIndex { get; private set; }
    /// The value at the top of the axis: a round number at or above every score shown.
    public int AxisTop { get; private set; }
    public HistoryFigures Figures { get; private set; }

    public string AxisTopText { get; private set; } = "";
    public string AxisMiddleText { get; private set; } = "";
    public string FirstGameText { get; private set; } = "";
    public string LastGameText { get; private set; } = "";
    /// What the chart shows, under its x axis; the short form where the long one does not fit.
    public string GamesText { get; private set; } = "";
    public string GamesTextShort { get; private set; } = "";
    /// The best of the games shown, said to be so: the record may lie further back.
    public string BestText { get; private set; } = "";
    /// The longest sequence, the days played and the games of the last 7 and 30 days: on one
    /// line, on two and on three, the counts of games in short on the last line.
    public string FiguresText { get; private set; } = "";
    public string FiguresTwoLines { get; private set; } = "";
    public string FiguresThreeLines { get; private set; } = "";
    /// What the line is: the average of the latest few games.
    public string LegendAverageText { get; private set; } = "";
    /// The span estimate of the mode's recent rounds, or how many more rounds it needs; empty
    /// until one is given.
    public string SpanText { get; private set; } = "";
    public string SpanTwoLines { get; private set; } = "";
    /// The same in few words, where the whole text needs more than a line.
    public string SpanShortText { get; private set; } = "";
    public SpanEstimate Span { get; private set; }

    public void SetSpan(SpanEstimate span)
    {
        Span = span;
        SpanText = span.Text;
        SpanTwoLines = span.TwoLineText;
        SpanShortText = span.ShortText;
    }

    public void ClearSpan()
    {
        Span = default;
        SpanText = SpanTwoLines = SpanShortText = "";
    }

    /// A chart needs two points; with fewer a sentence stands in its place.
    public bool HasChart => Count >= 2;

    public int Score(int i) => mScores[i];
    public float Average(int i) => mAverage[i];
    public float PointX(int i) => Count < 2 ? 0.5f : i / (float)(Count - 1);
    public float PointY(int i) => mScores[i] / (float)AxisTop;
    public float AverageY(int i) => mAverage[i] / AxisTop;

    /// How many of a mode's latest scores the chart reads: its points and the games before the
    /// first point that the first averages take in.
    public const int ScoresRead = MaxGames + AverageOver - 1;

    /// From the whole history (every mode, oldest first); days are counted in zone.
    public void Rebuild(IReadOnlyList<FinishedGame> history, DateTime nowUtc, TimeZoneInfo zone)
    {
        var latest = new int[ScoresRead];
        int recent = 0;
        for (int i = history.Count - 1; i >= 0 && recent < latest.Length; i--)
        {
            if (history[i].Mode == mMode) latest[latest.Length - 1 - recent++] = history[i].Score;
        }
        Rebuild(latest.AsSpan(latest.Length - recent), HistoryFigures.Of(history, mMode, nowUtc, zone));
    }

    /// From the mode's latest scores (oldest first, up to <see cref="ScoresRead"/>) and its figures.
    public void Rebuild(ReadOnlySpan<int> latest, HistoryFigures figures)
    {
        Figures = figures;
        Games = Figures.Games;
        if (latest.Length > mRecent.Length) latest = latest[^mRecent.Length..];
        int recent = latest.Length;
        latest.CopyTo(mRecent.AsSpan(mRecent.Length - recent));
        Count = Math.Min(recent, MaxGames);

        int first = mRecent.Length - Count, oldest = mRecent.Length - recent;
        int best = 0;
        BestIndex = 0;
        for (int i = 0; i < Count; i++)
        {
            int at = first + i;
            mScores[i] = mRecent[at];
            int from = Math.Max(oldest, at - AverageOver + 1);
            long sum = 0;
            for (int k = from; k <= at; k++) sum += mRecent[k];
            mAverage[i] = sum / (float)(at - from + 1);
            if (mScores[i] > best)
            {
                best = mScores[i];
                BestIndex = i;
            }
        }
        AxisTop = NiceCeiling(Math.Max(best, 10));

        var culture = CultureInfo.CurrentCulture;
        AxisTopText = AxisTop.ToString(culture);
        AxisMiddleText = (AxisTop / 2).ToString(culture);
        FirstGameText = (Games - Count + 1).ToString(culture);
        LastGameText = Games.ToString(culture);
        GamesText = string.Format(culture, Strings.ChartGames, Count);
        GamesTextShort = string.Format(culture, Strings.ChartGamesShort, Count);
        BestText = string.Format(culture, Strings.ChartBest, best);
        string longest = string.Format(culture, Strings.LongestSequence, Figures.LongestSequence);
        string days = string.Format(culture, Strings.DaysPlayed, Figures.DaysPlayed);
        string week = string.Format(culture, Strings.GamesLast7Days, Figures.GamesLast7Days);
        string month = string.Format(culture, Strings.GamesLast30Days, Figures.GamesLast30Days);
        string lately = string.Format(culture, Strings.GamesLast7And30Days, Figures.GamesLast7Days, Figures.GamesLast30Days);
        FiguresText = string.Concat(longest, Gap, days, Gap, week, Gap, month);
        FiguresTwoLines = string.Concat(longest, Gap, days, "\n", lately);
        FiguresThreeLines = string.Join("\n", longest, days, lately);
        LegendAverageText = string.Format(culture, Strings.LegendAverage, AverageOver);
    }

    /// The smallest round number at or above value: 1, 1.2, 1.5, 2, 2.5, 3, 4, 5, 6 or 8 times a
    /// power of ten (ten or more), so the top and the middle of the axis read at a glance and
    /// the highest score still reaches most of the way up.
    public static int NiceCeiling(int value)
    {
        long least = Math.Max(value, 10);
        for (long power = 10; ; power *= 10)
        {
            foreach (long tenths in (ReadOnlySpan<long>)[10, 12, 15, 20, 25, 30, 40, 50, 60, 80])
            {
                long top = tenths * power / 10;
                // An even top keeps the middle label a whole number.
                if (top >= least && top % 2 == 0) return (int)Math.Min(top, int.MaxValue);
            }
        }
    }
}
