using MemoGrid.App;
using MemoGrid.Config;
using MemoGrid.Content;
using MemoGrid.Launch;
using MemoGrid.Platform;
using StbImageSharp;
using Xunit.Abstractions;

namespace MemoGrid.Tests.Desktop;

/// The window draws what the headless run lays out: the same seed, size and frame count,
/// once on a headless host in this process and once in a real window.
[Collection(WallClockCollection.Name)]
public sealed class WindowParityTests : IDisposable
{
    private const int Width = 540, Height = 960, Frames = 30, Seed = 4;
    private static readonly string[] sButtons = [Strings.SingleDigit, Strings.DoubleDigit, Strings.Stats];

    private readonly GameProcess mGame;
    private readonly ITestOutputHelper mOut;

    public WindowParityTests(ITestOutputHelper output)
    {
        mOut = output;
        mGame = new GameProcess(output);
    }

    public void Dispose() => mGame.Dispose();

    private static bool IsButtonBlue(ImageResult image, int x, int y)
    {
        int i = (y * image.Width + x) * 3;
        foreach (var c in new[] { ThemeColors.Light.Button, ThemeColors.Light.ButtonHover, ThemeColors.Light.ButtonPressed })
            if (Math.Abs(image.Data[i] - c.R8) + Math.Abs(image.Data[i + 1] - c.G8) + Math.Abs(image.Data[i + 2] - c.B8) <= 30) return true;
        return false;
    }

    private static bool IsLight(ImageResult image, int x, int y)
    {
        int i = (y * image.Width + x) * 3;
        return image.Data[i] > 200 && image.Data[i + 1] > 200 && image.Data[i + 2] > 200;
    }

    /// The smallest box around the pixels in <paramref name="area"/> that pass <paramref name="test"/>; null for none.
    private static (int X0, int Y0, int X1, int Y1)? Box(ImageResult image, Rect area, Func<int, int, bool> test)
    {
        int x0 = int.MaxValue, y0 = int.MaxValue, x1 = -1, y1 = -1;
        for (int y = Math.Max(0, (int)area.Y); y < Math.Min(image.Height, (int)area.YMax); y++)
            for (int x = Math.Max(0, (int)area.X); x < Math.Min(image.Width, (int)area.XMax); x++)
            {
                if (!test(x, y)) continue;
                x0 = Math.Min(x0, x); y0 = Math.Min(y0, y); x1 = Math.Max(x1, x); y1 = Math.Max(y1, y);
            }
        return x1 < 0 ? null : (x0, y0, x1 + 1, y1 + 1);
    }

    [SkippableFact]
    public void Each_menu_button_and_its_caption_lie_where_the_headless_layout_put_them()
    {
        using var xvfb = Xvfb.Start();
        string data = Path.Combine(mGame.Folder, "data");
        Directory.CreateDirectory(data);
        // Records that have seen the first-run notice, so nothing lies over the menu.
        using (var store = PrefStore.Open(Path.Combine(data, "prefs.db"), TextWriter.Null, GameHistory.Schema))
        {
            store.SetInt("afterFirstRun", 1);
            store.Commit();
        }

        // Headless, as `--headless` lays out: the desktop's 96 dots per inch, no adverts.
        var expected = new Dictionary<string, (Rect Button, Rect Ink)>();
        using (var t = new TestHost(Width, Height, dpi: 96f, seed: Seed))
        {
            t.Host.Store.SetInt("afterFirstRun", 1);
            GameLaunch.Start(t.Host, new LaunchOptions());
            t.Frames(Frames);
            foreach (var caption in sButtons)
            {
                var text = t.DrawList[t.DrawList.FindText(caption)];
                expected[caption] = (text.Rect, text.Text!.Ink);
            }
        }

        string png = Path.Combine(mGame.Folder, "menu.png");
        var run = mGame.Run(xvfb.Display, "--size", $"{Width}x{Height}", "--data-dir", data, "--no-ads",
            "--seed", $"{Seed}", "--frames", $"{Frames}", "--screenshot", png);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Stderr}");
        var image = ImageResult.FromMemory(File.ReadAllBytes(png), ColorComponents.RedGreenBlue);

        foreach (var (caption, (button, ink)) in expected)
        {
            var drawn = Box(image, new Rect(button.X - 4, button.Y - 4, button.Width + 8, button.Height + 8), (x, y) => IsButtonBlue(image, x, y));
            Assert.True(drawn is not null, $"no button drawn for '{caption}'");
            var (x0, y0, x1, y1) = drawn!.Value;
            mOut.WriteLine($"{caption}: headless {button}, window ({x0}, {y0})-({x1}, {y1}); ink {ink}");
            Assert.InRange(x0 - button.X, -1, 1);
            Assert.InRange(y0 - button.Y, -1, 1);
            Assert.InRange(x1 - button.XMax, -1, 1);
            Assert.InRange(y1 - button.YMax, -1, 1);

            // The caption's light glyphs on the blue, looked for in the whole button: they lie
            // inside the text's own box from the layout, and fill most of its width.
            var inner = new Rect(button.X + button.Height / 2, button.Y + 2, button.Width - button.Height, button.Height - 4);
            var glyphs = Box(image, inner, (x, y) => IsLight(image, x, y));
            Assert.True(glyphs is not null, $"no caption drawn on '{caption}'");
            var (gx0, gy0, gx1, gy1) = glyphs!.Value;
            mOut.WriteLine($"  glyphs ({gx0}, {gy0})-({gx1}, {gy1})");
            Assert.True(gx0 >= ink.X - 1 && gx1 <= ink.XMax + 1 && gy0 >= ink.Y - 1 && gy1 <= ink.YMax + 1,
                $"'{caption}' drawn at ({gx0}, {gy0})-({gx1}, {gy1}), outside its layout's box {ink}");
            Assert.True(gx1 - gx0 >= ink.Width / 2, $"'{caption}' covers {gx1 - gx0} of its {ink.Width} px");
            // Centred where the layout centred them: side bearings and descenders leave the
            // glyphs' own box a little smaller than the line box, never off its middle.
            Assert.InRange((gx0 + gx1) / 2f - (ink.X + ink.Width / 2), -2, 2);
            Assert.InRange((gy0 + gy1) / 2f - (ink.Y + ink.Height / 2), -3, 3);
        }
    }
}
