using MemoGrid.App;
using MemoGrid.Config;
using MemoGrid.Platform;

namespace MemoGrid.Content;

/// The skins of all screens. Made once per host: like designers' assets they are
/// shared, and a style change made by one screen stays for the rest of the run. A new theme
/// paints their textures again and sets their styles' colours anew.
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

    private Texture2D mButton = null!, mButtonHover = null!, mButtonActive = null!, mWindow = null!;

    public static Skins Of(Host host) => host.Singleton(static h => new Skins(h));

    private Skins(Host host)
    {
        var theme = ActiveTheme.Of(host);
        PaintTextures(theme.Colors);
        Gui = MakeSkin("GuiSkin", mButton, mButtonHover, mButtonActive, null);
        Stats = MakeSkin("StatsSkin", mButton, mButtonHover, mButtonActive, null);
        Dialog = MakeSkin("DialogSkin", mButton, mButtonHover, mButtonActive, mWindow);
        DialogBold = MakeSkin("DialogBoldSkin", mButton, mButtonHover, mButtonActive, mWindow);
        DialogBold.Label.FontStyle = FontStyle.Bold;
        Transparent = MakeSkin("TransparentSkin", null, null, null, null);
        SetColors(theme.Colors);
        theme.OnChange(c =>
        {
            PaintTextures(c);
            SetColors(c);
        });
    }

    private void PaintTextures(ThemeColors c)
    {
        mButton = TextureFactory.Renew(mButton, TextureFactory.RoundedRect("button", 128, 128, ButtonRadius, c.Button, c.ButtonEdge, c.ButtonEdgeWidth));
        mButtonHover = TextureFactory.Renew(mButtonHover,
            TextureFactory.RoundedRect("button-hover", 128, 128, ButtonRadius, c.ButtonHover, c.ButtonHoverEdge, c.ButtonEdgeWidth));
        mButtonActive = TextureFactory.Renew(mButtonActive,
            TextureFactory.RoundedRect("button-active", 128, 128, ButtonRadius, c.ButtonPressed, c.ButtonEdge, c.ButtonEdgeWidth));
        // Corners scale with the window: a radius of 14 in 256 is about D(32) on a window D(600)
        // high, which keeps the buttons set D(14) and D(20) inside its bottom corners within it.
        mWindow = TextureFactory.Renew(mWindow, TextureFactory.RoundedRect("window", 256, 256, WindowRadius, c.Panel, c.PanelEdge, 3));
    }

    // The colours a screen may rely on finding; each screen sets what it changes.
    private void SetColors(ThemeColors c)
    {
        foreach (var skin in new[] { Gui, Stats, Dialog, DialogBold, Transparent })
        {
            skin.Label.Normal.TextColor = c.Text;
            skin.Window.Normal.TextColor = c.Text;
            skin.Button.Normal.TextColor = c.ButtonText;
            skin.Button.Hover.TextColor = c.ButtonText;
            skin.Button.Active.TextColor = c.ButtonTextPressed;
        }
        // Titles and app names in the game's blue, as on the menu and the statistics screen.
        DialogBold.Label.Normal.TextColor = c.Title;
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
        };
        skin.Button = new Style("button")
        {
            FontSize = 24,
            Alignment = TextAnchor.MiddleCenter,
            RichText = true,
            WordWrap = false,
            Normal = { Background = button, BackgroundBorder = ButtonRadius },
            Hover = { Background = hover, BackgroundBorder = ButtonRadius },
            Active = { Background = active, BackgroundBorder = ButtonRadius },
        };
        skin.Window = new Style("window")
        {
            FontSize = 24,
            Alignment = TextAnchor.UpperCenter,
            Normal = { Background = window, BackgroundBorder = WindowRadius + 2 },
        };
        skin.CustomStyles.Add(new Style("measure") { FontSize = 24, RichText = true });
        return skin;
    }
}
