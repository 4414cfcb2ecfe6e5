using MemoGrid.App;
using MemoGrid.Config;
using MemoGrid.Content;
using MemoGrid.Game;
using MemoGrid.Platform;
using MemoGrid.Tests.Game;

namespace MemoGrid.Tests.Screens;

public sealed class OptionsScreenTests : IDisposable
{
    private readonly List<TestHost> mHosts = [];

    public void Dispose()
    {
        foreach (var t in mHosts) t.Dispose();
    }

    private TestHost Open(string screen = ScreenNames.Options, string? folder = null, Settings? settings = null, int width = 1080, int height = 1920)
    {
        var t = new TestHost(width, height, folder: folder, settings: settings);
        mHosts.Add(t);
        t.Host.Store.SetInt("afterFirstRun", 1);
        GameContent.Register(t.Host);
        t.Host.RegisterScreen(ScreenNames.GamePlay, _ => { });
        t.Host.LoadScreenNow(screen);
        t.Frames(1);
        return t;
    }

    private static void Press(TestHost t, string caption)
    {
        t.Click(t.TextRect(caption));
        t.Frames(1);
    }

    private static List<DrawCommand> Commands(TestHost t)
    {
        var list = new List<DrawCommand>();
        for (int i = 0; i < t.DrawList.Count; i++) list.Add(t.DrawList[i]);
        return list;
    }

    /// Presses the button to the right of the row's name.
    private static void PressRow(TestHost t, string row)
    {
        var name = t.TextRect(row);
        float middle = name.Y + name.Height / 2;
        var button = Commands(t).First(c => c.Kind == DrawKind.Text && c.Rect.X >= name.X + name.Width - 1
            && Math.Abs(c.Rect.Y + c.Rect.Height / 2 - middle) < 1).Rect;
        t.Click(button);
        t.Frames(1);
    }

    // The row to press, how often, the key it writes and the value it leaves there.
    public static TheoryData<string, int, string, int> Choices => new()
    {
        { Strings.OptionMotion, 1, "options_motion", (int)Motion.Reduced },
        { Strings.OptionGrid, 1, "options_grid", (int)GridShow.Always },
        { Strings.OptionGrid, 2, "options_grid", (int)GridShow.Never },
        { Strings.OptionGrid, 3, "options_grid", (int)GridShow.FromFirstKey },
        { Strings.OptionHints, 1, "options_hints", (int)KeySettings.HintBlock.Letters },
        { Strings.OptionHints, 2, "options_hints", (int)KeySettings.HintBlock.NumberPad },
        { Strings.OptionHints, 4, "options_hints", (int)KeySettings.HintBlock.Off },
        { Strings.VolumeDown, 3, "options_volume", 70 },
        { Strings.OptionTheme, 1, "options_theme", (int)Theme.Dark },
        { Strings.OptionTheme, 2, "options_theme", (int)Theme.HighContrast },
        { Strings.OptionTheme, 3, "options_theme", (int)Theme.Light },
    };

    [Theory]
    [MemberData(nameof(Choices))]
    public void A_choice_applies_at_once_and_is_there_after_a_restart(string press, int presses, string key, int stored)
    {
        var t = Open();
        for (int i = 0; i < presses; i++)
        {
            if (press is Strings.VolumeDown or Strings.VolumeUp) Press(t, press);
            else PressRow(t, press);
        }
        var options = PlayerOptions.Of(t.Host);
        int Read(PlayerOptions o) => key switch
        {
            "options_motion" => (int)o.Motion,
            "options_grid" => (int)o.Grid,
            "options_hints" => (int)o.Hints,
            "options_theme" => (int)o.Theme,
            _ => o.Volume,
        };
        Assert.Equal(stored, Read(options));
        t.Host.Store.Commit();

        var again = Open(folder: t.Folder);
        Assert.Equal(stored, again.Host.Store.GetInt(key, -1));
        Assert.Equal(stored, Read(PlayerOptions.Of(again.Host)));
    }

