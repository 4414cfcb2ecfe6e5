using MemoGrid.App;
using MemoGrid.Config;
using MemoGrid.Platform;
using Consts = MemoGrid.Config.GameConsts.ServerMessage;

namespace MemoGrid.Dialogs;

/// A message from the maker's server over the main menu: a title, the maker's other
/// apps with their icons, an optional body text, and Cancel, Later and a right-hand button.
/// The server-data downloader feeds it by named messages; it shows once every icon is in.
public sealed partial class ServerMessage : Behaviour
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
}
