/*
 * Checks when the data-usage notice, the rate prompt and the server message appear, over several
 * runs that share one stored state. StartRun ends the previous host and opens a new one on the
 * same folder, so what an earlier run saved decides what the next one shows. FinishGame adds to a
 * games-played counter and returns to the menu, where the prompts are decided. The tests read the
 * visibility flags on GameManager and answer by clicking captions from the last pass.
 */
using MemoGrid.App;
using MemoGrid.Config;
using MemoGrid.Dialogs;
using MemoGrid.Platform;
using MemoGrid.Reliability;
using static MemoGrid.Tests.Dialogs.DialogFixture;

namespace MemoGrid.Tests.Dialogs;

/// Several runs of the game on one store: each run is a new host on the same folder.
public sealed class DialogRulesTests : IDisposable
{
    /// <summary>
    /// A fresh name for each test instance keeps one test's stored counts out of another's.
    /// </summary>
    private readonly string mFolder = Path.Combine(Path.GetTempPath(), "memogrid-runs-" + Guid.NewGuid().ToString("N"));
    private TestHost? mLast;

    public void Dispose()
    {
        // Disposing a test host deletes its folder, so only the last run is disposed that way.
        mLast?.Dispose();
        if (Directory.Exists(mFolder)) Directory.Delete(mFolder, true);
    }

    /// Starts a run as the game does: count the start, then open the menu (or a game).
    private TestHost StartRun(string firstScreen = ScreenNames.MainMenu, Action<PrefStore>? before = null)
    {
        // Ends only the inner host: disposing the TestHost would delete the folder the next run
        // has to read.
        mLast?.Host.Dispose();
        var t = new TestHost(folder: mFolder);
        mLast = t;
        // Seeds the store ahead of the start count and the menu, so both see the prepared values.
        before?.Invoke(t.Host.Store);
        DialogRules.CountAppStart(t.Host);
        RegisterDialogMenu(t);
        t.Host.LoadScreenNow(firstScreen);
        t.Frames(1);
        return t;
    }

    /// Plays a game to its end in this mode and comes back to the menu.
    private static void FinishGame(TestHost t, string key = GameConsts.Prefs.SD_GamesPlayedCount)
    {
        // A run opened straight on the game screen is already in a game and skips this step.
        if (t.Host.CurrentScene!.Name == ScreenNames.MainMenu)
        {
            GameManager.Instance.StartGame();
            t.Frames(1);
        }
        // No cards are played; the counter is raised by hand, and before quitting, so the
        // returning menu sees the new total.
        t.Host.Store.SetInt(key, t.Host.Store.GetInt(key) + 1);
        GameManager.Instance.QuitToMenu();
        t.Frames(2);
    }

    private static bool Notice => GameManager.Instance.DataUsageInfoVisible;
    private static bool Rate => GameManager.Instance.RateAppVisible;

    [Fact]
    public void StartCount_GrowsByOnePerRun_HoweverOftenItIsCalled()
    {
        var t = StartRun();
        // A second call within the same run must leave the count at 1; only the two new runs below
        // bring it to 3.
        DialogRules.CountAppStart(t.Host);
        Assert.Equal(1, t.Host.Store.GetInt(GameConsts.Pref.APP_STARTED_COUNT));
        t = StartRun();
        t = StartRun();
        Assert.Equal(3, t.Host.Store.GetInt(GameConsts.Pref.APP_STARTED_COUNT));
    }

    [Fact]
    public void Notice_ShowsAtEveryMenuStartUntilAnswered_AndNeverAfter()
    {
        var t = StartRun();
        Assert.True(Notice);
        Assert.True(HasWindow(t));
        Assert.False(Rate);

        // The first run ended without an answer, so the notice is due again.
        t = StartRun();
        Assert.True(Notice);
        t.Click(t.TextRect(MemoGrid.Dialogs.DataUsageInfo.CloseText));
        Assert.False(Notice);
        FinishGame(t);
        Assert.False(Notice);

        t = StartRun();
        Assert.False(Notice);
        Assert.False(HasWindow(t));
        Assert.Equal(1, t.Host.Store.GetInt(StoredKeys.AfterFirstRun.Name));
    }

