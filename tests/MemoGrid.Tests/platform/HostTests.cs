/*
 * Pins down the host's frame loop and its services: the order of steps, screen loads, queued
 * deliveries, timers, preferences, links, input and which host a thread sees. Recorder writes each
 * step with its frame number into mLog, so comparing the log checks both order and count. The
 * constructor registers the screens "a" and "b" without loading them; a test that needs one loads
 * it first. Frames count from 1 and last a sixtieth of a second each.
 */
using MemoGrid.App;
using MemoGrid.Config;
using MemoGrid.Platform;

namespace MemoGrid.Tests.Platform;

public sealed class HostTests : IDisposable
{
    private readonly TestHost mT = new(540, 960);
    private readonly List<string> mLog = new();

    /// Writes each step it gets into the shared log.
    private sealed class Recorder(List<string> log, string name) : Behaviour
    {
        /// <summary>
        /// Runs inside Update after its log entry, so a test can act in the middle of a frame.
        /// </summary>
        public Action? OnUpdate;
        protected internal override void Start() => log.Add(name + ".start@" + Time.FrameCount);
        protected internal override void Update()
        {
            log.Add(name + ".update@" + Time.FrameCount);
            OnUpdate?.Invoke();
        }
        protected internal override void OnGUI() => log.Add(name + ".gui@" + Time.FrameCount);
    }

    public HostTests()
    {
        // Both recorders get the same list, so steps of the two screens appear in the order they
        // ran.
        mT.Host.RegisterScreen("a", s => s.CreateObject("a").AddBehaviour(new Recorder(mLog, "a")));
        mT.Host.RegisterScreen("b", s => s.CreateObject("b").AddBehaviour(new Recorder(mLog, "b")));
    }

    public void Dispose() => mT.Dispose();

    [Fact]
    public void StartRunsBeforeTheFirstUpdateAndDrawingFollowsUpdate()
    {
        // Loading runs no step by itself: Start is logged in frame 1, and not again in frame 2.
        mT.Host.LoadScreenNow("a");
        mT.Frames(2);
        Assert.Equal(new[] { "a.start@1", "a.update@1", "a.gui@1", "a.update@2", "a.gui@2" }, mLog);
    }

    [Fact]
    public void ScreenLoadTakesEffectAtTheEndOfTheFrame()
    {
        mT.Host.LoadScreenNow("a");
        var a = mT.Host.CurrentScene!.Objects[0].GetBehaviour<Recorder>()!;
        // The request comes during Update, before this frame's drawing step, which the old screen
        // must still get.
        a.OnUpdate = () => mT.Host.LoadScreen("b");
        mT.Frames(1);
        Assert.Contains("a.gui@1", mLog); // the old screen finishes its frame
        // The new scene is already current after frame 1, but its first step waits for frame 2.
        Assert.Equal("b", mT.Host.CurrentScene!.Name);
        Assert.DoesNotContain(mLog, e => e.StartsWith("b."));
        mT.Frames(1);
        Assert.Equal(new[] { "b.start@2", "b.update@2", "b.gui@2" }, mLog.GetRange(mLog.Count - 3, 3));
        Assert.DoesNotContain("a.update@2", mLog);
    }

    [Fact]
    public void DeliveriesRunOnTheFrameThreadBetweenSteps()
    {
        mT.Host.LoadScreenNow("a");
        int frameThread = Environment.CurrentManagedThreadId;
        // The text is put together when the delivery runs, not when it is posted, so it shows the
        // frame and thread of the run.
        var t = new Thread(() => mT.Host.Queue.Post(() => mLog.Add("delivery@" + mT.Host.Time.FrameCount + "@" + (Environment.CurrentManagedThreadId == frameThread))));
        t.Start();
        // Waiting here makes sure the delivery is queued before the frame begins; it then runs
        // even before Start.
        t.Join();
        mT.Frames(1);
        Assert.Equal(new[] { "delivery@1@True", "a.start@1", "a.update@1", "a.gui@1" }, mLog);
    }

