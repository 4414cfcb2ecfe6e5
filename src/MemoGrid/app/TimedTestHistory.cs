using MemoGrid.Config;
using MemoGrid.Platform;
using MemoGrid.Platform.Sqlite;

namespace MemoGrid.App;

/// The timed tests the history keeps, each a game of its own way with a round per trial.
public static class TimedTestHistory
{
    /// The latest test, one not yet committed included, with its trials' tally; null when the
    /// history holds none. An index finds it, and only its own rounds are read.
    public static LatestTimedTest? ReadLatest(PrefStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        IReadOnlyList<FinishedGame> pending = store.PendingRows(GameHistory.Games);
        for (int i = pending.Count - 1; i >= 0; i--)
        {
            if (pending[i].Way == PlayWay.TimedTest && pending[i].Rounds is { } rounds)
                return Tally(pending[i].FinishedAt, rounds);
        }
        // Files from before the ways were kept hold no test.
        if (store.FileVersion < 3 || !store.HasTable(GamesTable.TableName) || !store.HasTable(RoundsTable.TableName)) return null;

        using SqliteStatement select = store.Prepare($"SELECT id, {GamesTable.Columns} FROM games " +
            "WHERE mode = $mode AND way = $way ORDER BY finished_at DESC, id DESC");
        select.Bind(select.Parameter("$mode"), FinishedGame.SingleMode);
        select.Bind(select.Parameter("$way"), PlayWay.TimedTest.Name);
        long id = 0;
        FinishedGame game = default;
        bool found = false;
        // A row edited into something the game never writes is passed over for the one before it.
        while (!found && select.Step())
        {
            found = GamesTable.TryRead(select, 1, out game);
            id = select.GetInt64(0);
        }
        if (!found) return null;

        using SqliteStatement trials = store.Prepare("SELECT show_ms, won FROM rounds WHERE game_id = $id ORDER BY round");
        trials.Bind(trials.Parameter("$id"), id);
        var result = new TimedTestResult();
        while (trials.Step())
        {
            // A trial at a time the test never shows, or with no clear outcome, counts nowhere.
            if (GamesTable.TryGetInt(trials, 0, out int ms) && GamesTable.TryGetInt(trials, 1, out int won) && won is 0 or 1)
                result.Add(ms, won == 1);
        }
        return new LatestTimedTest(game.FinishedAt, result);
    }

    private static LatestTimedTest Tally(DateTime finishedAt, IReadOnlyList<PlayedRound> rounds)
    {
        var result = new TimedTestResult();
        for (int i = 0; i < rounds.Count; i++) result.Add(rounds[i].ShowMilliseconds, rounds[i].Won);
        return new LatestTimedTest(finishedAt, result);
    }
}
