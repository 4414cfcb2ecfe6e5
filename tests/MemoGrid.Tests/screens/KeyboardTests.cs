/*
 * Drives the menu, the statistics screen and the dialogs through key presses, then checks the
 * current screen, the GameManager state, the stored preferences and the opened links. OpenMenu
 * registers the game's content and loads the menu, with or without the first-run notice.
 * TabThrough presses Tab a number of times and gives the caption focused after each press, where
 * an empty string means a button without a caption. Focus carries over from one call to the next,
 * so the order of key presses within a test matters.
 */
using MemoGrid.App;
using MemoGrid.Config;
using MemoGrid.Content;
using MemoGrid.Platform;
using static MemoGrid.Tests.Dialogs.DialogFixture;

namespace MemoGrid.Tests.Screens;

/// The menu, the statistics screen and the dialogs without a mouse: the focus order, what
/// Enter presses, the menu's shortcuts, and dialogs that keep the keys to themselves.
public sealed class KeyboardTests : IDisposable
{
    private readonly TestHost mT = new(1080, 1920);

    public void Dispose() => mT.Dispose();

    private string Scene => mT.Host.CurrentScene!.Name;

    private void OpenMenu(bool firstRun = false)
    {
        // Has to be stored before the menu loads, or the data-usage notice opens over it and takes
        // the keys.
        if (!firstRun) mT.Host.Store.SetInt("afterFirstRun", 1);
        GameContent.Register(mT.Host);
        mT.Host.LoadScreenNow(ScreenNames.MainMenu);
        mT.Frames(2);
    }

    [Fact]
    public void OnTheMenu_TabGoesModesStatsSoundOptions_AndWraps()
    {
        OpenMenu();

        // The two empty captions are the sound and options icons, and the sixth press wraps to the
        // first button. Shift+Tab then starts from there and walks back: options, sound, Stats.
        Assert.Equal([Strings.SingleDigit, Strings.DoubleDigit, Strings.Stats, "", "", Strings.SingleDigit], mT.TabThrough(6));
        Assert.Equal(["", "", Strings.Stats], mT.TabThrough(3, KeyModifiers.Shift));
    }

    [Theory]
    [InlineData(new[] { KeyCode.Tab }, ScreenNames.GamePlay, GameManager.NumType.SingleDigit)]
    [InlineData(new[] { KeyCode.Right, KeyCode.Right }, ScreenNames.GamePlay, GameManager.NumType.DoubleDigit)]
    [InlineData(new[] { KeyCode.Down, KeyCode.Down }, ScreenNames.Stats, GameManager.NumType.SingleDigit)]
    public void EnterPressesTheFocusedMenuButton(KeyCode[] moves, string screen, GameManager.NumType mode)
    {
        OpenMenu();
        // A known mode shows which buttons change it: the double-digit row has to switch it, while
        // the Stats row has to leave it alone. The first key in each row only brings the focus to
        // the first button, so Right twice reaches the second one.
        GameManager.Instance.mNumType = GameManager.NumType.SingleDigit;
        foreach (var k in moves) mT.Key(k);
        // Moving the focus alone must not press anything.
        Assert.Equal(ScreenNames.MainMenu, Scene);

        mT.Key(KeyCode.Enter);
        Assert.Equal(screen, Scene);
        Assert.Equal(mode, GameManager.Instance.mNumType);
    }

    [Theory]
    [InlineData(KeyCode.Digit1, ScreenNames.GamePlay, GameManager.NumType.SingleDigit)]
    [InlineData(KeyCode.Digit2, ScreenNames.GamePlay, GameManager.NumType.DoubleDigit)]
    [InlineData(KeyCode.S, ScreenNames.Stats, GameManager.NumType.DoubleDigit)]
    public void MenuShortcuts_StartAModeOrOpenTheStats(KeyCode key, string screen, GameManager.NumType mode)
    {
        OpenMenu();
        // Starting from DoubleDigit, key 1 has to change the mode and S has to leave it.
        GameManager.Instance.mNumType = GameManager.NumType.DoubleDigit;
        mT.Key(key);
        Assert.Equal(screen, Scene);
        Assert.Equal(mode, GameManager.Instance.mNumType);
    }

    [Fact]
    public void M_SwitchesTheSoundOnAndOff_AndKeepsIt()
    {
        OpenMenu();
        bool before = GameManager.Instance.Sound;
        mT.Key(KeyCode.M);
        Assert.Equal(!before, GameManager.Instance.Sound);
        // Sound off is stored as -1 and sound on as 1.
        Assert.Equal(before ? -1 : 1, mT.Host.Store.GetInt(GameConsts.Pref.SOUND));
        mT.Key(KeyCode.M);
        Assert.Equal(before, GameManager.Instance.Sound);
    }

