using System.Numerics;

namespace MemoGrid.Platform;

/// A backend with no window: fixed frame steps and scripted input. Tests and the
/// --headless mode run the very same frame loop on it.
public sealed class HeadlessBackend : IBackend, IPointerDriver
{
    private Vector2 mPointer;
    private bool mHeld;
    private bool mPressNext, mReleaseNext, mEscapeNext;
    private readonly List<Touch> mTouchesNext = new();

    public int Width { get; private set; }
    public int Height { get; private set; }
    public float Dpi { get; set; }
    public float FixedDeltaTime { get; set; } = 1f / 60f;
    public bool HasWindow => false;
    public RecordingAudio RecordingAudio { get; } = new();
    public IAudioOutput Audio => RecordingAudio;
    public int RenderCount { get; private set; }

    public HeadlessBackend(int width = 540, int height = 960, float dpi = 160f)
    {
        Width = width;
        Height = height;
        Dpi = dpi;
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

    public void PressEscape() => mEscapeNext = true;

    /// A touch for the next frame; position in interface pixels (top-left origin).
    public void AddTouch(int fingerId, TouchPhase phase, float x, float y) =>
        mTouchesNext.Add(new Touch(fingerId, phase, new Vector2(x, y)));

    public void BeginFrame(FrameInput input)
    {
        input.ScreenWidth = Width;
        input.ScreenHeight = Height;
        input.Dpi = Dpi;
        input.DeltaTime = FixedDeltaTime;
        if (mPressNext) { input.PointerPressed = true; mHeld = true; }
        if (mReleaseNext) { input.PointerReleased = true; mHeld = false; }
        mPressNext = mReleaseNext = false;
        input.PointerHeld = mHeld;
        input.Pointer = mPointer;
        input.EscapePressed = mEscapeNext;
        mEscapeNext = false;
        foreach (var t in mTouchesNext) input.Touches.Add(t);
        mTouchesNext.Clear();
    }

    public void Render(RenderFrame frame) => RenderCount++;

    public void Dispose() { }
}
