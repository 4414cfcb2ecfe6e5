using MemoGrid.App;
using MemoGrid.Config;
using MemoGrid.Game;
using MemoGrid.Launch;
using MemoGrid.Platform;
using MemoGrid.Ui;
using Xunit;

namespace MemoGrid.Tests.Game;

public class TimedTestTests
{
    private static GamePlayHost TestScreen(int width = 540, int height = 960, int seed = 3) =>
        new(width, height, seed: seed, screen: ScreenNames.TimedTest);

    private static void Start(GamePlayHost g)
    {
        g.T.Click(g.T.TextRect(Strings.TimedTestBegin));
        g.T.Frames(1);
    }

    [Fact]
    public void The_explanation_comes_first_and_its_button_starts_five_numbers_from_1_to_9()
    {
        using var g = TestScreen();
        Assert.True(g.Game.mExplaining);
        Assert.Empty(g.Game.mNumbersObjects);
        Assert.True(g.T.HasText(Strings.TimedTestHow));

        Start(g);
        Assert.False(g.Game.mExplaining);
        Assert.Equal(60, g.Game.mRoundsCount);
        Assert.Equal(60, g.Game.mTrialShowTimes.Length);
        for (int trial = 1; trial <= 6; trial++)
        {
            Assert.Equal(trial, g.Game.mRoundNum);
            Assert.Equal(5, g.Game.mCreatedNumbers.Count);
            Assert.Equal(5, g.Game.mCreatedNumbers.Distinct().Count());
            Assert.All(g.Game.mCreatedNumbers, n => Assert.InRange(n, 1, 9));
            Assert.Equal(g.Game.mTrialShowTimes[trial - 1] / 1000f, g.Game.mNumShowTime);
            g.RunUntilPlaying();
            g.ClickAllInOrder();
            g.RunUntil(() => g.Game.mRoundNum == trial + 1 || g.Game.mGameState == GameController.GameState.GameFinished);
        }
    }

    [Fact]
    public void The_numbers_show_for_their_time_and_no_frame_longer()
    {
        using var g = TestScreen();
        Start(g);
        float frame = 1 / 60f;
        var seen = new HashSet<int>();
        while (seen.Count < 3)
        {
            int ms = g.Game.TrialShowMilliseconds;
            g.RunUntil(() => g.Game.mNumShowCountdown.Active);
            int shown = 0;
            while (g.Tile(0).mShowNum) { shown++; g.T.Frames(1); }
            // Drawn in `shown` frames: from the frame they appear to the first frame without them.
            Assert.InRange(shown * frame, ms / 1000f - 1e-4f, ms / 1000f + frame + 1e-4f);
            seen.Add(ms);
            g.ClickAllInOrder();
            g.RunUntil(() => g.Game.mGameStartCountdown.Active);
        }
    }

    [Fact]
    public void A_lead_in_lasts_a_second_with_one_tick_and_a_trial_result_a_second()
    {
        using var g = TestScreen();
        GameManager.Of(g.Host).Sound = true;
        int ticks = g.T.Audio.Count("tick");
        Start(g);
        int frames = 1;
        while (g.Game.mGameStartCountdown.Active) { g.T.Frames(1); frames++; }
        Assert.InRange(frames, 59, 61);
        Assert.Equal(ticks + 1, g.T.Audio.Count("tick"));
        g.RunUntil(() => g.Game.mGameState == GameController.GameState.Playing);
        Assert.Equal(ticks + 1, g.T.Audio.Count("tick"));
        g.RunUntilPlaying();
        g.Click(g.WrongTile());
        frames = 0;
        while (g.Game.mNextRoundCountdown.Active) { g.T.Frames(1); frames++; }
        Assert.InRange(frames, 59, 61);
        Assert.Equal(2, g.Game.mRoundNum);
    }

