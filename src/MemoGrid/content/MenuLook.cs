using MemoGrid.App;
using MemoGrid.Config;
using MemoGrid.Platform;
using MemoGrid.Ui;

namespace MemoGrid.Content;

/// The menu screens' own artwork: the background, the emblem beside the game's name,
/// the sound icons and the back arrow.
/// Made once per host, like the skins, and painted again in a new theme's colours.
public sealed class MenuLook
{
    public const string GameName = "MemoGrid";

    /// A soft vertical gradient stretched over the whole screen.
    public Texture2D Background { get; private set; } = null!;
    public Texture2D SoundOn { get; private set; } = null!;
    public Texture2D SoundOff { get; private set; } = null!;
    /// The options button's icon, the sound icons' twin in the other top corner.
    public Texture2D OptionsIcon { get; private set; } = null!;
    /// The statistics screen's back arrow, dark for the light background.
    public Texture2D BackArrow { get; private set; } = null!;
    /// Three by three small tiles, a few of them turned face up, beside the game's name.
    public Texture2D Emblem { get; private set; } = null!;
    /// A white disc, tinted for the points of the statistics charts.
    public Texture2D ChartDot { get; private set; } = null!;

    public static MenuLook Of(Host host) => host.Singleton(static h => new MenuLook(h));

    private MenuLook(Host host)
    {
        var theme = ActiveTheme.Of(host);
        Paint(theme.Colors);
        theme.OnChange(Paint);
        ChartDot = TextureFactory.Disc("chart-dot", 64, Color.White);
    }

    private void Paint(ThemeColors c)
    {
        Background = TextureFactory.Renew(Background, TextureFactory.VerticalGradient("menu-background", 2, 256, c.BackgroundTop, c.BackgroundBottom));
        SoundOn = TextureFactory.Renew(SoundOn, TextureFactory.Speaker(256, true, c.Icon));
        SoundOff = TextureFactory.Renew(SoundOff, TextureFactory.Speaker(256, false, c.Icon));
        OptionsIcon = TextureFactory.Renew(OptionsIcon, TextureFactory.Sliders(256, c.Icon));
        BackArrow = TextureFactory.Renew(BackArrow, TextureFactory.BackArrowDark(256, c.Text));
        Emblem = TextureFactory.Renew(Emblem, MakeEmblem(64, c));
    }

    private static Texture2D MakeEmblem(int tile, ThemeColors c) => new("menu-emblem", 3 * tile, 3 * tile, rgba =>
    {
        var hidden = TextureFactory.Tile("emblem-hidden", tile, c.EmblemFill, c.EmblemEdge);
        var face = TextureFactory.Tile("emblem-face", tile, c.Tiles.FaceFill, c.Tiles.FaceEdge);
        // The face-up tiles climb from the bottom left, the way the player touches them in order.
        bool[] up = [false, false, true, false, true, false, true, false, false];
        for (int i = 0; i < 9; i++)
        {
            var src = up[i] ? face : hidden;
            int x0 = i % 3 * tile, y0 = i / 3 * tile;
            for (int y = 0; y < tile; y++)
                src.Pixels.AsSpan(y * tile * 4, tile * 4).CopyTo(rgba.Slice(((y0 + y) * 3 * tile + x0) * 4));
        }
    });

    /// Paints the background behind a menu screen and, where asked, the game's name in the
    /// free band between the sound button and the menu's buttons. It takes no input.
    public sealed class Backdrop : Behaviour
    {
        public Texture2D Background = null!;
        /// Null leaves the name and its emblem out.
        public Texture2D? Emblem;

        private readonly Style mNameStyle = new("game-name")
        {
            Alignment = TextAnchor.MiddleLeft,
            FontStyle = FontStyle.Bold,
            RichText = false,
            WordWrap = false,
        };

        protected internal override void OnGUI()
        {
            int w = Screen.Width, h = Screen.Height;
            mNameStyle.Normal.TextColor = ActiveTheme.Of(Host).Colors.Title;
            // Behind everything the menu draws, whatever the order of the behaviours.
            Gui.Depth = 1;
            Gui.DrawTexture(new Rect(0, 0, w, h), Background);
            Gui.Depth = 0;
            if (Emblem is not null) DrawName(w, h, Emblem);
        }

        // Mirrors the menu's geometry so the name never touches its controls, and keeps above
        // a dialog's window (as it lay in the last pass), or leaves the name out where none fits.
        private void DrawName(int w, int h, Texture2D emblem)
        {
            float bandTop = Gu.Dim(GameConsts.Menu.SoundButtonSize + GameConsts.Menu.ItemMargin);
            float buttonsTop = h / 2 - Gu.Dim(GameConsts.Menu.ItemHeight + GameConsts.Menu.ItemMargin)
                - GameManager.Of(Host).BannerHeight() / 2f;
            Rect dialog = Host.Gui.LastModalWindow;
            float clearAbove = dialog.Width > 0 ? MathF.Min(buttonsTop, dialog.Y - Gu.Dim(GameConsts.Menu.ItemMargin)) : buttonsTop;
            float gap = clearAbove - bandTop;
            int size = (int)MathF.Min(Gu.Dim(120), gap * 0.45f);
            float left, centre;
            if (size >= Gu.Dim(60))
            {
                // Close above the buttons rather than lost in the middle of a tall screen.
                centre = clearAbove - MathF.Min(gap / 2f, Gu.Dim(190));
                mNameStyle.FontSize = size;
                left = (w - (Gui.CalcSize(mNameStyle, GameName).X + 1.3f * size)) / 2f;
            }
            else
            {
                // A short screen has no room above the buttons: the name sits between the options
                // and the sound buttons.
                size = Gu.Dim(56);
                mNameStyle.FontSize = size;
                centre = Gu.Dim(GameConsts.Menu.ItemMargin + GameConsts.Menu.SoundButtonSize / 2);
                left = Gu.Dim(2 * GameConsts.Menu.ItemMargin + GameConsts.Menu.SoundButtonSize + 20);
                if (centre + size * 0.6f > clearAbove) return;
            }
            float mark = MathF.Round(0.95f * size);
            Gui.DrawTexture(new Rect(left, MathF.Round(centre - mark / 2f), mark, mark), emblem);
            Gui.Label(new Rect(left + 1.3f * size, centre - size, w, 2 * size), GameName, mNameStyle);
        }
    }
}
