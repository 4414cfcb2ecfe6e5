using System.Diagnostics;
using MemoGrid.ColourVision;
using MemoGrid.Config;
using MemoGrid.Platform;
using MemoGrid.Reliability;
using Xunit.Abstractions;

namespace MemoGrid.Tests.Desktop;

/// The four tile looks and the focus ring stay apart for every player: in the real window's
/// pixels, each look's colour under normal vision, protanopia, deuteranopia, tritanopia
/// (Machado et al. 2009, full severity) and grayscale differs from every other look's by a
/// CIEDE2000 ΔE00 of at least 10.
///
/// A look's colour is the mean, in linear light, of the tile's pixels outside the middle where
/// its number stands: the fill, the edge and any mark, as they blend when the tile is seen at a
/// glance. Each look is taken where a player first sees it: the face while the numbers show,
/// the hidden and the correct look in play after one right touch, the wrong look after the
/// wrong touch (under the result's dim, where it always stands), the ring on the back button in
/// the start countdown. After the mistake the three looks then on the screen are compared again.
[Collection(WallClockCollection.Name)]
public sealed class ColourVisionWindowTests(ITestOutputHelper output)
{
    private const int Width = 540, Height = 960, Seed = 4;
    private const double Needed = 10.0;
    private static readonly string[] sLetterCells = ["q", "w", "e", "a", "s", "d", "z", "x", "c"];
    private static readonly TimeSpan sWithin = TimeSpan.FromSeconds(60);

    public static TheoryData<Theme> Themes() => new() { Theme.Light, Theme.Dark, Theme.HighContrast };

