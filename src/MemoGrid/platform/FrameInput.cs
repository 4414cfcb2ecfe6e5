using System.Numerics;

namespace MemoGrid.Platform;

/// What a backend read from the window at the start of a frame.
public sealed class FrameInput
{
    public int ScreenWidth = 540;
    public int ScreenHeight = 960;
    public float Dpi = 160f;
    /// Real time since the previous frame, in seconds.
    public float DeltaTime = 1f / 60f;

    /// Pointer position in interface pixels (top-left origin, y down).
    public Vector2 Pointer;
    public bool PointerPressed;
    public bool PointerReleased;
    public bool PointerHeld;

    /// Touches, positions in interface pixels (top-left origin, y down).
    public readonly List<Touch> Touches = new();

    /// The mouse moved since the last frame (a scripted pointer counts as a mouse).
    public bool PointerMoved;

    /// The window's close button was used.
    public bool CloseRequested;

    /// More presses than this in one frame are dropped; no hand types that fast.
    public const int MaxKeyPresses = 32;
    private readonly KeyPress[] mKeys = new KeyPress[MaxKeyPresses];

    /// Key presses of this frame, in the order they happened.
    public int KeyCount { get; private set; }

    public KeyPress Key(int index)
    {
        if ((uint)index >= (uint)KeyCount) throw new ArgumentOutOfRangeException(nameof(index));
        return mKeys[index];
    }

    public void AddKey(KeyCode key, KeyModifiers modifiers = KeyModifiers.None)
    {
        if (KeyCount < MaxKeyPresses) mKeys[KeyCount++] = new KeyPress(key, modifiers);
    }

    /// Whether any press of this frame matches one of the bindings.
    public bool KeyPressed(KeyBinding[] bindings)
    {
        for (int i = 0; i < KeyCount; i++)
            if (KeyBinding.AnyMatches(bindings, mKeys[i])) return true;
        return false;
    }

    /// Clears the one-frame events; positions and held state carry over.
    public void ClearEvents()
    {
        PointerPressed = false;
        PointerReleased = false;
        PointerMoved = false;
        CloseRequested = false;
        KeyCount = 0;
        Touches.Clear();
    }
}
