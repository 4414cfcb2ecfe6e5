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

    public bool EscapePressed;
    /// The window's close button was used.
    public bool CloseRequested;

    /// Clears the one-frame events; positions and held state carry over.
    public void ClearEvents()
    {
        PointerPressed = false;
        PointerReleased = false;
        EscapePressed = false;
        CloseRequested = false;
        Touches.Clear();
    }
}
