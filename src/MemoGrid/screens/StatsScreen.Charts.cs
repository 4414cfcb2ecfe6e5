using System.Numerics;
using MemoGrid.App;
using MemoGrid.Config;
using MemoGrid.Platform;
using MemoGrid.Ui;

namespace MemoGrid.Screens;

// Each mode's progress under (or beside) its rows: the longest sequence, the days played and
// a chart of the latest scores. The charts take only the room the rows leave: the rows are
// drawn first and their text measured, so no size of window or of record puts one over the other.
public sealed partial class StatsScreen
{
    /// A white disc, tinted for the chart's points.
    public Texture2D DotTex = null!;

    private readonly ScoreChart mSDChart = new(FinishedGame.SingleMode);
    private readonly ScoreChart mDDChart = new(FinishedGame.DoubleMode);
    private readonly int[] mLatest = new int[ScoreChart.ScoresRead];
    private readonly SpanTally mSpanTally = new();
    private int mRowsVersion = -1;
    // The file's history could not be read this run: it was damaged, and set aside or left as it is.
    private bool mHistoryUnreadable;

    private readonly Style mChartText = new("chart")
    {
        RichText = true,
        WordWrap = false,
    };

    private readonly Style mChartNote = new("chart-note")
    {
        RichText = true,
        WordWrap = true,
        Alignment = TextAnchor.UpperCenter,
    };

    /// Where each mode's block went in the last pass; empty when there was no room for it.
    internal Rect mSDChartArea;
    internal Rect mDDChartArea;
    /// The first draw command of the charts in the last pass; everything before it is the rows.
    internal int mChartCommandStart;

    internal ScoreChart SDChart => mSDChart;
    internal ScoreChart DDChart => mDDChart;

    /// Reads what the charts show, in the same reading of the store as the rows.
    private void RefreshCharts(PrefStore store)
    {
        mRowsVersion = store.RowsVersion;
        DateTime now = Host.Clock.GetUtcNow().UtcDateTime;
        Rebuild(mSDChart, store, now);
        Rebuild(mDDChart, store, now);
        RefreshTimedTest(store);
    }

    private void Rebuild(ScoreChart chart, PrefStore store, DateTime now)
    {
        int latest = GameHistory.ReadLatestScores(store, chart.Mode, mLatest, mWay);
        chart.Rebuild(mLatest.AsSpan(0, latest), GameHistory.ReadFigures(store, chart.Mode, now, TimeZoneInfo.Local, mWay));
        // The span is the game's own measure: practice shows none.
        if (mWay == PlayWay.Rule) chart.SetSpan(SpanEstimate.Read(store, chart.Mode, now, mSpanTally));
        else chart.ClearSpan();
    }