    [Fact]
    public void FrameClockTimers_FireAtTheStartOfTheFrameTheyFallDue_EarliestFirst_AlsoWhilePaused()
    {
        mT.Host.LoadScreenNow("a");
        mT.Host.Time.TimeScale = 0; // the frame clock counts real frame time
        var clock = mT.Host.FrameClock;
        // The infinite period makes each timer fire once. The frame number is read when it fires.
        void At(string name, double ms) =>
            clock.CreateTimer(_ => mLog.Add(name + "@" + mT.Host.Time.FrameCount), null, TimeSpan.FromMilliseconds(ms), Timeout.InfiniteTimeSpan);
        // This one is made first but falls due last, so a@3 before b@3 can only come from the due
        // times.
        At("b", 45);   // due in frame 3 (33.3 to 50 ms)
        At("a", 40);   // frame 3 as well, but earlier
        At("c", 0);    // the next frame
        // At 20 ms it would fall due in frame 2 (16.7 to 33.3 ms); disposing it before then must
        // keep it out of the log.
        var stopped = clock.CreateTimer(_ => mLog.Add("never"), null, TimeSpan.FromMilliseconds(20), Timeout.InfiniteTimeSpan);
        stopped.Dispose();

        mT.Frames(3);

        Assert.Equal(new[] { "c@1", "a.start@1", "a.update@1", "a.gui@1", "a.update@2", "a.gui@2", "a@3", "b@3", "a.update@3", "a.gui@3" }, mLog);
    }

    [Fact]
    public void TimeScaleZeroFreezesFrameTimeButNotTheSteps()
    {
        mT.Host.LoadScreenNow("a");
        mT.Host.Time.TimeScale = 0;
        mT.Frames(3);
        Assert.Equal(0f, mT.Host.Time.DeltaTime);
        // The unscaled time still shows the real step of 1/60 s, compared to six decimals.
        Assert.Equal(1f / 60f, mT.Host.Time.UnscaledDeltaTime, 6);
        Assert.Contains("a.update@3", mLog);
        Assert.Contains("a.gui@3", mLog);
    }

    [Fact]
    public void FramePreferenceWritesCommitAtFrameEnd()
    {
        mT.Host.LoadScreenNow("a");
        var a = mT.Host.CurrentScene!.Objects[0].GetBehaviour<Recorder>()!;
        // Both values are set in Update with no call to save them, so the end of the frame must do
        // it.
        a.OnUpdate = () => { mT.Host.Store.SetInt("x", 5); mT.Host.Store.SetFloat("y", 1.5f); };
        mT.Frames(1);
        Assert.False(mT.Host.Store.HasPendingWrites);
        // A second store on the same path sees only what reached the file, not what the first one
        // holds in memory.
        using var second = PrefStore.Open(mT.StorePath, TextWriter.Null, GameHistory.Schema);
        Assert.Equal(5, second.GetInt("x"));
        Assert.Equal(1.5f, second.GetFloat("y"));
    }

    [Fact]
    public void DisabledBehaviourGetsNoSteps()
    {
        mT.Host.LoadScreenNow("a");
        // Start and one full frame are done before the behaviour is disabled, and the log is
        // cleared, so any later entry would be a step it should not get.
        mT.Frames(1);
        mT.Host.CurrentScene!.Objects[0].GetBehaviour<Recorder>()!.Enabled = false;
        mLog.Clear();
        mT.Frames(2);
        Assert.Empty(mLog);
    }

    [Theory]
    [InlineData("https://example.org/x", true)]
    [InlineData("http://example.org", true)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("ftp://example.org/", false)]
    [InlineData("not a url", false)]
    [InlineData("", false)]
    public void OnlyHttpLinksAreOpened(string url, bool opened)
    {
        mT.Host.OpenUrl(url);
        // The link must arrive exactly as it was passed. Each row has one of two outcomes: opened
        // without a warning, or refused with one.
        Assert.Equal(opened, mT.Links.Opened.Contains(url));
        Assert.Equal(!opened, mT.Warnings.ToString().Contains("refused"));
    }

