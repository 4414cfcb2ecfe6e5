using System.Diagnostics;
using System.Globalization;
using MemoGrid.App;
using MemoGrid.Config;
using MemoGrid.Platform;
using MemoGrid.Tests.App;

namespace MemoGrid.Bench;

/// The span estimate: what one costs at 90 days of heavy play, and how it does on simulated
/// players (the test's six) at several history lengths: how often it gives a figure, how often
/// its interval covers the true span, and the median estimate's distance from it.
public static class SpanBench
{
    private static readonly (double Span, double Slope)[] sPlayers = [(4.5, 1), (4.5, 2), (6, 1), (6, 2), (7.5, 1), (7.5, 2)];
    private static readonly int[] sLengths = [30, 50, 100, 300, 1000];

    public static void Run(int histories)
    {
        Cost(10_000);
        Console.WriteLine();
        Screen();
        Console.WriteLine();
        Console.WriteLine("Simulated players ({0} seeded histories a row, the game's tile-count rule)", histories);
        Console.WriteLine("  {0,5} {1,5} {2,7} {3,10} {4,10} {5,12} {6,12}", "span", "slope", "rounds", "figure %", "covered %", "median bias", "width median");
        foreach (var (span, slope) in sPlayers)
        {
            foreach (int rounds in sLengths)
            {
                int figures = 0, covered = 0;
                var spans = new List<double>();
                var widths = new List<double>();
                var tally = new SpanTally();
                for (int h = 0; h < histories; h++)
                {
                    tally.Clear();
                    // Other seeds than the test's.
                    new SimulatedPlayer(span, slope, seed: 7_000_000 + 1000 * h + rounds).Play(rounds, tally.Add);
                    var e = SpanEstimate.Of(tally);
                    if (!e.HasSpan) continue;
                    figures++;
                    spans.Add(e.Span);
                    widths.Add(e.High - e.Low);
                    if (e.Low <= span && span <= e.High) covered++;
                }
                Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "  {0,5:0.0} {1,5:0.0} {2,7} {3,10:0.0} {4,10:0.0} {5,12:+0.000;-0.000;0.000} {6,12:0.00}",
                    span, slope, rounds, 100.0 * figures / histories, figures == 0 ? double.NaN : 100.0 * covered / figures,
                    Math.Round(Median(spans) - span, 3) + 0.0, Median(widths)));
            }
        }
    }

    /// Counting the rounds and fitting them, as the statistics screen does once per reading.
    private static void Cost(int rounds)
    {
        var outcomes = new List<(int Tiles, bool Won)>(rounds);
        new SimulatedPlayer(6.0, 1.0, seed: 1).Play(rounds, (tiles, won) => outcomes.Add((tiles, won)));
        var tally = new SpanTally();
        const int runs = 201;
        var count = new double[runs];
        var fit = new double[runs];
        for (int r = -20; r < runs; r++)
        {
            long start = Stopwatch.GetTimestamp();
            tally.Clear();
            foreach (var (tiles, won) in outcomes) tally.Add(tiles, won);
            long counted = Stopwatch.GetTimestamp();
            SpanEstimate.Of(tally);
            long done = Stopwatch.GetTimestamp();
            if (r < 0) continue;
            count[r] = Stopwatch.GetElapsedTime(start, counted).TotalMicroseconds;
            fit[r] = Stopwatch.GetElapsedTime(counted, done).TotalMicroseconds;
        }
        Console.WriteLine("Span estimate of {0} rounds (median and range of {1} runs)", rounds, runs);
        Console.WriteLine("  counting the rounds, us: {0}", new Samples(count).Describe("0.0"));
        Console.WriteLine("  fit and interval, us:    {0}", new Samples(fit).Describe("0.0"));
    }

    private static readonly int[] sGames = [0, 100, 1000, 3000];
    private const int Reads = 9;

    /// The statistics screen opened over stores whose games, with their rounds, all fall in the
    /// last 90 days (1000 games a mode are 10,000 rounds a mode: heavy play), beside what reading
    /// and fitting both modes' rounds costs on its own; sizes interleaved, medians and ranges.
    private static void Screen()
    {
        var folders = new string[sGames.Length];
        try
        {
            for (int s = 0; s < sGames.Length; s++)
            {
                folders[s] = Path.Combine(Path.GetTempPath(), "memogrid-spanbench-" + Guid.NewGuid().ToString("N"));
                Directory.CreateDirectory(folders[s]);
                Seed(Path.Combine(folders[s], "prefs.db"), sGames[s]);
            }
            var open = new double[sGames.Length][];
            var span = new double[sGames.Length][];
            var again = new double[sGames.Length][];
            for (int s = 0; s < sGames.Length; s++) (open[s], span[s], again[s]) = (new double[Reads], new double[Reads], new double[Reads]);
            for (int r = -2; r < Reads; r++)
                for (int s = 0; s < sGames.Length; s++)
                {
                    string path = Path.Combine(folders[s], "prefs.db");
                    double o = StatsBench.Measure(path).OpenMs;
                    var (sp, ag) = ReadBoth(path);
                    if (r >= 0) (open[s][r], span[s][r], again[s][r]) = (o, sp, ag);
                }
            Console.WriteLine("Statistics screen over rounds of the last 90 days (1080x1920 headless; {0} rounds, sizes interleaved)", Reads);
            Console.WriteLine("  {0,10} {1,12} {2,24} {3,8} {4,24} {5,8} {6,24}", "games/mode", "rounds/mode", "open: read + build, ms", "time x",
                "span of both modes, ms", "share", "the same again, ms");
            for (int s = 0; s < sGames.Length; s++)
            {
                var o = new Samples(open[s]);
                var sp = new Samples(span[s]);
                Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "  {0,10} {1,12} {2,24} {3,8:0.00} {4,24} {5,8:0.000} {6,24}", sGames[s], sGames[s] * 10,
                    o.Describe("0.00"), o.Median / new Samples(open[0]).Median, sp.Describe("0.000"), sp.Median / o.Median, new Samples(again[s]).Describe("0.000")));
            }
        }
        finally
        {
            foreach (string? folder in folders)
                if (folder != null && Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        }
    }

    private static void Seed(string path, int games)
    {
        using PrefStore store = PrefStore.Open(path, TextWriter.Null, GameHistory.Schema);
        store.SetInt("afterFirstRun", 1);
        DateTime now = DateTime.UtcNow;
        foreach (string mode in new[] { FinishedGame.SingleMode, FinishedGame.DoubleMode })
        {
            store.SetInt((mode == FinishedGame.SingleMode ? "sd_" : "dd_") + "games_played_count", games);
            // Spread over the last 89 days, the newest an hour ago.
            var played = new SimulatedPlayer(6.0, 1.5, seed: games).Games(mode, games, now.AddHours(-1), PlayWay.Rule);
            double step = games > 1 ? TimeSpan.FromDays(89).TotalMinutes / games : 0;
            for (int g = 0; g < played.Count; g++)
                GameHistory.Add(store, played[g] with { FinishedAt = now.AddHours(-1).AddMinutes(-step * (played.Count - 1 - g)) });
        }
    }

    /// Both modes' span read and fitted from the file, as the screen does when it opens: on a
    /// fresh connection, then again on the same one (as a second opening in a run would).
    private static (double First, double Again) ReadBoth(string path)
    {
        using PrefStore store = PrefStore.Open(path, TextWriter.Null, GameHistory.Schema);
        var tally = new SpanTally();
        double Once()
        {
            long start = Stopwatch.GetTimestamp();
            store.Read(s =>
            {
                SpanEstimate.Read(s, FinishedGame.SingleMode, DateTime.UtcNow, tally);
                SpanEstimate.Read(s, FinishedGame.DoubleMode, DateTime.UtcNow, tally);
            });
            return Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }
        return (Once(), Once());
    }

    private static double Median(List<double> values)
    {
        if (values.Count == 0) return double.NaN;
        values.Sort();
        int n = values.Count;
        return n % 2 == 1 ? values[n / 2] : (values[n / 2 - 1] + values[n / 2]) / 2;
    }
}
