using MemoGrid.App;
using MemoGrid.Config;
using MemoGrid.Platform;
using MemoGrid.Ui;
using Consts = MemoGrid.Config.GameConsts.ServerMessage;

namespace MemoGrid.Dialogs;

/// The dialog's window: the title, the apps' rows, the body text and signature, and the
/// three buttons, each server text fitted to its room; a press answers the message.
public sealed partial class ServerMessage
{
    protected internal override void OnGUI()
    {
        if (!GameManager.Of(Host).ServerMessageVisible) return;
        bool portrait = Screen.Width < Screen.Height;
        windowWidth = Gu.Dim(Consts.WINDOW_WIDTH);
        windowHeight = Gu.Dim(Consts.WINDOW_HEIGHT);
        if (portrait && mApps.Count >= 3) windowHeight += Gu.Dim(200);
        mDrawWindow ??= DrawWindow;
        DialogFrame.Show(Host, MenuDialog.ServerMessage, skin, transpTex, windowWidth, windowHeight, mDrawWindow);
    }

    private void DrawWindow(int windowId)
    {
        DrawTitle();
        DrawMessage();
        DrawApps();
        if (DrawCancelButton())
        {
            StoreDismissed();
            GameManager.Of(Host).ServerMessageVisible = false;
            Enabled = false;
        }
        // Enter answers with the answer that changes least.
        Gui.MarkDefault();
        if (DrawLaterButton())
        {
            StorePostponed();
            GameManager.Of(Host).ServerMessageVisible = false;
            Enabled = false;
        }
        if (DrawViewButton())
        {
            StoreDismissed();
            Application.OpenUrl(GameConsts.URL.ANDROID_STORE_NERITH_URL);
            GameManager.Of(Host).ServerMessageVisible = false;
            Enabled = false;
        }
    }

    private void DrawTitle()
    {
        var style = skinBold.Label;
        style.FontStyle = FontStyle.Bold;
        mTitle.Fit(Gui, style, mMessageTitle, windowWidth - 2 * Gu.Dim(Consts.MARGIN), Gu.Dim(55));
        DialogFrame.DrawTitle(Gui, skinBold, skin, new Rect(0, Gu.Dim(40) / 2, windowWidth, 300), mTitle.Text, mTitle.FontSize);
    }

    /// The app rows that fit between the title and the buttons; the others are left out.
    private int ShownApps() =>
        Math.Clamp(((int)ButtonRect(0).Y - Gu.Dim(110)) / RowHeight(), 1, Math.Max(1, mApps.Count));

    private void DrawMessage()
    {
        if (string.IsNullOrEmpty(mMessageText)) return;
        int margin = Gu.Dim(Consts.MARGIN);
        int rowHeight = RowHeight();
        var style = skin.Label;
        style.FontSize = Gu.Dim(Consts.TEXT_FONT_SIZE);
        style.Alignment = TextAnchor.UpperLeft;
        style.FontStyle = FontStyle.Normal;
        int top = Gu.Dim(130) + Math.Min(mApps.Count, ShownApps()) * rowHeight;
        var signature = DialogFrame.Signature(windowWidth, windowHeight);
        // The server's text ends above the signature, which sits just above the buttons.
        float room = signature.YMax - Gui.CalcSize(style, Signature).Y - top;
        mBody.Fit(Gui, style, mMessageText, windowWidth - 2 * margin, room);
        Gui.Label(new Rect(margin, top, windowWidth - 2 * margin, 300), mBody.Text);
        style.Alignment = TextAnchor.LowerRight;
        Gui.Label(signature, Signature);
    }

    private void DrawApps()
    {
        Gui.Skin = skinBold;
        bool portrait = Screen.Width < Screen.Height;
        int margin = Gu.Dim(Consts.MARGIN);
        int iconSize = Gu.Dim(Consts.TEXTURE_SIZE) + (portrait ? Gu.Dim(20) : 0);
        int rowHeight = RowHeight();
        var nameStyle = skinBold.Label;
        mTouchStyle ??= new Style("app-row");
        int shown = Math.Min(mApps.Count, ShownApps());
        while (mNames.Count < shown) mNames.Add(new FittedLine());
        int nameLeft = Gu.Dim(100) + iconSize;
        for (int k = 0; k < shown; k++)
        {
            var app = mApps[k];
            int top = Gu.Dim(110) + k * rowHeight;
            Gui.DrawTexture(new Rect(margin, top + (rowHeight - iconSize) / 2, iconSize, iconSize), app.texture);
            nameStyle.Alignment = TextAnchor.MiddleLeft;
            // Inside the window's right margin, whatever the server calls its app.
            var name = mNames[k];
            name.Fit(Gui, nameStyle, app.name, windowWidth - margin - nameLeft, Gu.Dim(50));
            nameStyle.FontSize = name.FontSize;
            Gui.Label(new Rect(nameLeft, top, windowWidth - margin - nameLeft, rowHeight), name.Text);
            // The row takes a press from edge to edge; its ring and hover stay inside the window.
            Gui.FocusArea(new Rect(margin / 2, top + 2, windowWidth - margin, rowHeight - 4));
            if (Gui.Button(new Rect(0, top, windowWidth, rowHeight), "", mTouchStyle))
            {
                StoreDismissed();
                // The link comes from the server: only web addresses are handed on, and any
                // other is refused with a warning line.
                Application.OpenUrl(app.href);
                GameManager.Of(Host).ServerMessageVisible = false;
            }
        }
        Gui.Skin = skin;
    }

    private bool DrawCancelButton() => DrawButton(0, Gu.Dim(Consts.BUTTON_FONT_SIZE), Strings.CANCEL);

    private bool DrawLaterButton() => DrawButton(1, Gu.Dim(Consts.BUTTON_FONT_SIZE), Strings.LATER);

    private bool DrawViewButton()
    {
        // The server's caption must stay on its button.
        mViewCaption.Fit(Gui, Gui.Skin.Button, mButtonText, ButtonRect(2).Width * (1f - 2 * CaptionMarginShare), Gu.Dim(Consts.BUTTON_FONT_SIZE));
        return DrawButton(2, mViewCaption.FontSize, mViewCaption.Text);
    }

    private Rect ButtonRect(int index) => DialogFrame.Button(windowWidth, windowHeight, index, 3);

    private bool DrawButton(int index, int fontSize, string caption)
    {
        var r = ButtonRect(index);
        return Gu.Button((int)r.X, (int)r.Y, (int)r.Width, (int)r.Height, fontSize, caption);
    }

    private int RowHeight() =>
        Gu.Dim(Consts.APP_SECTION_HEIGHT) + (Screen.Width < Screen.Height ? Gu.Dim(40) : 0);
}
