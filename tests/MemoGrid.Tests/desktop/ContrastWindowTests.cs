using System.Diagnostics;
using MemoGrid.App;
using MemoGrid.Config;
using MemoGrid.Content;
using MemoGrid.Dialogs;
using MemoGrid.Game;
using MemoGrid.Launch;
using MemoGrid.Platform;
using MemoGrid.Reliability;
using Xunit.Abstractions;
using State = MemoGrid.Game.GameController.GameState;

namespace MemoGrid.Tests.Desktop;

/// Every text of every screen reads, in every theme: the contrast between each glyph run's colour
/// and what the real window shows behind it, by the WCAG 2 formula, at least 4.5:1 (3:1 from
/// 24 px); and every control stands out, its edge (or, for a bare icon, the icon) at least 3:1
/// against what lies around it. Where the runs and the controls lie comes from the same screen
/// laid out headless with the same seed, size and theme.
[Collection(WallClockCollection.Name)]
public sealed class ContrastWindowTests(ITestOutputHelper output)
{
    private const int Seed = 4;

    public enum Screen { Countdown, Correct, Wrong, Paused, Finished, Menu, FirstRunNotice, RatePrompt, ServerMessage, RecordsNotice, Stats, Help, Practice, PracticeCountdown }

    // The games finished before the rate prompt's run: one short of the prompt's five.
    private const int GamesBefore = DialogRules.RateAfterGames - 1;

    public static TheoryData<Theme, Screen, int, int> Cases()
    {
        var data = new TheoryData<Theme, Screen, int, int>();
        foreach (var theme in Enum.GetValues<Theme>())
        {
            foreach (var s in Enum.GetValues<Screen>())
            {
                data.Add(theme, s, 540, 960);
                // Landscape too, but not the screens that play a game first: their software drawing
                // at this size loads the machine for seconds.
                if (s is not (Screen.Correct or Screen.Wrong or Screen.Finished)) data.Add(theme, s, 1920, 1080);
            }
            foreach (var s in new[] { Screen.Countdown, Screen.Wrong, Screen.Finished }) data.Add(theme, s, 320, 480);
        }
        data.Add(Theme.Light, Screen.Countdown, 3840, 2160);
        return data;
    }

    [SkippableTheory]
    [MemberData(nameof(Cases))]
    public void EveryTextReads_AndEveryControlStandsOut_OnWhatTheWindowDrawsBehindIt(Theme theme, Screen screen, int width, int height)
    {
        string folder = Path.Combine(Path.GetTempPath(), "memogrid-contrast-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            string settings = Path.Combine(folder, "settings.json");
            string document = screen == Screen.ServerMessage ? Document(folder) : "";
            File.WriteAllText(settings, $$"""{ "Options": { "Theme": "{{theme}}" }, "ServerMessage": { "DocumentUrl": "{{document}}" } }""");
            using var headless = Headless(screen, width, height, Settings.Load(settings, required: true));
            var texts = VisibleTexts(headless);
            Assert.NotEmpty(texts);
            var controls = VisibleControls(headless);
            // Only the round's result stands without a button beside it.
            if (screen is not (Screen.Correct or Screen.Wrong)) Assert.NotEmpty(controls);

            using var x = Xvfb.Start(width, height);
            string data = Path.Combine(folder, "data");
            SeedRecords(data, screen);
            if (screen == Screen.RecordsNotice) RefuseTheStartCount(Path.Combine(data, "prefs.db"));
            string[] args = ["--data-dir", data, "--settings", settings, "--no-ads", "--size", $"{width}x{height}", "--seed", $"{Seed}", .. Arguments(screen)];
            int[] pixels;
            if (screen == Screen.Finished)
            {
                // The run ends on the panel's first frame and saves it.
                string png = Path.Combine(folder, "finished.png");
                var run = MemoGridProcess.Run(Path.Combine(folder, "home"), x.Display, [.. args, "--games", "1", "--screenshot", png]);
                Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Stderr}");
                pixels = Png(png);
            }
            else
            {
                using var game = new MemoGridProcess(Path.Combine(folder, "home"), x.Display, [.. args, "--frames", "100000"]);
                using var window = GameWindow.Find(x.Display, width, height, TimeSpan.FromSeconds(30));
                using var damage = new DamageWatch(x.Display, window.Id);
                pixels = Reach(screen, window, damage, headless, Path.Combine(data, "prefs.db"), texts);
            }

            var failures = new List<string>();
            foreach (var (caption, run, line) in texts)
            {
                var (ratio, found) = Contrast(pixels, width, height, run, line);
                double needed = run.FontSize >= 24 ? 3.0 : 4.5;
                output.WriteLine($"{ratio,6:f2}:1 {run.FontSize,3} px '{run.Text}' of '{caption}'");
                if (!found) failures.Add($"'{run.Text}' of '{caption}' is not where it was laid out");
                else if (ratio < needed) failures.Add($"'{run.Text}' of '{caption}': {ratio:f2}:1, needs {needed}:1");
            }
            foreach (var (name, rect, bare) in controls)
            {
                double ratio = bare ? IconContrast(pixels, width, height, rect) : EdgeContrast(pixels, width, height, rect);
                output.WriteLine($"{ratio,6:f2}:1 control {name} at {rect}");
                if (ratio < 3.0) failures.Add($"control {name} at {rect}: {ratio:f2}:1 against its background, needs 3:1");
            }
            Assert.True(failures.Count == 0, string.Join("\n", failures));
        }
        finally
        {
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }

    private static string[] Arguments(Screen screen) => screen switch
    {
        Screen.Countdown or Screen.Paused or Screen.PracticeCountdown => ["--start", "single"],
        Screen.Practice => ["--start", "practice"],
        Screen.Correct => ["--start", "single", "--demo", "perfect"],
        Screen.Wrong => ["--start", "single", "--demo", "fail:1"],
        Screen.Finished => ["--start", "single", "--demo", "perfect", "--speed", "10"],
        Screen.Stats or Screen.RatePrompt => ["--start", "stats"],
        _ => [],
    };

    /// The records a screen's run starts from, in the window's folder.
    private static void SeedRecords(string data, Screen screen)
    {
        Directory.CreateDirectory(data);
        using var store = PrefStore.Open(Path.Combine(data, "prefs.db"), TextWriter.Null);
        SeedRecords(store, screen);
        store.Commit();
    }

    private static void SeedRecords(PrefStore store, Screen screen)
    {
        if (screen != Screen.FirstRunNotice) StoredKeys.AfterFirstRun.Set(store, 1);
        if (screen == Screen.RatePrompt) StoredKeys.SingleDigit.GamesPlayedCount.Set(store, GamesBefore);
        // The message shows from the second start on; this run's start is the second.
        if (screen == Screen.ServerMessage) StoredKeys.AppStartedCount.Set(store, 1);
        // Every row of the practice screen, and a practice game's top line.
        if (screen is Screen.Practice or Screen.PracticeCountdown)
        {
            StoredKeys.PlayStyle.Set(store, (int)PlayStyle.FixedShow);
            StoredKeys.ShowMilliseconds.Set(store, 430);
            StoredKeys.HeldCount.Set(store, 5);
        }
    }

    /// Another program makes the records refuse the start count, which every start writes.
    private static void RefuseTheStartCount(string store)
    {
        using var connection = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={store};Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = $"CREATE TRIGGER refuse BEFORE INSERT ON prefs WHEN NEW.key = '{StoredKeys.AppStartedCount.Name}' " +
            "BEGIN SELECT RAISE(ABORT, 'refused'); END";
        command.ExecuteNonQuery();
    }

