using MemoGrid.App;
using MemoGrid.Config;
using MemoGrid.Content;
using MemoGrid.Platform;
using MemoGrid.Tests.Game;

namespace MemoGrid.Tests.Screens;

/// The practice screen, reached from the options: the way of play, and for a fixed show time
/// its time and tile count. Every choice applies at once and is what the next game plays.
public sealed class PracticeScreenTests : IDisposable
{
    private readonly List<TestHost> mHosts = [];

    public void Dispose()
    {
        foreach (var t in mHosts) t.Dispose();
    }

    private TestHost Open(string screen = ScreenNames.Practice, Action<PrefStore>? store = null, int width = 1080, int height = 1920)
    {
        var t = new TestHost(width, height);
        mHosts.Add(t);
        t.Host.Store.SetInt("afterFirstRun", 1);
        store?.Invoke(t.Host.Store);
        GameContent.Register(t.Host);
        t.Host.LoadScreenNow(screen);
        t.Frames(1);
        return t;
    }

    private static List<DrawCommand> Commands(TestHost t)
    {
        var list = new List<DrawCommand>();
        for (int i = 0; i < t.DrawList.Count; i++) list.Add(t.DrawList[i]);
        return list;
    }

    private static void Press(TestHost t, string caption)
    {
        t.Click(t.TextRect(caption));
        t.Frames(1);
    }

    private static PlayWay Way(TestHost t) => PlayerOptions.Of(t.Host).Way;

    [Fact]
    public void The_way_steps_from_the_rule_to_studying_to_a_fixed_time_and_back()
    {
        var t = Open();
        Assert.False(t.HasText(Strings.OptionShowTime));
        Press(t, Strings.WayRule);
        Assert.Equal(PlayWay.Study, Way(t));
        Assert.False(t.HasText(Strings.OptionShowTime));
        Press(t, Strings.WayStudy);
        Assert.Equal(PlayWay.Fixed(650), Way(t));
        Assert.True(t.HasText(Strings.OptionShowTime) && t.HasText(Strings.TilesAdapt));
        Assert.False(t.HasText(Strings.OptionHeldAt));
        Press(t, Strings.WayFixed);
        Assert.Equal(PlayWay.Rule, Way(t));
        Assert.Equal(PlayStyle.Rule, (PlayStyle)t.Host.Store.GetInt("options_play_style", -1));
    }

    [Fact]
    public void A_fixed_time_steps_through_its_times_and_holds_a_count_from_3_to_9()
    {
        var t = Open(store: s => GamePlayHost.ChooseWay(s, PlayWay.Fixed(650)));
        Press(t, "650 ms");
        Press(t, "430 ms");
        Assert.Equal(PlayWay.Fixed(210), Way(t));
        Press(t, "210 ms");
        Assert.Equal(PlayWay.Fixed(650), Way(t));

        Press(t, Strings.TilesAdapt);
        Assert.Equal(PlayWay.Fixed(650, 4), Way(t));
        Assert.True(t.HasText("4 tiles"));
        for (int i = 0; i < 8; i++) Press(t, Strings.VolumeUp);
        Assert.Equal(PlayWay.Fixed(650, 9), Way(t));
        for (int i = 0; i < 8; i++) Press(t, Strings.VolumeDown);
        Assert.Equal(PlayWay.Fixed(650, 3), Way(t));

        // Studying and back: the fixed time comes back as it was left.
        Press(t, Strings.WayFixed);
        Press(t, Strings.WayRule);
        Press(t, Strings.WayStudy);
        Assert.Equal(PlayWay.Fixed(650, 3), Way(t));
        Press(t, Strings.TilesHeld);
        Assert.Equal(PlayWay.Fixed(650), Way(t));
    }

