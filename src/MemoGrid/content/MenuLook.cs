using MemoGrid.App;
using MemoGrid.Config;
using MemoGrid.Platform;
using MemoGrid.Ui;

namespace MemoGrid.Content;

/// The menu screens' own artwork: the background, the sound icons and the back arrow.
/// Made once per host, like the skins.
public sealed class MenuLook
{
    public const string GameName = "MemoGrid";

    private static readonly Color sBackgroundTop = Color.FromBytes(247, 249, 252);
    private static readonly Color sBackgroundBottom = Color.FromBytes(218, 228, 245);

    /// A soft vertical gradient stretched over the whole screen.
    public Texture2D Background { get; }
    public Texture2D SoundOn { get; }
    public Texture2D SoundOff { get; }
    /// The statistics screen's back arrow, dark for the light background.
    public Texture2D BackArrow { get; }

    public static MenuLook Of(Host host) => host.Singleton(() => new MenuLook());

    private MenuLook()
    {
        Background = TextureFactory.VerticalGradient("menu-background", 2, 256, sBackgroundTop, sBackgroundBottom);
        SoundOn = TextureFactory.Speaker(256, true);
        SoundOff = TextureFactory.Speaker(256, false);
        BackArrow = TextureFactory.BackArrowDark(256);
    }

    /// Paints the background behind a menu screen and, where asked, the game's name in the
    /// free band between the sound button and the menu's buttons. It takes no input.
    public sealed class Backdrop : Behaviour
    {
        public Texture2D Background = null!;
        public bool ShowName;

        private readonly Style mNameStyle = new("game-name")
        {
            Alignment = TextAnchor.MiddleCenter,
            FontStyle = FontStyle.Bold,
            RichText = false,
            WordWrap = false,
            Normal = { TextColor = Palette.Primary },
        };

        protected internal override void OnGUI()
        {
            int w = Screen.Width, h = Screen.Height;
            // Behind everything the menu draws, whatever the order of the behaviours.
            Gui.Depth = 1;
            Gui.DrawTexture(new Rect(0, 0, w, h), Background);
            Gui.Depth = 0;
            if (ShowName) DrawName(w, h);
        }

        // Mirrors the menu's geometry so the name never touches its controls.
        private void DrawName(int w, int h)
        {
            float bandTop = Gu.Dim(GameConsts.Menu.SoundButtonSize + GameConsts.Menu.ItemMargin);
            float buttonsTop = h / 2 - Gu.Dim(GameConsts.Menu.ItemHeight + GameConsts.Menu.ItemMargin)
                - GameManager.Instance.BannerHeight() / 2f;
            float gap = buttonsTop - bandTop;
            int size = (int)MathF.Min(Gu.Dim(120), gap * 0.45f);
            if (size >= Gu.Dim(60))
            {
                // Close above the buttons rather than lost in the middle of a tall screen.
                float centre = buttonsTop - MathF.Min(gap / 2f, Gu.Dim(190));
                mNameStyle.FontSize = size;
                Gui.Label(new Rect(0, centre - size, w, 2 * size), GameName, mNameStyle);
            }
            else
            {
                // A short screen has no room above the buttons: the name sits left of the sound button.
                size = Gu.Dim(56);
                mNameStyle.FontSize = size;
                mNameStyle.Alignment = TextAnchor.MiddleLeft;
                Gui.Label(new Rect(Gu.Dim(40), Gu.Dim(GameConsts.Menu.ItemMargin), w / 2, Gu.Dim(GameConsts.Menu.SoundButtonSize)),
                    GameName, mNameStyle);
                mNameStyle.Alignment = TextAnchor.MiddleCenter;
            }
        }
    }
}
