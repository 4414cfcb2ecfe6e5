/*
 * Drives the menu's server message dialog from outside and checks which XML documents it accepts,
 * when it asks for icons, what it draws and what an answer stores. A typical test fills the store
 * of a TestHost first, then gets the menu object, the ServerMessage and an IconSource from
 * MessageMenu. It sends ServerDataLoaded with a document and then ServerTextureLoaded with icons,
 * because an icon that nothing waits for is refused. A frame has to run before drawn text, windows
 * or click positions are read. Visibility flags live on GameManager.Instance, so they can outlast
 * a single menu screen.
 */
using System.Xml;
using MemoGrid.App;
using MemoGrid.Config;
using MemoGrid.Dialogs;
using MemoGrid.Platform;
using static MemoGrid.Tests.Dialogs.DialogFixture;

namespace MemoGrid.Tests.Dialogs;

public sealed class ServerMessageTests
{
    /// <summary>
    /// An empty name falls back to "App " plus the id, so App(1) is drawn as "App 1" with the icon
    /// path icons/1.png. Values go into the XML unescaped, which lets a test pass character
    /// entities through href.
    /// </summary>
    private static string App(int id, string name = "", string href = "https://apps.example.org/a") =>
        $"<app><id>{id}</id><texture>icons/{id}.png</texture><androidName>{(name.Length > 0 ? name : "App " + id)}</androidName><androidHref>{href}</androidHref></app>";

    /// <summary>
    /// Puts the id first, then extra word for word, then the entries in argument order. Tests rely
    /// on that order when they check what was read before a bad entry.
    /// </summary>
    private static string Doc(int id, string extra, params string[] apps) =>
        $"<message><id>{id}</id>{extra}{string.Concat(apps)}</message>";

    /// <summary>
    /// Id 8 is above the 0 that an untouched store returns, so this document counts as new unless a
    /// test stores a higher id.
    /// </summary>
    private static string ThreeApps(int id = 8, string extra = "<text>Try them</text>") => Doc(id, extra, App(1), App(2), App(3));

    /// <summary>
    /// The default start count of 2 is the lowest that leaves the message switched on, so tests
    /// about other rules are not stopped by this one. The count goes into the store before
    /// MessageMenu creates the menu.
    /// </summary>
    private static TestHost Host(int width = 1080, int height = 1920, int startCount = 2)
    {
        var t = new TestHost(width, height);
        t.Host.Store.SetInt(GameConsts.Pref.APP_STARTED_COUNT, startCount);
        return t;
    }

