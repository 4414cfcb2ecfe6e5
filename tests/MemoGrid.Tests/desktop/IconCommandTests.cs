using MemoGrid.Content;
using MemoGrid.Desktop;
using StbImageSharp;

namespace MemoGrid.Tests.Desktop;

public sealed class IconCommandTests : IDisposable
{
    private readonly string mFolder = Path.Combine(Path.GetTempPath(), "memogrid-icon-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(mFolder, true); } catch (IOException) { }
    }

    [Fact]
    public void The_icon_is_written_as_the_256_px_png_the_window_shows()
    {
        string path = Path.Combine(mFolder, "icons", "memogrid.png");
        var output = new StringWriter();
        var errors = new StringWriter();

        Assert.Equal(0, IconCommand.Run([path], output, errors));
        Assert.Equal("", errors.ToString());

        var png = ImageResult.FromMemory(File.ReadAllBytes(path), ColorComponents.RedGreenBlueAlpha);
        Assert.Equal((AppIcon.Size, AppIcon.Size), (png.Width, png.Height));
        Assert.Equal(TextureFactory.AppIcon(AppIcon.Size).Pixels, png.Data);
    }

    [Theory]
    [InlineData(new string[0], 2, "give the one file")]
    [InlineData(new[] { "a.png", "b.png" }, 2, "give the one file")]
    [InlineData(new[] { "--size" }, 2, "give the one file")]
    [InlineData(new[] { "icon.jpg" }, 2, "must end in .png")]
    public void Anything_but_one_png_file_is_refused(string[] args, int status, string message)
    {
        var errors = new StringWriter();

        Assert.Equal(status, IconCommand.Run(args, new StringWriter(), errors));
        Assert.Contains(message, errors.ToString());
    }
}
