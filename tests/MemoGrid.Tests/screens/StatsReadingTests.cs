using System.Globalization;
using MemoGrid.App;
using MemoGrid.Content;
using MemoGrid.Platform;
using MemoGrid.Screens;

namespace MemoGrid.Tests.Screens;

/// What the statistics screen reads: one reading of the store for every figure on it, again
/// when another running copy has written, and never the whole history.
public sealed class StatsReadingTests : IDisposable
{
    private static readonly DateTime sStart = new(2026, 1, 1, 8, 0, 0, DateTimeKind.Utc);
    private readonly CultureInfo mCulture = CultureInfo.CurrentCulture;
    private readonly List<IDisposable> mOpen = new();

    public StatsReadingTests() => CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("en-US");

    public void Dispose()
    {
        for (int i = mOpen.Count - 1; i >= 0; i--) mOpen[i].Dispose();
        CultureInfo.CurrentCulture = mCulture;
    }

    private T Keep<T>(T thing) where T : IDisposable
    {
        mOpen.Add(thing);
        return thing;
    }

    /// A finished single-digit game as the game records it: the keys and the history row together.
    private static void Record(PrefStore store, int score)
    {
        store.Update(s =>
        {
            int played = s.GetInt("sd_games_played_count") + 1;
            s.SetInt("sd_games_played_count", played);
            if (score > s.GetInt("sd_highscore")) s.SetInt("sd_highscore", score);
            s.SetInt("sd_prev_games_score_0", score);
            GameHistory.Add(s, new FinishedGame("single", sStart.AddMinutes(played), score, 5, 7, 4, 80));
        });
    }

    private static StatsScreen Screen(TestHost t) =>
        t.Host.CurrentScene!.Objects.SelectMany(o => o.Behaviours).OfType<StatsScreen>().Single();

    private static void AssertShows(TestHost t, int games, int best)
    {
        Assert.True(t.HasText($"Overall played {games} games"), $"the rows do not say {games} games");
        Assert.True(t.HasText($"Best score: <color=#19c131ff><b>{best}</b></color>"), $"the rows do not say the best is {best}");
        Assert.Equal(games, Screen(t).SDChart.Games);
    }

    [Fact]
    public void EveryFigureComesFromOneReadingAndAnotherCopysGameIsReadAgain()
    {
        var t = Keep(new TestHost(540, 960, dpi: 96));
        t.Host.Store.SetInt("afterFirstRun", 1);
        Record(t.Host.Store, 7180);
        GameContent.Register(t.Host);
        t.Frames(1);
        // Another copy of the game on the same file finishes three games while this one is on the menu.
        using (PrefStore other = PrefStore.Open(t.StorePath, TextWriter.Null, GameHistory.Schema))
        {
            foreach (int score in new[] { 9000, 12880, 8000 }) Record(other, score);
        }

        t.Host.LoadScreenNow(ScreenNames.Stats);
        t.Frames(1);
        AssertShows(t, 4, 12880);

        // A still screen in a window waits for input, but not past the next look at the file.
        t.Frames(3);
        Assert.True(t.Backend.LastFrameStill);
        Assert.InRange(t.Backend.LastWakeIn, TimeSpan.FromSeconds(0.1), TimeSpan.FromSeconds(1));
        using (PrefStore other = PrefStore.Open(t.StorePath, TextWriter.Null, GameHistory.Schema)) Record(other, 13000);
        t.Frames(1);
        AssertShows(t, 5, 13000);
    }

    [Fact]
    public void OpeningTheScreenCostsNoMoreWithALongHistory()
    {
        long Open(int games)
        {
            var t = Keep(new TestHost(540, 960, dpi: 96));
            var store = t.Host.Store;
            store.SetInt("afterFirstRun", 1);
            store.SetInt("sd_games_played_count", games);
            store.SetInt("dd_games_played_count", games);
            for (int i = 0; i < games; i++)
            {
                GameHistory.Add(store, new FinishedGame("single", sStart.AddMinutes(16 * i), i * 131 % 15000, 5, 7, 3 + i % 7, 80));
                GameHistory.Add(store, new FinishedGame("double", sStart.AddMinutes(16 * i), i * 71 % 15000, 5, 7, 3 + i % 7, 80));
            }
            store.Commit();
            GameContent.Register(t.Host);
            // The first opening loads the faces and the looks; the second is the one measured.
            t.Host.LoadScreenNow(ScreenNames.Stats);
            t.Frames(2);
            t.Host.LoadScreenNow(ScreenNames.MainMenu);
            t.Frames(2);
            long before = GC.GetAllocatedBytesForCurrentThread();
            t.Host.LoadScreenNow(ScreenNames.Stats);
            t.Frames(1);
            return GC.GetAllocatedBytesForCurrentThread() - before;
        }

        // Both with charts, so the only difference is the length of the history.
        long shorter = Open(2000), longer = Open(20_000);
        Assert.True(longer <= shorter * 1.2, $"opening with 20,000 games a mode allocated {longer} bytes, with 2,000 {shorter}");
    }

    [Fact]
    public void AHistoryThatCannotBeReadIsSaidInTheChartsPlaceAndTheRecordsStillShow()
    {
        string folder = Path.Combine(Path.GetTempPath(), "memogrid-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        Tests.App.DamagedHistory.Make(Path.Combine(folder, "prefs.db"));
        var t = Keep(new TestHost(540, 960, dpi: 96, folder: folder));
        GameContent.Register(t.Host);

        t.Host.LoadScreenNow(ScreenNames.Stats);
        t.Frames(2);

        Assert.True(t.HasText($"Overall played {Tests.App.DamagedHistory.GamesPerMode} games"));
        Assert.True(t.HasText(MemoGrid.Config.Strings.HistoryUnreadable), "the charts do not say why they are empty");
        Assert.Contains("moved it to", Assert.Single(t.Warnings.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries)));
        Assert.NotNull(t.Host.Store.SetAsideTo);
    }
}
