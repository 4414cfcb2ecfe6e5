using System.Diagnostics;
using System.Text;
using MemoGrid.App;
using MemoGrid.Config;
using MemoGrid.Content;
using MemoGrid.Dialogs;
using MemoGrid.Platform;

namespace MemoGrid.Reliability;

/// Server message documents made from valid ones by byte flips, truncation, deep nesting, huge
/// numbers and DTD attacks, served over loopback to the real main menu of a headless host.
/// Each must end, quickly, in a shown message or warning lines of the game's own form; nothing
/// may escape as an exception, and nothing but the document and its icons may be fetched.
public sealed class DocumentFuzzTrial : IDisposable
{
    private const string DocPath = "/m/doc.xml";
    private const string EvilPrefix = "/evil/";
    private static readonly TimeSpan sPerDocument = TimeSpan.FromSeconds(10);
    private static readonly byte[] sIcon = Convert.FromBase64String(
        "iVBORw0KGgoAAAANSUhEUgAAAAIAAAACCAYAAABytg0kAAAAEUlEQVR4nGNQSDjwH4QZYAwASvQI/dnllI8AAAAASUVORK5CYII=");

    private static readonly string[] sValid =
    [
        "<message><id>7</id><title>New games</title><text>Try them</text><buttonText>Open</buttonText>" +
        "<app><id>1</id><texture>icons/a.png</texture><androidName>Sums</androidName><androidHref>https://apps.example.org/1</androidHref></app>" +
        "<app><id>2</id><texture>/m/icons/b.png</texture><androidName>Words</androidName><androidHref>https://apps.example.org/2</androidHref></app></message>",
        "<?xml version=\"1.0\" encoding=\"utf-8\"?><message><id>12</id><title>Hi</title>" +
        "<app><id>3</id><texture>icons/a.png</texture><androidName>Tiles</androidName><androidHref>http://apps.example.org/3</androidHref></app></message>",
        "<message><id>3</id><text>Only text, no apps</text></message>",
    ];

    private readonly LoopbackServer mServer = new();
    private readonly StringWriter mWarnings = new();
    private readonly Host mHost;
    private readonly RecordingLinkOpener mLinks = new();

    public DocumentFuzzTrial()
    {
        mServer.Serve("/m/icons/a.png", sIcon, "image/png");
        mServer.Serve("/m/icons/b.png", sIcon, "image/png");
        mHost = new Host(new HeadlessBackend(540, 960, 96f), PrefStore.InMemory(GameHistory.Schema), mWarnings, seed: 1) { Links = mLinks };
        var settings = new Settings();
        settings.ServerMessage.DocumentUrl = mServer.Url(DocPath).AbsoluteUri;
        settings.Ads.Enabled = false;
        mHost.Provide(settings);
        GameContent.Register(mHost);
        StoredKeys.AppStartedCount.Set(mHost.Store, 2);
        StoredKeys.AfterFirstRun.Set(mHost.Store, 1);
    }

    /// The n-th document of the run, the same for the same n and seed.
    public byte[] Mutant(int n, int seed)
    {
        var random = new Random(HashCode.Combine(n, seed));
        byte[] doc = Encoding.UTF8.GetBytes(sValid[n % sValid.Length]);
        switch (n % 8)
        {
            case 0: // byte flips
            case 1:
                for (int k = random.Next(1, 9); k > 0; k--) doc[random.Next(doc.Length)] ^= (byte)(1 << random.Next(8));
                return doc;
            case 2: // truncation
                return doc[..random.Next(doc.Length)];
            case 3: // random bytes spliced in
                var noise = new byte[random.Next(1, 40)];
                random.NextBytes(noise);
                int at = random.Next(doc.Length);
                return [.. doc[..at], .. noise, .. doc[at..]];
            case 4: // deep nesting
                int depth = random.Next(100, 20_000);
                return Encoding.UTF8.GetBytes(Repeat("<a>", depth) + "<message><id>9</id></message>" + Repeat("</a>", depth));
            case 5: // huge and odd numbers
                string[] numbers = ["99999999999999999999999", "-1", "1e400", "0x10", " 8 ", "NaN", "2147483648", "-2147483649", "٣"];
                string number = numbers[random.Next(numbers.Length)];
                return Encoding.UTF8.GetBytes(random.Next(2) == 0
                    ? $"<message><id>{number}</id><title>x</title></message>"
                    : $"<message><id>5</id><app><id>{number}</id><texture>icons/a.png</texture><androidName>n</androidName><androidHref>https://a.example.org/</androidHref></app></message>");
            case 6: // DTD attacks
                return Encoding.UTF8.GetBytes(Attack(random.Next(5)));
            default: // links and icons that must not be followed
                string[] hrefs = ["javascript:alert(1)", "file:///etc/passwd", "data:text/html,x", "//evil.example.org/x", "market://x"];
                string href = hrefs[random.Next(hrefs.Length)];
                return Encoding.UTF8.GetBytes(
                    $"<message><id>6</id><app><id>4</id><texture>{href}</texture><androidName>n</androidName><androidHref>{href}</androidHref></app></message>");
        }
    }