    /// A server message of two apps with their icons, as a local document beside them.
    private static string Document(string folder)
    {
        string dir = Path.Combine(folder, "message");
        Directory.CreateDirectory(dir);
        File.WriteAllBytes(Path.Combine(dir, "sums.png"), Dialogs.TestImages.Png(64, 64, 230, 120, 20));
        File.WriteAllBytes(Path.Combine(dir, "words.png"), Dialogs.TestImages.Png(64, 64, 20, 120, 230));
        string path = Path.Combine(dir, "message.xml");
        File.WriteAllText(path, """
            <message><id>7</id><title>More games from us</title><text>Two more ways to train your head.</text>
            <buttonText>See all</buttonText>
            <app><id>10</id><texture>sums.png</texture><androidName>Quick Sums</androidName><androidHref>https://www.example.org/sums</androidHref></app>
            <app><id>11</id><texture>words.png</texture><androidName>Word Grid</androidName><androidHref>https://www.example.org/words</androidHref></app>
            </message>
            """);
        return path;
    }

    /// The screen laid out headless: the desktop's 96 dots per inch, no adverts, the same seed.
    private static TestHost Headless(Screen screen, int width, int height, Settings settings)
    {
        var t = new TestHost(width, height, dpi: 96f, seed: Seed, settings: settings);
        SeedRecords(t.Host.Store, screen);
        if (screen == Screen.RecordsNotice)
        {
            t.Host.Store.Commit();
            RefuseTheStartCount(t.StorePath);
        }
        string? start = screen switch
        {
            Screen.Menu or Screen.FirstRunNotice or Screen.Help or Screen.ServerMessage or Screen.RecordsNotice => null,
            Screen.Stats or Screen.RatePrompt => "stats",
            Screen.Practice => "practice",
            _ => "single",
        };
        string? demo = screen switch { Screen.Correct or Screen.Finished => "perfect", Screen.Wrong => "fail:1", _ => null };
        GameLaunch.Start(t.Host, new LaunchOptions { StartMode = start, Demo = demo });
        t.Frames(2);
        var gc = GameController.Find(t.Host.CurrentScene);
        switch (screen)
        {
            case Screen.Correct or Screen.Wrong:
                Until(t, () => gc!.mNextRoundCountdown.Active);
                // Past the message's growth.
                t.Frames(30);
                break;
            case Screen.Paused:
                t.Escape();
                t.Frames(1);
                break;
            case Screen.Finished:
                Until(t, () => gc!.mGameState == State.GameFinished);
                break;
            case Screen.Help:
                t.Backend.PressKey(KeyCode.F1);
                t.Frames(2);
                break;
            case Screen.RatePrompt:
                // A game another copy finished while the statistics showed, then back to the menu.
                t.Frames(2);
                StoredKeys.SingleDigit.GamesPlayedCount.Set(t.Host.Store, GamesBefore + 1);
                t.Escape();
                Until(t, () => GameManager.Of(t.Host).RateAppVisible);
                t.Frames(10);
                break;
            case Screen.RecordsNotice:
                Until(t, () => t.Host.Store.Failure != StoreFailure.None);
                t.Frames(10);
                break;
            case Screen.ServerMessage:
                // The downloader reads the document and its icons on a thread of its own.
                var clock = Stopwatch.StartNew();
                while (!GameManager.Of(t.Host).IsVisible(MenuDialog.ServerMessage) && clock.Elapsed < TimeSpan.FromSeconds(60))
                {
                    Thread.Sleep(5);
                    t.Frames(1);
                }
                Assert.True(GameManager.Of(t.Host).IsVisible(MenuDialog.ServerMessage), "the headless run never showed the message");
                t.Frames(10);
                break;
            default:
                t.Frames(10);
                break;
        }
        return t;
    }

    private static void Until(TestHost t, Func<bool> done)
    {
        for (int i = 0; i < 20000 && !done(); i++) t.Frames(1);
        Assert.True(done(), "the headless run never reached the screen");
    }