    [SkippableTheory]
    [MemberData(nameof(Themes))]
    public void TheTileLooksAndTheFocusRing_DifferByAtLeast10_InEveryVision(Theme theme)
    {
        // Double digits: their longer show time leaves the window time to be read.
        var layout = RoundLayout.Of(Width, Height, Seed, "double");
        var order = layout.Tiles.OrderBy(t => t.Number).ToArray();
        Assert.True(order.Length >= 4, $"the first round has {order.Length} tiles");
        RoundLayout.Tile first = order[0], hidden = order[^2], wrong = order[^1];

        string folder = Path.Combine(Path.GetTempPath(), "memogrid-vision-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            string data = Path.Combine(folder, "data");
            ChooseTheme(data, theme);
            using var x = Xvfb.Start(Width, Height);
            string[] args = ["--data-dir", data, "--no-ads", "--size", $"{Width}x{Height}",
                "--seed", $"{Seed}", "--start", "double", "--frames", "100000"];
            using var game = new MemoGridProcess(Path.Combine(folder, "home"), x.Display, args);
            using var window = GameWindow.Find(x.Display, Width, Height, TimeSpan.FromSeconds(30));

            // The countdown: every tile drawn, then Tab puts the ring on the back button.
            var start = Still(window, p => p.Distinct().Count() > 16 && layout.Tiles.All(t => !Inked(p, t.Box)), "no tiles in the countdown");
            // A key read in the first frame finds no button to focus yet: Tab again until the ring shows.
            string before = RingRows(start, layout.Ring);
            Assert.True(GameRun.Until(() =>
            {
                window.Keys("Tab");
                return GameRun.Until(() => RingRows(window.Pixels(), layout.Ring) != before, TimeSpan.FromMilliseconds(300));
            }, TimeSpan.FromSeconds(10)), "Tab drew no focus ring");
            var countdown = Still(window, p => RingRows(p, layout.Ring) != before, "the focus ring went");
            var shown = Still(window, p => layout.Tiles.All(t => Inked(p, t.Box)), "the numbers never showed");
            Still(window, p => layout.Tiles.All(t => !Inked(p, t.Box)), "the numbers never hid");
            window.Keys(sLetterCells[first.Cell - 1]);
            var found = Still(window, p => Inked(p, first.Box) && !Inked(p, hidden.Box), "the right touch turned no tile");
            window.Keys(sLetterCells[wrong.Cell - 1]);
            var mistake = Still(window, p => layout.Tiles.All(t => Inked(p, t.Box)), "the wrong touch showed no numbers");

            var firstSeen = new (string, LinearRgb)[]
            {
                ("shown", Mean(shown, first)),
                ("hidden", Mean(found, hidden)),
                ("correct", Mean(found, first)),
                ("wrong", Mean(mistake, wrong)),
                ("focus ring", RingColour(countdown, layout.Ring)),
            };
            var afterMistake = new (string, LinearRgb)[]
            {
                ("hidden", Mean(mistake, hidden)),
                ("correct", Mean(mistake, first)),
                ("wrong", Mean(mistake, wrong)),
            };
            foreach (var (name, c) in firstSeen) output.WriteLine($"{theme}: {name} {c}");

            var failures = new List<string>();
            double smallest = double.MaxValue;
            foreach (var (moment, looks) in new[] { ("as first seen", firstSeen), ("after the mistake", afterMistake) })
            {
                foreach (var vision in Enum.GetValues<Vision>())
                {
                    for (int i = 0; i < looks.Length; i++)
                        for (int j = i + 1; j < looks.Length; j++)
                        {
                            double d = Ciede2000.Difference(VisionSimulation.Simulate(looks[i].Item2, vision), VisionSimulation.Simulate(looks[j].Item2, vision));
                            string row = $"{theme,-13} {moment,-17} {looks[i].Item1 + " / " + looks[j].Item1,-24} {vision,-12} {d,6:f2}";
                            output.WriteLine(row);
                            smallest = Math.Min(smallest, d);
                            if (d < Needed) failures.Add(row);
                        }
                }
            }
            output.WriteLine($"{theme}: smallest ΔE00 {smallest:f2}");
            Assert.True(failures.Count == 0, $"below {Needed}:\n{string.Join("\n", failures)}");
        }
        finally
        {
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }

    /// The player's choice of theme, as the options screen stores it.
    private static void ChooseTheme(string data, Theme theme)
    {
        Directory.CreateDirectory(data);
        using var store = PrefStore.Open(Path.Combine(data, "prefs.db"), TextWriter.Null);
        StoredKeys.Theme.Set(store, (int)theme);
        store.Commit();
    }

    /// The window's pixels once they pass <paramref name="ready"/> and the next read shows the same.
    private static int[] Still(GameWindow window, Func<int[], bool> ready, string never)
    {
        var clock = Stopwatch.StartNew();
        int[]? last = null;
        while (clock.Elapsed < sWithin)
        {
            int[] now = window.Pixels();
            if (ready(now) && last is not null && now.AsSpan().SequenceEqual(last)) return now;
            last = ready(now) ? now : null;
            Thread.Sleep(40);
        }
        throw new Xunit.Sdk.XunitException(never);
    }

    // The middle of a tile, where its number stands: two bold digits fill at most 64 % of its
    // width and 42 % of its height.
    private static bool InNumber(Rect box, int x, int y) =>
        x >= box.X + 0.18f * box.Width && x < box.X + 0.82f * box.Width && y >= box.Y + 0.29f * box.Height && y < box.Y + 0.71f * box.Height;

    /// A number is drawn on the tile: black ink in its middle.
    private static bool Inked(int[] pixels, Rect box)
    {
        int ink = 0, all = 0;
        for (int y = (int)box.Y; y < (int)box.YMax; y++)
            for (int x = (int)box.X; x < (int)box.XMax; x++)
            {
                if (!InNumber(box, x, y)) continue;
                all++;
                int p = pixels[y * Width + x];
                if (Math.Max(p >> 16 & 0xFF, Math.Max(p >> 8 & 0xFF, p & 0xFF)) < 60) ink++;
            }
        return ink > all / 50;
    }

    private static readonly double[] sLinear = Enumerable.Range(0, 256).Select(i => Srgb.ToLinear((byte)i)).ToArray();

    /// The look's colour: the mean in linear light of the tile's own pixels outside its middle.
    private static LinearRgb Mean(int[] pixels, RoundLayout.Tile tile)
    {
        double r = 0, g = 0, b = 0;
        int n = 0;
        for (int y = 0; y < tile.Span; y++)
            for (int x = 0; x < tile.Span; x++)
            {
                int sx = tile.X0 + x, sy = tile.Y0 + y;
                if (!tile.Inside[y * tile.Span + x] || InNumber(tile.Box, sx, sy)) continue;
                int p = pixels[sy * Width + sx];
                r += sLinear[p >> 16 & 0xFF]; g += sLinear[p >> 8 & 0xFF]; b += sLinear[p & 0xFF];
                n++;
            }
        Assert.True(n > 0, $"no pixel of the tile {tile}");
        return new LinearRgb(r / n, g / n, b / n);
    }

    // The ring's outer band lies along the inside of its box's top edge; its straight middle
    // half, on the first rows in.
    private static string RingRows(int[] pixels, Rect ring)
    {
        var (y, x0, x1) = RingSpan(ring);
        var sb = new System.Text.StringBuilder();
        for (int x = x0; x < x1; x++) sb.Append(pixels[y * Width + x]).Append(',');
        return sb.ToString();
    }

    private static (int Y, int X0, int X1) RingSpan(Rect ring) =>
        ((int)MathF.Ceiling(ring.Y) + 1, (int)(ring.X + ring.Width / 4), (int)(ring.X + 3 * ring.Width / 4));

    private static LinearRgb RingColour(int[] pixels, Rect ring)
    {
        var (y, x0, x1) = RingSpan(ring);
        var colours = new List<int>();
        for (int x = x0; x < x1; x++) colours.Add(pixels[y * Width + x]);
        // The commonest: the band's own colour, not a blended pixel.
        int band = colours.GroupBy(c => c).MaxBy(g => g.Count())!.Key;
        return LinearRgb.FromSrgb(band);
    }
}
