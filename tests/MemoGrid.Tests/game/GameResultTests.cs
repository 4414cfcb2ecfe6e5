using MemoGrid.App;
using MemoGrid.Config;
using MemoGrid.Content;
using MemoGrid.Game;
using MemoGrid.Launch;
using MemoGrid.Platform;
using P = MemoGrid.Config.GameConsts.Prefs;
using State = MemoGrid.Game.GameController.GameState;

namespace MemoGrid.Tests.Game;

public sealed class GameResultTests
{
    // Read back instead of the default, to tell a missing key from a stored 0.
    private const int Missing = int.MinValue;

    private static int Int(GamePlayHost g, string key) => g.Store.GetInt(key, Missing);

    /// Ends a game whose ten rounds made <paramref name="total"/>, the last round's points still in mScore.
    private static void Finish(GamePlayHost g, int total, int lastRound = 0)
    {
        var game = g.Game;
        if (game.mGameState == State.GameFinished) game.RestartGame();
        game.mTotalScore = total - lastRound;
        game.mScore = lastRound;
        game.mRoundNum = game.mRoundsCount;
        game.NextRound();
        Assert.Equal(State.GameFinished, game.mGameState);
    }

    [Fact]
    public void FirstGame_SetsTheRecords_ButNoTrend()
    {
        using var g = new GamePlayHost(store: s => s.SetFloat(P.SD_PrevImprovement, 12.5f));
        int count = g.Game.mNumCount;
        Finish(g, 1500, lastRound: 360);
        var game = g.Game;

        Assert.Equal((1500, 1500, true, 1, 1500f, 0f),
            (game.mTotalScore, game.mHighscore, game.mHighscoreBeaten, game.mGamesPlayedCount, game.mScoreAverage, game.mImprovement));
        Assert.Equal(1500, Int(g, P.SD_Highscore));
        Assert.Equal(1, Int(g, P.SD_GamesPlayedCount));
        Assert.Equal(count, Int(g, P.SD_LastNumberCount));
        Assert.Equal(1500, Int(g, P.SD_PrevGamesScore + "0"));
        Assert.Equal(Missing, Int(g, P.SD_PrevGamesScore + "1"));
        Assert.Equal(1500f, g.Store.GetFloat(P.SD_PrevScoreAverage));
        Assert.Equal(12.5f, g.Store.GetFloat(P.SD_PrevImprovement));
        Assert.Empty(game.mNumbersObjects);
        Assert.Empty(game.mCreatedNumbers);
        Assert.Equal(0, game.mRoundNum);
    }

    [Theory]
    [InlineData(0, 0, false, Missing)]       // 0 is not more than the missing best
    [InlineData(900, 900, false, 900)]       // equal is no new best
    [InlineData(900, 901, true, 901)]
    [InlineData(900, 400, false, 900)]
    public void BestScore_OnlyAStrictlyHigherTotalBeatsIt(int storedBest, int total, bool beaten, int storedAfter)
    {
        using var g = new GamePlayHost(store: s => { if (storedBest > 0) s.SetInt(P.SD_Highscore, storedBest); });
        Finish(g, total);

        Assert.Equal(beaten, g.Game.mHighscoreBeaten);
        Assert.Equal(Math.Max(storedBest, total), g.Game.mHighscore);
        Assert.Equal(storedAfter, Int(g, P.SD_Highscore));
    }

    [Theory]
    [InlineData(200, 251, 226f)]
    [InlineData(199, 250, 224f)]
    [InlineData(100, 150, 125f)]
    public void SecondGame_ListsBothTotals_AveragedHalfToEven(int first, int second, float average)
    {
        using var g = new GamePlayHost();
        Finish(g, first);
        Finish(g, second);

        Assert.Equal(second, Int(g, P.SD_PrevGamesScore + "0"));
        Assert.Equal(first, Int(g, P.SD_PrevGamesScore + "1"));
        Assert.Equal(Missing, Int(g, P.SD_PrevGamesScore + "2"));
        Assert.Equal(average, g.Game.mScoreAverage);
        Assert.Equal(2, g.Game.mGamesPlayedCount);
    }

