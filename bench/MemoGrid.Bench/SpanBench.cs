using System.Diagnostics;
using System.Globalization;
using MemoGrid.App;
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

    private static double Median(List<double> values)
    {
        if (values.Count == 0) return double.NaN;
        values.Sort();
        int n = values.Count;
        return n % 2 == 1 ? values[n / 2] : (values[n / 2 - 1] + values[n / 2]) / 2;
    }
}
