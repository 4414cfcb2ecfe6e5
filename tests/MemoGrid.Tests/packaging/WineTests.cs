using MemoGrid.Reliability;
using MemoGrid.Tests.Desktop;
using Microsoft.Data.Sqlite;
using StbImageSharp;
using Xunit.Abstractions;

namespace MemoGrid.Tests.Packaging;

/// The Windows package as a Windows player meets it, under Wine: where it keeps things, what
/// it draws, whether a still screen rests, and whether an instant click counts.
[Collection(WineCollection.Name)]
public sealed class WineTests : IDisposable
{
    private const int Width = 540, Height = 960;
    // The sound button, as InputWindowTests finds it.
    private const int SoundX = Width - 75 + 32, SoundY = 10 + 32;

    private readonly WinePackage mWine;
    private readonly ITestOutputHelper mLog;
    private readonly string mFolder = Path.Combine(Path.GetTempPath(), "memogrid-winetest-" + Guid.NewGuid().ToString("N"));

    public WineTests(WinePackage wine, ITestOutputHelper log)
    {
        mWine = wine;
        mLog = log;
        Directory.CreateDirectory(mFolder);
    }

    public void Dispose()
    {
        try { Directory.Delete(mFolder, true); } catch (IOException) { }
    }

    [SkippableFact]
    public void The_version_is_printed()
    {
        mWine.Ready();

        var (code, output, _) = mWine.Run(["--version"]);

        Assert.Equal(0, code);
        Assert.StartsWith($"memogrid {Packages.Version} (commit ", output);
    }