    [Fact]
    public void A_pause_while_the_numbers_show_plays_the_trial_again_with_new_numbers()
    {
        using var g = TestScreen();
        Start(g);
        g.RunUntil(() => g.Game.mNumShowCountdown.Active);
        int trial = g.Game.mRoundNum, ms = g.Game.TrialShowMilliseconds;
        var before = g.Game.mNumbersObjects.ToArray();
        g.T.Escape();
        g.T.Frames(2);
        Assert.True(g.Game.GetBehaviour<PauseScreen>()!.mIsPaused);
        Assert.DoesNotContain(g.Game.mNumbersObjects, before.Contains);
        g.T.Escape();
        g.T.Frames(1);
        Assert.True(g.Game.mGameStartCountdown.Active);
        Assert.Equal(trial, g.Game.mRoundNum);
        Assert.Equal(ms, g.Game.TrialShowMilliseconds);
        Assert.Equal(0, g.Game.mTestResult.TotalTrials);
    }

    [Theory]
    [InlineData(3, 11)]
    [InlineData(2, 5)]
    public void A_scripted_player_gets_the_shares_its_wrong_trials_leave(int failEvery, int seed)
    {
        using var t = new TestHost(540, 960, seed: seed);
        GameLaunch.Start(t.Host, new LaunchOptions { StartMode = LaunchOptions.TimedTestStart, Demo = $"fail:{failEvery}" });
        var records = StoredKeys.ForMode(true);
        GameController c = null!;
        for (int i = 0; i < 60 * 60 * 20; i++)
        {
            t.Frames(1);
            c = GameController.Find(t.Host.CurrentScene)!;
            if (c.mGameState == GameController.GameState.GameFinished) break;
        }
        Assert.Equal(GameController.GameState.GameFinished, c.mGameState);

        // The demo misses the first touch of every K-th trial and plays the others perfectly.
        var times = PlayWay.ShowTimes;
        for (int k = 0; k < times.Length; k++)
        {
            int trials = 0, right = 0;
            for (int trial = 1; trial <= 60; trial++)
            {
                if (c.mTrialShowTimes[trial - 1] != times[k]) continue;
                trials++;
                if (trial % failEvery != 0) right++;
            }
            Assert.Equal(20, trials);
            Assert.Equal(trials, c.mTestResult.Trials(k));
            Assert.Equal(right, c.mTestResult.Right(k));
            // The result panel shows each time's count and share; the interval is the checked one.
            Assert.True(t.HasText($"{right}/20"), $"no {right}/20 for {times[k]} ms");
            Assert.True(t.HasText(ShareChart.Percent(right / 20.0)));
            Assert.Equal(WilsonInterval.Of(right, 20), c.mTestResult.Interval(k));
        }
        Assert.True(t.HasText(Strings.FindingChimpanzee) && t.HasText(Strings.FindingPractice) && t.HasText(Strings.FindingScope));
        Assert.Equal(0, records.GamesPlayedCount.Get(t.Host.Store));
        Assert.Equal(0, records.Highscore.Get(t.Host.Store));
        Assert.Equal(0, records.LastNumberCount.Get(t.Host.Store));

        // Kept as a game of its own way, a round a trial, in the order played.
        t.Frames(2);
        HistoryRound[] rows = [.. GameHistory.ReadRounds(t.Host.Store)];
        Assert.All(rows, r => Assert.Equal(PlayWay.TimedTest, r.Game.Way));
        Assert.Equal(60, rows.Length);
        Assert.Equal(1, rows.Count(r => r.First));
        for (int trial = 1; trial <= 60; trial++)
        {
            PlayedRound round = rows[trial - 1].Round!.Value;
            Assert.Equal((trial, 5, c.mTrialShowTimes[trial - 1], trial % failEvery != 0),
                (round.Round, round.Tiles, round.ShowMilliseconds, round.Won));
            Assert.Equal(round.Won ? 5 : 1, round.Touches.Count);
        }
        var latest = TimedTestHistory.ReadLatest(t.Host.Store)!;
        for (int k = 0; k < times.Length; k++)
            Assert.Equal((c.mTestResult.Right(k), 20), (latest.Result.Right(k), latest.Result.Trials(k)));
    }
}
