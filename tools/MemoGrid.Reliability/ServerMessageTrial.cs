/*
 * Builds server messages that are hard to load or to lay out, opens them on a main menu and
 * reports what went wrong. Hostile and LongTexts serve their document from a loopback server,
 * while OutsideFolder writes one to disk. Each gives the document's address to a Menu, calls
 * Settle to run frames until loading ends, and then examines the message, the warnings or the draw
 * list. An empty list of problems means the try passed. Hostile also leaves its CPU figure in
 * LastCpuPerIcon, which Program reads after the try.
 */
using System.Diagnostics;
using System.Text;
using MemoGrid.App;
using MemoGrid.Config;
using MemoGrid.Content;
using MemoGrid.Dialogs;
using MemoGrid.Platform;

namespace MemoGrid.Reliability;

/// A server message from a hostile or careless source, on the real main menu of a headless
/// host: icons made to hang the decoder, a local document whose icons name files outside its
/// folder, and a title, names and apps too many or too long for the window.
public static class ServerMessageTrial
{
    public const string HostileIcons = "hostile-icons";
    public const string LocalIconOutsideFolder = "local-icon-outside-folder";
    public const string LongTitleFits = "long-title-fits";

    /// CPU time one hostile icon may cost, all threads of this process counted.
    public static readonly TimeSpan MaxCpuPerIcon = TimeSpan.FromSeconds(0.5);
    /// <summary>
    /// The limit holds for one Settle call. LongTexts opens five menus, so a try in which none
    /// settles can take about 150 s.
    /// </summary>
    private static readonly TimeSpan sPerMessage = TimeSpan.FromSeconds(30);

    private static readonly byte[] sJfif = [0xFF, 0xD8, 0xFF, 0xE0, 0x00, 0x10, (byte)'J', (byte)'F', (byte)'I', (byte)'F', 0, 1, 1, 0, 0, 1, 0, 1, 0, 0];
    /// <summary>
    /// OutsideFolder takes a texture of width 2 as the sign that this picture was read.
    /// </summary>
    private static readonly byte[] sIcon = Convert.FromBase64String(
        "iVBORw0KGgoAAAANSUhEUgAAAAIAAAACCAYAAABytg0kAAAAEUlEQVR4nGNQSDjwH4QZYAwASvQI/dnllI8AAAAASUVORK5CYII=");

    /// The worst CPU time an icon cost in the last hostile-icons try.
    public static TimeSpan LastCpuPerIcon { get; private set; }

    /// One try; <paramref name="seed"/> picks the random bytes.
    public static List<string> Run(string kind, string folder, int seed) => kind switch
    {
        HostileIcons => Hostile(seed),
        LocalIconOutsideFolder => OutsideFolder(folder),
        LongTitleFits => LongTexts(seed),
        _ => throw new ArgumentException($"unknown kind '{kind}'", nameof(kind)),
    };

    /// Icons of a JPEG header and 5000 random bytes, each a different draw.
    public static byte[] HostileIcon(Random random)
    {
        byte[] head = random.Next(3) switch
        {
            0 => [0xFF, 0xD8, 0xFF],
            1 => [0xFF, 0xD8, 0xFF, 0xE0],
            _ => sJfif,
        };
        // The whole array is filled first and the header copied over its start; the other way
        // round the random bytes would wipe out the header. The results are 5003, 5004 or 5020
        // bytes long.
        var bytes = new byte[head.Length + 5000];
        random.NextBytes(bytes);
        head.CopyTo(bytes, 0);
        return bytes;
    }

