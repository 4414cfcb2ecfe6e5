using MemoGrid.App;
using MemoGrid.Config;
using MemoGrid.Platform;
using MemoGrid.Ui;

namespace MemoGrid.Screens;

/// The options: sound and its volume, the theme, motion, key hints, the grid and full screen. Each
/// choice is a button that steps to the next value and applies at once; the keyboard reaches
/// them like every other button. Escape or the back arrow returns to the menu.
public sealed class OptionsScreen : Behaviour
{
    private const int RowCount = 8;
    private const int TitleTop = 60;
    private const int RowsTop = 200;
    private const int RowPitch = 150;
    private const int RowHeight = 120;
    private const int RowWidth = 960;
    private const int ValueWidth = 480;
    private const int StepWidth = 130;
    private const int FontSize = 46;

    private static readonly string[] sVolumeTexts = VolumeTexts();

    public Skin GuiSkin = null!;
    public Texture2D BackTex = null!;

    private readonly Style mHitArea = new();
    private Color mTextColor;

    protected internal override void Update()
    {
        if (Input.GetKeyDown(KeyCode.Escape)) GameManager.Of(Host).ShowMainMenu();
    }

    protected internal override void OnGUI()
    {
        var gm = GameManager.Of(Host);
        var options = PlayerOptions.Of(Host);
        var colors = ActiveTheme.Of(Host).Colors;
        mTextColor = colors.Text;
        Gui.Skin = GuiSkin;
        var label = GuiSkin.Label;
        GuiSkin.Button.Normal.TextColor = colors.ButtonText;

        DrawBack(label);

        int w = Screen.Width, h = Screen.Height;
        label.RichText = false;
        label.FontStyle = FontStyle.Bold;
        label.Normal.TextColor = colors.Title;
        label.Alignment = TextAnchor.MiddleCenter;
        label.FontSize = Gu.Dim(70);
        Gui.Label(new Rect(0, Gu.Dim(TitleTop), w, Gu.Dim(100)), Strings.Options);

        // Rows shrink together on a window too short for them, so every one stays on screen,
        // and stand in the middle of a tall one.
        float top = Gu.Dim(RowsTop), room = h - top - Gu.Dim(40);
        float scale = MathF.Min(1f, room / (RowCount * (float)Gu.Dim(RowPitch)));
        float pitch = Gu.Dim(RowPitch) * scale, rowH = Gu.Dim(RowHeight) * scale;
        top += MathF.Round(MathF.Max(0, (room - RowCount * pitch) / 3f));
        float rowW = MathF.Min(Gu.Dim(RowWidth), w - 2 * Gu.Dim(40));
        float left = (w - rowW) / 2f;
        float valueW = MathF.Min(Gu.Dim(ValueWidth), rowW * 0.55f);
        float valueX = left + rowW - valueW;
        int font = Math.Max(1, (int)(Gu.Dim(FontSize) * scale));

        float y = top;
        Row(label, left, y, valueX, rowH, font, Strings.OptionSound);
        if (Choice(valueX, y, valueW, rowH, font, gm.Sound ? Strings.On : Strings.Off)) gm.Sound = !gm.Sound;

        y += pitch;
        Row(label, left, y, valueX, rowH, font, Strings.OptionVolume);
        DrawVolume(options, label, valueX, y, valueW, rowH, font);

        y += pitch;
        Row(label, left, y, valueX, rowH, font, Strings.OptionTheme);
        if (Choice(valueX, y, valueW, rowH, font, ThemeText(options.Theme))) options.Theme = (Theme)(((int)options.Theme + 1) % 3);

        y += pitch;
        Row(label, left, y, valueX, rowH, font, Strings.OptionMotion);
        if (Choice(valueX, y, valueW, rowH, font, options.ReducedMotion ? Strings.MotionReduced : Strings.MotionFull))
            options.Motion = options.ReducedMotion ? Motion.Full : Motion.Reduced;

        y += pitch;
        Row(label, left, y, valueX, rowH, font, Strings.OptionHints);
        if (Choice(valueX, y, valueW, rowH, font, HintsText(options.Hints))) options.Hints = NextHints(options.Hints);

        y += pitch;
        Row(label, left, y, valueX, rowH, font, Strings.OptionGrid);
        if (Choice(valueX, y, valueW, rowH, font, GridText(options.Grid))) options.Grid = (GridShow)(((int)options.Grid + 1) % 3);

        y += pitch;
        Row(label, left, y, valueX, rowH, font, Strings.OptionFullScreen);
        if (Host.Backend is IFullScreen window)
        {
            if (Choice(valueX, y, valueW, rowH, font, window.IsFullScreen ? Strings.On : Strings.Off)) window.ToggleFullScreen();
        }
        else
        {
            Value(label, valueX, y, valueW, rowH, font, Strings.Off);
        }

        y += pitch;
        Row(label, left, y, valueX, rowH, font, Strings.TimedTest);
        if (Choice(valueX, y, valueW, rowH, font, Strings.TimedTestOpen)) gm.StartTimedTest();
    }

    private void DrawBack(Style label)
    {
        label.RichText = false;
        label.FontStyle = FontStyle.Normal;
        if (BackArrow.Draw(Gui, BackTex, label, mHitArea, mTextColor)) GameManager.Of(Host).ShowMainMenu();
    }

    private void DrawVolume(PlayerOptions options, Style label, float x, float y, float width, float height, int font)
    {
        int volume = options.Volume;
        float step = MathF.Min(Gu.Dim(StepWidth), width / 3f);
        if (Choice(x, y, step, height, font, Strings.VolumeDown) && volume > 0)
            options.Volume = volume - PlayerOptionRules.VolumeStep;
        Value(label, x + step, y, width - 2 * step, height, font, sVolumeTexts[volume / PlayerOptionRules.VolumeStep]);
        if (Choice(x + width - step, y, step, height, font, Strings.VolumeUp) && volume < 100)
            options.Volume = volume + PlayerOptionRules.VolumeStep;
    }

    private void Row(Style label, float left, float y, float valueX, float height, int font, string text)
    {
        label.RichText = false;
        label.FontStyle = FontStyle.Normal;
        label.FontSize = font;
        label.Normal.TextColor = mTextColor;
        label.Alignment = TextAnchor.MiddleLeft;
        label.WordWrap = false;
        Gui.Label(new Rect(left, y, valueX - left, height), text);
    }

    private void Value(Style label, float x, float y, float width, float height, int font, string text)
    {
        label.FontSize = font;
        label.FontStyle = FontStyle.Bold;
        label.Normal.TextColor = mTextColor;
        label.Alignment = TextAnchor.MiddleCenter;
        Gui.Label(new Rect(x, y, width, height), text);
    }

    private bool Choice(float x, float y, float width, float height, int font, string text)
    {
        GuiSkin.Button.FontSize = font;
        return Gui.Button(new Rect(x, y, width, height), text);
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
