namespace MemoGrid.Platform;

/// The runtime that drives the game's behaviours. One frame, in this order:
/// 1. the backend reads window events (screen size, frame time, pointer, keys);
/// 2. deliveries queued from other threads run, one at a time;
/// 3. start steps of behaviours not yet started, then every enabled behaviour's update step;
/// 4. one interface pass: start steps of behaviours created during the update, then every
///    enabled behaviour's drawing step, then the overlays; presses resolve in this pass;
/// 5. render; 6. the frame's preference writes commit together;
/// 7. a screen load requested during the frame replaces the current screen.
public sealed class Host : IDisposable
{
    [ThreadStatic] private static Host? tCurrent;

    private readonly Dictionary<string, Action<Scene>> mScreens = new(StringComparer.Ordinal);
    private readonly FrameInput mInput = new();
    private readonly RenderFrame mRenderFrame = new();
    private readonly FrameStillness mStillness = new();
    private bool mFrameRequested;
    // The host's clock: the frame times added up, in seconds; a wake-up deadline is kept on it.
    private double mClockSeconds;
    private double mFrameDueAt = double.PositiveInfinity;
    private readonly List<IHostOverlay> mOverlays = new();
    private readonly Dictionary<Type, object> mSingletons = new();
    // The thread's host before this one was built; it is the thread's again once this one is disposed.
    private readonly Host? mOuter;
    private string? mPendingScreen;
    private bool mDisposed;

    public IBackend Backend { get; }
    public PrefStore Store { get; }
    public TimeState Time { get; } = new();
    public ScreenState Screen { get; } = new();
    public InputState Input { get; } = new();
    public GuiContext Gui { get; }
    public World World { get; }
    public MainThreadQueue Queue { get; }
    public IAudioOutput Audio => Backend.Audio;
    public ILinkOpener Links { get; set; }
    /// The advertising service; null runs the game without adverts.
    public Ads.IAdService? Ads { get; set; }
    public TextWriter Warnings { get; }
    public Random Random { get; set; }
    /// The wall clock, for the finish times of the history; tests set their own.
    public TimeProvider Clock { get; set; } = TimeProvider.System;
    /// Time counted in frames, for what a headless run must time the same way every run.
    public FrameClock FrameClock { get; } = new();
    public Scene? CurrentScene { get; private set; }
    public bool QuitRequested { get; private set; }
    public int FrameCount => Time.FrameCount;

    /// The host whose frame runs on this thread, else the last one built on it: for the few
    /// static names that have no object at hand. A behaviour reaches its own through
    /// <see cref="Behaviour.Host"/>.
    public static Host Current => tCurrent is { mDisposed: false } host
        ? host
        : throw new InvalidOperationException(
            "no host runs on this thread: build one here, or reach it through the object a behaviour is attached to");

    public Host(IBackend backend, PrefStore store, TextWriter warnings, int? seed = null)
    {
        Backend = backend;
        Store = store;
        // A failed commit waits for its retry time without frames; the time's coming ends the wait.
        store.WakeForRetry = backend.Wake;
        // A delivery posted while the window waits for events ends the wait.
        Queue = new MainThreadQueue(backend.Wake);
        Warnings = warnings;
        Random = seed is int s ? new Random(s) : new Random();
        // The program gives its system's opener; a host of its own opens nothing.
        Links = new NoLinkOpener();
        Gui = new GuiContext(new TextLayouter(FontLibrary.Default));
        World = new World(this, Screen);
        mOuter = tCurrent;
        tCurrent = this;
        // Screen size is known before the first screen composes.
        backend.BeginFrame(mInput);
        ApplyScreen();
    }

    public void RegisterScreen(string name, Action<Scene> compose) => mScreens[name] = compose;

    public void AddOverlay(IHostOverlay overlay) => mOverlays.Add(overlay);

    /// The overlays, in the order they draw.
    public IReadOnlyList<IHostOverlay> Overlays => mOverlays;

    /// One object of type T per host (its settings, the application object, the skins), made on first use.
    public T Singleton<T>(Func<T> create) where T : class
    {
        if (mSingletons.TryGetValue(typeof(T), out var o)) return (T)o;
        var t = create();
        mSingletons[typeof(T)] = t;
        return t;
    }

    /// As above, for a maker that needs the host; a static lambda keeps a per-frame look-up free of allocation.
    public T Singleton<T>(Func<Host, T> create) where T : class
    {
        if (mSingletons.TryGetValue(typeof(T), out var o)) return (T)o;
        var t = create(this);
        mSingletons[typeof(T)] = t;
        return t;
    }

    /// Gives the host its one object of type T, made elsewhere (the settings read from a file),
    /// before anything has asked for it.
    public void Provide<T>(T value) where T : class
    {
        if (!mSingletons.TryAdd(typeof(T), value))
            throw new InvalidOperationException($"this host already has its {typeof(T).Name}");
    }

    /// The load happens at the end of the current frame; the last request wins.
    public void LoadScreen(string name)
    {
        if (!mScreens.ContainsKey(name)) throw new ArgumentException($"no screen named '{name}'", nameof(name));
        mPendingScreen = name;
    }

    /// Loads a screen at once; for start-up, before the first frame.
    public void LoadScreenNow(string name)
    {
        LoadScreen(name);
        SwitchScreen();
    }

    /// Loads at once the screen already asked for with <see cref="LoadScreen"/>, if any.
    public void LoadRequestedScreenNow()
    {
        if (mPendingScreen is not null) SwitchScreen();
    }

    public void Quit() => QuitRequested = true;

    /// Asks for the next frame at the normal rate, for logic that runs on the clock (a
    /// countdown) while nothing drawn changes. Without it a still screen waits for input.
    public void RequestFrame() => mFrameRequested = true;

