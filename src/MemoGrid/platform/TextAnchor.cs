namespace MemoGrid.Platform;

/// The nine anchors a text can take inside its rectangle.
public enum TextAnchor
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}
