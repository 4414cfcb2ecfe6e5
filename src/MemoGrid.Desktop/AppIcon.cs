using MemoGrid.Content;
using Raylib_cs;

namespace MemoGrid.Desktop;

/// The game's icon as raylib takes it: on the window, and as a PNG for the desktop entry.
internal static unsafe class AppIcon
{
    public const int Size = 256;

    /// Painted on first read of its pixels; any thread may do that.
    public static MemoGrid.Platform.Texture2D Make(int size = Size) => TextureFactory.AppIcon(size);

    /// raylib copies the pixels (GLFW keeps its own), so they need be pinned only for the call.
    public static void SetOnWindow(MemoGrid.Platform.Texture2D icon)
    {
        fixed (byte* pixels = icon.Pixels) Raylib.SetWindowIcon(ImageOf(icon, pixels));
    }

    /// PNG writing in raylib needs no window.
    public static bool Export(MemoGrid.Platform.Texture2D icon, string path)
    {
        fixed (byte* pixels = icon.Pixels) return (bool)Raylib.ExportImage(ImageOf(icon, pixels), path);
    }

    private static Image ImageOf(MemoGrid.Platform.Texture2D icon, byte* pixels) => new()
    {
        Data = pixels,
        Width = icon.Width,
        Height = icon.Height,
        Mipmaps = 1,
        Format = PixelFormat.UncompressedR8G8B8A8,
    };
}