    [Theory]
    [InlineData("rule", Strings.PracticeOff)]
    [InlineData("study", Strings.PracticeShortStudy)]
    [InlineData("show-430", "430 ms")]
    [InlineData("show-210-held-7", "210 ms, 7 tiles")]
    public void The_options_name_the_way_and_open_the_practice_screen_which_Escape_and_its_arrow_leave(string name, string shown)
    {
        Assert.True(PlayWay.TryParse(name, out var way));
        var t = Open(ScreenNames.Options, s => GamePlayHost.ChooseWay(s, way.Value));
        var row = t.TextRect(Strings.Practice);
        float middle = row.Y + row.Height / 2;
        var button = Commands(t).Single(c => c.Kind == DrawKind.Text && c.Caption == shown
            && Math.Abs(c.Rect.Y + c.Rect.Height / 2 - middle) < 1).Rect;
        t.Click(button);
        t.Frames(1);
        Assert.Equal(ScreenNames.Practice, t.Host.CurrentScene!.Name);

        t.Escape();
        t.Frames(1);
        Assert.Equal(ScreenNames.Options, t.Host.CurrentScene!.Name);

        t.Host.LoadScreenNow(ScreenNames.Practice);
        t.Frames(1);
        var arrow = MenuLook.Of(t.Host).BackArrow;
        t.Click(Commands(t).Single(c => c.Kind == DrawKind.Texture && ReferenceEquals(c.Texture, arrow)).Rect);
        t.Frames(1);
        Assert.Equal(ScreenNames.Options, t.Host.CurrentScene!.Name);
    }

    [Fact]
    public void The_keyboard_reaches_every_choice_and_Enter_presses_it()
    {
        var t = Open(store: s => GamePlayHost.ChooseWay(s, PlayWay.Fixed(430, 5)));
        string[] seen = t.TabThrough(8);
        foreach (string c in new[] { Strings.WayFixed, "430 ms", Strings.TilesHeld, Strings.VolumeDown, Strings.VolumeUp })
            Assert.Contains(c, seen);
        for (int i = 0; i < 8 && t.FocusedCaption() != Strings.VolumeUp; i++) t.Key(KeyCode.Tab);
        t.Key(KeyCode.Enter);
        t.Frames(1);
        Assert.Equal(PlayWay.Fixed(430, 6), Way(t));
    }

    [Theory]
    [InlineData(320, 480)]
    [InlineData(347, 503)]
    [InlineData(540, 960)]
    [InlineData(1920, 1080)]
    [InlineData(2560, 720)]
    public void Every_row_and_the_note_stay_inside_the_window_and_apart(int width, int height)
    {
        var t = Open(store: s => GamePlayHost.ChooseWay(s, PlayWay.Fixed(430, 5)), width: width, height: height);
        var texts = Commands(t).Where(c => c.Kind == DrawKind.Text && !string.IsNullOrEmpty(c.Caption)).ToList();
        Assert.Contains(texts, c => c.Caption == Strings.PracticeNote);
        foreach (var c in texts)
        {
            var ink = c.Text!.Ink;
            Assert.True(ink.X >= 0 && ink.Y >= 0 && ink.X + ink.Width <= width && ink.Y + ink.Height <= height,
                $"'{c.Caption}' at {ink} outside {width}x{height}");
        }
        for (int i = 0; i < texts.Count; i++)
            for (int j = i + 1; j < texts.Count; j++)
            {
                Rect a = texts[i].Text!.Ink, b = texts[j].Text!.Ink;
                bool overlap = a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;
                Assert.False(overlap, $"'{texts[i].Caption}' {a} meets '{texts[j].Caption}' {b}");
            }
    }

    [Fact]
    public void A_game_opened_after_the_options_and_practice_screens_reads_its_markup()
    {
        var t = Open(ScreenNames.Options);
        t.Host.LoadScreenNow(ScreenNames.Practice);
        t.Frames(1);
        GameManager.Of(t.Host).StartGame();
        t.Frames(2);
        var texts = Commands(t).Where(c => c.Kind == DrawKind.Text && c.Depth == 0 && c.Caption!.Contains("<b>")).ToList();
        Assert.NotEmpty(texts);
        foreach (var c in texts)
        {
            var runs = c.Text!.Runs.ToArray();
            Assert.DoesNotContain(runs, r => r.Text.Contains('<'));
            Assert.Contains(runs, r => r.Bold);
        }
    }

    [Fact]
    public void The_next_game_plays_the_way_chosen_here()
    {
        var t = Open();
        Press(t, Strings.WayRule);
        Press(t, Strings.WayStudy);
        Press(t, Strings.TilesAdapt);
        Press(t, "650 ms");
        GameManager.Of(t.Host).StartGame();
        t.Frames(2);
        var game = MemoGrid.Game.GameController.Find(t.Host.CurrentScene)!;
        Assert.Equal((PlayWay.Fixed(430, 4), 4, 0.43f), (game.mPlayWay, game.mNumCount, game.mNumShowTime));
    }
}
