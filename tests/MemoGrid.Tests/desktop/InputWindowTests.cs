using static MemoGrid.Tests.Desktop.GameRun;

namespace MemoGrid.Tests.Desktop;

/// Clicks at the real window with xdotool: `xdotool click` presses and releases within one
/// frame, which raylib's polled state alone never sees.
[Collection(WindowInputCollection.Name)]
public sealed class InputWindowTests
{
    // D(n) on a 540-pixel shorter side is n × 540 / 1000: the sound button is D(120) square, D(20) in from the top right.
    private const int SoundX = Width - 75 + 32, SoundY = 10 + 32;
    // Far longer than a click takes on a loaded machine; a click that is not counted fails the test all the same.
    private static readonly TimeSpan Generous = TimeSpan.FromSeconds(20);

    [SkippableFact]
    public void InstantClicksOnAButtonAllPressIt_AHeldClickOnce_AndAClickOutsideNever()
    {
        using var run = new GameRun();
        var window = run.Window;
        run.CloseFirstRunNotice();

        long? sound = run.Stored("sound");
        int pressed = 0;
        for (int i = 0; i < 10; i++)
        {
            window.InstantClick(SoundX, SoundY);
            long? now = run.StoredChange("sound", sound, Generous);
            if (now != sound) pressed++;
            sound = now;
        }
        Assert.Equal(10, pressed);

        window.HeldClick(SoundX, SoundY);
        long? held = run.StoredChange("sound", sound, Generous);
        Assert.NotEqual(sound, held);
        run.Settle();
        Assert.Equal(held, run.Stored("sound"));

        // Far to the left of the window, which the server centres on its 1280-pixel screen.
        var (left, top) = window.Position();
        Assert.True(left > 100, $"the window at x = {left} leaves no room outside it");
        for (int i = 0; i < 3; i++) window.ScreenClick(left / 2, top + SoundY);
        run.Settle();
        Assert.Equal(held, run.Stored("sound"));
    }
}
