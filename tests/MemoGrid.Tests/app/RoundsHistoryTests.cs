using System.Globalization;
using System.Text;
using MemoGrid.App;
using MemoGrid.Config;
using MemoGrid.Platform;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Time.Testing;

namespace MemoGrid.Tests.App;

/// The rounds of each game and the way it was played: how they reach the file with their
/// game, how an older file steps up to them, and what the readings give of them.
public sealed class RoundsHistoryTests : IDisposable
{
    private static readonly DateTime sNow = new(2026, 11, 20, 12, 0, 0, DateTimeKind.Utc);

    private readonly HistoryFolder mFile = new();
    private readonly string mFolder;
    private readonly string mPath;
    private readonly StringWriter mWarnings = new();

    public RoundsHistoryTests()
    {
        mFolder = mFile.Folder;
        mPath = mFile.Path;
    }

    public void Dispose() => mFile.Dispose();

    private SqliteConnection Connect(bool readOnly = false) => mFile.Connect(readOnly);

    private void Sql(string sql) => mFile.Sql(sql);

    private List<string> Query(string sql) => mFile.Query(sql);


    private static PlayedRound[] SomeRounds(int count, int tiles = 4) =>
        Enumerable.Range(1, count).Select(i => i % 3 == 0
            ? new PlayedRound(i, tiles, 800, false, 350 + i, 900 + i, RoundTouches.Of(1, 7))
            : i % 5 == 0 ? new PlayedRound(i, tiles, 800, false, null, null, default)
            : new PlayedRound(i, tiles, 800, true, 400, 1700, RoundTouches.Of(Enumerable.Range(2, tiles).ToArray()))).ToArray();

    private static FinishedGame Game(string mode, DateTime at, PlayWay way, params PlayedRound[] rounds) =>
        new(mode, at, 500, 3, 5, 4, 60.5, way, rounds);

