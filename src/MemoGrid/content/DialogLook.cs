using MemoGrid.Platform;

namespace MemoGrid.Content;

/// The textures the dialogs share with each other: the dim laid over the menu behind a
/// dialog and the rounded tile drawn where an app icon could not be had. Made once per host.
public sealed class DialogLook
{
    public Texture2D Overlay { get; }
    public Texture2D IconPlaceholder { get; }

    public static DialogLook Of(Host host) => host.Singleton(() => new DialogLook());

    private DialogLook()
    {
        Overlay = TextureFactory.Dim("dialog-overlay", Palette.Dim);
        IconPlaceholder = TextureFactory.RoundedRect("icon-placeholder", 128, 128, 24, Palette.Background, Palette.PanelEdge, 3);
    }
}
