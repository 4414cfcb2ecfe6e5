using MemoGrid.Platform;
using Raylib_cs;

namespace MemoGrid.Desktop;

/// A texture drawn in nine slices: the source's corners are `border` texels, drawn `corner`
/// pixels wide, so corners scale with the control (raylib's own nine-patch draws them at
/// texel size). The edges and the middle stretch between them.
internal static class NineSlice
{
    public const int MaxSlices = 9;

    /// Fills the slices' source (texels) and destination (pixels) rectangles row by row and
    /// returns how many there are; a slice with no room in the destination is left out.
    public static int Layout(int textureWidth, int textureHeight, int border, Rect rect, float corner,
        Span<Rectangle> sources, Span<Rectangle> destinations)
    {
        float b = border, k = MathF.Min(corner, MathF.Min(rect.Width, rect.Height) / 2f);
        float sx1 = b, sx2 = textureWidth - b, sy1 = b, sy2 = textureHeight - b;
        float dx1 = rect.X + k, dx2 = rect.XMax - k, dy1 = rect.Y + k, dy2 = rect.YMax - k;
        int n = 0;
        for (int row = 0; row < 3; row++)
        {
            float sy = row == 0 ? 0 : row == 1 ? sy1 : sy2;
            float sh = row == 1 ? sy2 - sy1 : b;
            float dy = row == 0 ? rect.Y : row == 1 ? dy1 : dy2;
            float dh = row == 1 ? dy2 - dy1 : k;
            for (int col = 0; col < 3; col++)
            {
                float sx = col == 0 ? 0 : col == 1 ? sx1 : sx2;
                float sw = col == 1 ? sx2 - sx1 : b;
                float dx = col == 0 ? rect.X : col == 1 ? dx1 : dx2;
                float dw = col == 1 ? dx2 - dx1 : k;
                if (dw <= 0 || dh <= 0) continue;
                sources[n] = new Rectangle(sx, sy, sw, sh);
                destinations[n] = new Rectangle(dx, dy, dw, dh);
                n++;
            }
        }
        return n;
    }
}
