/*
 * Tests the main menu as players see it: where its controls are drawn, what its buttons and the
 * Escape key do, and what a frame costs in memory. Open builds a TestHost, prepares the store and
 * an optional banner, loads the menu and runs one frame, so a draw list is ready to inspect. Tests
 * find controls through that list, by caption with TextRect or by texture with IconRect, and click
 * the rectangles found. Two tests move the menu behaviour to a screen of its own, to keep the
 * other parts of the scene out of the result.
 */
using MemoGrid.App;
using MemoGrid.Content;
using MemoGrid.Platform;
using MemoGrid.Platform.Ads;
using MemoGrid.Screens;
using MemoGrid.Tests.App;

namespace MemoGrid.Tests.Screens;

public sealed class MainMenuTests : IDisposable
{
    private const string MenuAlone = "menu-alone";

    private TestHost? mT;
    /// <summary>
    /// Stays null unless Open is given a banner height above 0.
    /// </summary>
    private ScriptedAdService? mAds;

    public void Dispose() => mT?.Dispose();

    /// Opens the menu as the game composes it; a banner of <paramref name="bannerHeight"/> pixels when above 0.
    /// The game-play screen is a blank stand-in: these tests are about what the menu asks for.
    private TestHost Open(int width = 1080, int height = 1920, float bannerHeight = 0, Action<PrefStore>? store = null, bool firstRun = false)
    {
        mT = new TestHost(width, height);
        // A returning player: on a first run the data-usage notice covers the menu.
        if (!firstRun) mT.Host.Store.SetInt("afterFirstRun", 1);
        // Preferences and the ad service go in before the screen loads, so that the menu starts
        // with them in place.
        store?.Invoke(mT.Host.Store);
        if (bannerHeight > 0) mT.Host.Ads = mAds = new ScriptedAdService { BannerHeightInPixels = bannerHeight, BannersLoadAtOnce = true };
        GameContent.Register(mT.Host);
        // Comes after GameContent.Register, so that this empty builder is the one used for the
        // game-play name.
        mT.Host.RegisterScreen(ScreenNames.GamePlay, _ => { });
        mT.Host.LoadScreenNow(ScreenNames.MainMenu);
        mT.Frames(1);
        return mT;
    }

    /// <summary>
    /// Single throws if the scene holds no menu or more than one, so a test cannot inspect the
    /// wrong one.
    /// </summary>
    private MainMenuGUI MainMenuInScene() =>
        mT!.Host.CurrentScene!.Objects.SelectMany(o => o.Behaviours).OfType<MainMenuGUI>().Single();

    /// <summary>
    /// Makes a fresh behaviour that shares the skins and icons of the composed menu, for screens
    /// that run it apart from the rest of the scene.
    /// </summary>
    private static MainMenuGUI Menu(MainMenuGUI assets) => new()
    {
        GuiSkin = assets.GuiSkin,
        TransparentSkin = assets.TransparentSkin,
        SoundTex = assets.SoundTex,
        NoSoundTex = assets.NoSoundTex,
    };

    /// <summary>
    /// Looks for the first texture command that draws this very object, since the match is by
    /// reference and not by name. A missing icon throws, so callers get either a drawn rectangle or
    /// a failed test.
    /// </summary>
    private Rect IconRect(Texture2D icon)
    {
        var list = mT!.DrawList;
        for (int i = 0; i < list.Count; i++)
            if (list[i].Kind == DrawKind.Texture && ReferenceEquals(list[i].Texture, icon)) return list[i].Rect;
        throw new Xunit.Sdk.XunitException($"icon {icon.Name} not drawn in the last pass");
    }

    /// <summary>
    /// Unlike IconRect, gives false for a missing icon, so tests can also assert that one is not
    /// shown.
    /// </summary>
    private bool Drew(Texture2D icon)
    {
        var list = mT!.DrawList;
        for (int i = 0; i < list.Count; i++)
            if (ReferenceEquals(list[i].Texture, icon)) return true;
        return false;
    }

