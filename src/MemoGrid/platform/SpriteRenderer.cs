using System.Numerics;

namespace MemoGrid.Platform;

/// Draws one sprite centred on its object's position, scaled by its transform.
public sealed class SpriteRenderer
{
    internal GameObject Owner = null!;
    public Sprite? Sprite;
    public Color Tint = Color.White;

    public Bounds Bounds
    {
        get
        {
            var t = Owner.Transform;
            var size = Sprite?.WorldSize ?? Vector2.Zero;
            return new Bounds(t.Position, new Vector3(size.X * MathF.Abs(t.LocalScale.X), size.Y * MathF.Abs(t.LocalScale.Y), 0));
        }
    }

    internal SpriteRenderer CloneFor(GameObject owner) => new() { Owner = owner, Sprite = Sprite, Tint = Tint };
}
