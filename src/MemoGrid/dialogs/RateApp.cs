using MemoGrid.App;
using MemoGrid.Config;
using MemoGrid.Platform;
using MemoGrid.Ui;

namespace MemoGrid.Dialogs;

/// Asks the player to rate the game in the app store: Cancel, Later or Rate.
public sealed class RateApp : Behaviour
{
    public const string StoreName = "Google Play Store";
    public const string Signature = "Team Nerith";
    public static readonly string Body =
        "Please give us a feedback by rating this game on the " + StoreName + ".\nThank you.";

    public Skin skin = null!;
    public Skin skinBold = null!;
    public Texture2D? transpTex;
    private int windowWidth;
    private int windowHeight;

    private Action<int>? mDrawWindow;

    protected internal override void OnGUI()
    {
        if (!GameManager.Of(Host).RateAppVisible) return;
        windowWidth = DialogFrame.StandardWidth;
        windowHeight = DialogFrame.StandardHeight;
        mDrawWindow ??= DrawWindow;
        DialogFrame.Show(Host, MenuDialog.RateApp, skin, transpTex, windowWidth, windowHeight, mDrawWindow);
    }

    private void DrawWindow(int windowId)
    {
        DrawTitle();
        DrawText();
        if (DrawCancelButton())
        {
            StoredKeys.RateAppShown.Set(Prefs, 1);
            Close();
        }
        // Enter answers with the answer that changes nothing.
        Gui.MarkDefault();
        if (DrawLaterButton()) Close();
        if (DrawRateButton())
        {
            StoredKeys.RateAppShown.Set(Prefs, 1);
            Application.OpenUrl(GameConsts.URL.ANDROID_STORE_APP_URL);
            Close();
        }
    }

    private void Close()
    {
        GameManager.Of(Host).RateAppVisible = false;
        Enabled = false;
    }

    private void DrawTitle() => DialogFrame.DrawTitle(Gui, skinBold, skin, new Rect(0, Gu.Dim(40), windowWidth, Gu.Dim(300)), Strings.RATE_APP_TITLE);

    private void DrawText()
    {
        DialogFrame.DrawBody(Gui, skin, windowWidth, windowHeight, Body);
        skin.Label.Alignment = TextAnchor.LowerRight;
        Gui.Label(DialogFrame.Signature(windowWidth, windowHeight), Signature);
    }

    private bool DrawCancelButton() => DrawButton(0, Strings.CANCEL);

    private bool DrawLaterButton() => DrawButton(1, Strings.LATER);

    private bool DrawRateButton() => DrawButton(2, Strings.RATE);

    private bool DrawButton(int index, string caption)
    {
        var r = DialogFrame.Button(windowWidth, windowHeight, index, 3);
        return Gu.Button((int)r.X, (int)r.Y, (int)r.Width, (int)r.Height, Gu.Dim(40), caption);
    }
}
