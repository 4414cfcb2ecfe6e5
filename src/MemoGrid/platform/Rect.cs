namespace MemoGrid.Platform;

/// A rectangle in interface pixels: x, y from the top-left corner, y down.
public readonly record struct Rect(float X, float Y, float Width, float Height)
{
    public float XMax => X + Width;
    public float YMax => Y + Height;

    public bool Contains(float px, float py) => px >= X && px < X + Width && py >= Y && py < Y + Height;

    public Rect Offset(float dx, float dy) => new(X + dx, Y + dy, Width, Height);

    /// Whether the two share any area; an empty rectangle meets nothing.
    public bool Overlaps(Rect other) =>
        Width > 0 && Height > 0 && other.Width > 0 && other.Height > 0
        && X < other.XMax && other.X < XMax && Y < other.YMax && other.Y < YMax;

    /// The overlap of two rectangles; empty (zero size) when they do not meet.
    public Rect Intersect(Rect other)
    {
        float x0 = MathF.Max(X, other.X), y0 = MathF.Max(Y, other.Y);
        float x1 = MathF.Min(XMax, other.XMax), y1 = MathF.Min(YMax, other.YMax);
        return new Rect(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }

    public override string ToString() => $"({X}, {Y}, {Width}, {Height})";
}
