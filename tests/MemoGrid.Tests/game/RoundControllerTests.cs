using MemoGrid.App;
using MemoGrid.Config;
using MemoGrid.Content;
using MemoGrid.Game;
using MemoGrid.Launch;
using MemoGrid.Platform;
using State = MemoGrid.Game.GameController.GameState;

namespace MemoGrid.Tests.Game;

public sealed class RoundControllerTests
{
    private static Action<PrefStore> LastCount(int n) => s => s.SetInt(GameConsts.Prefs.SD_LastNumberCount, n);

    // ---- First round -------------------------------------------------------------------

    [Theory]
    [InlineData(0, 4)]
    [InlineData(3, 4)]
    [InlineData(4, 4)]
    [InlineData(5, 4)]
    [InlineData(6, 5)]
    [InlineData(9, 8)]
    [InlineData(-5, 4)]
    [InlineData(int.MinValue, 4)]
    [InlineData(10, 9)]
    [InlineData(1000, 9)]
    [InlineData(int.MaxValue, 9)]
    public void FirstRound_StartsOneBelowTheLastGame_AtLeastFour_NeverAboveNine(int stored, int expected)
    {
        using var g = new GamePlayHost(store: LastCount(stored));

        Assert.Equal(expected, g.Game.mNumCount);
        Assert.Equal(expected, g.Game.mNumbersObjects.Count);
        Assert.Equal(expected, g.Game.mCreatedNumbers.Count);
        Assert.Equal(1, g.Game.mRoundNum);
        Assert.Equal(State.Waiting, g.Game.mGameState);
    }

    [Fact]
    public void HugeStoredCount_GameStillPlaysThroughToTheEnd()
    {
        using var g = new GamePlayHost(store: LastCount(1000));
        g.Host.AddOverlay(new DemoPlayer(g.Host, DemoPlayer.PointerFor(g.Host), DemoPlayer.PlayStyle.Perfect));

        g.RunUntil(() => g.Game.mGameState == State.GameFinished, 20000);

        // 9 tiles all game long: the grow is blocked from the start.
        Assert.Equal(10 * 2000, g.Game.mTotalScore);
        Assert.Equal(9, g.Store.GetInt(GameConsts.Prefs.SD_LastNumberCount));
    }

    [Theory]
    [InlineData(GameManager.NumType.SingleDigit, 3, 0.6f)]
    [InlineData(GameManager.NumType.SingleDigit, 4, 0.8f)]
    [InlineData(GameManager.NumType.SingleDigit, 9, 1.8f)]
    [InlineData(GameManager.NumType.DoubleDigit, 3, 0.95f)]
    [InlineData(GameManager.NumType.DoubleDigit, 4, 1.3f)]
    [InlineData(GameManager.NumType.DoubleDigit, 9, 3.05f)]
    public void ShowTime_ByModeAndTileCount(GameManager.NumType mode, int n, float seconds)
    {
        using var g = new GamePlayHost(mode: mode);
        Assert.Equal(seconds, GameController.ShowTimeFor(mode, n), 5);
    }

    [Theory]
    [InlineData(GameManager.NumType.SingleDigit, 48)]
    [InlineData(GameManager.NumType.DoubleDigit, 78)]
    public void FirstGame_ShowsItsFourNumbersForTheModesShowTime(GameManager.NumType mode, int frames)
    {
        using var g = new GamePlayHost(mode: mode);
        g.RunUntil(() => g.Tile(0).mShowNum);
        int shown = 0;
        while (g.Game.mGameState != State.Playing)
        {
            Assert.All(g.Tiles(), t => Assert.True(t.mShowNum));
            shown++;
            g.T.Frames(1);
        }

        Assert.Equal(4, g.Game.mNumCount);
        Assert.InRange(shown, frames - 1, frames + 1);
        Assert.All(g.Tiles(), t => Assert.False(t.mShowNum));
    }

    // ---- Start countdown tick -----------------------------------------------------------

    [Theory]
    [InlineData(true, 3)]
    [InlineData(false, 0)]
    public void StartCountdown_TicksThreeTimesWithSoundOn_NeverWithSoundOff(bool sound, int ticks)
    {
        using var g = new GamePlayHost(startFrames: 0, store: s => s.SetInt(GameConsts.Pref.SOUND, sound ? 1 : -1));
        g.T.Frames(1);
        while (g.Game.mGameStartCountdown.Active)
        {
            if (!sound) Assert.Equal(3f, g.Game.mPlayTimeSfx);
            g.T.Frames(1);
        }

        Assert.Equal(ticks, g.T.Audio.Count("tick"));
        Assert.Equal(3f, g.Game.mPlayTimeSfx);
    }

