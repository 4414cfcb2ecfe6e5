using System.Numerics;

namespace MemoGrid.Platform;

/// One finger on the screen. Position in pixels; which origin depends on who holds it:
/// <see cref="FrameInput"/> keeps top-left, <see cref="Input"/> reports bottom-left.
public readonly record struct Touch(int FingerId, TouchPhase Phase, Vector2 Position);