    [Fact]
    public void SeventhGame_KeepsSixScores_DroppingTheOldest()
    {
        using var g = new GamePlayHost();
        for (int i = 1; i <= 7; i++) Finish(g, 100 * i);

        var list = Enumerable.Range(0, 7).Select(i => Int(g, P.SD_PrevGamesScore + i)).ToArray();
        Assert.Equal(new[] { 700, 600, 500, 400, 300, 200, Missing }, list);
        Assert.Equal(450f, g.Game.mScoreAverage);
        Assert.Equal(7, Int(g, P.SD_GamesPlayedCount));
        // 450 against the sixth game's (100 + … + 600) / 6 = 350.
        Assert.Equal(450f * 100f / 350f - 100f, g.Game.mImprovement, 4);
        Assert.Equal(g.Game.mImprovement, g.Store.GetFloat(P.SD_PrevImprovement));
    }

    [Theory]
    [InlineData(1000f, 1100, 10f)]
    [InlineData(1000f, 800, -20f)]
    [InlineData(1000f, 1000, 0f)]
    [InlineData(-50f, 1000, 0f)]
    public void Trend_ComparesTheNewAverageWithTheStoredOne(float previous, int total, float improvement)
    {
        using var g = new GamePlayHost(store: s =>
        {
            s.SetFloat(P.SD_PrevScoreAverage, previous);
            s.SetFloat(P.SD_PrevImprovement, 99f);
        });
        Finish(g, total);

        Assert.Equal(improvement, g.Game.mImprovement, 4);
        // Written, even as 0, whenever there was a positive average to compare with.
        Assert.Equal(previous > 0 ? improvement : 99f, g.Store.GetFloat(P.SD_PrevImprovement), 4);
        Assert.Equal((float)total, g.Store.GetFloat(P.SD_PrevScoreAverage));
    }

    public static TheoryData<GameManager.NumType, int, int> StoredCounts()
    {
        var data = new TheoryData<GameManager.NumType, int, int>();
        foreach (var mode in new[] { GameManager.NumType.SingleDigit, GameManager.NumType.DoubleDigit })
        {
            data.Add(mode, -5, 1);
            data.Add(mode, 0, 1);
            data.Add(mode, 6, 7);
            data.Add(mode, int.MaxValue - 1, int.MaxValue);
            // Saturates rather than wrapping to a negative count.
            data.Add(mode, int.MaxValue, int.MaxValue);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(StoredCounts))]
    public void GamesPlayed_SaturatesAndANegativeCountReadsAsNone_SoTheGameIsAlwaysRecorded(
        GameManager.NumType mode, int stored, int playedAfter)
    {
        bool single = mode == GameManager.NumType.SingleDigit;
        string played = single ? P.SD_GamesPlayedCount : P.DD_GamesPlayedCount;
        string list = single ? P.SD_PrevGamesScore : P.DD_PrevGamesScore;
        // A store with games behind it has its six recent scores; a count of none has none.
        using var g = new GamePlayHost(mode: mode, store: s =>
        {
            s.SetInt(played, stored);
            if (stored > 0) for (int i = 0; i < 6; i++) s.SetInt(list + i, 100 * (i + 1));
        });
        Finish(g, 1000);

        int[] expectList = stored > 0 ? [1000, 100, 200, 300, 400, 500] : [1000, Missing, Missing, Missing, Missing, Missing];
        float expectAverage = stored > 0 ? MathF.Round(2500f / 6f, MidpointRounding.ToEven) : 1000f;
        Assert.Equal(playedAfter, Int(g, played));
        Assert.Equal(playedAfter, g.Game.mGamesPlayedCount);
        Assert.Equal(expectList, Enumerable.Range(0, 6).Select(i => Int(g, list + i)));
        Assert.Equal(expectAverage, g.Game.mScoreAverage);
        Assert.Equal(expectAverage, g.Store.GetFloat(single ? P.SD_PrevScoreAverage : P.DD_PrevScoreAverage));
    }