    [Fact]
    public void The_settings_file_gives_the_defaults_and_a_players_choice_wins_over_it()
    {
        var settings = new Settings
        {
            Options = { Volume = 40, Motion = Motion.Reduced, Grid = GridShow.Always, Theme = Theme.HighContrast },
            Keys = { Hints = KeySettings.HintBlock.DigitRow },
        };
        var t = Open(settings: settings);
        var o = PlayerOptions.Of(t.Host);
        Assert.Equal((40, Motion.Reduced, GridShow.Always, KeySettings.HintBlock.DigitRow, Theme.HighContrast), (o.Volume, o.Motion, o.Grid, o.Hints, o.Theme));
        Assert.True(t.HasText("40 %"));
        Assert.Equal(Theme.HighContrast, ActiveTheme.Of(t.Host).Theme);

        Press(t, Strings.VolumeUp);
        Press(t, Strings.MotionReduced);
        Press(t, Strings.ThemeHighContrast);
        Assert.Equal((50, Motion.Full, Theme.Light), (o.Volume, o.Motion, o.Theme));
        Assert.True(t.HasText("50 %"));
        Assert.Equal(Theme.Light, ActiveTheme.Of(t.Host).Theme);
    }

    [Theory]
    [InlineData("options_volume", "float", "holds a float")]
    [InlineData("options_volume", "range", "out of its range")]
    [InlineData("options_theme", "float", "holds a float")]
    [InlineData("options_theme", "range", "out of its range")]
    public void A_stored_option_of_the_wrong_type_or_range_reads_as_the_default_with_one_warning(string key, string fault, string why)
    {
        var settings = new Settings { Options = { Volume = 60, Theme = Theme.Dark } };
        var t = new TestHost(settings: settings);
        mHosts.Add(t);
        if (fault == "float") t.Host.Store.SetFloat(key, 1f);
        else t.Host.Store.SetInt(key, key == "options_theme" ? 3 : 35);

        var o = PlayerOptions.Of(t.Host);
        Assert.Equal((60, Theme.Dark), (o.Volume, o.Theme));
        Assert.Equal((60, Theme.Dark), (o.Volume, o.Theme));
        Assert.Equal(Theme.Dark, ActiveTheme.Of(t.Host).Theme);
        string[] lines = t.Warnings.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        var line = Assert.Single(lines);
        Assert.StartsWith("memogrid: warning:", line);
        Assert.Contains(key, line);
        Assert.Contains(why, line);
    }

    [Fact]
    public void A_new_theme_repaints_the_looks_in_place_and_a_still_screen_draws_again()
    {
        var t = Open();
        var button = Skins.Of(t.Host).Gui.Button.Normal.Background!;
        var hidden = GameAssets.Of(t.Host).NumSprites[1].Texture;
        byte[] lightButton = button.Pixels.ToArray(), lightHidden = hidden.Pixels.ToArray();
        t.Frames(3);
        Assert.True(t.Backend.LastFrameStill);

        // As another copy's choice arrives: no input, only the store.
        StoredKeys.Theme.Set(t.Host.Store, (int)Theme.Dark);
        t.Frames(1);
        Assert.False(t.Backend.LastFrameStill);
        Assert.Same(button, Skins.Of(t.Host).Gui.Button.Normal.Background);
        Assert.NotEqual(lightButton, button.Pixels);
        Assert.NotEqual(lightHidden, hidden.Pixels);
        Assert.Equal(ThemeColors.Dark.Title, t.DrawList[t.DrawList.FindText(Strings.Options)].Text!.Runs[0].Color);
        Assert.Equal(ThemeColors.Dark.Background, t.Host.World.MainCamera.Background);
        t.Frames(2);
        Assert.True(t.Backend.LastFrameStill);

        StoredKeys.Theme.Set(t.Host.Store, (int)Theme.Light);
        t.Frames(1);
        Assert.Equal(lightButton, button.Pixels);
        Assert.Equal(lightHidden, hidden.Pixels);
    }