    private static List<string> Hostile(int seed)
    {
        const int icons = 12;
        var random = new Random(seed);
        using var server = new LoopbackServer();
        var apps = new StringBuilder();
        for (int i = 0; i < icons; i++)
        {
            // The document names the icon without a leading slash, so the name has to be resolved
            // against the document's own address to reach this path.
            server.Serve($"/i/{i}.jpg", HostileIcon(random), "image/jpeg");
            apps.Append(App(i + 10, $"i/{i}.jpg", $"App {i + 1}"));
        }
        server.Serve("/doc.xml", Doc("Hostile", apps.ToString()));
        // Taken before the menu is built, so the cost of setting up the host, running frames and
        // serving the files is shared out over the icons too. With 12 icons the whole try may use
        // 6 s of CPU. Other work in this process at the same time would spoil the figure.
        var cpu = Process.GetCurrentProcess().TotalProcessorTime;
        using var menu = new Menu(server.Url("/doc.xml").AbsoluteUri, 540, 960);
        var problems = menu.Settle();
        LastCpuPerIcon = (Process.GetCurrentProcess().TotalProcessorTime - cpu) / icons;
        if (LastCpuPerIcon > MaxCpuPerIcon)
            problems.Add($"{LastCpuPerIcon.TotalSeconds:0.000} s of CPU per icon, more than {MaxCpuPerIcon.TotalSeconds} s");
        // A null texture counts as an icon still missing, so one that cannot be decoded must also
        // end up with some texture. The count is compared first because Any says nothing about
        // apps that were left out.
        if (menu.Message is { } m && m.Apps.Count == icons && m.Apps.Any(a => a.texture is null))
            problems.Add("an icon never arrived");
        // One warning for each icon is the most allowed, so a bad icon may not be reported again
        // and again.
        int warnings = menu.WarningLines().Count(l => l.Contains("icon", StringComparison.Ordinal));
        if (warnings > icons) problems.Add($"{warnings} icon warnings for {icons} icons");
        return problems;
    }

    private static List<string> OutsideFolder(string folder)
    {
        string inside = Path.Combine(folder, "message");
        string outside = Path.Combine(folder, "elsewhere");
        Directory.CreateDirectory(Path.Combine(inside, "icons"));
        Directory.CreateDirectory(outside);
        File.WriteAllBytes(Path.Combine(inside, "icons", "ok.png"), sIcon);
        string secret = Path.Combine(outside, "secret.png");
        File.WriteAllBytes(secret, sIcon);
        string link = Path.Combine(inside, "icons", "link.png");
        // Creating a link where one already exists throws, so a folder used before keeps its
        // links.
        if (!File.Exists(link)) File.CreateSymbolicLink(link, secret);
        string linkedFolder = Path.Combine(inside, "out");
        if (!Directory.Exists(linkedFolder)) Directory.CreateSymbolicLink(linkedFolder, outside);
        // Different ways out of the folder: an absolute path, climbing with "..", climbing after a
        // step into a real subfolder, a linked file, a linked folder and a system file. The two
        // links have no ".." in their names, so looking at the text of the path alone would not
        // catch them.
        string[] refused = [secret, "../elsewhere/secret.png", "icons/../../elsewhere/secret.png", "icons/link.png", "out/secret.png", "/etc/hostname"];
        var apps = new StringBuilder(App(1, "icons/ok.png", "Inside"));
        for (int i = 0; i < refused.Length; i++) apps.Append(App(i + 10, refused[i], $"Outside {i}"));
        string doc = Path.Combine(inside, "doc.xml");
        File.WriteAllText(doc, Doc("Local", apps.ToString()));

        using var menu = new Menu(doc, 540, 960);
        var problems = menu.Settle();
        // The checks below find an app by its position, the good icon at 0 and refused[i] at i +
        // 1, so they make sense only when all seven are listed.
        if (menu.Message is not { } m || m.Apps.Count != refused.Length + 1)
            return [.. problems, $"the message did not list every app: {string.Join(" | ", menu.WarningLines())}"];
        // The control case: without it, a loader that reads no icons at all would pass the width
        // check below.
        if (m.Apps[0].texture is not { Width: 2 }) problems.Add("the icon inside the folder was not read");
        var lines = menu.WarningLines();
        for (int i = 0; i < refused.Length; i++)
        {
            if (m.Apps[i + 1].texture is { Width: 2 }) problems.Add($"'{refused[i]}' was read");
            // The warning has to quote the path as the document wrote it, not the resolved one.
            if (!lines.Any(l => l.Contains(refused[i], StringComparison.Ordinal) && l.Contains("own folder", StringComparison.Ordinal)))
                problems.Add($"no warning that '{refused[i]}' lies outside the folder");
        }
        return problems;
    }

