using MemoGrid.Config;
using MemoGrid.Tests.Game;
using Xunit.Abstractions;
using static MemoGrid.Tests.Desktop.GameRun;
using State = MemoGrid.Game.GameController.GameState;

namespace MemoGrid.Tests.Desktop;

/// A whole game in the real window with nothing but `xdotool key`.
[Collection(WindowInputCollection.Name)]
public sealed class KeyboardWindowTests(ITestOutputHelper output)
{
    // xdotool's names for the three blocks, cells 1 to 9 row by row.
    private static readonly string[][] sBlocks =
    [
        ["q", "w", "e", "a", "s", "d", "z", "x", "c"],
        ["KP_7", "KP_8", "KP_9", "KP_4", "KP_5", "KP_6", "KP_1", "KP_2", "KP_3"],
        ["1", "2", "3", "4", "5", "6", "7", "8", "9"],
    ];

    // "Play again" is D(350) × D(160) at D(360), D(170) in from the bottom right.
    private const int PlayAgainX = Width - 194 + 94, PlayAgainY = Height - 91 + 43;

    [SkippableFact]
    public void AWholeGameFromTheKeysAlone_EndsOnTheFinishedPanel_WhichEnterPlaysAgain()
    {
        const int seed = 11;
        var (rounds, score) = PerfectGame(seed);
        output.WriteLine($"cells in order: {string.Join(" | ", rounds.Select(r => string.Join(' ', r)))}; score {score}");
        // Ten times the clock: the same game in a tenth of the time.
        using var run = new GameRun("--seed", $"{seed}", "--speed", "10");
        var window = run.Window;

        run.CloseFirstRunNotice();
        window.Keys("1");
        for (int r = 0; r < rounds.Count; r++)
        {
            // A square of the hidden look, half a tile across: the edges of other looks blend through its colour.
            Assert.True(Until(() => window.Any(IsHidden), TimeSpan.FromSeconds(15)), $"round {r + 1} never reached play");
            // Each block of keys plays some of the rounds. The game takes one cell key a frame, so
            // each key waits until its tile has turned: on a loaded machine two could share a frame.
            var keys = rounds[r].Select(cell => sBlocks[r % 3][cell - 1]).ToArray();
            for (int k = 0; k < keys.Length - 1; k++)
            {
                int hidden = HiddenPixels(window);
                window.Keys(keys[k]);
                Assert.True(Until(() => HiddenPixels(window) < hidden - 500, TimeSpan.FromSeconds(30)), $"round {r + 1}: key {keys[k]} touched nothing");
            }
            window.Keys(keys[^1]);
            Assert.True(Until(() => !window.Any(IsHidden), TimeSpan.FromSeconds(30)), $"round {r + 1} did not end on its keys");
        }

        // The finished panel, with "Play again" in the primary blue at the bottom right.
        Assert.True(Until(() => IsPrimary(window.Pixel(PlayAgainX, PlayAgainY)), TimeSpan.FromSeconds(10)),
            $"no finished panel: {window.Pixel(PlayAgainX, PlayAgainY):X6} where Play again should be");
        Assert.True(Until(() => run.Stored("sd_games_played_count") == 1, TimeSpan.FromSeconds(5)), "the game was not recorded");
        Assert.Equal(score, run.Stored("sd_highscore"));
        Assert.Equal(score, run.Stored("sd_prev_games_score_0"));

        window.Keys("Return");
        Assert.True(Until(() => !IsPrimary(window.Pixel(PlayAgainX, PlayAgainY)), TimeSpan.FromSeconds(5)), "Enter did not play again");
        Assert.True(Until(() => window.Any(IsHidden), TimeSpan.FromSeconds(15)), "the new game never reached play");
    }

    /// The same seed played headless and perfectly: each round's cells in the order to touch
    /// them, and the score. Only the tiles draw from the run's random numbers.
    private static (List<int[]> Rounds, long Score) PerfectGame(int seed)
    {
        using var g = new GamePlayHost(Width, Height, seed);
        var keys = new KeySettings().DigitRowCells;
        var rounds = new List<int[]>();
        while (true)
        {
            g.RunUntil(() => g.Game.mGameState != State.Waiting);
            if (g.Game.mGameState == State.GameFinished) break;
            var cells = g.Game.mCreatedNumbers.Select(n => g.CellOf(g.TileWith(n))).ToArray();
            rounds.Add(cells);
            foreach (int cell in cells) g.T.Key(keys[cell - 1].Key);
        }
        Assert.Equal(10, rounds.Count);
        return (rounds, g.Game.mHighscore);
    }

    private static int HiddenPixels(GameWindow window) => window.Pixels().Count(IsHidden);
}