    private void DrawCharts(bool portrait, int firstCommand, Rect back)
    {
        var gui = Host.Gui;
        int w = Screen.Width, h = Screen.Height;
        int font = TextLayouter.Legible(Gu.Dim(32));
        float line = gui.Layouter.Fonts.Regular.LineHeight(font);
        int gap = Math.Max(Gu.Dim(20), 6);
        float bottom = h - GameManager.Of(Host).BannerHeight() - gap;
        mChartCommandStart = gui.DrawList.Count;
        float rowsBottom = InkOf(gui.DrawList, firstCommand, mChartCommandStart, 0, w).Bottom;
        bottom = DrawTimedTestCard(gui, rowsBottom, bottom, gap, font, line);
        // The timed test's games have no scores worth a chart: their room shows the latest test's.
        if (mWay == PlayWay.TimedTest)
        {
            mSDChartArea = mDDChartArea = default;
            DrawTimedTestChart(gui, new Rect(gap, rowsBottom + gap, w - 2 * gap, bottom - rowsBottom - gap), font);
            return;
        }

        if (portrait)
        {
            // Both modes' rows fill the width, one block under the other: the charts share the space below.
            Ink rows = InkOf(gui.DrawList, firstCommand, mChartCommandStart, 0, w);
            float top = rows.Bottom + gap;
            mSDChartArea = Fit(new Rect(gap, top, w / 2f - gap * 1.5f, bottom - top), mSDChart, true, Strings.SingleDigit, font, line);
            mDDChartArea = Fit(new Rect(w / 2f + gap / 2f, top, w / 2f - gap * 1.5f, bottom - top), mDDChart, true, Strings.DoubleDigit, font, line);
            // A tall screen with room to spare: one chart over the other, each the full width, reads better.
            float half = (bottom - top - gap) / 2;
            float wide = w - 2 * gap;
            if (mSDChart.HasChart && mDDChart.HasChart
                && half >= 1.5f * MathF.Max(BlockHeight(mSDChart, wide, true, SpanForm.Whole, font, line), BlockHeight(mDDChart, wide, true, SpanForm.Whole, font, line)))
            {
                mSDChartArea = Fit(new Rect(gap, top, wide, half), mSDChart, true, Strings.SingleDigit, font, line);
                mDDChartArea = Fit(new Rect(gap, mSDChartArea.YMax + gap, wide, bottom - mSDChartArea.YMax - gap), mDDChart, true, Strings.DoubleDigit, font, line);
            }
        }
        else
        {
            mSDChartArea = Column(gui.DrawList, firstCommand, 0, w / 2, back, bottom, gap, mSDChart, font, line, true, out bool sdBeside);
            mDDChartArea = Column(gui.DrawList, firstCommand, w / 2, w - w / 2, back, bottom, gap, mDDChart, font, line, true, out bool ddBeside);
            // The two columns look alike: where one chart has to go under its rows, so does the other.
            if (sdBeside && !ddBeside && mDDChart.HasChart)
                mSDChartArea = Column(gui.DrawList, firstCommand, 0, w / 2, back, bottom, gap, mSDChart, font, line, false, out _);
            else if (ddBeside && !sdBeside && mSDChart.HasChart)
                mDDChartArea = Column(gui.DrawList, firstCommand, w / 2, w - w / 2, back, bottom, gap, mDDChart, font, line, false, out _);
        }
        DrawBlock(gui, mSDChartArea, mSDChart, portrait, Strings.SingleDigit, mSDGamesPlayedCount, font, line);
        DrawBlock(gui, mDDChartArea, mDDChart, portrait, Strings.DoubleDigit, mDDGamesPlayedCount, font, line);
    }

    /// A landscape column's block: beside the rows, to their right (or else their left), level with
    /// the column's heading, when a chart of useful size fits there; otherwise under the rows.
    private Rect Column(DrawList list, int firstCommand, int x0, int width, Rect back, float bottom, int gap,
        ScoreChart chart, int font, float line, bool mayGoBeside, out bool beside)
    {
        Ink rows = InkOf(list, firstCommand, mChartCommandStart, x0, x0 + width);
        beside = false;
        if (chart.HasChart && mayGoBeside)
        {
            float top = Gu.Dim(140);
            var right = new Rect(rows.Right + gap, top, x0 + width - gap - (rows.Right + gap), bottom - top);
            var left = new Rect(x0 + gap, top, rows.Left - gap - (x0 + gap), bottom - top);
            foreach (Rect side in (ReadOnlySpan<Rect>)[right, left])
            {
                // The title and the back button stand above the rows and may reach into the strip.
                Rect strip = Below(side, list, firstCommand, mChartCommandStart, back, gap);
                if (strip.Width >= MinPlotWidth(font) + 4 * font && strip.Height >= BlockHeight(chart, strip.Width, false, ChooseSpan(chart, strip, false, "", font, line), font, line))
                {
                    beside = true;
                    return Fit(strip, chart, false, "", font, line);
                }
            }
        }
        float under = rows.Bottom + gap;
        return Fit(new Rect(x0 + gap, under, width - 2 * gap, bottom - under), chart, false, "", font, line);
    }

    private static int MinPlotWidth(int font) => 8 * font;

    /// Title (portrait only, where the block stands away from its mode's rows), the figures on as
    /// few lines as fit, the span (on a line of its own, or beside the title), and the legend under a chart.
    private float HeaderHeight(ScoreChart chart, float width, bool titled, SpanForm span, float line) =>
        FiguresHeight(chart, width, titled, span, line) + (chart.HasChart ? LegendLines(chart, width) * line : 0);

    private float FiguresHeight(ScoreChart chart, float width, bool titled, SpanForm span, float line) =>
        (titled ? line : 0) + (FigureLines(chart, width) + SpanLines(chart, width, span, out _)) * line;

    /// How a block shows its span: the whole text (on one line or two), in short on a line of its
    /// own, or in short beside the title; the first that leaves room for the chart.
    private enum SpanForm { None, Whole, Short, BesideTitle }

