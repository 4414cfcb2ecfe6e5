/*
 * Runs the rate prompt alone on the main menu and checks what it draws and what its answers do.
 * Menu composes and starts the screen with the prompt hidden; a test then sets RateAppVisible and
 * runs a frame before it looks for the window or clicks. The flag lives on the game manager and
 * not on the prompt, so an answer is checked in both places.
 */
using MemoGrid.App;
using MemoGrid.Config;
using MemoGrid.Content;
using MemoGrid.Dialogs;
using MemoGrid.Platform;
using static MemoGrid.Tests.Dialogs.DialogFixture;

namespace MemoGrid.Tests.Dialogs;

public sealed class RateAppTests
{
    private static RateApp Menu(TestHost t)
    {
        RateApp? dialog = null;
        RegisterScreens(t, o =>
        {
            var skins = Skins.Of(Host.Current);
            dialog = o.AddBehaviour(new RateApp { skin = skins.Dialog, skinBold = skins.DialogBold, transpTex = DialogLook.Of(Host.Current).Overlay });
        });
        // Loading runs the callback above, which is what makes dialog non-null by the return; the
        // frame after it starts the prompt.
        t.Host.LoadScreenNow(ScreenNames.MainMenu);
        t.Frames(1);
        return dialog!;
    }

    [Fact]
    public void Hidden_DrawsNothingNotEvenTheDim()
    {
        using var t = new TestHost();
        Menu(t);
        t.Frames(1);

        Assert.Equal(0, t.DrawList.Count);
    }

    [Fact]
    public void WorkedLayout_1080x1920()
    {
        using var t = new TestHost();
        Menu(t);
        GameManager.Instance.RateAppVisible = true;
        t.Frames(1);

        var window = WindowRect(t);
        // The window is centred: 960 - 518 / 2 = 701 down, and (1080 - 777) / 2 = 151.5, expected
        // as 152, across.
        Assert.Equal(new Rect(152, 701, 777, 518), window);
        Rect Rel(string caption) => Relative(Text(t, caption).Rect, window);
        Assert.Equal(new Rect(0, 34, 777, 259), Rel(Strings.RATE_APP_TITLE));
        Assert.Equal(new Rect(34, 129, 709, 259), Rel(RateApp.Body));
        Assert.Equal(new Rect(34, 98, 709, 300), Rel(RateApp.Signature));
        // The three buttons stand 17 in from both sides (516 + 244 = 760 of 777), with gaps of 5
        // and 6 between them from rounding.
        Assert.Equal(new Rect(17, 403, 244, 103), Rel(Strings.CANCEL));
        Assert.Equal(new Rect(266, 403, 244, 103), Rel(Strings.LATER));
        Assert.Equal(new Rect(516, 403, 244, 103), Rel(Strings.RATE));
        Assert.Equal(47, Text(t, Strings.RATE_APP_TITLE).FontSize);
        Assert.Equal(43, Text(t, RateApp.Body).FontSize);
        Assert.Equal(43, Text(t, RateApp.Signature).FontSize);
        Assert.Equal(34, Text(t, Strings.RATE).FontSize);
        Assert.Equal("Please give us a feedback by rating this game on the Google Play Store.\nThank you.", RateApp.Body);
        Assert.Equal(new Rect(0, 0, 1080, 1920), TextureRect(t, DialogLook.Of(t.Host).Overlay));
    }

    [Theory]
    [InlineData(Strings.CANCEL, 1, false)]
    [InlineData(Strings.LATER, 0, false)]
    [InlineData(Strings.RATE, 1, true)]
    public void Answers_WriteTheKeyOpenTheStoreAndSwitchOff(string button, int shown, bool opensStore)
    {
        using var t = new TestHost();
        var dialog = Menu(t);
        GameManager.Instance.RateAppVisible = true;
        t.Frames(1);

        t.Click(t.TextRect(button));

        // The default is 0, so the expected 0 for LATER holds when the key was not written.
        Assert.Equal(shown, t.Host.Store.GetInt(GameConsts.Pref.RATE_APP_SHOWN, 0));
        Assert.Equal(opensStore ? [Settings.Current.Links.StoreApp] : Array.Empty<string>(), t.Links.Opened);
        Assert.False(GameManager.Instance.RateAppVisible);
        Assert.False(dialog.Enabled);

        // The flag alone does not bring the prompt back, because the answer disabled its
        // behaviour.
        GameManager.Instance.RateAppVisible = true;
        t.Frames(1);
        Assert.False(HasWindow(t));
    }
}
