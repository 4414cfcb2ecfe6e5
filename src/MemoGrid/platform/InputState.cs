using System.Numerics;

namespace MemoGrid.Platform;

/// Input of the current frame in pointer coordinates (bottom-left origin, y up).
public sealed class InputState
{
    private Touch[] mTouches = new Touch[10];

    public int TouchCount { get; private set; }
    public bool MouseButtonDown { get; private set; }
    public bool MouseButtonUp { get; private set; }
    public bool MouseButtonHeld { get; private set; }
    public Vector2 MousePosition { get; private set; }
    public bool EscapePressed { get; private set; }

    public Touch GetTouch(int index)
    {
        if ((uint)index >= (uint)TouchCount) throw new ArgumentOutOfRangeException(nameof(index));
        return mTouches[index];
    }

    /// Hides this frame's touches, presses and keys from the game.
    internal void Block()
    {
        TouchCount = 0;
        MouseButtonDown = false;
        MouseButtonUp = false;
        EscapePressed = false;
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
        MouseButtonDown = f.PointerPressed;
        MouseButtonUp = f.PointerReleased;
        MouseButtonHeld = f.PointerHeld;
        MousePosition = Coords.FlipY(f.Pointer, f.ScreenHeight);
        EscapePressed = f.EscapePressed;
    }
}