    [Fact]
    public void SoundOff_NoClipForCorrectLastOrWrongTouches()
    {
        using var g = new GamePlayHost(store: s => s.SetInt(GameConsts.Pref.SOUND, -1));
        g.RunUntilPlaying();
        g.ClickAllInOrder();
        Assert.True(g.Game.mRoundStatus);
        g.RunUntil(() => g.Game.mRoundNum == 2);
        g.RunUntilPlaying();
        g.Click(g.WrongTile());

        Assert.False(g.Game.mRoundStatus);
        Assert.Empty(g.T.Audio.Played);
    }

    [Fact]
    public void LongFrame_PlaysOneTick_TheSkippedOnesFollowOnePerFrame()
    {
        using var g = new GamePlayHost(startFrames: 0);
        g.Backend.FixedDeltaTime = 2.5f;
        g.T.Frames(1);
        g.Backend.FixedDeltaTime = 1f / 60f;
        g.T.Frames(3);

        var ticks = g.T.Audio.Played.Where(p => p.Clip == "tick").Select(p => p.Frame).ToArray();
        Assert.Equal(3, ticks.Length);
        Assert.Equal(ticks.Length, ticks.Distinct().Count());
        Assert.Equal(ticks[0] + 2, ticks[2]);
    }

    // ---- Touches ------------------------------------------------------------------------

    [Fact]
    public void Scoring_AndSounds_AllTilesFoundInOrder()
    {
        using var g = new GamePlayHost(store: LastCount(6));
        g.RunUntilPlaying();
        var scores = new List<int>();
        foreach (int n in g.Game.mCreatedNumbers.ToArray())
        {
            g.Click(g.TileWith(n));
            scores.Add(g.Game.mScore);
        }

        // Five tiles: 20, 50, 70, 100, 120 points.
        Assert.Equal(new[] { 20, 70, 140, 240, 360 }, scores);
        Assert.Equal(4, g.T.Audio.Count("click"));
        Assert.Equal(1, g.T.Audio.Count("done"));
        Assert.Equal(0, g.T.Audio.Count("mistake"));
        Assert.True(g.Game.mRoundStatus);
        Assert.Equal(State.Waiting, g.Game.mGameState);
        Assert.True(g.Game.mNextRoundCountdown.Active);
        Assert.All(g.Tiles(), t => Assert.Same(Look(g, 2), t.GameObject.SpriteRenderer!.Sprite));
    }

    [Theory]
    [InlineData(3, new[] { 10, 30, 40 })]
    [InlineData(4, new[] { 20, 40, 60, 80 })]
    [InlineData(7, new[] { 30, 70, 100, 140, 170, 210, 240 })]
    [InlineData(9, new[] { 40, 90, 130, 180, 220, 270, 310, 360, 400 })]
    public void Points_OfTheKthCorrectTouch(int tiles, int[] points)
    {
        using var g = new GamePlayHost();
        g.Game.destroyNumbers();
        g.Game.mNumCount = tiles;
        g.Game.createNumbers();
        g.RunUntilPlaying();
        int before = 0;
        var earned = new List<int>();
        foreach (int n in g.Game.mCreatedNumbers.ToArray())
        {
            g.Click(g.TileWith(n));
            earned.Add(g.Game.mScore - before);
            before = g.Game.mScore;
        }
        Assert.Equal(points, earned);
    }

    [Fact]
    public void WrongTouch_AfterTwoCorrect_KeepsTheirPoints_RevealsTheRest_EndsTheRound()
    {
        using var g = new GamePlayHost(store: LastCount(6));
        g.RunUntilPlaying();
        var order = g.Game.mCreatedNumbers.ToArray();
        g.Click(g.TileWith(order[0]));
        g.Click(g.TileWith(order[1]));
        var wrong = g.TileWith(order[4]);
        g.Click(wrong);

        Assert.Equal(20 + 50, g.Game.mScore);
        Assert.False(g.Game.mRoundStatus);
        Assert.Equal(State.Waiting, g.Game.mGameState);
        Assert.True(g.Game.mNextRoundCountdown.Active);
        Assert.Equal((2, 1, 0), (g.T.Audio.Count("click"), g.T.Audio.Count("mistake"), g.T.Audio.Count("done")));
        Assert.All(g.Tiles(), t => Assert.True(t.mShowNum));
        Assert.Same(Look(g, 2), g.TileWith(order[0]).GameObject.SpriteRenderer!.Sprite);
        Assert.Same(Look(g, 3), wrong.GameObject.SpriteRenderer!.Sprite);
        Assert.Same(Look(g, 1), g.TileWith(order[2]).GameObject.SpriteRenderer!.Sprite);
        Assert.False(g.TileWith(order[2]).Clicked);
    }