    [Fact]
    public void DoubleDigitGame_TouchesNoSingleDigitKey()
    {
        string[] sd = [P.SD_Highscore, P.SD_GamesPlayedCount, P.SD_LastNumberCount, P.SD_PrevGamesScore + "0", P.SD_PrevGamesScore + "1"];
        using var g = new GamePlayHost(mode: GameManager.NumType.DoubleDigit);
        Finish(g, 800);
        Finish(g, 900);

        Assert.All(sd, k => Assert.Equal(Missing, Int(g, k)));
        Assert.Equal(0f, g.Store.GetFloat(P.SD_PrevScoreAverage, 0f));
        Assert.Equal(900, Int(g, P.DD_Highscore));
        Assert.Equal(2, Int(g, P.DD_GamesPlayedCount));
        Assert.Equal(800, Int(g, P.DD_PrevGamesScore + "1"));
        Assert.Equal(850f, g.Store.GetFloat(P.DD_PrevScoreAverage));
    }

    [Fact]
    public void SeededDemoGames_AreRepeatable()
    {
        (int[] numbers, int score, int count) Play(int seed)
        {
            using var g = new GamePlayHost(seed: seed);
            g.Host.AddOverlay(DemoPlayer.Parse(g.Host, DemoPlayer.PointerFor(g.Host), "fail:3"));
            var numbers = new List<int>();
            int round = 0;
            g.RunUntil(() =>
            {
                if (g.Game.mRoundNum != round && g.Game.mRoundNum > 0)
                {
                    round = g.Game.mRoundNum;
                    numbers.AddRange(g.Tiles().Select(t => t.Number));
                }
                return g.Game.mGameState == State.GameFinished;
            }, 20000);
            g.T.Frames(1);
            return (numbers.ToArray(), Int(g, P.SD_Highscore), Int(g, P.SD_LastNumberCount));
        }

        var a = Play(11);
        var b = Play(11);
        var c = Play(12);

        Assert.Equal(a.numbers, b.numbers);
        Assert.Equal((a.score, a.count), (b.score, b.count));
        Assert.NotEqual(a.numbers, c.numbers);
    }

    [Fact]
    public void FailEveryThirdRound_FailsRoundsThreeSixAndNine()
    {
        using var g = new GamePlayHost(seed: 5);
        g.Host.AddOverlay(DemoPlayer.Parse(g.Host, DemoPlayer.PointerFor(g.Host), "fail:3"));
        var outcomes = new Dictionary<int, bool>();
        g.RunUntil(() =>
        {
            if (g.Game.mNextRoundCountdown.Active) outcomes[g.Game.mRoundNum] = g.Game.mRoundStatus;
            return g.Game.mGameState == State.GameFinished;
        }, 20000);

        Assert.Equal(Enumerable.Range(1, 10), outcomes.Keys.Order());
        Assert.All(outcomes, o => Assert.Equal(o.Key % 3 != 0, o.Value));
        Assert.Equal(g.Game.mTotalScore, Int(g, P.SD_Highscore));
    }

