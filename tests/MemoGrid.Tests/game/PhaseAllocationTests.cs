using MemoGrid.Launch;
using State = MemoGrid.Game.GameController.GameState;

namespace MemoGrid.Tests.Game;

/// Whole frames of a game, as the demo player plays it, allocate nothing in any phase once
/// the screen runs: the counted-up score, the countdown's seconds and the frame in which the
/// numbers show included, and so do the timed test's. Only the frames that build a round or
/// end the game may.
[Collection(AloneCollection.Name)]
public sealed class PhaseAllocationTests
{
    private enum Phase { StartCountdown, NumbersShown, Playing, RoundResult, Finished }

    private static Phase PhaseOf(MemoGrid.Game.GameController game)
    {
        if (game.mGameState == State.GameFinished) return Phase.Finished;
        if (game.mGameStartCountdown.Active) return Phase.StartCountdown;
        if (game.mNextRoundCountdown.Active) return Phase.RoundResult;
        // Studying, the numbers stand in the playing state until the first touch.
        return game.mGameState == State.Playing && !game.mStudying ? Phase.Playing : Phase.NumbersShown;
    }

    // The mode, or the timed test's screen, and the way of play: the practice ones draw their
    // line in every phase.
    public static TheoryData<string, string> Modes => new()
    {
        { "single", "rule" }, { "double", "rule" }, { "timed-test", "timed-test" },
        { "single", "study" }, { "double", "show-210-held-5" },
    };

    [Theory]
    [MemberData(nameof(Modes))]
    public void No_phase_of_a_played_game_allocates(string mode, string way)
    {
        Assert.True(MemoGrid.Config.PlayWay.TryParse(way, out var w));
        using var g = new GamePlayHost(store: s =>
        {
            s.SetInt(MemoGrid.Config.GameConsts.Pref.SOUND, -1);
            if (mode != "timed-test") GamePlayHost.ChooseWay(s, w.Value);
        }, mode: mode == "double" ? MemoGrid.App.GameManager.NumType.DoubleDigit : MemoGrid.App.GameManager.NumType.SingleDigit,
            screen: mode == "timed-test" ? MemoGrid.App.ScreenNames.TimedTest : MemoGrid.App.ScreenNames.GamePlay);
        Assert.Equal(w.Value, g.Game.mPlayWay);
        g.Host.AddOverlay(new DemoPlayer(g.Host, DemoPlayer.PointerFor(g.Host), DemoPlayer.PlayStyle.Random));
        var bytes = new long[Enum.GetValues<Phase>().Length];
        var frames = new int[bytes.Length];
        // A first game grows every buffer to the longest text it holds.
        PlayOneGame(g, bytes, frames);

        foreach (Phase phase in Enum.GetValues<Phase>())
        {
            try { Allocations.AssertNone(() => bytes[(int)phase], () => PlayOneGame(g, bytes, frames)); }
            catch (Xunit.Sdk.XunitException e) { throw new Xunit.Sdk.XunitException($"{phase}: {e.Message}"); }
            Assert.True(frames[(int)phase] > 0, $"no frame of {phase}");
        }
    }

    /// Plays to the end and a second on the finished panel, adding each frame's bytes to its
    /// phase; then starts the next game.
    private static void PlayOneGame(GamePlayHost g, long[] bytes, int[] frames)
    {
        var game = g.Game;
        for (int i = 0; i < 40000 && game.mGameState != State.GameFinished; i++) Frame(g, bytes, frames);
        Assert.Equal(State.GameFinished, game.mGameState);
        for (int i = 0; i < 60; i++) Frame(g, bytes, frames);
        game.RestartGame();
    }

    private static void Frame(GamePlayHost g, long[] bytes, int[] frames)
    {
        var game = g.Game;
        var firstTile = game.mNumbersObjects.Count > 0 ? game.mNumbersObjects[0] : null;
        int round = game.mRoundNum;
        State state = game.mGameState;
        long before = GC.GetAllocatedBytesForCurrentThread();
        g.T.Frames(1);
        long used = GC.GetAllocatedBytesForCurrentThread() - before;
        bool built = round != game.mRoundNum || state != State.GameFinished && game.mGameState == State.GameFinished
            || game.mNumbersObjects.Count > 0 && !ReferenceEquals(firstTile, game.mNumbersObjects[0]);
        if (built) return;
        int phase = (int)PhaseOf(game);
        bytes[phase] += used;
        frames[phase]++;
    }

    [Fact]
    public void The_timed_tests_explanation_allocates_nothing_while_it_shows()
    {
        using var g = new GamePlayHost(540, 960, screen: MemoGrid.App.ScreenNames.TimedTest);
        g.T.Frames(30);
        Allocations.AssertNone(() => g.T.Frames(30));
        Assert.True(g.Game.mExplaining);
    }
}