    [Fact]
    public void WrongTouch_MarksTheTileThatWasDueNext_UntilTheResultPauseEnds()
    {
        using var g = new GamePlayHost(store: LastCount(6));
        g.RunUntilPlaying();
        var order = g.Game.mCreatedNumbers.ToArray();
        g.Click(g.TileWith(order[0]));
        g.Click(g.TileWith(order[3]));

        var marker = GameAssets.Of(g.Host).NextMarker;
        var due = g.TileWith(order[1]);
        Assert.Equal([due], g.Tiles().Where(t => t.mMarkedNext));
        // A ring centred on the tile's drawn box, behind the game screen like the numbers.
        var number = g.T.DrawList[g.T.DrawList.FindText(order[1].ToString(System.Globalization.CultureInfo.InvariantCulture))];
        var rings = Enumerable.Range(0, g.T.DrawList.Count).Select(i => g.T.DrawList[i])
            .Where(c => c.Kind == DrawKind.Texture && ReferenceEquals(c.Texture, marker)).ToList();
        var ring = Assert.Single(rings);
        Assert.Equal(1, ring.Depth);
        Assert.Equal(number.Rect.X + number.Rect.Width / 2, ring.Rect.X + ring.Rect.Width / 2, 2);
        Assert.Equal(number.Rect.Y + number.Rect.Height / 2, ring.Rect.Y + ring.Rect.Height / 2, 2);
        Assert.True(ring.Rect.Width > number.Rect.Width);

        g.RunUntil(() => g.Game.mGameStartCountdown.Active);
        Assert.DoesNotContain(g.Tiles(), t => t.mMarkedNext);
    }

    [Fact]
    public void WrongFirstTouch_EndsTheRoundWithNoPoints()
    {
        using var g = new GamePlayHost();
        g.RunUntilPlaying();
        g.Click(g.WrongTile());

        Assert.Equal(0, g.Game.mScore);
        Assert.False(g.Game.mRoundStatus);
        Assert.Equal(State.Waiting, g.Game.mGameState);
    }

    [Fact]
    public void TouchingAFoundTileAgain_DoesNothing()
    {
        using var g = new GamePlayHost();
        g.RunUntilPlaying();
        var first = g.TileWith(g.Game.mCreatedNumbers[0]);
        g.Click(first);
        g.Click(first);

        Assert.Equal(1, g.Game.mNumClickedCount);
        Assert.Equal(20, g.Game.mScore);
        Assert.Equal(1, g.T.Audio.Count("click"));
        Assert.Equal(State.Playing, g.Game.mGameState);
    }

    [Theory]
    [InlineData("began wrong, began right", false)]
    [InlineData("began right, began wrong", true)]
    [InlineData("moved wrong, began right", true)]
    [InlineData("touch right, mouse wrong", true)]
    [InlineData("touch wrong, mouse right", false)]
    public void OneTouchPerFrame_FirstBeganTouch_BeforeTheMouse(string input, bool correct)
    {
        using var g = new GamePlayHost();
        g.RunUntilPlaying();
        var right = g.ScreenPoint(g.TileWith(g.Game.mCreatedNumbers[0]));
        var wrong = g.ScreenPoint(g.WrongTile());
        var steps = input.Split(", ");
        for (int i = 0; i < steps.Length; i++)
        {
            var (what, which) = (steps[i].Split(' ')[0], steps[i].Split(' ')[1]);
            var p = which == "right" ? right : wrong;
            if (what == "mouse")
            {
                g.Backend.MovePointer(p.X, p.Y);
                g.Backend.PressPointer();
            }
            else
            {
                g.Backend.AddTouch(i, what == "moved" ? TouchPhase.Moved : TouchPhase.Began, p.X, p.Y);
            }
        }
        g.T.Frames(1);

        Assert.Equal(correct, g.Game.mRoundStatus);
        Assert.Equal(correct ? 1 : 0, g.Game.mNumClickedCount);
        Assert.Equal(1, g.Tiles().Count(t => t.Clicked));
    }

