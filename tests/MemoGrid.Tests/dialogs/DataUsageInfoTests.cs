/*
 * Drives the data-usage dialog alone on a bare menu screen and checks what it draws and what an
 * answer changes. Menu builds the screen and runs one frame with the dialog hidden; a test then
 * raises DataUsageInfoVisible on GameManager and runs another frame to get a draw list with the
 * window in it. Rectangles, captions and clicks are looked up in that last pass, so a frame has to
 * follow each change of the flag.
 */
using MemoGrid.App;
using MemoGrid.Config;
using MemoGrid.Content;
using MemoGrid.Dialogs;
using MemoGrid.Platform;
using static MemoGrid.Tests.Dialogs.DialogFixture;

namespace MemoGrid.Tests.Dialogs;

public sealed class DataUsageInfoTests
{
    private static DataUsageInfo Menu(TestHost t)
    {
        // Filled by the compose callback, which runs during LoadScreenNow, so it is set by the
        // time it is returned.
        DataUsageInfo? dialog = null;
        RegisterScreens(t, o =>
        {
            var skins = Skins.Of(Host.Current);
            dialog = o.AddBehaviour(new DataUsageInfo { skin = skins.Dialog, skinBold = skins.DialogBold, transpTex = DialogLook.Of(Host.Current).Overlay });
        });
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
        GameManager.Instance.DataUsageInfoVisible = true;
        t.Frames(1);

        var window = WindowRect(t);
        // Centred on the screen: (1080 - 777) / 2 = 151.5, drawn at 152, and (1920 - 518) / 2 =
        // 701.
        Assert.Equal(new Rect(152, 701, 777, 518), window);
        Rect Rel(string caption) => Relative(Text(t, caption).Rect, window);
        Assert.Equal(new Rect(0, 34, 777, 259), Rel(DataUsageInfo.Title));
        Assert.Equal(new Rect(34, 129, 709, 259), Rel(DataUsageInfo.Body));
        // The button row fills the window's width: 17 + 367 + 9 + 367 + 17 = 777.
        Assert.Equal(new Rect(17, 403, 367, 103), Rel(DataUsageInfo.CloseText));
        Assert.Equal(new Rect(393, 403, 367, 103), Rel(DataUsageInfo.SeeDetailsText));
        Assert.Equal(47, Text(t, DataUsageInfo.Title).FontSize);
        Assert.Equal(43, Text(t, DataUsageInfo.Body).FontSize);
        Assert.Equal(34, Text(t, DataUsageInfo.CloseText).FontSize);
        Assert.Equal(34, Text(t, DataUsageInfo.SeeDetailsText).FontSize);
        Assert.False(t.HasText("Team Nerith"));
    }

    [Theory]
    [InlineData(DataUsageInfo.CloseText, false)]
    [InlineData(DataUsageInfo.SeeDetailsText, true)]
    public void Answers_WriteAfterFirstRunClearTheFlagAndSwitchOff(string button, bool opensPolicy)
    {
        using var t = new TestHost();
        var dialog = Menu(t);
        GameManager.Instance.DataUsageInfoVisible = true;
        t.Frames(1);

        t.Click(t.TextRect(button));

        Assert.Equal(1, t.Host.Store.GetInt("afterFirstRun", 0));
        Assert.Equal(opensPolicy ? [Settings.Current.Links.PrivacyPolicy] : Array.Empty<string>(), t.Links.Opened);
        Assert.False(GameManager.Instance.DataUsageInfoVisible);
        Assert.False(dialog.Enabled);

        // An answered dialog is disabled, so raising the flag again must not bring the window
        // back.
        GameManager.Instance.DataUsageInfoVisible = true;
        t.Frames(1);
        Assert.False(HasWindow(t));
    }
}
