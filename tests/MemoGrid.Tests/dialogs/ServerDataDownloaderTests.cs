/*
 * Follows a server message from its address to the menu: the document is fetched and parsed, its
 * icons are fetched in turn, and then the message's flag is set. A test first puts its answers on
 * the loopback server, then calls Menu, which composes the screen but runs no frame, so that no
 * fetch has begun. Frames carry the work on from one fetch to the next; Settle and Shown see it
 * through, while RunUntilSent stops at a chosen request so that a test can act in the middle. Most
 * outcomes are read from three places: the server's request log, the warning lines and the
 * message's visible flag.
 */
using System.Diagnostics;
using Microsoft.Extensions.Time.Testing;
using MemoGrid.App;
using MemoGrid.Config;
using MemoGrid.Content;
using MemoGrid.Dialogs;
using MemoGrid.Platform;
using MemoGrid.Reliability;
using static MemoGrid.Tests.Dialogs.DialogFixture;

namespace MemoGrid.Tests.Dialogs;

/// The downloader against a loopback server, on a host whose clock only the test moves: a
/// time limit runs out when the test says so, and the test waits on the fetches themselves.
public sealed class ServerDataDownloaderTests : IDisposable
{
    /// <summary>
    /// No test really waits this long: the limit is measured on mClock and passes when a test
    /// advances it.
    /// </summary>
    private static readonly TimeSpan sShortTimeout = TimeSpan.FromMilliseconds(300);
    // A server that never answers is held at a gate that never opens.
    private static readonly Task sNever = new TaskCompletionSource().Task;

    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so the request log starts empty
    /// and the tests can compare it whole.
    /// </summary>
    private readonly LoopbackServer mServer = new();
    private readonly FakeTimeProvider mClock = new();

    public void Dispose() => mServer.Dispose();

    /// <summary>
    /// The texture goes into the XML unescaped, so an address with an ampersand or an angle bracket
    /// would make the document malformed.
    /// </summary>
    private static string App(int id, string texture) =>
        $"<app><id>{id}</id><texture>{texture}</texture><androidName>App {id}</androidName><androidHref>https://apps.example.org/{id}</androidHref></app>";

    /// <summary>
    /// With no arguments this is still a well-formed message with an id and a title, but without
    /// apps.
    /// </summary>
    private static string Doc(params string[] apps) => $"<message><id>8</id><title>New</title>{string.Concat(apps)}</message>";

    /// A host whose store lets the message show, with the game's dialogs on the menu,
    /// the document address set and the menu composed but not yet started.
    private (TestHost Host, ServerMessage Message, ServerDataDownloader Downloader) Menu(
        string address, int startCount = 2, int afterFirstRun = 1, TimeSpan? timeout = null)
    {
        var t = new TestHost();
        // The clock goes in before the menu is composed, so that the behaviours find the test's
        // clock when they start.
        t.Host.Clock = mClock;
        // The defaults let the message show. A start count of 1 switches it off, and afterFirstRun
        // 0 brings up the data-usage notice, which holds the message back.
        t.Host.Store.SetInt(GameConsts.Pref.APP_STARTED_COUNT, startCount);
        t.Host.Store.SetInt(StoredKeys.AfterFirstRun.Name, afterFirstRun);
        Settings.Current.ServerMessage.DocumentUrl = address;
        RegisterDialogMenu(t);
        t.Host.LoadScreenNow(ScreenNames.MainMenu);
        var menu = t.Host.CurrentScene!.Objects[0];
        var downloader = menu.GetBehaviour<ServerDataDownloader>()!;
        // This has to come before the first frame, since the first fetch would otherwise begin
        // under the downloader's own limit.
        downloader.RequestTimeout = timeout ?? TimeSpan.FromSeconds(5);
        return (t, menu.GetBehaviour<ServerMessage>()!, downloader);
    }