    /// Asks for a frame once <paramref name="delay"/> has passed on the host's clock, for logic
    /// due at a time (a retry, a timer) while nothing drawn changes; a still screen waits for
    /// input or that moment, whichever comes first. The earliest request wins; each is served once.
    public void RequestFrameIn(TimeSpan delay)
    {
        double due = mClockSeconds + Math.Max(0, delay.TotalSeconds);
        if (due < mFrameDueAt) mFrameDueAt = due;
    }

    /// Opens an http or https link outside the game; anything else is refused with a warning.
    public void OpenUrl(string url)
    {
        if (LinkPolicy.TryParse(url, out var uri)) Links.Open(uri);
        else Warnings.WriteLine($"memogrid: warning: refused to open '{SafeText.OneLine(url, 200)}': only http and https links are opened");
    }

    /// Runs frames until the game quits, the window closes or <paramref name="maxFrames"/> have run.
    public void Run(int? maxFrames = null)
    {
        while (!QuitRequested && (maxFrames is null || Time.FrameCount < maxFrames)) RunFrame();
    }

    public void RunFrame()
    {
        tCurrent = this;
        // 1
        mInput.ClearEvents();
        Backend.BeginFrame(mInput);
        if (mInput.CloseRequested) QuitRequested = true;
        ApplyScreen();
        Time.Advance(mInput.DeltaTime);
        mClockSeconds += mInput.DeltaTime;
        // This frame is the one asked for.
        if (mFrameDueAt <= mClockSeconds) mFrameDueAt = double.PositiveInfinity;
        FrameClock.Advance(mInput.DeltaTime);
        Input.Read(mInput);
        // An overlay that takes the input (a full-screen advert) takes the keys and touches too.
        if (AnyOverlayCapturesInput()) Input.Block();
        // 2
        Queue.Drain();
        var scene = CurrentScene;
        if (scene is not null)
        {
            // 3
            RunStarts(scene);
            var list = scene.BehaviourList;
            for (int i = 0; i < list.Count; i++)
            {
                var b = list[i];
                if (b.Enabled && !b.mDestroyed && b.mStarted) b.Update();
            }
            scene.Compact();
            // 4
            RunStarts(scene);
        }
        Gui.BeginPass(mInput, AnyOverlayCapturesInput());
        if (scene is not null)
        {
            var list = scene.BehaviourList;
            int n = list.Count;
            for (int i = 0; i < n; i++)
            {
                var b = list[i];
                if (b.Enabled && !b.mDestroyed && b.mStarted)
                {
                    Gui.Depth = 0;
                    b.OnGUI();
                }
            }
            scene.Compact();
        }
        foreach (var o in mOverlays)
        {
            Gui.BeginOverlay(o.CapturesInput);
            Gui.Depth = 0;
            try { o.OnGUI(Gui); }
            finally { Gui.EndOverlay(); }
        }
        Gui.EndPass();
        // 5
        mRenderFrame.Width = Screen.Width;
        mRenderFrame.Height = Screen.Height;
        mRenderFrame.Camera = World.MainCamera;
        mRenderFrame.Background = World.MainCamera.Background;
        mRenderFrame.DrawList = Gui.DrawList;
        World.CollectSprites(mRenderFrame.Sprites);
        mRenderFrame.Unchanged = mStillness.Observe(mRenderFrame);
        mRenderFrame.Still = mRenderFrame.Unchanged && !Busy();
        mRenderFrame.WakeIn = double.IsPositiveInfinity(mFrameDueAt)
            ? Timeout.InfiniteTimeSpan
            : TimeSpan.FromSeconds(Math.Max(0, mFrameDueAt - mClockSeconds));
        Backend.Render(mRenderFrame);
        // 6
        Store.Commit();
        // 7
        if (mPendingScreen is not null) SwitchScreen();
    }

    /// Whether anything but the picture asks for the next frame soon: input this frame, work
    /// queued, writes to commit now (not those that wait for a retry), a screen to load, a
    /// request from a behaviour.
    private bool Busy()
    {
        bool requested = mFrameRequested;
        mFrameRequested = false;
        return requested || mInput.PointerMoved || mInput.PointerPressed || mInput.PointerReleased || mInput.PointerHeld
            || mInput.KeyCount > 0 || mInput.Touches.Count > 0 || mInput.CloseRequested
            || Queue.Pending > 0 || Store.CommitDue || mPendingScreen is not null || QuitRequested;
    }

    private bool AnyOverlayCapturesInput()
    {
        foreach (var o in mOverlays)
            if (o.CapturesInput) return true;
        return false;
    }

    private static void RunStarts(Scene scene)
    {
        var list = scene.BehaviourList;
        for (int i = 0; i < list.Count; i++)
        {
            var b = list[i];
            if (!b.mStarted && !b.mDestroyed)
            {
                b.mStarted = true;
                b.Start();
            }
        }
    }

    private void ApplyScreen()
    {
        Screen.Width = Math.Max(1, mInput.ScreenWidth);
        Screen.Height = Math.Max(1, mInput.ScreenHeight);
        Screen.Dpi = mInput.Dpi > 0 ? mInput.Dpi : 96f;
    }

    private void SwitchScreen()
    {
        var name = mPendingScreen!;
        mPendingScreen = null;
        CurrentScene?.DestroyAll();
        World.Clear();
        Gui.ResetFocus();
        var scene = new Scene(name, World);
        CurrentScene = scene;
        mScreens[name](scene);
    }

    public void Dispose()
    {
        if (mDisposed) return;
        mDisposed = true;
        CurrentScene?.DestroyAll();
        Store.Dispose();
        Backend.Dispose();
        if (tCurrent == this) tCurrent = mOuter is { mDisposed: false } ? mOuter : null;
    }
}
