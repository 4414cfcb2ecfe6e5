using MemoGrid.Config;
using MemoGrid.Content;
using MemoGrid.Game;
using MemoGrid.Launch;
using MemoGrid.Platform;

namespace MemoGrid.Tests.Desktop;

/// Where a seeded game's first round stands on the screen, laid out headless at the desktop's
/// 96 dots per inch, as the window lays out the same seed and size: each tile's box on the
/// screen, number and cell, the alpha of its look (what of the box is the tile), and the focus
/// ring's box once Tab has given the back button the focus.
public sealed class RoundLayout
{
    /// <param name="Inside">per pixel of <paramref name="Box"/>'s whole-pixel span, row by row,
    /// whether it lies well inside the tile: every texel of the look under it and around it opaque.</param>
    public sealed record Tile(Rect Box, int Number, int Cell, bool[] Inside)
    {
        public int X0 => (int)Box.X;
        public int Y0 => (int)Box.Y;
        public int Span => (int)MathF.Ceiling(Box.XMax) - X0;

        public override string ToString() => $"{Number} in cell {Cell} at {Box}";
    }

    public IReadOnlyList<Tile> Tiles { get; }
    public Rect Ring { get; }

    private RoundLayout(List<Tile> tiles, Rect ring)
    {
        Tiles = tiles;
        Ring = ring;
    }

    public static RoundLayout Of(int width, int height, int seed, string mode, Settings? settings = null)
    {
        using var t = new TestHost(width, height, dpi: 96f, seed: seed, settings: settings);
        t.Host.Store.SetInt("afterFirstRun", 1);
        GameLaunch.Start(t.Host, new LaunchOptions { StartMode = mode });
        t.Frames(2);
        var gc = GameController.Find(t.Host.CurrentScene)!;
        var camera = t.Host.World.MainCamera;
        // Every look has the face's shape.
        var face = GameAssets.Of(t.Host).NumSprites[0].Texture;
        var tiles = new List<Tile>();
        for (int i = 0; i < gc.mNumbersObjects.Count; i++)
        {
            var tile = gc.mNumbersObjects[i];
            var bounds = tile.SpriteRenderer!.Bounds;
            var c = camera.WorldToScreenPoint(tile.Transform.Position);
            var a = camera.WorldToScreenPoint(bounds.Min);
            var b = camera.WorldToScreenPoint(bounds.Max);
            float w = b.X - a.X, h = b.Y - a.Y;
            var box = new Rect(c.X - w / 2, height - c.Y - h / 2, w, h);
            tiles.Add(new Tile(box, tile.GetBehaviour<NumberController>()!.Number, gc.mTilePlaces[i].Cell, Mask(box, face)));
        }
        t.Key(KeyCode.Tab);
        t.Frames(1);
        var ringTexture = t.Host.Gui.FocusRing.Texture;
        Rect? ring = null;
        for (int i = 0; i < t.DrawList.Count; i++)
            if (ringTexture is not null && ReferenceEquals(t.DrawList[i].Texture, ringTexture)) ring = t.DrawList[i].Rect;
        Assert.True(ring is not null, "Tab drew no focus ring in the countdown");
        return new RoundLayout(tiles, ring.Value);
    }

    private static bool[] Mask(Rect box, Texture2D look)
    {
        int x0 = (int)box.X, y0 = (int)box.Y, span = (int)MathF.Ceiling(box.XMax) - x0;
        var inside = new bool[span * span];
        byte[] rgba = look.Pixels;
        int size = look.Width;
        float scale = size / box.Width;
        int reach = (int)MathF.Ceiling(scale);
        for (int y = 0; y < span; y++)
            for (int x = 0; x < span; x++)
            {
                int u = (int)((x0 + x + 0.5f - box.X) * scale), v = (int)((y0 + y + 0.5f - box.Y) * scale);
                bool all = true;
                for (int dv = -reach; dv <= reach && all; dv++)
                    for (int du = -reach; du <= reach && all; du++)
                    {
                        int uu = u + du, vv = v + dv;
                        all = uu >= 0 && vv >= 0 && uu < size && vv < size && rgba[(vv * size + uu) * 4 + 3] == 255;
                    }
                inside[y * span + x] = all;
            }
        return inside;
    }
}
