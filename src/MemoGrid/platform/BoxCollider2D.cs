using System.Numerics;

namespace MemoGrid.Platform;

/// A box that the world's overlap queries find, sized in the object's local units.
public sealed class BoxCollider2D
{
    internal GameObject Owner = null!;
    /// Order in which colliders entered the world; queries return them in this order.
    internal long Serial;
    public Vector2 Size = Vector2.One;
    public Vector2 Offset;

    public GameObject GameObject => Owner;

    public (Vector2 Min, Vector2 Max) WorldBox
    {
        get
        {
            var t = Owner.Transform;
            var half = new Vector2(Size.X * MathF.Abs(t.LocalScale.X), Size.Y * MathF.Abs(t.LocalScale.Y)) / 2;
            var c = new Vector2(t.Position.X + Offset.X * t.LocalScale.X, t.Position.Y + Offset.Y * t.LocalScale.Y);
            return (c - half, c + half);
        }
    }

    public bool OverlapsCircle(Vector2 centre, float radius)
    {
        var (min, max) = WorldBox;
        var closest = Vector2.Clamp(centre, min, max);
        return Vector2.DistanceSquared(closest, centre) <= radius * radius;
    }

    internal BoxCollider2D CloneFor(GameObject owner) => new() { Owner = owner, Size = Size, Offset = Offset };
}
