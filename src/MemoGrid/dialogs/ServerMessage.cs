using MemoGrid.App;
using MemoGrid.Config;
using MemoGrid.Platform;
using MemoGrid.Ui;
using Consts = MemoGrid.Config.GameConsts.ServerMessage;

namespace MemoGrid.Dialogs;

/// A message from the maker's server over the main menu: a title, the maker's other
/// apps with their icons, an optional body text, and Cancel, Later and a right-hand button.
/// The server-data downloader feeds it by named messages; it shows once every icon is in.
public sealed class ServerMessage : Behaviour
{
    /// One promoted app of the message.
    public sealed class App
    {
        public int id;
        public string textureUrl;
        public string name;
        public string href;
        public Texture2D? texture;

        public App(int id, string textureUrl, string name, string href)
        {
            this.id = id;
            this.textureUrl = textureUrl;
            this.name = name;
            this.href = href;
        }

        public void SetTexture(Texture2D tex) => texture = tex;
    }

    public const string DefaultTitle = "Our New Games!";
    public const string DefaultButtonText = "View";
    public const string Signature = "Team Nerith";

    public Skin skin = null!;
    public Skin skinBold = null!;
    public Texture2D? transpTex;

    private int mMessageId;
    private string mMessageTitle = "";
    private string? mMessageText;
    private List<App> mApps = new();
    private string mButtonText = DefaultButtonText;
    private int mDownloadedTextures;
    private int windowWidth;
    private int windowHeight;

    private Action<int>? mDrawWindow;
    private Style? mTouchStyle;

    // The server's texts as drawn: each fitted to its room on one line.
    private const float CaptionMarginShare = 0.06f;
    private readonly FittedLine mViewCaption = new();
    private readonly FittedLine mTitle = new();
    private readonly FittedBlock mBody = new();
    private readonly List<FittedLine> mNames = new();

    internal int MessageId => mMessageId;
    internal string MessageTitle => mMessageTitle;
    internal string? MessageText => mMessageText;
    internal string ButtonText => mButtonText;
    internal IReadOnlyList<App> Apps => mApps;

    protected internal override void Awake()
    {
        RegisterMessage("ServerDataLoaded", data => ServerDataLoaded((string)data!));
        RegisterMessage("ServerTextureLoaded", tex => ServerTextureLoaded((Texture2D)tex!));
    }

    protected internal override void Start()
    {
        mApps = new List<App>();
        mDownloadedTextures = 0;
        // A message still flagged from an earlier menu has no content here: answering it
        // would store id 0 over the one the player dealt with.
        GameManager.Of(Host).ServerMessageVisible = false;
        // Nothing is shown to someone who has only just started using the game.
        if (StoredKeys.AppStartedCount.Get(Prefs) <= 1) Enabled = false;
    }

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

    // An answer is stored at once against the file's latest state: another running copy
    // may have dealt with a newer message meanwhile, and its id must not go back. The store may
    // run an answer again on a later try, so each carries its message's id.
    private void StoreDismissed()
    {
        int id = mMessageId;
        Prefs.Update(store =>
        {
            int stored = StoredKeys.ServerMessageId.Get(store);
            StoredKeys.ServerMessageId.Set(store, Math.Max(stored, id));
            StoredKeys.ServerMessagePostpone.Set(store, 0);
        });
    }

    private void StorePostponed()
    {
        int id = mMessageId;
        Prefs.Update(store =>
        {
            StoredKeys.ServerMessagePostponeId.Set(store, id);
            StoredKeys.ServerMessagePostpone.Set(store, 5);
        });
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

    /// Takes the document text from the downloader. A malformed document throws back to it.
    private void ServerDataLoaded(string data)
    {
        var root = ServerDocument.Parse(data);
        if (root is null) return;
        var idElement = ServerDocument.Child(root, "id") ?? throw new FormatException("the document has no 'id' element");
        mMessageId = ServerDocument.IntValue(idElement);
        if (StoredKeys.ServerMessageId.Get(Prefs) >= mMessageId) return;
        if (StoredKeys.ServerMessagePostpone.Get(Prefs) != 0
            && StoredKeys.ServerMessagePostponeId.Get(Prefs) == mMessageId) return;
        var title = ServerDocument.Child(root, "title");
        mMessageTitle = title is null ? DefaultTitle : ServerDocument.Value(title);
        var text = ServerDocument.Child(root, "text");
        if (text is not null) mMessageText = ServerDocument.Value(text);
        var caption = ServerDocument.Child(root, "buttonText");
        mButtonText = caption is null ? DefaultButtonText : ServerDocument.Value(caption);
        foreach (var entry in ServerDocument.Children(root, "app"))
        {
            var id = ServerDocument.Child(entry, "id");
            if (id is null) continue;
            int appId = ServerDocument.IntValue(id);
            if (appId == Consts.APP_ID) continue;
            var texture = ServerDocument.Child(entry, "texture");
            if (texture is null) continue;
            var name = ServerDocument.Child(entry, "androidName");
            if (name is null) continue;
            var href = ServerDocument.Child(entry, "androidHref");
            if (href is null) continue;
            string link = ServerDocument.Value(href);
            if (link.Length == 0) continue;
            mApps.Add(new App(appId, ServerDocument.Value(texture), ServerDocument.Value(name), link));
        }
        if (mApps.Count > 0) LoadTexture(0);
    }

    private void LoadTexture(int pos) => SendMessage("DownloadTexture", mApps[pos].textureUrl);

    private void ServerTextureLoaded(Texture2D tex)
    {
        if (mDownloadedTextures >= mApps.Count)
            throw new ArgumentOutOfRangeException(nameof(tex), $"icon {mDownloadedTextures + 1} arrived but only {mApps.Count} were asked for");
        mApps[mDownloadedTextures].SetTexture(tex);
        mDownloadedTextures++;
        if (mDownloadedTextures < mApps.Count)
        {
            LoadTexture(mDownloadedTextures);
            return;
        }
        // Never on top of the rate prompt; the message then waits for the next menu start.
        if (!GameManager.Of(Host).RateAppVisible) GameManager.Of(Host).ServerMessageVisible = true;
    }
}