    [Fact]
    public void TheStatsScreen_TabFocusesBack_EnterReturnsToTheMenu()
    {
        OpenMenu();
        mT.Key(KeyCode.S);
        mT.Frames(1);

        // The back button is the only stop, so the second Tab lands on it again.
        Assert.Equal(["", ""], mT.TabThrough(2));
        mT.Key(KeyCode.Space);
        Assert.Equal(ScreenNames.MainMenu, Scene);
    }

    [Fact]
    public void TheDialogs_EnterWithNothingFocused_GivesTheAnswerThatChangesLeast()
    {
        OpenMenu(firstRun: true);
        // Nothing has been focused yet, so Enter falls to the notice's default answer, which
        // closes it without opening the details link.
        mT.Key(KeyCode.Enter);
        Assert.False(GameManager.Instance.DataUsageInfoVisible);
        Assert.Empty(mT.Links.Opened);

        GameManager.Instance.RateAppVisible = true;
        mT.Frames(2);
        mT.Key(KeyCode.Space);
        Assert.False(GameManager.Instance.RateAppVisible);
        // The default answer, Later, leaves this flag at 0; choosing Rate sets it to 1.
        Assert.Equal(0, mT.Host.Store.GetInt(GameConsts.Pref.RATE_APP_SHOWN));
    }

    [Fact]
    public void TheDataUsageNotice_KeepsTheFocus_AndTheMenuIgnoresItsShortcuts()
    {
        OpenMenu(firstRun: true);
        Assert.True(GameManager.Instance.DataUsageInfoVisible);

        // The third press wraps within the notice's two buttons instead of moving on to the menu
        // behind it.
        Assert.Equal(["Close message", "See details", "Close message"], mT.TabThrough(3));
        // Without the notice, these two keys would start a game and open the statistics.
        mT.Key(KeyCode.Digit1);
        mT.Key(KeyCode.S);
        Assert.Equal(ScreenNames.MainMenu, Scene);
        Assert.True(GameManager.Instance.DataUsageInfoVisible);

        // Focus is back on "Close message" after the three tabs, so Enter closes the notice and
        // records that the first run is over.
        mT.Key(KeyCode.Enter);
        Assert.False(GameManager.Instance.DataUsageInfoVisible);
        Assert.Equal(1, mT.Host.Store.GetInt("afterFirstRun"));
        Assert.Empty(mT.Links.Opened);

        // Back on the menu, the keys reach its buttons again.
        mT.Frames(1);
        Assert.Equal([Strings.SingleDigit], mT.TabThrough(1));
    }

    [Fact]
    public void TheRatePrompt_GoesCancelLaterRate_AndEnterAnswersWithTheFocusedOne()
    {
        OpenMenu();
        GameManager.Instance.RateAppVisible = true;
        mT.Frames(2);

        // The first key shows the ring on the default answer, Later.
        Assert.Equal([Strings.LATER, Strings.RATE, Strings.CANCEL, Strings.LATER], mT.TabThrough(4));
        // From Later, Shift+Tab goes to Cancel and then wraps to Rate.
        Assert.Equal([Strings.CANCEL, Strings.RATE], mT.TabThrough(2, KeyModifiers.Shift));
        // Right at the last button stays there: arrows stop at the end of the row where Tab wraps.
        mT.Key(KeyCode.Right);
        Assert.Equal(Strings.RATE, mT.FocusedCaption());

        mT.Key(KeyCode.NumpadEnter);
        Assert.False(GameManager.Instance.RateAppVisible);
        Assert.Equal(1, mT.Host.Store.GetInt(GameConsts.Pref.RATE_APP_SHOWN));
        Assert.Single(mT.Links.Opened);
    }

    [Fact]
    public void TheServerMessage_GoesThroughItsAppsThenItsButtons()
    {
        mT.Host.Store.SetInt(GameConsts.Pref.APP_STARTED_COUNT, 2);
        var (menu, message, icons) = MessageMenu(mT);
        menu.SendMessage("ServerDataLoaded",
            "<message><id>8</id><app><id>1</id><texture>a.png</texture><androidName>App one</androidName><androidHref>https://apps.example.org/1</androidHref></app>"
            + "<app><id>2</id><texture>b.png</texture><androidName>App two</androidName><androidHref>https://apps.example.org/2</androidHref></app></message>");
        // The message names two textures, and both icons are delivered before the test expects it
        // to be visible.
        menu.SendMessage("ServerTextureLoaded", Icon("a"));
        menu.SendMessage("ServerTextureLoaded", Icon("b"));
        mT.Frames(2);
        Assert.True(GameManager.Instance.ServerMessageVisible);

        // From the default answer on; the app rows are buttons without a caption of their own.
        Assert.Equal([Strings.LATER, message.ButtonText, "", "", Strings.CANCEL, Strings.LATER, message.ButtonText, ""], mT.TabThrough(8));
        mT.Key(KeyCode.Enter);
        Assert.Equal(["https://apps.example.org/1"], mT.Links.Opened);
    }
}
