using MemoGrid.App;
using MemoGrid.Config;
using MemoGrid.Platform;
using MemoGrid.Ui;

namespace MemoGrid.Screens;

/// The main menu: the two game modes, the statistics screen and the sound toggle.
public sealed class MainMenuGUI : Behaviour
{
    public Skin GuiSkin = null!;
    public Skin TransparentSkin = null!;
    public Texture2D SoundTex = null!;
    public Texture2D NoSoundTex = null!;
    public Texture2D OptionsTex = null!;

    protected internal override void Start()
    {
        GameManager.Of(Host).InitializeAds();
        GameManager.Of(Host).ShowBanner();
    }

    protected internal override void Update()
    {
        var gm = GameManager.Of(Host);
        // The back key belongs to the server message and the data-usage notice while they show.
        if (Input.GetKeyDown(KeyCode.Escape) && !gm.ServerMessageVisible && !gm.DataUsageInfoVisible)
            Application.Quit();
        // The menu's shortcuts; a dialog over the menu keeps its keys to itself.
        if (!gm.AnyDialogVisible)
        {
            var keys = Settings.Of(Host).Keys;
            if (Input.GetKeyDown(keys.SingleDigit)) StartGame(GameManager.NumType.SingleDigit);
            else if (Input.GetKeyDown(keys.DoubleDigit)) StartGame(GameManager.NumType.DoubleDigit);
            else if (Input.GetKeyDown(keys.Stats)) gm.ShowStats();
            else if (Input.GetKeyDown(keys.Options)) gm.ShowOptions();
            if (Input.GetKeyDown(keys.Sound)) gm.Sound = !gm.Sound;
        }
    }

    private void StartGame(GameManager.NumType mode)
    {
        var gm = GameManager.Of(Host);
        gm.mNumType = mode;
        gm.StartGame();
    }

    protected internal override void OnGUI()
    {
        var gm = GameManager.Of(Host);
        Gui.Skin = GuiSkin;
        GuiSkin.Button.Normal.TextColor = ActiveTheme.Of(Host).Colors.ButtonText;

        int halfW = Screen.Width / 2, halfH = Screen.Height / 2;
        // Half the banner keeps the block centred in the part of the screen above it.
        float shift = gm.BannerHeight() / 2f;
        float modeY = halfH - Gu.Dim(GameConsts.Menu.ItemHeight + GameConsts.Menu.ItemMargin) - shift;
        float statsY = halfH + Gu.Dim(GameConsts.Menu.ItemMargin) - shift;
        int itemW = Gu.Dim(GameConsts.Menu.ItemWidth), itemH = Gu.Dim(GameConsts.Menu.ItemHeight);
        GuiSkin.Button.FontSize = Gu.Dim(GameConsts.Menu.PlayButtonFontSize);

        var single = new Rect(halfW - Gu.Dim(GameConsts.Menu.ItemWidth + GameConsts.Menu.ItemMargin), modeY, itemW, itemH);
        if (Gui.Button(single, Strings.SingleDigit)) StartGame(GameManager.NumType.SingleDigit);

        var dbl = new Rect(halfW + Gu.Dim(GameConsts.Menu.ItemMargin), modeY, itemW, itemH);
        if (Gui.Button(dbl, Strings.DoubleDigit)) StartGame(GameManager.NumType.DoubleDigit);

        var stats = new Rect(halfW - Gu.Dim(GameConsts.Menu.ItemWidth / 2), statsY, itemW, itemH);
        if (Gui.Button(stats, Strings.Stats)) gm.ShowStats();

        int size = Gu.Dim(GameConsts.Menu.SoundButtonSize);
        var sound = new Rect(Screen.Width - Gu.Dim(GameConsts.Menu.SoundButtonSize + GameConsts.Menu.ItemMargin),
            Gu.Dim(GameConsts.Menu.ItemMargin), size, size);
        // Picked before the toggle: a press shows the other icon from the next pass on.
        var icon = gm.Sound ? SoundTex : NoSoundTex;
        Gui.Skin = TransparentSkin;
        if (Gui.Button(sound, "")) gm.Sound = !gm.Sound;
        Gui.DrawTexture(sound, icon);

        // The sound button's twin in the other corner; a dialog over the menu keeps it away.
        if (!gm.AnyDialogVisible)
        {
            var options = new Rect(Gu.Dim(GameConsts.Menu.ItemMargin), Gu.Dim(GameConsts.Menu.ItemMargin), size, size);
            if (Gui.Button(options, "")) gm.ShowOptions();
            Gui.DrawTexture(options, OptionsTex);
        }
    }
}