    private SpanForm ChooseSpan(ScoreChart chart, Rect area, bool titled, string title, int font, float line)
    {
        if (chart.SpanText.Length == 0) return SpanForm.None;
        mChartText.FontSize = font;
        if (SpanLines(chart, area.Width, SpanForm.Whole, out _) <= 2 && area.Height >= BlockHeight(chart, area.Width, titled, SpanForm.Whole, font, line))
            return SpanForm.Whole;
        if (area.Height >= BlockHeight(chart, area.Width, titled, SpanForm.Short, font, line)) return SpanForm.Short;
        bool beside = titled && TitleWidth(chart, title, font) <= area.Width - 2 * Inset(font)
            && area.Height >= BlockHeight(chart, area.Width, titled, SpanForm.BesideTitle, font, line);
        return beside ? SpanForm.BesideTitle : SpanForm.Short;
    }

    /// The title in bold, a font size of air, the span in short.
    private float TitleWidth(ScoreChart chart, string title, int font)
    {
        mChartText.FontStyle = FontStyle.Bold;
        float width = Host.Gui.CalcSize(mChartText, title).X + font;
        mChartText.FontStyle = FontStyle.Normal;
        return width + Host.Gui.CalcSize(mChartText, chart.SpanShortText).X;
    }

    /// Texts inside a block keep this far from its edges.
    private static float Inset(int font) => font / 2f;

    private int FigureLines(ScoreChart chart, float width)
    {
        mChartText.FontStyle = FontStyle.Normal;
        float room = width - 2 * Inset(mChartText.FontSize);
        if (Host.Gui.CalcSize(mChartText, chart.FiguresText).X <= room) return 1;
        return Host.Gui.CalcSize(mChartText, chart.FiguresTwoLines).X <= room ? 2 : 3;
    }

    /// The span's lines under the figures: the whole text on one line or two, or the short one,
    /// wrapped to the block's width where it must be; none beside the title.
    private int SpanLines(ScoreChart chart, float width, SpanForm form, out string text)
    {
        text = chart.SpanShortText;
        if (form is SpanForm.None or SpanForm.BesideTitle) return 0;
        mChartText.FontStyle = FontStyle.Normal;
        float room = width - 2 * Inset(mChartText.FontSize);
        if (form == SpanForm.Whole)
        {
            text = Host.Gui.CalcSize(mChartText, chart.SpanText).X <= room ? chart.SpanText : chart.SpanTwoLines;
            return text == chart.SpanText ? 1 : Host.Gui.CalcSize(mChartText, text).X <= room ? 2 : 3;
        }
        if (Host.Gui.CalcSize(mChartText, text).X <= room) return 1;
        mChartNote.FontSize = mChartText.FontSize;
        return Host.Gui.Layouter.Layout(text, new Rect(0, 0, room, 0), mChartNote, mChartNote.Normal.TextColor).LineCount;
    }

    private string Figures(ScoreChart chart, int lines) =>
        lines == 1 ? chart.FiguresText : lines == 2 ? chart.FiguresTwoLines : chart.FiguresThreeLines;

    /// The legend's width on one line: a dot, its word, a stroke of the line, its words.
    private float LegendWidth(ScoreChart chart, out float gameWidth)
    {
        int font = mChartText.FontSize;
        mChartText.FontStyle = FontStyle.Normal;
        gameWidth = Host.Gui.CalcSize(mChartText, Strings.LegendGame).X;
        return 2 * LegendMark(font) + gameWidth + Host.Gui.CalcSize(mChartText, chart.LegendAverageText).X + 2 * font;
    }

    private static float LegendMark(int font) => 1.4f * font;

    private int LegendLines(ScoreChart chart, float width) =>
        LegendWidth(chart, out _) <= width - 2 * Inset(mChartText.FontSize) ? 1 : 2;

    /// The plot's least height is two and a half font sizes, between a margin for its top label and a line of game numbers.
    private static float PlotRoomHeight(int font, float line) => line / 2 + 2.5f * font + line;

    private float BlockHeight(ScoreChart chart, float width, bool titled, SpanForm span, int font, float line) =>
        HeaderHeight(chart, width, titled, span, line) + (chart.HasChart ? PlotRoomHeight(font, line) : 2 * line);

