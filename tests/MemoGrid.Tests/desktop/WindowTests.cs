using System.Diagnostics;
using System.Buffers.Binary;
using MemoGrid.Desktop;
using MemoGrid.Reliability;
using Microsoft.Data.Sqlite;
using StbImageSharp;
using Xunit.Abstractions;

namespace MemoGrid.Tests.Desktop;

/// The built memogrid executable, run as a player would run it: in a window under its own
/// Xvfb, headless, and without a display.
[Collection(WallClockCollection.Name)]
public sealed class WindowTests : IDisposable
{
    private readonly GameProcess mGame;
    private readonly string mFolder;
    private readonly ITestOutputHelper mOutput;

    public WindowTests(ITestOutputHelper output)
    {
        mOutput = output;
        mGame = new GameProcess(output);
        mFolder = mGame.Folder;
    }

    public void Dispose() => mGame.Dispose();

    private MemoGridResult Run(string? display, params string[] args) => mGame.Run(display, args);

    [SkippableTheory]
    [InlineData(540, 960, "--frames 30")]
    // A demo game plays its sounds through the null audio device of the child's home.
    [InlineData(960, 540, "--frames 240 --start single --demo perfect --seed 4")]
    public void A_window_run_saves_a_screenshot_of_the_window_that_is_not_blank(int width, int height, string extra)
    {
        using var xvfb = Xvfb.Start();
        string png = Path.Combine(mFolder, "out.png");
        string[] args = ["--screenshot", png, "--data-dir", mFolder, "--no-ads", "--size", $"{width}x{height}", .. extra.Split(' ')];
        var run = Run(xvfb.Display, args);

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Stderr}");
        Assert.True(File.Exists(png), "no screenshot written");
        byte[] bytes = File.ReadAllBytes(png);
        Assert.Equal((width, height), PngSize(bytes));

