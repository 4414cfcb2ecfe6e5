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

    internal OrthographicCamera(ScreenState screen) => mScreen = screen;

    private float PixelsPerUnit => mScreen.Height / (2f * OrthographicSize);

    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        float ppu = PixelsPerUnit;
        return new Vector3((screen.X - mScreen.Width / 2f) / ppu, (screen.Y - mScreen.Height / 2f) / ppu, screen.Z);
    }

    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        float ppu = PixelsPerUnit;
        return new Vector3(world.X * ppu + mScreen.Width / 2f, world.Y * ppu + mScreen.Height / 2f, world.Z);
    }
}