    [Fact]
    public void TouchesOutsidePlaying_ChangeNothing()
    {
        using var g = new GamePlayHost();
        NumberController Expected() => g.TileWith(g.Game.mCreatedNumbers[g.Game.mNumClickedCount]);
        void AssertIgnored()
        {
            g.Click(Expected());
            Assert.Equal(0, g.Game.mNumClickedCount);
            Assert.DoesNotContain(g.Tiles(), t => t.Clicked);
        }

        Assert.True(g.Game.mGameStartCountdown.Active);
        AssertIgnored();
        g.RunUntil(() => g.Game.mNumShowCountdown.Active);
        AssertIgnored();

        // The frame that hides the numbers reads its input before the state changes.
        g.RunUntil(() => g.Game.mNumShowCountdown.Remaining <= g.Backend.FixedDeltaTime);
        var p = g.ScreenPoint(Expected());
        g.Backend.MovePointer(p.X, p.Y);
        g.Backend.PressPointer();
        g.T.Frames(1);
        Assert.Equal(State.Playing, g.Game.mGameState);
        Assert.Equal(0, g.Game.mNumClickedCount);
        g.Backend.ReleasePointer();
        g.T.Frames(1);

        g.Click(g.WrongTile());
        Assert.True(g.Game.mNextRoundCountdown.Active);
        int score = g.Game.mScore;
        var untouched = g.Tiles().First(t => !t.Clicked);
        g.Click(untouched);
        Assert.False(untouched.Clicked);
        Assert.Equal(score, g.Game.mScore);
        Assert.DoesNotContain(g.T.Audio.Played, x => x.Clip is "click" or "done");
    }

    // ---- Next round ---------------------------------------------------------------------

    public static TheoryData<int, string, int[], int[]> Adaptations => new()
    {
        // start count, outcomes, tile count and C after each round
        { 4, "SSSSSSSSS", [4, 5, 5, 6, 6, 7, 7, 8, 8], [1, 0, 1, 0, 1, 0, 1, 0, 1] },
        { 4, "FFFFF", [4, 3, 3, 3, 3], [1, 0, 1, 2, 3] },
        { 4, "FSS", [4, 4, 5], [1, 1, 0] },
        { 4, "FFSSS", [4, 3, 3, 3, 4], [1, 0, 0, 1, 0] },
        { 4, "SSF", [4, 5, 5], [1, 0, 1] },
        // Blocked at 9: no rule lowers C again, so the count stays for the rest of the game.
        { 8, "SSSSFFFSS", [8, 9, 9, 9, 9, 9, 9, 9, 9], [1, 0, 1, 2, 2, 3, 4, 4, 5] },
        // Blocked at 3, then a run of successes.
        { 4, "FFFFSSSS", [4, 3, 3, 3, 3, 3, 3, 3], [1, 0, 1, 2, 2, 3, 4, 5] },
    };

    [Theory]
    [MemberData(nameof(Adaptations))]
    public void NextRound_AdaptsTheTileCount(int start, string outcomes, int[] counts, int[] same)
    {
        using var g = new GamePlayHost(store: LastCount(start + 1));
        var game = g.Game;
        for (int i = 0; i < outcomes.Length; i++)
        {
            game.mRoundStatus = outcomes[i] == 'S';
            game.NextRound();

            Assert.Equal((counts[i], same[i]), (game.mNumCount, game.mSameRoundStatusCount));
            Assert.Equal(i + 2, game.mRoundNum);
            Assert.Equal(counts[i], game.mNumbersObjects.Count);
            Assert.Equal(GameController.ShowTimeFor(GameManager.Instance.mNumType, counts[i]), game.mNumShowTime);
            Assert.False(game.mNumShowCountdown.Active);
            Assert.True(game.mGameStartCountdown.Active);
            Assert.Equal(0, game.mNumClickedCount);
        }
    }