    /// Runs frames until the server has sent what it will of its answer to <paramref name="path"/>.
    private void RunUntilSent(TestHost t, ServerDataDownloader downloader, string path)
    {
        // For an icon this takes several rounds: the document's fetch completes, a frame lets the
        // downloader ask for the icon, and the loop ends once the server has sent what it will of
        // that answer.
        var sent = mServer.Sent(path);
        while (!sent.IsCompleted)
        {
            // Both tasks are needed. Waiting for the answer alone would hang, as the next request
            // needs a frame to be made; waiting for Pending alone would hang on an answer held at
            // a gate.
            Await(Task.WhenAny(downloader.Pending, sent), $"'{path}' was never asked for");
            t.Frames(1);
        }
    }

    private static bool Shown(TestHost t, ServerDataDownloader downloader)
    {
        // The flag is set in a frame after the last icon is in, so it means nothing until the
        // downloader has settled.
        Settle(t, downloader);
        return GameManager.Of(t.Host).ServerMessageVisible;
    }

    [Fact]
    public void Success_DeliversTheDocumentAndEveryIconInOrder()
    {
        // The three textures cover the three ways to name an icon: relative to the document's
        // folder (/msg/icons/a.png), a full address, and relative to the server's root (/top.png).
        mServer.Serve("/msg/doc.xml", Doc(App(1, "icons/a.png"), App(2, mServer.Url("/img/b.jpg").AbsoluteUri), App(3, "/top.png")));
        mServer.Serve("/msg/icons/a.png", TestImages.Png(3, 2, 10, 200, 30), "image/png");
        mServer.Serve("/img/b.jpg", TestImages.Jpeg8x6, "image/jpeg");
        mServer.Serve("/top.png", TestImages.Png(5, 5, 0, 0, 255), "image/png");
        var (t, message, downloader) = Menu(mServer.Url("/msg/doc.xml").AbsoluteUri);
        // A deconstructed tuple cannot be declared with using, so this second name is what
        // disposes the host at the end of the test.
        using var _t = t;

        Assert.True(Shown(t, downloader), "the message never showed");

        // The log is compared in order, which shows that the document comes first and that the
        // icons are asked for in the order the document lists them.
        Assert.Equal(["/msg/doc.xml", "/msg/icons/a.png", "/img/b.jpg", "/top.png"], mServer.Requests);
        var icons = message.Apps.Select(a => a.texture!).ToArray();
        Assert.Equal([(3, 2), (8, 6), (5, 5)], icons.Select(i => (i.Width, i.Height)));
        // Pixels are four bytes each, red, green, blue and alpha; the PNG was made from three
        // colours, so 255 is the opaque alpha.
        Assert.Equal([10, 200, 30, 255], icons[0].Pixels[..4]);
        // JPEG is lossy: the left half stays clearly red, the right half clearly blue.
        Assert.True(icons[1].Pixels[0] > 180 && icons[1].Pixels[2] < 80, "left of the JPEG should be red");
        // This is the last pixel of the first row in an image 8 wide: it starts at byte 28, with
        // its red at 28 and its blue at 30.
        int right = (7 * 4);
        Assert.True(icons[1].Pixels[right + 2] > 180 && icons[1].Pixels[right] < 80, "right of the JPEG should be blue");
        Assert.Empty(WarningLines(t));
    }

    public enum Unreachable { NotFound, SlowHeaders, SlowBody, OversizeNoLength, OversizeWithLength, Refused, UnsupportedScheme }

