using System.Globalization;
using MemoGrid.App;
using MemoGrid.Config;
using MemoGrid.Platform;
using MemoGrid.Ui;

namespace MemoGrid.Screens;

/// Both modes' records: games played, best and last score, the earlier scores and the
/// average of the recent games with its trend. One column on tall screens, two otherwise.
public sealed partial class StatsScreen : Behaviour
{
    // The theme's colours for this pass: the title blue, grey and black of the light screens.
    private ThemeColors mColors = ThemeColors.Light;

    public Skin GuiSkin = null!;
    public Texture2D BackTex = null!;
    /// Optional pill behind the best score's green, which does not read on the light screen.
    public Texture2D? ValuePlateTex;
    private Style? mPlateStyle;

    private Style? PlateStyle()
    {
        if (mPlateStyle is null && ValuePlateTex is not null) mPlateStyle = new Style { Normal = { Background = ValuePlateTex } };
        return mPlateStyle;
    }

    private int mSDScore;
    private int mSDHighscore;
    private int mSDGamesPlayedCount;
    private float mSDScoreAverage;
    private float mSDImprovement;
    private int mDDScore;
    private int mDDHighscore;
    private int mDDGamesPlayedCount;
    private float mDDScoreAverage;
    private float mDDImprovement;

    // The values above change only when the records are read again, so their texts are made then.
    private readonly Block mSD = new(Strings.SingleDigit, StoredKeys.SingleDigit.PrevGamesScore);
    private readonly Block mDD = new(Strings.DoubleDigit, StoredKeys.DoubleDigit.PrevGamesScore);
    private readonly Style mHitArea = new();
    private Action<PrefStore>? mReadAll;
    private static readonly TimeSpan sLookAgain = TimeSpan.FromSeconds(0.5);

    protected internal override void Start()
    {
        ReadRecords();
        GameManager.Of(Host).ShowBanner();
    }

    protected internal override void Update()
    {
        if (Input.GetKeyDown(KeyCode.Escape)) GameManager.Of(Host).ShowMainMenu();
        // Another running copy may have finished a game: everything is read again, together.
        if (Prefs.OthersCommitted() || Prefs.RowsVersion != mRowsVersion) ReadRecords();
        // A still screen waits for input; it looks at the file again now and then all the same.
        Host.RequestFrameIn(sLookAgain);
    }

    /// Every figure of the screen, from one reading of the store.
    private void ReadRecords()
    {
        try
        {
            Prefs.Read(mReadAll ??= ReadAll);
            mHistoryUnreadable = Prefs.SetAsideTo != null || Prefs.FollowedMovedFile;
        }
        catch (Exception e) when (e is IOException or InvalidDataException)
        {
            // The store has told what it met; the records in memory still show, the charts say why they are empty.
            mHistoryUnreadable = true;
            mSDChart.Rebuild([], default);
            mDDChart.Rebuild([], default);
            mSDChart.ClearSpan();
            mDDChart.ClearSpan();
        }
    }

    private void ReadAll(PrefStore store)
    {
        ReadWays(store);
        if (mWay.CountsInRecords)
        {
            ReadMode(store, StoredKeys.SingleDigit, out mSDScore, out mSDHighscore, out mSDGamesPlayedCount, out mSDScoreAverage, out mSDImprovement);
            ReadMode(store, StoredKeys.DoubleDigit, out mDDScore, out mDDHighscore, out mDDGamesPlayedCount, out mDDScoreAverage, out mDDImprovement);
            mSD.Practice = mDD.Practice = null;
        }
        else
        {
            mSD.Practice = ReadPractice(store, FinishedGame.SingleMode, out mSDScore, out mSDHighscore, out mSDGamesPlayedCount, out mSDScoreAverage, out mSDImprovement);
            mDD.Practice = ReadPractice(store, FinishedGame.DoubleMode, out mDDScore, out mDDHighscore, out mDDGamesPlayedCount, out mDDScoreAverage, out mDDImprovement);
        }
        mSD.Fill(mSDScore, mSDHighscore, mSDGamesPlayedCount, mSDScoreAverage, mSDImprovement);
        mDD.Fill(mDDScore, mDDHighscore, mDDGamesPlayedCount, mDDScoreAverage, mDDImprovement);
        RefreshCharts(store);
    }