    /// Brings the window to the screen the headless run shows and returns its pixels.
    private static int[] Reach(Screen screen, GameWindow window, DamageWatch damage, TestHost headless, string store,
        List<(string Caption, GlyphRun Run, float Line)> texts)
    {
        var look = GameScreenLook.Of(headless.Host);
        var within = TimeSpan.FromSeconds(60);
        switch (screen)
        {
            case Screen.Countdown:
            case Screen.PracticeCountdown:
            case Screen.Paused:
                var plate = Find(headless, look.CountdownPlate);
                bool Amber(int p) => (p >> 16 & 0xFF) > 200 && (p >> 8 & 0xFF) > 180 && (p & 0xFF) < 170;
                // Paused, the plate is under the overlay: wait for it before pressing Escape.
                Assert.True(GameRun.Until(() => Amber(window.Pixel(Centre(plate).X, Centre(plate).Y + (int)plate.Height / 3)), within), "no countdown");
                if (screen != Screen.Paused) return window.Pixels();
                window.Keys("Escape");
                return Settled(window, damage, p => !Amber(p[Centre(plate).Y * window.Width + Centre(plate).X]));
            case Screen.Correct:
            case Screen.Wrong:
                // The card at its full size: its top edge, a little in from the left, in the card's colour.
                var card = Find(headless, screen == Screen.Correct ? look.CorrectBand : look.WrongBand);
                int cx = (int)(card.X + card.Width / 2), cy = (int)card.Y;
                // The deep card behind "Correct!", the red edge of the one behind "Wrong number": a
                // pixel close to that colour, as the screen's own colours are not.
                var colors = ActiveTheme.Of(headless.Host).Colors;
                int cardColour = Packed(screen == Screen.Correct ? colors.Plate : colors.Mistake), screenColour = Packed(colors.Background);
                int near = 3 * Distance(cardColour, screenColour) / 10;
                bool Card(int p) => Distance(p, cardColour) < near;
                int[]? seen = null;
                // Any of the card's top rows: its edge is a pixel or two thick on a small window.
                bool Full(int[] p) => Enumerable.Range(cy, 5).Any(y => Card(p[y * window.Width + cx]));
                Assert.True(GameRun.Until(() => Full(seen = window.Pixels()), within), "no result card");
                return seen!;
            case Screen.RatePrompt:
                int[] stats = Settled(window, damage, p => p.Distinct().Count() > 16);
                // As another copy finishing a game: the statistics take it in and show it.
                using (var other = PrefStore.Open(store, TextWriter.Null, GameHistory.Schema))
                {
                    other.Update(s => StoredKeys.SingleDigit.GamesPlayedCount.Set(s, GamesBefore + 1));
                    other.Commit();
                }
                Assert.True(GameRun.Until(() =>
                {
                    window.Keys("shift");
                    return !window.Pixels().AsSpan().SequenceEqual(stats);
                }, within), "the statistics never showed the other copy's game");
                window.Keys("Escape");
                return Settled(window, damage, p => Shows(p, window, texts));
            case Screen.ServerMessage:
            case Screen.RecordsNotice:
                return Settled(window, damage, p => Shows(p, window, texts));
            case Screen.Help:
                int[] menu = Settled(window, damage, p => p.Distinct().Count() > 16);
                window.Keys("F1");
                // The help over the menu, not the menu of the frames before F1 was read.
                return Settled(window, damage, p => p.Distinct().Count() > 16 && !p.AsSpan().SequenceEqual(menu));
            default:
                // Drawn, not the blank window of the first moments.
                return Settled(window, damage, p => p.Distinct().Count() > 16);
        }
    }

    /// Whether every text the headless pass shows is where it was laid out.
    private static bool Shows(int[] pixels, GameWindow window, List<(string Caption, GlyphRun Run, float Line)> texts) =>
        texts.All(t => Contrast(pixels, window.Width, window.Height, t.Run, t.Line).Found);

