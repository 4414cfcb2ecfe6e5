using MemoGrid.Config;
using MemoGrid.Content;
using MemoGrid.Reliability;
using StbImageSharp;
using Xunit.Abstractions;

namespace MemoGrid.Tests.Desktop;

/// The real executable in a window under Xvfb, with the house adverts on.
[Collection(WallClockCollection.Name)]
public sealed class AdWindowTests : IDisposable
{
    private const int Width = 540, Height = 960;

    private readonly GameProcess mGame;

    public AdWindowTests(ITestOutputHelper output) => mGame = new GameProcess(output);

    public void Dispose() => mGame.Dispose();

    /// Runs memogrid for 90 frames with adverts loading in 50 ms and returns the last frame's pixels (RGBA).
    private ImageResult Screenshot(XServer xvfb, string name, params string[] extra)
    {
        var settings = Path.Combine(mGame.Folder, "settings.json");
        File.WriteAllText(settings, """{"Ads":{"Enabled":true,"LoadDelayMs":50,"FailureRate":0.0}}""");
        var shot = Path.Combine(mGame.Folder, name + ".png");
        var data = Path.Combine(mGame.Folder, name + "-data");
        Directory.CreateDirectory(data);

        string[] args = ["--frames", "90", "--screenshot", shot, "--size", $"{Width}x{Height}", "--data-dir", data, "--settings", settings, .. extra];
        var run = mGame.Run(xvfb.Display, args);
        Assert.True(run.ExitCode == 0, $"memogrid exited with {run.ExitCode}: {run.Stderr}{run.Stdout}");
        Assert.True(File.Exists(shot), "no screenshot was written");
        var image = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlueAlpha);
        Assert.Equal(Width, image.Width);
        Assert.Equal(Height, image.Height);
        return image;
    }

    /// How many of 27 points across the row, 3 pixels above the bottom edge, have the banner's colour.
    private static int BannerColouredPoints(ImageResult image)
    {
        var banner = ThemeColors.Light.Button;
        int y = image.Height - 3, hits = 0;
        for (int k = 1; k <= 27; k++)
        {
            int x = image.Width * k / 28;
            int i = (y * image.Width + x) * 4;
            int d = Math.Abs(image.Data[i] - banner.R8) + Math.Abs(image.Data[i + 1] - banner.G8) + Math.Abs(image.Data[i + 2] - banner.B8);
            if (d <= 24) hits++;
        }
        return hits;
    }

    [SkippableFact]
    public void TheBannerShowsAlongTheBottomOfTheMenuAndNotInTheGame()
    {
        using var xvfb = Xvfb.Start();

        var menu = Screenshot(xvfb, "menu");
        Assert.Equal(27, BannerColouredPoints(menu));

        var game = Screenshot(xvfb, "game", "--start", "single");
        Assert.True(BannerColouredPoints(game) < 14, "the game's bottom edge looks like the banner");
    }
}
