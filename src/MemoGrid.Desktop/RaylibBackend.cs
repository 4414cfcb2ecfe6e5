using System.Numerics;
using MemoGrid.Platform;
using Raylib_cs;

namespace MemoGrid.Desktop;

/// The game in a real window: raylib for the window, drawing, input and sound. It can
/// also be pointed by the demo player, which then replaces the mouse.
public sealed class RaylibBackend : IBackend, IPointerDriver
{
    private readonly FontCache mFonts;
    private readonly RaylibRenderer mRenderer;
    private readonly RaylibAudio mAudio;
    private readonly int mMinWidth;
    private readonly int mMinHeight;
    private RenderFrame? mLastFrame;
    private bool mDisposed;

    // The demo player's pointer; once it has moved, the mouse is ignored.
    private bool mDriven;
    private Vector2 mDrivenPointer;
    private bool mDrivenHeld, mDrivenPress, mDrivenRelease;

    /// Opens the window. Throws <see cref="WindowException"/> when no window can be made.
    public RaylibBackend(int width, int height, bool fullscreen,
        int minWidth = CommandLineOptions.MinWidth, int minHeight = CommandLineOptions.MinHeight)
    {
        mMinWidth = minWidth;
        mMinHeight = minHeight;
        if (X11Display.Problem() is { } problem) throw new WindowException(problem);
        try
        {
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
            Raylib.InitWindow(width, height, "MemoGrid");
        }
        catch (DllNotFoundException e)
        {
            throw new WindowException($"the window library could not be loaded: {e.Message}", e);
        }
        if (!(bool)Raylib.IsWindowReady())
            throw new WindowException("could not open a window (is the display reachable and OpenGL available?)");
        // A hint only on X11; BeginFrame enforces it.
        Raylib.SetWindowMinSize(minWidth, minHeight);
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(60);
        if (fullscreen) Raylib.ToggleBorderlessWindowed();
        mFonts = new FontCache(FontLibrary.Default);
        mRenderer = new RaylibRenderer(mFonts);
        mAudio = new RaylibAudio();
    }

    public bool HasWindow => true;
    public IAudioOutput Audio => mAudio;
    public bool AudioReady => mAudio.IsReady;
    internal FontCache Fonts => mFonts;

    public void BeginFrame(FrameInput input)
    {
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        if ((bool)Raylib.IsWindowResized() && !IsFullscreen() && (w < mMinWidth || h < mMinHeight))
        {
            w = Math.Max(w, mMinWidth);
            h = Math.Max(h, mMinHeight);
            Raylib.SetWindowSize(w, h);
        }
        input.ScreenWidth = w;
        input.ScreenHeight = h;
        Vector2 scale = Raylib.GetWindowScaleDPI();
        input.Dpi = scale.X > 0 ? 96f * scale.X : 96f;
        input.DeltaTime = Raylib.GetFrameTime();

        if (mDriven)
        {
            input.Pointer = mDrivenPointer;
            input.PointerPressed = mDrivenPress;
            input.PointerReleased = mDrivenRelease;
            if (mDrivenPress) mDrivenHeld = true;
            if (mDrivenRelease) mDrivenHeld = false;
            input.PointerHeld = mDrivenHeld;
            mDrivenPress = mDrivenRelease = false;
        }
        else
        {
            input.Pointer = Raylib.GetMousePosition();
            input.PointerPressed = (bool)Raylib.IsMouseButtonPressed(MouseButton.Left);
            input.PointerReleased = (bool)Raylib.IsMouseButtonReleased(MouseButton.Left);
            input.PointerHeld = (bool)Raylib.IsMouseButtonDown(MouseButton.Left);
        }

        // The queue keeps a tap that was pressed and released between two polls.
        for (int key = Raylib.GetKeyPressed(); key != 0; key = Raylib.GetKeyPressed())
            if (key == (int)KeyboardKey.Escape) input.EscapePressed = true;
        input.CloseRequested = (bool)Raylib.WindowShouldClose();
    }

    public void Render(RenderFrame frame)
    {
        mLastFrame = frame;
        Raylib.BeginDrawing();
        mRenderer.Draw(frame);
        Raylib.EndDrawing();
    }

    /// Draws the last frame once more and saves it as a PNG of the window's size.
    public void SaveScreenshot(string path)
    {
        var full = Path.GetFullPath(path);
        var folder = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        Raylib.BeginDrawing();
        if (mLastFrame is not null)
        {
            // Taken once: every size gets its exact font rather than a stand-in.
            mFonts.LoadEverything = true;
            try { mRenderer.Draw(mLastFrame); }
            finally { mFonts.LoadEverything = false; }
        }
        // Shapes still in raylib's batch are not on the screen yet.
        Rlgl.DrawRenderBatchActive();
        Image image = Raylib.LoadImageFromScreen();
        bool ok;
        try { ok = (bool)Raylib.ExportImage(image, full); }
        finally { Raylib.UnloadImage(image); }
        Raylib.EndDrawing();
        if (!ok) throw new IOException($"could not write the screenshot '{full}'");
    }

    private static bool IsFullscreen() =>
        (bool)Raylib.IsWindowFullscreen() || (bool)Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    public void MovePointer(float x, float y)
    {
        mDriven = true;
        mDrivenPointer = new Vector2(x, y);
    }

    public void PressPointer()
    {
        mDriven = true;
        mDrivenPress = true;
    }

    public void ReleasePointer()
    {
        mDriven = true;
        mDrivenRelease = true;
    }

    public void Dispose()
    {
        if (mDisposed) return;
        mDisposed = true;
        mAudio.Dispose();
        mRenderer.Dispose();
        mFonts.Dispose();
        Raylib.CloseWindow();
    }
}
