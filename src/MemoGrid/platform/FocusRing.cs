namespace MemoGrid.Platform;

/// How the interface layer marks the button that has keyboard focus: a ring just outside it.
/// With a texture, the ring is a nine-sliced picture of a rounded ring whose band lies along
/// its outer edge; without one, a plain frame of <see cref="Color"/>.
public sealed class FocusRing
{
    public Texture2D? Texture;
    /// Nine-slice border of the texture, in texture pixels: its corner radius.
    public int Border;
    /// Width of the ring's band in the texture, in texture pixels.
    public int Band;
    public Color Color = Color.Black;
    /// A button without a background is taken as rounded by this share of its shorter side.
    public float BareCornerShare = 0.2f;
    /// The ring's band is never drawn thinner than this, in screen pixels.
    public float MinBand = 5f;
}
