using MemoGrid.Config;
using Xunit;

namespace MemoGrid.Tests.Config;

public class PlayWayTests
{
    public static TheoryData<string> Names => new() { "rule", "study", "timed-test", "show-650", "show-430", "show-210", "show-650-held-3", "show-210-held-9" };

    [Theory]
    [MemberData(nameof(Names))]
    public void Every_name_reads_back_as_the_way_that_writes_it(string name)
    {
        Assert.True(PlayWay.TryParse(name, out var way));
        Assert.True(way!.Value.IsValid);
        Assert.Equal(name, way.Value.Name);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("Rule")]
    [InlineData("show-")]
    [InlineData("show-500")]
    [InlineData("show-0650")]
    [InlineData("show-430-held-")]
    [InlineData("show-430-held-2")]
    [InlineData("show-430-held-10")]
    [InlineData("show-430-held-05")]
    [InlineData("show--430")]
    [InlineData("show-430-held-5-held-5")]
    [InlineData("rule ")]
    public void Names_the_game_never_writes_are_refused(string? name)
    {
        Assert.False(PlayWay.TryParse(name, out var way));
        Assert.Null(way);
    }

    [Fact]
    public void Only_the_rule_counts_and_only_a_held_count_stops_the_adapting()
    {
        Assert.True(PlayWay.Rule.CountsInRecords);
        Assert.All(new[] { PlayWay.Study, PlayWay.TimedTest, PlayWay.Fixed(430), PlayWay.Fixed(430, 5) },
            w => Assert.False(w.CountsInRecords));
        Assert.True(PlayWay.Study.Adapts);
        Assert.True(PlayWay.Fixed(210).Adapts);
        Assert.False(PlayWay.Fixed(210, 6).Adapts);
        Assert.False(PlayWay.TimedTest.Adapts);
    }

    [Fact]
    public void An_invalid_way_has_no_name()
    {
        Assert.False(new PlayWay(PlayStyle.Study, 430).IsValid);
        Assert.Throws<InvalidOperationException>(() => PlayWay.Fixed(500).Name);
    }
}
