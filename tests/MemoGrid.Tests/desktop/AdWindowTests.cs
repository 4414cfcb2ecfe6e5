using System.Diagnostics;
using MemoGrid.Content;
using StbImageSharp;
using Xunit.Abstractions;

namespace MemoGrid.Tests.Desktop;

/// The real executable in a window under Xvfb, with the house adverts on.
[Collection(WallClockCollection.Name)]
public sealed class AdWindowTests : IDisposable
{
    private const int Width = 540, Height = 960;

    private readonly ITestOutputHelper mOut;
    private readonly string mFolder = Path.Combine(Path.GetTempPath(), "memogrid-adwindow-" + Guid.NewGuid().ToString("N"));

    public AdWindowTests(ITestOutputHelper output)
    {
        mOut = output;
        Directory.CreateDirectory(mFolder);
    }

    public void Dispose()
    {
        try { Directory.Delete(mFolder, true); } catch (IOException) { }
    }

    /// The command that gives the game a display: the current one, else a fresh Xvfb; null if neither exists.
    private static (string File, string[] Prefix)? Display()
    {
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return ("", []);
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':'))
        {
            var xvfbRun = Path.Combine(dir, "xvfb-run");
            if (dir.Length > 0 && File.Exists(xvfbRun) && File.Exists(Path.Combine(dir, "Xvfb")))
                return (xvfbRun, ["-a", "-s", "-screen 0 1280x1024x24"]);
        }
        return null;
    }

    private bool NoDisplay()
    {
        if (Display() is not null) return false;
        const string why = "no display and no Xvfb: the advert window test is skipped";
        if (Environment.GetEnvironmentVariable("MEMOGRID_REQUIRE_DISPLAY") == "1") throw new Xunit.Sdk.XunitException(why);
        mOut.WriteLine(why);
        return true;
    }

    /// Runs memogrid for 90 frames with adverts loading in 50 ms and returns the last frame's pixels (RGBA).
    private ImageResult Screenshot(string name, params string[] extra)
    {
        var settings = Path.Combine(mFolder, "settings.json");
        File.WriteAllText(settings, """{"Ads":{"Enabled":true,"LoadDelayMs":50,"FailureRate":0.0}}""");
        var shot = Path.Combine(mFolder, name + ".png");
        var data = Path.Combine(mFolder, name + "-data");
        Directory.CreateDirectory(data);

        var exe = Path.Combine(AppContext.BaseDirectory, "memogrid");
        var args = new List<string> { "--frames", "90", "--screenshot", shot, "--size", $"{Width}x{Height}", "--data-dir", data, "--settings", settings };
        args.AddRange(extra);

        var (file, prefix) = Display()!.Value;
        var psi = new ProcessStartInfo(file.Length > 0 ? file : exe)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in prefix) psi.ArgumentList.Add(a);
        if (file.Length > 0) psi.ArgumentList.Add(exe);
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["XDG_CONFIG_HOME"] = Path.Combine(mFolder, "config");

        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(60_000))
        {
            p.Kill(entireProcessTree: true);
            throw new Xunit.Sdk.XunitException("memogrid did not finish within a minute");
        }
        mOut.WriteLine(stderr.Result);
        Assert.True(p.ExitCode == 0, $"memogrid exited with {p.ExitCode}: {stderr.Result}{stdout.Result}");
        Assert.True(File.Exists(shot), "no screenshot was written");
        var image = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlueAlpha);
        Assert.Equal(Width, image.Width);
        Assert.Equal(Height, image.Height);
        return image;
    }

    /// How many of 27 points across the row, 3 pixels above the bottom edge, have the banner's colour.
    private static int BannerColouredPoints(ImageResult image)
    {
        var banner = Palette.Primary;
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

    [Fact]
    public void TheBannerShowsAlongTheBottomOfTheMenuAndNotInTheGame()
    {
        if (NoDisplay()) return;

        var menu = Screenshot("menu");
        Assert.Equal(27, BannerColouredPoints(menu));

        var game = Screenshot("game", "--start", "single");
        Assert.True(BannerColouredPoints(game) < 14, "the game's bottom edge looks like the banner");
    }
}
