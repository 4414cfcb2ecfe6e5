using System.Numerics;

namespace MemoGrid.Platform;

/// A texture shown in the world; its world size is its pixel size over the pixels per unit.
public sealed class Sprite
{
    public Texture2D Texture { get; }
    public float PixelsPerUnit { get; }
    public string Name => Texture.Name;

    public Sprite(Texture2D texture, float pixelsPerUnit)
    {
        if (pixelsPerUnit <= 0) throw new ArgumentOutOfRangeException(nameof(pixelsPerUnit));
        Texture = texture;
        PixelsPerUnit = pixelsPerUnit;
    }

    public Vector2 WorldSize => new(Texture.Width / PixelsPerUnit, Texture.Height / PixelsPerUnit);
}
