using System.Diagnostics;
using System.Runtime.InteropServices;

using static MemoGrid.Tests.Desktop.TestXlib;

namespace MemoGrid.Tests.Desktop;

/// The game's window on a test display, worked from outside as a player would: xdotool
/// moves, clicks and types; the window's pixels are read back from the X server.
public sealed class GameWindow : IDisposable
{
    private readonly string mDisplay;
    private readonly string mXdotool;
    private IntPtr mX;

    public string Id { get; }
    public int Width { get; }
    public int Height { get; }

    private GameWindow(string display, string xdotool, string id, int width, int height)
    {
        mDisplay = display;
        mXdotool = xdotool;
        Id = id;
        Width = width;
        Height = height;
        mX = XOpenDisplay(display);
        if (mX == IntPtr.Zero) throw new InvalidOperationException($"cannot open the X display '{display}'");
    }

    /// Waits for the game's window to be mapped on the display.
    public static GameWindow Find(string display, int width, int height, TimeSpan timeout) =>
        TryFind(display, width, height, timeout, () => false)
        ?? throw new Xunit.Sdk.XunitException($"no game window on {display} within {timeout.TotalSeconds} s; windows there: {Names(display)}");

    /// The game's window once it is mapped, or null after <paramref name="timeout"/> or as soon
    /// as <paramref name="gone"/> says the game can no longer show one.
    public static GameWindow? TryFind(string display, int width, int height, TimeSpan timeout, Func<bool> gone)
    {
        string xdotool = Xvfb.Require("xdotool", "xdotool");
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < timeout)
        {
            string found = Run(display, xdotool, "search", "--onlyvisible", "--name", "^MemoGrid$").Trim();
            if (found.Length > 0) return new GameWindow(display, xdotool, found.Split('\n')[0], width, height);
            if (gone()) return null;
            Thread.Sleep(100);
        }
        return null;
    }

    /// The titles of the display's named windows, mapped or not, to tell what stood there
    /// instead of the game's (a crash dialog, a window of another title).
    public static string Names(string display)
    {
        string xdotool = Xvfb.Require("xdotool", "xdotool");
        var names = Run(display, xdotool, "search", "--name", ".").Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .Select(id => Run(display, xdotool, "getwindowname", id.Trim()).Trim())
            .Where(name => name.Length > 0)
            .Distinct()
            .ToList();
        return names.Count == 0 ? "none" : string.Join(", ", names.Select(n => $"\"{n}\""));
    }

    /// A click of no length at all, as `xdotool click` makes, at (x, y) in the window.
    public void InstantClick(int x, int y) => Xdotool("mousemove", "--window", Id, $"{x}", $"{y}", "click", "1");

    /// A click held for 0.1 s.
    public void HeldClick(int x, int y) => Xdotool("mousemove", "--window", Id, $"{x}", $"{y}", "mousedown", "1", "sleep", "0.1", "mouseup", "1");

    /// A click at (x, y) of the whole screen, wherever the window is.
    public void ScreenClick(int x, int y) => Xdotool("mousemove", $"{x}", $"{y}", "click", "1");

    /// Taps keys with xdotool's key names ("Tab", "KP_7", "q", "Return"), to the focused window.
    public void Keys(params string[] keys)
    {
        var args = new List<string> { "key", "--delay", "30" };
        args.AddRange(keys);
        Xdotool([.. args]);
    }

    /// Where the window sits on the screen.
    public (int X, int Y) Position()
    {
        int x = 0, y = 0;
        foreach (var line in Xdotool("getwindowgeometry", "--shell", Id).Split('\n'))
        {
            if (line.StartsWith("X=", StringComparison.Ordinal)) x = int.Parse(line[2..]);
            if (line.StartsWith("Y=", StringComparison.Ordinal)) y = int.Parse(line[2..]);
        }
        return (x, y);
    }

    /// Whether some square of <paramref name="span"/> pixels matches all over: a filled shape
    /// rather than the blended edge of another. Squares and their points are tried on a grid
    /// <paramref name="step"/> pixels apart.
    public bool Any(Func<int, bool> match, int span = 40, int step = 8)
    {
        var pixels = Pixels();
        for (int y = 0; y + span < Height; y += step)
            for (int x = 0; x + span < Width; x += step)
                if (SquareMatches(pixels, x, y, span, step, match)) return true;
        return false;
    }

    private bool SquareMatches(int[] pixels, int x, int y, int span, int step, Func<int, bool> match)
    {
        for (int dy = 0; dy <= span; dy += step)
            for (int dx = 0; dx <= span; dx += step)
                if (!match(pixels[(y + dy) * Width + x + dx])) return false;
        return true;
    }

    /// The bounds of the focus ring's deep navy (x0, y0, x1, y1), or null while no button has the focus.
    public (int, int, int, int)? RingBox()
    {
        var pixels = Pixels();
        var ring = MemoGrid.Config.TileColors.Light.FocusRing;
        int x0 = Width, y0 = Height, x1 = -1, y1 = -1;
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
            {
                int p = pixels[y * Width + x];
                if (Math.Abs((p >> 16 & 0xFF) - ring.R8) > 6 || Math.Abs((p >> 8 & 0xFF) - ring.G8) > 6 || Math.Abs((p & 0xFF) - ring.B8) > 6) continue;
                x0 = Math.Min(x0, x); y0 = Math.Min(y0, y); x1 = Math.Max(x1, x); y1 = Math.Max(y1, y);
            }
        return x1 < 0 ? null : (x0, y0, x1, y1);
    }

    // XImage: data at 16, bytes_per_line at 44, bits_per_pixel at 48 (x86-64 and arm64).
    private const int ImageData = 16, ImageStride = 44, ImageBits = 48;

    /// The window's pixels as 0xRRGGBB, row by row, read in one request.
    public int[] Pixels()
    {
        var image = XGetImage(mX, (nuint)ulong.Parse(Id), 0, 0, (uint)Width, (uint)Height, ~(nuint)0, ZPixmap);
        if (image == IntPtr.Zero) throw new InvalidOperationException("the window's image could not be read");
        try
        {
            var pixels = new int[Width * Height];
            if (Marshal.ReadInt32(image, ImageBits) != 32)
            {
                for (int y = 0; y < Height; y++)
                    for (int x = 0; x < Width; x++)
                        pixels[y * Width + x] = (int)(XGetPixel(image, x, y) & 0xFFFFFF);
                return pixels;
            }
            IntPtr data = Marshal.ReadIntPtr(image, ImageData);
            int stride = Marshal.ReadInt32(image, ImageStride);
            for (int y = 0; y < Height; y++) Marshal.Copy(data + y * stride, pixels, y * Width, Width);
            for (int i = 0; i < pixels.Length; i++) pixels[i] &= 0xFFFFFF;
            return pixels;
        }
        finally { XDestroyImage(image); }
    }

    public int Pixel(int x, int y) => PixelOf((nuint)ulong.Parse(Id), x, y);

    /// What the screen shows at (x, y), whichever window is there.
    public int ScreenPixel(int x, int y) => PixelOf(XDefaultRootWindow(mX), x, y);

    private int PixelOf(nuint window, int x, int y)
    {
        var image = XGetImage(mX, window, x, y, 1, 1, ~(nuint)0, ZPixmap);
        if (image == IntPtr.Zero) throw new InvalidOperationException("the window's image could not be read");
        try { return (int)(XGetPixel(image, 0, 0) & 0xFFFFFF); }
        finally { XDestroyImage(image); }
    }

    private string Xdotool(params string[] args) => Run(mDisplay, mXdotool, args);

    private static string Run(string display, string xdotool, params string[] args)
    {
        var psi = new ProcessStartInfo(xdotool) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = display;
        using var p = Process.Start(psi)!;
        string output = p.StandardOutput.ReadToEnd();
        p.StandardError.ReadToEnd();
        if (!p.WaitForExit(10_000)) p.Kill();
        return output;
    }

    public void Dispose()
    {
        if (mX == IntPtr.Zero) return;
        XCloseDisplay(mX);
        mX = IntPtr.Zero;
    }

    private const int ZPixmap = 2;
}