    // Worked by hand from D(n) = n·S/1000 (S < 1000) or n·S/1250, truncated. Banner 151 px moves the block up by 75.5.
    public static TheoryData<int, int, float, float[]> Geometry => new()
    {
        // width, height, banner: single x, y; double x; stats x, y; width, height; sound x, y, size; font
        { 1080, 1920, 0, [178, 770, 557, 368, 977, 345, 172, 960, 17, 103, 51] },
        { 1080, 1920, 151, [178, 694.5f, 557, 368, 901.5f, 345, 172, 960, 17, 103, 51] },
        { 540, 960, 0, [44, 362, 280, 162, 490, 216, 108, 465, 10, 64, 32] },
        { 540, 960, 50, [44, 337, 280, 162, 465, 216, 108, 465, 10, 64, 32] },
        { 1920, 1080, 0, [598, 350, 977, 788, 557, 345, 172, 1800, 17, 103, 51] },
        { 1920, 1080, 90, [598, 305, 977, 788, 512, 345, 172, 1800, 17, 103, 51] },
    };

    /// <summary>
    /// S is the shorter side, so 1080 × 1920 and 1920 × 1080 share their sizes. A button width of n
    /// = 400 gives 540 × 400 / 1000 = 216 on the small screen and 1080 × 400 / 1250 = 345.6, cut to
    /// 345, on the large one. A 50 px banner lifts the 540 × 960 buttons by 25, from 362 to 337,
    /// while the sound icon keeps its place.
    /// </summary>
    [Theory]
    [MemberData(nameof(Geometry))]
    public void ButtonsSitWhereTheLayoutPutsThem_AndRiseByHalfTheBanner(int width, int height, float banner, float[] e)
    {
        var t = Open(width, height, banner);
        // Confirms that the banner counts at its full height before the positions that depend on
        // it are checked.
        Assert.Equal(banner, GameManager.Instance.BannerHeight());

        Assert.Equal(new Rect(e[0], e[1], e[5], e[6]), t.TextRect("Single digit"));
        Assert.Equal(new Rect(e[2], e[1], e[5], e[6]), t.TextRect("Double digit"));
        Assert.Equal(new Rect(e[3], e[4], e[5], e[6]), t.TextRect("Stats"));
        foreach (var caption in new[] { "Single digit", "Double digit", "Stats" })
        {
            ref var c = ref t.DrawList[t.DrawList.FindText(caption)];
            Assert.Equal((int)e[10], c.FontSize);
            Assert.Equal(Color.White, c.Color);
        }
        Assert.Equal(new Rect(e[7], e[8], e[9], e[9]), IconRect(MainMenuInScene().SoundTex));
    }

    [Fact]
    public void ButtonsMoveUpOnceTheBannerArrivesAfterTheMenuStarted()
    {
        var t = Open(1080, 1920);
        Assert.Equal(770, t.TextRect("Single digit").Y);

        // Loaded while the menu is up, with no height from the service: the estimate is 2 × 90 on this screen.
        GameManager.Instance.HandleAdLoaded(null, EventArgs.Empty);
        // Positions are read from the last drawn pass, so the move shows only after another frame.
        t.Frames(1);
        // Half of the 180 px estimate is 90: 770 - 90 = 680, and for Stats 977 - 90 = 887.
        Assert.Equal(680, t.TextRect("Single digit").Y);
        Assert.Equal(887, t.TextRect("Stats").Y);
    }