    [SkippableFact]
    public void A_perfect_game_is_stored_under_local_app_data_and_settings_are_read_from_roaming_app_data()
    {
        mWine.Ready();
        string records = Path.Combine(mWine.LocalAppData, "MemoGrid", "prefs.db");
        string settings = Path.Combine(mWine.RoamingAppData, "MemoGrid", "settings.json");
        if (File.Exists(records)) File.Delete(records);

        var game = mWine.Run(["--headless", "--seed", "1", "--start", "single", "--demo", "perfect", "--games", "1", "--no-ads"]);

        Assert.True(game.Code == 0, game.Err);
        Assert.Equal(7180, Stored(records, "sd_highscore"));

        Directory.CreateDirectory(Path.GetDirectoryName(settings)!);
        File.WriteAllText(settings, "{ \"Ads\": { \"LoadDelayMs\": \"soon\" } }");
        try
        {
            var refused = mWine.Run(["--headless", "--frames", "1"]);
            Assert.Equal(1, refused.Code);
            Assert.StartsWith(@"memogrid: C:\users\", refused.Err);
            Assert.Contains(@"\AppData\Roaming\MemoGrid\settings.json", refused.Err);
        }
        finally { File.Delete(settings); }
    }

    [SkippableFact]
    public void The_first_run_notice_is_drawn_pixel_for_pixel_as_the_linux_build_draws_it()
    {
        mWine.Ready();
        string windows = Path.Combine(mFolder, "windows.png"), linux = Path.Combine(mFolder, "linux.png");
        string[] common = ["--no-ads", "--size", $"{Width}x{Height}", "--frames", "30"];

        var drawn = mWine.Run([.. common, "--data-dir", WinePackage.WindowsPath(Path.Combine(mFolder, "w")),
            "--screenshot", WinePackage.WindowsPath(windows)]);
        Assert.True(drawn.Code == 0, drawn.Err);
        var native = MemoGridProcess.Run(Path.Combine(mFolder, "home"), mWine.Display,
            [.. common, "--data-dir", Path.Combine(mFolder, "l"), "--screenshot", linux]);
        Assert.True(native.ExitCode == 0, native.Stderr);

        var a = ImageResult.FromMemory(File.ReadAllBytes(windows), ColorComponents.RedGreenBlueAlpha);
        var b = ImageResult.FromMemory(File.ReadAllBytes(linux), ColorComponents.RedGreenBlueAlpha);
        Assert.Equal((Width, Height), (a.Width, a.Height));
        Assert.Equal((b.Width, b.Height), (a.Width, a.Height));
        int differing = 0;
        for (int i = 0; i < a.Data.Length; i += 4)
            if (!a.Data.AsSpan(i, 4).SequenceEqual(b.Data.AsSpan(i, 4))) differing++;
        Assert.Equal(0, differing);
    }

    /// The still menu waits for events: it costs a fraction of what drawing every frame does.
    [SkippableFact]
    public void A_still_menu_rests_between_events()
    {
        mWine.Ready();
        // The two are measured one after the other: a burst of the machine's load in one of them
        // says nothing of the game, so a pair the load upset is measured again, at most thrice.
        double still = 0, drawing = 0;
        string stillErrors = "";
        for (int pair = 0; pair < 3; pair++)
        {
            still = MenuCpu(waits: true, out stillErrors);
            drawing = MenuCpu(waits: false, out _);
            if (still * 3 < drawing) break;
        }

        Assert.True(still * 3 < drawing, $"the still menu took {still:P0} of a core, drawing every frame {drawing:P0}");
        Assert.DoesNotContain("still screens are drawn", stillErrors);
        Assert.DoesNotContain("click shorter than a frame", stillErrors);
    }

    private double MenuCpu(bool waits, out string errors)
    {
        string data = Path.Combine(mFolder, waits ? "still" : "drawing");
        AnsweredNotice(data);
        string[] args = ["--no-ads", "--size", $"{Width}x{Height}", "--data-dir", WinePackage.WindowsPath(data)];
        using var game = mWine.Open(waits ? args : [.. args, "--frames", "1000000"], Width, Height, mLog);
        int pid = mWine.GamePid() ?? throw new Xunit.Sdk.XunitException("the game's process was not found");
        // The first frames load fonts and paint looks; the menu is still after that.
        Thread.Sleep(3000);
        long before = Ticks(pid);
        var clock = System.Diagnostics.Stopwatch.StartNew();
        Thread.Sleep(4000);
        double cpu = (Ticks(pid) - before) / 100.0 / clock.Elapsed.TotalSeconds;
        errors = game.Errors;
        return cpu;
    }

    /// Without a compositor (as under Wine on X) nothing need keep a window's pixels while it
    /// is covered: the uncovered still menu must look as it did.
    [SkippableFact]
    public void A_window_that_covered_the_still_menu_goes_and_the_menu_is_whole_again()
    {
        mWine.Ready();
        string data = Path.Combine(mFolder, "cover");
        AnsweredNotice(data);
        using var game = mWine.Open(["--no-ads", "--size", $"{Width}x{Height}", "--data-dir", WinePackage.WindowsPath(data)], Width, Height, mLog);
        var window = game.Window;
        int[] before = [];
        Assert.True(GameRun.Until(() =>
        {
            before = window.Pixels();
            Thread.Sleep(1000);
            // Drawn, not the blank window a loaded machine can show for seconds before the first frame.
            return before.Distinct().Take(17).Count() > 16 && before.AsSpan().SequenceEqual(window.Pixels());
        }, TimeSpan.FromSeconds(30)), "the menu never held still");
        var (left, top) = window.Position();

        using (var cover = new CoveringWindow(mWine.Display, left + 40, top + 100, Width - 80, Height / 2, 0xFF00FF))
        {
            cover.Show();
            Assert.True(GameRun.Until(() => window.ScreenPixel(left + Width / 2, top + 100 + Height / 4) == 0xFF00FF,
                TimeSpan.FromSeconds(30)), "the cover never showed");
            cover.Hide();
        }

        int[] after = [];
        bool whole = GameRun.Until(() => before.AsSpan().SequenceEqual(after = window.Pixels()), TimeSpan.FromSeconds(30));
        Assert.True(whole, $"{before.Where((px, i) => after[i] != px).Count()} pixels of the uncovered window differ from before");
    }

    [SkippableFact]
    public void Instant_clicks_on_a_button_all_press_it_a_held_click_once_and_a_click_outside_never()
    {
        mWine.Ready();
        string data = Path.Combine(mFolder, "clicks");
        string records = Path.Combine(data, "prefs.db");
        AnsweredNotice(data);
        using var game = mWine.Open(["--no-ads", "--size", $"{Width}x{Height}", "--data-dir", WinePackage.WindowsPath(data), "--frames", "1000000"],
            Width, Height, mLog);
        var window = game.Window;
        // The game's first commit stores the sound setting: before it, a change could not be told from a click.
        Assert.True(GameRun.Until(() => Stored(records, "sound") is not null, TimeSpan.FromSeconds(30)), "the game never stored its start");
        long? sound = Stored(records, "sound");
        var missed = new List<int>();
        for (int i = 0; i < 20; i++)
        {
            window.InstantClick(SoundX, SoundY);
            long? now = Change(records, "sound", sound);
            if (now == sound) missed.Add(i + 1);
            sound = now;
        }
        Assert.True(missed.Count == 0, $"clicks {string.Join(", ", missed)} of 20 were missed");

        window.HeldClick(SoundX, SoundY);
        long? held = Change(records, "sound", sound);
        Assert.NotEqual(sound, held);
        Thread.Sleep(300);
        Assert.Equal(held, Stored(records, "sound"));

        var (left, top) = window.Position();
        for (int i = 0; i < 3; i++) window.ScreenClick(left / 2, top + SoundY);
        Thread.Sleep(500);
        Assert.Equal(held, Stored(records, "sound"));
    }

    /// A store whose first-run notice was answered, so the menu shows alone.
    private static void AnsweredNotice(string folder)
    {
        Directory.CreateDirectory(folder);
        using var db = new SqliteConnection($"Data Source={Path.Combine(folder, "prefs.db")};Pooling=False");
        db.Open();
        using var q = db.CreateCommand();
        q.CommandText = "CREATE TABLE prefs(key TEXT PRIMARY KEY, type TEXT NOT NULL CHECK (type IN ('int','float')), value NOT NULL);"
            + "INSERT INTO prefs VALUES ('afterFirstRun', 'int', 1);";
        q.ExecuteNonQuery();
    }

    private static long? Stored(string records, string key)
    {
        if (!File.Exists(records)) return null;
        using var db = new SqliteConnection($"Data Source={records};Mode=ReadOnly;Pooling=False");
        db.Open();
        using var q = db.CreateCommand();
        q.CommandText = "select value from prefs where key = $key and type = 'int'";
        q.Parameters.AddWithValue("$key", key);
        return q.ExecuteScalar() is long v ? v : null;
    }

    private static long? Change(string records, string key, long? from)
    {
        long? now = from;
        GameRun.Until(() => (now = Stored(records, key)) != from, TimeSpan.FromSeconds(2));
        return now;
    }

    /// User and system time of a process, in clock ticks (100 a second on Linux).
    private static long Ticks(int pid)
    {
        string stat = File.ReadAllText($"/proc/{pid}/stat");
        var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
        return long.Parse(fields[11]) + long.Parse(fields[12]);
    }
}
