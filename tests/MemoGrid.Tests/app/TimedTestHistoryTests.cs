using MemoGrid.App;
using MemoGrid.Config;
using MemoGrid.Platform;

namespace MemoGrid.Tests.App;

/// The latest timed test read back from the history: the newest test's trials only, those not
/// yet committed first, and rows edited by hand into something the game never writes left out.
public sealed class TimedTestHistoryTests : IDisposable
{
    private static readonly DateTime sNow = new(2026, 12, 26, 9, 0, 0, DateTimeKind.Utc);
    private readonly HistoryFolder mFile = new();
    private readonly StringWriter mWarnings = new();

    public void Dispose() => mFile.Dispose();

    /// A test whose trial i (from 1) shows PlayWay.ShowTimes[i % 3] and is right unless i is a multiple of wrongEvery.
    private static FinishedGame Test(DateTime at, int wrongEvery) =>
        new(FinishedGame.SingleMode, at, 0, 0, 5, 5, 300, PlayWay.TimedTest, Enumerable.Range(1, 60)
            .Select(i => i % wrongEvery != 0
                ? new PlayedRound(i, 5, PlayWay.ShowTimes[i % 3], true, 400, 1500, Touches(1, 3, 4, 6, 8))
                : new PlayedRound(i, 5, PlayWay.ShowTimes[i % 3], false, 400, 400, Touches(3))).ToArray());

    private static RoundTouches Touches(params int[] numbers)
    {
        var touches = new RoundTouches();
        foreach (int n in numbers) touches.Add(n);
        return touches;
    }

    private static FinishedGame RuleGame(DateTime at) =>
        new(FinishedGame.SingleMode, at, 700, 5, 6, 5, 90, PlayWay.Rule, [new PlayedRound(1, 4, 800, true, 300, 900, Touches(1, 2, 3, 4))]);

    private static int[] Right(LatestTimedTest test) => [test.Result.Right(0), test.Result.Right(1), test.Result.Right(2)];

    [Fact]
    public void The_newest_test_is_read_committed_or_not_and_a_game_of_the_rule_is_no_test()
    {
        using PrefStore store = PrefStore.Open(mFile.Path, mWarnings, GameHistory.Schema);
        Assert.Null(TimedTestHistory.ReadLatest(store));
        GameHistory.Add(store, RuleGame(sNow.AddDays(-3)));
        store.Commit();
        Assert.Null(TimedTestHistory.ReadLatest(store));

        GameHistory.Add(store, Test(sNow.AddDays(-2), wrongEvery: 2));
        GameHistory.Add(store, RuleGame(sNow.AddDays(-1)));
        // Not yet committed: the readings see it already.
        GameHistory.Add(store, Test(sNow, wrongEvery: 4));
        var pending = TimedTestHistory.ReadLatest(store)!;
        store.Commit();
        var latest = TimedTestHistory.ReadLatest(store)!;

        // Trials 3, 6, … show 650 ms: with every 4th wrong, 15 of their 20 are right (12, 24, … are wrong).
        Assert.Equal([15, 15, 15], Right(latest));
        Assert.Equal(Right(latest), Right(pending));
        Assert.Equal(sNow, latest.FinishedAtUtc);
        Assert.Equal(60, latest.Result.TotalTrials);
        Assert.Equal(
            "Timed test 2026-12-26: 650 ms 15/20 right (75 %, 95 %: 53 to 89 %)",
            latest.Lines(TimeZoneInfo.Utc)[0]);
    }

    [Fact]
    public void Rows_edited_into_what_the_game_never_writes_count_nowhere()
    {
        using (PrefStore store = PrefStore.Open(mFile.Path, mWarnings, GameHistory.Schema))
        {
            GameHistory.Add(store, Test(sNow.AddDays(-1), wrongEvery: 2));
            GameHistory.Add(store, Test(sNow, wrongEvery: 4));
            store.Commit();
        }
        mFile.Sql("UPDATE rounds SET show_ms = 500 WHERE game_id = 2 AND round = 3");
        mFile.Sql("UPDATE rounds SET won = 7 WHERE game_id = 2 AND round = 4");
        using (PrefStore? look = PrefStore.OpenReadOnly(mFile.Path, GameHistory.Schema))
        {
            var latest = TimedTestHistory.ReadLatest(look!)!;
            Assert.Equal((19, 19, 20), (latest.Result.Trials(0), latest.Result.Trials(1), latest.Result.Trials(2)));
        }
        // The newest test's row made unreadable: the one before it is the latest.
        mFile.Sql("UPDATE games SET finished_at = 'yesterday' WHERE id = 2");
        using PrefStore? again = PrefStore.OpenReadOnly(mFile.Path, GameHistory.Schema);
        Assert.Equal([10, 10, 10], Right(TimedTestHistory.ReadLatest(again!)!));
    }
}