    /// The window's pixels once they hold still over a few frames and pass <paramref name="ready"/>.
    /// The game draws every frame: frames are counted as the window's drawing requests, so a
    /// game that a loaded machine holds up for a moment does not pass for a still screen.
    private static int[] Settled(GameWindow window, DamageWatch damage, Func<int[], bool> ready)
    {
        const int Frames = 10;
        var clock = Stopwatch.StartNew();
        int[] last = window.Pixels();
        damage.Take();
        while (clock.Elapsed < TimeSpan.FromSeconds(60))
        {
            Thread.Sleep(250);
            int drawn = damage.Take();
            int[] now = window.Pixels();
            if (!now.AsSpan().SequenceEqual(last)) { last = now; continue; }
            // Unchanged: ready once enough frames have been drawn since the last change.
            if (ready(now) && (drawn >= Frames || Unchanged(window, damage, now, Frames))) return now;
        }
        throw new Xunit.Sdk.XunitException("the window never held still on the screen");
    }

    /// Whether the pixels stay <paramref name="seen"/> while the game draws <paramref name="frames"/> more.
    private static bool Unchanged(GameWindow window, DamageWatch damage, int[] seen, int frames)
    {
        var clock = Stopwatch.StartNew();
        int drawn = 0;
        while (drawn < frames && clock.Elapsed < TimeSpan.FromSeconds(10))
        {
            Thread.Sleep(50);
            drawn += damage.Take();
        }
        return drawn >= frames && window.Pixels().AsSpan().SequenceEqual(seen);
    }

    private static int[] Png(string path)
    {
        var image = StbImageSharp.ImageResult.FromMemory(File.ReadAllBytes(path), StbImageSharp.ColorComponents.RedGreenBlue);
        var pixels = new int[image.Width * image.Height];
        for (int i = 0; i < pixels.Length; i++)
            pixels[i] = image.Data[3 * i] << 16 | image.Data[3 * i + 1] << 8 | image.Data[3 * i + 2];
        return pixels;
    }

    private static Rect Find(TestHost t, Texture2D texture)
    {
        for (int i = 0; i < t.DrawList.Count; i++)
            if (ReferenceEquals(t.DrawList[i].Texture, texture)) return t.DrawList[i].Rect;
        throw new Xunit.Sdk.XunitException($"no {texture.Name} in the headless pass");
    }

    private static (int X, int Y) Centre(Rect r) => ((int)(r.X + r.Width / 2), (int)(r.Y + r.Height / 2));

    /// The pass's commands in the renderer's order: layer, then higher depth first, then call order.
    private static List<DrawCommand> Ordered(TestHost t)
    {
        var commands = new List<DrawCommand>();
        for (int i = 0; i < t.DrawList.Count; i++) commands.Add(t.DrawList[i]);
        return commands.OrderBy(c => c.Layer).ThenByDescending(c => c.Depth).ThenBy(c => c.Order).ToList();
    }

    /// Where the last opaque cover (the pause background, the finished panel) or the first dim
    /// of a modal dialog or a host overlay lies in the order: what lies under it is not there to
    /// be read or pressed.
    private static int CoverIndex(TestHost t, List<DrawCommand> ordered)
    {
        var look = GameScreenLook.Of(t.Host);
        int lastCover = ordered.FindLastIndex(c => ReferenceEquals(c.Texture, look.PauseBackground) || ReferenceEquals(c.Texture, look.White));
        int firstModal = ordered.FindIndex(c => c.Layer == DrawLayer.Modal);
        int w = t.Backend.Width, h = t.Backend.Height;
        int firstDim = ordered.FindIndex(c => c.Layer == DrawLayer.Overlay && c.Kind != DrawKind.Text && c.Rect.Width >= w && c.Rect.Height >= h);
        return Math.Max(lastCover, Math.Max(firstModal, firstDim));
    }

    /// Every glyph run the pass draws that nothing opaque drawn later covers, with its line height.
    private static List<(string Caption, GlyphRun Run, float Line)> VisibleTexts(TestHost t)
    {
        var ordered = Ordered(t);
        var texts = new List<(string, GlyphRun, float)>();
        for (int i = Math.Max(CoverIndex(t, ordered), 0); i < ordered.Count; i++)
        {
            var c = ordered[i];
            if (c.Kind != DrawKind.Text || c.Text is not { } layout || layout.LineCount == 0) continue;
            float line = layout.Height / layout.LineCount;
            foreach (var run in layout.Runs)
                if (run.Text.Trim().Length > 0 && run.Color.A > 0.99f) texts.Add((c.Caption!, run, line));
        }
        return texts;
    }

