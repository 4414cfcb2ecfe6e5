using System.Diagnostics;
using MemoGrid.App;
using MemoGrid.Content;
using MemoGrid.Platform;

namespace MemoGrid.Bench;

/// The statistics screen with histories of growing length: what opening it costs (reading the
/// history, building the charts) and what a frame of it costs once it runs.
public static class StatsBench
{
    private const int Rounds = 7;
    private const int FramesPerRound = 300;

    public static void Run()
    {
        Console.WriteLine("Statistics screen (1080x1920 headless; median and range over {0} runs)", Rounds);
        Console.WriteLine("  {0,12} {1,22} {2,26}", "games/mode", "open: read + build, ms", "frame (update + draw), us");
        foreach (int games in new[] { 0, 50, 500, 5000 })
        {
            string folder = Path.Combine(Path.GetTempPath(), "memogrid-statsbench-" + Guid.NewGuid().ToString("N"));
            try
            {
                Seed(Path.Combine(folder, "prefs.db"), games);
                var open = new double[Rounds];
                var frame = new double[Rounds];
                // Unmeasured runs first, for a second or so: the JIT's optimised code and the file's pages.
                var warm = Stopwatch.StartNew();
                while (warm.ElapsedMilliseconds < 1500) Measure(Path.Combine(folder, "prefs.db"));
                for (int r = 0; r < Rounds; r++) (open[r], frame[r]) = Measure(Path.Combine(folder, "prefs.db"));
                Console.WriteLine("  {0,12} {1,22} {2,26}", games, Spread(open), Spread(frame));
            }
            finally
            {
                Directory.Delete(folder, recursive: true);
            }
        }
    }

    private static void Seed(string path, int games)
    {
        using PrefStore store = PrefStore.Open(path, TextWriter.Null);
        var start = new DateTime(2025, 1, 1, 0, 0, 0, DateTimeKind.Utc);
        foreach (string mode in new[] { FinishedGame.SingleMode, FinishedGame.DoubleMode })
        {
            string p = mode == FinishedGame.SingleMode ? "sd_" : "dd_";
            store.SetInt(p + "games_played_count", games);
            for (int i = 0; i < Math.Min(games, 6); i++) store.SetInt(p + "prev_games_score_" + i, 1000 + i);
            for (int i = 0; i < games; i++)
                store.AddGame(new FinishedGame(mode, start.AddHours(5 * i), i * 131 % 15000, 6, 7, 3 + i % 7, 80));
        }
    }

    /// Milliseconds from the screen's load to the end of its first frame, and microseconds per frame after.
    private static (double OpenMs, double FrameUs) Measure(string path)
    {
        using var host = new Host(new HeadlessBackend(1080, 1920), PrefStore.Open(path, TextWriter.Null), TextWriter.Null, 1);
        GameContent.Register(host);
        var clock = Stopwatch.StartNew();
        host.LoadScreenNow(ScreenNames.Stats);
        host.RunFrame();
        double open = clock.Elapsed.TotalMilliseconds;
        for (int i = 0; i < 60; i++) host.RunFrame();
        clock.Restart();
        for (int i = 0; i < FramesPerRound; i++) host.RunFrame();
        return (open, clock.Elapsed.TotalMilliseconds * 1000 / FramesPerRound);
    }

    private static string Spread(double[] values)
    {
        var sorted = (double[])values.Clone();
        Array.Sort(sorted);
        return $"{sorted[sorted.Length / 2],7:0.00} ({sorted[0]:0.00}-{sorted[^1]:0.00})";
    }
}
