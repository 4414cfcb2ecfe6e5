using MemoGrid.App;
using Xunit;

namespace MemoGrid.Tests.App;

public class WilsonIntervalTests
{
    // Newcombe (1998), "Two-sided confidence intervals for the single proportion", Table II's
    // score intervals without continuity correction; 15/20 is the statistics line's own example.
    [Theory]
    [InlineData(81, 263, 0.2553, 0.3662)]
    [InlineData(15, 148, 0.0624, 0.1605)]
    [InlineData(0, 20, 0.0000, 0.1611)]
    [InlineData(1, 29, 0.0061, 0.1718)]
    [InlineData(15, 20, 0.5313, 0.8881)]
    [InlineData(20, 20, 0.8389, 1.0000)]
    [InlineData(10, 20, 0.2993, 0.7007)]
    public void Gives_the_published_score_intervals(int right, int trials, double low, double high)
    {
        var interval = WilsonInterval.Of(right, trials);
        Assert.Equal(low, interval.Low, 4);
        Assert.Equal(high, interval.High, 4);
    }

    [Fact]
    public void Stays_inside_0_to_1_and_holds_the_share_for_every_count_of_twenty()
    {
        for (int k = 0; k <= 20; k++)
        {
            var i = WilsonInterval.Of(k, 20);
            Assert.InRange(i.Low, 0, k / 20.0);
            Assert.InRange(i.High, k / 20.0, 1);
            Assert.True(i.High - i.Low > 0.1, $"{k}/20 is far from sure");
        }
        Assert.Equal(0, WilsonInterval.Of(0, 20).Low);
        Assert.Equal(1, WilsonInterval.Of(20, 20).High);
    }

    [Fact]
    public void No_trials_say_nothing_and_impossible_counts_are_refused()
    {
        Assert.Equal(new WilsonInterval(0, 1), WilsonInterval.Of(0, 0));
        Assert.Throws<ArgumentOutOfRangeException>(() => WilsonInterval.Of(21, 20));
        Assert.Throws<ArgumentOutOfRangeException>(() => WilsonInterval.Of(-1, 20));
        Assert.Throws<ArgumentOutOfRangeException>(() => WilsonInterval.Of(0, -1));
        Assert.Throws<ArgumentOutOfRangeException>(() => WilsonInterval.Of(5, 20, double.NaN));
    }
}