    /// The controls of the pass that nothing opaque drawn later covers: those drawn on a background
    /// of their own (buttons, the game's back plate), and the bare icon buttons, by where they lie.
    private static List<(string Name, Rect Rect, bool Bare)> VisibleControls(TestHost t)
    {
        var skins = Skins.Of(t.Host);
        var menu = MenuLook.Of(t.Host);
        var backed = new HashSet<Texture2D>(ReferenceEqualityComparer.Instance)
        {
            skins.Gui.Button.Normal.Background!, skins.Gui.Button.Hover.Background!, skins.Gui.Button.Active.Background!,
            GameScreenLook.Of(t.Host).BackPlate,
        };
        var icons = new HashSet<Texture2D>(ReferenceEqualityComparer.Instance) { menu.SoundOn, menu.SoundOff, menu.OptionsIcon, menu.BackArrow };
        var ordered = Ordered(t);
        var controls = new List<(string, Rect, bool)>();
        for (int i = Math.Max(CoverIndex(t, ordered), 0); i < ordered.Count; i++)
        {
            var c = ordered[i];
            if (c.Kind != DrawKind.Texture || c.Texture is null) continue;
            if (backed.Contains(c.Texture)) controls.Add((c.Texture.Name, c.Rect, false));
            else if (icons.Contains(c.Texture)) controls.Add((c.Texture.Name, c.Rect, true));
        }
        return controls;
    }

    /// A control's outer band against what lies just outside it: the middle half of each side,
    /// up to three pixels in against two to four out. The band may be an edge of its own or the
    /// fill: of the colours that make up a sixth of the band or more, the one that stands out most.
    private static double EdgeContrast(int[] pixels, int w, int h, Rect r)
    {
        var inside = new List<int>();
        var outside = new List<int>();
        int x0 = (int)MathF.Round(r.X), y0 = (int)MathF.Round(r.Y), x1 = (int)MathF.Round(r.XMax) - 1, y1 = (int)MathF.Round(r.YMax) - 1;
        int qx = (x1 - x0) / 4, qy = (y1 - y0) / 4;
        void Take(List<int> into, int x, int y)
        {
            if (x >= 0 && y >= 0 && x < w && y < h) into.Add(pixels[y * w + x]);
        }
        for (int d = 0; d <= 3; d++)
        {
            for (int x = x0 + qx; x <= x1 - qx; x++)
            {
                Take(inside, x, y0 + d); Take(inside, x, y1 - d);
                Take(outside, x, y0 - d - 1); Take(outside, x, y1 + d + 1);
            }
            for (int y = y0 + qy; y <= y1 - qy; y++)
            {
                Take(inside, x0 + d, y); Take(inside, x1 - d, y);
                Take(outside, x0 - d - 1, y); Take(outside, x1 + d + 1, y);
            }
        }
        double back = Luminance(Commonest(outside));
        return Bins(inside).Where(b => b.Count() * 6 >= inside.Count).Max(b => Ratio(Luminance(Mean(b)), back));
    }

    /// A bare icon: its commonest colour that stands apart from what lies round the button,
    /// against that.
    private static double IconContrast(int[] pixels, int w, int h, Rect r)
    {
        var around = new List<int>();
        var within = new List<int>();
        int x0 = Math.Max(0, (int)r.X), y0 = Math.Max(0, (int)r.Y), x1 = Math.Min(w, (int)MathF.Ceiling(r.XMax)), y1 = Math.Min(h, (int)MathF.Ceiling(r.YMax));
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
            {
                bool edge = y == y0 || y == y1 - 1 || x == x0 || x == x1 - 1;
                (edge ? around : within).Add(pixels[y * w + x]);
            }
        int back = Commonest(around);
        var marks = within.Where(p => Distance(p, back) > 96).ToList();
        return marks.Count == 0 ? 1.0 : Ratio(Luminance(Commonest(marks)), Luminance(back));
    }

