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
    public bool EscapePressed => KeyDown(KeyCode.Escape);

    private readonly KeyPress[] mKeys = new KeyPress[FrameInput.MaxKeyPresses];

    /// Key presses of this frame, in order.
    public int KeyCount { get; private set; }

    public KeyPress GetKey(int index)
    {
        if ((uint)index >= (uint)KeyCount) throw new ArgumentOutOfRangeException(nameof(index));
        return mKeys[index];
    }

    /// The key was pressed this frame, with any modifiers.
    public bool KeyDown(KeyCode key)
    {
        for (int i = 0; i < KeyCount; i++)
            if (mKeys[i].Key == key) return true;
        return false;
    }

    /// A press of this frame matches one of the bindings.
    public bool KeyDown(KeyBinding[] bindings)
    {
        for (int i = 0; i < KeyCount; i++)
            if (KeyBinding.AnyMatches(bindings, mKeys[i])) return true;
        return false;
    }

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
        KeyCount = 0;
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
        KeyCount = f.KeyCount;
        for (int i = 0; i < KeyCount; i++) mKeys[i] = f.Key(i);
    }
}