    [Fact]
    public void Two_copies_keep_each_others_choices()
    {
        var a = Open();
        var b = Open(folder: a.Folder);
        PlayerOptions.Of(a.Host).Volume = 30;
        a.Host.Store.Commit();
        PlayerOptions.Of(b.Host).Motion = Motion.Reduced;
        b.Host.Store.Commit();

        var c = Open(folder: a.Folder);
        var o = PlayerOptions.Of(c.Host);
        Assert.Equal((30, Motion.Reduced), (o.Volume, o.Motion));
    }

    [Fact]
    public void Escape_and_the_back_arrow_return_to_the_menu()
    {
        var t = Open();
        t.Escape();
        t.Frames(1);
        Assert.Equal(ScreenNames.MainMenu, t.Host.CurrentScene!.Name);

        t.Host.LoadScreenNow(ScreenNames.Options);
        t.Frames(1);
        var arrow = MenuLook.Of(t.Host).BackArrow;
        t.Click(Commands(t).Single(c => c.Kind == DrawKind.Texture && ReferenceEquals(c.Texture, arrow)).Rect);
        t.Frames(1);
        Assert.Equal(ScreenNames.MainMenu, t.Host.CurrentScene!.Name);
    }

    [Fact]
    public void The_keyboard_reaches_every_choice()
    {
        var t = Open();
        string[] seen = t.TabThrough(12);
        foreach (string c in new[] { Strings.On, Strings.VolumeDown, Strings.VolumeUp, Strings.MotionFull, Strings.GridFromFirstKey })
            Assert.Contains(c, seen);
        // Enter on the volume's minus lowers it, as a click does.
        for (int i = 0; i < 12 && t.FocusedCaption() != Strings.VolumeDown; i++) t.Key(KeyCode.Tab);
        t.Key(KeyCode.Enter);
        t.Frames(1);
        Assert.Equal(90, PlayerOptions.Of(t.Host).Volume);
    }

    [Fact]
    public void Full_screen_switches_the_window_and_back()
    {
        var t = Open();
        PressRow(t, Strings.OptionFullScreen);
        Assert.True(t.Backend.IsFullScreen);
        PressRow(t, Strings.OptionFullScreen);
        Assert.False(t.Backend.IsFullScreen);
    }

    [Fact]
    public void The_menu_opens_the_options_from_its_top_left_button_and_the_O_key_but_not_under_a_dialog()
    {
        var t = Open(ScreenNames.MainMenu);
        var menu = MenuLook.Of(t.Host);
        var icon = Commands(t).Single(c => c.Kind == DrawKind.Texture && ReferenceEquals(c.Texture, menu.OptionsIcon)).Rect;
        var sound = Commands(t).Single(c => c.Kind == DrawKind.Texture && ReferenceEquals(c.Texture, menu.SoundOn)).Rect;
        // The sound button mirrored: same size and height, the same margin from the other edge.
        Assert.Equal((sound.Y, sound.Width, sound.Height), (icon.Y, icon.Width, icon.Height));
        Assert.Equal(t.Backend.Width - sound.X - sound.Width, icon.X);
        t.Click(icon);
        t.Frames(1);
        Assert.Equal(ScreenNames.Options, t.Host.CurrentScene!.Name);

        var k = Open(ScreenNames.MainMenu);
        k.Key(KeyCode.O);
        k.Frames(1);
        Assert.Equal(ScreenNames.Options, k.Host.CurrentScene!.Name);

        var d = Open(ScreenNames.MainMenu);
        GameManager.Of(d.Host).RateAppVisible = true;
        d.Frames(1);
        Assert.DoesNotContain(Commands(d), c => ReferenceEquals(c.Texture, MenuLook.Of(d.Host).OptionsIcon));
        d.Key(KeyCode.O);
        d.Frames(1);
        Assert.Equal(ScreenNames.MainMenu, d.Host.CurrentScene!.Name);
    }
}

