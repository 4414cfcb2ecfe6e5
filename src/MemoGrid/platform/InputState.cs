using System.Numerics;

namespace MemoGrid.Platform;

/// Input of the current frame in pointer coordinates (bottom-left origin, y up).
public sealed class InputState
{
    private Touch[] mTouches = new Touch[10];
    private bool mMouseButtonDown;
    private bool mEscapePressed;

    public int TouchCount { get; private set; }
    public Vector3 MousePosition { get; private set; }

    public Touch GetTouch(int index)
    {
        if ((uint)index >= (uint)TouchCount) throw new ArgumentOutOfRangeException(nameof(index));
        return mTouches[index];
    }

    /// The primary button (0) was pressed this frame.
    public bool GetMouseButtonDown(int button) => button == 0 && mMouseButtonDown;

    /// The key was pressed this frame.
    public bool GetKeyDown(KeyCode key) => key == KeyCode.Escape && mEscapePressed;

    /// Hides this frame's touches, presses and keys from the game.
    internal void Block()
    {
        TouchCount = 0;
        mMouseButtonDown = false;
        mEscapePressed = false;
    }

    internal void Read(FrameInput f)
    {
        if (f.Touches.Count > mTouches.Length) mTouches = new Touch[f.Touches.Count * 2];
        TouchCount = f.Touches.Count;
        for (int i = 0; i < TouchCount; i++)
        {
            var t = f.Touches[i];
            mTouches[i] = t with { Position = Coords.FlipY(t.Position, f.ScreenHeight) };
        }
        mMouseButtonDown = f.PointerPressed;
        var p = Coords.FlipY(f.Pointer, f.ScreenHeight);
        MousePosition = new Vector3(p.X, p.Y, 0);
        mEscapePressed = f.EscapePressed;
    }
}
