using System.Diagnostics;
using Xunit.Abstractions;
using static MemoGrid.Tests.Desktop.GameRun;

namespace MemoGrid.Tests.Desktop;

/// The game as a player starts it, watched from the X server: a screen on which nothing
/// changes sends nothing to draw, yet input shows at once and an uncovered window is whole.
[Collection(WindowInputCollection.Name)]
public sealed class StillWindowTests
{
    // The sound button, D(120) square and D(20) in from the top right (D(n) = n × 540 / 1000).
    private const int SoundX = Width - 75 + 32, SoundY = 10 + 32;
    private static readonly TimeSpan sSettle = TimeSpan.FromSeconds(30);

    private readonly ITestOutputHelper mOutput;

    public StillWindowTests(ITestOutputHelper output) => mOutput = output;

    /// Polls until the window shows a drawn screen and a whole second passes in which nothing
    /// was drawn into it. On a loaded machine the mapped window can stay blank for seconds
    /// before the first frame: a quiet second then says nothing of a still screen.
    private static bool QuietSecond(DamageWatch damage, GameWindow window) => Until(() =>
    {
        damage.Take();
        Thread.Sleep(1000);
        return damage.Take() == 0 && Drawn(window.Pixels());
    }, sSettle);

    // A screen of text and buttons, not the single colour of a window not yet drawn.
    private static bool Drawn(int[] pixels) => pixels.Distinct().Take(17).Count() > 16;

    private static bool Differs(int[] a, int[] b) => !a.AsSpan().SequenceEqual(b);

    [SkippableFact]
    public void A_still_screen_draws_nothing_and_a_key_or_a_click_shows_at_once()
    {
        using var run = AsPlayed();
        var window = run.Window;
        using var damage = new DamageWatch(run.Display, window.Id);

        // The first-run notice over the menu.
        Assert.True(QuietSecond(damage, window), "the still notice kept drawing");
        int[] notice = window.Pixels();
        window.Keys("Return");
        Assert.True(Until(() => Differs(notice, window.Pixels()), sSettle), "Enter did not close the notice on the screen");

        Assert.True(QuietSecond(damage, window), "the still menu kept drawing");
        int[] menu = window.Pixels();
        long? sound = run.Stored("sound");
        var clock = Stopwatch.StartNew();
        window.HeldClick(SoundX, SoundY);
        Assert.True(Until(() => Differs(menu, window.Pixels()), sSettle), "the click on the sound button did not show");
        mOutput.WriteLine($"click to pixels, with xdotool's 0.1 s hold: {clock.ElapsedMilliseconds} ms");
        Assert.NotEqual(sound, run.StoredChange("sound", sound, sSettle));
        Assert.True(QuietSecond(damage, window), "the menu kept drawing after the click");
    }

    [SkippableFact]
    public void A_window_that_covered_the_still_game_goes_and_the_game_is_whole_again()
    {
        using var run = AsPlayed();
        var window = run.Window;
        using var damage = new DamageWatch(run.Display, window.Id);
        Assert.True(QuietSecond(damage, window), "the still notice kept drawing");
        int[] before = window.Pixels();
        var (left, top) = window.Position();

        using var cover = new CoveringWindow(run.Display, left + 40, top + 100, Width - 80, Height / 2, 0xFF00FF);
        cover.Show();
        Assert.True(Until(() => window.ScreenPixel(left + Width / 2, top + 100 + Height / 4) == 0xFF00FF, sSettle),
            "the cover never showed");
        cover.Hide();

        int[] after = [];
        bool whole = Until(() => !Differs(before, after = window.Pixels()), sSettle);
        int wrong = 0;
        for (int i = 0; i < after.Length; i++) if (after[i] != before[i]) wrong++;
        Assert.True(whole, $"{wrong} pixels of the uncovered window differ from before");
        Assert.True(QuietSecond(damage, window), "the game kept drawing once it was whole");
    }
}
