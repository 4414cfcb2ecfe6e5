using System.Globalization;
using MemoGrid.App;
using MemoGrid.Config;
using MemoGrid.Content;
using MemoGrid.Platform;
using MemoGrid.Screens;
using MemoGrid.Tests.App;

namespace MemoGrid.Tests.Screens;

public sealed class StatsScreenTests : IDisposable
{
    private static readonly Color sBlue = Color.FromBytes(39, 105, 203);
    private static readonly Color sGrey = Color.FromBytes(60, 60, 60);

    private TestHost? mT;
    private readonly CultureInfo mCulture = CultureInfo.CurrentCulture;

    public StatsScreenTests() => CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("en-US");

    public void Dispose()
    {
        CultureInfo.CurrentCulture = mCulture;
        mT?.Dispose();
    }

    /// One mode's records as the game leaves them; scores are positions 0, 1, … of the recent list.
    private sealed record Mode(int Played, int[] Scores, int Best = 0, float Average = 0, float Improvement = 0);

    private static void Write(PrefStore store, string prefix, Mode m)
    {
        store.SetInt(prefix + "games_played_count", m.Played);
        store.SetInt(prefix + "highscore", m.Best);
        store.SetFloat(prefix + "prev_score_average", m.Average);
        store.SetFloat(prefix + "prev_improvement", m.Improvement);
        for (int i = 0; i < m.Scores.Length; i++) store.SetInt(prefix + "prev_games_score_" + i, m.Scores[i]);
    }

    private TestHost Open(int width, int height, Mode? sd = null, Mode? dd = null)
    {
        mT = new TestHost(width, height);
        mT.Host.Store.SetInt("afterFirstRun", 1);
        if (sd is not null) Write(mT.Host.Store, "sd_", sd);
        if (dd is not null) Write(mT.Host.Store, "dd_", dd);
        mT.Host.Store.Commit();
        GameContent.Register(mT.Host);
        mT.Host.LoadScreenNow(ScreenNames.Stats);
        mT.Frames(1);
        return mT;
    }

    private List<int> All(string caption)
    {
        var found = new List<int>();
        for (int i = 0; i < mT!.DrawList.Count; i++)
            if (mT.DrawList[i].Kind == DrawKind.Text && mT.DrawList[i].Caption == caption) found.Add(i);
        return found;
    }

    private void AssertText(string caption, Rect rect, int fontSize, Color colour, int occurrence = 0)
    {
        var found = All(caption);
        Assert.True(found.Count > occurrence, $"'{caption}' drawn {found.Count} times");
        ref var c = ref mT!.DrawList[found[occurrence]];
        Assert.Equal((caption, rect), (caption, c.Rect));
        Assert.Equal((caption, fontSize), (caption, c.FontSize));
        Assert.Equal((caption, colour), (caption, c.Color));
    }

    private TextLayout Layout(string caption, int occurrence = 0) => mT!.DrawList[All(caption)[occurrence]].Text!;

    private static bool AllBold(TextLayout l)
    {
        foreach (var r in l.Runs) if (!r.Bold) return false;
        return true;
    }

    private const string TwoLine = "Average score in last games:\n<b>{0}</b>";
    private const string OneLine = "Average score in last games: <b>{0}</b>";