        var image = ImageResult.FromMemory(bytes, ColorComponents.RedGreenBlue);
        var colours = new HashSet<int>();
        int first = Pixel(image, 0), differing = 0;
        for (int i = 0; i < image.Width * image.Height; i++)
        {
            int p = Pixel(image, i);
            colours.Add(p);
            if (p != first) differing++;
        }
        // A blank or single-colour frame means nothing was drawn over the clear.
        Assert.True(colours.Count > 16, $"only {colours.Count} colours in the screenshot");
        Assert.True(differing > image.Width * image.Height / 100, $"only {differing} pixels differ from the corner");
    }

    [SkippableFact]
    public void The_window_opens_as_it_last_closed_unless_the_command_line_names_a_size()
    {
        using var xvfb = Xvfb.Start();
        string[] common = ["--frames", "20", "--data-dir", mFolder, "--no-ads"];
        int Stored(string key)
        {
            using var store = MemoGrid.Platform.PrefStore.Open(Path.Combine(mFolder, "prefs.db"), TextWriter.Null, MemoGrid.App.GameHistory.Schema);
            return store.GetInt(key, int.MinValue);
        }
        (int, int) Shot(params string[] more)
        {
            string png = Path.Combine(mFolder, "shot.png");
            var run = Run(xvfb.Display, [.. common, "--screenshot", png, .. more]);
            Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Stderr}");
            return PngSize(File.ReadAllBytes(png));
        }

        Assert.Equal((600, 900), Shot("--size", "600x900"));
        Assert.Equal((600, 900), Shot());
        Assert.Equal((700, 1000), Shot("--size", "700x1000"));

        // A place no monitor shows any more (the 1280x1024 screen of this display) is not used.
        using (var store = MemoGrid.Platform.PrefStore.Open(Path.Combine(mFolder, "prefs.db"), TextWriter.Null, MemoGrid.App.GameHistory.Schema))
        {
            store.SetInt("window_x", 50_000);
            store.SetInt("window_y", 50_000);
            store.Commit();
        }
        Assert.Equal((700, 1000), Shot());
        Assert.InRange(Stored("window_x"), 0, 1280 - 100);
        Assert.InRange(Stored("window_y"), 0, 1024 - 40);
        Assert.Equal(0, Stored("options_fullscreen"));

        // A kept place near the right and bottom edges, with a larger size named: the window
        // moves in until the screen shows all of it, and no further.
        foreach (var (x, y, size, left, top) in new[] { (1000, 700, "1000x600", 280, 424), (900, 100, "340x500", 900, 100) })
        {
            using (var store = MemoGrid.Platform.PrefStore.Open(Path.Combine(mFolder, "prefs.db"), TextWriter.Null, MemoGrid.App.GameHistory.Schema))
            {
                store.SetInt("window_x", x);
                store.SetInt("window_y", y);
                store.Commit();
            }
            Shot("--size", size);
            Assert.Equal((left, top), (Stored("window_x"), Stored("window_y")));
        }
    }

    // The culture machinery loads the ICU library, about 2.5 MiB; only texts in the player's
    // number format need it, and the menu has none. An app-local ICU that does not exist makes
    // its first use end the run with the stack that asked for it.
    [SkippableFact]
    public void The_first_menu_frames_never_start_the_culture_machinery()
    {
        using var xvfb = Xvfb.Start();
        var noCulture = new Dictionary<string, string?> { ["DOTNET_SYSTEM_GLOBALIZATION_APPLOCALICU"] = "99.9" };
        // A first start, with no records and the data-usage notice, then one with both.
        foreach (string start in new[] { "first", "second" })
        {
            using var game = new MemoGridProcess(Path.Combine(mFolder, "home"), xvfb.Display,
                ["--frames", "5", "--data-dir", mFolder, "--no-ads"], noCulture);
            var run = game.Wait();
            Assert.True(run.ExitCode == 0, $"{start} start: exit {run.ExitCode}: {run.Stderr}");
        }
    }

    // The same trick on a headless run: the rule holds without a display.
    [Fact]
    public void A_headless_menu_never_starts_the_culture_machinery()
    {
        var noCulture = new Dictionary<string, string?> { ["DOTNET_SYSTEM_GLOBALIZATION_APPLOCALICU"] = "99.9" };
        foreach (string start in new[] { "first", "second" })
        {
            using var game = new MemoGridProcess(Path.Combine(mFolder, "home"), display: null,
                ["--headless", "--frames", "5", "--data-dir", mFolder, "--no-ads"], noCulture);
            var run = game.Wait();
            Assert.True(run.ExitCode == 0, $"{start} start: exit {run.ExitCode}: {run.Stderr}");
        }
        Assert.True(File.Exists(Path.Combine(mFolder, "prefs.db")), "the runs kept no records");
    }

    [Fact]
    public void Stats_needs_no_display_and_creates_no_file()
    {
        string records = Path.Combine(mFolder, "records");
        var run = Run(display: null, "stats", "--data-dir", records);

        Assert.Equal((0, ""), (run.ExitCode, run.Stderr));
        Assert.StartsWith("No games have been played yet.\n", run.Stdout);
        Assert.False(Directory.Exists(records));
    }

    [Fact]
    public void Without_a_display_it_says_so_in_one_line_and_exits_1()
    {
        var run = Run(display: null, "--data-dir", mFolder);

        Assert.Equal(1, run.ExitCode);
        Assert.Equal("memogrid: no display found: set DISPLAY or run under xvfb-run", run.Stderr.Trim());
        Assert.Equal("", run.Stdout);
    }

    [SkippableFact]
    public void The_still_menu_waits_for_input_instead_of_drawing_every_frame()
    {
        // The same menu drawn every frame, as --frames makes it, is the reference, measured over
        // the same seconds on a display of its own: a share of a core alone, or one taken at
        // another moment, would say more of the machine's load than of the game.
        using var busyX = Xvfb.Start();
        using var stillX = Xvfb.Start();
        using var drawing = StartMenu(busyX.Display, "busy", "--frames", "100000");
        using var still = StartMenu(stillX.Display, "still");

        // On a loaded machine the start's last looks and fonts may take seconds after the menu
        // shows: the menu counts as still once one second of it costs under a third of drawing.
        var seen = new List<(double Still, double Busy)>();
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < TimeSpan.FromSeconds(60) && (seen.Count == 0 || seen[^1].Still >= seen[^1].Busy * 0.3))
            seen.Add(DrawingShares(still, drawing, TimeSpan.FromSeconds(1)));

        // Drawn at 60 frames a second the menu takes most of a core under software GL; waiting,
        // a few frames a second take a few percent of that.
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        mOutput.WriteLine($"drawing CPU, still against every frame: {string.Join(", ", seen.Select(v => $"{v.Still.ToString("P1", inv)}/{v.Busy.ToString("P1", inv)}"))} of a core");
        var (lastStill, lastBusy) = seen[^1];
        Assert.True(lastStill < lastBusy * 0.3,
            $"the still menu's drawing never fell below a third of drawing every frame in 60 s: {lastStill:P0} of a core against {lastBusy:P0} at the end");
    }

    /// The game on its first menu, once the menu shows, with a home and records under <paramref name="name"/>.
    private MemoGridProcess StartMenu(string display, string name, params string[] extra)
    {
        string folder = Path.Combine(mFolder, name);
        var game = new MemoGridProcess(Path.Combine(folder, "home"), display,
            ["--data-dir", Path.Combine(folder, "records"), "--no-ads", "--size", "540x960", .. extra]);
        using (var window = GameWindow.Find(display, 540, 960, TimeSpan.FromSeconds(60)))
        {
            // The notice's buttons show once the first frames are drawn.
            Assert.True(GameRun.Until(() => window.Any(GameRun.IsPrimary), TimeSpan.FromSeconds(60)), "the menu never showed");
        }
        Assert.False(game.HasExited, "memogrid stopped on its own");
        return game;
    }

    /// The shares of a core that drawing takes in each game over the same <paramref name="span"/>.
    private static (double, double) DrawingShares(MemoGridProcess a, MemoGridProcess b, TimeSpan span)
    {
        long beforeA = DrawingTicks(a.Id), beforeB = DrawingTicks(b.Id);
        var watch = Stopwatch.StartNew();
        Thread.Sleep(span);
        long afterA = DrawingTicks(a.Id), afterB = DrawingTicks(b.Id);
        double seconds = watch.Elapsed.TotalSeconds;
        return ((afterA - beforeA) / ClockTicksPerSecond / seconds, (afterB - beforeB) / ClockTicksPerSecond / seconds);
    }

    // The kernel's USER_HZ for /proc: 100 on every Linux build this runs on.
    private const double ClockTicksPerSecond = 100;

    /// CPU time of the frame loop's thread and of Mesa's rasteriser threads, in clock ticks: the
    /// cost of drawing. The audio thread is left out: on the null sound device of the test
    /// home it never blocks, whatever the game does.
    private static long DrawingTicks(int pid)
    {
        long ticks = 0;
        foreach (string task in Directory.GetDirectories($"/proc/{pid}/task"))
        {
            string comm;
            string[] stat;
            try
            {
                comm = File.ReadAllText(Path.Combine(task, "comm")).Trim();
                // The name in parentheses may hold spaces: the fields after it are fixed.
                string line = File.ReadAllText(Path.Combine(task, "stat"));
                stat = line[(line.LastIndexOf(')') + 2)..].Split(' ');
            }
            catch (IOException) { continue; }
            if (Path.GetFileName(task) != pid.ToString(System.Globalization.CultureInfo.InvariantCulture) && !comm.StartsWith("llvmpipe", StringComparison.Ordinal))
                continue;
            // utime and stime are fields 14 and 15; 12 and 13 here, counted from the state.
            ticks += long.Parse(stat[11], System.Globalization.CultureInfo.InvariantCulture) + long.Parse(stat[12], System.Globalization.CultureInfo.InvariantCulture);
        }
        return ticks;
    }

    [Fact]
    public void A_display_that_does_not_answer_is_reported_not_crashed_on()
    {
        int unused = Enumerable.Range(300, 100).First(n => !File.Exists($"/tmp/.X11-unix/X{n}") && !File.Exists($"/tmp/.X{n}-lock"));

        var run = Run($":{unused}", "--data-dir", mFolder);

        Assert.Equal(1, run.ExitCode);
        Assert.Equal($"memogrid: cannot open the X display ':{unused}'", LastLine(run.Stderr));
    }

    [SkippableFact]
    public void When_raylib_cannot_reach_the_display_the_start_ends_with_one_line_not_a_crash()
    {
        using var xvfb = Xvfb.Start();
        using var display = new OneClientDisplay(xvfb.Display);

        var run = Run(display.Display, "--frames", "5", "--data-dir", mFolder, "--no-ads");

        Assert.Equal(1, run.ExitCode);
        Assert.Equal("memogrid: could not open a window: X11: Failed to open display " + display.Display, run.Stderr.Trim());
        Assert.True(display.Accepted >= 2, $"only {display.Accepted} connection(s) reached the display");
    }

    [Fact]
    public void A_headless_run_needs_no_display_and_keeps_its_records()
    {
        for (int started = 1; started <= 2; started++)
        {
            var run = Run(display: null, "--headless", "--frames", "20", "--data-dir", mFolder, "--no-ads", "--seed", "3");
            Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Stderr}");

            using var db = new SqliteConnection($"Data Source={Path.Combine(mFolder, "prefs.db")};Mode=ReadOnly;Pooling=False");
            db.Open();
            using var q = db.CreateCommand();
            q.CommandText = "select value from prefs where key = 'app_started_count' and type = 'int'";
            Assert.Equal((long)started, q.ExecuteScalar());
        }
    }

    [Fact]
    public void A_bad_settings_file_stops_the_start_with_one_line()
    {
        string settings = Path.Combine(mFolder, "settings.json");
        File.WriteAllText(settings, """{ "Ads": { "LoadDelayMs": "soon" } }""");

        var run = Run(display: null, "--headless", "--frames", "1", "--settings", settings, "--data-dir", mFolder);

        Assert.Equal(1, run.ExitCode);
        string line = run.Stderr.Trim();
        Assert.StartsWith("memogrid: ", line);
        Assert.Contains(settings, line);
        Assert.Contains("Ads.LoadDelayMs", line);
        Assert.DoesNotContain('\n', line);
        Assert.False(File.Exists(Path.Combine(mFolder, "prefs.db")), "the game started anyway");
    }

    [Theory]
    [InlineData("device", "is not a regular file")]
    [InlineData("fifo", "is not a regular file")]
    [InlineData("folder", "is a folder")]
    [InlineData("200 MB", "is larger than 1 MiB")]
    public void A_settings_file_that_is_not_a_small_regular_file_is_refused_at_once(string kind, string why)
    {
        string settings = kind == "device" ? "/dev/zero" : Path.Combine(mFolder, "settings.json");
        if (kind == "fifo") Process.Start("mkfifo", [settings])!.WaitForExit();
        if (kind == "folder") Directory.CreateDirectory(settings);
        if (kind == "200 MB")
        {
            using var big = File.Create(settings);
            big.SetLength(200L * 1024 * 1024);
        }

        var run = Run(display: null, "--headless", "--frames", "1", "--settings", settings, "--data-dir", mFolder);

        Assert.Equal(1, run.ExitCode);
        // A read that blocked on the fifo or the device would outlast the run's time-out, which fails the run.
        Assert.Equal($"memogrid: {settings}: cannot read: it {why}", run.Stderr.Trim());
    }

    [Theory]
    [InlineData("--size 100x100", "memogrid: --size: 100x100 is smaller than the minimum 320x480")]
    [InlineData("--headless --screenshot x.png", "memogrid: --screenshot needs a window: nothing is drawn with --headless")]
    [InlineData("--demo fail:0", "memogrid: --demo: 'fail:0' is not perfect, random or fail:K with K of 1 or more")]
    [InlineData("--colour blue", "memogrid: unknown option '--colour'")]
    public void Bad_arguments_exit_2_with_the_error_and_where_the_usage_is_on_stderr(string args, string firstLine)
    {
        var run = Run(display: null, args.Split(' '));

        Assert.Equal(2, run.ExitCode);
        Assert.Equal("", run.Stdout);
        // Every line on stderr carries the program's name; the usage is a --help away.
        Assert.Equal([firstLine, CommandLine.TryHelp, ""], run.Stderr.Split('\n'));
    }

    [Theory]
    [InlineData("--help", "Usage: memogrid")]
    [InlineData("--version", "memogrid 0.1.0 (commit ")]
    public void Help_and_version_go_to_stdout_and_exit_0(string arg, string firstLine)
    {
        var run = Run(display: null, arg);

        Assert.Equal(0, run.ExitCode);
        Assert.StartsWith(firstLine, run.Stdout);
        Assert.Equal("", run.Stderr);
    }

    private static string LastLine(string text) => text.TrimEnd().Split('\n')[^1];

    private static int Pixel(ImageResult image, int i) =>
        image.Data[3 * i] << 16 | image.Data[3 * i + 1] << 8 | image.Data[3 * i + 2];

    /// Width and height from the IHDR chunk, which every PNG starts with.
    private static (int, int) PngSize(byte[] png)
    {
        Assert.True(png.Length > 24 && png[1] == 'P' && png[2] == 'N' && png[3] == 'G', "not a PNG");
        Assert.Equal("IHDR", System.Text.Encoding.ASCII.GetString(png, 12, 4));
        return (BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(16)), BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(20)));
    }
}