    private static void ReadMode(PrefStore store, ModeKeys keys, out int score, out int highscore, out int played,
        out float average, out float improvement)
    {
        score = keys.PrevGamesScore[0].Get(store);
        highscore = keys.Highscore.Get(store);
        played = keys.GamesPlayedCount.Get(store);
        average = keys.PrevScoreAverage.Get(store);
        improvement = keys.PrevImprovement.Get(store);
    }

    protected internal override void OnGUI()
    {
        Gui.Skin = GuiSkin;
        var style = GuiSkin.Label;
        int firstCommand = Host.Gui.DrawList.Count;
        mColors = ActiveTheme.Of(Host).Colors;
        mChartText.Normal.TextColor = mColors.ChartAxis;
        mChartNote.Normal.TextColor = mColors.ChartAxis;

        if (BackArrow.Draw(Gui, BackTex, style, mHitArea, mColors.Strong)) GameManager.Of(Host).ShowMainMenu();
        DrawWayChoice(style);

        int w = Screen.Width, h = Screen.Height;
        bool twoLineAverage = Gu.Dim(800) > w / 2 && w > 860;
        bool portrait = w / 1.2 <= h / 2;
        if (portrait) DrawPortrait(style, w, twoLineAverage);
        else DrawLandscape(style, w, twoLineAverage);
        DrawCharts(portrait, firstCommand, BackArrow.Area);
    }

    private void DrawPortrait(Style style, int w, bool twoLineAverage)
    {
        style.RichText = true;
        style.FontStyle = FontStyle.Bold;
        style.Normal.TextColor = mColors.Title;
        Gu.Label(w / 2 + Gu.Dim(0), Gu.Dim(60), Gu.Dim(70), Strings.Stats);

        int sdRows = RowCount(mSDGamesPlayedCount);
        DrawPortraitBlock(style, w, 0, mSD, mSDGamesPlayedCount, twoLineAverage);
        if (!Scored) return;
        // The double-digit block hangs from the last single-digit line.
        int y0 = sdRows > 0 ? 425 + 50 * sdRows : 275;
        DrawPortraitBlock(style, w, y0, mDD, mDDGamesPlayedCount, twoLineAverage);
    }

    private void DrawPortraitBlock(Style style, int w, int y0, Block block, int played, bool twoLineAverage)
    {
        StartBlock(style);
        Gui.Label(new Rect(0, Gu.Dim(y0 + 100), w, Gu.Dim(100)), block.Heading);
        style.FontStyle = FontStyle.Normal;
        style.FontSize = Gu.Dim(40);
        Gui.Label(new Rect(0, Gu.Dim(y0 + 160), w, Gu.Dim(100)), block.Played);
        if (!Scored) return;
        Gu.LabelOnPlates(new Rect(0, Gu.Dim(y0 + 210), w, Gu.Dim(100)), block.Best, PlateStyle());
        Gui.Label(new Rect(0, Gu.Dim(y0 + 275), w, Gu.Dim(100)), block.Last);
        style.Normal.TextColor = mColors.Muted;

        int rows = RowCount(played);
        if (rows == 0) return;
        Gui.Label(new Rect(0, Gu.Dim(y0 + 350), w, Gu.Dim(100)), Strings.PrevScores);
        style.Alignment = TextAnchor.LowerLeft;
        for (int i = 1; i <= rows; i++)
            Gui.Label(new Rect(w / 2 - Gu.Dim(60), Gu.Dim(y0 + 365 + 50 * (i - 1)), Gu.Dim(500), Gu.Dim(100)), block.Row(i, Prefs));
        style.Normal.TextColor = mColors.Strong;
        style.Alignment = TextAnchor.UpperCenter;
        Gui.Label(new Rect(10, Gu.Dim(y0 + 365 + 50 * rows + 60), w - 20, Gu.Dim(150)), block.Average(twoLineAverage));
    }

    private void DrawLandscape(Style style, int w, bool twoLineAverage)
    {
        style.RichText = true;
        style.FontStyle = FontStyle.Bold;
        style.Normal.TextColor = mColors.Title;
        Gu.Label(w / 2 + Gu.Dim(0), Gu.Dim(80), Gu.Dim(70), Strings.Stats);

        if (!Scored)
        {
            DrawColumn(style, w, 0, w / 2, mSD, mSDGamesPlayedCount, twoLineAverage);
            return;
        }
        DrawColumn(style, w / 2, 0, w / 4, mSD, mSDGamesPlayedCount, twoLineAverage);
        DrawColumn(style, w / 2, w / 2, 3 * w / 4, mDD, mDDGamesPlayedCount, twoLineAverage);
    }

