using System.Numerics;
using MemoGrid.App;
using MemoGrid.Config;
using MemoGrid.Content;
using MemoGrid.Dialogs;
using MemoGrid.Game;
using MemoGrid.Launch;
using MemoGrid.Platform;
using MemoGrid.Tests.Dialogs;
using MemoGrid.Tests.Game;
using Microsoft.Data.Sqlite;
using State = MemoGrid.Game.GameController.GameState;

namespace MemoGrid.Tests.Content;

/// The "Records not saved" notice covers no button and no tile, on every screen a player meets
/// while the records cannot be saved, at phone, tablet, desktop and 4K sizes.
public sealed class NoticePlacementTests
{
    public static readonly TheoryData<int, int> Sizes = new()
    {
        { 540, 960 }, { 1080, 1920 }, { 1920, 1080 }, { 320, 480 }, { 3840, 2160 },
    };

    public static TheoryData<int, int, string> MenuCases()
    {
        var cases = new TheoryData<int, int, string>();
        foreach (var (w, h) in SizeList())
            foreach (string screen in (string[])["menu", "data-usage", "rate", "server-message", "stats-empty", "stats-many"])
                cases.Add(w, h, screen);
        return cases;
    }

    private static IEnumerable<(int, int)> SizeList() => Sizes.Select(row => ((int)row[0], (int)row[1]));

    /// Makes the store refuse a key of its own, so every commit fails until the end of the test.
    private static void BreakTheStore(TestHost t)
    {
        using (var connection = new SqliteConnection($"Data Source={t.StorePath};Pooling=False"))
        {
            connection.Open();
            using var command = connection.CreateCommand();
            command.CommandText = "CREATE TRIGGER refuse BEFORE INSERT ON prefs WHEN NEW.key = 'notice_probe' BEGIN SELECT RAISE(ABORT, 'no room'); END";
            command.ExecuteNonQuery();
        }
        t.Host.Store.SetInt("notice_probe", 1);
    }

    /// The buttons of the last pass and the tiles on the screen.
    private static List<(string What, Rect Where)> Controls(Host host)
    {
        var controls = new List<(string, Rect)>();
        for (int i = 0; i < host.Gui.ControlCount; i++) controls.Add(($"button {i}", host.Gui.ControlRect(i)));
        var camera = host.World.MainCamera;
        foreach (var c in host.World.Colliders)
        {
            var (min, max) = c.WorldBox;
            var a = camera.WorldToScreenPoint(new Vector3(min, 0));
            var b = camera.WorldToScreenPoint(new Vector3(max, 0));
            controls.Add(("tile", new Rect(a.X, host.Screen.Height - b.Y, b.X - a.X, b.Y - a.Y)));
        }
        return controls;
    }

    private static void AssertCoversNothing(TestHost t, string screen)
    {
        var notice = t.Host.Overlays.OfType<SaveFailureNotice>().Single();
        Rect area = notice.Area;
        Assert.True(area.Width > 0, $"{screen}: no notice while the records cannot be saved");
        var size = $"{t.Host.Screen.Width}x{t.Host.Screen.Height}";
        Assert.True(area.X >= 0 && area.Y >= 0 && area.XMax <= t.Host.Screen.Width && area.YMax <= t.Host.Screen.Height,
            $"{screen} at {size}: the notice {area} leaves the window");
        var controls = Controls(t.Host);
        Assert.NotEmpty(controls);
        foreach (var (what, where) in controls)
            Assert.False(area.Overlaps(where), $"{screen} at {size}: the notice {area} covers {what} at {where}");
    }

    private static void AddGames(TestHost t, int games)
    {
        for (int i = 0; i < games; i++)
        {
            var mode = i % 2 == 0 ? FinishedGame.SingleMode : FinishedGame.DoubleMode;
            GameHistory.Add(t.Host.Store, new FinishedGame(mode, new DateTime(2026, 1, 1, 12, 0, 0, DateTimeKind.Utc).AddHours(i), 1000 + 37 * i, 7, 6, 5, 60));
        }
        int each = games / 2;
        t.Host.Store.SetInt(GameConsts.Prefs.SD_GamesPlayedCount, games - each);
        t.Host.Store.SetInt(GameConsts.Prefs.DD_GamesPlayedCount, each);
        t.Host.Store.Commit();
    }

    [Theory]
    [MemberData(nameof(MenuCases))]
    public void On_the_menu_its_dialogs_and_the_statistics_the_notice_covers_no_button(int width, int height, string screen)
    {
        using var t = new TestHost(width, height);
        if (screen == "stats-many") AddGames(t, 120);
        DialogFixture.LaunchMenu(t, screen.StartsWith("stats") ? null : screen, then: () => BreakTheStore(t));
        if (screen.StartsWith("stats"))
        {
            t.Host.LoadScreen(ScreenNames.Stats);
            t.Frames(2);
        }

        bool dialog = GameManager.Instance.DataUsageInfoVisible || GameManager.Instance.RateAppVisible || GameManager.Instance.ServerMessageVisible;
        Assert.Equal(screen is "data-usage" or "rate" or "server-message", dialog);
        AssertCoversNothing(t, screen);
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void Through_a_whole_game_its_pause_and_its_finished_panel_the_notice_covers_no_button_or_tile(int width, int height)
    {
        using var g = new GamePlayHost(width, height, seed: 7);
        g.Host.AddOverlay(new SaveFailureNotice(g.Host));
        BreakTheStore(g.T);
        g.T.Frames(2);
        AssertCoversNothing(g.T, "countdown");

        g.RunUntil(() => g.Game.mNumShowCountdown.Active);
        g.T.Frames(2);
        AssertCoversNothing(g.T, "numbers shown");

        g.RunUntilPlaying();
        g.T.Frames(1);
        AssertCoversNothing(g.T, "playing");
        g.T.Escape();
        g.T.Frames(1);
        AssertCoversNothing(g.T, "pause");
        g.T.Escape();

        int round = 0;
        while (true)
        {
            g.RunUntil(() => g.Game.mGameState is State.Playing or State.GameFinished);
            if (g.Game.mGameState == State.GameFinished) break;
            if (round++ % 3 == 1) g.Click(g.WrongTile());
            else g.ClickAllInOrder();
            g.T.Frames(2);
            AssertCoversNothing(g.T, $"result of round {round}");
        }
        g.T.Frames(30);
        Assert.True(g.T.HasText(Strings.PlayAgain));
        AssertCoversNothing(g.T, "finished panel");
    }

    /// Counts what the notice alone allocates in its drawing steps.
    private sealed class MeteredNotice(SaveFailureNotice notice) : IHostOverlay
    {
        public bool Measuring;
        public long Bytes;

        public bool CapturesInput => false;

        public void OnGUI(GuiContext gui)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            notice.OnGUI(gui);
            if (Measuring) Bytes += GC.GetAllocatedBytesForCurrentThread() - before;
        }
    }

    [Fact]
    public void Finding_its_place_every_frame_allocates_nothing()
    {
        using var g = new GamePlayHost(540, 960, seed: 7);
        var meter = new MeteredNotice(new SaveFailureNotice(g.Host));
        g.Host.AddOverlay(meter);
        BreakTheStore(g.T);
        g.RunUntilPlaying();
        g.T.Frames(3);

        meter.Measuring = true;
        Allocations.AssertNone(() => meter.Bytes, () => g.T.Frames(20));
        Assert.True(g.T.HasText(Strings.RecordsNotSavedOther));
    }
}
