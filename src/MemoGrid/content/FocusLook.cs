using MemoGrid.App;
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

    public static void Apply(Host host)
    {
        var theme = ActiveTheme.Of(host);
        var ring = new FocusRing { Border = RingRadius, Band = RingBand };
        var hover = new StyleState { BackgroundBorder = HoverRadius };
        Paint(ring, hover, theme.Colors);
        theme.OnChange(c => Paint(ring, hover, c));
        host.Gui.FocusRing = ring;
        host.Gui.BareHover = hover;
        host.Gui.Navigation = Settings.Of(host).Keys.Navigation;
    }

    // A band darker (or, on dark screens, brighter) than every button, with an inner band of the
    // other kind, so the ring reads in colour and in grey on every background.
    private static void Paint(FocusRing ring, StyleState hover, ThemeColors c)
    {
        ring.Texture = TextureFactory.Renew(ring.Texture,
            TextureFactory.FocusRing("focus-ring", RingSize, RingRadius, RingBand, c.Tiles.FocusRing, c.Tiles.FocusRingInner));
        ring.Color = c.Tiles.FocusRing;
        // A faint wash: enough to show what the pointer is on, never enough to hide an icon.
        hover.Background = TextureFactory.Renew(hover.Background, TextureFactory.RoundedRect("bare-hover", 64, 64, HoverRadius, c.BareHover));
    }
}