    [Fact]
    public void FinishedGame_IsKeptInTheHistoryWithTheFramesRecords()
    {
        using var g = new GamePlayHost(seed: 5);
        var finish = new DateTimeOffset(2026, 5, 4, 21, 15, 30, TimeSpan.FromHours(2));
        g.Host.Clock = new FixedClock(finish);
        g.Host.AddOverlay(DemoPlayer.Parse(g.Host, DemoPlayer.PointerFor(g.Host), "fail:3"));
        int frames = 0;
        var tilesPerRound = new Dictionary<int, int>();
        g.RunUntil(() =>
        {
            if (g.Game.mGameState != State.GameFinished) frames++;
            if (g.Game.mRoundNum > 0) tilesPerRound[g.Game.mRoundNum] = g.Game.mNumCount;
            return g.Game.mGameState == State.GameFinished;
        }, 20000);

        var pending = new List<FinishedGame>();
        pending.AddRange(GameHistory.Read(g.Store));
        g.T.Frames(1);
        Assert.False(g.Store.HasPendingWrites);
        var committed = new List<FinishedGame>();
        using (var look = PrefStore.OpenReadOnly(g.T.StorePath, GameHistory.Schema)!)
            committed.AddRange(GameHistory.Read(look));

        var game = Assert.Single(committed);
        Assert.Equal(pending, committed);
        Assert.Equal("single", game.Mode);
        Assert.Equal(finish.UtcDateTime, game.FinishedAt);
        Assert.Equal(Int(g, P.SD_PrevGamesScore + "0"), game.Score);
        // Rounds 3, 6 and 9 are failed on purpose.
        Assert.Equal(7, game.RoundsWon);
        Assert.Equal(tilesPerRound.Values.Max(), game.MaxTilesMet);
        Assert.Equal(tilesPerRound.Where(r => r.Key % 3 != 0).Max(r => r.Value), game.MaxTilesCleared);
        // The host's first frame, before the loop above, was played too.
        Assert.Equal((frames + 1) / 60.0, game.PlaySeconds, 2);

        List<HistoryRound> rounds;
        using (var look = PrefStore.OpenReadOnly(g.T.StorePath, GameHistory.Schema)!)
            rounds = GameHistory.ReadRounds(look).ToList();
        Assert.Equal(Enumerable.Range(1, 10), rounds.Select(r => r.Round!.Value.Round));
        Assert.All(rounds, r => Assert.Equal(game, r.Game));
        foreach (PlayedRound round in rounds.Select(r => r.Round!.Value))
        {
            Assert.Equal(tilesPerRound[round.Round], round.Tiles);
            Assert.Equal(round.Round % 3 != 0, round.Won);
            Assert.Equal((int)MathF.Round(GameController.ShowTimeFor(GameManager.NumType.SingleDigit, round.Tiles) * 1000), round.ShowMilliseconds);
            int[] touched = Enumerable.Range(0, round.Touches.Count).Select(i => round.Touches[i]).ToArray();
            // A won round found every tile in order; a lost one ended at its one wrong touch.
            if (round.Won) Assert.Equal(touched.Order(), touched);
            Assert.Equal(round.Won ? round.Tiles : touched.Length, touched.Length);
            Assert.InRange(touched.Length, 1, round.Tiles);
            Assert.InRange(round.FirstTouchMilliseconds!.Value, 1, round.LastTouchMilliseconds!.Value);
        }
    }

    [Fact]
    public void PracticeGame_IsKeptWithItsWayAndLeavesTheRecordsAsTheyWere()
    {
        var keys = new[] { P.SD_Highscore, P.SD_GamesPlayedCount, P.SD_LastNumberCount, P.SD_PrevGamesScore + "0" };
        using var g = new GamePlayHost(seed: 3, store: s =>
        {
            s.SetInt(P.SD_Highscore, 99999);
            s.SetInt(P.SD_GamesPlayedCount, 12);
            s.SetInt(P.SD_LastNumberCount, 7);
            s.SetInt(P.SD_PrevGamesScore + "0", 4321);
            // An earlier game of the same way, whose figures the panel goes on from.
            GameHistory.Add(s, new FinishedGame("single", new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc), 10, 1, 4, 4, 50, PlayWay.Fixed(430)));
        });
        g.Game.mPlayWay = PlayWay.Fixed(430);
        g.Host.AddOverlay(DemoPlayer.Parse(g.Host, DemoPlayer.PointerFor(g.Host), "fail:4"));
        g.RunUntil(() => g.Game.mGameState == State.GameFinished, 20000);
        g.T.Frames(1);

        Assert.Equal([99999, 12, 7, 4321], keys.Select(k => Int(g, k)));
        var game = GameHistory.Read(g.Store, "single", PlayWay.Fixed(430)).Last();
        Assert.Equal(g.Game.mTotalScore, game.Score);
        Assert.Equal(10, GameHistory.ReadRounds(g.Store, way: PlayWay.Fixed(430)).Count(r => r.Round != null));
        Assert.Empty(GameHistory.Read(g.Store, way: PlayWay.Rule));
        Assert.Equal((2, g.Game.mTotalScore, true), (g.Game.mGamesPlayedCount, g.Game.mHighscore, g.Game.mHighscoreBeaten));
        Assert.Equal(MathF.Round((g.Game.mTotalScore + 10) / 2f, MidpointRounding.ToEven), g.Game.mScoreAverage);
        Assert.Equal(10, g.Game.mWayRecords.RecentScore(1));
    }

    [Fact]
    public void GameLeftBeforeItsEnd_AddsNoHistory()
    {
        using var g = new GamePlayHost();
        g.RunUntilPlaying();
        g.T.Escape();
        g.T.Frames(3);
        var games = new List<FinishedGame>();
        games.AddRange(GameHistory.Read(g.Store));
        Assert.Empty(games);
    }
}
