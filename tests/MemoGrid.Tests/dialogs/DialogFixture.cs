using MemoGrid.App;
using MemoGrid.Config;
using MemoGrid.Content;
using MemoGrid.Dialogs;
using MemoGrid.Launch;
using MemoGrid.Platform;

namespace MemoGrid.Tests.Dialogs;

/// Stands in for the downloader: records each icon request and answers only when told.
public sealed class IconSource : Behaviour
{
    public List<string> Requests { get; } = new();

    protected internal override void Awake() => RegisterMessage("DownloadTexture", a => Requests.Add((string)a!));
}

/// Menu screens for the dialog tests, composed on a test host, and a way to read what they drew.
public static class DialogFixture
{
    /// Registers a main-menu screen built by <paramref name="compose"/> and an empty game screen to leave it for.
    public static void RegisterScreens(TestHost t, Action<GameObject> compose)
    {
        t.Host.RegisterScreen(ScreenNames.MainMenu, scene => compose(scene.CreateObject("MainMenu")));
        t.Host.RegisterScreen(ScreenNames.GamePlay, scene => scene.CreateObject("GamePlay"));
    }

    /// Loads a menu carrying a bare server message and an icon source, and runs its start step.
    public static (GameObject Menu, ServerMessage Message, IconSource Icons) MessageMenu(TestHost t)
    {
        ServerMessage? message = null;
        IconSource? icons = null;
        RegisterScreens(t, o =>
        {
            var skins = Skins.Of(Host.Current);
            message = o.AddBehaviour(new ServerMessage { skin = skins.Dialog, skinBold = skins.DialogBold, transpTex = DialogLook.Of(Host.Current).Overlay });
            icons = o.AddBehaviour(new IconSource());
        });
        t.Host.LoadScreenNow(ScreenNames.MainMenu);
        t.Frames(1);
        return (t.Host.CurrentScene!.Objects[0], message!, icons!);
    }

    /// The menu as the game composes it: the dialogs of <see cref="DialogsContent"/>.
    public static void RegisterDialogMenu(TestHost t) => RegisterScreens(t, menu => DialogsContent.AddTo(menu));

    public static Texture2D Icon(string name) => Texture2D.Solid(name, Color.White, 2, 2);

    /// A text command of the last pass by its caption.
    public static DrawCommand Text(TestHost t, string caption)
    {
        int i = t.DrawList.FindText(caption);
        if (i < 0) throw new Xunit.Sdk.XunitException($"no text '{caption}' in the last pass");
        return t.DrawList[i];
    }

    /// The rectangle where <paramref name="texture"/> was drawn in the last pass.
    public static Rect TextureRect(TestHost t, Texture2D texture)
    {
        for (int i = 0; i < t.DrawList.Count; i++)
            if (t.DrawList[i].Kind == DrawKind.Texture && ReferenceEquals(t.DrawList[i].Texture, texture)) return t.DrawList[i].Rect;
        throw new Xunit.Sdk.XunitException($"{texture} was not drawn in the last pass");
    }

    /// The modal window's own rectangle: the first thing drawn in the window layer.
    public static Rect WindowRect(TestHost t)
    {
        for (int i = 0; i < t.DrawList.Count; i++)
            if (t.DrawList[i].Layer == DrawLayer.Modal) return t.DrawList[i].Rect;
        throw new Xunit.Sdk.XunitException("no modal window in the last pass");
    }

    public static bool HasWindow(TestHost t)
    {
        for (int i = 0; i < t.DrawList.Count; i++)
            if (t.DrawList[i].Layer == DrawLayer.Modal) return true;
        return false;
    }

    /// Window-relative rectangle of a screen rectangle, for comparing with the worked layouts.
    public static Rect Relative(Rect r, Rect window) => new(r.X - window.X, r.Y - window.Y, r.Width, r.Height);

    // The downloader's fetches run on worker threads and never need this one, so a test may
    // block on them. The limit is a safeguard against a fetch that never ends, not a measure of speed.
    public static void Await(Task task, string what) => Assert.True(task.Wait(TimeSpan.FromSeconds(60)), what);

    /// Runs frames until the menu's downloader has nothing in flight and its last delivery has run.
    public static void Settle(TestHost t, ServerDataDownloader downloader)
    {
        while (true)
        {
            int begun = downloader.FetchesBegun;
            Await(downloader.Pending, "a fetch never ended");
            t.Frames(1);
            if (downloader.FetchesBegun == begun && downloader.Pending.IsCompleted) return;
        }
    }

    /// <see cref="Settle(TestHost, ServerDataDownloader)"/> for the downloader on the current screen.
    public static void Settle(TestHost t) =>
        Settle(t, t.Host.CurrentScene!.Objects.Select(o => o.GetBehaviour<ServerDataDownloader>()).First(d => d is not null)!);

    /// Starts the game as a player does and brings up the menu with <paramref name="dialog"/>
    /// ("data-usage", "rate", "server-message": three apps and a body text, from a local file)
    /// or, for null or "menu", none. <paramref name="then"/> runs once the menu is up.
    public static void LaunchMenu(TestHost t, string? dialog, Action? then = null)
    {
        if (dialog != "data-usage") t.Host.Store.SetInt(StoredKeys.AfterFirstRun.Name, 1);
        if (dialog == "server-message")
        {
            string folder = Path.Combine(t.Folder, "server");
            Directory.CreateDirectory(folder);
            for (int i = 1; i <= 3; i++) File.WriteAllBytes(Path.Combine(folder, $"{i}.png"), TestImages.Png(8, 8, (byte)(60 * i), 90, 200));
            File.WriteAllText(Path.Combine(folder, "doc.xml"), "<message><id>4</id><text>" + ServerMessageBody + "</text>"
                + string.Concat(Enumerable.Range(1, 3).Select(i =>
                    $"<app><id>{i}</id><texture>{i}.png</texture><androidName>Game {i}</androidName><androidHref>https://apps.example.org/{i}</androidHref></app>"))
                + "</message>");
            t.Host.Store.SetInt(GameConsts.Pref.APP_STARTED_COUNT, 5);
            t.Host.Provide(new Settings { ServerMessage = { DocumentUrl = Path.Combine(folder, "doc.xml") } });
        }
        t.Host.Store.Commit();
        GameLaunch.Start(t.Host, new LaunchOptions());
        then?.Invoke();
        t.Frames(2);
        if (dialog == "rate") GameManager.Instance.RateAppVisible = true;
        if (dialog == "server-message") Settle(t);
        t.Frames(2);
    }

    public const string ServerMessageBody = "Three new games to train with.";

    public static string[] WarningLines(TestHost t) =>
        t.Warnings.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
}

/// Counts what the behaviours between <see cref="Begin"/> and <see cref="End"/> allocate in
/// their update and drawing steps: add Begin before them and End after them on one object.
public sealed class AllocationMeter
{
    public bool Measuring;
    public long Bytes;
    private long mBefore;

    public Behaviour Begin => new Mark(this, start: true);
    public Behaviour End => new Mark(this, start: false);

    private sealed class Mark(AllocationMeter meter, bool start) : Behaviour
    {
        protected internal override void Update() => Step();

        protected internal override void OnGUI() => Step();

        private void Step()
        {
            long now = GC.GetAllocatedBytesForCurrentThread();
            if (start) meter.mBefore = now;
            else if (meter.Measuring) meter.Bytes += now - meter.mBefore;
        }
    }
}
