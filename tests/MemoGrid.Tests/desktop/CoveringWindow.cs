using static MemoGrid.Tests.Desktop.TestXlib;

namespace MemoGrid.Tests.Desktop;

/// Another program's window, mapped over part of the screen and taken away again, as when a
/// player drags a window across the game or closes one that lay over it.
public sealed class CoveringWindow : IDisposable
{
    private IntPtr mX;
    private readonly nuint mWindow;

    public CoveringWindow(string display, int x, int y, int width, int height, int rgb)
    {
        mX = XOpenDisplay(display);
        if (mX == IntPtr.Zero) throw new InvalidOperationException($"cannot open the X display '{display}'");
        mWindow = XCreateSimpleWindow(mX, XDefaultRootWindow(mX), x, y, (uint)width, (uint)height, 0, 0, (nuint)rgb);
    }

    public void Show()
    {
        XMapRaised(mX, mWindow);
        XSync(mX, 0);
    }

    public void Hide()
    {
        XUnmapWindow(mX, mWindow);
        XSync(mX, 0);
    }

    public void Dispose()
    {
        if (mX == IntPtr.Zero) return;
        XDestroyWindow(mX, mWindow);
        XCloseDisplay(mX);
        mX = IntPtr.Zero;
    }
}
