using MemoGrid.App;
using MemoGrid.Config;
using MemoGrid.Platform;
using MemoGrid.Ui;

namespace MemoGrid.Game;

// The timed test's screens: the explanation before it, the top line of each trial's lead-in,
// and the result chart beside the published findings.
public sealed partial class GameController
{
    /// A white disc, tinted for the result chart's dots.
    public Texture2D DotTex = null!;

    // Paragraphs start this far down, below the back button and the title.
    private const int TestTextTop = 210;
    private const int TestTitleY = 90;
    private const int TestMaxFont = 46;
    private const int TestMinFont = 24;

    private static readonly string[] sExplanation = [Strings.TimedTestHow, Strings.TimedTestPlan, Strings.TimedTestAfter];
    private static readonly string[] sFindings = [Strings.FindingChimpanzee, Strings.FindingPractice, Strings.FindingScope];

    private readonly LiveText mTrialText = new(Strings.TrialOf);
    private readonly ShareChart mResultChart = new()
    {
        ShareLegend = Strings.LegendYourShare,
        ReferenceLegend = Strings.LegendAyumu,
    };
    private readonly Style mParagraph = new("test-paragraph") { RichText = true, WordWrap = true, Alignment = TextAnchor.UpperLeft };
    private readonly Style mChartStyle = new("test-chart") { RichText = false, WordWrap = false };
    // "650 ms", made once.
    private static readonly string[] sShowTimeNames = ShowTimeNames();

    private void SetResultChart()
    {
        mResultChart.Clear();
        var times = PlayWay.ShowTimes;
        for (int i = 0; i < times.Length; i++)
        {
            var interval = mTestResult.Interval(i);
            mResultChart.AddColumn(sShowTimeNames[i], mTestResult.Right(i), mTestResult.Trials(i), interval.Low, interval.High);
            if (times[i] == LatestTimedTest.AyumuShowMilliseconds) mResultChart.MarkReference(LatestTimedTest.AyumuShare);
        }
    }

    internal ShareChart ResultChart => mResultChart;

    private void DrawExplanation()
    {
        int w = Screen.Width, h = Screen.Height;
        Gui.DrawTexture(new Rect(0, 0, w, h), mWhiteTex);
        DrawTestTitle(Strings.TimedTest);

        // The start button stands at the bottom centre; the text fills the room above it.
        int bw = Math.Min(Gu.Dim(520), w - 2 * Gu.Dim(40)), bh = Gu.Dim(150);
        var start = new Rect((w - bw) / 2, h - Gu.Dim(40) - bh, bw, bh);
        var column = TextColumn(w);
        DrawParagraphs(sExplanation, new Rect(column.X, Gu.Dim(TestTextTop), column.Width, start.Y - Gu.Dim(30) - Gu.Dim(TestTextTop)));

        Gui.Skin = GuiSkin;
        Gui.MarkDefault();
        GuiSkin.Button.FontSize = Gu.Dim(55);
        GuiSkin.Button.Normal.TextColor = mColors.ButtonText;
        if (Gui.Button(start, Strings.TimedTestBegin)) StartTrials();
    }

    private void DrawTrialLeadIn()
    {
        int w = Screen.Width;
        Gu.SetColor(mColors.Strong);
        Gu.Label(w / 2 + Gu.Dim(0), Gu.Dim(40), Gu.Dim(GameConsts.MessageTextFontSize), Strings.TrialInstruction);
        Gu.Label(w / 2 + Gu.Dim(0), Gu.Dim(100), Gu.Dim(GameConsts.RoundFontSize), mTrialText.Set(mRoundNum, mRoundsCount));
    }

