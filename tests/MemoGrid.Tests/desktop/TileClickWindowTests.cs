using static MemoGrid.Tests.Desktop.GameRun;

namespace MemoGrid.Tests.Desktop;

/// An instant click on a tile of the real window, found by its hidden look.
[Collection(WindowInputCollection.Name)]
public sealed class TileClickWindowTests
{
    [SkippableFact]
    public void AnInstantClickOnAHiddenTile_TouchesIt()
    {
        using var run = new GameRun("--start", "single", "--seed", "5", "--speed", "10");
        var window = run.Window;

        // The tiles take their hidden look once the numbers have been shown.
        (int X, int Y) tile = default;
        Assert.True(Until(() => FindHiddenTile(window.Pixels(), out tile), TimeSpan.FromSeconds(20)), "no hidden tile appeared");

        window.InstantClick(tile.X, tile.Y);

        // Touched, it turns green (the right one) or red (a wrong one).
        Assert.True(Until(() => !IsHidden(window.Pixel(tile.X, tile.Y)), TimeSpan.FromSeconds(2)),
            $"the tile at {tile} still looks hidden: {window.Pixel(tile.X, tile.Y):X6}");
    }

    /// A point well inside a hidden tile: the middle of the first run of hidden pixels at least
    /// 30 wide, on a row 10 pixels below where the run starts, and 10 further down.
    private static bool FindHiddenTile(int[] pixels, out (int X, int Y) point)
    {
        point = default;
        for (int y = 0; y + 20 < Height; y += 2)
        {
            for (int x = 0; x < Width; x++)
            {
                if (!IsHidden(pixels[y * Width + x])) continue;
                int row = y + 10, start = x, end = x;
                while (start > 0 && IsHidden(pixels[row * Width + start - 1])) start--;
                while (end + 1 < Width && IsHidden(pixels[row * Width + end + 1])) end++;
                if (end - start < 30) continue;
                point = ((start + end) / 2, row + 10);
                return true;
            }
        }
        return false;
    }
}