    [Fact]
    public void EscapeAndResizeShowFromTheNextFrame()
    {
        mT.Host.LoadScreenNow("a");
        // Size and key are both given before the frame and must show in that same frame; the key
        // counts as down for one frame only.
        mT.Backend.Resize(800, 600);
        mT.Backend.PressEscape();
        mT.Frames(1);
        Assert.Equal(800, mT.Host.Screen.Width);
        Assert.Equal(ScreenOrientation.LandscapeLeft, mT.Host.Screen.Orientation);
        Assert.True(mT.Host.Input.GetKeyDown(KeyCode.Escape));
        mT.Frames(1);
        Assert.False(mT.Host.Input.GetKeyDown(KeyCode.Escape));
    }

    [Theory]
    [InlineData(600, 600, ScreenOrientation.LandscapeLeft)]
    [InlineData(600, 601, ScreenOrientation.Portrait)]
    public void SquareScreenIsLandscape(int w, int h, ScreenOrientation expected)
    {
        // Portrait needs a height greater than the width: 601 against 600 is enough, equal sides
        // are not.
        mT.Backend.Resize(w, h);
        mT.Frames(1);
        Assert.Equal(expected, mT.Host.Screen.Orientation);
    }

    /// Shows what a behaviour reaches through its own object.
    private sealed class Reach : Behaviour
    {
        /// <summary>
        /// Reads the three on every access rather than keeping them, so a test sees what the
        /// behaviour reaches at that moment.
        /// </summary>
        public (Host Host, PrefStore Prefs, TimeState Time) Seen => (Host, Prefs, Time);
    }

    [Fact]
    public void ABehaviourReachesItsOwnHost_WhateverHostIsCurrentOnTheThread()
    {
        mT.Host.RegisterScreen("reach", s => s.CreateObject("r").AddBehaviour(new Reach()));
        mT.Host.LoadScreenNow("reach");
        var reach = mT.Host.CurrentScene!.Objects[0].GetBehaviour<Reach>()!;

        // Making another TestHost on this thread makes its host the current one, while a behaviour
        // of the outer host must keep its own host, store and time.
        using (var other = new TestHost())
        {
            Assert.Same(other.Host, Host.Current);
            Assert.Equal((mT.Host, mT.Host.Store, mT.Host.Time), reach.Seen);
        }
        // Once the inner host is gone, the thread's host is the outer one again.
        Assert.Same(mT.Host, Host.Current);
    }

    [Fact]
    public void AThreadWithoutAHost_GetsAClearError_NotAnotherThreadsHost()
    {
        Exception? error = null;
        // The exception is caught on the thread itself, because one that escapes a thread ends the
        // process.
        var t = new Thread(() => error = Record.Exception(() => Host.Current));
        t.Start();
        t.Join();

        var e = Assert.IsType<InvalidOperationException>(error);
        Assert.Contains("no host runs on this thread", e.Message);
    }

    [Fact]
    public void SettingsBelongToTheirHost_AndAreGivenOnceBeforeUse()
    {
        var given = new Settings();
        given.Ads.BannerUnitId = "given";
        using var withGiven = new TestHost(settings: given);
        using var plain = new TestHost();

        Assert.Same(given, Settings.Of(withGiven.Host));
        // This read is what settles the plain host's settings, so the Provide that follows comes
        // too late and throws.
        Assert.Equal("house-banner", Settings.Of(plain.Host).Ads.BannerUnitId);
        // Once read, a host's settings stay the ones every reader has seen.
        Assert.Throws<InvalidOperationException>(() => plain.Host.Provide(new Settings()));
    }
}