    private static string Repeat(string s, int n) => new StringBuilder(s.Length * n).Insert(0, s, n).ToString();

    private string Attack(int kind) => kind switch
    {
        0 => "<!DOCTYPE m [<!ENTITY a \"aaaaaaaaaa\"><!ENTITY b \"&a;&a;&a;&a;&a;&a;&a;&a;&a;&a;\"><!ENTITY c \"&b;&b;&b;&b;&b;&b;&b;&b;&b;&b;\">" +
             "<!ENTITY d \"&c;&c;&c;&c;&c;&c;&c;&c;&c;&c;\">]><message><id>8</id><title>&d;&d;&d;&d;</title></message>",
        1 => $"<!DOCTYPE m [<!ENTITY x SYSTEM \"{mServer.Url("/evil/entity").AbsoluteUri}\">]><message><id>8</id><title>&x;</title></message>",
        2 => $"<!DOCTYPE m SYSTEM \"{mServer.Url("/evil/dtd").AbsoluteUri}\"><message><id>8</id></message>",
        3 => $"<!DOCTYPE m [<!ENTITY % p SYSTEM \"{mServer.Url("/evil/param").AbsoluteUri}\"> %p;]><message><id>8</id></message>",
        _ => $"<message xmlns:xi=\"http://www.w3.org/2001/XInclude\"><id>8</id><xi:include href=\"{mServer.Url("/evil/xinclude").AbsoluteUri}\"/></message>",
    };

    /// Serves one document to a fresh main menu and waits for it to settle.
    public List<string> Run(byte[] document)
    {
        var problems = new List<string>();
        mServer.Serve(DocPath, document, "application/xml");
        int requestsBefore = mServer.Requests.Length;
        mWarnings.GetStringBuilder().Clear();
        mHost.Store.SetInt(GameConsts.Pref.SERVER_MESSAGE_ID, 0);
        mHost.Store.SetInt(GameConsts.Pref.SERVER_MESSAGE_POSTPONE, 0);
        var clock = Stopwatch.StartNew();
        try
        {
            mHost.LoadScreenNow(ScreenNames.MainMenu);
            ServerDataDownloader? downloader = null;
            foreach (var o in mHost.CurrentScene!.Objects) downloader ??= o.GetBehaviour<ServerDataDownloader>();
            if (downloader is null) return ["the main menu has no downloader"];
            int settledFrames = 0;
            while (true)
            {
                mHost.RunFrame();
                if (GameManager.Of(mHost).ServerMessageVisible) break;
                // Settled for two frames: the last delivery has left the queue too.
                settledFrames = downloader.Settled ? settledFrames + 1 : 0;
                if (settledFrames >= 2) break;
                if (clock.Elapsed > sPerDocument)
                {
                    problems.Add($"not settled after {sPerDocument.TotalSeconds} s");
                    break;
                }
                Thread.Sleep(1);
            }
        }
        catch (Exception e)
        {
            problems.Add($"{e.GetType().Name} escaped: {e.Message.ReplaceLineEndings(" ")}");
        }
        // Icons may be asked for anywhere on the server (a flipped byte moves them); what the
        // DTD attacks point at must never be fetched.
        foreach (string path in mServer.Requests[requestsBefore..])
            if (path.StartsWith(EvilPrefix, StringComparison.Ordinal)) problems.Add($"fetched '{path}'");
        foreach (string line in mWarnings.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries))
        {
            if (!line.StartsWith("memogrid: warning: ", StringComparison.Ordinal)) problems.Add($"a line not of the game's form: {line}");
            if (line.Any(c => char.IsControl(c) && c != '\r')) problems.Add($"a warning line carries control characters: {SafeText.OneLine(line)}");
        }
        if (mLinks.Opened.Count > 0) problems.Add($"opened {mLinks.Opened[0]}");
        return problems;
    }

    public void Dispose()
    {
        mHost.Dispose();
        mServer.Dispose();
    }
}
