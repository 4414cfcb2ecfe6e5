using System.Diagnostics;
using System.Numerics;
using MemoGrid.Desktop.Systems;
using MemoGrid.Platform;
using Raylib_cs;

namespace MemoGrid.Desktop;

/// The game in a real window: raylib for the window, drawing, input and sound. It can
/// also be pointed by the demo player, which then replaces the mouse.
public sealed class RaylibBackend : IBackend, IPointerDriver, IFullScreen
{
    private readonly FontCache mFonts;
    private readonly RaylibRenderer mRenderer;
    private readonly RaylibAudio mAudio;
    private readonly int mMinWidth;
    private readonly int mMinHeight;
    private RenderFrame? mLastFrame;
    private Vector2 mLastPointer;
    private bool mDisposed;

    // A still screen waits for events; a bounded wait lets logic that nobody asked
    // frames for still run a few times a second.
    private const int StillWakeMs = 250;
    private readonly IDesktopSystem mSystem = DesktopSystem.Current;
    private readonly TextWriter mErrors;
    private readonly Timer mStillTimer;
    private volatile IEventWaker? mWaker;
    private bool mWakerSought;
    private Task<MemoGrid.Platform.Texture2D>? mIcon;
    private bool mIconStarted;
    private bool mWaiting;
    private long mLastFrameStart;

    // Clicks that start and end between two of raylib's polls, as the system delivered them.
    private readonly IInstantClicks? mRawButtons;
    private readonly ClickMatcher mClicks = new();

    // The demo player's pointer; once it has moved, the mouse is ignored.
    private bool mDriven;
    private Vector2 mDrivenPointer;
    private bool mDrivenHeld, mDrivenPress, mDrivenRelease;

    /// Opens the window. Throws <see cref="WindowException"/> when no window can be made.
    public RaylibBackend(int width, int height, bool fullscreen,
        int minWidth = CommandLineOptions.MinWidth, int minHeight = CommandLineOptions.MinHeight, TextWriter? errors = null)
    {
        mMinWidth = minWidth;
        mMinHeight = minHeight;
        mErrors = errors ?? DeferredWriter.StandardError();
        // Held until raylib's own connection exists; see X11Display.
        using (var display = mSystem.HoldDisplay(out string? problem))
        {
            if (problem is not null) throw new WindowException(problem);
            try
            {
                RaylibLog.Install(mErrors);
                Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
                RaylibLog.BeginOpening();
                Raylib.InitWindow(width, height, "MemoGrid");
            }
            catch (DllNotFoundException e)
            {
                throw new WindowException($"the window library could not be loaded: {e.Message}", e);
            }
            finally
            {
                RaylibLog.EndOpening();
            }
            // Nothing touches GL before this.
            if (!(bool)Raylib.IsWindowReady())
                throw new WindowException("could not open a window (is the display reachable and OpenGL available?)");
        }
        // A hint only on X11; BeginFrame enforces it.
        Raylib.SetWindowMinSize(minWidth, minHeight);
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(60);
        if (fullscreen) Raylib.ToggleBorderlessWindowed();
        mRawButtons = mSystem.InstantClicks(out string? noRaw);
        if (noRaw is not null) mErrors.WriteLine($"memogrid: warning: {noRaw}");
        mStillTimer = new Timer(static s => ((RaylibBackend)s!).Wake(), this, Timeout.Infinite, Timeout.Infinite);
        mFonts = new FontCache(FontLibrary.Default);
        mRenderer = new RaylibRenderer(mFonts);
        mAudio = new RaylibAudio();
    }

    public bool HasWindow => true;
    public IAudioOutput Audio => mAudio;
    public bool AudioReady => mAudio.IsReady;
    internal FontCache Fonts => mFonts;
    /// Whether a still frame may wait for the next event; off for runs that count frames.
    public bool WaitWhenStill { get; set; } = true;
    /// How many times faster than the wall clock the game's clock runs; 1 for play.
    public float Speed { get; set; } = 1f;

