using System.Diagnostics;
using MemoGrid.App;
using MemoGrid.Content;
using MemoGrid.Platform;

namespace MemoGrid.Bench;

/// The statistics screen with histories of growing length: what opening it costs (reading the
/// records and the history, building the charts) in time and in bytes allocated, and what a
/// frame of it costs once it runs. The sizes are measured in turn within each round, so every
/// size sees the same machine; ratios are to the empty store.
public static class StatsBench
{
    private const int Rounds = 7;
    private const int FramesPerRound = 300;
    // Minutes between two seeded games: 100,000 games cover about three years.
    private const int Spacing = 16;

    private static readonly int[] sSizes = [0, 1000, 10000, 100000];

    public static void Run()
    {
        Console.WriteLine("Statistics screen (1080x1920 headless; median and range over {0} rounds, sizes interleaved)", Rounds);
        var folders = new string[sSizes.Length];
        try
        {
            for (int s = 0; s < sSizes.Length; s++)
            {
                folders[s] = Path.Combine(Path.GetTempPath(), "memogrid-statsbench-" + Guid.NewGuid().ToString("N"));
                Seed(StorePath(folders[s]), sSizes[s]);
            }
            var open = new double[sSizes.Length][];
            var bytes = new double[sSizes.Length][];
            var frame = new double[sSizes.Length][];
            for (int s = 0; s < sSizes.Length; s++) (open[s], bytes[s], frame[s]) = (new double[Rounds], new double[Rounds], new double[Rounds]);
            // Unmeasured runs first, for a second or so: the JIT's optimised code and the files' pages.
            var warm = Stopwatch.StartNew();
            while (warm.ElapsedMilliseconds < 1500)
                foreach (string folder in folders) Measure(StorePath(folder));
            for (int r = 0; r < Rounds; r++)
                for (int s = 0; s < sSizes.Length; s++)
                    (open[s][r], bytes[s][r], frame[s][r]) = Measure(StorePath(folders[s]));

            Console.WriteLine("  {0,10} {1,24} {2,8} {3,22} {4,8} {5,24}", "games/mode", "open: read + build, ms", "time x",
                "open: KiB allocated", "bytes x", "frame (update + draw), us");
            for (int s = 0; s < sSizes.Length; s++)
            {
                var o = new Samples(open[s]);
                var b = new Samples(bytes[s]);
                Console.WriteLine("  {0,10} {1,24} {2,8:0.00} {3,22} {4,8:0.00} {5,24}", sSizes[s], o.Describe("0.00"),
                    o.Median / new Samples(open[0]).Median, b.Describe("0"), b.Median / new Samples(bytes[0]).Median,
                    new Samples(frame[s]).Describe("0.00"));
            }
        }
        finally
        {
            foreach (string? folder in folders)
                if (folder != null && Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        }
    }

    private static string StorePath(string folder) => Path.Combine(folder, "prefs.db");

    // Ten rounds a game, as a played game keeps them.
    private static readonly PlayedRound[] sRounds = Enumerable.Range(1, 10)
        .Select(n => new PlayedRound(n, 3 + n % 7, 600 + 200 * (n % 7), n % 3 != 0, 640, 2310, RoundTouches.Of(2, 5, 7))).ToArray();


    private static void Seed(string path, int games)
    {
        using PrefStore store = PrefStore.Open(path, TextWriter.Null, GameHistory.Schema);
        var start = new DateTime(2023, 1, 1, 0, 0, 0, DateTimeKind.Utc);
        store.SetInt("afterFirstRun", 1);
        foreach (string mode in new[] { FinishedGame.SingleMode, FinishedGame.DoubleMode })
        {
            string p = mode == FinishedGame.SingleMode ? "sd_" : "dd_";
            store.SetInt(p + "games_played_count", games);
            for (int i = 0; i < Math.Min(games, 6); i++) store.SetInt(p + "prev_games_score_" + i, 1000 + i);
            for (int i = 0; i < games; i++)
                GameHistory.Add(store, new FinishedGame(mode, start.AddMinutes(Spacing * i), i * 131 % 15000, 6, 7, 3 + i % 7, 80, Rounds: sRounds));
        }
    }

    /// Milliseconds from the screen's load to the end of its first frame and the bytes allocated
    /// meanwhile, then microseconds per frame after.
    internal static (double OpenMs, double OpenKiB, double FrameUs) Measure(string path)
    {
        using var host = new Host(new HeadlessBackend(1080, 1920), PrefStore.Open(path, TextWriter.Null, GameHistory.Schema), TextWriter.Null, 1);
        GameContent.Register(host);
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        var clock = Stopwatch.StartNew();
        host.LoadScreenNow(ScreenNames.Stats);
        host.RunFrame();
        double open = clock.Elapsed.TotalMilliseconds;
        double kib = (GC.GetAllocatedBytesForCurrentThread() - allocated) / 1024.0;
        for (int i = 0; i < 60; i++) host.RunFrame();
        clock.Restart();
        for (int i = 0; i < FramesPerRound; i++) host.RunFrame();
        return (open, kib, clock.Elapsed.TotalMilliseconds * 1000 / FramesPerRound);
    }
}
