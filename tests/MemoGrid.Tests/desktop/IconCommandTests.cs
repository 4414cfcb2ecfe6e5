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

    /// Reads the images back the way each system's loader does: by the container's own
    /// directory, each a PNG of the game's icon painted at that size.
    [Theory]
    [InlineData("memogrid.ico")]
    [InlineData("memogrid.icns")]
    public void The_icon_files_of_the_other_systems_hold_each_size_painted_at_that_size(string name)
    {
        string path = Path.Combine(mFolder, name);

        Assert.Equal(0, IconCommand.Run([path], new StringWriter(), new StringWriter()));

        byte[] file = File.ReadAllBytes(path);
        var images = name.EndsWith(".ico") ? ReadIco(file) : ReadIcns(file);
        Assert.Equal(name.EndsWith(".ico") ? IconFiles.IcoSizes : IconFiles.IcnsSizes, images.Select(i => i.Size));
        foreach (var (size, png) in images)
        {
            var image = ImageResult.FromMemory(png, ColorComponents.RedGreenBlueAlpha);
            Assert.Equal((size, size), (image.Width, image.Height));
            Assert.Equal(TextureFactory.AppIcon(size).Pixels, image.Data);
        }
        Assert.False(File.Exists(path + ".part.png"));
    }

    private static List<(int Size, byte[] Png)> ReadIco(byte[] file)
    {
        Assert.Equal([0, 0, 1, 0], file[..4]);
        var images = new List<(int, byte[])>();
        for (int i = 0; i < BitConverter.ToUInt16(file, 4); i++)
        {
            int entry = 6 + 16 * i;
            int size = file[entry] == 0 ? 256 : file[entry];
            Assert.Equal(file[entry], file[entry + 1]);
            int length = BitConverter.ToInt32(file, entry + 8), offset = BitConverter.ToInt32(file, entry + 12);
            images.Add((size, file[offset..(offset + length)]));
        }
        return images;
    }

    private static List<(int Size, byte[] Png)> ReadIcns(byte[] file)
    {
        static int BigEndian(byte[] b, int at) => b[at] << 24 | b[at + 1] << 16 | b[at + 2] << 8 | b[at + 3];
        Assert.Equal("icns"u8.ToArray(), file[..4]);
        Assert.Equal(file.Length, BigEndian(file, 4));
        var images = new List<(int, byte[])>();
        for (int at = 8; at < file.Length;)
        {
            string type = System.Text.Encoding.ASCII.GetString(file, at, 4);
            int length = BigEndian(file, at + 4);
            images.Add((type switch { "ic07" => 128, "ic08" => 256, "ic09" => 512, _ => -1 }, file[(at + 8)..(at + length)]));
            at += length;
        }
        return images;
    }

    [Theory]
    [InlineData(new string[0], 2, "give the one file")]
    [InlineData(new[] { "a.png", "b.png" }, 2, "give the one file")]
    [InlineData(new[] { "--size" }, 2, "give the one file")]
    [InlineData(new[] { "icon.jpg" }, 2, "must end in .png, .ico or .icns")]
    public void Anything_but_one_icon_file_is_refused(string[] args, int status, string message)
    {
        var errors = new StringWriter();

        Assert.Equal(status, IconCommand.Run(args, new StringWriter(), errors));
        Assert.Contains(message, errors.ToString());
    }
}
