using MemoGrid.App;
using MemoGrid.Config;
using MemoGrid.Platform;

namespace MemoGrid.Content;

/// The textures the dialogs share with each other: the dim laid over the menu behind a
/// dialog and the rounded tile drawn where an app icon could not be had. Made once per host,
/// and painted again in a new theme's colours.
public sealed class DialogLook
{
    public Texture2D Overlay { get; private set; } = null!;
    public Texture2D IconPlaceholder { get; private set; } = null!;

    public static DialogLook Of(Host host) => host.Singleton(static h => new DialogLook(h));

    private DialogLook(Host host)
    {
        var theme = ActiveTheme.Of(host);
        Paint(theme.Colors);
        theme.OnChange(Paint);
    }

    private void Paint(ThemeColors c)
    {
        Overlay = TextureFactory.Renew(Overlay, TextureFactory.Dim("dialog-overlay", c.Dim));
        IconPlaceholder = TextureFactory.Renew(IconPlaceholder, TextureFactory.RoundedRect("icon-placeholder", 128, 128, 24, c.Background, c.PanelEdge, 3));
    }
}
