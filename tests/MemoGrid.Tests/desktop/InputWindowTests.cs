using System.Diagnostics;
using MemoGrid.Reliability;
using Microsoft.Data.Sqlite;
using Xunit.Abstractions;

namespace MemoGrid.Tests.Desktop;

/// The real executable under its own Xvfb, clicked and typed at with xdotool. The game
/// runs with --frames so it draws every frame, as a moving screen does, rather than waiting
/// for events: that is where a click shorter than a frame used to go unseen.
[Collection(WallClockCollection.Name)]
public sealed class InputWindowTests : IDisposable
{
    private const int Width = 540, Height = 960;
    // D(n) on a 540-pixel shorter side is n × 540 / 1000: the sound button is D(120) square, D(20) in from the top right.
    private const int SoundX = Width - 75 + 32, SoundY = 10 + 32;
    private static readonly TimeSpan sSettle = TimeSpan.FromSeconds(2);

    private readonly ITestOutputHelper mOut;
    private readonly string mFolder = Path.Combine(Path.GetTempPath(), "memogrid-input-" + Guid.NewGuid().ToString("N"));

    public InputWindowTests(ITestOutputHelper output)
    {
        mOut = output;
        Directory.CreateDirectory(mFolder);
    }

    public void Dispose()
    {
        try { Directory.Delete(mFolder, true); } catch (IOException) { }
    }

    private string Data => Path.Combine(mFolder, "data");

    private MemoGridProcess Start(XServer x, params string[] extra)
    {
        string[] args = ["--data-dir", Data, "--no-ads", "--size", $"{Width}x{Height}", "--frames", "100000", .. extra];
        return new MemoGridProcess(Path.Combine(mFolder, "home"), x.Display, args);
    }

    /// An integer the game has committed to its records, or null.
    private long? Stored(string key)
    {
        if (!File.Exists(Path.Combine(Data, "prefs.db"))) return null;
        using var db = new SqliteConnection($"Data Source={Path.Combine(Data, "prefs.db")};Mode=ReadOnly;Pooling=False");
        db.Open();
        using var q = db.CreateCommand();
        q.CommandText = "select value from prefs where key = $key and type = 'int'";
        q.Parameters.AddWithValue("$key", key);
        return q.ExecuteScalar() is long v ? v : null;
    }

    /// Polls until the stored value differs from <paramref name="from"/>; returns what it became.
    private long? StoredChange(string key, long? from, TimeSpan within)
    {
        var clock = Stopwatch.StartNew();
        long? now;
        do
        {
            now = Stored(key);
            if (now != from) return now;
            Thread.Sleep(20);
        } while (clock.Elapsed < within);
        return now;
    }

    private static bool Until(Func<bool> done, TimeSpan within)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < within)
        {
            if (done()) return true;
            Thread.Sleep(50);
        }
        return done();
    }

    [SkippableFact]
    public void InstantClicksOnAButtonAllPressIt_AHeldClickOnce_AndAClickOutsideNever()
    {
        using var x = Xvfb.Start();
        using var game = Start(x);
        using var window = GameWindow.Find(x.Display, Width, Height, TimeSpan.FromSeconds(30));

        // The first run's notice goes with Enter, its default answer.
        Assert.True(Until(() => { window.Keys("Return"); return Stored("afterFirstRun") == 1; }, TimeSpan.FromSeconds(10)),
            "Enter did not close the data-usage notice");

        long? sound = Stored("sound");
        int pressed = 0;
        for (int i = 0; i < 10; i++)
        {
            window.InstantClick(SoundX, SoundY);
            long? now = StoredChange("sound", sound, TimeSpan.FromSeconds(1));
            if (now != sound) pressed++;
            sound = now;
        }
        Assert.Equal(10, pressed);

        window.HeldClick(SoundX, SoundY);
        long? held = StoredChange("sound", sound, TimeSpan.FromSeconds(1));
        Assert.NotEqual(sound, held);
        Thread.Sleep(300);
        Assert.Equal(held, Stored("sound"));

        // Far to the left of the window, which the server centres on its 1280-pixel screen.
        var (left, top) = window.Position();
        Assert.True(left > 100, $"the window at x = {left} leaves no room outside it");
        window.ScreenClick(left / 2, top + SoundY);
        window.ScreenClick(left / 2, top + SoundY);
        window.ScreenClick(left / 2, top + SoundY);
        Thread.Sleep(500);
        Assert.Equal(held, Stored("sound"));
        mOut.WriteLine($"10 instant clicks, 1 held, 3 outside; stderr: {(game.HasExited ? game.Wait().Stderr : "(running)")}");
    }

    [SkippableFact]
    public void AnInstantClickOnAHiddenTile_TouchesIt()
    {
        using var x = Xvfb.Start();
        using var game = Start(x, "--start", "single", "--seed", "5");
        using var window = GameWindow.Find(x.Display, Width, Height, TimeSpan.FromSeconds(30));

        // The tiles take their hidden look, mid blue, once the numbers have been shown.
        (int X, int Y) tile = default;
        Assert.True(Until(() => FindHiddenTile(window.Pixels(), out tile), TimeSpan.FromSeconds(20)), "no hidden tile appeared");
        Assert.True(IsHidden(window.Pixel(tile.X, tile.Y)));

        window.InstantClick(tile.X, tile.Y);

        // Touched, it turns green (the right one) or red (a wrong one).
        Assert.True(Until(() => !IsHidden(window.Pixel(tile.X, tile.Y)), sSettle),
            $"the tile at {tile} still looks hidden: {window.Pixel(tile.X, tile.Y):X6}");
    }

    // The hidden look's fill is #7FA6E3, shaded a little from top to bottom.
    private static bool IsHidden(int rgb)
    {
        int r = rgb >> 16 & 0xFF, g = rgb >> 8 & 0xFF, b = rgb & 0xFF;
        return r is >= 0x60 and <= 0xA0 && g is >= 0x88 and <= 0xC4 && b >= 0xC8 && b - r > 50;
    }

    /// A point inside a hidden tile, well away from its edges: the middle of the first run of
    /// hidden pixels at least 30 wide, found on a row 10 pixels below where it starts.
    private static bool FindHiddenTile(int[] pixels, out (int X, int Y) point)
    {
        point = default;
        for (int y = 0; y + 10 < Height; y += 2)
        {
            for (int x = 0; x < Width; x++)
            {
                if (!IsHidden(pixels[y * Width + x])) continue;
                int row = y + 10, start = x, end = x;
                while (start > 0 && IsHidden(pixels[row * Width + start - 1])) start--;
                while (end + 1 < Width && IsHidden(pixels[row * Width + end + 1])) end++;
                if (end - start < 30) continue;
                point = ((start + end) / 2, row + 10);
                return true;
            }
        }
        return false;
    }
}
