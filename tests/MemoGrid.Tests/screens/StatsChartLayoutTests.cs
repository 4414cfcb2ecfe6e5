using MemoGrid.App;
using MemoGrid.Config;
using MemoGrid.Content;
using MemoGrid.Platform;
using MemoGrid.Screens;
using MemoGrid.Tests.App;
using MemoGrid.Ui;

namespace MemoGrid.Tests.Screens;

/// Where the charts go at many window sizes and record lengths: never over the rows, the back
/// button or the banner, and a chart only from two games on.
public sealed class StatsChartLayoutTests : IDisposable
{
    private static readonly DateTime sStart = new(2026, 1, 1, 8, 0, 0, DateTimeKind.Utc);
    private TestHost? mT;

    public void Dispose() => mT?.Dispose();

    /// n games in each mode: the records the game keeps and their history rows.
    private static void Seed(PrefStore store, int n)
    {
        foreach (string p in new[] { "sd_", "dd_" })
        {
            store.SetInt(p + "games_played_count", n);
            store.SetInt(p + "highscore", n == 0 ? 0 : 12340);
            store.SetFloat(p + "prev_score_average", n == 0 ? 0 : 5678);
            store.SetFloat(p + "prev_improvement", n < 2 ? 0 : -12.5f);
            for (int i = 0; i < Math.Min(n, 6); i++) store.SetInt(p + "prev_games_score_" + i, 10000 + i);
            for (int i = 0; i < n; i++)
                GameHistory.Add(store, new FinishedGame(p == "sd_" ? "single" : "double", sStart.AddHours(7 * i), i * 37 % 12340, 5, 7, 3 + i % 7, 80));
        }
    }

    private StatsScreen Open(int width, int height, int games, float bannerHeight, Action<PrefStore>? also = null)
    {
        mT = new TestHost(width, height, dpi: 96);
        var ads = new ScriptedAdService { BannerHeightInPixels = bannerHeight };
        mT.Host.Ads = ads;
        Seed(mT.Host.Store, games);
        also?.Invoke(mT.Host.Store);
        mT.Host.Store.Commit();
        GameContent.Register(mT.Host);
        mT.Host.LoadScreenNow(ScreenNames.Stats);
        mT.Frames(1);
        ads.Banner.FireLoaded();
        mT.Frames(2);
        Assert.Equal(bannerHeight, GameManager.Instance.BannerHeight());
        return mT.Host.CurrentScene!.Objects.SelectMany(o => o.Behaviours).OfType<StatsScreen>().Single();
    }

    /// Where a command really puts something: a text's glyph lines, any other command's rectangle.
    private static Rect Extent(in DrawCommand c) => c.Kind == DrawKind.Text ? c.Text!.Ink : c.Rect;

    private static bool Overlap(Rect a, Rect b) => a.Width > 0 && a.Height > 0 && b.Width > 0 && b.Height > 0
        && a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;

    private static bool Inside(Rect inner, Rect outer, float slack = 0.5f) =>
        inner.X >= outer.X - slack && inner.Y >= outer.Y - slack && inner.XMax <= outer.XMax + slack && inner.YMax <= outer.YMax + slack;