    private static List<string> LongTexts(int seed)
    {
        var random = new Random(seed);
        // One text in four is joined without spaces and so offers no place to break a line. A word
        // is one letter repeated 3 to 13 times, so a title of 59 words can be a single run of up
        // to 767 letters. Only letters and spaces come out, which App and Doc can insert
        // unescaped.
        string Long(int words) => string.Join(random.Next(4) == 0 ? "" : " ",
            Enumerable.Range(0, words).Select(_ => new string((char)random.Next('a', 'z' + 1), random.Next(3, 14))));
        using var server = new LoopbackServer();
        server.Serve("/i.png", sIcon, "image/png");
        var apps = new StringBuilder();
        int count = random.Next(5, 12);
        for (int i = 0; i < count; i++) apps.Append(App(i + 10, "i.png", Long(random.Next(1, 12))));
        string title = Long(random.Next(10, 60));
        server.Serve("/doc.xml", Doc(title, apps.ToString(), $"<text>{Long(random.Next(1, 80))}</text><buttonText>{Long(6)}</buttonText>"));
        var problems = new List<string>();
        (int W, int H)[] sizes = [(540, 960), (960, 540), (1080, 1920), (320, 480), (1920, 1080)];
        foreach (var (w, h) in sizes)
        {
            using var menu = new Menu(server.Url("/doc.xml").AbsoluteUri, w, h);
            problems.AddRange(menu.Settle());
            // Settle also returns no problems when loading ended without a message, so visibility
            // is checked separately.
            if (!GameManager.Of(menu.Host).ServerMessageVisible)
            {
                problems.Add($"{w}x{h}: not shown");
                continue;
            }
            // Settle stops as soon as the message is visible; one more frame gives a draw list
            // made with the message up from the frame's start.
            menu.Host.RunFrame();
            problems.AddRange(Outside(menu.Host.Gui.DrawList, $"{w}x{h}"));
        }
        return problems;
    }

    /// What the window draws outside itself, or below the top of its buttons.
    private static List<string> Outside(DrawList list, string where)
    {
        // The first modal command is taken to be the window's background, and the highest "Cancel"
        // or "Later" caption marks where the buttons begin. Both must be known before anything can
        // be judged, hence a second pass over the list.
        Rect? window = null;
        int windowCommand = -1;
        float buttonsTop = float.MaxValue;
        for (int i = 0; i < list.Count; i++)
        {
            ref var c = ref list[i];
            if (c.Layer != DrawLayer.Modal) continue;
            if (window is null)
            {
                window = c.Rect;
                windowCommand = i;
            }
            if (c.Kind == DrawKind.Text && c.Caption is "Cancel" or "Later") buttonsTop = Math.Min(buttonsTop, c.Rect.Y);
        }
        // Finding no window or no buttons is a problem in itself; otherwise an empty draw list
        // would pass.
        if (window is not { } win || buttonsTop == float.MaxValue) return [$"{where}: no window with buttons drawn"];
        var problems = new List<string>();
        for (int i = 0; i < list.Count; i++)
        {
            ref var c = ref list[i];
            if (c.Layer != DrawLayer.Modal || i == windowCommand) continue;
            // Text is measured by its ink and a picture by its rectangle. Other kinds get an empty
            // rectangle, which the width test then skips.
            Rect r = c.Kind == DrawKind.Text && c.Text is { } t ? t.Ink : c.Kind == DrawKind.Texture ? c.Rect : default;
            if (r.Width <= 0) continue;
            // With the buttons' top at 800, text from 799.5 to 830 counts as a button's own, while
            // text from 780 to 810 is reported as running under them. Button texts must still stay
            // inside the window.
            bool button = r.YMax > buttonsTop && r.Y >= buttonsTop - 1;
            string what = c.Kind == DrawKind.Text ? $"text '{SafeText.OneLine(c.Caption, 40)}'" : "an icon";
            if (r.X < win.X - 0.5f || r.XMax > win.XMax + 0.5f || r.Y < win.Y - 0.5f || r.YMax > win.YMax + 0.5f)
                problems.Add($"{where}: {what} at {r} leaves the window {win}");
            else if (!button && r.YMax > buttonsTop + 0.5f)
                problems.Add($"{where}: {what} at {r} runs under the buttons at {buttonsTop}");
        }
        return problems;
    }

