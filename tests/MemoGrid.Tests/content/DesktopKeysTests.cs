using MemoGrid.App;
using MemoGrid.Config;
using MemoGrid.Content;
using MemoGrid.Launch;
using MemoGrid.Platform;
using MemoGrid.Tests.Game;

namespace MemoGrid.Tests.Content;

/// The keys every screen answers to: F1 or "?" for the help panel, F11 or Alt+Enter for
/// full screen.
public sealed class DesktopKeysTests
{
    private static HelpOverlay Help(Host host) => host.Overlays.OfType<HelpOverlay>().Single();

    private static TestHost Menu()
    {
        var t = new TestHost(1080, 1920);
        t.Host.Store.SetInt("afterFirstRun", 1);
        GameLaunch.Start(t.Host, new LaunchOptions());
        t.Frames(2);
        return t;
    }

    [Theory]
    [InlineData(KeyCode.F1, KeyModifiers.None)]
    [InlineData(KeyCode.Question, KeyModifiers.Shift)]
    public void OnTheMenu_HelpListsTheMenusKeys_AndTheSameKeyClosesIt(KeyCode key, KeyModifiers mods)
    {
        using var t = Menu();
        t.Key(key, mods);

        Assert.True(Help(t.Host).IsOpen);
        Assert.True(t.HasText(HelpOverlay.Title));
        var rows = Help(t.Host).Rows.ToList();
        Assert.Contains(("1", "Play with single digits"), rows);
        Assert.Contains(("S", "Open the statistics"), rows);
        Assert.Contains(("F11, Alt+Enter", "Full screen or window"), rows);
        Assert.Contains(("F1, ?", "Show or hide these keys"), rows);
        Assert.All(rows, r => Assert.True(t.HasText(r.Keys) && t.HasText(r.Action), $"row {r} not drawn"));

        t.Key(key, mods);
        Assert.False(Help(t.Host).IsOpen);
        Assert.False(t.HasText(HelpOverlay.Title));
    }

    [Fact]
    public void TheHelpTakesTheInput_EscapeOrEnterClosesIt_AndNothingBehindActs()
    {
        using var t = Menu();
        t.Key(KeyCode.F1);
        var stats = t.TextRect(Strings.Stats);

        t.Click(stats);
        t.Key(KeyCode.S);
        t.Key(KeyCode.Tab);
        Assert.Equal(HelpOverlay.CloseCaption, t.FocusedCaption());
        Assert.Equal(ScreenNames.MainMenu, t.Host.CurrentScene!.Name);

        t.Key(KeyCode.Escape);
        Assert.False(Help(t.Host).IsOpen);
        Assert.False(t.Host.QuitRequested);

        t.Key(KeyCode.F1);
        t.Key(KeyCode.Enter);
        Assert.False(Help(t.Host).IsOpen);
        Assert.Equal(ScreenNames.MainMenu, t.Host.CurrentScene!.Name);
    }

    [Fact]
    public void DuringAGame_TheHelpIsAPause_ThatEndsWithIt()
    {
        using var g = new GamePlayHost();
        g.Host.AddOverlay(new HelpOverlay(g.Host));
        g.RunUntilPlaying();
        var first = g.TileWith(g.Game.mCreatedNumbers[0]);
        var pause = g.Game.GetBehaviour<MemoGrid.Game.PauseScreen>()!;

        g.T.Key(KeyCode.F1);
        Assert.True(pause.mIsPaused);
        Assert.Equal(0f, g.Host.Time.TimeScale);
        Assert.Contains(Help(g.Host).Rows, r => r.Keys == "Q W E / A S D / Z X C");
        Assert.Contains(Help(g.Host).Rows, r => r.Keys == "7 8 9 / 4 5 6 / 1 2 3");
        g.T.Key(new KeySettings().LetterCells[g.CellOf(first) - 1].Key);
        Assert.Equal(0, g.Game.mNumClickedCount);

        g.T.Key(KeyCode.Escape);
        Assert.False(pause.mIsPaused);
        Assert.Equal(1f, g.Host.Time.TimeScale);
        g.T.Key(new KeySettings().LetterCells[g.CellOf(first) - 1].Key);
        Assert.Equal(1, g.Game.mNumClickedCount);

        // Paused by the player first, the game stays paused after the help.
        g.T.Escape();
        g.T.Key(KeyCode.F1);
        g.T.Key(KeyCode.F1);
        Assert.True(pause.mIsPaused);
    }

    [Fact]
    public void FullScreenAndBack_KeepARunningRoundAsAResizeDoes()
    {
        using var g = new GamePlayHost(720, 1280, store: s => s.SetInt(GameConsts.Prefs.SD_LastNumberCount, 6));
        g.Host.AddOverlay(new FullScreenShortcut(g.Host));
        g.RunUntilPlaying();
        var cellKeys = new KeySettings().NumberPadCells;
        var order = g.Game.mCreatedNumbers.ToArray();
        g.T.Key(cellKeys[g.CellOf(g.TileWith(order[0])) - 1].Key);
        var before = Snapshot(g);

        g.T.Key(KeyCode.F11);
        g.T.Frames(1);
        Assert.Equal((1280, 1024), (g.Host.Screen.Width, g.Host.Screen.Height));
        Assert.Equal(before, Snapshot(g));
        AssertTilesInside(g);

        g.T.Key(KeyCode.Enter, KeyModifiers.Alt);
        g.T.Frames(1);
        Assert.Equal((720, 1280), (g.Host.Screen.Width, g.Host.Screen.Height));
        Assert.Equal(before, Snapshot(g));
        AssertTilesInside(g);

        // The round plays on to its end as if nothing had happened.
        foreach (int n in order.Skip(1)) g.T.Key(cellKeys[g.CellOf(g.TileWith(n)) - 1].Key);
        Assert.Equal(360, g.Game.mScore);
        Assert.True(g.Game.mRoundStatus);
    }

    private static string Snapshot(GamePlayHost g) =>
        $"{g.Game.mGameState} round {g.Game.mRoundNum} score {g.Game.mScore} found {g.Game.mNumClickedCount} "
        + string.Join(",", g.Tiles().Select(t => $"{t.Number}@{g.CellOf(t)}{(t.Clicked ? "*" : "")}"));

    private static void AssertTilesInside(GamePlayHost g)
    {
        foreach (var t in g.Tiles())
        {
            var p = g.ScreenPoint(t);
            Assert.InRange(p.X, 0, g.Host.Screen.Width);
            Assert.InRange(p.Y, 0, g.Host.Screen.Height);
        }
    }
}
