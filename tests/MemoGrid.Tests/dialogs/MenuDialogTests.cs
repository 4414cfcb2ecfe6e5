using MemoGrid.App;
using MemoGrid.Config;
using MemoGrid.Content;
using MemoGrid.Dialogs;
using MemoGrid.Platform;
using static MemoGrid.Tests.Dialogs.DialogFixture;

namespace MemoGrid.Tests.Dialogs;

/// What the menu's dialogs have in common, one table over them: the rate prompt, the
/// data-usage notice and (where its document allows) the server message.
public sealed class MenuDialogTests
{
    public enum Dialog { Rate, Notice, Message }

    /// A menu with the one dialog on it, started.
    private static Behaviour Menu(TestHost t, Dialog which)
    {
        Behaviour? dialog = null;
        RegisterScreens(t, o =>
        {
            var skins = Skins.Of(o.Host);
            var dim = DialogLook.Of(o.Host).Overlay;
            dialog = which switch
            {
                Dialog.Rate => o.AddBehaviour(new RateApp { skin = skins.Dialog, skinBold = skins.DialogBold, transpTex = dim }),
                Dialog.Notice => o.AddBehaviour(new DataUsageInfo { skin = skins.Dialog, skinBold = skins.DialogBold, transpTex = dim }),
                _ => o.AddBehaviour(new ServerMessage { skin = skins.Dialog, skinBold = skins.DialogBold, transpTex = dim }),
            };
        });
        t.Host.LoadScreenNow(ScreenNames.MainMenu);
        t.Frames(1);
        return dialog!;
    }

    private static void SetVisible(TestHost t, Dialog which, bool visible)
    {
        var gm = GameManager.Of(t.Host);
        if (which == Dialog.Rate) gm.RateAppVisible = visible;
        else gm.DataUsageInfoVisible = visible;
    }

    /// The menu as the game composes it: each dialog shows its window while its flag, and only
    /// its flag, is set; the menu counts it among the dialogs that take its keys.
    [Theory]
    [InlineData(MenuDialog.RateApp)]
    [InlineData(MenuDialog.DataUsageInfo)]
    public void In_the_games_menu_a_dialogs_flag_shows_its_window(MenuDialog dialog)
    {
        using var t = new TestHost();
        t.Host.Store.SetInt(StoredKeys.AfterFirstRun.Name, 1);
        RegisterDialogMenu(t);
        t.Host.LoadScreenNow(ScreenNames.MainMenu);
        t.Frames(1);
        var gm = GameManager.Of(t.Host);
        Assert.False(gm.AnyDialogVisible || HasWindow(t));

        gm.SetVisible(dialog, true);
        t.Frames(1);

        Assert.True(gm.AnyDialogVisible && HasWindow(t));
        Assert.Equal((dialog == MenuDialog.RateApp, dialog == MenuDialog.DataUsageInfo, false),
            (gm.RateAppVisible, gm.DataUsageInfoVisible, gm.ServerMessageVisible));
        Assert.True(gm.IsVisible(dialog));
    }

    [Theory]
    [InlineData(Dialog.Rate)]
    [InlineData(Dialog.Notice)]
    [InlineData(Dialog.Message)]
    public void Hidden_DrawsNothingNotEvenTheDim(Dialog which)
    {
        using var t = new TestHost();
        Menu(t, which);
        t.Frames(1);

        Assert.Equal(0, t.DrawList.Count);
    }

    // Window-relative rectangles and font sizes on a 1080 × 1920 screen.
    private const int NoticeHeight = 541;