    /// <summary>
    /// The texture is escaped but the name goes in as it stands, so callers must pass names without
    /// markup characters.
    /// </summary>
    private static string App(int id, string texture, string name) =>
        $"<app><id>{id}</id><texture>{System.Security.SecurityElement.Escape(texture)}</texture><androidName>{name}</androidName>" +
        $"<androidHref>https://apps.example.org/{id}</androidHref></app>";

    /// <summary>
    /// The extra part is inserted as ready-made XML, and the title is not escaped either.
    /// </summary>
    private static string Doc(string title, string apps, string extra = "") =>
        $"<message><id>9</id><title>{title}</title>{extra}{apps}</message>";

    /// A main menu of its own host with the document at <paramref name="address"/>.
    private sealed class Menu : IDisposable
    {
        private readonly StringWriter mWarnings = new();
        private readonly ServerDataDownloader? mDownloader;

        public Host Host { get; }
        public ServerMessage? Message { get; }

        public Menu(string address, int width, int height)
        {
            // Each menu has its own in-memory store and warning text, so nothing carries over
            // between tries or sizes. The settings, content and stored values are put in place
            // before the screen is loaded, so that its objects find them there.
            Host = new Host(new HeadlessBackend(width, height, 96f), PrefStore.InMemory(), mWarnings, seed: 1) { Links = new RecordingLinkOpener() };
            var settings = new Settings();
            settings.ServerMessage.DocumentUrl = address;
            settings.Ads.Enabled = false;
            Host.Provide(settings);
            GameContent.Register(Host);
            StoredKeys.AppStartedCount.Set(Host.Store, 2);
            StoredKeys.AfterFirstRun.Set(Host.Store, 1);
            Host.LoadScreenNow(ScreenNames.MainMenu);
            foreach (var o in Host.CurrentScene!.Objects)
            {
                // The first behaviour of each type found is kept. Either may stay null: Settle
                // reports a missing downloader, and callers test Message themselves.
                mDownloader ??= o.GetBehaviour<ServerDataDownloader>();
                Message ??= o.GetBehaviour<ServerMessage>();
            }
        }

        /// Frames until the message shows or nothing more will come.
        public List<string> Settle()
        {
            if (mDownloader is null) return ["the main menu has no downloader"];
            var clock = Stopwatch.StartNew();
            // The downloader must be settled after two frames in a row, and a frame where it is
            // not starts the count again: yes, no, yes, yes ends after the fourth.
            int settled = 0;
            while (!GameManager.Of(Host).ServerMessageVisible && settled < 2)
            {
                Host.RunFrame();
                settled = mDownloader.Settled ? settled + 1 : 0;
                if (clock.Elapsed > sPerMessage) return [$"not settled after {sPerMessage.TotalSeconds} s"];
                // The pause leaves time to the threads that serve and load, and keeps the wait
                // from using up CPU that Hostile would count against the icons.
                Thread.Sleep(1);
            }
            return [];
        }

        public string[] WarningLines() => mWarnings.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);

        public void Dispose() => Host.Dispose();
    }
}
