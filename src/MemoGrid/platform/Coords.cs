using System.Numerics;

namespace MemoGrid.Platform;

/// Converts between interface pixels (top-left origin, y down) and pointer
/// pixels (bottom-left origin, y up), the two conventions of the runtime.
public static class Coords
{
    public static Vector2 FlipY(Vector2 p, int screenHeight) => new(p.X, screenHeight - p.Y);

    public static float FlipY(float y, int screenHeight) => screenHeight - y;
}