    public static TheoryData<Dialog, string, Rect, int> WorkedLayouts => new()
    {
        { Dialog.Rate, Strings.RATE_APP_TITLE, new Rect(0, 34, 777, 259), 47 },
        { Dialog.Rate, RateApp.Body, new Rect(34, 129, 709, 259), 43 },
        // The buttons stand the window's margin, D(40), in from its frame and from each other;
        // the signature ends half a margin above them.
        { Dialog.Rate, RateApp.Signature, new Rect(34, 64, 709, 300), 43 },
        { Dialog.Rate, Strings.CANCEL, new Rect(34, 381, 213, 103), 34 },
        { Dialog.Rate, Strings.LATER, new Rect(281, 381, 213, 103), 34 },
        { Dialog.Rate, Strings.RATE, new Rect(530, 381, 213, 103), 34 },
        { Dialog.Notice, DataUsageInfo.Title, new Rect(0, 34, 777, 259), 47 },
        { Dialog.Notice, DataUsageInfo.Body, new Rect(34, 129, 709, NoticeHeight - 259), 43 },
        // The notice's six lines of body need a taller window than the prompt's.
        { Dialog.Notice, DataUsageInfo.CloseText, new Rect(34, NoticeHeight - 137, 337, 103), 34 },
        { Dialog.Notice, DataUsageInfo.SeeDetailsText, new Rect(406, NoticeHeight - 137, 337, 103), 34 },
    };

    [Theory]
    [MemberData(nameof(WorkedLayouts))]
    public void WorkedLayout_1080x1920(Dialog which, string caption, Rect rect, int fontSize)
    {
        using var t = new TestHost();
        Menu(t, which);
        SetVisible(t, which, true);
        t.Frames(1);

        var window = WindowRect(t);
        int height = which == Dialog.Rate ? 518 : NoticeHeight;
        Assert.Equal(new Rect(152, 960 - height / 2, 777, height), window);
        Assert.Equal(rect, Relative(Text(t, caption).Rect, window));
        Assert.Equal(fontSize, Text(t, caption).FontSize);
        // The dim covers the whole screen behind the window; only the prompt is signed.
        Assert.Equal(new Rect(0, 0, 1080, 1920), TextureRect(t, DialogLook.Of(t.Host).Overlay));
        Assert.Equal(which == Dialog.Rate, t.HasText(RateApp.Signature));
    }

    [Fact]
    public void TheTextsAreTheGamesOwn()
    {
        Assert.Equal("Please give us a feedback by rating this game on the Google Play Store.\nThank you.", RateApp.Body);
        Assert.Equal("Cookies and data uses", DataUsageInfo.Title);
    }

    // The answer, the key it stores with its value (0: not stored), and the link it opens.
    [Theory]
    [InlineData(Dialog.Rate, Strings.CANCEL, "rate_app_shown", 1, null)]
    [InlineData(Dialog.Rate, Strings.LATER, "rate_app_shown", 0, null)]
    [InlineData(Dialog.Rate, Strings.RATE, "rate_app_shown", 1, "store")]
    [InlineData(Dialog.Notice, DataUsageInfo.CloseText, "afterFirstRun", 1, null)]
    [InlineData(Dialog.Notice, DataUsageInfo.SeeDetailsText, "afterFirstRun", 1, "policy")]
    public void Answers_StoreTheirKeyOpenTheirLinkAndSwitchOff(Dialog which, string button, string key, int stored, string? link)
    {
        using var t = new TestHost();
        var dialog = Menu(t, which);
        SetVisible(t, which, true);
        t.Frames(1);

        t.Click(t.TextRect(button));

        Assert.Equal(stored, t.Host.Store.GetInt(key, 0));
        var links = Settings.Of(t.Host).Links;
        string? expected = link switch { "store" => links.StoreApp, "policy" => links.PrivacyPolicy, _ => null };
        Assert.Equal(expected is null ? Array.Empty<string>() : [expected], t.Links.Opened);
        var gm = GameManager.Of(t.Host);
        Assert.False(gm.RateAppVisible || gm.DataUsageInfoVisible);
        Assert.False(dialog.Enabled);

        // Answered: the flag set again shows nothing until the menu starts again.
        SetVisible(t, which, true);
        t.Frames(1);
        Assert.False(HasWindow(t));
    }
}