    [Fact]
    public void AVersionTwoFileTheGameWroteKeepsEveryRowAndFigureAndTakesRoundsFromThen()
    {
        Sql(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "app", "fixtures", "history-v2.sql")));
        const string Keys = "SELECT key, type, value FROM prefs ORDER BY key";
        List<string> keys = Query(Keys);
        List<FinishedGame> games;
        var figures = new List<HistoryFigures>();
        using (PrefStore? look = PrefStore.OpenReadOnly(mPath, GameHistory.Schema))
        {
            games = GameHistory.Read(look!).ToList();
            foreach (string mode in new[] { "single", "double" })
                figures.Add(GameHistory.ReadFigures(look!, mode, sNow, TimeZoneInfo.Utc));
            // An older file's games are the rule's, and it keeps no rounds.
            Assert.Empty(GameHistory.Read(look!, way: PlayWay.Study));
            Assert.All(GameHistory.ReadRounds(look!), r => Assert.Null(r.Round));
        }
        Assert.Equal(9, games.Count);
        Assert.Equal(["2"], Query("PRAGMA user_version"));

        PlayedRound[] rounds = SomeRounds(10);
        using (PrefStore store = PrefStore.Open(mPath, mWarnings, GameHistory.Schema))
        {
            Assert.Equal(games, GameHistory.Read(store));
            Assert.All(games, g => Assert.Equal(PlayWay.Rule, g.Way));
            Assert.Equal(figures, new[] { "single", "double" }.Select(m => GameHistory.ReadFigures(store, m, sNow, TimeZoneInfo.Utc)));
            GameHistory.Add(store, Game("double", sNow, PlayWay.Study, rounds));
            store.Commit();
        }
        Assert.Equal(["3"], Query("PRAGMA user_version"));
        Assert.Equal(keys, Query(Keys));
        Assert.Equal(["double|rule|2026-12-26|4|3|350", "double|study|2026-11-20|1|4|500", "single|rule|2026-12-26|5|9|12880"],
            Query("SELECT mode, way, day, games, longest, best FROM game_days ORDER BY mode, way, day"));
        Assert.Equal(["10|10|10"], Query("SELECT count(*), max(game_id), sum(game_id = 10) FROM rounds"));

        using PrefStore? after = PrefStore.OpenReadOnly(mPath, GameHistory.Schema);
        Assert.Equal(rounds, GameHistory.ReadRounds(after!, way: PlayWay.Study).Select(r => r.Round!.Value));
        Assert.Equal(figures[1], GameHistory.ReadFigures(after!, "double", sNow, TimeZoneInfo.Utc));
        Assert.Equal(Enumerable.Repeat(true, 9), GameHistory.ReadRounds(after!, way: PlayWay.Rule).Select(r => r.First && r.Round == null));
        Assert.Empty(mWarnings.ToString());
    }

    [Fact]
    public void RoundsReachTheFileOnceWithTheirGameWhenTheCommitIsTriedAgain()
    {
        var time = new FakeTimeProvider();
        using PrefStore store = PrefStore.Open(mPath, mWarnings, TimeSpan.FromSeconds(5), () => sNow, GameHistory.Schema, time);
        GameHistory.Add(store, Game("single", sNow.AddHours(-1), PlayWay.Rule, SomeRounds(10)));
        store.Commit();
        FinishedGame second = Game("single", sNow, PlayWay.Fixed(210, 6), SomeRounds(60, tiles: 6));
        using (SqliteConnection holder = Connect())
        {
            using (SqliteCommand begin = holder.CreateCommand())
            {
                begin.CommandText = "BEGIN IMMEDIATE";
                begin.ExecuteNonQuery();
            }
            // Another program holds the write lock: the change runs, and runs again at each try.
            store.Update(s =>
            {
                s.SetInt("n", s.GetInt("n") + 1);
                GameHistory.Add(s, second);
            });
            time.Advance(TimeSpan.FromSeconds(1));
            store.Commit();
            Assert.True(store.HasPendingWrites);
            // Before it is saved, the readings already count it.
            Assert.Equal(60, GameHistory.ReadRounds(store, way: second.Way).Count());
        }
        time.Advance(TimeSpan.FromSeconds(5));
        store.Commit();
        Assert.False(store.HasPendingWrites);
        Assert.Equal(["1|10", "2|60"], Query("SELECT game_id, count(*) FROM rounds GROUP BY game_id ORDER BY game_id"));
        Assert.Equal(["2|show-210-held-6"], Query("SELECT id, way FROM games WHERE way <> 'rule'"));
        Assert.Equal(second.Rounds, GameHistory.ReadRounds(store, way: second.Way).Select(r => r.Round!.Value));
        // The times in milliseconds, empty for a round without a touch; the touches as written.
        Assert.Equal(["3|0|353|903|1 7", "5|0|||"],
            Query("SELECT round, won, first_touch_ms, last_touch_ms, touches FROM rounds WHERE game_id = 2 AND round IN (3, 5)"));
    }

    [Fact]
    public void RoundOutcomesAreThoseOfTheModeAndWaySinceTheTimeAskedFor()
    {
        using PrefStore store = PrefStore.Open(mPath, mWarnings, GameHistory.Schema);
        var old = new PlayedRound(1, 9, 800, true, 1, 2, RoundTouches.Of(1, 2, 3, 4, 5, 6, 7, 8, 9));
        var fresh = new PlayedRound(1, 5, 800, false, 1, 2, RoundTouches.Of(4));
        GameHistory.Add(store, Game("single", sNow.AddDays(-91), PlayWay.Rule, old));
        GameHistory.Add(store, Game("single", sNow.AddDays(-89), PlayWay.Rule, fresh, fresh with { Round = 2, Won = true, Touches = RoundTouches.Of(1, 2, 3, 4, 5) }));
        GameHistory.Add(store, Game("single", sNow.AddDays(-1), PlayWay.Study, old));
        GameHistory.Add(store, Game("double", sNow.AddDays(-1), PlayWay.Rule, old));
        store.Commit();
        // Queued and not yet saved: counted too.
        GameHistory.Add(store, Game("single", sNow, PlayWay.Rule, fresh with { Tiles = 3, Touches = RoundTouches.Of(2) }));
        // Edited by hand into what the game never writes: left out.
        Sql("INSERT INTO rounds(game_id, round, tiles, show_ms, won, first_touch_ms, last_touch_ms, touches) VALUES " +
            "(2, 7, 'many', 800, 1, 1, 2, '1'), (2, 8, 12, 800, 1, 1, 2, '1'), (2, 9, 4, 800, 2, 1, 2, '1')");

        var tally = new SpanTally();
        GameHistory.ReadRoundCounts(store, "single", sNow.AddDays(-90), PlayWay.Rule, tally);
        Assert.Equal((3, 1, 0, 2, 1), (tally.Rounds, tally.Played(3), tally.Won(3), tally.Played(5), tally.Won(5)));
        tally.Clear();
        GameHistory.ReadRoundCounts(store, "single", sNow.AddDays(-90), PlayWay.Study, tally);
        Assert.Equal((1, 1, 1), (tally.Rounds, tally.Played(9), tally.Won(9)));
    }

    [Fact]
    public void APracticeWaysRecordsAreCountedFromItsGamesAsTheKeysCountTheRules()
    {
        using PrefStore store = PrefStore.Open(mPath, mWarnings, GameHistory.Schema);
        int[] scores = [200, 251, 900, 0, 640, 310, 1200, 75];
        WayRecords stepped = WayRecords.None;
        for (int i = 0; i < scores.Length; i++)
        {
            GameHistory.Add(store, Game("single", sNow.AddHours(i), PlayWay.Study) with { Score = scores[i] });
            GameHistory.Add(store, Game("single", sNow.AddHours(i), PlayWay.Rule) with { Score = 5000 });
            if (i == 4) store.Commit();
            stepped = stepped.With(scores[i]);
            WayRecords read = WayRecords.Read(store, "single", PlayWay.Study);
            Assert.Equal((stepped.GamesPlayed, stepped.Highscore, stepped.ScoreAverage, stepped.Improvement),
                (read.GamesPlayed, read.Highscore, read.ScoreAverage, read.Improvement));
        }
        Assert.Equal((8, 1200), (stepped.GamesPlayed, stepped.Highscore));
        // The last six: 900 0 640 310 1200 75 → 520.8 → 521; the six before: 251 900 0 640 310 1200 → 550.2 → 550.
        Assert.Equal(521f, stepped.ScoreAverage);
        Assert.Equal(521f * 100f / 550f - 100f, stepped.Improvement);
        Assert.Equal([75, 1200, 310, 640, 0, 900], Enumerable.Range(0, RecentScores.Kept).Select(stepped.RecentScore));
        Assert.Equal(0, WayRecords.Read(store, "double", PlayWay.Study).GamesPlayed);
    }

    [Theory]
    [InlineData("", true)]
    [InlineData("7", true)]
    [InlineData("2 5 7", true)]
    [InlineData("10 99 0 45", true)]
    [InlineData("1 2 3 4 5 6 7 8 9", true)]
    [InlineData("1 2 3 4 5 6 7 8 9 1", false)]
    [InlineData("02", false)]
    [InlineData("100", false)]
    [InlineData(" 1", false)]
    [InlineData("1 ", false)]
    [InlineData("1  2", false)]
    [InlineData("1,2", false)]
    [InlineData("-1", false)]
    public void TouchesAreReadBackOnlyAsTheyAreWritten(string text, bool readable)
    {
        Assert.Equal(readable, RoundTouches.TryParse(Encoding.UTF8.GetBytes(text), out RoundTouches touches));
        if (readable) Assert.Equal(text, touches.ToString());
    }
}