    /// The colours in bins of 5 bits a channel.
    private static IEnumerable<IGrouping<int, int>> Bins(List<int> colours) =>
        colours.GroupBy(p => (p >> 19 & 0x1F) << 10 | (p >> 11 & 0x1F) << 5 | (p >> 3 & 0x1F));

    /// The mean of the commonest bin.
    private static int Commonest(List<int> colours) => colours.Count == 0 ? 0 : Mean(Bins(colours).MaxBy(g => g.Count())!);

    private static int Mean(IEnumerable<int> bin)
    {
        long r = 0, g = 0, b = 0, n = 0;
        foreach (int p in bin)
        {
            r += p >> 16 & 0xFF; g += p >> 8 & 0xFF; b += p & 0xFF; n++;
        }
        return (int)(r / n) << 16 | (int)(g / n) << 8 | (int)(b / n);
    }

    /// The run's colour against the commonest colour in its box that is not the run's own; and
    /// whether the run's colour shows there at all.
    private static (double Ratio, bool Found) Contrast(int[] pixels, int w, int h, GlyphRun run, float line)
    {
        int text = run.Color.R8 << 16 | run.Color.G8 << 8 | run.Color.B8;
        int x0 = Math.Max(0, (int)run.X), x1 = Math.Min(w, (int)MathF.Ceiling(run.X + run.Width));
        int y0 = Math.Max(0, (int)run.Y), y1 = Math.Min(h, (int)MathF.Ceiling(run.Y + line));
        var bins = new Dictionary<int, (int Count, long R, long G, long B)>();
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
            {
                int p = pixels[y * w + x];
                if (Distance(p, text) < 48) continue;
                int bin = (p >> 19 & 0x1F) << 10 | (p >> 11 & 0x1F) << 5 | (p >> 3 & 0x1F);
                bins.TryGetValue(bin, out var b);
                bins[bin] = (b.Count + 1, b.R + (p >> 16 & 0xFF), b.G + (p >> 8 & 0xFF), b.B + (p & 0xFF));
            }
        if (bins.Count == 0) return (1.0, false);
        var top = bins.Values.MaxBy(b => b.Count);
        int back = (int)(top.R / top.Count) << 16 | (int)(top.G / top.Count) << 8 | (int)(top.B / top.Count);
        // Drawn there: some pixel at least halfway from the background to the run's colour (the
        // strokes of small text never reach the colour itself).
        int half = Distance(back, text) / 2;
        bool found = false;
        for (int y = y0; y < y1 && !found; y++)
            for (int x = x0; x < x1 && !found; x++)
                found = Distance(pixels[y * w + x], text) <= half;
        return (Ratio(Luminance(text), Luminance(back)), found);
    }

    private static int Packed(Color c) => c.R8 << 16 | c.G8 << 8 | c.B8;

    private static int Distance(int a, int b) =>
        Math.Abs((a >> 16 & 0xFF) - (b >> 16 & 0xFF)) + Math.Abs((a >> 8 & 0xFF) - (b >> 8 & 0xFF)) + Math.Abs((a & 0xFF) - (b & 0xFF));

    private static double Channel(int c)
    {
        double v = c / 255.0;
        return v <= 0.04045 ? v / 12.92 : Math.Pow((v + 0.055) / 1.055, 2.4);
    }

    private static double Luminance(int rgb) =>
        0.2126 * Channel(rgb >> 16 & 0xFF) + 0.7152 * Channel(rgb >> 8 & 0xFF) + 0.0722 * Channel(rgb & 0xFF);

    private static double Ratio(double a, double b) => (Math.Max(a, b) + 0.05) / (Math.Min(a, b) + 0.05);
}