    /// Whether the shown way is judged by its scores. The timed test plays single digits and is
    /// judged by its rounds right, which its chart and card show: only its count of games stands above them.
    private bool Scored => mWay.Style != PlayStyle.TimedTest;

    private void DrawColumn(Style style, int half, int x0, int xc, Block block, int played, bool twoLineAverage)
    {
        StartBlock(style);
        Gui.Label(new Rect(x0, Gu.Dim(140), half, Gu.Dim(100)), block.Heading);
        style.FontStyle = FontStyle.Normal;
        style.FontSize = Gu.Dim(40);
        Gui.Label(new Rect(x0, Gu.Dim(200), half, Gu.Dim(100)), block.Played);
        if (!Scored) return;
        Gu.LabelOnPlates(new Rect(x0, Gu.Dim(250), half, Gu.Dim(100)), block.Best, PlateStyle());
        Gui.Label(new Rect(x0, Gu.Dim(315), half, Gu.Dim(100)), block.Last);
        style.Normal.TextColor = mColors.Muted;

        int rows = RowCount(played);
        if (rows == 0) return;
        // Title and first row share a top edge: the title hangs from it, the row sits on its box's bottom.
        Gui.Label(new Rect(x0, Gu.Dim(390), half, Gu.Dim(100)), Strings.PrevScores);
        style.Alignment = TextAnchor.LowerLeft;
        for (int i = 1; i <= rows; i++)
            Gui.Label(new Rect(xc - Gu.Dim(60), Gu.Dim(390 + 50 * (i - 1)), Gu.Dim(500), Gu.Dim(100)), block.Row(i, Prefs));
        style.Normal.TextColor = mColors.Strong;
        style.Alignment = TextAnchor.UpperCenter;
        Gui.Label(new Rect(x0 + 10, Gu.Dim(470 + 50 * rows), half - 20, Gu.Dim(150)), block.Average(twoLineAverage));
    }

    private void StartBlock(Style style)
    {
        style.FontStyle = FontStyle.Bold;
        style.FontSize = Gu.Dim(45);
        style.Alignment = TextAnchor.UpperCenter;
        style.Normal.TextColor = mColors.Strong;
    }

    private static int RowCount(int played) => RecentScores.Earlier(played);

    /// One mode's texts. The earlier scores are read from the store on every pass and a
    /// row's text is made again only when its score changes.
    private sealed class Block(string heading, IReadOnlyList<IntKey> scoreKeys)
    {
        private readonly string?[] mRowText = new string?[RecentScores.Kept];
        private readonly int[] mRowScore = new int[RecentScores.Kept];
        private string mAverage = "";
        private string mAverageTwoLines = "";

        public string Heading { get; } = heading;
        public string Played { get; private set; } = "";
        public string Best { get; private set; } = "";
        public string Last { get; private set; } = "";

        public void Fill(int score, int highscore, int played, float average, float improvement)
        {
            var culture = CultureInfo.CurrentCulture;
            Played = string.Format(culture, played == 1 ? Strings.OverallPlayedOne : Strings.OverallPlayed, played);
            Best = string.Format(culture, Strings.BestScore, highscore);
            Last = string.Format(culture, Strings.LastScore, score);
            string trend = Strings.Trend(improvement, CultureInfo.CurrentCulture);
            mAverage = string.Format(culture, Strings.AverageScore, average) + trend;
            mAverageTwoLines = string.Format(culture, Strings.AverageScoreNewLine, average) + trend;
        }

        public string Average(bool twoLines) => twoLines ? mAverageTwoLines : mAverage;

        /// A practice way's records, whose earlier scores the rows show; null for the game's rule.
        public WayRecords? Practice { get; set; }

        public string Row(int i, PrefStore prefs)
        {
            int score = Practice is { } practice ? practice.RecentScore(i) : scoreKeys[i].Get(prefs);
            if (mRowText[i] is null || mRowScore[i] != score)
            {
                mRowScore[i] = score;
                mRowText[i] = i.ToString(Invariant.Numbers) + ". " + score.ToString(Invariant.Numbers);
            }
            return mRowText[i]!;
        }
    }
}
