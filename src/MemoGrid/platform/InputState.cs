using System.Numerics;

namespace MemoGrid.Platform;

/// Input of the current frame in pointer coordinates (bottom-left origin, y up), under the
/// names the game code asks by.
public sealed class InputState
{
    private Touch[] mTouches = new Touch[10];
    private readonly KeyPress[] mKeys = new KeyPress[FrameInput.MaxKeyPresses];
    private bool mMouseButtonDown;
    private bool mMouseButtonHeld;

    public int TouchCount { get; private set; }
    public Vector3 MousePosition { get; private set; }

    /// Key presses of this frame, in order.
    public int KeyCount { get; private set; }

    public Touch GetTouch(int index)
    {
        if ((uint)index >= (uint)TouchCount) throw new ArgumentOutOfRangeException(nameof(index));
        return mTouches[index];
    }

    public KeyPress GetKey(int index)
    {
        if ((uint)index >= (uint)KeyCount) throw new ArgumentOutOfRangeException(nameof(index));
        return mKeys[index];
    }

    /// The primary button (0) was pressed this frame.
    public bool GetMouseButtonDown(int button) => button == 0 && mMouseButtonDown;

    /// The primary button (0) is held down.
    public bool GetMouseButton(int button) => button == 0 && mMouseButtonHeld;

    /// The key was pressed this frame, with or without modifiers.
    public bool GetKeyDown(KeyCode key)
    {
        for (int i = 0; i < KeyCount; i++)
            if (mKeys[i].Key == key) return true;
        return false;
    }

    /// A press of this frame matches one of the bindings (modifiers exactly).
    public bool GetKeyDown(KeyBinding[] bindings)
    {
        for (int i = 0; i < KeyCount; i++)
            if (KeyBinding.AnyMatches(bindings, mKeys[i])) return true;
        return false;
    }

    /// Hides this frame's touches, presses and keys from the game.
    internal void Block()
    {
        TouchCount = 0;
        mMouseButtonDown = false;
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
        mMouseButtonDown = f.PointerPressed;
        mMouseButtonHeld = f.PointerHeld;
        var p = Coords.FlipY(f.Pointer, f.ScreenHeight);
        MousePosition = new Vector3(p.X, p.Y, 0);
        KeyCount = f.KeyCount;
        for (int i = 0; i < KeyCount; i++) mKeys[i] = f.Key(i);
    }
}
