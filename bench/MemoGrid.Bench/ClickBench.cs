using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;

namespace MemoGrid.Bench;

/// Click to pixels: clicks at a point of a window through the X server's test extension, as
/// `xdotool click` does (press and release at once), and times until the pixels around the
/// point change, read back from the server. Between tries the window is left to fall still.
///   click DISPLAY WINDOW X Y [TRIES]
public static class ClickBench
{
    private const int Half = 30;
    private static readonly TimeSpan sLost = TimeSpan.FromSeconds(2);
    private static readonly TimeSpan sSettle = TimeSpan.FromMilliseconds(400);

    public static bool Run(string[] args)
    {
        if (args.Length < 5)
        {
            Console.Error.WriteLine("memogrid-bench: usage: click DISPLAY WINDOW X Y [TRIES]");
            return false;
        }
        string display = args[1];
        nuint window = (nuint)ulong.Parse(args[2], CultureInfo.InvariantCulture);
        int x = int.Parse(args[3], CultureInfo.InvariantCulture), y = int.Parse(args[4], CultureInfo.InvariantCulture);
        int tries = args.Length > 5 ? int.Parse(args[5], CultureInfo.InvariantCulture) : 50;

        IntPtr dpy = XOpenDisplay(display);
        if (dpy == IntPtr.Zero)
        {
            Console.Error.WriteLine($"memogrid-bench: cannot open the X display '{display}'");
            return false;
        }
        try
        {
            var ms = new List<double>();
            int lost = 0;
            Thread.Sleep(sSettle);
            for (int i = 0; i < tries; i++)
            {
                byte[] before = Region(dpy, window, x, y);
                var clock = Stopwatch.StartNew();
                XTestFakeButtonEvent(dpy, 1, 1, 0);
                XTestFakeButtonEvent(dpy, 1, 0, 0);
                XFlush(dpy);
                bool changed = false;
                while (clock.Elapsed < sLost && !(changed = !Region(dpy, window, x, y).AsSpan().SequenceEqual(before))) { }
                if (changed) ms.Add(clock.Elapsed.TotalMilliseconds);
                else lost++;
                Thread.Sleep(sSettle);
            }
            Console.WriteLine("click to pixels at ({0}, {1}), {2} instant clicks: median (min..max) {3} ms, {4} lost",
                x, y, tries, ms.Count > 0 ? new Samples(ms.ToArray()).Describe("0.0") : "-", lost);
            return lost == 0;
        }
        finally { XCloseDisplay(dpy); }
    }

    // XImage: data at 16, bytes_per_line at 44 (x86-64 and arm64).
    private static byte[] Region(IntPtr dpy, nuint window, int x, int y)
    {
        IntPtr image = XGetImage(dpy, window, x - Half, y - Half, 2 * Half, 2 * Half, ~(nuint)0, 2);
        if (image == IntPtr.Zero) throw new InvalidOperationException("the window's image could not be read");
        try
        {
            int stride = Marshal.ReadInt32(image, 44);
            var bytes = new byte[stride * 2 * Half];
            Marshal.Copy(Marshal.ReadIntPtr(image, 16), bytes, 0, bytes.Length);
            return bytes;
        }
        finally { XDestroyImage(image); }
    }

    [DllImport("libX11.so.6")]
    private static extern IntPtr XOpenDisplay(string name);

    [DllImport("libX11.so.6")]
    private static extern int XCloseDisplay(IntPtr display);

    [DllImport("libX11.so.6")]
    private static extern int XFlush(IntPtr display);

    [DllImport("libX11.so.6")]
    private static extern IntPtr XGetImage(IntPtr display, nuint drawable, int x, int y, uint width, uint height, nuint planes, int format);

    [DllImport("libX11.so.6")]
    private static extern int XDestroyImage(IntPtr image);

    [DllImport("libXtst.so.6")]
    private static extern int XTestFakeButtonEvent(IntPtr display, uint button, int isPress, nuint delay);
}