    /// The part of area the block uses: all of its content, or its header alone when the chart (or
    /// the sentence) does not fit, or nothing when even that does not. Beside the rows (landscape)
    /// a tall area is not filled, as a plot much higher than wide reads poorly; under them
    /// (portrait, titled) the chart takes the room down to the banner, which would stay empty.
    private Rect Fit(Rect area, ScoreChart chart, bool titled, string title, int font, float line)
    {
        mChartText.FontSize = font;
        if (area.Width < 6 * font) return default;
        SpanForm span = ChooseSpan(chart, area, titled, title, font, line);
        float figures = FiguresHeight(chart, area.Width, titled, span, line);
        if (area.Height < figures) return default;
        if (area.Height < BlockHeight(chart, area.Width, titled, span, font, line) || (chart.HasChart && area.Width < MinPlotWidth(font) + 3 * font))
            return new Rect(area.X, area.Y, area.Width, figures);
        float header = HeaderHeight(chart, area.Width, titled, span, line);
        float height = chart.HasChart
            ? titled ? area.Height : MathF.Min(area.Height, header + PlotRoomHeight(font, line) - 2.5f * font + area.Width * 0.8f)
            : header + 2 * line;
        return new Rect(area.X, area.Y, area.Width, height);
    }

    // A card that is the screen's own colour shows where it ends by a thin frame.
    private static void DrawEdge(GuiContext gui, Rect area, Color edge)
    {
        const float Thickness = 2f;
        gui.Fill(new Rect(area.X, area.Y, area.Width, Thickness), edge);
        gui.Fill(new Rect(area.X, area.YMax - Thickness, area.Width, Thickness), edge);
        gui.Fill(new Rect(area.X, area.Y, Thickness, area.Height), edge);
        gui.Fill(new Rect(area.XMax - Thickness, area.Y, Thickness, area.Height), edge);
    }

    private void DrawBlock(GuiContext gui, Rect area, ScoreChart chart, bool titled, string title, int played, int font, float line)
    {
        if (area.Height <= 0) return;
        gui.Fill(area, mColors.ChartPanel);
        if (mColors.ChartEdge is { } edge) DrawEdge(gui, area, edge);
        float pad = Inset(font);
        var inner = new Rect(area.X + pad, area.Y, area.Width - 2 * pad, area.Height);
        float y = area.Y;
        mChartText.FontSize = font;
        mChartText.Alignment = TextAnchor.UpperCenter;
        SpanForm form = ChooseSpan(chart, area, titled, title, font, line);
        if (form == SpanForm.BesideTitle)
        {
            float x = inner.X + (inner.Width - TitleWidth(chart, title, font)) / 2;
            mChartText.FontStyle = FontStyle.Bold;
            float titleWidth = gui.CalcSize(mChartText, title).X;
            mChartText.Alignment = TextAnchor.UpperLeft;
            gui.Label(new Rect(x, y, titleWidth + 1, line), title, mChartText);
            mChartText.FontStyle = FontStyle.Normal;
            gui.Label(new Rect(x + titleWidth + font, y, inner.XMax - x - titleWidth - font, line), chart.SpanShortText, mChartText);
            mChartText.Alignment = TextAnchor.UpperCenter;
            y += line;
        }
        else if (titled)
        {
            mChartText.FontStyle = FontStyle.Bold;
            gui.Label(new Rect(inner.X, y, inner.Width, line), title, mChartText);
            y += line;
        }
        mChartText.FontStyle = FontStyle.Normal;
        int lines = FigureLines(chart, area.Width);
        gui.Label(new Rect(inner.X, y, inner.Width, lines * line), Figures(chart, lines), mChartText);
        y += lines * line;
        int spanLines = SpanLines(chart, area.Width, form, out string span);
        if (spanLines > 0)
        {
            mChartNote.FontSize = font;
            gui.Label(new Rect(inner.X, y, inner.Width, spanLines * line), span, mChartNote);
            y += spanLines * line;
        }
        if (area.YMax - y < line || (chart.HasChart && area.YMax - y < LegendLines(chart, area.Width) * line + PlotRoomHeight(font, line))) return;

        if (!chart.HasChart)
        {
            // Records from before the history was kept count games that the chart has no scores for.
            string note = mHistoryUnreadable ? Strings.HistoryUnreadable
                : played <= chart.Games ? Strings.ChartAfterTwoGames
                : chart.Games == 1 ? Strings.ChartStartsNextGame : Strings.ChartStartsNextTwoGames;
            mChartNote.FontSize = font;
            gui.Label(new Rect(inner.X, y, inner.Width, area.YMax - y), note, mChartNote);
            return;
        }
        y = DrawLegend(gui, inner, y, chart, font, line);
        DrawPlot(gui, new Rect(inner.X, y, inner.Width, area.YMax - y), chart, font, line);
    }

