using System.Diagnostics;
using System.Globalization;
using MemoGrid.App;
using MemoGrid.Config;
using MemoGrid.Platform;
using Xunit.Abstractions;

namespace MemoGrid.Tests.App;

public sealed class SpanEstimateTests(ITestOutputHelper output)
{
    public static TheoryData<double, double> Players => new()
    {
        { 4.5, 1.0 }, { 4.5, 2.0 }, { 6.0, 1.0 }, { 6.0, 2.0 }, { 7.5, 1.0 }, { 7.5, 2.0 },
    };

    [Theory]
    [MemberData(nameof(Players))]
    public void SimulatedPlayers_TheIntervalCoversTheirSpan(double span, double slope)
    {
        const int histories = 200, rounds = 300;
        var clock = Stopwatch.StartNew();
        int covered = 0, estimated = 0;
        var spans = new List<double>();
        var tally = new SpanTally();
        for (int h = 0; h < histories; h++)
        {
            tally.Clear();
            new SimulatedPlayer(span, slope, seed: 1000 * h + (int)(span * 10) + (int)slope).Play(rounds, tally.Add);
            var estimate = SpanEstimate.Of(tally);
            if (!estimate.HasSpan) continue;
            estimated++;
            spans.Add(estimate.Span);
            if (estimate.Low <= span && span <= estimate.High) covered++;
        }
        spans.Sort();
        double bias = spans.Count > 0 ? spans[spans.Count / 2] - span : double.NaN;
        output.WriteLine(string.Format(CultureInfo.InvariantCulture,
            "span {0:F1} slope {1:F1}: estimated {2}/{3}, covered {4}/{3}, median bias {5:+0.000;-0.000;0.000}, {6} ms",
            span, slope, estimated, histories, covered, Math.Round(bias, 3) + 0.0, clock.ElapsedMilliseconds));
        Assert.True(covered >= 180, $"covered {covered} of {histories}");
        Assert.InRange(bias, -0.25, 0.25);
    }

    private static SpanTally Tally(params (int Tiles, int Played, int Won)[] counts)
    {
        var tally = new SpanTally();
        foreach (var (tiles, played, won) in counts)
            for (int i = 0; i < played; i++) tally.Add(tiles, i < won);
        return tally;
    }

    [Fact]
    public void TwoTileCounts_FitExactly_WithAnIntervalAroundTheSpan()
    {
        // Three wins in four at 5 tiles, one in four at 7: logits ln 3 and -ln 3.
        var e = SpanEstimate.Of(Tally((5, 40, 30), (7, 40, 10)));

        Assert.True(e.HasSpan);
        Assert.Equal(6.0, e.Span, 6);
        Assert.Equal(Math.Log(3), e.Slope, 6);
        Assert.Equal(6.0 - e.Low, e.High - 6.0, 3);
        Assert.InRange(e.Low, 5.0, 5.9);
        Assert.Equal(80, e.Rounds);
    }

    [Fact]
    public void RoundsThatNeverOverlap_AreFittedAtTheSteepestSlope_BetweenTheLastWinAndTheFirstLoss()
    {
        var e = SpanEstimate.Of(Tally((5, 20, 20), (6, 30, 30), (7, 30, 0), (8, 10, 0)));

        Assert.True(e.HasSpan);
        Assert.Equal(SpanEstimate.MaxSlope, e.Slope);
        // Nothing says where between 6 and 7 the chance falls: the interval is about the whole tile.
        Assert.InRange(e.Span, 6.3, 6.7);
        Assert.InRange(e.Low, 6.0, 6.1);
        Assert.InRange(e.High, 6.9, 7.0);
    }

    public static TheoryData<string, (int, int, int)[], int> TooFew => new()
    {
        { "nothing played", [], 50 },
        { "a few games", [(4, 13, 7), (5, 10, 4)], 30 },
        { "one tile count", [(4, 60, 30)], 30 },
        { "every round won", [(4, 30, 30), (5, 30, 30), (6, 40, 40)], 50 },
        { "every round lost", [(3, 60, 0), (4, 20, 0)], 40 },
        { "more tiles, more wins", [(4, 30, 5), (5, 30, 25)], 30 },
        // A chance that barely moves with the tiles: no interval closes between 1 and 11.
        { "no clear trend", [(4, 50, 26), (5, 50, 25), (6, 50, 24)], 80 },
        { "tile counts no round has", [(0, 40, 20), (12, 40, 20), (5, 10, 5)], 40 },
    };

    [Theory]
    [MemberData(nameof(TooFew))]
    public void WithoutAFigure_TheEstimateSaysHowManyMoreRounds(string why, (int, int, int)[] counts, int more)
    {
        var e = SpanEstimate.Of(Tally(counts));

        Assert.False(e.HasSpan, why);
        Assert.Equal(more, e.RoundsNeeded);
        Assert.Equal($"Span: play {more} more rounds for an estimate", e.Text);
    }

    [Fact]
    public void TheText_HasOneDecimal_InEveryCulture()
    {
        var e = new SpanEstimate(184, true, 6.4321, 5.876, 6.95, 1.2, 0);
        var before = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = new CultureInfo("de-DE");
            Assert.Equal("Span about 6.4 tiles (95 %: 5.9 to 7.0), from 184 rounds", e.Text);
        }
        finally
        {
            CultureInfo.CurrentCulture = before;
        }
    }

    [Fact]
    public void Read_TakesTheModesRoundsOfTheLast90DaysPlayedTheGamesWay_CommittedOrNot()
    {
        var now = new DateTime(2026, 6, 1, 12, 0, 0, DateTimeKind.Utc);
        using PrefStore store = PrefStore.InMemory(GameHistory.Schema);
        var counted = new SimulatedPlayer(6.0, 1.5, seed: 4).Games(FinishedGame.SingleMode, 12, now.AddDays(-1), PlayWay.Rule);
        // What must not count: older rounds, practice, the other mode; all of them far from the player's span.
        var old = new SimulatedPlayer(3.0, 3, seed: 5).Games(FinishedGame.SingleMode, 5, now.AddDays(-SpanEstimate.Days).AddMinutes(-1), PlayWay.Rule);
        var practice = new SimulatedPlayer(9.5, 3, seed: 6).Games(FinishedGame.SingleMode, 5, now, PlayWay.Study);
        var other = new SimulatedPlayer(3.0, 3, seed: 7).Games(FinishedGame.DoubleMode, 5, now, PlayWay.Rule);
        foreach (var game in old.Concat(practice).Concat(other).Concat(counted.Take(6))) GameHistory.Add(store, game);
        store.Commit();
        foreach (var game in counted.Skip(6)) GameHistory.Add(store, game);

        var tally = new SpanTally();
        var e = SpanEstimate.Read(store, FinishedGame.SingleMode, now, tally);

        var expected = new SpanTally();
        foreach (var round in counted.SelectMany(g => g.Rounds!)) expected.Add(round.Tiles, round.Won);
        Assert.Equal(SpanEstimate.Of(expected), e);
        Assert.Equal(120, e.Rounds);
        Assert.True(e.HasSpan);
    }
}