    [Theory]
    [InlineData(Unreachable.NotFound)]
    [InlineData(Unreachable.SlowHeaders)]
    [InlineData(Unreachable.SlowBody)]
    [InlineData(Unreachable.OversizeNoLength)]
    [InlineData(Unreachable.OversizeWithLength)]
    [InlineData(Unreachable.Refused)]
    [InlineData(Unreachable.UnsupportedScheme)]
    public void DocumentThatCannotBeHad_DeliversNothingAndWarnsOnce(Unreachable kind)
    {
        // The spaces alone fill the limit, so the document takes it over. White space before the
        // root element is legal XML here, as there is no declaration, so size is the one thing
        // wrong with it.
        var big = new string(' ', ServerDataDownloader.MaxDocumentBytes) + Doc(App(1, "a.png"));
        var doc = System.Text.Encoding.UTF8.GetBytes(Doc(App(1, "a.png")));
        string address = mServer.Url("/doc.xml").AbsoluteUri;
        switch (kind)
        {
            case Unreachable.NotFound: break;
            case Unreachable.SlowHeaders: mServer.Serve("/doc.xml", new LoopbackServer.Answer(200, doc) { HeadersGate = sNever }); break;
            case Unreachable.SlowBody: mServer.Serve("/doc.xml", new LoopbackServer.Answer(200, doc) { BodyGate = sNever }); break;
            // With no length announced, the excess can be noticed only while the body is being
            // read; the next case covers an answer whose length is known beforehand.
            case Unreachable.OversizeNoLength: mServer.Serve("/doc.xml", new LoopbackServer.Answer(200, System.Text.Encoding.UTF8.GetBytes(big)) { SendLength = false }); break;
            case Unreachable.OversizeWithLength: mServer.Serve("/doc.xml", big); break;
            case Unreachable.Refused: address = LoopbackServer.ClosedPort().AbsoluteUri; break;
            case Unreachable.UnsupportedScheme: address = "ftp://127.0.0.1/doc.xml"; break;
        }
        // The icon can be had, so its absence from the request log shows that a failed document
        // leads to no icon fetches.
        mServer.Serve("/a.png", TestImages.Png(2, 2, 1, 2, 3), "image/png");
        var (t, message, downloader) = Menu(address, timeout: sShortTimeout);
        using var _t = t;

        if (kind is Unreachable.SlowHeaders or Unreachable.SlowBody)
        {
            // Stalled just short of the time limit, the fetch still waits; at the limit it gives up.
            RunUntilSent(t, downloader, "/doc.xml");
            // This brings the clock to 299 of 300 ms, where Pending must still be open; the one
            // millisecond added below reaches the limit.
            mClock.Advance(sShortTimeout - TimeSpan.FromMilliseconds(1));
            t.Frames(5);
            Assert.False(downloader.Pending.IsCompleted);
            Assert.Empty(WarningLines(t));
            mClock.Advance(TimeSpan.FromMilliseconds(1));
        }
        // Any other failure comes with the clock standing still.
        Settle(t, downloader);
        // The extra frames give a second warning, or a message shown late, the chance to appear
        // before the checks.
        t.Frames(10);

        Assert.Single(WarningLines(t));
        Assert.Contains("server message", WarningLines(t)[0]);
        Assert.DoesNotContain("/a.png", mServer.Requests);
        Assert.Empty(message.Apps);
        Assert.False(GameManager.Instance.ServerMessageVisible);
    }

    /// <summary>
    /// In the templates {0} is the server's base address and {1} an app with an icon. The cases are
    /// an external entity, an external DTD, nested entities, a missing end tag and a missing id.
    /// The nested entities come to just 10 × 10 = 100 characters, and the document is refused all
    /// the same.
    /// </summary>
    [Theory]
    [InlineData("<!DOCTYPE message [<!ENTITY x SYSTEM '{0}secret'>]><message><id>8</id><title>&x;</title>{1}</message>")]
    [InlineData("<?xml version='1.0'?><!DOCTYPE message SYSTEM '{0}secret'><message><id>8</id>{1}</message>")]
    [InlineData("<!DOCTYPE message [<!ENTITY a 'aaaaaaaaaa'><!ENTITY b '&a;&a;&a;&a;&a;&a;&a;&a;&a;&a;'>]><message><id>8</id><title>&b;</title>{1}</message>")]
    [InlineData("<message><id>8</id>{1}")]
    [InlineData("<message><title>no id</title>{1}</message>")]
    public void MalformedDocument_WarnsOnceShowsNothingAndFetchesNothingItNames(string template)
    {
        // This is a well-formed message of its own, so following the reference to it would succeed
        // and leave an entry in the request log.
        mServer.Serve("/secret", "<message><id>9</id></message>");
        mServer.Serve("/a.png", TestImages.Png(2, 2, 1, 2, 3), "image/png");
        mServer.Serve("/doc.xml", string.Format(template, mServer.Base.AbsoluteUri, App(1, "a.png")));
        var (t, message, downloader) = Menu(mServer.Url("/doc.xml").AbsoluteUri);
        using var _t = t;

        Settle(t, downloader);
        t.Frames(10);

        Assert.Single(WarningLines(t));
        Assert.Contains("malformed", WarningLines(t)[0]);
        // The log holds neither /secret nor /a.png: a document that fails to parse has none of its
        // addresses fetched, not even those in its well-formed parts.
        Assert.Equal(["/doc.xml"], mServer.Requests);
        Assert.Empty(message.Apps);
        Assert.False(GameManager.Instance.ServerMessageVisible);
    }

