using MemoGrid.App;
using MemoGrid.Config;
using MemoGrid.Platform;
using MemoGrid.Ui;

namespace MemoGrid.Dialogs;

/// Tells the player how device identifiers and device data are used and shared,
/// with a link to the privacy policy.
public sealed class DataUsageInfo : Behaviour
{
    public const string Title = "Cookies and data uses";
    public const string Body =
        "We use device identifiers to personalise content and ads, to provide social media features and to analyse our traffic. "
        + "We also share such identifiers and other information from your device with our social media, advertising and analytics partners.";
    public const string CloseText = "Close message";
    public const string SeeDetailsText = "See details";

    public Skin skin = null!;
    public Skin skinBold = null!;
    public Texture2D? transpTex;
    private int windowWidth;
    private int windowHeight;

    private Action<int>? mDrawWindow;

    protected internal override void OnGUI()
    {
        if (!GameManager.Of(Host).DataUsageInfoVisible) return;
        windowWidth = DialogFrame.StandardWidth;
        // The body is long: where its lines need more room than the usual window, the window grows.
        windowHeight = DialogFrame.FitBody(Gui, skin, windowWidth, DialogFrame.StandardHeight, Body);
        mDrawWindow ??= DrawWindow;
        DialogFrame.Show(Host, MenuDialog.DataUsageInfo, skin, transpTex, windowWidth, windowHeight, mDrawWindow);
    }

    private void DrawWindow(int windowId)
    {
        DrawTitle();
        DrawText();
        // Enter answers with closing it.
        Gui.MarkDefault();
        if (DrawCloseButton())
        {
            StoredKeys.AfterFirstRun.Set(Prefs, 1);
            GameManager.Of(Host).DataUsageInfoVisible = false;
            Enabled = false;
        }
        if (DrawSeeDetailsButton())
        {
            StoredKeys.AfterFirstRun.Set(Prefs, 1);
            GameManager.Of(Host).DataUsageInfoVisible = false;
            Application.OpenUrl(GameConsts.URL.PRIVACY_POLICY_URL);
            Enabled = false;
        }
    }

    private void DrawTitle() => DialogFrame.DrawTitle(Gui, skinBold, skin, new Rect(0, Gu.Dim(40), windowWidth, Gu.Dim(300)), Title);

    private void DrawText() => DialogFrame.DrawBody(Gui, skin, windowWidth, windowHeight, Body);

    private bool DrawCloseButton() => DrawButton(0, CloseText);

    private bool DrawSeeDetailsButton() => DrawButton(1, SeeDetailsText);

    private bool DrawButton(int index, string caption)
    {
        var r = DialogFrame.Button(windowWidth, windowHeight, index, 2);
        return Gu.Button((int)r.X, (int)r.Y, (int)r.Width, (int)r.Height, Gu.Dim(40), caption);
    }
}