    private void DrawTimedTestFinished()
    {
        int w = Screen.Width, h = Screen.Height;
        Gui.DrawTexture(new Rect(0, 0, w, h), mWhiteTex);
        DrawTestTitle(Strings.TimedTestResult);

        int top = Gu.Dim(TestTextTop);
        // Above "Play again", which stands in the bottom-right corner.
        int bottom = h - Gu.Dim(190);
        int chartFont = TextLayouter.Legible(Gu.Dim(32));
        mChartStyle.FontSize = chartFont;
        float chartMin = ShareChart.MinHeight(Gui, chartFont);
        var column = TextColumn(w);
        if (w > h)
        {
            // Side by side: the chart on the left, the findings on the right.
            float half = (column.Width - Gu.Dim(40)) / 2;
            var chart = new Rect(column.X, top, half, MathF.Min(bottom - top, half * 0.9f + chartMin));
            mResultChart.Draw(Gui, chart, mChartStyle, DotTex, ChartColors);
            DrawParagraphs(sFindings, new Rect(column.X + half + Gu.Dim(40), top, half, bottom - top));
        }
        else
        {
            float room = bottom - top;
            float chartHeight = MathF.Max(chartMin, MathF.Min(room * 0.5f, column.Width * 0.75f + chartMin * 0.5f));
            var chart = new Rect(column.X, top, column.Width, chartHeight);
            mResultChart.Draw(Gui, chart, mChartStyle, DotTex, ChartColors);
            float below = chart.YMax + Gu.Dim(30);
            DrawParagraphs(sFindings, new Rect(column.X, below, column.Width, bottom - below));
        }

        if (DrawPlayAgain()) RestartGame();
    }

    // The statistics charts' colours of the active theme: their line for the shares, their
    // best score's colour for the reference, which differs in shape as well.
    private ShareChartColors ChartColors =>
        new(mColors.Muted, mColors.ChartAxis, mColors.ChartGrid, mColors.ChartAverage, mColors.ChartBest);

    private void DrawTestTitle(string title)
    {
        var label = Gui.Skin.Label;
        label.RichText = true;
        label.FontStyle = FontStyle.Bold;
        label.Normal.TextColor = mColors.Title;
        Gu.Label(Screen.Width / 2 + Gu.Dim(0), Gu.Dim(TestTitleY), Gu.Dim(70), title);
        label.FontStyle = FontStyle.Normal;
    }

    /// The band the test's texts and chart use: the screen's width less margins, no wider
    /// than a comfortable line.
    private static Rect TextColumn(int w)
    {
        float width = MathF.Min(w - 2 * Gu.Dim(40), Gu.Dim(1500));
        return new Rect((w - width) / 2, 0, width, 0);
    }

    /// The paragraphs one under another at the largest font size that fits the room (from
    /// D(46) down to D(24), and never below the legible least), a half line apart.
    private void DrawParagraphs(string[] paragraphs, Rect room)
    {
        if (room.Width <= 0 || room.Height <= 0) return;
        mParagraph.Normal.TextColor = mColors.Strong;
        mParagraph.FontStyle = FontStyle.Normal;
        int font = TextLayouter.Legible(Gu.Dim(TestMaxFont));
        int least = TextLayouter.Legible(Gu.Dim(TestMinFont));
        while (font > least && ParagraphsHeight(paragraphs, room.Width, font) > room.Height) font--;
        mParagraph.FontSize = font;
        float gap = font / 2f;
        float y = room.Y;
        for (int i = 0; i < paragraphs.Length; i++)
        {
            var rect = new Rect(room.X, y, room.Width, room.YMax - y);
            Gui.Label(rect, paragraphs[i], mParagraph);
            y += ParagraphHeight(paragraphs[i], room.Width, font) + gap;
        }
    }

    private float ParagraphsHeight(string[] paragraphs, float width, int font)
    {
        float total = 0;
        for (int i = 0; i < paragraphs.Length; i++) total += ParagraphHeight(paragraphs[i], width, font) + font / 2f;
        return total;
    }

    // Laid out in a fixed box at the origin, so each size's layout is made once and kept.
    private float ParagraphHeight(string text, float width, int font)
    {
        mParagraph.FontSize = font;
        return Host.Gui.Layouter.Layout(text, new Rect(0, 0, width, 100000), mParagraph, Color.Black).Height;
    }

    private static string[] ShowTimeNames()
    {
        var times = PlayWay.ShowTimes;
        var names = new string[times.Length];
        for (int i = 0; i < times.Length; i++) names[i] = string.Format(Invariant.Numbers, Strings.ShowTimeColumn, times[i]);
        return names;
    }
}
