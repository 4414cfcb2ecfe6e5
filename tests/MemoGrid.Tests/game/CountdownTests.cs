/*
 * Pins down how Countdown moves between running, paused, stopped and expired, and what each step
 * does to the time left. Time passes solely through Update, so the tests choose their own frame
 * lengths and need no clock. The values are exact in binary floating point, which allows
 * comparison without a tolerance.
 */
using System.Globalization;
using MemoGrid.Game;

namespace MemoGrid.Tests.Game;

public sealed class CountdownTests
{
    [Theory]
    [InlineData(true, 0f, 1.0f, 2.0f)]    // a frame within the time left
    [InlineData(true, 0f, 5.0f, 0.0f)]    // a long frame stops at exactly 0
    [InlineData(true, 2f, -0.5f, 1.5f)]   // a negative step gives time back
    [InlineData(true, 2f, -9.0f, 3.0f)]   // but never more than the length
    [InlineData(false, 0f, 1.0f, 3.0f)]   // a stopped countdown ignores the frame
    public void Update_ClampsTheTimeLeftIntoItsLength(bool active, float first, float dt, float remaining)
    {
        var c = new Countdown(active, 3f);
        // The first step sets the starting point: 0 leaves 3 seconds and 2 leaves 1. From 1, a
        // step of -0.5 gives 1.5, and -9 would give 10 but is held at 3.
        c.Update(first);
        c.Update(dt);
        Assert.Equal(remaining, c.Remaining);
        Assert.Equal(active, c.Active);
    }

    [Fact]
    public void InactiveCountdown_AtZero_IsNotExpired()
    {
        var c = new Countdown(3f);
        c.Update(3f);
        // Expired needs an active countdown as well as zero time left, so pausing at 0 turns it
        // off.
        c.Pause();
        c.Update(1f);
        Assert.Equal(0f, c.Remaining);
        Assert.False(c.Expired);
    }

    [Fact]
    public void ExpiresOnTheThirdSecond_AndStaysActiveUnlessAskedToStop()
    {
        var plain = new Countdown(false, 3f);
        var auto = new Countdown(false, 3f);
        plain.Start();
        auto.Start();
        for (int i = 0; i < 3; i++)
        {
            // Checked before each step, with 3, 2 and 1 seconds left, so expiry cannot come early.
            Assert.False(plain.Expired);
            plain.Update(1f);
            auto.Update(1f, true);
        }

        Assert.True(plain.Expired);
        Assert.True(plain.Active);
        // With the second argument true, the countdown stops itself on reaching 0 and returns to
        // its full length. Expired is therefore already false after that call, and a caller cannot
        // use it to notice the end.
        Assert.Equal((false, false, 3f), (auto.Active, auto.Expired, auto.Remaining));
    }

    [Fact]
    public void PauseResumeKeepsTheTimeLeft_StopStartBeginsAgain_StartWithALengthChangesIt()
    {
        var c = new Countdown(3f);
        c.Update(1f);
        c.Pause();
        c.Update(1f);
        c.Resume();
        c.Update(0.5f);
        // 3 - 1 = 2, the paused second is ignored, and half a second after Resume leaves 1.5,
        // which is half the length.
        Assert.Equal(1.5f, c.Remaining);
        Assert.Equal(1.5f, c.Elapsed);
        Assert.Equal(0.5f, c.NormalizedRemaining);

        c.Stop();
        Assert.Equal((false, 3f), (c.Active, c.Remaining));
        c.Start();
        Assert.Equal((true, 3f), (c.Active, c.Remaining));

        c.Start(2.5f);
        c.Update(1f);
        c.Stop();
        // Start with a length replaces the initial one, so Stop goes back to 2.5 and not to 3.
        Assert.Equal((2.5f, 2.5f), (c.Initial, c.Remaining));
    }

    [Fact]
    public void Constructors()
    {
        // A length on its own starts the countdown at once, whereas no arguments leave it stopped.
        // Without a length it lasts 1 second.
        Assert.Equal((false, 1f, 1f), Describe(new Countdown()));
        Assert.Equal((true, 1f, 1f), Describe(new Countdown(true)));
        Assert.Equal((true, 4f, 4f), Describe(new Countdown(4f)));
        Assert.Equal((false, 2f, 2f), Describe(new Countdown(false, 2f)));

        static (bool, float, float) Describe(Countdown c) => (c.Active, c.Initial, c.Remaining);
    }

    [Fact]
    public void ZeroLength_NormalisedValuesFollowFloatDivision()
    {
        // Zero divided by zero is NaN, so code that shows progress has to expect it. The countdown
        // is active with nothing left, which makes it expired before any Update.
        var c = new Countdown(0f);
        Assert.True(float.IsNaN(c.NormalizedElapsed));
        Assert.True(float.IsNaN(c.NormalizedRemaining));
        Assert.True(c.Expired);
    }

    [Fact]
    public void ToString_UsesTheCurrentNumberFormat()
    {
        // The culture belongs to the running thread, so it is put back in finally even when an
        // assertion fails. Otherwise later tests on that thread could format numbers the German
        // way.
        var saved = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
            var c = new Countdown(3f);
            c.Update(0.5f);
            Assert.Equal("[Countdown: active=True, initial=3, remaining=2.5]", c.ToString());

            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
            Assert.Equal("[Countdown: active=True, initial=3, remaining=2,5]", c.ToString());
        }
        finally
        {
            CultureInfo.CurrentCulture = saved;
        }
    }
}