    /// <summary>
    /// The first eight kinds keep the address bad.png and differ in what the server answers; the
    /// last three carry the fault in the address itself.
    /// </summary>
    public enum BadIcon { NotFound, NotAnImage, TooWide, TooTall, Oversize, Damaged, Bomb, Slow, FileAddress, Script, DataAddress }

    [Theory]
    [InlineData(BadIcon.NotFound)]
    [InlineData(BadIcon.NotAnImage)]
    [InlineData(BadIcon.TooWide)]
    [InlineData(BadIcon.TooTall)]
    [InlineData(BadIcon.Oversize)]
    [InlineData(BadIcon.Damaged)]
    [InlineData(BadIcon.Bomb)]
    [InlineData(BadIcon.Slow)]
    [InlineData(BadIcon.FileAddress)]
    [InlineData(BadIcon.Script)]
    [InlineData(BadIcon.DataAddress)]
    public void IconThatCannotBeHad_IsReplacedByThePlaceholder_AndTheMessageStillShows(BadIcon kind)
    {
        string texture = "bad.png";
        var png = TestImages.Png(4, 4, 1, 2, 3);
        switch (kind)
        {
            case BadIcon.NotFound: break;
            case BadIcon.NotAnImage: mServer.Serve("/bad.png", "<html>not an image</html>"); break;
            // One pixel over on one side, with the other side 1, shows that each side is held to
            // the limit by itself, however small the area.
            case BadIcon.TooWide: mServer.Serve("/bad.png", TestImages.Png(IconDecoder.MaxSide + 1, 1, 1, 2, 3)); break;
            case BadIcon.TooTall: mServer.Serve("/bad.png", TestImages.Png(1, IconDecoder.MaxSide + 1, 1, 2, 3)); break;
            case BadIcon.Oversize:
                // A good PNG stands at the front, padded with zeros to one byte over the limit, so
                // the byte count is what has to refuse it.
                var huge = new byte[ServerDataDownloader.MaxIconBytes + 1];
                png.CopyTo(huge, 0);
                mServer.Serve("/bad.png", new LoopbackServer.Answer(200, huge) { SendLength = false });
                break;
            // The closing IEND chunk of a PNG takes 12 bytes, so cutting 20 also damages the chunk
            // before it.
            case BadIcon.Damaged: mServer.Serve("/bad.png", png[..(png.Length - 20)]); break;
            // The sides are an ordinary 4 × 4, well within the side limit, so that check does not
            // catch this one; 32 << 20 is 33,554,432.
            case BadIcon.Bomb: mServer.Serve("/bad.png", TestImages.PngBomb(4, 4, 32 << 20)); break;
            case BadIcon.Slow: mServer.Serve("/bad.png", new LoopbackServer.Answer(200, png) { HeadersGate = sNever }); break;
            case BadIcon.FileAddress: texture = "file:///etc/hostname"; break;
            case BadIcon.Script: texture = "javascript:alert(1)"; break;
            // The data is a good PNG, so it is the kind of address that is refused and not the
            // content.
            case BadIcon.DataAddress: texture = "data:image/png;base64," + Convert.ToBase64String(png); break;
        }
        // The good icon is listed second, to show that a failed icon does not stop the ones after
        // it.
        mServer.Serve("/good.png", png, "image/png");
        mServer.Serve("/doc.xml", Doc(App(1, texture), App(2, "good.png")));
        var (t, message, downloader) = Menu(mServer.Url("/doc.xml").AbsoluteUri, timeout: sShortTimeout);
        using var _t = t;

        if (kind == BadIcon.Slow)
        {
            // The clock moves once the icon has been asked for; moved earlier, the time would not
            // count against the icon's own limit.
            RunUntilSent(t, downloader, "/bad.png");
            mClock.Advance(sShortTimeout);
        }
        Assert.True(Shown(t, downloader), "the message never showed");

        // Compared by reference: the app gets the look's shared placeholder texture itself, not a
        // lookalike.
        Assert.Same(DialogLook.Of(t.Host).IconPlaceholder, message.Apps[0].texture);
        Assert.Equal((4, 4), (message.Apps[1].texture!.Width, message.Apps[1].texture!.Height));
        Assert.Single(WarningLines(t));
        Assert.Contains("icon", WarningLines(t)[0]);
        // Only web addresses, and only the document's own server here, are ever asked.
        Assert.All(mServer.Requests, p => Assert.StartsWith("/", p));
        // Three requests are the document, the bad icon and the good one. The file, script and
        // data addresses are turned down without a request, which leaves two.
        Assert.Equal(kind is BadIcon.FileAddress or BadIcon.Script or BadIcon.DataAddress ? 2 : 3, mServer.Requests.Length);
    }

