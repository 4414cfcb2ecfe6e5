using MemoGrid.Desktop;
using MemoGrid.Platform;
using Raylib_cs;

namespace MemoGrid.Tests.Desktop;

public sealed class NineSliceTests
{
    private static (Rectangle Source, Rectangle Destination)[] Layout(int width, int height, int border, Rect rect, float corner)
    {
        Span<Rectangle> sources = stackalloc Rectangle[NineSlice.MaxSlices];
        Span<Rectangle> destinations = stackalloc Rectangle[NineSlice.MaxSlices];
        int n = NineSlice.Layout(width, height, border, rect, corner, sources, destinations);
        var slices = new (Rectangle, Rectangle)[n];
        for (int i = 0; i < n; i++) slices[i] = (sources[i], destinations[i]);
        return slices;
    }

    private static (float, float, float, float) Of(Rectangle r) => (r.X, r.Y, r.Width, r.Height);

    [Fact]
    public void CornersTakeBorderTexelsAndAreDrawnCornerPixelsWide_TheRestStretches()
    {
        // A 64 × 48 look with 12-texel corners on a 200 × 100 control with 24-pixel corners.
        var slices = Layout(64, 48, 12, new Rect(10, 20, 200, 100), 24);

        Assert.Equal(
        [
            ((0, 0, 12, 12), (10, 20, 24, 24)), ((12, 0, 40, 12), (34, 20, 152, 24)), ((52, 0, 12, 12), (186, 20, 24, 24)),
            ((0, 12, 12, 24), (10, 44, 24, 52)), ((12, 12, 40, 24), (34, 44, 152, 52)), ((52, 12, 12, 24), (186, 44, 24, 52)),
            ((0, 36, 12, 12), (10, 96, 24, 24)), ((12, 36, 40, 12), (34, 96, 152, 24)), ((52, 36, 12, 12), (186, 96, 24, 24)),
        ], slices.Select(s => (Of(s.Source), Of(s.Destination))));
    }

    [Theory]
    [InlineData(64, 48, 12, 200, 100, 24f)]
    [InlineData(128, 128, 48, 90, 60, 48f)]
    [InlineData(32, 32, 8, 17, 300, 3.5f)]
    [InlineData(64, 64, 14, 40, 40, 20f)]
    public void TheSlicesCoverTheTextureAndTheControlExactlyOnce(int width, int height, int border, float w, float h, float corner)
    {
        var rect = new Rect(5, 7, w, h);
        var slices = Layout(width, height, border, rect, corner);

        // A slice with no room is left out; what remains covers the control without gaps or overlap.
        float k = MathF.Min(corner, MathF.Min(w, h) / 2);
        Assert.Equal(w * h, slices.Sum(s => s.Destination.Width * s.Destination.Height), 2);
        foreach (var (source, destination) in slices)
        {
            Assert.InRange(source.X, 0, width);
            Assert.InRange(source.X + source.Width, 0, width);
            Assert.InRange(source.Y, 0, height);
            Assert.InRange(source.Y + source.Height, 0, height);
            Assert.InRange(destination.X, rect.X, rect.XMax);
            Assert.InRange(destination.Y + destination.Height, rect.Y, rect.YMax + 0.001f);
            // A corner's source is border texels on both sides, wherever it is drawn.
            bool cornerX = destination.Width == k && source.Width == border, cornerY = destination.Height == k && source.Height == border;
            Assert.Equal(source.X == 0 || source.X == width - border, source.Width == border);
            Assert.Equal(source.Y == 0 || source.Y == height - border, source.Height == border);
            Assert.True(!cornerX || destination.X == rect.X || destination.X + k == rect.XMax);
            Assert.True(!cornerY || destination.Y == rect.Y || destination.Y + k == rect.YMax);
        }
        if (slices.Length == NineSlice.MaxSlices)
            Assert.Equal(width * height, slices.Sum(s => s.Source.Width * s.Source.Height));
    }
}