public sealed class PlayerOptionsInPlayTests
{
    private static List<DrawCommand> Commands(TestHost t)
    {
        var list = new List<DrawCommand>();
        for (int i = 0; i < t.DrawList.Count; i++) list.Add(t.DrawList[i]);
        return list;
    }

    [Theory]
    [InlineData(100, 1f)]
    [InlineData(30, 0.3f)]
    [InlineData(0, 0f)]
    public void Every_clip_plays_at_the_chosen_volume_and_none_at_zero(int volume, float level)
    {
        using var g = new GamePlayHost(store: s => s.SetInt("options_volume", volume));
        g.RunUntilPlaying();
        g.ClickAllInOrder();
        if (volume == 0)
        {
            Assert.Empty(g.T.Audio.Played);
            return;
        }
        Assert.Contains(g.T.Audio.Played, p => p.Clip == "tick");
        Assert.Contains(g.T.Audio.Played, p => p.Clip == "click");
        Assert.All(g.T.Audio.PlayedVolumes, v => Assert.Equal(level, v, 3));
    }

    [Fact]
    public void Reduced_motion_shows_the_result_at_its_final_size_and_the_score_at_its_value()
    {
        using var g = new GamePlayHost(store: s => s.SetInt("options_motion", (int)Motion.Reduced));
        g.RunUntilPlaying();
        g.ClickAllInOrder();
        g.T.Frames(1);
        Assert.Equal(GameConsts.TextSizeAnimationMaxFontSize, g.Game.mTextSizeAnimation.Value);
        float size = g.Game.mTextSizeAnimation.Value;
        g.T.Frames(5);
        Assert.Equal(size, g.Game.mTextSizeAnimation.Value);

        g.RunUntil(() => g.Game.mRoundNum == 2 && g.Game.mGameStartCountdown.Active);
        g.T.Frames(1);
        Assert.Equal(g.Game.mTotalScore, (int)g.Game.mDisplayedScore.Value);
        Assert.True(g.Game.mTotalScore > 0);
    }

    [Fact]
    public void Full_motion_still_grows_the_result_and_glides_the_score()
    {
        using var g = new GamePlayHost();
        g.RunUntilPlaying();
        g.ClickAllInOrder();
        g.T.Frames(1);
        Assert.True(g.Game.mTextSizeAnimation.Value < GameConsts.TextSizeAnimationMaxFontSize);
        g.RunUntil(() => g.Game.mRoundNum == 2 && g.Game.mGameStartCountdown.Active);
        g.T.Frames(1);
        Assert.True((int)g.Game.mDisplayedScore.Value < g.Game.mTotalScore);
    }

    [Theory]
    [InlineData(GridShow.Always, false, true)]
    [InlineData(GridShow.Never, true, false)]
    [InlineData(GridShow.FromFirstKey, false, false)]
    [InlineData(GridShow.FromFirstKey, true, true)]
    public void The_grid_shows_as_chosen(GridShow grid, bool pressCellKey, bool shows)
    {
        using var g = new GamePlayHost(store: s => s.SetInt("options_grid", (int)grid));
        g.RunUntilPlaying();
        // A key on a cell with no tile: it touches nothing, but it is a cell key.
        if (pressCellKey)
        {
            int empty = Enumerable.Range(1, 9).First(c => g.Tiles().All(t => g.CellOf(t) != c));
            var keys = g.T.Settings.Keys.LetterCells;
            g.T.Key(keys[empty - 1].Key);
        }
        g.T.Frames(1);
        bool lines = Commands(g.T).Any(c => c.Kind == DrawKind.Line);
        Assert.Equal(shows, lines);
    }
}
