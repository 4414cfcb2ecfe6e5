using System.Globalization;
using MemoGrid.App;
using MemoGrid.Config;
using MemoGrid.Platform;
using MemoGrid.Ui;

namespace MemoGrid.Screens;

// The latest timed test, in a card along the bottom of the charts' room: its day, and for each
// show time the share right with its 95 % interval. The charts keep the room above it.
public sealed partial class StatsScreen
{
    private LatestTimedTest? mTimedTest;
    private readonly ShareChart mTimedTestChart = new() { ShareLegend = Strings.LegendYourShare, ReferenceLegend = Strings.LegendAyumu };
    private readonly Style mTimedTestChartText = new("timed-test-chart");
    /// Where the test's chart went in the last pass, when the timed test's way is shown.
    internal Rect mTimedTestChartArea;
    private string mTimedTestTitle = "";
    private readonly string[] mTimedTestShares = new string[PlayWay.ShowTimes.Length];

    internal LatestTimedTest? TimedTest => mTimedTest;
    /// Where the card went in the last pass; empty when there was none or no room for it.
    internal Rect mTimedTestArea;

    private void RefreshTimedTest(PrefStore store)
    {
        mTimedTest = TimedTestHistory.ReadLatest(store);
        if (mTimedTest is null) return;
        mTimedTestTitle = string.Format(CultureInfo.CurrentCulture, Strings.LatestTimedTest, mTimedTest.Day(TimeZoneInfo.Local));
        for (int i = 0; i < mTimedTestShares.Length; i++) mTimedTestShares[i] = mTimedTest.Share(i);
        mTimedTestChart.Clear();
        var result = mTimedTest.Result;
        for (int i = 0; i < PlayWay.ShowTimes.Length; i++)
        {
            var interval = result.Interval(i);
            mTimedTestChart.AddColumn(string.Format(CultureInfo.InvariantCulture, Strings.ShowTimeColumn, PlayWay.ShowTimes[i]),
                result.Right(i), result.Trials(i), interval.Low, interval.High);
            if (PlayWay.ShowTimes[i] == LatestTimedTest.AyumuShowMilliseconds) mTimedTestChart.MarkReference(LatestTimedTest.AyumuShare);
        }
    }

    /// The latest test's chart in the room the score charts would take, no taller than wide.
    private void DrawTimedTestChart(GuiContext gui, Rect room, int font)
    {
        mTimedTestChartArea = default;
        if (mTimedTest is null || room.Width <= 0) return;
        mTimedTestChartText.FontSize = font;
        float height = MathF.Min(room.Height, room.Width * 0.8f + ShareChart.MinHeight(gui, font) * 0.5f);
        if (height < ShareChart.MinHeight(gui, font)) return;
        mTimedTestChartArea = new Rect(room.X, room.Y, room.Width, height);
        gui.Fill(mTimedTestChartArea, mColors.ChartPanel);
        float pad = font / 2f;
        mTimedTestChart.Draw(gui, new Rect(room.X + pad, room.Y + pad, room.Width - 2 * pad, height - 2 * pad), mTimedTestChartText, DotTex,
            new ShareChartColors(mColors.Muted, mColors.ChartAxis, mColors.ChartGrid, mColors.ChartAverage, mColors.ChartBest));
    }

    /// Draws the card above bottom when the rows leave room for it, and returns the bottom
    /// left for the charts.
    private float DrawTimedTestCard(GuiContext gui, float rowsBottom, float bottom, int gap, int font, float line)
    {
        mTimedTestArea = default;
        if (mTimedTest is null) return bottom;
        int w = Screen.Width;
        mChartText.FontSize = font;
        mChartText.FontStyle = FontStyle.Normal;
        float pad = font / 2f;
        float width = w - 2 * gap;
        // The three shares side by side where they fit, else one under another.
        float widest = 0;
        for (int i = 0; i < mTimedTestShares.Length; i++) widest = MathF.Max(widest, gui.CalcSize(mChartText, mTimedTestShares[i]).X);
        bool oneRow = (widest + 2 * font) * mTimedTestShares.Length <= width - 2 * pad;
        float height = (1 + (oneRow ? 1 : mTimedTestShares.Length)) * line + pad;
        float top = bottom - height;
        if (top < rowsBottom + gap) return bottom;

        mTimedTestArea = new Rect(gap, top, width, height);
        gui.Fill(mTimedTestArea, mColors.ChartPanel);
        mChartText.Alignment = TextAnchor.UpperCenter;
        mChartText.Normal.TextColor = mColors.ChartAxis;
        mChartText.FontStyle = FontStyle.Bold;
        gui.Label(new Rect(gap + pad, top + pad / 2, width - 2 * pad, line), mTimedTestTitle, mChartText);
        mChartText.FontStyle = FontStyle.Normal;
        float column = (width - 2 * pad) / (oneRow ? mTimedTestShares.Length : 1);
        for (int i = 0; i < mTimedTestShares.Length; i++)
        {
            float x = gap + pad + (oneRow ? i * column : 0);
            float y = top + pad / 2 + line * (oneRow ? 1 : 1 + i);
            gui.Label(new Rect(x, y, column, line), mTimedTestShares[i], mChartText);
        }
        return top - gap;
    }
}
