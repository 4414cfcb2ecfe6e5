namespace MemoGrid.Tests;

/// Checks that code allocates nothing on the test thread. The thread's counter is exact for
/// the thread's own code, yet other test classes running in the process move it now and then
/// by part of an allocation quantum, with no collection in between (a pure dictionary-read
/// loop: 7 windows of 85,000 moved with the suite running beside it, none of 106,000 alone).
/// So the code runs in three windows, and one window alone showing bytes is taken as that
/// noise: an allocation of the code's own, each frame or every few frames, shows in two.
public static class Allocations
{
    private const int Windows = 3;

    /// Runs <paramref name="window"/> three times, counting with <paramref name="counter"/>.
    public static void AssertNone(Func<long> counter, Action window)
    {
        var bytes = new long[Windows];
        for (int i = 0; i < Windows; i++)
        {
            long before = counter();
            window();
            bytes[i] = counter() - before;
        }
        Assert.True(bytes.Count(b => b != 0) <= 1, $"allocated {string.Join(", ", bytes)} bytes in {Windows} equal windows");
    }

    public static void AssertNone(Action window) => AssertNone(GC.GetAllocatedBytesForCurrentThread, window);
}
