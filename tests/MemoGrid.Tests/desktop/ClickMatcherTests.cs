using MemoGrid.Desktop;

namespace MemoGrid.Tests.Desktop;

public sealed class ClickMatcherTests
{
    /// Frames as "raw presses / raylib pressed": "1y" is one raw press and a press raylib saw,
    /// "0n" neither. The expected string marks the frames that add a missed click.
    [Theory]
    // Held clicks: raylib sees the press in the same frame, the one before or the one after.
    [InlineData("1y 0n 0n 0n", "....")]
    [InlineData("1n 0y 0n 0n", "....")]
    [InlineData("0y 1n 0n 0n", "....")]
    // An instant click is found one frame after its raw press, and only once.
    [InlineData("1n 0n 0n 0n", ".x..")]
    // Two instant clicks in one frame come out one a frame.
    [InlineData("2n 0n 0n 0n", ".xx.")]
    // A held click and an instant one together: the instant one alone is added.
    [InlineData("2y 0n 0n 0n", ".x..")]
    // A missed click waits for a frame without a real press of its own.
    [InlineData("2n 0y 0n 0n", "..x.")]
    [InlineData("1n 0y 1n 0n 0n", "...x.")]
    [InlineData("1n 1y 0y 0n 0n", ".....")]
    [InlineData("1n 0n 1y 0n", ".x..")]
    // Raylib presses with no raw press at all (raw events lost) add nothing and are not undone.
    [InlineData("0y 0n 0y 0n", "....")]
    // Ten quick clicks a few frames apart: ten clicks, none twice.
    [InlineData("1n 0n 0n 1n 0n 0n 1n 0n 0n 1n 0n 0n 1n 0n 0n 1n 0n 0n 1n 0n 0n 1n 0n 0n 1n 0n 0n 1n 0n 0n",
                ".x..x..x..x..x..x..x..x..x..x.")]
    public void MissedClicksAreFoundOnceAndHeldClicksAreNotCountedTwice(string frames, string expected)
    {
        var m = new ClickMatcher();
        var got = new System.Text.StringBuilder();
        foreach (var f in frames.Split(' '))
            got.Append(m.Frame(f[0] - '0', f[1] == 'y') ? 'x' : '.');
        Assert.Equal(expected, got.ToString());
        Assert.False(m.Pending);
    }

    [Fact]
    public void AFloodIsCutRatherThanReplayedForSeconds()
    {
        var m = new ClickMatcher();
        m.Frame(50, false);
        int added = 0;
        for (int i = 0; i < 60; i++) if (m.Frame(0, false)) added++;
        Assert.Equal(8, added);
    }

    [Fact]
    public void WhileRawPressesWait_TheNextFrameMustComeSoon()
    {
        var m = new ClickMatcher();
        m.Frame(2, false);
        Assert.True(m.Pending);
        Assert.True(m.Frame(0, false));
        Assert.True(m.Pending);
        Assert.True(m.Frame(0, false));
        Assert.False(m.Pending);
    }
}
