using System.Numerics;

namespace MemoGrid.Platform;

/// A backend with no window: fixed frame steps and scripted input. Tests and the
/// --headless mode run the very same frame loop on it.
public sealed class HeadlessBackend : IBackend, IPointerDriver, IFullScreen
{
    private Vector2 mPointer;
    private bool mHeld;
    private Vector2 mLastPointer;
    private bool mPressNext, mReleaseNext;
    private readonly List<KeyPress> mKeysNext = new();
    private readonly List<Touch> mTouchesNext = new();
    private int mFramesBegun;

    public int Width { get; private set; }
    public int Height { get; private set; }
    public float Dpi { get; set; }
    public float FixedDeltaTime { get; set; } = 1f / 60f;
    public bool HasWindow => false;
    /// Silent unless a test puts something there that listens.
    public IAudioOutput Audio { get; set; } = new SilentAudio();

    /// Frames begun so far: the number of the frame under way.
    public int FramesBegun => mFramesBegun;
    public int RenderCount { get; private set; }

    public HeadlessBackend(int width = 540, int height = 960, float dpi = 160f)
    {
        Width = width;
        Height = height;
        Dpi = dpi;
    }

    /// The screen a full-screen switch fills.
    public (int Width, int Height) FullScreenSize { get; set; } = (1280, 1024);
    private (int Width, int Height) mWindowedSize;

    public bool IsFullScreen { get; private set; }

    /// Like a window's switch: the screen size changes at the next frame, and back again.
    public void ToggleFullScreen()
    {
        if (IsFullScreen) (Width, Height) = mWindowedSize;
        else
        {
            mWindowedSize = (Width, Height);
            (Width, Height) = FullScreenSize;
        }
        IsFullScreen = !IsFullScreen;
    }

    /// Takes effect at the next frame, as a window resize does.
    public void Resize(int width, int height)
    {
        Width = width;
        Height = height;
    }

    /// Moves the pointer (interface pixels, top-left origin).
    public void MovePointer(float x, float y) => mPointer = new Vector2(x, y);

    public void PressPointer() => mPressNext = true;

    public void ReleasePointer() => mReleaseNext = true;

    public void PressEscape() => PressKey(KeyCode.Escape);

    /// A key press for the next frame; presses keep their order.
    public void PressKey(KeyCode key, KeyModifiers modifiers = KeyModifiers.None) => mKeysNext.Add(new KeyPress(key, modifiers));

    /// A touch for the next frame; position in interface pixels (top-left origin).
    public void AddTouch(int fingerId, TouchPhase phase, float x, float y) =>
        mTouchesNext.Add(new Touch(fingerId, phase, new Vector2(x, y)));

    public void BeginFrame(FrameInput input)
    {
        // The host reads the screen once before its first frame, then once per frame: plays are
        // stamped with the number of the frame they happen in.
        mFramesBegun++;
        input.ScreenWidth = Width;
        input.ScreenHeight = Height;
        input.Dpi = Dpi;
        input.DeltaTime = FixedDeltaTime;
        if (mPressNext) { input.PointerPressed = true; mHeld = true; }
        if (mReleaseNext) { input.PointerReleased = true; mHeld = false; }
        mPressNext = mReleaseNext = false;
        input.PointerHeld = mHeld;
        input.Pointer = mPointer;
        input.PointerMoved = mPointer != mLastPointer;
        mLastPointer = mPointer;
        foreach (var k in mKeysNext) input.AddKey(k.Key, k.Modifiers);
        mKeysNext.Clear();
        foreach (var t in mTouchesNext) input.Touches.Add(t);
        mTouchesNext.Clear();
    }

    /// Whether the last frame was still; a headless run never waits, whatever it says.
    public bool LastFrameStill { get; private set; }
    /// Whether the last frame drew what the one before drew, busy or not.
    public bool LastFrameUnchanged { get; private set; }
    /// How long the last frame would have let a window wait: infinite when nothing asked.
    public TimeSpan LastWakeIn { get; private set; }

    private int mWakes;
    /// How often a post to the host's queue asked to end a wait.
    public int Wakes => Volatile.Read(ref mWakes);

    public void Render(RenderFrame frame)
    {
        RenderCount++;
        LastFrameStill = frame.Still;
        LastFrameUnchanged = frame.Unchanged;
        LastWakeIn = frame.WakeIn;
    }

    public void Wake() => Interlocked.Increment(ref mWakes);

    public void Dispose() { }
}
