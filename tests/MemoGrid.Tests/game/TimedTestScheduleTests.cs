using MemoGrid.Config;
using MemoGrid.Game;
using Xunit;

namespace MemoGrid.Tests.Game;

public class TimedTestScheduleTests
{
    [Fact]
    public void Plays_every_show_time_twenty_times_in_an_order_the_seed_repeats()
    {
        int[] a = TimedTest.Schedule(new Random(7));
        Assert.Equal(60, a.Length);
        foreach (int ms in PlayWay.ShowTimes) Assert.Equal(20, a.Count(t => t == ms));
        Assert.Equal(a, TimedTest.Schedule(new Random(7)));
        Assert.NotEqual(a, TimedTest.Schedule(new Random(8)));
    }

    [Fact]
    public void Every_trial_is_equally_likely_to_get_any_show_time()
    {
        // 3000 shuffles: each place holds each time about 1000 times. A shuffle that favours
        // its start or end (the usual off-by-one) is off by hundreds at some place.
        const int runs = 3000;
        var counts = new int[60, 3];
        var random = new Random(1);
        for (int r = 0; r < runs; r++)
        {
            int[] s = TimedTest.Schedule(random);
            for (int i = 0; i < 60; i++) counts[i, Array.IndexOf(PlayWay.ShowTimes, s[i])]++;
        }
        // Binomial(3000, 1/3): sd 25.8; 5 sd over 180 cells is not reached by chance.
        for (int i = 0; i < 60; i++)
            for (int t = 0; t < 3; t++)
                Assert.InRange(counts[i, t], 1000 - 130, 1000 + 130);
    }
}
