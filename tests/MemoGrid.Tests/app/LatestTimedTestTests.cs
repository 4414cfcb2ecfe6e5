using MemoGrid.App;
using Xunit;

namespace MemoGrid.Tests.App;

public class LatestTimedTestTests
{
    private static TimedTestResult Result(params (int Ms, int Right, int Trials)[] times)
    {
        var result = new TimedTestResult();
        foreach (var (ms, right, trials) in times)
            for (int i = 0; i < trials; i++) Assert.True(result.Add(ms, i < right));
        return result;
    }

    [Fact]
    public void Gives_a_line_per_show_time_with_its_checked_interval()
    {
        var test = new LatestTimedTest(new DateTime(2026, 12, 26, 9, 30, 0, DateTimeKind.Utc),
            Result((650, 15, 20), (430, 0, 20), (210, 20, 20)));
        Assert.Equal(
        [
            "Timed test 2026-12-26: 650 ms 15/20 right (75 %, 95 %: 53 to 89 %)",
            "Timed test 2026-12-26: 430 ms 0/20 right (0 %, 95 %: 0 to 16 %)",
            "Timed test 2026-12-26: 210 ms 20/20 right (100 %, 95 %: 84 to 100 %)",
        ], test.Lines(TimeZoneInfo.Utc));
    }

    [Fact]
    public void The_day_is_the_players_and_a_time_without_trials_says_so()
    {
        var zone = TimeZoneInfo.CreateCustomTimeZone("UTC+10", TimeSpan.FromHours(10), "UTC+10", "UTC+10");
        var test = new LatestTimedTest(new DateTime(2026, 12, 26, 20, 0, 0, DateTimeKind.Utc), Result((650, 3, 4)));
        Assert.Equal("2026-12-27", test.Day(zone));
        Assert.Equal("430 ms no trials", test.Share(1));
        Assert.False(test.Result.Add(500, true));
        Assert.Equal(4, test.Result.TotalTrials);
    }
}
