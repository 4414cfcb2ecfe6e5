using MemoGrid.Config;
using MemoGrid.Platform;

namespace MemoGrid.Content;

/// The keyboard's side of the interface: the focus ring's look and the keys that move it.
public static class FocusLook
{
    private const int RingSize = 128;
    private const int RingRadius = 48;
    private const int RingBand = 12;

    /// A deep navy, darker than every button, so the ring reads in colour and in grey.
    public static readonly Color RingColor = Color.FromBytes(16, 28, 56);

    public static void Apply(Host host)
    {
        host.Gui.FocusRing = new FocusRing
        {
            Texture = TextureFactory.FocusRing("focus-ring", RingSize, RingRadius, RingBand, RingColor, Palette.Panel),
            Border = RingRadius,
            Band = RingBand,
            Color = RingColor,
        };
        host.Gui.Navigation = Settings.Of(host).Keys.Navigation;
    }
}
