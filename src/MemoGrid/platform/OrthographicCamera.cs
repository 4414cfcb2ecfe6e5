using System.Numerics;

namespace MemoGrid.Platform;

/// The main camera: orthographic, looking at the world origin. Screen points are
/// pixels from the bottom-left corner, y up.
public sealed class OrthographicCamera
{
    private readonly ScreenState mScreen;

    /// Half the visible height in world units.
    public float OrthographicSize = 5f;
    public Color Background = Color.FromBytes(244, 246, 250);

    /// The part of the screen the camera shows the world in, in interface pixels (top-left
    /// origin); the world origin lies at its centre. Empty, the default: the whole screen.
    public Rect Viewport;

    internal OrthographicCamera(ScreenState screen) => mScreen = screen;

    /// The viewport as the camera uses it: a centre in screen points and pixels per world unit.
    private (float X, float Y, float PixelsPerUnit) Frame()
    {
        var v = Viewport;
        if (v.Width <= 0 || v.Height <= 0) v = new Rect(0, 0, mScreen.Width, mScreen.Height);
        return (v.X + v.Width / 2f, mScreen.Height - (v.Y + v.Height / 2f), v.Height / (2f * OrthographicSize));
    }

    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var (cx, cy, ppu) = Frame();
        return new Vector3((screen.X - cx) / ppu, (screen.Y - cy) / ppu, screen.Z);
    }

    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var (cx, cy, ppu) = Frame();
        return new Vector3(world.X * ppu + cx, world.Y * ppu + cy, world.Z);
    }
}
