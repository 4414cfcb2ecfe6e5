namespace MemoGrid.Platform;

/// One recorded drawing operation of an interface pass, in screen pixels.
public struct DrawCommand
{
    public DrawKind Kind;
    public DrawLayer Layer;
    /// Higher depth is drawn first, so depth 0 lies over depth 1.
    public int Depth;
    /// Call order within the pass.
    public int Order;
    public Rect Rect;
    public Rect Clip;
    public bool Clipped;
    public Color Color;
    public Texture2D? Texture;
    /// Nine-slice border in texture pixels; 0 stretches the whole texture.
    public int Border;
    /// How big the nine-slice corners are drawn, in screen pixels.
    public float Corner;
    public TextLayout? Text;
    /// The string drawn, for texts; kept so tests and tools can find a label by its caption.
    /// A live text's is made when asked for: drawing never asks.
    public string? Caption { readonly get => mCaption ?? Text?.Source?.ToString(); set => mCaption = value; }
    internal string? mCaption;
    public int FontSize;
    /// Lines: the two ends and the thickness in pixels; Rect is then the line's bounding box.
    public System.Numerics.Vector2 From;
    public System.Numerics.Vector2 To;
    public float Thickness;

    /// Every field equal, references by identity. A frame whose commands are all the same as
    /// the last frame's may be left undrawn, so a field added above belongs here too.
    internal readonly bool SameAs(in DrawCommand o) =>
        Kind == o.Kind && Layer == o.Layer && Depth == o.Depth && Order == o.Order
        && Rect == o.Rect && Clip == o.Clip && Clipped == o.Clipped && Color == o.Color
        && ReferenceEquals(Texture, o.Texture) && Border == o.Border && Corner == o.Corner
        && ReferenceEquals(Text, o.Text) && string.Equals(mCaption, o.mCaption, StringComparison.Ordinal)
        && FontSize == o.FontSize && From == o.From && To == o.To && Thickness == o.Thickness;
}
