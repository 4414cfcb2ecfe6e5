using System.Xml;
using MemoGrid.App;
using MemoGrid.Config;
using MemoGrid.Platform;

namespace MemoGrid.Dialogs;

/// Fetches the server message document and the icons it asks for, off the frame thread,
/// and hands them to the server message on its own object, on the frame thread.
/// Sits on the same object as <see cref="ServerMessage"/>.
public sealed class ServerDataDownloader : Behaviour
{
    public const int MaxDocumentBytes = 64 * 1024;
    public const int MaxIconBytes = 2 * 1024 * 1024;

    /// Shown in place of an icon that cannot be had, so the message still appears.
    public Texture2D? placeholderTex;
    /// Time allowed for one request, body included.
    public TimeSpan RequestTimeout = TimeSpan.FromSeconds(10);

    private Host mHost = null!;
    private bool mBegun;
    private string mAddress = "";
    private Uri? mDocumentUri;
    private string? mDocument;
    private bool mDelivered;
    private Task mDocumentFetch = Task.CompletedTask;
    private Task mIconChain = Task.CompletedTask;

    /// The fetches still in flight; each posts its delivery before it completes.
    internal Task Pending => Task.WhenAll(mDocumentFetch, mIconChain);
    /// How many fetches (the document, then each icon) have begun.
    internal int FetchesBegun { get; private set; }
    /// Nothing more will come: the document was handled or refused, and every fetch has
    /// finished (its delivery may still wait in the host's queue for the next frame).
    internal bool Settled => !Enabled && mDocument is null && mDocumentFetch.IsCompleted && mIconChain.IsCompleted;

    protected internal override void Awake()
    {
        RegisterMessage("DownloadTexture", address => DownloadTexture((string)address!));
    }

    protected internal override void Start()
    {
        mHost = Host;
    }

    protected internal override void Update()
    {
        // Begun in the first update, so the message's own start step has run whatever the order.
        if (!mBegun)
        {
            mBegun = true;
            Begin();
            return;
        }
        if (mDocument is null || mDelivered) return;
        // The data-usage notice goes before any other dialog.
        if (GameManager.Of(Host).DataUsageInfoVisible) return;
        Deliver();
    }

    private void Begin()
    {
        var dialog = GetBehaviour<ServerMessage>();
        // A message switched off for this menu start would never show: fetch nothing.
        if (dialog is null || !dialog.Enabled)
        {
            Enabled = false;
            return;
        }
        // An http or https address or a local file path; empty fetches nothing.
        mAddress = Settings.Of(Host).ServerMessage.DocumentUrl;
        if (string.IsNullOrWhiteSpace(mAddress))
        {
            Enabled = false;
            return;
        }
        if (!Settings.TryDocumentAddress(mAddress, out var uri))
        {
            Warn($"'{mAddress}' is neither an http or https address nor a file path; no message is fetched");
            Enabled = false;
            return;
        }
        mDocumentUri = uri;
        var host = mHost;
        var timeout = RequestTimeout;
        // The host's wall clock times the requests; a test gives the host a clock it moves itself.
        var clock = host.Clock;
        FetchesBegun++;
        mDocumentFetch = Task.Run(async () =>
        {
            string? text = null, error = null;
            try { text = ServerFetch.DecodeText(await ServerFetch.GetAsync(uri, MaxDocumentBytes, timeout, clock)); }
            catch (Exception e) { error = ServerFetch.Describe(e); }
            host.Queue.Post(() => DocumentArrived(text, error));
        });
    }

    private void DocumentArrived(string? text, string? error)
    {
        // The menu may have been left while the request ran.
        if (GameObject.IsDestroyed) return;
        if (error is not null)
        {
            Warn($"could not get the document '{mAddress}': {error}");
            Enabled = false;
            return;
        }
        mDocument = text;
    }

    private void Deliver()
    {
        mDelivered = true;
        var text = mDocument!;
        mDocument = null;
        Enabled = false;
        try
        {
            SendMessage("ServerDataLoaded", text);
        }
        catch (Exception e) when (e is XmlException or FormatException)
        {
            Warn($"the document '{mAddress}' is malformed: {e.Message.ReplaceLineEndings(" ")}");
        }
    }

    private void DownloadTexture(string address)
    {
        var host = mHost ?? Host;
        var uri = ResolveIcon(address, mDocumentUri);
        var document = mDocumentUri;
        var timeout = RequestTimeout;
        var clock = host.Clock;
        var previous = mIconChain;
        FetchesBegun++;
        // Chained, so icons are answered in the order they were asked for.
        mIconChain = Task.Run(async () =>
        {
            await previous;
            Texture2D? icon = null;
            string? error = null;
            if (uri is null)
            {
                error = "only http and https icons, or icons relative to the document, are fetched";
            }
            else if (uri.IsFile && !InDocumentFolder(uri, document))
            {
                error = "the icons of a local document are read only from its own folder";
            }
            else
            {
                try { icon = IconDecoder.Decode("server-icon", (await ServerFetch.GetAsync(uri, MaxIconBytes, timeout, clock)).Bytes); }
                catch (Exception e) { error = ServerFetch.Describe(e); }
            }
            host.Queue.Post(() => IconArrived(address, icon, error));
        });
    }

    /// A local document may name any path; only its own folder and what lies below it are read.
    internal static bool InDocumentFolder(Uri icon, Uri? document) =>
        document is { IsFile: true }
        && Path.GetDirectoryName(document.LocalPath) is { Length: > 0 } folder
        && LocalFile.IsWithin(folder, icon.LocalPath);

    private void IconArrived(string address, Texture2D? icon, string? error)
    {
        if (GameObject.IsDestroyed) return;
        if (error is not null) Warn($"icon '{address}' not shown: {error}");
        SendMessage("ServerTextureLoaded", icon ?? Placeholder());
    }

    private Texture2D Placeholder() =>
        placeholderTex ??= Texture2D.Solid("icon-placeholder", Color.FromBytes(214, 220, 232));

    // The text carries what the server sent (addresses, parser messages quoting its bytes).
    private void Warn(string text) => (mHost ?? Host).Warnings.WriteLine("memogrid: warning: server message: " + SafeText.OneLine(text));

    /// An icon address as the document gives it: an absolute http or https address, or one
    /// relative to the document's own address. Anything else (file:, data:, javascript:…) is null.
    internal static Uri? ResolveIcon(string address, Uri? document)
    {
        if (LinkPolicy.TryParse(address, out var absolute)) return absolute;
        if (document is null || string.IsNullOrWhiteSpace(address) || Settings.HasScheme(address)) return null;
        if (!Uri.TryCreate(document, address, out var resolved)) return null;
        if (resolved.Scheme != document.Scheme) return null;
        if (resolved.IsFile) return resolved.IsUnc || !string.IsNullOrEmpty(resolved.Host) ? null : resolved;
        return LinkPolicy.TryParse(resolved.AbsoluteUri, out var web) ? web : null;
    }
}
