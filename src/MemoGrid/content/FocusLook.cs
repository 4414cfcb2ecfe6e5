using MemoGrid.Config;
using MemoGrid.Platform;

namespace MemoGrid.Content;

/// The desktop's side of the interface: the focus ring's look, the keys that move it, and the
/// hover look of buttons that have none of their own.
public static class FocusLook
{
    private const int RingSize = 128;
    private const int RingRadius = 48;
    private const int RingBand = 12;
    private const int HoverRadius = 14;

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
        // A faint navy wash: enough to show what the pointer is on, never enough to hide an icon.
        host.Gui.BareHover = new StyleState
        {
            Background = TextureFactory.RoundedRect("bare-hover", 64, 64, HoverRadius, new Color(16 / 255f, 28 / 255f, 56 / 255f, 0.10f)),
            BackgroundBorder = HoverRadius,
        };
        host.Gui.Navigation = Settings.Of(host).Keys.Navigation;
    }
}
