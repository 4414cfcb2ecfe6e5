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
        PlayRounds(window, rounds);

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

    [SkippableFact]
    public void APracticeWayChosenAndPlayedFromTheKeysAlone_LeavesTheRecordsAlone()
    {
        const int seed = 5;
        var way = PlayWay.Fixed(650, 4);
        var (rounds, score) = PerfectGame(seed, way);
        using var run = new GameRun("--seed", $"{seed}", "--speed", "10");
        var window = run.Window;
        run.CloseFirstRunNotice();

        // The options, their Practice row (the tenth stop), then the way: studying, then a fixed
        // time, and its tile count held.
        Shows(window, "o", "the options");
        TabTimes(window, 10);
        Shows(window, "Return", "the practice screen");
        TabTimes(window, 2);
        window.Keys("Return");
        Assert.True(Until(() => run.Stored("options_play_style") == 1, TimeSpan.FromSeconds(10)), "Enter did not step the way");
        window.Keys("Return");
        Assert.True(Until(() => run.Stored("options_play_style") == 2, TimeSpan.FromSeconds(10)), "no fixed show time");
        TabTimes(window, 2);
        window.Keys("Return");
        Assert.True(Until(() => run.Stored("options_held_count") == 4, TimeSpan.FromSeconds(10)), "the tile count was not held");

        Shows(window, "Escape", "the options again");
        Shows(window, "Escape", "the menu");
        Assert.All(rounds, cells => Assert.Equal(way.HeldCount, cells.Length));
        window.Keys("1");
        PlayRounds(window, rounds);

        Assert.True(Until(() => IsPrimary(window.Pixel(PlayAgainX, PlayAgainY)), TimeSpan.FromSeconds(10)), "no finished panel");
        Assert.True(Until(() => HistoryRows(run).Count == 1, TimeSpan.FromSeconds(10)), "the practice game was not kept");
        Assert.Equal((way.Name, score), HistoryRows(run)[0]);
        Assert.Null(run.Stored("sd_games_played_count"));
        Assert.Null(run.Stored("sd_highscore"));
        Assert.Null(run.Stored("sd_last_number_count"));
    }

    /// Touches each round's cells in order from the keys, a round once its tiles are hidden.
    private static void PlayRounds(GameWindow window, List<int[]> rounds)
    {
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
    }

    // A key that changes the screen, waited for, so the keys after it reach the new one.
    private static void Shows(GameWindow window, string key, string what)
    {
        int[] before = window.Pixels();
        window.Keys(key);
        Assert.True(Until(() => !window.Pixels().AsSpan().SequenceEqual(before), TimeSpan.FromSeconds(30)), $"{key} did not open {what}");
    }

    // One Tab at a time, each waited for: the game takes the keys in order, a frame apart.
    private static void TabTimes(GameWindow window, int times)
    {
        for (int i = 0; i < times; i++)
        {
            var before = window.RingBox();
            window.Keys("Tab");
            Assert.True(Until(() => window.RingBox() is { } now && now != before, TimeSpan.FromSeconds(30)), "Tab did not move the focus ring");
        }
    }

    private static List<(string Way, long Score)> HistoryRows(GameRun run) =>
        run.Query("select way, score from games", r => (r.GetString(0), r.GetInt64(1)));

    /// The same seed played headless and perfectly: each round's cells in the order to touch
    /// them, and the score. Only the tiles draw from the run's random numbers.
    private static (List<int[]> Rounds, long Score) PerfectGame(int seed, PlayWay? way = null)
    {
        using var g = new GamePlayHost(Width, Height, seed, store: s =>
        {
            if (way is { } w) GamePlayHost.ChooseWay(s, w);
        });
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
        return (rounds, g.Game.mTotalScore);
    }

    private static int HiddenPixels(GameWindow window) => window.Pixels().Count(IsHidden);
}
