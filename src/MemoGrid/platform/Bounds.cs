using System.Numerics;

namespace MemoGrid.Platform;

/// An axis-aligned box in world units.
public readonly record struct Bounds(Vector3 Center, Vector3 Size)
{
    public Vector3 Min => Center - Size / 2;
    public Vector3 Max => Center + Size / 2;
}
