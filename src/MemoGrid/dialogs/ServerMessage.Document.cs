using MemoGrid.App;
using MemoGrid.Config;
using MemoGrid.Platform;
using Consts = MemoGrid.Config.GameConsts.ServerMessage;

namespace MemoGrid.Dialogs;

/// What the downloader delivers: the document, read into the message and its apps, and the
/// icons, asked for one after another.
public sealed partial class ServerMessage
{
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
