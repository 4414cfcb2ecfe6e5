using MemoGrid.App;
using MemoGrid.Config;
using MemoGrid.Platform;
using MemoGrid.Ui;

namespace MemoGrid.Screens;

/// The options: sound and its volume, the theme, motion, key hints, the grid and full screen,
/// with the way of play (its own screen) and the timed test. Each choice is a button that steps
/// to the next value and applies at once; the keyboard reaches them like every other button.
/// Escape or the back arrow returns to the menu.
public sealed class OptionsScreen : Behaviour
{
    private const int RowCount = 9;
    private const int ValueWidth = 480;

    private static readonly string[] sVolumeTexts = VolumeTexts();

    public Skin GuiSkin = null!;
    public Texture2D BackTex = null!;

    private readonly Style mHitArea = new();
    private OptionRows mRows = null!;
    // The practice row's value, made again only when the way changes.
    private PlayWay mShownWay;
    private string? mWayText;

    protected internal override void Start() => mRows = new OptionRows(Host);

    protected internal override void Update()
    {
        if (Input.GetKeyDown(KeyCode.Escape)) GameManager.Of(Host).ShowMainMenu();
    }

    protected internal override void OnGUI()
    {
        var gm = GameManager.Of(Host);
        var options = PlayerOptions.Of(Host);
        var colors = ActiveTheme.Of(Host).Colors;
        Gui.Skin = GuiSkin;
        var label = GuiSkin.Label;

        label.RichText = false;
        label.FontStyle = FontStyle.Normal;
        if (BackArrow.Draw(Gui, BackTex, label, mHitArea, colors.Text)) gm.ShowMainMenu();

        var rows = mRows;
        rows.Begin(Strings.Options, colors.Title, colors.Text, colors.ButtonText, RowCount, ValueWidth, 0.55f);
        rows.Name(Strings.OptionSound);
        if (rows.Choice(gm.Sound ? Strings.On : Strings.Off)) gm.Sound = !gm.Sound;

        rows.Next();
        rows.Name(Strings.OptionVolume);
        int volume = options.Volume;
        int step = rows.Stepper(sVolumeTexts[volume / PlayerOptionRules.VolumeStep], Strings.VolumeDown, Strings.VolumeUp);
        int stepped = Math.Clamp(volume + step * PlayerOptionRules.VolumeStep, 0, 100);
        if (stepped != volume) options.Volume = stepped;

        rows.Next();
        rows.Name(Strings.OptionTheme);
        if (rows.Choice(ThemeText(options.Theme))) options.Theme = (Theme)(((int)options.Theme + 1) % 3);

        rows.Next();
        rows.Name(Strings.OptionMotion);
        if (rows.Choice(options.ReducedMotion ? Strings.MotionReduced : Strings.MotionFull))
            options.Motion = options.ReducedMotion ? Motion.Full : Motion.Reduced;

        rows.Next();
        rows.Name(Strings.OptionHints);
        if (rows.Choice(HintsText(options.Hints))) options.Hints = NextHints(options.Hints);

        rows.Next();
        rows.Name(Strings.OptionGrid);
        if (rows.Choice(GridText(options.Grid))) options.Grid = (GridShow)(((int)options.Grid + 1) % 3);

        rows.Next();
        rows.Name(Strings.OptionFullScreen);
        if (Host.Backend is IFullScreen window)
        {
            if (rows.Choice(window.IsFullScreen ? Strings.On : Strings.Off)) window.ToggleFullScreen();
        }
        else
        {
            rows.Value(Strings.Off);
        }

        rows.Next();
        rows.Name(Strings.Practice);
        if (rows.Choice(WayText(options.Way))) gm.ShowPractice();

        rows.Next();
        rows.Name(Strings.TimedTest);
        if (rows.Choice(Strings.TimedTestOpen)) gm.StartTimedTest();
    }

    private string WayText(PlayWay way)
    {
        if (mWayText is null || way != mShownWay)
        {
            mShownWay = way;
            mWayText = PracticeScreen.ShortName(way);
        }
        return mWayText;
    }

    private static string HintsText(KeySettings.HintBlock hints) => hints switch
    {
        KeySettings.HintBlock.Letters => Strings.HintsLetters,
        KeySettings.HintBlock.NumberPad => Strings.HintsNumberPad,
        KeySettings.HintBlock.DigitRow => Strings.HintsDigitRow,
        _ => Strings.Off,
    };

    // In the order the options list them: off, then the blocks from the most used.
    private static KeySettings.HintBlock NextHints(KeySettings.HintBlock hints) => hints switch
    {
        KeySettings.HintBlock.Off => KeySettings.HintBlock.Letters,
        KeySettings.HintBlock.Letters => KeySettings.HintBlock.NumberPad,
        KeySettings.HintBlock.NumberPad => KeySettings.HintBlock.DigitRow,
        _ => KeySettings.HintBlock.Off,
    };

    private static string ThemeText(Theme theme) => theme switch
    {
        Theme.Dark => Strings.ThemeDark,
        Theme.HighContrast => Strings.ThemeHighContrast,
        _ => Strings.ThemeLight,
    };

    private static string GridText(GridShow grid) => grid switch
    {
        GridShow.Always => Strings.GridAlways,
        GridShow.Never => Strings.GridNever,
        _ => Strings.GridFromFirstKey,
    };

    private static string[] VolumeTexts()
    {
        var texts = new string[100 / PlayerOptionRules.VolumeStep + 1];
        for (int i = 0; i < texts.Length; i++)
            texts[i] = string.Format(Invariant.Numbers, Strings.VolumeValue, i * PlayerOptionRules.VolumeStep);
        return texts;
    }
}
