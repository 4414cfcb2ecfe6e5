using MemoGrid.App;
using System.Globalization;
using MemoGrid.Platform;
using MemoGrid.Screens;

namespace MemoGrid.Tests.Screens;

public sealed class ScoreChartTests
{
    private static readonly DateTime sNow = new(2026, 6, 1, 12, 0, 0, DateTimeKind.Utc);

    /// Single-digit scores in order, with double-digit games between them that the chart must skip.
    private static List<FinishedGame> History(IEnumerable<int> scores)
    {
        var games = new List<FinishedGame>();
        int i = 0;
        foreach (int s in scores)
        {
            games.Add(new FinishedGame("single", sNow.AddHours(-1000 + i), s, 5, 6, 3 + i % 5, 80));
            games.Add(new FinishedGame("double", sNow.AddHours(-1000 + i), 99999, 5, 9, 9, 80));
            i++;
        }
        return games;
    }

    public static TheoryData<int[], int, int[], float[], int, int> Histories() => new()
    {
        // scores, points shown, first and last points, first and last averages, best index, axis top
        { [], 0, [], [], 0, 10 },
        { [700], 1, [700, 700], [700, 700], 0, 800 },
        { [100, 300], 2, [100, 300], [100, 200], 1, 300 },
        // The average runs over five games, fewer at the start of the history.
        { [10, 20, 30, 40, 50, 60, 70], 7, [10, 70], [10, 50], 6, 80 },
        // A tie: the earliest of the best is marked.
        { [500, 900, 900, 100], 4, [500, 100], [500, 600], 1, 1000 },
    };

    [Theory]
    [MemberData(nameof(Histories))]
    public void PointsAverageBestAndAxisFollowTheHistory(int[] scores, int count, int[] ends, float[] averageEnds, int best, int top)
    {
        var chart = new ScoreChart("single");
        chart.Rebuild(History(scores), sNow, TimeZoneInfo.Utc);

        Assert.Equal((count, scores.Length, count >= 2), (chart.Count, chart.Games, chart.HasChart));
        Assert.Equal((best, top), (chart.BestIndex, chart.AxisTop));
        if (count == 0) return;
        Assert.Equal(ends, new[] { chart.Score(0), chart.Score(count - 1) });
        Assert.Equal(averageEnds, new[] { chart.Average(0), chart.Average(count - 1) });
        for (int i = 0; i < count; i++)
        {
            Assert.Equal(chart.Score(i) / (float)top, chart.PointY(i));
            Assert.InRange(chart.AverageY(i), 0f, 1f);
        }
        Assert.Equal(count == 1 ? 0.5f : 0f, chart.PointX(0));
        Assert.Equal(count == 1 ? 0.5f : 1f, chart.PointX(count - 1));
    }

    [Fact]
    public void LongHistoryShowsTheLast50WithAveragesReachingBackBeforeThem()
    {
        // 0, 10, 20, … 990: the window holds games 51 to 100; the first shown averages games 47 to 51.
        int[] scores = Enumerable.Range(0, 100).Select(i => i * 10).ToArray();
        var chart = new ScoreChart("single");
        chart.Rebuild(History(scores), sNow, TimeZoneInfo.Utc);

        Assert.Equal((50, 100, 49), (chart.Count, chart.Games, chart.BestIndex));
        Assert.Equal((500, 990), (chart.Score(0), chart.Score(49)));
        Assert.Equal((480f, 970f), (chart.Average(0), chart.Average(49)));
        Assert.Equal(1000, chart.AxisTop);
        Assert.Equal(("51", "100", "500", "1000"), (chart.FirstGameText, chart.LastGameText, chart.AxisMiddleText, chart.AxisTopText));
    }

    [Fact]
    public void TheChartsBestSaysItIsTheBestOfTheGamesShown()
    {
        // The record, 5000, lies before the 50 games shown.
        int[] scores = [5000, .. Enumerable.Range(0, 60).Select(i => 100 + i)];
        var chart = new ScoreChart("single");
        chart.Rebuild(History(scores), sNow, TimeZoneInfo.Utc);

        Assert.Equal(159, chart.Score(chart.BestIndex));
        Assert.Equal(string.Format(CultureInfo.CurrentCulture, "Best of these: {0}", 159), chart.BestText);
    }

    [Fact]
    public void FiguresComeFromTheWholeHistoryOfTheMode()
    {
        var games = new List<FinishedGame>
        {
            new("single", new DateTime(2026, 5, 1, 23, 30, 0, DateTimeKind.Utc), 100, 4, 6, 7, 80),
            new("single", new DateTime(2026, 5, 2, 0, 30, 0, DateTimeKind.Utc), 100, 4, 6, 5, 80),
            new("double", new DateTime(2026, 5, 3, 0, 30, 0, DateTimeKind.Utc), 100, 4, 9, 9, 80),
        };
        var utc = new ScoreChart("single");
        utc.Rebuild(games, sNow, TimeZoneInfo.Utc);
        // Two UTC days, but one calendar day two hours west of Greenwich.
        var west = new ScoreChart("single");
        west.Rebuild(games, sNow, TimeZoneInfo.CreateCustomTimeZone("west", TimeSpan.FromHours(-2), "west", "west"));

        Assert.Equal((7, 2), (utc.Figures.LongestSequence, utc.Figures.DaysPlayed));
        Assert.Equal(1, west.Figures.DaysPlayed);
        Assert.Equal(string.Format(CultureInfo.CurrentCulture,
            "Longest sequence: <b>{0}</b>   Days played: <b>{1}</b>   Games in the last 7 days: <b>0</b>   Games in the last 30 days: <b>0</b>", 7, 2), utc.FiguresText);
    }

    [Theory]
    [InlineData(0, 10)]
    [InlineData(10, 10)]
    [InlineData(11, 12)]
    [InlineData(13, 20)]
    [InlineData(160, 200)]
    [InlineData(240, 250)]
    [InlineData(810, 1000)]
    [InlineData(11500, 12000)]
    [InlineData(14880, 15000)]
    [InlineData(16880, 20000)]
    [InlineData(int.MaxValue, int.MaxValue)]
    public void AxisTopIsTheNextRoundNumber(int value, int top) => Assert.Equal(top, ScoreChart.NiceCeiling(value));
}