    [Fact]
    public void PortraitPhone_OneColumnAsWorkedOut()
    {
        // 1080 × 1920: D(n) = n·1080/1250 truncated.
        Open(1080, 1920,
            new Mode(6, [61, 52, 47, 58, 40, 33], Best: 70, Average: 49, Improvement: 12.34f),
            new Mode(2, [110, 95], Best: 120, Average: 103, Improvement: -4.56f));

        AssertText("Stats", new Rect(540 - 2000, 51 - 2000, 4000, 4000), 60, sBlue);
        AssertText("Back", new Rect(17, 55 + 8, 110, 400), 34, Color.Black);

        AssertText("Single digit", new Rect(0, 86, 1080, 86), 38, Color.Black);
        AssertText("Overall played 6 games", new Rect(0, 138, 1080, 86), 34, Color.Black);
        AssertText("Best score: <color=#19c131ff><b>70</b></color>", new Rect(0, 181, 1080, 86), 34, Color.Black);
        AssertText("Last score: <b>61</b>", new Rect(0, 237, 1080, 86), 34, Color.Black);
        AssertText("Previous scores:", new Rect(0, 302, 1080, 86), 34, sGrey);
        string[] rows = ["1. 52", "2. 47", "3. 58", "4. 40", "5. 33"];
        int[] rowY = [315, 358, 401, 444, 488];
        for (int i = 0; i < rows.Length; i++) AssertText(rows[i], new Rect(489, rowY[i], 432, 86), 34, sGrey);
        AssertText(string.Format(TwoLine, 49) + " (<color=#19c131ff>+12.3%</color>)", new Rect(10, 583, 1060, 129), 34, Color.Black);

        // The double-digit block hangs from the single-digit average line at 425 + 50 × 5.
        AssertText("Double digit", new Rect(0, 669, 1080, 86), 38, Color.Black);
        AssertText("Overall played 2 games", new Rect(0, 721, 1080, 86), 34, Color.Black);
        AssertText("Best score: <color=#19c131ff><b>120</b></color>", new Rect(0, 764, 1080, 86), 34, Color.Black);
        AssertText("Last score: <b>110</b>", new Rect(0, 820, 1080, 86), 34, Color.Black);
        AssertText("Previous scores:", new Rect(0, 885, 1080, 86), 34, sGrey, occurrence: 1);
        AssertText("1. 95", new Rect(489, 898, 432, 86), 34, sGrey);
        AssertText(string.Format(TwoLine, 103) + " (<color=#cb2727ff>-4.6%</color>)", new Rect(10, 993, 1060, 129), 34, Color.Black);
        Assert.Single(All("1. 95"));

        Assert.True(AllBold(Layout("Stats")));
        Assert.True(AllBold(Layout("Double digit")));
        Assert.False(Layout("Overall played 2 games").Runs[0].Bold);
        // Rows sit on the bottom-left of their boxes; the block texts hang centred from the top.
        var row = Layout("3. 58");
        Assert.Equal(489, row.Runs[0].X);
        Assert.Equal(401 + 86, row.Runs[0].Y + row.Height, 0.5);
        var played = Layout("Overall played 6 games");
        Assert.Equal(138, played.Runs[0].Y);
        Assert.Equal(540, played.Runs[0].X + played.Width / 2, 1.0);
    }

    [Fact]
    public void LandscapeScreen_TwoColumnsAsWorkedOut()
    {
        // 1920 × 1080: the same D(n) as the portrait phone; one-line averages.
        Open(1920, 1080,
            new Mode(2, [30, 25], Best: 31, Average: 28, Improvement: 0),
            new Mode(6, [80, 71, 66, 59, 90, 45], Best: 90, Average: 69, Improvement: 7));

        AssertText("Stats", new Rect(960 - 2000, 69 - 2000, 4000, 4000), 60, sBlue);
        AssertText("Single digit", new Rect(0, 120, 960, 86), 38, Color.Black);
        AssertText("Double digit", new Rect(960, 120, 960, 86), 38, Color.Black);
        AssertText("Overall played 2 games", new Rect(0, 172, 960, 86), 34, Color.Black);
        AssertText("Overall played 6 games", new Rect(960, 172, 960, 86), 34, Color.Black);
        AssertText("Best score: <color=#19c131ff><b>31</b></color>", new Rect(0, 216, 960, 86), 34, Color.Black);
        AssertText("Last score: <b>80</b>", new Rect(960, 272, 960, 86), 34, Color.Black);
        AssertText("Previous scores:", new Rect(0, 336, 960, 86), 34, sGrey);
        AssertText("Previous scores:", new Rect(960, 336, 960, 86), 34, sGrey, occurrence: 1);
        AssertText("1. 25", new Rect(429, 336, 432, 86), 34, sGrey);
        string[] rows = ["1. 71", "2. 66", "3. 59", "4. 90", "5. 45"];
        int[] rowY = [336, 380, 423, 466, 509];
        for (int i = 0; i < rows.Length; i++) AssertText(rows[i], new Rect(1389, rowY[i], 432, 86), 34, sGrey);
        AssertText(string.Format(OneLine, 28), new Rect(10, 449, 940, 129), 34, Color.Black);
        AssertText(string.Format(OneLine, 69) + " (<color=#19c131ff>+7.0%</color>)", new Rect(970, 622, 940, 129), 34, Color.Black);
    }

