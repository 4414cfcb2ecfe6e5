using MemoGrid.App;
using MemoGrid.Platform;
using MemoGrid.Reliability;

namespace MemoGrid.Tests.App;

/// A records file whose history is damaged where a start does not look: the last page of the
/// index by mode and time, where a new single-digit game's row goes and through which the last
/// month's games are read. The keys, the tables' shapes and the pages a start's trial row
/// touches are whole.
internal static class DamagedHistory
{
    public const int GamesPerMode = 1500;
    public const int Highscore = 9000;
    public static readonly DateTime FirstGame = new(2020, 1, 1, 8, 0, 0, DateTimeKind.Utc);

    /// The keys the file holds, by name, as "type:value".
    public static readonly (string Key, string Type, double Value)[] Keys =
    [
        ("afterFirstRun", "int", 1), ("sound", "int", -1), ("sd_games_played_count", "int", GamesPerMode),
        ("dd_games_played_count", "int", GamesPerMode), ("sd_highscore", "int", Highscore), ("sd_last_number_count", "int", 7),
        ("sd_prev_games_score_0", "int", 4200), ("sd_prev_score_average", "float", 4100.5), ("app_started_count", "int", 3),
    ];

    /// Writes the file at path and returns the number of the page it damaged.
    public static uint Make(string path)
    {
        using (PrefStore store = PrefStore.Open(path, TextWriter.Null, GameHistory.Schema))
        {
            foreach (var (key, type, value) in Keys)
            {
                if (type == "int") store.SetInt(key, (int)value);
                else store.SetFloat(key, (float)value);
            }
            for (int i = 0; i < GamesPerMode; i++)
            {
                foreach (string mode in new[] { "single", "double" })
                    GameHistory.Add(store, new FinishedGame(mode, FirstGame.AddMinutes(16 * i), i * 131 % Highscore, 6, 7, 3 + i % 7, 80));
            }
            store.Commit();
        }
        Assert.False(File.Exists(path + "-wal"), "the fixture's log was not merged back at close");

        return StoreFaults.DamageLastLeaf(path, "games_by_way_time");
    }
}