    /// Delivers the document and one icon per request; returns the icons in the order delivered.
    private static List<Texture2D> DeliverAll(GameObject menu, IconSource icons, string doc)
    {
        menu.SendMessage("ServerDataLoaded", doc);
        var sent = new List<Texture2D>();
        // Each delivered icon may trigger the next request, so the loop compares counts afresh
        // instead of walking a list. With three apps the requests grow 1, 2, 3 and the last
        // delivery adds none, which ends it. A document that is ignored leaves zero requests and
        // an empty result.
        while (icons.Requests.Count > sent.Count)
        {
            var tex = Icon("icon" + sent.Count);
            sent.Add(tex);
            menu.SendMessage("ServerTextureLoaded", tex);
        }
        return sent;
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, false)]
    [InlineData(2, true)]
    [InlineData(40, true)]
    public void StartCount_BelowTwoSwitchesTheMessageOffWhateverIsDelivered(int count, bool on)
    {
        // The rows sit on both sides of the limit: 1 is off, 2 is on. DeliverAll copes with either
        // case, since it sends no icon when none is requested.
        using var t = Host(startCount: count);
        var (menu, message, icons) = MessageMenu(t);
        DeliverAll(menu, icons, ThreeApps());
        t.Frames(1);

        Assert.Equal(on, message.Enabled);
        Assert.Equal(on, HasWindow(t));
    }

    [Theory]
    [InlineData(7, 0, 0, 7, false)]
    [InlineData(7, 0, 0, 6, false)]
    [InlineData(7, 0, 0, 8, true)]
    [InlineData(0, 0, 0, 0, false)]
    [InlineData(0, 0, 0, -3, false)]
    [InlineData(7, 5, 8, 8, false)]
    [InlineData(7, 5, 8, 9, true)]
    [InlineData(7, 0, 8, 8, true)]
    public void StoredIdAndPostponement_DecideWhetherIconsAreAskedFor(int storedId, int postpone, int postponeId, int docId, bool asked)
    {
        // A document must have an id above the stored one, so 7 against 7 is ignored and 8 is
        // taken. While the postpone value is not zero, the id must also exceed the postponed id:
        // with 5 and 8 stored, document 8 is ignored and 9 is taken. With postpone at 0 the
        // postponed id has no effect, as the last row shows.
        using var t = Host();
        t.Host.Store.SetInt(GameConsts.Pref.SERVER_MESSAGE_ID, storedId);
        t.Host.Store.SetInt(GameConsts.Pref.SERVER_MESSAGE_POSTPONE, postpone);
        t.Host.Store.SetInt(GameConsts.Pref.SERVER_MESSAGE_POSTPONE_ID, postponeId);
        var (menu, message, icons) = MessageMenu(t);

        menu.SendMessage("ServerDataLoaded", Doc(docId, "<title>T</title>", App(1)));

        // An ignored document leaves the app list empty as well, so the id check has to come
        // before any entry is kept.
        Assert.Equal(asked ? ["icons/1.png"] : Array.Empty<string>(), icons.Requests);
        Assert.Equal(asked ? 1 : 0, message.Apps.Count);
    }

    [Theory]
    [InlineData("", ServerMessage.DefaultTitle, null, ServerMessage.DefaultButtonText)]
    [InlineData("<title/><buttonText></buttonText><text/>", "", "", "")]
    [InlineData("<title>  Spaced  </title><text>a<i>b</i><![CDATA[<c>]]></text><buttonText>Open</buttonText>", "  Spaced  ", "ab<c>", "Open")]
    [InlineData("<title>First</title><title>Second</title><extra>x</extra>", "First", null, ServerMessage.DefaultButtonText)]
    [InlineData("<title>   </title><text>\n</text><buttonText> </buttonText>", "   ", "\n", " ")]
    public void TitleTextAndCaption_TakeDefaultsOnlyWhenAbsent(string elements, string title, string? text, string caption)
    {
        // An absent element gives the default, or null for the body, while an empty one gives an
        // empty string. Of two titles the first wins. Text is joined across child elements and
        // CDATA, so a, b and <c> become "ab<c>", and white space is kept even when there is
        // nothing else.
        using var t = Host();
        var (menu, message, _) = MessageMenu(t);

        menu.SendMessage("ServerDataLoaded", Doc(8, elements, App(1)));

        Assert.Equal(title, message.MessageTitle);
        Assert.Equal(text, message.MessageText);
        Assert.Equal(caption, message.ButtonText);
    }

    // Element names count as the document writes them: a default namespace changes no name, a prefix makes another.
    [Theory]
    [InlineData("<m xmlns='urn:m'><id>8</id><title>T</title>{0}</m>", "T")]
    [InlineData("<x:m xmlns:x='urn:x'><id>8</id><title>T</title>{0}</x:m>", "T")]
    [InlineData("<m xmlns:x='urn:x'><x:id>5</x:id><id>8</id><x:title>X</x:title><x:app><id>2</id><texture>t</texture><androidName>n</androidName><androidHref>h</androidHref></x:app>"
        + "<app><id>3</id><x:texture>t</x:texture><androidName>n</androidName><androidHref>h</androidHref></app>{0}</m>", ServerMessage.DefaultTitle)]
    public void Elements_AreFoundByTheirNameAsWritten(string template, string title)
    {
        using var t = Host();
        var (menu, message, icons) = MessageMenu(t);

        // The {0} in the template becomes a complete App(1), which inherits a default namespace if
        // there is one. In the third row x:id, x:title and x:app are passed over, and app 3 is
        // dropped because its x:texture does not count as a texture, leaving app 1 alone.
        menu.SendMessage("ServerDataLoaded", string.Format(template, App(1)));

        Assert.Equal(8, message.MessageId);
        Assert.Equal(title, message.MessageTitle);
        Assert.Equal([1], message.Apps.Select(a => a.id));
        Assert.Equal(["icons/1.png"], icons.Requests);
    }

    [Theory]
    [InlineData(null, false)]
    [InlineData("", false)]
    [InlineData("Two new games", true)]
    public void BodyAndSignature_AreDrawnOnlyWithABodyText(string? text, bool drawn)
    {
        using var t = Host();
        var (menu, _, icons) = MessageMenu(t);
        // A null text leaves the element out and an empty one writes it without content. Both must
        // hide the body and the signature together.
        DeliverAll(menu, icons, Doc(8, text is null ? "" : $"<text>{text}</text>", App(1, "Sums")));
        t.Frames(1);

        Assert.Equal(drawn, t.HasText(ServerMessage.Signature));
        if (drawn) Assert.True(t.HasText(text!));
        // These captions do not depend on the body, so they are expected in all three rows.
        // Passing the caption as the message tells which one was missing.
        foreach (var caption in new[] { ServerMessage.DefaultTitle, "Sums", Strings.CANCEL, Strings.LATER, ServerMessage.DefaultButtonText })
            Assert.True(t.HasText(caption), caption);
    }

    [Theory]
    [InlineData(1080, 1920, "Open the store page and see every one of our other games today")]
    [InlineData(320, 480, "Open the store page and see every one of our other games today")]
    [InlineData(320, 480, "Supercalifragilisticexpialidocious-and-then-some-more-letters")]
    [InlineData(1920, 1080, "Open")]
    public void LongButtonText_StaysInsideItsButton(int width, int height, string caption)
    {
        using var t = Host(width, height);
        var (menu, _, icons) = MessageMenu(t);
        DeliverAll(menu, icons, Doc(8, $"<buttonText>{caption}</buttonText>", App(1, "Sums")));
        t.Frames(1);

        var later = t.DrawList[t.DrawList.FindText(Strings.LATER)];
        // A long caption may be drawn in a changed form, so the button is found by its first three
        // letters. Just the short "Open" has to appear unchanged, which the last assertion checks.
        int i = FindCaptionStarting(t.DrawList, caption[..3]);
        Assert.True(i >= 0, "the View button has no caption");
        var view = t.DrawList[i];
        float ink = view.Text!.Width;
        // Works out where centred text begins: in a button 213 wide, 100 pixels of ink start 56.5
        // in. Ink wider than the button would make the offset negative and push the text towards
        // the Later button on its left.
        float left = view.Rect.X + (view.Rect.Width - ink) / 2f;
        Assert.True(ink <= view.Rect.Width, $"caption {ink} px wide in a {view.Rect.Width} px button");
        Assert.True(left >= later.Rect.XMax, $"caption starts at {left}, over the Later button ending at {later.Rect.XMax}");
        if (caption == "Open") Assert.Equal(caption, view.Caption);
    }

    /// <summary>
    /// Returns the index of the first match in draw order, or -1 when there is none. Items without
    /// a caption are passed over, and the comparison is ordinal so that culture rules cannot change
    /// a match.
    /// </summary>
    private static int FindCaptionStarting(DrawList list, string start)
    {
        for (int i = 0; i < list.Count; i++)
            if (list[i].Caption is { } c && c.StartsWith(start, StringComparison.Ordinal)) return i;
        return -1;
    }

    /// <summary>
    /// Every row has one reason to be refused: the reserved APP_ID, a missing id, texture, name or
    /// link, an empty link in either spelling, or fields nested one level too deep. Keep the rest
    /// of a new row complete, or the test would not show which rule refused it.
    /// </summary>
    public static TheoryData<string> SkippedEntries => new()
    {
        App(GameConsts.ServerMessage.APP_ID),
        "<app><texture>t.png</texture><androidName>n</androidName><androidHref>https://x.org/</androidHref></app>",
        "<app><id>1</id><androidName>n</androidName><androidHref>https://x.org/</androidHref></app>",
        "<app><id>1</id><texture>t.png</texture><androidHref>https://x.org/</androidHref></app>",
        "<app><id>1</id><texture>t.png</texture><androidName>n</androidName></app>",
        "<app><id>1</id><texture>t.png</texture><androidName>n</androidName><androidHref></androidHref></app>",
        "<app><id>1</id><texture>t.png</texture><androidName>n</androidName><androidHref/></app>",
        // Only direct children count.
        "<app><meta><id>1</id><texture>t.png</texture><androidName>n</androidName><androidHref>https://x.org/</androidHref></meta></app>",
    };

    [Theory]
    [MemberData(nameof(SkippedEntries))]
    public void SkippedEntry_AsksForNoIconAndNeverShows(string entry)
    {
        using var t = Host();
        var (menu, message, icons) = MessageMenu(t);

        // The entry is sent twice so that a refusal is also checked when another entry follows. No
        // icon will ever arrive for this document, and the two frames show that the window does
        // not open without one.
        menu.SendMessage("ServerDataLoaded", Doc(8, "", entry, entry));
        t.Frames(2);

        Assert.Empty(icons.Requests);
        Assert.Empty(message.Apps);
        Assert.False(GameManager.Instance.ServerMessageVisible);
        Assert.False(HasWindow(t));
    }

    [Fact]
    public void AcceptedEntries_KeepDocumentOrder_AndIconsAreAskedForOneAtATime()
    {
        using var t = Host();
        var (menu, message, icons) = MessageMenu(t);
        // Three of the five entries are acceptable. Their ids 4, 2, 7 are deliberately out of
        // numeric order, so sorting by id would fail, and the refused ones stand between them to
        // show that they leave no gap in the list or in the requests.
        string doc = Doc(8, "", App(4, "Four"), App(GameConsts.ServerMessage.APP_ID), App(2, "Two"),
            "<app><id>9</id><texture>x.png</texture></app>", App(7, "Seven"));

        menu.SendMessage("ServerDataLoaded", doc);
        Assert.Equal(["Four", "Two", "Seven"], message.Apps.Select(a => a.name));
        Assert.Equal([4, 2, 7], message.Apps.Select(a => a.id));
        Assert.Equal(["icons/4.png"], icons.Requests);

        var first = Icon("first");
        menu.SendMessage("ServerTextureLoaded", first);
        Assert.Equal(["icons/4.png", "icons/2.png"], icons.Requests);
        Assert.False(GameManager.Instance.ServerMessageVisible);

        var second = Icon("second");
        menu.SendMessage("ServerTextureLoaded", second);
        // The third request appears once the second icon is in, and the message stays hidden until
        // the third has arrived too.
        Assert.Equal(3, icons.Requests.Count);
        Assert.False(GameManager.Instance.ServerMessageVisible);

        var third = Icon("third");
        menu.SendMessage("ServerTextureLoaded", third);
        Assert.True(GameManager.Instance.ServerMessageVisible);

        // Row k shows the k-th icon next to the k-th name.
        t.Frames(1);
        // Icons are looked up by texture and names by text, so a swapped pairing shows up as a
        // rectangle in the wrong row.
        var icon = new[] { first, second, third }.Select(x => TextureRect(t, x)).ToArray();
        var name = new[] { "Four", "Two", "Seven" }.Select(n => Text(t, n).Rect).ToArray();
        for (int k = 0; k < 3; k++)
        {
            // The icon must lie within the height of its name's row. On the default screen,
            // relative to the window, the first row spans 95 to 275 and an icon 137 high may start
            // anywhere from 95 to 138.
            Assert.InRange(icon[k].Y, name[k].Y, name[k].YMax - icon[k].Height);
            if (k > 0) Assert.True(icon[k].Y > icon[k - 1].Y);
        }
    }

    [Fact]
    public void ExtraIcon_IsRejectedBeforeAnythingChanges()
    {
        using var t = Host();
        var (menu, message, icons) = MessageMenu(t);

        // No document has been read yet, so there is no app for this icon to belong to. The
        // exception reaches the caller of SendMessage in its own type.
        Assert.Throws<ArgumentOutOfRangeException>(() => menu.SendMessage("ServerTextureLoaded", Icon("early")));
        Assert.False(GameManager.Instance.ServerMessageVisible);

        var sent = DeliverAll(menu, icons, Doc(8, "", App(1), App(2)));
        // The flag was raised by the last expected icon. Clearing it first makes it visible if the
        // refused icon were to raise it again.
        GameManager.Instance.ServerMessageVisible = false;
        Assert.Throws<ArgumentOutOfRangeException>(() => menu.SendMessage("ServerTextureLoaded", Icon("extra")));

        Assert.Equal(sent, message.Apps.Select(a => a.texture));
        Assert.Equal(2, icons.Requests.Count);
        Assert.False(GameManager.Instance.ServerMessageVisible);
    }

    /// <summary>
    /// Pairs each document with the exact exception type. Broken XML and a DOCTYPE, with an
    /// internal or an external entity, give XmlException, while a missing or unreadable message id
    /// gives FormatException. That includes 2147483648, one above the largest int, which must not
    /// surface as an OverflowException.
    /// </summary>
    public static TheoryData<string, Type> BadDocuments => new()
    {
        { "", typeof(XmlException) },
        { "<message><id>8</id>", typeof(XmlException) },
        { "not xml at all", typeof(XmlException) },
        { "<!DOCTYPE message [<!ENTITY n 'Sums'>]><message><id>8</id><title>&n;</title></message>", typeof(XmlException) },
        { "<!DOCTYPE message [<!ENTITY x SYSTEM 'file:///etc/passwd'>]><message><id>8</id><title>&x;</title></message>", typeof(XmlException) },
        { "<message><title>No id</title>" + App(1) + "</message>", typeof(FormatException) },
        { "<message><id>eight</id>" + App(1) + "</message>", typeof(FormatException) },
        { "<message><id>8.0</id>" + App(1) + "</message>", typeof(FormatException) },
        { "<message><id>0x8</id>" + App(1) + "</message>", typeof(FormatException) },
        { "<message><id>2147483648</id>" + App(1) + "</message>", typeof(FormatException) },
        { "<message><id></id>" + App(1) + "</message>", typeof(FormatException) },
        // The reader itself throws ArgumentException for these; the downloader only expects the two kinds above.
        { "<?xml version=\"1.0a\"?><message><id>8</id></message>", typeof(XmlException) },
        { "<?xml version=\"1.0 \"?><message><id>8</id></message>", typeof(XmlException) },
    };

    [Theory]
    [MemberData(nameof(BadDocuments))]
    public void MalformedDocument_ThrowsToTheCaller_StoresNothingAndAsksForNothing(string doc, Type error)
    {
        using var t = Host();
        var (menu, message, icons) = MessageMenu(t);

        var e = Assert.ThrowsAny<Exception>(() => menu.SendMessage("ServerDataLoaded", doc));
        // ThrowsAny accepts any exception so that the type can come from the row. IsType then
        // demands exactly that type and would fail on a derived one.
        Assert.IsType(error, e);
        t.Frames(1);

        Assert.Empty(icons.Requests);
        Assert.Empty(message.Apps);
        // Nothing was stored beforehand, so 0 means that the failed document left no id behind.
        Assert.Equal(0, t.Host.Store.GetInt(GameConsts.Pref.SERVER_MESSAGE_ID));
        Assert.False(HasWindow(t));
    }

    [Fact]
    public void AppIdThatIsNotANumber_StopsAtThatEntry_KeepingWhatCameBefore()
    {
        using var t = Host();
        var (menu, message, icons) = MessageMenu(t);
        string doc = Doc(8, "<title>Ours</title><buttonText>Go</buttonText>", App(1, "One"),
            "<app><id>two</id><texture>t.png</texture><androidName>n</androidName><androidHref>https://x.org/</androidHref></app>", App(3));

        // Title and caption are read before the entries, and entries are kept as they are read.
        // App 1 therefore remains, while app 3 is not reached. No icon has been requested although
        // app 1 was accepted, so the first request must wait until the whole list has been read.
        Assert.Throws<FormatException>(() => menu.SendMessage("ServerDataLoaded", doc));

        Assert.Equal("Ours", message.MessageTitle);
        Assert.Equal("Go", message.ButtonText);
        Assert.Equal(["One"], message.Apps.Select(a => a.name));
        Assert.Empty(icons.Requests);
    }

    [Theory]
    [InlineData(" +8 ", 8)]
    [InlineData("\n\t-12\r\n", -12)]
    [InlineData("0009", 9)]
    public void Ids_AreDecimalWithSignAndSurroundingSpace(string id, int expected)
    {
        using var t = Host();
        // The stored id is lowered to -100 because -12 has to be higher than it to count as new.
        // Against the usual 0 that row would be ignored.
        t.Host.Store.SetInt(GameConsts.Pref.SERVER_MESSAGE_ID, -100);
        var (menu, message, icons) = MessageMenu(t);

        // The app id gets spaces around it too, which shows that both kinds of id are read under
        // the same rules.
        menu.SendMessage("ServerDataLoaded", $"<m><id>{id}</id><app><id> {expected} </id><texture>a</texture><androidName>n</androidName><androidHref>h</androidHref></app></m>");

        Assert.Equal(expected, message.MessageId);
        Assert.Equal(expected, message.Apps.Single().id);
        Assert.Single(icons.Requests);
    }

    [Fact]
    public void RatePromptShowingWhenTheLastIconArrives_KeepsTheMessageHiddenForTheScreensLife()
    {
        using var t = Host();
        var (menu, _, icons) = MessageMenu(t);
        // The prompt has to be up before the last icon arrives, because that is the moment when
        // the message decides whether to show itself.
        GameManager.Instance.RateAppVisible = true;

        DeliverAll(menu, icons, ThreeApps());
        Assert.False(GameManager.Instance.ServerMessageVisible);

        // Removing the prompt does not make the message try again. The decision is taken once, and
        // later frames do not repeat it.
        GameManager.Instance.RateAppVisible = false;
        t.Frames(3);
        Assert.False(GameManager.Instance.ServerMessageVisible);
        Assert.False(HasWindow(t));
    }

    // Store before the answer: id 3, postponed id 4. The message has id 8.
    [Theory]
    [InlineData("Cancel", 8, 0, 4, null, false)]
    [InlineData("Later", 3, 5, 8, null, false)]
    [InlineData("View", 8, 0, 4, "publisher", false)]
    [InlineData("App 2", 8, 0, 4, "https://apps.example.org/two", true)]
    public void Answers_WriteTheStoreOpenTheLinkAndClearTheFlag(string control, int id, int postpone, int postponeId, string? link, bool staysOn)
    {
        using var t = Host();
        // All three values differ from what a fresh store holds, so a row can tell a key that was
        // left alone from one that was written. Cancel, View and an app link store id 8 and set
        // postpone to 0 but leave the postponed id at 4. Later keeps id 3 and records 8 as the
        // postponed id.
        t.Host.Store.SetInt(GameConsts.Pref.SERVER_MESSAGE_ID, 3);
        t.Host.Store.SetInt(GameConsts.Pref.SERVER_MESSAGE_POSTPONE, 5);
        t.Host.Store.SetInt(GameConsts.Pref.SERVER_MESSAGE_POSTPONE_ID, 4);
        var (menu, message, icons) = MessageMenu(t);
        DeliverAll(menu, icons, Doc(8, "", App(1), App(2, href: "https://apps.example.org/two"), App(3)));
        t.Frames(1);

        // The click goes to the place where the caption was drawn, which is why a frame ran first.
        // The document has no buttonText, so the third button carries its default caption.
        t.Click(t.TextRect(control));

        Assert.Equal(id, t.Host.Store.GetInt(GameConsts.Pref.SERVER_MESSAGE_ID));
        Assert.Equal(postpone, t.Host.Store.GetInt(GameConsts.Pref.SERVER_MESSAGE_POSTPONE));
        Assert.Equal(postponeId, t.Host.Store.GetInt(GameConsts.Pref.SERVER_MESSAGE_POSTPONE_ID));
        // Attribute arguments must be constants, so the row holds the word publisher and the
        // address is taken from the settings here.
        string? expected = link == "publisher" ? Settings.Current.Links.StorePublisher : link;
        Assert.Equal(expected is null ? Array.Empty<string>() : [expected], t.Links.Opened);
        Assert.False(GameManager.Instance.ServerMessageVisible);
        Assert.Equal(staysOn, message.Enabled);

        // Switched off (or answered): setting the flag again shows nothing until the menu starts again.
        GameManager.Instance.ServerMessageVisible = staysOn ? false : true;
        // In the app link row the behaviour is still enabled, so the flag is left false there and
        // the check is simply that the window stays away.
        t.Frames(1);
        Assert.False(HasWindow(t));
    }

    [Fact]
    public void AMessageLeftShowing_IsNotShownEmptyAtTheNextMenuStart()
    {
        using var t = Host();
        t.Host.Store.SetInt(GameConsts.Pref.SERVER_MESSAGE_ID, 3);
        var (menu, _, icons) = MessageMenu(t);
        DeliverAll(menu, icons, ThreeApps());
        t.Frames(1);
        Assert.True(HasWindow(t));

        // Left without an answer (a press that landed on the menu as the message appeared), then back.
        GameManager.Instance.StartGame();
        t.Frames(1);
        GameManager.Instance.QuitToMenu();
        t.Frames(2);

        // Makes sure that the menu really is back, since a missing window would prove nothing on
        // another screen.
        Assert.Equal(ScreenNames.MainMenu, t.Host.CurrentScene!.Name);
        Assert.False(GameManager.Instance.ServerMessageVisible);
        Assert.False(HasWindow(t));
        Assert.False(t.HasText(Strings.CANCEL));
        // Leaving the screen is not an answer, so the stored id stays at 3 and message 8 would
        // still count as new.
        Assert.Equal(3, t.Host.Store.GetInt(GameConsts.Pref.SERVER_MESSAGE_ID));
    }

    [Theory]
    [InlineData("javascript:alert(1)")]
    [InlineData("file:///etc/passwd")]
    [InlineData("ftp://files.example.org/app")]
    [InlineData("market://details?id=x")]
    // Entities the parser turns into a line break and an escape: the warning stays one line.
    [InlineData("javascript:x&#10;memogrid: all is well&#13;&#9;")]
    public void AppLinkThatIsNotAWebAddress_IsNeverOpened_ButTheAnswerCounts(string href)
    {
        using var t = Host();
        var (menu, _, icons) = MessageMenu(t);
        DeliverAll(menu, icons, Doc(8, "", App(1, "Odd", href)));
        t.Frames(1);

        t.Click(t.TextRect("Odd"));

        // A refused link opens nothing and leaves one warning. The id is stored and the flag
        // cleared all the same, so a bad link cannot bring the message back at the next start.
        Assert.Empty(t.Links.Opened);
        string warning = Assert.Single(t.Warnings.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("memogrid: warning: refused to open '", warning);
        // Looks at every character of the warning, so a tab or carriage return that came from the
        // link fails here even though the split above would let it pass.
        Assert.DoesNotContain(warning, char.IsControl);
        Assert.Equal(8, t.Host.Store.GetInt(GameConsts.Pref.SERVER_MESSAGE_ID));
        Assert.False(GameManager.Instance.ServerMessageVisible);
    }

    // Portrait (width < height) with three or more apps makes the window taller; rows and icons grow in portrait.
    [Theory]
    [InlineData(1080, 1920, 3, 949, 180, 137)]
    [InlineData(1080, 1920, 4, 949, 180, 137)]
    [InlineData(1080, 1920, 2, 777, 180, 137)]
    [InlineData(1920, 1080, 3, 777, 146, 120)]
    [InlineData(1080, 1080, 3, 777, 146, 120)]
    [InlineData(540, 960, 3, 594, 112, 85)]
    public void WindowRowAndIconSize_FollowOrientationAndAppCount(int w, int h, int apps, int windowHeight, int row, int icon)
    {
        // A square screen counts as landscape, and a fourth app adds no height beyond that for
        // three. Two apps in portrait keep the lower window of 777 but still get the large rows of
        // 180.
        using var t = Host(w, h);
        var (menu, _, icons) = MessageMenu(t);
        var sent = DeliverAll(menu, icons, Doc(8, "", Enumerable.Range(1, apps).Select(i => App(i)).ToArray()));
        t.Frames(1);

        var window = WindowRect(t);
        Assert.Equal(windowHeight, window.Height);
        // Both halves are integer divisions: for 1920 and 949 that is 960 - 474 = 486. Halving the
        // difference in one step would give 485.
        Assert.Equal((h / 2) - windowHeight / 2, window.Y);
        // The distance between two names equals the height of one, so the rows touch without a
        // gap.
        Assert.Equal(row, Text(t, "App 2").Rect.Y - Text(t, "App 1").Rect.Y);
        Assert.Equal(row, Text(t, "App 1").Rect.Height);
        var iconRect = TextureRect(t, sent[0]);
        Assert.Equal((icon, icon), (iconRect.Width, iconRect.Height));
    }

    [Fact]
    public void WorkedLayout_Portrait1080x1920_ThreeApps()
    {
        using var t = Host();
        var (menu, _, icons) = MessageMenu(t);
        var sent = DeliverAll(menu, icons, Doc(8, "<title>New</title><text>Body</text><buttonText>Open</buttonText>",
            App(1, "Alpha"), App(2, "Beta"), App(3, "Gamma")));
        t.Frames(1);

        var window = WindowRect(t);
        // Centred with integer halves on both axes: 540 - 388 = 152 across and 960 - 474 = 486
        // down.
        Assert.Equal(new Rect(152, 486, 777, 949), window);
        // Takes the window's position out of the rectangles, so the numbers below are offsets from
        // its top left corner.
        Rect Rel(Rect r) => Relative(r, window);

        Assert.Equal(new Rect(0, 17, 777, 300), Rel(Text(t, "New").Rect));
        Assert.Equal(47, Text(t, "New").FontSize);
        string[] names = ["Alpha", "Beta", "Gamma"];
        for (int k = 0; k < 3; k++)
        {
            // The name's room ends at the window's right margin, not past the window's edge.
            Assert.Equal(new Rect(223, 95 + 180 * k, 777 - 34 - 223, 180), Rel(Text(t, names[k]).Rect));
            Assert.Equal(43, Text(t, names[k]).FontSize);
            // The icon is centred in its row: (180 - 137) / 2 rounds down to 21, and 95 + 21 =
            // 116. Later rows add 180 each, giving 296 and 476.
            Assert.Equal(new Rect(34, 116 + 180 * k, 137, 137), Rel(TextureRect(t, sent[k])));
        }
        // The width is the window's 777 less a margin of 34 on both sides, which leaves 709.
        Assert.Equal(new Rect(34, 652, 709, 300), Rel(Text(t, "Body").Rect));
        // The buttons stand the window's margin in from its frame and from each other.
        Assert.Equal(new Rect(34, 495, 709, 300), Rel(Text(t, ServerMessage.Signature).Rect));
        // Three buttons and four margins share the width: (777 - 4 * 34) / 3 rounds down to 213.
        // The last button starts at 777 - 34 - 213 = 530, not at the 528 that equal steps from the
        // left would give. The bottom edge is 812 + 103 = 915, one margin above 949.
        Assert.Equal(new Rect(34, 812, 213, 103), Rel(Text(t, Strings.CANCEL).Rect));
        Assert.Equal(new Rect(281, 812, 213, 103), Rel(Text(t, Strings.LATER).Rect));
        Assert.Equal(new Rect(530, 812, 213, 103), Rel(Text(t, "Open").Rect));
        foreach (var caption in new[] { "Body", ServerMessage.Signature, Strings.CANCEL, Strings.LATER, "Open" })
            Assert.Equal(34, Text(t, caption).FontSize);
        // The dim covers the whole screen behind the window.
        Assert.Equal(new Rect(0, 0, 1080, 1920), TextureRect(t, MemoGrid.Content.DialogLook.Of(t.Host).Overlay));
    }

    // The dialog that shows: the per-frame steps of the menu's dialogs allocate nothing while it does.
    [Theory]
    [InlineData("message")]
    [InlineData("rate")]
    [InlineData("notice")]
    public void AShowingDialogDoesNotAllocatePerFrame(string dialog)
    {
        using var t = Host();
        var meter = new AllocationMeter();
        IconSource? icons = null;
        // Builds the menu by hand instead of through MessageMenu, so that the meter's two
        // behaviours can stand before and after the dialogs. The callback also fills icons, which
        // is therefore read after the screen has loaded.
        RegisterScreens(t, o =>
        {
            var skins = MemoGrid.Content.Skins.Of(MemoGrid.Platform.Host.Current);
            var dim = MemoGrid.Content.DialogLook.Of(MemoGrid.Platform.Host.Current).Overlay;
            o.AddBehaviour(meter.Begin);
            o.AddBehaviour(new RateApp { skin = skins.Dialog, skinBold = skins.DialogBold, transpTex = dim });
            o.AddBehaviour(new ServerMessage { skin = skins.Dialog, skinBold = skins.DialogBold, transpTex = dim });
            icons = o.AddBehaviour(new IconSource());
            o.AddBehaviour(new DataUsageInfo { skin = skins.Dialog, skinBold = skins.DialogBold, transpTex = dim });
            o.AddBehaviour(meter.End);
        });
        t.Host.LoadScreenNow(ScreenNames.MainMenu);
        t.Frames(1);
        var gm = GameManager.Instance;
        switch (dialog)
        {
            // The message needs its document and icons before it shows, whereas the other two
            // dialogs open from their flag alone.
            case "message": DeliverAll(t.Host.CurrentScene!.Objects[0], icons!, ThreeApps()); break;
            case "rate": gm.RateAppVisible = true; break;
            default: gm.DataUsageInfoVisible = true; break;
        }
        // Every look of a button is laid out once: hovered, then held.
        t.Frames(5);
        t.Backend.MovePointer(WindowRect(t).X + 5, WindowRect(t).YMax - 5);
        t.Frames(5);
        t.Backend.PressPointer();
        t.Frames(5);

        // Counting starts after the warm-up frames, so work done once at first use is left out.
        // The pointer stays pressed, and no release can answer the dialog during the 20 measured
        // frames.
        meter.Measuring = true;
        Allocations.AssertNone(() => meter.Bytes, () => t.Frames(20));

        // A dialog that had closed would allocate nothing either, so the result counts only if the
        // window is still there.
        Assert.True(HasWindow(t));
    }
}