    // server message, rate prompt, data-usage notice → quits
    [Theory]
    [InlineData(false, false, false, true)]
    [InlineData(false, true, false, true)]
    [InlineData(true, false, false, false)]
    [InlineData(false, false, true, false)]
    [InlineData(true, true, true, false)]
    public void BackKeyQuitsUnlessTheServerMessageOrTheDataNoticeShows(bool server, bool rate, bool data, bool quits)
    {
        var t = Open(540, 960);
        // The menu on its own: the rule is the menu's, whatever the dialogs do with the key.
        var assets = MainMenuInScene();
        // The composed menu is loaded first only to borrow its assets; this screen then holds a
        // single object with the menu on it and no dialogs to take the key.
        GameContent.Screen(t.Host, MenuAlone, s => s.CreateObject("menu").AddBehaviour(Menu(assets)));
        t.Host.LoadScreenNow(MenuAlone);
        var gm = GameManager.Instance;
        gm.ServerMessageVisible = server;
        gm.RateAppVisible = rate;
        gm.DataUsageInfoVisible = data;
        t.Frames(2);
        // Guards the later check: the flags alone, before any key, must not request a quit.
        Assert.False(t.Host.QuitRequested);

        // The size check runs in the quitting frame too.
        t.Backend.Resize(960, 540);
        t.Escape();

        Assert.Equal(quits, t.Host.QuitRequested);
        Assert.Equal((960, 540), (gm.ScreenWidth, gm.ScreenHeight));
        // The menu only reads the flags. Escape must not clear one here, since closing a dialog is
        // not the menu's task.
        Assert.Equal((server, rate, data), (gm.ServerMessageVisible, gm.RateAppVisible, gm.DataUsageInfoVisible));
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void EscapeOnTheComposedMenuQuitsUnlessTheFirstRunNoticeShows(bool firstRun, bool quits)
    {
        var t = Open(540, 960, firstRun: firstRun);
        t.Frames(1);
        // Makes sure that the notice really is up, or absent, before Escape is judged.
        Assert.Equal(firstRun, GameManager.Instance.DataUsageInfoVisible);
        t.Escape();
        Assert.Equal(quits, t.Host.QuitRequested);
        // Holds for both rows: no preference is left unwritten after the key, whether or not it
        // quits.
        Assert.False(t.Host.Store.HasPendingWrites);
    }

    [Fact]
    public void ModeButtonsSetTheModeBeforeTheGameIsRequested_AndTheModeStays()
    {
        var t = Open(1080, 1920, bannerHeight: 120);
        var modeAtStart = new List<GameManager.NumType>();
        // StartGame hides the banner before it asks for the game screen: the mode must already be set.
        mAds!.Banner.Hidden = () => modeAtStart.Add(GameManager.Instance.mNumType);

        t.Click(t.TextRect("Double digit"));
        Assert.Equal(ScreenNames.GamePlay, t.Host.CurrentScene!.Name);
        Assert.Equal(GameManager.NumType.DoubleDigit, GameManager.Instance.mNumType);
        Assert.True(GameManager.Instance.InGame);

        // The menu comes back through a screen change that needs frames to take effect, hence the
        // two frames before the scene is checked.
        GameManager.Instance.QuitToMenu();
        t.Frames(2);
        Assert.Equal(ScreenNames.MainMenu, t.Host.CurrentScene!.Name);
        Assert.Equal(GameManager.NumType.DoubleDigit, GameManager.Instance.mNumType);

        t.Click(t.TextRect("Single digit"));
        Assert.Equal(ScreenNames.GamePlay, t.Host.CurrentScene!.Name);
        Assert.Equal(GameManager.NumType.SingleDigit, GameManager.Instance.mNumType);
        // Exactly two entries, one for each start, also show that returning to the menu hid no
        // banner in between.
        Assert.Equal(new[] { GameManager.NumType.DoubleDigit, GameManager.NumType.SingleDigit }, modeAtStart);
    }

    [Fact]
    public void StatsButtonOpensTheStatisticsAndLeavesTheModeAndBannerAlone()
    {
        var t = Open(1080, 1920, bannerHeight: 120);
        // Set by hand so that a change made by the Stats button would show.
        GameManager.Instance.mNumType = GameManager.NumType.DoubleDigit;
        t.Click(t.TextRect("Stats"));
        Assert.Equal(ScreenNames.Stats, t.Host.CurrentScene!.Name);
        Assert.Equal(GameManager.NumType.DoubleDigit, GameManager.Instance.mNumType);
        Assert.True(GameManager.Instance.BannerVisible);
    }

    [Fact]
    public void APressThatBeginsOffTheButtonsStartsNothing()
    {
        var t = Open(1080, 1920);
        var single = t.TextRect("Single digit");
        // The press lands 5 px left of the button and gets a frame of its own, so the menu sees it
        // there. The pointer then moves 20 px inside and lets go; a release over the button
        // without a press on it must not count as a click.
        t.Backend.MovePointer(single.X - 5, single.Y + 10);
        t.Backend.PressPointer();
        t.Frames(1);
        t.Backend.MovePointer(single.X + 20, single.Y + 10);
        t.Backend.ReleasePointer();
        t.Frames(2);
        Assert.Equal(ScreenNames.MainMenu, t.Host.CurrentScene!.Name);
    }

    /// <summary>
    /// A stored 0 means that no choice was made and plays sound; -1 means off.
    /// </summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(-1, false)]
    public void SoundToggleWritesAtOnce_AndTheIconFollowsFromTheNextPass(int stored, bool soundAtStart)
    {
        var t = Open(1080, 1920, store: s => s.SetInt("sound", stored));
        var menu = MainMenuInScene();
        var on = menu.SoundTex;
        var off = menu.NoSoundTex;
        Texture2D Shown(bool sound) => sound ? on : off;
        Assert.True(Drew(Shown(soundAtStart)));
        var button = IconRect(Shown(soundAtStart));

        t.Click(button);
        Assert.Equal(!soundAtStart, GameManager.Instance.Sound);
        Assert.Equal(soundAtStart ? -1 : 1, t.Host.Store.GetInt("sound"));
        // A second store opened on the same file sees the new value while the game's own is still
        // open, so the click itself wrote it to disk.
        using (var reader = PrefStore.Open(t.StorePath, TextWriter.Null, GameHistory.Schema))
            Assert.Equal(soundAtStart ? -1 : 1, reader.GetInt("sound"));
        // The pass that reported the press still shows the old icon.
        Assert.True(Drew(Shown(soundAtStart)));
        Assert.False(Drew(Shown(!soundAtStart)));

        t.Frames(1);
        Assert.True(Drew(Shown(!soundAtStart)));
        Assert.False(Drew(Shown(soundAtStart)));
        // Both icons use the same rectangle, which lets the second click reuse the first one's
        // target.
        Assert.Equal(button, IconRect(Shown(!soundAtStart)));

        t.Click(button);
        t.Frames(1);
        Assert.Equal(soundAtStart, GameManager.Instance.Sound);
        // Two clicks restore the setting but not necessarily the number: 0 goes to -1 and then to
        // 1, while -1 goes to 1 and back to -1.
        Assert.Equal(soundAtStart ? 1 : -1, t.Host.Store.GetInt("sound"));
        Assert.True(Drew(Shown(soundAtStart)));
        Assert.Equal(ScreenNames.MainMenu, t.Host.CurrentScene!.Name);
    }

    /// <summary>
    /// Mixes portrait, landscape, square and very wide screens, with and without banners, because a
    /// banner lifts the buttons towards the name.
    /// </summary>
    public static TheoryData<int, int, float> NameScreens => new()
    {
        { 540, 960, 0 }, { 540, 960, 50 }, { 1080, 1920, 180 }, { 1920, 1080, 0 }, { 1920, 1080, 90 },
        { 1280, 720, 75 }, { 1920, 600, 60 }, { 600, 600, 50 },
    };

    [Theory]
    [MemberData(nameof(NameScreens))]
    public void GameNameStaysClearOfEveryControl(int width, int height, float banner)
    {
        var t = Open(width, height, banner);
        int i = t.DrawList.FindText(MenuLook.GameName);
        Assert.True(i >= 0, "the game's name is not shown");
        var layout = t.DrawList[i].Text!;
        // On a single line, the first run's position is the start of the whole text, so it can be
        // joined with the layout's size to give the name's rectangle.
        Assert.Equal(1, layout.LineCount);
        var run = layout.Runs[0];
        var name = new Rect(run.X, run.Y, layout.Width, layout.Height);
        var emblem = IconRect(MenuLook.Of(t.Host).Emblem);
        Assert.True(emblem.XMax <= name.X, $"emblem {emblem} should stand left of the name {name}");

        var controls = new[]
        {
            t.TextRect("Single digit"), t.TextRect("Double digit"), t.TextRect("Stats"), IconRect(MainMenuInScene().SoundTex),
        };
        foreach (var part in new[] { name, emblem })
        {
            // The upper bound leaves room for the part itself, so its right edge stays within the
            // screen; the next check does the same for the bottom.
            Assert.InRange(part.X, 0, width - part.Width);
            Assert.InRange(part.Y, 0, height - part.Height);
            foreach (var c in controls)
            {
                var overlap = part.Intersect(c);
                // Zero width or height means that the two are apart or only share an edge, and
                // touching is allowed.
                Assert.True(overlap.Width == 0 || overlap.Height == 0, $"{part} overlaps control {c}");
            }
        }
    }

    [Fact]
    public void BackgroundLiesBehindTheButtons()
    {
        var t = Open(540, 960);
        var list = t.DrawList;
        // RenderOrder gives indices into the list in painting order, so order[0] is the command
        // painted first and lies behind the others.
        var order = list.RenderOrder();
        ref var first = ref list[order[0]];
        Assert.Equal(DrawKind.Texture, first.Kind);
        Assert.Equal(new Rect(0, 0, 540, 960), first.Rect);
    }

    [Fact]
    public void ARunningMenuDoesNotAllocatePerFrame()
    {
        var t = Open(1080, 1920, bannerHeight: 150);
        var assets = MainMenuInScene();
        var backdrop = t.Host.CurrentScene!.Objects.SelectMany(o => o.Behaviours).OfType<MenuLook.Backdrop>().Single();
        // The backdrop and the menu are rebuilt inside the meter, so its byte count covers these
        // two and not the host's own work.
        var meter = new MeteredBehaviours(
            new MenuLook.Backdrop { Background = backdrop.Background, Emblem = backdrop.Emblem }, Menu(assets));
        t.Host.RegisterScreen("metered", s => s.CreateObject("menu").AddBehaviour(meter));
        t.Host.LoadScreenNow("metered");
        var single = t.TextRect("Single digit");
        // Every look of the button is laid out once: hovered, held, then let go off it.
        t.Backend.MovePointer(single.X + 10, single.Y + 10);
        t.Backend.PressPointer();
        t.Frames(10);
        // The pointer leaves before the release, so the warm-up press starts no game and the
        // metered screen stays loaded.
        t.Backend.MovePointer(1, 1);
        t.Backend.ReleasePointer();
        t.Frames(10);
        t.Backend.MovePointer(single.X + 10, single.Y + 10);
        t.Frames(10);

        // Switched on only after the warm-up, so that one-time layout work is not counted as a
        // cost per frame.
        meter.Measuring = true;
        Allocations.AssertNone(() => meter.Bytes, () => t.Frames(20));
        // The button is held and not released, which measures its pressed look without starting a
        // game.
        t.Backend.PressPointer();
        Allocations.AssertNone(() => meter.Bytes, () => t.Frames(10));

        // Proves that the menu was still being drawn, since an empty screen would allocate nothing
        // either.
        Assert.True(t.HasText("Single digit"));
    }
}
