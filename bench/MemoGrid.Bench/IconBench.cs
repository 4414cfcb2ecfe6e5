using System.Diagnostics;
using MemoGrid.Dialogs;

namespace MemoGrid.Bench;

/// What decoding a server's icon costs when the server is hostile: JPEG headers followed by
/// 5000 random bytes, some of which made the decoder loop for ever. Each draw is decoded on
/// this thread, so its time is one core's; the figure is per icon, median and range.
public static class IconBench
{
    private const int Icons = 300;

    private static readonly byte[][] sHeads =
    [
        [0xFF, 0xD8, 0xFF],
        [0xFF, 0xD8, 0xFF, 0xE0],
        [0xFF, 0xD8, 0xFF, 0xE0, 0x00, 0x10, (byte)'J', (byte)'F', (byte)'I', (byte)'F', 0, 1, 1, 0, 0, 1, 0, 1, 0, 0],
    ];

    public static void Run()
    {
        Console.WriteLine("Hostile icons ({0} draws of a JPEG header and 5000 random bytes; ms per icon, median and range)", Icons);
        var random = new Random(7);
        var times = new double[Icons];
        int refused = 0, slowest = 0;
        for (int i = 0; i < Icons; i++)
        {
            byte[] head = sHeads[i % sHeads.Length];
            var bytes = new byte[head.Length + 5000];
            random.NextBytes(bytes);
            head.CopyTo(bytes, 0);
            long start = Stopwatch.GetTimestamp();
            try { IconDecoder.Decode("bench", bytes); }
            catch (InvalidDataException) { refused++; }
            times[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            if (times[i] > times[slowest]) slowest = i;
        }
        var all = new Samples(times);
        Console.WriteLine("  {0,-28} {1}", "decode or refusal, ms", all.Describe("0.000"));
        Console.WriteLine("  {0,-28} {1} of {2}", "refused", refused, Icons);
        Console.WriteLine("  {0,-28} {1:0.0} (budget {2} ms)", "slowest, ms", times[slowest], IconDecoder.Budget.TotalMilliseconds);
    }
}
