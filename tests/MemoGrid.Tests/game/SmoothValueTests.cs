using MemoGrid.Game;

namespace MemoGrid.Tests.Game;

public sealed class SmoothValueTests
{
    [Theory]
    [InlineData(0f, 10f, 1f, 10f)]      // within one step: lands exactly
    [InlineData(0f, 5000f, 0.5f, 500f)] // far: one full step toward it
    [InlineData(800f, 0f, 0.25f, 550f)] // and downward
    [InlineData(100f, 500f, 0f, 100f)]  // paused: no move
    public void PullTowards_MovesAtMostTheRateTimesTheFrame(float start, float target, float dt, float after)
    {
        var v = new SmoothValue(start, 1000f);
        Assert.Equal(after, v.PullTowards(target, dt));
        Assert.Equal(after, v.Value);
    }

    [Fact]
    public void Bounds_StopARateLimitedStep_ButNotALanding()
    {
        var stepped = new SmoothValue(0f, 100f, -10f, 30f, 0);
        Assert.Equal(30f, stepped.PullTowards(1000f, 1f));

        var landed = new SmoothValue(0f, 100f, -10f, 30f, 0);
        Assert.Equal(50f, landed.PullTowards(50f, 1f));

        // Paused outside the bounds: the zero step still clamps.
        var outside = new SmoothValue(90f, 100f);
        outside.SetBounds(0f, 30f);
        Assert.Equal(30f, outside.PullTowards(0f, 0f));
    }

    [Fact]
    public void FilterSamples_AverageTheTarget_NegativeMeansNone()
    {
        var filtered = new SmoothValue(0f, 1e6f, float.NegativeInfinity, float.PositiveInfinity, 3);
        Assert.Equal(25f, filtered.PullTowards(100f, 1f));   // (100 + 0 × 3) / 4
        Assert.Equal(43.75f, filtered.PullTowards(100f, 1f)); // (100 + 25 × 3) / 4

        var none = new SmoothValue(0f, 1e6f, float.NegativeInfinity, float.PositiveInfinity, -3);
        Assert.Equal(100f, none.PullTowards(100f, 1f));
    }

    [Fact]
    public void TextSize_GrowsFromZeroToItsTarget_AndResetsToZero()
    {
        var size = new TextSizeAnimation(1000f);
        Assert.Equal(0f, size.Value);
        for (int i = 0; i < 13; i++) size.PullTowards(200f, 1f / 60f);
        Assert.Equal(200f, size.Value);
        size.Reset();
        Assert.Equal(0f, size.Value);
        Assert.Equal(1000f / 60f, size.PullTowards(200f, 1f / 60f), 4);
    }

    [Fact]
    public void TextSize_ResetKeepsTheFilteredTarget()
    {
        var size = new TextSizeAnimation(1e6f, float.NegativeInfinity, float.PositiveInfinity, 1);
        Assert.Equal(50f, size.PullTowards(100f, 1f));
        Assert.Equal(75f, size.PullTowards(100f, 1f));

        size.Reset();
        Assert.Equal(0f, size.Value);
        // (100 + 75) / 2: the filter remembers 75, not 0.
        Assert.Equal(87.5f, size.PullTowards(100f, 1f));
    }
}
