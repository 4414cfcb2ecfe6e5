using MemoGrid.App;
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
}