    /// "● a game  ━ average of 5", centred, on two lines where one is too narrow.
    private float DrawLegend(GuiContext gui, Rect inner, float y, ScoreChart chart, int font, float line)
    {
        float mark = LegendMark(font), dot = MathF.Max(4, font * 0.45f);
        float width = LegendWidth(chart, out float gameWidth);
        bool oneLine = width <= inner.Width;
        float averageWidth = width - 2 * mark - gameWidth - 2 * font;
        float x = inner.X + (inner.Width - (oneLine ? width : mark + gameWidth)) / 2;
        mChartText.FontStyle = FontStyle.Normal;
        mChartText.Alignment = TextAnchor.MiddleLeft;
        gui.DrawTexture(new Rect(x + (mark - dot) / 2, y + (line - dot) / 2, dot, dot), DotTex, mColors.ChartPoint);
        gui.Label(new Rect(x + mark, y, gameWidth + 1, line), Strings.LegendGame, mChartText);
        if (oneLine) x += mark + gameWidth + 2 * font;
        else
        {
            y += line;
            x = inner.X + (inner.Width - mark - averageWidth) / 2;
        }
        float thickness = MathF.Max(2, font / 6f);
        gui.Fill(new Rect(x + mark * 0.1f, y + (line - thickness) / 2, mark * 0.75f, thickness), mColors.ChartAverage);
        gui.Label(new Rect(x + mark, y, averageWidth + 1, line), chart.LegendAverageText, mChartText);
        mChartText.Alignment = TextAnchor.UpperCenter;
        return y + line;
    }

    /// Value labels on the left, game numbers and the count below; the top margin keeps room for
    /// the best score's label.
    private void DrawPlot(GuiContext gui, Rect room, ScoreChart chart, int font, float line)
    {
        float labelWidth = gui.CalcSize(mChartText, chart.AxisTopText).X;
        float dot = MathF.Max(4, font * 0.45f);
        var plot = new Rect(room.X + labelWidth + font / 2f, room.Y + MathF.Max(line / 2, dot), 0, 0);
        plot = plot with { Width = room.XMax - plot.X - dot, Height = room.YMax - line - plot.Y };
        if (plot.Width <= 0 || plot.Height <= 0) return;

        // Grid at 0, half and the top of the axis, then the two axes over it.
        for (int k = 0; k <= 2; k++)
            gui.Fill(new Rect(plot.X, plot.YMax - plot.Height * k / 2f, plot.Width, 1), mColors.ChartGrid);
        gui.Fill(new Rect(plot.X - 1, plot.Y, 2, plot.Height + 1), mColors.ChartAxis);
        gui.Fill(new Rect(plot.X - 1, plot.YMax - 1, plot.Width + 1, 2), mColors.ChartAxis);

        mChartText.FontStyle = FontStyle.Normal;
        mChartText.Alignment = TextAnchor.MiddleRight;
        float labelX = room.X, labelW = labelWidth;
        gui.Label(new Rect(labelX, plot.Y - line / 2, labelW, line), chart.AxisTopText, mChartText);
        gui.Label(new Rect(labelX, plot.Y + plot.Height / 2 - line / 2, labelW, line), chart.AxisMiddleText, mChartText);
        gui.Label(new Rect(labelX, plot.YMax - line / 2, labelW, line), "0", mChartText);
        mChartText.Alignment = TextAnchor.UpperLeft;
        gui.Label(new Rect(plot.X, plot.YMax, plot.Width, line), chart.FirstGameText, mChartText);
        mChartText.Alignment = TextAnchor.UpperRight;
        gui.Label(new Rect(plot.X, plot.YMax, plot.Width, line), chart.LastGameText, mChartText);
        mChartText.Alignment = TextAnchor.UpperCenter;
        // Centred between the game numbers at the ends, with a font size of room on either side;
        // where even the short form has no such room, the legend alone says what the points are.
        float ends = 2 * (gui.CalcSize(mChartText, chart.LastGameText).X + font);
        string games = gui.CalcSize(mChartText, chart.GamesText).X <= plot.Width - ends ? chart.GamesText
            : gui.CalcSize(mChartText, chart.GamesTextShort).X <= plot.Width - ends ? chart.GamesTextShort : "";
        if (games.Length > 0) gui.Label(new Rect(plot.X, plot.YMax, plot.Width, line), games, mChartText);

        // Points keep clear of the axis and the right edge; heights still measure from the axis's 0.
        var field = new Rect(plot.X + dot * 1.2f, plot.Y, plot.Width - dot * 2.4f, plot.Height);
        for (int i = 0; i < chart.Count; i++)
        {
            Vector2 p = At(field, chart.PointX(i), chart.PointY(i));
            gui.DrawTexture(new Rect(p.X - dot / 2, p.Y - dot / 2, dot, dot), DotTex, mColors.ChartPoint);
        }
        float thickness = MathF.Max(2, font / 6f);
        for (int i = 1; i < chart.Count; i++)
            gui.Line(At(field, chart.PointX(i - 1), chart.AverageY(i - 1)), At(field, chart.PointX(i), chart.AverageY(i)), thickness, mColors.ChartAverage);

        // The best point: a dark disc in a white ring, with its score above it.
        Vector2 best = At(field, chart.PointX(chart.BestIndex), chart.PointY(chart.BestIndex));
        float ring = dot * 2.2f, core = dot * 1.5f;
        gui.DrawTexture(new Rect(best.X - ring / 2, best.Y - ring / 2, ring, ring), DotTex, mColors.Panel);
        gui.DrawTexture(new Rect(best.X - core / 2, best.Y - core / 2, core, core), DotTex, mColors.ChartBest);
        mChartText.FontStyle = FontStyle.Bold;
        mChartText.Normal.TextColor = mColors.ChartBest;
        float bestWidth = gui.CalcSize(mChartText, chart.BestText).X;
        // Above the point where there is room, else below it; on a light patch, since points or the
        // average may pass behind it.
        float bx = MathF.Max(plot.X + 2, MathF.Min(best.X - bestWidth / 2, room.XMax - bestWidth));
        float by = best.Y - ring / 2 - line;
        if (by < room.Y) by = best.Y + ring / 2;
        gui.Fill(new Rect(bx - 2, by, bestWidth + 4, line), mColors.ChartLabelPatch);
        mChartText.Alignment = TextAnchor.MiddleLeft;
        gui.Label(new Rect(bx, by, bestWidth, line), chart.BestText, mChartText);
        mChartText.Normal.TextColor = mColors.ChartAxis;
        mChartText.FontStyle = FontStyle.Normal;
    }