    // width, height, portrait layout, two-line average
    [Theory]
    [InlineData(1080, 1920, true, true)]
    [InlineData(1200, 1920, false, true)]
    [InlineData(1920, 1080, false, false)]
    [InlineData(720, 1280, true, false)]
    public void LayoutAndAverageFormFollowTheScreen(int width, int height, bool portrait, bool twoLines)
    {
        var t = Open(width, height, new Mode(3, [5, 6, 7], Average: 6), new Mode(3, [8, 9, 10], Average: 9));

        var dd = t.TextRect("Double digit");
        Assert.Equal(portrait ? 0 : width / 2, dd.X);
        Assert.Equal(portrait ? width : width / 2, dd.Width);
        Assert.Equal(t.TextRect("Single digit").Y < dd.Y, portrait);

        string average = string.Format(twoLines ? TwoLine : OneLine, 6);
        Assert.True(t.HasText(average), $"no '{average}'");
        Assert.Equal(twoLines ? 2 : 1, Layout(average).LineCount);
    }

    // games played → rows shown; the store holds all six positions whatever the count
    [Theory]
    [InlineData(1, 0)]
    [InlineData(2, 1)]
    [InlineData(5, 4)]
    [InlineData(6, 5)]
    [InlineData(9, 5)]
    public void RowsAndAverageDependOnGamesPlayed(int played, int rows)
    {
        foreach (var (w, h) in new[] { (720, 1280), (1920, 1080) })
        {
            mT?.Dispose();
            var t = Open(w, h, new Mode(played, [100, 101, 102, 103, 104, 105], Best: 105, Average: 103), new Mode(0, []));

            for (int i = 1; i <= 5; i++)
                Assert.Equal(i <= rows, t.HasText($"{i}. {100 + i}"));
            Assert.Equal(rows > 0 ? 1 : 0, All("Previous scores:").Count);
            Assert.Equal(rows > 0, t.HasText(string.Format(OneLine, 103)));
            Assert.True(t.HasText(played == 1 ? "Overall played 1 game" : $"Overall played {played} games"));
            Assert.True(t.HasText("Last score: <b>100</b>"));
            if (w == 720)
            {
                // The double-digit heading follows the last single-digit line: 275, or 425 + 50 × rows.
                int expected = rows == 0 ? 270 : (425 + 50 * rows + 100) * 720 / 1000;
                Assert.Equal(expected, t.TextRect("Double digit").Y);
            }
        }
    }

    public static TheoryData<int, int> EveryExampleScreen => new() { { 1080, 1920 }, { 1200, 1920 }, { 1920, 1080 }, { 720, 1280 } };

    [Theory]
    [MemberData(nameof(EveryExampleScreen))]
    public void EmptyStoreShowsZerosAndNoPreviousScores(int width, int height)
    {
        var t = Open(width, height);
        Assert.Equal(2, All("Overall played 0 games").Count);
        Assert.Equal(2, All("Best score: <color=#19c131ff><b>0</b></color>").Count);
        Assert.Equal(2, All("Last score: <b>0</b>").Count);
        Assert.Empty(All("Previous scores:"));
        for (int i = 0; i < t.DrawList.Count; i++)
            Assert.DoesNotContain("Average", t.DrawList[i].Caption ?? "");
    }

