using MemoGrid.App;
using MemoGrid.Config;
using MemoGrid.Platform;

namespace MemoGrid.Tests.App;

/// The way of play a player chose, as the options keep it: three whole numbers in the store,
/// each read afresh and each falling back to its own default when it holds what the game
/// never writes.
public sealed class PlayWayOptionTests
{
    private static (PlayWay Way, string[] Warnings) Read(Action<PrefStore> fill)
    {
        using var t = new TestHost();
        fill(t.Host.Store);
        var options = PlayerOptions.Of(t.Host);
        var way = options.Way;
        Assert.Equal(way, options.Way);
        Assert.True(way.IsValid);
        return (way, t.Warnings.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
    }

    // What the store holds (style, show time, held count; null = missing), the way read and
    // the key a warning names, if any.
    public static TheoryData<int?, int?, int?, string, string?> Stored => new()
    {
        { null, null, null, "rule", null },
        { 1, null, null, "study", null },
        { 1, 210, 5, "study", null },
        { 2, null, null, "show-650", null },
        { 2, 210, 0, "show-210", null },
        { 2, 430, 9, "show-430-held-9", null },
        { 0, 210, 5, "rule", null },
        // The timed test is started, never chosen as the way the next games take.
        { 3, 430, 0, "rule", "options_play_style" },
        { -1, null, null, "rule", "options_play_style" },
        { 2, 500, 4, "show-650-held-4", "options_show_ms" },
        { 2, 430, 2, "show-430", "options_held_count" },
        { 2, 430, 10, "show-430", "options_held_count" },
        // A bad value of a way not chosen is still said, once, and changes nothing.
        { 1, 0, 0, "study", "options_show_ms" },
    };

    [Theory]
    [MemberData(nameof(Stored))]
    public void The_stored_way_reads_as_chosen_and_a_value_the_game_never_writes_as_its_default(
        int? style, int? ms, int? held, string expected, string? warned)
    {
        var (way, warnings) = Read(s =>
        {
            if (style is int a) s.SetInt("options_play_style", a);
            if (ms is int b) s.SetInt("options_show_ms", b);
            if (held is int c) s.SetInt("options_held_count", c);
        });
        Assert.Equal(expected, way.Name);
        if (warned is null)
        {
            Assert.Empty(warnings);
            return;
        }
        var line = Assert.Single(warnings);
        Assert.StartsWith("memogrid: warning:", line);
        Assert.Contains($"'{warned}'", line);
    }

    [Fact]
    public void A_float_in_a_ways_key_reads_as_the_rule_with_one_warning()
    {
        var (way, warnings) = Read(s => s.SetFloat("options_play_style", 1f));
        Assert.Equal(PlayWay.Rule, way);
        Assert.Contains("holds a float", Assert.Single(warnings));
    }

    [Fact]
    public void A_way_set_survives_a_restart_and_a_fixed_time_is_remembered_under_another_way()
    {
        using var t = new TestHost();
        var options = PlayerOptions.Of(t.Host);
        options.Way = PlayWay.Fixed(210, 6);
        options.Way = PlayWay.Study;
        t.Host.Store.Commit();

        using var again = new TestHost(folder: t.Folder);
        var o = PlayerOptions.Of(again.Host);
        Assert.Equal(PlayWay.Study, o.Way);
        Assert.Equal((210, 6), (o.ShowMilliseconds, o.HeldCount));
        Assert.Empty(again.Warnings.ToString());
    }

    [Fact]
    public void The_timed_test_and_an_invalid_way_cannot_be_chosen()
    {
        using var t = new TestHost();
        var options = PlayerOptions.Of(t.Host);
        Assert.Throws<ArgumentException>(() => options.Way = PlayWay.TimedTest);
        Assert.Throws<ArgumentException>(() => options.Way = PlayWay.Fixed(300));
        Assert.Throws<ArgumentException>(() => options.Way = PlayWay.Fixed(430, 12));
        Assert.Equal(PlayWay.Rule, options.Way);
    }
}
