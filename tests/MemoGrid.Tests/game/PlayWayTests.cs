using MemoGrid.App;
using MemoGrid.Config;
using MemoGrid.Launch;
using MemoGrid.Platform;
using State = MemoGrid.Game.GameController.GameState;

namespace MemoGrid.Tests.Game;

/// The ways of play besides the game's rule: studying until the first touch, and a fixed show
/// time with the tile count adapting or held. None of them touches the records.
public sealed class PlayWayTests
{
    private static Action<PrefStore> Way(PlayWay way, int lastCount = 0) => s =>
    {
        GamePlayHost.ChooseWay(s, way);
        if (lastCount != 0) s.SetInt(GameConsts.Prefs.SD_LastNumberCount, lastCount);
    };

    // The way, the mode's last count, the outcomes of the rounds, and the tile count of the first
    // round and of each after; every round shows for the same time (0: until the first touch).
    public static TheoryData<string, int, string, int[], float> Rounds => new()
    {
        // Adapting from one below the rule's last count, exactly as the rule would.
        { "show-430", 7, "SSFFS", [6, 6, 7, 7, 6, 6], 0.43f },
        { "show-650", 0, "SSSS", [4, 4, 5, 5, 6], 0.65f },
        { "study", 5, "FFFS", [4, 4, 3, 3, 3], 0f },
        // Held: whatever the rounds bring, and whatever the last count was.
        { "show-210-held-7", 9, "SSSSFFFF", [7, 7, 7, 7, 7, 7, 7, 7, 7], 0.21f },
        { "show-430-held-3", 0, "FFSS", [3, 3, 3, 3, 3], 0.43f },
        { "show-650-held-9", 4, "SSSS", [9, 9, 9, 9, 9], 0.65f },
    };

    [Theory]
    [MemberData(nameof(Rounds))]
    public void Each_way_counts_the_tiles_and_times_the_show_its_own_way(string name, int last, string outcomes, int[] counts, float show)
    {
        Assert.True(PlayWay.TryParse(name, out var way));
        using var g = new GamePlayHost(store: Way(way.Value, last));
        var game = g.Game;
        Assert.Equal(way, game.mPlayWay);
        Assert.Equal((counts[0], show), (game.mNumCount, game.mNumShowTime));
        for (int i = 0; i < outcomes.Length; i++)
        {
            game.mRoundStatus = outcomes[i] == 'S';
            game.NextRound();
            Assert.Equal((counts[i + 1], show), (game.mNumCount, game.mNumShowTime));
            Assert.Equal(counts[i + 1], game.mNumbersObjects.Count);
        }
    }

    [Theory]
    [InlineData(650)]
    [InlineData(430)]
    [InlineData(210)]
    public void A_fixed_show_time_hides_the_numbers_on_time_whatever_the_count(int ms)
    {
        // Nine tiles: the rule would show them for 1.8 s.
        using var g = new GamePlayHost(store: Way(PlayWay.Fixed(ms, 9)));
        g.RunUntil(() => g.Game.mNumShowCountdown.Active);
        Assert.True(g.Tiles().All(t => t.mShowNum));
        int frames = 0;
        while (g.Game.mGameState != State.Playing && frames < 600)
        {
            g.T.Frames(1);
            frames++;
        }
        // Frames of 1/60 s: the numbers go in the frame the time runs out.
        Assert.InRange(frames, (int)MathF.Floor(ms * 60 / 1000f), (int)MathF.Ceiling(ms * 60 / 1000f) + 1);
        Assert.True(g.Tiles().All(t => !t.mShowNum && t.mHidden));
    }

    [Fact]
    public void Studying_keeps_the_numbers_until_the_first_touch_which_counts_as_the_rounds_first()
    {
        using var g = new GamePlayHost(store: Way(PlayWay.Study));
        var game = g.Game;
        g.RunUntilPlaying();
        Assert.False(game.mNumShowCountdown.Active);
        // Ten seconds of study: nothing hides, nothing is matched.
        g.T.Frames(600);
        Assert.Equal(State.Playing, game.mGameState);
        Assert.True(g.Tiles().All(t => t.mShowNum && !t.mHidden));
        Assert.Equal(0, game.mNumClickedCount);

        var first = g.TileWith(game.mCreatedNumbers[0]);
        g.Click(first);
        Assert.Equal(1, game.mNumClickedCount);
        Assert.Equal(game.mNumCount * 1 / 2 * 10, game.mScore);
        Assert.True(first.Clicked && first.mShowNum);
        Assert.All(g.Tiles().Where(t => t != first), t => Assert.True(t.mHidden && !t.mShowNum));

        // The rest of the round plays as in the rule, from memory.
        foreach (int n in game.mCreatedNumbers.Skip(1).ToArray()) g.Click(g.TileWith(n));
        Assert.True(game.mRoundStatus);
        Assert.True(game.mNextRoundCountdown.Active);
    }

