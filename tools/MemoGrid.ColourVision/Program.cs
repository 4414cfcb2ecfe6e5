using System.Runtime.InteropServices;
using MemoGrid.ColourVision;
using Raylib_cs;

// memogrid-colour-vision IN.png OUTDIR: the screenshot as seen with protanopia, deuteranopia,
// tritanopia and in grayscale, one PNG each, named after the input.
if (args.Length != 2 || args[0].StartsWith('-'))
{
    Console.Error.WriteLine("memogrid: usage: tools/colour-vision IN.png OUTDIR");
    return 2;
}
string input = args[0], folder = args[1];
if (!File.Exists(input))
{
    Console.Error.WriteLine($"memogrid: colour-vision: no file '{input}'");
    return 1;
}
Raylib.SetTraceLogLevel(TraceLogLevel.None);
var image = Raylib.LoadImage(input);
if (!Raylib.IsImageValid(image))
{
    Console.Error.WriteLine($"memogrid: colour-vision: '{input}' is not an image raylib can read (PNG)");
    return 1;
}
try
{
    Directory.CreateDirectory(folder);
    Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
    var pixels = new byte[image.Width * image.Height * 4];
    unsafe { Marshal.Copy((IntPtr)image.Data, pixels, 0, pixels.Length); }
    string stem = Path.GetFileNameWithoutExtension(input);
    foreach (var vision in new[] { Vision.Protanopia, Vision.Deuteranopia, Vision.Tritanopia, Vision.Grayscale })
    {
        string path = Path.Combine(folder, $"{stem}-{vision.ToString().ToLowerInvariant()}.png");
        if (!Write(path, VisionImage.Simulate(pixels, vision), image.Width, image.Height))
        {
            Console.Error.WriteLine($"memogrid: colour-vision: could not write '{path}'");
            return 1;
        }
        Console.WriteLine(path);
    }
    return 0;
}
catch (IOException e)
{
    Console.Error.WriteLine($"memogrid: colour-vision: {e.Message}");
    return 1;
}
catch (UnauthorizedAccessException e)
{
    Console.Error.WriteLine($"memogrid: colour-vision: {e.Message}");
    return 1;
}
finally
{
    Raylib.UnloadImage(image);
}

static unsafe bool Write(string path, byte[] rgba, int width, int height)
{
    fixed (byte* data = rgba)
    {
        var image = new Image { Data = data, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        return (bool)Raylib.ExportImage(image, path);
    }
}