    public void BeginFrame(FrameInput input)
    {
        if (mIcon is { IsCompleted: true } icon)
        {
            if (icon.IsCompletedSuccessfully) AppIcon.SetOnWindow(icon.Result);
            mIcon = null;
        }
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        if ((bool)Raylib.IsWindowResized() && !IsFullscreen() && (w < mMinWidth || h < mMinHeight))
        {
            w = Math.Max(w, mMinWidth);
            h = Math.Max(h, mMinHeight);
            Raylib.SetWindowSize(w, h);
        }
        input.ScreenWidth = w;
        input.ScreenHeight = h;
        Vector2 scale = Raylib.GetWindowScaleDPI();
        input.Dpi = scale.X > 0 ? 96f * scale.X : 96f;
        // Measured here rather than taken from raylib, whose frame time leaves out a wait for events.
        long now = Stopwatch.GetTimestamp();
        input.DeltaTime = mLastFrameStart == 0 ? 0f : Speed * (float)Stopwatch.GetElapsedTime(mLastFrameStart, now).TotalSeconds;
        mLastFrameStart = now;

        if (mDriven)
        {
            input.Pointer = mDrivenPointer;
            input.PointerPressed = mDrivenPress;
            input.PointerReleased = mDrivenRelease;
            if (mDrivenPress) mDrivenHeld = true;
            if (mDrivenRelease) mDrivenHeld = false;
            input.PointerHeld = mDrivenHeld;
            mDrivenPress = mDrivenRelease = false;
            // The hand's clicks are not the demo's.
            mRawButtons?.DrainPresses();
            mClicks.Reset();
        }
        else
        {
            input.Pointer = Raylib.GetMousePosition();
            input.PointerPressed = (bool)Raylib.IsMouseButtonPressed(MouseButton.Left);
            input.PointerReleased = (bool)Raylib.IsMouseButtonReleased(MouseButton.Left);
            input.PointerHeld = (bool)Raylib.IsMouseButtonDown(MouseButton.Left);
            AddMissedClick(input);
        }
        // A resize moves the pointer within the window without the hand moving it.
        input.PointerMoved = input.Pointer != mLastPointer && !(bool)Raylib.IsWindowResized();
        mLastPointer = input.Pointer;

        RaylibKeys.Read(input);
        input.CloseRequested = (bool)Raylib.WindowShouldClose();
    }

    /// A click raylib missed counts where the pointer is, if it is over the window: raw
    /// presses elsewhere on the screen are not the game's.
    private void AddMissedClick(FrameInput input)
    {
        if (mRawButtons is null) return;
        int raw = mRawButtons.DrainPresses();
        if (!(bool)Raylib.IsCursorOnScreen()) raw = 0;
        if (!mClicks.Frame(raw, input.PointerPressed)) return;
        input.PointerPressed = true;
        input.PointerReleased = true;
    }

    public void Render(RenderFrame frame)
    {
        mLastFrame = frame;
        // A size still drawn from a stand-in font is loaded over the next frames: keep them coming.
        bool wait = frame.Still && WaitWhenStill && mFonts.Settled && !mClicks.Pending && Waker() is not null;
        if (wait != mWaiting)
        {
            if (wait) Raylib.EnableEventWaiting();
            else Raylib.DisableEventWaiting();
            mWaiting = wait;
        }
        if (wait) mStillTimer.Change(StillWakeMs, Timeout.Infinite);
        Raylib.BeginDrawing();
        mRenderer.Draw(frame);
        // With event waiting on, this returns once an event arrives.
        Raylib.EndDrawing();
        // The first frame does not need the window icon: painted on a worker once it is shown,
        // set at a later frame.
        if (!mIconStarted)
        {
            mIconStarted = true;
            mIcon = Task.Run(static () =>
            {
                var icon = AppIcon.Make();
                _ = icon.Pixels;
                return icon;
            });
        }
    }

    public void Wake() => mWaker?.Wake();

    public bool IsFullScreen => IsFullscreen();

    /// Borderless, as --fullscreen starts: the screen's own mode stays, so the switch is quick.
    public void ToggleFullScreen() => Raylib.ToggleBorderlessWindowed();

    // Sought at the first still frame rather than at start, which it would only slow.
    // Without one, frames keep coming: a wait nothing can end would hold back deliveries.
    private IEventWaker? Waker()
    {
        if (!mWakerSought)
        {
            mWakerSought = true;
            mWaker = mSystem.Waker(out string reason);
            if (mWaker is null) mErrors.WriteLine($"memogrid: warning: {reason}: still screens are drawn at the full frame rate");
        }
        return mWaker;
    }

    /// Draws the last frame once more and saves it as a PNG of the window's size.
    public void SaveScreenshot(string path)
    {
        var full = Path.GetFullPath(path);
        var folder = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        Raylib.BeginDrawing();
        if (mLastFrame is not null)
        {
            // Taken once: every size gets its exact font rather than a stand-in.
            mFonts.LoadEverything = true;
            try { mRenderer.Draw(mLastFrame); }
            finally { mFonts.LoadEverything = false; }
        }
        // Shapes still in raylib's batch are not on the screen yet.
        Rlgl.DrawRenderBatchActive();
        Image image = Raylib.LoadImageFromScreen();
        bool ok;
        try { ok = (bool)Raylib.ExportImage(image, full); }
        finally { Raylib.UnloadImage(image); }
        Raylib.EndDrawing();
        if (!ok) throw new IOException($"could not write the screenshot '{full}'");
    }

    private static bool IsFullscreen() =>
        (bool)Raylib.IsWindowFullscreen() || (bool)Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    public void MovePointer(float x, float y)
    {
        mDriven = true;
        mDrivenPointer = new Vector2(x, y);
    }

    public void PressPointer()
    {
        mDriven = true;
        mDrivenPress = true;
    }

    public void ReleasePointer()
    {
        mDriven = true;
        mDrivenRelease = true;
    }

    public void Dispose()
    {
        if (mDisposed) return;
        mDisposed = true;
        mStillTimer.Dispose();
        mWaker?.Dispose();
        mRawButtons?.Dispose();
        mAudio.Dispose();
        mRenderer.Dispose();
        mFonts.Dispose();
        Raylib.CloseWindow();
    }
}
