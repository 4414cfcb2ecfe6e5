/*
 * Launches the game with one dialog open at several screen sizes and measures the drawn result.
 * Cases crosses the sizes with the dialog names, LaunchMenu brings the chosen dialog up, and
 * Contents names the captions to look for in the last pass. Distances are then taken between the
 * window, its buttons, its texts and the game's name.
 */
using MemoGrid.Config;
using MemoGrid.Content;
using MemoGrid.Dialogs;
using MemoGrid.Platform;
using MemoGrid.Ui;
using static MemoGrid.Tests.Dialogs.DialogFixture;

namespace MemoGrid.Tests.Dialogs;

/// Each dialog as a player meets it over the menu: buttons set the window's own margin in from
/// its frame and from each other, no text running into a button, and the game's name kept clear
/// of the window.
public sealed class DialogLayoutTests
{
    public static TheoryData<int, int, string> Cases()
    {
        // Five sizes by three dialogs gives 15 cases, portrait and landscape.
        var cases = new TheoryData<int, int, string>();
        foreach (var (w, h) in (ReadOnlySpan<(int, int)>)[(540, 960), (1080, 1920), (1920, 1080), (320, 480), (3840, 2160)])
            foreach (string dialog in (string[])["data-usage", "rate", "server-message"])
                cases.Add(w, h, dialog);
        return cases;
    }

    /// <summary>
    /// Buttons are listed from left to right: the test takes the first and last as the row's outer
    /// ends and measures gaps between neighbours. The default arm serves "server-message".
    /// </summary>
    private static (string[] Buttons, string[] Texts) Contents(string dialog) => dialog switch
    {
        "data-usage" => ([DataUsageInfo.CloseText, DataUsageInfo.SeeDetailsText], [DataUsageInfo.Title, DataUsageInfo.Body]),
        "rate" => ([Strings.CANCEL, Strings.LATER, Strings.RATE], [Strings.RATE_APP_TITLE, RateApp.Body, RateApp.Signature]),
        _ => ([Strings.CANCEL, Strings.LATER, ServerMessage.DefaultButtonText], [ServerMessage.DefaultTitle, ServerMessageBody, ServerMessage.Signature]),
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Buttons_keep_the_frames_margin_and_nothing_runs_into_them(int width, int height, string dialog)
    {
        using var t = new TestHost(width, height);
        LaunchMenu(t, dialog);
        Rect window = WindowRect(t);
        int margin = Gu.Dim(40);
        var (captions, texts) = Contents(dialog);
        var buttons = captions.Select(c => Text(t, c).Rect).ToArray();
        string at = $"{dialog} at {width}x{height}";

        Assert.True(window.X >= 0 && window.Y >= 0 && window.XMax <= width && window.YMax <= height, $"{at}: {window} leaves the screen");
        // Half a pixel of tolerance absorbs rounding in the layout.
        Assert.Equal(margin, buttons[0].X - window.X, 0.5);
        Assert.Equal(margin, window.XMax - buttons[^1].XMax, 0.5);
        foreach (Rect b in buttons) Assert.Equal(margin, window.YMax - b.YMax, 0.5);
        for (int i = 1; i < buttons.Length; i++)
            Assert.True(buttons[i].X - buttons[i - 1].XMax >= margin, $"{at}: buttons {i - 1} and {i} are {buttons[i].X - buttons[i - 1].XMax} px apart");

        // The button row moved up by a quarter margin, so text ending just above the buttons also
        // counts as running into them. With a margin of 20 the row starts 5 px higher.
        Rect row = new(buttons[0].X, buttons[0].Y - margin / 4f, buttons[^1].XMax - buttons[0].X, buttons[0].Height);
        foreach (string text in texts)
        {
            // Ink is measured, not the label's rectangle, which may be far wider than its glyphs:
            // a title's can span the whole window and would fail the margin check.
            Rect ink = Text(t, text).Text!.Ink;
            Assert.True(ink.X >= window.X + margin - 1 && ink.XMax <= window.XMax - margin + 1, $"{at}: '{text}' at {ink} is not a margin inside {window}");
            Assert.False(ink.Overlaps(row), $"{at}: '{text}' at {ink} runs into the buttons at {row}");
        }
        Rect name = Text(t, MenuLook.GameName).Text!.Ink;
        Assert.False(name.Overlaps(window), $"{at}: the game's name {name} lies under the dialog {window}");
    }
}
