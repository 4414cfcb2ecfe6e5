using MemoGrid.Platform;
using MemoGrid.Ui;

namespace MemoGrid.Screens;

/// The rows of a screen of choices under its title, the options' and the practice's: a name at
/// the left and, at the right, the button that steps its value or the value itself. The rows
/// shrink together on a window too short for them, so every one stays on screen. Laid out again at the start of every pass; nothing is allocated.
internal sealed class OptionRows
{
    private const int TitleTop = 60;
    private const int RowsTop = 200;
    private const int RowPitch = 150;
    private const int RowHeight = 120;
    private const int RowWidth = 960;
    private const int FontSize = 46;
    private const int StepWidth = 130;

    private readonly Host mHost;
    private Color mTextColor;
    private float mLeft, mValueX, mValueWidth, mHeight, mPitch, mY;
    private int mFont;

    public OptionRows(Host host) => mHost = host;

    private GuiContext Gui => mHost.Gui;
    private Skin Skin => Gui.Skin;

    /// The top of the row <see cref="Next"/> moves on from, and the rows' height, in pixels.
    public float Y => mY;
    public float Height => mHeight;
    public float Pitch => mPitch;
    public int Font => mFont;

    /// Draws the screen's title and lays out <paramref name="rowCount"/> rows below it, the value
    /// column at most <paramref name="valueUnits"/> design units or <paramref name="valueShare"/>
    /// of the row wide; <paramref name="centred"/> stands them in the middle of a tall window, else
    /// they start under the title. The skin must be the screen's; its styles are set here.
    public void Begin(string title, Color titleColor, Color textColor, Color buttonText, int rowCount, int valueUnits, float valueShare,
        bool centred = true)
    {
        mTextColor = textColor;
        Skin.Button.Normal.TextColor = buttonText;
        var label = Skin.Label;
        int w = mHost.Screen.Width, h = mHost.Screen.Height;
        label.RichText = false;
        label.FontStyle = FontStyle.Bold;
        label.Normal.TextColor = titleColor;
        label.Alignment = TextAnchor.MiddleCenter;
        label.FontSize = Gu.Dim(70);
        Gui.Label(new Rect(0, Gu.Dim(TitleTop), w, Gu.Dim(100)), title);

        float top = Gu.Dim(RowsTop), room = h - top - Gu.Dim(40);
        float scale = MathF.Min(1f, room / (rowCount * (float)Gu.Dim(RowPitch)));
        mPitch = Gu.Dim(RowPitch) * scale;
        mHeight = Gu.Dim(RowHeight) * scale;
        mY = centred ? top + MathF.Round(MathF.Max(0, (room - rowCount * mPitch) / 3f)) : top;
        float rowW = MathF.Min(Gu.Dim(RowWidth), w - 2 * Gu.Dim(40));
        mLeft = (w - rowW) / 2f;
        mValueWidth = MathF.Min(Gu.Dim(valueUnits), rowW * valueShare);
        mValueX = mLeft + rowW - mValueWidth;
        mFont = Math.Max(1, (int)(Gu.Dim(FontSize) * scale));
    }

    /// Moves to the next row.
    public void Next() => mY += mPitch;

    /// The row's name at the left.
    public void Name(string text)
    {
        var label = Skin.Label;
        label.RichText = false;
        label.FontStyle = FontStyle.Normal;
        label.FontSize = mFont;
        label.Normal.TextColor = mTextColor;
        label.Alignment = TextAnchor.MiddleLeft;
        label.WordWrap = false;
        Gui.Label(new Rect(mLeft, mY, mValueX - mLeft, mHeight), text);
    }

    /// The value's button across the value column; true in the pass that reports its press.
    public bool Choice(string text) => Choice(mValueX, mValueWidth, text);

    /// The value, not to be changed here, where its button would stand.
    public void Value(string text) => Value(mValueX, mValueWidth, text);

    /// A value stepped down and up by a button either side of it: -1, +1, or 0 for no press.
    public int Stepper(string value, string down, string up)
    {
        float step = MathF.Min(Gu.Dim(StepWidth), mValueWidth / 3f);
        int pressed = Choice(mValueX, step, down) ? -1 : 0;
        Value(mValueX + step, mValueWidth - 2 * step, value);
        if (Choice(mValueX + mValueWidth - step, step, up)) pressed = 1;
        return pressed;
    }

    private bool Choice(float x, float width, string text)
    {
        Skin.Button.FontSize = mFont;
        return Gui.Button(new Rect(x, mY, width, mHeight), text);
    }

    private void Value(float x, float width, string text)
    {
        var label = Skin.Label;
        label.FontSize = mFont;
        label.FontStyle = FontStyle.Bold;
        label.Normal.TextColor = mTextColor;
        label.Alignment = TextAnchor.MiddleCenter;
        Gui.Label(new Rect(x, mY, width, mHeight), text);
    }
}