    [Fact]
    public void RatePrompt_AfterTheFifthFinishedGame_OncePerRun_UntilCancelOrRate()
    {
        // Marks the notice as answered, since it would otherwise hold the rate prompt back.
        var t = StartRun(before: s => s.SetInt(StoredKeys.AfterFirstRun.Name, 1));
        Assert.False(Rate);
        for (int game = 1; game <= 4; game++)
        {
            // Alternating the two counters shows that their sum matters: after four games they
            // stand at 2 and 2, and the fifth makes 3 + 2 = 5.
            FinishGame(t, game % 2 == 0 ? GameConsts.Prefs.DD_GamesPlayedCount : GameConsts.Prefs.SD_GamesPlayedCount);
            Assert.False(Rate, $"shown after {game} games");
        }
        FinishGame(t);
        Assert.True(Rate);
        t.Click(t.TextRect(Strings.LATER));
        Assert.False(Rate);
        // The total is now 6, yet Later keeps the prompt away for the rest of this run.
        FinishGame(t);
        Assert.False(Rate);

        // A new run: not at its first menu start, only after a game.
        t = StartRun();
        Assert.False(Rate);
        FinishGame(t);
        Assert.True(Rate);
        Assert.False(Notice);
        t.Click(t.TextRect(Strings.CANCEL));

        // Cancel outlives the run, unlike Later: a further finished game in a new run brings no
        // prompt.
        t = StartRun();
        FinishGame(t);
        Assert.False(Rate);
    }

    [Fact]
    public void RatePrompt_NeverTogetherWithTheNotice()
    {
        // Nine stored games plus the one finished below are well past five, so only the unanswered
        // notice can be holding the prompt back.
        var t = StartRun(before: s => s.SetInt(GameConsts.Prefs.SD_GamesPlayedCount, 9));
        Assert.True(Notice);
        FinishGame(t);
        Assert.True(Notice);
        Assert.False(Rate);

        t.Click(t.TextRect(MemoGrid.Dialogs.DataUsageInfo.CloseText));
        FinishGame(t);
        Assert.True(Rate);
        Assert.False(Notice);
    }

    [Fact]
    public void RunThatOpensStraightIntoAGame_OffersTheRatePromptOnItsFirstMenuStart()
    {
        var t = StartRun(ScreenNames.GamePlay, s =>
        {
            s.SetInt(StoredKeys.AfterFirstRun.Name, 1);
            // Four stored games and the one finished below reach five just as this run sees its
            // menu for the first time.
            s.SetInt(GameConsts.Prefs.DD_GamesPlayedCount, 4);
        });
        FinishGame(t, GameConsts.Prefs.DD_GamesPlayedCount);
        Assert.Equal(ScreenNames.MainMenu, t.Host.CurrentScene!.Name);
        Assert.True(Rate);
    }

    [Fact]
    public void ServerMessage_AcrossRuns_LaterPostponesOnlyThatMessage()
    {
        using var server = new LoopbackServer();
        // Only the id differs between documents, so a change in behaviour comes from the id alone.
        string Doc(int id) => $"<message><id>{id}</id><app><id>1</id><texture>a.png</texture><androidName>Sums</androidName><androidHref>https://apps.example.org/sums</androidHref></app></message>";
        server.Serve("/a.png", TestImages.Png(2, 2, 1, 2, 3), "image/png");
        server.Serve("/doc.xml", Doc(8));
        TestHost Run()
        {
            return StartRun(before: s =>
            {
                s.SetInt(StoredKeys.AfterFirstRun.Name, 1);
                Settings.Current.ServerMessage.DocumentUrl = server.Url("/doc.xml").AbsoluteUri;
            });
        }
        bool Shown(TestHost t)
        {
            // The download ends on worker threads and is delivered in a frame, so the flag means
            // nothing until it has settled.
            Settle(t);
            return GameManager.Instance.ServerMessageVisible;
        }

        // The first run never shows a message and asks the server for nothing.
        var t = Run();
        t.Frames(20);
        Assert.False(GameManager.Instance.ServerMessageVisible);
        Assert.Empty(server.Requests);

        t = Run();
        Assert.True(Shown(t));
        t.Click(t.TextRect(Strings.LATER));

        // Remembers where this run's requests begin, so the slice below leaves out the icon
        // fetched by the run before.
        int before = server.Requests.Length;
        t = Run();
        Settle(t);
        Assert.True(server.Requests.Length > before);
        Assert.False(GameManager.Instance.ServerMessageVisible);
        // The document is fetched again, but a postponed message must not cost an icon download.
        Assert.DoesNotContain("/a.png", server.Requests[before..]);

        // Id 9 was never postponed, so it shows although 8 was put off.
        server.Serve("/doc.xml", Doc(9));
        t = Run();
        Assert.True(Shown(t));
        t.Click(t.TextRect(Strings.CANCEL));
        Assert.Equal(9, t.Host.Store.GetInt(GameConsts.Pref.SERVER_MESSAGE_ID));
        Assert.Equal(0, t.Host.Store.GetInt(GameConsts.Pref.SERVER_MESSAGE_POSTPONE));

        // The server still offers id 9, but Cancel stored that id as dealt with, so it stays
        // hidden.
        t = Run();
        t.Frames(20);
        Assert.False(GameManager.Instance.ServerMessageVisible);
    }
}