    // culture, average, improvement (NaN: key missing), expected one-line text
    [Theory]
    [InlineData("en-US", 49f, float.NaN, "Average score in last games: <b>49</b>")]
    [InlineData("en-US", 49f, 0f, "Average score in last games: <b>49</b>")]
    [InlineData("en-US", 49f, 12.34f, "Average score in last games: <b>49</b> (<color=#19c131ff>+12.3%</color>)")]
    [InlineData("en-US", 49f, 0.04f, "Average score in last games: <b>49</b> (<color=#19c131ff>+0.0%</color>)")]
    [InlineData("en-US", 49f, -4.56f, "Average score in last games: <b>49</b> (<color=#cb2727ff>-4.6%</color>)")]
    [InlineData("en-US", 49f, -100f, "Average score in last games: <b>49</b> (<color=#cb2727ff>-100.0%</color>)")]
    [InlineData("de-DE", 48.5f, 12.34f, "Average score in last games: <b>48,5</b> (<color=#19c131ff>+12,3%</color>)")]
    [InlineData("de-DE", 49f, -4.56f, "Average score in last games: <b>49</b> (<color=#cb2727ff>-4,6%</color>)")]
    public void AverageTextCarriesTheTrendInTheDevicesNumberFormat(string culture, float average, float improvement, string expected)
    {
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(culture);
        mT = new TestHost(1920, 1080);
        Write(mT.Host.Store, "sd_", new Mode(2, [40, 50], Average: average));
        if (float.IsNaN(improvement)) Assert.Equal(0f, mT.Host.Store.GetFloat("sd_prev_improvement"));
        else mT.Host.Store.SetFloat("sd_prev_improvement", improvement);
        GameContent.Register(mT.Host);
        mT.Host.LoadScreenNow(ScreenNames.Stats);
        mT.Frames(1);

        Assert.True(mT.HasText(expected), $"no '{expected}'");
    }

