using System.Diagnostics;
using MemoGrid.Tests.Dialogs;
using StbImageSharp;

namespace MemoGrid.Tests.Tools;

/// tools/colour-vision: a screenshot in, one PNG per vision out; a bad input says so and writes nothing.
public sealed class ColourVisionToolTests : IDisposable
{
    private readonly string mFolder = Path.Combine(Path.GetTempPath(), "memogrid-cv-" + Guid.NewGuid().ToString("N"));

    public ColourVisionToolTests() => Directory.CreateDirectory(mFolder);

    public void Dispose()
    {
        try { Directory.Delete(mFolder, true); } catch (IOException) { }
    }

    private static (int Code, string Stdout, string Stderr) Run(params string[] args)
    {
        string host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } h && File.Exists(h) ? h : "dotnet";
        var psi = new ProcessStartInfo(host) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "memogrid-colour-vision.dll"));
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        string stderr = p.StandardError.ReadToEnd();
        Assert.True(p.WaitForExit(60_000), "the tool did not finish");
        return (p.ExitCode, stdout.Result, stderr);
    }

    [Fact]
    public void AScreenshot_ComesOutOncePerVision_WithItsAlphaKept()
    {
        string input = Path.Combine(mFolder, "shot.png");
        File.WriteAllBytes(input, TestImages.Png(4, 2, 255, 0, 0, 200));
        string output = Path.Combine(mFolder, "out");

        var (code, stdout, stderr) = Run(input, output);

        Assert.True(code == 0, stderr);
        // Pure red as each vision sees it: the matrices' first columns, and red's luminance.
        foreach (var (vision, r, g, b) in new[] { ("protanopia", 109, 95, 0), ("deuteranopia", 163, 144, 0), ("tritanopia", 255, 0, 15), ("grayscale", 127, 127, 127) })
        {
            string path = Path.Combine(output, $"shot-{vision}.png");
            Assert.Contains(path, stdout);
            var image = ImageResult.FromMemory(File.ReadAllBytes(path), ColorComponents.RedGreenBlueAlpha);
            Assert.Equal((4, 2), (image.Width, image.Height));
            Assert.Equal(new byte[] { (byte)r, (byte)g, (byte)b, 200 }, image.Data.AsSpan(4 * 7, 4).ToArray());
        }
    }

    [Theory]
    [InlineData("missing.png", "no file")]
    [InlineData("text.png", "is not an image")]
    public void ABadInput_IsOneMarkedLine_AndNothingIsWritten(string name, string says)
    {
        File.WriteAllText(Path.Combine(mFolder, "text.png"), "not a picture");
        string output = Path.Combine(mFolder, "out");

        var (code, _, stderr) = Run(Path.Combine(mFolder, name), output);

        Assert.Equal(1, code);
        var lines = stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(lines);
        Assert.StartsWith("memogrid: ", lines[0]);
        Assert.Contains(says, lines[0]);
        Assert.False(Directory.Exists(output));
    }
}
