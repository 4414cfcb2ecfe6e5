using System.Numerics;

namespace MemoGrid.Platform;

/// Where an object stands in the world and how large it is drawn.
public sealed class Transform
{
    public Vector3 Position;
    public Vector3 LocalScale = Vector3.One;

    public void Translate(Vector3 delta) => Position += delta;
}