    [Fact]
    public void A_wrong_first_touch_while_studying_ends_the_round_with_every_number_shown()
    {
        using var g = new GamePlayHost(store: Way(PlayWay.Study));
        g.RunUntilPlaying();
        var wrong = g.WrongTile();
        g.Click(wrong);
        Assert.False(g.Game.mRoundStatus);
        Assert.Equal(State.Waiting, g.Game.mGameState);
        Assert.Equal(0, g.Game.mScore);
        Assert.True(g.Tiles().All(t => t.mShowNum));
        Assert.True(wrong.Clicked);
        Assert.All(g.Tiles().Where(t => t != wrong), t => Assert.False(t.Clicked));
    }

    [Fact]
    public void Studying_answers_the_cell_keys_as_touches_and_shows_their_hints_beside_the_numbers()
    {
        using var g = new GamePlayHost(store: s =>
        {
            Way(PlayWay.Study)(s);
            s.SetInt("options_hints", (int)KeySettings.HintBlock.Letters);
        });
        g.RunUntilPlaying();
        g.T.Frames(1);
        var keys = g.T.Settings.Keys;
        bool HintDrawn(MemoGrid.Game.NumberController t) => g.T.HasText(keys.HintFor(KeySettings.HintBlock.Letters, g.CellOf(t))!);
        Assert.All(g.Tiles(), t => Assert.True(t.mShowNum && HintDrawn(t)));
        var first = g.TileWith(g.Game.mCreatedNumbers[0]);
        g.T.Key(g.T.Settings.Keys.LetterCells[g.CellOf(first) - 1].Key);
        g.T.Frames(1);
        Assert.Equal(1, g.Game.mNumClickedCount);
        Assert.All(g.Tiles().Where(t => t != first), t => Assert.True(t.mHidden && HintDrawn(t)));
        Assert.False(HintDrawn(first));
    }

    private static Action<PrefStore> Records(PlayWay way) => s =>
    {
        Way(way, lastCount: 6)(s);
        s.SetInt(GameConsts.Prefs.SD_Highscore, 300);
        s.SetInt(GameConsts.Prefs.SD_GamesPlayedCount, 2);
        s.SetInt(GameConsts.Prefs.SD_PrevGamesScore + "0", 250);
        s.SetInt(GameConsts.Prefs.SD_PrevGamesScore + "1", 300);
        s.SetFloat(GameConsts.Prefs.SD_PrevScoreAverage, 275f);
        s.SetFloat(GameConsts.Prefs.SD_PrevImprovement, 5f);
    };

    private static string RecordsOf(PrefStore s)
    {
        var k = StoredKeys.SingleDigit;
        var scores = string.Join(",", k.PrevGamesScore.Select(key => key.Get(s)));
        return $"{k.Highscore.Get(s)} {k.GamesPlayedCount.Get(s)} {k.LastNumberCount.Get(s)} {scores} " +
            $"{k.PrevScoreAverage.Get(s)} {k.PrevImprovement.Get(s)}";
    }

    public static TheoryData<string> Practice => new() { "study", "show-650", "show-210-held-5" };

    [Theory]
    [MemberData(nameof(Practice))]
    public void A_practice_game_leaves_every_record_as_it_was(string name)
    {
        Assert.True(PlayWay.TryParse(name, out var way));
        // Perfect play: under the rule it would beat the best, move the list and the count.
        using var g = new GamePlayHost(store: Records(way.Value));
        string before = RecordsOf(g.Store);
        g.Host.AddOverlay(new DemoPlayer(g.Host, DemoPlayer.PointerFor(g.Host), DemoPlayer.PlayStyle.Perfect));
        g.RunUntil(() => g.Game.mGameState == State.GameFinished, 20000);
        g.T.Frames(2);
        g.Store.Commit();

        Assert.True(g.Game.mTotalScore > 300);
        Assert.Equal(10, g.Game.mRoundsWon);
        // The panel's figures are the way's own, from its history: this is its first game.
        Assert.Equal((1, g.Game.mTotalScore, true), (g.Game.mGamesPlayedCount, g.Game.mHighscore, g.Game.mHighscoreBeaten));
        Assert.Equal(before, RecordsOf(g.Store));
    }

    [Fact]
    public void Play_again_goes_on_from_the_practice_games_count_and_a_held_count_holds()
    {
        using var g = new GamePlayHost(store: Way(PlayWay.Fixed(430), lastCount: 5));
        var game = g.Game;
        game.mNumCount = 8;
        game.mRoundNum = game.mRoundsCount;
        game.NextRound();
        Assert.Equal(State.GameFinished, game.mGameState);
        game.RestartGame();
        Assert.Equal(7, game.mNumCount);
        Assert.Equal(5, g.Store.GetInt(GameConsts.Prefs.SD_LastNumberCount));

        // Another copy chose a held count meanwhile: the next game takes it.
        PlayerOptions.Of(g.Host).Way = PlayWay.Fixed(210, 4);
        game.mRoundNum = game.mRoundsCount;
        game.NextRound();
        game.RestartGame();
        Assert.Equal((PlayWay.Fixed(210, 4), 4, 0.21f), (game.mPlayWay, game.mNumCount, game.mNumShowTime));
    }
}