    /// The area moved down below every text drawn so far, and the back button, that it meets.
    private static Rect Below(Rect area, DrawList list, int from, int to, Rect back, float gap)
    {
        bool moved = true;
        while (moved && area.Height > 0)
        {
            moved = false;
            for (int i = from; i <= to && area.Height > 0; i++)
            {
                Rect r = i == to ? back : list[i].Kind == DrawKind.Text && list[i].Text is { } text ? text.Ink : default;
                if (r.Width <= 0 || r.X >= area.XMax || r.XMax <= area.X || r.Y >= area.YMax || r.YMax + gap <= area.Y) continue;
                area = new Rect(area.X, r.YMax + gap, area.Width, area.YMax - r.YMax - gap);
                moved = true;
            }
        }
        return area;
    }

    private static Vector2 At(Rect plot, float fx, float fy) => new(plot.X + fx * plot.Width, plot.YMax - fy * plot.Height);

    /// The extent of the text drawn between two commands whose middle lies between x0 and x1.
    private static Ink InkOf(DrawList list, int from, int to, float x0, float x1)
    {
        var ink = new Ink(float.MaxValue, float.MaxValue, float.MinValue, float.MinValue);
        for (int i = from; i < to; i++)
        {
            ref DrawCommand c = ref list[i];
            if (c.Kind != DrawKind.Text || c.Text is null) continue;
            Rect r = c.Text.Ink;
            float mid = r.X + r.Width / 2;
            if (r.Width <= 0 || mid < x0 || mid >= x1) continue;
            ink = new Ink(MathF.Min(ink.Left, r.X), MathF.Min(ink.Top, r.Y), MathF.Max(ink.Right, r.XMax), MathF.Max(ink.Bottom, r.YMax));
        }
        return ink.Left == float.MaxValue ? new Ink(x0, 0, x0, 0) : ink;
    }

    private readonly record struct Ink(float Left, float Top, float Right, float Bottom);
}
