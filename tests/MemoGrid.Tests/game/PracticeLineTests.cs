using MemoGrid.Config;
using MemoGrid.Platform;
using State = MemoGrid.Game.GameController.GameState;

namespace MemoGrid.Tests.Game;

/// A practice game names its way on the screen's top line in every phase, fitted to the
/// window, over nothing else the game draws; the finished panel says it did not count.
public sealed class PracticeLineTests
{
    public static TheoryData<string, string, int, int> Cases()
    {
        var data = new TheoryData<string, string, int, int>();
        (int, int)[] sizes = [(540, 960), (1920, 1080), (347, 503), (320, 480), (1080, 1920), (2560, 720)];
        foreach (var (w, h) in sizes)
        {
            data.Add("study", Strings.PracticeStudy, w, h);
            // The longest line there is.
            data.Add("show-430-held-5", "Practice: numbers shown 430 ms, 5 tiles", w, h);
        }
        data.Add("show-210", "Practice: numbers shown 210 ms", 540, 960);
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Every_phase_shows_the_way_on_the_top_line_clear_of_everything_else(string name, string line, int w, int h)
    {
        Assert.True(PlayWay.TryParse(name, out var way));
        using var g = new GamePlayHost(w, h, store: s => GamePlayHost.ChooseWay(s, way.Value));
        var game = g.Game;

        CheckLine(g, line, "countdown");
        // The top bar moved down by the line's band, and the grid's view below it.
        float viewTop = g.Host.World.MainCamera.Viewport.Y;
        Assert.All(Texts(g), c => Assert.True(c.Text!.Ink.Y + c.Text.Ink.Height <= viewTop, $"'{c.Caption}' reaches into the grid"));
        g.RunUntil(() => !game.mGameStartCountdown.Active);
        CheckLine(g, line, "numbers shown");
        if (way.Value.Style != PlayStyle.Study) g.RunUntilPlaying();
        g.Click(g.TileWith(game.mCreatedNumbers[0]));
        CheckLine(g, line, "playing");
        foreach (int n in game.mCreatedNumbers.Skip(1).ToArray()) g.Click(g.TileWith(n));
        g.T.Frames(30);
        CheckLine(g, line, "round result");

        game.mRoundNum = game.mRoundsCount;
        g.RunUntil(() => game.mGameState == State.GameFinished);
        g.T.Frames(1);
        CheckLine(g, line, "finished");
        Assert.True(g.T.HasText(Strings.PracticeNotCounted));
        var captions = Texts(g).Select(c => c.Caption!).ToList();
        Assert.DoesNotContain(captions, c => c.StartsWith("Best score", StringComparison.Ordinal) || c.StartsWith("Overall played", StringComparison.Ordinal));
    }

    private static List<DrawCommand> Texts(GamePlayHost g)
    {
        var list = new List<DrawCommand>();
        for (int i = 0; i < g.T.DrawList.Count; i++)
            if (g.T.DrawList[i].Kind == DrawKind.Text && g.T.DrawList[i].Depth == 0) list.Add(g.T.DrawList[i]);
        return list;
    }

    private static void CheckLine(GamePlayHost g, string line, string phase)
    {
        int w = g.Backend.Width, h = g.Backend.Height;
        var all = new List<DrawCommand>();
        for (int i = 0; i < g.T.DrawList.Count; i++) all.Add(g.T.DrawList[i]);
        var mine = all.Where(c => c.Kind == DrawKind.Text && c.Caption == line).ToList();
        Assert.True(mine.Count == 1, $"{phase}: the line is drawn {mine.Count} times");
        var ink = mine[0].Text!.Ink;
        Assert.True(ink.Width > 0 && ink.X >= 0 && ink.X + ink.Width <= w && ink.Y >= 0, $"{phase}: {ink} outside a {w}x{h} window");
        // Above the grid's view: no tile can stand under it.
        Assert.True(ink.Y + ink.Height <= g.Host.World.MainCamera.Viewport.Y, $"{phase}: {ink} reaches into the grid");

        foreach (var c in all)
        {
            if (c.Order == mine[0].Order || c.Kind is DrawKind.Line or DrawKind.Fill) continue;
            // The screen-wide dimming and the finished panel's ground lie under everything.
            if (c.Kind == DrawKind.Texture && c.Rect.Width >= w && c.Rect.Height >= h) continue;
            var other = c.Kind == DrawKind.Text ? c.Text!.Ink : c.Rect;
            if (other.Width <= 0 || other.Height <= 0) continue;
            Assert.False(Overlap(ink, other), $"{phase}: the line {ink} covers '{c.Caption ?? c.Kind.ToString()}' at {other}");
        }
    }

    private static bool Overlap(Rect a, Rect b) =>
        a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;
}
