using MemoGrid.Platform;

namespace MemoGrid.Content;

/// The skins of all screens. Made once per host: like designers' assets they are
/// shared, and a style change made by one screen stays for the rest of the run.
public sealed class Skins
{
    private const int ButtonRadius = 28;
    private const int WindowRadius = 14;

    /// Game screen, pause overlay and menu buttons.
    public Skin Gui { get; }
    /// A button style with no background, for the sound toggle.
    public Skin Transparent { get; }
    /// Window, body text and buttons of the dialogs.
    public Skin Dialog { get; }
    /// Titles and app names of the dialogs.
    public Skin DialogBold { get; }
    /// Statistics screen labels.
    public Skin Stats { get; }

    public static Skins Of(Host host) => host.Singleton(() => new Skins());

    private Skins()
    {
        var button = TextureFactory.RoundedRect("button", 128, 128, ButtonRadius, Palette.Primary);
        var buttonHover = TextureFactory.RoundedRect("button-hover", 128, 128, ButtonRadius, Palette.PrimaryHover);
        var buttonActive = TextureFactory.RoundedRect("button-active", 128, 128, ButtonRadius, Palette.PrimaryPressed);
        // Corners scale with the window: a radius of 14 in 256 is about D(32) on a window D(600)
        // high, which keeps the buttons set D(14) and D(20) inside its bottom corners within it.
        var window = TextureFactory.RoundedRect("window", 256, 256, WindowRadius, Palette.Panel, Palette.PanelEdge, 3);

        Gui = MakeSkin("GuiSkin", button, buttonHover, buttonActive, null);
        Stats = MakeSkin("StatsSkin", button, buttonHover, buttonActive, null);
        Dialog = MakeSkin("DialogSkin", button, buttonHover, buttonActive, window);
        DialogBold = MakeSkin("DialogBoldSkin", button, buttonHover, buttonActive, window);
        DialogBold.Label.FontStyle = FontStyle.Bold;
        // Titles and app names in the game's blue, as on the menu and the statistics screen.
        DialogBold.Label.Normal.TextColor = Palette.Primary;

        Transparent = MakeSkin("TransparentSkin", null, null, null, null);
    }

    private static Skin MakeSkin(string name, Texture2D? button, Texture2D? hover, Texture2D? active, Texture2D? window)
    {
        var skin = new Skin { Name = name };
        skin.Label = new Style("label")
        {
            FontSize = 24,
            Alignment = TextAnchor.UpperLeft,
            RichText = true,
            WordWrap = true,
            Normal = { TextColor = Palette.Text },
        };
        skin.Button = new Style("button")
        {
            FontSize = 24,
            Alignment = TextAnchor.MiddleCenter,
            RichText = true,
            WordWrap = false,
            Normal = { TextColor = Color.White, Background = button, BackgroundBorder = ButtonRadius },
            Hover = { TextColor = Color.White, Background = hover, BackgroundBorder = ButtonRadius },
            Active = { TextColor = Color.FromBytes(225, 232, 245), Background = active, BackgroundBorder = ButtonRadius },
        };
        skin.Window = new Style("window")
        {
            FontSize = 24,
            Alignment = TextAnchor.UpperCenter,
            Normal = { TextColor = Palette.Text, Background = window, BackgroundBorder = WindowRadius + 2 },
        };
        skin.CustomStyles.Add(new Style("measure") { FontSize = 24, RichText = true });
        return skin;
    }
}
