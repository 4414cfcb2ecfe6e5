using System.Globalization;
using MemoGrid.Config;

namespace MemoGrid.App;

/// The latest timed test the history holds: when it ended, and its trials' tally.
public sealed class LatestTimedTest
{
    public LatestTimedTest(DateTime finishedAtUtc, TimedTestResult result)
    {
        ArgumentNullException.ThrowIfNull(result);
        FinishedAtUtc = finishedAtUtc;
        Result = result;
    }

    /// Ayumu's share right at 210 ms, as Inoue and Matsuzawa (2007) report it: about 79 %.
    public const double AyumuShare = 0.79;
    public const int AyumuShowMilliseconds = 210;

    public DateTime FinishedAtUtc { get; }
    public TimedTestResult Result { get; }

    /// The day the test ended in <paramref name="zone"/>, as yyyy-MM-dd.
    public string Day(TimeZoneInfo zone) =>
        TimeZoneInfo.ConvertTimeFromUtc(DateTime.SpecifyKind(FinishedAtUtc, DateTimeKind.Utc), zone)
            .ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);

    /// One line per show time, longest first: "Timed test 2026-12-26: 650 ms 15/20 right (75 %,
    /// 95 %: 53 to 89 %)"; a show time with no trials says so.
    public string[] Lines(TimeZoneInfo zone)
    {
        string day = Day(zone);
        var times = PlayWay.ShowTimes;
        var lines = new string[times.Length];
        for (int i = 0; i < times.Length; i++) lines[i] = string.Concat(Strings.TimedTest, " ", day, ": ", Share(i));
        return lines;
    }

    /// "650 ms 15/20 right (75 %, 95 %: 53 to 89 %)" for the i-th show time.
    public string Share(int i)
    {
        int ms = PlayWay.ShowTimes[i], trials = Result.Trials(i), right = Result.Right(i);
        if (trials == 0) return string.Format(CultureInfo.InvariantCulture, Strings.TimedTestNoTrials, ms);
        var interval = Result.Interval(i);
        return string.Format(CultureInfo.InvariantCulture, Strings.TimedTestShare, ms, right, trials,
            Percent(Result.Share(i)), Percent(interval.Low), Percent(interval.High));
    }

    /// A share as whole percent, halves rounded up, as the chart shows it.
    public static int Percent(double share) => (int)Math.Round(share * 100, MidpointRounding.AwayFromZero);
}
