using System.Diagnostics;
using MemoGrid.Desktop;
using MemoGrid.Desktop.Systems;
using MemoGrid.Reliability;

namespace MemoGrid.Tests.Desktop;

/// The XInput2 side of the desktop backend against a real X server, without a game.
[Collection(WindowInputCollection.Name)]
public sealed class RawButtonsTests
{
    private static X11RawButtons OpenOn(XServer x)
    {
        var raw = X11RawButtons.Open(x.Display, "XInputExtension", out string? problem);
        Assert.True(raw is not null, problem);
        return raw;
    }

    /// The presses counted within a second of the clicks.
    private static int PressesAfter(X11RawButtons raw)
    {
        int presses = 0;
        var clock = Stopwatch.StartNew();
        while (clock.ElapsedMilliseconds < 1000)
        {
            presses += raw.DrainPresses();
            Thread.Sleep(10);
        }
        return presses;
    }

    [SkippableFact]
    public void EveryClickOfThePrimaryButtonIsCounted_OthersAreNot()
    {
        using var x = Xvfb.Start();
        string xdotool = Xvfb.Require("xdotool", "xdotool");
        using var raw = OpenOn(x);
        Assert.Equal(0, raw.DrainPresses());

        Run(xdotool, x.Display, "click", "--repeat", "5", "--delay", "10", "1");
        Run(xdotool, x.Display, "click", "3");
        Run(xdotool, x.Display, "mousedown", "1", "mouseup", "1");

        Assert.Equal(6, PressesAfter(raw));
    }

    [SkippableFact]
    public void ALeftHandedPointer_CountsItsLogicalFirstButton()
    {
        using var x = Xvfb.Start();
        string xdotool = Xvfb.Require("xdotool", "xdotool");
        using var raw = OpenOn(x);
        IntPtr other = XOpenDisplay(x.Display);
        try
        {
            // Swapped after the raw connection opened: it must follow the change.
            var map = new byte[256];
            int n = XGetPointerMapping(other, map, map.Length);
            Assert.True(n >= 3, $"a pointer of {n} buttons");
            (map[0], map[2]) = (map[2], map[0]);
            Assert.Equal(0, XSetPointerMapping(other, map, n));
            XSync(other, 0);
            Thread.Sleep(100);
            raw.DrainPresses();

            Run(xdotool, x.Display, "click", "1");
            Run(xdotool, x.Display, "click", "3");
            Run(xdotool, x.Display, "click", "3");
            Assert.Equal(2, PressesAfter(raw));
        }
        finally { XCloseDisplay(other); }
    }

    [System.Runtime.InteropServices.DllImport("libX11.so.6")]
    private static extern IntPtr XOpenDisplay(string name);

    [System.Runtime.InteropServices.DllImport("libX11.so.6")]
    private static extern int XCloseDisplay(IntPtr display);

    [System.Runtime.InteropServices.DllImport("libX11.so.6")]
    private static extern int XGetPointerMapping(IntPtr display, byte[] map, int count);

    [System.Runtime.InteropServices.DllImport("libX11.so.6")]
    private static extern int XSetPointerMapping(IntPtr display, byte[] map, int count);

    [System.Runtime.InteropServices.DllImport("libX11.so.6")]
    private static extern int XSync(IntPtr display, int discard);

    [SkippableFact]
    public void ADisplayWithoutTheExtension_IsRefusedWithTheReason_NotCrashedOn()
    {
        using var x = Xvfb.Start();
        using var raw = X11RawButtons.Open(x.Display, "NoSuchExtension", out string? problem);

        Assert.Null(raw);
        Assert.Equal("the display has no XInput extension", problem);
    }

    private static void Run(string program, string display, params string[] args)
    {
        var psi = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardError = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = display;
        using var p = Process.Start(psi)!;
        p.WaitForExit(10_000);
    }
}