    public static TheoryData<int, int, int> Cases()
    {
        var data = new TheoryData<int, int, int>();
        (int, int)[] sizes = [(540, 960), (1080, 1920), (1920, 1080), (320, 480), (720, 1280), (1200, 1920), (800, 480), (3840, 1080), (320, 2000)];
        foreach (var (w, h) in sizes)
            foreach (int games in new[] { 0, 1, 2, 7, 500 })
                data.Add(w, h, games);
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void ChartsKeepClearOfTheRowsTheBackButtonAndTheBanner(int width, int height, int games)
    {
        float banner = MathF.Round(height / 18f);
        var screen = Open(width, height, games, banner);
        var list = mT!.DrawList;
        int start = screen.mChartCommandStart;
        Rect[] areas = [screen.mSDChartArea, screen.mDDChartArea];

        var blockers = new List<Rect>();
        for (int i = 0; i < start; i++)
        {
            ref DrawCommand c = ref list[i];
            if (c.Kind == DrawKind.Text || ReferenceEquals(c.Texture, screen.BackTex)) blockers.Add(Extent(c));
        }
        Assert.Contains(blockers, b => b.Y < Gu.Dim(100));
        foreach (Rect area in areas)
        {
            Assert.All(blockers, b => Assert.False(Overlap(area, b), $"chart {area} over row {b}"));
            if (area.Height > 0) Assert.True(Inside(area, new Rect(0, 0, width, height - banner)), $"{area} leaves the free screen");
        }
        Assert.False(Overlap(areas[0], areas[1]), "the two charts meet");

        int lines = 0, notes = 0;
        for (int i = start; i < list.Count; i++)
        {
            ref DrawCommand c = ref list[i];
            if (c.Layer != DrawLayer.Interface) continue;
            Rect e = Extent(c);
            Assert.True(Inside(e, areas[0], c.Thickness) || Inside(e, areas[1], c.Thickness), $"{c.Kind} '{c.Caption}' at {e} outside both charts");
            if (c.Kind == DrawKind.Line) lines++;
            if (c.Caption == Strings.ChartAfterTwoGames) notes++;
        }
        // A chart is a smoothed line through its points; under two games a sentence stands in for it.
        if (games < 2) Assert.Equal(0, lines);
        else Assert.Equal(0, notes);
        int shown = Math.Min(games, ScoreChart.MaxGames);
        Assert.Equal(0, lines % Math.Max(1, shown - 1));
    }

    [Theory]
    [InlineData(540, 960, 7)]
    [InlineData(540, 960, 500)]
    [InlineData(1080, 1920, 2)]
    [InlineData(1920, 1080, 500)]
    [InlineData(320, 480, 7)]
    public void TheCommonWindowsHaveRoomForBothCharts(int width, int height, int games)
    {
        Open(width, height, games, MathF.Round(height / 18f));
        int lines = 0;
        for (int i = 0; i < mT!.DrawList.Count; i++) if (mT.DrawList[i].Kind == DrawKind.Line) lines++;
        Assert.Equal(2 * (Math.Min(games, ScoreChart.MaxGames) - 1), lines);
        // The numbers on the axes stay at a readable size even on the smallest window.
        Assert.True(mT.HasText("0"));
        Assert.True(mT.DrawList[mT.DrawList.FindText("0")].FontSize >= MemoGrid.Platform.TextLayouter.MinFontSize);
    }

    [Theory]
    [InlineData(320, 480, 5000)]
    [InlineData(320, 480, 7)]
    [InlineData(540, 960, 500)]
    [InlineData(1080, 1920, 5000)]
    [InlineData(1920, 1080, 5000)]
    [InlineData(3840, 2160, 5000)]
    [InlineData(720, 1280, 2)]
    public void No_two_texts_of_the_charts_touch_and_all_are_sized_with_the_window(int width, int height, int games)
    {
        var screen = Open(width, height, games, MathF.Round(height / 18f));
        var list = mT!.DrawList;
        var texts = new List<(string Caption, Rect Ink, int Size)>();
        for (int i = screen.mChartCommandStart; i < list.Count; i++)
            if (list[i].Kind == DrawKind.Text && list[i].Layer == DrawLayer.Interface) texts.Add((list[i].Caption!, list[i].Text!.Ink, list[i].FontSize));
        Assert.Contains(texts, t => t.Caption == screen.SDChart.LastGameText);
        for (int a = 0; a < texts.Count; a++)
            for (int b = a + 1; b < texts.Count; b++)
            {
                // Side by side, a third of the font size of air at least; one above the other, no overlap.
                float air = texts[a].Size / 3f;
                Rect grown = new(texts[a].Ink.X - air, texts[a].Ink.Y, texts[a].Ink.Width + 2 * air, texts[a].Ink.Height);
                Assert.False(Overlap(grown, texts[b].Ink), $"'{texts[a].Caption}' {texts[a].Ink} touches '{texts[b].Caption}' {texts[b].Ink}");
            }
        int expected = Math.Max(Gu.Dim(32), MemoGrid.Platform.TextLayouter.MinFontSize);
        Assert.All(texts, t => Assert.Equal(expected, t.Size));
    }

    [Theory]
    [InlineData(1080, 1920, 2)]
    [InlineData(1080, 1920, 7)]
    [InlineData(720, 1280, 2)]
    public void In_portrait_the_charts_fill_the_room_down_to_the_banner(int width, int height, int games)
    {
        float banner = MathF.Round(height / 18f);
        var screen = Open(width, height, games, banner);
        float lowest = MathF.Max(screen.mSDChartArea.YMax, screen.mDDChartArea.YMax);
        Assert.True(lowest >= height - banner - 2 * Gu.Dim(20) - 1, $"the charts end at {lowest}, the banner starts at {height - banner}");
    }

    [Theory]
    [InlineData(540, 960, 60)]
    [InlineData(320, 480, 7)]
    [InlineData(1080, 1920, 2)]
    [InlineData(1920, 1080, 500)]
    public void Each_chart_says_what_its_dots_and_its_line_are_and_its_texts_keep_off_the_cards_edge(int width, int height, int games)
    {
        var screen = Open(width, height, games, MathF.Round(height / 18f));
        var list = mT!.DrawList;
        Rect[] areas = [screen.mSDChartArea, screen.mDDChartArea];
        int legends = 0;
        float inset = Math.Max(Gu.Dim(32), MemoGrid.Platform.TextLayouter.MinFontSize) / 2f;
        for (int i = screen.mChartCommandStart; i < list.Count; i++)
        {
            ref DrawCommand c = ref list[i];
            if (c.Kind != DrawKind.Text || c.Layer != DrawLayer.Interface) continue;
            if (c.Caption == Strings.LegendGame) legends++;
            Rect ink = c.Text!.Ink;
            Rect card = areas[0].Overlaps(ink) ? areas[0] : areas[1];
            Assert.True(ink.X >= card.X + inset - 0.5f && ink.XMax <= card.XMax - inset + 0.5f, $"'{c.Caption}' {ink} is not {inset} px inside its card {card}");
        }
        Assert.Equal(2, legends);
        Assert.True(mT.HasText(string.Format(System.Globalization.CultureInfo.CurrentCulture, Strings.LegendAverage, ScoreChart.AverageOver)));
    }

    [Theory]
    [InlineData(3840, 2160, 2)]
    [InlineData(2560, 1440, 2)]
    [InlineData(3840, 1080, 7)]
    [InlineData(1920, 1080, 500)]
    [InlineData(3840, 2000, 2)]
    public void In_landscape_both_charts_stand_alike_under_their_rows_or_beside_them(int width, int height, int games)
    {
        // A trend after one mode's average only: its rows are the wider.
        var screen = Open(width, height, games, MathF.Round(height / 18f), store => store.SetFloat("dd_prev_improvement", 0));
        Rect sd = screen.mSDChartArea, dd = screen.mDDChartArea;
        Assert.True(sd.Height > 0 && dd.Height > 0, $"{sd} {dd}");
        Assert.Equal(sd.Y, dd.Y);
        Assert.True(sd.Y == dd.Y, $"{sd} {dd}");
    }

    [Theory]
    [InlineData(30, 0, Strings.ChartStartsNextTwoGames)]
    [InlineData(30, 1, Strings.ChartStartsNextGame)]
    [InlineData(1, 1, Strings.ChartAfterTwoGames)]
    [InlineData(0, 0, Strings.ChartAfterTwoGames)]
    public void Records_from_before_the_history_say_when_the_chart_starts(int played, int rows, string note)
    {
        mT = new TestHost(1080, 1920, dpi: 96);
        mT.Host.Store.SetInt("sd_games_played_count", played);
        for (int i = 0; i < rows; i++) GameHistory.Add(mT.Host.Store, new FinishedGame("single", sStart, 500, 5, 6, 5, 80));
        mT.Host.Store.Commit();
        GameContent.Register(mT.Host);
        mT.Host.LoadScreenNow(ScreenNames.Stats);
        mT.Frames(2);

        Assert.True(mT.HasText(note));
        // One game is "1 game", as on the finished panel.
        Assert.True(mT.HasText(string.Format(System.Globalization.CultureInfo.CurrentCulture, played == 1 ? Strings.OverallPlayedOne : Strings.OverallPlayed, played)));
    }

    [Fact]
    public void AGameAddedToTheHistoryRebuildsTheChart()
    {
        var screen = Open(1080, 1920, 2, 100);
        Assert.Equal(2, screen.SDChart.Count);
        mT!.Frames(3);
        Assert.Equal(2, screen.SDChart.Count);

        GameHistory.Add(mT.Host.Store, new FinishedGame("single", sStart, 9990, 10, 9, 9, 80));
        mT.Frames(1);
        Assert.Equal((3, 9990, 2), (screen.SDChart.Count, screen.SDChart.Score(2), screen.DDChart.Count));
        Assert.Equal(9, screen.SDChart.Figures.LongestSequence);
    }

    [Theory]
    [InlineData(540, 960, 500)]
    [InlineData(1080, 1920, 500)]
    [InlineData(1920, 1080, 7)]
    [InlineData(320, 480, 7)]
    public void Each_card_shows_its_modes_span_and_the_common_windows_keep_their_charts(int width, int height, int games)
    {
        var screen = Open(width, height, games, MathF.Round(height / 18f), store =>
        {
            DateTime now = mT!.Host.Clock.GetUtcNow().UtcDateTime;
            foreach (var game in new SimulatedPlayer(6.0, 1.5, seed: 2).Games("single", 20, now.AddHours(-1), PlayWay.Rule))
                GameHistory.Add(store, game);
        });
        var list = mT!.DrawList;

        Assert.True(screen.SDChart.Span.HasSpan);
        Assert.Equal((false, 50), (screen.DDChart.Span.HasSpan, screen.DDChart.Span.RoundsNeeded));
        foreach (var (chart, area) in new[] { (screen.SDChart, screen.mSDChartArea), (screen.DDChart, screen.mDDChartArea) })
        {
            string[] forms = [chart.SpanText, chart.SpanTwoLines, chart.SpanShortText];
            int shown = 0;
            for (int i = screen.mChartCommandStart; i < list.Count; i++)
                if (list[i].Kind == DrawKind.Text && forms.Contains(list[i].Caption) && area.Overlaps(list[i].Text!.Ink)) shown++;
            Assert.True(shown == 1, $"'{chart.SpanText}' shown {shown} times in {area}");
        }
        if (width >= 540)
        {
            int lines = 0;
            for (int i = 0; i < list.Count; i++) if (list[i].Kind == DrawKind.Line) lines++;
            // The single-digit chart has the simulated games too.
            Assert.Equal(Math.Min(games + 20, ScoreChart.MaxGames) - 1 + Math.Min(games, ScoreChart.MaxGames) - 1, lines);
        }
    }

    /// A timed test whose every third trial is wrong.
    private static void SeedTimedTest(PrefStore store)
    {
        var rounds = new PlayedRound[60];
        for (int i = 1; i <= 60; i++)
        {
            var touches = new RoundTouches();
            touches.Add(1);
            rounds[i - 1] = new PlayedRound(i, 5, PlayWay.ShowTimes[i % 3], i % 3 != 2, 300, 300, touches);
        }
        GameHistory.Add(store, new FinishedGame("single", sStart.AddDays(3), 0, 40, 5, 5, 300, PlayWay.TimedTest, rounds));
    }

    [Theory]
    [InlineData(540, 960, 7)]
    [InlineData(1920, 1080, 7)]
    [InlineData(1080, 1920, 500)]
    [InlineData(720, 1280, 0)]
    [InlineData(320, 480, 7)]
    public void The_latest_timed_test_has_a_card_of_its_own_clear_of_the_rows_and_the_charts(int width, int height, int games)
    {
        float banner = MathF.Round(height / 18f);
        var screen = Open(width, height, games, banner, SeedTimedTest);
        Rect card = screen.mTimedTestArea;
        // The smallest window may have no room for it: then it is left out, never drawn over the rows.
        if (width > 320) Assert.True(card.Height > 0, "no card");
        if (card.Height == 0)
        {
            Assert.False(mT!.HasText("210 ms 0/20 right (0 %, 95 %: 0 to 16 %)"));
            return;
        }
        Assert.True(Inside(card, new Rect(0, 0, width, height - banner)), $"{card} leaves the free screen");
        Assert.False(Overlap(card, screen.mSDChartArea) || Overlap(card, screen.mDDChartArea), "the card meets a chart");
        var list = mT!.DrawList;
        for (int i = 0; i < screen.mChartCommandStart; i++)
            if (list[i].Kind == DrawKind.Text) Assert.False(Overlap(card, Extent(list[i])), $"card over row '{list[i].Caption}'");
        // Trials 2, 5, … are wrong: 20 of them, all at 210 ms (i % 3 == 2).
        foreach (string text in new[] { "650 ms 20/20 right (100 %, 95 %: 84 to 100 %)", "430 ms 20/20 right (100 %, 95 %: 84 to 100 %)",
            "210 ms 0/20 right (0 %, 95 %: 0 to 16 %)" })
        {
            int at = list.FindText(text);
            Assert.True(at >= 0, $"no '{text}'");
            Assert.True(Inside(Extent(list[at]), card), $"'{text}' outside its card");
        }
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1920, 1080)]
    public void Shown_as_its_own_way_the_timed_test_has_its_chart_where_the_score_charts_were(int width, int height)
    {
        float banner = MathF.Round(height / 18f);
        var screen = Open(width, height, 7, banner, SeedTimedTest);
        mT!.Click(screen.mWayChoiceArea);
        mT.Frames(2);
        Assert.Equal(PlayWay.TimedTest, screen.ShownWay);
        Rect chart = screen.mTimedTestChartArea;
        Assert.True(chart.Height > 0, "no chart");
        Assert.Equal(default, screen.mSDChartArea);
        Assert.True(Inside(chart, new Rect(0, 0, width, height - banner)), $"{chart} leaves the free screen");
        Assert.False(Overlap(chart, screen.mTimedTestArea), "the chart meets the card");
        var list = mT.DrawList;
        for (int i = 0; i < screen.mChartCommandStart; i++)
            if (list[i].Kind == DrawKind.Text) Assert.False(Overlap(chart, Extent(list[i])), $"chart over row '{list[i].Caption}'");
        // Every third trial wrong, all at 210 ms: its dot stands at 0 %, the others' at 100 %.
        foreach (string text in new[] { "650 ms", "20/20", "100 %", "0/20", "0 %", Strings.LegendAyumu })
            Assert.True(mT.HasText(text), $"no '{text}'");
        // The test has no score and plays single digits: above its chart stands its count of tests alone.
        var captions = Enumerable.Range(0, screen.mChartCommandStart).Select(i => list[i].Caption ?? "").ToList();
        Assert.Contains(Strings.SingleDigit, captions);
        Assert.Contains(captions, c => c.StartsWith("Overall played", StringComparison.Ordinal));
        Assert.DoesNotContain(Strings.DoubleDigit, captions);
        Assert.DoesNotContain(captions, c => c.Contains("score", StringComparison.OrdinalIgnoreCase));
    }
}
