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

    // A frame the same as the last is not drawn: a still one waits for the next event (or
    // the time logic asked for a frame), a busy one for the next frame's turn at this rate.
    private static readonly TimeSpan sFrameInterval = TimeSpan.FromSeconds(1.0 / 60);
    private readonly IDesktopSystem mSystem = DesktopSystem.Current;
    private readonly TextWriter mErrors;
    // Ends a wait when it is due.
    private readonly Timer mWakeTimer;
    private volatile IEventWaker? mWaker;
    private bool mWakerSought;
    private Task<MemoGrid.Platform.Texture2D>? mIcon;
    private bool mIconStarted;
    private bool mWaiting;
    // The last Render waited for events rather than drawing.
    private bool mWaited;
    // The window lost its pixels (uncovered, mapped again) since it was last drawn.
    private bool mExposed;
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
        mWindowed = CurrentBounds();
        if (fullscreen) Raylib.ToggleBorderlessWindowed();
        mRawButtons = mSystem.InstantClicks(out string? noRaw);
        if (noRaw is not null) mErrors.WriteLine($"memogrid: warning: {noRaw}");
        mWakeTimer = new Timer(static s => ((RaylibBackend)s!).Wake(), this, Timeout.Infinite, Timeout.Infinite);
        mFonts = new FontCache(FontLibrary.Default);
        mRenderer = new RaylibRenderer(mFonts);
        mAudio = new RaylibAudio();
    }

    public bool HasWindow => true;
    public IAudioOutput Audio => mAudio;
    internal FontCache Fonts => mFonts;
    /// Whether a still frame may wait for the next event; off for runs that count frames.
    public bool WaitWhenStill { get; set; } = true;
    /// How many times faster than the wall clock the game's clock runs; 1 for play.
    public float Speed { get; set; } = 1f;

    public void BeginFrame(FrameInput input)
    {
        if (mWaker is { } waker && waker.TakeExposures(afterWait: mWaited)) mExposed = true;
        ShowIconOnceReady();
        ReadSize(input);
        ReadClock(input);
        if (mDriven) ReadDrivenPointer(input);
        else ReadPointer(input);
        // A resize moves the pointer within the window without the hand moving it.
        input.PointerMoved = input.Pointer != mLastPointer && !(bool)Raylib.IsWindowResized();
        mLastPointer = input.Pointer;

        RaylibKeys.Read(input);
        input.CloseRequested = (bool)Raylib.WindowShouldClose();
    }

    // The icon is painted on a worker beside the first frames.
    private void ShowIconOnceReady()
    {
        if (mIcon is not { IsCompleted: true } icon) return;
        if (icon.IsCompletedSuccessfully) AppIcon.SetOnWindow(icon.Result);
        mIcon = null;
    }

    /// The window's size, held to the minimum where the window manager ignored the hint, and its DPI.
    private void ReadSize(FrameInput input)
    {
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
    }

    // Measured here rather than taken from raylib, whose frame time leaves out a wait for events.
    private void ReadClock(FrameInput input)
    {
        long now = Stopwatch.GetTimestamp();
        input.DeltaTime = mLastFrameStart == 0 ? 0f : Speed * (float)Stopwatch.GetElapsedTime(mLastFrameStart, now).TotalSeconds;
        mLastFrameStart = now;
    }

    /// The demo player's pointer; the hand's clicks meanwhile are not the demo's.
    private void ReadDrivenPointer(FrameInput input)
    {
        input.Pointer = mDrivenPointer;
        input.PointerPressed = mDrivenPress;
        input.PointerReleased = mDrivenRelease;
        if (mDrivenPress) mDrivenHeld = true;
        if (mDrivenRelease) mDrivenHeld = false;
        input.PointerHeld = mDrivenHeld;
        mDrivenPress = mDrivenRelease = false;
        mRawButtons?.DrainPresses();
        mClicks.Reset();
    }

    private void ReadPointer(FrameInput input)
    {
        input.Pointer = Raylib.GetMousePosition();
        input.PointerPressed = (bool)Raylib.IsMouseButtonPressed(MouseButton.Left);
        input.PointerReleased = (bool)Raylib.IsMouseButtonReleased(MouseButton.Left);
        input.PointerHeld = (bool)Raylib.IsMouseButtonDown(MouseButton.Left);
        AddMissedClick(input);
    }

    /// A click raylib missed counts where the pointer is, if it is over the window: raw
    /// presses elsewhere on the screen are not the game's.
    private void AddMissedClick(FrameInput input)
    {
        if (mRawButtons is null) return;
        int raw = mRawButtons.DrainPresses(afterWait: mWaited);
        if (!(bool)Raylib.IsCursorOnScreen()) raw = 0;
        if (!mClicks.Frame(raw, input.PointerPressed)) return;
        input.PointerPressed = true;
        input.PointerReleased = true;
    }

    /// Frames drawn and swapped so far; an unchanged frame is not one of them.
    public long FramesDrawn { get; private set; }

    public void Render(RenderFrame frame)
    {
        mLastFrame = frame;
        // A size still drawn from a stand-in font is loaded over the next frames: keep them drawn.
        // Without a waker nothing could end a wait from outside, nor tell of an uncovered window.
        bool skip = frame.Unchanged && WaitWhenStill && mFonts.Settled && Waker() is not null && !mExposed;
        // A raw press not yet matched needs only raylib's next poll to tell a missed click, not
        // the next frame's turn.
        mWaited = skip && !mClicks.Pending;
        if (skip)
        {
            // Both polls read raylib's input the way EndDrawing would; only the waiting differs.
            SetWaiting(mWaited);
            if (mWaited) mWakeTimer.Change(frame.Still ? WallTime(frame.WakeIn) : sFrameInterval, Timeout.InfiniteTimeSpan);
            Raylib.PollInputEvents();
            return;
        }
        SetWaiting(false);
        Raylib.BeginDrawing();
        // Every frame is drawn whole: after a swap the back buffer holds nothing to build on.
        mRenderer.Draw(frame);
        Raylib.EndDrawing();
        FramesDrawn++;
        mExposed = false;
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
            // A still screen would otherwise set it only at the next input.
            mIcon.ContinueWith(static (_, self) => ((RaylibBackend)self!).Wake(), this, TaskScheduler.Default);
        }
    }

    private void SetWaiting(bool wait)
    {
        if (wait == mWaiting) return;
        if (wait) Raylib.EnableEventWaiting();
        else Raylib.DisableEventWaiting();
        mWaiting = wait;
    }

    /// The host's clock runs <see cref="Speed"/> times the wall clock's.
    private TimeSpan WallTime(TimeSpan hostTime) =>
        hostTime == Timeout.InfiniteTimeSpan ? hostTime : TimeSpan.FromTicks((long)(hostTime.Ticks / Math.Max(Speed, 1e-3f)));

    public void Wake() => mWaker?.Wake();

    public bool IsFullScreen => IsFullscreen();

    /// Borderless, as --fullscreen starts: the screen's own mode stays, so the switch is quick.
    public void ToggleFullScreen()
    {
        if (!IsFullscreen()) mWindowed = CurrentBounds();
        Raylib.ToggleBorderlessWindowed();
    }

    // The window's place and size while in a window, kept while it fills the screen.
    private (int X, int Y, int Width, int Height) mWindowed;

    /// Where the window is, or was before it filled the screen, and its size there.
    public (int X, int Y, int Width, int Height) WindowedBounds => IsFullscreen() ? mWindowed : CurrentBounds();

    private static (int, int, int, int) CurrentBounds()
    {
        Vector2 at = Raylib.GetWindowPosition();
        return ((int)at.X, (int)at.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
    }

    // Sought at the first unchanged frame rather than at start, which it would only slow.
    // Without one, frames keep coming: a wait nothing can end would hold back deliveries.
    private IEventWaker? Waker()
    {
        if (!mWakerSought)
        {
            mWakerSought = true;
            mWaker = mSystem.Waker(out string reason);
            if (mWaker is null) mErrors.WriteLine($"memogrid: warning: {reason}: still screens are drawn at the full frame rate");
            // An exposure that came before the waker watched for them went unseen: draw once more.
            else mExposed = true;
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
        mWakeTimer.Dispose();
        mWaker?.Dispose();
        mRawButtons?.Dispose();
        mAudio.Dispose();
        mRenderer.Dispose();
        mFonts.Dispose();
        Raylib.CloseWindow();
    }
}
