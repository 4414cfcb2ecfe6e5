using MemoGrid.App;
using MemoGrid.Config;
using MemoGrid.Platform;
using MemoGrid.Ui;

namespace MemoGrid.Screens;

/// How the next games are played: the game's rule, studying until the first touch, or a fixed
/// show time with the tile count adapting or held. Each choice applies at once and stays; the
/// rows of a fixed show time appear once it is chosen. Escape or the back arrow returns to the
/// options.
public sealed class PracticeScreen : Behaviour
{
    // The way, the show time, the tile count and the held count, with room for the note below.
    private const int RowCount = 5;
    private const int ValueWidth = 600;
    private const float NoteFontShare = 0.8f;
    // The count a held game starts at when the player first holds one.
    private const int FirstHeldCount = GameConsts.StartingNumberCount;

    private static readonly string[] sShowTexts = Texts(PlayWay.ShowTimes, Strings.ShowTimeValue);
    private static readonly string[] sHeldTexts = Texts(HeldCounts(), Strings.HeldTiles);

    public Skin GuiSkin = null!;
    public Texture2D BackTex = null!;

    private readonly Style mHitArea = new();
    private OptionRows mRows = null!;

    protected internal override void Start() => mRows = new OptionRows(Host);

    protected internal override void Update()
    {
        if (Input.GetKeyDown(KeyCode.Escape)) GameManager.Of(Host).ShowOptions();
    }

    protected internal override void OnGUI()
    {
        var options = PlayerOptions.Of(Host);
        var colors = ActiveTheme.Of(Host).Colors;
        Gui.Skin = GuiSkin;
        var label = GuiSkin.Label;

        label.RichText = false;
        label.FontStyle = FontStyle.Normal;
        if (BackArrow.Draw(Gui, BackTex, label, mHitArea, colors.Text)) GameManager.Of(Host).ShowOptions();

        var rows = mRows;
        rows.Begin(Strings.Practice, colors.Title, colors.Text, colors.ButtonText, RowCount, ValueWidth, 0.62f, centred: false);
        var way = options.Way;

        rows.Name(Strings.OptionWay);
        if (rows.Choice(WayName(way))) options.Way = NextWay(way, options);

        if (way.Style == PlayStyle.FixedShow)
        {
            int ms = way.ShowMilliseconds, held = way.HeldCount;
            rows.Next();
            rows.Name(Strings.OptionShowTime);
            int at = Array.IndexOf(PlayWay.ShowTimes, ms);
            if (rows.Choice(sShowTexts[at])) options.Way = PlayWay.Fixed(PlayWay.ShowTimes[(at + 1) % PlayWay.ShowTimes.Length], held);

            rows.Next();
            rows.Name(Strings.OptionTileCount);
            if (rows.Choice(held == 0 ? Strings.TilesAdapt : Strings.TilesHeld))
                options.Way = PlayWay.Fixed(ms, held == 0 ? FirstHeldCount : 0);

            if (held > 0)
            {
                rows.Next();
                rows.Name(Strings.OptionHeldAt);
                int step = rows.Stepper(sHeldTexts[held - GameConsts.MinNumbers], Strings.VolumeDown, Strings.VolumeUp);
                int stepped = Math.Clamp(held + step, GameConsts.MinNumbers, GameConsts.MaxNumbers);
                if (stepped != held) options.Way = PlayWay.Fixed(ms, stepped);
            }
        }

        // Under the last row shown, so it moves up and down with them.
        DrawNote(label, colors.Text, rows.Y + rows.Pitch + (rows.Pitch - rows.Height));
    }

    private void DrawNote(Style label, Color color, float top)
    {
        int w = Screen.Width;
        float width = MathF.Min(Gu.Dim(960), w - 2 * Gu.Dim(40));
        label.RichText = false;
        label.FontStyle = FontStyle.Normal;
        label.FontSize = Math.Max(1, (int)(mRows.Font * NoteFontShare));
        label.Normal.TextColor = color;
        label.Alignment = TextAnchor.UpperLeft;
        label.WordWrap = true;
        Gui.Label(new Rect((w - width) / 2f, top, width, Screen.Height - top), Strings.PracticeNote);
    }

    /// The way's name on the options screen's row, short enough for its button.
    public static string ShortName(PlayWay way) => way.Style switch
    {
        PlayStyle.Study => Strings.PracticeShortStudy,
        PlayStyle.FixedShow when way.HeldCount > 0 =>
            string.Format(Invariant.Numbers, Strings.PracticeShortShownHeld, way.ShowMilliseconds, way.HeldCount),
        PlayStyle.FixedShow => string.Format(Invariant.Numbers, Strings.PracticeShortShown, way.ShowMilliseconds),
        _ => Strings.PracticeOff,
    };

    private static string WayName(PlayWay way) => way.Style switch
    {
        PlayStyle.Study => Strings.WayStudy,
        PlayStyle.FixedShow => Strings.WayFixed,
        _ => Strings.WayRule,
    };

    // The rule, then studying, then a fixed show time as it was last set.
    private static PlayWay NextWay(PlayWay way, PlayerOptions options) => way.Style switch
    {
        PlayStyle.Rule => PlayWay.Study,
        PlayStyle.Study => PlayWay.Fixed(options.ShowMilliseconds, options.HeldCount),
        _ => PlayWay.Rule,
    };

    private static int[] HeldCounts()
    {
        var counts = new int[GameConsts.MaxNumbers - GameConsts.MinNumbers + 1];
        for (int i = 0; i < counts.Length; i++) counts[i] = GameConsts.MinNumbers + i;
        return counts;
    }

    private static string[] Texts(int[] values, string format)
    {
        var texts = new string[values.Length];
        for (int i = 0; i < texts.Length; i++) texts[i] = string.Format(Invariant.Numbers, format, values[i]);
        return texts;
    }
}