    [Fact]
    public void IconAtTheSizeLimit_IsDecoded()
    {
        // The counterpart of the TooWide case: a side of exactly MaxSide is accepted and MaxSide +
        // 1 is refused, so the limit is inclusive.
        mServer.Serve("/wide.png", TestImages.Png(IconDecoder.MaxSide, 1, 9, 9, 9), "image/png");
        mServer.Serve("/doc.xml", Doc(App(1, "wide.png")));
        var (t, message, downloader) = Menu(mServer.Url("/doc.xml").AbsoluteUri);
        using var _t = t;

        Assert.True(Shown(t, downloader));
        Assert.Equal(IconDecoder.MaxSide, message.Apps[0].texture!.Width);
        Assert.Empty(WarningLines(t));
    }

    [Fact]
    public void LocalFile_IsReadWithIconsBesideIt()
    {
        // The random name keeps test runs that overlap from sharing, or deleting, each other's
        // folder.
        string folder = Path.Combine(Path.GetTempPath(), "memogrid-message-" + Guid.NewGuid().ToString("N"));
        try
        {
            Directory.CreateDirectory(Path.Combine(folder, "icons"));
            File.WriteAllBytes(Path.Combine(folder, "icons", "a.png"), TestImages.Png(6, 3, 1, 2, 3));
            File.WriteAllText(Path.Combine(folder, "doc.xml"), Doc(App(1, "icons/a.png")));

            // The address is a plain path without a scheme, and icons/a.png is then looked for in
            // the folder that holds the document.
            var (t, message, downloader) = Menu(Path.Combine(folder, "doc.xml"));
            // Declared inside the try block, the host is disposed before the finally block deletes
            // the folder it reads from.
            using var _t = t;

            Assert.True(Shown(t, downloader));
            Assert.Equal((6, 3), (message.Apps[0].texture!.Width, message.Apps[0].texture!.Height));
            Assert.Empty(WarningLines(t));
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    [Theory]
    [InlineData("fifo", "it is not a regular file")]
    [InlineData("folder", "it is a folder")]
    [InlineData("oversize", "it is larger than 64 KiB")]
    public void LocalDocument_ThatIsNotASmallRegularFile_IsRefusedAtOnce(string kind, string why)
    {
        string folder = Path.Combine(Path.GetTempPath(), "memogrid-message-" + Guid.NewGuid().ToString("N"));
        try
        {
            Directory.CreateDirectory(folder);
            string doc = Path.Combine(folder, "doc.xml");
            // mkfifo is an external program, so this case needs a system that has it. Waiting for
            // it to exit makes sure the pipe exists before the fetch begins.
            if (kind == "fifo") Process.Start("mkfifo", [doc])!.WaitForExit();
            if (kind == "folder") Directory.CreateDirectory(doc);
            // The padding alone fills the limit and the message takes it over; trailing white
            // space is legal XML, so only the size is at fault.
            if (kind == "oversize") File.WriteAllText(doc, Doc() + new string(' ', ServerDataDownloader.MaxDocumentBytes));

            // A FIFO with no writer used to block the fetch past its time limit, for good.
            // The clock stands still, so a refusal that comes is not the time limit's.
            var (t, _, downloader) = Menu(doc, timeout: TimeSpan.FromSeconds(30));
            using var _t = t;

            Settle(t, downloader);
            // The whole list is compared, so the test fixes the exact wording and path and also
            // that there is no second warning.
            Assert.Equal([$"memogrid: warning: server message: could not get the document '{doc}': {why}"], WarningLines(t));
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    [Fact]
    public void MalformedDocument_IsWarnedOnOneCleanLine_EvenWhenTheParserQuotesItsBytes()
    {
        // The parser's message names the bad character itself: a raw escape would reach the terminal.
        mServer.Serve("/doc.xml", "<message><id>8</id>\u001b[2J\u001a</message>");
        var (t, _, downloader) = Menu(mServer.Url("/doc.xml").AbsoluteUri);
        using var _t = t;

        Settle(t, downloader);
        string warning = Assert.Single(WarningLines(t));
        Assert.StartsWith("memogrid: warning: server message: the document ", warning);
        // The predicate is tried on each character of the warning, so a line break fails the test
        // as well as an escape.
        Assert.DoesNotContain(warning, char.IsControl);
    }

    [Fact]
    public void MessageSwitchedOffOrNoAddress_FetchesNothing()
    {
        mServer.Serve("/doc.xml", Doc(App(1, "a.png")));
        // The address works and the document is good, so the start count of 1 is the one thing
        // that stops the fetch.
        var (t1, _, off) = Menu(mServer.Url("/doc.xml").AbsoluteUri, startCount: 1);
        using (t1)
        {
            t1.Frames(10);
            // FetchesBegun is checked beside the server's log because a fetch could begin and fail
            // without reaching the server.
            Assert.Equal(0, off.FetchesBegun);
            Assert.Empty(mServer.Requests);
        }

        // Here the start count would let the message show, but with no address the downloader
        // switches itself off, and does so without a warning.
        var (t2, _, downloader) = Menu("");
        using (t2)
        {
            t2.Frames(5);
            Assert.Equal(0, downloader.FetchesBegun);
            Assert.False(downloader.Enabled);
            Assert.Empty(WarningLines(t2));
            Assert.False(GameManager.Instance.ServerMessageVisible);
        }
    }

    [Fact]
    public void IconArrivingAfterTheMenuWasLeft_IsDropped()
    {
        mServer.Serve("/doc.xml", Doc(App(1, "slow.png")));
        // The test opens this gate itself, and so decides that the icon arrives after the screen
        // has changed.
        var gate = new TaskCompletionSource();
        mServer.Serve("/slow.png", new LoopbackServer.Answer(200, TestImages.Png(2, 2, 1, 2, 3)) { HeadersGate = gate.Task });
        var (t, _, downloader) = Menu(mServer.Url("/doc.xml").AbsoluteUri);
        using var _t = t;

        // The menu may be left only once the icon is on its way; left sooner, there would be no
        // late delivery to test.
        RunUntilSent(t, downloader, "/slow.png");
        t.Host.LoadScreen(ScreenNames.GamePlay);
        t.Frames(1);
        // The icon arrives, and its delivery runs, after the menu has gone.
        gate.SetResult();
        // The downloader is still held here although its menu is gone, so its fetch can be
        // awaited; the frames that follow let the delivery run.
        Await(downloader.Pending, "the icon never came");
        t.Frames(5);

        Assert.Equal(ScreenNames.GamePlay, t.Host.CurrentScene!.Name);
        Assert.False(GameManager.Instance.ServerMessageVisible);
        Assert.Empty(WarningLines(t));
    }

    [Fact]
    public void DataUsageNoticeShowing_HoldsTheMessageUntilItIsClosed()
    {
        mServer.Serve("/doc.xml", Doc(App(1, "a.png")));
        mServer.Serve("/a.png", TestImages.Png(2, 2, 1, 2, 3), "image/png");
        var (t, _, downloader) = Menu(mServer.Url("/doc.xml").AbsoluteUri, afterFirstRun: 0);
        using var _t = t;

        // The fetch of the document is not held back by the notice. The wait comes after it and
        // before the first icon, as the request log below shows.
        Settle(t, downloader);
        t.Frames(10);
        Assert.True(GameManager.Instance.DataUsageInfoVisible);
        Assert.False(GameManager.Instance.ServerMessageVisible);
        Assert.Equal(["/doc.xml"], mServer.Requests);

        // Closing the notice clears its flag, after which the downloader goes on to fetch the icon
        // and show the message.
        t.Click(t.TextRect(DataUsageInfo.CloseText));

        Assert.True(Shown(t, downloader));
        Assert.False(GameManager.Instance.DataUsageInfoVisible);
    }

    /// <summary>
    /// A texture may be a web address or a path that resolves against the document. An address
    /// starting with // takes the document's scheme, so it works under http but is refused under
    /// file. A full file address is refused even when the document is itself a file, while a
    /// relative one beside it is accepted. Without a document address a relative path has nothing
    /// to resolve against and gives null.
    /// </summary>
    [Theory]
    [InlineData("https://cdn.example.org/a.png", "http://h.example.org/m/doc.xml", "https://cdn.example.org/a.png")]
    [InlineData("icons/a.png", "http://h.example.org/m/doc.xml", "http://h.example.org/m/icons/a.png")]
    [InlineData("/icons/a.png", "https://h.example.org/m/doc.xml", "https://h.example.org/icons/a.png")]
    [InlineData("../a.png", "http://h.example.org/m/doc.xml", "http://h.example.org/a.png")]
    [InlineData("//other.example.org/a.png", "http://h.example.org/m/doc.xml", "http://other.example.org/a.png")]
    [InlineData("icons/a.png", "file:///srv/m/doc.xml", "file:///srv/m/icons/a.png")]
    [InlineData("file:///etc/passwd", "http://h.example.org/m/doc.xml", null)]
    [InlineData("file:///etc/passwd", "file:///srv/m/doc.xml", null)]
    [InlineData("javascript:alert(1)", "http://h.example.org/m/doc.xml", null)]
    [InlineData("data:image/png;base64,AAAA", "http://h.example.org/m/doc.xml", null)]
    [InlineData("C:\\icons\\a.png", "http://h.example.org/m/doc.xml", null)]
    [InlineData("//server/share/a.png", "file:///srv/m/doc.xml", null)]
    [InlineData("icons/a.png", null, null)]
    [InlineData("", "http://h.example.org/m/doc.xml", null)]
    public void IconAddresses_AreWebOrRelativeToTheDocument(string address, string? document, string? expected)
    {
        var resolved = ServerDataDownloader.ResolveIcon(address, document is null ? null : new Uri(document));
        // A refusal is a null result, which the conditional access carries through to the expected
        // null. The absolute form is compared, so ../a.png under /m/ has to come out as /a.png.
        Assert.Equal(expected, resolved?.AbsoluteUri);
    }
}