    [Fact]
    public void PerfectGame_Scores7180_OverRoundsOfFourToEightTiles_AndStoresIt()
    {
        using var g = new GamePlayHost(seed: 7);
        g.Host.AddOverlay(new DemoPlayer(g.Host, DemoPlayer.PointerFor(g.Host), DemoPlayer.PlayStyle.Perfect));
        var counts = new List<int>();
        g.RunUntil(() =>
        {
            if (g.Game.mRoundNum > counts.Count) counts.Add(g.Game.mNumCount);
            return g.Game.mGameState == State.GameFinished;
        }, 20000);
        g.T.Frames(1);

        Assert.Equal(new[] { 4, 4, 5, 5, 6, 6, 7, 7, 8, 8 }, counts);
        Assert.Equal(7180, g.Game.mTotalScore);
        Assert.Empty(g.Game.mNumbersObjects);
        Assert.Equal((30, 50, 10, 0),
            (g.T.Audio.Count("tick"), g.T.Audio.Count("click"), g.T.Audio.Count("done"), g.T.Audio.Count("mistake")));

        // Committed, so a new run sees it.
        using var reopened = PrefStore.Open(g.T.StorePath, TextWriter.Null, GameHistory.Schema);
        Assert.Equal(7180, reopened.GetInt(GameConsts.Prefs.SD_Highscore));
        Assert.Equal(1, reopened.GetInt(GameConsts.Prefs.SD_GamesPlayedCount));
        Assert.Equal(8, reopened.GetInt(GameConsts.Prefs.SD_LastNumberCount));
        Assert.Equal(7180, reopened.GetInt(GameConsts.Prefs.SD_PrevGamesScore + "0"));
        Assert.Equal(7180f, reopened.GetFloat(GameConsts.Prefs.SD_PrevScoreAverage));
    }

    [Fact]
    public void RestartGame_StartsOneTileLower_AndTheShownScoreStartsAtZero()
    {
        using var g = new GamePlayHost(store: LastCount(9));
        var game = g.Game;
        game.mTotalScore = 5000;
        game.mRoundNum = game.mRoundsCount;
        game.NextRound();
        Assert.Equal(State.GameFinished, game.mGameState);
        // As it would stand after a game's count-ups.
        game.mDisplayedScore.PullTowards(5000, 100f);

        game.RestartGame();
        Assert.Equal(0f, game.mDisplayedScore.Value);
        g.T.Frames(1);

        Assert.Equal(7, game.mNumCount);
        Assert.Equal(7, game.mNumbersObjects.Count);
        Assert.Equal((1, 0, 0, State.Waiting), (game.mRoundNum, game.mTotalScore, game.mScore, game.mGameState));
        Assert.True(game.mGameStartCountdown.Active);
        // The new game's first frames show its own score, not the last game's.
        Assert.Equal(0f, game.mDisplayedScore.Value);
        Assert.True(g.T.HasText(string.Format(System.Globalization.CultureInfo.CurrentCulture, Strings.Score, 0)));
    }

    [Fact]
    public void AfterPlayAgain_TheShownScoreOnlyCountsUp_FromZeroToTheNewTotal()
    {
        using var g = new GamePlayHost(store: LastCount(5));
        g.Host.AddOverlay(new DemoPlayer(g.Host, DemoPlayer.PointerFor(g.Host), DemoPlayer.PlayStyle.Perfect));
        g.RunUntil(() => g.Game.mGameState == State.GameFinished, 20000);
        Assert.True(g.Game.mDisplayedScore.Value > 1000);

        g.Game.RestartGame();
        float last = 0;
        // Through the first two rounds of the new game, every frame.
        g.RunUntil(() =>
        {
            float shown = g.Game.mDisplayedScore.Value;
            Assert.True(shown >= last && shown <= g.Game.mTotalScore + g.Game.mScore,
                $"round {g.Game.mRoundNum}: shown {shown} after {last}, total {g.Game.mTotalScore}");
            last = shown;
            return g.Game.mRoundNum == 3;
        }, 20000);
        Assert.True(last > 0);
    }

    [Fact]
    public void UpdateStep_DoesNotAllocate_CountingUpOrMatchingTouches()
    {
        using var g = new GamePlayHost(store: s => s.SetInt(GameConsts.Pref.SOUND, -1));
        g.Game.mTotalScore = 100000;
        AssertUpdateAllocatesNothing(g);

        g.RunUntilPlaying();
        var found = g.TileWith(g.Game.mCreatedNumbers[0]);
        g.Click(found);
        // A touch on the found tile and a mouse press beside every tile, each frame.
        var p = g.ScreenPoint(found);
        g.Backend.AddTouch(0, TouchPhase.Began, p.X, p.Y);
        g.Backend.MovePointer(1, 1);
        g.Backend.PressPointer();
        g.T.Frames(1);
        Assert.True(g.Game.isTouch);
        AssertUpdateAllocatesNothing(g);
        Assert.Equal(1, g.Game.mNumClickedCount);
    }

    // The round controller's own update over the last frame's input, a few times.
    private static void AssertUpdateAllocatesNothing(GamePlayHost g)
    {
        g.Game.Update();
        Allocations.AssertNone(() =>
        {
            for (int i = 0; i < 4; i++) g.Game.Update();
        });
    }

    private static Sprite Look(GamePlayHost g, int index) => g.Host.World.LoadSpriteSet(NumberController.SpriteSetName)[index];
}