    [Fact]
    public void RowsFollowTheStoreEveryPass_TheOtherValuesKeepTheScreensStart()
    {
        var t = Open(1080, 1920, new Mode(3, [10, 20, 30], Best: 30, Average: 20));
        Assert.True(t.HasText("1. 20"));

        t.Host.Store.SetInt("sd_prev_games_score_1", 99);
        t.Host.Store.SetInt("sd_prev_games_score_3", 77);
        t.Host.Store.SetInt("sd_prev_games_score_0", 55);
        t.Host.Store.SetInt("sd_highscore", 500);
        t.Host.Store.SetInt("sd_games_played_count", 6);
        t.Frames(1);

        Assert.True(t.HasText("1. 99"));
        Assert.False(t.HasText("1. 20"));
        Assert.True(t.HasText("2. 30"));
        Assert.False(t.HasText("3. 77"));
        Assert.True(t.HasText("Last score: <b>10</b>"));
        Assert.True(t.HasText("Best score: <color=#19c131ff><b>30</b></color>"));
        Assert.True(t.HasText("Overall played 3 games"));

        t.Host.Store.SetInt("sd_prev_games_score_1", 20);
        t.Frames(1);
        Assert.True(t.HasText("1. 20"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void BackArrowAndBackKeyReturnToTheMenu(bool arrow)
    {
        var t = Open(1080, 1920, new Mode(2, [1, 2]));
        var screen = t.Host.CurrentScene!.Objects.SelectMany(o => o.Behaviours).OfType<StatsScreen>().Single();
        t.Frames(1);
        Assert.Equal(ScreenNames.Stats, t.Host.CurrentScene!.Name);

        if (arrow)
        {
            Rect? icon = null;
            for (int i = 0; i < t.DrawList.Count; i++)
                if (ReferenceEquals(t.DrawList[i].Texture, screen.BackTex)) icon = t.DrawList[i].Rect;
            Assert.Equal(new Rect(17, 17, 110, 55), icon);
            t.Click(icon!.Value);
        }
        else
        {
            // The size check runs in the back key's frame too.
            t.Backend.Resize(1920, 1080);
            t.Escape();
            Assert.Equal((1920, 1080), (GameManager.Instance.ScreenWidth, GameManager.Instance.ScreenHeight));
        }

        Assert.Equal(ScreenNames.MainMenu, t.Host.CurrentScene!.Name);
        Assert.False(t.Host.QuitRequested);
    }

    [Fact]
    public void StartingTheScreenShowsTheBannerAGameHid()
    {
        var ads = new MemoGrid.Tests.App.ScriptedAdService();
        mT = new TestHost(1080, 1920);
        mT.Host.Ads = ads;
        GameContent.Register(mT.Host);
        mT.Host.RegisterScreen(ScreenNames.GamePlay, _ => { });
        var gm = GameManager.Instance;
        gm.ShowBanner();
        ads.Banner.FireLoaded();
        gm.StartGame();
        mT.Frames(1);
        Assert.False(ads.Banner.Shown);

        // Moving to the statistics leaves the banner alone; the screen asks for it when it starts.
        gm.ShowStats();
        Assert.False(ads.Banner.Shown);
        mT.Frames(2);
        Assert.Equal(ScreenNames.Stats, mT.Host.CurrentScene!.Name);
        Assert.True(ads.Banner.Shown);
        Assert.True(gm.BannerVisible);
    }

    [Fact]
    public void AClickBesideTheBackArrowStaysOnTheScreen()
    {
        var t = Open(1080, 1920);
        t.Click(17 + 110 + 5, 17 + 20);
        t.Click(540, 900);
        Assert.Equal(ScreenNames.Stats, t.Host.CurrentScene!.Name);
    }

    /// Runs the wrapped screen's steps and counts what they allocate, and nothing else of the frame.
    [Theory]
    [InlineData(1080, 1920, false)]
    [InlineData(1920, 1080, false)]
    [InlineData(540, 960, false)]
    [InlineData(1080, 1920, true)]
    public void ARunningStatisticsScreenDoesNotAllocatePerFrame(int width, int height, bool practice)
    {
        var t = Open(width, height, new Mode(6, [1, 2, 3, 4, 5, 6], Average: 4, Improvement: 3), new Mode(4, [7, 8, 9, 10], Average: 8, Improvement: -2));
        var screen = t.Host.CurrentScene!.Objects.SelectMany(o => o.Behaviours).OfType<StatsScreen>().Single();
        // With charts: a long history in one mode, a short one in the other.
        for (int i = 0; i < 60; i++)
            GameHistory.Add(t.Host.Store, new FinishedGame(i % 20 == 0 ? "double" : "single", new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc).AddHours(i * 5), i * 70, 6, 7, 5, 80));
        // Or a timed test, whose card is drawn under the charts.
        var trials = Enumerable.Range(1, 60).Select(i => new PlayedRound(i, 5, MemoGrid.Config.PlayWay.ShowTimes[i % 3], false, null, null, default)).ToArray();
        if (!practice)
            GameHistory.Add(t.Host.Store, new FinishedGame("single", new DateTime(2026, 1, 20, 0, 0, 0, DateTimeKind.Utc), 0, 0, 5, 0, 300,
                MemoGrid.Config.PlayWay.TimedTest, trials));
        // And rounds enough for a span.
        foreach (var game in new SimulatedPlayer(6.0, 1.5, seed: 3).Games("single", 10, t.Host.Clock.GetUtcNow().UtcDateTime, PlayWay.Rule))
            GameHistory.Add(t.Host.Store, game);
        var measured = new StatsScreen { GuiSkin = screen.GuiSkin, BackTex = screen.BackTex, DotTex = screen.DotTex };
        var meter = new MeteredBehaviours(measured);
        t.Host.RegisterScreen("metered", s => s.CreateObject("stats").AddBehaviour(meter));
        if (practice)
        {
            for (int i = 0; i < 12; i++)
                GameHistory.Add(t.Host.Store, new FinishedGame("single", new DateTime(2026, 2, 1, 0, 0, 0, DateTimeKind.Utc).AddHours(i), 500 + i, 6, 7, 5, 80, MemoGrid.Config.PlayWay.Fixed(210)));
        }
        t.Host.LoadScreenNow("metered");
        t.Frames(30);
        if (practice)
        {
            t.Click(measured.mWayChoiceArea);
            t.Frames(30);
            Assert.Equal(MemoGrid.Config.PlayWay.Fixed(210), measured.ShownWay);
        }

        meter.Measuring = true;
        Allocations.AssertNone(() => meter.Bytes, () => t.Frames(40));

        Assert.True(t.HasText(practice ? "5. 506" : "5. 6"));
        Assert.Contains(Enumerable.Range(0, t.DrawList.Count), i => t.DrawList[i].Kind == DrawKind.Line);
        Assert.Equal(!practice, t.HasText("210 ms 0/20 right (0 %, 95 %: 0 to 16 %)"));
        // The rule's span; practice has none.
        Assert.Equal(!practice, Enumerable.Range(0, t.DrawList.Count).Any(i => t.DrawList[i].Caption?.StartsWith("Span", StringComparison.Ordinal) == true));
    }

    [Fact]
    public void APracticeWayIsShownOnItsOwnWhenChosenAndTheRuleAsItWas()
    {
        var t = Open(1080, 1920, new Mode(3, [300, 200, 100], Best: 300, Average: 200));
        var start = new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc);
        for (int i = 0; i < 3; i++) GameHistory.Add(t.Host.Store, new FinishedGame("single", start.AddHours(i), 100 * (3 - i), 6, 7, 5, 80));
        t.Frames(2);
        var screen = t.Host.CurrentScene!.Objects.SelectMany(o => o.Behaviours).OfType<StatsScreen>().Single();
        // Only the rule's games: no choice to make, the screen as it always was.
        Assert.Equal(default, screen.mWayChoiceArea);

        foreach (int score in new[] { 900, 500 })
            GameHistory.Add(t.Host.Store, new FinishedGame("single", start.AddDays(1), score, 9, 8, 8, 80, MemoGrid.Config.PlayWay.Study));
        t.Frames(2);
        Assert.True(t.HasText("Showing ›\n<b>The game's rule</b>"));
        Assert.True(t.HasText("Overall played 3 games"));
        Assert.Equal(3, screen.SDChart.Figures.Games);

        t.Click(screen.mWayChoiceArea);
        t.Frames(2);
        Assert.Equal(MemoGrid.Config.PlayWay.Study, screen.ShownWay);
        Assert.True(t.HasText("Showing ›\n<b>Study until first touch</b>"));
        Assert.True(t.HasText("Overall played 2 games"));
        Assert.True(t.HasText("Last score: <b>500</b>"));
        Assert.True(t.HasText("1. 900"));
        // 700 after the one game before it, 900: its trend too.
        Assert.True(t.HasText("Average score in last games:\n<b>700</b> (<color=#cb2727ff>-22.2%</color>)"));
        Assert.Equal((2, 8), (screen.SDChart.Figures.Games, screen.SDChart.Figures.LongestSequence));
        Assert.False(t.HasText("Overall played 3 games"));

        // Back to the rule: its records, from the keys, exactly as before.
        t.Click(screen.mWayChoiceArea);
        t.Frames(2);
        Assert.True(t.HasText("Overall played 3 games"));
        Assert.True(t.HasText("Last score: <b>300</b>"));
        Assert.True(t.HasText("1. 200"));
    }
}
